using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Core;
using Game.Village.Editor;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// Builds the main scene's HUD in code: the purse at the top right, the profile and trophies at the
/// top left, builders and shield at the top centre, the detail bubbles, the collect, shop and settings
/// buttons, and the sixteen full-screen panels. Laid out in units of a 1920x1080 screen, scaled with
/// the window. Panels whose content comes with other parts of the game say so; those parts put their
/// own panels in with <see cref="UIManager.SetPanel"/>.
/// </summary>
public static class MainSceneHud
{
    public const int SortOrder = 10;
    public const string CanvasName = "HudCanvas";
    public const string NotAvailableText = "Not available yet";
    public const string QuitQuestionText = "Leave the game? Your village is saved first.";

    private const float RowStep = 78f;
    private const float BackdropAlpha = 0.6f;

    private static readonly Color Ink = Color.FromHex("#4a2a12");
    private static readonly Color Figure = Color.White;

    // the name and title of each panel built here, by slot; a slot not named here is "EmpGo_Panel<slot>"
    private static readonly (string? Name, string Title)[] OwnPanels = Slots(
        (PanelSlot.Shop, "EmpGo_Shop", "Shop"),
        (PanelSlot.ArmyTraining, "EmpGo_TrainArmy", "Army"),
        (PanelSlot.Attack, null, "World map"),
        (PanelSlot.FriendWorldMap, null, "Friend's village"),
        (PanelSlot.Details, null, "Details"),
        (PanelSlot.Settings, "EmpGo_Setting", "Settings"),
        (PanelSlot.WorldMap, null, "Coming soon"),
        (PanelSlot.BuildingMenu, "EmpGo_BuildingMenu", string.Empty),
        (PanelSlot.BackKey, "EmpGo_Quit", "Quit the game?"),
        (PanelSlot.MoreDetails, null, "Details"),
        (PanelSlot.Laboratory, null, "Coming soon"),
        (PanelSlot.GrowingPanel, null, "Coming soon"),
        (PanelSlot.BattleLog, null, "Coming soon"),
        (PanelSlot.CrystalOffer, "EmpGo_OfferCrystal", "Use crystals"),
        (PanelSlot.BuyMap, "EmpGo_BuyMap", "New village map"),
        (PanelSlot.EndBattle, "EmpGo_EndBattle", "End the battle?"));

    private static (string? Name, string Title)[] Slots(params (int Slot, string? Name, string Title)[] entries)
    {
        var bySlot = new (string? Name, string Title)[PanelSlot.BuiltByHud];
        foreach (var (slot, name, title) in entries)
        {
            bySlot[slot] = (name, title);
        }

        return bySlot;
    }

    /// <summary>Builds the HUD under <paramref name="canvasOwner"/>, which gets the <see cref="UIManager"/>.</summary>
    public static UIManager Build(SceneObject canvasOwner)
    {
        ArgumentNullException.ThrowIfNull(canvasOwner);
        var hud = canvasOwner.GetComponent<UIManager>() ?? canvasOwner.AddComponent<UIManager>();
        var kit = new Kit(canvasOwner.Runtime.Assets);
        var canvas = Ui.CreateCanvas(CanvasName, SortOrder, canvasOwner);

        var root = Ui.CreateRect(canvas.Owner, "PanelMainGame");
        root.StretchToParent();
        hud.panelMainGameGo = root.Owner;
        hud.iconShieldOn = kit.Icon(GameIcon.Shield);
        hud.iconShieldOff = kit.Icon(GameIcon.ShieldOff);

        // the purse comes first: the scene context finds the dark-mana row as its third child
        BuildPurse(hud, kit, root.Owner);
        BuildProfile(hud, kit, root.Owner);
        BuildBuildersAndShield(hud, kit, root.Owner);
        BuildButtons(hud, kit, root.Owner);

        var panels = Ui.CreateRect(canvas.Owner, "Panels");
        panels.StretchToParent();
        hud.panelsMainGameGo = new SceneObject?[PanelSlot.BuiltByHud];
        for (var i = 0; i < PanelSlot.BuiltByHud; i++)
        {
            hud.panelsMainGameGo[i] = BuildPanel(hud, kit, panels.Owner, i);
        }

        hud.popUpConfirmGeneral_component = PopUpGeneral.Create(canvas.Owner);
        hud.popUpConfirmGeneral_go = hud.popUpConfirmGeneral_component.Owner;
        return hud;
    }

    // ---- the HUD root ----

    private static void BuildPurse(UIManager hud, Kit kit, SceneObject root)
    {
        var purse = Ui.CreateRect(root, "Purse");
        purse.Place(UiAnchor.UpperRight, new Vector2(-24, -20), new Vector2(500, (4 * RowStep) - 8));

        (string Name, GameIcon Icon, BarColor Bar, int Kind)[] rows =
        [
            ("Coin", GameIcon.Gold, GameArt.GoldBar, 0),
            ("Mana", GameIcon.Mana, GameArt.ManaBar, 1),
            ("DarkMana", GameIcon.DarkMana, GameArt.DarkManaBar, 2),
            ("Crystal", GameIcon.Gem, BarColor.Green, 3),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            var (name, icon, bar, kind) = rows[i];
            var row = Ui.CreateRect(purse.Owner, name);
            row.Place(UiAnchor.UpperRight, new Vector2(0, -i * RowStep), new Vector2(500, 70));

            var plus = kit.Image(row.Owner, "ButtonPlus" + name, kit.Icon(IconKind.Plus), UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(64, 64));
            var plusButton = plus.AddComponent<UiButton>();
            plusButton.TargetGraphic = plus;
            plusButton.OnClick.AddListener(() => hud.ButtonPlusCoinMana(kind));

            var (back, fill, value) = kit.Bar(row.Owner, "Bar", bar, UiAnchor.MiddleRight, new Vector2(-42, 0), new Vector2(380, 50), 32, rightInset: 52);
            var show = back.AddComponent<UiButton>();
            show.TargetGraphic = back;
            show.OnClick.AddListener(() => hud.ShowUserStatCurrency(kind));
            kit.Image(row.Owner, "Icon", kit.Icon(icon), UiAnchor.MiddleRight, Vector2.Zero, new Vector2(84, 84)).RaycastTarget = false;

            switch (kind)
            {
                case 0:
                    (hud.barGold, hud.goldText, hud.ButtonPlusCoin) = (fill, value, plus.Owner);
                    break;
                case 1:
                    (hud.barMana, hud.manaText, hud.ButtonPlusMana) = (fill, value, plus.Owner);
                    break;
                case 2:
                    (hud.barDarkMana, hud.darkManaText, hud.buttonPlusDarkMana) = (fill, value, plus.Owner);
                    break;
                default:
                    // crystals have no maximum; the bar stays full
                    hud.cristalText = value;
                    break;
            }
        }

        // in the rows' frame, so the bubble's height can follow the row tapped
        hud.bubbleUserStatCurrency = Bubble(kit, purse.Owner, "BubbleUserStatCurrency", -100, "MaxText", "ProductionText");
        hud.bubbleCrystalDetail = Bubble(kit, purse.Owner, "BubbleCrystalDetail", -(3 * RowStep) - 100, "CrystalText", "CrystalPointsText");
    }

    private static SceneObject Bubble(Kit kit, SceneObject parent, string name, float y, string first, string second)
    {
        var bubble = kit.Window(parent, name, UiAnchor.UpperRight, new Vector2(-60, y), new Vector2(440, 230));
        var a = Ui.CreateText(bubble.Owner, first, string.Empty, 28, Ink, UiAnchor.MiddleLeft);
        a.Rect.StretchToParent(44, 36, 30, 115);
        var b = Ui.CreateText(bubble.Owner, second, string.Empty, 28, Ink, UiAnchor.MiddleLeft);
        b.Rect.StretchToParent(44, 36, 115, 30);
        bubble.Owner.SetActive(false);
        return bubble.Owner;
    }

    private static void BuildProfile(UIManager hud, Kit kit, SceneObject root)
    {
        var profile = kit.Window(root, "Profile", UiAnchor.UpperLeft, new Vector2(24, -20), new Vector2(480, 124));
        var badge = kit.Image(profile.Owner, "LevelBadge", kit.Sprite(ImageFactory.BadgePath), UiAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(104, 104));
        hud.levelText = Ui.CreateText(badge.Owner, "Level", "0", 40, Figure);
        hud.levelText.Bold = true;

        hud.profileText = Ui.CreateText(profile.Owner, "Name", string.Empty, 30, Ink, UiAnchor.MiddleLeft);
        hud.profileText.Rect.Place(UiAnchor.UpperLeft, new Vector2(130, -22), new Vector2(326, 44));
        hud.profileText.Bold = true;

        var (_, expFill, expValue) = kit.Bar(profile.Owner, "ExpBar", BarColor.Blue, UiAnchor.LowerLeft, new Vector2(122, 18), new Vector2(334, 40), 26, centred: true);
        (hud.barProfile, hud.expText) = (expFill, expValue);

        var trophy = kit.Bar(root, "Trophy", BarColor.Yellow, UiAnchor.UpperLeft, new Vector2(70, -160), new Vector2(220, 50), 30, rightInset: 24);
        trophy.Fill.Owner.SetActive(false);
        hud.trophyText = trophy.Value;
        kit.Image(root, "TrophyIcon", kit.Icon(GameIcon.Trophy), UiAnchor.UpperLeft, new Vector2(30, -148), new Vector2(76, 76)).RaycastTarget = false;
    }

    private static void BuildBuildersAndShield(UIManager hud, Kit kit, SceneObject root)
    {
        var builders = Ui.CreateRect(root, "Builders");
        builders.Place(UiAnchor.UpperCenter, new Vector2(-140, -26), new Vector2(260, 64));
        var (_, builderFill, builderValue) = kit.Bar(builders.Owner, "Bar", BarColor.Green, UiAnchor.MiddleRight, Vector2.Zero, new Vector2(220, 46), 28, centred: true);
        (hud.barBuilderHut, hud.builderText) = (builderFill, builderValue);
        kit.Image(builders.Owner, "Icon", kit.Icon(GameIcon.Builder), UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(72, 72)).RaycastTarget = false;

        var shield = Ui.CreateRect(root, "Shield");
        shield.Place(UiAnchor.UpperCenter, new Vector2(140, -26), new Vector2(260, 64));
        var (shieldBack, shieldFill, shieldValue) = kit.Bar(shield.Owner, "Bar", BarColor.Blue, UiAnchor.MiddleRight, Vector2.Zero, new Vector2(220, 46), 24, centred: true);
        (hud.shieldBar, hud.shieldText) = (shieldFill, shieldValue);
        hud.iconShield = kit.Image(shield.Owner, "Icon", hud.iconShieldOff, UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(72, 72));
        hud.iconShield.RaycastTarget = false;

        var info = kit.Window(root, "ShieldInfo", UiAnchor.UpperCenter, new Vector2(140, -100), new Vector2(440, 130));
        var infoText = Ui.CreateText(info.Owner, "Text", "While a shield lasts, no one can attack your village.", 26, Ink);
        infoText.Rect.StretchToParent(34, 34, 20, 20);
        info.Owner.SetActive(false);
        hud.shieldInfo = info.Owner;

        var toggle = shieldBack.AddComponent<UiButton>();
        toggle.TargetGraphic = shieldBack;
        toggle.OnClick.AddListener(() => hud.ActiveShieldIcon(hud.shieldInfo is not { ActiveSelf: true }));
    }

    private static void BuildButtons(UIManager hud, Kit kit, SceneObject root)
    {
        var shop = kit.Button(root, "Bt_Shop", "Shop", ButtonColor.Green, UiAnchor.LowerRight, new Vector2(-24, 24), new Vector2(220, 120));
        shop.OnClick.AddListener(hud.InstantOpenShop);

        var settings = kit.Button(root, "Bt_Setting", string.Empty, ButtonColor.Blue, UiAnchor.LowerRight, new Vector2(-24, 164), new Vector2(104, 104));
        kit.Image(settings.Owner, "Icon", kit.Icon(IconKind.Settings), UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(72, 72)).RaycastTarget = false;
        settings.OnClick.AddListener(() =>
        {
            if (hud.PanelAt(PanelSlot.Settings) is { } panel)
            {
                hud.ActivatePanelMainGame(panel, UIManager.ChildOf(panel, 0), true);
            }
        });
    }

    // ---- the panels ----

    private static SceneObject BuildPanel(UIManager hud, Kit kit, SceneObject parent, int index)
    {
        var name = OwnPanels[index].Name ?? "EmpGo_Panel" + index;
        SceneObject panel;
        switch (index)
        {
            case PanelSlot.Shop:
                panel = BuildShop(hud, kit, parent, name);
                break;
            case PanelSlot.BuildingMenu:
                panel = BuildBuildingMenu(hud, kit, parent, name);
                break;
            case PanelSlot.ArmyTraining:
            case PanelSlot.Settings:
            {
                // the panel's own image is its backdrop and child 0 its window
                var own = Ui.CreateImage(parent, name, color: new Color(0, 0, 0, BackdropAlpha));
                panel = own.Owner;
                var window = StandInWindow(kit, panel, OwnPanels[index].Title, NotAvailableText, hud.CloseAllPanelsMainGame).Window;
                Look(panel, own, window);
                break;
            }

            default:
            {
                // child 0 the backdrop, child 1 the window; the growing panel grows in as a whole
                var rect = Ui.CreateRect(parent, name);
                rect.StretchToParent();
                panel = rect.Owner;
                var backdrop = Ui.CreateImage(panel, "Backdrop", color: new Color(0, 0, 0, BackdropAlpha));
                var (window, _, message) = StandInWindow(kit, panel, OwnPanels[index].Title, NotAvailableText, hud.CloseAllPanelsMainGame);
                Look(panel, backdrop, index == PanelSlot.GrowingPanel ? panel : window);
                if (index == PanelSlot.BackKey)
                {
                    QuitQuestion(hud, kit, window, message);
                }

                if (index == PanelSlot.CrystalOffer)
                {
                    CrystalOffer(kit, panel, window, message);
                }

                break;
            }
        }

        panel.SetActive(false);
        return panel;
    }

    // the crystal offer: the stand-in's title and message carry the offer's title and body, a price and its OK below
    private static void CrystalOffer(Kit kit, SceneObject panel, SceneObject window, UiText message)
    {
        var offer = panel.AddComponent<OfferingPlayerUI>();
        offer.descriptionText = message;
        offer.topCommentText = window.GetComponentsInChildren<UiText>(true).FirstOrDefault(t => t.Owner.Name == "Title");
        // the body above the price, the price beside its currency's icon, above the OK
        message.Rect.StretchToParent(80, 80, 140, 300);
        offer.priceText = Ui.CreateText(window, "Price", "0", 48, Ink, UiAnchor.MiddleLeft);
        offer.priceText.Bold = true;
        offer.priceText.Rect.Place(UiAnchor.LowerCenter, new Vector2(70, 236), new Vector2(160, 72));
        offer.logo = Ui.CreateImage(window, "Logo", Village.Structures.ShopManager.PurchaseIcon(panel.Runtime.Assets, GameIcon.Gem), size: new Vector2(72, 72));
        offer.logo.Rect.Place(UiAnchor.LowerCenter, new Vector2(-50, 236), new Vector2(72, 72));
        offer.logo.RaycastTarget = false;
        offer.buyButton = kit.Button(window, OfferingPlayerUI.OkButtonName, "OK", ButtonColor.Green, UiAnchor.LowerCenter, new Vector2(0, 90), new Vector2(340, 130));
        offer.buyButton.OnClick.AddListener(offer.OkButton);
    }

    // the back key's question: quitting saves and logs out; staying closes the question
    private static void QuitQuestion(UIManager hud, Kit kit, SceneObject window, UiText message)
    {
        message.Text = QuitQuestionText;
        message.Rect.StretchToParent(80, 80, 140, 300);
        var quit = kit.Button(window, "Bt_QuitYes", "Quit", ButtonColor.Red, UiAnchor.LowerCenter, new Vector2(-220, 90), new Vector2(340, 130));
        quit.OnClick.AddListener(hud.ApplicationClose);
        var stay = kit.Button(window, "Bt_QuitNo", "Stay", ButtonColor.Green, UiAnchor.LowerCenter, new Vector2(220, 90), new Vector2(340, 130));
        stay.OnClick.AddListener(() =>
        {
            hud.CloseAllPanelsMainGame();
            hud.ClickNoWhenAppClose();
        });
    }

    private static void Look(SceneObject panel, UiImage backdrop, SceneObject window)
    {
        var look = panel.AddComponent<HudPanelLook>();
        look.backdrop = backdrop;
        look.backdropColor = backdrop.Color;
        look.window = window;
    }

    /// <summary>The parts of a full-screen panel: child 0 of <see cref="Root"/> is the backdrop, child 1 the window.</summary>
    public sealed record PanelParts(SceneObject Root, UiImage Backdrop, SceneObject Window, UiButton Close, UiText Message);

    /// <summary>
    /// A hidden full-screen panel in the HUD's look: a dimmed backdrop and a framed window with a
    /// title, a close button (calling <paramref name="onClose"/> when given) and a message.
    /// </summary>
    public static PanelParts CreatePanel(SceneObject parent, string name, string title, string message = NotAvailableText, Action? onClose = null)
    {
        var kit = new Kit(parent.Runtime.Assets);
        var rect = Ui.CreateRect(parent, name);
        rect.StretchToParent();
        var backdrop = Ui.CreateImage(rect.Owner, "Backdrop", color: new Color(0, 0, 0, BackdropAlpha));
        var (window, close, text) = StandInWindow(kit, rect.Owner, title, message, onClose);
        rect.Owner.SetActive(false);
        return new PanelParts(rect.Owner, backdrop, window, close, text);
    }

    private static (SceneObject Window, UiButton Close, UiText Message) StandInWindow(Kit kit, SceneObject panel, string title, string message, Action? onClose)
    {
        var window = kit.Window(panel, "Window", UiAnchor.MiddleCenter, new Vector2(0, -20), new Vector2(1240, 740));
        var close = TitleAndClose(kit, window.Owner, title, onClose);
        var text = Ui.CreateText(window.Owner, "Message", message, 48, Ink);
        text.Rect.StretchToParent(80, 80, 140, 80);
        text.Bold = true;
        return (window.Owner, close, text);
    }

    private static UiButton TitleAndClose(Kit kit, SceneObject window, string title, Action? onClose)
    {
        var ribbon = kit.Image(window, "TitleRibbon", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), UiAnchor.UpperCenter, new Vector2(0, 44), new Vector2(560, 104));
        ribbon.RaycastTarget = false;
        var label = Ui.CreateText(ribbon.Owner, "Title", title, 44, Ink);
        label.Rect.StretchToParent(24, 24, 8, 14);
        label.Bold = true;

        var close = kit.Button(window, "Bt_Close", string.Empty, ButtonColor.Red, UiAnchor.UpperRight, new Vector2(30, 30), new Vector2(100, 100));
        kit.Image(close.Owner, "Icon", kit.Icon(IconKind.Close), UiAnchor.MiddleCenter, new Vector2(0, 4), new Vector2(64, 64)).RaycastTarget = false;
        if (onClose != null)
        {
            close.OnClick.AddListener(onClose);
        }

        return close;
    }

    // child 0 the backdrop, child 1 the sliding content whose last child is the tab arrow; it starts closed.
    // The shop's tabs and cards go in with ShopPanel
    private static SceneObject BuildShop(UIManager hud, Kit kit, SceneObject parent, string name)
    {
        var rect = Ui.CreateRect(parent, name);
        rect.StretchToParent();
        var shop = rect.Owner;
        Ui.CreateImage(shop, "Backdrop", color: new Color(0, 0, 0, 0));

        var content = kit.Window(shop, "Content", UiAnchor.MiddleCenter, new Vector2(UIManager.ShopContentClosedX, -20), new Vector2(1500, 820));
        TitleAndClose(kit, content.Owner, OwnPanels[PanelSlot.Shop].Title, hud.CloseAllPanelsMainGame);

        (string Name, GameIcon Icon, BarColor Bar)[] purse =
        [
            ("Coin", GameIcon.Gold, GameArt.GoldBar),
            ("Mana", GameIcon.Mana, GameArt.ManaBar),
            ("DarkMana", GameIcon.DarkMana, GameArt.DarkManaBar),
            ("Crystal", GameIcon.Gem, BarColor.Green),
        ];
        for (var i = 0; i < purse.Length; i++)
        {
            var (rowName, icon, bar) = purse[i];
            var x = -525f + (i * 350f);
            var (_, fill, value) = kit.Bar(content.Owner, rowName, bar, UiAnchor.LowerCenter, new Vector2(x + 20, 70), new Vector2(280, 46), 28, rightInset: 24);
            kit.Image(content.Owner, rowName + "Icon", kit.Icon(icon), UiAnchor.LowerCenter, new Vector2(x - 130, 62), new Vector2(64, 64)).RaycastTarget = false;
            switch (i)
            {
                case 0:
                    (hud.barGoldShops, hud.goldTextShops) = (fill, value);
                    break;
                case 1:
                    (hud.barManaShops, hud.manaTextShops) = (fill, value);
                    break;
                case 2:
                    (hud.barDarkmanaShops, hud.darkmanaTextShops) = (fill, value);
                    break;
                default:
                    hud.crystalTextShops = value;
                    break;
            }
        }

        var arrow = kit.Image(content.Owner, "TabArrow", kit.Icon(IconKind.Back), UiAnchor.MiddleCenter, new Vector2(UIManager.ShopArrowX + UIManager.ShopArrowClosedShift, 260), new Vector2(72, 72));
        arrow.RaycastTarget = false;
        arrow.Owner.SetActive(false);
        return shop;
    }

    // child 0 the title, child 1 the button holder; no backdrop, the village stays in view. The
    // menu starts shrunk, so its first opening grows it in like every other
    private static SceneObject BuildBuildingMenu(UIManager hud, Kit kit, SceneObject parent, string name)
    {
        var menu = Ui.CreateRect(parent, name);
        menu.Place(UiAnchor.LowerCenter, new Vector2(0, 24), new Vector2(1000, 240));
        menu.Transform.LocalScale = Vector3.Zero;
        var title = Ui.CreateText(menu.Owner, "Title", string.Empty, 44, Figure, UiAnchor.MiddleCenter, new Vector2(1000, 64));
        title.Rect.Place(UiAnchor.UpperCenter, Vector2.Zero, new Vector2(1000, 64));
        title.Bold = true;

        // an invisible image over the whole holder: a tap between two buttons is on the menu too
        var size = new Vector2(UIManager.HolderWidthPerButton * UIManager.MenuUnit, MenuButtonSize);
        var holder = Ui.CreateImage(menu.Owner, "TownManagement", color: new Color(1, 1, 1, 0), size: size);
        holder.Rect.Place(UiAnchor.LowerCenter, Vector2.Zero, size);
        var row = holder.AddComponent<UiHorizontalLayout>();
        row.Spacing = (UIManager.HolderWidthPerButton * UIManager.MenuUnit) - MenuButtonSize;
        row.ChildAlignment = UiAnchor.MiddleCenter;
        hud.townManagement = holder.Owner;

        var buttons = new SceneObject?[MenuButtons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = MenuButton(hud, kit, holder.Owner, i);
            button.Owner.SetActive(false);
            buttons[i] = button.Owner;
        }

        hud.townManagementChildren = buttons;
        hud.collectButton = buttons[UIManager.CollectButton]!.GetComponent<UiButton>();
        return menu.Owner;
    }

    private const float MenuButtonSize = 150f;
    private const int MenuLabelSize = 30;

    // the purchase icons are large pictures; beside a price they show at a fifth of their size
    private const float PriceIconScale = 0.2f;

    // what each button is called and shows, by its index in the holder
    private static readonly (string Name, string Label, ButtonColor Color)[] MenuButtons =
    [
        ("Bt_Info", "Info", ButtonColor.Blue),
        ("Bt_Upgrade", "Upgrade", ButtonColor.Green),
        ("Bt_Build", "Build", ButtonColor.Green),
        ("Bt_CancelBuild", "Cancel", ButtonColor.Red),
        ("Bt_Research", "Research", ButtonColor.Blue),
        ("Bt_SpeedUp", "Finish", ButtonColor.Green),
        ("Bt_Unused6", string.Empty, ButtonColor.Grey),
        ("Bt_Collect", string.Empty, ButtonColor.Yellow),
        ("Bt_SelectRow", "Row", ButtonColor.Yellow),
        ("Bt_RotateRow", "Rotate", ButtonColor.Yellow),
        ("Bt_GroupUpgrade", "Upgrade", ButtonColor.Green),
        ("Bt_Brew", "Brew", ButtonColor.Blue),
        ("Bt_Unused12", string.Empty, ButtonColor.Grey),
        ("Bt_ClanHouse", "Clan", ButtonColor.Yellow),
        ("Bt_RemoveObstacle", "Remove", ButtonColor.Red),
    ];

    private static UiButton MenuButton(UIManager hud, Kit kit, SceneObject holder, int index)
    {
        var (name, label, color) = MenuButtons[index];
        var size = new Vector2(MenuButtonSize, MenuButtonSize);
        if (index == UIManager.CollectButton)
        {
            // the collect button is the resource's icon itself
            var icon = Ui.CreateImage(holder, name, Village.Structures.ShopManager.PurchaseIcon(hud.Owner.Runtime.Assets, GameIcon.Gold), size: size);
            var collect = icon.AddComponent<UiButton>();
            collect.TargetGraphic = icon;
            return collect;
        }

        var button = Ui.CreateButton(holder, name, label, size: size, sprite: kit.Sprite(ImageFactory.ButtonPath(color)));
        var caption = Caption(button.Owner.GetChild(0).GetComponent<UiText>()!);
        switch (index)
        {
            case UIManager.UpgradeButton:
            case UIManager.GroupUpgradeButton:
                // child 0 the caption, child 1 the currency icon with the price as its child 0
                caption.Rect.StretchToParent(8, 8, 14, 76);
                PriceIcon(hud, button.Owner, "Currency", GameIcon.Gold);
                break;
            case UIManager.SpeedUpButton:
                // child 0 the crystal price, child 1 the caption, child 2 the crystal
                caption.Rect.Place(UiAnchor.LowerCenter, new Vector2(24, 22), new Vector2(80, 50));
                caption.Alignment = UiAnchor.MiddleLeft;
                caption.Text = "0";
                Caption(Ui.CreateText(button.Owner, "Title", label)).Rect.StretchToParent(8, 8, 14, 76);
                Picture(kit, button.Owner, "Crystal", GameIcon.Gem);
                break;
            case UIManager.RemoveObstacleButton:
                // child 0 the caption, child 1 the price, child 2 the currency icon
                caption.Rect.StretchToParent(8, 8, 14, 76);
                var price = Caption(Ui.CreateText(button.Owner, "Price", "0", MenuLabelSize, Figure, UiAnchor.MiddleLeft));
                price.Rect.Place(UiAnchor.LowerCenter, new Vector2(24, 22), new Vector2(80, 50));
                Picture(kit, button.Owner, "Currency", GameIcon.Gold);
                break;
        }

        button.OnClick.AddListener(MenuAction(hud, index));
        return button;
    }

    // what a button does; the actions that come with later parts of the game say they are not there yet
    private static Action MenuAction(UIManager hud, int index) => index switch
    {
        UIManager.ClanHouseButton => () => GameManager._instance?.uiPanelClanHouse?.bt_clanHouse?.OnClick.Invoke(),
        UIManager.PotionButton => OpenPotionTraining,
        UIManager.SpeedUpButton => () => GameManager._instance?.controllerManager?.SpeedUpButton(),
        UIManager.CancelBuildButton => () => GameManager._instance?.controllerManager?.UnselectStructure(),
        UIManager.WallRowButton => () => GameManager._instance?.controllerManager?.SetSelectRowWalls(),
        UIManager.RotateRowButton => () => GameManager._instance?.controllerManager?.RotateGrupWall(),
        UIManager.ResearchButton => () => GameManager._instance?.laboratoryManager?.OpenPanel(),
        UIManager.InfoButton => () => Village.Structures.StructureInfo.Open(hud, false),
        UIManager.UpgradeButton => () => Village.Structures.StructureInfo.Open(hud, true),
        UIManager.BuildButton or UIManager.GroupUpgradeButton => () => GameManager._instance?.controllerManager?.ConstructionOKButton(),
        UIManager.RemoveObstacleButton => () => GameManager._instance?.initialDataLoader?.RemoveObstacle(),
        _ => hud.ShowActionNotAvailable,
    };

    // a potion lab's button opens the training panel on its potions
    private static void OpenPotionTraining()
    {
        if (GameManager._instance?.trainArmyManager is { trainArmyUI: { } ui } training)
        {
            ui.UpdateUIUserResource();
            training.InstantiateTrainPotionSO();
        }
    }

    private static UiText Caption(UiText text)
    {
        text.FontSize = MenuLabelSize;
        text.Color = Figure;
        text.Bold = true;
        return text;
    }

    // a purchase icon beside its price, left of the middle of the button's foot
    private static void PriceIcon(UIManager hud, SceneObject button, string name, GameIcon icon)
    {
        var native = new Vector2(Village.Structures.ShopManager.PurchaseIconSize);
        var image = Ui.CreateImage(button, name, Village.Structures.ShopManager.PurchaseIcon(hud.Owner.Runtime.Assets, icon), size: native);
        image.Rect.Place(UiAnchor.LowerCenter, new Vector2(-40, 18), native);
        image.Transform.LocalScale = new Vector3(PriceIconScale, PriceIconScale, 1f);
        image.RaycastTarget = false;
        var price = Ui.CreateText(image.Owner, "Price", "0", (int)(MenuLabelSize / PriceIconScale), Figure, UiAnchor.MiddleLeft);
        price.Rect.Place(UiAnchor.MiddleLeft, new Vector2(native.X + 30, 0), new Vector2(500, native.Y));
        price.Bold = true;
    }

    private static void Picture(Kit kit, SceneObject button, string name, GameIcon icon)
    {
        var image = kit.Image(button, name, kit.Icon(icon), UiAnchor.LowerCenter, new Vector2(-40, 18), new Vector2(56, 56));
        image.RaycastTarget = false;
    }

    /// <summary>The HUD's pieces, with its bars that carry a figure.</summary>
    private sealed class Kit(AssetRegistry assets) : HudKit(assets)
    {
        /// <summary>A trough with a horizontal fill over it and a figure on top.</summary>
        public (UiImage Back, UiImage Fill, UiText Value) Bar(SceneObject parent, string name, BarColor color, UiAnchor anchor, Vector2 offset, Vector2 size, int fontSize, float rightInset = 20, bool centred = false)
        {
            var back = Ui.CreateImage(parent, name, Sprite(ImageFactory.ProgressBackPath), size: size);
            back.Rect.Place(anchor, offset, size);
            var fill = Ui.CreateImage(back.Owner, "Fill", Sprite(ImageFactory.ProgressPath(color)));
            fill.ImageType = UiImageType.Filled;
            fill.FillMethod = UiFillMethod.Horizontal;
            fill.RaycastTarget = false;
            var value = Ui.CreateText(back.Owner, "Value", "0", fontSize, Figure, centred ? UiAnchor.MiddleCenter : UiAnchor.MiddleRight);
            value.Rect.StretchToParent(centred ? 12 : 20, centred ? 12 : rightInset, 2, 2);
            value.Bold = true;
            return (back, fill, value);
        }
    }
}
