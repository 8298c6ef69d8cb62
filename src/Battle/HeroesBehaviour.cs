using System.Numerics;
using Engine;
using Game.Model;

namespace Game.Combat;

/// <summary>
/// The hero in battle: a unit that keeps the unit's targeting, moves, rhythm, bar and death, but turns
/// its body along its path and drives its animation by a facing sector and an attack flag.
/// In the village the same component stands switched off.
/// </summary>
public sealed partial class HeroesBehaviour : ArmyComponent2
{
    /// <summary>The facing sectors; there is no 0.</summary>
    public enum SetRotation
    {
        NW = 1,
        NE = 2,
        SE = 3,
        SW = 4,
    }

    /// <summary>The part of the model that turns to face the way.</summary>
    public Transform? body;

    public SceneObject? thisAnimator;
    public SetRotation setRotation = SetRotation.NW;
    public Vector3 originalPos;

    /// <summary>The animation parameters: "Rotation" (the sector) and "IsAttack", the play speed, and restarts of the swing.</summary>
    public int animatorRotation;
    public bool animatorIsAttack;
    public float animatorSpeed = 1f;
    public int animatorRestarts;

    protected override void OnCreate()
    {
        body ??= Owner.ChildCount > 1 ? Owner.GetChild(1).Transform : Transform;
        originalPos = body.Position;
        base.OnCreate();
    }

    /// <summary>The sector of a facing yaw in degrees, wrapped into (-180, 180]; null outside every range.</summary>
    public static SetRotation? SectorOf(float yaw)
    {
        var a = yaw % 360f;
        if (a <= -180f)
        {
            a += 360f;
        }
        else if (a > 180f)
        {
            a -= 360f;
        }

        return a switch
        {
            > -45f and <= 45f => SetRotation.NW,
            > 45f and <= 135f => SetRotation.NE,
            > 135f and <= 180f => SetRotation.SE,
            > -180f and <= -135f => SetRotation.SE,
            > -135f and <= -45f => SetRotation.SW,
            _ => null,
        };
    }

    protected override bool Grounded => false;

    // the body turns along the path and the sector follows it
    protected override void Look() => Face();

    protected override void Swing() => Animate();

    /// <summary>Turns the body along the path and sets the sector from its yaw.</summary>
    private void Face()
    {
        var path = navMeshAgent is { Enabled: true } ? navMeshAgent.Path : null;
        if (path == null || path.CornerCount < 1 || body == null)
        {
            return;
        }

        if (currentPathInt < path.CornerCount - 1 && Vector3.Distance(Transform.Position, path.GetCorner(currentPathInt)) < 1f)
        {
            currentPathInt++;
        }

        var corner = path.GetCorner(Math.Min(currentPathInt, path.CornerCount - 1));
        var facing = originalPos - new Vector3(corner.X, originalPos.Y, corner.Z);
        if (facing != Vector3.Zero)
        {
            body.Rotation = Transform.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
            var yaw = MathF.Atan2(facing.X, facing.Z) * (180f / MathF.PI);
            if (SectorOf(yaw) is { } sector)
            {
                setRotation = sector;
            }
        }

        if (animatorRotation != (int)setRotation)
        {
            animatorRotation = (int)setRotation;
        }

        originalPos = body.Position;
    }

    /// <summary>The swing: held still between blows, played from its start at each blow.</summary>
    private void Animate()
    {
        if (!isInRange)
        {
            animatorIsAttack = false;
            animatorSpeed = 1f;
            isReset = false;
            return;
        }

        if (!isReset)
        {
            animatorSpeed = 0f;
            isReset = true;
        }

        if (currentAnimationTime >= attackTimeDivided)
        {
            animatorIsAttack = true;
            animatorSpeed = 1f;
            animatorRestarts++;
            currentAnimationTime = 0;
        }
        else if (currentAnimationTime >= attackTimeDivided - 0.05f && animatorSpeed == 1f)
        {
            animatorSpeed = 0f;
        }
    }
}

/// <summary>Puts the player's hero on a battle's ground.</summary>
public static class BattleHeroes
{
    /// <summary>Places a hero as a unit is placed, with hero stats: level 1, the hit points of its first level row.</summary>
    public static HeroesBehaviour DeployHero(this BattleField battle, int heroNumber, Vector3 point)
    {
        var hero = battle.NewFighter<HeroesBehaviour>($"Hero_{heroNumber}", point, out var bar);
        var obj = hero.Owner;
        hero.isHero = true;
        hero.nomorUrut = heroNumber;
        hero.level = 1;
        var rows = battle.ArmyTypeOf(heroNumber, true)?.infoarmydata;
        hero.hitPoint = rows is { Count: > 0 } ? rows[0].hit_points : 1;
        bar.SetActive(false);
        obj.AddComponent<FindVelo>();
        battle.armyGoList.Add(obj);
        battle.totalDeployed++;
        return hero;
    }
}
