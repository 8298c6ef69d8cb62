using System.Diagnostics;
using DevServer;
using Engine;
using Game.Net;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>
/// A headless game against the real development server on a loopback port: local platform
/// services, a guest start, and frames stepped by the real time passing.
/// </summary>
public sealed class LoopbackGame : IAsyncDisposable
{
    private bool _stopped;

    private LoopbackGame(GameTestRuntime t, DevServerHost server)
    {
        T = t;
        Server = server;
    }

    public GameTestRuntime T { get; }

    public DevServerHost Server { get; private set; }

    public EngineRuntime Runtime => T.Runtime;

    /// <summary>Starts a server (in memory, with the client's signature) and points the client at it.</summary>
    public static async Task<LoopbackGame> StartAsync(bool bootstrap = false, Action<DevServerOptions>? configure = null)
    {
        var t = new GameTestRuntime();
        APIGlobalCall.Http = new HttpClientPoster();
        PlatformServices.UseLocal();
        InitialMasterLoader.isNextCallAPI = false;
        GameSettings.Current.LocalAccountEmail = string.Empty; // no games-services account: a guest
        GameSettings.Current.GamesServicesPackage = "local.games.services";
        var game = new LoopbackGame(t, await StartServer(configure));
        GameSettings.Current.UseServer(game.Server.ApiAddress);
        if (bootstrap)
        {
            GameBootstrap.Register(t.Runtime);
        }

        return game;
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
        }
    }

    private static Task<DevServerHost> StartServer(Action<DevServerOptions>? configure)
    {
        var options = new DevServerOptions { InMemoryDatabase = true, Signature = GameSettings.Current.Signature };
        configure?.Invoke(options);
        return DevServerHost.StartAsync(options);
    }

    /// <summary>Signs in a new guest with request 1001 and keeps its API key and e-mail in the login record.</summary>
    public void SignInAsGuest()
    {
        var login = LoginData.InstanceLoginData;
        login.useremail = string.Empty;
        RequestBody.Fill(APIGlobalCall.Instance, login, "1001", null, ("auth", string.Empty), ("email", string.Empty), ("token_firebase", string.Empty));
        var done = false;
        APIGlobalCall.Instance.POST(APIGlobalCall.timeOutTime12, APIGlobalCall.maxTimeOut3, login.ipServer, APIGlobalCall.Instance.dataDictionary, text =>
        {
            var row = GameJson.FromJson<CallBackAPIData>(text).data![0];
            login.apiKey = row.apikey;
            login.useremail = row.email!;
            done = true;
        });
        StepUntil(() => done, "the sign-in");
    }

    /// <summary>Steps frames by the real time passing until the condition holds; a problem screen fails unless allowed.</summary>
    public void StepUntil(Func<bool> condition, string what, bool problemAllowed = false, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), $"{what} did not happen in time; log:\n{LogTail()}");
            if (!problemAllowed)
            {
                Assert.True(InternetProblem.setProblemState == InternetProblem.ProblemConnect.InternetStabil, $"a problem screen came up ({InternetProblem.setProblemState}) before {what}; log:\n{LogTail()}");
            }

            Thread.Sleep(1);
            var now = clock.Elapsed;
            Runtime.Step((float)(now - last).TotalSeconds);
            last = now;
        }
    }

    /// <summary>The request lines sent, as their request codes.</summary>
    /// <summary>
    /// On a first launch's language list: taps the entry of a language and then the confirm button,
    /// each a press and release within one frame, once the list has arrived.
    /// </summary>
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
        T.Dispose();
    }
}
