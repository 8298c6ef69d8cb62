using System.Numerics;
using Engine;
using Game.Combat;
using Game.Model;

namespace Game.Tests;

/// <summary>A defended village under attack with the window's views on it makes no garbage in its frames but for its units' new target choices.</summary>
[Collection(nameof(AllocationMeasurements))]
public sealed class BattleAllocationTests : IDisposable
{
    private const int Grid = 44;
    private const int Measured = 3000;

    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Three_thousand_frames_of_a_drawn_battle_allocate_nothing_between_target_choices()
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

        // a frame that starts a target choice, or follows one closely, makes the choice's routine and path;
        // every other frame must make nothing
        long quiet = 0, choosing = 0;
        var quietFrames = 0;
        var choices = battle.searchesStarted;
        var choicesBefore = choices;
        var lastChoice = -10;
        for (var frame = 0; frame < Measured && !battle.isBattleEnded; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stepper.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (battle.searchesStarted != choices)
            {
                choices = battle.searchesStarted;
                lastChoice = frame;
            }

            if (frame - lastChoice > 3)
            {
                quiet += bytes;
                quietFrames++;
            }
            else
            {
                choosing += bytes;
            }
        }

        Assert.False(battle.isBattleEnded, $"the battle ended before its frames were measured: {battle.battleTime} s, {battle.destroyedPercentage} %, {battle.totalArmyAndHeroStillAlive} alive of {battle.totalDeployed}");
        Assert.True(quietFrames > Measured / 2, $"only {quietFrames} of {Measured} frames without a target choice");
        Assert.True(quiet == 0, $"{quiet} bytes in the {quietFrames} frames without a target choice ({quiet / (double)quietFrames:F1} a frame)");
        var made = battle.searchesStarted - choicesBefore;
        Assert.True(made > 0 && choosing <= made * 1024L, $"{choosing} bytes around {made} target choices");
    }
}

/// <summary>
/// Tests that count a thread's allocations run alone: tests running beside them fill the process's
/// shared state (first calls, run-state slots) at moments of their own, which a count would take in.
/// </summary>
[CollectionDefinition(nameof(AllocationMeasurements), DisableParallelization = true)]
public sealed class AllocationMeasurements;
