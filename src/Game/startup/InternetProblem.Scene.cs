/*
 * Builds the pop-up scene in code and keeps the layout its panels share. Registration stores only
 * a callback; when that runs, Build creates the canvas, attaches the InternetProblem component,
 * then makes the dim layer and one panel per problem. Panel, SecondButton and Label do the
 * drawing, and Build copies the parts they return into the component's fields, so later text and
 * visibility changes need no search by name. Every panel leaves Build inactive.
 * LayOutBannedButtons works afterwards, on the finished banned panel, and does find its button by
 * name.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;

namespace Game.Startup;

// The pop-up's scene, built in code: a dimmed overlay over everything and one framed panel per problem.
public sealed partial class InternetProblem
{
    /// <summary>Above every other canvas, the transition curtain included.</summary>
    public const int CanvasSortOrder = 30000;

    /// <summary>
    /// The offsets in Panel and Build are fitted to this size, so changing it means checking them
    /// too. Across, an 880 wide message leaves 100 free on each side of the 1080.
    /// </summary>
    private static readonly Vector2 PanelSize = new(1080, 660);
    private static readonly Color Ink = Color.FromHex("#4a2a14");
    private static readonly Color Dim = new(0.03f, 0.02f, 0.06f, 0.68f);

    /// <summary>Registers the scene "InternetProblem" (and the generated pictures it draws with, when missing).</summary>
    public static void RegisterScene(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Nothing is drawn or looked up here: the pictures too are checked only when the callback
        // runs Build.
        runtime.Scenes.Register(SceneName, _ => Build(runtime));
    }

    private static void Build(EngineRuntime runtime)
    {
        var assets = runtime.Assets;
        // One path answers for the whole picture set. If the panel picture is present,
        // registration is skipped, so the ribbon, badge, button and icon pictures loaded below
        // must already be there as well.
        if (!assets.Contains(ImageFactory.PanelPath))
        {
            new GameArt().Register(assets);
        }

        var root = new SceneObject(runtime, "InternetProblem");
        var canvas = Ui.CreateCanvas("ProblemCanvas", CanvasSortOrder, root);
        // Added before the panels because their buttons are bound to this instance's methods.
        var screen = root.AddComponent<InternetProblem>();
        screen.thisCanvas = canvas;

        // Takes pointer hits itself, unlike the panels' ribbon, badge and icon. It is not among
        // the panels switched off at the end of Build, so it has a field of its own.
        var dim = Ui.CreateImage(canvas.Owner, "Dim", color: Dim);
        dim.RaycastTarget = true;
        screen.dimObj = dim.Owner;

        var connection = Panel(canvas.Owner, "InternetProblemPanel", Titles.Connection, ImageFactory.IconPath(IconKind.Close), ButtonColor.Green, screen.OnConnectionButton);
        screen.internetProblemObj = connection.Root;
        screen.txConnectionTitle = connection.Title;
        screen.txPleaseCheckYourInternetCon = connection.Message;
        screen.txOkay = connection.Button;

        var update = Panel(canvas.Owner, "UpdateGamePanel", Titles.Update, ImageFactory.IconPath(IconKind.Settings), ButtonColor.Blue, screen.NeedToUpdate);
        screen.updateGameObj = update.Root;
        screen.txYouNeedToUpdateGame = update.Message;
        screen.txUpdate = update.Button;

        var playGames = Panel(canvas.Owner, "PlayGamesPanel", Titles.PlayGames, GameArt.IconPath(GameIcon.Trophy), ButtonColor.Green, screen.InstallPlayGames);
        screen.getEmailProblemObj = playGames.Root;
        screen.txPlayGamesNeeded = playGames.Message;
        screen.txInstallPlayGames = playGames.Button;

        var banned = Panel(canvas.Owner, "BannedPanel", Titles.Banned, ImageFactory.IconPath(IconKind.Lock), ButtonColor.Red, screen.OnBannedButton);
        screen.bannedObj = banned.Root;
        screen.txBannedAccount = banned.Message;
        screen.txBannedButton = banned.Button;
        // Panel creates its button with an empty label, so the words for this one are set here.
        banned.Button.Text = Titles.Okay;
        screen.btNewGuest = SecondButton(banned.Root, "NewGuestButton", Titles.NewGuest, ButtonColor.Blue, screen.OnNewGuestButton);

        var maintenance = Panel(canvas.Owner, "UnderMaintenancePanel", Titles.Maintenance, GameArt.IconPath(GameIcon.Builder), ButtonColor.Red, screen.QuitGame);
        screen.underMaintenanceObj = maintenance.Root;
        screen.txThisGameIsUnderM_static = maintenance.Message;
        screen.txMaintenanceButton = maintenance.Button;
        maintenance.Button.Text = Titles.Quit;
        // Shortens the message from 200 to 110 to make room for two more lines. Measured down from
        // the panel's top, the message takes 250 to 360, the window text 360 to 410 and the
        // remaining time 414 to 470; the button starts at 490 (660 - 46 - 124).
        maintenance.Message.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -250), new Vector2(880, 110));
        screen.txXToX_value = Label(maintenance.Root, "WindowText", 34, Ink, UiAnchor.UpperCenter, new Vector2(0, -360), new Vector2(880, 50));
        screen.txSemicolonXRemaining_value = Label(maintenance.Root, "RemainingText", 40, Color.FromHex("#b3261e"), UiAnchor.UpperCenter, new Vector2(0, -414), new Vector2(880, 56));
        screen.txSemicolonXRemaining_value.Bold = true;

        // A panel added to Build must join this list, or it would be showing as soon as the scene
        // is built.
        foreach (var panel in new[] { connection.Root, update.Root, playGames.Root, banned.Root, maintenance.Root })
        {
            panel.SetActive(false);
        }
    }

    /// <summary>
    /// Button is the text on the button, not the button itself: changing it alters the words and
    /// leaves the click action as it was.
    /// </summary>
    private readonly record struct PanelParts(SceneObject Root, UiText Title, UiText Message, UiText Button);

    /// <summary>A framed parchment panel with a ribbon title, an icon medallion, a message and one button.</summary>
    private static PanelParts Panel(SceneObject parent, string name, string title, string iconPath, ButtonColor buttonColor, Action onClick)
    {
        var assets = parent.Runtime.Assets;
        var panel = Ui.CreateImage(parent, name, assets.Load<Sprite>(ImageFactory.PanelPath), size: PanelSize);
        panel.ImageType = UiImageType.Sliced;
        panel.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, -10), PanelSize);

        var ribbon = Ui.CreateImage(panel.Owner, "TitleRibbon", assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Blue)), size: new Vector2(640, 118));
        ribbon.ImageType = UiImageType.Sliced;
        ribbon.RaycastTarget = false;
        // The positive offset lifts the ribbon over the panel's top edge: of its 118 height, 52
        // stand above the edge and 66 inside.
        ribbon.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, 52), new Vector2(640, 118));
        Label(ribbon.Owner, "TitleShadow", 50, new Color(0.05f, 0.12f, 0.3f, 0.9f), UiAnchor.MiddleCenter, new Vector2(0, 2), new Vector2(600, 96), title, bold: true);
        // The shadow before it is a separate label with the same words, set 5 lower; only this
        // front label is returned to the caller.
        var titleText = Label(ribbon.Owner, "Title", 50, Color.White, UiAnchor.MiddleCenter, new Vector2(0, 7), new Vector2(600, 96), title, bold: true);

        var badge = Ui.CreateImage(panel.Owner, "IconBadge", assets.Load<Sprite>(ImageFactory.BadgePath), size: new Vector2(132, 132));
        badge.RaycastTarget = false;
        badge.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -92), new Vector2(132, 132));
        var iconImage = Ui.CreateImage(badge.Owner, "Icon", assets.Load<Sprite>(iconPath), size: new Vector2(84, 84));
        iconImage.RaycastTarget = false;
        iconImage.PreserveAspect = true;

        var message = Label(panel.Owner, "Message", 40, Ink, UiAnchor.UpperCenter, new Vector2(0, -246), new Vector2(880, 200));

        // LayOutBannedButtons finds this object by the name "Button", so the two must change
        // together.
        var button = Ui.CreateButton(panel.Owner, "Button", string.Empty, onClick, new Vector2(400, 124), assets.Load<Sprite>(ImageFactory.ButtonPath(buttonColor)));
        button.Owner.GetComponent<UiImage>()!.ImageType = UiImageType.Sliced;
        button.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 46), new Vector2(400, 124));
        var label = button.Owner.FindChild("Label")!.GetComponent<UiText>()!;
        label.FontSize = 46;
        label.Bold = true;
        label.Color = Color.White;
        label.Rect.StretchToParent(16, 16, 8, 22);
        return new PanelParts(panel.Owner, titleText, message, label);
    }

    /// <summary>A second button beside a panel's own, hidden until the panel offers it.</summary>
    private static UiButton SecondButton(SceneObject panel, string name, string text, ButtonColor color, Action onClick)
    {
        var assets = panel.Runtime.Assets;
        var button = Ui.CreateButton(panel, name, string.Empty, onClick, ButtonSize, assets.Load<Sprite>(ImageFactory.ButtonPath(color)));
        button.Owner.GetComponent<UiImage>()!.ImageType = UiImageType.Sliced;
        // With 230 to each side and a width of 400, this button spans 30 to 430 from the middle
        // and the first -430 to -30, which leaves a gap of 60 between them and 110 to the panel's
        // edge.
        button.Rect.Place(UiAnchor.LowerCenter, new Vector2(ButtonsApart, 46), ButtonSize);
        var label = button.Owner.FindChild("Label")!.GetComponent<UiText>()!;
        label.Text = text;
        label.FontSize = 40;
        label.Bold = true;
        label.Color = Color.White;
        label.BestFit = true;
        label.BestFitMinSize = 20;
        label.BestFitMaxSize = 40;
        label.Rect.StretchToParent(16, 16, 8, 22);
        button.Owner.SetActive(false);
        return button;
    }

    /// <summary>
    /// Panel writes the same 400 by 124 as plain numbers; keep them equal, or the banned button
    /// changes size once LayOutBannedButtons places it.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(400, 124);

    /// <summary>How far a panel's two buttons stand from its middle, each to its side.</summary>
    private const float ButtonsApart = 230f;

    /// <summary>The banned panel's own button in the middle, or on the left of the new-guest button when that shows.</summary>
    private void LayOutBannedButtons(bool two)
    {
        // Does nothing while the banned panel or its button is missing. Only the first button
        // moves; showing or hiding the new-guest button is left to the caller.
        if (bannedObj?.FindChild("Button")?.GetComponent<UiRect>() is { } first)
        {
            first.Place(UiAnchor.LowerCenter, new Vector2(two ? -ButtonsApart : 0, 46), ButtonSize);
        }
    }

    /// <summary>
    /// The anchor places the label's box in its parent; the text inside is centred whatever the
    /// anchor.
    /// </summary>
    private static UiText Label(SceneObject parent, string name, int fontSize, Color color, UiAnchor anchor, Vector2 offset, Vector2 size, string text = "", bool bold = false)
    {
        var label = Ui.CreateText(parent, name, text, fontSize, color, UiAnchor.MiddleCenter, size);
        label.Rect.Place(anchor, offset, size);
        label.Wrap = true;
        label.Bold = bold;
        label.BestFit = true;
        // Text that does not fit may shrink to half its size, but not below 16: 50 gives 25 and 34
        // gives 17, while a size of 30 would stop at 16 instead of 15.
        label.BestFitMinSize = Math.Max(16, fontSize / 2);
        label.BestFitMaxSize = fontSize;
        return label;
    }
}
