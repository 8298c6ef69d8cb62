using System.Numerics;

namespace Game.Combat;

/// <summary>
/// The five-ring falloff of an area effect: the full amount near the centre, a fifth less for
/// each ring outwards, nothing at the radius. Potions and healers share the defenses' splash rule.
/// </summary>
public static class AreaFalloff
{
    /// <summary>The share of an amount that reaches a point, by its horizontal distance from the centre.</summary>
    public static float Share(float amount, float radius, Vector3 centre, Vector3 point) =>
        radius <= 0 ? 0 : AOESystem.Falloff(radius, point, amount, centre);
}
