/*
 * Turns the touch screen's fingers into camera movement, one step per call, with the finger count
 * choosing between a smoothed one-finger drag and a direct two-finger pan and pinch. Both modes
 * share oldTouchPositions: a null entry 1 marks the one-finger mode, where entry 0 is a world
 * point, while two fingers store screen pixels in both entries. Each mode therefore spends its
 * first step storing fresh positions before it moves anything.
 */
using System.Numerics;
using Engine;

namespace Game.Village.Editor;

public sealed partial class NewCameraController
{
    // The touch screen: one finger drags the ground with smoothing, two pan and pinch at once.
    private void NewMoveCam()
    {
        var n = Input.TouchCount;
        if (n == 0)
        {
            oldTouchPositions[0] = null;
            oldTouchPositions[1] = null;
            ReportCameraMove(false);
            return;
        }

        if (isHoldingBuilding)
        {
            MoveCamHoldBuilding();
            return;
        }

        if (n == 1)
        {
            OneFinger(Input.GetTouch(0));
        }
        else
        {
            TwoFingers(Input.GetTouch(0), Input.GetTouch(1));
        }
    }

    private void OneFinger(Touch touch)
    {
        if (oldTouchPositions[0] is not { } anchor)
        {
            oldTouchPositions[0] = ScreenToWorld(touch.Position);
            oldTouchPositions[1] = null;
            targetPos = Transform.Position;
            ReportCameraMove(false);
            return;
        }

        // After a pinch entry 1 is still set and entry 0 holds pixels, so the drag waits until a
        // stationary step stores a world anchor again.
        if (touch.Phase == TouchPhase.Moved && oldTouchPositions[1] == null)
        {
            // the anchor stays: the ground point grabbed keeps being pulled under the finger
            var d = anchor - ScreenToWorld(touch.Position);
            // Under one world unit the step ends early, leaving the camera and the last reported
            // move flag as they were.
            if (d.Length() < 1f)
            {
                return;
            }

            var position = Transform.Position;
            var t = position + d;
            // The height is pinned to posYModif, so the drag's vertical part is turned into an
            // equal shift on X and Z. At size 200 the default limits keep X within -5000 to 5000
            // and Z within -4100 to 4000.
            var k = sinAngle * (t.Y - position.Y);
            var size = Size;
            targetPos = new Vector3(
                Clamp(t.X + k, westMin + size, eastMax - size),
                posYModif,
                Clamp(t.Z + k, southMin + size, northMax - size));
            SmoothTowardTarget(Time.DeltaTime);
            ReportCameraMove(true);
        }

        if (touch.Phase == TouchPhase.Stationary)
        {
            oldTouchPositions[0] = ScreenToWorld(touch.Position);
            oldTouchPositions[1] = null;
            SmoothTowardTarget(Time.DeltaTime);
        }
    }

    private void TwoFingers(Touch first, Touch second)
    {
        if (oldTouchPositions[1] == null)
        {
            RememberFingers(first.Position, second.Position);
            return;
        }

        if (first.Phase != TouchPhase.Moved && second.Phase != TouchPhase.Moved)
        {
            ReportCameraMove(false);
            targetPos = Transform.Position;
            return;
        }

        var e0 = ToScreenPoint(oldTouchPositions[0]);
        if (second.Phase == TouchPhase.Ended)
        {
            RememberFingers(e0, second.Position);
            return;
        }

        var p0 = first.Position;
        var p1 = second.Position;
        var dist = (p0 - p1).Length();
        var e1 = ToScreenPoint(oldTouchPositions[1]);
        var screen = Runtime.Screen.Size;
        var size = Size;

        // put the ground under the old midpoint at the centre, zoom, then under the new midpoint
        var position = Transform.Position + PixelsToWorld((e0 + e1 - screen) / 2f, size);
        // Spreading the fingers from 200 to 400 pixels halves the size, say 300 to 150; near-zero
        // distances keep it, which avoids dividing by zero.
        var newSize = dist > 1e-4f && oldTouchDistance > 1e-4f ? size * oldTouchDistance / dist : size;
        newSize = Clamp(newSize, maxZoomIn, maxZoomOut);
        Size = newSize;
        // Needs the clamped new size, since a pixel now spans a different world distance.
        position -= PixelsToWorld((p0 + p1 - screen) / 2f, newSize);

        var k = sinAngle * (position.Y - posYModif);
        var x = Clamp(position.X + k, westMin + newSize, eastMax - newSize);
        var z = Clamp(position.Z + k, southMin + newSize, northMax - newSize);
        ReportCameraMove(true);
        Transform.Position = new Vector3(x, posYModif, z);
        // Unlike the one-finger anchor, these advance with each move, so the next step measures
        // only its own change.
        RememberFingers(p0, p1);
    }

    private void RememberFingers(Vector2 p0, Vector2 p1)
    {
        oldTouchPositions[0] = new Vector3(p0, 0);
        oldTouchPositions[1] = new Vector3(p1, 0);
        oldTouchVector = p0 - p1;
        oldTouchDistance = oldTouchVector.Length();
    }

    private static Vector2 ToScreenPoint(Vector3? point) => point is { } p ? new Vector2(p.X, p.Y) : Vector2.Zero;

    /// <summary>
    /// With speed 6 and a frame of 1/60 second the smoothing time is 0.1 seconds.
    /// </summary>
    private void SmoothTowardTarget(float smoothingFrameTime) =>
        Transform.Position = CameraSmoothing.SmoothDamp(Transform.Position, targetPos, ref vel, speed * smoothingFrameTime, Time.DeltaTime);
}
