/*
 * Drives the connection-problem pop-up inside an engine runtime built for the single test, and
 * checks panels, scenes, opened pages and the quit flag. The constructor puts recording or
 * scripted doubles into static hooks and loads a village scene, so the pop-up has something to lie
 * over. Open sets the static text and state before showing the scene, because the screen takes its
 * problem from those statics. From then on nothing moves unless the test steps frames, clicks a
 * button or calls a handler. Dispose puts static services back before it closes the runtime.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Game.Net;
using Game.Platform;
using Game.Startup;
using State = Game.Startup.InternetProblem.ProblemConnect;

namespace Game.Tests;

/// <summary>The connection-problem pop-up as a scene over whatever shows, worked through its buttons.</summary>
public sealed class InternetProblemTests : IDisposable
{
    /// <summary>
    /// ActivePanels looks only for these names and answers in this order, so a new panel must be
    /// added here before the "one panel" checks can notice it.
    /// </summary>
    private static readonly string[] Panels = ["InternetProblemPanel", "UpdateGamePanel", "PlayGamesPanel", "BannedPanel", "UnderMaintenancePanel"];

    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime already exists when the
    /// constructor sets its clock and registers scenes.
    /// </summary>
    private readonly GameTestRuntime _t = new();
    private readonly RecordingPages _pages = new();
    private readonly ScriptedMaintenanceTexts _maintenance = new();

    public InternetProblemTests()
    {
        InternetProblem.Screen = new SceneProblemScreen();
        InternetProblem.MaintenanceTexts = _maintenance;
        PlatformServices.WebPages = _pages;
        GameSettings.Current.StorePageAddress = "https://store.example/villagewars";
        GameSettings.Current.GamesServicesStorePageAddress = "https://store.example/games-services";
        // The maintenance tests measure their windows against this noon: an end at 13:00:00 leaves
        // 3600 seconds, one at 12:00:01 leaves a single second.
        Runtime.Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0));
        Runtime.Scenes.Register(InternetProblem.LoadingSceneName, _ => new SceneObject("LoadingMarker"));
        Runtime.Scenes.Register("Village", _ => new SceneObject("VillageMarker"));
        Runtime.Scenes.LoadNow("Village");
    }

    private EngineRuntime Runtime => _t.Runtime;

    /// <summary>
    /// The hooks are static and outlive the test instance, so a double left in them would reach the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        InternetProblem.MaintenanceTexts = new TransportMaintenanceTexts();
        PlatformServices.UseLocal();
        _t.Dispose();
    }

    /// <summary>
    /// Both statics must be set before Show. The 30 frames give the scene time to load and the
    /// panel time to reach full scale. Assert.Single fails on none and on two, so this helper suits
    /// only a test with no pop-up open yet.
    /// </summary>
    private InternetProblem Open(State state, string debugText = "")
    {
        InternetProblem.headerCodeStatus = debugText;
        InternetProblem.setProblemState = state;
        InternetProblem.Screen.Show();
        Runtime.StepFrames(30);
        return Assert.Single(Runtime.Scenes.FindAll<InternetProblem>());
    }

    /// <summary>
    /// A panel that isn't found gives null, which is not equal to true, so a missing panel counts
    /// as inactive instead of throwing.
    /// </summary>
    private string[] ActivePanels(InternetProblem screen) =>
        Panels.Where(name => screen.Owner.FindDescendant(name)?.ActiveSelf == true).ToArray();

    private static string Label(SceneObject panel, string path) => panel.FindChild(path)!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Counting by scene name tells one pop-up from two stacked ones, which a lookup of the first
    /// match could not.
    /// </summary>
    private int ProblemScenes => Runtime.Scenes.Loaded.Count(s => s.Name == InternetProblem.SceneName);

    [Theory]
    [InlineData(State.internetConnection, "InternetProblemPanel", "text of em_001", "text of em_002")]
    [InlineData(State.DebugError, "InternetProblemPanel", "The request was refused (206).", "text of em_002")]
    [InlineData(State.UpdateGame, "UpdateGamePanel", "text of update_game_001", "text of update_game_002")]
    [InlineData(State.GetEmailProblem, "PlayGamesPanel", "text of gs_pu_039", "text of gs_pu_040")]
    [InlineData(State.BannedAccount, "BannedPanel", "text of gs_pu_041", "OK")]
    public void Each_problem_shows_its_one_panel_with_its_message_and_button(State state, string panel, string message, string button)
    {
        // The debug text is passed in all five cases but expected only for DebugError, so the
        // other rows also prove that a leftover text is not shown.
        var screen = Open(state, "The request was refused (206).");

        Assert.Equal([panel], ActivePanels(screen));
        var shown = screen.Owner.FindDescendant(panel)!;
        Assert.Equal(message, Label(shown, "Message"));
        Assert.Equal(button, Label(shown, "Button/Label"));
        Assert.Equal(1f, shown.Transform.LocalScale.X, 3);
        Assert.True(screen.thisCanvas!.SortOrder > 1000);
        // Showing the problem leaves the state set; it goes back to InternetStabil only when a
        // handler such as a button's is run.
        Assert.Equal(state, InternetProblem.setProblemState);
    }

    [Theory]
    [InlineData(State.InternetStabil)]
    [InlineData(State.ConnectionTimeOut)]
    public void A_state_without_a_problem_shows_no_panel_and_leaves_the_scene_beneath_usable(State state)
    {
        var screen = Open(state);

        // Open has already found the screen, so the scene does load for these states; it just
        // shows neither a panel nor the dimming layer.
        Assert.Empty(ActivePanels(screen));
        Assert.False(screen.dimObj!.ActiveSelf);
    }

    [Fact]
    public void A_connection_failure_while_the_banned_panel_shows_changes_nothing()
    {
        var api = APIGlobalCall.Instance;
        api.BannedAccount();
        Runtime.StepFrames(30);
        var screen = Assert.Single(Runtime.Scenes.FindAll<InternetProblem>());

        // Either call would normally bring its own problem. Here the scene count must stay at one
        // and the static state must stay BannedAccount, so a late failure can't replace the ban
        // message.
        api._InternetProblem();
        api._InternetProblemDebug("late error");
        Runtime.StepFrames(30);

        Assert.Equal(1, ProblemScenes);
        Assert.Equal(State.BannedAccount, InternetProblem.setProblemState);
        Assert.Equal(["BannedPanel"], ActivePanels(screen));
        Assert.Equal("text of gs_pu_041", Label(screen.bannedObj!, "Message"));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("ReloadGameDebug")]
    [InlineData("QuitGame")]
    public void The_connection_panel_reloads_the_game_from_the_loading_scene_alone(string how)
    {
        // For this problem the button, ReloadGameDebug and QuitGame must all end in the same
        // reload; even QuitGame leaves QuitRequested false. The text given to ReloadGameDebug has
        // no influence on the result.
        var screen = Open(State.DebugError, "The request was refused (206).");

        switch (how)
        {
            case "button":
                UiTestInput.Click(Runtime, screen.internetProblemObj!.FindChild("Button")!);
                break;
            case "ReloadGameDebug":
                screen.ReloadGameDebug("any text at all");
                break;
            default:
                screen.QuitGame();
                break;
        }

        Runtime.StepFrames(2);
        // Comparing the whole list proves that the village and the pop-up are both unloaded, not
        // merely covered.
        Assert.Equal([InternetProblem.LoadingSceneName], Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.NotNull(SceneObject.Find("LoadingMarker"));
        Assert.Equal(State.InternetStabil, InternetProblem.setProblemState);
        Assert.False(Runtime.QuitRequested);
        Assert.Empty(_pages.Opened);
    }

    [Fact]
    public void After_the_update_button_the_pop_up_stays_and_the_next_failure_brings_a_second_one()
    {
        var screen = Open(State.UpdateGame);
        UiTestInput.Click(Runtime, screen.updateGameObj!.FindChild("Button")!);

        Assert.Equal(["https://store.example/villagewars"], _pages.Opened);
        // The click resets the state while the panel stays visible. The next failure is therefore
        // not held back as it is under a ban, and a second scene is laid over the first.
        Assert.Equal(State.InternetStabil, InternetProblem.setProblemState);
        Assert.True(screen.updateGameObj.ActiveInHierarchy);

        APIGlobalCall.Instance._InternetProblem();
        Runtime.StepFrames(30);
        Assert.Equal(2, ProblemScenes);
        Assert.Equal(State.internetConnection, InternetProblem.setProblemState);
    }

    [Theory]
    [InlineData(State.GetEmailProblem, true)]
    [InlineData(State.UpdateGame, false)]
    public void Installing_games_services_opens_its_page_only_for_that_problem_and_quits(State state, bool opensPage)
    {
        var screen = Open(state);
        screen.InstallPlayGames();

        // The page depends on the state the pop-up was opened with, while the quit request and the
        // reset to InternetStabil happen in both cases.
        Assert.Equal(opensPage ? ["https://store.example/games-services"] : [], _pages.Opened);
        Assert.Equal(State.InternetStabil, InternetProblem.setProblemState);
        Assert.True(Runtime.QuitRequested);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("id-ID")]
    [InlineData("ar-SA")]
    public void The_maintenance_countdown_reads_the_fixed_form_the_same_in_every_culture(string culture)
    {
        // The culture belongs to the running thread, so it is kept here and restored in the
        // finally block even when an assertion fails. Cultures such as ar-SA bring another default
        // calendar, which would upset a parse that followed the current culture.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            _maintenance.Texts["mntnc_002"] = "2026-01-01 11:00:00";
            _maintenance.Texts["mntnc_003"] = "2026-01-01 13:00:00";
            var screen = Open(State.UnderMaintenance);

            Assert.Equal(["UnderMaintenancePanel"], ActivePanels(screen));
            // Opening starts one download and hides the language picker once, but the headline
            // stays empty until the download is reported as finished.
            Assert.Equal(1, _maintenance.Downloads);
            Assert.Equal(1, _maintenance.PickerHidden);
            Assert.Equal(string.Empty, screen.txThisGameIsUnderM_static!.Text);

            // nothing is read before the maintenance language has arrived
            _maintenance.IsDownloadFinished = true;
            Runtime.Step(1f / 60f);
            Assert.True(screen.IsMaintenanceWindowRead);
            // From 12:00:00 to 13:00:00 is 3600 seconds, and the frame that reads the window takes
            // nothing off yet.
            Assert.Equal(3600, screen.maintenanceRemaining, 6);
            Assert.Equal("maintenance headline", screen.txThisGameIsUnderM_static.Text);
            Assert.Contains(" - ", screen.txXToX_value!.Text, StringComparison.Ordinal);

            Runtime.StepFrames(90);
            // Ninety frames of a sixtieth of a second take off 1.5, leaving 3598.5. The text drops
            // the fraction: 3598 is 59 minutes and 58 seconds. The two blanks before "left" are
            // the one that ends each unit and the one that starts the closing part.
            Assert.Equal(3598.5, screen.maintenanceRemaining, 3);
            Assert.Equal("(59m 58s  left)", screen.txSemicolonXRemaining_value!.Text);
            Assert.Equal("Quit", Label(screen.underMaintenanceObj!, "Button/Label"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Maintenance_quits_while_time_is_left_and_once_it_has_run_out_the_button_reloads()
    {
        // With the download finished beforehand, the window is read during the frames that Open
        // steps, so the one-second countdown is already running when QuitGame is called.
        _maintenance.IsDownloadFinished = true;
        _maintenance.Texts["mntnc_002"] = "2026-01-01 11:00:00";
        _maintenance.Texts["mntnc_003"] = "2026-01-01 12:00:01";
        var screen = Open(State.UnderMaintenance);

        screen.QuitGame();
        Assert.True(Runtime.QuitRequested);
        Assert.Equal(State.UnderMaintenance, InternetProblem.setProblemState);

        Runtime.StepFrames(120);
        // Two more seconds pass, yet the value lies at most one frame below zero, so the countdown
        // stops at the first value that is not positive.
        Assert.InRange(screen.maintenanceRemaining, -1.0 / 60, 0);
        Assert.Equal("( left)", screen.txSemicolonXRemaining_value!.Text);
        Assert.Equal("text of em_002", Label(screen.underMaintenanceObj!, "Button/Label"));

        // The same button now reloads instead of quitting, so its label and its action have to
        // change together.
        UiTestInput.Click(Runtime, screen.underMaintenanceObj!.FindChild("Button")!);
        Runtime.Step(1f / 60f);
        Assert.Equal([InternetProblem.LoadingSceneName], Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal(State.InternetStabil, InternetProblem.setProblemState);
    }

    [Theory]
    [InlineData("01/01/2026 13:00:00")]
    [InlineData("mntnc_003")]
    [InlineData("2026-01-01T13:00:00")]
    public void A_window_in_another_form_counts_nothing_down(string end)
    {
        // Only the end is in another form, and that is enough to reject the whole window. The
        // rejection shows as a warning naming the expected form, not as an exception.
        _maintenance.IsDownloadFinished = true;
        _maintenance.Texts["mntnc_002"] = "2026-01-01 11:00:00";
        _maintenance.Texts["mntnc_003"] = end;
        var screen = Open(State.UnderMaintenance);

        Assert.False(screen.IsMaintenanceWindowRead);
        Assert.True(screen.maintenanceRemaining <= 0);
        Assert.Contains(_t.Memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("yyyy-MM-dd HH:mm:ss", StringComparison.Ordinal));
    }

    /// <summary>
    /// In these rows the unit just below the largest is written even at zero, and later zero units
    /// are left out: 86405 is one day and five seconds, giving "1d 0h 5s " without minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(59, "59s ")]
    [InlineData(3600, "1h 0m ")]
    [InlineData(86405, "1d 0h 5s ")]
    [InlineData(90061, "1d 1h 1m 1s ")]
    public void Durations_name_only_the_units_the_rule_asks_for(int seconds, string text)
    {
        // No screen is opened here, so BeginDownload never installs the unit texts and the test
        // must do it.
        APIGlobalCall.LanguageText = ScriptedMaintenanceTexts.Unit;
        Assert.Equal(text, InternetProblem.ConvertSecondsToDHMS(seconds, true));
    }

    private sealed class RecordingPages : IWebPageOpener
    {
        public List<string> Opened { get; } = new();

        /// <summary>
        /// Returning true tells the caller that the page opened, while the address is only noted
        /// for the assertions.
        /// </summary>
        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }

    private sealed class ScriptedMaintenanceTexts : IMaintenanceTexts
    {
        /// <summary>
        /// The window keys mntnc_002 and mntnc_003 are missing on purpose: a test that doesn't set
        /// them gets the fallback text, which is no date.
        /// </summary>
        public Dictionary<string, string> Texts { get; } = new()
        {
            ["mntnc_001"] = "maintenance headline",
            ["mntnc_004"] = "left",
        };

        public bool IsDownloadFinished { get; set; }

        public int Downloads { get; private set; }

        public int PickerHidden { get; private set; }

        /// <summary>
        /// An unknown key comes back inside its own text, em_002 as "text of em_002", so an
        /// assertion shows which key the screen asked for.
        /// </summary>
        public static string Unit(string key) => key switch
        {
            "time_001" => "s",
            "time_002" => "m",
            "time_003" => "h",
            "time_004" => "d",
            _ => "text of " + key,
        };

        /// <summary>
        /// This doesn't set IsDownloadFinished; the test does, which lets it look at the screen
        /// while the texts are still on their way.
        /// </summary>
        public void BeginDownload()
        {
            Downloads++;
            APIGlobalCall.LanguageText = Unit;
        }

        public string Text(string key) => Texts.TryGetValue(key, out var text) ? text : Unit(key);

        public void HideLanguagePicker() => PickerHidden++;

        public Routine StartRoutine(IEnumerator routine) => EngineRuntime.Current.StartRoutine(routine);
    }
}
