/*
 * Checks the client that carries the game's requests: how it writes a body, how it judges the
 * status of an answer, and what it does when an answer fails, comes late, is malformed or is very
 * large. ScriptedHttp keeps the posts in order and answers them by index, but a completion runs
 * only once the runtime has stepped some frames, so tests post, answer, step and then assert. An
 * accepted answer reaches the request's callback; a stopping one raises a problem screen instead,
 * which the tests read from InternetProblem and from the runtime's list of problems shown.
 * APIGlobalCall.Instance and its Http are static, so the tests work on shared state.
 */
using Engine;
using Game.Net;
using Game.Startup;

namespace Game.Tests;

public sealed class TransportTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the scripted client is put in place
    /// after the test runtime has been built.
    /// </summary>
    public TransportTests() => APIGlobalCall.Http = _http;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Takes keys and values in turn: an odd count fails on the index and a repeated key fails in
    /// Add. The expected bodies rely on the entries being written in the order given.
    /// </summary>
    private static Dictionary<string, string> D(params string[] kv)
    {
        var d = new Dictionary<string, string>();
        for (var i = 0; i < kv.Length; i += 2)
        {
            d.Add(kv[i], kv[i + 1]);
        }

        return d;
    }

    /// <summary>
    /// Each row holds the entries in turn and the body expected. A "data" value with entries after
    /// it goes in as it stands, without quotes or escapes, because it is already a written object;
    /// that is why the blank before its colon survives in the third row.
    /// </summary>
    public static TheoryData<string[], string> Bodies => new()
    {
        { Array.Empty<string>(), "{}" },
        { new[] { "k", "v" }, "{\"k\":\"v\"}" },
        { new[] { "HeaderCode", "1008", "data", "{\"HeaderCode\" :\"1008\"}", "apikey", "K", "signature", "S" },
            "{\"HeaderCode\":\"1008\",\"data\":{\"HeaderCode\" :\"1008\"},\"apikey\":\"K\",\"signature\":\"S\"}" },
        // "data" in last position is quoted like any value
        { new[] { "HeaderCode", "1010", "data", "{}" }, "{\"HeaderCode\":\"1010\",\"data\":\"{}\"}" },
        // quotes, backslashes and control characters cannot end or add an entry
        { new[] { "name", "a\"b\\c\nd\u0001", "x", "y" }, "{\"name\":\"a\\\"b\\\\c\\nd\\u0001\",\"x\":\"y\"}" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Body_rules(string[] entries, string expected) => Assert.Equal(expected, APIGlobalCall.WriteBody(D(entries)));

    /// <summary>
    /// The blank is what sets this form apart from WriteBody. Its result is the kind of text that
    /// goes into a body as "data".
    /// </summary>
    [Theory]
    [InlineData(new string[0], "{}")]
    [InlineData(new[] { "k", "v" }, "{\"k\" :\"v\"}")]
    [InlineData(new[] { "auth", "A", "email", "E" }, "{\"auth\" :\"A\",\"email\" :\"E\"}")]
    public void Field_object_has_a_blank_before_each_colon(string[] entries, string expected) =>
        Assert.Equal(expected, APIGlobalCall.WriteFields(D(entries)));

    [Fact]
    public void Non_ascii_characters_are_sent_as_question_marks()
    {
        var api = APIGlobalCall.Instance;
        // The two characters outside ASCII, é and ☺, become one question mark each. No answer is
        // needed, for the body is read as it was posted.
        api.POST(12, 3, "http://127.0.0.1:1/api/v1", D("HeaderCode", "0000", "data", api.ConvertKeyValuePair(D("subject", "Désa ☺")), "signature", "S"), () => { });
        Assert.Equal("{\"HeaderCode\":\"0000\",\"data\":{\"subject\" :\"D?sa ?\"},\"signature\":\"S\"}", _http.BodyText(0));
    }

    /// <summary>
    /// Columns: request code, status, reaction, text. A refusal's status begins with its request's
    /// code, which decides the text: 300499 belongs to 3004 but is not listed and gives gs_pu_059,
    /// while 300101 belongs to 3001 and gives the general gs_pu_043.
    /// </summary>
    public static TheoryData<string, int, APIGlobalCall.PopUpEnum, string?> Statuses => new()
    {
        { "3004", 200, APIGlobalCall.PopUpEnum.isNull, null },
        // a refusal the request's routines answer for goes to them
        { "3004", 300401, APIGlobalCall.PopUpEnum.isNull, null },
        { "3022", 302201, APIGlobalCall.PopUpEnum.isNull, null },
        // a status no routine of the request answers for stops: a refusal of its own, another code's, a key refused, none
        { "3004", 201, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_043" },
        { "3004", 300499, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_059" },
        { "3004", 300101, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_043" },
        { "3004", 500, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_043" },
        { "3004", 401, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_060" },
        { "3004", 0, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_043" },
        { "1009 ", 100901, APIGlobalCall.PopUpEnum.isNull, null },
        // a clan change's own refusal is a notice, and its routine hears of it; a key refused still stops
        { "3029", 302904, APIGlobalCall.PopUpEnum.isPopUp, "text of gs_pu_104" },
        { "3029", 401, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_060" },
        { "3004", 204, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_058" },
        { "3004", 205, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_059" },
        { "3004", 206, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_060" },
        { "3004", 207, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_061" },
        { "3022", 400, APIGlobalCall.PopUpEnum.isInternetProb, "text of gs_pu_101" },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void Status_table(string code, int status, APIGlobalCall.PopUpEnum reaction, string? message)
    {
        var r = APIGlobalCall.Instance.ResponseStatusHandler(code, status);
        // Only the connection problem stops the exchange. With isPopUp a notice is shown and the
        // request's own routine still goes on.
        Assert.Equal(reaction != APIGlobalCall.PopUpEnum.isInternetProb, r.isContinue);
        Assert.Equal(message, r.message);
        Assert.Equal(reaction, r.isPopUp);
        // int.Parse accepts the blank at the end of "1009 ", so that row expects 1009 as the code.
        Assert.Equal(int.Parse(code, System.Globalization.CultureInfo.InvariantCulture), r.headerCode);
    }

    /// <summary>
    /// Posts one request and returns the list its callback fills. The callback copies api.results
    /// when it runs, so an empty list proves that nothing was handed over. The caller counts its
    /// posts to know the index to answer.
    /// </summary>
    private (List<string> Calls, APIGlobalCall Api) Post(string code = "2024")
    {
        var calls = new List<string>();
        var api = APIGlobalCall.Instance;
        api.POST(APIGlobalCall.timeOutTime12, APIGlobalCall.maxTimeOut3, "http://127.0.0.1:1/api/v1", D("HeaderCode", code, "data", "{}"), () => calls.Add(api.results));
        return (calls, api);
    }

    [Fact]
    public void A_stopping_status_raises_the_problem_screen_and_never_calls_back()
    {
        var (calls, _) = Post();
        _http.Answer(0, "{\"status\":206}");
        _t.Runtime.StepFrames(5);
        Assert.Empty(calls);
        Assert.Equal(InternetProblem.ProblemConnect.DebugError, InternetProblem.setProblemState);
        Assert.Equal("text of gs_pu_060", InternetProblem.headerCodeStatus);

        // a second failure leaves the shown problem and its text alone
        var (calls2, _) = Post();
        _http.Answer(1, "{\"status\":204}");
        _t.Runtime.StepFrames(5);
        Assert.Empty(calls2);
        Assert.Equal("text of gs_pu_060", InternetProblem.headerCodeStatus);
        Assert.Single(_t.Problems.Shown);
    }

    [Fact]
    public void A_listed_refusal_reaches_the_callback_an_unlisted_status_stops_and_an_http_404_is_read_as_an_answer()
    {
        // 301701 is listed for 3017, so the callback gets the refusal itself and has to deal with
        // it.
        var (listed, _) = Post("3017");
        _http.Answer(0, "{\"status\":301701}");
        var (calls404, _) = Post();
        // A 404 counts as an answer, and the status in its body decides: 200 reaches the callback.
        // The 500 in the next test carries the same status and is still a network error.
        _http.Fail(1, "HTTP/1.1 404 Not Found", "{\"status\":200,\"data\":[]}");
        _t.Runtime.StepFrames(5);
        Assert.Equal(new[] { "{\"status\":301701}" }, listed);
        Assert.Single(calls404);
        Assert.Empty(_t.Problems.Shown);

        var (unlisted, _) = Post("2024");
        _http.Answer(2, "{\"status\":201}");
        _t.Runtime.StepFrames(5);
        Assert.Empty(unlisted);
        Assert.Equal(InternetProblem.ProblemConnect.DebugError, InternetProblem.setProblemState);
        Assert.Equal("text of gs_pu_043", InternetProblem.headerCodeStatus);
    }

    [Theory]
    [InlineData("HTTP/1.1 500 Internal Server Error", "{\"status\":200}")]
    [InlineData("Cannot connect to destination host", null)]
    public void A_network_error_raises_the_connection_problem(string error, string? text)
    {
        var handlerRan = false;
        var (calls, api) = Post();
        // Added after the post and before the failure. The handler runs once and the list is
        // emptied, so a later failure does not run it again.
        api.OnTimeOutEvent.Add(() => handlerRan = true);
        _http.Fail(0, error, text);
        _t.Runtime.StepFrames(5);
        Assert.Empty(calls);
        Assert.True(handlerRan);
        Assert.Empty(api.OnTimeOutEvent);
        Assert.Equal("Error!", api.results);
        Assert.Equal(new[] { InternetProblem.ProblemConnect.internetConnection }, _t.Problems.Shown);
    }

    /// <summary>
    /// The rows are an empty text, a page of HTML, an array, an object without a status and a
    /// status of 0. Zero counts as no status here, so it ends on the connection problem and not on
    /// the DebugError of a refused status.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html><body>Bad gateway</body></html>")]
    [InlineData("[1,2]")]
    [InlineData("{\"data\":[]}")]
    [InlineData("{\"status\":0}")]
    public void An_answer_that_is_not_a_json_object_or_has_no_status_is_a_failed_exchange(string text)
    {
        var (calls, api) = Post();
        _http.Answer(0, text);
        _t.Runtime.StepFrames(5);
        Assert.Empty(calls);
        Assert.Equal("Error!", api.results);
        Assert.Equal(InternetProblem.ProblemConnect.internetConnection, InternetProblem.setProblemState);
    }

    [Fact]
    public void An_answer_after_30_seconds_is_still_handled_and_none_after_48_gives_up()
    {
        var (late, api) = Post();
        // 1800 frames of 1/60 s make 30 s. The count of 2 fits a wait of 12 s that has run out at
        // 12 and 24 s; the fourth end, at 48 s, is the one that gives up.
        _t.Runtime.StepFrames(30 * 60, 1 / 60f);
        Assert.Equal(2, api.maximalTimeout);
        _http.Answer(0, "{\"status\":200}");
        _t.Runtime.StepFrames(3);
        Assert.Single(late);
        // The count goes back to 0 with the answer, so the next request starts with its full
        // waiting time.
        Assert.Equal(0, api.maximalTimeout);

        var (never, _) = Post();
        // Stops at 47 s, just short of the limit, to show that nothing is raised early; the two
        // seconds after it pass 48.
        _t.Runtime.StepFrames(47 * 60, 1 / 60f);
        Assert.Empty(_t.Problems.Shown);
        _t.Runtime.StepFrames(2 * 60, 1 / 60f);
        Assert.Empty(never);
        Assert.Equal("Error!", api.results);
        Assert.Equal(new[] { InternetProblem.ProblemConnect.internetConnection }, _t.Problems.Shown);
        Assert.Equal(2, _http.Posts.Count); // nothing was sent again
    }

    [Fact]
    public void Each_completion_reads_its_own_answer_even_when_answers_arrive_together()
    {
        var api = APIGlobalCall.Instance;
        var seen = new List<string>();
        // This callback reads the shared api.results, while the next takes the text as its
        // argument. The answers arrive in reverse order before a frame is stepped, so results has
        // to be set again right before each completion, or the first would see the wrong text.
        api.POST(12, 3, "http://127.0.0.1:1/api/v1", D("HeaderCode", "2008"), () => seen.Add("2008:" + api.results));
        api.POST(12, 3, "http://127.0.0.1:1/api/v1", D("HeaderCode", "2006"), text => seen.Add("2006:" + text));
        _http.Answer(1, "{\"status\":200,\"data\":\"b\"}");
        _http.Answer(0, "{\"status\":200,\"data\":\"a\"}");
        _t.Runtime.StepFrames(4);
        Assert.Equal(new[] { "2008:{\"status\":200,\"data\":\"a\"}", "2006:{\"status\":200,\"data\":\"b\"}" }, seen);
    }

    [Fact]
    public void Request_and_answer_lines_are_logged_without_any_credential()
    {
        var api = APIGlobalCall.Instance;
        // The dictionaries belong to the shared instance; an entry left in them would make Add
        // throw on the same key.
        api.dataDictionary.Clear();
        api.dataDictionary2.Clear();
        api.dataDictionary2.Add("auth", "ID-TOKEN-SECRET");
        api.dataDictionary2.Add("email", "player@example.test");
        api.dataDictionary2.Add("token_firebase", "PUSH-TOKEN-SECRET");
        api.dataDictionary.Add("HeaderCode", "1001");
        api.dataDictionary.Add("data", api.ConvertKeyValuePair(api.dataDictionary2));
        api.dataDictionary.Add("signature", "SIGNATURE-SECRET");
        api.POST(12, 3, "http://127.0.0.1:1/api/v1", api.dataDictionary, () => { });
        _http.Answer(0, "{\"status\":200,\"data\":[{\"iduser\":4,\"apikey\":\"KEY-SECRET\",\"email\":\"player@example.test\"}]}");
        _t.Runtime.StepFrames(4);

        var lines = _t.Memory.Entries.Select(e => e.Text).ToList();
        // The e-mail address is no credential and stays readable in the log.
        Assert.Contains(lines, l => l.StartsWith(">> [1001] ", StringComparison.Ordinal) && l.Contains("player@example.test"));
        Assert.Contains(lines, l => l.StartsWith("<< [1001] [", StringComparison.Ordinal));
        // Three of these travel in the request, two of them nested inside "data", and KEY-SECRET
        // comes back in the answer, so both directions and the nested object are covered.
        foreach (var secret in new[] { "ID-TOKEN-SECRET", "PUSH-TOKEN-SECRET", "SIGNATURE-SECRET", "KEY-SECRET" })
        {
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        }

        Assert.Contains("SIGNATURE-SECRET", _http.BodyText(0)); // the server still gets it
    }

    [Fact]
    public void A_completion_that_fails_ends_on_the_connection_problem_screen_for_nothing_will_hear_of_the_answer()
    {
        var api = APIGlobalCall.Instance;
        // The answer itself is good (status 200); the exception thrown by the callback is all that
        // leads to the problem screen. It is also logged as an error.
        api.POST(12, 3, "http://127.0.0.1:1/api/v1", D("HeaderCode", "2006"), _ => throw new InvalidOperationException("a reaction that broke"));
        _http.Answer(0, "{\"status\":200}");
        _t.Runtime.StepFrames(4);

        Assert.Equal(new[] { InternetProblem.ProblemConnect.internetConnection }, _t.Problems.Shown);
        Assert.Contains(_t.Memory.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("a reaction that broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_huge_answer_is_logged_cut_with_its_length_and_still_handed_over_whole()
    {
        var api = APIGlobalCall.Instance;
        // The key stands after five million characters, far behind the point where the log line is
        // cut.
        var big = "{\"status\":200,\"data\":\"" + new string('x', 5_000_000) + "\",\"apikey\":\"KEY-SECRET\"}";
        string? handed = null;
        api.POST(12, 3, "http://127.0.0.1:1/api/v1", D("HeaderCode", "2006", "data", "{\"pad\":\"" + new string('y', 100_000) + "\"}", "apikey", "K"), text => handed = text);
        _http.Answer(0, big);
        _t.Runtime.StepFrames(4);

        Assert.Equal(big, handed);
        var request = Assert.Single(_t.Memory.Entries, e => e.Text.StartsWith(">> [2006] ", StringComparison.Ordinal)).Text;
        var answer = Assert.Single(_t.Memory.Entries, e => e.Text.StartsWith("<< [2006] ", StringComparison.Ordinal)).Text;
        // The 100 characters above 4096 leave room for the code in front and the note on the cut
        // behind. Both lines are held to this, the request's for its padding of 100,000
        // characters.
        Assert.InRange(request.Length, 4096, 4096 + 100);
        Assert.InRange(answer.Length, 4096, 4096 + 100);
        // The length in the note is that of the whole answer, not of the part that was kept.
        Assert.EndsWith($"... (cut; {big.Length} characters in all)", answer, StringComparison.Ordinal);
        Assert.StartsWith("<< [2006] [0] {\"status\":200,\"data\":\"xxx", answer, StringComparison.Ordinal);
        Assert.DoesNotContain("KEY-SECRET", string.Join("\n", _t.Memory.Entries.Select(e => e.Text)), StringComparison.Ordinal);
    }
}
