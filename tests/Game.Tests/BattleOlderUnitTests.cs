/*
 * Checks how a hand-built ground unit picks a structure, takes a slot on the ring around it,
 * strikes and moves on to the next one. Load puts a village into a headless battle, gives the
 * enemy structures the StructureCheck whose slots the tests read, and runs one frame. Older then
 * adds a unit to the running battle, and the tests step on and look at its target and slot. xUnit
 * creates a new instance per test case, so each case has its own runtime, which Dispose ends.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Model;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The older ground units with their slot rings, headless on the battle's frames.</summary>
public sealed class BattleOlderUnitTests : IDisposable
{
    private const float Cell = BattleField.CellSize;
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private (BattleField Battle, BattleStepper Stepper) Load(params UserStructure[] village)
    {
        var plan = new BattlePlan { structures = BattleSamples.Structures(), armies = BattleSamples.Armies(), village = village.ToList(), gridCells = 30 };
        var battle = BattleHarness.Load(_rt.Runtime, plan);
        foreach (var s in battle.structureManager!.listEnemyStructureComponent)
        {
            s.Owner.AddComponent<StructureCheck>();
        }

        var stepper = new BattleStepper(_rt.Runtime);
        stepper.Step();
        return (battle, stepper);
    }

    /// <summary>
    /// Puts the unit together by hand instead of calling battle.Deploy. The height of the given
    /// point is dropped for distFromGround, so callers may pass 0 for Y.
    /// </summary>
    private static ArmyBehaviourGround Older(BattleField battle, Vector3 at, int attackSpeed, int damage)
    {
        var obj = new SceneObject(battle.Runtime, "Older") { };
        obj.Transform.Position = new Vector3(at.X, BattleField.distFromGround, at.Z);
        obj.AddComponent<NavAgent>().Speed = 40;
        obj.AddComponent<ArmyComponent>().armyHierarchyDetail = new() { attackSpeed = attackSpeed, damage = damage };
        var unit = obj.AddComponent<ArmyBehaviourGround>();
        unit.battle = battle;
        return unit;
    }

    /// <summary>
    /// Matches on the first grid coordinate alone, so the structures of a test village need
    /// different x values; First throws if none matches.
    /// </summary>
    private static StructureComponent At(BattleField battle, int x) =>
        battle.structureManager!.listEnemyStructureComponent.First(s => s.userStructure!.posisi_grid[0] == x);

    [Fact]
    public void AnOlderUnit_TakesTheSlotFacingItsWay_HitsAtItsRate_AndMovesOnWhenTheRingDies()
    {
        var (battle, stepper) = Load(BattleSamples.At(2, 13, 13), BattleSamples.At(3, 22, 13));
        var first = At(battle, 13);
        var second = At(battle, 22);
        // The unit starts at cell 3, west of both structures: 10 cells from the one at 13 and 19
        // from the one at 22.
        var unit = Older(battle, new Vector3(3 * Cell, 0, 13.5f * Cell), attackSpeed: 2, damage: 100);
        stepper.Step();
        stepper.Step();
        Assert.Same(first, unit.targetStructureComponent);
        var ring = first.Owner.GetComponent<StructureCheck>()!;
        Assert.Equal(16, ring.ListAvailableSpace.Count);
        Assert.Contains(unit.thisArmyComponent!, unit.slot!.armyComponent);

        // the slot on the unit's side of the structure, the one facing west
        var west = ring.ListAvailableSpace.MinBy(s => s.positionVec3.X)!;
        Assert.Same(west, unit.slot);

        var hitsAt = new List<float>();
        var hp = first.userStructure!.internal_unit_hit_points;
        // A hit is noticed as a change of hit points after a step. The cap of 1000 steps keeps a
        // unit that never strikes from hanging the test, which then fails on hitsAt[2].
        for (var i = 0; i < 1000 && hitsAt.Count < 3; i++)
        {
            stepper.Step();
            if (first.userStructure.internal_unit_hit_points != hp)
            {
                hp = first.userStructure.internal_unit_hit_points;
                hitsAt.Add(battle.battleTime);
            }
        }

        Assert.Equal(MoveStatus.Attacking, unit.moveStatus);
        // An attackSpeed of 2 is two hits a second, so 0.5 s apart; the room above it is for hits
        // that can only fall on a step.
        Assert.InRange(hitsAt[2] - hitsAt[1], 0.5f, 0.56f);

        for (var i = 0; i < 200 && !ring.isDead; i++)
        {
            stepper.Step();
        }

        Assert.True(ring.isDead);
        Assert.False(first.Owner.ActiveSelf);
        Assert.All(ring.ListAvailableSpace, s => Assert.Empty(s.armyComponent));
        stepper.Step();
        stepper.Step();
        Assert.Same(second, unit.targetStructureComponent);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void ARingWhoseEverySlotHoldsMoreThanTwo_IsSkipped(int perSlot, bool chosen)
    {
        var (battle, stepper) = Load(BattleSamples.At(2, 13, 13), BattleSamples.At(3, 22, 13));
        var ring = At(battle, 13).Owner.GetComponent<StructureCheck>()!;
        foreach (var slot in ring.ListAvailableSpace)
        {
            for (var k = 0; k < perSlot; k++)
            {
                // The slots are filled before the unit exists, so its first choice already meets
                // them: with 3 in each the nearer ring is passed over for the structure at 22,
                // with 2 it is still taken.
                slot.armyComponent.Add(new SceneObject(battle.Runtime, "Filler").AddComponent<ArmyComponent>());
            }
        }

        var unit = Older(battle, new Vector3(3 * Cell, 0, 14.5f * Cell), attackSpeed: 1, damage: 1);
        stepper.Step();
        stepper.Step();
        Assert.Same(chosen ? At(battle, 13) : At(battle, 22), unit.targetStructureComponent);
    }
}
