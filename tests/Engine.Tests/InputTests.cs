/*
 * Checks how fed fingers and the left mouse button turn into touches. Input calls made between
 * frames are gathered and become visible with the next Step, so each test feeds, steps and then
 * reads the phases.
 */
using System.Numerics;

namespace Engine.Tests;

public class InputTests
{
    private static TouchPhase[] Phases(EngineRuntime rt) => rt.Input.Touches.Select(t => t.Phase).ToArray();

    [Fact]
    public void Fed_fingers_go_through_their_phases_in_the_order_they_went_down()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        rt.Input.SetFinger(7, new Vector2(100, 100));
        rt.Step(1 / 60f);
        Assert.Equal(new[] { TouchPhase.Began }, Phases(rt));

        rt.Input.SetFinger(3, new Vector2(300, 100));
        rt.Input.SetFinger(7, new Vector2(110, 95));
        rt.Step(1 / 60f);
        // Finger 7 stays first although 3 has the lower id, because the order is that of going
        // down. Its move from (100, 100) to (110, 95) gives the delta checked next.
        Assert.Equal(new[] { TouchPhase.Moved, TouchPhase.Began }, Phases(rt));
        Assert.Equal(new Vector2(10, -5), rt.Input.GetTouch(0).DeltaPosition);
        Assert.Equal(new[] { 7, 3 }, rt.Input.Touches.Select(x => x.FingerId));

        rt.Input.LiftFinger(7);
        rt.Step(1 / 60f);
        // A lifted finger is still listed for one frame as Ended and is gone in the frame after.
        Assert.Equal(new[] { TouchPhase.Ended, TouchPhase.Stationary }, Phases(rt));

        rt.Step(1 / 60f);
        Assert.Equal(3, Assert.Single(rt.Input.Touches).FingerId);
    }

    [Fact]
    public void While_fingers_are_fed_the_left_button_is_no_touch_and_afterwards_it_is_again()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        rt.Input.PointerDown(new Vector2(5, 5));
        rt.Input.SetFinger(1, new Vector2(50, 50));
        rt.Step(1 / 60f);
        Assert.Equal(new Vector2(50, 50), Assert.Single(rt.Input.Touches).Position);
        // The button itself still counts as held; it is merely not reported as a touch.
        Assert.True(rt.Input.GetMouseButton(MouseButton.Left));

        rt.Input.LiftFinger(1);
        rt.Step(1 / 60f);
        // The first frame reports the finger's end; by the second the held button is a touch
        // again.
        rt.Step(1 / 60f);
        Assert.Equal(new Vector2(5, 5), Assert.Single(rt.Input.Touches).Position);
    }

    [Fact]
    public void A_finger_put_down_and_lifted_within_one_frame_still_ends()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        rt.Input.SetFinger(0, new Vector2(10, 10));
        rt.Input.LiftFinger(0);
        rt.Step(1 / 60f);
        // The Began phase is skipped here: the finger is seen for one frame, already ended.
        Assert.Equal(new[] { TouchPhase.Ended }, Phases(rt));
        rt.Step(1 / 60f);
        Assert.Empty(rt.Input.Touches);
    }
}
