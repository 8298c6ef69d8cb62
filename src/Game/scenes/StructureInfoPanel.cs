using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Core;
using Game.Village.Structures;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// Builds the info and upgrade panel of a structure: child 0 the backdrop, child 1 the window with
/// the name header or the upgrade header, the picture and description on the left, the attribute
/// bars, next level, build time and castle gate on the right, the requirement rows along the foot
/// and the purchase button, which confirms the upgrade.
/// </summary>
public static class StructureInfoPanel
{
    public const string PanelName = "EmpGo_StructureInfo";
    public const string PurchaseButtonName = "ButtonUpgrade";
    public const string CloseButtonName = "Bt_CloseInfo";

    /// <summary>The row of the castle's next level and the build time.</summary>
    public const string NextLevelRowName = "NextLevel";

    private static readonly Color Ink = Color.FromHex("#4a2a12");
    private static readonly Color Figure = Color.White;
    private static readonly Vector2 WindowSize = new(1560, 920);

    /// <summary>Builds the hidden panel under <paramref name="parent"/>; its close control brings the building menu back.</summary>
    public static StructureInfo Build(UIManager hud, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(parent);
        var kit = new HudKit(parent.Runtime.Assets);
        var root = Ui.CreateRect(parent, PanelName);
        root.StretchToParent();
        var panel = root.Owner;
        var backdrop = Ui.CreateImage(panel, "Backdrop", color: new Color(0, 0, 0, 0));
        backdrop.Color = new Color(0, 0, 0, 0);
        var window = kit.Window(panel, "Content", UiAnchor.MiddleCenter, new Vector2(0, -30), WindowSize).Owner;
        window.Transform.LocalScale = Vector3.Zero;
        var info = panel.AddComponent<StructureInfo>();

        info.bgNonCastle = Ui.CreateImage(window, "BgNonCastle", color: new Color(1, 1, 1, 0)).Owner;
        info.bgNonCastle.GetComponent<UiRect>()!.StretchToParent(20, 20, 20, 20);
        var bgCastle = Ui.CreateImage(window, "BgCastle", color: new Color(0.45f, 0.3f, 0.12f, 0.12f));
        bgCastle.Rect.StretchToParent(30, 30, 110, 30);
        bgCastle.RaycastTarget = false;
        info.bgCastle = bgCastle.Owner;

        Headers(kit, window, info);
        var close = kit.Button(window, CloseButtonName, string.Empty, ButtonColor.Red, UiAnchor.UpperRight, new Vector2(30, 30), new Vector2(100, 100));
        kit.Image(close.Owner, "Icon", kit.Icon(IconKind.Close), UiAnchor.MiddleCenter, new Vector2(0, 4), new Vector2(64, 64)).RaycastTarget = false;
        close.OnClick.AddListener(info.ClosePanel);

        LeftColumn(window, info);
        RightColumn(kit, window, info);
        Purchase(kit, window, info);
        Templates(kit, window, info);

        info.spritesIcon =
        [
            kit.Icon(GameIcon.Shield), kit.Icon(GameIcon.Gold), kit.Icon(GameIcon.Mana), kit.Icon(GameIcon.DarkMana), kit.Icon(GameIcon.Mana),
            kit.Icon(GameIcon.Gold), kit.Icon(GameIcon.Army), kit.Icon(GameIcon.Builder), kit.Icon(GameIcon.DarkMana),
        ];
        info.buyButtonUpgrade = [kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Grey)), kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Green))];
        panel.SetActive(false);
        return info;
    }

    private static void Headers(HudKit kit, SceneObject window, StructureInfo info)
    {
        var header = kit.Image(window, "NameHeader", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), UiAnchor.UpperCenter, new Vector2(0, 44), new Vector2(820, 110));
        header.RaycastTarget = false;
        info.nameObj = Ui.CreateText(header.Owner, "Name", string.Empty, 46, Ink);
        info.nameObj.Rect.StretchToParent(24, 24, 10, 16);
        info.nameObj.Bold = true;

        // child 0 the name line, child 1 the level it goes to
        var upgrade = kit.Image(window, "UpgradeHeader", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), UiAnchor.UpperCenter, new Vector2(0, 44), new Vector2(820, 130));
        upgrade.RaycastTarget = false;
        var line = Ui.CreateText(upgrade.Owner, "Name", string.Empty, 40, Ink, UiAnchor.UpperCenter);
        line.Rect.StretchToParent(24, 24, 10, 60);
        line.Bold = true;
        var next = Ui.CreateText(upgrade.Owner, "NextLevel", string.Empty, 34, Ink);
        next.Rect.StretchToParent(24, 24, 62, 16);
        info.upgradeBangunanGO = upgrade.Owner;
    }

    private static void LeftColumn(SceneObject window, StructureInfo info)
    {
        info.objPhoto = Ui.CreateImage(window, "Photo", size: new Vector2(400, 400));
        info.objPhoto.Rect.Place(UiAnchor.UpperLeft, new Vector2(70, -130), new Vector2(400, 400));
        info.objPhoto.PreserveAspect = true;
        info.objPhoto.RaycastTarget = false;

        var box = Ui.CreateImage(window, "DescriptionBox", color: new Color(0.3f, 0.18f, 0.08f, 0.12f), size: new Vector2(560, 330));
        box.Rect.Place(UiAnchor.UpperLeft, new Vector2(40, -540), new Vector2(560, 330));
        info.descriptionBox = box.Owner;
        info.description = Ui.CreateText(box.Owner, "Description", string.Empty, 28, Ink);
        info.description.Rect.StretchToParent(20, 20, 16, 16);

        // child 0 its text
        var note = Ui.CreateImage(window, "NoteCastle", color: new Color(0.3f, 0.18f, 0.08f, 0.12f), size: new Vector2(560, 120));
        note.Rect.Place(UiAnchor.UpperLeft, new Vector2(40, -540), new Vector2(560, 120));
        var noteText = Ui.CreateText(note.Owner, "Note", string.Empty, 28, Ink, UiAnchor.MiddleCenter);
        noteText.Rect.StretchToParent(16, 16, 8, 8);
        info.noteCastle = note.Owner;
    }

    // the right column, down to the purchase button: the bars, the next level's line with its build
    // time, and the requirement or unlock rows; each child carries room at its top and foot, so the
    // views' tighter (negative) spacing draws nothing over anything
    private static void RightColumn(HudKit kit, SceneObject window, StructureInfo info)
    {
        var column = Ui.CreateRect(window, "RightPanel");
        column.Place(UiAnchor.UpperRight, new Vector2(-50, -130), new Vector2(880, 630));
        var layout = column.AddComponent<UiVerticalLayout>();
        layout.ChildAlignment = UiAnchor.UpperCenter;
        info.rightPanel = column.Owner;

        var bars = Ui.CreateRect(column.Owner, "Bars", new Vector2(880, 10));
        var barLayout = bars.AddComponent<UiVerticalLayout>();
        barLayout.FitHeight = true;
        barLayout.Spacing = 4;
        barLayout.Padding = new UiPadding(0, 0, 0, 30);
        info.barParent = bars.Owner;

        // the castle's next level and the build time side by side; the row goes when neither shows
        var next = Ui.CreateRect(column.Owner, NextLevelRowName, new Vector2(880, 84));
        var nextLayout = next.AddComponent<UiHorizontalLayout>();
        nextLayout.ChildAlignment = UiAnchor.MiddleLeft;
        nextLayout.Spacing = 24;
        var update = Ui.CreateText(next.Owner, "NextCastleLevel", string.Empty, 36, Ink, UiAnchor.MiddleLeft, new Vector2(560, 84));
        update.Bold = true;
        info.objUpdate = update.Owner;

        var time = Ui.CreateRect(next.Owner, "BuildTime", new Vector2(296, 84));
        kit.Image(time.Owner, "Clock", kit.Icon(IconKind.Clock), UiAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(56, 56)).RaycastTarget = false;
        info.timeText = Ui.CreateText(time.Owner, "Time", string.Empty, 36, Ink, UiAnchor.MiddleLeft);
        info.timeText.Rect.StretchToParent(72, 0, 0, 0);
        info.timeText.Bold = true;
        info.buildTimeInfo = time.Owner;

        Requirements(column.Owner, info);

        // the castle level an upgrade waits for, left of the purchase button; the castle's views hide
        // the panel behind it, so the text stands on its own and is cleared where nothing waits
        var prohibit = Ui.CreateImage(window, "ProhibitPanel", color: new Color(0, 0, 0, 0), size: new Vector2(640, 90));
        prohibit.Rect.Place(UiAnchor.LowerRight, new Vector2(-720, 44), new Vector2(640, 90));
        prohibit.RaycastTarget = false;
        info.prohibitPanel = prohibit.Owner;
        info.prohibitText = Ui.CreateText(window, "Prohibit", string.Empty, 34, new Color(0.7f, 0.1f, 0.05f), UiAnchor.MiddleRight);
        info.prohibitText.Rect.Place(UiAnchor.LowerRight, new Vector2(-730, 44), new Vector2(620, 90));
        info.prohibitText.Bold = true;
    }

    // the heading, below room for the spacing, over the row list
    private static void Requirements(SceneObject column, StructureInfo info)
    {
        var area = Ui.CreateRect(column, "RequirementInfo", new Vector2(880, 284));
        info.panelRequirementInfo = area.Owner;
        info.requiredBuildingTxt = Heading(area.Owner, "RequiredHeading");
        info.unlockedBuildingTxt = Heading(area.Owner, "UnlockedHeading");

        var rows = Ui.CreateScrollView(area.Owner, "Rows", new Vector2(880, 204), vertical: false, horizontal: true, spacing: 8);
        rows.Rect.Place(UiAnchor.LowerCenter, Vector2.Zero, new Vector2(880, 204));
        if (rows.Owner.GetComponent<UiImage>() is { } back)
        {
            back.Color = new Color(0.3f, 0.18f, 0.08f, 0.12f);
        }

        if (rows.Content?.GetComponent<UiHorizontalLayout>() is { } layout)
        {
            layout.Padding = new UiPadding(8, 8, 6, 6);
        }

        info.contentRequirementObj = rows.Content!.Owner;
    }

    private static UiText Heading(SceneObject area, string name)
    {
        var text = Ui.CreateText(area, name, string.Empty, 32, Ink, UiAnchor.MiddleLeft);
        text.Rect.Place(UiAnchor.UpperLeft, new Vector2(0, -30), new Vector2(880, 50));
        text.Bold = true;
        return text;
    }

    // the purchase button: 0 its shade, 1 its look, 2 the price group (the buy button), 3 the OK while the castle waits
    private static void Purchase(HudKit kit, SceneObject window, StructureInfo info)
    {
        var size = new Vector2(420, 130);
        var shade = Ui.CreateRect(window, PurchaseButtonName, size);
        shade.Place(UiAnchor.LowerRight, new Vector2(-280, 24), size);
        var purchase = shade.Owner;
        var under = Ui.CreateImage(purchase, "Shade", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Grey)), color: new Color(0, 0, 0, 0.25f));
        under.Rect.StretchToParent(-4, -4, 6, -10);
        under.RaycastTarget = false;
        var look = Ui.CreateImage(purchase, "Look", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Green)));
        look.Rect.StretchToParent();
        var button = purchase.AddComponent<UiButton>();
        button.TargetGraphic = look;
        button.OnClick.AddListener(info.UpgradeStructure);
        info.purchaseButton = purchase;

        var buy = Ui.CreateRect(purchase, "Buy");
        buy.StretchToParent();
        var caption = Ui.CreateText(buy.Owner, "Caption", "Upgrade", 34, Figure);
        caption.Rect.StretchToParent(10, 10, 8, 66);
        caption.Bold = true;
        var icon = Ui.CreateImage(buy.Owner, "Currency", StructureInfo.PurchaseIcons(window.Runtime)[2], size: new Vector2(52, 52));
        icon.Rect.Place(UiAnchor.LowerCenter, new Vector2(-90, 14), new Vector2(52, 52));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        info.purchaseIcon = icon.Owner;
        info.priceText = Ui.CreateText(buy.Owner, "Price", "0", 40, Figure, UiAnchor.MiddleLeft);
        info.priceText.Rect.Place(UiAnchor.LowerCenter, new Vector2(50, 12), new Vector2(220, 56));
        info.priceText.Bold = true;
        info.buyButton = buy.Owner;

        var okay = Ui.CreateText(purchase, "Okay", "OK", 44, Figure);
        okay.Rect.StretchToParent(10, 10, 10, 18);
        okay.Bold = true;
        info.okayButton = okay.Owner;
        okay.Owner.SetActive(false);

        // the second purchase button of the layout stays hidden: 0 its look, 1 the price with its icon as child 1
        var second = Ui.CreateRect(window, "PurchaseNonCastle", size);
        second.Place(UiAnchor.LowerRight, new Vector2(-280, 24), size);
        Ui.CreateImage(second.Owner, "Look", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Green))).Rect.StretchToParent();
        var holder = Ui.CreateRect(second.Owner, "PriceHolder");
        holder.StretchToParent();
        info.priceNonCastle = Ui.CreateText(holder.Owner, "Price", "0", 40, Figure);
        Ui.CreateImage(holder.Owner, "Currency", size: new Vector2(52, 52)).PreserveAspect = true;
        info.purchaseNonCastle = second.Owner;
        second.Owner.SetActive(false);
    }

    private static void Templates(HudKit kit, SceneObject window, StructureInfo info)
    {
        // a bar row: the icon, the trough with the next level's fill under the current one, the text on top
        var row = Ui.CreateRect(window, "BarTemplate", new Vector2(880, 76));
        var bar = row.AddComponent<StructureBlockInfo>();
        bar.icon = Ui.CreateImage(row.Owner, "Icon", size: new Vector2(64, 64));
        bar.icon.Rect.Place(UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(64, 64));
        bar.icon.PreserveAspect = true;
        bar.icon.RaycastTarget = false;
        var trough = Ui.CreateImage(row.Owner, "Trough", kit.Sprite(ImageFactory.ProgressBackPath), size: new Vector2(790, 56));
        trough.Rect.Place(UiAnchor.MiddleRight, Vector2.Zero, new Vector2(790, 56));
        trough.RaycastTarget = false;
        bar.yellowBar = Fill(trough.Owner, "Next", kit.Sprite(ImageFactory.ProgressPath(BarColor.Yellow)));
        bar.bar = Fill(trough.Owner, "Current", kit.Sprite(ImageFactory.ProgressPath(BarColor.Green)));
        bar.barInfo = Ui.CreateText(trough.Owner, "Value", string.Empty, 30, Figure, UiAnchor.MiddleLeft);
        bar.barInfo.Rect.StretchToParent(20, 20, 2, 2);
        bar.barInfo.Bold = true;
        info.structureBlockInfo = row.Owner;
        row.Owner.SetActive(false);

        // a requirement row: the picture, the name and level under it, the price with its currency at the foot
        var cell = Ui.CreateImage(window, "RequirementTemplate", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Blue)), size: new Vector2(156, 192));
        var block = cell.AddComponent<RequirementBlockInfo>();
        block.button = cell.AddComponent<UiButton>();
        block.button.TargetGraphic = cell;
        block.objPhoto = Ui.CreateImage(cell.Owner, "Photo", size: new Vector2(100, 70));
        block.objPhoto.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -6), new Vector2(100, 70));
        block.objPhoto.PreserveAspect = true;
        block.objPhoto.RaycastTarget = false;

        // room for a name of two lines and its level under it
        block.textInfo = Ui.CreateText(cell.Owner, "Text", string.Empty, 20, Figure);
        block.textInfo.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -76), new Vector2(148, 70));
        block.textInfo.Bold = true;
        block.icon = Ui.CreateImage(cell.Owner, "Currency", StructureInfo.PurchaseIcons(window.Runtime)[2], size: new Vector2(32, 32));
        block.icon.Rect.Place(UiAnchor.LowerLeft, new Vector2(12, 10), new Vector2(32, 32));
        block.icon.PreserveAspect = true;
        block.icon.RaycastTarget = false;
        block.price = Ui.CreateText(cell.Owner, "Price", string.Empty, 23, Figure, UiAnchor.MiddleLeft);
        block.price.Rect.Place(UiAnchor.LowerLeft, new Vector2(50, 8), new Vector2(100, 36));
        block.price.Bold = true;
        info.requirementBlockInfo = cell.Owner;
        cell.Owner.SetActive(false);
    }

    private static UiImage Fill(SceneObject back, string name, Sprite? sprite)
    {
        var fill = Ui.CreateImage(back, name, sprite);
        fill.ImageType = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }
}
