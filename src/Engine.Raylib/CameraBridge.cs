using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Turns the engine's main camera into the native camera.</summary>
internal static class CameraBridge
{
    public static bool TryGet(EngineRuntime runtime, out Camera3D camera, out Vector3 forward, out Color background)
    {
        camera = default;
        forward = Vector3.UnitZ;
        background = new Color(0.45f, 0.7f, 0.9f);
        runtime.MakeCurrent();
        var main = Camera.Main;
        if (main == null)
        {
            return false;
        }

        var t = main.Transform;
        forward = t.Forward;
        var position = t.Position;
        camera = new Camera3D
        {
            Position = position,
            Target = position + forward,
            Up = t.Up,
            FovY = main.Orthographic ? main.OrthographicSize * 2f : main.FieldOfView,
            Projection = main.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        background = main.BackgroundColor;
        return true;
    }
}
