/*
 * Builds what the clan house window shows and hands the pieces to the house component. Build makes
 * three tabs, each with its own page and scrolling list, and wires every tab button to the house's
 * ClickTab with its index. It then makes one row template per list under an inactive holder and
 * stores it on the house next to the list it belongs to. The position in the tabs array ties
 * everything together: the buttons, the pages and the list parents are all stored in that order.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Social;
using static Game.Scenes.ClanWindowKit;

namespace Game.Scenes;

/// <summary>
/// The clan house's window: tab 0 the invitations received, with a row template whose buttons accept or
/// decline; tabs 1 (recommended players) and 2 (join requests) have their row templates and stay empty.
/// </summary>
public static class MainSceneClanHouse
{
    /// <summary>
    /// The inbox badge of 96 fits into this height with 12 units free above and below.
    /// </summary>
    private const float RowHeight = 120;
    /// <summary>
    /// Build makes the lists 40 units wider than this, 1160 in all.
    /// </summary>
    private const float RowWidth = 1120;

    /// <summary>
    /// Fills the house's fields but appends to its two lists, so it should run once per house: a
    /// second call would leave six buttons and six pages, with the indexes no longer matching.
    /// </summary>
    public static void Build(UI_Panel_ClanHouse house, UiImage backdrop, SceneObject window)
    {
        house.bg = backdrop.Owner;
        // One inactive holder keeps all three templates out of sight; a row meant to be seen has
        // to hang under a list's content instead.
        var templates = Ui.CreateRect(window, "Templates");
        templates.Owner.SetActive(false);

        (string Key, string Fallback)[] tabs = [("clh_inbox_001", "Invitations"), ("clh_recomm_001", "Recommended"), ("clh_request_001", "Join Requests")];
        var parents = new List<SceneObject>();
        for (var i = 0; i < tabs.Length; i++)
        {
            // The second value Tab returns is not needed here. Three tabs of 280 with two gaps of
            // 20 take 880 units.
            var (tab, _) = Tab(window, i, L(tabs[i].Key, tabs[i].Fallback), left: 60, width: 280, gap: 20);
            // The handler needs its own copy: all handlers would share the loop variable, which is
            // 3 once the loop has ended.
            var index = i;
            tab.OnClick.AddListener(() => house.ClickTab(index));
            house.tabButtonList.Add(tab);

            var page = Ui.CreateRect(window, "Page" + i);
            page.StretchToParent(60, 60, 212, 50);
            // Added in the same pass as the tab button, so entry i of both lists belongs to tab i.
            house.listPanel.Add(page.Owner);
            var scroll = Ui.CreateScrollView(page.Owner, "List", new Vector2(RowWidth + 40, 420), spacing: 10);
            scroll.Rect.StretchToParent();
            // Rows go into the scroll view's content, so that is the object kept, not the scroll
            // view.
            parents.Add(scroll.Content!.Owner);
        }

        // These indexes repeat the order of the tabs array; moving a tab there means changing them
        // here.
        house.parentInbox = parents[0];
        house.parentRecommended = parents[1];
        house.parentRequest = parents[2];
        house.templateInbox = InboxRow(templates.Owner);
        house.templateRecommended = RecommendedRow(templates.Owner);
        house.templateRequest = RequestRow(templates.Owner);
    }

    // clan badge, who invites and to which clan, the clan's description, and the two answers
    private static SceneObject InboxRow(SceneObject templates)
    {
        // The component on the row's root keeps a reference to each part, so code can fill a row
        // without searching by name. Texts that differ per invitation start empty.
        var row = RowTemplate(templates, "TemplateInbox");
        var c = row.AddComponent<Content_ClanHouse_Inbox>();
        c.logoClan_img = Image(row, "LogoClan", Sprite(templates, GameArt.ClanIconPath(1)), UiAnchor.MiddleLeft, new Vector2(12, 0), new Vector2(96, 96));
        c.clanLevel_tx = Text(row, "ClanLevel", string.Empty, 24, UiAnchor.MiddleLeft, new Vector2(12, -46), new Vector2(96, 28));
        c.requesterName_tx = Text(row, "RequesterName", string.Empty, 30, UiAnchor.UpperLeft, new Vector2(124, -8), new Vector2(300, 40), UiAnchor.MiddleLeft);
        c.requesterName_tx.Bold = true;
        // Starts at 430, just past the name, which ends at 124 + 300 = 424, and ends at 770,
        // before the accept button, whose left edge is at 1120 - 186 - 160 = 774.
        c.acceptClanInvitation_tx_static = Text(row, "AcceptClanInvitation", L("clh_inbox_002", "Invites you to join their clan"), 24, UiAnchor.UpperLeft, new Vector2(430, -8), new Vector2(340, 40), UiAnchor.MiddleLeft);
        c.requesterClanName_tx = Text(row, "RequesterClanName", string.Empty, 30, UiAnchor.MiddleLeft, new Vector2(124, -4), new Vector2(640, 40), UiAnchor.MiddleLeft);
        c.requesterClanName_tx.Bold = true;
        c.value_description = Text(row, "Description", string.Empty, 24, UiAnchor.LowerLeft, new Vector2(124, 8), new Vector2(640, 34), UiAnchor.MiddleLeft);
        (c.accept_btn, c.reject_btn) = Answers(row);
        return row;
    }

    private static SceneObject RecommendedRow(SceneObject templates)
    {
        var row = RowTemplate(templates, "TemplateRecommended");
        var c = row.AddComponent<Content_ClanHouse_Recommended>();
        c.level_tx = Text(row, "Level", string.Empty, 26, UiAnchor.MiddleLeft, new Vector2(12, 0), new Vector2(70, 40));
        c.clanLogo_img = Image(row, "ClanLogo", Sprite(templates, GameArt.ClanIconPath(1)), UiAnchor.MiddleLeft, new Vector2(90, 0), new Vector2(80, 80));
        c.clanLevel_tx = Text(row, "ClanLevel", string.Empty, 22, UiAnchor.MiddleLeft, new Vector2(90, -44), new Vector2(80, 26));
        c.name_tx = Text(row, "Name", string.Empty, 30, UiAnchor.UpperLeft, new Vector2(184, -10), new Vector2(360, 40), UiAnchor.MiddleLeft);
        // The label and the name after it are separate texts: the label ends at 344 and the name
        // starts at 350.
        c.invitedBy_tx_static = Text(row, "InvitedBy", string.Empty, 24, UiAnchor.LowerLeft, new Vector2(184, 12), new Vector2(160, 34), UiAnchor.MiddleLeft);
        c.nameInvitedBy_tx = Text(row, "NameInvitedBy", string.Empty, 24, UiAnchor.LowerLeft, new Vector2(350, 12), new Vector2(260, 34), UiAnchor.MiddleLeft);
        c.trophy_tx = Text(row, "Trophy", string.Empty, 26, UiAnchor.MiddleLeft, new Vector2(620, 0), new Vector2(100, 40));
        // Empty and without size, so it shows nothing, but the component's field still has a text
        // to refer to.
        c.acceptRequest_tx_static = Text(row, "AcceptRequest", string.Empty, 24, UiAnchor.MiddleRight, new Vector2(-360, 0), new Vector2(0, 0));
        (c.accept_btn, c.reject_btn) = Answers(row);
        return row;
    }

    private static SceneObject RequestRow(SceneObject templates)
    {
        var row = RowTemplate(templates, "TemplateRequest");
        var c = row.AddComponent<Content_ClanHouse_Request>();
        c.level_tx = Text(row, "Level", string.Empty, 26, UiAnchor.MiddleLeft, new Vector2(12, 0), new Vector2(70, 40));
        c.name_tx = Text(row, "Name", string.Empty, 30, UiAnchor.MiddleLeft, new Vector2(90, 0), new Vector2(360, 40), UiAnchor.MiddleLeft);
        c.trophy_tx = Text(row, "Trophy", string.Empty, 26, UiAnchor.MiddleLeft, new Vector2(460, 0), new Vector2(100, 40));
        c.acceptRequest_tx_static = Text(row, "AcceptRequest", L("clh_request_002", "wants to join your clan"), 24, UiAnchor.MiddleLeft, new Vector2(570, 0), new Vector2(340, 40), UiAnchor.MiddleLeft);
        (c.accept_btn, c.reject_btn) = Answers(row);
        return row;
    }

    // every row of the house ends in the same two answers
    private static (UiButton Accept, UiButton Reject) Answers(SceneObject row) =>
        (Button(row, "Accept_Btn", L("clh_inbox_003", "Accept"), ButtonColor.Green, UiAnchor.MiddleRight, new Vector2(-186, 0), new Vector2(160, 70), 28),
         Button(row, "Reject_Btn", L("clh_inbox_004", "Decline"), ButtonColor.Red, UiAnchor.MiddleRight, new Vector2(-12, 0), new Vector2(160, 70), 28));

    /// <summary>
    /// Fixes the size shared by the three rows. The kit's class is named because the plain name
    /// would find this method first.
    /// </summary>
    private static SceneObject RowTemplate(SceneObject templates, string name) => ClanWindowKit.RowTemplate(templates, name, RowWidth, RowHeight);
}
