/*
 * Sends every request in the Senders table from its real routine and has FaultWire swap the answer
 * for one kind of fault per test case. One FaultGame, with its server and village, is shared by
 * all cases, so each row must leave the village at rest for the next. A row goes through fixed
 * steps: wait for rest, clear the log, arm the wire, send, wait for a visible reaction, recover,
 * then release any late answer. Time is measured on the game's own clock, which StepUntil advances
 * by hand. A separate test keeps the table and RequestCatalog in step.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Social;
using Game.Startup;

namespace Game.Tests;

/// <summary>
/// Every request the game sends, with the development server's answer replaced in turn by a fault:
/// a status nothing answers for, a key refused, a server fault, a body that is no JSON, an answer
/// later than the time-out and a connection dropped after the request went out. After each the
/// game is not waiting silently: a notice or the connection-problem screen shows within the request
/// time-out, and the request lock is free or held by that screen, whose reload brings the village back.
/// </summary>
public sealed class AnswerFaultTests : IClassFixture<AnswerFaultTests.FaultGame>
{
    private readonly FaultGame _game;

    /// <summary>
    /// xUnit builds this class anew for each test case while the fixture lives on, so the shared
    /// runtime is made current again here.
    /// </summary>
    public AnswerFaultTests(FaultGame game)
    {
        _game = game;
        _game.G.Runtime.MakeCurrent();
    }

    /// <summary>
    /// The first three reach the game as well-formed JSON with a bad status, NotJson as a body that
    /// does not parse, and Dropped as an error text with no body. Slow keeps the server's true
    /// answer and delivers it only at ReleaseHeld.
    /// </summary>
    public enum Fault
    {
        UnlistedStatus,
        KeyRefused,
        ServerFault,
        NotJson,
        Slow,
        Dropped,
    }

    /// <summary>Where a request is made: in the loading scene's chain, or in the village.</summary>
    private enum Where
    {
        Loading,
        Village,
    }

    /// <summary>A request, how the game comes to send it and, where its own form says what happened, how that shows.</summary>
    private sealed record Sender(string Code, Where Where, string How, Action<FaultGame> Send, Func<FaultGame, bool>? FormSays = null);

    /// <summary>
    /// The default send does nothing, because loading the scene starts its chain, which comes to
    /// the request by itself. A row that passes its own send starts a routine on the loader once
    /// the scene is up.
    /// </summary>
    private static Sender Loading(string code, string how = "the loading chain", Action<FaultGame>? send = null) => new(code, Where.Loading, how, send ?? (_ => { }));

    /// <summary>
    /// Only the referral row passes formSays; the others must show a notice or the problem screen.
    /// </summary>
    private static Sender Village(string code, string how, Action<FaultGame> send, Func<FaultGame, bool>? formSays = null) => new(code, Where.Village, how, send, formSays);

    private static void Start(FaultGame g, System.Collections.IEnumerator routine) => g.Post.StartRoutine(routine);

    /// <summary>The table: every request code the game sends, each from the routine that sends it.</summary>
    private static readonly Sender[] Senders =
    [
        Loading("1001", "the sign-in"),
        Loading("1015"),
        Loading("1010"),
        Loading("1004"),
        Loading("1007", "a tutorial reset", g => g.Loader.StartRoutine(g.Loader.ResetAccount("1"))),
        Loading("1011", "a tutorial reset", g => g.Loader.StartRoutine(g.Loader.ResetAccount("2"))),
        Loading("2002"),
        Loading("2001"),
        Loading("2025"),
        Loading("2007"),
        Loading("2022"),
        Loading("2005"),
        Loading("2015"),
        Loading("2011"),
        Loading("2012"),
        Loading("1006"),
        Loading("1014"),
        Loading("2017"),
        Loading("2006"),
        Loading("2029"),
        Loading("2008"),
        Loading("2014"),
        Loading("2003"),
        Loading("2004"),
        Loading("2010", "the pantheons", g => g.Loader.StartRoutine(g.Loader.GetDataPantheon())),
        Loading("2016", "the attack log"),
        Village("2016", "the defence log", g => Start(g, g.Post.LoadLogDefenseEnumerator())),
        Village("1001", "the sign-in on coming back", g =>
        {
            // Code 1001 also has a row in the loading chain. This one reaches it by another path,
            // where a village is already standing when the fault arrives.
            g.Rt.GoToBackground();
            g.Rt.ReturnFromBackground();
        }),
        Village("0000", "the feedback", g => Start(g, g.Post.PostFeedback("Subject", "Text"))),
        Village("1002", "a name in the tutorial", g =>
        {
            // ProcessChangeName sends 1002 or 1009 depending on the tutorial position, so the
            // value is set just before: 5 here, 35 in the next row.
            g.Context.currentTutorial = 5;
            Start(g, g.Post.ProcessChangeName("Fault", "2000-01-01", "1"));
        }),
        Village("1009 ", "a name after the tutorial", g =>
        {
            // This row's code ends in a blank. Arm and Post trim it before matching, but the table
            // test compares codes untrimmed, so it must equal the catalogue's spelling exactly.
            g.Context.currentTutorial = 35;
            Start(g, g.Post.ProcessChangeName("Fault", "2000-01-01", "1"));
        }),
        Village("1005", "a tutorial save", g => Start(g, g.Post.PostStatusUpdateTutorial("1"))),
        Village("1008", "the logout", g => Start(g, g.Post.Logout())),
        Village("1012", "the profile check", g => Start(g, g.Post.CekStatusProfile(true))),
        Village("1013", "the e-mail change", g => Start(g, g.Post.ChangeEmail())),
        Village("2013", "the opponent search", g => Start(g, g.Post.PostRequestDataPVP())),
        Village("2018", "the inbox", g => Start(g, g.Post.UserInbox())),
        Village("2019", "the referral list", g => g.OpenReferral()),
        Village("2020", "the language list", g => LanguageManager.instance!.StartRoutine(LanguageManager.instance.GetLanguageList())),
        Village("2021", "the language texts", g => LanguageManager.instance!.StartRoutine(LanguageManager.instance.GetLanguageDatabase())),
        Village("2023", "the leaderboard", g => Start(g, g.Post.PostRequestLeaderboard())),
        Village("2024", "the friend list", g => Start(g, g.Post.FriendList())),
        Village("2026", "the clan types", g => Start(g, g.Post.PostClanType())),
        Village("2027", "the clan icons", g => Start(g, g.Post.PostClanIcon())),
        Village("2028", "the suggested clans", g => Start(g, g.Post.PostRequestSuggestionListAllClan())),
        Village("2030", "the player's clan", g => Start(g, g.Post.PostMyClan())),
        Village("2031", "the clan's members", g => Start(g, g.Post.PostMyClanListAnggota(1))),
        Village("2032", "the clans' trophy floors", g => Start(g, g.Post.PostClanMasterMinTrophy())),
        Village("2033", "the clans' sizes", g => Start(g, g.Post.PostClanMasterMaxMember())),
        Village("2034", "the clan invitations", g => Start(g, g.Post.DownloadListInvite())),
        Village("3001", "a move", g => Start(g, g.Post.PostAddBuildingInMiddleGame(0, 0, false))),
        Village("3002", "a currency total", g => Start(g, g.Post.PostUserSpecificStats(TypePurchase.Coin))),
        Village("3003", "the pantheon choice", g => g.ChoosePantheon()),
        Village("3004", "a construction", g => Start(g, g.Post.PostUpgradeBuiliding(g.CastleId))),
        Village("3005", "a quest reward", g =>
        {
            // PostRewardQuest takes no argument, so the quest is chosen through the manager's
            // state first.
            g.Context.questMapManager!.currentQuestMapId = 3;
            Start(g, g.Post.PostRewardQuest());
        }),
        Village("3006", "the army stock", g => Start(g, g.Post.PostUserArmyAndPotion())),
        Village("3007", "a bought map", g =>
        {
            // The map to buy is likewise passed through the shop manager's fields, which must be
            // filled before the routine starts.
            g.Context.shopManager!.boughtMapClassTemp = [1];
            g.Context.shopManager.indexMapToBuy = 1;
            Start(g, g.Post.PostBoughtMapEnumerator());
        }),
        Village("3008", "an attack report", g =>
        {
            (g.Context.logAttackSO ??= new AttackAndDefenseLogStore()).attackAndDefenseLogList = new AttackAndDefenseLogList { attackAndDefenseLogList = [new AttackAndDefenseLog()] };
            Start(g, g.Post.PostLogAttack());
        }),
        Village("3009", "a construction finished with crystals", g => Start(g, g.Post.PostUpgradeSpeedUpBuilding(g.CastleId))),
        Village("3010", "a collection", g => Start(g, g.Post.PostTimeCollect(TypePurchase.Coin))),
        Village("3011", "a shield", g =>
        {
            // A large balance is set first so that a lack of crystals cannot stop the purchase
            // before its request goes out.
            g.Stats.crystal = "100000";
            g.Context.shopManager!.PostShield("1", 0);
        }),
        Village("3012", "a research", g =>
        {
            var army = g.Context.userArmyStore!.userArmyList![0];
            Start(g, g.Post.PostResearchArmy(g.Context.armyListStore!, g.Context.userArmyStore, army.idcharacter, army.iduser_character, 0, ArmyMasterCamp.training_camp));
        }),
        Village("3013", "a referral", g => g.Referral(p =>
        {
            // The form's own answer counts for this row: once wrongMessage holds anything other
            // than ProcessingText, the player has been told and no notice is required.
            p.emailAddress!.Text = "friend@example.org";
            p.PostEmailReferral();
        }), g => g.Rt.Scenes.FindFirst<PanelReferral>() is { wrongMessage.Text: var said } && said != PanelReferral.ProcessingText),
        Village("3014", "a referral withdrawn", g => g.Referral(p => p.StartRoutine(p.DeleteEmailReferral("1")))),
        Village("3015", "a research finished with crystals", g => Start(g, g.Post.PostSpeedUpResearchArmy(g.Context.userArmyStore!.userArmyList![0].iduser_character))),
        Village("3016", "an inbox entry read", g => Start(g, g.Post.ReadInbox("1"))),
        Village("3017", "a friend added", g => Start(g, g.Post.AddFriend("nobody@example.org", null))),
        Village("3018", "a visit", g => Start(g, g.Post.VisitSomeone(LoginData.InstanceLoginData.id_user + 1000))),
        Village("3019", "a revenge", g => Start(g, g.Post.RequestRevenge(LoginData.InstanceLoginData.id_user + 1000))),
        Village("3020", "a friend removed", g => Start(g, g.Post.RemoveFriend(LoginData.InstanceLoginData.id_user + 1000, null))),
        Village("3021", "a clan created", g => Start(g, g.Post.PostCreateClan("1", "1", "Fault Hall", "A clan", "0"))),
        Village("3022", "a clan joined", g => Start(g, g.Post.PostRequestJoinClan(1, 1, LoginData.InstanceLoginData.id_user))),
        Village("3023", "a clan left", g => Start(g, g.Post.PostLeaveOrRemoveClan(LoginData.InstanceLoginData.id_user, 1))),
        Village("3024", "a clan search", g => Start(g, g.Post.PostRequestSuggestionListAllClan(1, "hall"))),
        Village("3025", "a new obstacle", g => Start(g, g.Post.PostUserObstacle(new UserObstacleDetailData
        {
            idObstacle = 33, idmap = 10, indexPos = [1, 1], obstacleReward = "0", indexMapObs = 0, indexUserObstacleList = -1,
        }))),
        Village("3026", "an obstacle removal", g => Start(g, g.Post.PostRemoveUserObstacle(1))),
        Village("3028", "a role change", g => Start(g, g.Post.PostChangeMemberType(1, 2, 0))),
        Village("3029", "an invitation taken up", g => Start(g, g.Post.ChangeClanStatus(1, 1))),
        Village("2035", "the achievements claimed", g => Start(g, g.Post.LoadAchievementClaims(_ => { }))),
        Village("3030", "an achievement claimed", g => Start(g, g.Post.ClaimAchievement("1", (_, _) => { }))),
        Village("4001", "a purchase report", g => Start(g, g.Post.SendFinanceAnalyticAPI(new PostManager.PostFinanceData
        {
            detail = new PostManager.DetailPembelian { orderId = FaultOrder, packageName = "local.villagewars", productId = "crystal_pack_medium", purchaseTime = "2030-01-01", purchaseToken = "fault-token-0000" },
        }))),
        Village("4002", "a notification", g => Start(g, g.Post.PostRequestNotificationMiddle("Title", "Message", 60))),
    ];

    /// <summary>
    /// Shared by the purchase row and the cleanup after each row, which must name the same order to
    /// remove its pending report.
    /// </summary>
    private const string FaultOrder = "FAULT-1";

    public static TheoryData<Fault> Faults => new(Enum.GetValues<Fault>());

    [Fact]
    public void The_table_holds_every_request_code_the_game_sends()
    {
        // Compared as sets and in both directions: a catalogue code without a sender fails, and so
        // does a sender whose code has left the catalogue. A code with two senders, such as 2016,
        // counts once.
        var codes = RequestCatalog.All.Select(s => s.Code).ToHashSet();
        Assert.Empty(codes.Except(Senders.Select(s => s.Code)));
        Assert.Empty(Senders.Select(s => s.Code).Except(codes));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void After_every_request_answered_with_a_fault_the_game_shows_it_and_its_lock_is_free_or_held_by_the_reload(Fault fault)
    {
        var g = _game;
        g.G.Runtime.MakeCurrent();
        foreach (var sender in Senders)
        {
            var what = $"{sender.Code} ({sender.How}) answered with {fault}";
            // Rest comes before arming, because a leftover request with the same code would
            // otherwise take the fault meant for this row.
            g.EnsureVillage();
            g.G.T.Memory.Clear(); // each case reads its own lines
            g.Wire.Arm(sender.Code, fault);
            // Counted after the log is cleared and before anything is sent, so a rise can only
            // come from this row.
            var notices = g.Notices;
            if (sender.Where == Where.Loading)
            {
                g.Rt.Scenes.LoadNow(LoadingScene.Name);
                // The loader must exist before Send runs, since some rows start a routine on it.
                g.StepUntil(() => g.Rt.Scenes.FindFirst<InitialMasterLoader>() != null, $"the loading scene for {what}");
                sender.Send(g);
            }
            else
            {
                sender.Send(g);
            }

            // The clock starts when the armed body goes out, not when the routine starts: a
            // loading row may pass through many healthy requests before it reaches its own.
            g.StepUntil(() => g.Wire.FaultSent, $"{sender.Code} sent by {sender.How}");
            var sent = g.Rt.Time.UnscaledTime;
            bool FormSaid() => sender.FormSays?.Invoke(g) == true;
            // The wait gives up one second later than the assertion below allows. With a time-out
            // of 10 s, a notice after 11.5 s ends the wait but fails the assertion with its
            // measured delay, while silence fails here at 12 s.
            g.StepUntil(() => g.ProblemShows || g.Notices > notices || FormSaid(), $"a notice or the problem screen after {what}", GameSettings.Current.RequestTimeoutSeconds + 2);
            var waited = g.Rt.Time.UnscaledTime - sent;
            Assert.True(waited <= GameSettings.Current.RequestTimeoutSeconds + 1, $"{what}: {waited:0.0} s before anything showed");

            // a faulted purchase report is kept to be sent again at the next start; this table's is made up
            Platform.PendingPurchases.Forget(g.Rt.Prefs, FaultOrder);
            // The problem screen is tested first, so a row that raised both a notice and the
            // screen recovers by the reload. A form's message leaves no notice to close, which is
            // why that branch only waits for the lock.
            if (g.ProblemShows)
            {
                // the lock may stay taken: the screen's reload starts the game again with a new one
                g.ReloadFromProblemScreen(what);
            }
            else if (FormSaid())
            {
                g.StepUntil(() => g.Post.IsLockFree, $"the lock free after the form said what happened to {what}");
            }
            else
            {
                g.StepUntil(() => g.Post.IsLockFree, $"the lock freed after the notice for {what}");
                g.CloseNotice();
            }

            // The late answer is delivered only after the game has recovered, so it meets a game
            // that has already given up on it. For the other faults nothing is held and this does
            // nothing. The next EnsureVillage then checks that the village still comes to rest.
            g.Wire.ReleaseHeld();
        }

        // Covers the last row, whose late answer has no following row to check it.
        g.EnsureVillage();
    }

    /// <summary>One game in the village for the whole table, stepped fast while no answer is awaited.</summary>
    public sealed class FaultGame : IAsyncLifetime
    {
        public FaultGame()
        {
            // the table signs in again after every fault: more often than the server lets one address by default
            G = LoopbackGame.Create(bootstrap: true, configure: o => o.SignInsPerMinute = 100_000);
            // Wraps the game's recording poster, so every body is still recorded and still reaches
            // the server.
            Wire = new FaultWire(G.Wire);
        }

        public LoopbackGame G { get; }

        public FaultWire Wire { get; }

        public EngineRuntime Rt => G.Runtime;

        public GameManager Context => GameManager._instance!;

        public PostManager Post => Context.postManager!;

        public InitialMasterLoader Loader => Rt.Scenes.FindFirst<InitialMasterLoader>()!;

        public UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;

        /// <summary>
        /// Yields the player's own id for the building, not its kind, which is the 1 searched for.
        /// First throws if the first map has no such building.
        /// </summary>
        public int CastleId => Context.userStructureListStore!.userStructureBuilding![0].userStructureMap!.First(s => s.idbuildings == 1).iduser_buildings;

        /// <summary>
        /// Notices are recognised by their log line, so clearing the log sets this count back to 0.
        /// </summary>
        public int Notices => G.T.Memory.Entries.Count(e => e.Text.StartsWith("Notice: ", StringComparison.Ordinal));

        /// <summary>
        /// Both parts are needed: the state is static and says nothing about whether a screen still
        /// exists, and a screen object alone does not mean a problem is reported.
        /// </summary>
        public bool ProblemShows =>
            InternetProblem.setProblemState != InternetProblem.ProblemConnect.InternetStabil && Rt.Scenes.FindFirst<InternetProblem>() is { IsDestroyed: false };

        public async Task InitializeAsync()
        {
            G.Runtime.MakeCurrent();
            await G.StartAsync();
            // Repeated because the code after an await may continue on another thread.
            G.Runtime.MakeCurrent();
            InternetProblem.Screen = new SceneProblemScreen();
            // Installed before the walk into the village, so requests sent during the walk are
            // already counted in Awaited.
            APIGlobalCall.Http = Wire;
            G.WalkNewPlayerIntoVillage();
        }

        public async Task DisposeAsync()
        {
            G.Runtime.MakeCurrent();
            // A row that failed partway may have left an answer held; it is handed over while the
            // game still exists.
            Wire.ReleaseHeld();
            await G.DisposeAsync();
        }

        /// <summary>
        /// Steps frames until the condition holds. While an answer is awaited the game's time goes in
        /// small steps, so no request times out for a slow machine; otherwise in ordinary frames.
        /// </summary>
        public void StepUntil(Func<bool> condition, string what, float gameSeconds = 120)
        {
            // Two limits apply, because game time can crawl while an answer is awaited:
            // gameSeconds bounds the game's clock and 60 real seconds bound the test run.
            var start = Rt.Time.UnscaledTime;
            var real = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(Rt.Time.UnscaledTime - start < gameSeconds && real.Elapsed < TimeSpan.FromSeconds(60), $"{what} did not happen; log:\n{Tail()}");
                if (Wire.Awaited > 0)
                {
                    // The pause gives the server time to work. At 0.004 s a step, a 10 s time-out
                    // is 2,500 steps away, at least 2.5 real seconds. A Slow answer is not counted
                    // as awaited, so its time-out is reached in long frames instead.
                    Thread.Sleep(1);
                    Rt.Step(0.004f);
                }
                else
                {
                    Rt.Step(LoopbackGame.LongestFrame);
                }
            }
        }

        /// <summary>The village stands, no problem shows, no answer is out and the lock is free.</summary>
        public void EnsureVillage()
        {
            StepUntil(() => G.InVillage() && !ProblemShows && Wire.Awaited == 0 && Post.IsLockFree, "the village at rest");
        }

        /// <summary>Presses the problem screen's button, as a player does, and waits for the village it brings back.</summary>
        public void ReloadFromProblemScreen(string what)
        {
            var screen = Rt.Scenes.FindFirst<InternetProblem>()!;
            // Either panel may carry the reload button, so the active one is taken; with neither
            // active the row fails with the current state in its message.
            var panel = new[] { screen.internetProblemObj, screen.bannedObj }.FirstOrDefault(p => p is { ActiveSelf: true })
                ?? throw new Xunit.Sdk.XunitException($"{what}: the problem screen shows no panel with a reload ({InternetProblem.setProblemState})");
            var button = panel.FindChild("Button")!.GetComponent<UiButton>()!;
            // The panel scales up as it opens, so the press waits until it is practically at full
            // size; the margin below 1 allows for rounding.
            StepUntil(() => panel.Transform.LocalScale.X >= 0.99f, "the problem panel open");
            Assert.True(UiTestInput.CanPress(button, out var why), $"{what}: the reload cannot be pressed: {why}");
            // Remembered before the press, because the old manager may live on for some frames and
            // would otherwise pass for the new village.
            var scene = GameManager._instance;
            UiTestInput.Press(button);
            StepUntil(() => GameManager._instance is { IsDestroyed: false } next && next != scene, $"the village again after {what}");
            // The new village may open with a tutorial over it. Besides destroying its object, the
            // buttons and the camera are released by hand, so that later rows can work the
            // village.
            if (Context.tutorialObject is { IsDestroyed: false } tutorial)
            {
                tutorial.Destroy();
                Context.DisableAllButton(false);
                global::Game.Village.Editor.NewCameraController.frezeCameraController = false;
            }

            EnsureVillage();
        }

        public void CloseNotice()
        {
            // The button is pressed only once it accepts input, and the frames afterwards let the
            // notice go before the next row starts.
            StepUntil(() => SuperMessageManager.instance?.bt_ok is { IsInteractive: true }, "the notice's OK");
            UiTestInput.Press(SuperMessageManager.instance!.bt_ok!);
            Rt.StepFrames(20);
        }

        /// <summary>Opens the referral panel, then works it once its list is in.</summary>
        public void Referral(Action<PanelReferral> work)
        {
            OpenReferral();
            var panel = Rt.Scenes.FindFirst<PanelReferral>()!;
            // A status of 0 means the list has not arrived yet. The list's own request, 2019, is
            // not the armed one in these rows, so it gets a true answer and the fault is left for
            // the request that work sends.
            StepUntil(() => panel.callbackDataEmailReferral.status != 0 && Wire.Awaited == 0, "the referral list");
            work(panel);
        }

        /// <summary>The shop's referral panel, over the messages' layer (which the first floating message makes).</summary>
        public void OpenReferral()
        {
            if (MessageManager.instance is { parentMessage: null } messages)
            {
                messages.ShowMessage(string.Empty);
            }

            Context.shopManager!.ShowPanelReferral();
        }

        /// <summary>The pantheon scene over the village, a pantheon picked and confirmed.</summary>
        public void ChoosePantheon()
        {
            // Loaded additively so that the village stays underneath. The choice waits for the
            // card animation to end, then takes the card at index 0.
            Rt.Scenes.Load(PantheonScene.SceneName, LoadMode.Additive);
            StepUntil(() => Rt.Scenes.FindFirst<PantheonManager>() is { isAnimationDone: true }, "the pantheon cards");
            var pantheon = Rt.Scenes.FindFirst<PantheonManager>()!;
            pantheon.SelectPantheonVoid(0);
            pantheon.LoadSceneFromPantheon("SampleScene");
        }

        /// <summary>
        /// Builds the text for a failed wait: the game's state on one line, the last six warnings
        /// or answer-status lines, then the last 14 entries cut to 200 characters. The older
        /// warnings come separately because routine lines may have pushed them out of the tail.
        /// </summary>
        private string Tail() =>
            $"village {G.InVillage()}, problem {InternetProblem.setProblemState}, awaited {Wire.Awaited}, lock free {GameManager._instance?.postManager?.IsLockFree}, scenes {string.Join(",", Rt.Scenes.Loaded.Select(x => x.Name))}\n"
            + string.Join("\n", G.T.Memory.Entries.Where(e => e.Text.Contains("answered status", StringComparison.Ordinal) || e.Level >= LogLevel.Warning).TakeLast(6).Select(e => e.Text)) + "\n"
            + string.Join("\n", G.T.Memory.Entries.TakeLast(14).Select(e => e.Text.Length > 200 ? e.Text[..200] : e.Text));
    }

    /// <summary>
    /// The test's own poster in front of the recording one: it hands every body to the development
    /// server, and replaces the answer to the one request it is armed for with a fault.
    /// </summary>
    public sealed class FaultWire(WirePoster inner) : IHttpPoster
    {
        /// <summary>
        /// Held while arming, while matching a body to the armed code and while changing the held
        /// list, since answers may come back on another thread. The awaited count uses interlocked
        /// operations instead.
        /// </summary>
        private readonly object _gate = new();
        private readonly List<Action> _held = new();
        private string? _armedCode;
        private Fault _armedFault;
        private int _awaited;

        /// <summary>The armed request has gone out.</summary>
        public bool FaultSent { get; private set; }

        /// <summary>Bodies out whose answer the game still awaits, not counting an answer held back.</summary>
        public int Awaited => Volatile.Read(ref _awaited);

        /// <summary>The next body of <paramref name="code"/> gets <paramref name="fault"/> for an answer.</summary>
        public void Arm(string code, Fault fault)
        {
            lock (_gate)
            {
                // Trimmed to match Post, which trims the code it reads from the body: "1009 " is
                // stored as "1009". Arming again replaces an earlier fault that was never used.
                _armedCode = code.Trim();
                _armedFault = fault;
                FaultSent = false;
            }
        }

        /// <summary>Hands the held answers over, late.</summary>
        public void ReleaseHeld()
        {
            Action[] held;
            lock (_gate)
            {
                // Copied and cleared under the lock but run after it is released, so each answer
                // is delivered once and a callback that posts again does not run inside the lock.
                held = _held.ToArray();
                _held.Clear();
            }

            foreach (var deliver in held)
            {
                deliver();
            }
        }

        public void Post(string url, byte[] body, Action<HttpResult> done)
        {
            // The code is read from the body itself, so the wire needs no help from the sender. A
            // body without the field yields an empty code.
            var code = Regex.Match(System.Text.Encoding.ASCII.GetString(body), "\"HeaderCode\":\"([^\"]*)\"").Groups[1].Value.Trim();
            Fault? fault = null;
            lock (_gate)
            {
                if (_armedCode == code)
                {
                    fault = _armedFault;
                    // Disarmed at the first match, so a retry or a second request with the same
                    // code gets its true answer.
                    _armedCode = null;
                    FaultSent = true;
                }
            }

            // Raised before the body goes out, so an answer that comes back at once cannot lower
            // the count first.
            Interlocked.Increment(ref _awaited);
            // The server still receives and handles the body; only its answer is exchanged. A
            // faulted change may therefore have taken effect on the server although the game was
            // told otherwise.
            inner.Post(url, body, result =>
            {
                var answer = fault switch
                {
                    Fault.UnlistedStatus => Envelope(UnlistedStatusOf(code)),
                    Fault.KeyRefused => Envelope(401),
                    Fault.ServerFault => Envelope(500),
                    Fault.NotJson => new HttpResult("<html><body><h1>502 Bad Gateway</h1></body></html>", null),
                    Fault.Dropped => new HttpResult(null, "The response ended prematurely."),
                    _ => result,
                };
                if (fault == Fault.Slow)
                {
                    lock (_gate)
                    {
                        // Slow falls through to the server's true result above, and that is what
                        // gets stored for later. The count is lowered all the same, so StepUntil
                        // stops using small steps and the game's own time-out comes quickly.
                        _held.Add(() => done(answer));
                    }

                    Interlocked.Decrement(ref _awaited);
                    return;
                }

                // The answer is delivered before the count drops. A follow-up request sent from
                // inside the callback has then already raised it, so Awaited does not touch 0
                // between two linked requests.
                done(answer);
                Interlocked.Decrement(ref _awaited);
            });
        }

        // the request's code followed by two digits no routine lists: a refusal of a kind the game does not know
        private static int UnlistedStatusOf(string code) => int.Parse(code + "99", System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>
        /// The error text stays null, so the game sees a completed exchange whose status alone
        /// tells of the failure; Dropped is the opposite, with an error and no body.
        /// </summary>
        private static HttpResult Envelope(int status) =>
            new($"{{\"status\":{status},\"message\":\"\",\"errorMessage\":\"injected\",\"data\":null}}", null);
    }
}
