/*
 * Exercises the post manager and account requests as a signed-in guest whose server purse matches
 * the scene's stats. A test starts a routine on the post manager, then steps frames until a log
 * line, a changed key or a state flag shows that the answer arrived. The log in memory is the main
 * evidence: lines starting with ">> " are requests and those with "<< " are answers. The shared
 * login data carries the user id and key from one request to the next, so the sign-in must come
 * before the purse is given.
 */
using Engine;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>The request frame and the account requests against the real development server on loopback.</summary>
public sealed class LoopbackPostManagerTests() : LoopbackGameTest(bootstrap: false, problemScreen: false)
{
    /// <summary>
    /// Set on PlatformServices after the base has started the game, and read back by the logout
    /// test.
    /// </summary>
    private readonly RecordingAnalytics _analytics = new();
    private MainSceneFixture _scene = null!;

    private GameTestRuntime _t => _g.T;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        PlatformServices.Analytics = _analytics;
        _scene = new MainSceneFixture(_t.Runtime);
        _g.SignInAsGuest();

        // the server holds the purse the scene shows, as after a load
        var shown = _scene.Stats;
        // The purse belongs to a user id, which the sign-in above has just set. Crystal is kept as
        // text in the stats, unlike the other three, so it is parsed, with the invariant culture
        // to keep the machine's locale out of it.
        ServerPurse.Give(_g.Server, LoginData.InstanceLoginData.id_user, shown.coin, shown.mana, shown.dark_mana, long.Parse(shown.crystal!, System.Globalization.CultureInfo.InvariantCulture));
    }

    private void StepUntil(Func<bool> condition) => _g.StepUntil(condition, "the answer");

    /// <summary>
    /// Builds a new list from the whole log at each call, the sign-in's lines included. Callers
    /// therefore subtract an earlier count or look at the end of the list.
    /// </summary>
    private List<string> RequestLines() => _t.Memory.Entries.Select(e => e.Text).Where(l => l.StartsWith(">> ", StringComparison.Ordinal) || l.StartsWith("<< ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Three_routines_take_turns_each_posting_after_the_previous_answer()
    {
        var post = _scene.Post;
        var before = RequestLines().Count;
        // Started back to back with no frame stepped by the test between them, so the three
        // compete for the post manager at once.
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Coin));
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Mana));
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.DarkMana));
        // Three requests and three answers make six new lines. With 2 lines logged before, for
        // example, the wait ends at 8, once isDone holds too.
        StepUntil(() => RequestLines().Count - before == 6 && post.isDone);

        var lines = RequestLines().Skip(before).ToList();
        // Strict alternation is the proof of turn-taking: two routines posting together would give
        // ">>", ">>" somewhere. Requests stand at the even indexes 0, 2 and 4, which the next
        // checks read in the order the routines were started.
        Assert.Equal(new[] { ">>", "<<", ">>", "<<", ">>", "<<" }, lines.Select(l => l[..2]));
        Assert.Contains("\"idcost_currency\":1", lines[0]);
        Assert.Contains("\"idcost_currency\":2", lines[2]);
        Assert.Contains("\"idcost_currency\":3", lines[4]);
        Assert.All(lines.Where(l => l.StartsWith("<<", StringComparison.Ordinal)), l => Assert.Contains("\"status\":200", l));
    }

    [Fact]
    public void A_guest_who_signs_in_with_games_services_takes_its_address_and_the_next_sign_in_opens_the_same_account()
    {
        var login = LoginData.InstanceLoginData;
        var guestId = login.id_user;
        GameSettings.Current.LocalAccountEmail = "ana@example.org";
        PlatformServices.GamesServices = new LocalGamesServices();
        var prompt = new SceneObject(_t.Runtime, "LoginPrompt").AddComponent<LoginGPlayManager>();
        var post = _scene.Post;
        post.StartRoutine(post.LoginGoogle());
        // The prompt's object being destroyed serves as the sign that the Google login has
        // finished; the log is then checked for the 1013 answer.
        StepUntil(() => prompt.Owner.IsDestroyed);
        Assert.Contains(_t.Memory.Entries, e => e.Text.StartsWith("<< [1013]", StringComparison.Ordinal) && e.Text.Contains("\"status\":200", StringComparison.Ordinal));

        // the next start signs in with the games-services account, its e-mail and its id token
        int? signedInAs = null;
        // Posts a plain 1001 sign-in by hand with the address set in the settings above. Getting
        // the guest's id back shows that the address now leads to the old account rather than to a
        // new one.
        RequestBody.Fill(APIGlobalCall.Instance, login, "1001", null, ("auth", login.accessToken), ("email", "ana@example.org"), ("token_firebase", ""));
        APIGlobalCall.Instance.POST(APIGlobalCall.timeOutTime12, APIGlobalCall.maxTimeOut3, login.ipServer, APIGlobalCall.Instance.dataDictionary,
            text => signedInAs = GameJson.FromJson<CallBackAPIData>(text).data![0].iduser);
        StepUntil(() => signedInAs != null);
        Assert.Equal(guestId, signedInAs);
    }

    [Fact]
    public void Background_logout_ends_the_session_and_the_return_sign_in_gives_a_new_working_key()
    {
        var login = LoginData.InstanceLoginData;
        var firstKey = login.apiKey;
        _t.Runtime.GoToBackground();
        _t.Runtime.ReturnFromBackground();
        // The key being replaced is the signal that the return sign-in was answered, so the first
        // key has to be read before going to the background.
        StepUntil(() => login.apiKey != firstKey);
        Assert.Equal(64, login.apiKey!.Length);

        // the new key works for a locked request
        var post = _scene.Post;
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Crystal));
        // Also waits for the 3002 answer to be the last line, so that the status check below reads
        // this request's answer and not the sign-in's.
        StepUntil(() => post.isDone && RequestLines().Last().StartsWith("<< [3002]", StringComparison.Ordinal));
        Assert.Contains("\"status\":200", RequestLines().Last());
    }

    [Fact]
    public void Logout_200_quits_the_app()
    {
        var post = _scene.Post;
        post.StartRoutine(post.Logout());
        // The analytics event is checked afterwards with Assert.Single, so a logout recorded twice
        // would fail as well.
        StepUntil(() => _t.Runtime.QuitRequested);
        Assert.True(post.isDone);
        Assert.Single(_analytics.Named("logout"));
    }

    [Fact]
    public void Purchase_report_signs_in_reports_once_and_a_changed_receipt_credits_nothing()
    {
        var store = new LocalInAppPurchase();
        StorePurchase? bought = null;
        store.Initialize(new[] { "crystal_pack_medium" }, _ => { });
        StepUntil(() => store.IsInitialized);
        store.BuyConsumable("crystal_pack_medium", r => bought = r.Purchase);
        StepUntil(() => bought != null);

        // Copies the receipt field by field from the local store's purchase. The same object is
        // sent twice below, the second time with its order id altered.
        var report = new PostManager.PostFinanceData
        {
            detail = new PostManager.DetailPembelian
            {
                orderId = bought!.OrderId, packageName = bought.PackageName, productId = bought.ProductId,
                purchaseTime = bought.PurchaseTime, purchaseState = bought.PurchaseState, purchaseToken = bought.PurchaseToken,
            },
        };
        _scene.Context.shopManager!.indexIAPurchase = 1;
        var post = _scene.Post;
        var keyBefore = LoginData.InstanceLoginData.apiKey;
        post.StartRoutine(post.SendFinanceAnalyticAPI(report));
        StepUntil(() => post.isDone && RequestLines().Last().StartsWith("<< [3002]", StringComparison.Ordinal));
        Assert.Equal("550", _scene.Stats.crystal);
        Assert.NotEqual(keyBefore, LoginData.InstanceLoginData.apiKey);
        // In a line such as ">> [4001] ..." the characters 4 to 7 are the code, after two arrows,
        // a space and a bracket. TakeLast(3) leaves out the sign-in done in InitializeAsync.
        var codes = RequestLines().Where(l => l.StartsWith(">>", StringComparison.Ordinal)).Select(l => l[4..8]).ToList();
        Assert.Equal(new[] { "1001", "4001", "3002" }, codes.TakeLast(3)); // a fresh sign-in, the report, the new total

        // the same receipt for a bigger pack: the store never signed that
        report.detail!.orderId = bought.OrderId + "X";
        // One added letter in the order id is the whole difference from the report that was
        // accepted, so the refusal can be put down to that change.
        post.StartRoutine(post.SendFinanceAnalyticAPI(report));
        // A refused report leaves isDone false, as checked next, so the wait has to watch the
        // problem state instead.
        StepUntil(() => InternetProblem.setProblemState != InternetProblem.ProblemConnect.InternetStabil);
        Assert.False(post.isDone);
        Assert.Equal("text of gs_pu_095", InternetProblem.headerCodeStatus);
        Assert.Equal("550", _scene.Stats.crystal);
        // The shown stats and the server's purse are both compared with the total after the first
        // report, so a credit on either side would be noticed.
        Assert.Equal(550, ServerPurse.Of(_g.Server, LoginData.InstanceLoginData.id_user, ServerPurse.Crystal));
        // The purchase token must stay out of the log in requests and answers alike.
        Assert.DoesNotContain(_t.Memory.Entries, e => e.Text.Contains(bought.PurchaseToken, StringComparison.Ordinal));
    }
}
