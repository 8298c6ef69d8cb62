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
            if (context.gameState is GameManager.GameState.isPVP or GameManager.GameState.isQuest)
            {
                context.uiManager?.CloseWorldMap();
            }
        });
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(attackPanel);
        ArgumentNullException.ThrowIfNull(hud);
        var attack = context.attackManager!;
        var root = hud.Owner;
        AttackPanel(attackPanel, attack, hud);
        MainSceneQuestMap.Build(context, attackPanel);

        // the top middle: clock and stakes; the top right: share and stars
        var middle = Box(root, "MiddleTopPanel", UiAnchor.UpperCenter, new Vector2(0, -16), new Vector2(460, 130));
        hud.middleTopPanel = middle;
        hud.battleStartsInTx = Text(middle, "BattleStartsIn", "Battle starts in", 26, UiAnchor.UpperCenter, new Vector2(0, -6), new Vector2(420, 34));
        hud.battleEndsInTx = Text(middle, "BattleEndsIn", "Battle ends in", 26, UiAnchor.UpperCenter, new Vector2(0, -6), new Vector2(420, 34));
        hud.battleEndsInTx.Owner.SetActive(false);
        hud.battleCounter = Text(middle, "BattleCounter", "30 s", 40, UiAnchor.UpperCenter, new Vector2(0, -40), new Vector2(420, 50));
        hud.battleCounter.Bold = true;
        hud.trophyWinGo = Ui.CreateRect(middle, "TrophyWin").Owner;
        hud.trophyWinGo.GetComponent<UiRect>()!.Place(UiAnchor.LowerLeft, new Vector2(20, 6), new Vector2(200, 36));
        hud.enemyTrophyWinTx = Text(hud.trophyWinGo, "EnemyTrophyWin", "0", 26, UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(200, 36));
        hud.trophyDefeatGo = Ui.CreateRect(middle, "TrophyDefeat").Owner;
        hud.trophyDefeatGo.GetComponent<UiRect>()!.Place(UiAnchor.LowerRight, new Vector2(-20, 6), new Vector2(200, 36));
        hud.enemyTrophyDefeatTx = Text(hud.trophyDefeatGo, "EnemyTrophyDefeat", "0", 26, UiAnchor.MiddleRight, Vector2.Zero, new Vector2(200, 36));

        var right = Box(root, "PanelRight", UiAnchor.UpperRight, new Vector2(-16, -16), new Vector2(300, 130));
        hud.panelRight = right;
        Text(right, "Destruction", "Destruction", 24, UiAnchor.UpperCenter, new Vector2(0, -6), new Vector2(280, 30));
        hud.resultPercentageTx = Text(right, "ResultPercentage", "0%", 48, UiAnchor.MiddleCenter, new Vector2(-50, -10), new Vector2(160, 60));
        hud.resultPercentageTx.Bold = true;
        var star = Ui.CreateImage(right, "Star", Sprite(GameArt.IconPath(GameIcon.Trophy)), size: new Vector2(44, 44));
        star.Rect.Place(UiAnchor.MiddleRight, new Vector2(-70, -10), new Vector2(44, 44));
        star.RaycastTarget = false;
        hud.userStarTx = Text(right, "UserStar", "0", 44, UiAnchor.MiddleRight, new Vector2(-16, -10), new Vector2(50, 60));
        hud.userStarTx.Bold = true;

        // the purse and the loot still on the map, under the opponent's name
        var purse = Box(root, "Purse", UiAnchor.UpperLeft, new Vector2(16, -180), new Vector2(300, 200));
        hud.resultObj = purse;
        Text(purse, "LootLeftTitle", "Loot left", 24, UiAnchor.UpperLeft, new Vector2(14, -6), new Vector2(270, 30));
        hud.enemyGoldTx = Figure(purse, "EnemyGold", GameIcon.Gold, new Vector2(14, -40));
        hud.enemyManaTx = Figure(purse, "EnemyMana", GameIcon.Mana, new Vector2(150, -40));
        Text(purse, "PurseTitle", "Your purse", 24, UiAnchor.UpperLeft, new Vector2(14, -96), new Vector2(270, 30));
        hud.userGoldTx = Figure(purse, "UserGold", GameIcon.Gold, new Vector2(14, -130));
        hud.userManaTx = Figure(purse, "UserMana", GameIcon.Mana, new Vector2(150, -130));
        hud.userGoldBar = PurseBar(purse, "UserGoldBar", GameArt.GoldBar, new Vector2(14, -178));
        hud.userManaBar = PurseBar(purse, "UserManaBar", GameArt.ManaBar, new Vector2(150, -178));

        var end = Ui.CreateButton(root, "Bt_EndBattle", "End Battle", null, new Vector2(240, 96), Sprite(ImageFactory.ButtonPath(ButtonColor.Red)));
        end.Rect.Place(UiAnchor.LowerRight, new Vector2(-16, 196), new Vector2(240, 96));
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
        hud.panelArmyList = army.Owner;
        hud.heroList = army.Owner;
        hud.panelPotionList = army.Owner;
        hud.uiHeroParent = army.Owner.Transform;

        // the opponent's name over the enemy's world map
        if (context.uiPanelWorldMap?.panel is { } worldWindow)
        {
            hud.enemyNameWorldMap = Text(worldWindow, "EnemyNameWorldMap", string.Empty, 34, UiAnchor.UpperCenter, new Vector2(0, -70), new Vector2(700, 44));
            hud.enemyNameWorldMap.Bold = true;
            hud.enemyNameWorldMap.Owner.SetActive(false);
        }

        hud.barHealthTemplate = HealthBar(context.Runtime);
        var result = ResultPanel(root, attack, hud);
        hud.attackResultPanel = result;

        var spawner = new SceneObject(context.Runtime, "NewArmySpawner", attack.Owner).AddComponent<NewArmySpawner>();
        spawner.panelArmy = army.Owner;
        spawner.panelPotion = army.Owner;
        spawner.buttonSprite = Sprite(ImageFactory.ButtonPath(ButtonColor.Blue));
        spawner.armyParentTransf = new SceneObject(context.Runtime, "Army").Transform;
        attack.newArmySpawner = spawner;
        attack.projectileParent = new SceneObject(context.Runtime, "Projectiles").Transform;
        return spawner;
    }

    private static void AttackPanel(UI_Panel_Attack panel, AttackManager attack, AttackUI hud)
    {
        var window = panel.panel!;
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
        hud.uiFindMatchCost = Ui.CreateText(window, "FindMatchCost", attack.findMatchCost.ToString(CultureInfo.InvariantCulture), 36, Ink, UiAnchor.MiddleLeft);
        hud.uiFindMatchCost.Rect.Place(UiAnchor.LowerCenter, new Vector2(50, 100), new Vector2(120, 52));
        hud.uiTrophyUserInAttackPanel = Ui.CreateText(window, "TrophyUser", string.Empty, 30, Ink, UiAnchor.MiddleCenter);
        hud.uiTrophyUserInAttackPanel.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 40), new Vector2(400, 44));

        panel.bt_attack?.OnClick.AddListener(() =>
        {
            var trophies = GameManager._instance?.userStatsDataStore?.userStatsData?.trophy ?? 0;
            if (hud.uiTrophyUserInAttackPanel != null)
            {
                hud.uiTrophyUserInAttackPanel.Text = "Your trophies: " + trophies.ToString(CultureInfo.InvariantCulture);
            }
        });

        // the search again after a lost battle
        var next = Ui.CreateButton(window, "Bt_FindNext", "Find Next", null, new Vector2(300, 90), Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)));
        next.Rect.Place(UiAnchor.LowerRight, new Vector2(-40, 40), new Vector2(300, 90));
        next.OnClick.AddListener(attack.FindMatch);
        Bold(next);
        next.Owner.SetActive(false);
        hud.findNextGo = next.Owner;
    }

    private static SceneObject ResultPanel(SceneObject root, AttackManager attack, AttackUI hud)
    {
        var panel = Ui.CreateImage(root, "AttackResultPanel", Sprite(ImageFactory.PanelPath), size: new Vector2(620, 420));
        panel.Rect.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(620, 420));
        hud.scoreTx = Text(panel.Owner, "Score", string.Empty, 48, UiAnchor.UpperCenter, new Vector2(0, -40), new Vector2(560, 70));
        hud.scoreTx.Bold = true;
        Text(panel.Owner, "LootTitle", "Loot", 30, UiAnchor.UpperCenter, new Vector2(0, -120), new Vector2(560, 40));
        hud.goldSeizedTx = Figure(panel.Owner, "GoldSeized", GameIcon.Gold, new Vector2(90, -170));
        hud.manaSeizedTx = Figure(panel.Owner, "ManaSeized", GameIcon.Mana, new Vector2(330, -170));
        ResultLines(panel.Owner, hud);
        var home = Ui.CreateButton(panel.Owner, "Bt_ReturnHomeFromBattle", "Return Home", null, new Vector2(340, 110), Sprite(ImageFactory.ButtonPath(ButtonColor.Green)));
        home.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 36), new Vector2(340, 110));
        home.OnClick.AddListener(attack.EndBattle2);
        Bold(home);
        panel.Owner.SetActive(false);
        return panel.Owner;
    }

    // a structure's health bar in battle: the back, then the fill whose x scale is the health left
    private static SceneObject HealthBar(EngineRuntime runtime)
    {
        var art = new GameArt();
        var bar = new SceneObject(runtime, "BarHealthTemplate");
        var back = new SceneObject(runtime, "Back", bar).AddComponent<SpriteRenderer>();
        back.Sprite = new Sprite("Battle/StructureBarBack", 32, 8, () => art.BattleBar(new Color(0.16f, 0.12f, 0.12f)));
        back.Size = new Vector2(30, 4);
        back.SortingOrder = 10;
        // the fill shrinks towards its middle, so it stays over its back from any view
        var fill = new SceneObject(runtime, "Fill", bar);
        var front = fill.AddComponent<SpriteRenderer>();
        front.Sprite = new Sprite("Battle/StructureBarFill", 32, 8, () => art.BattleBar(new Color(0.94f, 0.78f, 0.24f)));
        front.Size = new Vector2(30, 4);
        front.SortingOrder = 11;
        bar.SetActive(false);
        return bar;
    }

    private static SceneObject Box(SceneObject parent, string name, UiAnchor anchor, Vector2 at, Vector2 size)
    {
        var box = Ui.CreateImage(parent, name, Sprite(ImageFactory.PanelPath), new Color(1, 1, 1, 0.9f), size);
        box.Rect.Place(anchor, at, size);
        return box.Owner;
    }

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
        fill.Rect.StretchToParent();
        fill.ImageType = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    private static UiText Figure(SceneObject parent, string name, GameIcon icon, Vector2 at)
    {
        var holder = Ui.CreateRect(parent, name + "Row");
        holder.Place(UiAnchor.UpperLeft, at, new Vector2(200, 48));
        var picture = Ui.CreateImage(holder.Owner, "Icon", Sprite(GameArt.IconPath(icon)), size: new Vector2(44, 44));
        picture.Rect.Place(UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(44, 44));
        picture.RaycastTarget = false;
        var text = Ui.CreateText(holder.Owner, name, "0", 30, Ink, UiAnchor.MiddleLeft);
        text.Rect.StretchToParent(52, 0, 0, 0);
        text.Bold = true;
        return text;
    }

    private static void Bold(UiButton button)
    {
        if (button.Owner.FindChild("Label")?.GetComponent<UiText>() is { } text)
        {
            text.FontSize = 38;
            text.Color = Color.White;
            text.Bold = true;
        }
    }

    private static Sprite? Sprite(string path) => EngineRuntime.Current.Assets.Load<Sprite>(path);
}
