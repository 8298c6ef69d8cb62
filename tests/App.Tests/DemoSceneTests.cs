/*
 * Builds a runtime, registers the art and the demo scene, loads the scene and clicks its widgets
 * through UiTestInput. The label's text, the audio history and the error count tell what the
 * clicks did. The label counts its clicks, so each expected text depends on the ones before it.
 */
using Engine;

namespace App.Tests;

public sealed class DemoSceneTests
{
    [Fact]
    public void The_demo_button_reacts_to_a_click_through_the_same_hit_testing_a_player_uses()
    {
        var dir = Path.Combine(Path.GetTempPath(), "demo-tests", Guid.NewGuid().ToString("N"));
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = dir, ThrowOnCallbackException = true });
        new Game.Art.GameArt().Register(runtime.Assets);
        DemoScene.Register(runtime);
        runtime.Scenes.LoadNow(DemoScene.Name);
        runtime.Step(1 / 60f);

        var label = SceneObject.Find("DemoCanvas/DemoButton/Label")!.GetComponent<UiText>()!;
        Assert.Equal("Tap me", label.Text);
        UiTestInput.ClickWidget(runtime, "DemoButton");
        Assert.Equal("Tapped once", label.Text);
        UiTestInput.ClickWidget(runtime, "DemoButton");
        Assert.Equal("Tapped 2 times", label.Text);

        // the title panel is not a button: a click there changes nothing
        UiTestInput.Click(runtime, SceneObject.Find("DemoCanvas/TitlePanel")!);
        Assert.Equal("Tapped 2 times", label.Text);
        // Three clicks but two sounds: the one on the title panel must not add an entry.
        Assert.Equal(new[] { "DemoClick", "DemoClick" }, runtime.Audio.History); // silent without a device, but played
        Assert.Equal(0, runtime.Log.ErrorCount);
    }
}
