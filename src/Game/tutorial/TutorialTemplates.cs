/*
 * Registers the tutorial's dialog data and four scene templates with the engine's asset registry,
 * and holds the builders that put those templates together in code. Register hands the registry
 * one reader and four builders; each builder receives an empty root object and adds children,
 * components and pictures to it. The builders also fill the public fields of the components they
 * add, such as TutorialManager, EnemyTutorial and TutorialHand, so those hold direct references to
 * their parts. Some parts are known by child position instead, which makes the order of the create
 * calls matter. Pictures come through the Sprite helper, which gives null for a path with no
 * asset.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Combat;
using Game.Core;
using Color = Engine.Color;

namespace Game.Tutorial;

/// <summary>
/// The tutorial's data file and templates: the tutorial object (the dialog with its figures, the
/// attack panel, the task list and the hand), the guide arrow, the raiding goblin and the end banner.
/// </summary>
public static class TutorialTemplates
{
    public const string TutorialObjectPath = "Prefabs/Tutorial/Tutorial";
    public const string EndBannerPath = "Prefabs/Tutorial/EndTutorial";
    public const string DialogBoxName = "DialogBox";
    public const string AttackButtonName = "Bt_AttackTutorial";
    public const string TaskButtonName = "Bt_TaskList";
    public const string EndButtonName = "Bt_EndTutorial";

    /// <summary>The goblin's picture in world units: a little taller than the builder figure.</summary>
    public const float GoblinSize = 24f;

    private static readonly Color Ink = Color.FromHex("#4a2a12");

    /// <summary>The dialog box over the bottom of the screen.</summary>
    public static readonly Vector2 DialogBoxSize = new(1100, 230);

    /// <summary>
    /// Gap between the screen's lower edge and the dialog box. The hand's height is worked out from
    /// it too, so both move together when it changes.
    /// </summary>
    public const float DialogBoxBottom = 24;

    private static readonly Vector2 HandSize = new(100, 100);

    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The data path stands for the whole set: once it is registered, a repeated call adds
        // nothing, neither data nor templates.
        if (runtime.Assets.Contains(TutorialManager.DataPath))
        {
            return;
        }

        runtime.Assets.Register(TutorialManager.DataPath, ReadDataFile);
        runtime.Assets.RegisterTemplate(TutorialObjectPath, BuildTutorialObject);
        runtime.Assets.RegisterTemplate(TutorialManager.ArrowPath, BuildArrow);
        runtime.Assets.RegisterTemplate(TutorialManager.GoblinPath, BuildGoblin);
        runtime.Assets.RegisterTemplate(EndBannerPath, BuildEndBanner);
    }

    private static string ReadDataFile()
    {
        // The name must match the embedded resource exactly, letter case included; an unknown name
        // gives a null stream, which is turned into an exception here.
        using var stream = typeof(TutorialTemplates).Assembly.GetManifestResourceStream("Game.tutorial.TutorialDetail.json")
            ?? throw new InvalidOperationException("The tutorial's dialog data is not built into the game.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    // child 0 holds the panels; the dialog panel is its child 1
    private static void BuildTutorialObject(SceneObject root)
    {
        root.AddComponent<UiRect>().StretchToParent();
        var tm = root.AddComponent<TutorialManager>();
        var ui = Ui.CreateRect(root, "TutorialUI");
        ui.StretchToParent();

        var attack = Ui.CreateImage(ui.Owner, "AttackTutorial", color: new Color(0, 0, 0, 0.45f));
        attack.Rect.StretchToParent();
        var attackButton = Ui.CreateButton(attack.Owner, AttackButtonName, string.Empty, null, new Vector2(420, 160), Sprite(ImageFactory.ButtonPath(ButtonColor.Red)));
        attackButton.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, -40), new Vector2(420, 160));
        // The button was created with an empty caption; its label child is looked up by name so
        // the manager can write to it. The result may be null, so styling is guarded.
        tm.attackText = attackButton.Owner.FindChild("Label")?.GetComponent<UiText>();
        if (tm.attackText != null)
        {
            tm.attackText.FontSize = 44;
            tm.attackText.Color = Color.White;
            tm.attackText.Bold = true;
        }

        tm.attackTutorial = attack.Owner;
        attack.Owner.SetActive(false);

        // Created after the attack panel on purpose: that makes it child 1 of the panel holder. A
        // new panel inserted before it would shift that index.
        var dialog = Ui.CreateRect(ui.Owner, "DialogTutorial");
        dialog.StretchToParent();
        tm.dialogTutorial = dialog.Owner;
        tm.charLeft = Figure(dialog.Owner, "CharLeft", UiAnchor.LowerLeft);
        tm.charRight = Figure(dialog.Owner, "CharRight", UiAnchor.LowerRight);
        // Unlike the side figures, the centre one is an empty holder with a stretched picture
        // inside, and the manager gets the holder object. Its lower edge, at 250, sits 4 units
        // under the box's top edge at 254.
        var center = Ui.CreateRect(dialog.Owner, "CharCenter", new Vector2(300, 300));
        center.Place(UiAnchor.LowerCenter, new Vector2(0, 250), new Vector2(300, 300));
        var centerPicture = Ui.CreateImage(center.Owner, "Picture");
        centerPicture.Rect.StretchToParent();
        centerPicture.RaycastTarget = false;
        tm.charCenter = center.Owner;
        tm.charCenterSprite = [Sprite(GameArt.TutorialCenterMapPath), Sprite(GameArt.TutorialCenterVillagePath)];

        var box = Ui.CreateButton(dialog.Owner, DialogBoxName, string.Empty, null, DialogBoxSize, Sprite(ImageFactory.PanelPath));
        box.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, DialogBoxBottom), DialogBoxSize);
        // The whole box is a button, but its built-in label is centred caption text with no use
        // here; the separate dialog text below takes its place.
        box.Owner.FindChild("Label")?.Destroy();
        var text = Ui.CreateText(box.Owner, "DialogText", string.Empty, 34, Ink, UiAnchor.UpperLeft);
        text.Rect.StretchToParent(50, 50, 30, 30);
        // The text lies over the button, so it must not catch the pointer, or taps on the words
        // would miss the box.
        text.RaycastTarget = false;
        tm.dialogBox = text;
        tm.dialogSprite = [Sprite(ImageFactory.PanelPath), Sprite(ImageFactory.TooltipPath)];

        var tasks = Ui.CreateImage(ui.Owner, "TaskList", Sprite(ImageFactory.PanelPath), size: new Vector2(380, 300));
        tasks.Rect.Place(UiAnchor.MiddleLeft, new Vector2(24, 60), new Vector2(380, 300));
        var title = Ui.CreateText(tasks.Owner, "Title", string.Empty, 32, Ink, UiAnchor.UpperLeft);
        // Leaves a strip 300 - 20 - 240 = 40 units high at the top. The rows start 70 units down,
        // 10 below the title's end.
        title.Rect.StretchToParent(24, 24, 20, 240);
        title.Bold = true;
        var rows = Ui.CreateRect(tasks.Owner, "Rows");
        rows.StretchToParent(24, 24, 70, 20);
        tm.taskListImg = tasks.Owner;

        var taskButton = Ui.CreateButton(ui.Owner, TaskButtonName, string.Empty, null, new Vector2(110, 110), Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)));
        taskButton.Rect.Place(UiAnchor.MiddleLeft, new Vector2(24, 250), new Vector2(110, 110));
        if (taskButton.Owner.FindChild("Label")?.GetComponent<UiText>() is { } taskLabel)
        {
            taskLabel.Text = "!";
            taskLabel.FontSize = 56;
            taskLabel.Bold = true;
        }

        tm.taskListBtn = taskButton.Owner;

        // the hand points down at the dialog box's upper edge, clear of the speakers at its sides
        var hand = Ui.CreateImage(ui.Owner, "HandTutorial", Sprite(GameArt.TutorialHandDownPath), size: HandSize);
        // The box's top edge is at 24 + 230 = 254; the hand is set lower than that by the guide
        // arrow's reach.
        hand.Rect.Place(UiAnchor.LowerCenter, new Vector2(300, DialogBoxBottom + DialogBoxSize.Y - GuideArrowLayout.Reach), HandSize);
        hand.Owner.AddComponent<UiButton>();
        hand.Owner.AddComponent<TutorialHand>();
        hand.Owner.SetActive(false);
        tm.handTutorial = hand.Owner;

        // one row of a task list; its child 0 is the finished mark
        var row = Ui.CreateText(ui.Owner, "TaskRow", string.Empty, 28, Ink, UiAnchor.MiddleLeft, new Vector2(330, 40));
        var mark = Ui.CreateImage(row.Owner, "Done", Sprite(GameArt.TutorialFinishPath(1)), size: new Vector2(36, 36));
        mark.Rect.Place(UiAnchor.MiddleRight, Vector2.Zero, new Vector2(36, 36));
        mark.Owner.SetActive(false);
        row.Owner.SetActive(false);
        tm.taskTemplate = row.Owner;
    }

    /// <summary>
    /// Makes a speaker's image in a lower corner, without a sprite and without catching the
    /// pointer.
    /// </summary>
    private static UiImage Figure(SceneObject parent, string name, UiAnchor side)
    {
        var figure = Ui.CreateImage(parent, name, size: new Vector2(360, 360));
        figure.Rect.Place(side, Vector2.Zero, new Vector2(360, 360));
        figure.RaycastTarget = false;
        return figure;
    }

    // a bubble with an arrow; its child 1 holds the message
    private static void BuildArrow(SceneObject root)
    {
        var rect = root.AddComponent<UiRect>();
        rect.SetSize(220, 110);
        var bubble = root.AddComponent<UiImage>();
        bubble.Sprite = Sprite(ImageFactory.TooltipPath);
        bubble.RaycastTarget = false;
        var controller = root.AddComponent<BubbleSpriteController>();
        controller.bubbleImage = bubble;
        // Four entries by index: 0 and 1 use the tooltip picture, 2 and 3 the frame.
        controller.bubbleSprite = [Sprite(ImageFactory.TooltipPath), Sprite(ImageFactory.TooltipPath), Sprite(ImageFactory.FramePath), Sprite(ImageFactory.FramePath)];
        // Must be created before the message, which has to be child 1. The offset of -70 hangs the
        // 80-unit hand below the bubble, overlapping it by 10.
        var pointer = Ui.CreateImage(root, "Arrow", Sprite(GameArt.TutorialHandPath), size: new Vector2(80, 80));
        pointer.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, -70), new Vector2(80, 80));
        pointer.RaycastTarget = false;
        var message = Ui.CreateText(root, "Message", string.Empty, 28, Ink);
        message.Rect.StretchToParent(10, 20, 18, 34);
        message.RaycastTarget = false;
        root.AddComponent<GuideArrowLayout>();
    }

    // the goblin walks; its child 0 is its unit, laid out as every unit is: collider, picture (child 1), no bar
    private static void BuildGoblin(SceneObject root)
    {
        var goblin = root.AddComponent<EnemyTutorial>();
        var body = new SceneObject(root.Runtime, "Body", root);
        var collider = new SceneObject(root.Runtime, "Collider", body) { Layer = BattleField.ArmyLayer };
        collider.AddComponent<SphereCollider>().Radius = 3f;
        var model = new SceneObject(root.Runtime, "Model", body);
        var look = model.AddComponent<SpriteRenderer>();
        look.Sprite = Sprite(GameArt.TutorialGoblinPath);
        look.Size = new Vector2(GoblinSize, GoblinSize);
        // Puts the origin 8% above the picture's lower edge, so 0.08 × 24 = 1.92 units of it reach
        // below the goblin's position.
        look.Pivot = new Vector2(0.5f, 0.08f);
        var animator = model.AddComponent<GoblinAnimator>();
        animator.picture = look;
        // The model's transform, not the root's: turning it turns the picture and leaves the
        // collider, its sibling, as it is.
        goblin.phantomRot = model.Transform;
        goblin.phantomAnim = animator;
        goblin.bodyScript = body.AddComponent<ArmyComponent2>();
    }

    private static void BuildEndBanner(SceneObject root)
    {
        root.AddComponent<UiRect>().StretchToParent();
        var dim = root.AddComponent<UiImage>();
        dim.Color = new Color(0, 0, 0, 0.55f);
        var hand = root.AddComponent<TutorialHand>();
        var window = Ui.CreateImage(root, "Window", Sprite(ImageFactory.PanelPath), size: new Vector2(900, 480));
        window.Rect.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(900, 480));
        var icon = Ui.CreateImage(window.Owner, "Icon", size: new Vector2(180, 180));
        // The positive offset lifts the icon 40 units above the window's top edge, so 140 of its
        // 180 units lie inside.
        icon.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, 40), new Vector2(180, 180));
        var text = Ui.CreateText(window.Owner, "Text", string.Empty, 48, Ink);
        // The text gets 480 - 230 - 150 = 100 units of height. It ends 10 above the OK button,
        // whose top is at 30 + 110 = 140.
        text.Rect.StretchToParent(40, 40, 230, 150);
        text.Bold = true;
        var ok = Ui.CreateButton(window.Owner, EndButtonName, "OK", null, new Vector2(300, 110), Sprite(ImageFactory.ButtonPath(ButtonColor.Green)));
        ok.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 30), new Vector2(300, 110));
        hand.tutEndText = text;
        hand.icoFinishImage = icon;
        hand.icoFinishSprite = [Sprite(GameArt.TutorialFinishPath(1)), Sprite(GameArt.TutorialFinishPath(2))];
    }

    /// <summary>
    /// Searches the current runtime's assets, not those of the runtime given to Register. Checking
    /// first lets a template be built without a picture when its art is not registered.
    /// </summary>
    private static Sprite? Sprite(string path) => EngineRuntime.Current.Assets.Contains(path) ? EngineRuntime.Current.Assets.Load<Sprite>(path) : null;
}
