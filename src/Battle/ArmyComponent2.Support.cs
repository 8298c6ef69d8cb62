using System.Collections;
using System.Numerics;
using Engine;
using Game.Model;

namespace Game.Combat;

public partial class ArmyComponent2
{
    /// <summary>The heal ring drawn on the patient.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>Whether a heal has been given; not read.</summary>
    public bool isGetTargetHeal;

    /// <summary>The units reached by the last heal; the first <see cref="areaHealCount"/> are valid.</summary>
    public Collider[]? areaHeal;
    public int areaHealCount;

    /// <summary>Heals given so far, for the battle's record.</summary>
    public int healsGiven;

    /// <summary>Chooses the nearest deployed unit that is not a healer; without one the patient stays.</summary>
    public void SupportArmyWithPriority()
    {
        isInRange = false;
        currentAttackTime = 0;
        isAlreadyttack = false;
        var list = battle?.armyGoList;
        var chosen = list == null ? null : Nearest(list, FarAway, new Patient(this));
        if (chosen != null)
        {
            supportArmyComponent2 = chosen.GetComponent<ArmyComponent2>();
        }

        isInSearch = false;
    }

    /// <summary>Another deployed unit that lives and is no healer; one whose death waits for its own frame is no patient any more.</summary>
    private readonly struct Patient(ArmyComponent2 healer) : ICandidatePlace<SceneObject>
    {
        public Vector3? At(SceneObject obj) =>
            obj.GetComponent<ArmyComponent2>() is { } unit && unit != healer && unit.hitPoint > 0
            && healer.battle!.ArmyTypeOf(unit.nomorUrut, unit.isHero) is { } type && type.master_attack != ArmyAttackTypeEnum.Support
                ? obj.Transform.Position
                : null;
    }

    /// <summary>The healer's frame: walk straight to the patient, heal the units around it at the rhythm.</summary>
    public void CheckToSupportAllMovementType()
    {
        if (supportArmyComponent2 == null)
        {
            SupportArmyWithPriority();
            return;
        }

        if (supportArmyComponent2.hitPoint <= 0)
        {
            SupportArmyWithPriority();
        }

        var patient = supportArmyComponent2;
        isInRange = false;
        var reach = MathF.Max((attackRange * staticIntAttackRangeMultiplier) + staticFloatDivider, staticFloatDivider);
        var position = Transform.Position;
        var p = patient.Transform.Position;
        var level = new Vector3(p.X, position.Y, p.Z);
        if (Vector3.Distance(position, level) > reach)
        {
            if (currentAttackTime == 0)
            {
                HealEffect(false);
                MoveStraight(level, horizontal: true);
            }

            if (!(currentAttackTime > 0))
            {
                return;
            }
        }
        else
        {
            isInRange = true;
        }

        if (AttackRhythm())
        {
            Heal(patient);
        }
    }

    // the amount falls off from the patient by the healer's own radius; nobody goes above full
    private void Heal(ArmyComponent2 patient)
    {
        var found = areaHeal ??= battle?.QueryBuffer ?? new Collider[64];
        var centre = patient.Transform.Position;
        areaHealCount = Physics.OverlapSphere(centre, radius, found, BattleField.ArmyMask);
        for (var i = 0; i < areaHealCount; i++)
        {
            var c = found[i];
            var unit = c.Owner.Parent?.GetComponent<ArmyComponent2>() ?? c.Owner.GetComponent<ArmyComponent2>();
            if (unit == null || unit.isDead)
            {
                continue;
            }

            var amount = AreaFalloff.Share(damage, radius, centre, c.Owner.Transform.Position);
            var full = unit.FullHitPoints;
            if (unit.hitPoint < full)
            {
                unit.hitPoint = Math.Min(full, unit.hitPoint + Math.Abs((int)amount));
            }
        }

        healsGiven++;
        SetDrawRadiusRange();
        isGetTargetHeal = true;
    }

    /// <summary>(sin a, 0, cos a), turned by the unit's own heading unless the angle is global.</summary>
    public Vector3 DirfromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal)
        {
            angleInDegrees += Transform.EulerAngles.Y;
        }

        var a = angleInDegrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>Draws the heal ring of the healer's radius on its patient.</summary>
    public void SetDrawRadiusRange()
    {
        var patient = supportArmyComponent2;
        if (patient == null || patient.IsDestroyed)
        {
            return;
        }

        if (lineRenderer == null || lineRenderer.Owner != patient.Owner)
        {
            lineRenderer = patient.Owner.GetComponent<LineRenderer>() ?? patient.Owner.AddComponent<LineRenderer>();
            lineRenderer.Width = 5;
            lineRenderer.Loop = true;
            lineRenderer.UseWorldSpace = false;
            lineRenderer.Color = new Color(120, 255, 140, 200);
        }

        var points = lineRenderer.Points;
        points.Clear();
        for (var k = 0; k < 50; k++)
        {
            points.Add((DirfromAngle(7.2f * k, false) * radius) + Vector3.UnitY);
        }
    }

    /// <summary>Shows or hides the heal ring, when there is one.</summary>
    public void HealEffect(bool isEnabled)
    {
        if (lineRenderer != null && !lineRenderer.IsDestroyed && lineRenderer.Enabled != isEnabled)
        {
            lineRenderer.Enabled = isEnabled;
        }
    }

    /// <summary>A minion's first step: it takes its summoner's target and goes for it as after a search.</summary>
    public void MinionJobs()
    {
        var target = nearestStructureComp ?? minionArmyComponent2?.nearestStructureComp;
        if (target == null || !IsAlive(target))
        {
            StartSearch();
            return;
        }

        GoFor(target);
    }

    /// <summary>A summoner's attack: a minion of the type its level names, unless 21 of its minions live.</summary>
    public void Summon()
    {
        if (minionCount > 20 || battle == null)
        {
            return;
        }

        var row = LevelRow;
        if (row == null)
        {
            return;
        }

        battle.SpawnMinion(this, battle.MinionNumberOf(row.armyasprojectileid));
        minionCount++;
        battle.CastSummon(this);
    }
}
