/*
 * Checks what the main scene asks of the server at its start, using a new guest and a real HTTP
 * reader for the news. The first test queues the scene's requests and then reads the results from
 * the post manager's static and instance state. The news tests read the page twice, or once with
 * the server stopped. Clan changes are gathered in a list, and a recorder takes the scene's place
 * where its calls matter.
 */
using Engine;
using Game.Net;
using Game.Startup;

namespace Game.Tests;

/// <summary>The requests the main scene starts, for a fresh guest against the real development server on loopback.</summary>
public sealed class LoopbackSceneStartRequestTests() : LoopbackGameTest(bootstrap: false, problemScreen: false)
{
    private readonly List<ClanChange> _clanChanges = new();
    private MainSceneFixture _scene = null!;

    private PostManager Post => _scene.Post;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        PostManager.Web = new HttpWebReader();
        LoginData.tutorialCheckpoint = 40;
        _scene = new MainSceneFixture(_g.Runtime);
        // Subscribed before the sign-in and before any request of the tests, so no clan change
        // they cause is missed.
        Post.ClanChanged += _clanChanges.Add;
        _g.SignInAsGuest();
    }

    [Fact]
    public void A_fresh_guest_gets_a_profile_without_biodata_an_empty_inbox_the_clan_tables_and_no_clan()
    {
        var scene = new Recorder();
        // Set before the first routine starts, so that calls made to the scene by the profile and
        // inbox answers land in the recorder.
        Post.scene = scene;
        Post.StartRoutine(Post.CekStatusProfile(false));
        Post.StartRoutine(Post.PostClanIcon());
        Post.StartRoutine(Post.PostClanType());
        Post.StartRoutine(Post.PostClanMasterMinTrophy());
        Post.StartRoutine(Post.PostClanMasterMaxMember());
        Post.StartRoutine(Post.PostRequestWarLog());
        Post.StartRoutine(Post.DownloadListInvite());
        Post.StartRoutine(Post.PostMyClan());
        Post.StartRoutine(Post.UserInbox());
        // Waits for three signs together, because the routines finish at different moments and
        // isDone by itself does not tell which of them have had their turn.
        _g.StepUntil(() => PostManager.isEvent && _clanChanges.Contains(ClanChange.MyClanTab) && Post.isDone, "the scene's first requests");

        // Skip(1) drops the guest's sign-in. The comparison is ordered: nine routines are started
        // and these eight codes are expected, so starting them in another order or sending one
        // more request changes the list.
        Assert.Equal(new[] { "1012", "2027", "2026", "2032", "2033", "2034", "2030", "2018" }, _g.SentCodes().Skip(1));
        // The outer status 200 says that the request succeeded; the inner 0 is the profile's own
        // status, here that of a guest without biodata.
        Assert.Equal((200, 0), (PostManager.cekProfileAPI!.status, PostManager.cekProfileAPI.data!.status));
        // Assert.Single also hands back the one recorded call, so this checks both that the form
        // was asked for once and that both of its flags were true.
        Assert.Equal((true, true), Assert.Single(scene.Biodata));
        Assert.Equal(200, PostManager.apiInbox!.status);
        Assert.Empty(PostManager.apiInbox.data!);
        Assert.Equal(0, scene.Badges);

        var clan = Post.ClanData;
        Assert.Equal(1, clan.idClanType);
        Assert.False(string.IsNullOrEmpty(clan.clanTypeName));
        // The icon ids must run from 1 without gaps and in order: three icons would have to be 1,
        // 2, 3.
        Assert.Equal(Enumerable.Range(1, clan.listDataClanIcon!.Count), clan.listDataClanIcon.Select(i => i.idclan_m_icon));
        Assert.Equal(0, clan.listDataClanMinTrophy![0].jumlah);
        Assert.Equal("0", clan.trophiesToJoin);
        Assert.NotEmpty(clan.listDataClanMaxMember!);
        Assert.False(clan.isInClan);
        Assert.Equal(0, clan.clanStatus);
        Assert.Empty(clan.listDataMyClanInbox!);
        Assert.DoesNotContain(ClanChange.InvitationBadge, _clanChanges);
    }

    [Fact]
    public void The_news_page_comes_from_the_development_server_and_its_pictures_are_stored_once()
    {
        var ready = new List<Sprite>();
        Post.NewsPictureReady += (_, _, s) => ready.Add(s);
        Post.StartRoutine(Post.GetNewsFromWeb());
        // Waits for the stored title as well as isDone; the key News_0 holds the first article's
        // title, as compared below.
        _g.StepUntil(() => Post.isDone && _g.Runtime.Prefs.HasKey("News_0"), "the news read");
        var articles = Post.NewsStore.eventNewsDatas!;
        Assert.True(articles.Count >= 2);
        Assert.Equal(articles[0].title, _g.Runtime.Prefs.GetString("News_0"));

        Post.StartRoutine(Post.GetNewsFromWeb());
        // The list spans both reads, so exactly one picture may have been announced by now; a
        // count that jumped past 1 would never satisfy the wait.
        _g.StepUntil(() => Post.isDone && ready.Count == 1, "the first picture");
        Assert.True(ready[0].Width > 0 && ready[0].GetPixels() != null);
        // The file is named after the article's id, not its place in the list: id 7 would give
        // img_7.png.
        Assert.True(File.Exists(Path.Combine(Post.NewsPictureFolder, $"img_{articles[0].id}.png")));
    }

    [Fact]
    public async Task An_unreachable_news_page_is_a_logged_failed_read_and_the_next_request_is_served()
    {
        // The guest signed in during InitializeAsync, before the stop, so the news read is what
        // meets the dead server.
        await _g.StopServerAsync();
        Post.StartRoutine(Post.GetNewsFromWeb());
        _g.StepUntil(() => Post.isDone, "the failed news read");
        Assert.Contains(_g.T.Memory.Entries, e => e.Text.StartsWith("The news page ", StringComparison.Ordinal) && e.Text.Contains("could not be read", StringComparison.Ordinal));
        // A failed news read is logged but must not raise a connection problem, which would stop
        // the game.
        Assert.Equal(InternetProblem.ProblemConnect.InternetStabil, InternetProblem.setProblemState);
    }

    /// <summary>
    /// Keeps the calls that would show something on the scene, and gives fixed answers for one that
    /// is outside the tutorial with its panel animation complete.
    /// </summary>
    private sealed class Recorder : IRequestScene
    {
        public int Badges { get; private set; }

        public List<(bool, bool)> Biodata { get; } = new();

        public bool isTutorial => false;

        public bool isAnimationPanelComplete => true;

        public void ShowInboxBadge() => Badges++;

        public void ShowBiodata(bool isIngame, bool isBiodata) => Biodata.Add((isIngame, isBiodata));
    }
}
