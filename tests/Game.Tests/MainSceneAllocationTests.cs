using Engine;
using Game.Net;
using Game.Platform;
using Game.Scenes;
using Game.Startup;

namespace Game.Tests;

/// <summary>The real main scene, reached as a new player against the development server, makes no garbage once it has settled.</summary>
public sealed class MainSceneAllocationTests : IAsyncLifetime
{
    private readonly LoopbackGame _g = LoopbackGame.Create(bootstrap: true);

    private GameTestRuntime _t => _g.T;

    public async Task InitializeAsync()
    {
        await _g.StartAsync();
        InternetProblem.Screen = new SceneProblemScreen();
    }

    public async Task DisposeAsync() => await _g.DisposeAsync();

    private bool SceneIs(string name) => _t.Runtime.Scenes.Loaded.Any(s => s.Name == name) && !_t.Runtime.Scenes.Loaded.Any(s => s.Name == "TransitionScene");

    [Fact]
    public void A_settled_frame_of_the_main_scene_with_its_hud_and_village_allocates_nothing()
    {
        _t.Runtime.Scenes.LoadNow(GameBootstrap.FirstScene);
        _g.ChooseLanguage();
        _g.StepUntil(() => SceneIs(ComicSceneScript.SceneName), "the comic");
        _t.Runtime.Scenes.FindFirst<ComicSceneScript>()!.SkipComic();
        _g.StepUntil(() => SceneIs(PantheonScene.SceneName), "the pantheon choice");
        var pantheon = _t.Runtime.Scenes.FindFirst<PantheonManager>()!;
        _g.StepUntil(() => pantheon.isAnimationDone, "the pantheon cards");
        pantheon.SelectPantheonVoid(0);
        _t.Runtime.StepFrames(90);
        UiTestInput.ClickWidget(_t.Runtime, "ButtonSelectPantheon");
        _g.StepUntil(() => SceneIs(MainScene.SceneName), "the main scene");

        // the answers of the scene's own start come in, the HUD and the village settle
        var frames = 0;
        _g.StepUntil(() => ++frames > 300, "the main scene settling");
        Assert.NotNull(_t.Runtime.Ui.FindWidget<UiButton>("Bt_Shop"));
        Assert.NotNull(_t.Runtime.Scenes.FindFirst<Game.Village.Structures.InitialDataLoader>());

        var before = GC.GetAllocatedBytesForCurrentThread();
        _t.Runtime.StepFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"300 settled frames allocated {allocated} bytes ({allocated / 300.0:F1} a frame)");
    }
}
