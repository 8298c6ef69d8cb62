/*
 * Builds the contents of the battle-log window and hands the pieces a BattleLogManager works with
 * to its fields. Build makes the five tabs and their empty pages in one loop, then fills the pages
 * by tab index, so that loop has to run before the builders that follow it. The news cards, detail
 * view, inbox row and log lists come from helpers that create objects under a given page or window
 * and either set the manager's fields or return what Build stores. Clicks go back to the manager
 * through DisplayPanel and CloseDetailNews, while the log cards and the pop-up are wired last, by
 * BuildLogs.
 */
using System.Globalization;
using System.Numerics;
using Engine.Imaging;
using Engine;
using Game.Art;
using Game.Attack;
using Game.Core;
using Game.Model;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The board's insides in the stand-in window: five tab buttons, the tab panels (news cards,
/// special event, inbox rows, attack and defence logs), the news detail, and the buttons that open
/// the feedback and referral forms.
/// </summary>
public static partial class BattleLogBoard
{
    /// <summary>
    /// Also the text colour of the log cards and pop-up rows drawn by this class.
    /// </summary>
    private static readonly Color Ink = Color.FromHex("#4a2a12");
    /// <summary>
    /// The position in this list is the tab's index: it is passed to DisplayPanel and must agree
    /// with the BattleLogManager.Tab constants used to fill the pages. TabNames is read with the
    /// same index, so the two lists need the same length and order.
    /// </summary>
    private static readonly string[] TabKeys = ["news_001", "news_002", "news_003", "news_004", "news_005"];
    private static readonly string[] TabNames = ["Bt_TabNews", "Bt_TabEvent", "Bt_TabInbox", "Bt_TabBattleLog", "Bt_TabDefenseLog"];

    // the card captions until an article of the category comes
    private static readonly string[] CardKeys = ["news_009", "news_010", "news_011"];

    public const string EmptyInboxText = "No messages yet";

    public static void Build(BattleLogManager board, MainSceneHud.PanelParts parts, UiButton announceButton)
    {
        var runtime = parts.Root.Runtime;
        var kit = new HudKit(runtime.Assets);
        var table = LanguageManager.CurrentTable(runtime);
        var w = parts.Window;
        parts.Message.Owner.SetActive(false);
        board.btAnnounce = announceButton;
        // Called once the button is in btAnnounce, because the call itself passes no button.
        board.ListenToAnnounceButton();
        board.window = w;
        board.activeSprite = kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow));
        board.deactiveSprite = kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Grey));

        var marks = new SceneObject?[TabKeys.Length];
        var panels = new SceneObject[TabKeys.Length];
        for (var i = 0; i < TabKeys.Length; i++)
        {
            // Tabs are 220 wide and start 230 apart, which leaves gaps of 10: the first starts at
            // 50 and the fifth at 50 + 4 * 230 = 970, ending at 1190.
            var tab = kit.Button(w, TabNames[i], table.Get(TabKeys[i]), ButtonColor.Grey, UiAnchor.UpperLeft, new Vector2(50 + (i * 230), -110), new Vector2(220, 76), 26);
            // The click handler needs its own copy. A for loop has one i for all its rounds, so
            // handlers capturing i would all pass 5 once the loop has ended.
            var k = i;
            tab.OnClick.AddListener(() => board.DisplayPanel(k));
            var mark = Ui.CreateImage(tab.Owner, "Selected", color: Color.FromHex("#fff2a8"), size: new Vector2(180, 8));
            mark.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 6), new Vector2(180, 8));
            // The strip lies on the tab button, so it must not catch taps meant for the tab.
            mark.RaycastTarget = false;
            marks[i] = mark.Owner;

            var page = Ui.CreateRect(w, "PanelBoard" + i);
            // The insets keep the page clear of its neighbours: the tabs end 110 + 76 = 186 below
            // the top edge, and the bottom buttons reach 36 + 84 = 120 above the lower edge.
            page.StretchToParent(50, 50, 200, 140);
            panels[i] = page.Owner;
            page.Owner.SetActive(false);
        }

        // Despite the field's name, these are the selected marks of all five tabs, in the same
        // order as the pages.
        board.imageInboxButton = marks;
        board.panelBoard = panels;
        BuildNews(board, kit, panels[BattleLogManager.TabNews], table);
        Note(panels[BattleLogManager.TabSpecialEvent], table.Get("news_008"));
        var inbox = Ui.CreateScrollView(panels[BattleLogManager.TabInbox], "InboxList", new Vector2(1140, 400), spacing: 10);
        inbox.Rect.StretchToParent();
        board.emptyInbox = Note(panels[BattleLogManager.TabInbox], EmptyInboxText);
        board.emptyInbox.Name = "InboxEmpty";
        // The inbox note starts hidden, while the notes made by LogList are left switched on.
        board.emptyInbox.SetActive(false);
        // The template hangs on the window and not in the inbox list, so it takes no place among
        // the rows.
        board.inboxTemplate = InboxRow(kit, w);
        (board.contentLogAttackParentGo, board.emptyAttackLog) = LogList(panels[BattleLogManager.TabBattleLog], "AttackLog", table.Get("log_004"));
        (board.contentLogDefenseParentGo, board.emptyDefenseLog) = LogList(panels[BattleLogManager.TabDefenseLog], "DefenseLog", table.Get("log_004"));
        BuildDetail(board, kit, w);

        var feedback = kit.Button(w, "Bt_Feedback", "Feedback", ButtonColor.Blue, UiAnchor.LowerRight, new Vector2(-50, 36), new Vector2(240, 84), 30);
        feedback.OnClick.AddListener(() => ProfileForms.BuildFeedback(parts.Root));
        // The offset of 310 is the feedback button's margin of 50 plus its width of 240 and a gap
        // of 20.
        var invite = kit.Button(w, "Bt_Referral", "Invite friends", ButtonColor.Green, UiAnchor.LowerRight, new Vector2(-310, 36), new Vector2(280, 84), 30);
        invite.OnClick.AddListener(() => ProfileForms.BuildReferral(parts.Root));

        // The pop-up is placed beside this panel, under the same parent, so hiding the panel does
        // not hide it. A root without a parent holds the pop-up itself.
        BuildLogs(board, parts.Root.Parent ?? parts.Root);

        // the loading line sits above the pages
        board.panelLoading?.GetComponent<UiRect>()?.Place(UiAnchor.LowerLeft, new Vector2(60, 50), new Vector2(400, 60));
        // Must come after everything else has been added to the window, or later children would
        // lie over the loading line. Without a loading panel both calls are skipped.
        board.panelLoading?.SetAsLastSibling();
    }

    // one card per category: picture (a tap opens the article), title and short text
    private static void BuildNews(BattleLogManager board, HudKit kit, SceneObject page, ListLanguageVariableClass table)
    {
        var cards = new List<BattleLogManager.PanelBoardNews>();
        // Runs parallel to CardKeys: the same index picks a card's category and its first caption,
        // so a new category needs an entry in both.
        KategoriWeEnum[] kinds = [KategoriWeEnum.News, KategoriWeEnum.Events, KategoriWeEnum.Update];
        for (var i = 0; i < kinds.Length; i++)
        {
            var card = Ui.CreateImage(page, "NewsCard" + i, color: Color.FromHex("#fff6df"), size: new Vector2(360, 400));
            // Cards 360 wide start at 10, 390 and 770, so the last ends at 1130.
            card.Rect.Place(UiAnchor.UpperLeft, new Vector2(10 + (i * 380), 0), new Vector2(360, 400));
            var photo = Ui.CreateImage(card.Owner, "Photo", color: new Color(0.8f, 0.8f, 0.8f), size: new Vector2(330, 186));
            photo.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -14), new Vector2(330, 186));
            photo.AddComponent<UiButton>().TargetGraphic = photo;
            var title = Ui.CreateText(card.Owner, "Title", table.Get(CardKeys[i]), 28, Ink);
            title.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -208), new Vector2(330, 44));
            title.Bold = true;
            var text = Ui.CreateText(card.Owner, "ShortText", string.Empty, 22, Ink, UiAnchor.UpperLeft);
            text.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -256), new Vector2(330, 130));
            // The category stored with the card tells which articles belong to it; the photo's
            // button gets no listener here.
            cards.Add(new BattleLogManager.PanelBoardNews { name = kinds[i].ToString(), photoImg = photo, titleText = title, shorDesText = text, kategori = kinds[i] });
        }

        board.panelBoardNewsData = [.. cards];
    }

    /// <summary>
    /// The detail view has the same insets as the pages and is created after them, so it covers
    /// whichever page is open. It stays hidden with empty texts until an article is shown.
    /// </summary>
    private static void BuildDetail(BattleLogManager board, HudKit kit, SceneObject window)
    {
        var detail = Ui.CreateImage(window, "DetailNews", color: Color.FromHex("#fff6df"));
        detail.Rect.StretchToParent(50, 50, 200, 140);
        board.detailNewsObj = detail.Owner;
        var content = Ui.CreateRect(detail.Owner, "Content");
        content.StretchToParent(20, 20, 16, 16);
        board.transfContentNews = content.Owner;
        board.typeNewsText = Ui.CreateText(content.Owner, "Type", string.Empty, 24, Ink, UiAnchor.MiddleLeft);
        board.typeNewsText.Rect.Place(UiAnchor.UpperLeft, Vector2.Zero, new Vector2(400, 36));
        board.titleNewsText = Ui.CreateText(content.Owner, "Title", string.Empty, 34, Ink, UiAnchor.MiddleLeft);
        board.titleNewsText.Rect.Place(UiAnchor.UpperLeft, new Vector2(0, -40), new Vector2(1000, 50));
        board.titleNewsText.Bold = true;
        board.descripsiTextNews = Ui.CreateText(content.Owner, "Description", string.Empty, 26, Ink, UiAnchor.UpperLeft);
        // The top inset of 100 leaves room for the type line (0 to 36) and the title (40 to 90).
        board.descripsiTextNews.Rect.StretchToParent(0, 0, 100, 0);
        kit.Button(detail.Owner, "Bt_CloseDetail", "Back", ButtonColor.Blue, UiAnchor.UpperRight, new Vector2(-10, -10), new Vector2(160, 70), 28)
            .OnClick.AddListener(board.CloseDetailNews);
        detail.Owner.SetActive(false);
    }

    // the inbox row: sender, division, level, age, title and message, with the sender's icon
    private static SceneObject InboxRow(HudKit kit, SceneObject window)
    {
        var row = Ui.CreateImage(window, "InboxTemplate", color: Color.FromHex("#fff6df"), size: new Vector2(1120, 120));
        var fields = row.AddComponent<Social.InboxTemplateManager>();
        // The order matters to code that picks an icon by index: 0 is the gem and 1 the army
        // picture, which the row starts with.
        fields.iconSprite = [kit.Icon(GameIcon.Gem), kit.Icon(GameIcon.Army)];
        fields.iconImage = kit.Image(row.Owner, "Icon", fields.iconSprite[1], UiAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(84, 84));
        // Inside this method the local function hides the class's own Text method; it places its
        // texts on the row, and they start empty.
        UiText Text(string name, int size, Vector2 at, Vector2 box, UiAnchor align = UiAnchor.MiddleLeft)
        {
            var text = Ui.CreateText(row.Owner, name, string.Empty, size, Ink, align);
            text.Rect.Place(UiAnchor.UpperLeft, at, box);
            return text;
        }

        fields.nameText = Text("Name", 26, new Vector2(116, -8), new Vector2(260, 34));
        fields.nameText.Bold = true;
        fields.divisionText = Text("Division", 20, new Vector2(116, -44), new Vector2(260, 30));
        fields.levelText = Text("Level", 20, new Vector2(116, -78), new Vector2(260, 30));
        fields.titleText = Text("Title", 26, new Vector2(390, -8), new Vector2(520, 34));
        fields.titleText.Bold = true;
        fields.messageText = Text("Message", 22, new Vector2(390, -44), new Vector2(720, 70), UiAnchor.UpperLeft);
        fields.dateText = Text("Date", 20, new Vector2(900, -8), new Vector2(210, 30), UiAnchor.MiddleRight);
        row.Owner.SetActive(false);
        return row.Owner;
    }

    private static (SceneObject Content, SceneObject Empty) LogList(SceneObject page, string name, string emptyText)
    {
        var list = Ui.CreateScrollView(page, name, new Vector2(1140, 400), spacing: 10);
        list.Rect.StretchToParent();
        // The note is a sibling of the scroll view and not a child of its content, so it neither
        // scrolls nor takes a row's place.
        var empty = Note(page, emptyText);
        // Rows are added to the returned object; a scroll view without a content rect gives its
        // own rect instead.
        return ((list.Content ?? list.Rect).Owner, empty);
    }

    private static SceneObject Note(SceneObject page, string text)
    {
        var note = Ui.CreateText(page, "Note", text, 36, Ink);
        note.Rect.StretchToParent(40, 40, 40, 40);
        note.Bold = true;
        return note.Owner;
    }
}
