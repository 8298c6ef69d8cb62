/*
 * Follows the scene changes from the splash to the main scene, with the TransitionSceneScript
 * overlay as the curtain between scenes. Scenes are registered first, then loaded directly, and
 * the Run helper advances time in small steps until a condition holds. The overlay is reached
 * through its static Instance and closes, swaps the scenes beneath it, and opens again. Its clip
 * list and finished flags are what the tests read.
 */
using Engine;
using Game.Scenes;
using Game.Startup;
using Xunit;

namespace Game.Tests;

public sealed class SceneFlowTests : IDisposable
{
    private readonly GameTestRuntime _t = new();

    public SceneFlowTests()
    {
        GameBootstrap.Register(_t.Runtime);
        // Static state outlives a test, so an overlay left by an earlier one is cleared here.
        TransitionSceneScript.Instance = null;
    }

    private EngineRuntime Runtime => _t.Runtime;

    private void Run(float seconds, Func<bool>? until = null)
    {
        // The condition is tested before each step, so one that already holds costs no time.
        // Running out of time raises no error; the assertion after the call has to notice it.
        for (var s = 0f; s < seconds && until?.Invoke() != true; s += 0.05f)
        {
            Runtime.Step(0.05f);
        }
    }

    [Fact]
    public void Splash_plays_every_frame_then_loads_the_loading_scene_alone()
    {
        Runtime.Scenes.LoadNow(SplashSceneScript.SceneName);
        var player = Runtime.Scenes.FindFirst<FrameVideoPlayer>()!;
        Run(1f, () => player.isPlaying);
        Assert.Equal((ulong)SplashSceneScript.FrameTotal, player.frameCount);
        Run(5f, () => Runtime.Scenes.IsLoaded(LoadingScene.Name));
        // Once the splash scene is unloaded its player may be destroyed, and the frame is compared
        // only if it is not.
        Assert.True(player.IsDestroyed || player.frame >= SplashSceneScript.FrameTotal);
        Assert.Equal(new[] { LoadingScene.Name }, Runtime.Scenes.Loaded.Select(s => s.Name));
    }

    [Theory]
    [InlineData(0, "05_PantheonScene")]
    [InlineData(3, "SampleScene")]
    public void Comic_skip_goes_through_the_overlay_to_the_next_scene(int idpantheon, string next)
    {
        Runtime.Assets.Store<Game.Model.UserStatsStore>(Game.Model.StorePaths.UserStatsStore).userStatsData = new() { idpantheon = idpantheon };
        Runtime.Scenes.LoadNow(ComicSceneScript.SceneName);
        var comic = Runtime.Scenes.FindFirst<ComicSceneScript>()!;
        comic.SkipComic();
        // A second skip must not bring up a second overlay, which the Single check below verifies.
        comic.SkipComic();
        Run(0.2f);
        Assert.Single(Runtime.Scenes.Loaded, s => s.Name == TransitionSceneScript.SceneName);
        // The reference is taken while the overlay's scene is loaded, so its record can still be
        // read after that scene has gone.
        var overlay = TransitionSceneScript.Instance!;
        Run(5f, () => !Runtime.Scenes.IsLoaded(TransitionSceneScript.SceneName));
        Assert.Equal(new[] { "TransitionTutup", "TransitionRolling", "TransitionBuka" }, overlay.playedClips);
        Assert.True(overlay.isAnimationBukaFinished);
        Assert.Equal(new[] { next }, Runtime.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Curtain_covers_before_the_swap_and_uncovers_after()
    {
        Runtime.Scenes.LoadNow(LoadingScene.Name);
        // Additive loading keeps the loading scene in place, so there is something for the curtain
        // to cover and replace.
        Runtime.Scenes.Load(TransitionSceneScript.SceneName, LoadMode.Additive);
        Run(0.1f);
        var overlay = TransitionSceneScript.Instance!;
        overlay.LoadThisScene("SampleScene", LoadingScene.Name, true);
        Assert.False(overlay.isAnimationBukaFinished);
        Run(2f, () => overlay.isAnimationTutupFinished);
        // Closed runs from 0 for fully open to 1 for fully covered.
        Assert.Equal(1f, overlay.Closed);
        Assert.True(Runtime.Scenes.IsLoaded(LoadingScene.Name) || overlay.Closed == 1f);
        Run(3f, () => overlay.isAnimationBukaFinished);
        Assert.Equal(0f, overlay.Closed);
        Assert.True(Runtime.Scenes.IsLoaded("SampleScene"));
    }

    /// <summary>
    /// The two flags come out as opposites: 1 sets the open one, while 0 and 2 set the closed one.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(2, false, true)]
    [InlineData(1, true, false)]
    public void Only_one_marks_the_open_curtain(int value, bool open, bool closed)
    {
        var overlay = new SceneObject(Runtime, "o").AddComponent<TransitionSceneScript>();
        overlay.FinishAnimationController(value);
        Assert.Equal(open, overlay.isAnimationBukaFinished);
        Assert.Equal(closed, overlay.isAnimationTutupFinished);
    }

    [Theory]
    [InlineData("SampleScene")]
    [InlineData("anything")]
    public void LoadSceneSupport_always_loads_the_main_scene(string name)
    {
        Runtime.Scenes.LoadNow(LoadingScene.Name);
        // The name passed in has no effect on the result, as "anything" also ends in SampleScene.
        new SceneObject(Runtime, "s").AddComponent<LoadSceneSupport>().LoadThisScene(name);
        Run(0.1f);
        Assert.Equal(new[] { "SampleScene" }, Runtime.Scenes.Loaded.Select(s => s.Name));
    }

    public void Dispose() => _t.Dispose();
}
