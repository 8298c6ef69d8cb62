/*
 * Plays a first start as a user would, with real clicks on the pantheon cards, and then a second
 * start from the loading scene. Between the two it reads the request codes from the in-memory log,
 * checks their order, and looks into the stores that the answers filled. The second start depends
 * on the player created by the first, so both stay in one test. The elapsed times are only
 * reported, not judged.
 */
using System.Diagnostics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Platform;
using Game.Scenes;
using Game.Startup;

namespace Game.Tests;

/// <summary>The whole road from the first scene to the main scene against the real development server.</summary>
public sealed class RoadToMainSceneTests : LoopbackGameTest
{
    private GameTestRuntime _t => _g.T;

    [Fact]
    public void A_new_guest_goes_from_the_splash_through_the_comic_and_the_pantheon_choice_to_the_main_scene()
    {
        var clock = Stopwatch.StartNew();
        _t.Runtime.Scenes.LoadNow(GameBootstrap.FirstScene);
        _g.ChooseLanguage();
        _g.StepUntil(() => _g.SceneIs(ComicSceneScript.SceneName), "the comic");
        var toComic = clock.Elapsed;
        Assert.Equal(2, _t.Runtime.Prefs.GetInt(LanguageManager.PrefLanguageChosenInt));
        Assert.Equal("English", _t.Runtime.Prefs.GetString(LanguageManager.PrefLanguageChosenString));

        _t.Runtime.Scenes.FindFirst<ComicSceneScript>()!.SkipComic();
        _g.StepUntil(() => _g.SceneIs(PantheonScene.SceneName), "the pantheon choice");
        var pantheon = _t.Runtime.Scenes.FindFirst<PantheonManager>()!;
        // The cards must have finished their animation before the click on Card0.
        _g.StepUntil(() => pantheon.isAnimationDone, "the pantheon cards");
        UiTestInput.QuickClick(_t.Runtime, _t.Runtime.Ui.FindWidget<UiButton>("Card0")!.Owner);
        Assert.Equal(0, pantheon.selectedPantheon);
        _t.Runtime.StepFrames(90); // the description page slides in
        UiTestInput.QuickClick(_t.Runtime, _t.Runtime.Ui.FindWidget<UiButton>("ButtonSelectPantheon")!.Owner);
        _g.StepUntil(() => _g.SceneIs(MainScene.SceneName), "the main scene");

        // A request line starts with ">> [" and the four characters after it are the code, so ">>
        // [2014" yields 2014. Codes 2020 and 2021 are left out and so cannot disturb the expected
        // sequence.
        var codes = _t.Memory.Entries.Select(e => e.Text).Where(l => l.StartsWith(">> [", StringComparison.Ordinal)).Select(l => l[4..8]).Where(c => c is not ("2020" or "2021")).ToList();
        var expectedStart = new[]
        {
            "1001", "1001", "1015", "1010", "1004", "2002", "2001", "2025", "2007", "3006", "2007", "2022", "2005", "2015", "2011",
            "2012", "1006", "1014", "2017", "2006", "2029", "2008", "2003", "2010",
        };
        // Only the opening stretch is compared, in exact order; requests that follow it are free
        // to vary apart from the two checks below.
        Assert.Equal(expectedStart, codes.Take(expectedStart.Length));
        // SkipWhile jumps to the first 2016, and the very next request must be another one. The
        // line below demands in the same way that 2014 directly follows the first 3003.
        Assert.Equal(new[] { "2016", "2016" }, codes.SkipWhile(c => c != "2016").Take(2));
        Assert.Equal(new[] { "3003", "2014" }, codes.SkipWhile(c => c != "3003").Take(2));

        var assets = _t.Runtime.Assets;
        Assert.NotEmpty(assets.Store<StructureListStore>(StorePaths.StructureListStore).structureList!);
        Assert.NotEmpty(assets.Store<ArmyListStore>(StorePaths.ArmyListStore).armyList!);
        var stats = assets.Store<UserStatsStore>(StorePaths.UserStatsStore).userStatsData!;
        Assert.StartsWith("Chief", stats.username, StringComparison.Ordinal);
        // Pantheons are stored from 1, while the chosen card counts from 0, so Card0 becomes 1.
        Assert.Equal(1, stats.idpantheon);
        // A new player has only the first of the nine maps open.
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false }, stats.mapPlayer);
        var village = assets.Store<UserStructureStore>(StorePaths.UserStructureStore).userStructureBuilding!;
        Assert.Equal(9, village.Count);
        Assert.Equal(1, village[0].userStructureMap![0].idbuildings); // the castle comes first
        Assert.NotEmpty(assets.Store<UserObstacle>(StorePaths.UserObstacle).userObstacleMap![0].userObstacleList!);
        Assert.NotEmpty(assets.Store<UserArmyStore>(StorePaths.UserArmyStore).userArmyList!);
        Assert.Equal(InternetProblem.ProblemConnect.InternetStabil, InternetProblem.setProblemState);

        // Read before the clock is restarted further down, or the time of the first road would be
        // lost.
        var toMain = clock.Elapsed;

        // a new player's start is clean: every asset the master data names is made or a declared absence
        var warnings = _t.Memory.Entries.Where(e => e.Level is LogLevel.Warning or LogLevel.Error).Select(e => e.Text).ToList();
        Assert.True(warnings.Count == 0, "warnings on a new player's start:\n" + string.Join("\n", warnings));

        // the next start goes straight from the loading scene to the main scene
        clock.Restart();
        // Without clearing, codes of the first start would still be in the log: the 2010 sent
        // there would fail the check below, and its 2014 would satisfy the other one by itself.
        _t.Memory.Clear();
        _t.Runtime.Scenes.LoadNow(LoadingScene.Name);
        _g.StepUntil(() => _g.SceneIs(MainScene.SceneName), "the main scene on the next start");
        var again = _t.Memory.Entries.Select(e => e.Text).Where(l => l.StartsWith(">> [", StringComparison.Ordinal)).Select(l => l[4..8]).ToList();
        Assert.Contains("2014", again);
        Assert.DoesNotContain("2010", again);
        Assert.DoesNotContain(_t.Runtime.Scenes.Loaded, x => x.Name == ComicSceneScript.SceneName);

        // a figure, not a verdict: how long the road took against the in-process server
        var report = $"first start to the comic {toComic.TotalSeconds:F2} s and to the main scene {toMain.TotalSeconds:F2} s (the splash, the comic skipped, a pantheon chosen); next start from the loading scene to the main scene {clock.Elapsed.TotalSeconds:F2} s";
        // The file is written only when this variable names a folder, and an earlier report in it
        // is overwritten. A failed assertion above leaves no new report.
        var dir = Environment.GetEnvironmentVariable("VG_REPORT_DIR");
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "startup-time.txt"), report + Environment.NewLine);
        }
    }
}
