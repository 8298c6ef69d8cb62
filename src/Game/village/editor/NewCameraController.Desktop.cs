/*
 * Runs one frame of desktop camera control: wheel input first, then easing of the view size, then
 * movement. Zoom only sets the target in tempZoom, and ZoomCameratoTemp carries Size toward it
 * over the following frames, even with the wheel at rest. Movement comes last, so its bounds use
 * the size just eased. While a structure is held, edge panning replaces the drag.
 */
using System.Numerics;
using Engine;

namespace Game.Village.Editor;

public sealed partial class NewCameraController
{
    // The desktop: the wheel sets a size that the zoom eases to; the left button drags the ground.
    private void OldCamMoveAndroid()
    {
        Zoom();
        if (Input.TouchCount >= 2)
        {
            var distance = Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
            if (!isBeginZoom)
            {
                isBeginZoom = true;
                beginDistance = distance;
                tempZoom = Size;
            }

            updateDistance = distance;
            Zoom();
        }

        ZoomCameratoTemp();
        OldMoveCam();
    }

    private void Zoom()
    {
        var w = Input.WheelDelta;
        if (w == 0)
        {
            return;
        }

        // Starting from the current size drops any unfinished easing, and a second call in the
        // same frame gives the same target instead of doubling the step.
        tempZoom = Size;
        indexZoom = w * threshold * -5f;
        beginDistance = updateDistance;
        tempZoom += indexZoom;
        if (tempZoom < maxZoomIn)
        {
            tempZoom = maxZoomIn;
        }

        if (tempZoom > maxZoomOut)
        {
            tempZoom = maxZoomOut;
        }

        if (Input.TouchCount >= 2)
        {
            beginDistance = Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
        }
    }

    private void ZoomCameratoTemp()
    {
        var size = Size;
        if (size == tempZoom)
        {
            return;
        }

        // A 0.05 s frame closes 40% of the gap; from 0.125 s up the cap lands exactly on the
        // target, without overshoot.
        size += (tempZoom - size) * MathF.Min(8f * Time.DeltaTime, 1f);
        if (MathF.Abs(tempZoom - size) < 0.05f)
        {
            size = tempZoom;
        }

        Size = size;
    }

    private void OldMoveCam()
    {
        var held = Input.GetMouseButton(MouseButton.Left);
        if (!held)
        {
            ReportCameraMove(false);
        }

        if (isHoldingBuilding)
        {
            MoveCamHoldBuilding();
            return;
        }

        if (!held)
        {
            return;
        }

        mousePos = Input.PointerPosition;
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            // The world point grabbed at the press stays the anchor until the next press.
            beginPos = ScreenToWorld(mousePos);
        }

        var c = ScreenToWorld(mousePos);
        if (Vector3.Distance(c, beginPos) < 0.00001f)
        {
            return;
        }

        var position = Transform.Position;
        var t = beginPos - c + position;
        // The camera keeps its height, so the drag's vertical part is turned into an equal shift
        // on x and z.
        var k = sinAngle * (t.Y - position.Y);
        var size = Size;
        // Each bound moves inward by the size, so a wider view has less room to travel.
        var x = Clamp(t.X + k, westMin + size, eastMax - size);
        var z = Clamp(t.Z + k, southMin + size, northMax - size);
        t = new Vector3(x, position.Y, z);

        // within a whole unit of the target the drag rests, so a press that barely moves stays a tap
        if (MathF.Truncate(position.X) == t.X || MathF.Truncate(position.Z) == MathF.Truncate(t.Z))
        {
            return;
        }

        Transform.Position = CameraSmoothing.SmoothDamp(position, t, ref vel, speed * _smoothDelta, Time.DeltaTime);
        ReportCameraMove(true);
    }
}
