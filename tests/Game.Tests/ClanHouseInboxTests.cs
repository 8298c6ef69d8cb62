/*
 * Plays the main scene frame by frame against a scripted HTTP client and web reader, then checks
 * the clan house's invitation rows and badge. The constructor installs both doubles in static
 * fields, registers the game on the test runtime and loads the scene. Run then steps the frames
 * and answers requests in the order they were posted, while Open and Close press the house's
 * buttons and call Run so that the resulting requests are answered. The cursor _answered is shared
 * by these calls, so one test's runs form a single continuous conversation.
 */
using Engine;
using Game.Core;
using Game.Net;
using Game.Scenes;
using Game.Startup;

namespace Game.Tests;

/// <summary>The clan house's invitation rows and badge in the main scene, on scripted invitation answers.</summary>
public sealed class ClanHouseInboxTests : IDisposable
{
    private const string Empty = "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":[]}";

    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();
    private readonly ScriptedWeb _web = new();
    /// <summary>
    /// Index of the next post still to be answered. It outlives each Run, so a later Run starts
    /// with requests left over from a press made in between.
    /// </summary>
    private int _answered;

    public ClanHouseInboxTests()
    {
        // The doubles go in before the scene is loaded, so a request sent during loading already
        // lands in the script.
        APIGlobalCall.Http = _http;
        PostManager.Web = _web;
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        GameBootstrap.Register(_t.Runtime);
        LoginData.tutorialCheckpoint = 40;
        _t.Runtime.Scenes.LoadNow(MainScene.SceneName);
    }

    public void Dispose()
    {
        // PostManager.Web is static and would otherwise carry this test's scripted reader into the
        // next test.
        PostManager.Web = new HttpWebReader();
        _t.Dispose();
    }

    private static GameManager Context => GameManager._instance!;

    private static Social.UI_Panel_ClanHouse House => Context.uiPanelClanHouse!;

    private static SceneObject Badge => House.bt_clanHouse!.Owner.GetChild(0);

    /// <summary>
    /// The marker "HeaderCode":" is 14 characters long, so the four characters after it are the
    /// request code. The body must contain the marker, because a missing one is not detected here.
    /// </summary>
    private static string Code(string body) => body.Substring(body.IndexOf("\"HeaderCode\":\"", StringComparison.Ordinal) + 14, 4);

    // invitations to clans with these icon ids, named "Clan <icon>"
    private static string Invitations(params int[] icons) =>
        "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":[" + string.Join(",", icons.Select(i =>
            $"{{\"idclan\":{i + 10},\"clan_name\":\"Clan {i}\",\"user_name\":\"Ann\",\"description\":\"about {i}\",\"clan_idclan_m_icon\":{i},\"user_status\":2}}")) + "]}";

    // answers every request as it comes; the invitation request gets the given list
    private List<string> Run(int frames, string invitations)
    {
        var codes = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            _t.Runtime.Step(1 / 60f);
            // Posts.Count is read again on each pass, so a request sent while an answer is being
            // handled gets its own answer in the same frame.
            while (_answered < _http.Posts.Count)
            {
                var code = Code(_http.BodyText(_answered));
                codes.Add(code);
                _http.Answer(_answered++, code == "2034" ? invitations : Empty);
            }

            if (_web.Reads.Count > 0 && !_web.Reads[0].Download.IsDone)
            {
                // a news page that cannot be read frees the request lock at once
                _web.Reads[0].Download.Complete(null, "offline");
            }
        }

        return codes;
    }

    private void Open(string invitations)
    {
        UiTestInput.Press(House.bt_clanHouse!);
        Run(40, invitations);
    }

    private void Close()
    {
        UiTestInput.Press(House.bt_close!);
        Run(5, Empty);
    }

    [Fact]
    public void The_rows_follow_each_answer_while_open_and_a_drop_raises_the_badge_as_a_rise_does()
    {
        // The house is still closed here: the badge has to rise from the scene's own invitation
        // request, without a press.
        Run(60, Invitations(1, 2, 3));
        Assert.True(Badge.ActiveSelf);
        Assert.Equal("3", Badge.GetComponentInChildren<UiText>(true)!.Text);
        Assert.Empty(House.listContentInbox); // closed: no rows are drawn

        Open(Invitations(1, 2, 3));
        Assert.Equal(["Clan 1", "Clan 2", "Clan 3"], House.listContentInbox.Select(r => r.requesterClanName_tx!.Text));
        Assert.Equal(3, House.parentInbox!.ChildCount);
        Assert.Equal(("Ann", "about 2"), (House.listContentInbox[1].requesterName_tx!.Text, House.listContentInbox[1].value_description!.Text));
        Assert.Equal(0, House.selectedTab);
        Close();
        Assert.False(Badge.ActiveSelf);

        // Three invitations became two. The badge was hidden by the close before, so seeing it
        // again proves that a lower count raises it.
        Open(Invitations(1, 3));
        Assert.Equal(["Clan 1", "Clan 3"], House.listContentInbox.Select(r => r.requesterClanName_tx!.Text));
        Assert.Equal(2, House.parentInbox!.ChildCount);
        Assert.True(Badge.ActiveSelf);

        // the same number again changes nothing on the badge once it was closed
        Close();
        Open(Invitations(1, 3));
        Assert.False(Badge.ActiveSelf);
        Assert.Equal(2, House.listContentInbox.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(99, -1)]
    public void A_rows_badge_is_the_clan_panels_icon_clamped_to_its_icon_buttons(int icon, int shown)
    {
        Run(60, Empty);
        Open(Invitations(icon));
        var clan = Context.uiPanelClan!;
        // Icon ids count from 1, so the child count is also the last valid id. Id 0 becomes 1, 3
        // stays 3, and 99 becomes the last one, which the theory marks with -1.
        var last = clan.parentListIcon!.ChildCount;
        Assert.True(last > 3);
        Assert.Same(clan.IconSprite(shown < 0 ? last : shown), House.listContentInbox.Single().logoClan_img!.Sprite);
        // Two missing sprites would also pass as the same, so this rules out null on both sides.
        Assert.NotNull(House.listContentInbox.Single().logoClan_img!.Sprite);
    }

    [Theory]
    [InlineData(true, "3029")]
    [InlineData(false, "3023")]
    public void Accepting_sends_3029_and_declining_3023_each_followed_by_2034(bool accept, string code)
    {
        Run(60, Empty);
        Open(Invitations(4));
        var row = House.listContentInbox.Single();
        // The count before the press is the index of the next post, which is how the body of the
        // accept or decline request is found below.
        var before = _http.Posts.Count;
        UiTestInput.Press((accept ? row.accept_btn : row.reject_btn)!);
        var codes = Run(40, Empty);
        Assert.Equal([code, "2034"], codes.Where(c => c is "3029" or "3023" or "2034").Take(2));
        // Invitations gives a clan the id of its icon plus 10, so icon 4 is clan 14.
        Assert.Contains("\"idclan\" :\"14\"", _http.BodyText(before), StringComparison.Ordinal);
        Assert.Empty(House.listContentInbox);
    }
}
