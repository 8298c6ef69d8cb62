/*
 * Drives one long attack scenario from a new player's village to the battle log and back into a
 * second battle, pressing named controls and stepping frames between presses. IntoBattle is used
 * for both battles: it finds a match, opens the map and waits until the transition scene has gone,
 * while Seconds lets battle time pass. The steps depend on each other: the village view, the
 * hero's name, the enemy structures and the log record are captured early and compared after later
 * screens have replaced what they came from. Expected numbers that hang on how the fight went are
 * worked out from the destroyed percentage.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Art;
using Game.Attack;
using Game.Combat;
using Game.Core;
using Game.Startup;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>
/// An attack as a new player meets it, every step pressed through the window's input path against the
/// real development server: the attack panel, the battle's HUD and cards, a tap where nothing may stand,
/// the result screen over the village as it stood, the way home, a second battle and the battle log.
/// </summary>
public sealed class BattleScreenLoopbackTests : LoopbackGameTest
{
    private const int Units = 12;
    private const int EnemyPantheon = 5;

    /// <summary>
    /// Advances the game in frames of 0.02 s, so a wait of 12 s runs about 600 of them.
    /// </summary>
    private void Seconds(float s)
    {
        for (var i = 0; i < s / 0.02f; i++)
        {
            Rt.RunFrame(0.02f);
        }
    }

    /// <summary>
    /// Leaves the caller in a running battle with the curtain open. It needs an army ready to
    /// attack, and the manager and its stores must already exist.
    /// </summary>
    private AttackManager IntoBattle(GameManager gm)
    {
        var attack = gm.attackManager!;
        FindMatch(gm, UiTestInput.Press);
        // The opponent's pantheon is set after the match is found and before the map is pressed,
        // so the battle is built with a flag the test can name.
        attack.enemyStatsDataStore!.userStatsData!.idpantheon = EnemyPantheon;
        UiTestInput.Press(Rt, "Map0");
        Rt.StepFrames(10);
        UiTestInput.Press(Rt, "Map0");
        Assert.True(attack.isInBattle);
        // isInBattle already holds while the transition scene is still loaded, so the wait is on
        // the scene itself; later presses would otherwise run during the curtain.
        _g.StepUntil(() => !Rt.Scenes.Loaded.Any(s => s.Name == "TransitionScene"), "the curtain opened on the battle");
        return attack;
    }

    /// <summary>
    /// The var pattern matches whatever the projection returns, so it serves to name the point and
    /// drop its depth.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world) => Camera.MainOf(Rt)!.WorldToScreenPoint(world) is var p ? new Vector2(p.X, p.Y) : default;

    [Fact]
    public void A_new_player_attacks_sees_the_battle_and_its_result_over_the_village_goes_home_fights_again_and_reads_the_log()
    {
        _g.WalkNewPlayerIntoVillage();
        var gm = GameManager._instance!;
        ReadyToAttack(gm, Units, firstQuestStars: 3);
        // Taken before any battle moves the camera: the battle view must differ from it, and the
        // return home must restore it exactly.
        var villageView = gm.cameraController!.Pose;
        var ui = gm.attackManager!.attackUI!;

        // the attack panel: the quest stars earned, and its close control free outside the tutorial
        UiTestInput.Press(Rt, "Bt_Attack");
        Rt.StepFrames(30);
        Assert.Equal("7/45", ui.uiVictoryStarsInAttackPanel!.Text);
        Assert.True(UiTestInput.CanPress(ui.closeButtonAttack!.GetComponent<UiButton>()!, out var why), why);
        UiTestInput.Press(ui.closeButtonAttack.GetComponent<UiButton>()!);
        Rt.StepFrames(30);

        var attack = IntoBattle(gm);
        var spawner = attack.newArmySpawner!;

        // the battle's own view, the clock, the stakes as they are booked, the opponent's flag, the hero by name
        Assert.NotEqual(villageView, gm.cameraController.Pose);
        Assert.Equal(AttackManager.BattleViewSize, gm.cameraController.Pose.Size);
        Assert.True(ui.battleCounter!.Owner.ActiveInHierarchy);
        Assert.Equal(AttackUI.Signed(ui.TrophiesBooked(won: true)), ui.enemyTrophyWinTx!.Text);
        Assert.StartsWith("+", ui.enemyTrophyWinTx.Text, StringComparison.Ordinal);
        Assert.StartsWith("-", ui.enemyTrophyDefeatTx!.Text, StringComparison.Ordinal);
        Assert.Same(Rt.Assets.Load<Sprite>(GameArt.PantheonFlagPath(EnemyPantheon)), gm.pantheonFlagManager!.spriteRenderer!.Sprite);
        var enemyTrophies = attack.enemyStatsDataStore!.userStatsData!.trophy.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(enemyTrophies, ui.thropyFriendObj!.GetChild(2).GetComponent<UiText>()!.Text);
        var heroCard = spawner.heroePanelGoList.Single();
        // indexUserHero counts from 1 while the list counts from 0, hence the subtraction.
        var heroName = gm.heroListSO!.heroList![gm.indexUserHero - 1].herodetail!.armyName!;
        Assert.NotNull(heroCard.GetChild(1).GetComponent<UiImage>()!.Sprite);
        Assert.Contains(heroCard.GetComponentsInChildren<UiText>(), t => t.Text == heroName);

        // a tap on a structure: the battle's line says so, dims nothing, and the next press is not eaten
        UiTestInput.Press(spawner.armyPanelGoList[0].GetComponent<UiButton>()!);
        var castle = gm.structureManager!.listEnemyStructureComponent[0].Transform.Position;
        UiTestInput.QuickClickAt(Rt, ScreenOf(castle));
        Assert.True(ui.BattleNoticeShown);
        Assert.Equal(0, SuperMessageManager.OpenNotices);
        Assert.False(Village.Editor.NewCameraController.frezeCameraController);
        // The refused tap must cost nothing: all 12 units are still in hand for the loop below.
        Assert.Equal(Units, gm.userArmyStore!.userArmyList![0].qty);
        var grid = gm.mapCreator!;
        // Lays the units in rows of eight from cell (3, 3): unit 0 goes to (3, 3), unit 7 to (10,
        // 3), unit 8 to (3, 4) and unit 11 to (6, 4).
        for (var i = 0; i < Units; i++)
        {
            spawner.TapAt(new Vector3(grid.originX + ((3 + (i % 8)) * grid.dividerX), 0, grid.originZ + ((3 + (i / 8)) * grid.dividerZ)));
        }

        Assert.Equal(0, gm.userArmyStore.userArmyList[0].qty);
        // Taps place whatever card is chosen, so the hero's card is pressed before the tap that
        // sends the hero down.
        UiTestInput.Press(heroCard.GetComponent<UiButton>()!);
        spawner.TapAt(new Vector3(grid.originX + (2 * grid.dividerX), 0, grid.originZ + (20 * grid.dividerZ)));
        Seconds(0.1f);
        Assert.Contains(attack.battleField!.armyGoList, o => o.GetComponent<HeroesBehaviour>() is { nomorUrut: var n } && n == gm.indexUserHero);
        Seconds(BattleNoticeSeconds + 0.5f);
        Assert.False(ui.BattleNoticeShown);

        // a surrender: the result over the village as it stood, its stars, emblem, loot, trophies and spent rows
        Seconds(12f);
        UiTestInput.Press(Rt, "Bt_EndBattle");
        Rt.StepFrames(20, 0.02f);
        UiTestInput.Press(Rt, "Bt_EndBattleYes");
        _g.StepUntil(() => attack.resultsShown == 1, "the result");
        // These references are held past the return home, where each structure must turn out
        // destroyed.
        var village = gm.initialDataLoader!.parentBuildingBattle!.Owner.GetComponentsInChildren<StructureComponent>();
        Assert.NotEmpty(village);
        Assert.All(village, s => Assert.True(s.Owner.ActiveInHierarchy));
        Assert.False(ui.endButtonObj!.ActiveInHierarchy);
        Assert.False(ui.middleTopPanel!.ActiveInHierarchy);
        // The cast drops the fraction, so 49.9 becomes 49 and falls on the defeat side of the 50
        // percent line used for icon, music and trophies.
        var share = (int)attack.lastBattleEnd!.Value.destroyedPercentage;
        var stars = AttackUI.ResultStars(share);
        Assert.Equal(share.ToString(CultureInfo.InvariantCulture) + "%", ui.scoreTx!.Text);
        Assert.Equal(stars, ui.uiStarParent!.Owner.Children.Count(c => c.ActiveSelf));
        Assert.Same(share >= 50 ? ui.iconWinAsset : ui.iconDefeatAsset, ui.uiResultIcon!.Sprite);
        Assert.Equal(share >= 50 ? GameSounds.WinBattle : GameSounds.LoseBattle, MusicManager.instance!.currentMusic);
        Assert.Equal(AttackUI.Signed(ui.TrophiesBooked(share >= 50)), ui.trophySeizedTx!.Text);
        // One row per kind spent: the troops come first with their count in child 3, here "x12",
        // and the hero second.
        var rows = ui.expendedArmyParent!.Owner.Children.ToList();
        Assert.Equal(2, rows.Count);
        Assert.Equal("x" + Units.ToString(CultureInfo.InvariantCulture), rows[0].GetChild(3).GetComponent<UiText>()!.Text);
        Assert.Contains(rows[1].GetComponentsInChildren<UiText>(), t => t.Text == heroName);
        // Kept now because the card on the board is later checked against this record's
        // percentage.
        var record = gm.logAttackSO!.attackAndDefenseLogList!.attackAndDefenseLogList![0];

        // home: the village's own view and flag, the enemy's village gone
        UiTestInput.Press(Rt, "Bt_ReturnHomeFromBattle");
        Rt.StepFrames(5);
        Assert.All(village, s => Assert.True(s.IsDestroyed));
        Assert.Equal(villageView, gm.cameraController.Pose);
        var own = gm.userStatsDataStore!.userStatsData!.idpantheon;
        Assert.Same(Rt.Assets.Load<Sprite>(GameArt.PantheonFlagPath(own)), gm.pantheonFlagManager.spriteRenderer.Sprite);
        // The board is opened once the reports are done and no transition is loaded, so its log
        // can hold this battle.
        _g.StepUntil(() => gm.postManager!.isDone && !GameManager.isTransitionLoaded, "the reports");

        // the battle log's card names the troops, shows its stars as pictures, and holds all it writes
        UiTestInput.Press(Rt, "Bt_Announce");
        Rt.StepFrames(30);
        UiTestInput.Press(Rt, "Bt_TabBattleLog");
        _g.StepUntil(() => gm.postManager!.isDone, "the board's logs");
        Rt.StepFrames(5);
        var card = gm.battleLogManager!.contentLogAttackParentGo!.GetChild(0);
        var texts = card.GetComponentsInChildren<UiText>().Select(t => t.Text).ToList();
        Assert.Contains(texts, t => t == gm.armyListStore!.armyList![0].armyName + " x" + Units.ToString(CultureInfo.InvariantCulture));
        Assert.Contains(texts, t => t == heroName + " x1");
        Assert.DoesNotContain(texts, t => t.Contains("Unit 1", StringComparison.Ordinal) || t.Contains('*', StringComparison.Ordinal));
        var cardStars = card.FindChild("Stars")!.Children.Select(s => s.GetComponent<UiImage>()!.Sprite).ToList();
        // Three star pictures are there whatever the result; the earned ones are told apart by
        // their sprite, and their number must match the record.
        Assert.Equal(3, cardStars.Count);
        Assert.Equal(BattleLogManager.StarsOf(record.destroyed_percentage), cardStars.Count(s => s == Scenes.MainSceneBattle.StarSprite(earned: true)));
        // Each rectangle below the card is held against the card's own, with half a unit of slack
        // on each side for rounding.
        var frame = card.GetComponent<UiRect>()!.GetScreenRect();
        foreach (var part in card.GetComponentsInChildren<UiRect>())
        {
            var r = part.GetScreenRect();
            Assert.True(r.X >= frame.X - 0.5f && r.XMax <= frame.XMax + 0.5f && r.Y >= frame.Y - 0.5f && r.YMax <= frame.YMax + 0.5f, $"{part.Owner.Name} at {r} runs over its card at {frame}");
        }

        UiTestInput.Press(gm.battleLogManager.btClose!);
        Rt.StepFrames(30);

        // a second battle shows its clock too
        gm.userArmyStore.userArmyList[0].qty = 2;
        gm.trainArmyManager!.currentOnlyArmyCount = 2;
        gm.userStatsDataStore.userStatsData.currentArmyPopulation = 2;
        IntoBattle(gm);
        Seconds(1f);
        Assert.True(ui.battleCounter.Owner.ActiveInHierarchy);
        // An active counter could still be blank, so its text is checked as well.
        Assert.NotEqual(string.Empty, ui.battleCounter.Text);
    }

    private const float BattleNoticeSeconds = AttackUI.BattleNoticeSeconds;
}
