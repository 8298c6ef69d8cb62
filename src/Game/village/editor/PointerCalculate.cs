using System.Numerics;
using Game.Core;

namespace Brimvasse;

/// <summary>
/// The shift of the editor's downward probe: a tap shows the ground behind a standing picture, so the
/// probe moves toward the viewer by a step that depends on how the village is turned.
/// </summary>
public sealed class PointerCalculate
{
    /// <summary>The last shifted point: x and z.</summary>
    public Vector2 tempPointerChekGameManagerRotation;

    public PointerCalculate()
    {
        tempPointerChekGameManagerRotation = Vector2.Zero;
    }

    /// <summary>The point (x, z) shifted by the village's turn; an angle outside the table gives the last result again.</summary>
    public Vector2 PointerChekGameManagerRotation(float x, float z)
    {
        var village = GameManager._instance?.Owner.Transform;
        var a = village?.EulerAngles.Y ?? 0f;
        return PointerChekGameManagerRotation(x, z, a);
    }

    /// <summary>The same for a turn of <paramref name="a"/> degrees about the vertical.</summary>
    public Vector2 PointerChekGameManagerRotation(float x, float z, float a)
    {
        (float Dx, float Dz)? shift = a switch
        {
            >= 0f and < 90f => (-10f, -10f),
            >= 90f and < 180f => (-10f, 10f),
            >= 180f and < 270f => (10f, -10f),
            >= 270f and < 360f => (-10f, -10f),
            > -90f and <= 0f => (-10f, -10f),
            > -180f and <= -90f => (10f, -10f),
            _ => null,
        };
        if (shift is { } s)
        {
            tempPointerChekGameManagerRotation = new Vector2(x + s.Dx, z + s.Dz);
        }

        return tempPointerChekGameManagerRotation;
    }
}
