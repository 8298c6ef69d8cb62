/*
 * Drives the village camera one frame at a time with pointer and wheel input fed in by code, then
 * checks its position, size, active edge zone and the editor's isCameraMove. Most tests take a
 * camera from NewCamera, which has wide fixed bounds, and act through Drag or by holding the
 * pointer in an edge band. The freeze, holding and raycast flags are static and outlive a runtime,
 * so they are reset both before and after each test. Movement and zoom ease toward their targets,
 * so tests let frames pass or allow a small tolerance before they compare.
 */
using System.Numerics;
using Engine;
using Game.Scenes;
using Game.Village.Editor;

namespace Game.Tests;

/// <summary>The village camera on the desktop: left-drag, wheel, edge zones, freeze and the flag the editor reads.</summary>
/// <remarks>With the other allocation counts, since one of its tests counts a thread's allocations.</remarks>
[Collection(nameof(AllocationMeasurements))]
public sealed class CameraControllerTests : IDisposable
{
    private const float Frame = 1 / 60f;
    /// <summary>
    /// The middle of a 1280 by 720 window, the size that edge pixels such as 1275 and 715 also
    /// count on. Y grows downward: a pointer at y 5 is in the Up zone.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private readonly GameTestRuntime game = new();

    /// <summary>
    /// Attached in the constructor, before any camera exists. The tests read isCameraMove from it
    /// to see whether a drag counted as a camera move.
    /// </summary>
    private readonly ControllerManager editor;

    public CameraControllerTests()
    {
        ResetFlags();
        editor = TestEditor.Attach(Rt);
    }

    private EngineRuntime Rt => game.Runtime;

    public void Dispose()
    {
        ResetFlags();
        game.Dispose();
    }

    internal static void ResetFlags()
    {
        NewCameraController.frezeCameraController = false;
        NewCameraController.isHoldingBuilding = false;
        NewCameraController.isReceivedRaycast = false;
    }

    // the controller's own bounds; the main scene narrows them to its ground
    private (NewCameraController Controller, Camera Camera) NewCamera()
    {
        var controller = MainSceneCamera.Build();
        // Switched off before the first frame, so that the bounds set on the next line stay in
        // force.
        controller.GetComponent<GroundViewLimits>()!.Enabled = false;
        (controller.westMin, controller.eastMax, controller.southMin, controller.northMax) = (-5200, 5200, -4300, 4200);
        // Lets the camera run one frame first, so that a position noted as "before" by a test is
        // not changed by its start-up.
        Rt.Step(Frame);
        return (controller, controller.ViewCamera!);
    }

    /// <summary>Left-drags from one pixel to another in even steps, then lets the camera settle with the button held.</summary>
    private void Drag(Vector2 from, Vector2 to, int frames = 20, int settle = 60, bool release = true)
    {
        // The press gets a frame of its own, so the point is grabbed at the starting pixel before
        // the pointer moves.
        Rt.Input.PointerDown(from);
        Rt.Step(Frame);
        // Counts from 1, so the first step already moves and the last lands exactly on the target:
        // 400 to 900 in 20 frames is 25 pixels a frame.
        for (var i = 1; i <= frames; i++)
        {
            Rt.Input.SetPointer(Vector2.Lerp(from, to, i / (float)frames));
            Rt.Step(Frame);
        }

        // The camera trails the pointer, so these frames let it catch up while the button is down.
        // A test that compares ground points passes release: false to look before the button goes
        // up.
        Rt.StepFrames(settle);
        if (release)
        {
            Rt.Input.PointerUp(to);
            Rt.Step(Frame);
        }
    }

    /// <summary>
    /// Works on the plane at height 0. A pixel whose ray misses that plane gives null, and reading
    /// Value then throws, which fails the test.
    /// </summary>
    private static Vector3 GroundUnder(Camera camera, Vector2 pixel) => camera.ScreenToWorldPointOnPlane(pixel, 0)!.Value;

    [Fact]
    public void A_sideways_drag_keeps_the_ground_it_grabbed_under_the_pointer()
    {
        var (_, camera) = NewCamera();
        var start = new Vector2(400, 360);
        var grabbed = GroundUnder(camera, start);

        Drag(start, new Vector2(900, 360), release: false);

        var now = GroundUnder(camera, new Vector2(900, 360));
        // 2.5 world units are allowed for the easing that is still left after the settling frames.
        Assert.True(Vector3.Distance(grabbed, now) < 2.5f, $"grabbed {grabbed}, now under the pointer {now}");
        Assert.True(editor.isCameraMove);
    }

    [Fact]
    public void The_release_after_a_drag_still_sees_the_camera_moved_and_the_frame_after_does_not()
    {
        var (_, _) = NewCamera();
        var probe = new SceneObject(Rt, "Editor").AddComponent<ReleaseProbe>();

        Drag(Centre, Centre + new Vector2(300, 120));
        // The probe saw true during the release frame, yet the flag reads false once that frame is
        // over. Code that needs to know whether a release ended a drag must therefore ask in its
        // update of that very frame.
        Assert.Equal(new[] { true }, probe.AtRelease);
        Assert.False(editor.isCameraMove);

        // a tap, and a press that jitters by a pixel, are no camera moves
        Drag(Centre, Centre, frames: 2, settle: 2);
        Drag(Centre, Centre + new Vector2(1, 0), frames: 1, settle: 2);
        Assert.Equal(new[] { true, false, false }, probe.AtRelease);
    }

    [Theory]
    [InlineData(80f)]
    [InlineData(250f)]
    [InlineData(350f)]
    public void In_the_main_scene_the_point_looked_at_stays_over_the_ground_at_every_zoom(float size)
    {
        // Built directly and not through NewCamera, so GroundViewLimits stays enabled and its
        // narrower bounds are what is tested.
        var controller = MainSceneCamera.Build();
        var camera = controller.ViewCamera!;
        Rt.Step(Frame);
        camera.OrthographicSize = size;
        // Both values are set because the camera eases from its present size toward tempZoom. With
        // only one of them changed it would drift away during the test.
        controller.tempZoom = size;
        Rt.Step(Frame);

        // the widest zoom keeps the ground under the view at this window's shape, and so do the bounds
        var aspect = Rt.Screen.Width / (float)Rt.Screen.Height;
        size = MathF.Min(size, GroundViewLimits.WidestSize(MainSceneVillage.BackdropSize, aspect));
        Assert.Equal(size, camera.OrthographicSize, 2);
        var farthest = 0f;
        var ground = (MainSceneVillage.BackdropSize / 2f) - (GroundViewLimits.Spread(aspect) * size);
        // Two limits apply, the controller's bounds less the zoom size and the backdrop less what
        // the view spreads over. The tighter one counts, with 2 units for easing.
        var reach = MathF.Min((MainSceneCamera.GroundSize / 2f) + MainSceneCamera.BoundsMargin - size, ground) + 2f;
        foreach (var push in new[] { new Vector2(3000, 0), new Vector2(-3000, 0), new Vector2(0, 3000), new Vector2(0, -3000) })
        {
            for (var i = 0; i < 8; i++)
            {
                // Each drag covers a quarter of the push, centred in the window: 3000 gives 750
                // pixels, from x 265 to 1015. Eight of them add up to twice the push, enough to
                // run into the limit.
                Drag(Centre - (push / 8), Centre + (push / 8), settle: 20);
            }

            // where the view's centre meets the ground
            var t = camera.Transform;
            // Follows the view direction down to height 0. From height 100 with a forward Y of
            // -0.5, for example, the factor is 100 / 0.5 = 200 units along the ray.
            var look = t.Position + (t.Forward * (-t.Position.Y / t.Forward.Y));
            Assert.InRange(look.X, -reach, reach);
            Assert.InRange(look.Z, -reach, reach);
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(look.X), MathF.Abs(look.Z)));
        }

        // Without this a camera that hardly moves would pass the range checks. The farthest of the
        // four pans is what counts.
        Assert.True(farthest > reach - 10f, $"the pans reached only {farthest} of {reach}");
    }

    /// <summary>
    /// The allowed range loses the size on each side: at 250 x may run from -4950 to 4950 and z
    /// from -4050 to 3950. The bounds on z are uneven, so both directions are pushed.
    /// </summary>
    [Theory]
    [InlineData(250f, 1500f, 0f)]
    [InlineData(250f, -1500f, 0f)]
    [InlineData(250f, 0f, 1500f)]
    [InlineData(250f, 0f, -1500f)]
    [InlineData(1000f, 1500f, 800f)]
    [InlineData(1000f, -1500f, -800f)]
    public void Dragging_far_stops_at_the_bounds_that_shrink_with_the_zoom(float size, float dx, float dy)
    {
        var (controller, camera) = NewCamera();
        // Raised because 1000 lies beyond the usual widest zoom of 350 and would otherwise be
        // limited.
        controller.maxZoomOut = 1000f;
        camera.OrthographicSize = size;
        controller.tempZoom = size;
        for (var i = 0; i < 12; i++)
        {
            Drag(Centre - (new Vector2(dx, dy) / 4), Centre + (new Vector2(dx, dy) / 4), settle: 20);
        }

        var p = camera.Transform.Position;
        Assert.InRange(p.X, -5200 + size, 5200 - size);
        Assert.InRange(p.Z, -4300 + size, 4200 - size);
        // The same range written out as plain numbers, so a slip in the sums above cannot hide
        // itself.
        if (size == 1000f)
        {
            Assert.InRange(p.X, -4200f, 4200f);
            Assert.InRange(p.Z, -3300f, 3200f);
        }

        // pushed against a bound on some axis
        var gap = MathF.Min(
            MathF.Min(MathF.Abs(p.X - (-5200 + size)), MathF.Abs(p.X - (5200 - size))),
            MathF.Min(MathF.Abs(p.Z - (-4300 + size)), MathF.Abs(p.Z - (4200 - size))));
        // The gap is the smallest distance to any of the four bounds. Staying under 2 shows that
        // the drags really reached one and did not just stop somewhere inside.
        Assert.True(gap < 2f, $"camera at {p} is {gap} from the nearest bound");
        Assert.Equal(MainSceneCamera.Height, p.Y, 3);
    }

    /// <summary>
    /// One notch is 25 units and a positive one zooms in: 250 with -2 becomes 300. Results are held
    /// between 80 and 350, so 90 with 5 notches would be -35 and stops at 80.
    /// </summary>
    [Theory]
    [InlineData(250f, 1f, 225f)]
    [InlineData(250f, -2f, 300f)]
    [InlineData(90f, 5f, 80f)]
    [InlineData(340f, -5f, 350f)]
    [InlineData(80f, 1f, 80f)]
    public void The_wheel_sets_a_size_within_the_limits_that_the_zoom_eases_to_and_snaps_on(float start, float wheel, float expected)
    {
        var (controller, camera) = NewCamera();
        camera.OrthographicSize = start;
        controller.tempZoom = start;

        Rt.Input.AddWheel(wheel);
        Rt.Step(Frame);
        // The target changes at once, while the camera's own size must still be on its way unless
        // there was nothing to change.
        Assert.Equal(expected, controller.tempZoom);
        if (start != expected)
        {
            Assert.NotEqual(expected, camera.OrthographicSize);
        }

        Rt.StepFrames(120);
        // Compared without tolerance: easing alone would only come close, so this holds only if
        // the size snaps onto its target.
        Assert.Equal(expected, camera.OrthographicSize);
    }

    [Fact]
    public void Frozen_the_camera_ignores_drag_wheel_and_edge_pan_until_the_flag_clears()
    {
        var (controller, camera) = NewCamera();
        var before = camera.Transform.Position;
        NewCameraController.frezeCameraController = true;

        Drag(Centre, Centre + new Vector2(300, 0));
        Rt.Input.AddWheel(3);
        Rt.StepFrames(30);
        NewCameraController.isHoldingBuilding = true;
        NewCameraController.isReceivedRaycast = true;
        // This press at the left edge is never released. It has no effect while the flag is set,
        // and the same held press starts the left pan once the flag clears, with no new click
        // needed.
        Rt.Input.PointerDown(new Vector2(5, 360));
        Rt.StepFrames(30);

        Assert.Equal(before, camera.Transform.Position);
        Assert.Equal(MainSceneCamera.StartSize, camera.OrthographicSize);
        Assert.False(editor.isCameraMove);

        NewCameraController.frezeCameraController = false;
        Rt.StepFrames(10);
        Assert.NotEqual(before, camera.Transform.Position);
        Assert.Equal(NewCameraController.partButton.Left, controller.setButton);
    }

    /// <summary>
    /// The zone numbers are the values of partButton: 1 Left, 2 Right, 3 Up, and 4 the bottom edge.
    /// Each pixel lies 5 from its edge and halfway along it.
    /// </summary>
    public static TheoryData<int, float, float> EdgeCases => new()
    {
        // zone, then the pointer's pixel; each moves 50 units a second on x and z, plus the steering
        { 1, 5f, 360f },
        { 2, 1275f, 360f },
        { 3, 640f, 5f },
        { 4, 640f, 715f },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void A_held_structure_under_an_edge_zone_pans_that_way(int zone, float x, float y)
    {
        var (controller, camera) = NewCamera();
        var before = camera.Transform.Position;
        NewCameraController.isHoldingBuilding = true;
        NewCameraController.isReceivedRaycast = true;
        Rt.Input.PointerDown(new Vector2(x, y));
        Rt.StepFrames(61);

        Assert.Equal((NewCameraController.partButton)zone, controller.setButton);
        var moved = camera.Transform.Position - before;
        // The camera looks across the ground diagonally, so each screen direction changes both x
        // and z: left is -x and +z, up is +x and +z. At 50 units a second on each axis, 61 frames
        // give 50 * 61 / 60, about 50.83.
        var (ex, ez) = zone switch
        {
            1 => (-1f, 1f),
            2 => (1f, -1f),
            3 => (1f, 1f),
            _ => (-1f, -1f),
        };

        // 61 frames, the first one included: the zone is taken in the update and pans in the same frame
        Assert.Equal(50f * 61 / 60 * ex, moved.X, 0.05f);
        Assert.Equal(50f * 61 / 60 * ez, moved.Z, 0.05f);
        Assert.Equal(0f, moved.Y);
        // An edge pan moves the camera without raising the flag, which is kept for drags.
        Assert.False(editor.isCameraMove);
    }

    /// <summary>
    /// Each case sets just one of the two flags, with the pointer held at a pixel that pans when
    /// both are set.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_edge_pan_needs_both_a_held_structure_and_the_structure_under_a_zone(bool holding, bool underZone)
    {
        var (_, camera) = NewCamera();
        var before = camera.Transform.Position;
        NewCameraController.isHoldingBuilding = holding;
        NewCameraController.isReceivedRaycast = underZone;
        Rt.Input.PointerDown(new Vector2(5, 360));
        Rt.StepFrames(30);

        // with no structure held the press is a drag that has not moved
        Assert.Equal(before, camera.Transform.Position);
    }

    [Fact]
    public void The_first_zone_stays_active_until_it_is_left_and_a_release_lets_it_go()
    {
        var (controller, _) = NewCamera();
        NewCameraController.isHoldingBuilding = true;
        // Pressed away from the edge bands, so that the direct calls below are what choose the
        // zone.
        Rt.Input.PointerDown(Centre);
        Rt.Step(Frame);

        controller.HoldBuildingCameraMove(1);
        // Ignored, because a zone is already active. UnMove has to free it before another can be
        // taken.
        controller.HoldBuildingCameraMove(2);
        Assert.Equal(NewCameraController.partButton.Left, controller.setButton);
        controller.UnMove();
        controller.HoldBuildingCameraMove(2);
        Assert.Equal(NewCameraController.partButton.Right, controller.setButton);

        NewCameraController.isReceivedRaycast = true;
        Rt.Input.PointerUp(Centre);
        Rt.Step(Frame);
        Assert.False(controller.holdButton);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_of_the_camera_and_its_edge_zones_allocate_nothing_at_rest_or_panning(bool panning)
    {
        var (controller, _) = NewCamera();
        NewCameraController.isHoldingBuilding = panning;
        NewCameraController.isReceivedRaycast = panning;
        Rt.Input.PointerDown(panning ? new Vector2(5, 360) : Centre);

        // as long as the measured stretch first, so a path met for the first time (the pan reaching its
        // bound, a type loaded once per process) is not counted, whichever test ran before
        Rt.StepFrames(330);

        // The counter covers the calling thread only, so the frames must be stepped on this same
        // thread for the zero to mean anything.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Rt.StepFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the panning case was still panning, since a camera that had gone idle
        // would also allocate nothing.
        Assert.Equal(panning, controller.holdButton);
    }

    [Fact]
    public void Moving_from_one_zone_straight_into_another_hands_over_in_the_same_frame()
    {
        var (controller, camera) = NewCamera();
        NewCameraController.isHoldingBuilding = true;
        NewCameraController.isReceivedRaycast = true;
        Rt.Input.PointerDown(new Vector2(5, 360));
        Rt.StepFrames(3);
        Assert.Equal(NewCameraController.partButton.Left, controller.setButton);

        var before = camera.Transform.Position;
        Rt.Input.SetPointer(new Vector2(640, 5));
        Rt.Step(Frame);
        Assert.Equal(NewCameraController.partButton.Up, controller.setButton);
        // Left lowers x while Up raises both axes, so a gain on both shows that the new zone
        // already panned in this frame.
        Assert.True(camera.Transform.Position.X > before.X && camera.Transform.Position.Z > before.Z);
    }

    [Fact]
    public void The_edge_pan_stops_at_the_bounds_and_the_next_drag_brings_a_camera_past_them_back()
    {
        var (controller, camera) = NewCamera();
        var east = 5200 - MainSceneCamera.StartSize;
        // Puts the camera at the given x, holds a structure at the right edge for the given frames
        // and then lets go. The holding flag is cleared at the end, since the later Drag would
        // otherwise not count as a drag.
        void PanRight(float fromX, int frames)
        {
            camera.Transform.Position = new Vector3(fromX, MainSceneCamera.Height, 0);
            NewCameraController.isHoldingBuilding = true;
            NewCameraController.isReceivedRaycast = true;
            Rt.Input.PointerDown(new Vector2(1275, 360));
            Rt.StepFrames(frames);
            Rt.Input.PointerUp(new Vector2(1275, 360));
            Rt.Step(Frame);
            NewCameraController.isHoldingBuilding = false;
        }

        // 120 frames would carry the camera 100 units, but only 20 are left before the bound, so
        // it has to stop there.
        PanRight(east - 20, 120);
        Assert.Equal(east, camera.Transform.Position.X, 0.01f);

        // a camera already past a bound is carried no further out
        PanRight(east + 30, 60);
        Assert.Equal(east + 30, camera.Transform.Position.X, 0.01f);

        Drag(Centre, Centre + new Vector2(0, 40));
        // The drag applies the bounds again and pulls the camera back from 30 units outside. One
        // unit is allowed for the easing.
        Assert.InRange(camera.Transform.Position.X, -5200 + MainSceneCamera.StartSize, 5200 - MainSceneCamera.StartSize + 1);
        // The zone keeps its last value after the release, so setButton alone does not tell
        // whether a pan is running; holdButton does.
        Assert.Equal(NewCameraController.partButton.Right, controller.setButton);
    }

    [Theory]
    [InlineData(5f, 360f, true)]
    [InlineData(1275f, 100f, true)]
    [InlineData(640f, 710f, true)]
    [InlineData(640f, 360f, false)]
    [InlineData(300f, 300f, false)]
    public void A_structure_shown_in_an_edge_band_finds_a_zone_along_its_ray_toward_the_camera(float x, float y, bool expected)
    {
        var (controller, camera) = NewCamera();
        // The two ends of the zoom range: the zones must match the same bands of the window at
        // either size.
        foreach (var size in new[] { 80f, 350f })
        {
            camera.OrthographicSize = size;
            controller.tempZoom = size;
            Rt.Step(Frame);
            var ground = GroundUnder(camera, new Vector2(x, y));
            // The view is orthographic, so a ray from the ground against the camera's forward
            // passes through whatever is drawn at that pixel. The layer mask leaves only edge
            // zones to be hit.
            var found = Physics.Raycast(ground, -camera.Transform.Forward, out var hit, 1000f, LayerMask.FromLayer(NewCameraController.EdgeZoneLayer));
            Assert.Equal(expected, found);
            if (found)
            {
                Assert.Equal(NewCameraController.EdgeZoneTag, hit.Owner.Tag);
            }
        }
    }

    /// <summary>Reads the camera flag in the update of the frame the left button goes up, as the editor does.</summary>
    private sealed class ReleaseProbe : Component
    {
        /// <summary>
        /// Gains one entry for each release, so comparing the whole list also checks how many
        /// releases were seen.
        /// </summary>
        public List<bool> AtRelease { get; } = new();

        protected override void OnUpdate()
        {
            if (Input.GetMouseButtonUp(MouseButton.Left))
            {
                // Reads through GameManager._instance, as no reference is handed to the probe. An
                // editor must be attached before the first release, or this throws.
                AtRelease.Add(Game.Core.GameManager._instance!.controllerManager!.isCameraMove);
            }
        }
    }
}
