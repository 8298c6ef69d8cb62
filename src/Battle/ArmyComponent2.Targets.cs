using System.Collections;
using System.Numerics;
using Game.Model;
using Game.Village.Structures;

namespace Game.Combat;

public partial class ArmyComponent2
{
    /// <summary>Starts a new target choice on the unit itself.</summary>
    public void StartSearch()
    {
        if (!isDead && Owner.ActiveInHierarchy)
        {
            if (battle != null)
            {
                battle.searchesStarted++;
            }

            StartRoutine(SearchNewMeaningInLife());
        }
    }

    /// <summary>Chooses a new target in the next frame.</summary>
    public IEnumerator SearchNewMeaningInLife()
    {
        isInSearch = true;
        yield return null;
        if (armyAttackTypeEnum == ArmyAttackTypeEnum.Support)
        {
            currentPathInt = 0;
            SupportArmyWithPriority();
            yield break;
        }

        // the search does all its work before its one wait, so it runs here rather than as a routine of its own
        SearchStructureWithPriority();
    }

    /// <summary>The structure search: live priority kinds within reach first, else the nearest live structure.</summary>
    public IEnumerator SearchStructureWithPriorityEnumerator()
    {
        SearchStructureWithPriority();
        yield return null;
    }

    private void SearchStructureWithPriority()
    {
        LeaveTarget();
        var candidates = battle?.TargetCandidates;
        StructureComponent? chosen = null;
        var position = Transform.Position;
        var priorities = isListPriorityLama ? null : TypeRecord?.prioritylist?.listPriorityTarget;
        if (candidates != null && priorities != null)
        {
            var best = 20000f;
            foreach (var s in candidates)
            {
                if (!IsAlive(s))
                {
                    continue;
                }

                var id = s.userStructure!.idbuildings;
                var preferred = false;
                foreach (var p in priorities)
                {
                    if (p.id_target_prioritas == id)
                    {
                        preferred = true;
                        break;
                    }
                }

                var d = Vector3.Distance(PlaceOf(s), position);
                if (preferred && d < radiusForFavStruct && d < best)
                {
                    best = d;
                    chosen = s;
                }
            }
        }

        if (chosen == null && candidates != null)
        {
            var best = 20000f;
            foreach (var s in candidates)
            {
                if (!IsAlive(s))
                {
                    continue;
                }

                var d = Vector3.Distance(PlaceOf(s), position);
                if (d < best)
                {
                    best = d;
                    chosen = s;
                }
            }
        }

        if (chosen != null)
        {
            JoinTarget(chosen);
            currentPathInt = 0;
            Target = PlaceOf(chosen);
            switch (armyMovementTypeEnum)
            {
                case ArmyMovementTypeEnum.Jump:
                case ArmyMovementTypeEnum.Fly:
                    // their destination routines only end the search before their one wait
                    isInSearch = false;
                    break;
                default:
                    if (armyAttackTypeEnum == ArmyAttackTypeEnum.Mele)
                    {
                        StartRoutine(SetAgentDestinationGroundMelee(Target));
                    }
                    else if (armyAttackTypeEnum == ArmyAttackTypeEnum.Range)
                    {
                        StartRoutine(SetAgentDestinationGroundRange(Target));
                    }

                    break;
            }
        }
    }

    /// <summary>Where a structure stands; structures do not move in battle, so it is read once.</summary>
    public static Vector3 PlaceOf(StructureComponent s) => s.battleCheck?.position ?? s.Transform.Position;

    /// <summary>A ruin is never a target again, whatever its record says.</summary>
    public static bool IsAlive(StructureComponent? s)
    {
        if (s?.userStructure is not { internal_unit_hit_points: > 0 } || s.IsDestroyed)
        {
            return false;
        }

        var check = s.battleCheck ?? s.Owner.GetComponent<NewStructureCheck>();
        return check is not { isDead: true } && s.Owner.ActiveInHierarchy;
    }

    /// <summary>Leaves the current target's attacker list and clears the target.</summary>
    public void LeaveTarget()
    {
        if (nearestStructureComp != null)
        {
            (nearestStructureComp.battleCheck ?? nearestStructureComp.Owner.GetComponent<NewStructureCheck>())?.armyComponent2List?.Remove(this);
            nearestStructureComp = null;
        }
    }

    /// <summary>Takes a structure as the target and joins its attacker list.</summary>
    public void JoinTarget(StructureComponent target)
    {
        LeaveTarget();
        nearestStructureComp = target;
        var check = target.battleCheck ?? target.Owner.GetComponent<NewStructureCheck>();
        if (check != null)
        {
            (check.armyComponent2List ??= new List<ArmyComponent2>()).Add(this);
        }
    }
}
