using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Loads the engine camera's own view and projection into the native pipeline, so what is drawn
/// matches what the engine's ray casts pick, transform right on the screen's right.
/// </summary>
internal static class CameraBridge
{
    public readonly record struct View(Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward, Color Background);

    public static bool TryGet(EngineRuntime runtime, out View view)
    {
        view = new View(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Color(0.45f, 0.7f, 0.9f));
        var main = Camera.MainOf(runtime);
        if (main == null)
        {
            return false;
        }

        var t = main.Transform;
        var r = t.Rotation;
        view = new View(t.Position, Vector3.Transform(Vector3.UnitX, r), Vector3.Transform(Vector3.UnitY, r), Vector3.Transform(Vector3.UnitZ, r), main.BackgroundColor);
        return true;
    }

    /// <summary>
    /// Call between BeginMode3D and drawing: replaces the native camera's matrices with ours, and
    /// gives their product (view, then projection) for what draws past the native batch.
    /// </summary>
    public static Matrix4x4 Load(EngineRuntime runtime)
    {
        var main = Camera.MainOf(runtime);
        if (main == null)
        {
            return Matrix4x4.Identity;
        }

        var aspect = runtime.Screen.Height > 0 ? runtime.Screen.Width / (float)runtime.Screen.Height : 16f / 9f;
        var n = main.NearClip;
        var f = main.FarClip;
        Matrix4x4 projection;
        if (main.Orthographic)
        {
            var h = main.OrthographicSize * 2f;
            var w = h * aspect;
            projection = new Matrix4x4(
                2f / w, 0, 0, 0,
                0, 2f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        else
        {
            var y = 1f / MathF.Tan(main.FieldOfView * MathF.PI / 360f);
            projection = new Matrix4x4(
                y / aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, -(f + n) / (f - n), -1,
                0, 0, -2f * f * n / (f - n), 0);
        }

        // the native side reads matrices in the transposed layout
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        var view = main.ViewMatrix;
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        return view * projection;
    }
}
