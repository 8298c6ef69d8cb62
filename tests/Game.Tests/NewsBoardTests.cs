/*
 * Opens the news board through its HUD button on a scene whose server answers are scripted. The
 * constructor supplies three articles before the scene opens, and the inbox test adds its own
 * answer before pressing the button, since the board shows what those requests return. The tests
 * then read the cards, the inbox list with its empty note, and the badge, which lights for unseen
 * news and goes out after closing.
 */
using Engine;
using Game.Attack;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The news board as a player opens it from the HUD: its cards' texts, the inbox's word when empty, and the badge.</summary>
public sealed class NewsBoardTests : IDisposable
{
    /// <summary>
    /// The articles name no picture, so the cards must fill in their texts without one.
    /// </summary>
    private const string ThreeArticles =
        """
        [{"id":1,"id_kategori":1,"title":"Welcome, chief","content":"<p>Your village waits.</p>"},
         {"id":2,"id_kategori":2,"title":"Harvest week","content":"<p>Mines dig twice as hard.</p>"},
         {"id":3,"id_kategori":3,"title":"New clan house","content":"<p>Clans take members.</p>"}]
        """;

    private readonly WorldMapScene _s = new();

    public NewsBoardTests()
    {
        _s.NewsPage = ThreeArticles;
        _s.Open();
    }

    public void Dispose() => _s.Dispose();

    private BattleLogManager Board => _s.Context.battleLogManager!;

    private SceneObject Badge => _s.Context.notifInbox!;

    /// <summary>
    /// Two seconds of running give the board time to open and fill its cards.
    /// </summary>
    private void OpenBoard()
    {
        UiTestInput.Press(_s.Runtime, "Bt_Announce");
        _s.Run(2f);
    }

    /// <summary>
    /// The paragraph tags of the content are stripped and a tab is put in front of the text.
    /// </summary>
    [Fact]
    public void Every_news_card_shows_its_article_s_title_and_text_though_no_picture_came()
    {
        OpenBoard();
        var cards = Board.panelBoardNewsData;
        Assert.Equal(new[] { "Welcome, chief", "Harvest week", "New clan house" }, cards.Select(c => c.titleText!.Text));
        Assert.Equal(new[] { "\tYour village waits.", "\tMines dig twice as hard.", "\tClans take members." }, cards.Select(c => c.shorDesText!.Text));
        Assert.All(cards, c => Assert.True(c.titleText!.Owner.ActiveInHierarchy));
    }

    [Theory]
    [InlineData("[]", true)]
    [InlineData("""[{"iduser_inbox":"7","nama_pengirim":"Admin","divisi_pengirim":"","title":"Hello","message":"Welcome","status":"0","created_at":"2020-01-01 00:00:00"}]""", false)]
    public void The_inbox_tab_says_when_it_holds_no_message(string inbox, bool saysEmpty)
    {
        // The records are wrapped in the usual answer envelope with status 200, so an empty array
        // is a successful answer and not a failure.
        _s.Answers["2018"] = "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":" + inbox + "}";
        OpenBoard();
        UiTestInput.Press(_s.Runtime, "Bt_TabInbox");
        _s.Run(0.2f);

        var note = Board.emptyInbox!;
        Assert.Equal(saysEmpty, note.ActiveInHierarchy);
        // The note keeps its text even while hidden, so this holds in both cases; its visibility
        // is what changes.
        Assert.Equal(BattleLogBoard.EmptyInboxText, note.GetComponent<UiText>()!.Text);
        Assert.Equal(saysEmpty ? 0 : 1, Board.listInboxTemp.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_badge_an_unseen_article_lit_clears_once_the_board_closes_by_its_cross_or_the_back_key(bool byBackKey)
    {
        OpenBoard();
        // Still lit while the board is open: closing puts it out, not opening.
        Assert.True(Badge.ActiveSelf);

        if (byBackKey)
        {
            UiTestInput.Tap(_s.Runtime, Key.Escape);
        }
        else
        {
            UiTestInput.Press(Board.btClose!);
        }

        _s.Run(0.5f);
        Assert.False(Board.Owner.ActiveSelf);
        Assert.False(Badge.ActiveSelf);
    }
}
