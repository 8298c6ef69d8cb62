using System.Text.RegularExpressions;
using Engine;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>
/// Answers the start-up cannot go on with, from the real development server with its answers
/// changed on the way, and a server too slow to wait for: each ends on the connection-problem
/// screen, whose button starts the game again, and none leaves the loading scene waiting.
/// </summary>
public sealed class StuckLoadTests : LoopbackGameTest
{
    private const string NoRows = "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":[]}";

    private GameTestRuntime _t => _g.T;

    /// <summary>Each case: the request code whose answer is changed, and how.</summary>
    public static TheoryData<string, string> Answers() => new()
    {
        { "1001", "iduser as text" },
        { "1001", "no account" },
        // an empty or broken sign-in answer is no refusal of the account: no banned panel, no new guest
        { "1001", "only an empty list" },
        { "1001", "status 0" },
        { "1015", "a list for data" },
        { "1015", "a state it does not know" },
        { "1015", "refused with 201" },
        { "1010", "no status" },
        { "1004", "no row" },
        { "2029", "no status" },
    };

    private static string? Change(string how, string answer) => how switch
    {
        "iduser as text" => Regex.Replace(answer, "\"iduser\":[0-9]+", "\"iduser\":\"abc\""),
        "no account" or "a list for data" or "no row" => NoRows,
        "a state it does not know" => answer.Replace("\"status_maintenance\":0", "\"status_maintenance\":7", StringComparison.Ordinal),
        "refused with 201" => "{\"status\":201,\"message\":\"\",\"errorMessage\":\"\",\"data\":null}",
        "no status" => Regex.Replace(answer, "\"status\":[0-9]+,", string.Empty),
        "only an empty list" => "{\"data\":[]}",
        "status 0" => "{\"status\":0}",
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_well_formed_answer_the_start_up_cannot_go_on_with_ends_on_the_connection_problem_screen(string code, string how)
    {
        var seen = 0;
        _g.Wire.Rewrite = (c, answer) =>
        {
            if (c != code)
            {
                return null;
            }

            // the guest is created as usual; the sign-in with its e-mail is answered otherwise
            return c == "1001" && Interlocked.Increment(ref seen) == 1 ? null : Change(how, answer);
        };
        _g.Wire.SlowCodes.Add(code);
        _g.Wire.Delay = TimeSpan.FromMilliseconds(300); // answered, if slowly

        var loader = Start();
        var screen = AwaitProblemScreen();

        Assert.False(loader.IsReadyToLoad);
        AssertReloadStartsAgain(screen);
    }

    [Fact]
    public void A_request_the_server_answers_later_than_the_time_out_setting_ends_on_the_connection_problem_screen()
    {
        // the setting is shared by every try of every request: a quarter of it each must outlast a
        // busy machine's ordinary answers before the slow one
        GameSettings.Current.RequestTimeoutSeconds = 8;
        _g.Wire.SlowCodes.Add("1015");
        _g.Wire.Delay = TimeSpan.FromSeconds(30);

        var loader = Start();

        // measured from the slow request's sending, not from the start-up's requests before it
        _g.StepUntil(() => _g.Wire.Of("1015").Any(), "the slow request sent", problemAllowed: true);
        var started = _t.Runtime.Time.UnscaledTime;
        var screen = AwaitProblemScreen(seconds: 20);

        // the time-out runs on the game's clock, which a busy machine may slow but not skip
        Assert.InRange(_t.Runtime.Time.UnscaledTime - started, 6, 20);
        Assert.Equal(InternetProblem.ProblemConnect.internetConnection, InternetProblem.setProblemState);
        Assert.False(loader.IsReadyToLoad);
        AssertReloadStartsAgain(screen);
    }

    [Theory]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(null)] // the platform never answers
    public void An_app_platform_that_is_not_ready_ends_on_the_connection_problem_screen(DependencyStatus? status)
    {
        GameSettings.Current.RequestTimeoutSeconds = 1;
        PlatformServices.AppPlatform = new LocalAppPlatform { CheckResult = status };

        var loader = Start();
        var screen = AwaitProblemScreen(seconds: 5);

        Assert.Empty(_g.Wire.Of("1001"));
        Assert.False(loader.IsReadyToLoad);
        Assert.True(screen.internetProblemObj!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // the platform never answers
    [InlineData(true)] // it signs in an account without an e-mail
    public void A_games_services_sign_in_that_gives_no_e_mail_ends_on_the_connection_problem_screen(bool answers)
    {
        GameSettings.Current.RequestTimeoutSeconds = 1;
        PlatformServices.GamesServices = new EmaillessGamesServices(answers);

        var loader = Start();
        var screen = AwaitProblemScreen(seconds: 5);

        Assert.Empty(_g.Wire.Of("1001"));
        Assert.False(loader.IsReadyToLoad);
        Assert.True(screen.internetProblemObj!.ActiveSelf);
    }

    private InitialMasterLoader Start()
    {
        _t.Runtime.Scenes.LoadNow(LoadingScene.Name);
        return _t.Runtime.Scenes.FindFirst<InitialMasterLoader>()!;
    }

    private InternetProblem AwaitProblemScreen(int seconds = 15)
    {
        _g.StepUntil(() => _t.Runtime.Scenes.FindFirst<InternetProblem>() != null, "the connection-problem screen", problemAllowed: true, seconds: seconds);
        var screen = _t.Runtime.Scenes.FindFirst<InternetProblem>()!;
        Assert.True(screen.internetProblemObj!.ActiveSelf, $"the connection panel shows ({InternetProblem.setProblemState})");
        return screen;
    }

    /// <summary>The screen's button: the loading scene starts again, and with the server answering as it should, gets through.</summary>
    private void AssertReloadStartsAgain(InternetProblem screen)
    {
        _g.Wire.Rewrite = null;
        _g.Wire.SlowCodes.Clear();
        GameSettings.Current.RequestTimeoutSeconds = GameSettings.DefaultRequestTimeoutSeconds;
        _t.Runtime.StepFrames(30); // the panel grows open
        UiTestInput.Click(_t.Runtime, screen.internetProblemObj!.FindChild("Button")!);
        _g.StepUntil(() => _t.Runtime.Scenes.FindFirst<InitialMasterLoader>() is { IsReadyToLoad: true }, "the load after the reload");
    }
}

/// <summary>A games-services platform whose sign-in never answers, or answers with an account that has no e-mail.</summary>
internal sealed class EmaillessGamesServices(bool answers) : IGamesServices
{
    private bool _signedIn;

    public bool DebugLog { get; set; }

    public bool IsInitialized { get; private set; }

    public bool IsSignedIn => _signedIn;

    public string Email => string.Empty;

    public string IdToken => _signedIn ? "token" : string.Empty;

    public void Configure(GamesServicesConfiguration configuration)
    {
    }

    public void Initialize() => IsInitialized = true;

    public void Authenticate(Action<bool> done)
    {
        if (answers)
        {
            _signedIn = true;
            done(true);
        }
    }

    public void SignOut() => _signedIn = false;

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> done) => done([]);

    public void ReportAchievement(string achievementId, double percentCompleted, Action<bool> done) => done(false);

    public void IncrementAchievement(string achievementId, int steps, Action<bool> done) => done(false);

    public void ShowAchievements()
    {
    }
}
