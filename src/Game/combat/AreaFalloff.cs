using System.Numerics;

namespace Game.Combat;

/// <summary>
/// The five-ring falloff of an area effect: the full amount near the centre, a fifth less for
/// each ring outwards, nothing at the radius. Potions and healers share it.
/// </summary>
public static class AreaFalloff
{
    /// <summary>The share of an amount that reaches a point, by its horizontal distance from the centre.</summary>
    public static float Share(float amount, float radius, Vector3 centre, Vector3 point)
    {
        var dx = point.X - centre.X;
        var dz = point.Z - centre.Z;
        var d = MathF.Sqrt((dx * dx) + (dz * dz));
        if (d >= radius || radius <= 0)
        {
            return 0;
        }

        var ring = Math.Min(4, (int)(d / (radius / 5f)));
        return amount - (amount / 5f * ring);
    }
}
