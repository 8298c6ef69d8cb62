/*
 * Builds the village camera through the main scene's own builder and drives it with wheel and
 * pointer input. After each push to a limit, eight points on the window's border are projected
 * onto the backdrop's plane and must fall within the ground. One test repeats this for several
 * window shapes, the other widens the window after the view has been dragged aside.
 */
using System.Numerics;
using Engine;
using Game.Scenes;
using Game.Village.Editor;

namespace Game.Tests;

/// <summary>The main scene's camera limits keep the ground under the whole view at every window size.</summary>
public sealed class GroundViewTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly GameTestRuntime game = new();

    /// <summary>
    /// The flags are static and outlive a test, so they are cleared both before and after each
    /// case.
    /// </summary>
    public GroundViewTests() => CameraControllerTests.ResetFlags();

    private EngineRuntime Rt => game.Runtime;

    public void Dispose()
    {
        CameraControllerTests.ResetFlags();
        game.Dispose();
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        Rt.Input.PointerDown(from);
        Rt.Step(Frame);
        for (var i = 1; i <= 10; i++)
        {
            Rt.Input.SetPointer(Vector2.Lerp(from, to, i / 10f));
            Rt.Step(Frame);
        }

        // The pointer rests at the end point for 40 frames before it is let go, so the release
        // itself carries no movement.
        Rt.StepFrames(40);
        Rt.Input.PointerUp(to);
        Rt.Step(Frame);
    }

    // the view's corners and edge middles, where the ground runs out first
    private void AssertGroundUnderView(Camera camera, string where)
    {
        var (w, h) = (Rt.Screen.Width, Rt.Screen.Height);
        // The ground is centred on the origin, so half its size is the limit on both axes, with
        // half a unit of tolerance.
        var half = (MainSceneVillage.BackdropSize / 2f) + 0.5f;
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(w, 0), new Vector2(0, h), new Vector2(w, h), new Vector2(w / 2f, 0), new Vector2(w / 2f, h), new Vector2(0, h / 2f), new Vector2(w, h / 2f) })
        {
            // A pixel whose ray misses the plane gives null, and reading its Value then throws, so
            // that fails the test too.
            var hit = camera.ScreenToWorldPointOnPlane(p, MainSceneVillage.BackdropDepth)!.Value;
            Assert.True(MathF.Abs(hit.X) <= half && MathF.Abs(hit.Z) <= half, $"{where}, {w}x{h}: pixel {p} shows ({hit.X:F1}, {hit.Z:F1}), off the ground");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 1080)]
    [InlineData(720, 1280)]
    public void Zoomed_out_fully_and_dragged_to_every_side_the_view_stays_over_the_ground(int width, int height)
    {
        // The size is set before the camera is built, so its first frame already runs with the
        // window under test.
        Rt.Screen.Width = width;
        Rt.Screen.Height = height;
        var controller = MainSceneCamera.Build();
        var camera = controller.ViewCamera!;
        Rt.Step(Frame);
        var centre = new Vector2(width / 2f, height / 2f);

        // the wheel, far past the widest zoom
        for (var i = 0; i < 40; i++)
        {
            Rt.Input.SetPointer(centre);
            Rt.Input.AddWheel(-3);
            Rt.Step(Frame);
        }

        Rt.StepFrames(120);
        Assert.Equal(controller.maxZoomOut, camera.OrthographicSize, 2);
        Assert.True(controller.maxZoomOut > controller.maxZoomIn, "no room to zoom");
        AssertGroundUnderView(camera, "zoomed out");

        // 40 percent of the shorter side keeps both ends of a drag inside the window. At 1280x720
        // that is 288 pixels, so a vertical drag runs between 72 and 648.
        var push = MathF.Min(width, height) * 0.4f;
        foreach (var d in new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1), new Vector2(1, 1), new Vector2(-1, -1) })
        {
            for (var i = 0; i < 6; i++)
            {
                Drag(centre - (d * push), centre + (d * push));
            }

            AssertGroundUnderView(camera, $"dragged {d}");
        }
    }

    [Fact]
    public void A_zoomed_out_view_near_the_edge_is_brought_back_when_the_window_widens()
    {
        var controller = MainSceneCamera.Build();
        var camera = controller.ViewCamera!;
        Rt.Step(Frame);
        // The camera's size and the controller's zoom value are set together so that they agree
        // when the next frame runs.
        camera.OrthographicSize = 200;
        controller.tempZoom = 200;
        Rt.Step(Frame);
        for (var i = 0; i < 6; i++)
        {
            Drag(new Vector2(900, 360), new Vector2(300, 360));
        }

        // At one orthographic size a wider window shows more ground sideways, here about 2.37
        // times the view's height. A position that was within the limits can now be outside them,
        // and the controller has a single frame to correct it.
        Rt.Screen.Width = 2560;
        Rt.Screen.Height = 1080;
        Rt.Step(Frame);
        AssertGroundUnderView(camera, "after widening");
    }
}
