/*
 * Creates the main scene's menu buttons and the panels that go with them, then ties the two
 * together. Build makes the buttons first, because the panel components are handed their opening
 * button while they are being wired; the buttons get no click action here. Most panels take the
 * same path: MainSceneHud.CreatePanel makes the window, a component is added, and its fields are
 * filled from the returned parts. The clan war is wired last-minute instead, since its opening
 * button sits inside the clan window. Build keeps nothing between calls and returns the handles in
 * a Built record.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Army;
using Game.Art;
using Game.Attack;
using Game.Social;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The menu buttons along the bottom and the left of the main scene and the panels they open;
/// each panel gets its own screens from its subsystem.
/// </summary>
public static class MainScenePanels
{
    /// <summary>
    /// MenuButtons is the container that holds all the menu buttons Build creates, so one switch on
    /// it covers them together. LaboratoryClose and AttackClose are the same instances that the
    /// laboratory and attack components hold as bt_close, not extra buttons.
    /// </summary>
    public sealed record Built(
        LaboratoryManager Laboratory,
        UI_Panel_WorldMap WorldMap,
        UI_Panel_Attack Attack,
        BattleLogManager BattleLog,
        UI_Panel_ClanHouse ClanHouse,
        UI_Panel_Clan Clan,
        UI_Panel_ClanWar ClanWar,
        UI_Panel_ClanWarAftermath ClanWarAftermath,
        UI_Panel_ClanWarMap ClanWarMap,
        UI_Panel_Chat Chat,
        SceneObject MenuButtons,
        UiButton LaboratoryClose,
        UiButton WorldMapClose,
        UiButton AttackClose,
        UiButton AftermathClose);

    private static readonly Color Brown = new(0.3f, 0.18f, 0.08f);

    /// <summary>Builds the menu buttons into <paramref name="hudRoot"/> and the panels into <paramref name="panelParent"/>.</summary>
    public static Built Build(SceneObject hudRoot, SceneObject panelParent)
    {
        var menu = Ui.CreateRect(hudRoot, "MenuButtons");
        menu.StretchToParent();
        var m = menu.Owner;

        // attack and world map bottom left, the laboratory beside the shop bottom right, the clans on the right
        var attackButton = MenuButton(m, "Bt_Attack", "Attack", ButtonColor.Red, UiAnchor.LowerLeft, new Vector2(24, 24), new Vector2(260, 150), GameIcon.Army);
        // Starts at 304 because the attack button covers 24 to 24 + 260 = 284, which leaves a gap
        // of 20. The pairs on the right and left edges keep the same gap: their offsets lie 120
        // apart (70 and -50, 20 and -100) and the buttons are 100 high.
        var worldButton = MenuButton(m, "Bt_WorldMap", "World", ButtonColor.Blue, UiAnchor.LowerLeft, new Vector2(304, 24), new Vector2(200, 120), null);
        var researchButton = MenuButton(m, "Bt_Research", "Lab", ButtonColor.Blue, UiAnchor.LowerRight, new Vector2(-264, 24), new Vector2(180, 120), null);
        var clanButton = MenuButton(m, "Bt_Clan", "Clan", ButtonColor.Yellow, UiAnchor.MiddleRight, new Vector2(-24, 70), new Vector2(230, 100), null);
        var clanHouseButton = MenuButton(m, "Bt_ClanHouse", "Clan House", ButtonColor.Yellow, UiAnchor.MiddleRight, new Vector2(-24, -50), new Vector2(230, 100), null);
        var chatButton = MenuButton(m, "Bt_Chat", "Chat", ButtonColor.Green, UiAnchor.MiddleLeft, new Vector2(24, -100), new Vector2(160, 100), null);
        var announceButton = MenuButton(m, "Bt_Announce", "News", ButtonColor.Green, UiAnchor.MiddleLeft, new Vector2(24, 20), new Vector2(160, 100), null);

        // badges: the first child of the clan-house button and of the announcements button
        Badge(clanHouseButton.Owner);
        Badge(announceButton.Owner);

        var laboratory = Laboratory(panelParent, researchButton);
        var (worldMap, worldClose) = MainSceneWorldMap.WorldMapPanel(panelParent, worldButton);

        var attack = Panel<UI_Panel_Attack>(panelParent, "EmpGo_Attack", "Attack", out var attackParts);
        attack.bt_attack = attackButton;
        attack.bt_close = attackParts.Close;
        attack.panel = attackParts.Window;

        // The News button belongs to the battle log, so announcements and battle reports share one
        // window.
        var battleLog = BattleLog(panelParent, announceButton);
        var clanHouse = ClanHouse(panelParent, clanHouseButton);
        var clan = Clan(panelParent, clanButton);
        var (clanWar, aftermath, warMap, aftermathClose) = ClanWar(panelParent);
        // Lives in the clan window, so Clan has to run first: it is what sets clan.panel, and the
        // null-forgiving access relies on that.
        clan.clanWar_btn = Ui.CreateButton(clan.panel!, "ClanWar_Btn", "Clan War", null, new Vector2(260, 90), Button(ButtonColor.Red));
        clan.clanWar_btn.Rect.Place(UiAnchor.LowerRight, new Vector2(-40, 40), new Vector2(260, 90));
        // Both components refer to the same button: the clan panel shows it and the clan war panel
        // is opened from it. ClanWar takes no button parameter, so without this line its
        // bt_clanWar would not be set here.
        clanWar.bt_clanWar = clan.clanWar_btn;

        var chat = Panel<UI_Panel_Chat>(panelParent, "EmpGo_Chat", "Chat", out var chatParts);
        chat.bt_chat = chatButton;
        chat.bt_close = chatParts.Close;
        chat.panel_chat = chatParts.Window;

        return new Built(laboratory.Lab, worldMap, attack, battleLog, clanHouse, clan, clanWar, aftermath, warMap, chat, m, laboratory.Close, worldClose, attackParts.Close, aftermathClose);
    }

    /// <summary>
    /// Returns the background picture for a button of that colour, not a button. The result is
    /// nullable and is passed on to Ui.CreateButton unchecked.
    /// </summary>
    private static Sprite? Button(ButtonColor color) => EngineRuntime.Current.Assets.Load<Sprite>(ImageFactory.ButtonPath(color));

    /// <summary>
    /// Makes a button with no click action and places it; the caller hands it to whatever reacts to
    /// it. A null icon gives a plain button whose label keeps its default area.
    /// </summary>
    internal static UiButton MenuButton(SceneObject parent, string name, string label, ButtonColor color, UiAnchor anchor, Vector2 offset, Vector2 size, GameIcon? icon)
    {
        var button = Ui.CreateButton(parent, name, label, null, size, Button(color));
        button.Rect.Place(anchor, offset, size);
        if (button.Owner.GetComponentInChildren<UiText>() is { } text)
        {
            text.FontSize = 36;
            text.Bold = true;
            if (icon is { } kind)
            {
                // Moves the label clear of the icon, using the button's height as the measure. For
                // the attack button, 150 high, the text starts at 120, while the icon starts at 10
                // and is 105 wide, so it ends at 115.
                text.Rect.StretchToParent(size.Y * 0.8f, 10, 6, 6);
            }
        }

        if (icon is { } k)
        {
            var picture = Ui.CreateImage(button.Owner, "Icon", EngineRuntime.Current.Assets.Load<Sprite>(GameArt.IconPath(k)));
            picture.Rect.Place(UiAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(size.Y * 0.7f, size.Y * 0.7f));
            // The picture lies on top of the button, so it must not catch the pointer, or taps on
            // it would not land on the button's own graphic.
            picture.RaycastTarget = false;
        }

        return button;
    }

    // badges go first so that "the first child" is the badge whatever the button's own children are
    private static void Badge(SceneObject button)
    {
        var badge = Ui.CreateImage(button, "Badge", EngineRuntime.Current.Assets.Load<Sprite>(ImageFactory.BadgePath), new Color(0.9f, 0.15f, 0.1f));
        badge.Rect.Place(UiAnchor.UpperRight, new Vector2(14, 14), new Vector2(44, 44));
        badge.RaycastTarget = false;
        // The label, and the icon if there is one, were added earlier, so the new badge would
        // otherwise come last. Code that takes child 0 as the badge depends on this index.
        badge.Owner.SiblingIndex = 0;
        var mark = Ui.CreateText(badge.Owner, "Mark", "!", 30, Color.White);
        mark.Rect.StretchToParent();
        mark.Bold = true;
        // Hides the badge together with its exclamation mark, which is its child. Showing it later
        // only takes switching child 0 of the button on.
        badge.Owner.SetActive(false);
    }

    /// <summary>
    /// Adds the component to the panel's root and returns it with its references still unset; the
    /// caller has to fill them from the parts, at least the close button and the window.
    /// </summary>
    private static T Panel<T>(SceneObject parent, string name, string title, out MainSceneHud.PanelParts parts)
        where T : Component, new()
    {
        parts = MainSceneHud.CreatePanel(parent, name, title);
        return parts.Root.AddComponent<T>();
    }

    private static (LaboratoryManager Lab, UiButton Close) Laboratory(SceneObject parent, UiButton openButton)
    {
        var parts = MainSceneHud.CreatePanel(parent, "EmGo_Laboratory", "Laboratory", string.Empty);
        parts.Message.Owner.SetActive(false);
        // The manager sits on an object of its own beside the panel, not on the panel's root, so
        // switching empgo_laboratory off does not switch the manager off with it.
        var lab = new SceneObject("LaboratoryManager", parent).AddComponent<LaboratoryManager>();
        lab.bt_close = parts.Close;
        lab.bg = parts.Backdrop;
        lab.bt_research = openButton;
        lab.empgo_laboratory = parts.Root;
        lab.panel = parts.Window;
        return (lab, parts.Close);
    }

    private static BattleLogManager BattleLog(SceneObject parent, UiButton announceButton)
    {
        var parts = MainSceneHud.CreatePanel(parent, "EmpGo_BattleLog", "News and Battle Log");
        var board = parts.Root.AddComponent<BattleLogManager>();
        board.btClose = parts.Close;
        // Keeps the text's owner, not the text, so the whole line can be switched on and off as an
        // object. It starts hidden.
        board.panelLoading = Ui.CreateText(parts.Window, "Loading", "Loading...", 36, Brown).Owner;
        board.panelLoading.SetActive(false);
        BattleLogBoard.Build(board, parts, announceButton);
        return board;
    }

    private static UI_Panel_ClanHouse ClanHouse(SceneObject parent, UiButton openButton)
    {
        var house = Panel<UI_Panel_ClanHouse>(parent, "EmpGo_ClanHouse", "Clan House", out var parts);
        house.bt_clanHouse = openButton;
        house.bt_close = parts.Close;
        house.panel = parts.Window;
        parts.Message.Owner.SetActive(false);
        MainSceneClanHouse.Build(house, parts.Backdrop, parts.Window);
        return house;
    }

    private static UI_Panel_Clan Clan(SceneObject parent, UiButton openButton)
    {
        var clan = Panel<UI_Panel_Clan>(parent, "EmpGo_Clan", "Clan", out var parts);
        clan.bt_uiPanelClan = openButton;
        clan.bt_close = parts.Close;
        clan.panel = parts.Window;
        parts.Message.Owner.SetActive(false);
        MainSceneClanPanel.Build(clan, parts.Window);
        return clan;
    }

    /// <summary>
    /// Takes no opening button, unlike its neighbours; Build supplies that once the clan window
    /// exists.
    /// </summary>
    private static (UI_Panel_ClanWar War, UI_Panel_ClanWarAftermath Aftermath, UI_Panel_ClanWarMap Map, UiButton AftermathClose) ClanWar(SceneObject parent) =>
        ClanWarPanels.Build(parent);
}
