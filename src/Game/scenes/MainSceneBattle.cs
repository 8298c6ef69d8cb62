/*
 * Builds the visible parts of an attack and stores them in the fields of the battle HUD, the
 * attack manager and a new army spawner, which drive them afterwards. Build is the entry point: it
 * fills the attack panel first, then lays out the HUD from top to bottom, then adds the hidden
 * result panel and the spawner. Small helpers make the repeated pieces, such as a framed box, a
 * text or an icon with a figure. Parts that belong to a later moment of the battle are created
 * inactive, and the click handlers look up the UI manager only when used.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Attack;
using Game.Core;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The attack panel's content (the find-match control with its price and the player's trophies)
/// and the battle HUD's parts: the clock, the destruction share and stars, the opponent and the
/// stakes, the purse and the loot left, the deploy panel, the end-battle control and the way home.
/// </summary>
public static partial class MainSceneBattle
{
    private static readonly Color Ink = Color.FromHex("#4a2a12");

    /// <summary>Builds the parts into the attack panel and the battle HUD and hands them to the battle controller.</summary>
    public static NewArmySpawner Build(GameManager context, UI_Panel_Attack attackPanel, AttackUI hud, UiButton worldMapClose)
    {
        ArgumentNullException.ThrowIfNull(worldMapClose);

        // the enemy's world map closes back to the attack panel and the home village
        worldMapClose.OnClick.AddListener(() =>
        {
            // The state is checked at the click, since the same button also closes the player's
            // own map. In any other state this handler does nothing, and the close handler that
            // MainScene adds afterwards does the work.
            if (context.gameState is GameManager.GameState.isPVP or GameManager.GameState.isQuest)
            {
                context.uiManager?.CloseWorldMap();
            }
        });
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(attackPanel);
        ArgumentNullException.ThrowIfNull(hud);
        // The attack manager has to be on the context by now, because its methods are bound to
        // buttons below.
        var attack = context.attackManager!;
        var root = hud.Owner;
        AttackPanel(attackPanel, attack, hud);
        // Receives the attack panel after AttackPanel has set up its window.
        MainSceneQuestMap.Build(context, attackPanel);

        // the top middle: clock and stakes; the top right: share and stars; every text inside its frame
        var middle = Box(root, "MiddleTopPanel", UiAnchor.UpperCenter, new Vector2(0, -12), new Vector2(480, 168));
        hud.middleTopPanel = middle;
        hud.battleStartsInTx = Text(middle, "BattleStartsIn", "Battle starts in", 26, UiAnchor.UpperCenter, new Vector2(0, -24), new Vector2(420, 32));
        hud.battleEndsInTx = Text(middle, "BattleEndsIn", "Battle ends in", 26, UiAnchor.UpperCenter, new Vector2(0, -24), new Vector2(420, 32));
        // Both captions occupy the same rectangle, so only one may be active at a time. The HUD
        // begins with the countdown to the start.
        hud.battleEndsInTx.Owner.SetActive(false);
        hud.battleCounter = Text(middle, "BattleCounter", "30 s", 40, UiAnchor.UpperCenter, new Vector2(0, -58), new Vector2(420, 48));
        hud.battleCounter.Bold = true;
        (hud.trophyWinGo, hud.enemyTrophyWinTx) = Stake(middle, "TrophyWin", "Win", UiAnchor.LowerLeft, new Vector2(26, 22), Color.FromHex("#2f7a1f"));
        (hud.trophyDefeatGo, hud.enemyTrophyDefeatTx) = Stake(middle, "TrophyDefeat", "Lose", UiAnchor.LowerRight, new Vector2(-26, 22), Color.FromHex("#a32a1a"));

        var right = Box(root, "PanelRight", UiAnchor.UpperRight, new Vector2(-12, -12), new Vector2(300, 150));
        hud.panelRight = right;
        Text(right, "Destruction", "Destruction", 24, UiAnchor.UpperCenter, new Vector2(0, -24), new Vector2(260, 30));
        hud.resultPercentageTx = Text(right, "ResultPercentage", "0%", 42, UiAnchor.MiddleCenter, new Vector2(-56, -14), new Vector2(150, 60));
        hud.resultPercentageTx.Bold = true;
        var star = Ui.CreateImage(right, "Star", StarSprite(earned: true), size: new Vector2(46, 46));
        star.Rect.Place(UiAnchor.MiddleRight, new Vector2(-90, -14), new Vector2(46, 46));
        star.RaycastTarget = false;
        // A single digit beside one star picture gives the count here; the row of three stars
        // belongs to the result panel.
        hud.userStarTx = Text(right, "UserStar", "0", 44, UiAnchor.MiddleRight, new Vector2(-38, -14), new Vector2(46, 60));
        hud.userStarTx.Bold = true;

        // the purse and the loot still on the map, under the opponent's name
        var purse = Box(root, "Purse", UiAnchor.UpperLeft, new Vector2(12, -176), new Vector2(340, 236));
        // Despite its name this field holds the purse box with the loot left. The screen shown
        // after the battle is attackResultPanel.
        hud.resultObj = purse;
        Text(purse, "LootLeftTitle", "Loot left", 24, UiAnchor.UpperLeft, new Vector2(40, -26), new Vector2(270, 30));
        hud.enemyGoldTx = Figure(purse, "EnemyGold", GameIcon.Gold, new Vector2(36, -58));
        hud.enemyManaTx = Figure(purse, "EnemyMana", GameIcon.Mana, new Vector2(180, -58));
        Text(purse, "PurseTitle", "Your purse", 24, UiAnchor.UpperLeft, new Vector2(40, -112), new Vector2(270, 30));
        hud.userGoldTx = Figure(purse, "UserGold", GameIcon.Gold, new Vector2(36, -144));
        hud.userManaTx = Figure(purse, "UserMana", GameIcon.Mana, new Vector2(180, -144));
        // Each bar is 130 wide, so the first ends at 166 and the second starts at 180, in line
        // with the figures above them.
        hud.userGoldBar = PurseBar(purse, "UserGoldBar", GameArt.GoldBar, new Vector2(36, -196));
        hud.userManaBar = PurseBar(purse, "UserManaBar", GameArt.ManaBar, new Vector2(180, -196));

        // the battle's refusals: a line under the clock that dims nothing and lets every click through
        var notice = Ui.CreateImage(root, "BattleNotice", Sprite(ImageFactory.PanelPath), new Color(0.15f, 0.1f, 0.08f, 0.8f), new Vector2(700, 64));
        notice.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -192), new Vector2(700, 64));
        // The image and the text on it both have to ignore the pointer, as either one alone would
        // catch clicks meant for the village.
        notice.RaycastTarget = false;
        var noticeText = Ui.CreateText(notice.Owner, "BattleNoticeText", string.Empty, 28, Color.White);
        noticeText.Rect.StretchToParent(20, 20, 6, 6);
        noticeText.Bold = true;
        noticeText.RaycastTarget = false;
        hud.battleNoticeTx = noticeText;
        // The HUD is given only the text, so showing a notice means activating the text's parent
        // as well as setting its words.
        notice.Owner.SetActive(false);

        var end = Ui.CreateButton(root, "Bt_EndBattle", "End Battle", null, new Vector2(240, 96), Sprite(ImageFactory.ButtonPath(ButtonColor.Red)));
        // The deploy panel's top edge is at 16 + 170 = 186, so a bottom offset of 196 keeps this
        // button 10 above it.
        end.Rect.Place(UiAnchor.LowerRight, new Vector2(-16, 196), new Vector2(240, 96));
        // Opens the confirmation and does not end the battle itself.
        end.OnClick.AddListener(() => context.uiManager?.OpenPopUpConfirmEndBattle());
        Bold(end);
        hud.endButtonObj = end.Owner;

        // the deploy panel along the bottom
        var army = Ui.CreateImage(root, "PanelArmyList", Sprite(ImageFactory.PanelPath), new Color(1, 1, 1, 0.85f), new Vector2(1200, 170));
        army.Rect.Place(UiAnchor.LowerLeft, new Vector2(16, 16), new Vector2(1200, 170));
        var row = army.AddComponent<UiHorizontalLayout>();
        row.Spacing = 10;
        row.Padding = new UiPadding(14, 14, 14, 14);
        row.ChildAlignment = UiAnchor.MiddleLeft;
        // Troops, heroes and potions share this one row. The four fields point at the same object
        // or its transform, so hiding or clearing it through one of them affects all three kinds
        // of card.
        hud.panelArmyList = army.Owner;
        hud.heroList = army.Owner;
        hud.panelPotionList = army.Owner;
        hud.uiHeroParent = army.Owner.Transform;

        // the opponent's name over the enemy's world map
        if (context.uiPanelWorldMap?.panel is { } worldWindow)
        {
            // Made only if the context already has its world map panel with a window; otherwise
            // the field stays unset. It starts hidden because the same window also shows the
            // player's own map.
            hud.enemyNameWorldMap = Text(worldWindow, "EnemyNameWorldMap", string.Empty, 34, UiAnchor.UpperCenter, new Vector2(0, -70), new Vector2(700, 44));
            hud.enemyNameWorldMap.Bold = true;
            hud.enemyNameWorldMap.Owner.SetActive(false);
        }

        // One inactive bar, kept as the pattern for the bars of the structures.
        hud.barHealthTemplate = HealthBar(context.Runtime);
        var result = ResultPanel(root, attack, hud);
        hud.attackResultPanel = result;

        // The spawner lives under the attack manager's object. The holders for units and
        // projectiles are created without a parent, so neither the HUD nor the managers contain
        // them.
        var spawner = new SceneObject(context.Runtime, "NewArmySpawner", attack.Owner).AddComponent<NewArmySpawner>();
        spawner.panelArmy = army.Owner;
        // The same row as panelArmy, in keeping with the shared deploy panel.
        spawner.panelPotion = army.Owner;
        spawner.buttonSprite = Sprite(ImageFactory.ButtonPath(ButtonColor.Blue));
        spawner.armyParentTransf = new SceneObject(context.Runtime, "Army").Transform;
        attack.newArmySpawner = spawner;
        attack.projectileParent = new SceneObject(context.Runtime, "Projectiles").Transform;
        return spawner;
    }

    /// <summary>
    /// Adds the find-match controls to the attack panel's existing window and gives the HUD those
    /// it has to update. The window must be set already.
    /// </summary>
    private static void AttackPanel(UI_Panel_Attack panel, AttackManager attack, AttackUI hud)
    {
        var window = panel.panel!;
        // A window without this text is accepted, and the rest of the panel is built all the same.
        if (window.FindChild("Message")?.GetComponent<UiText>() is { } message)
        {
            message.Text = "Find a village to raid. Its loot goes into your storages.";
            message.Rect.StretchToParent(80, 80, 150, 420);
        }

        var find = Ui.CreateButton(window, "Bt_FindMatch", "Find a Match", null, new Vector2(420, 150), Sprite(ImageFactory.ButtonPath(ButtonColor.Red)));
        find.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 180), new Vector2(420, 150));
        find.OnClick.AddListener(attack.FindMatch);
        Bold(find);
        hud.findMatchAttackUIGo = find.Owner;
        var cost = Ui.CreateImage(window, "Cost", Sprite(GameArt.IconPath(GameIcon.Gold)), size: new Vector2(52, 52));
        cost.Rect.Place(UiAnchor.LowerCenter, new Vector2(-40, 100), new Vector2(52, 52));
        cost.RaycastTarget = false;
        // The price is copied once, at build time, so a later change of findMatchCost shows only
        // if this text is set again. The invariant culture keeps the number's format independent
        // of the device's language.
        hud.uiFindMatchCost = Ui.CreateText(window, "FindMatchCost", attack.findMatchCost.ToString(CultureInfo.InvariantCulture), 36, Ink, UiAnchor.MiddleLeft);
        hud.uiFindMatchCost.Rect.Place(UiAnchor.LowerCenter, new Vector2(50, 100), new Vector2(120, 52));
        // Empty until the HUD fills it, as the trophies are not read here.
        hud.uiTrophyUserInAttackPanel = Ui.CreateText(window, "TrophyUser", string.Empty, 30, Ink, UiAnchor.MiddleCenter);
        hud.uiTrophyUserInAttackPanel.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 40), new Vector2(400, 44));

        // the quest stars earned, beside the panel's title
        var starIcon = Ui.CreateImage(window, "QuestStarsIcon", StarSprite(earned: true), size: new Vector2(44, 44));
        starIcon.Rect.Place(UiAnchor.UpperRight, new Vector2(-190, -36), new Vector2(44, 44));
        starIcon.RaycastTarget = false;
        hud.uiVictoryStarsInAttackPanel = Ui.CreateText(window, "QuestStarsTotal", "0/0", 30, Ink, UiAnchor.MiddleLeft);
        hud.uiVictoryStarsInAttackPanel.Rect.Place(UiAnchor.UpperRight, new Vector2(-40, -36), new Vector2(140, 44));
        hud.uiVictoryStarsInAttackPanel.Bold = true;
        hud.closeButtonAttack = panel.bt_close?.Owner;
        // Opening the panel from its menu button also refreshes its figures. Without such a button
        // no refresh is attached here.
        panel.bt_attack?.OnClick.AddListener(hud.UpdateAllInfoInAttackPanel);

        // the search again after a lost battle
        var next = Ui.CreateButton(window, "Bt_FindNext", "Find Next", null, new Vector2(300, 90), Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)));
        next.Rect.Place(UiAnchor.LowerRight, new Vector2(-40, 40), new Vector2(300, 90));
        // Starts the same search as the main button; the two differ only in place and in when they
        // are shown.
        next.OnClick.AddListener(attack.FindMatch);
        Bold(next);
        next.Owner.SetActive(false);
        hud.findNextGo = next.Owner;
    }

    /// <summary>
    /// Builds the panel shown after a battle and returns it inactive. Only the score, the gold and
    /// mana figures and the home button are made here, and ResultLines adds the rest.
    /// </summary>
    private static SceneObject ResultPanel(SceneObject root, AttackManager attack, AttackUI hud)
    {
        // on the right, so the village the battle leaves stays in sight beside it
        var panel = Ui.CreateImage(root, "AttackResultPanel", Sprite(ImageFactory.PanelPath), size: new Vector2(780, 660));
        panel.Rect.Place(UiAnchor.MiddleRight, new Vector2(-40, -30), new Vector2(780, 660));
        hud.scoreTx = Text(panel.Owner, "Score", string.Empty, 52, UiAnchor.UpperCenter, new Vector2(0, -200), new Vector2(300, 64));
        hud.scoreTx.Bold = true;
        hud.goldSeizedTx = Figure(panel.Owner, "GoldSeized", GameIcon.Gold, new Vector2(60, -270));
        hud.manaSeizedTx = Figure(panel.Owner, "ManaSeized", GameIcon.Mana, new Vector2(290, -270));
        // Must follow the two figures above, since ResultLines moves their rows. Called earlier it
        // would find the fields empty and skip that step.
        ResultLines(panel.Owner, hud);
        var home = Ui.CreateButton(panel.Owner, "Bt_ReturnHomeFromBattle", "Return Home", null, new Vector2(340, 100), Sprite(ImageFactory.ButtonPath(ButtonColor.Green)));
        home.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 34), new Vector2(340, 96));
        // Ends the battle at once, with no confirmation, unlike the End Battle button.
        home.OnClick.AddListener(attack.EndBattle2);
        Bold(home);
        panel.Owner.SetActive(false);
        return panel.Owner;
    }

    // a stake at the clock's foot: its word and its figure in the stake's colour, by a trophy
    private static (SceneObject Holder, UiText Figure) Stake(SceneObject parent, string name, string word, UiAnchor anchor, Vector2 at, Color color)
    {
        // Two holders of 200 with insets of 26 fit the 480 wide box: the left one ends at 226 and
        // the right one starts at 254.
        var holder = Ui.CreateRect(parent, name);
        holder.Place(anchor, at, new Vector2(200, 40));
        var icon = Ui.CreateImage(holder.Owner, "Icon", Sprite(GameArt.IconPath(GameIcon.Trophy)), size: new Vector2(34, 34));
        icon.Rect.Place(UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(34, 34));
        icon.RaycastTarget = false;
        // The word goes through Text and so takes the Ink colour; the passed colour is used for
        // the figure alone.
        Text(holder.Owner, name + "Word", word, 22, UiAnchor.MiddleLeft, new Vector2(40, 0), new Vector2(70, 36));
        var figure = Ui.CreateText(holder.Owner, "Enemy" + name + "Tx", "0", 26, color, UiAnchor.MiddleLeft);
        figure.Rect.Place(UiAnchor.MiddleLeft, new Vector2(104, 0), new Vector2(96, 36));
        figure.Bold = true;
        return (holder.Owner, figure);
    }

    /// <summary>The battle's star picture, earned or an empty slot; made once per run of the game.</summary>
    internal static Sprite StarSprite(bool earned)
    {
        var art = new GameArt();
        var assets = EngineRuntime.Current.Assets;
        // The path is the cache key. It depends on the same flag as the picture, so the two kinds
        // of star cannot replace each other.
        var path = earned ? "Battle/StarEarned" : "Battle/StarSlot";
        // The first request registers a factory and later ones only load. The result screen's
        // three slots and three stars thus need two registrations and not six.
        if (!assets.Contains(path))
        {
            assets.Register(path, () => new Sprite(path, 96, 96, () => art.QuestStar(earned, 96)));
        }

        return assets.Load<Sprite>(path)!;
    }

    // a structure's health bar in battle: the back, then the fill whose x scale is the health left
    private static SceneObject HealthBar(EngineRuntime runtime)
    {
        // Both parts are plain scene sprites and not UI elements, so the bar can stand in the
        // village over its structure.
        var art = new GameArt();
        var bar = new SceneObject(runtime, "BarHealthTemplate");
        var back = new SceneObject(runtime, "Back", bar).AddComponent<SpriteRenderer>();
        back.Sprite = new Sprite("Battle/StructureBarBack", 32, 8, () => art.BattleBar(new Color(0.16f, 0.12f, 0.12f)));
        back.Size = new Vector2(30, 4);
        // Lower than the fill's 11, so the back is drawn beneath it.
        back.SortingOrder = 10;
        // the fill shrinks towards its middle, so it stays over its back from any view
        var fill = new SceneObject(runtime, "Fill", bar);
        var front = fill.AddComponent<SpriteRenderer>();
        front.Sprite = new Sprite("Battle/StructureBarFill", 32, 8, () => art.BattleBar(new Color(0.94f, 0.78f, 0.24f)));
        // The same size as the back, so a full bar covers it. At an x scale of 0.5 the fill is 15
        // wide and leaves 7.5 of the back free on each side.
        front.Size = new Vector2(30, 4);
        front.SortingOrder = 11;
        // The pattern itself stays out of sight; a bar in use has to be active.
        bar.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Returns the object and not the image, because callers use the box as the parent of their
    /// texts.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, UiAnchor anchor, Vector2 at, Vector2 size)
    {
        var box = Ui.CreateImage(parent, name, Sprite(ImageFactory.PanelPath), new Color(1, 1, 1, 0.9f), size);
        box.Rect.Place(anchor, at, size);
        return box.Owner;
    }

    /// <summary>
    /// The anchor serves twice, as the text's alignment inside its box and as the corner or edge of
    /// the parent the box is placed from. An UpperLeft text therefore starts at the given offset.
    /// </summary>
    private static UiText Text(SceneObject parent, string name, string text, int size, UiAnchor anchor, Vector2 at, Vector2 box)
    {
        var t = Ui.CreateText(parent, name, text, size, Ink, anchor);
        t.Rect.Place(anchor, at, box);
        return t;
    }

    // how full the purse is: a thin bar under its figure
    private static UiImage PurseBar(SceneObject parent, string name, BarColor color, Vector2 at)
    {
        var back = Ui.CreateImage(parent, name, Sprite(ImageFactory.ProgressBackPath), size: new Vector2(130, 14));
        back.Rect.Place(UiAnchor.UpperLeft, at, new Vector2(130, 14));
        back.RaycastTarget = false;
        var fill = Ui.CreateImage(back.Owner, "Fill", Sprite(ImageFactory.ProgressPath(color)));
        // The fill covers the whole back and is cut by its fill amount, not resized, so the bar's
        // rounded or shaded picture is not squeezed.
        fill.Rect.StretchToParent();
        fill.ImageType = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.RaycastTarget = false;
        // The caller gets the fill, whose amount is the value to change, and not the back that
        // carries the given name.
        return fill;
    }

    /// <summary>
    /// Makes a row with an icon and a number and returns only the number's text. Code that has to
    /// move or hide the whole row reaches it through the text's parent, as ResultLines does.
    /// </summary>
    private static UiText Figure(SceneObject parent, string name, GameIcon icon, Vector2 at)
    {
        var holder = Ui.CreateRect(parent, name + "Row");
        holder.Place(UiAnchor.UpperLeft, at, new Vector2(200, 48));
        var picture = Ui.CreateImage(holder.Owner, "Icon", Sprite(GameArt.IconPath(icon)), size: new Vector2(44, 44));
        picture.Rect.Place(UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(44, 44));
        picture.RaycastTarget = false;
        var text = Ui.CreateText(holder.Owner, name, "0", 30, Ink, UiAnchor.MiddleLeft);
        // The left inset of 52 is the icon's 44 plus a gap of 8, which leaves 148 of the 200 wide
        // row for the number.
        text.Rect.StretchToParent(52, 0, 0, 0);
        text.Bold = true;
        return text;
    }

    /// <summary>
    /// Also sets the size to 38 and the colour to white. A button without a child named Label that
    /// has a text is left unchanged.
    /// </summary>
    private static void Bold(UiButton button)
    {
        if (button.Owner.FindChild("Label")?.GetComponent<UiText>() is { } text)
        {
            text.FontSize = 38;
            text.Color = Color.White;
            text.Bold = true;
        }
    }

    /// <summary>
    /// Loads through the current runtime at the moment of the call. The result may be null and is
    /// passed on as such.
    /// </summary>
    private static Sprite? Sprite(string path) => EngineRuntime.Current.Assets.Load<Sprite>(path);
}
