using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A view into the world from the owner's transform. The camera looks along Transform.Forward
/// (local +Z) with Transform.Right on the right of the screen and Transform.Up at the top.
/// Screen points are pixels of <see cref="EngineRuntime.Screen"/>, origin top-left, y down.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    // enabled cameras per runtime, in creation order
    private static readonly ConditionalWeakTable<EngineRuntime, List<Camera>> Registry = new();

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the view height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth; a higher one draws over a lower one.</summary>
    public float Depth { get; set; }

    /// <summary>Width over height of the runtime's screen.</summary>
    public float Aspect
    {
        get
        {
            var screen = Runtime.Screen;
            return screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        }
    }

    /// <summary>The enabled camera tagged MainCamera, else the first enabled camera; null when there is none.</summary>
    public static Camera? Main => MainOf(EngineRuntime.Current);

    public static Camera? MainOf(EngineRuntime runtime)
    {
        if (!Registry.TryGetValue(runtime, out var cameras) || cameras.Count == 0)
        {
            return null;
        }

        foreach (var camera in cameras)
        {
            if (camera.Owner.CompareTag(MainCameraTag))
            {
                return camera;
            }
        }

        return cameras[0];
    }

    /// <summary>Enabled cameras in drawing order: by depth, then creation.</summary>
    public static List<Camera> AllCameras(EngineRuntime? runtime = null)
    {
        runtime ??= EngineRuntime.Current;
        if (!Registry.TryGetValue(runtime, out var cameras))
        {
            return new List<Camera>();
        }

        var list = new List<Camera>(cameras);
        list.Sort(static (a, b) =>
        {
            var byDepth = a.Depth.CompareTo(b.Depth);
            return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
        });
        return list;
    }

    /// <summary>
    /// World to view space: the camera's Right, Up and Forward become view +X, +Y and -Z, the
    /// frame the System.Numerics projections expect. Because our Right x Up = Forward, this is the
    /// mirror image of Matrix4x4.CreateLookAt; a renderer feeding a right-handed API must flip X
    /// (or the winding) to match.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var (position, right, up, forward) = Frame();
            return new Matrix4x4(
                right.X, up.X, -forward.X, 0,
                right.Y, up.Y, -forward.Y, 0,
                right.Z, up.Z, -forward.Z, 0,
                -Vector3.Dot(right, position), -Vector3.Dot(up, position), Vector3.Dot(forward, position), 1);
        }
    }

    /// <summary>View to clip space (depth 0 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (Orthographic)
        {
            var height = 2f * OrthographicSize;
            return Matrix4x4.CreateOrthographic(height * aspect, height, NearClip, FarClip);
        }

        return Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * (MathF.PI / 180f), aspect, NearClip, FarClip);
    }

    public Matrix4x4 ProjectionMatrix() => ProjectionMatrix(Aspect);

    /// <summary>The ray through a screen pixel, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPixels)
    {
        var (position, right, up, forward) = Frame();
        var (x, y) = ToViewport(screenPixels);
        var aspect = Aspect;
        if (Orthographic)
        {
            var origin = position + (right * (x * OrthographicSize * aspect)) + (up * (y * OrthographicSize)) + (forward * NearClip);
            return new Ray(origin, forward);
        }

        var tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        var direction = forward + (right * (x * tan * aspect)) + (up * (y * tan));
        return new Ray(position + (direction * NearClip), direction);
    }

    /// <summary>Pixels of a world point (x right, y down) and, in Z, its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (position, right, up, forward) = Frame();
        var rel = world - position;
        var depth = Vector3.Dot(rel, forward);
        float halfHeight;
        if (Orthographic)
        {
            halfHeight = OrthographicSize;
        }
        else
        {
            halfHeight = depth * MathF.Tan(FieldOfView * (MathF.PI / 360f));
        }

        var halfWidth = halfHeight * Aspect;
        var x = halfWidth != 0 ? Vector3.Dot(rel, right) / halfWidth : 0;
        var y = halfHeight != 0 ? Vector3.Dot(rel, up) / halfHeight : 0;
        var screen = Runtime.Screen;
        return new Vector3((x + 1f) * 0.5f * screen.Width, (1f - y) * 0.5f * screen.Height, depth);
    }

    /// <summary>Where the ray through a pixel meets the horizontal plane y = planeY; null when it never does.</summary>
    public Vector3? ScreenToWorldPointOnPlane(Vector2 screenPixels, float planeY = 0f)
    {
        var ray = ScreenPointToRay(screenPixels);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f)
        {
            return null;
        }

        var t = (planeY - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0)
        {
            return null;
        }

        var point = ray.GetPoint(t);
        return point with { Y = planeY };
    }

    protected override void OnEnabled()
    {
        var cameras = Registry.GetOrCreateValue(Runtime);
        var index = cameras.FindIndex(c => c.Order > Order);
        if (!cameras.Contains(this))
        {
            cameras.Insert(index < 0 ? cameras.Count : index, this);
        }
    }

    protected override void OnDisabled() => Forget();

    protected override void OnDestroyed() => Forget();

    private void Forget()
    {
        if (Registry.TryGetValue(Runtime, out var cameras))
        {
            cameras.Remove(this);
        }
    }

    /// <summary>Screen pixels to -1..1, y up.</summary>
    private (float X, float Y) ToViewport(Vector2 pixels)
    {
        var screen = Runtime.Screen;
        var w = Math.Max(1, screen.Width);
        var h = Math.Max(1, screen.Height);
        return ((pixels.X / w * 2f) - 1f, 1f - (pixels.Y / h * 2f));
    }

    private (Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward) Frame()
    {
        var t = Transform;
        var rotation = t.Rotation;
        return (t.Position, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
    }
}
