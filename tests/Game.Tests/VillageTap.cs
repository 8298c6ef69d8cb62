using System.Numerics;
using Brimvasse;
using Engine;
using Game.Core;
using Game.Village.Editor;

namespace Game.Tests;

/// <summary>
/// The player's touches on the village, fed to the engine's input state the way the window's
/// backend feeds it (the pointer and the left button; a second finger as a finger), a frame stepped
/// after each: taps on a structure, a wall, an obstacle or a bubble where they show on the screen,
/// drags, holds, a press and release within one frame, and two-finger touches.
/// </summary>
public sealed class VillageTap(EngineRuntime runtime, float frame = 1 / 60f)
{
    public EngineRuntime Runtime { get; } = runtime;

    public float Frame { get; } = frame;

    public Camera Camera => Camera.MainOf(Runtime) ?? throw new InvalidOperationException("The scene has no main camera to tap through.");

    private InputState Input => Runtime.Input;

    /// <summary>The screen pixel (origin top left) that shows a world point.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The point of a structure's picture whose ground the editor's probe leads back to the
    /// structure's own place: the ground point in front of its foot by the probe's shift.
    /// </summary>
    public Vector2 PointOn(SceneObject structure)
    {
        ArgumentNullException.ThrowIfNull(structure);
        return PointOnGround(structure.Transform.Position);
    }

    /// <summary>The touch point whose probe lands on the ground under a world point.</summary>
    public Vector2 PointOnGround(Vector3 foot)
    {
        var context = GameManager._instance;
        var ground = context?.controllerManager?.terrain?.Transform.Position.Y ?? 0f;
        var turn = context?.Owner.Transform.EulerAngles.Y ?? 0f;
        var shift = new PointerCalculate().PointerChekGameManagerRotation(0f, 0f, turn);
        return ScreenPoint(new Vector3(foot.X - shift.X, ground, foot.Z - shift.Y));
    }

    /// <summary>Where a mine's collect bubble shows.</summary>
    public Vector2 PointOnBubble(SceneObject mine) => ScreenPoint(mine.GetChild(0).GetChild(0).Transform.Position);

    /// <summary>A press and a release at a point, a frame each.</summary>
    public void At(Vector2 point)
    {
        Press(point);
        Release();
    }

    public void On(SceneObject structure) => At(PointOn(structure));

    public void OnBubble(SceneObject mine) => At(PointOnBubble(mine));

    /// <summary>A press and its release within one frame, as a quick click arrives between two frames.</summary>
    public void InOneFrame(Vector2 point)
    {
        Input.PointerDown(point);
        Input.PointerUp(point);
        Runtime.Step(Frame);
    }

    public void Press(Vector2 point)
    {
        Input.PointerDown(point);
        Runtime.Step(Frame);
    }

    /// <summary>Keeps the pointer down where it is.</summary>
    public void Hold(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }
    }

    /// <summary>Moves the held pointer in even steps, a frame each.</summary>
    public void MoveTo(Vector2 to, int frames)
    {
        var from = Input.PointerPosition;
        for (var i = 1; i <= frames; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, i / (float)frames));
            Runtime.Step(Frame);
        }
    }

    public void Release()
    {
        Input.PointerUp(Input.PointerPosition);
        Runtime.Step(Frame);
    }

    /// <summary>A press, a move over some frames, and the release where it ended.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12)
    {
        Press(from);
        MoveTo(to, frames);
        Release();
    }

    /// <summary>Two fingers down and up together; the first one also drives the pointer, as on a touch screen.</summary>
    public void WithTwoFingers(Vector2 first, Vector2 second)
    {
        Input.SetFinger(0, first);
        Input.SetFinger(1, second);
        Input.PointerDown(first);
        Runtime.Step(Frame);
        Input.LiftFinger(0);
        Input.LiftFinger(1);
        Input.PointerUp(first);
        Runtime.Step(Frame);
    }
}

/// <summary>The scene context's editing controller for tests without the main scene; a bare context is made when there is none.</summary>
internal static class TestEditor
{
    public static ControllerManager Attach(EngineRuntime runtime)
    {
        var context = GameManager._instance ?? new SceneObject(runtime, "GameManager").AddComponent<GameManager>();
        context.controllerManager ??= new SceneObject(runtime, "ControllerManager", context.Owner).AddComponent<ControllerManager>();
        return context.controllerManager;
    }
}
