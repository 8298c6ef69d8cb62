using System.Numerics;
using Engine;

namespace Game.Village.Editor;

/// <summary>
/// A small pan of its own for an orthographic camera: one finger drags, two fingers drag their
/// midpoint; no zoom. Acts only where a scene puts it.
/// </summary>
public sealed class TouchCamera : Component
{
    public Vector2?[] oldTouchPositions = new Vector2?[2];

    public Vector2 oldTouchVector;

    public float oldTouchDistance;

    protected override void OnUpdate()
    {
        var camera = Camera.MainOf(Runtime);
        if (camera == null)
        {
            return;
        }

        var n = Input.TouchCount;
        if (n == 0)
        {
            oldTouchPositions[0] = null;
            oldTouchPositions[1] = null;
            return;
        }

        var size = camera.OrthographicSize;
        var screen = Runtime.Screen.Size;
        if (n == 1)
        {
            var p = Input.GetTouch(0).Position;
            if (oldTouchPositions[0] is { } anchor && oldTouchPositions[1] == null)
            {
                Move((anchor - p) * size / screen.Y * 2f);
            }
            else
            {
                oldTouchPositions[1] = null;
            }

            oldTouchPositions[0] = p;
            return;
        }

        var p0 = Input.GetTouch(0).Position;
        var p1 = Input.GetTouch(1).Position;
        if (oldTouchPositions[0] is { } e0 && oldTouchPositions[1] is { } e1)
        {
            Move((e0 + e1 - screen) * size / screen.Y);
            Move(-(p0 + p1 - screen) * size / screen.Y);
        }

        oldTouchPositions[0] = p0;
        oldTouchPositions[1] = p1;
        oldTouchVector = p0 - p1;
        oldTouchDistance = oldTouchVector.Length();
    }

    // pixels have y down; the camera's up axis is up the screen
    private void Move(Vector2 local) => Transform.Position += Vector3.Transform(new Vector3(local.X, -local.Y, 0), Transform.Rotation);
}
