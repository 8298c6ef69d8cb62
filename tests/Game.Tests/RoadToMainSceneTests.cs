using System.Diagnostics;
using DevServer;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Scenes;
using Game.Startup;

namespace Game.Tests;

/// <summary>The whole road from the first scene to the main scene against the real development server.</summary>
public sealed class RoadToMainSceneTests : IAsyncLifetime
{
    private readonly GameTestRuntime _t = new();
    private DevServerHost? _server;

    public async Task InitializeAsync()
    {
        APIGlobalCall.Http = new HttpClientPoster();
        PlatformServices.UseLocal();
        InitialMasterLoader.isNextCallAPI = false;
        GameSettings.Current.LocalAccountEmail = string.Empty;
        GameSettings.Current.GamesServicesPackage = "local.games.services";
        _server = await DevServerHost.StartAsync(new DevServerOptions { InMemoryDatabase = true, Signature = GameSettings.Current.Signature });
        GameSettings.Current.UseServer(_server.ApiAddress);
        GameBootstrap.Register(_t.Runtime);
        InternetProblem.Screen = new SceneProblemScreen();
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

    private void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), what + " did not happen in time; log:\n" + string.Join("\n", _t.Memory.Entries.TakeLast(10).Select(e => e.Text.Length > 150 ? e.Text[..150] : e.Text)) + "\nscenes: " + string.Join(",", _t.Runtime.Scenes.Loaded.Select(x => x.Name)));
            Assert.Equal(InternetProblem.ProblemConnect.InternetStabil, InternetProblem.setProblemState);
            Thread.Sleep(1);
            var now = clock.Elapsed;
            _t.Runtime.Step((float)(now - last).TotalSeconds);
            last = now;
        }
    }

    private bool SceneIs(string name) => _t.Runtime.Scenes.Loaded.Any(s => s.Name == name) && !_t.Runtime.Scenes.Loaded.Any(s => s.Name == "TransitionScene");

    [Fact]
    public void A_new_guest_goes_from_the_splash_through_the_comic_and_the_pantheon_choice_to_the_main_scene()
    {
        var clock = Stopwatch.StartNew();
        _t.Runtime.Scenes.LoadNow(GameBootstrap.FirstScene);
        StepUntil(() => SceneIs(ComicSceneScript.SceneName), "the comic");
        var toComic = clock.Elapsed;

        _t.Runtime.Scenes.FindFirst<ComicSceneScript>()!.SkipComic();
        StepUntil(() => SceneIs(PantheonScene.SceneName), "the pantheon choice");
        var pantheon = _t.Runtime.Scenes.FindFirst<PantheonManager>()!;
        StepUntil(() => pantheon.isAnimationDone, "the pantheon cards");
        pantheon.SelectPantheonVoid(0);
        _t.Runtime.StepFrames(90); // the description page slides in
        UiTestInput.ClickWidget(_t.Runtime, "ButtonSelectPantheon");
        StepUntil(() => SceneIs(PlaceholderMainScene.SceneName), "the main scene");

        var codes = _t.Memory.Entries.Select(e => e.Text).Where(l => l.StartsWith(">> [", StringComparison.Ordinal)).Select(l => l[4..8]).Where(c => c is not ("2020" or "2021")).ToList();
        var expectedStart = new[]
        {
            "1001", "1001", "1015", "1010", "1004", "2002", "2001", "2025", "2007", "3006", "2007", "2022", "2005", "2015", "2011",
            "2012", "1006", "1014", "2017", "2006", "2029", "2008", "2003", "2010",
        };
        Assert.Equal(expectedStart, codes.Take(expectedStart.Length));
        Assert.Equal(new[] { "2016", "2016" }, codes.SkipWhile(c => c != "2016").Take(2));
        Assert.Equal(new[] { "3003", "2014" }, codes.SkipWhile(c => c != "3003").Take(2));

        var assets = _t.Runtime.Assets;
        Assert.NotEmpty(assets.Store<StructureListStore>(StorePaths.StructureListStore).structureList!);
        Assert.NotEmpty(assets.Store<ArmyListStore>(StorePaths.ArmyListStore).armyList!);
        var stats = assets.Store<UserStatsStore>(StorePaths.UserStatsStore).userStatsData!;
        Assert.StartsWith("Chief", stats.username, StringComparison.Ordinal);
        Assert.Equal(1, stats.idpantheon);
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false }, stats.mapPlayer);
        var village = assets.Store<UserStructureStore>(StorePaths.UserStructureStore).userStructureBuilding!;
        Assert.Equal(9, village.Count);
        Assert.Equal(1, village[0].userStructureMap![0].idbuildings); // the castle comes first
        Assert.NotEmpty(assets.Store<UserObstacle>(StorePaths.UserObstacle).userObstacleMap![0].userObstacleList!);
        Assert.NotEmpty(assets.Store<UserArmyStore>(StorePaths.UserArmyStore).userArmyList!);
        Assert.Equal(InternetProblem.ProblemConnect.InternetStabil, InternetProblem.setProblemState);

        var toMain = clock.Elapsed;

        // the next start goes straight from the loading scene to the main scene
        clock.Restart();
        _t.Memory.Clear();
        _t.Runtime.Scenes.LoadNow(LoadingScene.Name);
        StepUntil(() => SceneIs(PlaceholderMainScene.SceneName), "the main scene on the next start");
        var again = _t.Memory.Entries.Select(e => e.Text).Where(l => l.StartsWith(">> [", StringComparison.Ordinal)).Select(l => l[4..8]).ToList();
        Assert.Contains("2014", again);
        Assert.DoesNotContain("2010", again);
        Assert.DoesNotContain(_t.Runtime.Scenes.Loaded, x => x.Name == ComicSceneScript.SceneName);

        // a figure, not a verdict: how long the road took against the in-process server
        var report = $"first start to the comic {toComic.TotalSeconds:F2} s and to the main scene {toMain.TotalSeconds:F2} s (the splash, the comic skipped, a pantheon chosen); next start from the loading scene to the main scene {clock.Elapsed.TotalSeconds:F2} s";
        var dir = Environment.GetEnvironmentVariable("VG_REPORT_DIR");
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "startup-time.txt"), report + Environment.NewLine);
        }
    }
}
