using System.Numerics;

namespace Game.Village.Editor;

public sealed partial class NewCameraController
{
    /// <summary>
    /// Called by an edge zone while the pointer is on it: with a structure held and the pointer down,
    /// the zone becomes the active one, unless one already is (that one stays until <see cref="UnMove"/>).
    /// </summary>
    public void HoldBuildingCameraMove(int Button)
    {
        if (isHoldingBuilding && !holdButton && PrimaryHeld)
        {
            holdButton = true;
            setButton = (partButton)Button;
        }
    }

    /// <summary>Called by an edge zone when the pointer leaves it.</summary>
    public void UnMove() => holdButton = false;

    public void LeftButton()
    {
        var (dt, p, pointerFromBottom) = EdgeStep();
        p.X -= 50f * dt;
        p.Z += 50f * dt;
        var s = dt * (pointerFromBottom.Y - HalfHeight) * 0.2f;
        if (s > 0)
        {
            p.Z += s;
        }
        else
        {
            p.X += s;
        }

        Transform.LocalPosition = p;
    }

    public void RightButton()
    {
        var (dt, p, pointerFromBottom) = EdgeStep();
        p.X += 50f * dt;
        p.Z -= 50f * dt;
        var s = dt * (pointerFromBottom.Y - HalfHeight) * 0.2f;
        if (s > 0)
        {
            p.X += s;
        }
        else
        {
            p.Z += s;
        }

        Transform.LocalPosition = p;
    }

    public void UpButton()
    {
        var (dt, p, pointerFromBottom) = EdgeStep();
        p.X += 50f * dt;
        p.Z += 50f * dt;
        SteerSideways(ref p, dt, pointerFromBottom.X);
        Transform.LocalPosition = p;
    }

    public void BottomButton()
    {
        var (dt, p, pointerFromBottom) = EdgeStep();
        p.X -= 50f * dt;
        p.Z -= 50f * dt;
        SteerSideways(ref p, dt, pointerFromBottom.X);
        Transform.LocalPosition = p;
    }

    // while a structure is held: pan toward the active zone, no further than the drag's bounds, so
    // the view stays over the ground
    private void MoveCamHoldBuilding()
    {
        if (!holdButton || !isReceivedRaycast)
        {
            return;
        }

        if (!PrimaryHeld)
        {
            holdButton = false;
            return;
        }

        var before = Transform.LocalPosition;
        Pan();
        KeepOverGround(before);
    }

    // a step never carries the camera further past a bound than it stood
    private void KeepOverGround(Vector3 before)
    {
        var size = Size;
        var p = Transform.LocalPosition;
        p.X = Within(p.X, MathF.Min(westMin + size, before.X), MathF.Max(eastMax - size, before.X));
        p.Z = Within(p.Z, MathF.Min(southMin + size, before.Z), MathF.Max(northMax - size, before.Z));
        Transform.LocalPosition = p;
    }

    private static float Within(float v, float low, float high) => v < low ? low : v > high ? high : v;

    private void Pan()
    {
        switch (setButton)
        {
            case partButton.Up:
                UpButton();
                break;
            case partButton.Right:
                RightButton();
                break;
            case partButton.Left:
                LeftButton();
                break;
            default:
                BottomButton();
                break;
        }
    }

    private int HalfHeight => Runtime.Screen.Height / 2;

    private int HalfWidth => Runtime.Screen.Width / 2;

    private void SteerSideways(ref Vector3 p, float dt, float pointerX)
    {
        var s = dt * (pointerX - HalfWidth) * 0.1f;
        if (s > 0)
        {
            p.X += s;
        }
        else
        {
            p.Z -= s;
        }
    }

    // the steering counts the pointer's height from the bottom of the screen, so "above the middle" is positive
    private (float Dt, Vector3 Position, Vector2 PointerFromBottom) EdgeStep()
    {
        var pointer = PrimaryPointer;
        return (Time.DeltaTime, Transform.LocalPosition, new Vector2(pointer.X, Runtime.Screen.Height - pointer.Y));
    }
}
