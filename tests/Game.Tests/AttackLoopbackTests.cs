using System.Numerics;
using DevServer;
using Microsoft.Extensions.Logging;
using Engine;
using Game.Attack;
using Game.Core;
using Game.Model;
using Game.Net;

namespace Game.Tests;

/// <summary>An attack from the attack panel to the way home, against the real development server.</summary>
public sealed class AttackLoopbackTests : LoopbackGameTest
{
    private readonly ServerLogLines _serverLog = new();

    protected override void ConfigureServer(DevServerOptions options) => options.ConfigureLogging = logging => logging.AddProvider(_serverLog);

    // The search picks among the three authored villages nearest a new player's trophies, and their defenses
    // shoot back: eight swordsmen fell on the 2000-point dark storage in the corner of the one at 1200 trophies
    // before reaching any coin. Twenty take coin from each of the three.
    private const int Units = 20;

    private int ServerCoins()
    {
        RequestBody.Fill("2008", null);
        var text = string.Empty;
        RequestBody.PostFilled(t => text = t);
        _g.StepUntil(() => text.Length > 0, "the stats");
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("data").GetProperty("coin").GetInt32();
    }

    [Fact]
    public void A_match_is_found_its_village_falls_to_the_units_placed_and_the_loot_is_in_the_purse_at_home_and_on_the_server()
    {
        _g.WalkNewPlayerIntoVillage();
        var gm = GameManager._instance!;
        var attack = gm.attackManager!;
        var me = gm.userStatsDataStore!.userStatsData!;
        ReadyToAttack(gm, Units);
        var coins = me.coin;

        FindMatch(gm, UiTestInput.ClickWidget);

        // an opponent who is not the player, with its loot spread over its storages
        Assert.Equal(GameManager.GameState.isPVP, gm.gameState);
        Assert.Equal(coins - attack.findMatchCost, me.coin);
        var opponent = attack.pvpData!.data![0];
        Assert.NotEqual(me.iduser, opponent.iduser_pvp);
        var pool = attack.enemyStatsDataStore!.userStatsData!.maxCoin;
        Assert.True(attack.LootLeft(0).Coin >= pool);

        gm.ChangeToAnotherMap(0);
        Assert.False(attack.isInBattle);
        gm.ChangeToAnotherMap(0);
        Assert.True(attack.isInBattle);
        var registry = gm.structureManager!;
        Assert.NotEmpty(registry.listEnemyStructureComponent);
        var heroes = gm.userHeroSO!.userHeroList!.character!.Sum(h => h.qty);
        Assert.Equal(Units + heroes, attack.newArmySpawner!.totalArmyAndHeroStillAlive);

        // the units go down outside the village's rings, and a tap on a structure is refused
        var spawner = attack.newArmySpawner;
        spawner.ChooseThisArmy(1, 0);
        var castle = registry.listEnemyStructureComponent[0].Transform.Position;
        spawner.TapAt(castle);
        Assert.Equal(Units, gm.userArmyStore!.userArmyList![0].qty);
        var grid = gm.mapCreator!;
        for (var i = 0; i < Units; i++)
        {
            spawner.TapAt(new Vector3(grid.originX + ((3 + (i % 8)) * grid.dividerX), 0, grid.originZ + ((3 + (i / 8)) * grid.dividerZ)));
        }

        Assert.Equal(0, gm.userArmyStore!.userArmyList![0].qty);
        Assert.True(attack.isBattleInitiated);
        var log = gm.logAttackSO!.attackAndDefenseLogList!.attackAndDefenseLogList![0];
        Assert.Equal(opponent.iduser_pvp, log.iduser_pvp);
        Assert.Equal(Units, log.data_log!.list_replay![^1].list_spawned_army!.Count);

        // the battle runs on its fixed step to one of its ends
        var frames = 0;
        while (attack.resultsShown == 0 && frames++ < 12_000)
        {
            Rt.Step(0.02f);
        }

        Assert.Equal(1, attack.resultsShown);
        // the result screen shows the loot; the battle's totals are reset for the next one
        var ui = attack.attackUI!;
        var looted = int.Parse(ui.goldSeizedTx!.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(looted > 0, $"no coin taken from village {opponent.iduser_pvp}");
        Assert.Equal(0, ui.collectedCoinResult);
        Assert.Equal(coins - attack.findMatchCost + looted, me.coin);
        Assert.True(me.coin <= me.maxCoin);
        Assert.Empty(registry.listEnemyStructureComponent);

        attack.EndBattle2();
        Assert.Equal(GameManager.GameState.isWorldMap, gm.gameState);
        Assert.True(gm.initialDataLoader!.parentBuildings[gm.indexMap]!.Owner.ActiveSelf);
        Assert.Null(Rt.FrameDriver);
        _g.StepUntil(() => gm.postManager!.isDone, "the purse reported");
        Assert.Equal(me.coin, ServerCoins());
    }

    [Fact]
    public void An_attack_fought_in_the_window_replays_headless_from_its_record_to_the_same_end_state_share_stars_and_loot()
    {
        _g.WalkNewPlayerIntoVillage();
        var gm = GameManager._instance!;
        var attack = gm.attackManager!;
        ReadyToAttack(gm, Units);
        var flask = gm.userPotionStore!.userArmyList![0];
        flask.qty = 1;
        flask.level = 1;

        FindMatch(gm, UiTestInput.Press);
        UiTestInput.Press(Rt, "Map0");
        Rt.StepFrames(10);
        UiTestInput.Press(Rt, "Map0");
        Assert.True(attack.isInBattle);

        // units in two waves, the hero and a flask on the nearest structure, then a surrender after the pause of its question
        var spawner = attack.newArmySpawner!;
        var grid = gm.mapCreator!;
        void Tap(float x, float z) => spawner.TapAt(new Vector3(grid.originX + (x * grid.dividerX), 0, grid.originZ + (z * grid.dividerZ)));
        // the window's frames: its loop hands each to the battle's fixed step
        void Seconds(float s)
        {
            for (var i = 0; i < s / 0.02f; i++)
            {
                Rt.RunFrame(0.02f);
            }
        }

        UiTestInput.Press(spawner.armyPanelGoList[0].GetComponent<UiButton>()!);
        for (var i = 0; i < Units / 2; i++)
        {
            Tap(3 + (i % 8), 3 + (i / 8));
        }

        Seconds(1.5f);
        UiTestInput.Press(spawner.heroePanelGoList[0].GetComponent<UiButton>()!);
        Tap(2, 20);
        UiTestInput.Press(spawner.potionPanelGoList[0].GetComponent<UiButton>()!);
        var near = gm.structureManager!.listEnemyStructureComponent[0].Transform.Position;
        spawner.TapAt(new Vector3(near.X, 0, near.Z));
        Seconds(2f);
        UiTestInput.Press(spawner.armyPanelGoList[0].GetComponent<UiButton>()!);
        for (var i = Units / 2; i < Units; i++)
        {
            Tap(36 - (i % 8), 3 + (i / 8));
        }

        Seconds(14f);
        UiTestInput.Press(Rt, "Bt_EndBattle");
        Rt.StepFrames(40, 0.02f);
        UiTestInput.Press(Rt, "Bt_EndBattleYes");
        _g.StepUntil(() => attack.resultsShown == 1, "the result");

        // the window's end, as its result screen and the record show it
        var shown = attack.lastBattleEnd!.Value;
        var log = gm.logAttackSO!.attackAndDefenseLogList!.attackAndDefenseLogList![0];
        var replay = log.data_log!.list_replay![0];
        Assert.Equal(attack.battleSeed, log.data_log.battle_seed);
        Assert.Equal(Units + 1, replay.list_spawned_army!.Count);
        Assert.Single(replay.list_potion_throw!);
        Assert.Equal(shown.seconds, replay.battle_end_time);
        Assert.True(shown.seconds < 20f, $"the battle ran {shown.seconds} s: the paused question counted");
        Assert.Equal((replay.destroyed_percentage, replay.coin_looted, replay.mana_looted, replay.dark_mana_looted), (shown.destroyedPercentage, shown.coin, shown.mana, shown.darkMana));
        Assert.True(shown.coin + shown.mana + shown.darkMana > 0, "nothing was looted");

        // the server believed the report: its own replay of the battle ended where the window's did
        _g.StepUntil(() => gm.postManager!.isDone && _g.Wire.Of("3008").Count == 1, "the attack reported");
        Assert.Contains(_g.T.Memory.Entries, e => e.Text.StartsWith("<< [3008]", StringComparison.Ordinal) && e.Text.Contains("\"status\":200", StringComparison.Ordinal));
        Assert.True(_serverLog.Lines.Any(l => l.EndsWith($"replayed battle of map 0: {shown}", StringComparison.Ordinal)), $"window: {shown}\n" + string.Join('\n', _serverLog.Lines.Where(l => l.Contains("3008", StringComparison.Ordinal))));

        // the record as the server keeps it, replayed on a runtime of its own
        var record = GameJson.FromJson<AttackAndDefenseLog>(GameJson.ToJson(log));
        using var headless = new GameTestRuntime();
        Assert.Equal(shown, BattleReplay.Run(headless.Runtime, record, 0, ReplayMaster.Of(gm)));
    }
}
