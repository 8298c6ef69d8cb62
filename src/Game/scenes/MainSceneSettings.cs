/*
 * Builds the settings panel in code and hands its widgets to a SettingsController, which supplies
 * the actions for the switches, renaming, closing and the information pages. Build first registers
 * the credits template, since it loads it again near the end, then lays out the window, the
 * language list on top of it, and hides the whole panel. Texts are read from the current language
 * table once, while building, so a change of language shows only after the panel is built again.
 * The small helpers create one kind of row or button each and return the parts the controller
 * needs.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Core;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The settings panel: its own image is the backdrop and child 0 the window, with the music and
/// sound switches, the language, the player's name, the account rows and the information buttons.
/// </summary>
public static class MainSceneSettings
{
    /// <summary>
    /// The asset key for the credits screen; RegisterCredits checks and registers under it and
    /// Build loads by it, so all three must use this constant.
    /// </summary>
    public const string CreditsTemplate = "Prefabs/Settings/Credits";

    /// <summary>
    /// Shown as it stands in every language, because it does not go through the language table.
    /// </summary>
    public const string CreditsText =
        "Village Wars\n\nMade by the Village Wars team.\nEvery picture, tune and sound is drawn and played by the game itself.";

    private static readonly Color Ink = Color.FromHex("#4a2a12");

    /// <summary>
    /// Returns the controller of a hidden panel; the caller decides when to show it. The language
    /// binding sits on the same object.
    /// </summary>
    public static SettingsController Build(SceneObject parent)
    {
        var runtime = parent.Runtime;
        RegisterCredits(runtime);
        var table = LanguageManager.CurrentTable(runtime);
        string T(string key) => table.Get(key);

        // This image is the panel itself, so its owner carries the controller and the window is
        // its first child. Anything added to the panel must come after the window to keep that
        // order.
        var own = Ui.CreateImage(parent, "EmpGo_Setting", color: new Color(0, 0, 0, 0.6f));
        var panel = own.Owner;
        var settings = panel.AddComponent<SettingsController>();
        var window = Ui.CreateImage(panel, "Window", Sprite(ImageFactory.PanelPath), size: new Vector2(1240, 740));
        window.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, -20), new Vector2(1240, 740));
        // Gives the look component the backdrop, its colour as built and the window, so they have
        // to exist before this point.
        var look = panel.AddComponent<HudPanelLook>();
        look.isStandIn = false;
        look.backdrop = own;
        look.backdropColor = own.Color;
        look.window = window.Owner;

        var ribbon = Ui.CreateImage(window.Owner, "TitleRibbon", Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), size: new Vector2(560, 104));
        ribbon.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, 44), new Vector2(560, 104));
        ribbon.RaycastTarget = false;
        var title = Ui.CreateText(ribbon.Owner, "setting_001", T("setting_001"), 44, Ink);
        title.Rect.StretchToParent(24, 24, 8, 14);
        title.Bold = true;
        // The label is empty because the cross is a picture added below as a child; that picture
        // ignores the pointer so taps land on the button.
        var close = Button(window.Owner, "Bt_Close", string.Empty, ButtonColor.Red, UiAnchor.UpperRight, new Vector2(30, 30), new Vector2(100, 100));
        Ui.CreateImage(close.Owner, "Icon", Sprite(ImageFactory.IconPath(IconKind.Close)), size: new Vector2(64, 64)).RaycastTarget = false;
        close.OnClick.AddListener(settings.CloseSettings);

        // The two pictures a switch changes between: green for on, grey for off. Switch itself
        // starts with the green one.
        settings.btnOnSprite = Sprite(ImageFactory.ButtonPath(ButtonColor.Green));
        settings.btnOffSprite = Sprite(ImageFactory.ButtonPath(ButtonColor.Grey));

        // left: the switches, the language and the name
        const float left = 70, right = 660;
        Label(window.Owner, "setting_002", T("setting_002"), left, 130);
        // The switches start 300 right of their labels: a label at 70 is 290 wide and ends at 360,
        // so the switch at 370 leaves a gap of 10.
        settings.btnMusic = Switch(window.Owner, "Bt_Music", left + 300, 130, settings.MusicSystem);
        Label(window.Owner, "setting_003", T("setting_003"), left, 240);
        settings.btnSfx = Switch(window.Owner, "Bt_Sfx", left + 300, 240, settings.SfxSystem);
        Label(window.Owner, "setting_004", T("setting_004"), left, 350);
        // the language row opens the language list; its label names the language chosen
        var language = Button(window.Owner, LanguageButtonName, string.Empty, ButtonColor.Blue, UiAnchor.UpperLeft, new Vector2(left + 300, -350), new Vector2(280, 84));
        settings.languageText = language.Owner.FindChild("Label")?.GetComponent<UiText>();
        // The label is looked up by name and may be missing, in which case the controller's
        // languageText stays null. After the renaming, a search for "Label" under this button no
        // longer finds it, so the font size is set here and not through SmallLabel.
        if (settings.languageText != null)
        {
            settings.languageText.Owner.Name = "LanguageText";
            settings.languageText.FontSize = 32;
        }
        Label(window.Owner, "setting_014", T("setting_014"), left, 460);
        // Starts empty; the name is written into it later through the controller.
        settings.playerNameTx = Value(window.Owner, "PlayerName", left + 300, 460, 240);
        var rename = Button(window.Owner, "Bt_ChangeName", T("setting_006"), ButtonColor.Blue, UiAnchor.UpperLeft, new Vector2(left + 300, -525), new Vector2(280, 76));
        SmallLabel(rename);
        rename.OnClick.AddListener(settings.ChangeID);

        // right: the accounts
        Label(window.Owner, "setting_005", T("setting_005"), right, 130);
        (settings.googlePlayImage, settings.googlePlayIconImage, settings.googlePlayText) = AccountRow(window.Owner, "GamesAccount", T("setting_011"), right, 200, Color.FromHex("#3ee07a"));
        (settings.facebookImage, settings.facebookIconImage, settings.facebookText) = AccountRow(window.Owner, "SocialAccount", T("setting_012"), right, 300, Color.FromHex("#3d6fd8"));
        (settings.deviceImage, _, settings.deviceText) = AccountRow(window.Owner, "DeviceAccount", T("setting_013"), right, 400, Color.FromHex("#a3adb8"));

        // along the bottom: the information pages
        (string Name, string Key, string Title)[] pages =
        [
            ("Bt_Help", "setting_007", "help"),
            ("Bt_Terms", "setting_008", "term"),
            ("Bt_Credits", "setting_009", "credits"),
            ("Bt_RateUs", "setting_010", "feedback"),
        ];
        // Buttons 260 wide in steps of 280 start at 70, 350, 630 and 910. The last ends at 1170,
        // which leaves 70 on the right of the 1240 wide window, the same as on the left. A fifth
        // page would not fit.
        for (var i = 0; i < pages.Length; i++)
        {
            // These variables are new on each pass, so each listener keeps its own page; using
            // pages[i] inside the listener would read i after the loop had ended.
            var (name, key, page) = pages[i];
            var b = Button(window.Owner, name, T(key), ButtonColor.Yellow, UiAnchor.LowerLeft, new Vector2(70 + (i * 280), 50), new Vector2(260, 90));
            SmallLabel(b);
            b.OnClick.AddListener(() => settings.InformationSystem(page));
        }

        // Depends on RegisterCredits having run for the same runtime at the top of Build.
        settings.credits = runtime.Assets.Load<SceneObject>(CreditsTemplate);
        var languages = LanguagePanel(panel, T("setting_004"));
        // The list is shown first and then asked for again on each opening, so it is not limited
        // to what an earlier visit loaded.
        language.OnClick.AddListener(() =>
        {
            languages.panel?.SetActive(true);
            languages.GetLanguageList();
        });
        // The language list was switched off separately, so showing the settings later does not
        // bring the list up with them.
        panel.SetActive(false);
        return settings;
    }

    public const string LanguageButtonName = "Bt_Language";
    public const string LanguagePanelName = "LanguagePanel";
    public const string LanguageOkName = "Bt_LanguageOk";
    public const string LanguageCloseName = "Bt_LanguageClose";

    // the list of the server's languages over the settings: a tap picks one, OK downloads its texts
    // and the scene is drawn again in it
    private static LanguageUI LanguagePanel(SceneObject settingsPanel, string title)
    {
        var dim = Ui.CreateImage(settingsPanel, LanguagePanelName, color: new Color(0, 0, 0, 0.55f));
        // Covers the whole settings panel, so the list appears as a layer above it, and hiding
        // this one object hides the list with its window and buttons.
        dim.Rect.StretchToParent();
        var window = Ui.CreateImage(dim.Owner, "Window", Sprite(ImageFactory.PanelPath), size: new Vector2(760, 720));
        window.Rect.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(760, 720));
        var caption = Ui.CreateText(window.Owner, "LanguageTitle", title, 44, Ink);
        caption.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -30), new Vector2(600, 70));
        caption.Bold = true;
        var list = Ui.CreateRect(window.Owner, "LanguageList");
        list.Place(UiAnchor.UpperCenter, new Vector2(0, -120), new Vector2(560, 420));
        // The list starts empty. Rows added under it are stacked by this layout with 16 between
        // them, so they need no positions of their own.
        var column = list.Owner.AddComponent<UiVerticalLayout>();
        column.Spacing = 16;
        column.ChildAlignment = UiAnchor.UpperCenter;
        var ok = Button(window.Owner, LanguageOkName, "OK", ButtonColor.Green, UiAnchor.LowerCenter, new Vector2(-150, 40), new Vector2(260, 100));
        var close = Button(window.Owner, LanguageCloseName, string.Empty, ButtonColor.Red, UiAnchor.UpperRight, new Vector2(30, 30), new Vector2(90, 90));
        Ui.CreateImage(close.Owner, "Icon", Sprite(ImageFactory.IconPath(IconKind.Close)), size: new Vector2(56, 56)).RaycastTarget = false;
        // Closing only hides the layer; it confirms no choice. The OK button gets no listener here
        // and is passed to the binding instead.
        close.OnClick.AddListener(() => dim.Owner.SetActive(false));
        // Decides the final place, centred 40 above the bottom edge, and replaces the offset given
        // when the button was created.
        ok.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 40), new Vector2(260, 100));

        // the binding lives on the settings, which outlives the list's own showing
        var binding = settingsPanel.AddComponent<LanguageUI>();
        binding.languageParent = list.Owner;
        binding.buttonOk = ok;
        binding.panel = dim.Owner;
        // Hidden only after the binding has its references; the binding itself is on the settings
        // panel and is not switched off by this.
        dim.Owner.SetActive(false);
        return binding;
    }

    private static void RegisterCredits(EngineRuntime runtime)
    {
        // Build can run more than once against the same assets, for instance when the scene is
        // drawn again, so a template already present is kept and not registered twice.
        if (runtime.Assets.Contains(CreditsTemplate))
        {
            return;
        }

        // The callback receives an empty root and fills it, so its contents must not rely on
        // anything from the settings panel being built at the time.
        runtime.Assets.RegisterTemplate(CreditsTemplate, root =>
        {
            var rect = root.AddComponent<UiRect>();
            rect.StretchToParent();
            var backdrop = Ui.CreateImage(root, "Backdrop", color: new Color(0, 0, 0, 0.7f));
            backdrop.Rect.StretchToParent();
            var window = Ui.CreateImage(root, "Window", Sprite(ImageFactory.PanelPath), size: new Vector2(1000, 600));
            window.Rect.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(1000, 600));
            var text = Ui.CreateText(window.Owner, "Text", CreditsText, 40, Ink);
            // The bottom inset of 160 keeps the text above the OK button, which reaches 40 + 110 =
            // 150 up from the window's edge.
            text.Rect.StretchToParent(70, 70, 60, 160);
            text.AddComponent<DestroyCredit>();
            // No listener is attached here; the button is known by the name CreditsScreen
            // publishes, so the name must keep coming from that constant.
            var close = Button(window.Owner, CreditsScreen.CloseButtonName, "OK", ButtonColor.Green, UiAnchor.LowerCenter, new Vector2(0, 40), new Vector2(300, 110));
            close.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 40), new Vector2(300, 110));
            // Added after the children, so the close button and the text already exist under the
            // root when the screen components arrive.
            root.AddComponent<CreditsScreen>();
            root.AddComponent<Credits>();
        });
    }

    /// <summary>
    /// The y value counts downwards from the window's top edge and is negated for the anchor, so
    /// 130 becomes an offset of -130.
    /// </summary>
    private static void Label(SceneObject window, string name, string text, float x, float y)
    {
        var label = Ui.CreateText(window, name, text, 36, Ink, UiAnchor.MiddleLeft);
        label.Rect.Place(UiAnchor.UpperLeft, new Vector2(x, -y), new Vector2(290, 84));
        label.Bold = true;
    }

    /// <summary>
    /// Same coordinates and row height as Label, but it starts empty, is not bold and is returned,
    /// because its text changes later.
    /// </summary>
    private static UiText Value(SceneObject window, string name, float x, float y, float width)
    {
        var value = Ui.CreateText(window, name, string.Empty, 34, Ink, UiAnchor.MiddleLeft);
        value.Rect.Place(UiAnchor.UpperLeft, new Vector2(x, -y), new Vector2(width, 84));
        return value;
    }

    // the switch's picture says on or off; child 0 reads "On", child 1 "Off"
    private static UiImage Switch(SceneObject window, string name, float x, float y, Action onClick)
    {
        var size = new Vector2(200, 84);
        var image = Ui.CreateImage(window, name, Sprite(ImageFactory.ButtonPath(ButtonColor.Green)), size: size);
        image.Rect.Place(UiAnchor.UpperLeft, new Vector2(x, -y), size);
        var button = image.AddComponent<UiButton>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        // The order of this array fixes the child indices. Both captions start active, one over
        // the other, and choosing between them is left to whoever holds the returned image.
        foreach (var child in new[] { "On", "Off" })
        {
            var text = Ui.CreateText(image.Owner, child, child, 36, Color.White);
            text.Rect.StretchToParent(8, 8, 6, 12);
            text.Bold = true;
        }

        return image;
    }

    /// <summary>
    /// Builds one account line and returns the three parts that can change with the account's
    /// state. The device line ignores the icon, so its mark stays as created.
    /// </summary>
    private static (UiImage Row, UiImage Icon, UiText State) AccountRow(SceneObject window, string name, string title, float x, float y, Color mark)
    {
        var row = Ui.CreateImage(window, name, Sprite(ImageFactory.ProgressBackPath), size: new Vector2(500, 80));
        row.Rect.Place(UiAnchor.UpperLeft, new Vector2(x, -y), new Vector2(500, 80));
        var icon = Ui.CreateImage(row.Owner, "Icon", Sprite(ImageFactory.BadgePath), mark, new Vector2(64, 64));
        icon.Rect.Place(UiAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(64, 64));
        var label = Ui.CreateText(row.Owner, "Title", title, 28, Color.White, UiAnchor.MiddleLeft);
        // In the 500 wide row the title takes 90 to 300 and the state 300 to 480, so they do not
        // overlap; the icon ends at 74, before the title.
        label.Rect.StretchToParent(90, 200, 4, 4);
        label.Bold = true;
        var state = Ui.CreateText(row.Owner, "State", string.Empty, 26, Color.FromHex("#ffe680"), UiAnchor.MiddleRight);
        state.Rect.StretchToParent(300, 20, 4, 4);
        return (row, icon, state);
    }

    /// <summary>
    /// Leaves the look to HudKit, so these buttons follow the kit's style; the kit is made anew for
    /// each call and holds nothing the panel needs afterwards.
    /// </summary>
    private static UiButton Button(SceneObject parent, string name, string label, ButtonColor color, UiAnchor anchor, Vector2 offset, Vector2 size) =>
        new HudKit(EngineRuntime.Current.Assets).Button(parent, name, label, color, anchor, offset, size);

    /// <summary>
    /// Makes longer captions fit their button. Without a child named "Label" that carries a text it
    /// does nothing.
    /// </summary>
    private static void SmallLabel(UiButton button)
    {
        if (button.Owner.FindChild("Label")?.GetComponent<UiText>() is { } text)
        {
            text.FontSize = 27;
        }
    }

    private static Sprite? Sprite(string path) => EngineRuntime.Current.Assets.Load<Sprite>(path);
}
