using System.Numerics;
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Model;
using Game.Scenes;
using Game.Startup;
using Game.Tutorial;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>
/// The tutorial's steps in the built main scene: which start makes the tutorial object, the steps
/// that point instead of showing a dialog, the jump back home at 20, the end of part one, the
/// achievement arrows and the intro scene.
/// </summary>
public sealed class TutorialStepsTests : IDisposable
{
    private WorldMapScene? _s;

    public void Dispose() => _s?.Dispose();

    private WorldMapScene S => _s!;

    private static string Text(string key) => LanguageManager.CurrentTable(EngineRuntime.Current).Get(key);

    private static string Entry(int i) => Text("tt_id_" + (i + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture));

    private static SceneObject? ArrowOn(SceneObject? target) => target?.FindChild(TutorialManager.ArrowName);

    private WorldMapScene Start(int checkpoint, int starsOnLevel4 = 0)
    {
        _s = new WorldMapScene(checkpoint);
        var levels = S.Assets.Store<QuestMapData>(StorePaths.QuestMapData).questInsideData ??= new List<QuestInsideData>();
        while (levels.Count <= GameManager.PartTwoQuestLevel)
        {
            levels.Add(new QuestInsideData { rewardData = new RewardMapData() });
        }

        levels[GameManager.PartTwoQuestLevel].rewardData!.currentStar = starsOnLevel4;
        S.Open();
        return S;
    }

    private List<(string Posisi, string Type)> Saves() =>
        Enumerable.Range(0, S.Http.Posts.Count).Where(i => S.Code(i) == "1005").Select(i =>
        {
            var body = JsonDocument.Parse(S.Http.BodyText(i)).RootElement;
            return (body.GetProperty("posisi").GetString()!, body.GetProperty("type").GetString()!);
        }).ToList();

    private void TapDialog()
    {
        S.Click(TutorialManager.instance!.Owner.FindDescendant(TutorialTemplates.DialogBoxName)!);
        S.Run(0.2f);
    }

    [Theory]
    [InlineData(0, 0, true, 0)] // a new player: the first dialog
    [InlineData(5, 0, true, 5)]
    [InlineData(11, 1, true, 12)] // a star on quest level index 4 starts part two at once
    [InlineData(11, 0, false, 11)] // between the parts without it: no tutorial
    [InlineData(35, 1, false, 35)]
    public void The_scene_makes_the_tutorial_inside_a_part_and_starts_part_two_once_its_quest_level_has_a_star(int stored, int stars, bool made, int checkpoint)
    {
        Start(stored, stars);
        Assert.Equal(made, TutorialManager.instance is { IsDestroyed: false });
        Assert.Equal(made, S.Context.tutorialObject is { IsDestroyed: false });
        Assert.Equal(checkpoint, S.Context.currentTutorial);
        Assert.Empty(Saves()); // the 12 is not saved by itself; both entries wait for the player
        Assert.Equal([.. Enumerable.Range(1, 7).Select(i => Text("tt_pu_00" + i)), Text("tt_pu_015")], GameManager.arrowText);
        if (made)
        {
            Assert.Equal(Entry(checkpoint), TutorialManager.instance!.dialogBox!.Text);
            Assert.False(SceneObject.Find("Bt_Attack")!.GetComponent<UiButton>()!.Interactable);
        }
    }

    [Fact]
    public void At_8_the_attack_panel_s_opening_points_at_quest_level_2_and_the_battle_s_exit_brings_entry_9()
    {
        Start(8);
        TapDialog(); // entry 8 waits: its arrow on the attack button
        S.Click(SceneObject.Find("Bt_Attack")!);
        S.Run(1f); // the panel grows in and reports its opening
        var level2 = S.Context.questMapManager!.parentButtonQuest!.Owner.GetChild(1);
        Assert.NotNull(ArrowOn(level2));
        Assert.True(level2.ActiveInHierarchy);
        Assert.True(TutorialManager.isChangeName);
        Assert.Equal(8, S.Context.currentTutorial);

        S.Context.CheckTutorial(false); // the level-1 battle's exit
        S.Run(0.2f);
        Assert.Equal(9, S.Context.currentTutorial);
        Assert.Equal(Entry(9), TutorialManager.instance!.dialogBox!.Text);
        Assert.False(TutorialManager.isChangeName); // the name form was opened
        Assert.Equal([("9", "1")], Saves());
    }

    [Fact]
    public void At_20_the_step_points_at_home_and_coming_back_to_map_0_goes_on_with_entry_33()
    {
        Start(20);
        S.Context.CheckTutorial(false); // the switch to another map ended
        Assert.NotNull(ArrowOn(S.Context.attackManager!.mapIconsGo[0]));
        Assert.Equal(20, S.Context.currentTutorial);

        S.Context.isBackToBaseTutorial = true; // the switch to map 0 ended
        S.Context.CheckTutorial(false);
        S.Run(0.2f);
        Assert.Equal(Entry(33), TutorialManager.instance!.dialogBox!.Text);
        Assert.Equal([("33", "2"), ("34", "2")], Saves()); // entry 33 does not wait
    }

    [Theory]
    [InlineData(0, 1, null)] // the first tap on the level button: counted, the arrow goes
    [InlineData(1, 2, "Bt_Achievements")] // the second: the arrow on the achievements
    [InlineData(2, 3, null)]
    public void The_achievement_arrows_count_their_taps_and_the_second_points_at_the_achievements(int count, int after, string? next)
    {
        Start(40);
        S.Panel(PanelSlot.Profile).SetActive(true); // the level button has opened the profile
        GameManager.countLastTutorial = count;
        var arrow = S.Context.LastArrow("Bt_Shop", Vector3.Zero, Vector3.Zero, Vector3.One, true, "a")!;
        S.Context.ArrowAchievement(null, arrow);
        S.Run(0.1f);
        Assert.True(arrow.IsDestroyed);
        Assert.Equal(after, GameManager.countLastTutorial);
        Assert.Equal(next, GameManager.arrowTutorialObj is { IsDestroyed: false } shown ? shown.Parent?.Name : null);
    }

    [Fact]
    public void The_achievement_tutorial_keeps_the_buttons_and_a_tap_on_the_arrowed_level_button_counts()
    {
        Start(40);
        S.Context.TutorialAchievement();
        S.Run(0.2f);
        Assert.True(S.Context.isAchievement);
        Assert.True(SceneObject.Find("Bt_Attack")!.GetComponent<UiButton>()!.Interactable);
        var level = S.Hud.levelText!.Owner.Parent!;
        S.Context.LastArrow(level.Name, Vector3.Zero, Vector3.Zero, Vector3.One, true, "a");
        GameManager.countLastTutorial = 0;
        S.Click(level);
        S.Run(0.1f);
        Assert.Equal(1, GameManager.countLastTutorial);
        Assert.True(S.Panel(PanelSlot.Profile).ActiveSelf);
    }

    [Fact]
    public void The_end_of_part_one_shows_the_banner_takes_the_speed_up_arrow_away_and_saves_11()
    {
        Start(11);
        LoginData.tutorialCheckpoint = 11;
        GameManager.countLastTutorial = 1;
        var speedUp = new SceneObject("SpeedUpArrow");
        S.Context.arrowSpeedUpTutorial = speedUp;
        S.Context.EndTutorial("1");
        S.Run(0.2f);
        var banner = Assert.Single(S.Runtime.Scenes.FindAll<TutorialHand>(), h => h.tutEndText != null);
        Assert.Equal(Text("tt_pu_008"), banner.tutEndText!.Text);
        Assert.True(speedUp.IsDestroyed);
        Assert.Equal(0, GameManager.countLastTutorial);
        Assert.Equal([("11", "1")], Saves());
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(12, false)] // part one ended long ago: a castle of level 2 in part two ends nothing
    public void A_castle_reaching_level_2_ends_part_one_only_before_part_two(int checkpoint, bool ends)
    {
        using var f = new EditorFixture(checkpoint);
        TutorialTemplates.Register(f.Runtime);
        var castle = EditorFixture.Record(EditorFixture.Castle, 1, 14, 14);
        f.Open(castle, EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30));
        GameManager.countLastTutorial = 1;
        var data = f.Object(castle).GetComponent<StructureData>()!;
        data.BeginConstruction();
        Assert.True(data.DoneConstruction());
        f.Frames(5);
        Assert.Equal(2, castle.structure_level);
        Assert.Equal(ends, f.Runtime.Scenes.FindAll<TutorialHand>().Any(h => h.tutEndText != null));
        Assert.Equal(ends ? 0 : 1, GameManager.countLastTutorial);
    }

    [Fact]
    public void The_intro_scene_slides_its_strip_on_the_fixed_step_and_leaves_for_the_main_scene()
    {
        using var t = new GameTestRuntime();
        GameBootstrap.Register(t.Runtime);
        var entered = false;
        t.Runtime.Scenes.Register(MainScene.SceneName, _ => entered = true); // the village itself is not the point here
        t.Runtime.Scenes.LoadNow(TutorialSceneScript.SceneName);
        t.Runtime.Step(1 / 60f);
        var intro = t.Runtime.Scenes.FindFirst<TutorialSceneScript>()!;
        var from = intro.comicTempTransf!.AnchoredPosition.X;
        t.Runtime.Step(0.5f); // a long frame moves it one fixed step's worth, as a short one does
        Assert.Equal(from - (intro.speed * t.Runtime.Time.FixedDeltaTime), intro.comicTempTransf.AnchoredPosition.X, 3);

        for (var i = 0; i < 60 * (intro.waitTime - 1); i++)
        {
            t.Runtime.Step(1 / 60f);
        }

        Assert.False(entered);
        for (var i = 0; i < 60 * 8 && !entered; i++)
        {
            t.Runtime.Step(1 / 60f);
        }

        Assert.True(entered);
    }
}
