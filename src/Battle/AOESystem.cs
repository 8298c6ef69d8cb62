using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// The area of a splash: the colliders within a radius of a point, and how much of an amount reaches
/// one of them: all of it near the centre, a fifth less for each of five equal rings out to the edge.
/// </summary>
public sealed class AOESystem : BattleComponent
{
    /// <summary>Raw (half cells) until the first area query, the world radius after it.</summary>
    public float projectileRadius;

    public int layerTarget = BattleField.ArmyMask;

    /// <summary>The world width of one grid cell of the battle: the raw radius counts half cells.</summary>
    public float cellWidth = BattleField.CellSize;

    /// <summary>On a unit: the area is the unit's own radius.</summary>
    public bool isArmy;

    /// <summary>The result of the last query; only the first <see cref="armiesCount"/> entries are its.</summary>
    public Collider[] armiesGetDamage = new Collider[256];

    public int armiesCount;

    /// <summary>Fixes the world radius from the raw one (or the unit's radius) and queries; a shot calls it once.</summary>
    public ReadOnlySpan<Collider> SetArmesInProjectileRadius(Vector3 targetPos)
    {
        projectileRadius = isArmy && GetComponent<ArmyComponent2>() is { } unit
            ? unit.radius
            : projectileRadius * cellWidth * 0.5f;
        return CheckArmiesInRadius(targetPos);
    }

    /// <summary>The colliders on the target layers within the stored radius.</summary>
    public ReadOnlySpan<Collider> CheckArmiesInRadius(Vector3 targetPos)
    {
        armiesCount = Runtime.Physics.OverlapSphere(targetPos, projectileRadius, armiesGetDamage, layerTarget);
        return armiesGetDamage.AsSpan(0, armiesCount);
    }

    /// <summary>The share of an amount that reaches a collider, by its horizontal distance from the centre.</summary>
    public float SetDamageAreaSplash(Collider obj, float damage, Vector3 targetPos) =>
        Falloff(projectileRadius, obj.Transform.Position, damage, targetPos);

    /// <summary>The five-ring falloff: 100, 80, 60, 40 or 20 % inside the radius, nothing at or past it.</summary>
    public static float Falloff(float r, Vector3 position, float damage, Vector3 targetPos)
    {
        var d = Vector3.Distance(targetPos, new Vector3(position.X, targetPos.Y, position.Z));
        if (d >= r)
        {
            return 0f;
        }

        var ring = Math.Clamp((int)MathF.Floor(d / (r / 5f)), 0, 4);
        return damage - (damage / 5f * ring);
    }
}
