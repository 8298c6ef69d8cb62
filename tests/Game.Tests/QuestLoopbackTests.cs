/*
 * Plays quest levels in the real client against a development server, then compares what the
 * client shows with what the server stored. Each test walks a new player into the village and
 * calls Ready, which sets the tutorial step and the troops. From there a level starts through the
 * quest map's buttons or QuestButtonMatch, or a result is handed straight to OnQuestBattleEnded.
 * Rewards are posted asynchronously, so the tests wait for the post manager to be done before
 * reading ServerStats. The game manager is a shared static, and its state carries over from one
 * battle to the next within a test.
 */
using System.Numerics;
using Engine;
using Game.Attack;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>Quest levels from the quest map to their stars, against the real development server.</summary>
public sealed class QuestLoopbackTests : LoopbackGameTest
{
    private static GameManager Ready()
    {
        var gm = GameManager._instance!;
        // Step 40 lies past the tutorial steps that restrict which level may start, as the theory
        // at the end shows for steps 3, 4 and 8.
        gm.currentTutorial = 40;
        Arm(gm);
        return gm;
    }

    /// <summary>
    /// Sets the troop count in the three places that hold it, the army list, the training manager
    /// and the population, so that they agree. A test calls it again before a later battle to have
    /// eight units once more.
    /// </summary>
    private static void Arm(GameManager gm)
    {
        gm.userArmyStore!.userArmyList![0].qty = 8;
        gm.trainArmyManager!.currentOnlyArmyCount = 8;
        gm.userStatsDataStore!.userStatsData!.currentArmyPopulation = 8;
    }

    /// <summary>
    /// Asks the server for the player's stats (2008) and steps the game until the answer's text
    /// arrives, so it reads what the server holds, not the client's copy.
    /// </summary>
    private (int Crystals, List<(int Quest, int Stars)> Stars) ServerStats()
    {
        RequestBody.Fill("2008", null);
        var text = string.Empty;
        RequestBody.PostFilled(t => text = t);
        _g.StepUntil(() => text.Length > 0, "the stats");
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var data = doc.RootElement.GetProperty("data");
        // The crystals may come as a JSON number or as a string, and both forms are read.
        var crystals = data.GetProperty("crystal").ValueKind == System.Text.Json.JsonValueKind.Number
            ? data.GetProperty("crystal").GetInt32()
            : int.Parse(data.GetProperty("crystal").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        // ToList copies the values out now: the document is disposed on return, and reading its
        // elements later would throw.
        var stars = data.GetProperty("questInsideData").EnumerateArray()
            .Select(q => (q.GetProperty("idquest").GetInt32(), q.GetProperty("current_start").GetInt32())).ToList();
        return (crystals, stars);
    }

    // eight swordsmen along the grid's edge, then the fixed step until the result shows
    private void FightToTheEnd(GameManager gm)
    {
        var attack = gm.attackManager!;
        // The count is taken before the fight, so a second battle in the same run waits for its
        // own result and not the earlier one.
        var shown = attack.resultsShown;
        var spawner = attack.newArmySpawner!;
        spawner.ChooseThisArmy(1, 0);
        var grid = gm.mapCreator!;
        for (var i = 0; i < 8; i++)
        {
            // The taps fall on columns 3 to 10 of row 3, one unit each.
            spawner.TapAt(new Vector3(grid.originX + ((3 + i) * grid.dividerX), 0, grid.originZ + (3 * grid.dividerZ)));
        }

        var frames = 0;
        // 12,000 steps of 0.02 seconds allow 240 seconds of game time. A battle that never ends
        // leaves the loop too, and the assertion after it then fails.
        while (attack.resultsShown == shown && frames++ < 12_000)
        {
            Rt.Step(0.02f);
        }

        Assert.Equal(shown + 1, attack.resultsShown);
    }

    // every enemy structure of the battle stands at its level's full hit points, none counted down
    private static int AssertWhole(GameManager gm)
    {
        var registry = gm.structureManager!;
        // Walls are kept in a list of their own, so both lists are needed to cover the village.
        var all = registry.listEnemyStructureComponent.Concat(registry.listEnemyWallStructureComp).ToList();
        Assert.NotEmpty(all);
        foreach (var s in all)
        {
            var record = s.userStructure!;
            // Levels count from 1 and the rows from 0, so a level 1 building reads row 0.
            var full = gm.structureListStore!.structureList.LevelRow(record.idbuildings, record.structure_level - 1)!.hit_points;
            // Without this, a master row of zero would match a structure of zero hit points and
            // pass as whole.
            Assert.True(full > 0);
            Assert.Equal(full, record.internal_unit_hit_points);
            Assert.Equal(full, s.Owner.GetComponent<Game.Combat.NewStructureCheck>()!.startingInternalHitPoint);
        }

        Assert.Equal(0f, gm.attackManager!.attackUI!.resultPercentage);
        // The count lets the replay be compared with the first battle, so a structure missing from
        // the second village is noticed.
        return all.Count;
    }

    [Fact]
    public void The_first_level_is_won_from_the_quest_map_its_stars_open_the_next_and_a_replay_starts_whole()
    {
        _g.WalkNewPlayerIntoVillage();
        var gm = Ready();
        var attack = gm.attackManager!;
        // The level, its structure count and the server's crystals are taken before the battle, to
        // be compared after it.
        var level = gm.questStore!.questInsideData![0];
        var structures = level.userStructures![0].userStructureMap!.Count;
        var crystals = ServerStats().Crystals;

        UiTestInput.ClickWidget(Rt, "Bt_Attack");
        Rt.StepFrames(30);
        UiTestInput.ClickWidget(Rt, "Bt_QuestMap");
        Rt.StepFrames(5);
        var buttons = gm.questMapManager!.parentButtonQuest!.Owner;
        Assert.True(buttons.GetChild(0).GetComponent<UiButton>()!.Enabled);
        Assert.False(buttons.GetChild(1).GetComponent<UiButton>()!.Enabled);
        // The third child of a level's button shows while the level is locked and is hidden once
        // it opens.
        Assert.True(UIManager.ChildOf(buttons.GetChild(1), 2)!.ActiveSelf);

        UiTestInput.ClickWidget(Rt, "Bt_QuestLevel1");
        Assert.Equal(GameManager.GameState.isQuest, gm.gameState);
        Assert.True(attack.isInBattle);
        // The first level's quest id is 3, not 1; the server's stars are looked up under the same
        // id further down.
        Assert.Equal(3, gm.questMapManager.currentQuestMapId);
        Assert.Equal("Quest Level 1", attack.enemyStatsDataStore!.userStatsData!.username);
        var standing = AssertWhole(gm);

        // the quest's castle wears the quest look; the player's own keeps its level's picture
        Rt.StepFrames(1);
        var questLook = Rt.Assets.Load<Sprite>(OverrideSpriteCastleQuest.CastleGoblinPath);
        SpriteRenderer? Look(StructureComponent s) => s.Owner.GetChild(0).GetComponent<SpriteRenderer>();
        var enemyCastle = gm.structureManager!.listEnemyStructureComponent.Single(s => s.userStructure!.idbuildings == StructureKinds.Castle);
        Assert.Same(questLook, Look(enemyCastle)!.Sprite);
        var ownCastle = gm.initialDataLoader!.parentBuildings[gm.indexMap]!.Owner.GetComponentsInChildren<StructureComponent>(true)
            .Single(s => s.userStructure!.idbuildings == StructureKinds.Castle);
        Assert.NotNull(Look(ownCastle)!.Sprite);
        Assert.NotSame(questLook, Look(ownCastle)!.Sprite);

        FightToTheEnd(gm);
        var stars = level.rewardData!.currentStar;
        Assert.True(stars > 0, "the swordsmen win the first level");
        attack.EndBattle2();
        Assert.Equal(GameManager.GameState.isWorldMap, gm.gameState);
        // The stats must not be asked for before the reward's post is done, or the server could
        // still answer with the old stars.
        _g.StepUntil(() => gm.postManager!.isDone, "the reward reported");
        var server = ServerStats();
        Assert.Contains((3, stars), server.Stars);

        // the first level's reward holds no crystals, on the server as on the screen
        Assert.Equal(crystals, server.Crystals);
        Assert.Equal(crystals.ToString(System.Globalization.CultureInfo.InvariantCulture), gm.userStatsDataStore!.userStatsData!.crystal);

        // the next level opens, and the first's own village is untouched by the battle
        UiTestInput.ClickWidget(Rt, "Bt_Attack");
        Rt.StepFrames(30);
        UiTestInput.ClickWidget(Rt, "Bt_QuestMap");
        Rt.StepFrames(5);
        Assert.True(buttons.GetChild(1).GetComponent<UiButton>()!.Enabled);
        Assert.False(UIManager.ChildOf(buttons.GetChild(1), 2)!.ActiveSelf);
        Assert.Equal(structures, level.userStructures[0].userStructureMap!.Count);
        Assert.All(level.userStructures[0].userStructureMap!, r =>
            Assert.Equal(gm.structureListStore!.structureList.LevelRow(r.idbuildings, r.structure_level - 1)!.hit_points, r.internal_unit_hit_points));

        // the same level again in the same run starts on a whole village, with only the loot left
        Arm(gm);
        // The first fight took its loot out of the level's coin reward, so the replay must offer
        // just this remainder as the enemy's coins.
        var coinLeft = level.rewardData.coin_reward;
        Assert.True(coinLeft < 500);
        UiTestInput.ClickWidget(Rt, "Bt_QuestLevel1");
        Assert.True(attack.isInBattle);
        Assert.Equal(standing, AssertWhole(gm));
        Assert.Equal(coinLeft, attack.enemyStatsDataStore.userStatsData!.maxCoin);
        FightToTheEnd(gm);
        attack.EndBattle2();
    }

    [Fact]
    public void The_reward_is_reported_for_results_as_good_as_the_best_and_crystals_come_once_per_better_one()
    {
        _g.WalkNewPlayerIntoVillage();
        var gm = Ready();
        var quest = gm.questMapManager!;
        var me = gm.userStatsDataStore!.userStatsData!;
        var level = gm.questStore!.questInsideData![2]; // three crystals over its three stars

        // the two levels before it won, so that it is open on the server too
        for (var open = 0; open < 2; open++)
        {
            // Sets by hand the state that choosing and fighting a level would leave, so
            // OnQuestBattleEnded can be called with any number of stars and no battle.
            gm.gameState = GameManager.GameState.isQuest;
            quest.currentQuestMapId = gm.questStore.questInsideData[open].rewardData!.idquest;
            quest.indexLevelQuest = open;
            gm.attackManager!.indexMapTerserang = 0;
            gm.attackManager.urutanSerangan = 1;
            Assert.True(quest.OnQuestBattleEnded(1));
            _g.StepUntil(() => gm.postManager!.isDone, "the reward answered");
        }

        // Read after the two earlier wins, so that their rewards stay out of the sum checked at
        // the end.
        var before = ServerStats().Crystals;

        (int Stars, bool Posted, int Crystals)[] battles = [(1, true, 1), (1, true, 0), (0, false, 0), (3, true, 2), (2, false, 0), (3, true, 0)];
        // The first star brings 1 crystal, the same result again is posted but brings none, and
        // three stars bring the 2 still due. Results below the best, 0 after 1 and 2 after 3, are
        // not posted. The total is therefore 3, the level's whole reward.
        var total = 0;
        foreach (var (stars, posted, crystals) in battles)
        {
            gm.gameState = GameManager.GameState.isQuest;
            quest.currentQuestMapId = level.rewardData!.idquest;
            quest.indexLevelQuest = 2;
            gm.attackManager!.indexMapTerserang = 0;
            gm.attackManager.urutanSerangan = 1;
            // The amount before this battle, held as text; the client's figure must rise by
            // exactly this battle's crystals.
            var shown = me.crystal;

            // the result screen hides the crystal line before each result
            var ui = gm.attackManager.attackUI!;
            (ui.crystalSeizedRow ?? ui.crystalSeizedTx?.Owner)?.SetActive(false);
            Assert.Equal(posted, quest.OnQuestBattleEnded(stars));
            _g.StepUntil(() => gm.postManager!.isDone, "the reward answered");
            total += crystals;
            Assert.Equal(int.Parse(shown!, System.Globalization.CultureInfo.InvariantCulture) + crystals, int.Parse(me.crystal!, System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(crystals > 0, (ui.crystalSeizedRow ?? ui.crystalSeizedTx?.Owner)?.ActiveSelf);
        }

        Assert.Equal(3, level.rewardData!.currentStar);
        var server = ServerStats();
        // The client added the crystals battle by battle, and the server must have come to the
        // same sum.
        Assert.Equal(before + total, server.Crystals);
        Assert.Contains((level.rewardData.idquest, 3), server.Stars);
    }

    [Fact]
    public void The_tenth_level_is_fought_at_once_and_the_eleventh_opens_its_world_map_of_the_maps_it_has()
    {
        _g.WalkNewPlayerIntoVillage();
        var gm = Ready();
        var attack = gm.attackManager!;
        var quest = gm.questMapManager!;

        // Indexes count from 0, so 9 is the tenth level and 10 the eleventh.
        quest.QuestButtonMatch(9);
        Assert.True(attack.isInBattle);
        Assert.Equal(GameManager.MapState.isSingleMap, gm.mapState);
        // Ends the battle without fighting it; only the way back to the world map matters here.
        attack.EndBattle(true);
        attack.EndBattle2();
        Assert.Equal(GameManager.GameState.isWorldMap, gm.gameState);

        Arm(gm);
        quest.QuestButtonMatch(10);
        Assert.False(attack.isInBattle);
        Assert.Equal(GameManager.GameState.isQuest, gm.gameState);
        Assert.Equal(GameManager.MapState.isMultipleMap, gm.mapState);
        Assert.True(attack.worldMapPanel!.ActiveInHierarchy);
        var maps = gm.questStore!.questInsideData![10].userStructures!;
        // A map with a null or an empty list counts as having no structures. The same nine
        // positions are then compared with the enemy's map flags and with the icons shown.
        var withStructures = Enumerable.Range(0, 9).Where(m => maps[m].userStructureMap is { Count: > 0 }).ToArray();
        Assert.Equal(withStructures, Enumerable.Range(0, 9).Where(m => attack.enemyStatsDataStore!.userStatsData!.mapPlayer[m]).ToArray());
        Assert.Equal(withStructures, Enumerable.Range(0, 9).Where(m => attack.mapIconsGo[m]!.ActiveSelf).ToArray());
        Assert.Contains("11", attack.attackUI!.enemyNameWorldMap!.Text, StringComparison.Ordinal);

        // two taps on a map arm its battle on a whole copy
        gm.ChangeToAnotherMap(withStructures[0]);
        gm.ChangeToAnotherMap(withStructures[0]);
        Assert.True(attack.isInBattle);
        Assert.Equal(withStructures[0], attack.indexMapTerserang);
        Assert.Equal(0f, attack.attackUI.resultPercentage);
    }

    /// <summary>
    /// Step 8 refuses index 0 and takes index 1, step 3 refuses index 1, and step 4 takes index 0.
    /// In the last row the step is no obstacle, but there are no trained units.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 8, false)]
    [InlineData(8, 1, 8, true)]
    [InlineData(3, 1, 8, false)]
    [InlineData(4, 0, 8, true)]
    [InlineData(40, 0, 0, false)]
    public void A_level_starts_only_with_trained_units_and_at_a_tutorial_step_only_the_level_it_asks_for(int tutorial, int index, int units, bool starts)
    {
        _g.WalkNewPlayerIntoVillage();
        var gm = Ready();
        gm.trainArmyManager!.currentOnlyArmyCount = units;
        gm.currentTutorial = tutorial;
        var attack = gm.attackManager!;
        // Starts at a value other than 0, so that the reset to 0 made when there are no units can
        // be seen.
        attack.urutanSerangan = 3;

        gm.questMapManager!.QuestButtonMatch(index);

        Assert.Equal(starts, attack.isInBattle);
        // A refused start must leave the game on the world map, not halfway into quest state.
        Assert.Equal(starts ? GameManager.GameState.isQuest : GameManager.GameState.isWorldMap, gm.gameState);
        if (units == 0)
        {
            Assert.Equal(0, attack.urutanSerangan);
            Assert.Equal(APIGlobalCall.LanguageText("attack_007"), SuperMessageManager.instance!.lastMassage);
        }
    }
}
