using Engine;
using Game.Core;
using Game.Scenes;
using Game.Startup;
using Game.Tutorial;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>
/// The second part of the tutorial walked by a player against the real development server: from
/// the pause between the parts with a star on the fifth quest level, through the world map, two
/// free village maps and their task lists, back home, to the end banner, with the checkpoints the
/// server keeps on the way. The server keeps a file, so that the test can put the player between the parts.
/// </summary>
public sealed class TutorialPartTwoWalkTests() : FileDatabaseLoopbackTest("tut2-")
{
    private const int PartTwoQuestId = 7; // the quest level at index 4

    private int _bodiesBefore;

    private GameManager Context => GameManager._instance!;

    private TutorialManager Tm => TutorialManager.instance!;

    private int ServerCheckpoint() => Convert.ToInt32(ServerScalar("SELECT checkpoint FROM tutorial_progress"), System.Globalization.CultureInfo.InvariantCulture);

    // a player who finished part one (its castle upgraded) and won a star on the fifth quest level, starting the game again
    private void PlayerBetweenTheParts()
    {
        _g.WalkNewPlayerIntoVillage();
        ServerExecute($"""
            INSERT OR REPLACE INTO tutorial_progress (account_id, checkpoint) SELECT max(id), 11 FROM accounts;
            UPDATE player_structures SET level = 2 WHERE kind = {Game.Model.StructureKinds.Castle};
            INSERT OR REPLACE INTO quest_stars (account_id, idquest, stars) SELECT max(id), {PartTwoQuestId}, 1 FROM accounts;
            """);
        _bodiesBefore = _g.Wire.Bodies.Count;
        Rt.Scenes.LoadNow(LoadingScene.Name);
        _g.StepUntil(() => !Rt.Scenes.Loaded.Any(s => s.Name == MainScene.SceneName), "the loading scene");
        _g.StepUntil(_g.InVillage, "the village again");
    }

    // the dialog's text has been written; a tap shows the next entry or the action's arrow
    private void TapDialog()
    {
        _g.StepUntil(() => Tm.isEndDialog && Tm.dialogTutorial is { ActiveInHierarchy: true }, $"the dialog of checkpoint {Context.currentTutorial}");
        Press(TutorialTemplates.DialogBoxName);
    }

    // a player's tap on the control of that name, which must take it
    private void Press(string name)
    {
        // the shown one: inactive copies of a name wait in panels and templates
        var button = Rt.Scenes.FindAll<UiButton>().FirstOrDefault(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy);
        Assert.True(button is { IsInteractive: true }, $"'{name}' is not pressable at checkpoint {Context.currentTutorial}: " + string.Join("; ", Rt.Scenes.FindAll<UiButton>(true).Where(b => b.Owner.Name == name).Select(b => $"{b.Owner.Parent?.Name}/{b.Owner.ActiveInHierarchy}/{b.Interactable}/{b.IsInteractive}")));
        UiTestInput.QuickClick(Rt, button!.Owner);
        Rt.StepFrames(3);
    }

    private void Press(SceneObject target)
    {
        var button = target.GetComponent<UiButton>();
        Assert.True(button is { IsInteractive: true }, $"'{target.Name}' is not pressable at checkpoint {Context.currentTutorial}");
        UiTestInput.QuickClick(Rt, target);
        Rt.StepFrames(3);
    }

    // the checkpoints sent with request 1005, in order
    private List<int> Saves() => _g.Wire.Bodies.Skip(_bodiesBefore).Where(b => b.Contains("\"HeaderCode\":\"1005\"", StringComparison.Ordinal))
        .Select(b => int.Parse(System.Text.RegularExpressions.Regex.Match(b, "\"posisi\":\"(\\d+)\"").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();

    // a paused step: the last save has been sent and answered, and the server keeps it
    private void Saved(int checkpoint)
    {
        _g.StepUntil(() => Context.postManager!.isDone && Saves().LastOrDefault() == checkpoint, $"the save of {checkpoint}");
        Assert.Equal(checkpoint, ServerCheckpoint());
    }

    // every row of the list bought in the shop, placed where the editor puts it and finished at once
    private void BuildTaskList(TotalTaskList list)
    {
        foreach (var row in list.taskLists)
        {
            for (var i = 0; i < row.totalBuilding; i++)
            {
                Build(row.nameBuilding);
            }
        }
    }

    private void Build(string name)
    {
        Press("Bt_Shop");
        Rt.StepFrames(30);
        var cards = Context.shopManager!.contentParent!.Children.Where(c => !c.IsDestroyPending && c.ActiveSelf).ToList();
        var card = cards.FirstOrDefault(c => c.GetComponent<ShopBlock>()?.nameObjText?.Text == name);
        Assert.True(card?.GetComponent<ShopBlock>() is { isAvailableToBuy: true }, $"no '{name}' card to buy among {string.Join(", ", cards.Select(c => c.GetComponent<ShopBlock>()?.nameObjText?.Text))}");
        Press(card!);
        Rt.StepFrames(10);
        Press("Bt_Build");
        _g.StepUntil(() => Context.postManager!.isDone, $"the {name}'s placement");
        Rt.StepFrames(10);
        Press("Bt_SpeedUp");
        _g.StepUntil(() => Context.postManager!.isDone, $"the {name}'s finish");
        Rt.StepFrames(10);
    }

    // every row of the list stands finished on that map as the server keeps it
    private void ListFinishedOnServer(int map, TotalTaskList list)
    {
        var master = Context.structureListStore!.structureList;
        foreach (var row in list.taskLists)
        {
            var kind = master!.FindIndex(s => s.structureName == row.nameBuilding) + 1;
            var finished = (long)ServerScalar($"SELECT count(*) FROM player_structures WHERE map_index = {map} AND kind = {kind} AND progress = 100")!;
            Assert.True(finished == row.totalBuilding, $"{finished} {row.nameBuilding} finished on map {map}");
        }
    }

    private bool ArrowOn(SceneObject? target) => target?.FindChild(TutorialManager.ArrowName) != null;

    [Fact]
    public void A_player_between_the_parts_with_the_star_walks_part_two_to_its_end_by_taps()
    {
        PlayerBetweenTheParts();
        Assert.Equal(12, Context.currentTutorial);
        Assert.NotNull(TutorialManager.instance);

        // 12: the world map
        TapDialog();
        Assert.True(ArrowOn(SceneObject.Find("Bt_WorldMap")));
        Press("Bt_WorldMap");
        Saved(14);
        Assert.Equal([13, 14], Saves());

        // 13 told, 14: the free village map offered and claimed
        TapDialog();
        TapDialog();
        var locks = Context.uiManager!.iconWorldMapLocked;
        Assert.Equal(5, Tm.indexOpenBigMap);
        Assert.True(ArrowOn(locks[5]));
        Press(locks[5]!);
        Assert.True(ArrowOn(SceneObject.Find("ButtonYes")));
        Press("ButtonYes");
        Saved(15);

        // 15: the claimed map's icon takes the player there
        TapDialog();
        var icons = Context.attackManager!.mapIconsGo;
        Assert.True(ArrowOn(icons[5]));
        Press(icons[5]!);
        Saved(16);
        Assert.Equal(5, Context.indexMap);

        // 16: the task list of the new map, built with the shop and finished with crystals
        TapDialog();
        Assert.True(ArrowOn(SceneObject.Find("Bt_Shop")));
        Assert.True(Tm.taskListImg!.ActiveInHierarchy);
        Assert.Equal(["Howitzer x2", "Alleria Fort x1"], Tm.taskListTemp.Select(r => r.GetComponent<UiText>()!.Text));
        BuildTaskList(Tm.taskListBigMap!.taskList[0]);
        Saved(17);
        ListFinishedOnServer(5, Tm.taskListBigMap.taskList[0]);

        // 17: the world map again, 18: the second free map
        TapDialog();
        Assert.True(ArrowOn(SceneObject.Find("Bt_WorldMap")));
        Press("Bt_WorldMap");
        Saved(18);
        TapDialog();
        Assert.Equal(1, Tm.indexOpenBigMap);
        Assert.True(ArrowOn(locks[1]));
        Press(locks[1]!);
        Assert.True(ArrowOn(SceneObject.Find("ButtonYes")));
        Press("ButtonYes");
        Saved(19);

        // 19: there, and its task list
        TapDialog();
        Assert.True(ArrowOn(icons[1]));
        Press(icons[1]!);
        _g.StepUntil(() => Context.indexMap == 1 && Tm.taskListImg!.ActiveInHierarchy, "the second map with its task list");
        Assert.True(ArrowOn(SceneObject.Find("Bt_Shop")));
        BuildTaskList(Tm.taskListBigMap!.taskList[1]);
        Saved(20);
        ListFinishedOnServer(1, Tm.taskListBigMap.taskList[1]);

        // 20: home to map 0, which jumps to the last entries
        TapDialog();
        Assert.True(ArrowOn(SceneObject.Find("Bt_WorldMap")));
        Press("Bt_WorldMap");
        _g.StepUntil(() => ArrowOn(icons[0]), "the arrow on the home map");
        Press(icons[0]!);
        Saved(34);
        Assert.Equal(0, Context.indexMap);

        // 33 told, 34: the end of part two
        TapDialog();
        Saved(35);
        TapDialog();
        _g.StepUntil(() => TutorialManager.instance == null && Context.postManager!.isDone, "the end of part two");
        Assert.Equal(35, ServerCheckpoint());
        Assert.Equal([13, 14, 15, 16, 17, 18, 19, 20, 33, 34, 35, 35], Saves());
        var banner = SceneObject.Find(TutorialTemplates.EndButtonName);
        Assert.NotNull(banner);
        Press(TutorialTemplates.EndButtonName);
        Assert.True(SceneObject.Find("Bt_Shop")!.GetComponent<UiButton>()!.IsInteractive);
    }
}
