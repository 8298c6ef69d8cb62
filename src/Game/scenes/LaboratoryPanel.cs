/*
 * Builds the laboratory window once and leaves it ready for LaboratoryManager to run. Build makes
 * the two tabs, then the list, detail and progress views, and stores their widgets on the shared
 * TrainArmyUI, where other code fills in values. Clicks go back to the manager's methods. The row
 * templates, the detail view and the progress view start inactive, so the list is what shows
 * first. Child order is part of the contract: tabs and rows have parts with fixed indices, so
 * widgets must be created in the order given here.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Army;
using Game.Art;
using Game.Core;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// Builds the laboratory panel's content into its window: the army and potion tabs, the list view
/// with its row templates, the detail view of one type with its research button, and the progress
/// view of the running research with its finish-now button. Its widgets go on the training panel's
/// <see cref="TrainArmyUI"/>, which the two panels share.
/// </summary>
public static class LaboratoryPanel
{
    public const string ArmyTabName = "Bt_LabArmy";
    public const string PotionTabName = "Bt_LabPotion";
    public const string ResearchButtonName = "Bt_DoResearch";
    public const string BackButtonName = "Bt_BackLab";
    public const string SpeedUpButtonName = "Bt_SpeedUpResearch";

    /// <summary>
    /// Ink is for text on the window and on the name line; Figure is for text on tabs, rows and
    /// price buttons.
    /// </summary>
    private static readonly Color Ink = Color.FromHex("#4a2a12");
    private static readonly Color Figure = Color.White;

    /// <summary>Fills the window of <paramref name="lab"/>'s panel and wires its buttons.</summary>
    public static void Build(LaboratoryManager lab, TrainArmyUI ui)
    {
        // The checks come before anything is created, so a bad call leaves neither the window nor
        // the shared UI half filled.
        ArgumentNullException.ThrowIfNull(lab);
        ArgumentNullException.ThrowIfNull(ui);
        // The manager's window must exist before Build is called; it is filled here, not made.
        var window = lab.panel ?? throw new InvalidOperationException("The laboratory has no window.");
        var assets = window.Runtime.Assets;
        Sprite? Load(string path) => assets.Load<Sprite>(path);
        lab.trainArmyUI = ui;
        ui.priceBGLabAktif = Load(ImageFactory.ButtonPath(ButtonColor.Green));
        ui.priceBGLabPasif = Load(ImageFactory.ButtonPath(ButtonColor.Grey));
        // A currency picture already set on the shared UI is kept. This must run before
        // DetailView, which hands ui.manaSprite to its two currency images.
        ui.manaSprite ??= Load(GameArt.IconPath(GameIcon.Mana));
        ui.darkManaSprite ??= Load(GameArt.IconPath(GameIcon.DarkMana));

        // The number is used twice, as the tab's place in the row and as the value given to
        // AlterBetweenArmyOrPotion; keep the two equal when adding or moving a tab.
        ui.scene_button_armyUpgrade = Tab(window, ArmyTabName, "Troops", 0, () => lab.AlterBetweenArmyOrPotion(0));
        ui.scene_button_potionUpgrade = Tab(window, PotionTabName, "Potions", 1, () => lab.AlterBetweenArmyOrPotion(1));

        ListView(window, ui, Load);
        DetailView(window, ui, lab, Load);
        ProgressView(window, ui, lab, Load);
        // Without a research button on the manager no opener is wired here, and the rest of the
        // window is still built.
        lab.bt_research?.OnClick.AddListener(lab.OpenPanel);
    }

    // child 0 the label, child 1 the mark of the selected tab
    private static SceneObject Tab(SceneObject window, string name, string label, int index, Action onClick)
    {
        var tab = Ui.CreateButton(window, name, label, onClick, new Vector2(240, 76), window.Runtime.Assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Blue)));
        // Each tab is 240 wide with a gap of 20: index 0 starts at x 60, index 1 at 320.
        tab.Rect.Place(UiAnchor.UpperLeft, new Vector2(60 + (index * 260), -120), new Vector2(240, 76));
        var mark = Ui.CreateImage(tab.Owner, "Selected", window.Runtime.Assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Yellow)), null, new Vector2(220, 12));
        mark.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, -6), new Vector2(220, 12));
        // The mark lies over the tab, so it must let clicks through to the tab's button.
        mark.RaycastTarget = false;
        // Runs after the mark is made: Label moves the label to child 0, which leaves the mark at
        // child 1 even if the label had to be created just now.
        Label(tab.Owner, 32);
        return tab.Owner;
    }

    /// <summary>
    /// Makes the list's outer area and the content object that fills it, plus one row template for
    /// each tab. The content stays empty here; ui.labContent is where rows are meant to go.
    /// </summary>
    private static void ListView(SceneObject window, TrainArmyUI ui, Func<string, Sprite?> load)
    {
        var list = Ui.CreateRect(window, "LabList");
        list.StretchToParent(40, 40, 210, 30);
        ui.labPanelListParent = list.Owner;
        var content = Ui.CreateRect(list.Owner, "LabContent");
        content.StretchToParent();
        ui.labContent = content.Owner;
        // The templates hang under the window and not under the content, so they are not among the
        // content's children. Blue marks troops and yellow marks potions.
        ui.btLabContentTemplate_army = RowTemplate(window, "LabRow_Army", load, ButtonColor.Blue);
        ui.btLabContentTemplate_potion = RowTemplate(window, "LabRow_Potion", load, ButtonColor.Yellow);
    }

    // a row: 0 the type's picture, 1 the level group (child 1 its text), 2 the price group (0 price, 1 currency, 2 lock), 3 always hidden
    private static SceneObject RowTemplate(SceneObject window, string name, Func<string, Sprite?> load, ButtonColor color)
    {
        var size = new Vector2(200, 220);
        var row = Ui.CreateImage(window, name, load(ImageFactory.ButtonPath(color)), size: size);
        // The row's own background image serves as the button, so the whole 200 by 220 area is
        // clickable. The pictures on top of it turn off RaycastTarget so that they don't take the
        // click.
        var button = row.AddComponent<UiButton>();
        button.TargetGraphic = row;
        var picture = Ui.CreateImage(row.Owner, "Picture", size: new Vector2(140, 140));
        picture.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -12), new Vector2(140, 140));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        var levelGroup = Ui.CreateImage(row.Owner, "Level", load(ImageFactory.ButtonPath(ButtonColor.Grey)), size: new Vector2(80, 44));
        levelGroup.Rect.Place(UiAnchor.UpperLeft, new Vector2(6, -6), new Vector2(80, 44));
        levelGroup.RaycastTarget = false;
        // Created before the level number so that the number is child 1 of its group.
        Ui.CreateText(levelGroup.Owner, "Caption", "Lv", 20, Figure).Rect.Place(UiAnchor.MiddleLeft, new Vector2(8, 0), new Vector2(30, 40));
        var level = Ui.CreateText(levelGroup.Owner, "LevelText", "1", 26, Figure, UiAnchor.MiddleRight);
        // The left inset of 40 clears the "Lv" caption, which runs from 8 to 38.
        level.Rect.StretchToParent(40, 10, 2, 2);
        level.Bold = true;

        var priceGroup = Ui.CreateImage(row.Owner, "Price", load(ImageFactory.ButtonPath(ButtonColor.Green)), size: new Vector2(180, 54));
        priceGroup.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 8), new Vector2(180, 54));
        priceGroup.RaycastTarget = false;
        var price = Ui.CreateText(priceGroup.Owner, "PriceText", "0", 26, Figure, UiAnchor.MiddleRight);
        // The right inset of 60 keeps the digits off the currency picture, which is 40 wide and
        // ends 10 from the edge, so it takes up 10 to 50.
        price.Rect.StretchToParent(8, 60, 4, 8);
        price.Bold = true;
        // Child 1 of the price group, with the lock after it as child 2. The mana picture is just
        // the template's starting value, also for rows of types paid in another currency.
        var coin = Ui.CreateImage(priceGroup.Owner, "Currency", load(GameArt.IconPath(GameIcon.Mana)), size: new Vector2(40, 40));
        coin.Rect.Place(UiAnchor.MiddleRight, new Vector2(-10, 2), new Vector2(40, 40));
        coin.RaycastTarget = false;
        var lockMark = Ui.CreateImage(priceGroup.Owner, "Lock", load(ImageFactory.IconPath(IconKind.Lock)), size: new Vector2(40, 40));
        lockMark.Rect.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(40, 40));
        lockMark.RaycastTarget = false;
        // An empty, inactive object that holds index 3, so the row has the four children its
        // layout promises.
        var hidden = Ui.CreateRect(row.Owner, "Unused", new Vector2(10, 10));
        hidden.Owner.SetActive(false);
        // The template itself must not show in the window.
        row.Owner.SetActive(false);
        return row.Owner;
    }

    /// <summary>
    /// Lays out one type's details: name and picture, the facts in a left column, four gain bars to
    /// the right and the research button. Texts start empty and are filled through the fields of
    /// ui.
    /// </summary>
    private static void DetailView(SceneObject window, TrainArmyUI ui, LaboratoryManager lab, Func<string, Sprite?> load)
    {
        var detail = Ui.CreateRect(window, "LabDetail");
        detail.StretchToParent(40, 40, 120, 30);
        var d = detail.Owner;
        ui.labDetailInfoParent = d;

        var nameLine = Ui.CreateImage(d, "NameLine", load(ImageFactory.ButtonPath(ButtonColor.Yellow)), size: new Vector2(620, 70));
        nameLine.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, 0), new Vector2(620, 70));
        nameLine.RaycastTarget = false;
        ui.nameAndLevel = Ui.CreateText(nameLine.Owner, "NameAndLevel", string.Empty, 36, Ink);
        ui.nameAndLevel.Rect.StretchToParent(10, 10, 4, 10);
        ui.nameAndLevel.Bold = true;

        ui.avatar = Ui.CreateImage(d, "Avatar", size: new Vector2(280, 280));
        ui.avatar.Rect.Place(UiAnchor.UpperLeft, new Vector2(40, -80), new Vector2(280, 280));
        ui.avatar.PreserveAspect = true;

        // each fact under its caption; the captions are named by their language keys, so a new language rebinds them
        var table = LanguageManager.CurrentTable(window.Runtime);
        // Captions run from x 40 to 255 and values from 260 to 375, just short of the gain bars at
        // 380. Rows are 36 high and 40 apart, so a new fact goes 40 lower than the last.
        UiText Fact(string name, string captionKey, float y)
        {
            var caption = Ui.CreateText(d, captionKey, table.Get(captionKey), 24, Ink, UiAnchor.MiddleLeft);
            caption.Rect.Place(UiAnchor.UpperLeft, new Vector2(40, y), new Vector2(215, 36));
            var value = Ui.CreateText(d, name, string.Empty, 28, Ink, UiAnchor.MiddleLeft);
            value.Rect.Place(UiAnchor.UpperLeft, new Vector2(260, y), new Vector2(115, 36));
            value.Bold = true;
            return value;
        }

        ui.damageTypeTx = Fact("DamageType", "rsc_arm_005", -370);
        ui.targetTypeTx = Fact("TargetType", "rsc_arm_006", -410);
        ui.housingSpaceTx = Fact("Housing", "rsc_arm_007", -450);
        ui.movementSpeedTx = Fact("MovementSpeed", "train_012", -490);
        // This line has no caption of its own, so its text spans both columns, from 40 to 375.
        ui.preferredTargetTx = Ui.CreateText(d, "PreferredTarget", string.Empty, 24, Ink, UiAnchor.MiddleLeft);
        ui.preferredTargetTx.Rect.Place(UiAnchor.UpperLeft, new Vector2(40, -530), new Vector2(335, 36));

        (UiText Text, UiImage Before, UiImage After) Gain(string name, float y, BarColor color)
        {
            var text = Ui.CreateText(d, name, string.Empty, 28, Ink, UiAnchor.MiddleLeft);
            text.Rect.Place(UiAnchor.UpperLeft, new Vector2(380, y), new Vector2(700, 36));
            // The bar sits 40 below its text: for hit points the text is at -100 and the bar at
            // -140, ending at -166, which leaves 14 before the next text at -180.
            var back = Ui.CreateImage(d, name + "Bar", load(ImageFactory.ProgressBackPath), size: new Vector2(700, 26));
            back.Rect.Place(UiAnchor.UpperLeft, new Vector2(380, y - 40), new Vector2(700, 26));
            back.RaycastTarget = false;
            // "After" is made first so that "Before" is drawn over it. With Before filled to 0.5
            // and After to 0.6, green shows just between the two, as the gain.
            var after = Fill(back.Owner, "After", load(ImageFactory.ProgressPath(BarColor.Green)));
            var before = Fill(back.Owner, "Before", load(ImageFactory.ProgressPath(color)));
            return (text, before, after);
        }

        (ui.hitPointTx, ui.hitPointBefore, ui.hitPointAfter) = Gain("HitPoints", -100, BarColor.Red);
        (ui.damageTx, ui.damageBefore, ui.damageAfter) = Gain("Damage", -180, BarColor.Yellow);
        (ui.manaCostTx, ui.manaCostBefore, ui.manaCostAfter) = Gain("TrainingCost", -260, BarColor.Magenta);
        (ui.trainingTimeTx, ui.trainingTimeBefore, ui.trainingTimeAfter) = Gain("TrainingTime", -340, BarColor.Blue);
        // Stands beside the training cost's row: the bars end at x 1080 and this starts at 1090.
        // Its y must follow if that row moves.
        ui.uiManaOrDarkManaDetail = Ui.CreateImage(d, "CostCurrency", ui.manaSprite, size: new Vector2(36, 36));
        ui.uiManaOrDarkManaDetail.Rect.Place(UiAnchor.UpperLeft, new Vector2(1090, -256), new Vector2(36, 36));

        (ui.manaResearchCostAfterClickText, ui.uiManaOrDarkManaPrice) =
            PriceButton(d, ResearchButtonName, "Research", lab.DoResearch, 360, "Currency", () => ui.manaSprite, load);

        // The label is left empty because the back icon itself is the button's picture.
        var back2 = Ui.CreateButton(d, BackButtonName, string.Empty, lab.BackFromDetailInLab, new Vector2(100, 100), load(ImageFactory.IconPath(IconKind.Back)));
        back2.Rect.Place(UiAnchor.UpperLeft, new Vector2(0, 0), new Vector2(100, 100));
        // Hidden until a type is chosen; its widgets exist already, so they can be filled before
        // it is shown.
        d.SetActive(false);
    }

    /// <summary>
    /// Shows the running research: name, picture, remaining time and the button that calls
    /// SpeedUpResearch. It covers the same area as the detail view, so the two are not meant to be
    /// active together.
    /// </summary>
    private static void ProgressView(SceneObject window, TrainArmyUI ui, LaboratoryManager lab, Func<string, Sprite?> load)
    {
        var progress = Ui.CreateRect(window, "LabProgress");
        progress.StretchToParent(40, 40, 120, 30);
        var p = progress.Owner;
        ui.labProgressDetailInfoParent = p;
        ui.nameAndLevelWhenResearching = Ui.CreateText(p, "NameAndLevelWhenResearching", string.Empty, 40, Ink);
        ui.nameAndLevelWhenResearching.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -10), new Vector2(900, 60));
        ui.nameAndLevelWhenResearching.Bold = true;
        ui.avatarWhenResearching = Ui.CreateImage(p, "AvatarWhenResearching", size: new Vector2(300, 300));
        ui.avatarWhenResearching.Rect.Place(UiAnchor.MiddleLeft, new Vector2(120, 0), new Vector2(300, 300));
        ui.avatarWhenResearching.PreserveAspect = true;
        var caption = Ui.CreateText(p, "Researching", "Researching...", 34, Ink, UiAnchor.MiddleLeft);
        caption.Rect.Place(UiAnchor.MiddleLeft, new Vector2(480, 80), new Vector2(600, 50));
        var clock = Ui.CreateImage(p, "Clock", load(ImageFactory.IconPath(IconKind.Clock)), size: new Vector2(56, 56));
        clock.Rect.Place(UiAnchor.MiddleLeft, new Vector2(480, 10), new Vector2(56, 56));
        ui.totalTimeTx = Ui.CreateText(p, "TotalTime", string.Empty, 44, Ink, UiAnchor.MiddleLeft);
        // Starts at x 550 to clear the clock picture, which runs from 480 to 536.
        ui.totalTimeTx.Rect.Place(UiAnchor.MiddleLeft, new Vector2(550, 10), new Vector2(500, 60));
        ui.totalTimeTx.Bold = true;

        (ui.speedUpResearchText, _) =
            PriceButton(p, SpeedUpButtonName, "Finish now", lab.SpeedUpResearch, 340, "Crystal", () => load(GameArt.IconPath(GameIcon.Gem)), load);
        // Starts inactive like the detail view, so that a window with no research running opens on
        // the list.
        p.SetActive(false);
    }

    /// <summary>
    /// Makes a bar that grows horizontally inside its background. The fill amount is not set here;
    /// that is left to the code that knows the values. It lets clicks through, as the background
    /// does.
    /// </summary>
    private static UiImage Fill(SceneObject back, string name, Sprite? sprite)
    {
        var fill = Ui.CreateImage(back, name, sprite);
        fill.ImageType = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    // the button's own label in the panel's type
    // a green button with its caption over the price and the picture of the currency it is paid in
    private static (UiText Price, UiImage Currency) PriceButton(
        SceneObject parent, string name, string caption, Action onClick, float width, string currencyName, Func<Sprite?> currency, Func<string, Sprite?> load)
    {
        // Created with an empty label; the caption is set below through Label, which finds or
        // makes the text and gives it the panel's style.
        var button = Ui.CreateButton(parent, name, string.Empty, onClick, new Vector2(width, 110), load(ImageFactory.ButtonPath(ButtonColor.Green)));
        button.Rect.Place(UiAnchor.LowerRight, new Vector2(-20, 10), new Vector2(width, 110));
        var label = Label(button.Owner, 30);
        label.Text = caption;
        label.Rect.StretchToParent(10, 10, 56, 6);
        var price = Ui.CreateText(button.Owner, "Price", "0", 34, Figure, UiAnchor.MiddleRight);
        // The right inset of 80 leaves room for the currency picture, which takes up 20 to 68 from
        // the right edge.
        price.Rect.StretchToParent(20, 80, 10, 48);
        price.Bold = true;
        // The currency picture is looked up once, at build time. A later change of currency has to
        // set the sprite on the returned image: the detail view keeps that image for this, while
        // the progress view drops it and stays with the gem.
        var icon = Ui.CreateImage(button.Owner, currencyName, currency(), size: new Vector2(48, 48));
        icon.Rect.Place(UiAnchor.LowerRight, new Vector2(-20, 10), new Vector2(48, 48));
        return (price, icon);
    }

    private static UiText Label(SceneObject button, int size)
    {
        // Reuses the child named "Label" that the button may already have, and otherwise creates
        // one, so callers get a text in either case.
        var text = button.FindChild("Label")?.GetComponent<UiText>() ?? Ui.CreateText(button, "Label", string.Empty, size, Figure);
        text.FontSize = size;
        text.Color = Figure;
        text.Bold = true;
        // Tabs need the label as child 0. Moving it pushes the other children back by one, so code
        // that addresses a button's children by index must count from the order after this call.
        if (text.Owner.SiblingIndex != 0)
        {
            text.Owner.SiblingIndex = 0;
        }

        return text;
    }
}
