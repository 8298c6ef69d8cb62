/*
 * Plays the tutorial dialog in a full main scene and checks what the player would see and what
 * reaches the server. Start opens the scene, sets the checkpoint and instantiates the tutorial
 * object, which then shows the entry for that checkpoint. Tests go on by tapping the dialog or
 * calling the manager's hooks, with S.Run passing game time between steps. Results come from the
 * context's checkpoint, the arrows and button states in the scene, and the posted requests that
 * Saves filters. Much of the state is static, such as TutorialManager.instance and LoginData, so a
 * test sets the checkpoint before the tutorial object exists.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Startup;
using Game.Tutorial;
using Game.Village.Editor;

namespace Game.Tests;

/// <summary>
/// The tutorial's dialog driver in the built main scene: its entries and their pauses, the checkpoint
/// saves (1005), the guide arrows' targets, the free maps, the raid and the resource top-up.
/// </summary>
public sealed class TutorialDriverTests : IDisposable
{
    /// <summary>
    /// Stays null until a test builds its scene, so S and Tm are usable only after that; Dispose
    /// accepts null for a test that failed earlier.
    /// </summary>
    private WorldMapScene? _s;

    public void Dispose() => _s?.Dispose();

    private WorldMapScene S => _s!;

    private TutorialManager Tm => TutorialManager.instance!;

    /// <summary>The main scene at a checkpoint with the tutorial object made as the scene's set-up makes it.</summary>
    private TutorialManager Start(int checkpoint, Action<WorldMapScene>? before = null)
    {
        // Opening at 40, beyond both parts, keeps the scene from spawning a tutorial of its own;
        // the wanted checkpoint is set only afterwards, and the single tutorial object is made
        // below.
        _s = new WorldMapScene(40);
        S.Open();
        S.Context.currentTutorial = checkpoint;
        LoginData.tutorialCheckpoint = checkpoint;
        // Changes to the scene have to come before the instantiation, because the tutorial reads
        // stats and checkpoint as it starts.
        before?.Invoke(S);
        var template = S.Assets.Load<SceneObject>(TutorialTemplates.TutorialObjectPath)!;
        S.Context.tutorialObject = SceneObject.Instantiate(template, S.Hud.panelMainGameGo!.Parent);
        // Long enough for the entry's text to be written out, so callers find the dialog ready for
        // a tap.
        S.Run(0.2f);
        return Tm;
    }

    /// <summary>
    /// Keeps only the posts with code 1005, in sending order, so an expected list checks both the
    /// number of saves and their sequence. Both fields are JSON strings: checkpoint 5 of part one
    /// reads as ("5", "1").
    /// </summary>
    private List<(string Posisi, string Type)> Saves() =>
        Enumerable.Range(0, S.Http.Posts.Count).Where(i => S.Code(i) == "1005").Select(i =>
        {
            var body = JsonDocument.Parse(S.Http.BodyText(i)).RootElement;
            return (body.GetProperty("posisi").GetString()!, body.GetProperty("type").GetString()!);
        }).ToList();

    private static string Text(string key) => LanguageManager.CurrentTable(EngineRuntime.Current).Get(key);

    private SceneObject DialogBox => Tm.Owner.FindDescendant(TutorialTemplates.DialogBoxName)!;

    private void TapDialog()
    {
        S.Click(DialogBox);
        S.Run(0.2f);
    }

    /// <summary>
    /// Null means either no target or a target without an arrow; tests that need the difference
    /// check the target first.
    /// </summary>
    private static SceneObject? ArrowOn(SceneObject? target) => target?.FindChild(TutorialManager.ArrowName);

    /// <summary>
    /// A missing object or one without a button also reads as not pressable.
    /// </summary>
    private static bool Pressable(SceneObject? o) => o?.GetComponent<UiButton>()?.Interactable ?? false;

    [Theory]
    [InlineData(4, false, 5, "5", "1")] // shown and saved at once; the next tap shows entry 5
    [InlineData(13, false, 14, "14", "2")]
    [InlineData(0, true, 0, null, null)] // waits for the player: nothing saved
    [InlineData(10, false, 11, null, null)] // the pause between the parts is saved only at the end of the part
    public void An_entry_shows_its_text_and_a_non_pausing_one_advances_and_saves_the_checkpoint(int checkpoint, bool pauses, int after, string? posisi, string? type)
    {
        var tm = Start(checkpoint);
        // Entry keys count from 1 and checkpoints from 0: checkpoint 4 shows tt_id_005.
        Assert.Equal(Text("tt_id_" + (checkpoint + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture)), tm.dialogBox!.Text);
        Assert.True(tm.isEndDialog);
        Assert.Equal(pauses, tm.isPauseDialog);
        Assert.Equal(after, S.Context.currentTutorial);
        Assert.Equal(after, LoginData.tutorialCheckpoint);
        Assert.True(NewCameraController.frezeCameraController);
        Assert.Equal(posisi == null ? [] : [(posisi, type!)], Saves());
    }

    [Fact]
    public void A_tap_while_the_text_is_being_written_does_nothing_and_the_next_tap_shows_the_next_entry()
    {
        // Built by hand because Start runs 0.2 seconds, after which the text would already be
        // complete; a single frame leaves it half written.
        _s = new WorldMapScene(40);
        S.Open();
        S.Context.currentTutorial = 4;
        var template = S.Assets.Load<SceneObject>(TutorialTemplates.TutorialObjectPath)!;
        SceneObject.Instantiate(template, S.Hud.panelMainGameGo!.Parent);
        S.Runtime.Step(1 / 60f);
        Assert.True(Tm.isDialog);
        Assert.False(Tm.isEndDialog);
        Tm.ChangeDialog(); // still writing: neither a new entry nor a pause
        Assert.Equal(4, S.Context.currentTutorial);
        Assert.True(Tm.dialogTutorial!.ActiveSelf);

        S.Run(0.2f);
        Assert.Equal(5, S.Context.currentTutorial);
        TapDialog();
        Assert.Equal(Text("tt_id_006"), Tm.dialogBox!.Text); // entry 5 waits for the builds
        Assert.True(Tm.isPauseDialog);
        Assert.Equal(5, S.Context.currentTutorial);
        // One save for two entries: the first moved the checkpoint to 5, while the second pauses
        // and leaves it there.
        Assert.Equal([("5", "1")], Saves());
    }

    [Fact]
    public void A_pausing_entry_hides_the_dialog_on_its_tap_and_points_at_its_control_until_the_action_shows_the_next_entry()
    {
        Start(0);
        Assert.False(Pressable(S.Find(S.Hud.panelMainGameGo!, "Bt_WorldMap"))); // every button off while the tutorial runs
        // The tap on a pausing entry hides the dialog and hands over to the arrow. The checkpoint
        // stays at 0 and nothing is posted until the action is done.
        TapDialog();
        Assert.False(Tm.dialogTutorial!.ActiveSelf);
        var shop = SceneObject.Find("Bt_Shop")!;
        var arrow = ArrowOn(shop);
        Assert.NotNull(arrow);
        // Child 1 of an arrow holds its caption.
        Assert.Equal(Text("tt_pu_001"), arrow!.GetChild(1).GetComponent<UiText>()!.Text);
        Assert.True(Pressable(shop));
        Assert.False(Pressable(SceneObject.Find("Bt_Attack")));
        Assert.Equal(0, S.Context.currentTutorial);
        Assert.Empty(Saves());

        // the tap on the target takes the arrow away; the action's hook brings the next entry
        S.Click(shop);
        S.Run(0.1f);
        Assert.True(arrow.IsDestroyed);
        // Called directly in place of the finished action. It moves the checkpoint from 0 to 1,
        // saves that and shows tt_id_002, which pauses again, so the checkpoint does not run on to
        // 2.
        Tm.EnableDialog(true);
        S.Run(0.2f);
        Assert.True(Tm.dialogTutorial.ActiveSelf);
        Assert.Equal(1, S.Context.currentTutorial);
        Assert.Equal(Text("tt_id_002"), Tm.dialogBox!.Text);
        Assert.Equal([("1", "1")], Saves());
    }

    /// <summary>
    /// The two numbers are the arrow's offset from its target, compared with its anchored position.
    /// </summary>
    [Theory]
    [InlineData(0, "Bt_Shop", 0, 0)]
    [InlineData(7, "Bt_TrainArmy", -50, 30)]
    [InlineData(8, "Bt_Attack", -50, 30)]
    [InlineData(12, "Bt_WorldMap", -50, 30)]
    [InlineData(20, "Bt_WorldMap", -50, 30)]
    [InlineData(21, "Bt_Attack", -50, 30)]
    [InlineData(23, "Map7", -80, -50)]
    [InlineData(25, "Map3", -50, -20)]
    public void The_action_arrow_of_a_checkpoint_goes_on_its_target(int checkpoint, string target, float x, float y)
    {
        Start(checkpoint);
        Tm.ShowArrowAtMainMenu();
        // Map icons are taken from the attack manager's list, which may hold nulls, and Single
        // demands exactly one of that name; the menu buttons are found by name in the scene.
        var on = target.StartsWith("Map", StringComparison.Ordinal)
            ? S.Context.attackManager!.mapIconsGo.Single(i => i?.Name == target)
            : SceneObject.Find(target);
        var arrow = ArrowOn(on);
        Assert.NotNull(arrow);
        Assert.Equal(new Vector2(x, y), arrow!.GetComponent<UiRect>()!.AnchoredPosition);
        Assert.True(Pressable(on));
        // Inactive objects are searched too, so a hidden second arrow would also fail the test.
        Assert.Single(S.Runtime.Scenes.FindAll<BubbleSpriteController>(includeInactive: true), b => b.Owner.Name == TutorialManager.ArrowName);
    }

    [Fact]
    public void A_checkpoint_without_an_action_points_nowhere_and_a_target_never_gets_two_arrows()
    {
        Start(13);
        Tm.ShowArrowAtMainMenu();
        Assert.DoesNotContain(S.Runtime.Scenes.FindAll<BubbleSpriteController>(), b => b.Owner.Name == TutorialManager.ArrowName);

        var icon = S.Context.attackManager!.mapIconsGo[3]!;
        Assert.NotNull(Tm.ShowArrow(string.Empty, Vector3.Zero, Vector3.Zero, new Vector3(1, 1, 1), icon, "a"));
        // The icon already has a child with the arrow's name, so the second call returns null and
        // adds nothing, even with different arguments.
        Assert.Null(Tm.ShowArrow(string.Empty, Vector3.Zero, Vector3.Zero, new Vector3(1, 1, 1), icon, "b"));
        Assert.Single(icon.Children, c => c.Name == TutorialManager.ArrowName);

        // a named target that does not exist: an arrow on nothing, nothing made pressable
        Assert.NotNull(Tm.ShowArrow("NoSuchButton", Vector3.Zero, Vector3.Zero, Vector3.One, null, "c"));
    }

    /// <summary>
    /// The second array lists the icons expected to carry an arrow. With 7 made free beside 5, both
    /// get one and indexOpenBigMap ends on 7; with nothing added, 5 alone is free.
    /// </summary>
    [Theory]
    [InlineData(14, new[] { 5, 7 }, new[] { 5, 7 }, 7)] // from map 5 on, every free one
    [InlineData(14, new int[0], new[] { 5 }, 5)]
    [InlineData(18, new int[0], new[] { 1 }, 1)] // maps 1 to 4
    public void The_free_maps_each_get_an_arrow_and_the_last_is_the_one_opened(int checkpoint, int[] alsoFree, int[] arrowed, int opened)
    {
        Start(checkpoint, s =>
        {
            foreach (var i in alsoFree)
            {
                s.Context.mapCostStore!.mapCostList[i].crystal_cost = 0;
            }
        });
        Tm.ShowArrowAtMainMenu();
        var locked = S.Hud.iconWorldMapLocked;
        var withArrow = Enumerable.Range(0, locked.Length).Where(i => ArrowOn(locked[i]) != null).ToArray();
        Assert.Equal(arrowed, withArrow);
        Assert.All(arrowed, i => Assert.True(Pressable(locked[i])));
        Assert.Equal(opened, Tm.indexOpenBigMap);
        if (checkpoint == 14)
        {
            // The icons four places lower belong to maps 1 to 4 and must stay off at this
            // checkpoint: 5 and 7 check icons 1 and 3.
            Assert.All(arrowed, i => Assert.False(Pressable(locked[i - 4])));
        }
    }

    [Fact]
    public void The_attack_panel_starts_the_battle_and_steps_the_checkpoint_back_to_its_entry()
    {
        var tm = Start(3);
        Assert.True(tm.attackTutorial!.ActiveSelf); // the entry showed the attack panel and saved 4
        Assert.Equal(Text("tt_id_037"), tm.attackText!.Text);
        Assert.False(Pressable(DialogBox));
        Assert.Equal(4, S.Context.currentTutorial);
        // Differs from the start value on purpose, so the later comparison with
        // counterBattleEndsInInit shows that the button resets the counter.
        S.Context.attackManager!.counterBattleEndsIn = 3;
        S.Context.trainArmyManager!.currentOnlyArmyCount = 5;

        S.Click(S.Find(tm.attackTutorial, TutorialTemplates.AttackButtonName));
        S.Run(0.1f);
        Assert.Equal(GameManager.GameState.isQuest, S.Context.gameState);
        Assert.Equal(0, S.Context.questMapManager!.indexLevelQuest); // the first quest level
        Assert.Equal(S.Context.attackManager.counterBattleEndsInInit, S.Context.attackManager.counterBattleEndsIn);
        Assert.False(tm.attackTutorial.ActiveSelf);
        Assert.False(tm.dialogTutorial!.ActiveSelf);
        Assert.True(Pressable(DialogBox));
        // The entry had already moved the checkpoint to 4. Going back to 3 and saving it means
        // that a start from the saved value shows the attack panel again, as Start(3) does here.
        Assert.Equal(3, S.Context.currentTutorial);
        Assert.Equal([("4", "1"), ("3", "1")], Saves());
    }

    [Fact]
    public void The_raid_sends_three_goblins_hides_the_builder_and_plays_the_battle_music()
    {
        var tm = Start(2);
        // Proves that the figure exists before the raid, so the check further down is about hiding
        // it and not about its absence.
        Assert.NotNull(SceneObject.Find(TutorialManager.BuilderFigureName)); // the village's own builder figure
        var attack = S.Context.attackManager!;
        // Both counters get values the raid must overwrite: one returns to its start value, the
        // other to 0.
        attack.counterBattleStartsIn = 1;
        attack.counterReplayGlobal = 9;

        tm.TotalPhantomAttack();
        var goblins = tm.Owner.Children.Where(c => c.GetComponent<EnemyTutorial>() != null).ToList();
        // Compared in order and before any frame runs, so the goblins still stand where they were
        // placed.
        Assert.Equal(TutorialManager.GoblinStarts, goblins.Select(g => g.Transform.Position));
        Assert.Equal(GameManager.GameState.isQuest, S.Context.gameState);
        Assert.Equal(attack.counterBattleStartsInInit, attack.counterBattleStartsIn);
        Assert.Equal(0, attack.counterReplayGlobal);
        Assert.False(tm.dobbtiSprite!.Enabled);
        // The figure itself stays in the scene; only the renderer on its first child is switched
        // off.
        Assert.False(SceneObject.Find(TutorialManager.BuilderFigureName)!.GetChild(0).GetComponent<SpriteRenderer>()!.Enabled);
        // The track is checked only when a music manager exists.
        if (MusicManager.instance is { } music)
        {
            Assert.Equal("Battle", music.currentMusic);
        }
    }

    /// <summary>
    /// Each amount is raised to a floor of 750 mana and 2000 coins: 100 and 500 become 750 and
    /// 2000, while 900 and 2500 stay. The 3002 request is posted in part two even when nothing
    /// needed raising.
    /// </summary>
    [Theory]
    [InlineData(13, 100, 500, 750, 2000, true)] // each start inside part two tops up again
    [InlineData(13, 900, 2500, 900, 2500, true)] // never takes away
    [InlineData(5, 100, 500, 100, 500, false)] // part one: no gift
    public void Part_two_starts_with_a_mana_and_coin_top_up(int checkpoint, int mana, int coin, int manaAfter, int coinAfter, bool reported)
    {
        var tm = Start(checkpoint, s =>
        {
            s.Stats.mana = mana;
            s.Stats.coin = coin;
        });
        Assert.Equal((manaAfter, coinAfter), (S.Stats.mana, S.Stats.coin));
        Assert.Equal(checkpoint > 10 ? "2" : "1", tm.typeTutorial);
        Assert.Equal(reported, S.Codes().Contains("3002"));
    }

    [Fact]
    public void A_task_row_of_two_is_finished_by_the_second_structure_and_a_finished_list_shows_its_marks()
    {
        var tm = Start(16);
        Assert.False(tm.taskListImg!.ActiveSelf);
        tm.ShowArrowAtMainMenu();
        Assert.True(tm.taskListImg.ActiveSelf);
        Assert.Equal(Text("tt_id_038") + ":", tm.taskListImg.GetChild(0).GetComponent<UiText>()!.Text);
        var rows = tm.taskListBigMap!.taskList[0].taskLists;
        // Each row reads as name, " x" and the wanted total, in the order of the task data.
        Assert.Equal(rows.Select(r => r.nameBuilding + " x" + r.totalBuilding), tm.taskListTemp.Select(r => r.GetComponent<UiText>()!.Text));

        var two = rows.First(r => r.totalBuilding == 2);
        // The first argument picks the task list and each call counts one structure of that name.
        // For a total of 2 the first call leaves the row open at 1, and the second finishes it.
        tm.TutorialTaskManager(0, two.nameBuilding);
        Assert.False(two.isFinishBuilding);
        Assert.False(tm.taskListBigMap.taskList[0].istaskComplete);
        tm.TutorialTaskManager(0, two.nameBuilding);
        Assert.True(two.isFinishBuilding);
        // The list is complete only when all its rows are, so each remaining row is fed its full
        // total.
        foreach (var r in rows.Where(r => r != two))
        {
            for (var i = 0; i < r.totalBuilding; i++)
            {
                tm.TutorialTaskManager(0, r.nameBuilding);
            }
        }

        Assert.True(tm.taskListBigMap.taskList[0].istaskComplete);
        // CheckTask works as a toggle: with the flag cleared the next call opens the list, and the
        // call after that closes it.
        TutorialManager.isEnableTask = false;
        tm.CheckTask(); // open again: the marks follow list 1 now that list 0 is done
        Assert.True(tm.taskListImg.ActiveSelf);
        // Child 0 of a row is its finished mark; list 1 has no progress yet, so the marks are
        // hidden.
        Assert.All(tm.taskListTemp, r => Assert.False(r.GetChild(0).ActiveSelf));
        tm.CheckTask();
        Assert.False(tm.taskListImg.ActiveSelf);

        // a new tutorial object starts the counters over
        tm.ResetTaskList();
        Assert.All(tm.taskListBigMap.taskList.SelectMany(l => l.taskLists), r => Assert.Equal(0, r.currentBuilding));
    }

    [Fact]
    public void The_tap_after_the_last_entry_of_part_two_ends_it_and_frees_every_button()
    {
        // Checkpoint 34 shows the last entry, which advances to 35 and saves at once, so the tap
        // has only to close the tutorial. The local variable keeps the destroyed object at hand
        // for the check.
        var tm = Start(34);
        Assert.Equal(35, S.Context.currentTutorial);
        Assert.Equal([("35", "2")], Saves());
        TapDialog();
        Assert.True(tm.IsDestroyed);
        Assert.True(Pressable(SceneObject.Find("Bt_Attack")));
    }

    [Fact]
    public void The_tap_after_the_last_entry_of_part_one_points_at_the_castle()
    {
        var tm = Start(10);
        TapDialog();
        Assert.True(tm.IsDestroyed);
        // A value of 1 keeps the castle guide going after the tutorial object is gone; at 0
        // selecting the castle brings no arrow.
        Assert.Equal(1, GameManager.countLastTutorial);
        var castle = SceneObject.Find("Castle" + SceneObject.CloneSuffix);
        Assert.NotNull(castle);
        Assert.Same(castle, GameManager.arrowTutorialObj!.GetComponent<WorldArrowAnchor>()!.target); // drawn on the HUD over the castle
        Assert.Equal(Text("tt_pu_002"), GameManager.arrowTutorialObj.GetChild(1).GetComponent<UiText>()!.Text);
        Assert.False(NewCameraController.frezeCameraController);
        // Entry 10 moved the checkpoint to 11 only locally, and the tap does not post it either.
        Assert.Empty(Saves());
    }

    [Theory]
    [InlineData(5, "tt_pu_008", 1)]
    [InlineData(35, "tt_pu_016", 2)]
    public void The_end_banner_names_the_part_and_its_button_frees_the_village(int checkpoint, string key, int part)
    {
        // Opening at 40 keeps a dialog of either part away; the checkpoint under test is then set
        // by hand, before the banner is made, because the banner picks its text and picture from
        // it.
        Start(40);
        S.Context.currentTutorial = checkpoint;
        // The buttons go off first, so that the check on Bt_Shop at the end shows the banner's
        // button turned them on again.
        S.Context.DisableAllButton(true);
        var banner = SceneObject.Instantiate(S.Assets.Load<SceneObject>(TutorialTemplates.EndBannerPath)!, S.Hud.panelMainGameGo!.Parent);
        S.Run(0.1f);
        var hand = banner.GetComponent<TutorialHand>()!;
        Assert.Equal(Text(key), hand.tutEndText!.Text);
        // The sprites are indexed from 0, so part 2 uses index 1.
        Assert.Same(hand.icoFinishSprite[part - 1], hand.icoFinishImage!.Sprite);
        S.Click(S.Find(banner, TutorialTemplates.EndButtonName));
        S.Run(0.1f);
        Assert.True(banner.IsDestroyed);
        Assert.True(Pressable(SceneObject.Find("Bt_Shop")));
        Assert.False(NewCameraController.frezeCameraController);
    }

    [Fact]
    public void The_dialog_data_has_an_entry_for_every_checkpoint_of_both_parts_with_drawn_speakers()
    {
        Start(40);
        Assert.NotSame(S.Assets.Load<SceneObject>(TutorialTemplates.TutorialObjectPath)!.GetComponent<TutorialManager>(), Tm); // the template never wakes
        var entries = Tm.tutorialDetail.Detailed;
        // At least 35 entries are needed to cover checkpoints 0 to 34, and fewer than 40 keep
        // checkpoint 40 without an entry.
        Assert.InRange(entries.Count, 35, 39);
        Assert.All(entries.Select((e, i) => (e, i)), x => Assert.Equal(Text("tt_id_" + (x.i + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture)), x.e.Dialog));
        // An empty name means that nobody stands on that side, so it is skipped; each other
        // speaker must load as a sprite.
        foreach (var name in entries.SelectMany(e => new[] { e.LeftName, e.RightName }).Where(n => n.Length > 0).Distinct())
        {
            Assert.NotNull(S.Assets.Load<Sprite>(Art.GameArt.TutorialSpriteRoot + name));
        }

        // Entry 3 is the one that brings up the attack panel at checkpoint 3.
        Assert.Equal("attackTutorial", entries[3].PlayAnimation);
    }
}
