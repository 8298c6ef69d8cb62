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
/// each panel shows that its content is not available yet until its own screens exist.
/// </summary>
public static class MainScenePanels
{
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
        attack.panel = attackParts.Window;

        var battleLog = BattleLog(panelParent);
        BattleLogBoard.Build(battleLog, battleLog.panelBoard[0].FindChild("Window") ?? battleLog.panelBoard[0], panelParent);
        announceButton.OnClick.AddListener(battleLog.OpenLogs);
        var clanHouse = ClanHouse(panelParent, clanHouseButton);
        var clan = Clan(panelParent, clanButton);
        var (clanWar, aftermath, warMap, aftermathClose) = ClanWar(panelParent);
        clan.clanWar_btn = Ui.CreateButton(clan.panel!, "ClanWar_Btn", "Clan War", null, new Vector2(260, 90), Button(ButtonColor.Red));
        clan.clanWar_btn.Rect.Place(UiAnchor.LowerRight, new Vector2(-40, 40), new Vector2(260, 90));

        var chat = Panel<UI_Panel_Chat>(panelParent, "EmpGo_Chat", "Chat", out var chatParts);
        chat.bt_chat = chatButton;
        chat.bt_close = chatParts.Close;
        chat.panel_chat = chatParts.Window;

        return new Built(laboratory.Lab, worldMap, attack, battleLog, clanHouse, clan, clanWar, aftermath, warMap, chat, m, laboratory.Close, worldClose, attackParts.Close, aftermathClose);
    }

    private static Sprite? Button(ButtonColor color) => EngineRuntime.Current.Assets.Load<Sprite>(ImageFactory.ButtonPath(color));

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
                text.Rect.StretchToParent(size.Y * 0.8f, 10, 6, 6);
            }
        }

        if (icon is { } k)
        {
            var picture = Ui.CreateImage(button.Owner, "Icon", EngineRuntime.Current.Assets.Load<Sprite>(GameArt.IconPath(k)));
            picture.Rect.Place(UiAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(size.Y * 0.7f, size.Y * 0.7f));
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
        badge.Owner.SiblingIndex = 0;
        var mark = Ui.CreateText(badge.Owner, "Mark", "!", 30, Color.White);
        mark.Rect.StretchToParent();
        mark.Bold = true;
        badge.Owner.SetActive(false);
    }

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
        var lab = new SceneObject("LaboratoryManager", parent).AddComponent<LaboratoryManager>();
        lab.bt_close = parts.Close;
        lab.bg = parts.Backdrop;
        lab.bt_research = openButton;
        lab.empgo_laboratory = parts.Root;
        lab.panel = parts.Window;
        return (lab, parts.Close);
    }

    private static BattleLogManager BattleLog(SceneObject parent)
    {
        var parts = MainSceneHud.CreatePanel(parent, "EmpGo_BattleLog", "News and Battle Log");
        var board = parts.Root.AddComponent<BattleLogManager>();
        board.panelBoard = new[] { parts.Root };
        board.btClose = parts.Close;
        board.panelLoading = Ui.CreateText(parts.Window, "Loading", "Loading...", 36, Brown).Owner;
        board.panelLoading.SetActive(false);
        return board;
    }

    private static UI_Panel_ClanHouse ClanHouse(SceneObject parent, UiButton openButton)
    {
        var house = Panel<UI_Panel_ClanHouse>(parent, "EmpGo_ClanHouse", "Clan House", out var parts);
        house.bt_clanHouse = openButton;
        house.bt_close = parts.Close;
        house.panel = parts.Window;
        parts.Message.Owner.SetActive(false);
        string[] tabs = { "Invitations", "Troops" };
        for (var i = 0; i < tabs.Length; i++)
        {
            var (tab, page) = Tab(parts.Window, tabs[i], i);
            house.tabButtonList.Add(tab);
            house.listPanel.Add(page);
        }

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

    // a tab button with its ribbon as child 1 (child 0 is the label), and its page
    private static (UiButton Tab, SceneObject Page) Tab(SceneObject window, string label, int index)
    {
        var tab = Ui.CreateButton(window, "Tab" + index, label, null, new Vector2(260, 80), Button(ButtonColor.Grey));
        tab.Rect.Place(UiAnchor.UpperLeft, new Vector2(60 + (index * 280), -130), new Vector2(260, 80));
        var ribbon = Ui.CreateImage(tab.Owner, "Ribbon", Button(ButtonColor.Yellow), null, new Vector2(240, 12));
        ribbon.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, -6), new Vector2(240, 12));
        ribbon.RaycastTarget = false;
        var page = Ui.CreateRect(window, "Page" + index);
        page.StretchToParent(60, 60, 230, 60);
        var text = Ui.CreateText(page.Owner, "Body", MainSceneHud.NotAvailableText, 36, Brown);
        text.Rect.StretchToParent();
        return (tab, page.Owner);
    }

    private static (UI_Panel_ClanWar War, UI_Panel_ClanWarAftermath Aftermath, UI_Panel_ClanWarMap Map, UiButton AftermathClose) ClanWar(SceneObject parent)
    {
        var war = Panel<UI_Panel_ClanWar>(parent, "EmpGo_ClanWar", "Clan War", out var parts);
        parts.Message.Owner.SetActive(false);
        SceneObject Page(string name, string text)
        {
            var page = Ui.CreateRect(parts.Window, name);
            page.StretchToParent(40, 40, 120, 40);
            var body = Ui.CreateText(page.Owner, "Body", text, 36, Brown, UiAnchor.UpperCenter);
            body.Rect.StretchToParent(20, 20, 20, 140);
            return page.Owner;
        }

        UiButton Action(SceneObject page, string name, string label, ButtonColor color, float x)
        {
            var b = Ui.CreateButton(page, name, label, null, new Vector2(280, 96), Button(color));
            b.Rect.Place(UiAnchor.LowerCenter, new Vector2(x, 20), new Vector2(280, 96));
            return b;
        }

        war.transf_startWar = Page("Transf_StartWar", "Clan wars are not available yet.");
        war.transf_warParticipants = Page("Transf_WarParticipants", "War participants: not available yet.");
        war.transf_searchingOpponent = Page("Transf_SearchingOpponent", "Searching for an opponent...");
        war.transf_warResult = Page("Transf_WarResult", "War results: not available yet.");
        war.bt_startWar = Action(war.transf_startWar, "Bt_StartWar", "Start War", ButtonColor.Red, 160);
        war.bt_close_war0 = Action(war.transf_startWar, "Bt_Close_War0", "Close", ButtonColor.Grey, -160);
        war.bt_startWar0 = Action(war.transf_warParticipants, "Bt_StartWar0", "Search", ButtonColor.Red, 160);
        war.bt_close_war1 = Action(war.transf_warParticipants, "Bt_Close_War1", "Close", ButtonColor.Grey, -160);
        war.bt_cancel = Action(war.transf_searchingOpponent, "Bt_Cancel", "Cancel", ButtonColor.Grey, -160);
        war.bt_startWar1 = Action(war.transf_searchingOpponent, "Bt_StartWar1", "Results", ButtonColor.Blue, 160);
        war.bt_close_war2 = Action(war.transf_warResult, "Bt_Close_War2", "Close", ButtonColor.Grey, 0);
        war.bt_close_war3 = parts.Close;
        war.bt_close2 = Ui.CreateButton(war.transf_searchingOpponent, "Bt_Close2", string.Empty, null, new Vector2(80, 80), EngineRuntime.Current.Assets.Load<Sprite>(ImageFactory.IconPath(IconKind.Back)));
        war.bt_close2.Rect.Place(UiAnchor.UpperLeft, new Vector2(10, -10), new Vector2(80, 80));
        war.ClickTab(war.transf_startWar);

        var aftermath = Panel<UI_Panel_ClanWarAftermath>(parent, "EmpGo_ClanWarAftermath", "War Aftermath", out var afterParts);
        aftermath.panel = afterParts.Window;
        var map = Panel<UI_Panel_ClanWarMap>(parent, "EmpGo_ClanWarMap", "Clan War Map", out var mapParts);
        map.returnHome_bt = mapParts.Close;
        return (war, aftermath, map, afterParts.Close);
    }
}
