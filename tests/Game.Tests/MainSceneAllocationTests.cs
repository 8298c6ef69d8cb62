using Engine;
using Game.Platform;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The real main scene, reached as a new player against the development server, makes no garbage once it has settled.</summary>
[Collection(nameof(AllocationMeasurements))]
public sealed class MainSceneAllocationTests : LoopbackGameTest
{
    private GameTestRuntime _t => _g.T;

    [Fact]
    public void A_settled_frame_of_the_main_scene_with_its_hud_and_village_allocates_nothing()
    {
        _g.WalkNewPlayerIntoVillage(() => _g.SceneIs(MainScene.SceneName));

        // the answers of the scene's own start come in, the HUD and the village settle
        var frames = 0;
        _g.StepUntil(() => ++frames > 300, "the main scene settling");
        Assert.NotNull(_t.Runtime.Ui.FindWidget<UiButton>("Bt_Shop"));
        Assert.NotNull(_t.Runtime.Scenes.FindFirst<Game.Village.Structures.InitialDataLoader>());

        var before = GC.GetAllocatedBytesForCurrentThread();
        _t.Runtime.StepFrames(3000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"3000 settled frames allocated {allocated} bytes ({allocated / 3000.0:F1} a frame)");
    }
}
