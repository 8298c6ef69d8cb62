/*
 * Builds the four pages of the clan panel and stores their controls on the panel component, which
 * does the work behind them. Build makes the tabs, pages and page bodies in one loop, then lets
 * one method fill each body, and finally hides all pages. Rows are not created here: the page
 * methods only leave templates under an inactive holder and pass the panel the list contents where
 * rows belong. The tab's index links the selected-tab ribbon, the page and the body, so the order
 * of the tabs array, the tab constants and the panel's own war log index must agree.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Social;
using static Game.Scenes.ClanWindowKit;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The clan panel's pages in its window: tab 0 finds a clan to join, tab 1 is the player's clan,
/// tab 2 the creation form (the form, and the badge chooser as its sub-panel 1), tab 3 the war log,
/// whose tab button stays unusable.
/// </summary>
public static class MainSceneClanPanel
{
    /// <summary>
    /// The three tab constants are positions in the tabs array in Build, which uses them to pick
    /// the body each page method fills. Reordering the array without them would put a page under
    /// the wrong tab.
    /// </summary>
    public const int JoinTab = 0;
    public const int MyClanTab = 1;
    public const int CreateTab = 2;

    /// <summary>
    /// Height of every row template in this class. The member list also uses it to work out how far
    /// the role pop-up may follow a row.
    /// </summary>
    private const float RowHeight = 86;

    /// <summary>
    /// Appends to the panel's lists, so it should run once per panel; a second call would add four
    /// more ribbons and pages behind the first ones.
    /// </summary>
    public static void Build(UI_Panel_Clan clan, SceneObject window)
    {
        // Inactive, so the templates built under it stay out of sight.
        var templates = Ui.CreateRect(window, "Templates");
        templates.Owner.SetActive(false);

        (string Key, string Fallback)[] tabs = [("cl_srchcln_001", "Join Clan"), ("cl_mycln_001", "My Clan"), ("cl_crcln_001", "Create Clan"), ("cl_warlogcln_001", "War Log")];
        var bodies = new List<SceneObject>();
        for (var i = 0; i < tabs.Length; i++)
        {
            // The ribbon is kept along with the tab, and its place in tabSelectedList is the tab's
            // index.
            var (tab, ribbon) = Tab(window, i, L(tabs[i].Key, tabs[i].Fallback), left: 45, width: 270, gap: 20);
            clan.tabSelectedList.Add(ribbon.Owner);
            // a page rests at (0, 0) and is moved out of view to hide; its body holds the margins
            var page = Ui.CreateRect(window, "Page" + i);
            page.StretchToParent();
            clan.panelList.Add(page.Owner);
            // The body is a child of the page, so it moves with the page when that is shifted, and
            // its margins need no recalculating.
            bodies.Add(Ui.CreateRect(page.Owner, "Body").Owner);
            bodies[i].GetComponent<UiRect>()!.StretchToParent(40, 40, 212, 130);
            if (i == tabs.Length - 1)
            {
                // The last tab gets no click handler here, only a reference on the panel, so
                // clicking it does not reach ClickTab through this wiring.
                clan.warLog_btn = tab;
            }
            else
            {
                // A copy for the handler: the loop variable is shared by all handlers and would be
                // 4 by the time anyone clicks.
                var index = i;
                tab.OnClick.AddListener(() => clan.ClickTab(index));
            }
        }

        // The page methods need the finished bodies and the template holder, so they run after the
        // loop. The war log's index comes from the panel's own constant.
        JoinPage(clan, bodies[JoinTab], templates.Owner);
        MyClanPage(clan, bodies[MyClanTab], templates.Owner);
        CreatePage(clan, bodies[CreateTab]);
        WarLogPage(clan, bodies[UI_Panel_Clan.WarLogTab], templates.Owner);
        // Comes last, when panelList holds all four pages; a page added later would not be hidden
        // by this call.
        clan.HideAllPanel(clan.panelList);
    }

    /// <summary>
    /// Search field and buttons form a strip 70 high, with the result list below it. The method
    /// only places the controls; it adds no listeners to the buttons.
    /// </summary>
    private static void JoinPage(UI_Panel_Clan clan, SceneObject page, SceneObject templates)
    {
        clan.search_tx_value = Ui.CreateInputField(page, "Search_Tx_Value", L("cl_srchcln_002", "Clan name"), characterLimit: 30, size: new Vector2(560, 70));
        clan.search_tx_value.Rect.Place(UiAnchor.UpperLeft, Vector2.Zero, new Vector2(560, 70));
        clan.search_btn = Button(page, "Search_Btn", L("cl_srchcln_003", "Search"), ButtonColor.Blue, UiAnchor.UpperLeft, new Vector2(580, 0), new Vector2(220, 70), 30);
        clan.searchClanTabButton = Button(page, "SearchClanTabButton", "Suggested", ButtonColor.Yellow, UiAnchor.UpperLeft, new Vector2(820, 0), new Vector2(240, 70), 30);

        // Starts 16 units below the strip and ends at 86 + 310 = 396, the same depth as the member
        // list on the next tab.
        var list = List(page, "ListClan", UiAnchor.UpperLeft, new Vector2(0, -86), new Vector2(1160, 310));
        clan.parentListClan = list;
        // Lies over the list area and starts switched off, so it shows only after code turns it
        // on.
        clan.searchEmpty_tx = Text(page, "SearchEmpty", L("cl_srchcln_005", "No clan found."), 32, UiAnchor.UpperLeft, new Vector2(0, -200), new Vector2(1160, 60));
        clan.searchEmpty_tx.Owner.SetActive(false);

        // the row template: badge, name, type, members, trophy floor and the join button
        var row = RowTemplate(templates, "TemplateClan", 1120);
        // The row is 40 units narrower than the list's 1160. The component holds the parts that
        // change from clan to clan; the label and the trophy icon are the same in each row and are
        // not kept.
        var c = row.AddComponent<Content_Clan_SearchClan>();
        c.clanLogo_img = Image(row, "ClanLogo", Sprite(page.Runtime.Assets, GameArt.ClanIconPath(1)), UiAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(74, 74));
        c.name_tx = Text(row, "Name", string.Empty, 32, UiAnchor.MiddleLeft, new Vector2(100, 0), new Vector2(330, 60), UiAnchor.MiddleLeft);
        c.name_tx.Bold = true;
        // Has no sprite yet, since the picture depends on the clan shown; whoever fills the row
        // must set it.
        c.type_img = Image(row, "TypeLogo", null, UiAnchor.MiddleLeft, new Vector2(440, 0), new Vector2(48, 48));
        c.anyoneCanJoin_tx = Text(row, "Type", string.Empty, 26, UiAnchor.MiddleLeft, new Vector2(494, 0), new Vector2(250, 60), UiAnchor.MiddleLeft);
        // The label and the number share one column, the label 16 above the row's middle and the
        // number 14 below it.
        Text(row, "MembersLabel", L("cl_mycln_002", "Members"), 22, UiAnchor.MiddleLeft, new Vector2(750, 16), new Vector2(130, 30));
        c.members_tx_value = Text(row, "Members", "0/0", 28, UiAnchor.MiddleLeft, new Vector2(750, -14), new Vector2(130, 36));
        Image(row, "TrophyIcon", Sprite(page.Runtime.Assets, GameArt.IconPath(GameIcon.Trophy)), UiAnchor.MiddleLeft, new Vector2(890, 0), new Vector2(40, 40));
        c.trophy_tx = Text(row, "Trophy", "0", 28, UiAnchor.MiddleLeft, new Vector2(934, 0), new Vector2(70, 40), UiAnchor.MiddleLeft);
        c.join_btn = Button(row, "Join_Btn", L("cl_srchcln_004", "Join"), ButtonColor.Green, UiAnchor.MiddleRight, new Vector2(-10, 0), new Vector2(150, 64), 30);
        clan.templateClan = row;
    }

    /// <summary>
    /// Lays out two columns: the clan's details, 430 wide, and from 450 the member list, which ends
    /// at 450 + 710 = 1160. It also prepares the pop-up for changing a member's role.
    /// </summary>
    private static void MyClanPage(UI_Panel_Clan clan, SceneObject page, SceneObject templates)
    {
        var assets = page.Runtime.Assets;
        var info = Ui.CreateImage(page, "Info", null, Row, new Vector2(430, 396));
        info.Rect.Place(UiAnchor.UpperLeft, Vector2.Zero, new Vector2(430, 396));
        clan.myClanLogo_img = Image(info.Owner, "ClanLogo", Sprite(assets, GameArt.ClanIconPath(1)), UiAnchor.UpperLeft, new Vector2(12, -10), new Vector2(100, 100));
        clan.clanName_tx = Text(info.Owner, "ClanName_Tx", string.Empty, 36, UiAnchor.UpperLeft, new Vector2(122, -16), new Vector2(300, 50), UiAnchor.MiddleLeft);
        clan.clanName_tx.Bold = true;
        clan.clanLocation_value = Text(info.Owner, "ClanLocation_Value", string.Empty, 24, UiAnchor.UpperLeft, new Vector2(122, -66), new Vector2(300, 34), UiAnchor.MiddleLeft);

        (string Label, Action<UiText> Keep)[] lines =
        [
            (L("cl_mycln_004", "Type"), t => clan.type_value = t),
            (L("cl_mycln_002", "Members"), t => clan.members_value = t),
            (L("cl_mycln_005", "Required Trophies"), t => clan.requiredTrphies_value = t),
            (L("cl_mycln_003", "Clan Trophies"), t => clan.totalPoint_value = t),
            ("Wars Won", t => clan.warsWon_value = t),
            ("Win Streak", t => clan.warWinStreak_value = t),
            ("War Frequency", t => clan.warFrequency_value = t),
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            // Each line sits 29 units under the one before. The seventh, i = 6, is at -112 - 174 =
            // -286 and ends at 316, which leaves 12 units above the leave button, whose top edge
            // is at 396 - 8 - 60 = 328.
            var y = -112 - (i * 29);
            Text(info.Owner, "Label" + i, lines[i].Label, 24, UiAnchor.UpperLeft, new Vector2(16, y), new Vector2(220, 30), UiAnchor.MiddleLeft);
            // Keep stores the new text in the panel field listed beside its label, so lines can be
            // reordered in the array without mixing up values.
            lines[i].Keep(Text(info.Owner, "Value" + i, "0", 24, UiAnchor.UpperLeft, new Vector2(236, y), new Vector2(184, 30), UiAnchor.MiddleRight));
        }

        // The loop gives every value a 0, but the type is a word, so it is cleared. This must
        // follow the loop, which is what assigns type_value.
        clan.type_value!.Text = string.Empty;
        clan.leaveClan = Button(info.Owner, "LeaveClan", L("cl_mycln_006", "Leave Clan"), ButtonColor.Red, UiAnchor.LowerCenter, new Vector2(0, 8), new Vector2(260, 60), 30);

        var members = List(page, "ListUser", UiAnchor.UpperLeft, new Vector2(450, 0), new Vector2(710, 396));
        clan.parentListUser = members;
        // Climbs two levels from the list's content, so it depends on how deep CreateScrollView
        // nests that content. Hung here, the pop-up is not one of the rows.
        var band = members.Parent!.Parent!;
        // Half the list's height less half a row: (396 - 86) / 2 = 155. A row whose middle is no
        // farther than this from the list's middle is wholly in view. The 396 repeats the list
        // height given above and must change with it.
        clan.popUpFollowBand = (396 - RowHeight) / 2;

        // Both templates come from one method, so they differ only in the officer's buttons and
        // the hidden trophies.
        clan.templateUser = MemberRow(templates, "TemplateUser", officer: false);
        clan.templateUserLeader = MemberRow(templates, "TemplateUserLeader", officer: true);

        // the role pop-up floats over the member list beside its row
        var popUp = Ui.CreateImage(band, "PopUpMemberInfoIfLeader", Sprite(assets, ImageFactory.PanelPath), null, new Vector2(230, 270));
        popUp.ImageType = UiImageType.Sliced;
        popUp.Rect.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(230, 270));
        // An inner area 12 units in from the frame on each side, 206 wide. The layout on it stacks
        // the role buttons, so they need no positions of their own.
        var buttons = Ui.CreateRect(popUp.Owner, "Roles");
        buttons.StretchToParent(12, 12, 12, 12);
        var layout = buttons.AddComponent<UiVerticalLayout>();
        layout.Spacing = 6;
        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        // Mind the names: the field ending in ContentParent gets the framed pop-up itself, while
        // the next one gets the inner area with the layout. The pop-up is also stored as
        // memberTypeFromImg, so two fields share one object.
        clan.popUpMemberInfoIfLeader_ContentParent = popUp.Owner;
        clan.popUpMemberInfoIfLeader = buttons.Owner;
        clan.memberTypeFromImg = popUp.Owner;
        // A bare rectangle of one unit without a picture, 40 right of the middle; it can serve
        // only as a position.
        var other = Ui.CreateRect(band, "MemberTypeFromImgOther");
        other.Place(UiAnchor.MiddleCenter, new Vector2(40, 0), new Vector2(1, 1));
        clan.memberTypeFromImgOther = other.Owner;
        // The button's object, not the button, is kept as the template. Its caption is empty, to
        // be set for each role.
        clan.templateMemberType = Button(templates, "TemplateMemberType", string.Empty, ButtonColor.Blue, UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(200, 56), 28).Owner;
        // Hidden by zero scale, not by switching it off, so the object stays active; to show it,
        // code has to restore the scale.
        popUp.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// Builds a member's row, 690 wide for the 710 of the list. Only with officer set are the
    /// detail and remove buttons created; otherwise this method leaves both fields unset, so code
    /// that uses them has to know which template the row came from.
    /// </summary>
    private static SceneObject MemberRow(SceneObject templates, string name, bool officer)
    {
        var assets = templates.Runtime.Assets;
        var row = RowTemplate(templates, name, 690);
        var c = row.AddComponent<Content_Clan_MyClan>();
        var level = Image(row, "Level", Sprite(assets, GameArt.IconPath(GameIcon.Experience)), UiAnchor.MiddleLeft, new Vector2(8, 0), new Vector2(60, 60));
        // A child of the level icon and as large as it, so the number stays centred on the
        // picture.
        c.level_tx = Text(level.Owner, "Level_Tx", "1", 26, UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(60, 60));
        c.level_tx.Bold = true;
        c.rank_img = Image(row, "Rank", null, UiAnchor.MiddleLeft, new Vector2(74, 0), new Vector2(44, 44));
        c.name_tx = Text(row, "Name", string.Empty, 28, UiAnchor.UpperLeft, new Vector2(124, -6), new Vector2(200, 40), UiAnchor.MiddleLeft);
        c.name_tx.Bold = true;
        c.mahkota_img = Image(row, "Crown", Sprite(assets, GameArt.ClanCrownPath), UiAnchor.LowerLeft, new Vector2(126, 8), new Vector2(30, 30));
        c.jabatan_tx = Text(row, "Jabatan", string.Empty, 24, UiAnchor.LowerLeft, new Vector2(160, 6), new Vector2(164, 34), UiAnchor.MiddleLeft);
        // Donated and received troops form two columns, 326 to 416 and 418 to 508, each with a
        // small label above its number. The labels start empty and are kept on the component so
        // that their text can be set.
        c.troopsDonated_tx_static = Text(row, "DonatedLabel", string.Empty, 15, UiAnchor.UpperLeft, new Vector2(326, -8), new Vector2(90, 30));
        c.troopsDonated_tx_value = Text(row, "Donated", "0", 24, UiAnchor.LowerLeft, new Vector2(326, 8), new Vector2(90, 34));
        c.trooopsReceived_tx_static = Text(row, "ReceivedLabel", string.Empty, 15, UiAnchor.UpperLeft, new Vector2(418, -8), new Vector2(90, 30));
        c.trooopsReceived_tx_value = Text(row, "Received", "0", 24, UiAnchor.LowerLeft, new Vector2(418, 8), new Vector2(90, 34));
        Image(row, "TrophyIcon", Sprite(assets, GameArt.IconPath(GameIcon.Trophy)), UiAnchor.MiddleLeft, new Vector2(584, 0), new Vector2(34, 34));
        c.trophy_tx_value = Text(row, "Trophy", "0", 24, UiAnchor.MiddleLeft, new Vector2(618, 0), new Vector2(60, 34), UiAnchor.MiddleLeft);
        // Switched off by default. The component keeps the object itself, so a row can show the
        // mark by activating it.
        var pending = Image(row, "Pending", Sprite(assets, ImageFactory.BadgePath), new Color(0.95f, 0.6f, 0.1f), UiAnchor.UpperRight, new Vector2(-4, -4), new Vector2(30, 30));
        c.imgStatusPending = pending.Owner;
        pending.Owner.SetActive(false);
        if (officer)
        {
            // the officer's row makes room for its two buttons where the trophies would sit
            c.trophy_tx_value.Owner.SetActive(false);
            // The icon was not kept in a field, so it is looked up by name. If it were renamed
            // above, the lookup would quietly find nothing and the icon would stay visible under
            // the buttons.
            row.FindChild("TrophyIcon")?.SetActive(false);
            // The two buttons take 512 to 566 and 570 to 682 of the row's 690, just right of the
            // received column, which ends at 508, and over the place of the trophies.
            c.detailMember_btn = Button(row, "DetailMember_Btn", "...", ButtonColor.Blue, UiAnchor.MiddleRight, new Vector2(-124, 0), new Vector2(54, 56), 28);
            c.removeFromClan_btn = Button(row, "RemoveFromClan_Btn", "Remove", ButtonColor.Red, UiAnchor.MiddleRight, new Vector2(-8, 0), new Vector2(112, 56), 19);
        }

        return row;
    }

    /// <summary>
    /// Fills the creation form and the badge chooser. Both sub-panels cover the whole body and
    /// neither is hidden here, so the panel has to show one at a time.
    /// </summary>
    private static void CreatePage(UI_Panel_Clan clan, SceneObject page)
    {
        var assets = page.Runtime.Assets;
        var form = Ui.CreateRect(page, "SubPanel0");
        form.StretchToParent();
        var chooser = Ui.CreateRect(page, "SubPanel1");
        chooser.StretchToParent();
        // The order counts: the form is sub-panel 0 and the chooser sub-panel 1.
        clan.subPanelList.Add(form.Owner);
        clan.subPanelList.Add(chooser.Owner);
        var f = form.Owner;

        Text(f, "NameLabel", L("cl_crcln_002", "Clan Name"), 26, UiAnchor.UpperLeft, new Vector2(0, 0), new Vector2(300, 40), UiAnchor.MiddleLeft);
        // Has the same limit of 30 characters as the search field on the join page, so a name
        // entered here can also be typed there in full.
        clan.inputClanName_value = Ui.CreateInputField(f, "InputClanName_Value", L("cl_crcln_002", "Clan Name"), characterLimit: 30, size: new Vector2(560, 64));
        clan.inputClanName_value.Rect.Place(UiAnchor.UpperLeft, new Vector2(0, -40), new Vector2(560, 64));
        Text(f, "DescriptionLabel", L("cl_crcln_003", "Description"), 26, UiAnchor.UpperLeft, new Vector2(0, -110), new Vector2(300, 40), UiAnchor.MiddleLeft);
        clan.inputDescription_value = Ui.CreateInputField(f, "InputDescription_Value", L("cl_crcln_003", "Description"), characterLimit: 200, size: new Vector2(560, 64));
        clan.inputDescription_value.Rect.Place(UiAnchor.UpperLeft, new Vector2(0, -150), new Vector2(560, 64));

        // three choices with arrows: the type, the trophies to join and the member limit
        UiText Choice(string name, string label, float y, Action<bool> scroll, float textX)
        {
            // Places a choice's label, arrows and value at height y and returns the value text, so
            // the caller can store it in its own field.
            Text(f, name + "Label", label, 26, UiAnchor.UpperLeft, new Vector2(0, y), new Vector2(250, 56), UiAnchor.MiddleLeft);
            // Both arrows call the same method: false steps back, true steps forward.
            Button(f, name + "Minus", "<", ButtonColor.Yellow, UiAnchor.UpperLeft, new Vector2(250, y), new Vector2(56, 56), 30).OnClick.AddListener(() => scroll(false));
            // textX moves the left edge and shortens the width by the same amount, so the right
            // edge stays at 640, just before the plus button. With 50 the text runs from 360 to
            // 640, which frees space for the clan type's picture.
            var value = Text(f, name + "Value", string.Empty, 28, UiAnchor.UpperLeft, new Vector2(310 + textX, y), new Vector2(330 - textX, 56));
            value.Bold = true;
            Button(f, name + "Plus", ">", ButtonColor.Yellow, UiAnchor.UpperLeft, new Vector2(644, y), new Vector2(56, 56), 30).OnClick.AddListener(() => scroll(true));
            return value;
        }

        // The three choices are 64 units apart. Only the trophies get a starting text; the type
        // and the member limit stay empty until the panel writes them.
        clan.clanTypeName = Choice("ClanType", L("cl_crcln_004", "Clan Type"), -228, clan.ScrollThroughType, 50);
        clan.clanTypeLogo_img = Image(f, "ClanTypeLogo", null, UiAnchor.UpperLeft, new Vector2(314, -232), new Vector2(48, 48));
        clan.trophiesToJoin = Choice("TrophiesToJoin", L("cl_crcln_005", "Required Trophies"), -292, clan.ScrollThroughMinimumTrophy, 0);
        clan.trophiesToJoin.Text = "0";
        clan.maxMember = Choice("MaxMember", L("cl_mycln_002", "Members"), -356, clan.ScrollThroughMaxMember, 0);

        // the badge, the price and the create button on the right
        clan.clanLogo_img = Image(f, "ClanLogo_Img", Sprite(assets, GameArt.ClanIconPath(1)), UiAnchor.UpperRight, new Vector2(-170, 0), new Vector2(150, 150));
        clan.browseClanLogo_btn = Button(f, "BrowseClanLogo_Btn", L("cl_crcln_006", "Clan Badge"), ButtonColor.Blue, UiAnchor.UpperRight, new Vector2(-130, -160), new Vector2(230, 64), 28);
        Text(f, "CostLabel", L("cl_crcln_007", "Cost"), 26, UiAnchor.UpperRight, new Vector2(-260, -236), new Vector2(120, 50), UiAnchor.MiddleRight);
        Image(f, "CostIcon", Sprite(assets, GameArt.IconPath(GameIcon.Gold)), UiAnchor.UpperRight, new Vector2(-200, -238), new Vector2(46, 46));
        // Only the text on show: nothing in this method calculates the price or checks it against
        // the player's gold.
        clan.priceText = Text(f, "Price", "50000", 30, UiAnchor.UpperRight, new Vector2(-60, -236), new Vector2(140, 50), UiAnchor.MiddleLeft);
        clan.priceText.Bold = true;
        clan.createClan_btn = Button(f, "CreateClan_Btn", L("cl_crcln_008", "Create"), ButtonColor.Green, UiAnchor.UpperRight, new Vector2(-100, -304), new Vector2(280, 80), 34);

        // the badge chooser: one button per badge, its picture as child 0
        var icons = Ui.CreateRect(chooser.Owner, "ParentListIcon");
        // Room for four columns and two rows of 160, so eight badges; a ninth would land below
        // this area.
        icons.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(4 * 160, 2 * 160));
        for (var i = 0; i < GameArt.ClanIcons; i++)
        {
            // The remainder by 4 gives the column and the whole quotient the row, with y running
            // downwards. For i = 5 that is column 1, row 1, so Icon6 lands at (160, -160). Buttons
            // of 150 in steps of 160 leave gaps of 10.
            var button = Button(icons.Owner, "Icon" + (i + 1), string.Empty, ButtonColor.Grey, UiAnchor.UpperLeft, new Vector2((i % 4) * 160, -(i / 4) * 160), new Vector2(150, 150), 20);
            // Badge pictures are numbered from 1, the loop from 0.
            var picture = Image(button.Owner, "Picture", Sprite(assets, GameArt.ClanIconPath(i + 1)), UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(124, 124));
            // The picture is added after anything Button has already put inside, so it is moved to
            // the front, where it can be reached as the first child.
            picture.Owner.SiblingIndex = 0;
        }

        // Child i of this object is badge i + 1, so anything else added under it would shift the
        // numbering.
        clan.parentListIcon = icons.Owner;
    }

    private static void WarLogPage(UI_Panel_Clan clan, SceneObject page, SceneObject templates)
    {
        clan.parentContentWarLog = List(page, "ListWarLog", UiAnchor.UpperLeft, Vector2.Zero, new Vector2(1160, 396));
        // Unlike the join page's message, this one is left switched on, so it shows until code
        // hides it.
        clan.warLogEmpty_tx = Text(page, "WarLogEmpty", L("cl_warlogcln_005", "No wars yet"), 34, UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(800, 60));
        var row = RowTemplate(templates, "TemplateContentWarLog", 1120);
        var c = row.AddComponent<Content_Clan_WarLog>();
        // The names mirror each other around the middle: 20 to 500 on the left, 620 to 1100 on the
        // right, with the versus text from 520 to 600 between them.
        c.playerClanName = Text(row, "PlayerClanName", string.Empty, 30, UiAnchor.MiddleLeft, new Vector2(20, 0), new Vector2(480, 60), UiAnchor.MiddleLeft);
        Text(row, "Versus", "vs", 30, UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(80, 60));
        c.enemyClanName = Text(row, "EnemyClanName", string.Empty, 30, UiAnchor.MiddleRight, new Vector2(-20, 0), new Vector2(480, 60), UiAnchor.MiddleRight);
        clan.templatecontentWarLog = row;
    }

    // a scrolling list; its rows go into the returned content
    private static SceneObject List(SceneObject parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        // Returns the content rather than the scroll view, so callers can parent rows to it
        // directly; to reach the view itself they have to climb back up.
        var scroll = Ui.CreateScrollView(parent, name, size, spacing: 8);
        scroll.Rect.Place(anchor, offset, size);
        return scroll.Content!.Owner;
    }

    /// <summary>
    /// Sets this panel's row height and leaves the width to the caller, as its lists differ in
    /// width. The kit's class is named so that the call does not look for a match in this method.
    /// </summary>
    private static SceneObject RowTemplate(SceneObject templates, string name, float width) => ClanWindowKit.RowTemplate(templates, name, width, RowHeight);
}
