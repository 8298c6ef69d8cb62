using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Art;
using Game.Core;
using Game.Net;
using Game.Startup;
using Game.Village.Editor;

namespace Game.Tutorial;

/// <summary>
/// The tutorial's dialog driver on the tutorial object: shows the dialog entry of the current
/// checkpoint with its speakers, advances and saves the checkpoint (request 1005), hides the dialog
/// and points the guide arrow at the control the player must use next, and runs the goblin raid,
/// the second part's resource top-up and its building task lists.
/// </summary>
public sealed partial class TutorialManager : Component
{
    public const string DataPath = "TutorialDetail";
    public const string GoblinPath = "Prefabs/Tutorial/Goblin";
    public const string ArrowPath = "Prefabs/Tutorial/ArrowTutorialUI";
    public const string ArrowName = "ArrowTutorialUI" + SceneObject.CloneSuffix;

    private sealed class PerRun
    {
        public TutorialManager? instance;
        public int conditionTutorial;
        public int deadPhantomCount;
        public int countTrainArmy = 20;
        public int totalPhantom = 2;
        public bool isChangeName;
        public bool isEnableTask = true;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static TutorialManager? instance { get => ThisRun.instance; set => ThisRun.instance = value; }

    /// <summary>Sub-step of the resource builds and of the army training in the first part.</summary>
    public static int conditionTutorial { get => ThisRun.conditionTutorial; set => ThisRun.conditionTutorial = value; }

    /// <summary>Goblins of the raid killed; never reset.</summary>
    public static int deadPhantomCount { get => ThisRun.deadPhantomCount; set => ThisRun.deadPhantomCount = value; }

    public static int countTrainArmy { get => ThisRun.countTrainArmy; set => ThisRun.countTrainArmy = value; }

    public static int totalPhantom { get => ThisRun.totalPhantom; set => ThisRun.totalPhantom = value; }

    /// <summary>The name form is due at checkpoint 9.</summary>
    public static bool isChangeName { get => ThisRun.isChangeName; set => ThisRun.isChangeName = value; }

    /// <summary>The task list is open.</summary>
    public static bool isEnableTask { get => ThisRun.isEnableTask; set => ThisRun.isEnableTask = value; }

    /// <summary>The data file's entries; entry i belongs to checkpoint i.</summary>
    public sealed class ListTutorial
    {
        public List<DetailedTutorial> Detailed = new();
    }

    public sealed class DetailedTutorial
    {
        /// <summary>2 makes a right-hand box also show the left figure.</summary>
        public int ID;
        public bool BoxRight;

        /// <summary>The entry waits for a player action instead of advancing the checkpoint.</summary>
        public bool OpenShop;
        public string PlayAnimation = string.Empty;
        public string ShopPanel = string.Empty;
        public TutorialVector vignetPos = new();
        public TutorialVector LeftScale = new();
        public TutorialVector RightScale = new();
        public TutorialVector LeftPos = new();
        public TutorialVector RightPos = new();
        public TutorialVector LeftOffset = new();
        public TutorialVector RightOffset = new();
        public string IDSprite = string.Empty;
        public string LeftName = string.Empty;
        public string RightName = string.Empty;
        public string Dialog = string.Empty;
    }

    public TaskListTutorialBigMapStore? taskListBigMap;
    public string tutorialData = string.Empty;
    public ListTutorial tutorialDetail = new();
    public bool isDialog;
    public bool isEndDialog;
    public bool isPauseDialog;
    public UiText? dialogBox;
    public UiText? attackText;
    public Sprite?[] dialogSprite = new Sprite?[2];
    public Sprite?[] charCenterSprite = new Sprite?[2];
    public UiImage? charLeft;
    public UiImage? charRight;
    public SceneObject? charCenter;
    public SceneObject? taskListImg;
    public SceneObject? taskListBtn;
    public SceneObject? taskTemplate;
    public SceneObject? attackTutorial;
    public SceneObject? dialogTutorial;
    public SceneObject? handTutorial;
    public SpriteRenderer? dobbtiSprite;
    public string typeTutorial = "1";
    public int indexOpenBigMap;
    public SceneObject? goblin;
    public ListLanguageVariableClass? llvc;

    /// <summary>The hand was asked for (after each transition of the first part) and not tapped away.</summary>
    public bool handRequested;

    /// <summary>The task rows shown now.</summary>
    public List<SceneObject> taskListTemp = new();

    private static GameManager? Context => GameManager._instance;

    private int Checkpoint
    {
        get => Context?.currentTutorial ?? 0;
        set
        {
            if (Context is { } gm)
            {
                gm.currentTutorial = value;
            }
        }
    }

    private bool InsidePart => Context?.isTutorial ?? false;

    /// <summary>The entry of the current checkpoint, read afresh; none past the file's end.</summary>
    public DetailedTutorial? CurrentEntry =>
        Checkpoint >= 0 && Checkpoint < tutorialDetail.Detailed.Count ? tutorialDetail.Detailed[Checkpoint] : null;

    private UiButton? DialogButton => dialogBox?.Owner.Parent?.GetComponent<UiButton>();

    protected override void OnCreate()
    {
        instance = this;
        tutorialData = Runtime.Assets.Contains(DataPath) ? Runtime.Assets.Load<string>(DataPath) ?? string.Empty : string.Empty;
        tutorialDetail = GameJson.TryFromJson<ListTutorial>(tutorialData, out var parsed) ? parsed : new ListTutorial();
        goblin = Runtime.Assets.Contains(GoblinPath) ? Runtime.Assets.Load<SceneObject>(GoblinPath) : null;
        taskListBigMap ??= Runtime.Assets.Contains(TaskListTutorialBigMapStore.AssetPath)
            ? Runtime.Assets.Load<TaskListTutorialBigMapStore>(TaskListTutorialBigMapStore.AssetPath)
            : TaskListTutorialBigMapStore.CreateDefault();

        // the texts are taken once: a later language change does not reach this object
        llvc = LanguageManager.CurrentTable(Runtime);
        for (var i = 0; i < tutorialDetail.Detailed.Count; i++)
        {
            tutorialDetail.Detailed[i].Dialog = llvc.Get("tt_id_" + (i + 1).ToString("000", CultureInfo.InvariantCulture));
        }

        DialogButton?.OnClick.AddListener(ChangeDialog);
        attackTutorial?.FindDescendant(TutorialTemplates.AttackButtonName)?.GetComponent<UiButton>()?.OnClick.AddListener(TutorialAttack);
        taskListBtn?.GetComponent<UiButton>()?.OnClick.AddListener(CheckTask);
    }

    protected override void OnStart()
    {
        if (Context is { isAchievement: false } gm)
        {
            gm.DisableAllButton(true);
        }

        StartRoutine(SetDetailTutorial());
        TaskEnable(false, 0);
        if (Checkpoint > 10)
        {
            typeTutorial = "2";
            ResourceGift();
        }
        else
        {
            typeTutorial = "1";
        }

        ResetTaskList();
    }

    protected override void OnLateUpdate() => ShowHandWhereWanted();

    // one pointing hand at a time: the hand shows at the dialog box while it waits for a tap, never
    // beside a guide arrow's own hand
    private void ShowHandWhereWanted()
    {
        if (handTutorial is not { IsDestroyed: false } hand)
        {
            return;
        }

        if (battleLessonOpen && Context?.attackManager is { isBattleInitiated: true } or { isInBattle: false })
        {
            // the first troops are on the ground, or the battle is over: the lesson has done its work
            HideBattleLesson();
        }

        var wanted = handRequested && !battleLessonOpen && isEndDialog && dialogTutorial is { ActiveInHierarchy: true }
            && DialogButton is { IsInteractive: true } && !GuideArrowShown();
        if (hand.ActiveSelf != wanted)
        {
            hand.SetActive(wanted);
        }
    }

    /// <summary>Whether a guide arrow shows anywhere on the screen.</summary>
    public bool GuideArrowShown()
    {
        foreach (var bubble in Runtime.Scenes.FindAll<BubbleSpriteController>())
        {
            if (bubble.Owner.Name == ArrowName && bubble.Owner.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private string Text(string key) => (llvc ?? LanguageManager.CurrentTable(Runtime)).Get(key);

    /// <summary>Shows the entry of the current checkpoint; a non-pausing entry advances the checkpoint once its text is shown.</summary>
    public IEnumerator SetDetailTutorial()
    {
        if (CurrentEntry is not { } first)
        {
            yield break;
        }

        PlaceDialogBoxAtHome();
        if (battleLessonShown && Checkpoint == BattleLessonEntry)
        {
            // its text was read in the battle it teaches; back home the next entry follows at once
            battleLessonShown = false;
            SaveProgressTutorial(1);
            StartRoutine(SetDetailTutorial());
            yield break;
        }

        isEndDialog = false;
        SetPressable(DialogButton, true);
        NewCameraController.frezeCameraController = true;
        StartRoutine(TextWalk(first.Dialog));

        charCenter?.SetActive(false);
        foreach (var figure in new[] { charLeft, charRight })
        {
            if (figure != null)
            {
                figure.Color = Color.White;
            }
        }

        if (charLeft != null)
        {
            charLeft.Rect.AnchoredPosition = first.LeftPos.ToVector2();
        }

        if (charRight != null)
        {
            charRight.Rect.AnchoredPosition = first.RightPos.ToVector2();
        }

        SetBoxLook(0);
        if (first.BoxRight)
        {
            FlipDialogBox(1);
            Show(charRight, first.RightName);
            if (first.ID == 2)
            {
                Show(charLeft, first.LeftName);
            }
            else
            {
                Hide(charLeft);
            }
        }
        else if (!string.IsNullOrEmpty(first.LeftName))
        {
            FlipDialogBox(-1);
            Hide(charRight);
            Show(charLeft, first.LeftName);
        }
        else
        {
            FlipDialogBox(0);
            Hide(charLeft);
            Hide(charRight);
            SetBoxLook(1);
            var center = Checkpoint switch { 15 => 0, 19 => 1, _ => -1 };
            if (center >= 0 && charCenter != null)
            {
                charCenter.SetActive(true);
                if (charCenter.ChildCount > 0 && charCenter.GetChild(0).GetComponent<UiImage>() is { } picture)
                {
                    picture.Sprite = charCenterSprite[center];
                }
            }
        }

        if (!string.IsNullOrEmpty(first.PlayAnimation))
        {
            SetPressable(DialogButton, false);
        }

        yield return Wait.Until(() => !isDialog);

        var e = CurrentEntry ?? first;
        if (e.PlayAnimation == "attackTutorial")
        {
            attackTutorial?.SetActive(true);
            if (attackText != null)
            {
                attackText.Text = Text("tt_id_037");

                // the banner is what starts the battle: the guide's hand points at it
                ShowArrow(string.Empty, Vector3.Zero, Vector3.Zero, new Vector3(1, 1, 0), attackText.Owner.Parent, ArrowText(0));
            }
        }
        else
        {
            SetPressable(DialogButton, true);
        }

        isEndDialog = true;
        if (e.OpenShop)
        {
            isPauseDialog = true;

            // the lands the text asks the player to claim are pointed at while it is read
            if (Checkpoint is 14 or 18)
            {
                ShowArrowAtMainMenu();
            }
        }
        else
        {
            isPauseDialog = false;
            SaveProgressTutorial(1);
        }
    }

    /// <summary>Writes the dialog text; the text stands whole at once and the dialog counts as written a moment later.</summary>
    public IEnumerator TextWalk(string text)
    {
        isDialog = true;
        if (dialogBox != null)
        {
            dialogBox.Text = string.Empty;
            dialogBox.Text = text;
        }

        yield return Wait.Seconds(0.01f);
        isDialog = false;
    }

    /// <summary>Orients the box: 1 toward the right-hand figure, negative toward the left, 0 centred.</summary>
    /// <remarks>The box picture is symmetric and the interface draws no mirrored rectangles, so the
    /// box and its text keep their scale; the text reads from the upper left in every box, whichever
    /// side speaks, so that no dialog is set differently from the next.</remarks>
    public void FlipDialogBox(int flipValue)
    {
        _ = flipValue;
        if (dialogBox == null)
        {
            return;
        }

        if (dialogBox.Owner.Parent is { } box)
        {
            box.Transform.LocalScale = Vector3.One;
        }

        dialogBox.Transform.LocalScale = Vector3.One;
        dialogBox.Alignment = UiAnchor.UpperLeft;
    }

    /// <summary>A tap on the dialog box: the next entry, the action's arrow, or the end of the part.</summary>
    public void ChangeDialog()
    {
        var gm = Context;
        if (gm == null)
        {
            return;
        }

        if (battleLessonOpen)
        {
            HideBattleLesson();
            return;
        }

        if (gm.isTutorial)
        {
            if (isEndDialog)
            {
                StartRoutine(SetDetailTutorial());
            }

            if (isPauseDialog)
            {
                EnableDialog(false);
                if (Checkpoint == 2 && deadPhantomCount == 0)
                {
                    // the raid's entry: no panel opening here reports to the step logic, so its tap starts the raid
                    gm.CheckTutorial(false);
                }
                else
                {
                    ShowArrowAtMainMenu();
                }
            }

            return;
        }

        if (gm.isAchievement)
        {
            var levelParent = gm.uiManager?.levelText?.Owner.Parent;
            if (levelParent != null)
            {
                gm.LastArrow(levelParent.Name, new Vector3(-40, -80, 0), Vector3.Zero, new Vector3(1, 1, 2), true, Text("tt_pu_001"));
                SetPressable(levelParent.GetComponent<UiButton>(), true);
            }
        }
        else if (gm.currentTutorial > 11)
        {
            gm.EndTutorial("2");
            gm.DisableAllButton(false);
        }
        else
        {
            GameManager.countLastTutorial = 1;
            CastleUpgradeGift();
            gm.LastArrow("Castle" + SceneObject.CloneSuffix, new Vector3(-10, 50, 0), new Vector3(45, 45, 0), new Vector3(0.5f, 0.5f, 1), false, Text("tt_pu_002"));
            SetPressable(GameManager.closeShopButton, true);
        }

        Owner.Destroy();
    }

    /// <summary>Shows or hides the dialog panel; showing it advances one checkpoint and shows that entry.</summary>
    public void EnableDialog(bool isActive)
    {
        var panel = Owner.ChildCount > 0 && Owner.GetChild(0).ChildCount > 1 ? Owner.GetChild(0).GetChild(1) : dialogTutorial;
        panel?.SetActive(isActive);
        NewCameraController.frezeCameraController = true;
        if (isActive)
        {
            SaveProgressTutorial(1);
            StartRoutine(SetDetailTutorial());
        }

        if (Checkpoint == 9 && isChangeName)
        {
            Context?.ShowBiodata(false, true);
            isChangeName = false;
        }
    }

    /// <summary>Moves the checkpoint by <paramref name="savePoint"/> and saves it; the pause between the parts is not saved here.</summary>
    public void SaveProgressTutorial(int savePoint)
    {
        if (Checkpoint != 11)
        {
            Checkpoint += savePoint;
        }

        LoginData.tutorialCheckpoint = Checkpoint;
        if (Checkpoint != 11 && Context?.postManager is { } post)
        {
            post.StartRoutine(post.PostStatusUpdateTutorial(typeTutorial));
        }
    }

    private void Show(UiImage? figure, string name)
    {
        if (figure == null)
        {
            return;
        }

        figure.Sprite = Runtime.Assets.Contains(GameArt.TutorialSpriteRoot + name) ? Runtime.Assets.Load<Sprite>(GameArt.TutorialSpriteRoot + name) : null;
        figure.Color = Color.White;
    }

    private static void Hide(UiImage? figure)
    {
        if (figure != null)
        {
            figure.Color = Color.White with { A = 0 };
        }
    }

    private void SetBoxLook(int index)
    {
        if (dialogBox?.Owner.Parent?.GetComponent<UiImage>() is { } box)
        {
            box.Sprite = dialogSprite[index];
        }
    }

    internal static void SetPressable(UiButton? button, bool pressable)
    {
        if (button != null)
        {
            button.Interactable = pressable;
        }
    }
}
