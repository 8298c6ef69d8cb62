/*
 * Exercises the routines that send requests under one shared lock, with answers given by hand. A
 * routine takes the lock, posts, and waits for its answer; isDone is true while the lock is free,
 * and a status that stops the game leaves it taken. Posts are numbered in sending order, so the
 * index in Body and Answer tells which request is meant, and tests step a few frames between
 * actions to let the routines advance. The platform services and the login data are shared
 * statics, set up before the scene is built.
 */
using System.Text.Json;
using Engine;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>The request frame and the account requests, with answers the test scripts.</summary>
public sealed class PostManagerTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();
    private readonly MainSceneFixture _scene;
    private readonly RecordingAnalytics _analytics = new();

    public PostManagerTests()
    {
        APIGlobalCall.Http = _http;
        // The local services go in first and the recording analytics after, since the reverse
        // order could replace the recorder.
        PlatformServices.UseLocal();
        PlatformServices.Analytics = _analytics;
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        _scene = new MainSceneFixture(_t.Runtime);
    }

    public void Dispose()
    {
        // Puts the local services back, because tests here swap in their own games services and
        // app launcher, and these are static.
        PlatformServices.UseLocal();
        _t.Dispose();
    }

    private string Body(int i) => _http.BodyText(i);

    /// <summary>
    /// Fixed values throughout, because the purchase test compares the whole request text with
    /// them.
    /// </summary>
    private static PostManager.PostFinanceData Purchase(string order = "TEST-1") => new()
    {
        detail = new PostManager.DetailPembelian { orderId = order, packageName = "local.villagewars", productId = "crystal_pack_medium", purchaseTime = "2026-12-25", purchaseState = 0, purchaseToken = "tok-abcdefghijklmnop" },
    };

    [Fact]
    public void Three_routines_started_in_one_frame_are_served_one_after_another_in_start_order()
    {
        var post = _scene.Post;
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Coin));
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Mana));
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.DarkMana));
        for (var i = 0; i < 3; i++)
        {
            // Three frames are enough for the next routine to take the lock and post; the count
            // then shows that the later ones are still held back.
            _t.Runtime.StepFrames(3);
            Assert.Equal(i + 1, _http.Posts.Count); // the next waits for this answer
            _http.Answer(i, "{\"status\":200}");
            _t.Runtime.StepFrames(3);
        }

        Assert.Contains("\"idcost_currency\":1", Body(0));
        // The second request carries currency 2 with its amount as quoted text, which proves the
        // Mana routine ran second and not merely that three requests went out.
        Assert.Contains("\"nominal\":\"300\",\"idcost_currency\":2", Body(1));
        Assert.Contains("\"idcost_currency\":3", Body(2));
        Assert.True(post.isDone);
    }

    [Fact]
    public void A_stopping_status_keeps_the_lock_and_later_requests_wait()
    {
        var post = _scene.Post;
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Coin));
        _t.Runtime.StepFrames(2);
        _http.Answer(0, "{\"status\":206}");
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Mana));
        // Thirty frames give the second routine ample time to post if the lock had been freed; the
        // single post shows it is still waiting.
        _t.Runtime.StepFrames(30);
        Assert.False(post.isDone);
        Assert.Single(_http.Posts);
        Assert.Equal(InternetProblem.ProblemConnect.DebugError, InternetProblem.setProblemState);
    }

    [Fact]
    public void Releasing_only_an_own_lock_leaves_another_routines_lock_taken()
    {
        var post = _scene.Post;
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Coin));
        _t.Runtime.StepFrames(2);
        Assert.False(post.isDone);
        // A fresh object is not the lock's owner, so the release must report false and change
        // nothing.
        Assert.False(post.ReleaseOwnLock(new object()));
        Assert.False(post.isDone);
    }

    [Theory]
    [InlineData(200, true, null, null)]
    [InlineData(100801, false, "text of gs_pu_097", null)]
    [InlineData(1002, false, null, "text of gs_pu_043")]
    [InlineData(201, false, null, "text of gs_pu_043")] // nothing answers for it: the problem screen, whose reload frees the lock
    public void Logout_statuses(int status, bool quits, string? notice, string? problem)
    {
        var post = _scene.Post;
        post.StartRoutine(post.Logout());
        _t.Runtime.StepFrames(2);
        // The whole text is compared, so field order and the space after the inner HeaderCode
        // count as part of the format.
        Assert.Equal("{\"HeaderCode\":\"1008\",\"data\":{\"HeaderCode\" :\"1008\"},\"apikey\":\"KEY-1\",\"signature\":\"" + LoginData.InstanceLoginData.signature + "\"}", Body(0));
        _http.Answer(0, $"{{\"status\":{status},\"data\":\"\"}}");
        _t.Runtime.StepFrames(4);

        Assert.Equal(quits, _t.Runtime.QuitRequested);
        // The lock is free again just where the game quits; the three other statuses leave it
        // taken.
        Assert.Equal(quits, post.isDone);
        Assert.Equal(notice, _scene.Notices.lastMassage);
        Assert.Equal(problem, problem == null ? null : InternetProblem.headerCodeStatus);
        // The logout event is recorded for 200, 100801 and 1002, but not for 201, which no branch
        // answers.
        Assert.Equal(status == 201 ? 0 : 1, _analytics.Named("logout").Count);
    }

    [Fact]
    public void Going_away_logs_out_at_once_despite_the_lock_and_coming_back_renews_the_key()
    {
        var post = _scene.Post;
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Coin));
        _t.Runtime.StepFrames(2);
        Assert.False(post.isDone);

        _t.Runtime.GoToBackground();
        // No frame is stepped between going to the background and this check: the logout has to
        // leave at once, while request 0 still holds the lock.
        Assert.StartsWith("{\"HeaderCode\":\"1008\"", Body(1));
        Assert.Single(_analytics.Named("logout"));

        _t.Runtime.ReturnFromBackground();
        // Coming back posts the sign-in as request 2, although neither the first request nor the
        // logout has been answered.
        Assert.Equal("{\"HeaderCode\":\"1001\",\"data\":{\"auth\" :\"\",\"email\" :\"dev@example.test\"},\"signature\":\"" + LoginData.InstanceLoginData.signature + "\"}", Body(2));

        // the request in flight is answered meanwhile, but the next one waits for the new key
        _http.Answer(0, "{\"status\":200}");
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Mana));
        _t.Runtime.StepFrames(5);
        // The lock is free yet no fourth request has gone out, so what holds the Mana routine back
        // is the pending key and not the lock.
        Assert.True(post.isDone);
        Assert.Equal(3, _http.Posts.Count);
        _http.Answer(2, "{\"status\":200,\"data\":[{\"iduser\":3,\"apikey\":\"KEY-2\",\"email\":\"dev@example.test\"}]}");
        _t.Runtime.StepFrames(5);
        Assert.Equal("KEY-2", LoginData.InstanceLoginData.apiKey);
        Assert.Equal(4, _http.Posts.Count);
        // The body was built after the renewal; one built when the routine started would carry
        // KEY-1.
        Assert.Contains("\"apikey\":\"KEY-2\"", Body(3));
        _http.Answer(3, "{\"status\":200}");
        _t.Runtime.StepFrames(5);

        // an answer without rows keeps the key, and stops the game: every request would go with the ended one
        _t.Runtime.GoToBackground();
        _t.Runtime.ReturnFromBackground();
        // The second trip away added the logout as request 4 and the sign-in as request 5, so the
        // sign-in is the one answered here.
        _http.Answer(5, "{\"status\":200,\"data\":[]}");
        _t.Runtime.StepFrames(3);
        Assert.Equal("KEY-2", LoginData.InstanceLoginData.apiKey);
        Assert.Equal("text of gs_pu_060", InternetProblem.headerCodeStatus);
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Mana));
        _t.Runtime.StepFrames(5);
        // Still six posts: the last Mana routine was started but never sent.
        Assert.Equal(6, _http.Posts.Count);
    }

    [Theory]
    [InlineData(200, 550, true, null)]
    [InlineData(201, 50, true, null)] // only an accepted report is credited; the lock is free again
    [InlineData(400103, 50, false, "text of gs_pu_094")]
    [InlineData(400101, 50, false, "text of gs_pu_092")]
    public void Purchase_report_signs_in_first_then_reports_and_credits_by_status(int status, int crystals, bool released, string? problem)
    {
        var post = _scene.Post;
        // Selects the pack to credit; with this index an accepted report raises the crystals from
        // 50 to 550, a gain of 500.
        _scene.Context.shopManager!.indexIAPurchase = 1;
        post.StartRoutine(post.SendFinanceAnalyticAPI(Purchase()));
        _t.Runtime.StepFrames(2);
        Assert.StartsWith("{\"HeaderCode\":\"1001\",\"data\":{\"auth\" :\"\",\"email\" :\"dev@example.test\",\"token_firebase\" :\"\"}", Body(0));
        Assert.Single(_http.Posts); // the report waits for the sign-in
        _http.Answer(0, "{\"status\":200,\"data\":[{\"iduser\":3,\"apikey\":\"KEY-9\",\"email\":\"dev@example.test\"}]}");
        _t.Runtime.StepFrames(3);

        // The report is signed with KEY-9 from the sign-in just answered, not with the key set in
        // the constructor.
        Assert.Equal("{\"HeaderCode\":\"4001\",\"data\":{\"type\":\"google\",\"detail\":{\"orderId\":\"TEST-1\",\"packageName\":\"local.villagewars\",\"productId\":\"crystal_pack_medium\",\"purchaseTime\":\"2026-12-25\",\"purchaseState\":0,\"purchaseToken\":\"tok-abcdefghijklmnop\"}},\"signature\":\"" + LoginData.InstanceLoginData.signature + "\",\"apikey\":\"KEY-9\"}", Body(1));
        // The purchase token must go to the server but must not turn up in the recorded log
        // entries.
        Assert.DoesNotContain(_t.Memory.Entries, e => e.Text.Contains("tok-abcdefghijklmnop", StringComparison.Ordinal));
        _http.Answer(1, $"{{\"status\":{status}}}");
        _t.Runtime.StepFrames(4);

        Assert.Equal(crystals.ToString(System.Globalization.CultureInfo.InvariantCulture), _scene.Stats.crystal);
        Assert.Equal(problem, problem == null ? null : InternetProblem.headerCodeStatus);
        if (released && status == 200)
        {
            // the new crystal total follows under the lock
            Assert.Equal(3, _http.Posts.Count);
            // The amount sent is the new total of 550, not the 500 that were added.
            Assert.Contains("\"nominal\":\"550\",\"idcost_currency\":4", Body(2));
        }
        else if (released)
        {
            // Status 201 ends here: nothing credited, no third request, and the lock given back.
            Assert.True(post.isDone);
            Assert.Equal(2, _http.Posts.Count);
        }
        else
        {
            // The two problem statuses keep the lock, so later requests would wait behind the
            // problem screen.
            Assert.False(post.isDone);
            Assert.Equal(2, _http.Posts.Count);
        }
    }

    [Fact]
    public void Games_services_sign_in_stores_the_account_and_changes_the_e_mail_then_removes_the_prompt()
    {
        // The account e-mail and the secret are set before the local service exists, so its
        // sign-in has both to work with.
        GameSettings.Current.LocalAccountEmail = "player@village.test";
        GameSettings.Current.GamesServicesDevSecret = "secret";
        PlatformServices.GamesServices = new LocalGamesServices();
        var prompt = new SceneObject("LoginPrompt").AddComponent<LoginGPlayManager>();
        var post = _scene.Post;
        post.StartRoutine(post.LoginGoogle());
        _t.Runtime.StepFrames(4);

        var login = LoginData.InstanceLoginData;
        // Checked before any answer is given: the account and token are stored from the platform
        // sign-in alone, without waiting for the server.
        Assert.True(LoginData.isGoogle);
        Assert.Equal("player@village.test", login.useremail);
        Assert.StartsWith("dev1.", login.accessToken, StringComparison.Ordinal);
        Assert.StartsWith($"{{\"HeaderCode\":\"1013\",\"data\":{{\"email\" :\"player@village.test\",\"auth\" :\"{login.accessToken}\"}}", Body(0));
        _http.Answer(0, "{\"status\":101301}"); // refused (the e-mail is another account's, say): a notice, and the prompt goes
        _t.Runtime.StepFrames(3);
        // The prompt goes away even on a refusal, and the player learns of it through the notice.
        Assert.True(prompt.Owner.IsDestroyed);
        Assert.Equal("text of gs_pu_104", _scene.Notices.lastMassage);
    }

    [Fact]
    public void A_failed_games_services_sign_in_without_the_app_asks_to_install_it()
    {
        PlatformServices.GamesServices = new LocalGamesServices { FailSignIn = true };
        // With no launch handle for the app, the failed sign-in leads to the problem state that
        // asks for it, and no request is posted.
        PlatformServices.Apps = new NoApps();
        var post = _scene.Post;
        post.StartRoutine(post.LoginGoogle());
        _t.Runtime.StepFrames(4);
        Assert.False(LoginData.isGoogle);
        Assert.Equal(InternetProblem.ProblemConnect.GetEmailProblem, InternetProblem.setProblemState);
        Assert.Empty(_http.Posts);
    }

    private sealed class NoApps : IAppLauncher
    {
        /// <summary>
        /// Null for whatever package is asked, which stands for an app that is not installed.
        /// </summary>
        public object? GetLaunchHandle(string packageName) => null;
    }
}
