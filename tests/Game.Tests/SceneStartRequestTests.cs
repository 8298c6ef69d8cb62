/*
 * Drives the requests a PostManager sends at scene start frame by frame, with no network:
 * ScriptedHttp holds the posts and ScriptedWeb the page reads until the test answers them. A test
 * starts a routine, checks the waiting state, answers by index, then checks PostManager, its clan
 * and news stores and what FakeScene recorded. The routines share one lock, Post.isDone, which is
 * false while an exchange is out, so answers have to follow the order of the requests. Much of the
 * state is static, so the constructor sets it before anything is started.
 */
using Engine;
using Engine.Imaging;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Startup;

namespace Game.Tests;

/// <summary>The requests the main scene starts when it is created: profile, inbox, news board and clan, with scripted answers.</summary>
public sealed class SceneStartRequestTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();
    private readonly ScriptedWeb _web = new();
    private readonly MainSceneFixture _scene;
    private readonly FakeScene _fake = new();
    private readonly List<ClanChange> _clanChanges = new();

    public SceneStartRequestTests()
    {
        APIGlobalCall.Http = _http;
        PostManager.Web = _web;
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        LoginData.tutorialCheckpoint = 40;
        _scene = new MainSceneFixture(_t.Runtime);
        Post.scene = _fake;
        Post.ClanChanged += _clanChanges.Add;
        PostManager.apiInbox = null;
        PostManager.cekProfileAPI = null;
        PostManager.isEvent = false;
        LanguageManager.instance = null; // a manager left by an earlier test would choose the card language
    }

    public void Dispose()
    {
        // PostManager.Web is static and would outlive this test, so a real reader is put back.
        PostManager.Web = new HttpWebReader();
        _t.Dispose();
    }

    private PostManager Post => _scene.Post;

    private ClanStore Clan => Post.ClanData;

    private static string Signature => LoginData.InstanceLoginData.signature;

    /// <summary>
    /// Gives the routine two frames, after which its request is expected to be out but unanswered.
    /// Tests check the lock and the interim values at this point.
    /// </summary>
    private void Start(System.Collections.IEnumerator routine)
    {
        Post.StartRoutine(routine);
        _t.Runtime.StepFrames(2);
    }

    /// <summary>
    /// The index counts the posts of the whole test from 0, not those of one routine, so a second
    /// request is answered with 1. The frames afterwards let the routine take the answer in and
    /// send a follow-up request.
    /// </summary>
    private void Answer(int i, string text)
    {
        _http.Answer(i, text);
        _t.Runtime.StepFrames(5);
    }

    private static string Envelope(string data) => "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":" + data + "}";

    private static string Entry(int idclan, int userType, int userStatus) =>
        $"{{\"clan_name\":\"Clan {idclan}\",\"idclan\":{idclan},\"iduser\":5,\"iduser_clan\":{idclan * 10},\"user_type\":{userType},\"user_status\":{userStatus},\"member\":[]}}";

    /// <summary>
    /// Pairs a header code with the exact text expected, down to the space before the colon in some
    /// data objects, because strings are compared and not parsed JSON. The test replaces the quoted
    /// S with the signature, which is read from the login data only when the test runs.
    /// </summary>
    public static TheoryData<string, string> Bodies() => new()
    {
        { "1012", "{\"HeaderCode\":\"1012\",\"data\":{\"HeaderCode\" :\"1012\"},\"apikey\":\"KEY-1\",\"signature\":\"S\"}" },
        { "2018", "{\"HeaderCode\":\"2018\",\"data\":{\"HeaderCode\" :\"2018\"},\"apikey\":\"KEY-1\",\"signature\":\"S\"}" },
        { "2026", "{\"HeaderCode\":\"2026\",\"data\":{},\"apikey\":\"KEY-1\",\"signature\":\"S\"}" },
        { "2027", "{\"HeaderCode\":\"2027\",\"data\":{},\"apikey\":\"KEY-1\",\"signature\":\"S\"}" },
        { "2032", "{\"HeaderCode\":\"2032\",\"data\":{},\"apikey\":\"KEY-1\",\"signature\":\"S\"}" },
        { "2033", "{\"HeaderCode\":\"2033\",\"data\":{},\"apikey\":\"KEY-1\",\"signature\":\"S\"}" },
        { "2034", "{\"HeaderCode\":\"2034\",\"data\":{},\"apikey\":\"KEY-1\",\"signature\":\"S\"}" },
        { "2030", "{\"HeaderCode\":\"2030\",\"data\":{\"email\" :\"dev@example.test\"},\"apikey\":\"KEY-1\",\"signature\":\"S\"}" },
        { "2031", "{\"HeaderCode\":\"2031\",\"data\":{\"idclan\" :\"7\"},\"apikey\":\"KEY-1\",\"signature\":\"S\"}" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Each_request_goes_out_in_its_body_shape(string code, string body)
    {
        Start(code switch
        {
            "1012" => Post.CekStatusProfile(true),
            "2018" => Post.UserInbox(),
            "2026" => Post.PostClanType(),
            "2027" => Post.PostClanIcon(),
            "2032" => Post.PostClanMasterMinTrophy(),
            "2033" => Post.PostClanMasterMaxMember(),
            "2034" => Post.DownloadListInvite(),
            "2030" => Post.PostMyClan(),
            _ => Post.PostMyClanListAnggota(7),
        });

        Assert.Equal(body.Replace("\"S\"", "\"" + Signature + "\"", StringComparison.Ordinal), _http.BodyText(0));
        Assert.False(Post.isDone);
        Answer(0, Envelope("[]"));
        Assert.True(Post.isDone);
    }

    /// <summary>
    /// Starts ten routines in one go and serves them one at a time. The war log sends nothing,
    /// which leaves nine turns: eight posts and one page read.
    /// </summary>
    [Fact]
    public void The_scene_start_requests_take_turns_and_the_news_read_holds_the_lock_too()
    {
        // in the order the context starts them
        Post.StartRoutine(Post.CekStatusProfile(false));
        foreach (var routine in new[] { Post.PostClanIcon(), Post.PostClanType(), Post.PostClanMasterMinTrophy(), Post.PostClanMasterMaxMember(), Post.PostRequestWarLog(), Post.DownloadListInvite(), Post.PostMyClan() })
        {
            Post.StartRoutine(routine);
        }

        Post.StartRoutine(Post.UserInbox());
        Post.StartRoutine(Post.GetNewsFromWeb());
        _t.Runtime.StepFrames(2);

        var codes = new List<string>();
        for (var served = 0; served < 9; served++)
        {
            // An open page read takes this turn whenever it comes up, so the loop does not fix its
            // place among the posts. Each earlier turn was one post, so the turns served must
            // equal the posts sent.
            if (_web.Reads.Count == 1 && !_web.Reads[0].Download.IsDone)
            {
                Assert.Equal(served, _http.Posts.Count); // nothing is posted while the page is read
                _web.Answer(0, "[{\"id\":1,\"id_kategori\":1,\"title\":\"A\"}]");
                _t.Runtime.StepFrames(5);
                continue;
            }

            // Exactly one post more than the answers given so far; a second one would mean that
            // two routines got past the lock together.
            Assert.Equal(codes.Count + 1, _http.Posts.Count);
            var body = _http.BodyText(codes.Count);
            // The text before the code, from the opening brace to the quote after the colon, is 15
            // characters long, so positions 15 to 18 hold the four digits, such as 2027.
            codes.Add(body[15..19]);
            // The empty list for 2030 holds no membership, so no member request (2031) follows and
            // the number of posts stays at eight.
            Answer(codes.Count - 1, Envelope(codes[^1] == "1012" ? "{\"status\":1}" : "[]"));
        }

        _t.Runtime.StepFrames(4);
        Assert.Equal(new[] { "1012", "2027", "2026", "2032", "2033", "2034", "2030", "2018" }, codes);
        Assert.Single(_web.Reads);
        Assert.True(Post.isDone);
        Assert.Contains(ClanChange.WarLog, _clanChanges);
        Assert.Equal(ClanChange.MyClanTab, _clanChanges[^1]);
    }

    /// <summary>
    /// The form opens for status 0 with isCek false. A true flag, a status of 1 or null data each
    /// keep it shut, yet the exchange completes in all four rows.
    /// </summary>
    [Theory]
    [InlineData(false, "{\"status\":0,\"bod\":\"\",\"gender\":0}", 1)]
    [InlineData(false, "{\"status\":1,\"bod\":\"2000-01-31\",\"gender\":1}", 0)]
    [InlineData(true, "{\"status\":0,\"bod\":\"\",\"gender\":0}", 0)] // the tutorial never opens the form
    [InlineData(false, "null", 0)] // without data nothing is opened
    public void The_profile_check_keeps_the_answer_and_opens_the_biodata_form_only_outside_the_tutorial(bool isCek, string data, int forms)
    {
        Start(Post.CekStatusProfile(isCek));
        Assert.Equal(0, PostManager.cekProfileAPI!.status); // the placeholder while it is out
        Answer(0, Envelope(data));

        // This is the status of the envelope, not the one inside data, so it is 200 even in the
        // row whose data is null.
        Assert.Equal(200, PostManager.cekProfileAPI.status);
        Assert.True(Post.isDone);
        Assert.Equal(forms, _fake.Biodata.Count);
        Assert.All(_fake.Biodata, f => Assert.Equal((true, true), f));
    }

    /// <summary>
    /// The statuses are quoted JSON values split at the comma, so the first row makes two entries,
    /// with status 1 and 10. The last row does have a 0, but step 5 lies in the tutorial and no
    /// badge shows.
    /// </summary>
    [Theory]
    [InlineData("\"1\",\"10\"", 40, 1)] // "10" holds a 0
    [InlineData("\"1\",\"1\"", 40, 0)]
    [InlineData("\"0\"", 5, 0)] // not during the tutorial
    public void The_inbox_is_kept_and_an_unread_entry_shows_the_badge(string statuses, int step, int badges)
    {
        // The fake is given the outcome and not the step: 5 falls in the first range and counts as
        // tutorial, while 40 lies beyond 34 and does not.
        _fake.Tutorial = step is <= 10 or (>= 12 and <= 34);
        Start(Post.UserInbox());
        // While the request is out, apiInbox is no longer null but holds an object with status 0,
        // so a null check alone does not tell whether the inbox has arrived.
        Assert.False(PostManager.isEvent);
        Assert.Equal(0, PostManager.apiInbox!.status);

        var entries = string.Join(",", statuses.Split(',').Select((s, i) => $"{{\"iduser_inbox\":\"{i + 1}\",\"title\":\"T\",\"status\":{s}}}"));
        Answer(0, Envelope("[" + entries + "]"));

        Assert.True(PostManager.isEvent);
        Assert.True(Post.isDone);
        Assert.Equal(statuses.Split(',').Length, PostManager.apiInbox.data!.Count);
        Assert.Equal(badges, _fake.Badges);
    }

    /// <summary>
    /// Status 206 is not taken as success. The routine does not release isDone, so requests behind
    /// it go on waiting.
    /// </summary>
    [Fact]
    public void A_failed_inbox_exchange_keeps_the_lock_and_the_flag_down()
    {
        Start(Post.UserInbox());
        Answer(0, "{\"status\":206}");
        Assert.False(Post.isDone);
        Assert.False(PostManager.isEvent);
    }

    [Fact]
    public void The_clan_tables_fill_the_store_and_an_empty_type_list_keeps_the_chosen_type()
    {
        Start(Post.PostClanType());
        Answer(0, Envelope("[{\"idclan_m_type\":2,\"title\":\"Invite only\"},{\"idclan_m_type\":3,\"title\":\"Closed\"}]"));
        Assert.Equal((2, "Invite only"), (Clan.idClanType, Clan.clanTypeName));

        // The empty list replaces the table but leaves type 2 chosen, so the chosen type may be
        // missing from the table.
        Start(Post.PostClanType());
        Answer(1, Envelope("[]"));
        Assert.Empty(Clan.listDataClanType!);
        Assert.Equal((2, "Invite only"), (Clan.idClanType, Clan.clanTypeName));

        Start(Post.PostClanIcon());
        Answer(2, Envelope("[{\"idclan_m_icon\":1,\"title\":\"Shield\",\"name\":\"clan_icon_01\",\"url\":\"\"}]"));
        Assert.Equal("clan_icon_01", Assert.Single(Clan.listDataClanIcon!).name);

        // Preset to 300 to show that the arriving table overwrites it: the first row has jumlah 0,
        // and the text becomes "0".
        Clan.trophiesToJoin = "300";
        Start(Post.PostClanMasterMinTrophy());
        Answer(3, Envelope("[{\"idclan_m_thropy\":1,\"jumlah\":0},{\"idclan_m_thropy\":2,\"jumlah\":100}]"));
        Assert.Equal(100, Clan.listDataClanMinTrophy![1].jumlah);
        Assert.Equal("0", Clan.trophiesToJoin);

        // an answer without a list leaves an empty one
        Start(Post.PostClanMasterMaxMember());
        Answer(4, "{\"status\":200}");
        Assert.Empty(Clan.listDataClanMaxMember!);

        Assert.Equal(new[] { ClanChange.Types, ClanChange.Types, ClanChange.Icons, ClanChange.MinTrophy, ClanChange.MaxMember }, _clanChanges);
        Assert.True(Post.isDone);
    }

    /// <summary>
    /// Each answer's length is compared with the previous one, kept in previousInboxCount. The
    /// lengths run 2, 2, 1, 0 and the badge count 1, 1, 2, 3: the unchanged second answer adds
    /// nothing, and a fall counts like a rise.
    /// </summary>
    [Fact]
    public void The_invitation_badge_shows_when_the_number_of_invitations_changes_either_way()
    {
        int Badges() => _clanChanges.Count(c => c == ClanChange.InvitationBadge);
        var two = Envelope("[" + Entry(1, 4, 2) + "," + Entry(2, 4, 2) + "]");
        var steps = new[] { (two, 1), (two, 1), (Envelope("[" + Entry(1, 4, 2) + "]"), 2), (Envelope("[]"), 3) };
        for (var i = 0; i < steps.Length; i++)
        {
            Start(Post.DownloadListInvite());
            Answer(i, steps[i].Item1);
            Assert.Equal(steps[i].Item2, Badges());
            Assert.Equal(Clan.listDataMyClanInbox!.Count, Clan.previousInboxCount);
        }

        Assert.Equal(4, _clanChanges.Count(c => c == ClanChange.Invitations));
    }

    /// <summary>
    /// Entry 1 has user_status 2 and is passed over, entry 2 is the first with user_status 1 and is
    /// taken, and entry 3 is ignored although it is a membership too. The user_type 2 comes out as
    /// CoLeader.
    /// </summary>
    [Fact]
    public void My_clan_is_the_first_full_membership_and_its_members_follow()
    {
        Clan.listDataMyClanInbox = new List<DataMyClan> { new() { idclan = 9 } };
        // The running animation holds back only the MyClanTab change; the clan is stored and the
        // member request goes out meanwhile.
        _fake.Animating = true;
        Start(Post.PostMyClan());
        Assert.False(Post.isPostAnimationPanelComplete);
        Answer(0, Envelope("[" + Entry(1, 4, 2) + "," + Entry(2, 2, 1) + "," + Entry(3, 1, 1) + "]"));

        Assert.True(Clan.isInClan);
        Assert.Equal(2, Clan.dataMyClan.idclan);
        Assert.Equal(ClanHirarki.CoLeader, Clan.clanHirarki);
        Assert.Equal(1, Clan.clanStatus);
        Assert.Empty(Clan.listDataMyClanInbox!);
        Assert.True(Post.isPostAnimationPanelComplete);
        Assert.DoesNotContain(ClanChange.MyClanTab, _clanChanges); // the panel is still opening

        Assert.Equal(2, _http.Posts.Count);
        Assert.Contains("\"data\":{\"idclan\" :\"2\"}", _http.BodyText(1));
        // This answer has no clan_name, so copying it whole would lose the name that the first
        // answer gave.
        Answer(1, Envelope("{\"idclan\":2,\"member\":[{\"iduser\":5,\"iduser_clan\":20,\"user_type\":2,\"user_status\":1,\"level\":3,\"user_name\":\"Me\"},{\"iduser\":6,\"user_type\":1,\"user_status\":1}]}"));
        Assert.Equal(new[] { 5, 6 }, Clan.dataMyClan.member!.Select(m => m.iduser));
        Assert.Equal("Clan 2", Clan.dataMyClan.clan_name); // only the members are taken

        _fake.Animating = false;
        _t.Runtime.StepFrames(2);
        Assert.Equal(new[] { ClanChange.MyClan, ClanChange.Members, ClanChange.MyClanTab }, _clanChanges);
        Assert.True(Post.isDone);
    }

    /// <summary>
    /// Old clan and inbox data are put in first, so the test shows that they are cleared and not
    /// merely never set. The only entry has user_status 2, so no clan is chosen and there is no
    /// clan number to ask members for.
    /// </summary>
    [Fact]
    public void Without_a_full_membership_the_player_is_in_no_clan_and_no_member_request_goes_out()
    {
        Clan.isInClan = true;
        Clan.dataMyClan = new DataMyClan { idclan = 4, clan_name = "Old", member = new List<DataAnggotaClan>() };
        Clan.listDataMyClanInbox = new List<DataMyClan> { new() { idclan = 9 } };
        Start(Post.PostMyClan());
        Answer(0, Envelope("[" + Entry(1, 4, 2) + "]"));
        _t.Runtime.StepFrames(3);

        Assert.False(Clan.isInClan);
        Assert.Equal(0, Clan.clanStatus);
        Assert.Equal(default, Clan.dataMyClan);
        Assert.Empty(Clan.listDataMyClanInbox!);
        Assert.Single(_http.Posts);
        Assert.Equal(new[] { ClanChange.MyClan, ClanChange.MyClanTab }, _clanChanges);
    }

    /// <summary>
    /// The list ends as null and not as an empty list, so code that reads it must allow for that.
    /// The change is raised all the same.
    /// </summary>
    [Fact]
    public void The_war_log_is_emptied_without_a_request()
    {
        Clan.listWarLog = new List<DataWarLog> { new() { playerClanName = "A" } };
        Start(Post.PostRequestWarLog());
        Assert.Null(Clan.listWarLog);
        Assert.Empty(_http.Posts);
        Assert.Equal(ClanChange.WarLog, Assert.Single(_clanChanges));
        Assert.True(Post.isDone);
    }

    // --- the news board ---

    private const string TwoArticles =
        "[{\"id\":11,\"id_kategori\":1,\"title\":\"First\",\"content\":\"<p>a</p>\",\"images\":\"/news/images/11.png\"},"
        + "{\"id\":12,\"id_kategori\":2,\"title\":\"Second\",\"images\":\"/news/images/12.png\"}]";

    private static byte[] Picture(int width, int height)
    {
        var image = new ImageData(width, height);
        image.Pixels[0] = 200;
        image.Pixels[3] = 255;
        using var png = new MemoryStream();
        PngWriter.Write(image, png);
        return png.ToArray();
    }

    /// <summary>
    /// Answers the newest read, which right after Start is the page itself. A picture download
    /// begins only in the frames that follow, and so becomes the last entry of Reads.
    /// </summary>
    private void ReadNews(string page)
    {
        Start(Post.GetNewsFromWeb());
        _web.Answer(_web.Reads.Count - 1, page);
        _t.Runtime.StepFrames(4);
    }

    [Fact]
    public void The_news_page_address_comes_from_the_settings_on_the_api_servers_host()
    {
        // UseServer comes first, because the two addresses copied into the login data are read
        // from the settings afterwards. The page then keeps that host and port, with /news in
        // place of /api/v1.
        GameSettings.Current.UseServer(new Uri("http://127.0.0.1:4321/api/v1"));
        LoginData.InstanceLoginData.ipServerLocal = GameSettings.Current.DevelopmentAddress;
        LoginData.InstanceLoginData.ipServerDO = GameSettings.Current.ProductionAddress;
        Start(Post.GetNewsFromWeb());
        Assert.Equal("http://127.0.0.1:4321/news", _web.Reads[0].Address);
        Assert.Equal("http://127.0.0.1:4321/news/detail/", Post.NewsStore.override_url_detail);
        Assert.Equal("https://news.example/list", GameSettings.PageAddress("http://127.0.0.1:4321/api/v1", "https://news.example/list"));
    }

    /// <summary>
    /// One article is marked per read: News_0 after the first, News_1 after the second. Only
    /// articles before the one just marked get their pictures, so the first read fetches none and
    /// the second fetches that of article 11. A mark stores the title under the article's position,
    /// which is why a new title counts as unseen.
    /// </summary>
    [Fact]
    public void Each_read_marks_one_unseen_article_with_the_badge_and_loads_pictures_in_front_of_it()
    {
        var prefs = _t.Runtime.Prefs;
        var ready = new List<(int Index, ArticleNews Article, Sprite Picture)>();
        Post.NewsPictureReady += (i, a, s) => ready.Add((i, a, s));

        ReadNews(TwoArticles);
        Assert.Equal(2, Post.NewsStore.eventNewsDatas!.Count);
        Assert.Equal("First", prefs.GetString("News_0"));
        Assert.False(prefs.HasKey("News_1"));
        Assert.Equal(1, _fake.Badges);
        Assert.Single(_web.Reads); // no picture yet
        Assert.True(Post.isDone);

        ReadNews(TwoArticles);
        Assert.Equal("Second", prefs.GetString("News_1"));
        Assert.Equal(2, _fake.Badges);
        var (address, download) = _web.Reads[^1];
        Assert.Equal(LoginData.InstanceLoginData.ipServer.Replace("/api/v1", "/news/images/11.png", StringComparison.Ordinal), address);
        download.Complete(Picture(4, 2), null);
        _t.Runtime.StepFrames(2);

        var (index, article, sprite) = Assert.Single(ready);
        Assert.Equal((0, 11, 4, 2, 100f), (index, article.id, sprite.Width, sprite.Height, sprite.PixelsPerUnit));
        Assert.Equal(200, sprite.GetPixels()!.Pixels[0]);
        Assert.Equal(("First", "\ta"), PostManager.NewsCardTexts(article));
        Assert.True(File.Exists(Path.Combine(Post.NewsPictureFolder, "img_11.png")));

        // a changed title is unseen again; a stored picture is used whatever its address now says
        ReadNews(TwoArticles.Replace("Second", "Second, again", StringComparison.Ordinal).Replace("/news/images/11.png", "/elsewhere.png", StringComparison.Ordinal));
        _t.Runtime.StepFrames(2);
        Assert.Equal("Second, again", prefs.GetString("News_1"));
        // Two pages, one picture and this third page make four. The picture still becomes ready a
        // second time, now from the stored file, which is found by the article's id 11 and not by
        // its address.
        Assert.Equal(4, _web.Reads.Count); // the page, no second download
        Assert.Equal(2, ready.Count);
        Assert.Equal(3, _fake.Badges);
    }

    /// <summary>
    /// The page is read and the lock freed as usual. News_0 stays unset, so the article still
    /// counts as unseen after the tutorial.
    /// </summary>
    [Fact]
    public void During_the_tutorial_the_news_read_shows_no_badge_and_marks_nothing()
    {
        _fake.Tutorial = true;
        ReadNews(TwoArticles);
        Assert.Equal(0, _fake.Badges);
        Assert.False(_t.Runtime.Prefs.HasKey("News_0"));
        Assert.True(Post.isDone);
    }

    /// <summary>
    /// One row has an error and no bytes, the other has bytes that are not JSON. Neither counts as
    /// a connection problem for the player: the state stays InternetStabil and only the log tells
    /// of it.
    /// </summary>
    [Theory]
    [InlineData(null, "Connection refused")]
    [InlineData("<html>not here</html>", null)]
    public void A_news_page_that_cannot_be_read_is_logged_and_frees_the_lock(string? text, string? error)
    {
        var shown = new List<ArticleNews> { new() { id = 5, title = "Shown before" } };
        Post.NewsStore.eventNewsDatas = shown;
        Start(Post.GetNewsFromWeb());
        _web.Reads[0].Download.Complete(text == null ? null : System.Text.Encoding.UTF8.GetBytes(text), error);
        _t.Runtime.StepFrames(3);

        Assert.True(Post.isDone);
        Assert.Equal(InternetProblem.ProblemConnect.InternetStabil, InternetProblem.setProblemState);
        Assert.Contains(_t.Memory.Entries, e => e.Text.StartsWith("The news page http://", StringComparison.Ordinal));
        Assert.Same(shown, Post.NewsStore.eventNewsDatas); // the board keeps what it showed

        // the next request is served
        Start(Post.UserInbox());
        Assert.Single(_http.Posts);
    }

    /// <summary>
    /// Unlike an unreadable page, an empty list replaces the articles on the board.
    /// </summary>
    [Fact]
    public void An_empty_news_list_is_a_page_without_news_the_lock_is_free_at_once_and_no_problem_shows()
    {
        var badges = _fake.Badges;
        Post.NewsStore.eventNewsDatas = new List<ArticleNews> { new() { id = 1, title = "Old" } };
        ReadNews("[]");
        Assert.True(Post.isDone);
        Assert.Empty(Post.NewsStore.eventNewsDatas);
        // Runs 780 frames, so that a problem message raised after a delay would have time to
        // appear.
        _t.Runtime.StepFrames(60 * 13);
        Assert.Empty(_t.Problems.Shown);
        Assert.Equal(badges, _fake.Badges);
    }

    [Fact]
    public void A_picture_that_fails_to_download_leaves_the_card_without_it_and_stores_nothing()
    {
        var ready = 0;
        Post.NewsPictureReady += (_, _, _) => ready++;
        // With article 0 already seen, article 1 is the unseen one, and so this first read fetches
        // the picture of article 0.
        _t.Runtime.Prefs.SetString("News_0", "First");
        ReadNews(TwoArticles);
        _web.Reads[^1].Download.Complete(null, "HTTP/1.1 404 Not Found");
        _t.Runtime.StepFrames(2);

        Assert.Equal(0, ready);
        Assert.False(File.Exists(Path.Combine(Post.NewsPictureFolder, "img_11.png")));
        Assert.True(Post.isDone);
    }

    [Fact]
    public void Pictures_read_back_as_written_and_anything_else_reads_as_none()
    {
        var image = new ImageData(3, 2);
        for (var i = 0; i < image.Pixels.Length; i++)
        {
            image.Pixels[i] = (byte)(i * 7);
        }

        using var png = new MemoryStream();
        PngWriter.Write(image, png);
        Assert.Equal(image.Pixels, PngPicture.Decode(png.ToArray())!.Pixels);

        Assert.Null(PngPicture.Decode(System.Text.Encoding.ASCII.GetBytes("<html></html>")));
        // Forty bytes cover the 8-byte PNG signature and the 25-byte IHDR chunk and end inside the
        // next chunk, so the header is intact but the picture data is missing.
        Assert.Null(PngPicture.Decode(png.ToArray()[..40]));
    }

    /// <summary>
    /// Answers the two questions the routines ask of a scene and records the two calls they make. A
    /// fresh fake is outside the tutorial with its panel animation complete, so tests set only what
    /// differs.
    /// </summary>
    private sealed class FakeScene : IRequestScene
    {
        public bool Tutorial { get; set; }

        public bool Animating { get; set; }

        public int Badges { get; private set; }

        public List<(bool, bool)> Biodata { get; } = new();

        public bool isTutorial => Tutorial;

        public bool isAnimationPanelComplete => !Animating;

        public void ShowInboxBadge() => Badges++;

        public void ShowBiodata(bool isIngame, bool isBiodata) => Biodata.Add((isIngame, isBiodata));
    }
}

/// <summary>A web reader whose pages the test gives, when it likes.</summary>
public sealed class ScriptedWeb : IWebReader
{
    public List<(string Address, WebDownload Download)> Reads { get; } = new();

    /// <summary>
    /// Returns at once with an unfinished download, and the routine waits until Answer or the test
    /// itself completes it. Reads keeps the call order, which is the index that Answer takes.
    /// </summary>
    public WebDownload Get(string address)
    {
        var download = new WebDownload();
        Reads.Add((address, download));
        return download;
    }

    public void Answer(int i, string text) => Reads[i].Download.Complete(System.Text.Encoding.UTF8.GetBytes(text), null);
}
