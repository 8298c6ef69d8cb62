using System.Diagnostics;
using DevServer;
using Engine;
using Game.Core;
using Game.Net;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>The loading scene's start-up chain against the real development server.</summary>
public sealed class StartupChainTests : IAsyncLifetime
{
    private readonly GameTestRuntime _t = new();
    private DevServerHost? _server;

    public async Task InitializeAsync()
    {
        APIGlobalCall.Http = new HttpClientPoster();
        PlatformServices.UseLocal();
        InitialMasterLoader.isNextCallAPI = false;
        GameSettings.Current.LocalAccountEmail = string.Empty; // no games-services account: a guest
        GameSettings.Current.GamesServicesPackage = "local.games.services";
        _server = await DevServerHost.StartAsync(new DevServerOptions { InMemoryDatabase = true, Signature = GameSettings.Current.Signature });
        GameSettings.Current.UseServer(_server.ApiAddress);
        GameBootstrap.Register(_t.Runtime);
    }

    public async Task DisposeAsync()
    {
        if (_server != null)
        {
            await _server.DisposeAsync();
        }

        PlatformServices.UseLocal();
        _t.Dispose();
    }

    private InitialMasterLoader Start()
    {
        _t.Runtime.Scenes.LoadNow(LoadingScene.Name);
        return _t.Runtime.Scenes.FindFirst<InitialMasterLoader>()!;
    }

    private void StepUntil(Func<bool> condition, bool problemAllowed = false)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the chain did not get there in time; log:\n" + string.Join("\n", _t.Memory.Entries.TakeLast(40).Select(e => e.Text.Length > 160 ? e.Text[..160] : e.Text)));
            if (!problemAllowed)
            {
                Assert.Equal(InternetProblem.ProblemConnect.InternetStabil, InternetProblem.setProblemState);
            }

            Thread.Sleep(2);
            var now = clock.Elapsed;
            _t.Runtime.Step((float)(now - last).TotalSeconds);
            last = now;
        }
    }

    private List<string> Sent() => _t.Memory.Entries.Select(e => e.Text).Where(l => l.StartsWith(">> [", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_first_start_creates_a_guest_then_a_second_start_signs_in_with_the_stored_account()
    {
        var loader = Start();
        StepUntil(() => loader.StepsDone >= 1); // signed in, checked and the tutorial position known

        // the language list goes beside the chain; the chain itself is strictly ordered
        var sent = Sent().Where(l => !l.StartsWith(">> [202", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "1001", "1001", "1015", "1010", "1004" }, sent.Take(5).Select(l => l[4..8]));
        Assert.Contains("\"email\" :\"\"", sent[0]);
        var guest = _t.Runtime.Prefs.GetString(InitialMasterLoader.GuestEmailKey);
        Assert.StartsWith("guest-", guest, StringComparison.Ordinal);
        Assert.Contains($"\"email\" :\"{guest}\"", sent.Where(l => l.StartsWith(">> [1001]", StringComparison.Ordinal)).Last());
        Assert.Equal(2f / 19f, loader.barLoadingBlue!.FillAmount, 3); // the second login and the tutorial check
        Assert.True(InitialMasterLoader.isNextCallAPI);
        Assert.Equal(64, LoginData.InstanceLoginData.apiKey!.Length);
        var firstUser = LoginData.InstanceLoginData.id_user;

        // the next start: one login, with the stored guest e-mail, to the same account
        _t.Memory.Clear();
        var again = Start();
        StepUntil(() => again.StepsDone >= 1);
        var logins = Sent().Where(l => l.StartsWith(">> [1001]", StringComparison.Ordinal)).ToList();
        Assert.Single(logins);
        Assert.Contains($"\"email\" :\"{guest}\"", logins[0]);
        Assert.Equal(firstUser, LoginData.InstanceLoginData.id_user);
    }

    [Fact]
    public void The_first_start_offers_the_languages_and_the_choice_is_kept_for_the_next_start()
    {
        var loader = Start();
        var picker = _t.Runtime.Scenes.FindFirst<ChooseLanguageInitial>()!;
        StepUntil(() => picker.languageParent!.ChildCount == 2 && loader.StepsDone >= 1);
        Assert.True(picker.panelLanguageGo!.ActiveSelf);

        var builtIn = picker.downloadText!.Text;
        UiTestInput.Click(_t.Runtime, picker.languageParent!.GetChild(0)); // Bahasa Indonesia
        UiTestInput.Click(_t.Runtime, picker.buttonOk!.Owner);
        var indonesian = LanguageManager.instance!.languageStore!.languageMasterClass!.listLanguageVariableClass!;
        StepUntil(() => picker.downloadText!.Text == indonesian.ls_001 && LanguageManager.instance.isDownloadLangForMaintenanceFinished);
        Assert.False(picker.panelLanguageGo.ActiveSelf);
        Assert.Equal(1, _t.Runtime.Prefs.GetInt("LanguageChosenInt"));
        Assert.NotEqual(builtIn, picker.downloadText.Text);

        // the next start (a reload in the same run) asks for no list, only the stored language's texts
        _t.Memory.Clear();
        LanguageManager.instance.isDownloadLangForMaintenanceFinished = false;
        var again = Start();
        StepUntil(() => again.StepsDone >= 1 && LanguageManager.instance.isDownloadLangForMaintenanceFinished);
        var codes = Sent().Select(l => l[4..8]).ToList();
        Assert.DoesNotContain("2020", codes);
        Assert.Contains("2021", codes);
        Assert.False(_t.Runtime.Scenes.FindFirst<ChooseLanguageInitial>()!.panelLanguageGo!.ActiveSelf);
    }

    [Fact]
    public async Task Maintenance_shows_its_screen_with_a_countdown_from_the_servers_window()
    {
        await _server!.DisposeAsync();
        var now = DateTime.Now;
        _server = await DevServerHost.StartAsync(new DevServerOptions
        {
            InMemoryDatabase = true,
            Signature = GameSettings.Current.Signature,
            UnderMaintenance = true,
            MaintenanceStart = now.AddMinutes(-5),
            MaintenanceEnd = now.AddHours(1),
        });
        GameSettings.Current.UseServer(_server.ApiAddress);
        _t.Clock.Now = now;
        InternetProblem.Screen = new SceneProblemScreen(); // the real screen, not the recorder

        var loader = Start();
        StepUntil(() => _t.Runtime.Scenes.FindFirst<InternetProblem>() is { IsMaintenanceWindowRead: true }, problemAllowed: true);
        Assert.Equal(InternetProblem.ProblemConnect.UnderMaintenance, InternetProblem.setProblemState);
        var screen = _t.Runtime.Scenes.FindFirst<InternetProblem>()!;
        Assert.InRange(screen.maintenanceRemaining, 3500, 3600);
        Assert.Equal(0, loader.StepsDone);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_ends_on_the_connection_problem_screen()
    {
        await _server!.DisposeAsync();
        _server = null;
        var loader = Start();
        StepUntil(() => InternetProblem.setProblemState != InternetProblem.ProblemConnect.InternetStabil, problemAllowed: true);
        Assert.Equal(InternetProblem.ProblemConnect.internetConnection, InternetProblem.setProblemState);
        Assert.False(loader.IsReadyToLoad);
    }
}
