using System.Numerics;
using Engine;
using Game.Combat;
using Game.Model;

namespace Game.Tests;

/// <summary>A defended village under attack with the window's views on it makes no garbage in any of its frames, its units' new target choices and its structures' falls included.</summary>
[Collection(nameof(AllocationMeasurements))]
public sealed class BattleAllocationTests : IDisposable
{
    private const int Grid = 44;
    private const int Measured = 3000;

    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Three_thousand_frames_of_a_drawn_battle_allocate_nothing()
    {
        var village = BattleSamples.Village(Grid, level: 10);
        var others = village.Where(r => r.idbuildings is not (StructureKinds.Wall or StructureKinds.Castle)).ToList();
        int[] defenses = [16, 17, 18, 19, 21, 22, 23, 24, 25, StructureKinds.Altar];
        for (var i = 0; i < defenses.Length && i < others.Count; i++)
        {
            others[(i * 3) % others.Count].idbuildings = defenses[i];
        }

        var plan = new BattlePlan
        {
            structures = BattleSamples.Structures(10),
            armies = BattleSamples.Armies(),
            heroes = new ArmyListStore { armyList = [BattleSamples.Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 26, 60, 2500)] },
            village = village,
            deployments = BattleSamples.Around(Grid, 40, BattleSamples.Melee, BattleSamples.Ranged, BattleSamples.Flyer, BattleSamples.Jumper),
            gridCells = Grid,
            seed = 31,
            attachViews = BattleViews.Attach,
        };
        plan.deployments.Add(new Deployment(1, 1, new Vector3(3 * BattleField.CellSize, 0, 14 * BattleField.CellSize), 0.2f) { hero = true });
        var battle = BattleHarness.Load(_rt.Runtime, plan);
        var stepper = new BattleStepper(_rt.Runtime);

        // every unit down, the first searches made and the views' pictures chosen
        while (battle.battleTime < 5f)
        {
            stepper.Step();
        }

        // every frame, those of the units' new target choices and of structures' falls too, makes nothing
        long made = 0;
        var worst = (Frame: -1, Bytes: 0L);
        var choicesBefore = battle.searchesStarted;
        var fallenBefore = battle.structuresFallen;
        for (var frame = 0; frame < Measured && !battle.isBattleEnded; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stepper.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            made += bytes;
            if (bytes > worst.Bytes)
            {
                worst = (frame, bytes);
            }
        }

        Assert.False(battle.isBattleEnded, $"the battle ended before its frames were measured: {battle.battleTime} s, {battle.destroyedPercentage} %, {battle.totalArmyAndHeroStillAlive} alive of {battle.totalDeployed}");
        var choices = battle.searchesStarted - choicesBefore;
        var falls = battle.structuresFallen - fallenBefore;
        Assert.True(choices > 0 && falls > 0, $"{choices} target choices and {falls} falls in the measured frames");
        Assert.True(made == 0, $"{made} bytes in {Measured} frames with {choices} target choices and {falls} falls ({made / (double)Measured:F1} a frame; the most, {worst.Bytes}, in frame {worst.Frame})");
    }
}

/// <summary>
/// Tests that count a thread's allocations run alone: tests running beside them fill the process's
/// shared state (first calls, run-state slots) at moments of their own, which a count would take in.
/// </summary>
[CollectionDefinition(nameof(AllocationMeasurements), DisableParallelization = true)]
public sealed class AllocationMeasurements;
