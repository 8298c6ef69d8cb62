/*
 * Checks the camera's conversions between screen and ground, and the choice of the main camera.
 * Most tests build a runtime, take TiltedCamera looking at the ground origin, and compare screen
 * points, rays and plane hits with values worked out by hand or through the view and projection
 * matrices. Each test owns its runtime and disposes it at the end, so cameras do not leak into the
 * next one.
 */
using System.Numerics;

namespace Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// Half of the 1280 by 720 view that the numbers in these tests rely on.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    // 45 degrees down from (0, 10, -10): the view centre is the ground origin
    private static Camera TiltedCamera(TestRuntime rt, bool orthographic = true)
    {
        var o = new SceneObject(rt.Runtime, "cam");
        o.Transform.Position = new Vector3(0, 10, -10);
        o.Transform.EulerAngles = new Vector3(45, 0, 0);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScreenCentre_HitsTheGroundPointInView(bool orthographic)
    {
        using var rt = new TestRuntime();
        var camera = TiltedCamera(rt, orthographic);

        var ray = camera.ScreenPointToRay(Centre);

        // Pitching the forward axis (0, 0, 1) down by 45 degrees gives equal parts of down and
        // forward.
        AssertClose(Vector3.Normalize(new Vector3(0, -1, 1)), ray.Direction);
        AssertClose(Vector3.Zero, camera.ScreenToWorldPointOnPlane(Centre)!.Value);
        // The third component is the distance along the view: from (0, 10, -10) to the origin it
        // is the root of 10² + 10², about 14.14, in both projections.
        AssertClose(new Vector3(640, 360, MathF.Sqrt(200)), camera.WorldToScreenPoint(Vector3.Zero));
    }

    /// <summary>
    /// The points lie on both sides of the centre in X and in Z, so the left/right and near/far
    /// comparisons are tried with both outcomes.
    /// </summary>
    public static TheoryData<bool, Vector3> RoundTripCases => new()
    {
        { true, new Vector3(3, 0, 1) },
        { true, new Vector3(-2, 0, -3) },
        { false, new Vector3(3, 0, 1) },
        { false, new Vector3(-2, 0, 4) },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void WorldToScreen_RoundTripsThroughRaysAndMatchesTheMatrices(bool orthographic, Vector3 ground)
    {
        using var rt = new TestRuntime();
        var camera = TiltedCamera(rt, orthographic);

        var screen = camera.WorldToScreenPoint(ground);
        var back = camera.ScreenToWorldPointOnPlane(new Vector2(screen.X, screen.Y));

        AssertClose(ground, back!.Value);
        // Right shows on the right, farther ground nearer the top
        Assert.Equal(ground.X > 0, screen.X > Centre.X);
        Assert.Equal(ground.Z > 0, screen.Y < Centre.Y);

        // Vectors are rows here, so the view matrix comes first. Dividing by W and mapping -1..1
        // to 0..1280 and, flipped, to 0..720 must give the same pixel as WorldToScreenPoint.
        var clip = Vector4.Transform(new Vector4(ground, 1), camera.ViewMatrix * camera.ProjectionMatrix());
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        Assert.Equal(screen.X, (ndc.X + 1) * 640, 2);
        Assert.Equal(screen.Y, (1 - ndc.Y) * 360, 2);
    }

    [Fact]
    public void OrthographicSize_ScalesTheGroundFootprint()
    {
        using var rt = new TestRuntime();
        var camera = TiltedCamera(rt);

        float Depth() => Vector3.Distance(
            camera.ScreenToWorldPointOnPlane(new Vector2(640, 0))!.Value,
            camera.ScreenToWorldPointOnPlane(new Vector2(640, 720))!.Value);

        float Width() => Vector3.Distance(
            camera.ScreenToWorldPointOnPlane(new Vector2(0, 360))!.Value,
            camera.ScreenToWorldPointOnPlane(new Vector2(1280, 360))!.Value);

        camera.OrthographicSize = 2;
        // Both are measured before the size changes, because the local functions read the camera
        // anew at each call.
        var (depth, width) = (Depth(), Width());
        camera.OrthographicSize = 4;

        // 4 units of view height land on ground tilted 45 degrees away
        Assert.Equal(4 * MathF.Sqrt(2), depth, 3);
        // Size 2 is half the view height, so 4 units are seen. The width is not stretched by the
        // tilt: 4 * 1280 / 720 is about 7.11, while the depth is 4 / cos 45°, about 5.66.
        Assert.Equal(4 * 1280f / 720f, width, 3);
        Assert.Equal(2 * depth, Depth(), 3);
        Assert.Equal(2 * width, Width(), 3);
    }

    [Fact]
    public void ScreenToWorldPointOnPlane_NullWhenTheViewMissesThePlane()
    {
        using var rt = new TestRuntime();
        var camera = TiltedCamera(rt);
        // A level view runs parallel to the ground and does not meet it; the upward view below
        // would meet it only behind the camera.
        camera.Transform.EulerAngles = Vector3.Zero;

        Assert.Null(camera.ScreenToWorldPointOnPlane(Centre));
        camera.Transform.EulerAngles = new Vector3(-30, 0, 0);
        Assert.Null(camera.ScreenToWorldPointOnPlane(Centre));
    }

    [Fact]
    public void Main_PrefersTheTaggedEnabledCamera()
    {
        using var rt = new TestRuntime();
        Assert.Null(Camera.Main);

        var first = new SceneObject(rt.Runtime, "first").AddComponent<Camera>();
        var tagged = new SceneObject(rt.Runtime, "tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The lower depth sorts the tagged camera ahead of the one made first, which AllCameras
        // shows.
        tagged.Depth = -1;
        Assert.Same(tagged, Camera.Main);
        Assert.Equal(new[] { tagged, first }, Camera.AllCameras());

        tagged.Enabled = false;
        // Without an enabled tagged camera, Main falls back to an untagged one; once that one's
        // object is inactive too, nothing is left.
        Assert.Same(first, Camera.Main);

        first.Owner.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
