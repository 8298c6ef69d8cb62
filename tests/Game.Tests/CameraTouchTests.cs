/*
 * Plays touches on the village camera built by MainSceneCamera and checks its movement, zoom,
 * stored touch anchors and the editor's isCameraMove flag. NewCamera prepares the controller for
 * touch, and the tests then set or lift fingers and step frames, the first frame of a touch being
 * the one that takes the anchor. The controller's flags are static, so they are reset both before
 * and after a test.
 */
using System.Numerics;
using Engine;
using Game.Scenes;
using Game.Village.Editor;

namespace Game.Tests;

/// <summary>The village camera on a touch screen: one finger drags with smoothing, two pan and pinch.</summary>
public sealed class CameraTouchTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private static readonly Vector2 Centre = new(640, 360);
    private readonly GameTestRuntime game = new();

    /// <summary>
    /// Attached before a camera is built; its isCameraMove flag is how these tests see whether the
    /// controller reports a move.
    /// </summary>
    private readonly ControllerManager editor;

    public CameraTouchTests()
    {
        CameraControllerTests.ResetFlags();
        editor = TestEditor.Attach(Rt);
    }

    private EngineRuntime Rt => game.Runtime;

    private InputState Input => Rt.Input;

    public void Dispose()
    {
        CameraControllerTests.ResetFlags();
        game.Dispose();
    }

    /// <summary>
    /// Desktop input is turned off so that fingers alone steer, and the ground limits are disabled
    /// before the first frame so that they cannot shift the position under test.
    /// </summary>
    private (NewCameraController Controller, Camera Camera) NewCamera()
    {
        var controller = MainSceneCamera.Build();
        controller.desktopInput = false;

        // the controller alone, with its scene values; the main scene's ground limits are tested apart
        controller.GetComponent<GroundViewLimits>()!.Enabled = false;
        Rt.Step(Frame);
        return (controller, controller.ViewCamera!);
    }

    /// <summary>One finger down at a pixel, then moved by a step each frame.</summary>
    private void FingerDrag(Vector2 from, Vector2 step, int frames)
    {
        Input.SetFinger(0, from);
        Rt.Step(Frame);
        for (var i = 1; i <= frames; i++)
        {
            Input.SetFinger(0, from + (step * i));
            Rt.Step(Frame);
        }
    }

    [Fact]
    public void A_move_of_less_than_a_world_unit_moves_nothing_and_a_longer_one_does()
    {
        var (controller, camera) = NewCamera();
        var before = camera.Transform.Position;

        // 250 units of half height over 360 pixels: one pixel is about 0.69 units
        FingerDrag(Centre, new Vector2(1, 0), 1);
        Assert.Equal(before, camera.Transform.Position);
        Assert.Equal(before, controller.targetPos);
        Assert.False(editor.isCameraMove);

        // Three pixels from the centre are about 2.1 units, and even the two pixels since the last
        // frame are about 1.4, so the move is past one unit whichever point it is measured from.
        Input.SetFinger(0, Centre + new Vector2(3, 0));
        Rt.Step(Frame);
        Assert.NotEqual(before, camera.Transform.Position);
        Assert.True(editor.isCameraMove);
    }

    [Fact]
    public void Lifting_the_finger_stops_the_camera_at_once_and_clears_the_flag_only_the_frame_after()
    {
        var (_, camera) = NewCamera();
        FingerDrag(Centre, new Vector2(20, 0), 10);
        Input.LiftFinger(0);
        Rt.Step(Frame);
        var stopped = camera.Transform.Position;
        Assert.True(editor.isCameraMove);

        // The position must be the same after 30 more frames, which shows that the smoothing does
        // not let the camera glide on after the lift.
        Rt.StepFrames(30);
        Assert.Equal(stopped, camera.Transform.Position);
        Assert.False(editor.isCameraMove);
    }

    [Fact]
    public void The_one_finger_drag_keeps_to_the_bounds_at_a_wide_zoom()
    {
        var (controller, camera) = NewCamera();
        // The widest zoom is raised first, since a size of 1000 would lie beyond the usual limit
        // of 350.
        controller.maxZoomOut = 1000f;
        camera.OrthographicSize = 1000f;
        foreach (var step in new[] { new Vector2(-40, 0), new Vector2(40, 0), new Vector2(0, 40), new Vector2(0, -40) })
        {
            for (var i = 0; i < 10; i++)
            {
                // Starting 8 steps before the centre and moving 16 keeps the finger on the screen,
                // for example from x = 960 to 320. Ten such drags one way cover 6400 pixels at
                // about 2.8 units each, enough to run into the bounds.
                FingerDrag(Centre - (step * 8), step, 16);
                Input.LiftFinger(0);
                Rt.StepFrames(2);
                var p = camera.Transform.Position;
                Assert.InRange(p.X, -4200f, 4200f);
                Assert.InRange(p.Z, -3300f, 3200f);
            }
        }
    }

    [Theory]
    [InlineData(100f, 200f, 200f, 100f)] // twice the spread: half the size
    [InlineData(200f, 100f, 150f, 300f)]
    [InlineData(200f, 100f, 200f, 350f)] // 400, held at the widest
    [InlineData(100f, 800f, 200f, 80f)] // 25, held at the closest
    public void A_pinch_scales_the_size_by_the_spread_within_the_zoom_limits(float fromHalf, float toHalf, float size, float expected)
    {
        var (controller, camera) = NewCamera();
        camera.OrthographicSize = size;
        Input.SetFinger(0, Centre - new Vector2(fromHalf, 0));
        Input.SetFinger(1, Centre + new Vector2(fromHalf, 0));
        Rt.Step(Frame);
        // The first frame with both fingers just records their distance; the size may change from
        // the second frame on.
        Assert.Equal(size, camera.OrthographicSize);

        Input.SetFinger(0, Centre - new Vector2(toHalf, 0));
        Input.SetFinger(1, Centre + new Vector2(toHalf, 0));
        Rt.Step(Frame);

        Assert.Equal(expected, camera.OrthographicSize, 3);
        Assert.True(editor.isCameraMove);
        Assert.Equal(2 * toHalf, controller.oldTouchDistance, 3);
        Assert.Equal(MainSceneCamera.Height, camera.Transform.Position.Y, 3);
    }

    [Fact]
    public void Two_resting_fingers_report_no_move_and_aim_the_smoothing_where_the_camera_is()
    {
        var (controller, camera) = NewCamera();
        Input.SetFinger(0, Centre - new Vector2(100, 0));
        Input.SetFinger(1, Centre + new Vector2(100, 0));
        Rt.Step(Frame);
        Input.SetFinger(0, Centre - new Vector2(150, 20));
        Rt.Step(Frame);
        Assert.True(editor.isCameraMove);

        Rt.Step(Frame);
        Assert.False(editor.isCameraMove);
        // With the target equal to the position, a one-finger drag that follows has no old target
        // to glide towards.
        Assert.Equal(camera.Transform.Position, controller.targetPos);
    }

    [Fact]
    public void After_two_fingers_the_remaining_one_drags_only_once_it_has_rested()
    {
        var (controller, camera) = NewCamera();
        Input.SetFinger(0, Centre - new Vector2(100, 0));
        Input.SetFinger(1, Centre + new Vector2(100, 0));
        Rt.Step(Frame);
        Input.SetFinger(0, Centre - new Vector2(90, 0));
        Input.LiftFinger(1);
        Rt.Step(Frame);
        var before = camera.Transform.Position;

        Input.SetFinger(0, Centre - new Vector2(40, 0));
        Rt.Step(Frame);
        Assert.Equal(before, camera.Transform.Position);
        // A second anchor that is still set marks the two-finger state. While it lasts, the 50
        // pixel move of the remaining finger is ignored, so the camera does not jump when one
        // finger is lifted.
        Assert.NotNull(controller.oldTouchPositions[1]);

        Rt.Step(Frame); // rests: the anchor is taken again
        Assert.Null(controller.oldTouchPositions[1]);
        Input.SetFinger(0, Centre + new Vector2(40, 0));
        Rt.Step(Frame);
        Assert.NotEqual(before, camera.Transform.Position);
    }

    [Fact]
    public void Frozen_fingers_change_nothing_and_the_tracking_keeps_its_values()
    {
        var (controller, camera) = NewCamera();
        Input.SetFinger(0, Centre);
        Rt.Step(Frame);
        var anchor = controller.oldTouchPositions[0];
        var before = camera.Transform.Position;

        // The flag is set after the first finger has its anchor, so the test can tell that the
        // anchor is neither moved nor cleared, and that the second finger gets none.
        NewCameraController.frezeCameraController = true;
        Input.SetFinger(0, Centre + new Vector2(200, 0));
        Input.SetFinger(1, Centre + new Vector2(400, 0));
        Rt.StepFrames(5);
        Input.SetFinger(1, Centre + new Vector2(500, 0));
        Rt.StepFrames(5);

        Assert.Equal(before, camera.Transform.Position);
        Assert.Equal(MainSceneCamera.StartSize, camera.OrthographicSize);
        Assert.Equal(anchor, controller.oldTouchPositions[0]);
        Assert.Null(controller.oldTouchPositions[1]);
    }

    [Fact]
    public void With_a_structure_held_a_finger_on_an_edge_zone_pans_instead_of_dragging()
    {
        var (controller, camera) = NewCamera();
        NewCameraController.isHoldingBuilding = true;
        NewCameraController.isReceivedRaycast = true;
        var before = camera.Transform.Position;
        // The finger rests 5 pixels from the left edge at half height. A zero step rules out a
        // drag, so the movement can come from the edge zone alone; left on the screen is towards
        // lower X and higher Z in the world.
        FingerDrag(new Vector2(5, 360), Vector2.Zero, 30);

        Assert.Equal(NewCameraController.partButton.Left, controller.setButton);
        Assert.True(camera.Transform.Position.X < before.X && camera.Transform.Position.Z > before.Z);
        Assert.False(editor.isCameraMove);
    }
}
