using System.Numerics;
using Engine;
using Game.Attack;
using Game.Combat;
using Game.Core;
using Game.Model;

namespace Game.Tests;

/// <summary>
/// A defended village under attack with the window's part of a battle on it (its views, the loot paid into
/// the purse and counted up on the figures, the share and stars, the state hash taken every few seconds)
/// makes no garbage in any of its frames, its units' new target choices and its structures' falls included.
/// </summary>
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
        // the process's own one-off work (a first call, a shared table growing) can land once in a frame of
        // the first battle after other tests; a battle's garbage shows again in the same battle fought anew
        var first = MeasureBattle(_rt);
        if (first.Made == 0)
        {
            return;
        }

        using var again = new GameTestRuntime();
        var second = MeasureBattle(again);
        Assert.True(second.Made == 0, $"{second.Said}, fought again on a fresh runtime (the first time {first.Said})");
    }

    // fights the battle, asserts what it must hold, and answers the bytes its measured frames made
    private static (long Made, string Said) MeasureBattle(GameTestRuntime rt)
    {
        var plan = BattleSamples.DefendedAttack(Grid, 10, 40, 16, 17, 18, 19, 21, 22, 23, 24, 25, StructureKinds.Altar);
        plan.attachViews = BattleViews.Attach;
        var village = plan.village;
        var battle = BattleHarness.Load(rt.Runtime, plan);
        var stepper = new BattleStepper(rt.Runtime);
        var attack = WindowPart(battle, village);
        long paid = 0;
        battle.lootMoved = (s, coin, mana, darkMana) =>
        {
            paid += coin + mana + darkMana;
            attack.PayLoot(s, coin, mana, darkMana);
        };
        battle.structureDied = id => attack.attackUI!.UpdateDestroyedPercentage(id);
        attack.WatchBattleHash(battle, stepper);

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
        Assert.True(paid > 0 && attack.attackUI!.userGoldTx!.Text != "0", $"{paid} units of loot paid, the purse shows {attack.attackUI!.userGoldTx!.Text}");
        var said = $"{made} bytes in {Measured} frames with {choices} target choices and {falls} falls ({made / (double)Measured:F1} a frame; the most, {worst.Bytes}, in frame {worst.Frame})";

        // the hashes taken every five seconds reach the log once the battle is over
        Assert.DoesNotContain(rt.Memory.Entries, e => e.Text.StartsWith("Battle state hash", StringComparison.Ordinal));
        attack.WriteBattleHashes();
        var lines = rt.Memory.Entries.Where(e => e.Text.StartsWith("Battle state hash at frame ", StringComparison.Ordinal)).ToList();
        Assert.Equal(stepper.Frames / AttackManager.HashEveryFrames, lines.Count);
        Assert.StartsWith($"Battle state hash at frame {stepper.Frames / AttackManager.HashEveryFrames * AttackManager.HashEveryFrames}: ", lines[^1].Text, StringComparison.Ordinal);
        return (made, said);
    }

    // the game's controllers as the window has them in a battle: the purse, the opponent's stock and the
    // figures that count up to them, each a text
    private static AttackManager WindowPart(BattleField battle, List<UserStructure> village)
    {
        var root = new SceneObject("GameManager");
        var gm = root.AddComponent<GameManager>();
        gm.structureManager = battle.structureManager;
        UiText Text(string name) => new SceneObject(name, root).AddComponent<UiText>();
        var hud = gm.uiManager = new SceneObject("UIManager", root).AddComponent<UIManager>();
        (hud.goldText, hud.manaText, hud.darkManaText, hud.builderText, hud.levelText) = (Text("gold"), Text("mana"), Text("dark mana"), Text("builders"), Text("level"));
        var attack = gm.attackManager = new SceneObject("AttackManager", root).AddComponent<AttackManager>();
        var ui = attack.attackUI = new SceneObject("AttackUI", root).AddComponent<AttackUI>();
        (ui.userGoldTx, ui.userManaTx, ui.userDarkManaTx, ui.enemyGoldTx, ui.enemyManaTx, ui.enemyDarkManaTx) = (Text("coin"), Text("mana"), Text("dark mana"), Text("their coin"), Text("their mana"), Text("their dark mana"));
        (ui.resultPercentageTx, ui.userStarTx) = (Text("share"), Text("stars"));
        gm.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { maxCoin = 10_000_000, maxMana = 10_000_000, maxDarkMana = 100_000, crystal = "50" } };
        attack.enemyStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { coin = 10_000_000, mana = 10_000_000, dark_mana = 100_000, maxCoin = 10_000_000, maxMana = 10_000_000, maxDarkMana = 100_000 } };
        gm.enemyStructureListStore = new UserStructureStore { userStructureBuilding = [new UserStructureInMap { userStructureMap = village }] };

        // the village drew its figures and read its kinds table before any battle
        hud.InitialUIStatsPlayer();
        _ = StructureKinds.Of(StructureKinds.Wall);
        return attack;
    }
}

/// <summary>
/// Tests that count a thread's allocations run alone: tests running beside them fill the process's
/// shared state (first calls, run-state slots) at moments of their own, which a count would take in.
/// </summary>
[CollectionDefinition(nameof(AllocationMeasurements), DisableParallelization = true)]
public sealed class AllocationMeasurements;
