/*
 * Builds a hidden panel object tree in one pass and hands its live pieces to a TrainArmyUI, so
 * that the managers can later fill in texts, bars and tiles without searching for them. Build
 * creates the root and its TrainArmyUI first, since the section builders both read layout values
 * and sprites from that object and store their results in it. Presses go from the buttons to
 * TrainArmyManager or UIManager; no training rule is decided here. Several pieces share one place
 * on screen, and several are addressed by child index, so the order of creation matters as much as
 * the coordinates.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Army;
using Game.Art;
using Game.Attack;
using Game.Core;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// Builds the training panel of the main scene (HUD panel 1) in code: the tiles of the armies and
/// potions on the left with their kind buttons and tabs, the detail and more-info pages on the right,
/// the plus, minus and speed-up buttons, the housing figures, the purse, and the speed-up pop-up; and
/// the HUD's army button that opens it. Laid out in units of a 1920x1080 screen.
/// </summary>
public static class TrainingPanel
{
    /// <summary>
    /// PanelName names the root object and WindowName its first child; the root carries the
    /// components, while the window carries everything laid out below except the tile templates and
    /// the speed-up pop-up.
    /// </summary>
    public const string PanelName = "EmpGo_TrainArmy";
    public const string WindowName = "UI_PanelArmy";

    /// <summary>The panel's own close button, which saves the queue as it closes.</summary>
    public const string CloseButtonName = "Bt_Close";
    public const string ArmyButtonName = "Bt_TrainArmy";
    public const string SpeedUpPopUpName = "EmpGo_PopUpConfirmSpeedUpTrainArmy";

    /// <summary>
    /// Ink is the dark brown for text on the light window and its buttons' surroundings; Figure is
    /// the white used on ribbons, tiles, badges and bars.
    /// </summary>
    private static readonly Color Ink = Color.FromHex("#4a2a12");
    private static readonly Color Figure = Color.White;
    /// <summary>
    /// The section builders use fixed offsets measured against this size, so a change here does not
    /// reflow them. The left column runs from x 40 to 900 and the right one from 940 to 1560, which
    /// leaves a margin of 40 on both sides of the 1600 units.
    /// </summary>
    private static readonly Vector2 WindowSize = new(1600, 940);
    /// <summary>
    /// Left edge and width of the right column. The info box, the training hint and the three queue
    /// buttons all derive from these two, so moving the column means changing them here only.
    /// </summary>
    private const float RightX = 940;
    private const float RightWidth = 620;

    /// <summary>Builds the panel into <paramref name="panelParent"/> and the army button into <paramref name="menuButtons"/>.</summary>
    public static TrainArmyUI Build(UIManager hud, SceneObject panelParent, SceneObject menuButtons, TrainArmyManager manager, PotionManager potions, AttackManager attack)
    {
        // These checks run before the first object is created, so a null among the three throws
        // without leaving a half-built panel in the scene.
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(attack);
        var kit = new Kit(panelParent.Runtime.Assets);

        // the panel's own image is its backdrop, child 0 its window; both start as closing leaves them
        var backdrop = Ui.CreateImage(panelParent, PanelName, color: new Color(0, 0, 0, 0));
        var root = backdrop.Owner;
        // The UI component has to exist before the sections are built: they write their objects
        // into it, and they also read tileSize, nameLogoYArmy, potNameY and midWidthArmy from it.
        var ui = root.AddComponent<TrainArmyUI>();
        var look = root.AddComponent<HudPanelLook>();
        look.isStandIn = false;
        look.backdrop = backdrop;
        // The target dimming is only recorded here; the image itself starts with alpha 0 and the
        // window with scale 0. Activating the root alone therefore shows nothing until both have
        // been raised.
        look.backdropColor = new Color(0, 0, 0, 0.6f);

        var window = kit.Window(root, WindowName, UiAnchor.MiddleCenter, new Vector2(0, -10), WindowSize);
        look.window = window.Owner;
        window.Owner.Transform.LocalScale = Vector3.Zero;
        var w = window.Owner;
        var close = TitleAndClose(kit, w, "Train Army");

        // Each section adds its own children to the window. The pop-up comes last and goes under
        // the root instead, so the window stays child 0 and its scaling does not touch the pop-up.
        Kinds(kit, w, manager);
        Tabs(kit, w, ui, manager);
        Tiles(kit, root, w, ui);
        RightSide(kit, w, ui, manager);
        QueueButtons(kit, w, ui, manager);
        Housing(kit, w, ui);
        Purse(kit, w, ui, hud);
        SpeedUpPopUp(kit, root, attack, manager, hud);

        close.OnClick.AddListener(() =>
        {
            // The order is pop-up first, then the posting of purse and army, then the closing of
            // the panels. Code that calls the HUD's closing method directly does not pass through
            // this listener, and so does not make this post.
            TrainArmyManager.CloseSpeedUpPopUp();
            manager.PostPurseAndArmy();
            hud.CloseAllPanelsMainGame();
        });

        // Ties the finished UI to both managers. The potion manager also gets the army manager, so
        // potion code can reach the shared training logic as well as the same UI object.
        manager.trainArmyUI = ui;
        potions.trainArmyManager = manager;
        potions.trainArmyUI = ui;

        var open = MainScenePanels.MenuButton(menuButtons, ArmyButtonName, "Army", ButtonColor.Green, UiAnchor.LowerLeft, new Vector2(528, 24), new Vector2(200, 120), null);
        // Adds a refresh of the purse figures to the press, so the panel does not open with the
        // amounts from its last use.
        open.OnClick.AddListener(ui.UpdateUIUserResource);
        root.SetActive(false);
        return ui;
    }

    private static UiButton TitleAndClose(Kit kit, SceneObject window, string title)
    {
        // The positive y offset lifts the ribbon 44 units over the window's top edge, so 60 of its
        // 104 units hang inside. That ends well above the row of kind buttons and tabs, which
        // starts 110 below the edge.
        var ribbon = kit.Image(window, "TitleRibbon", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), UiAnchor.UpperCenter, new Vector2(0, 44), new Vector2(560, 104));
        ribbon.RaycastTarget = false;
        var label = Ui.CreateText(ribbon.Owner, "Title", title, 44, Ink);
        label.Rect.StretchToParent(24, 24, 8, 14);
        label.Bold = true;

        var close = kit.Button(window, CloseButtonName, string.Empty, ButtonColor.Red, UiAnchor.UpperRight, new Vector2(30, 30), new Vector2(100, 100), 40);
        // The label is left empty because the icon stands in its place. The icon ignores the
        // pointer so that the press belongs to the button under it; the other button icons follow
        // the same rule.
        kit.Image(close.Owner, "Icon", kit.Icon(IconKind.Close), UiAnchor.MiddleCenter, new Vector2(0, 4), new Vector2(64, 64)).RaycastTarget = false;
        return close;
    }

    // the two kind buttons: troops and potions, each rebuilding its kind's tiles
    private static void Kinds(Kit kit, SceneObject window, TrainArmyManager manager)
    {
        var troops = kit.Button(window, "Bt_Troops", "Troops", ButtonColor.Blue, UiAnchor.UpperLeft, new Vector2(40, -110), new Vector2(220, 84), 34);
        troops.OnClick.AddListener(manager.InstantiateTrainArmyStore);
        var potions = kit.Button(window, "Bt_Potions", "Potions", ButtonColor.Blue, UiAnchor.UpperLeft, new Vector2(280, -110), new Vector2(220, 84), 34);
        potions.OnClick.AddListener(manager.InstantiateTrainPotionSO);
    }

    // a tab button's child 1 is its highlight
    private static void Tabs(Kit kit, SceneObject window, TrainArmyUI ui, TrainArmyManager manager)
    {
        // Builds one tab and binds its press to the given index. Since index is a parameter, each
        // listener keeps its own value: the dark potion tab, for example, always asks the manager
        // for content 3.
        SceneObject Tab(string name, string label, float x, int index)
        {
            var tab = kit.Button(window, name, label, ButtonColor.Grey, UiAnchor.UpperLeft, new Vector2(x, -110), new Vector2(180, 84), 32);
            var ribbon = Ui.CreateImage(tab.Owner, "Ribbon", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), null, new Vector2(160, 12));
            ribbon.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, -6), new Vector2(160, 12));
            ribbon.RaycastTarget = false;
            // Every highlight starts switched off, so no tab looks chosen until other code turns
            // one on.
            ribbon.Owner.SetActive(false);
            tab.OnClick.AddListener(() => manager.DisplayContentPublic(index));
            return tab.Owner;
        }

        // The army pair and the potion pair use the same two places, x 530 and x 720, and all four
        // are left active here. Whoever shows one kind has to hide the other kind's pair, or the
        // buttons lie on top of each other.
        ui.tabArmyNormal = Tab("Tab_ArmyNormal", "Normal", 530, 0);
        ui.tabDarkArmy = Tab("Tab_DarkArmy", "Dark", 720, 1);
        ui.tabPotionNormal = Tab("Tab_PotionNormal", "Normal", 530, 2);
        ui.tabDarkPotion = Tab("Tab_DarkPotion", "Dark", 720, 3);
    }

    private static void Tiles(Kit kit, SceneObject root, SceneObject window, TrainArmyUI ui)
    {
        (SceneObject View, SceneObject Content) Grid(string name)
        {
            // Created without a layout component, so the code that fills the content must position
            // the tiles itself. Both grids occupy the same 860x470 area, which means only one
            // should be visible at a time.
            var view = Ui.CreateScrollView(window, name, new Vector2(860, 470), withLayout: false);
            view.Rect.Place(UiAnchor.UpperLeft, new Vector2(40, -215), new Vector2(860, 470));
            if (view.Owner.GetComponent<UiImage>() is { } back)
            {
                back.Color = new Color(0.3f, 0.18f, 0.08f, 0.18f);
            }

            return (view.Owner, view.Content!.Owner);
        }

        (ui.sceneScrollViewLeftArmy, ui.parentForArmyContent) = Grid("ScrollViewArmy");
        (ui.sceneScrollViewLeftPotion, ui.sceneParentContentPotion) = Grid("ScrollViewPotion");

        // These two sprites must be set before the templates are made, because TileTemplate takes
        // uiArmyUnlocked for the face of the button.
        ui.uiArmyUnlocked = kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Blue));
        ui.uiArmyLocked = kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Grey));
        var templates = Ui.CreateRect(root, "TileTemplates");
        // Only the holder is switched off, not the templates under it. They stay hidden through
        // their parent while their own active flags remain on.
        templates.Owner.SetActive(false);
        ui.trainArmyButtonTemplate = TileTemplate(kit, templates.Owner, "TileArmy", ui);
        ui.assetTemplatePotion = TileTemplate(kit, templates.Owner, "TilePotion", ui);
    }

    // child 0 the button (0 highlight, 1 picture, 2 in-progress badge, 3 ready badge, 4 progress, 5 caption), child 1 the lock
    private static SceneObject TileTemplate(Kit kit, SceneObject parent, string name, TrainArmyUI ui)
    {
        // The tile size comes from the UI object, and the slider and caption widths are derived
        // from it (X - 20 and X - 12). The picture keeps a fixed 150x150, so a much smaller tile
        // would need that changed too.
        var size = ui.tileSize;
        var tile = Ui.CreateRect(parent, name, size);
        var face = Ui.CreateImage(tile.Owner, "Button", ui.uiArmyUnlocked);
        var button = face.AddComponent<UiButton>();
        button.TargetGraphic = face;

        var highlight = Ui.CreateImage(face.Owner, "Highlight", kit.Sprite(ImageFactory.FramePath), new Color(1f, 0.85f, 0.2f));
        // Negative insets push the frame 8 units beyond the button on each side, so it shows as a
        // border around the face.
        highlight.Rect.StretchToParent(-8, -8, -8, -8);
        highlight.RaycastTarget = false;
        highlight.Owner.SetActive(false);

        var picture = kit.Image(face.Owner, "Picture", null, UiAnchor.UpperCenter, new Vector2(0, -8), new Vector2(150, 150));
        picture.RaycastTarget = false;

        Badge(kit, face.Owner, "InProgress", BarColor.Blue, UiAnchor.UpperLeft, new Vector2(-6, 6));
        Badge(kit, face.Owner, "Ready", BarColor.Green, UiAnchor.UpperRight, new Vector2(6, 6));

        // the progress slider: fill, handle, shine, clock, then (child 4) the time left
        var slider = Ui.CreateSlider(face.Owner, "Progress", 0, 1, 0, new Vector2(size.X - 20, 34));
        slider.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 40), new Vector2(size.X - 20, 34));
        // The slider only displays a value between 0 and 1. It is made non-interactive and its
        // images stop taking the pointer, so a press on the bar counts as a press on the tile. The
        // loop runs before the shine and the clock exist, which is why those two clear the flag
        // themselves.
        slider.Interactable = false;
        foreach (var image in slider.Owner.GetComponentsInChildren<UiImage>(includeInactive: true))
        {
            image.RaycastTarget = false;
        }

        if (slider.Owner.GetComponent<UiImage>() is { } track)
        {
            track.Sprite = kit.Sprite(ImageFactory.ProgressBackPath);
            track.ImageType = UiImageType.Sliced;
            track.Color = Color.White;
        }

        if (slider.FillRect?.GetComponent<UiImage>() is { } fill)
        {
            fill.Sprite = kit.Sprite(ImageFactory.ProgressPath(BarColor.Green));
            fill.ImageType = UiImageType.Sliced;
            fill.Color = Color.White;
        }

        // The handle is switched off rather than removed. It still counts as a child, which keeps
        // the time text at index 4; removing it would shift the shine, the clock and the time down
        // by one.
        slider.HandleRect?.Owner.SetActive(false);
        var shine = Ui.CreateImage(slider.Owner, "Shine", color: new Color(1, 1, 1, 0.12f));
        shine.Rect.StretchToParent(6, 6, 4, 18);
        shine.RaycastTarget = false;
        var clock = kit.Image(slider.Owner, "Clock", kit.Icon(IconKind.Clock), UiAnchor.MiddleLeft, new Vector2(-8, 0), new Vector2(40, 40));
        clock.RaycastTarget = false;
        var time = Ui.CreateText(slider.Owner, "Time", string.Empty, 22, Figure);
        time.Rect.StretchToParent(30, 6, 0, 0);
        time.Bold = true;
        slider.Owner.SetActive(false);

        var caption = Ui.CreateText(face.Owner, TrainArmyUI.TileCaption, string.Empty, 24, Figure, UiAnchor.MiddleCenter);
        caption.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 6), new Vector2(size.X - 12, 32));
        caption.Bold = true;

        // a long name shrinks to its one line
        caption.Wrap = false;
        caption.BestFit = true;
        caption.BestFitMinSize = 14;
        caption.BestFitMaxSize = 24;

        // Covers the whole tile as child 1, after the button, and ignores the pointer, so a press
        // on a locked tile still reaches the button beneath. It starts off, so a tile is unlocked
        // in looks until told otherwise.
        var lockCover = Ui.CreateImage(tile.Owner, "Lock", color: new Color(0, 0, 0, 0.45f));
        lockCover.RaycastTarget = false;
        var padlock = kit.Image(lockCover.Owner, "Icon", kit.Icon(IconKind.Lock), UiAnchor.MiddleCenter, new Vector2(0, 10), new Vector2(80, 80));
        padlock.RaycastTarget = false;
        lockCover.Owner.SetActive(false);
        return tile.Owner;
    }

    private static void Badge(Kit kit, SceneObject face, string name, BarColor color, UiAnchor corner, Vector2 offset)
    {
        var badge = kit.Image(face, name, kit.Sprite(ImageFactory.BadgePath), corner, offset, new Vector2(56, 56));
        // Only two tints exist: Blue gives blue and any other value gives green. A third kind of
        // badge would need its own case here, as passing Red, for instance, would still come out
        // green.
        badge.Color = color == BarColor.Blue ? new Color(0.25f, 0.5f, 0.95f) : new Color(0.2f, 0.7f, 0.3f);
        badge.RaycastTarget = false;
        var count = Ui.CreateText(badge.Owner, "Count", "0", 26, Figure);
        count.Rect.StretchToParent();
        count.Bold = true;
    }

    // the detail and the more-info page on their background, and the info button
    private static void RightSide(Kit kit, SceneObject window, TrainArmyUI ui, TrainArmyManager manager)
    {
        // Both backgrounds are stored so the box can change with the kind shown; it starts with
        // the one for armies.
        ui.assetBgInfoArmy = kit.Sprite(ImageFactory.FramePath);
        ui.assetBgInfoPotion = kit.Sprite(ImageFactory.PanelPath);
        var bg = kit.Image(window, "InfoRight", ui.assetBgInfoArmy, UiAnchor.UpperLeft, new Vector2(RightX, -110), new Vector2(RightWidth, 540));
        // Sliced drawing stretches the middle of the sprite and keeps its corners, so the frame
        // can fill 620x540. Preserving the aspect would instead shrink it to the sprite's own
        // proportions and leave part of the area bare.
        bg.ImageType = UiImageType.Sliced;
        bg.PreserveAspect = false;
        ui.sceneBgInfoRight = bg;
        var right = bg.Owner;

        ui.emptySpriteForArmyPreview = kit.Icon(GameIcon.Army);
        ui.emptySpriteForNamePreview = null;

        Detail(kit, right, ui);
        MoreInfo(kit, right, ui);

        var info = kit.Button(right, "Bt_Info", TrainArmyManager.InfoLabel, ButtonColor.Yellow, UiAnchor.UpperRight, new Vector2(-16, -16), new Vector2(150, 60), 26);
        // Depends on the button's text being a child named "Label". If that name is not found,
        // infoIconText is null and the button keeps its first caption.
        ui.infoIconText = info.Owner.FindChild("Label")?.GetComponent<UiText>();
        info.OnClick.AddListener(manager.InfoButton);
    }

    private static void Detail(Kit kit, SceneObject right, TrainArmyUI ui)
    {
        var page = Ui.CreateRect(right, "ArmyInfo");
        page.StretchToParent();
        var p = page.Owner;
        ui.parentArmyInfo = p;

        // Starts without a sprite; the army icon stored as emptySpriteForArmyPreview is separate
        // and is not applied here.
        ui.armyImagePreview = kit.Image(p, "Preview", null, UiAnchor.UpperLeft, new Vector2(20, -20), new Vector2(250, 250));
        ui.armyImagePreview.RaycastTarget = false;

        var level = Ui.CreateText(p, "LevelLabel", "Level", 30, Ink, UiAnchor.MiddleLeft);
        level.Rect.Place(UiAnchor.UpperLeft, new Vector2(290, -26), new Vector2(110, 44));
        ui.levelText = Ui.CreateText(p, "Level", "-", 34, Ink, UiAnchor.MiddleLeft);
        ui.levelText.Rect.Place(UiAnchor.UpperLeft, new Vector2(400, -26), new Vector2(80, 44));
        ui.levelText.Bold = true;

        // the name ribbon holder sits lower for armies than for potions
        var logo = Ui.CreateRect(p, "LogoArmyName");
        // The height comes from the UI object, as do the potion icon's height and the divider's
        // width, so the first layout and later switches between kinds work from the same values.
        // The starting arrangement is the one for armies.
        logo.Place(UiAnchor.UpperLeft, new Vector2(282, ui.nameLogoYArmy), new Vector2(320, 84));
        logo.Pivot = new Vector2(0, 0.5f);
        ui.scene_logoArmyName = logo.Owner;
        ui.armyImageName = Ui.CreateImage(logo.Owner, "NameRibbon");
        ui.armyImageName.RaycastTarget = false;
        ui.armyNameText = Ui.CreateText(logo.Owner, "Name", string.Empty, 32, Figure);
        ui.armyNameText.Rect.StretchToParent(40, 40, 6, 18);
        ui.armyNameText.Bold = true;

        var potionIcon = Ui.CreateRect(p, "PotNameIcon");
        potionIcon.Place(UiAnchor.UpperRight, new Vector2(-180, ui.potNameY), new Vector2(80, 80));
        potionIcon.Pivot = new Vector2(1, 1);
        ui.scene_infoDetailPotNameIcon = potionIcon.Owner;
        ui.scene_IconPotionInfoDetail = Ui.CreateImage(potionIcon.Owner, "Icon");
        ui.scene_IconPotionInfoDetail.PreserveAspect = true;
        ui.scene_IconPotionInfoDetail.RaycastTarget = false;

        var mele = Ui.CreateRect(p, "InfoDetailPotMele");
        mele.Place(UiAnchor.UpperLeft, new Vector2(290, -200), new Vector2(310, 44));
        ui.scene_infoDetailPotMele = mele.Owner;
        var typeLabel = Ui.CreateText(mele.Owner, "TypeLabel", "Type", 30, Ink, UiAnchor.MiddleLeft);
        typeLabel.Rect.StretchToParent(0, 200, 0, 0);
        ui.armyTypeText = Ui.CreateText(mele.Owner, "Type", "-", 32, Ink, UiAnchor.MiddleLeft);
        ui.armyTypeText.Rect.StretchToParent(110, 0, 0, 0);
        ui.armyTypeText.Bold = true;

        // the price: for armies in the army group, for potions in the potion group
        (ui.scene_groupBottomInfoArmy, _, ui.trainingCostImage, ui.trainingManaCostText) = PriceGroup(kit, p, "GroupBottomInfoArmy", "TrainingCost");
        (ui.scene_groupBottomInfoPotion, ui.scene_hargaPotionGroup, ui.scene_iconCurrencyPotion, ui.scene_hargaPotionText) = PriceGroup(kit, p, "GroupBottomInfoPotion", "HargaPotion");

        // Both price groups start with the mana icon; these two sprites are kept so the picture
        // can be changed to match the currency of the chosen unit.
        ui.manaSprite = kit.Icon(GameIcon.Mana);
        ui.darkManaSprite = kit.Icon(GameIcon.DarkMana);

        var divider = Ui.CreateImage(p, "Middle", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), null, new Vector2(ui.midWidthArmy, 10));
        divider.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -292), new Vector2(ui.midWidthArmy, 10));
        divider.RaycastTarget = false;
        ui.scene_rectTransformMiddle = divider.Rect;

        var desc = Ui.CreateRect(p, "InfoDetailPotDesc");
        // The insets are left, right, top and bottom. The divider starts 292 below the top and is
        // 10 high, so a top inset of 316 leaves 14 units between it and the text. The potion
        // description below uses the same insets and lies in the same area, so only one of the two
        // should hold visible text.
        desc.StretchToParent(44, 40, 316, 36);
        ui.scene_infoDetailPotDesc = desc.Owner;
        ui.armyDescriptionText = Ui.CreateText(desc.Owner, "Description", string.Empty, 28, Ink, UiAnchor.UpperLeft);
        ui.scene_descriptionPotion = Ui.CreateText(p, "DescriptionPotion", string.Empty, 28, Ink, UiAnchor.UpperLeft);
        ui.scene_descriptionPotion.Rect.StretchToParent(44, 40, 316, 36);
    }

    private static void MoreInfo(Kit kit, SceneObject right, TrainArmyUI ui)
    {
        // This page covers the same area as the detail page, and both are left active here, so
        // showing one requires hiding the other.
        var page = Ui.CreateRect(right, "ArmyMoreInfo");
        page.StretchToParent();
        var p = page.Owner;
        ui.parentArmyMoreInfo = p;

        var ribbon = Ui.CreateRect(p, "NameDetail");
        ribbon.Place(UiAnchor.UpperLeft, new Vector2(20, -16), new Vector2(300, 76));
        ui.armyImageNameDetail = Ui.CreateImage(ribbon.Owner, "NameRibbon");
        ui.armyImageNameDetail.RaycastTarget = false;
        ui.armyNameText1 = Ui.CreateText(ribbon.Owner, "Name", string.Empty, 30, Figure);
        ui.armyNameText1.Rect.StretchToParent(36, 36, 6, 16);
        ui.armyNameText1.Bold = true;
        ui.armyTypeText1 = Ui.CreateText(p, "Type", "-", 30, Ink, UiAnchor.MiddleLeft);
        ui.armyTypeText1.Rect.Place(UiAnchor.UpperLeft, new Vector2(336, -30), new Vector2(110, 44));
        ui.armyTypeText1.Bold = true;

        // a stat group holds its label, its bar and a holder of its figure (the figure's grandparent is the group)
        (UiText Text, UiImage Bar) Stat(string name, string label, BarColor color, int row)
        {
            var group = Ui.CreateRect(p, name);
            // Rows are 58 apart and 50 high: row 0 starts at -110 and row 4 at -110 - 232 = -342,
            // ending at -392. Damage and Heal are both given row 1, so their groups overlap and
            // only one of them should be shown for a unit.
            group.Place(UiAnchor.UpperLeft, new Vector2(36, -110 - (row * 58)), new Vector2(530, 50));
            var caption = Ui.CreateText(group.Owner, "Label", label, 28, Ink, UiAnchor.MiddleLeft);
            caption.Rect.StretchToParent(0, 340, 0, 0);
            var (_, fill) = kit.Bar(group.Owner, "Bar", color, UiAnchor.MiddleLeft, new Vector2(196, 0), new Vector2(234, 34));
            var holder = Ui.CreateRect(group.Owner, "Value");
            holder.Place(UiAnchor.MiddleRight, Vector2.Zero, new Vector2(90, 50));
            var figure = Ui.CreateText(holder.Owner, "Text", "-", 30, Ink, UiAnchor.MiddleRight);
            figure.Bold = true;
            return (figure, fill);
        }

        (ui.healthText, ui.barHealth) = Stat("Health", "Hit points", BarColor.Green, 0);
        (ui.damageText, ui.barDamage) = Stat("Damage", "Damage", BarColor.Red, 1);
        (ui.healText, ui.barHeal) = Stat("Heal", "Heal", BarColor.Green, 1);
        (ui.attackPerSecText, ui.barAttackSpeed) = Stat("AttackSpeed", "Attack speed", BarColor.Yellow, 2);
        (ui.movementSpeedText, ui.barMovement) = Stat("Movement", "Speed", BarColor.Blue, 3);
        (ui.attackRangeText, ui.barAttackRange) = Stat("AttackRange", "Range", BarColor.Purple, 4);

        ui.descriptionText = Ui.CreateText(p, "Description", string.Empty, 26, Ink, UiAnchor.UpperLeft);
        // The top inset of 410 puts the text 18 units below the end of the last stat row at 392.
        // Adding a sixth row means moving this down by at least 58.
        ui.descriptionText.Rect.StretchToParent(44, 40, 410, 36);
    }

    // a price at the foot of the details: the currency's picture and the figure, in a group of their own
    private static (SceneObject Group, SceneObject Price, UiImage Currency, UiText Figure) PriceGroup(Kit kit, SceneObject parent, string groupName, string priceName)
    {
        // Both price groups are placed at the same spot, so the one that does not fit the chosen
        // kind has to be hidden.
        var group = Ui.CreateRect(parent, groupName);
        group.Place(UiAnchor.UpperLeft, new Vector2(290, -248), new Vector2(310, 56));
        var price = Ui.CreateRect(group.Owner, priceName);
        price.StretchToParent();
        var currency = kit.Image(price.Owner, "Currency", kit.Icon(GameIcon.Mana), UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(52, 52));
        var figure = Ui.CreateText(price.Owner, "Cost", "0", 34, Ink, UiAnchor.MiddleLeft);
        // The inset of 64 clears the 52-unit currency picture and leaves a gap of 12.
        figure.Rect.StretchToParent(64, 0, 0, 0);
        figure.Bold = true;
        return (group.Owner, price.Owner, currency, figure);
    }

    private static void QueueButtons(Kit kit, SceneObject window, TrainArmyUI ui, TrainArmyManager manager)
    {
        var caption = Ui.CreateText(window, "TextTraining", "Tap + to train, hold it to train more", 26, Ink, UiAnchor.MiddleLeft);
        caption.Rect.Place(UiAnchor.LowerLeft, new Vector2(RightX + 10, 250), new Vector2(RightWidth - 10, 36));
        ui.scene_textTraining = caption.Owner;

        var minus = kit.Button(window, "Bt_Minus", string.Empty, ButtonColor.Red, UiAnchor.LowerLeft, new Vector2(RightX, 140), new Vector2(130, 104), 40);
        kit.Image(minus.Owner, "Icon", kit.Icon(IconKind.Minus), UiAnchor.MiddleCenter, new Vector2(0, 4), new Vector2(64, 64)).RaycastTarget = false;
        var plus = kit.Button(window, "Bt_Plus", string.Empty, ButtonColor.Green, UiAnchor.LowerLeft, new Vector2(RightX + 150, 140), new Vector2(130, 104), 40);
        kit.Image(plus.Owner, "Icon", kit.Icon(IconKind.Plus), UiAnchor.MiddleCenter, new Vector2(0, 4), new Vector2(64, 64)).RaycastTarget = false;
        // Stored as buttons rather than plain objects, so other code can control them as such.
        // Their work hangs on the pointer events below and not on OnClick.
        ui.reduceArmyButton = minus;
        ui.addArmyButton = plus;

        // hold to repeat: the press starts it, the release ends it (and acts once after a short tap)
        plus.OnPointerDown.AddListener(() => manager.OnPointerDownTrainArmy(true));
        plus.OnPointerUp.AddListener(() => manager.OnPointerUpTrainArmy(true));
        // The flag selects the direction: true for plus, false for minus. The press and the
        // release of one button must pass the same value, since together they describe a single
        // hold.
        minus.OnPointerDown.AddListener(() => manager.OnPointerDownTrainArmy(false));
        minus.OnPointerUp.AddListener(() => manager.OnPointerUpTrainArmy(false));

        // child 0 the price, child 1 the crystal
        var speedUp = kit.Button(window, "Bt_SpeedUp", "0", ButtonColor.Yellow, UiAnchor.LowerLeft, new Vector2(RightX + 300, 140), new Vector2(320, 104), 40);
        if (speedUp.Owner.FindChild("Label")?.GetComponent<UiText>() is { } price)
        {
            // The crystal is 70 wide and sits 20 from the right edge, taking up 90 units; the
            // right inset of 100 keeps the price clear of it by 10.
            price.Rect.StretchToParent(20, 100, 8, 16);
            ui.speedUpValueText = price;
        }

        kit.Image(speedUp.Owner, "Crystal", kit.Icon(GameIcon.Gem), UiAnchor.MiddleRight, new Vector2(-20, 4), new Vector2(70, 70)).RaycastTarget = false;
        speedUp.OnClick.AddListener(manager.SpeedUpPopUp);
        ui.speedUpArmyButton = speedUp;
    }

    // the housing: ready / capacity with the population icon, and the units in training with their icon (child 1)
    private static void Housing(Kit kit, SceneObject window, TrainArmyUI ui)
    {
        var row = Ui.CreateRect(window, "LayoutIconArmy");
        row.Place(UiAnchor.LowerLeft, new Vector2(40, 140), new Vector2(860, 80));
        var layout = row.AddComponent<UiHorizontalLayout>();
        layout.Spacing = 24;
        layout.ChildAlignment = UiAnchor.UpperLeft;
        ui.scene_layoutIconArmy = layout;
        // Remembers the row's top padding as built, so a value changed later for another kind can
        // be put back.
        ui.layoutTopArmy = layout.Padding.Top;

        ui.asset_iconArmyPopulation = kit.Icon(GameIcon.Army);
        ui.asset_iconPotionPopulation = kit.Icon(GameIcon.Mana);
        // The two blocks and their spacing need 420 + 24 + 380 = 824 units, which fits in the
        // row's 860. A wider block or a third one would run past it.
        var housing = Ui.CreateRect(row.Owner, "Housing", new Vector2(420, 72));
        ui.scene_iconPopulationArmyOrPot = kit.Image(housing.Owner, "Icon", ui.asset_iconArmyPopulation, UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(64, 64));
        var caption = Ui.CreateText(housing.Owner, "Label", "Housing", 28, Ink, UiAnchor.MiddleLeft);
        caption.Rect.StretchToParent(74, 220, 0, 0);
        ui.maxArmyText = Ui.CreateText(housing.Owner, "MaxArmy", "0 / 0", 36, Ink, UiAnchor.MiddleLeft);
        ui.maxArmyText.Rect.StretchToParent(190, 0, 0, 0);
        ui.maxArmyText.Bold = true;

        var training = Ui.CreateRect(row.Owner, "InTraining", new Vector2(380, 72));
        // The figure is created before the icon so that the icon becomes child 1; the label
        // follows last for the same reason.
        ui.armyInProgressText = Ui.CreateText(training.Owner, "ArmyInProgress", "0", 36, Ink, UiAnchor.MiddleLeft);
        ui.armyInProgressText.Rect.StretchToParent(230, 0, 0, 0);
        ui.armyInProgressText.Bold = true;
        kit.Image(training.Owner, "Icon", kit.Icon(IconKind.Clock), UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(60, 60)).RaycastTarget = false;
        var label = Ui.CreateText(training.Owner, "Label", "In training", 28, Ink, UiAnchor.MiddleLeft);
        label.Rect.StretchToParent(70, 150, 0, 0);
    }

    private static void Purse(Kit kit, SceneObject window, TrainArmyUI ui, UIManager hud)
    {
        (string Name, GameIcon Icon, BarColor Bar)[] rows =
        [
            ("Coin", GameIcon.Gold, GameArt.GoldBar),
            ("Mana", GameIcon.Mana, GameArt.ManaBar),
            ("DarkMana", GameIcon.DarkMana, GameArt.DarkManaBar),
            ("Crystal", GameIcon.Gem, BarColor.Green),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            var (name, icon, color) = rows[i];
            // Bars start 380 apart, at 110, 490, 870 and 1250. Each is 290 wide, so the last one
            // ends at 1540, inside the window's 1600. The icon begins 62 to the left of its bar
            // and so overlaps its start slightly.
            var x = 110f + (i * 380f);
            var (_, fill, value) = kit.Bar(window, "User" + name, color, UiAnchor.LowerLeft, new Vector2(x, 48), new Vector2(290, 48), figure: true);
            kit.Image(window, "User" + name + "Icon", kit.Icon(icon), UiAnchor.LowerLeft, new Vector2(x - 62, 40), new Vector2(64, 64)).RaycastTarget = false;
            // The cases follow the order of the rows array, so reordering the array without the
            // switch would put one currency's amounts on another's bar. Any row after the third
            // lands in the default branch and gets a plus button.
            switch (i)
            {
                case 0:
                    (ui.userCoinBar, ui.userCoinText) = (fill, value);
                    break;
                case 1:
                    (ui.userManaBar, ui.userManaText) = (fill, value);
                    break;
                case 2:
                    (ui.userDarkManaBar, ui.userDarkManaText) = (fill, value);
                    break;
                default:
                    // crystals have no maximum; the bar stays full. Its plus opens the shop for more
                    (ui.userCrystalBar, ui.userCrystalText) = (fill, value);
                    // Bar creates the fill as a direct child of the back image, so the fill's
                    // parent is the whole bar, and the plus is anchored to that rather than to the
                    // fill.
                    CrystalPlus(kit, fill.Owner.Parent!, hud);
                    break;
            }
        }
    }

    // the purse's crystal plus, at the bar's right end; the first part holds it back while it guides the training
    private static void CrystalPlus(Kit kit, SceneObject bar, UIManager hud)
    {
        var plus = kit.Image(bar, "PlusButton", kit.Icon(IconKind.Plus), UiAnchor.MiddleRight, new Vector2(40, 0), new Vector2(56, 56));
        // The image is turned into a button by hand, so unlike the decorative icons it keeps its
        // pointer flag; clearing it would make the plus unresponsive.
        var button = plus.AddComponent<UiButton>();
        button.TargetGraphic = plus;
        button.OnClick.AddListener(() => hud.ButtonPlusCoinMana(3));
    }

    // child 0 the box, 1 the message, 2 the confirm button "Buton" (its label is the price), 3 the close button
    private static void SpeedUpPopUp(Kit kit, SceneObject root, AttackManager attack, TrainArmyManager manager, UIManager hud)
    {
        // Hangs under the panel's root, so it can only be seen while the panel is active, and it
        // is positioned from the middle of the screen rather than from the window.
        var popUp = Ui.CreateImage(root, SpeedUpPopUpName, color: new Color(0, 0, 0, 0.5f));
        var p = popUp.Owner;
        kit.Window(p, "Box", UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(760, 420));
        var message = Ui.CreateText(p, "Message", "Finish the training now?", 40, Ink);
        message.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 70), new Vector2(640, 120));
        message.Bold = true;

        var confirm = kit.Button(p, "Buton", "0", ButtonColor.Green, UiAnchor.MiddleCenter, new Vector2(0, -90), new Vector2(320, 110), 44);
        var price = confirm.Owner.FindChild("Label")?.GetComponent<UiText>();
        // The crystal takes 72 + 24 = 96 units at the right, so the inset of 110 leaves 14 between
        // it and the price. If no label is found, price stays null and is passed on as null below.
        price?.Rect.StretchToParent(20, 110, 8, 16);
        kit.Image(confirm.Owner, "Crystal", kit.Icon(GameIcon.Gem), UiAnchor.MiddleRight, new Vector2(-24, 4), new Vector2(72, 72)).RaycastTarget = false;
        confirm.OnClick.AddListener(manager.SpeedUpTraining);

        // The box is 760x420, so its corner lies at (380, 210) from the middle; the button's
        // centre at (350, 180) sits 30 inside that corner on both axes.
        var close = kit.Button(p, "Bt_Close", string.Empty, ButtonColor.Red, UiAnchor.MiddleCenter, new Vector2(350, 180), new Vector2(90, 90), 40);
        kit.Image(close.Owner, "Icon", kit.Icon(IconKind.Close), UiAnchor.MiddleCenter, new Vector2(0, 4), new Vector2(58, 58)).RaycastTarget = false;
        close.OnClick.AddListener(hud.ClosePopUpConfirmSpeedUpTrainArmy);

        // Uses the attack manager's existing UI, or creates one under the manager's object and
        // stores it, so a later reader of attackUI finds the same instance. The pop-up and its
        // price are registered there and not on TrainArmyUI.
        var battleHud = attack.attackUI ??= new SceneObject(attack.Runtime, "AttackUI", attack.Owner).AddComponent<AttackUI>();
        battleHud.speedUpPopUpArmyGo = p;
        battleHud.crystalPriceSpeedUpTx = price;
        p.SetActive(false);
    }

    /// <summary>The HUD's pieces, with the panel's bars.</summary>
    private sealed class Kit(AssetRegistry assets) : HudKit(assets)
    {
        public (UiImage Back, UiImage Fill) Bar(SceneObject parent, string name, BarColor color, UiAnchor anchor, Vector2 offset, Vector2 size)
        {
            // Forwards to the full version with figure off. The value text is still created but
            // empty, so both kinds of bar have the same children.
            var (back, fill, _) = Bar(parent, name, color, anchor, offset, size, figure: false);
            return (back, fill);
        }

        public (UiImage Back, UiImage Fill, UiText Value) Bar(SceneObject parent, string name, BarColor color, UiAnchor anchor, Vector2 offset, Vector2 size, bool figure)
        {
            var back = Ui.CreateImage(parent, name, Sprite(ImageFactory.ProgressBackPath), size: size);
            back.Rect.Place(anchor, offset, size);
            back.RaycastTarget = false;
            var fill = Ui.CreateImage(back.Owner, "Fill", Sprite(ImageFactory.ProgressPath(color)));
            // A filled image shows only part of its sprite, from a fill amount that runs
            // horizontally. The caller sets progress through the returned fill image and leaves
            // its size alone.
            fill.ImageType = UiImageType.Filled;
            fill.FillMethod = UiFillMethod.Horizontal;
            fill.RaycastTarget = false;
            var value = Ui.CreateText(back.Owner, "Value", figure ? "0" : string.Empty, 28, Figure, UiAnchor.MiddleRight);
            value.Rect.StretchToParent(20, 20, 2, 2);
            value.Bold = true;
            return (back, fill, value);
        }
    }
}
