using System.Collections;
using System.Numerics;
using Engine;
using Game.Village.Structures;

namespace Game.Combat;

/// <summary>
/// The older, simpler ground unit: it walks to the nearest structure whose slot ring still has room,
/// takes the free slot nearest where its way meets the structure, and hits at a fixed interval.
/// No priorities, walls logic, loot or clips. Nothing deploys it; it works on any object that
/// carries it with an <see cref="ArmyComponent"/> and a navigation agent, against structures with a
/// <see cref="StructureCheck"/>.
/// </summary>
public sealed class ArmyBehaviourGround : BattleComponent, FindNewBuilding
{
    public MoveStatus moveStatus;
    public StructureComponent? targetStructureComponent;
    public StructureCheck? targetStructureCheck;
    public ArmyComponent? ac;
    public ArmyComponent? thisArmyComponent;
    public Vector3 moveDirection;
    public Vector3 Target;
    public MoveDirection moveDirectionSprite;
    public NavAgent? navMeshAgent;
    public NavObstacle? navMeshObstacle;
    public Vector3 destination;
    public float distance;
    public NavPath? navMeshPath;
    public int navMeshCornerInt;
    public float countDownAttack;

    /// <summary>The battle whose structures are the candidates and whose random draws the waits.</summary>
    public BattleField? battle;

    /// <summary>The slot taken, if any.</summary>
    public AvailableSpace? slot;

    protected override void OnStart()
    {
        navMeshAgent = Owner.GetComponent<NavAgent>();
        navMeshObstacle = Owner.GetComponent<NavObstacle>();
        thisArmyComponent = Owner.GetComponent<ArmyComponent>();
        SearchNearestBuilding();
        StartRoutine(CheckTarget());
    }

    public void FindNewBuildingVoid() => SearchNearestBuilding();

    /// <summary>The nearest structure with room in its ring that still stands; first in list order on ties.</summary>
    public void SearchNearestBuilding()
    {
        targetStructureComponent = null;
        targetStructureCheck = null;
        var candidates = battle?.structureManager?.listEnemyStructureComponent;
        var best = 20000f;
        var position = Transform.Position;
        if (candidates != null)
        {
            foreach (var s in candidates)
            {
                var ring = s.Owner.GetComponent<StructureCheck>();
                if (ring == null || ring.CheckIfFull() || ring.isDead)
                {
                    continue;
                }

                var d = Vector3.Distance(ArmyComponent2.PlaceOf(s), position);
                if (d < best)
                {
                    best = d;
                    targetStructureComponent = s;
                    targetStructureCheck = ring;
                }
            }
        }

        if (targetStructureComponent != null)
        {
            StartRoutine(SetAgentDestination(ArmyComponent2.PlaceOf(targetStructureComponent)));
        }
        else
        {
            StartRoutine(Wander());
        }
    }

    private int Draw(int minInclusive, int maxExclusive) => battle?.Random.Range(minInclusive, maxExclusive) ?? minInclusive;

    private IEnumerator CheckTarget()
    {
        yield return Wait.Seconds(Draw(2, 4));
        if (targetStructureCheck is { isDead: true })
        {
            SearchNearestBuilding();
        }
    }

    private IEnumerator Wander()
    {
        yield return Wait.EndOfFrame;
        if (targetStructureComponent == null)
        {
            var p = Transform.Position;
            StartRoutine(SetAgentDestination(new Vector3(p.X + Draw(-100, 100), p.Y, p.Z + Draw(-100, 100))));
        }
    }

    /// <summary>Walks towards a point; at a live target, to the free slot nearest where the way meets it.</summary>
    public IEnumerator SetAgentDestination(Vector3 position)
    {
        if (navMeshAgent != null)
        {
            navMeshAgent.Enabled = true;
            navMeshAgent.SetDestination(position);
            navMeshPath = navMeshAgent.Path;
        }

        Target = position;
        yield return null;
        var ring = targetStructureCheck;
        var target = targetStructureComponent;
        if (ring == null || ring.isDead || target == null || navMeshPath == null)
        {
            yield break;
        }

        Vector3? meets = null;
        for (var i = 0; i < navMeshPath.CornerCount && meets == null; i++)
        {
            var corner = navMeshPath.GetCorner(i);
            var d = ArmyComponent2.PlaceOf(target) - corner;
            if (d.LengthSquared() > 0 && Physics.Raycast(corner, Vector3.Normalize(d), out var hit, float.PositiveInfinity, BattleField.BuildingMask)
                && hit.Owner == target.Owner)
            {
                meets = hit.Point;
            }
        }

        if (meets is not { } point)
        {
            yield break;
        }

        while (ring.ListAvailableSpace.Count == 0)
        {
            yield return null;
        }

        AvailableSpace? chosen = null;
        var best = 2000f;
        foreach (var space in ring.ListAvailableSpace)
        {
            var d = Vector3.Distance(space.positionVec3, point);
            if (space.armyComponent.Count <= 3 && d < best)
            {
                best = d;
                chosen = space;
            }
        }

        if (chosen == null)
        {
            SearchNearestBuilding();
            yield break;
        }

        if (thisArmyComponent != null)
        {
            chosen.armyComponent.Add(thisArmyComponent);
        }

        slot = chosen;
        navMeshAgent?.ResetPath();
        yield return Wait.EndOfFrame;
        navMeshAgent?.SetDestination(chosen.positionVec3);
        destination = chosen.positionVec3;
    }

    protected override void OnUpdate()
    {
        moveStatus = Vector3.Distance(Transform.Position, destination) < 10f ? MoveStatus.Attacking : MoveStatus.Walking;
        var record = thisArmyComponent?.armyHierarchyDetail;
        var target = targetStructureComponent?.userStructure;
        if (record == null || target == null || moveStatus != MoveStatus.Attacking)
        {
            return;
        }

        if (record.attackSpeed == 0)
        {
            record.attackSpeed = 1;
        }

        if (countDownAttack < 1f / record.attackSpeed)
        {
            countDownAttack += Time.DeltaTime;
            return;
        }

        target.internal_unit_hit_points -= record.damage;
        countDownAttack = 0;
        if (target.internal_unit_hit_points <= 0)
        {
            targetStructureCheck?.MakeMeDead();
        }
    }
}
