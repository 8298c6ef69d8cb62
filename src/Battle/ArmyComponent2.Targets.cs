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

            StartSearchRoutine();
        }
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
        if (candidates == null)
        {
            return;
        }

        var priorities = isListPriorityLama ? null : TypeRecord?.prioritylist?.listPriorityTarget;
        var chosen = priorities == null ? null : Nearest(candidates, MathF.Min(FarAway, radiusForFavStruct), new PreferredStructure(priorities));
        chosen ??= Nearest(candidates, FarAway, default(LiveStructure));
        if (chosen != null)
        {
            GoFor(chosen);
        }
    }

    // farther than anything on a battle's ground
    private const float FarAway = 20000f;

    /// <summary>
    /// The one search of a unit's choices, of a target and of a patient: the nearest of the
    /// candidates that <paramref name="place"/> gives a place for (it passes one over with none),
    /// nearer than <paramref name="limit"/>; of equals, the first. None when no candidate is.
    /// </summary>
    private T? Nearest<T, TPlace>(List<T> candidates, float limit, TPlace place)
        where T : class
        where TPlace : struct, ICandidatePlace<T>
    {
        T? chosen = null;
        var best = limit;
        var position = Transform.Position;
        foreach (var candidate in candidates)
        {
            if (place.At(candidate) is { } at)
            {
                var d = Vector3.Distance(at, position);
                if (d < best)
                {
                    best = d;
                    chosen = candidate;
                }
            }
        }

        return chosen;
    }

    /// <summary>What a search asks of a candidate: where it stands, or none to pass it over.</summary>
    /// <remarks>Each kind of search is a struct, so the search is made for it and calls it directly.</remarks>
    private interface ICandidatePlace<in T>
    {
        Vector3? At(T candidate);
    }

    /// <summary>A live structure.</summary>
    private readonly struct LiveStructure : ICandidatePlace<StructureComponent>
    {
        public Vector3? At(StructureComponent s) => IsAlive(s) ? PlaceOf(s) : null;
    }

    /// <summary>A live structure of the kinds the unit goes for first.</summary>
    private readonly struct PreferredStructure(List<ListPriorityTarget> priorities) : ICandidatePlace<StructureComponent>
    {
        public Vector3? At(StructureComponent s)
        {
            if (!IsAlive(s))
            {
                return null;
            }

            var id = s.userStructure!.idbuildings;
            foreach (var p in priorities)
            {
                if (p.id_target_prioritas == id)
                {
                    return PlaceOf(s);
                }
            }

            return null;
        }
    }

    /// <summary>Takes a structure as the target and sets off for it, as the unit's kind goes.</summary>
    private void GoFor(StructureComponent target)
    {
        JoinTarget(target);
        currentPathInt = 0;
        Target = PlaceOf(target);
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
                    StartGroundRoute(Target, ranged: false);
                }
                else if (armyAttackTypeEnum == ArmyAttackTypeEnum.Range)
                {
                    StartGroundRoute(Target, ranged: true);
                }

                break;
        }
    }

    /// <summary>The number of the last structure's fall this unit was among the attackers of.</summary>
    internal int fallMark;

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
