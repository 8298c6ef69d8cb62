using System.Diagnostics;
using DevServer;
using Engine;
using Game.Core;
using Game.Net;
using Game.Platform;
using Game.Scenes;
using Game.Startup;

namespace Game.Tests;

/// <summary>
/// A headless game against the real development server on a loopback port: local platform
/// services, a guest start, and frames stepped by the real time passing.
/// </summary>
public sealed class LoopbackGame : IAsyncDisposable
{
    private bool _stopped;

    private readonly bool _bootstrap;
    private readonly Action<DevServerOptions>? _configure;

    private LoopbackGame(bool bootstrap, Action<DevServerOptions>? configure)
    {
        _bootstrap = bootstrap;
        _configure = configure;
        T = new GameTestRuntime();
        APIGlobalCall.Http = Wire;
        PlatformServices.UseLocal();
        InitialMasterLoader.isNextCallAPI = false;
        GameSettings.Current.LocalAccountEmail = string.Empty; // no games-services account: a guest
        GameSettings.Current.GamesServicesPackage = "local.games.services";
        if (bootstrap)
        {
            GameBootstrap.Register(T.Runtime);
        }
    }

    public GameTestRuntime T { get; private set; }

    public DevServerHost Server { get; private set; } = null!;

    public EngineRuntime Runtime => T.Runtime;

    /// <summary>The bodies as they went to the server, which the log does not show whole.</summary>
    public WirePoster Wire { get; } = new();

    /// <summary>
    /// A game whose runtime is made here, synchronously, so that it is the current one for the rest
    /// of the test that holds it (create it in a field initializer or constructor, then start it).
    /// </summary>
    public static LoopbackGame Create(bool bootstrap = false, Action<DevServerOptions>? configure = null) => new(bootstrap, configure);

    /// <summary>Starts a server (in memory, with the client's signature) and points the client at it.</summary>
    public async Task StartAsync()
    {
        Server = await StartServer(_configure);
        GameSettings.Current.UseServer(Server.ApiAddress);
    }

    /// <summary>
    /// The next start of the game on the same device: a new runtime on the same data folder, so
    /// what the last run saved is read from its files; the server and the wire record stay.
    /// </summary>
    public void RestartGame()
    {
        _purseRefusals.AddRange(PurseRefusals());
        var next = new GameTestRuntime(T.DataDir);
        APIGlobalCall.Http = Wire;
        PlatformServices.UseLocal();
        InitialMasterLoader.isNextCallAPI = false;
        GameSettings.Current.LocalAccountEmail = string.Empty;
        GameSettings.Current.GamesServicesPackage = "local.games.services";
        GameSettings.Current.UseServer(Server.ApiAddress);
        if (_bootstrap)
        {
            GameBootstrap.Register(next.Runtime);
        }

        // the last run's folder is the next one's; only the last runtime removes it
        T = next;
    }

    /// <summary>Replaces the server with one of other settings, for the next requests.</summary>
    public async Task RestartServerAsync(Action<DevServerOptions>? configure)
    {
        await StopServerAsync();
        _stopped = false;
        Server = await StartServer(configure);
        GameSettings.Current.UseServer(Server.ApiAddress);
    }

    /// <summary>Stops the server, so requests find nobody listening.</summary>
    public async ValueTask StopServerAsync()
    {
        if (!_stopped)
        {
            _stopped = true;
            await Server.DisposeAsync();

            // the freed port may go to a server of a test running beside this one; nobody listens on port 1
            GameSettings.Current.UseServer(new Uri("http://127.0.0.1:1/api/v1"));
        }
    }

    private static Task<DevServerHost> StartServer(Action<DevServerOptions>? configure)
    {
        var options = new DevServerOptions { InMemoryDatabase = true, Signature = GameSettings.Current.Signature };
        configure?.Invoke(options);
        return DevServerHost.StartAsync(options);
    }

    /// <summary>Signs in a new guest with request 1001 and keeps its API key and e-mail in the login record.</summary>
    public void SignInAsGuest() => SignIn(string.Empty);

    /// <summary>
    /// Signs in with request 1001, outside the request lock: a new guest for an empty e-mail, else the
    /// account of the e-mail; keeps its API key and e-mail in the login record and answers the e-mail.
    /// </summary>
    public string SignIn(string email)
    {
        var login = LoginData.InstanceLoginData;
        login.useremail = string.Empty;
        RequestBody.Fill(APIGlobalCall.Instance, login, "1001", null, ("auth", string.Empty), ("email", email), ("token_firebase", string.Empty));
        var done = false;
        APIGlobalCall.Instance.POST(APIGlobalCall.timeOutTime12, APIGlobalCall.maxTimeOut3, login.ipServer, APIGlobalCall.Instance.dataDictionary, text =>
        {
            var row = GameJson.FromJson<CallBackAPIData>(text).data![0];
            login.apiKey = row.apikey;
            login.id_user = row.iduser;
            login.useremail = row.email!;
            done = true;
        });
        StepUntil(() => done, "the sign-in");
        return login.useremail;
    }

    /// <summary>
    /// Steps frames until the condition holds, within a budget of game time; a problem screen fails
    /// unless allowed. Each frame lasts the real time since the last one (the server answers in real
    /// time), cut at <see cref="LongestFrame"/> so a test thread that a busy machine leaves waiting
    /// neither jumps the game's timers nor uses up the budget.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, bool problemAllowed = false, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var gameTime = 0.0;
        while (!condition())
        {
            Assert.True(gameTime < seconds, $"{what} did not happen in {seconds} s of game time; log:\n{LogTail()}");
            if (!problemAllowed)
            {
                Assert.True(InternetProblem.setProblemState == InternetProblem.ProblemConnect.InternetStabil, $"a problem screen came up ({InternetProblem.setProblemState}) before {what}; log:\n{LogTail()}");
            }

            Thread.Sleep(1);
            var now = clock.Elapsed;
            var frame = Math.Min((float)(now - last).TotalSeconds, LongestFrame);
            last = now;
            Runtime.Step(frame);
            gameTime += frame;
        }
    }

    public const float LongestFrame = 0.05f;

    /// <summary>The request lines sent, as their request codes.</summary>
    /// <summary>
    /// On a first launch's language list: taps the entry of a language and then the confirm button,
    /// each a press and release within one frame, once the list has arrived.
    /// </summary>
    /// <summary>The scene is loaded and no transition is over it.</summary>
    public bool SceneIs(string name) => Runtime.Scenes.Loaded.Any(s => s.Name == name) && !Runtime.Scenes.Loaded.Any(s => s.Name == "TransitionScene");

    /// <summary>The village stands, built from the server's answers, and no request holds the lock.</summary>
    public bool InVillage() =>
        SceneIs(MainScene.SceneName) && GameManager._instance?.initialDataLoader?.isSpawnUserStructureData == true && GameManager._instance.postManager?.isDone == true;

    /// <summary>
    /// A new player's first start: the language chosen, the comic skipped, the first pantheon confirmed,
    /// stepped until <paramref name="arrived"/> (the village standing with the lock free, unless told).
    /// Without <paramref name="withTutorial"/> the tutorial's object is taken away as soon as the village
    /// scene has made it: the player stays at the first checkpoint with its rules, but the village's own
    /// controls, which the tutorial's dialog would switch off, are free for the test.
    /// </summary>
    public void WalkNewPlayerIntoVillage(Func<bool>? arrived = null, bool withTutorial = false)
    {
        Runtime.Scenes.LoadNow(GameBootstrap.FirstScene);
        ChooseLanguage();
        StepUntil(() => SceneIs(ComicSceneScript.SceneName), "the comic");
        Runtime.Scenes.FindFirst<ComicSceneScript>()!.SkipComic();
        StepUntil(() => SceneIs(PantheonScene.SceneName), "the pantheon choice");
        var pantheon = Runtime.Scenes.FindFirst<PantheonManager>()!;
        StepUntil(() => pantheon.isAnimationDone, "the pantheon cards");
        pantheon.SelectPantheonVoid(0);
        Runtime.StepFrames(90); // the description page slides in
        UiTestInput.ClickWidget(Runtime, "ButtonSelectPantheon");
        if (withTutorial)
        {
            StepUntil(arrived ?? InVillage, "the village");
        }
        else
        {
            StepIntoVillageWithoutTutorial(arrived);
        }
    }

    /// <summary>
    /// Steps until the village scene has made its scene context, takes the tutorial's object away
    /// (with the buttons and the camera its first frame held), then until <paramref name="arrived"/>.
    /// </summary>
    public void StepIntoVillageWithoutTutorial(Func<bool>? arrived = null)
    {
        StepUntil(() => GameManager._instance is { IsDestroyed: false }, "the village scene");
        var context = GameManager._instance!;
        if (context.tutorialObject is { IsDestroyed: false } tutorial)
        {
            tutorial.Destroy();
            context.DisableAllButton(false);
            Game.Village.Editor.NewCameraController.frezeCameraController = false;
        }

        StepUntil(arrived ?? InVillage, "the village");
    }

    /// <summary>Places a training camp through the structure report (3001), as the editor reports one; the answer's status.</summary>
    public int PlaceTrainingCamp()
    {
        const string camp = """[{"iduser_buildings":0,"idmap":10,"idbuildings":10,"structure_level":0,"structure_grid":"34,24","max_structure_level":1,"internal_coin_store_capacity":0,"internal_mana_store_capacity":0,"internal_dark_mana_store_capacity":0,"internal_unit_capacity":0,"internal_unit_hit_capacity":250}]""";
        RequestBody.Fill("3001", camp);
        var status = 0;
        RequestBody.PostFilled(text => APIGlobalCall.TryReadStatus(text, out status));
        StepUntil(() => status != 0, "the camp's placement");
        return status;
    }

    /// <summary>
    /// The game closed and opened again: the next start goes from the loading scene into the village,
    /// whose tutorial object is taken away as on a first start unless <paramref name="withTutorial"/>.
    /// </summary>
    public void StartAgainIntoVillage(bool withTutorial = false)
    {
        Runtime.Scenes.LoadNow(LoadingScene.Name);
        StepUntil(() => !Runtime.Scenes.Loaded.Any(s => s.Name == MainScene.SceneName), "the loading scene");
        if (withTutorial)
        {
            StepUntil(InVillage, "the village again");
        }
        else
        {
            StepIntoVillageWithoutTutorial();
        }
    }

    public void ChooseLanguage(int idLanguage = 2)
    {
        var name = "LanguageOption" + idLanguage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        StepUntil(() => Runtime.Ui.FindWidget<UiButton>(name) is { IsInteractive: true }, "the language list");
        Runtime.StepFrames(2); // the list lays itself out
        UiTestInput.QuickClick(Runtime, Runtime.Ui.FindWidget<UiButton>(name)!.Owner);
        UiTestInput.QuickClick(Runtime, Runtime.Ui.FindWidget<UiButton>("ButtonOk")!.Owner);
    }

    public List<string> SentCodes() => T.Memory.Entries.Select(e => e.Text).Where(l => l.StartsWith(">> [", StringComparison.Ordinal)).Select(l => l[4..8]).ToList();

    public List<string> Sent() => T.Memory.Entries.Select(e => e.Text).Where(l => l.StartsWith(">> [", StringComparison.Ordinal)).ToList();

    private string LogTail() => string.Join("\n", T.Memory.Entries.TakeLast(12).Select(e => e.Text.Length > 160 ? e.Text[..160] : e.Text));

    public async ValueTask DisposeAsync()
    {
        await StopServerAsync();

        PlatformServices.UseLocal();
        var refused = _purseRefusals.Concat(PurseRefusals()).ToList();
        T.Dispose();

        // the game is an honest client: the server explains every total it reports
        Assert.True(refused.Count == 0, "the server refused currency totals of the game:\n" + string.Join('\n', refused));
    }

    private readonly List<string> _purseRefusals = new();

    // the answers to currency totals that the server could not explain
    private IEnumerable<string> PurseRefusals() => T.Memory.Entries.Select(e => e.Text)
        .Where(l => l.StartsWith("<< [3002]", StringComparison.Ordinal)
            && (l.Contains("\"status\":300202,", StringComparison.Ordinal) || l.Contains("\"status\":300203,", StringComparison.Ordinal))).ToList();
}

/// <summary>Posts with the real HTTP client and keeps every body sent.</summary>
public sealed class WirePoster : IHttpPoster
{
    private readonly HttpClientPoster _http = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _bodies = new();

    /// <summary>The bodies sent so far, in order.</summary>
    public IReadOnlyList<string> Bodies => _bodies.ToArray();

    /// <summary>The bodies of one request code.</summary>
    public List<string> Of(string code) => Bodies.Where(b => b.StartsWith($"{{\"HeaderCode\":\"{code}\"", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Changes the server's answer to a request, by its code and the answer: a server that answers
    /// otherwise than ours does. Null leaves the answer as the server gave it.
    /// </summary>
    public Func<string, string, string?>? Rewrite { get; set; }

    /// <summary>How long the answers of the codes <see cref="SlowCodes"/> are held back, as a slow server's.</summary>
    public TimeSpan Delay { get; set; }

    public HashSet<string> SlowCodes { get; } = new(StringComparer.Ordinal);

    /// <summary>Sees each body before it goes out, as the server will find its state when the request arrives.</summary>
    public Action<string>? Sending { get; set; }

    private int _inFlight;

    /// <summary>Bodies posted whose answer has not come back yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public void Post(string url, byte[] body, Action<HttpResult> done)
    {
        var text = System.Text.Encoding.ASCII.GetString(body);
        Sending?.Invoke(text);
        _bodies.Enqueue(text);
        Interlocked.Increment(ref _inFlight);
        var inner = done;
        done = result =>
        {
            inner(result);
            Interlocked.Decrement(ref _inFlight);
        };
        var code = System.Text.RegularExpressions.Regex.Match(text, "\"HeaderCode\":\"([^\"]*)\"").Groups[1].Value.Trim();
        _http.Post(url, body, result =>
        {
            if (Rewrite?.Invoke(code, result.Text ?? string.Empty) is { } changed)
            {
                result = new HttpResult(changed, null);
            }

            if (SlowCodes.Contains(code))
            {
                _ = Task.Delay(Delay).ContinueWith(_ => done(result), TaskScheduler.Default);
            }
            else
            {
                done(result);
            }
        });
    }
}
