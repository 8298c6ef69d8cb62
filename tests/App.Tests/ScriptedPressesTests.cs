/*
 * Plays input scripts against small hand-built scenes and checks what the scene, the log and the
 * parser make of them. ScriptSteps.Parse turns text into steps, and ScriptedPresses.Start plays
 * them while StepFrames moves time on, so waits and time-outs depend on the frames stepped. The
 * frame counts are chosen to fall clearly before or after a limit; the examples below take a frame
 * as 1/60 s.
 */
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

        // The part after the colon is how many seconds the button must have shown. 20 frames are
        // about 0.33 s, too early for 0.5; 40 are about 0.67 s, so by then the whole press has
        // happened.
        ScriptedPresses.Start(runtime, ["Bt_Plus:0.5"]);
        runtime.StepFrames(20);
        Assert.Empty(events);
        runtime.StepFrames(20);
        Assert.Equal(new[] { "down", "up", "click" }, events);
        // Another second adds no event, so the press is played once and not repeated.
        runtime.StepFrames(60);
        Assert.Equal(3, events.Count);
    }

    /// <summary>
    /// Names may hold spaces, so a press takes a trailing number as its seconds and the rest as the
    /// target; without a number it gets 1. For type, the first word is the target and all that
    /// follows is text, so the 7 of "Our clan 7" stays in it. The drag distances are not compared
    /// here.
    /// </summary>
    [Theory]
    [InlineData("press Bt_Shop", ScriptAction.Press, "Bt_Shop", "", 1f)]
    [InlineData("press Bt Clan Create 2.5", ScriptAction.Press, "Bt Clan Create", "", 2.5f)]
    [InlineData("tap Coin Digger(Clone)", ScriptAction.Tap, "Coin Digger(Clone)", "", 0f)]
    [InlineData("drag Alleria Fort(Clone) -120 40.5", ScriptAction.Drag, "Alleria Fort(Clone)", "", 0f)]
    [InlineData("type InputName Our clan 7", ScriptAction.Type, "InputName", "Our clan 7", 0f)]
    [InlineData("  wait 3  ", ScriptAction.Wait, "", "", 3f)]
    [InlineData("replay-attack", ScriptAction.ReplayAttack, "", "", 0f)]
    public void A_script_line_names_its_action_its_target_and_its_text(string line, ScriptAction action, string target, string text, float seconds)
    {
        var step = Assert.Single(ScriptSteps.Parse($"# a session\n\n{line}\n"));
        Assert.Equal((action, target, text, seconds, 3), (step.Action, step.Target, step.Text, step.Seconds, step.Line));
    }

    /// <summary>
    /// In turn: an unknown action, a wait that is no number, a type without text, a tap without a
    /// target, a drag with one distance, and a drag with two distances but no name.
    /// </summary>
    [Theory]
    [InlineData("jump Bt_Shop")]
    [InlineData("wait soon")]
    [InlineData("type InputName")]
    [InlineData("tap")]
    [InlineData("drag Wall(Clone) 120")]
    [InlineData("drag 120 40")]
    public void A_script_line_it_cannot_play_is_refused_with_its_line_number(string line)
    {
        var ex = Assert.Throws<SettingsException>(() => ScriptSteps.Parse($"wait 1\n{line}"));
        Assert.Contains("line 2", ex.Message, StringComparison.Ordinal);
    }

    // "wait-text WORDS in NAME" reads only the texts of NAME; the same words elsewhere do not count
    [Theory]
    [InlineData("wait-text 1 in DefensesWon", "0", false)]
    [InlineData("wait-text 1 in DefensesWon", "1", true)]
    [InlineData("wait-text Level 1", "0", true)] // a plain wait-text reads every shown text
    public void A_text_waited_for_in_an_object_is_read_there_only(string line, string counter, bool seen)
    {
        var dir = Path.Combine(Path.GetTempPath(), "press-tests", Guid.NewGuid().ToString("N"));
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = dir, ThrowOnCallbackException = true });
        var canvas = Ui.CreateCanvas("Canvas", 0, new SceneObject(runtime, "Root"));
        Ui.CreateText(canvas.Owner, "Level", "Level 1");
        // "Level 1" holds a 1 as well, so with the counter at 0 a search through every text would
        // wrongly end the first case's wait.
        Ui.CreateText(canvas.Owner, "DefensesWon", counter);
        var player = ScriptedPresses.Start(runtime, ScriptSteps.Parse("timeout 1\n" + line), string.Empty);

        // 120 frames, about 2 s, outlast the time-out of 1 s. The player finishes whether or not
        // the text was seen, so the error count is what tells the two apart.
        runtime.StepFrames(120);
        Assert.True(player.Finished);
        Assert.Equal(seen ? 0 : 1, runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_scripted_drag_holds_the_pointer_down_from_where_a_structure_shows_to_the_distance_given_and_lets_go_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "press-tests", Guid.NewGuid().ToString("N"));
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = dir, ThrowOnCallbackException = true });
        (runtime.Screen.Width, runtime.Screen.Height) = (1280, 720);
        var camera = new SceneObject(runtime, "Camera") { Tag = Camera.MainCameraTag };
        // The orthographic size is half the view's height: 720 pixels show 200 units, 3.6 pixels
        // each.
        camera.AddComponent<Camera>().OrthographicSize = 100f;
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        new SceneObject(runtime, "Hut(Clone)");
        var seen = new List<(bool Held, System.Numerics.Vector2 At, bool Up)>();
        new SceneObject(runtime, "Probe").AddComponent<InputProbe>().Seen = seen;

        ScriptedPresses.Start(runtime, ScriptSteps.Parse("drag Hut(Clone) 100 -50"), string.Empty);
        runtime.StepFrames(60);

        // pressed where a tap on the structure lands: on the ground in front of its foot
        var foot = camera.GetComponent<Camera>()!.WorldToScreenPoint(new System.Numerics.Vector3(10, 0, 10));
        var from = new System.Numerics.Vector2(foot.X, foot.Y);
        // Only the frames with the button down matter: the first gives where the drag starts, the
        // last where it ends.
        var held = seen.Where(s => s.Held).ToList();
        Assert.True(held.Count > 20, $"held for {held.Count} frames");
        Assert.Equal(from, held[0].At);
        // The script's distances are screen pixels added to the starting point, not world units.
        Assert.Equal(from + new System.Numerics.Vector2(100, -50), held[^1].At);
        Assert.Single(seen, s => s.Up);
        // Once the drag is over, the player must have given the pointer back.
        Assert.False(runtime.Input.PointerScripted);
    }

    /// <summary>
    /// Notes the left button and the pointer at each update, as a component sees them, in a list
    /// the test hands over and reads afterwards.
    /// </summary>
    private sealed class InputProbe : Component
    {
        public List<(bool Held, System.Numerics.Vector2 At, bool Up)> Seen { get; set; } = new();

        protected override void OnUpdate() =>
            Seen.Add((Input.GetMouseButton(MouseButton.Left), Input.PointerPosition, Input.GetMouseButtonUp(MouseButton.Left)));
    }

    [Fact]
    public void A_step_waiting_past_its_time_out_logs_an_error_and_quits_and_a_shown_not_available_text_is_an_error()
    {
        var dir = Path.Combine(Path.GetTempPath(), "press-tests", Guid.NewGuid().ToString("N"));
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = dir, ThrowOnCallbackException = true });
        var canvas = Ui.CreateCanvas("Canvas", 0, new SceneObject(runtime, "Root"));
        var shown = Ui.CreateText(canvas.Owner, "Message", "Ready");
        // No object is named Bt_Never, so the last step can end only by its time-out.
        var player = ScriptedPresses.Start(runtime, ScriptSteps.Parse("timeout 2\nwait-text ready\nwait-for Bt_Never"), string.Empty);

        // 60 frames, about 1 s, lie within the 2 s limit; the 120 after them bring it to about 3
        // s, past it.
        runtime.StepFrames(60);
        Assert.Equal(0, runtime.Log.ErrorCount);
        Assert.False(runtime.QuitRequested);
        runtime.StepFrames(120);
        Assert.Equal(1, runtime.Log.ErrorCount);
        Assert.True(runtime.QuitRequested);
        Assert.True(player.Finished);

        // The player has already finished, so the second error shows that texts are still watched
        // after the last step.
        shown.Text = "Clan war: not available yet";
        runtime.StepFrames(60);
        Assert.Equal(2, runtime.Log.ErrorCount);
    }
}
