using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Army;
using Game.Net;
using Game.Scenes;
using Game.Tutorial;
using Game.Village.Editor;

namespace Game.Core;

// The guides inside the first part's checkpoints: which shop cards may be bought and the arrows
// through buying and placing, the resource builds, the training counter and the castle upgrade.
public sealed partial class GameManager
{
    public const string CardWorkshop = "Workshop";
    public const string CardTrainingCamp = "Training Camp";
    public const string CardHowitzer = "Howitzer";
    public const string CardCoinStorage = "Coin Storage";
    public const string CardManaCollector = "Mana Collector";
    public const string CardManaStorage = "Mana Storage";

    /// <summary>The training panel's button that is held back while the training is guided.</summary>
    public const string TrainingPanelButtonName = "Bt_Close";

    private static readonly Vector3 NoTurn = Vector3.Zero;

    private bool InFirstPart => isTutorial && currentTutorial <= 10;

    // the driver's arrow texts, or the language table's while they have not been taken yet
    private static string GuideText(int index)
    {
        var texts = arrowText;
        return index < texts.Length && texts[index] is { Length: > 0 } text
            ? text
            : APIGlobalCall.LanguageText("tt_pu_" + (index + 1).ToString("000", CultureInfo.InvariantCulture));
    }

    private static SceneObject? GuideArrow(string? targetName, SceneObject? target, float x, float y, int bubble, int text) =>
        TutorialManager.instance?.ShowArrow(targetName, new Vector3(x, y, 0), NoTurn, new Vector3(1, 1, bubble), target, GuideText(text));

    private static void Pressable(SceneObject? target, bool pressable)
    {
        if (target?.GetComponent<UiButton>() is { } button)
        {
            button.Interactable = pressable;
        }
    }

    // a listener that goes once it has run
    private static void OnceTapped(UiButton button, Action action)
    {
        Action? once = null;
        once = () =>
        {
            button.OnClick.RemoveListener(once!);
            action();
        };
        button.OnClick.AddListener(once);
    }

    private static void DestroyArrowOn(SceneObject? target)
    {
        if (target?.FindChild(TutorialManager.ArrowName) is { } arrow)
        {
            arrow.Destroy();
        }
    }

    /// <summary>A button of the building menu's holder by its index there.</summary>
    private SceneObject? MenuHolderButton(int index) =>
        uiManager?.townManagementChildren is { } buttons && index >= 0 && index < buttons.Length ? buttons[index] : null;

    private static SceneObject? TrainingWindow => SceneObject.Find(TrainingPanel.WindowName);

    partial void OnTutorialShop(string name, SceneObject card, int quantity)
    {
        if (!isTutorial || card == null)
        {
            return;
        }

        var checkpoint = currentTutorial;
        if (checkpoint == 5)
        {
            if (name == CardWorkshop)
            {
                Pressable(card, false);
            }

            switch (TutorialManager.conditionTutorial)
            {
                case 0:
                    TutorialBuildResource(name, quantity, card, true, false, false);
                    break;
                case 1:
                    TutorialBuildResource(name, quantity, card, true, true, false);
                    break;
                case 2:
                    TutorialBuildResource(name, quantity, card, true, true, true);
                    break;
            }

            return;
        }

        if (checkpoint <= 10)
        {
            if (name is CardWorkshop or CardTrainingCamp or CardHowitzer)
            {
                ArrowAtBuild(card);
                ControllerManager.nameStructure = name;
            }
            else if (name is CardCoinStorage or CardManaCollector or CardManaStorage)
            {
                Pressable(card, false);
            }

            if (checkpoint == 6)
            {
                TutorialManager.conditionTutorial = 0;
                if (name == CardWorkshop)
                {
                    Pressable(card, true);
                }
            }

            return;
        }

        if (checkpoint is 16 or 19)
        {
            TutorialShopBigMap(name, card, quantity, checkpoint == 16 ? 0 : 1);
        }
    }

    /// <summary>A card of the second part: buyable only while its task row wants more than stand.</summary>
    public void TutorialShopBigMap(string name, SceneObject card, int quantity, int taskList)
    {
        Pressable(card, false);
        var lists = TutorialManager.instance?.taskListBigMap?.taskList;
        if (lists == null || taskList < 0 || taskList >= lists.Count || lists[taskList]?.taskLists is not { } rows)
        {
            return;
        }

        if (rows.Any(r => r != null && r.nameBuilding == name && r.totalBuilding > quantity))
        {
            Pressable(card, true);
        }
    }

    /// <summary>The resource cards of the three builds, one at a time; a card already owned stays as the shop made it.</summary>
    public void TutorialBuildResource(string _itemName, int _qty, SceneObject _parentObj, bool isCoinStorage, bool isManaCollector, bool isManaStorage)
    {
        if (_qty > 0 || _itemName is not (CardCoinStorage or CardManaCollector or CardManaStorage))
        {
            return;
        }

        var (pressable, arrowed) = _itemName switch
        {
            CardCoinStorage => (isCoinStorage, isCoinStorage && !isManaCollector && !isManaStorage),
            CardManaCollector => (isManaCollector, isCoinStorage && isManaCollector && !isManaStorage),
            _ => (isManaStorage, isCoinStorage && isManaCollector && isManaStorage),
        };
        Pressable(_parentObj, pressable);
        if (arrowed)
        {
            ArrowAtBuild(_parentObj);
            ControllerManager.nameStructure = _itemName;
        }
    }

    /// <summary>The arrows of one build: the card, then the placement's build button, then its speed-up.</summary>
    public void ArrowAtBuild(SceneObject _parentObj)
    {
        closeShopButton = uiManager?.ShopPanelObject?.FindDescendant("Bt_Close")?.GetComponent<UiButton>();
        if (closeShopButton != null)
        {
            closeShopButton.Interactable = false;
        }

        var arrow = GuideArrow(null, _parentObj, -75, 30, 1, 2);
        if (arrow == null || _parentObj.GetComponent<UiButton>() is not { } card)
        {
            return;
        }

        OnceTapped(card, () =>
        {
            var build = MenuHolderButton(UIManager.BuildButton);
            GuideArrow(null, build, -60, 40, 1, 2);
            if (build?.GetComponent<UiButton>() is { } confirm)
            {
                OnceTapped(confirm, () => GuideArrow(null, MenuHolderButton(UIManager.SpeedUpButton), -50, 50, 1, 3));
            }
        });
    }

    partial void OnBuildResourceTutorial()
    {
        if (!InFirstPart)
        {
            return;
        }

        TutorialManager.instance?.DisableMenuButton();
        if (currentTutorial == 5)
        {
            TutorialManager.conditionTutorial += 1;
        }
    }

    partial void OnTutorialDoneBuild()
    {
        if (InFirstPart)
        {
            controllerManager?.UnselectStructure();
            if (currentTutorial == 5)
            {
                NewCameraController.frezeCameraController = true;
            }
        }

        // the build's arrow left on the speed-up button
        DestroyArrowOn(MenuHolderButton(UIManager.SpeedUpButton));
    }

    partial void OnTutorialPanelShopClose()
    {
        if (!InFirstPart)
        {
            return;
        }

        TutorialManager.instance?.DisableMenuButton();
        if (currentTutorial != 7)
        {
            return;
        }

        if (TrainingQueuedAll)
        {
            CheckTutorial(false);
            return;
        }

        // closed before the troops are all queued: the lesson waits, the Army button opens the panel again
        GuideArrow("Bt_TrainArmy", null, -50, 30, 1, 0);
    }

    partial void OnTutorialTrainArmy(bool isArmy, int tutorialValue)
    {
        if (!isTutorial || currentTutorial != 7)
        {
            return;
        }

        plusButton = SceneObject.Find("PlusButton")?.GetComponent<UiButton>();
        if (plusButton != null)
        {
            plusButton.Interactable = false;
        }

        var window = TrainingWindow;
        var panelButton = window?.FindChild(TrainingPanelButtonName);
        var k = TutorialManager.countTrainArmy;
        var c = TutorialManager.conditionTutorial;
        if (c == 0)
        {
            // the panel's close stays usable: closing it early keeps the count and points back at the Army button
            StartRoutine(WaitListArmy());
            c = 1;
        }
        else if (c == 1)
        {
            GuideArrow("Bt_Plus", null, 0, 30, 0, 5);
            c = 2;
        }
        else if (c == k + 1)
        {
            var plus = SceneObject.Find("Bt_Plus");
            DestroyArrowOn(plus);
            Pressable(plus, false);
            GuideArrow(null, window?.FindChild("Bt_SpeedUp"), 0, 30, 0, 3);
            c = k + 2;
        }
        else if (c == k + 3)
        {
            c = k + 4;
            Pressable(SceneObject.Find("Bt_Plus"), true);
            Pressable(panelButton, true);
        }
        else if (c == k + 4)
        {
            c = k + 5;
            GuideArrow(null, panelButton, -50, -80, 2, 6);
            if (!isArrowTrainArmy)
            {
                DestroyArrowOn(window?.FindChild("Bt_SpeedUp"));
            }
        }

        if (isArmy)
        {
            if (c > 1 && c < k + 2)
            {
                c += tutorialValue;
            }

            if (c == k + 2)
            {
                c = k + 3;
            }
        }

        TutorialManager.conditionTutorial = c;
        ShowTrainingCount();
    }

    /// <summary>Units queued so far in the guided training, 0 to <see cref="TutorialManager.countTrainArmy"/>.</summary>
    public static int TrainingQueued
    {
        get
        {
            var k = TutorialManager.countTrainArmy;
            var c = TutorialManager.conditionTutorial;
            return c <= 2 ? 0 : c > k + 1 ? k : c - 2;
        }
    }

    /// <summary>The guided training has all its units queued: closing the panel goes on to the next lesson.</summary>
    public static bool TrainingQueuedAll => TutorialManager.conditionTutorial >= TutorialManager.countTrainArmy + 3;

    // the plus button's bubble says what the step waits for and how far the player is
    private void ShowTrainingCount()
    {
        if (SceneObject.Find("Bt_Plus")?.FindChild(TutorialManager.ArrowName) is { IsDestroyed: false, ChildCount: > 1 } arrow
            && arrow.GetChild(1).GetComponent<UiText>() is { } text)
        {
            text.Text = TrainingCountText();
        }
    }

    /// <summary>"Add troops" with the count, for example "5/20".</summary>
    public static string TrainingCountText() =>
        GuideText(5) + "\n" + TrainingQueued.ToString(CultureInfo.InvariantCulture) + "/" + TutorialManager.countTrainArmy.ToString(CultureInfo.InvariantCulture);

    /// <summary>Waits for the first army card, then points at it.</summary>
    public IEnumerator WaitListArmy()
    {
        SceneObject? card = null;
        while (card == null)
        {
            var tiles = trainArmyManager?.listTrainArmyContent;
            card = tiles is { Count: > 0 } && tiles[0].listSceneObject is { Count: > 0 } list && list[0] is { IsDestroyed: false, ChildCount: > 0 } first ? first : null;
            if (card == null)
            {
                yield return null;
            }
        }

        GuideArrow(null, card.GetChild(0), -10, -120, 3, 0);
    }

    partial void OnTrainArmySpeedupPanel(int selectedContentInt)
    {
        var rows = userArmyStore?.userArmyList;
        if (!isTutorial || rows == null || selectedContentInt < 0 || selectedContentInt >= rows.Count || rows[selectedContentInt] is not { army_qty_in_progress: > 0 })
        {
            return;
        }

        var popUp = TrainArmyManager.SpeedUpPopUp_go;
        var confirm = popUp?.FindChild("Buton");
        GuideArrow(null, confirm, 0, 30, 0, 3);
        if (popUp is { ChildCount: > 3 } && confirm?.GetComponent<UiButton>() is { } button)
        {
            var close = popUp.GetChild(3);
            close.SetActive(false);
            OnceTapped(button, () => close.SetActive(true));
        }
    }

    partial void OnLastMekanismTutorial(string parentName, Vector3 arrowPos, Vector3 arrowRot, Vector3 arrowScl, bool isUI, string? messageArrow)
    {
        if (arrowTutorialObj is { IsDestroyed: false } old)
        {
            old.Destroy();
        }

        arrowTutorialObj = null;
        if (countLastTutorial <= 0)
        {
            DisableAllButton(false);
            return;
        }

        LastArrow(parentName, arrowPos, arrowRot, arrowScl, isUI, messageArrow is { Length: > 0 } ? messageArrow : GuideText(1));
    }

    partial void OnLastSpeedUpArrow(SceneObject? parentObj, Vector3 arrowPos, Vector3 arrowRot, string? messageArrow)
    {
        if (countLastTutorial <= 0 || parentObj == null || !Runtime.Assets.Contains(TutorialManager.ArrowPath)
            || Runtime.Assets.Load<SceneObject>(TutorialManager.ArrowPath) is not { } template)
        {
            return;
        }

        var arrow = SceneObject.Instantiate(template, parentObj);
        arrowSpeedUpTutorial = arrow;
        if (arrow.ChildCount > 1 && arrow.GetChild(1).GetComponent<UiText>() is { } text)
        {
            text.Text = messageArrow is { Length: > 0 } ? messageArrow : GuideText(3);
        }

        if (arrow.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(arrowPos.X, arrowPos.Y);
        }

        arrow.Transform.LocalEulerAngles = arrowRot;
        if (parentObj.GetComponent<UiButton>() is { } button)
        {
            OnceTapped(button, () =>
            {
                if (!arrow.IsDestroyed)
                {
                    arrow.Destroy();
                }
            });
        }
    }
}
