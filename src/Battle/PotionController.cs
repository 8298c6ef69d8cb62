using System.Numerics;
using Engine;
using Game.Model;
using Game.Village.Structures;

namespace Game.Combat;

/// <summary>
/// A potion on the battlefield: the bottle falls, then for the potion's duration every tick acts on
/// what stands in its circle: a damage potion on structures, a heal potion and a buff potion on units.
/// Its life runs on the battle's own frames, so a potion costs no garbage once placed.
/// </summary>
public sealed class PotionController : BattleComponent
{
    /// <summary>The bottle's local height at which it has landed.</summary>
    public const float LandedHeight = -14f;

    /// <summary>The potion's height on the ground once landed.</summary>
    public const float GroundHeight = 20f;

    public float damageToTarget;
    public float buffAttackSpeed;
    public float buffMovementSpeed;
    public float damageTime;

    /// <summary>Seconds between ticks.</summary>
    public float damageDelay = 1f;

    public int idPotion;
    public int levelPotion;
    public bool isHeal;
    public bool isOnce;

    /// <summary>The layers the potion reaches: exactly "Army" for heal and buff potions.</summary>
    public int layerTarget = BattleField.ArmyMask;

    /// <summary>The radius in half cells until landing, the world radius after.</summary>
    public float projectileRadius;

    /// <summary>How fast the bottle drops, in local units per second.</summary>
    public float fallSpeed = 150f;

    public BattleField? battle;

    /// <summary>The colliders found at the last look; the first <see cref="areaCount"/> are valid.</summary>
    public Collider[] areaTarget = new Collider[256];
    public int areaCount;

    public readonly List<Collider> _enteredRadius = new();
    public readonly List<Collider> _outsideRadius = new();
    public readonly List<Collider> _areaTargetList = new();

    /// <summary>Whether the bottle has landed and the circle acts.</summary>
    public bool landed;

    /// <summary>Ticks run so far.</summary>
    public int ticks;

    private float _sinceLanding;
    private float _nextTick;

    /// <summary>Whether the potion acts on structures rather than units.</summary>
    public bool HitsStructures => layerTarget != BattleField.ArmyMask;

    protected override void OnStart()
    {
        isOnce = false;
        var row = Row;
        if (row != null)
        {
            damageToTarget = isHeal ? row.heal : row.damage;
            damageTime = row.durasi;
            buffAttackSpeed = row.attack_speed;
            buffMovementSpeed = row.movement_speed;
            projectileRadius = row.radius;
        }
    }

    private InfoArmyData? Row
    {
        get
        {
            var list = battle?.potionListStore?.armyList;
            var rows = list != null && idPotion >= 0 && idPotion < list.Count ? list[idPotion]?.infoarmydata : null;
            return rows != null && levelPotion >= 0 && levelPotion < rows.Count ? rows[levelPotion] : null;
        }
    }

    protected override void OnUpdate()
    {
        if (!landed)
        {
            Fall();
            return;
        }

        _sinceLanding += Time.DeltaTime;
        if (_sinceLanding >= damageTime)
        {
            End();
            return;
        }

        if (!isOnce && _sinceLanding >= _nextTick)
        {
            _nextTick += damageDelay;
            Tick();
        }
    }

    private void Fall()
    {
        var bottle = Owner.ChildCount > 0 ? Owner.GetChild(0) : null;
        if (bottle != null && bottle.Transform.LocalPosition.Y > LandedHeight)
        {
            var p = bottle.Transform.LocalPosition;
            bottle.Transform.LocalPosition = new Vector3(p.X, MathF.Max(LandedHeight, p.Y - (fallSpeed * Time.DeltaTime)), p.Z);
            return;
        }

        Land();
    }

    private void Land()
    {
        landed = true;
        if (Owner.ChildCount > 0)
        {
            Owner.GetChild(0).SetActive(false);
        }

        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, GroundHeight, p.Z);
        projectileRadius = projectileRadius * (battle?.cellWidth ?? BattleField.CellSize) * 0.5f;
        Transform.LocalScale = Vector3.One;
        DrawArea();

        // the first tick comes with the landing
        _sinceLanding = 0;
        _nextTick = damageDelay;
        Tick();
    }

    /// <summary>The area circle on the ground, coloured by what the potion does.</summary>
    public LineRenderer DrawArea()
    {
        var line = Owner.GetComponent<LineRenderer>() ?? Owner.AddComponent<LineRenderer>();
        line.Width = 5;
        line.Loop = true;
        line.UseWorldSpace = false;
        line.Color = isHeal ? new Color(255, 230, 90, 220) : HitsStructures ? new Color(255, 90, 60, 220) : new Color(190, 110, 255, 220);
        line.Points.Clear();
        var turn = Transform.EulerAngles.Y;
        for (var k = 0; k < 50; k++)
        {
            var a = ((7.2f * k) + turn) * (MathF.PI / 180f);
            line.Points.Add(projectileRadius * new Vector3(MathF.Sin(a), 0, MathF.Cos(a)));
        }

        return line;
    }

    /// <summary>The colliders within the circle now, into <see cref="areaTarget"/>.</summary>
    public int CheckArmiesInRadius()
    {
        areaCount = Physics.OverlapSphere(Transform.Position, projectileRadius, areaTarget, layerTarget);
        return areaCount;
    }

    /// <summary>One look at the circle: hits, heals or buffs what is inside, and resets what left.</summary>
    public void Tick()
    {
        ticks++;
        var n = CheckArmiesInRadius();
        _areaTargetList.Clear();
        for (var i = 0; i < n; i++)
        {
            _areaTargetList.Add(areaTarget[i]);
        }

        _outsideRadius.Clear();
        foreach (var c in _enteredRadius)
        {
            if (!_areaTargetList.Contains(c))
            {
                _outsideRadius.Add(c);
            }
        }

        var centre = Transform.Position;
        for (var i = 0; i < n; i++)
        {
            var c = areaTarget[i];
            if (!_enteredRadius.Contains(c))
            {
                _enteredRadius.Add(c);
            }

            var e = AreaFalloff.Share(damageToTarget, projectileRadius, centre, c.Owner.Transform.Position);
            if (HitsStructures)
            {
                HitStructure(c, e);
            }
            else if (isHeal && UnitOf(c) is { } unit && unit.hitPoint < unit.FullHitPoints)
            {
                unit.hitPoint = Math.Min(unit.FullHitPoints, unit.hitPoint + Math.Abs((int)e));
            }
        }

        if (!isHeal && !HitsStructures)
        {
            for (var i = 0; i < n; i++)
            {
                Buff(areaTarget[i], reset: false);
            }
        }

        foreach (var c in _outsideRadius)
        {
            _enteredRadius.Remove(c);
            if (!isHeal && !HitsStructures)
            {
                Buff(c, reset: true);
            }
        }
    }

    // the full amount decides a kill even at the edge; a kill leaves the structure at exactly 0
    private void HitStructure(Collider c, float e)
    {
        var structure = c.Owner.GetComponent<StructureComponent>();
        var record = structure?.userStructure;
        if (structure == null || record == null || !ArmyComponent2.IsAlive(structure)
            || battle?.InfoOf(record.idbuildings)?.structuretype == StructureType.Decoration)
        {
            return;
        }

        if (damageToTarget >= record.internal_unit_hit_points)
        {
            record.internal_unit_hit_points = 0;
            structure.Owner.GetComponent<NewStructureCheck>()?.MakeStructureDead();
        }
        else
        {
            record.internal_unit_hit_points -= Math.Abs((int)e);
        }
    }

    private static ArmyComponent2? UnitOf(Collider c) => c.Owner.Parent?.GetComponent<ArmyComponent2>() ?? c.Owner.GetComponent<ArmyComponent2>();

    /// <summary>Sets a unit's buff anew from its type's values, or gives it its normal stats back.</summary>
    public void Buff(Collider c, bool reset)
    {
        var unit = UnitOf(c);
        if (unit == null || unit.isDead)
        {
            return;
        }

        if (reset)
        {
            unit.ResetStatsAfterPotion();
            return;
        }

        var type = battle?.ArmyTypeOf(unit.nomorUrut, unit.isHero);
        if (type == null)
        {
            return;
        }

        var centre = Transform.Position;
        var point = c.Owner.Transform.Position;
        var a = AreaFalloff.Share(buffAttackSpeed, projectileRadius, centre, point);
        var b = AreaFalloff.Share(buffMovementSpeed, projectileRadius, centre, point);
        if (a != 0 && type.attack_speed != 0)
        {
            var interval = MathF.Max(0.01f, 1f / type.attack_speed / MathF.Abs(a));
            unit.attackSpeed = interval;
            unit.attackTimeDivided = interval;
            unit.speedAttackBuff = (MathF.Abs(a) / 5f) + 1f;
        }

        if (unit.navMeshAgent != null)
        {
            unit.navMeshAgent.Speed = type.movement_speed + MathF.Abs(b);
        }
    }

    private void End()
    {
        isOnce = true;
        for (var i = 0; i < areaCount; i++)
        {
            if (!isHeal && !HitsStructures)
            {
                Buff(areaTarget[i], reset: true);
            }
        }

        battle?.potionsActive.Remove(this);
        Owner.Destroy();
    }
}
