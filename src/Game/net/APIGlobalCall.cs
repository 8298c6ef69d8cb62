using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Game.Startup;

namespace Game.Net;

/// <summary>
/// The one HTTP transport to the API server: writes a request dictionary as the JSON body,
/// posts it, waits with a time-out and restarts, checks the answer's status, and either raises
/// the connection-problem screen or hands the answer to the caller's completion.
/// </summary>
public sealed partial class APIGlobalCall : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public APIGlobalCall? _instance;
        public int maxTimeOut3 = 3;
        public Func<string, string> LanguageText = key => key;
        public IHttpPoster Http = new HttpClientPoster();
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public delegate void OnTimeOut();

    public enum PopUpEnum
    {
        isNull = 0,
        isPopUp = 1,
        isInternetProb = 2,
    }

    /// <summary>The reaction chosen for one answer status.</summary>
    public sealed class ReturnResponse
    {
        public int headerCode;
        public PopUpEnum isPopUp;
        public string? message;
        public bool isContinue;
    }

    /// <summary>One posted exchange and what came back for it.</summary>
    public sealed class PendingExchange
    {
        private volatile HttpResult? _result;

        internal PendingExchange(string headerCode, bool emailIsCredential)
        {
            HeaderCode = headerCode;
            EmailIsCredential = emailIsCredential;
        }

        public string HeaderCode { get; }

        /// <summary>The request's e-mails are credentials, kept out of both its log lines.</summary>
        public bool EmailIsCredential { get; }

        public bool IsComplete => _result != null;

        /// <summary>Restarts of this exchange's wait (each exchange keeps its own count).</summary>
        public int Restarts { get; internal set; }

        public string? AnswerText => _result?.Text;

        public string? Error => _result?.Error;

        internal void Complete(HttpResult result) => _result = result;
    }

    public static APIGlobalCall? _instance { get => ThisRun._instance; set => ThisRun._instance = value; }
    public static int maxTimeOut3 { get => ThisRun.maxTimeOut3; set => ThisRun.maxTimeOut3 = value; }

    /// <summary>Seconds per wait: the request time-out setting over the first wait and its restarts (12 by default).</summary>
    public static float timeOutTime12 => GameSettings.Current.RequestTimeoutSeconds / (maxTimeOut3 + 1);

    /// <summary>Language texts by key; the language manager puts its table here.</summary>
    public static Func<string, string> LanguageText { get => ThisRun.LanguageText; set => ThisRun.LanguageText = value; }

    /// <summary>How bodies are posted; tests put a scripted poster here.</summary>
    public static IHttpPoster Http { get => ThisRun.Http; set => ThisRun.Http = value; }

    public Dictionary<string, string> dataDictionary = new();
    public Dictionary<string, string> dataDictionary2 = new();

    /// <summary>The latest answer text, or "Error!" after a failed or abandoned exchange.</summary>
    public string results = string.Empty;

    /// <summary>Restarts of the latest exchange's wait.</summary>
    public int maximalTimeout;

    public List<OnTimeOut> OnTimeOutEvent = new();

    public static APIGlobalCall Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                // set at once: inside a scene being built the creation step runs only when the build ends
                _instance = new SceneObject("APIGlobalCall").AddComponent<APIGlobalCall>();
            }

            return _instance!;
        }
    }

    protected override void OnCreate()
    {
        _instance = this;
        Owner.SurviveSceneChanges();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Writes and posts the body, then waits for the answer; the completion reads <see cref="results"/>.</summary>
    public PendingExchange POST(float timeOutTime, int maxTimeOut, string url, Dictionary<string, string> post, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        return POST(timeOutTime, maxTimeOut, url, post, _ => onComplete());
    }

    /// <summary>As the other overload; the completion is also handed this exchange's own answer text.</summary>
    public PendingExchange POST(float timeOutTime, int maxTimeOut, string url, Dictionary<string, string> post, Action<string> onComplete)
    {
        ArgumentNullException.ThrowIfNull(post);
        ArgumentNullException.ThrowIfNull(onComplete);
        var body = WriteBody(post);
        var headerCode = post.TryGetValue("HeaderCode", out var code) ? code : "null";
        var exchange = new PendingExchange(headerCode, TransportLog.EmailIsCredential(body));
        Log.Info(TransportLog.RequestLine(headerCode, body, exchange.EmailIsCredential));

        var bytes = Encoding.ASCII.GetBytes(body);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            exchange.Complete(new HttpResult(null, "Malformed URL"));
        }
        else
        {
            try
            {
                Http.Post(uri.AbsoluteUri, bytes, exchange.Complete);
            }
            catch (Exception ex) when (ex is HttpRequestException or InvalidOperationException or UriFormatException)
            {
                exchange.Complete(new HttpResult(null, ex.Message));
            }
        }

        maximalTimeout = 0;
        StartRoutine(WaitForRequest(timeOutTime, maxTimeOut, headerCode, exchange, onComplete));
        return exchange;
    }

    /// <summary>
    /// Posts the bodies one after another, each once the one before has been answered or has failed, for a
    /// game going away: no frame may come to hear the answers, so nothing waits for them and nothing reacts.
    /// The bodies are written now, so the shared dictionaries are free again when this returns.
    /// </summary>
    public void PostInOrder(string url, IReadOnlyList<Dictionary<string, string>> posts)
    {
        ArgumentNullException.ThrowIfNull(posts);
        var bodies = new List<byte[]>();
        foreach (var post in posts)
        {
            var body = WriteBody(post);
            var headerCode = post.TryGetValue("HeaderCode", out var code) ? code : "null";
            Log.Info(TransportLog.RequestLine(headerCode, body, TransportLog.EmailIsCredential(body)));
            bodies.Add(Encoding.ASCII.GetBytes(body));
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Warning("The last requests of the game were not sent: the server address is malformed.");
            return;
        }

        // this run's poster, taken here: the answers come on other threads
        var http = Http;
        var address = uri.AbsoluteUri;
        void Send(int i)
        {
            if (i >= bodies.Count)
            {
                return;
            }

            try
            {
                http.Post(address, bodies[i], _ => Send(i + 1));
            }
            catch (Exception ex) when (ex is HttpRequestException or InvalidOperationException or UriFormatException)
            {
                Send(i + 1);
            }
        }

        Send(0);
    }

    /// <summary>The wait, resumed once a frame, restarted at most <paramref name="maxTimeOut"/> times without sending again.</summary>
    private IEnumerator WaitForRequest(float timeOutTime, int maxTimeOut, string headerCode, PendingExchange exchange, Action<string> onComplete)
    {
        // the answer is handled on a frame after the post: in the frame the wait finds it
        var timer = 0f;
        var postFrame = true;
        while (postFrame || !exchange.IsComplete)
        {
            postFrame = false;
            if (!exchange.IsComplete)
            {
                timer += Time.UnscaledDeltaTime;
                if (timer >= timeOutTime)
                {
                    if (exchange.Restarts >= maxTimeOut)
                    {
                        // given up: no answer line is written
                        results = "Error!";
                        _InternetProblem();
                        yield break;
                    }

                    exchange.Restarts++;
                    maximalTimeout = exchange.Restarts;
                    timer = 0f;
                }
            }

            yield return null;
        }

        var error = exchange.Error;
        if (error != null && !error.Contains("404", StringComparison.Ordinal))
        {
            results = "Error!";
            _InternetProblem();
            Finish(exchange, timer, "Error! " + error);
            yield break;
        }

        var text = exchange.AnswerText ?? string.Empty;
        results = text;
        if (!TryReadStatus(text, out var status) || status == 0)
        {
            // an empty text, an error page or an answer without a status is a failed exchange, not an answer
            results = "Error!";
            _InternetProblem();
            Finish(exchange, timer, text);
            yield break;
        }

        var reaction = ResponseStatusHandler(headerCode, status);
        if (!reaction.isContinue)
        {
            if (!AnswerStatuses.ReachesCompletion(headerCode, status))
            {
                Log.Warning($"Request {headerCode.Trim()} answered status {status.ToString(CultureInfo.InvariantCulture)}, which no routine of it answers for; the game stops on the problem screen.");
            }

            if (reaction.isPopUp == PopUpEnum.isInternetProb)
            {
                _InternetProblemDebug(reaction.message ?? string.Empty);
            }

            yield break;
        }

        if (reaction.isPopUp == PopUpEnum.isPopUp && Game.Core.SuperMessageManager.instance is { IsDestroyed: false } notices)
        {
            notices.DisplayMassage(reaction.message ?? string.Empty, notices.notifLogo);
        }

        yield return null;

        // this exchange's own answer, whatever other exchanges received in between
        results = text;
        try
        {
            onComplete(text);
        }
        catch (Exception ex)
        {
            // whatever waited for this answer will not hear of it: the game cannot go on
            Log.Error($"The completion of request {headerCode} failed: {ex}");
            _InternetProblem();
        }

        maximalTimeout = 0;
        Finish(exchange, timer, text);
    }

    private void Finish(PendingExchange exchange, float timer, string answer)
    {
        OnTimeOutEvent.Clear();
        Log.Info(TransportLog.AnswerLine(exchange.HeaderCode, timer, answer, exchange.EmailIsCredential));
    }

    /// <summary>
    /// The status table: which statuses stop in the transport and with which text. Besides the
    /// stopping statuses of every request, a status that none of the request's routines answers
    /// for (<see cref="AnswerStatuses"/>) stops here too, so no routine waits on it for ever.
    /// </summary>
    public ReturnResponse ResponseStatusHandler(string headerCode, int respStatus)
    {
        var response = new ReturnResponse
        {
            headerCode = int.TryParse(headerCode?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) ? code : 0,
            isPopUp = PopUpEnum.isNull,
            isContinue = true,
        };

        var key = respStatus switch
        {
            204 => "gs_pu_058",
            205 => "gs_pu_059",
            206 => "gs_pu_060",
            207 => "gs_pu_061",
            400 => "gs_pu_101",
            _ when !AnswerStatuses.ReachesCompletion(headerCode, respStatus) => AnswerStatuses.TextKeyOfUnlisted(headerCode, respStatus),
            _ => null,
        };

        if (key != null)
        {
            response.isContinue = false;
            response.isPopUp = PopUpEnum.isInternetProb;
            response.message = LanguageText(key);
        }
        else if (AnswerStatuses.IsRefusalNotice(headerCode, respStatus))
        {
            response.isPopUp = PopUpEnum.isPopUp;
            response.message = LanguageText(AnswerStatuses.RefusalNoticeKey);
        }

        return response;
    }

    /// <summary>Raises the connection problem (unless one shows already) and runs the time-out handlers.</summary>
    public void _InternetProblem()
    {
        if (InternetProblem.setProblemState == InternetProblem.ProblemConnect.InternetStabil)
        {
            InternetProblem.setProblemState = InternetProblem.ProblemConnect.internetConnection;
            InternetProblem.Screen.Show();
        }

        RunTimeOutHandlers();
    }

    /// <summary>Raises the problem screen with a text (unless one shows already) and runs the time-out handlers.</summary>
    public void _InternetProblemDebug(string withDebug)
    {
        if (InternetProblem.setProblemState == InternetProblem.ProblemConnect.InternetStabil)
        {
            InternetProblem.headerCodeStatus = withDebug;
            InternetProblem.setProblemState = InternetProblem.ProblemConnect.DebugError;
            InternetProblem.Screen.Show();
        }

        RunTimeOutHandlers();
    }

    /// <summary>
    /// Shows the banned-account panel unless a problem shows already. Only a refusal that says the server
    /// knows no guest of that e-mail (<paramref name="guestUnknown"/>) lets the panel offer a new guest account.
    /// </summary>
    public void BannedAccount(bool guestUnknown = false)
    {
        if (InternetProblem.setProblemState == InternetProblem.ProblemConnect.InternetStabil)
        {
            InternetProblem.guestUnknown = guestUnknown;
            InternetProblem.setProblemState = InternetProblem.ProblemConnect.BannedAccount;
            InternetProblem.Screen.Show();
        }
    }

    private void RunTimeOutHandlers()
    {
        foreach (var handler in OnTimeOutEvent.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Log.Error($"A time-out handler failed: {ex}");
            }
        }
    }

    // --- writing ---

    /// <summary>The request body: "key":"value" pairs without blanks, a "data" entry that is not last unquoted.</summary>
    public static string WriteBody(Dictionary<string, string> post)
    {
        var sb = new StringBuilder("{");
        var n = post.Count;
        var i = 0;
        foreach (var (key, value) in post)
        {
            if (i == n - 1)
            {
                AppendQuoted(sb, key).Append(':');
                AppendQuoted(sb, value);
            }
            else if (key != "data")
            {
                AppendQuoted(sb, key).Append(':');
                AppendQuoted(sb, value).Append(',');
            }
            else
            {
                AppendQuoted(sb, key).Append(':').Append(value).Append(',');
            }

            i++;
        }

        return sb.Append('}').ToString();
    }

    /// <summary>The flat field object put into "data": every value quoted, a blank before each colon.</summary>
    public string ConvertKeyValuePair(Dictionary<string, string> data) => WriteFields(data);

    public static string WriteFields(Dictionary<string, string> data)
    {
        var sb = new StringBuilder("{");
        var first = true;
        foreach (var (key, value) in data)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            AppendQuoted(sb, key).Append(" :");
            AppendQuoted(sb, value);
        }

        return sb.Append('}').ToString();
    }

    private static StringBuilder AppendQuoted(StringBuilder sb, string? text)
    {
        sb.Append('"');
        foreach (var c in text ?? string.Empty)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                default:
                    if (c < ' ')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        return sb.Append('"');
    }

    // --- reading ---

    /// <summary>Reads an answer as <see cref="CallBackAPIOnlyStatus"/>; false when the text is not a JSON object.</summary>
    internal static bool TryReadStatus(string text, out int status)
    {
        status = 0;
        if (!GameJson.TryFromJson<CallBackAPIOnlyStatus>(text, out var answer) || answer == null)
        {
            return false;
        }

        status = answer.status;
        return true;
    }
}
