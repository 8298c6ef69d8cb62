/*
 * Builds the map-choosing interface of the main scene and ties its buttons to the running game
 * through GameManager._instance, which the handlers look up when clicked. WorldMapPanel makes the
 * player's own board; Build makes the friend's board, the two question panels and the visit HUD,
 * then hands their parts to the attack manager and the HUD. Build reads context.uiPanelWorldMap,
 * so that field must already hold the board's panel, or its icon arrays are not passed on. The map
 * index is the shared key: Places, the icon arrays and the map buttons' handlers go by it.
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
/// The world map of the player's nine village maps, the visited friend's world map, the offer of a
/// locked map, the question that ends a battle, and the battle HUD's layout for a visit.
/// </summary>
public static class MainSceneWorldMap
{
    public const string FriendMapTitle = "Friend's World Map";

    private static readonly Color Ink = Color.FromHex("#4a2a12");
    /// <summary>
    /// Size of a map picture on both boards. Place steps by 200 across and 128 up or down, so a new
    /// size here calls for a look at those steps.
    /// </summary>
    private static readonly Vector2 IconSize = new(150, 150);

    /// <summary>The built panels and the battle HUD.</summary>
    public sealed record Built(SceneObject FriendWorldMap, SceneObject BuyMap, SceneObject EndBattle, AttackUI BattleHud, UiText NewMapCost);

    // where each map sits on the board, in icon steps from the home village in the middle: the nearer
    // lands 5 to 8 around it, and beyond each the land that needs it first (map i needs map i + 4)
    private static readonly (int Column, int Row)[] Places =
    [
        (0, 0), (0, 2), (2, 0), (0, -2), (-2, 0), (0, 1), (1, 0), (0, -1), (-1, 0),
    ];

    /// <summary>The world-map panel: under every map a locked picture that offers it, over it the map's icon that goes there.</summary>
    public static (UI_Panel_WorldMap Panel, UiButton Close) WorldMapPanel(SceneObject parent, UiButton openButton)
    {
        var parts = MainSceneHud.CreatePanel(parent, "EmpGo_WorldMap", "World Map");
        var panel = parts.Root.AddComponent<UI_Panel_WorldMap>();
        panel.bt_worldMap = openButton;
        panel.panel = parts.Window;
        parts.Message.Text = "Tap a map to go there,\na locked one to claim it.";
        parts.Message.FontSize = 28;
        parts.Message.Alignment = UiAnchor.LowerLeft;
        parts.Message.Rect.StretchToParent(60, 760, 500, 50);

        // The locked layer is created before the icon layer, so a map's icon lies over its locked
        // picture at the same place; swapping the two would put the locked pictures on top.
        var locked = Ui.CreateRect(parts.Window, "Bt_BuyNewMap");
        locked.StretchToParent();
        panel.empgo_buyNewMap = locked.Owner;
        var maps = Ui.CreateRect(parts.Window, "Maps");
        maps.StretchToParent();
        // Must not exceed the nine entries of Places, because Place indexes that table directly.
        // Both arrays get one entry per map, so entry i means map i in either.
        var count = Village.Structures.InitialDataLoader.MapCount;
        panel.lockedMapIcons = new SceneObject?[count];
        panel.mapIcons = new SceneObject?[count];
        for (var i = 0; i < count; i++)
        {
            // A for loop has a single i for all its passes, and a handler would read its final
            // value when clicked; this copy keeps the pass's own map.
            var index = i;
            var at = Place(i);
            var cover = LockedIcon(locked.Owner, i, at);
            // The manager is looked up at the tap, not now, so the panel can be built before it
            // exists; with no instance the tap does nothing.
            cover.OnClick.AddListener(() => GameManager._instance?.uiManager?.BuyNewMap(index));
            panel.lockedMapIcons[i] = cover.Owner;

            var icon = MapIcon(maps.Owner, "Map" + Number(i), i, at);
            icon.OnClick.AddListener(() => GameManager._instance?.ChangeToAnotherMap(index));
            panel.mapIcons[i] = icon.Owner;
        }

        return (panel, parts.Close);
    }

    /// <summary>Builds the other panels and the battle HUD and hands them to the scene context, the HUD and the attack flow.</summary>
    public static Built Build(GameManager context, UIManager hud, SceneObject panelParent)
    {
        // Both checks come first, so a null argument throws before any panel has been added to the
        // scene.
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(hud);
        var friend = FriendWorldMap(panelParent, out var friendIcons);
        var (buy, cost) = BuyMap(panelParent);
        var end = EndBattle(panelParent);
        var battle = BattleHud();

        // With no attack manager the panels are still built and returned, but this wiring of the
        // visit HUD and the friend's icons is skipped.
        if (context.attackManager is { } attack)
        {
            attack.attackUI = battle;
            attack.battleUI = battle.Owner;
            attack.friendMapIconsGo = friendIcons;
            // A store that is already set is kept with its data; a new one is made only when the
            // field is null.
            attack.enemyStatsDataStore ??= new Model.UserStatsStore();
            if (context.uiPanelWorldMap is { } world)
            {
                // The attack manager gets the board's own array, so it works on the very icons
                // that WorldMapPanel made.
                attack.mapIconsGo = world.mapIcons;
                attack.worldMapPanel = world.Owner;
            }
        }

        // Kept outside the attack manager's block, so the HUD gets the locked icons even when
        // there is no attack manager.
        if (context.uiPanelWorldMap is { } worldMap)
        {
            hud.iconWorldMapLocked = worldMap.lockedMapIcons;
        }

        hud.newMapCostTxt = cost;
        return new Built(friend, buy, end, battle, cost);
    }

    /// <summary>
    /// Returns the panel's root and hands out one icon per map in map order, which Build passes to
    /// the attack manager. Positions come from the same table as the player's board, so a map sits
    /// in the same spot on both.
    /// </summary>
    private static SceneObject FriendWorldMap(SceneObject parent, out SceneObject?[] icons)
    {
        var parts = MainSceneHud.CreatePanel(parent, "EmpGo_FriendWorldMap", FriendMapTitle, onClose: () => GameManager._instance?.uiManager?.CloseWorldMap());
        parts.Message.Text = "Tap a map to look at it.";
        parts.Message.FontSize = 28;
        parts.Message.Alignment = UiAnchor.LowerLeft;
        parts.Message.Rect.StretchToParent(60, 760, 500, 50);
        var maps = Ui.CreateRect(parts.Window, "Maps");
        maps.StretchToParent();
        icons = new SceneObject?[Village.Structures.InitialDataLoader.MapCount];
        for (var i = 0; i < icons.Length; i++)
        {
            var index = i;
            var icon = MapIcon(maps.Owner, "FriendMap" + Number(i), i, Place(i));
            icon.OnClick.AddListener(() => GameManager._instance?.ChangeToAnotherMap(index));
            icons[i] = icon.Owner;
            // Hidden at first, so a friend's map can't be chosen until its icon has been switched
            // on.
            icon.Owner.SetActive(false);
        }

        return parts.Root;
    }

    /// <summary>
    /// Asks whether to claim a map. The price starts as "0"; its text is returned so that Build can
    /// give it to the HUD as newMapCostTxt. The close button and "Not now" both run
    /// CancelBuyNewMap, so either way out is the same cancel; only "Claim" goes to the shop
    /// manager.
    /// </summary>
    private static (SceneObject Panel, UiText Cost) BuyMap(SceneObject parent)
    {
        var parts = MainSceneHud.CreatePanel(parent, "EmpGo_BuyMap", "New village map", onClose: () => GameManager._instance?.uiManager?.CancelBuyNewMap());
        parts.Message.Text = "Claim this land for your village?";
        parts.Message.Rect.StretchToParent(80, 80, 150, 420);
        var row = Ui.CreateRect(parts.Window, "Price");
        row.Place(UiAnchor.MiddleCenter, new Vector2(0, 10), new Vector2(420, 110));
        var gem = Ui.CreateImage(row.Owner, "Icon", Sprite(GameArt.IconPath(GameIcon.Gem)), size: new Vector2(100, 100));
        gem.Rect.Place(UiAnchor.MiddleLeft, new Vector2(40, 0), new Vector2(100, 100));
        gem.RaycastTarget = false;
        var cost = Ui.CreateText(row.Owner, "NewMapCost", "0", 64, Ink, UiAnchor.MiddleLeft);
        cost.Rect.StretchToParent(170, 0, 0, 0);
        cost.Bold = true;

        // The two answers sit 440 apart and are 340 wide, which leaves a gap of 100 between them.
        var yes = Button(parts.Window, "ButtonYes", "Claim", ButtonColor.Green, new Vector2(-220, 90));
        yes.OnClick.AddListener(() => GameManager._instance?.shopManager?.YesBuyNewMap());
        var no = Button(parts.Window, "ButtonNo", "Not now", ButtonColor.Grey, new Vector2(220, 90));
        no.OnClick.AddListener(() => GameManager._instance?.uiManager?.CancelBuyNewMap());
        return (parts.Root, cost);
    }

    /// <summary>
    /// Only the red button ends the battle. The close button and "Fight on" both just close the
    /// question, so leaving the panel by either never stops the fight.
    /// </summary>
    private static SceneObject EndBattle(SceneObject parent)
    {
        var parts = MainSceneHud.CreatePanel(parent, "EmpGo_EndBattle", "End the battle?", onClose: () => GameManager._instance?.uiManager?.ClosePopUpConfirmEndBattle());
        parts.Message.Text = "The battle stops here and counts as it stands.";
        parts.Message.Rect.StretchToParent(80, 80, 150, 300);
        var end = Button(parts.Window, "Bt_EndBattleYes", "End battle", ButtonColor.Red, new Vector2(-220, 90));
        end.OnClick.AddListener(() => GameManager._instance?.attackManager?.EndBattle(true));
        var stay = Button(parts.Window, "Bt_EndBattleNo", "Fight on", ButtonColor.Green, new Vector2(220, 90));
        stay.OnClick.AddListener(() => GameManager._instance?.uiManager?.ClosePopUpConfirmEndBattle());
        return parts.Root;
    }

    // the battle HUD as a visit shows it: who lives here, the way home and the friend's maps
    private static AttackUI BattleHud()
    {
        // One step under MainSceneHud.SortOrder, so a canvas with that order lies over the visit
        // HUD.
        var canvas = Ui.CreateCanvas("BattleUI", MainSceneHud.SortOrder - 1);
        var ui = canvas.Owner.AddComponent<AttackUI>();
        var info = Ui.CreateImage(canvas.Owner, "VisitInfo", Sprite(ImageFactory.PanelPath), size: new Vector2(520, 150));
        info.Rect.Place(UiAnchor.UpperLeft, new Vector2(24, -20), new Vector2(520, 150));
        ui.enemyName = Ui.CreateText(info.Owner, "EnemyName", string.Empty, 36, Ink, UiAnchor.MiddleLeft);
        ui.enemyName.Rect.Place(UiAnchor.UpperLeft, new Vector2(150, -24), new Vector2(340, 50));
        ui.enemyName.Bold = true;
        var badge = Ui.CreateImage(info.Owner, "LevelBadge", Sprite(ImageFactory.BadgePath), size: new Vector2(110, 110));
        badge.Rect.Place(UiAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(110, 110));
        ui.enemyLevel = Ui.CreateText(badge.Owner, "EnemyLevel", string.Empty, 40, Color.White);
        ui.enemyLevel.Bold = true;

        // child 2 holds the trophies
        var trophy = Ui.CreateRect(info.Owner, "ThropyFriend");
        trophy.Place(UiAnchor.LowerLeft, new Vector2(150, 18), new Vector2(300, 56));
        Ui.CreateImage(trophy.Owner, "Icon", Sprite(GameArt.IconPath(GameIcon.Trophy)), size: new Vector2(56, 56)).Rect.Place(UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(56, 56));
        // An empty spacer that is there for its index: the icon is child 0, this is child 1, and
        // the trophy figure thereby becomes child 2. Removing it would shift the figure to child
        // 1.
        Ui.CreateRect(trophy.Owner, "Gap");
        var figure = Ui.CreateText(trophy.Owner, "Trophy", "0", 32, Ink, UiAnchor.MiddleLeft);
        figure.Rect.StretchToParent(70, 0, 0, 0);
        ui.thropyFriendObj = trophy.Owner;

        var home = Button(canvas.Owner, "Bt_ReturnHome", "Home", ButtonColor.Red, Vector2.Zero);
        // Replaces the bottom-centre placement and the 340 by 130 size that the Button helper
        // gave; the zero offset passed to it has no effect on the result.
        home.Rect.Place(UiAnchor.LowerLeft, new Vector2(24, 24), new Vector2(260, 130));
        home.OnClick.AddListener(() => GameManager._instance?.ReturnHomeFromFriend());
        ui.returnHomeObj = home.Owner;

        var maps = Button(canvas.Owner, "Bt_FriendWorldMap", "Maps", ButtonColor.Blue, Vector2.Zero);
        maps.Rect.Place(UiAnchor.LowerLeft, new Vector2(304, 24), new Vector2(220, 130));
        maps.OnClick.AddListener(OpenFriendWorldMap);
        ui.worldMapFriends = maps.Owner;

        // The AttackUI component sits on the canvas object itself, so switching that one object
        // shows or hides the whole visit HUD.
        canvas.Owner.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Click handler of the visit HUD's "Maps" button. It finds the panel through its slot in the
    /// UI manager, so the friend's map panel has to be registered there.
    /// </summary>
    private static void OpenFriendWorldMap()
    {
        var context = GameManager._instance;
        // One pattern covers a missing game manager, a missing UI manager and an empty slot; in
        // all three cases the tap does nothing. Past it, context and its UI manager are known to
        // be set.
        if (context?.uiManager?.PanelAt(PanelSlot.FriendWorldMap) is not { } panel)
        {
            return;
        }

        // shown over the visit alone: the HUD root stays hidden
        context.uiManager.SetActiveTrue(panel);
        // Has the attack manager refresh the icons on every opening, since the current map may
        // have changed since the last one.
        context.attackManager?.ChangeColorMapIcon();
    }

    /// <summary>
    /// Turns a map index into an offset from the middle of the board, with the whole board lowered
    /// by 10. Map 1 at (0, 2) gives (0, 246) and map 4 at (-2, 0) gives (-400, -10). An index
    /// outside 0 to 8 throws.
    /// </summary>
    private static Vector2 Place(int map) => new(Places[map].Column * 200f, (Places[map].Row * 128f) - 10f);

    /// <summary>
    /// The invariant culture keeps object names and labels the same whatever the player's locale
    /// is.
    /// </summary>
    private static string Number(int i) => i.ToString(CultureInfo.InvariantCulture);

    // the map's picture; child 0 its number (the marker), child 1 the mark of the map shown now
    private static UiButton MapIcon(SceneObject parent, string name, int map, Vector2 at)
    {
        var icon = PictureButton(parent, name, map, at);
        var marker = Ui.CreateImage(icon.Owner, "Marker", Sprite(ImageFactory.BadgePath), size: new Vector2(48, 48));
        marker.Rect.Place(UiAnchor.UpperRight, new Vector2(4, 4), new Vector2(48, 48));
        marker.RaycastTarget = false;
        // Players count from one: map 0 is labelled 1, while object names such as "Map0" keep the
        // index.
        var number = Ui.CreateText(marker.Owner, "Number", Number(map + 1), 28, Color.White);
        number.Bold = true;
        // in the corner across from the number, so neither hides the other
        var here = Ui.CreateImage(icon.Owner, "Current", Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), size: new Vector2(92, 40));
        here.Rect.Place(UiAnchor.LowerLeft, new Vector2(-12, 12), new Vector2(92, 40));
        here.RaycastTarget = false;
        var label = Ui.CreateText(here.Owner, "Here", "Here", 24, Ink);
        label.Rect.StretchToParent(4, 4, 2, 6);
        label.Bold = true;
        // Hidden rather than left out, so child 1 is there on every icon and can simply be
        // switched on for the current map.
        here.Owner.SetActive(false);
        return icon;
    }

    /// <summary>The mark of a map not owned yet that costs nothing to claim, in place of the lock.</summary>
    public const string FreeMarkName = "Free";

    // a locked map: its picture greyed, child 0 its number, child 1 the lock, child 2 the mark of a free one
    private static UiButton LockedIcon(SceneObject parent, int map, Vector2 at)
    {
        var icon = PictureButton(parent, "LockedMap" + Number(map), map, at);
        // PictureButton puts the button on the image's own object, so the picture is found here
        // and can be dimmed without touching the number or the lock.
        if (icon.Owner.GetComponent<UiImage>() is { } picture)
        {
            picture.Greyed = true;
            picture.Color = new Color(1, 1, 1, 0.75f);
        }

        var number = Ui.CreateText(icon.Owner, "Number", Number(map + 1), 28, Ink);
        number.Rect.Place(UiAnchor.UpperRight, new Vector2(-8, -6), new Vector2(48, 40));
        var lockIcon = Ui.CreateImage(icon.Owner, "Lock", Sprite(ImageFactory.IconPath(IconKind.Lock)), size: new Vector2(64, 64));
        lockIcon.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 6), new Vector2(64, 64));
        lockIcon.RaycastTarget = false;
        // Map 0, the home village, shows no lock. The object is still created, so the child
        // indexes stay the same on every locked icon.
        lockIcon.Owner.SetActive(map != 0);
        // Shares the lock's spot in the middle, so only one of the two should be visible at a
        // time; it starts hidden.
        var free = Ui.CreateText(icon.Owner, FreeMarkName, "Free", 34, Color.White);
        free.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 6), new Vector2(150, 52));
        free.Bold = true;
        free.RaycastTarget = false;
        free.Owner.SetActive(false);
        return icon;
    }

    // a button that is the map's picture alone, so its first children are its own marks
    private static UiButton PictureButton(SceneObject parent, string name, int map, Vector2 at)
    {
        // The look is derived from the map index by GameArt, so the locked picture, the player's
        // icon and the friend's icon of one map use the same sprite.
        var image = Ui.CreateImage(parent, name, Sprite(GameArt.MapPath(GameArt.LookOfMap(map))), size: IconSize);
        image.Rect.Place(UiAnchor.MiddleCenter, at, IconSize);
        image.PreserveAspect = true;
        var button = image.AddComponent<UiButton>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>
    /// Makes a panel button measured from the bottom centre of its parent. It takes the assets from
    /// the current runtime, so the engine must be running when a panel is built.
    /// </summary>
    private static UiButton Button(SceneObject parent, string name, string label, ButtonColor color, Vector2 offsetFromBottom) =>
        new HudKit(EngineRuntime.Current.Assets).Button(parent, name, label, color, UiAnchor.LowerCenter, offsetFromBottom, new Vector2(340, 130));

    private static Sprite? Sprite(string path) => EngineRuntime.Current.Assets.Load<Sprite>(path);
}
