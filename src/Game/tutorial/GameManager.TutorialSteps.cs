using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tutorial;
using Game.Village.Editor;

namespace Game.Core;

// The tutorial's step logic in the scene context: the set-up at the scene's start, what each reported
// player action leads to, the start of part two, the end of each part and the achievement arrows.
public sealed partial class GameManager
{
    /// <summary>Quest level whose first star opens the second part.</summary>
    public const int PartTwoQuestLevel = 4;

    partial void OnInitialTutorial()
    {
        ArrowBubleDialog();
        if (isTutorial)
        {
            SpawnTutorial();
        }
    }

    /// <summary>The arrow texts, taken once per scene: 0 to 6 the first seven arrow lines, 7 the hero's line.</summary>
    public void ArrowBubleDialog()
    {
        var texts = new string[8];
        for (var i = 0; i < 7; i++)
        {
            texts[i] = TutorialText("tt_pu_" + (i + 1).ToString("000", CultureInfo.InvariantCulture));
        }

        texts[7] = TutorialText("tt_pu_015");
        arrowText = texts;
    }

    // the run's table once it has one: making it here would rebind the transport's texts
    private string TutorialText(string key) =>
        LanguageManager.Live != null || Runtime.Assets.Contains(LanguageMasterSO.AssetPath)
            ? LanguageManager.CurrentTable(Runtime).Get(key)
            : Net.APIGlobalCall.LanguageText(key);

    /// <summary>Creates the tutorial object over the HUD; its driver starts there.</summary>
    public SceneObject? SpawnTutorial()
    {
        if (!Runtime.Assets.Contains(TutorialTemplates.TutorialObjectPath) || Runtime.Assets.Load<SceneObject>(TutorialTemplates.TutorialObjectPath) is not { } template)
        {
            return null;
        }

        // the object is interface: it lives on the HUD's canvas, over the HUD
        var parent = uiManager?.panelMainGameGo?.Parent ?? Owner;
        tutorialObject = SceneObject.Instantiate(template, parent);
        return tutorialObject;
    }

    partial void OnTriggerBigMapTutorial()
    {
        var levels = questStore?.questInsideData;
        if (currentTutorial == 11 && levels is { Count: > PartTwoQuestLevel } && levels[PartTwoQuestLevel]?.rewardData is { currentStar: > 0 })
        {
            currentTutorial = 12;
            SpawnTutorial();
        }
    }

    partial void OnCheckTutorial(bool isShop)
    {
        if (!isTutorial)
        {
            return;
        }

        var tm = TutorialManager.instance;
        if (isShop)
        {
            var tab = tm?.CurrentEntry?.ShopPanel;
            if (shopManager != null && int.TryParse(tab, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
            {
                shopManager.ShowTutorialTab(index);
            }

            return;
        }

        if (tm == null)
        {
            return;
        }

        switch (currentTutorial)
        {
            case 2 when TutorialManager.deadPhantomCount == 0:
                tm.TotalPhantomAttack();
                return;
            case 5 when TutorialManager.conditionTutorial < 3:
                tm.ShowArrow("Bt_Shop", Vector3.Zero, Vector3.Zero, new Vector3(1, 1, 0), null, ArrowLine(0));
                if (shopManager != null && int.TryParse(tm.CurrentEntry?.ShopPanel, NumberStyles.Integer, CultureInfo.InvariantCulture, out var tab5))
                {
                    shopManager.ShowTutorialTab(tab5);
                }

                return;
            case 8 when !TutorialManager.isChangeName:
                TutorialManager.SetPressable(plusButton, true);
                tm.ShowArrow(string.Empty, new Vector3(-40, 30, 0), Vector3.Zero, new Vector3(1, 1, 1), QuestLevelButton(1), ArrowLine(4));
                TutorialManager.isChangeName = true;
                return;
            case 20 when !isBackToBaseTutorial:
                tm.ShowArrow(string.Empty, new Vector3(-100, 20, 0), Vector3.Zero, new Vector3(1, 1, 1), MapIcon(0), ArrowLine(0));
                return;
            case 20:
                currentTutorial = 32;
                break;
        }

        tm.EnableDialog(true);
        tm.dialogTutorial?.SetActive(true);
        tm.TaskEnable(false, 0);
        if (currentTutorial == 22)
        {
            tm.ShowArrow(string.Empty, new Vector3(-40, 30, 0), Vector3.Zero, new Vector3(1, 1, 1), QuestLevelButton(10), ArrowLine(4));
            if (SceneObject.Find("UI_LeftPanel")?.GetComponent<UiScrollView>()?.Content is { } content)
            {
                content.Transform.LocalPosition = new Vector3(0, 50, 0);
            }
        }
    }

    private static string ArrowLine(int index) => arrowText.Length > index ? arrowText[index] ?? string.Empty : string.Empty;

    private SceneObject? MapIcon(int index) =>
        attackManager?.mapIconsGo is { } icons && index >= 0 && index < icons.Length ? icons[index] : null;

    // the quest map's button of a level; the map is opened first so that the arrow on it is seen
    private SceneObject? QuestLevelButton(int index)
    {
        var buttons = questMapManager?.parentButtonQuest?.Owner;
        if (buttons == null || index < 0 || index >= buttons.ChildCount)
        {
            return null;
        }

        if (buttons.Parent is { ActiveSelf: false } && SceneObject.Find(QuestMapOpenButton)?.GetComponent<UiButton>() is { } open)
        {
            open.OnClick.Invoke();
        }

        return buttons.GetChild(index);
    }

    private const string QuestMapOpenButton = "Bt_QuestMap";

    partial void OnEndTutorial(string part)
    {
        if (Runtime.Assets.Contains(TutorialTemplates.EndBannerPath) && Runtime.Assets.Load<SceneObject>(TutorialTemplates.EndBannerPath) is { } template)
        {
            SceneObject.Instantiate(template, uiManager?.panelMainGameGo?.Parent ?? Owner);
        }

        if (part == "1")
        {
            if (countLastTutorial > 0 && arrowSpeedUpTutorial is { IsDestroyed: false } speedUp)
            {
                speedUp.Destroy();
            }

            countLastTutorial = 0;
        }

        if (postManager is { } post)
        {
            post.StartRoutine(post.PostStatusUpdateTutorial(part));
        }
    }

    partial void OnTutorialBuyMap(int indexNewMap)
    {
        var prices = mapCostStore?.mapCostList;
        if (!isTutorial || prices == null || indexNewMap < 0 || indexNewMap >= prices.Count || prices[indexNewMap] is not { crystal_cost: 0 })
        {
            return;
        }

        TutorialManager.instance?.ShowArrow("ButtonYes", new Vector3(0, 30, 0), Vector3.Zero, new Vector3(1, 1, 0), null, ArrowLine(0));
    }

    partial void OnTutorialTaskList(string? structureName)
    {
        if (TutorialManager.instance is not { } tm || structureName == null)
        {
            return;
        }

        switch (currentTutorial)
        {
            case 16:
                tm.TutorialTaskManager(0, structureName);
                break;
            case 19:
                tm.TutorialTaskManager(1, structureName);
                break;
        }
    }

    partial void OnTutorialOpenTaskList()
    {
        if (currentTutorial != 19 || TutorialManager.instance is not { } tm)
        {
            return;
        }

        tm.DisableMenuButton();
        tm.ShowArrow("Bt_Shop", Vector3.Zero, Vector3.Zero, new Vector3(1, 1, 0), null, ArrowLine(0));
        tm.TaskEnable(true, 1);
        NewCameraController.frezeCameraController = false;
    }

    partial void OnEnableTaskButton(bool enable)
    {
        if (currentTutorial is < 12 or > 34 || TutorialManager.instance is not { } tm)
        {
            return;
        }

        tm.taskListBtn?.SetActive(enable);
        if (tm.taskListImg is { ActiveSelf: true } list)
        {
            list.SetActive(enable);
            TutorialManager.isEnableTask = enable;
        }
    }

    // while the village changes the task list's button goes; the shown map's steps bring it back
    partial void OnHideTaskListButton() => TutorialManager.instance?.taskListBtn?.SetActive(false);

    /// <summary>The world-map entry of the HUD, shown from the second part on.</summary>
    public void EnableBigMap()
    {
        var root = uiManager?.panelMainGameGo;
        if (root is { ChildCount: > 3 } && root.GetChild(3) is { ChildCount: > 1 } group)
        {
            group.GetChild(1).SetActive(currentTutorial > 11);
        }
    }

    partial void OnShowHandTutorial()
    {
        if (currentTutorial <= 10 && TutorialManager.instance is { } tm)
        {
            tm.handRequested = true;
        }
    }

    /// <summary>The achievement arrows: a tutorial object that keeps the buttons as they are and ends on the level button.</summary>
    public void TutorialAchievement()
    {
        controllerManager?.UnselectStructure();
        isAchievement = true;
        SpawnTutorial();
    }

    /// <summary>A tap on an achievement arrow's target: counts it, takes the arrow away, and the second points at the achievements.</summary>
    public void ArrowAchievement(SceneObject? buttonObj, SceneObject? arrowObj)
    {
        _ = buttonObj;
        countLastTutorial++;
        if (arrowObj is { IsDestroyed: false })
        {
            arrowObj.Destroy();
        }

        if (countLastTutorial == 2)
        {
            LastArrow(Social.UserInfoUI.AchievementsButton, new Vector3(-40, -80, 0), Vector3.Zero, new Vector3(1, 1, 3), true, TutorialText("tt_pu_001"));
        }
    }
}
