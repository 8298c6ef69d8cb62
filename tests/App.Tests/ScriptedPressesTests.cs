using Engine;

namespace App.Tests;

public sealed class ScriptedPressesTests
{
    [Fact]
    public void A_scripted_press_reaches_a_button_as_a_tap_does_down_then_up_then_click_once_it_has_shown_a_while()
    {
        var dir = Path.Combine(Path.GetTempPath(), "press-tests", Guid.NewGuid().ToString("N"));
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = dir, ThrowOnCallbackException = true });
        var canvas = Ui.CreateCanvas("Canvas", 0, new SceneObject(runtime, "Root"));
        var plus = Ui.CreateButton(canvas.Owner, "Bt_Plus", "+");
        var events = new List<string>();
        plus.OnPointerDown.AddListener(() => events.Add("down"));
        plus.OnPointerUp.AddListener(() => events.Add("up"));
        plus.OnClick.AddListener(() => events.Add("click"));

        ScriptedPresses.Start(runtime, ["Bt_Plus:0.5"]);
        runtime.StepFrames(20);
        Assert.Empty(events);
        runtime.StepFrames(20);
        Assert.Equal(new[] { "down", "up", "click" }, events);
        runtime.StepFrames(60);
        Assert.Equal(3, events.Count);
    }
}
