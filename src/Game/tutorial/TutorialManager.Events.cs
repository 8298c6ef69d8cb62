using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Tutorial;

// The tutorial's scripted events: its battle, the goblin raid, the resource top-up and the task lists.
public sealed partial class TutorialManager
{
    /// <summary>The goblins' start places on the village ground.</summary>
    public static readonly Vector3[] GoblinStarts = [new(200, 0, -100), new(220, 0, -100), new(240, 0, -100)];

    // the builder figure is the hut's figure the builders' code names
    public const string BuilderFigureName = Game.Village.Editor.ControllerManager.BuilderFigureName;

    /// <summary>The stock row of the units lent for the first quest battle: this game's first fighter (row 6 is a healer, which cannot win a battle alone).</summary>
    public const int GiftArmyRow = 0;

    /// <summary>The attack panel's button: starts the tutorial battle and steps back to the entry that showed the panel.</summary>
    public void TutorialAttack()
    {
        var gm = Context;
        if (gm == null)
        {
            return;
        }

        if (gm.attackManager is { } attack)
        {
            attack.counterBattleEndsIn = attack.counterBattleEndsInInit;
        }

        if (gm.userArmyStore?.userArmyList is { Count: > GiftArmyRow } rows)
        {
            rows[GiftArmyRow].qty = 5;

            // the quest map counts the trained units from the housing figure, which the gift must reach
            gm.trainArmyManager?.UpdateOverallArmyAndPotionPlusUI();
        }

        gm.uiManager?.PanelAt(PanelSlot.EndBattle)?.SetActive(false);
        gm.gameState = GameManager.GameState.isQuest;
        gm.questMapManager?.QuestButtonMatch(0);
        SetPressable(DialogButton, true);
        attackTutorial?.SetActive(false);
        dialogTutorial?.SetActive(false);
        SaveProgressTutorial(-1);
        StartRoutine(ShowBattleLesson());
    }

    /// <summary>The entry that teaches the first battle: shown in that battle, not after it.</summary>
    public const int BattleLessonEntry = 4;

    /// <summary>How long the lesson waits for its battle to be ready.</summary>
    public const float BattleLessonWaitSeconds = 30f;

    /// <summary>The battle's lesson was shown in the battle; the entry is not shown again at home.</summary>
    public bool battleLessonShown;

    /// <summary>The battle's lesson shows now.</summary>
    public bool battleLessonOpen { get; private set; }

    // once the battle waits for its first troops: the lesson's text over the top of the battle, clear
    // of the unit cards at the bottom, until a tap or the first troops
    private IEnumerator ShowBattleLesson()
    {
        var waited = 0f;
        while (Context?.attackManager is not { isInBattle: true, isBattleInitiated: false })
        {
            waited += Runtime.Time.DeltaTime;
            if (waited > BattleLessonWaitSeconds || IsDestroyed)
            {
                yield break;
            }

            yield return null;
        }

        if (BattleLessonEntry >= tutorialDetail.Detailed.Count || dialogBox == null)
        {
            yield break;
        }

        dialogTutorial?.SetActive(true);
        Hide(charLeft);
        Hide(charRight);
        charCenter?.SetActive(false);
        SetBoxLook(1);
        FlipDialogBox(0);
        dialogBox.Text = tutorialDetail.Detailed[BattleLessonEntry].Dialog;
        if (dialogBox.Owner.Parent?.GetComponent<UiRect>() is { } box)
        {
            box.Place(UiAnchor.UpperCenter, new Vector2(0, -BattleLessonTop), new Vector2(TutorialTemplates.DialogBoxSize.X, BattleLessonHeight));
        }

        SetPressable(DialogButton, true);
        battleLessonOpen = true;
        battleLessonShown = true;
    }

    // under the battle's clock and destruction boxes
    private const float BattleLessonTop = 170;
    private const float BattleLessonHeight = 150;

    private void HideBattleLesson()
    {
        battleLessonOpen = false;
        dialogTutorial?.SetActive(false);
        PlaceDialogBoxAtHome();
    }

    private void PlaceDialogBoxAtHome()
    {
        if (dialogBox?.Owner.Parent?.GetComponent<UiRect>() is { } box)
        {
            box.Place(UiAnchor.LowerCenter, new Vector2(0, TutorialTemplates.DialogBoxBottom), TutorialTemplates.DialogBoxSize);
        }
    }

    /// <summary>The goblin raid of checkpoint 2: three goblins, the builder hidden, the battle music.</summary>
    public void TotalPhantomAttack()
    {
        var gm = Context;
        if (gm == null)
        {
            return;
        }

        gm.gameState = GameManager.GameState.isQuest;
        if (gm.attackManager is { } attack)
        {
            attack.counterBattleStartsIn = attack.counterBattleStartsInInit;
            attack.counterBattleEndsIn = attack.counterBattleEndsInInit;
            attack.counterReplayGlobal = 0;
        }

        foreach (var start in GoblinStarts)
        {
            PhantomAttack(start);
        }

        if (SceneObject.Find(BuilderFigureName) is { } builder)
        {
            var inner = builder.ChildCount > 0 ? builder.GetChild(0).GetComponentInChildren<SpriteRenderer>(true) : null;
            if (inner != null)
            {
                inner.Enabled = false;
            }

            // the figure's look sits on its model child when the root draws nothing
            dobbtiSprite = builder.GetComponent<SpriteRenderer>() ?? inner;
            if (dobbtiSprite != null)
            {
                dobbtiSprite.Enabled = false;
            }
        }

        MusicManager.instance?.PlaySound("Battle", true);
    }

    /// <summary>One goblin at <paramref name="spawnPos"/>, a child of the tutorial object.</summary>
    public SceneObject? PhantomAttack(Vector3 spawnPos)
    {
        if (goblin == null)
        {
            return null;
        }

        var copy = SceneObject.Instantiate(goblin, spawnPos, goblin.Transform.Rotation, Owner);
        return copy;
    }

    /// <summary>Mana up to 750 and coin up to 2000, then the totals go to the server.</summary>
    public void ResourceGift()
    {
        var gm = Context;
        if (gm?.userStatsDataStore?.userStatsData is not { } stats)
        {
            return;
        }

        stats.mana = Math.Max(stats.mana, 750);
        stats.coin = Math.Max(stats.coin, 2000);
        if (gm.postManager is { } post)
        {
            post.StartRoutine(post.PostAllUserCurrency());
        }
    }

    public void ResetTaskList()
    {
        foreach (var list in taskListBigMap?.taskList ?? [])
        {
            list.istaskComplete = false;
            foreach (var row in list.taskLists)
            {
                row.currentBuilding = 0;
                row.isFinishBuilding = false;
            }
        }
    }

    /// <summary>Shows or hides the task list and its button; showing writes the rows of list <paramref name="idTask"/>.</summary>
    public void TaskEnable(bool isEnable, int idTask)
    {
        foreach (var part in new[] { taskListImg, taskListBtn })
        {
            part?.SetActive(isEnable);
            SetPressable(part?.GetComponent<UiButton>(), isEnable);
        }

        if (isEnable)
        {
            TaskTextInput(idTask);
        }
    }

    public void TaskTextInput(int idtask)
    {
        foreach (var row in taskListTemp)
        {
            row.Destroy();
        }

        taskListTemp.Clear();
        if (taskListImg == null || taskListImg.ChildCount < 2)
        {
            return;
        }

        if (taskListImg.GetChild(0).GetComponent<UiText>() is { } title)
        {
            title.Text = Text(idtask == 0 ? "tt_id_038" : "tt_id_039") + ":";
        }

        var lists = taskListBigMap?.taskList;
        if (taskTemplate == null || lists == null || idtask < 0 || idtask >= lists.Count)
        {
            return;
        }

        foreach (var task in lists[idtask].taskLists)
        {
            var row = SceneObject.Instantiate(taskTemplate, taskListImg.GetChild(1));
            row.SetActive(true);
            row.GetComponent<UiRect>()?.Place(UiAnchor.UpperLeft, new Vector2(0, -taskListTemp.Count * 44), new Vector2(330, 40));
            if (row.GetComponent<UiText>() is { } text)
            {
                text.Text = task.nameBuilding + " x" + task.totalBuilding.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            taskListTemp.Add(row);
        }
    }

    /// <summary>A structure of this name finished: counts its rows; a list all done reports to the tutorial's step logic.</summary>
    public void TutorialTaskManager(int idTask, string _buildingName)
    {
        var lists = taskListBigMap?.taskList;
        if (lists == null || idTask < 0 || idTask >= lists.Count)
        {
            return;
        }

        var list = lists[idTask];
        foreach (var row in list.taskLists)
        {
            if (row.nameBuilding == _buildingName)
            {
                row.currentBuilding++;
                if (row.currentBuilding == row.totalBuilding)
                {
                    row.isFinishBuilding = true;
                }
            }
        }

        list.istaskComplete = list.taskLists.All(r => r.isFinishBuilding);
        if (list.istaskComplete)
        {
            Context?.CheckTutorial(false);
        }
    }

    /// <summary>The task list button: opens or closes the list; open, each row shows whether it is done.</summary>
    public void CheckTask()
    {
        isEnableTask = !isEnableTask;
        taskListImg?.SetActive(isEnableTask);
        var lists = taskListBigMap?.taskList;
        if (!isEnableTask || lists is not { Count: > 1 })
        {
            return;
        }

        var shown = lists[0].istaskComplete ? lists[1] : lists[0];
        for (var i = 0; i < taskListTemp.Count && i < shown.taskLists.Count; i++)
        {
            if (taskListTemp[i].ChildCount > 0)
            {
                taskListTemp[i].GetChild(0).SetActive(shown.taskLists[i].isFinishBuilding);
            }
        }
    }
}
