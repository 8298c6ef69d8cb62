/*
 * Drives the two gesture cameras and the finger filter with made-up fingers and checks the
 * resulting position, zoom and yaw. A test builds its scene, places fingers through Input and
 * steps the runtime, since input takes effect when a frame runs. The first frame with fingers down
 * sets the starting point and the next one carries the move, so checks come after at least two
 * steps. GameManager._instance is static and outlives a test, which is why Dispose clears it.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Platform;
using Game.Village.Editor;

namespace Game.Tests;

/// <summary>The gesture layer and the two gesture camera components.</summary>
public sealed class CameraGestureTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private static readonly Vector2 Centre = new(640, 360);
    private readonly GameTestRuntime game = new();

    private EngineRuntime Rt => game.Runtime;

    private InputState Input => Rt.Input;

    /// <summary>
    /// The manager's owner is destroyed and one more frame is run while the runtime still exists;
    /// after that the static is cleared so that the next test does not find a manager from a
    /// disposed game.
    /// </summary>
    public void Dispose()
    {
        if (GameManager._instance != null)
        {
            GameManager._instance.Owner.Destroy();
            Rt.Step(Frame);
        }

        GameManager._instance = null;
        game.Dispose();
    }

    /// <summary>A camera with the gesture component, driven once a frame by a scene control.</summary>
    private CameraMovement3D GestureCamera(Vector3 at, float size = 100f)
    {
        var o = new SceneObject(Rt, "Gesture Camera");
        o.Transform.Position = at;
        o.AddComponent<Camera>().OrthographicSize = size;
        var gestures = o.AddComponent<CameraMovement3D>();
        o.AddComponent<GestureDriver>().target = gestures;
        Rt.Step(Frame);
        return gestures;
    }

    /// <summary>
    /// Spreads the fingers evenly on a circle round the centre. Pixel y grows downwards, so the
    /// sine is negated to make a positive turn run counter-clockwise on the screen. With two
    /// fingers, radius 100 and no turn they sit at (740, 360) and (540, 360).
    /// </summary>
    private static Vector2 Around(int i, int count, float radius, float turnDegrees)
    {
        var a = (i * MathF.Tau / count) + (turnDegrees * MathF.PI / 180f);
        return Centre + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * radius;
    }

    /// <summary>Puts fingers down on a circle, steps, then moves them as told and steps again.</summary>
    private void Fingers(int count, float radius, float toRadius, float turnDegrees, Vector2 shift)
    {
        for (var i = 0; i < count; i++)
        {
            Input.SetFinger(i, Around(i, count, radius, 0));
        }

        Rt.Step(Frame);
        for (var i = 0; i < count; i++)
        {
            Input.SetFinger(i, Around(i, count, toRadius, turnDegrees) + shift);
        }

        Rt.Step(Frame);
    }

    [Theory]
    [InlineData(2, 100f)]
    [InlineData(3, 110f)]
    [InlineData(4, 100f)]
    public void Only_a_three_finger_twist_turns_the_village(int fingers, float expectedYaw)
    {
        // The yaw is read from the GameManager's transform and not from the camera. It starts at
        // 100, so the 10 degree twist gives 110 with three fingers and leaves 100 with two or
        // four.
        var context = new SceneObject(Rt, "GameManager").AddComponent<GameManager>();
        context.Transform.EulerAngles = new Vector3(0, 100, 0);
        GestureCamera(new Vector3(-300, 450, -300));

        Fingers(fingers, 100, 100, 10, Vector2.Zero);

        Assert.Equal(expectedYaw, context.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(2, 100f / 60f, 80f)]
    [InlineData(2, 0.25f, 350f)]
    [InlineData(2, 1f, 100f)]
    [InlineData(2, 1.25f, 80f)]
    [InlineData(2, 0.8f, 125f)]
    [InlineData(3, 2f, 100f)]
    public void A_two_finger_pinch_zooms_within_80_to_350(int fingers, float spread, float expectedSize)
    {
        var camera = GestureCamera(new Vector3(-300, 450, -300)).Camera!;

        Fingers(fingers, 100, 100 * spread, 0, Vector2.Zero);

        Assert.Equal(expectedSize, camera.OrthographicSize, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_drag_with_any_number_of_fingers_moves_the_camera_against_them(int fingers)
    {
        var gestures = GestureCamera(new Vector3(-300, 450, -300));

        // 100 units of half height over 360 pixels
        Fingers(fingers, 50, 50, 0, new Vector2(36, 0));

        Assert.Equal(new Vector3(-310, 450, -300), gestures.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void A_drag_stops_at_the_sides_of_the_box()
    {
        var gestures = GestureCamera(new Vector3(-110, 590, -300));

        // the finger goes left and down: the camera would go to x = 0 and y = 622
        Fingers(1, 0, 0, 0, new Vector2(-396, 115));

        Assert.Equal(new Vector3(-100, 600, -300), gestures.Transform.Position, new Vector3Comparer(0.01f));
        Assert.Equal(Vector3.Zero, gestures.remainingTranslation);
    }

    [Fact]
    public void A_drag_with_no_camera_anywhere_logs_once_per_call_and_moves_nothing()
    {
        var o = new SceneObject(Rt, "No Camera");
        o.Transform.Position = new Vector3(-300, 450, -300);
        var gestures = o.AddComponent<CameraMovement3D>();
        o.AddComponent<GestureDriver>().target = gestures;
        Rt.Step(Frame);

        // The driver runs on the frame where the finger rests as well as on the one where it
        // moves, yet a single error entry is expected.
        Fingers(1, 0, 0, 0, new Vector2(30, 0));

        Assert.Single(game.Memory.Entries, e => e.Level == LogLevel.Error && e.Text == CameraMovement3D.NoCameraError);
        Assert.Equal(new Vector3(-300, 450, -300), o.Transform.Position);
    }

    [Fact]
    public void The_thirty_degree_turns_set_the_yaw_and_reset_pitch_and_roll()
    {
        var context = new SceneObject(Rt, "GameManager").AddComponent<GameManager>();
        context.Transform.EulerAngles = new Vector3(10, 20, 5);
        var gestures = GestureCamera(new Vector3(-300, 450, -300));

        // Two turns up and one down from 20 give 20 + 30 + 30 - 30 = 50, while the pitch of 10 and
        // the roll of 5 go to zero.
        gestures.KeAtas();
        gestures.KeAtas();
        gestures.KeBawah();

        Assert.Equal(new Vector3(0, 50, 0), context.Transform.EulerAngles, new Vector3Comparer(0.01f));
        Assert.Equal(50f, gestures.sudutJadi, 2);
    }

    [Fact]
    public void The_gesture_layer_leaves_out_a_finger_that_began_on_the_interface()
    {
        var canvas = Ui.CreateCanvas("Hud");
        var button = Ui.CreateImage(canvas.Owner, "Button", color: Color.White);
        button.Rect.Place(UiAnchor.LowerLeft, Vector2.Zero, new Vector2(200, 200));
        // (50, 700) lies on the 200 by 200 button in the lower left corner, so finger 0 counts as
        // begun on the interface and finger 1 does not.
        Input.SetFinger(0, new Vector2(50, 700));
        Input.SetFinger(1, Centre);
        Rt.Step(Frame);

        var filter = new GestureFilter();
        Assert.Equal(new[] { 1 }, filter.GetFingers(Rt).Select(f => f.Index));
        Assert.Equal(2, new GestureFilter { IgnoreStartedOverGui = false }.GetFingers(Rt).Count);
    }

    [Theory]
    [InlineData(0f, 2f, 1f)]
    [InlineData(0.1f, 2f, 1.21f)]
    [InlineData(0.1f, -1f, 1f / 1.1f)]
    public void The_wheel_stands_in_for_a_pinch_only_when_asked(float sensitivity, float wheel, float expected)
    {
        var probe = new SceneObject(Rt, "Probe").AddComponent<PinchProbe>();
        probe.sensitivity = sensitivity;
        Input.PointerDown(Centre);
        Input.AddWheel(wheel);
        Rt.Step(Frame);

        Assert.Equal(expected, probe.scale, 4);
    }

    [Theory]
    [InlineData(10f, 0f, -2f, 0f)]
    [InlineData(0f, 10f, 0f, 2f)]
    public void Touch_camera_one_finger_moves_the_camera_against_the_finger(float dx, float dy, float expectedX, float expectedY)
    {
        // With 1000 pixels for 200 units of full height a pixel is 0.2 units, so 10 pixels make
        // the 2 units expected.
        Rt.Screen.Height = 1000;
        var o = new SceneObject(Rt, "Pan Camera") { Tag = Camera.MainCameraTag };
        o.AddComponent<Camera>().OrthographicSize = 100;
        o.AddComponent<TouchCamera>();
        Rt.Step(Frame);

        Input.SetFinger(0, Centre);
        Rt.Step(Frame);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        Input.SetFinger(0, Centre + new Vector2(dx, dy));
        Rt.Step(Frame);

        Assert.Equal(new Vector3(expectedX, expectedY, 0), o.Transform.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Touch_camera_two_fingers_drag_their_midpoint_without_zooming_and_a_second_finger_re_anchors()
    {
        var o = new SceneObject(Rt, "Pan Camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = 100;
        var pan = o.AddComponent<TouchCamera>();
        Rt.Step(Frame);

        Input.SetFinger(0, Centre - new Vector2(50, 0));
        Input.SetFinger(1, Centre + new Vector2(50, 0));
        Rt.Step(Frame);
        Assert.Equal(Vector3.Zero, o.Transform.Position);

        // both fingers 36 pixels right and further apart: the midpoint moved 36 pixels = 10 units
        Input.SetFinger(0, Centre + new Vector2(-14 - 30, 0));
        Input.SetFinger(1, Centre + new Vector2(86 + 30, 0));
        Rt.Step(Frame);

        Assert.Equal(new Vector3(-10, 0, 0), o.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(100f, camera.OrthographicSize);
        // The fingers end at x = 596 and 756, so the stored distance is 160 and the midpoint 676.
        // The distance follows the fingers even though the size stays 100.
        Assert.Equal(160f, pan.oldTouchDistance, 3);
    }

    private sealed class GestureDriver : Component
    {
        public CameraMovement3D? target;

        protected override void OnUpdate() => target?.CameraMove3D();
    }

    private sealed class PinchProbe : Component
    {
        public float sensitivity;
        public float scale;

        protected override void OnUpdate()
        {
            var gestures = TouchGestures.For(Runtime);
            scale = gestures.GetPinchScale(gestures.Fingers, sensitivity);
        }
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
