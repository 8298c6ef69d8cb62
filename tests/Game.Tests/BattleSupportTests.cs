/*
 * Exercises healing, summoning and knock-back by deploying units into a small loaded battle,
 * stepping it and reading the units' public state. Load builds the battle and its stepper, Run
 * advances them, and the tests then write hit points or counts directly to reach an edge quickly.
 * A change written this way shows its effect after a further step, so the order of write, step and
 * check matters.
 */
using System.Numerics;
using Game.Combat;
using Game.Model;

namespace Game.Tests;

/// <summary>Healers, summoned minions and knock-back, headless on the battle's frames.</summary>
public sealed class BattleSupportTests : IDisposable
{
    private const float Cell = BattleField.CellSize;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no battle shares its runtime with
    /// another.
    /// </summary>
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private static Vector3 CellPoint(float x, float z) => new(x * Cell, 0, z * Cell);

    private (BattleField Battle, BattleStepper Stepper) Load(params UserStructure[] village)
    {
        var plan = new BattlePlan { structures = BattleSamples.Structures(), armies = BattleSamples.AllArmies(), village = village.ToList(), gridCells = 30 };
        var battle = BattleHarness.Load(_rt.Runtime, plan);
        // Units here are deployed by hand. The high count keeps a death in a test from bringing
        // the total to zero, which would end the battle.
        battle.totalArmyAndHeroStillAlive = 100;
        return (battle, new BattleStepper(_rt.Runtime));
    }

    private static void Run(BattleStepper stepper, float seconds)
    {
        for (var i = 0; i < seconds / BattleStepper.FixedStep; i++)
        {
            stepper.Step();
        }
    }

    [Fact]
    public void AHealer_ChoosesTheNearestFighter_WalksToIt_AndHealsAroundIt_EachUpToItsOwnFull()
    {
        // The other healer is one cell away, the patient ten and the far fighter twenty, so the
        // healer must pass over its own kind and then take the nearer fighter.
        var (battle, stepper) = Load();
        var healer = battle.Deploy(BattleSamples.Healer, 1, CellPoint(5, 15));
        var otherHealer = battle.Deploy(BattleSamples.Healer, 1, CellPoint(6, 15));
        var far = battle.Deploy(BattleSamples.Melee, 1, CellPoint(25, 15));
        var patient = battle.Deploy(BattleSamples.Melee, 1, CellPoint(15, 15));
        var neighbour = battle.Deploy(BattleSamples.Flyer, 1, CellPoint(15, 15) + new Vector3(25, 0, 0));
        Run(stepper, 0.1f);
        Assert.Same(patient, healer.supportArmyComponent2);
        Assert.NotSame(otherHealer, otherHealer.supportArmyComponent2);
        Assert.NotSame(far, healer.supportArmyComponent2);

        // One point short of 300 and ten short of 250 show the cap at each unit's own maximum. The
        // far unit is hurt as well, to show that healing stays near the patient.
        patient.hitPoint = 299;
        neighbour.hitPoint = 240;
        far.hitPoint = 100;
        var start = healer.Transform.Position;
        Run(stepper, 8f);
        Assert.True(Vector3.Distance(healer.Transform.Position, patient.Transform.Position) <= (1 * 10) + healer.staticFloatDivider + 0.5f);
        Assert.True(healer.healsGiven > 0);
        Assert.Equal(300, patient.hitPoint);
        Assert.Equal(250, neighbour.hitPoint);
        Assert.Equal(100, far.hitPoint);
        Assert.NotEqual(start, healer.Transform.Position);
    }

    [Fact]
    public void AHealer_WhosePatientDies_ChoosesAgain_AndStartsItsCycleAfresh()
    {
        var (battle, stepper) = Load();
        var healer = battle.Deploy(BattleSamples.Healer, 1, CellPoint(15, 15));
        var first = battle.Deploy(BattleSamples.Melee, 1, CellPoint(15.5f, 15));
        var second = battle.Deploy(BattleSamples.Ranged, 1, CellPoint(18, 15));
        Run(stepper, 0.5f);
        Assert.Same(first, healer.supportArmyComponent2);
        Assert.True(healer.currentAttackTime > 0);

        first.hitPoint = 0;
        // A single step must mark the death, choose the second unit and restart the cycle; at most
        // that one step's time may already have counted.
        stepper.Step();
        Assert.True(first.isDead);
        Assert.Same(second, healer.supportArmyComponent2);
        Assert.True(healer.currentAttackTime <= BattleStepper.FixedStep);
    }

    [Fact]
    public void ASummoner_CallsUpTheTypeItsLevelNames_UntilTwentyOneLive_AndMinionsDeathsLeaveTheDeployedCount()
    {
        var (battle, stepper) = Load(BattleSamples.At(2, 13, 13));
        var summoner = battle.Deploy(BattleSamples.Summoner, 2, CellPoint(9, 14.5f));
        // The summoner needs a target before it summons, since the minion is expected to go for
        // the same structure.
        Run(stepper, 0.2f);
        Assert.NotNull(summoner.nearestStructureComp);

        // Starts one below the limit: the first call brings the count to 21, and the second must
        // add nothing.
        summoner.minionCount = 20;
        summoner.PlaceBlowVoid();
        Assert.Equal(21, summoner.minionCount);
        var minion = Assert.Single(battle.minionList);
        summoner.PlaceBlowVoid();
        Assert.Single(battle.minionList);
        Assert.Equal(21, summoner.minionCount);

        Run(stepper, 0.1f);
        Assert.Equal(BattleSamples.Minion, minion.nomorUrut);
        Assert.Equal(2, minion.level);
        Assert.Equal(60 * 2, minion.hitPoint);
        Assert.True(minion.isMinion);
        Assert.Same(summoner.nearestStructureComp, minion.nearestStructureComp);
        Assert.Contains(minion, minion.nearestStructureComp!.battleCheck!.armyComponent2List!);
        // Minions live in minionList and stay out of armyGoList, and their deaths lower the
        // summoner's count but not the battle's.
        Assert.DoesNotContain(minion.Owner, battle.armyGoList);

        var alive = battle.totalArmyAndHeroStillAlive;
        minion.hitPoint = 0;
        stepper.Step();
        Assert.True(minion.isDead);
        Assert.Equal(20, summoner.minionCount);
        Assert.Equal(alive, battle.totalArmyAndHeroStillAlive);
    }

    [Fact]
    public void ASummonerInBattle_FillsItsLimit_AndItsMinionsFight()
    {
        var (battle, stepper) = Load(BattleSamples.At(2, 13, 13));
        var summoner = battle.Deploy(BattleSamples.Summoner, 1, CellPoint(7, 14.5f));
        var target = battle.structureManager!.listEnemyStructureComponent[0].userStructure!;
        // Hit points far above what 40 seconds of fighting takes keep the target standing, so the
        // minions have something to attack throughout.
        target.internal_unit_hit_points = 100000;
        Run(stepper, 40f);
        Assert.Equal(21, battle.minionList.Count(m => !m.isDead));
        Assert.Equal(21, summoner.minionCount);
        // The loss must exceed 21 x 15 = 315 points, so the structure has to be below 99685.
        Assert.True(target.internal_unit_hit_points < 100000 - (21 * 15));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 1f)]
    public void AKnockBack_PushesAwayFromItsPoint_PausesTheUnit_AndEndsWithANewSearch(float strength, float moves)
    {
        // two structures on either side; the push sends the unit nearer the second
        var (battle, stepper) = Load(BattleSamples.At(2, 6, 13), BattleSamples.At(3, 20, 13));
        var unit = battle.Deploy(BattleSamples.Melee, 1, CellPoint(12.5f, 14.5f));
        Run(stepper, 0.1f);
        var first = unit.nearestStructureComp;
        Assert.Equal(6, first!.userStructure!.posisi_grid[0]);

        var searches = battle.searchesStarted;
        var before = unit.Transform.Position;
        // The point lies 10 units to the unit's negative x side, so the push goes along positive x
        // and leaves z alone.
        unit.KnockBack(1.5f, strength, before - new Vector3(10, 0, 0));
        Run(stepper, 0.5f);
        Assert.True(unit.isKnockedBack);
        // Counts the half second already run, 25 frames at 0.02 s each. The loop adds the rest,
        // and the range below allows about three frames over the 1.5 s asked.
        var frames = 25;
        while (unit.isKnockedBack)
        {
            stepper.Step();
            frames++;
        }

        Assert.InRange(frames * BattleStepper.FixedStep, 1.5f, 1.56f);
        // Exactly one new search may start, when the pause ends; searching during the push would
        // raise the number further.
        Assert.Equal(searches + 1, battle.searchesStarted);

        // strength falls by a unit a second: the push covers about strength x time less the loss
        var pushed = unit.Transform.Position.X - before.X;
        Assert.Equal(0f, unit.Transform.Position.Z - before.Z, 2);
        if (moves == 0)
        {
            Assert.Equal(0f, pushed, 3);
            Assert.Same(first, unit.nearestStructureComp);
        }
        else
        {
            // With strength 30 over 1.5 s the push covers 30 x 1.5 - 1.5 x 1.5 / 2 = 43.875 units.
            Assert.InRange(pushed, 42f, 45f);
            Run(stepper, 0.1f);
            Assert.Equal(20, unit.nearestStructureComp!.userStructure!.posisi_grid[0]);
        }
    }
}
