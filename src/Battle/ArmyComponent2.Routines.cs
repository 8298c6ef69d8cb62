using System.Collections;
using System.Numerics;
using Engine;
using Game.Model;

namespace Game.Combat;

// A unit's target choice and its ground routes as routine bodies of their own steps, kept by the unit
// and started again choice after choice, so that a choice makes no garbage. Each step is the part of
// the routine between two of its waits; a unit may run more than one of a kind at once (two choices
// started in one frame), so it keeps as many as it has needed.
public partial class ArmyComponent2
{
    private List<SearchRoutine>? _searches;
    private List<GroundRoute>? _routes;

    /// <summary>Chooses a new target in the next frame.</summary>
    public IEnumerator SearchNewMeaningInLife() => new SearchRoutine(this);

    /// <summary>
    /// The ground melee route: around whatever the path can reach; a blocked path turns to what
    /// stands in the way, and a wall on the path is broken when that is strictly quicker than the detour.
    /// </summary>
    public IEnumerator SetAgentDestinationGroundMelee(Vector3 targetPos) => new GroundRoute(this) { Goal = targetPos, Ranged = false };

    /// <summary>
    /// The ground ranged route: as the melee one, except that a wall blocking near the target is shot over.
    /// </summary>
    public IEnumerator SetAgentDestinationGroundRange(Vector3 targetPos) => new GroundRoute(this) { Goal = targetPos, Ranged = true };

    // made with the unit: two choices and two routes at once are the most a unit meets as a rule
    // (a fall it attacked and a wall's beside it), and the scheduler keeps a routine for each
    private void KeepRoutines()
    {
        _searches ??= [new SearchRoutine(this), new SearchRoutine(this)];
        _routes ??= [new GroundRoute(this), new GroundRoute(this)];
        Runtime.Routines.Reserve(4);
    }

    private void StartSearchRoutine()
    {
        var kept = _searches ??= new List<SearchRoutine>(2);
        foreach (var s in kept)
        {
            if (!s.IsRunning)
            {
                StartReusableRoutine(s);
                return;
            }
        }

        var made = new SearchRoutine(this);
        kept.Add(made);
        StartReusableRoutine(made);
    }

    // the route of the unit's kind toward a point: melee and ranged ground units only
    private void StartGroundRoute(Vector3 goal, bool ranged)
    {
        var kept = _routes ??= new List<GroundRoute>(2);
        GroundRoute? free = null;
        foreach (var r in kept)
        {
            if (!r.IsRunning)
            {
                free = r;
                break;
            }
        }

        if (free == null)
        {
            free = new GroundRoute(this);
            kept.Add(free);
        }

        free.Goal = goal;
        free.Ranged = ranged;
        StartReusableRoutine(free);
    }

    // after the search's one frame of waiting: a healer looks for a patient, the others for a structure
    private void ChooseAfterWait()
    {
        if (armyAttackTypeEnum == ArmyAttackTypeEnum.Support)
        {
            currentPathInt = 0;
            SupportArmyWithPriority();
            return;
        }

        // the search does all its work before its one wait, so it runs here rather than as a routine of its own
        SearchStructureWithPriority();
    }

    // the melee route's second step: a blocked path turns to what stands in the way; true when it waits again
    private bool TurnToBlocker()
    {
        if (PathBlocked && nearestStructureComp != null && RayToward(Transform.Position, PlaceOf(nearestStructureComp), out var blocker) && blocker != null)
        {
            JoinTarget(blocker);
            PathTo(PlaceOf(blocker));
            return true;
        }

        return false;
    }

    // the melee route's third step: a wall on the path is broken when that is quicker; true when it waits again
    private bool BreakWallOnMeleePath()
    {
        if (nearestStructureComp != null && FindWallOnPath(cornerHeight: 10f, out var wall, out var from))
        {
            distance = PathLengthFrom(from) + Vector3.Distance(navMeshPath.GetCorner(navMeshPath.CornerCount - 1), PlaceOf(wall!));
            if (ChooseBreak(wall!))
            {
                BreakThrough(wall!);
                return true;
            }
        }

        return false;
    }

    // the ranged route's second step: a blocker near the target that is a wall is shot over, another one
    // becomes the target; an open path with a wall on it may break it; true when it waits again
    private bool AfterRangedPath()
    {
        if (PathBlocked)
        {
            if (nearestStructureComp != null && RayToward(Transform.Position, PlaceOf(nearestStructureComp), out var h) && h != null)
            {
                var near = Vector3.Distance(PlaceOf(nearestStructureComp), PlaceOf(h)) + staticFloatDivider < VoidFloatMinDist();
                if (near && battle?.IsWall(h) == true)
                {
                    isBypassWall = true;
                }
                else
                {
                    JoinTarget(h);
                    PathTo(PlaceOf(h));
                    return true;
                }
            }
        }
        else if (nearestStructureComp != null && FindWallOnPath(cornerHeight: null, out var wall, out var from))
        {
            distance = PathLengthFrom(from);
            if (ChooseBreak(wall!))
            {
                BreakThrough(wall!);
                return true;
            }
        }

        return false;
    }

    private sealed class SearchRoutine(ArmyComponent2 unit) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    unit.isInSearch = true;
                    Step = 1;
                    return true;
                case 1:
                    Step = 2;
                    unit.ChooseAfterWait();
                    return false;
                default:
                    return false;
            }
        }
    }

    private sealed class GroundRoute(ArmyComponent2 unit) : ReusableRoutine
    {
        public Vector3 Goal;

        public bool Ranged;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    if (Ranged)
                    {
                        unit.isBypassWall = false;
                    }

                    unit.PathTo(Goal);
                    Step = 1;
                    return true;
                case 1:
                    if (Ranged)
                    {
                        Step = 3;
                        if (unit.AfterRangedPath())
                        {
                            return true;
                        }

                        goto case 3;
                    }

                    Step = 2;
                    if (unit.TurnToBlocker())
                    {
                        return true;
                    }

                    goto case 2;
                case 2:
                    Step = 3;
                    if (unit.BreakWallOnMeleePath())
                    {
                        return true;
                    }

                    goto case 3;
                case 3:
                    Step = 4;
                    unit.isInSearch = false;
                    return false;
                default:
                    return false;
            }
        }
    }
}
