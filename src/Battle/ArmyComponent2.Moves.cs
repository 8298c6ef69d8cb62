using System.Collections;
using System.Numerics;
using Engine;
using Game.Model;
using Game.Village.Structures;

namespace Game.Combat;

public partial class ArmyComponent2
{
    /// <summary>The wall found on the path by the last destination routine.</summary>
    public StructureComponent? scTemp2;
    public float distance;
    public float speedToTraverse;
    public float speedToDestroyWall;
    public float speedToDestroyWallMove;

    /// <summary>A jumper leaps a wall whose place lies nearer than this.</summary>
    public const float LeapDistance = 15f;

    // seconds of the crouch left, and the frame of landing
    private float _crouch;
    private bool _landing;

    /// <summary>Counts the rhythm; true in the frame that hits.</summary>
    private bool AttackRhythm()
    {
        if (currentAttackTime < attackSpeed)
        {
            currentAttackTime += Time.DeltaTime;
            if (!isAlreadyttack && currentAnimationTime < attackTimeDivided)
            {
                currentAnimationTime = currentAttackTime;
            }

            return false;
        }

        currentAttackTime = 0;
        isAlreadyttack = false;
        hitThisFrame = true;
        return true;
    }

    private void SetAgent(bool on)
    {
        if (navMeshAgent != null && navMeshAgent.Enabled != on)
        {
            navMeshAgent.Enabled = on;
        }
    }

    private void MeleeHit()
    {
        if (nearestStructureComp != null)
        {
            NewStructureCheck.Hit(nearestStructureComp, damage);
        }
    }

    public void CheckToGroundMelee()
    {
        var target = nearestStructureComp;
        if (target == null)
        {
            return;
        }

        isInRange = ClampedReach >= Vector3.Distance(Transform.Position, PlaceOf(target));
        if (isInRange)
        {
            SetAgent(false);
            if (AttackRhythm())
            {
                MeleeHit();
            }
        }
    }

    public void CheckToGroundRange()
    {
        var target = nearestStructureComp;
        if (target == null)
        {
            return;
        }

        var position = Transform.Position;
        var goal = PlaceOf(target);
        if (isBypassWall)
        {
            SetAgent(false);
            var level = new Vector3(goal.X, position.Y, goal.Z);
            if (Vector3.Distance(position, level) > ClampedReach)
            {
                MoveStraight(level, horizontal: true);
                return;
            }

            isInRange = true;
            if (AttackRhythm())
            {
                PlaceBlowVoid();
            }

            return;
        }

        isInRange = ClampedReach >= Vector3.Distance(position, goal);
        if (isInRange)
        {
            SetAgent(false);
            if (AttackRhythm())
            {
                PlaceBlowVoid();
            }
        }
    }

    public void CheckToAir()
    {
        var target = nearestStructureComp;
        if (target == null)
        {
            if (!isInSearch)
            {
                StartSearch();
            }

            return;
        }

        var position = Transform.Position;
        var goal = PlaceOf(target);
        var level = new Vector3(goal.X, position.Y, goal.Z);
        if (Vector3.Distance(position, level) > ClampedReach)
        {
            MoveStraight(level, horizontal: true);
        }
        else if (AttackRhythm())
        {
            PlaceBlowVoid();
        }
    }

    public void CheckToJump()
    {
        var target = nearestStructureComp;
        if (target == null)
        {
            if (!isInSearch)
            {
                StartSearch();
            }

            return;
        }

        if (isAboutToJump)
        {
            return;
        }

        var position = Transform.Position;
        var goal = PlaceOf(target);
        isInRange = ClampedReach >= Vector3.Distance(position, goal);
        if (isInRange && armyAttackTypeEnum == ArmyAttackTypeEnum.Mele && SightToward(position, goal, float.PositiveInfinity, out var seen) && seen != target)
        {
            isInRange = false;
        }

        if (isInRange)
        {
            if (AttackRhythm())
            {
                if (armyAttackTypeEnum == ArmyAttackTypeEnum.Mele)
                {
                    MeleeHit();
                }
                else
                {
                    PlaceBlowVoid();
                }
            }

            return;
        }

        // only a wall whose place lies within the leap's distance is jumped: the ray need not look farther
        // than such a wall's collider can reach
        if (battle != null && SightToward(position, goal, LeapDistance + battle.StructureReach + 1f, out var blocker) && blocker != null
            && Vector3.Distance(PlaceOf(blocker), position) < LeapDistance && battle.IsWall(blocker))
        {
            MakeMeJump();
        }

        // the frame a leap begins still takes its step towards the target
        MoveStraight(goal, horizontal: false);
    }

    /// <summary>The leap over a wall: a second's crouch, then 20 units on, and a frame to land.</summary>
    public void MakeMeJump()
    {
        if (isAboutToJump)
        {
            return;
        }

        isAboutToJump = true;
        _crouch = 1f;
        _landing = false;
    }

    // the leap runs on the unit's own frames, so that a jumper's many leaps make no garbage
    private void Leap()
    {
        if (_landing)
        {
            _landing = false;
            isAboutToJump = false;
            return;
        }

        _crouch -= Time.DeltaTime;
        if (_crouch > 0)
        {
            return;
        }

        if (nearestStructureComp != null)
        {
            var d = PlaceOf(nearestStructureComp) - Transform.Position;
            if (d.LengthSquared() > 0)
            {
                Transform.Position += Vector3.Normalize(d) * 20f;
            }
        }

        _landing = true;
    }

    private void MoveStraight(Vector3 goal, bool horizontal)
    {
        var position = Transform.Position;
        var d = goal - position;
        if (horizontal)
        {
            d.Y = 0;
        }

        if (d.LengthSquared() <= 0)
        {
            return;
        }

        var step = Speed * Time.DeltaTime;
        var length = d.Length();
        Transform.Position = position + (d / length * MathF.Min(step, length));
    }

    /// <summary>The first structure a ray from one point towards another meets on "Building".</summary>
    private static bool RayToward(Vector3 from, Vector3 to, out StructureComponent? hitStructure)
    {
        var hitOwner = FirstOnBuilding(from, to);
        hitStructure = StructureOf(hitOwner);
        return hitStructure != null;
    }

    private static SceneObject? FirstOnBuilding(Vector3 from, Vector3 to) => FirstOnBuilding(from, to, float.PositiveInfinity, out _);

    private static SceneObject? FirstOnBuilding(Vector3 from, Vector3 to, float maxDistance, out float distance)
    {
        var d = to - from;
        if (d.LengthSquared() > 0 && Physics.Raycast(from, Vector3.Normalize(d), out var hit, maxDistance, BattleField.BuildingMask))
        {
            distance = hit.Distance;
            return hit.Owner;
        }

        distance = float.PositiveInfinity;
        return null;
    }

    private static StructureComponent? StructureOf(SceneObject? hitOwner) =>
        hitOwner == null ? null : hitOwner.GetComponent<StructureComponent>() ?? hitOwner.GetComponentInParent<StructureComponent>();

    // the last ray of the unit's own sight: a jumper standing at a structure looks along the same
    // line every frame, and the answer holds while no collider on "Building" changes; a ray that looked
    // as far answers a shorter look too
    private Vector3 _sightFrom;
    private Vector3 _sightTo;
    private long _sightVersion = -1;
    private float _sightLength;
    private SceneObject? _sightOwner;
    private float _sightDistance;

    /// <summary>
    /// As <see cref="RayToward"/> for the first hit within maxDistance, cast again only when the line or
    /// a collider on "Building" changed, or the last ray looked less far.
    /// </summary>
    private bool SightToward(Vector3 from, Vector3 to, float maxDistance, out StructureComponent? hitStructure)
    {
        var version = Runtime.Physics.LayerVersion(BattleField.BuildingMask);
        if (version != _sightVersion || !SameBits(from, _sightFrom) || !SameBits(to, _sightTo) || !(_sightLength >= maxDistance))
        {
            _sightOwner = FirstOnBuilding(from, to, maxDistance, out _sightDistance);
            _sightFrom = from;
            _sightTo = to;
            _sightVersion = version;
            _sightLength = maxDistance;
        }

        hitStructure = _sightDistance <= maxDistance ? StructureOf(_sightOwner) : null;
        return hitStructure != null;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private void PathTo(Vector3 goal)
    {
        SetAgent(true);
        if (navMeshAgent == null)
        {
            return;
        }

        // the agent keeps the goal itself, so a partial path is asked again once the carving opens
        navMeshAgent.SetDestination(goal);
        navMeshPath = navMeshAgent.Path;

        currentPathInt = 0;
    }

    private bool PathBlocked => navMeshAgent == null || navMeshAgent.PathStatus != NavPathStatus.Complete;

    public IEnumerator SetAgentDestinationAir(Vector3 targetPos)
    {
        isInSearch = false;
        yield return null;
    }

    public IEnumerator SetAgentDestinationJump(Vector3 targetPos)
    {
        isInSearch = false;
        yield return null;
    }

    /// <summary>The first path corner whose ray towards the target meets a wall other than the target.</summary>
    private bool FindWallOnPath(float? cornerHeight, out StructureComponent? wall, out int corner)
    {
        wall = null;
        corner = -1;
        var goal = PlaceOf(nearestStructureComp!);
        for (var i = 0; i < navMeshPath.CornerCount; i++)
        {
            var c = navMeshPath.GetCorner(i);
            var origin = cornerHeight is { } y ? new Vector3(c.X, y, c.Z) : c;
            if (RayToward(origin, goal, out var hit) && hit != null && hit != nearestStructureComp && battle?.IsWall(hit) == true)
            {
                wall = hit;
                corner = i;
                return true;
            }
        }

        return false;
    }

    private float PathLengthFrom(int corner)
    {
        var sum = 0f;
        for (var j = corner; j + 1 < navMeshPath.CornerCount; j++)
        {
            sum += Vector3.Distance(navMeshPath.GetCorner(j), navMeshPath.GetCorner(j + 1));
        }

        return sum;
    }

    /// <summary>Breaking is chosen only when strictly quicker than walking round.</summary>
    private bool ChooseBreak(StructureComponent wall)
    {
        var speed = Speed;
        var wallHp = wall.userStructure?.internal_unit_hit_points ?? 0;
        speedToTraverse = distance / speed;
        speedToDestroyWall = wallHp / (float)damage / (attackSpeed * 5f);
        var position = Transform.Position;
        speedToDestroyWallMove = (Vector3.Distance(PlaceOf(wall), PlaceOf(nearestStructureComp!))
            + Vector3.Distance(position, PlaceOf(wall))) / speed;
        scTemp2 = wall;
        return speedToDestroyWallMove + speedToDestroyWall < speedToTraverse;
    }

    private void BreakThrough(StructureComponent wall)
    {
        JoinTarget(wall);
        var w = PlaceOf(wall);
        var d = w - Transform.Position;
        var goal = d.LengthSquared() > 0 ? w - (Vector3.Normalize(d) * 3f) : w;
        PathTo(goal);
    }

    /// <summary>One ranged attack: a shot that flies to the target and hits it there, or a summoned minion.</summary>
    public void PlaceBlowVoid()
    {
        if (nearestStructureComp == null || battle == null)
        {
            return;
        }

        if (!isHero && LevelRow is { isuseprojectile: false })
        {
            Summon();
            return;
        }

        battle.Shoot(this, nearestStructureComp);
    }
}
