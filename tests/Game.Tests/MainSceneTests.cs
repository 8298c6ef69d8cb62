/*
 * Runs the real main scene against scripted HTTP and web readers, so the tests decide what each
 * request is answered and can read the codes that were sent. A test calls Load with a tutorial
 * step, usually lets RunRequests step frames and answer what comes in, then presses buttons and
 * checks panels, badges and the camera. The scene is reached through the static GameManager
 * instance, and the camera and transition flags are static too, so the code cares about what
 * survives from one load to the next.
 */
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Startup;

namespace Game.Tests;

/// <summary>The main scene as the game builds it: the context's creation order and its panel wiring.</summary>
public sealed class MainSceneTests : IDisposable
{
    /// <summary>
    /// A successful answer with no rows, given to any request whose code the test did not script.
    /// </summary>
    private const string Empty = "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":[]}";

    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();
    private readonly ScriptedWeb _web = new();

    /// <summary>
    /// The scripted readers go in before a scene is loaded, because the context sends requests as
    /// soon as it starts.
    /// </summary>
    public MainSceneTests()
    {
        APIGlobalCall.Http = _http;
        PostManager.Web = _web;
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        GameBootstrap.Register(_t.Runtime);
    }

    /// <summary>
    /// The web reader is static and outlives the test, so a real one is put back here.
    /// </summary>
    public void Dispose()
    {
        PostManager.Web = new HttpWebReader();
        _t.Dispose();
    }

    /// <summary>
    /// Read from the static on each use, so after a second Load it gives the new context and not
    /// the one held before.
    /// </summary>
    private GameManager Context => GameManager._instance!;

    private UIManager Hud => Context.uiManager!;

    /// <summary>
    /// The marker is 14 characters long and the code after it is taken as exactly four. In
    /// {"HeaderCode":"1012"} the marker starts at index 1, so the code is read from index 15. The
    /// first match counts, which is the outer code when data repeats it.
    /// </summary>
    private static string Code(string body) => body.Substring(body.IndexOf("\"HeaderCode\":\"", StringComparison.Ordinal) + 14, 4);

    // answers every request as it comes, in order, and the news page once; a code given an answer gets it
    private List<string> RunRequests(int frames, Dictionary<string, string>? answers = null)
    {
        // Index of the next unanswered post. It starts at 0 on every call, so a test calls this
        // method once, or earlier posts would be answered again.
        var answered = 0;
        for (var i = 0; i < frames; i++)
        {
            _t.Runtime.Step(1 / 60f);
            // The count is read again on each pass, so a request sent while another is being
            // answered gets its answer in the same frame.
            while (answered < _http.Posts.Count)
            {
                var code = Code(_http.BodyText(answered));
                _http.Answer(answered++, answers != null && answers.TryGetValue(code, out var text) ? text : Empty);
            }

            // Answers the first read alone, and the IsDone check keeps it from being answered
            // twice.
            if (_web.Reads.Count > 0 && !_web.Reads[0].Download.IsDone)
            {
                _web.Answer(0, "[]");
            }
        }

        // Lists the codes of all posts since the test began, in the order they were sent.
        return Enumerable.Range(0, _http.Posts.Count).Select(i => Code(_http.BodyText(i))).ToList();
    }

    /// <summary>
    /// The checkpoint is set before the load because the starting context takes its tutorial state
    /// from it: step 3 gives isTutorial true, step 40 gives false.
    /// </summary>
    private void Load(int tutorialStep)
    {
        LoginData.tutorialCheckpoint = tutorialStep;
        _t.Runtime.Scenes.LoadNow(MainScene.SceneName);
    }

    /// <summary>
    /// Code 2034 is expected twice, once among the clan requests and once from the first frame.
    /// Only the first nine codes are compared, so later requests may change without breaking this
    /// test.
    /// </summary>
    [Fact]
    public void The_context_starts_its_requests_in_lock_order_and_the_first_frame_refreshes_the_inbox()
    {
        Load(40);
        Assert.Same(Context, GameManager._instance);
        Assert.False(Context.isTutorial);

        var codes = RunRequests(120);

        // the profile check, the clan requests in their order, then the first frame's inbox and invitations
        Assert.Equal(new[] { "1012", "2027", "2026", "2032", "2033", "2034", "2030", "2018", "2034" }, codes.Take(9));
        Assert.True(Context.uiPanelClan!.isClanActive);
        Assert.False(Context.uiPanelChat!.isChatActive);
        Assert.False(Context.uiPanelChat.bt_chat!.Owner.ActiveSelf);
        Assert.Single(_web.Reads); // and the news page, once
    }

    /// <summary>
    /// Both stores are filled before Load because the context builds the hero record from them
    /// while it starts. Two stored heroes give two characters, with quantities 1 and 0.
    /// </summary>
    [Fact]
    public void The_context_finds_its_counters_and_badges_and_builds_the_hero_record()
    {
        _t.Runtime.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore).userStatsData = new UserStatsData { idpantheon = 4, crystal = "10" };
        _t.Runtime.Assets.Store<HeroListStore>(StorePaths.HeroListStore).heroList =
            Enumerable.Range(1, 2).Select(i => new HeroDetail { herodetail = new ArmyDetail { armyName = "Hero " + i } }).ToList();
        Load(3);
        _t.Runtime.Step(1 / 60f);

        Assert.True(Context.isTutorial);
        Assert.Equal(3, Context.currentTutorial);
        Assert.NotNull(GameManager.uiDarkMana);
        Assert.False(GameManager.uiDarkMana!.ActiveSelf); // no dark-mana structure on the first map
        Assert.Equal("Bt_Announce", Context.notifInbox!.Parent!.Name);
        Assert.Equal(1, Context.indexUserHero);
        Assert.Equal(new[] { 1, 0 }, Context.userHeroSO!.userHeroList!.character!.Select(c => c.qty));
    }

    /// <summary>
    /// The name picks a button, its panel and its close button from the loaded context. The clan
    /// house and clan panels hold their close button in a field, while the other three are searched
    /// for it by name. The last case, bt_uiPanelClan, is handled by the default arm.
    /// </summary>
    [Theory]
    [InlineData("bt_research")]
    [InlineData("bt_attack")]
    [InlineData("bt_worldMap")]
    [InlineData("bt_clanHouse")]
    [InlineData("bt_uiPanelClan")]
    public void Each_menu_button_opens_its_panel_alone_and_its_close_returns_to_the_hud(string button)
    {
        Load(40);
        RunRequests(60);
        var (open, panel, close) = button switch
        {
            "bt_research" => (Context.laboratoryManager!.bt_research!, Context.laboratoryManager.empgo_laboratory!, Close(Context.laboratoryManager.empgo_laboratory!)),
            "bt_attack" => (Context.uiPanelAttack!.bt_attack!, Context.uiPanelAttack.Owner, Close(Context.uiPanelAttack.Owner)),
            "bt_worldMap" => (Context.uiPanelWorldMap!.bt_worldMap!, Context.uiPanelWorldMap.Owner, Close(Context.uiPanelWorldMap.Owner)),
            "bt_clanHouse" => (Context.uiPanelClanHouse!.bt_clanHouse!, Context.uiPanelClanHouse.Owner, Context.uiPanelClanHouse.bt_close!),
            _ => (Context.uiPanelClan!.bt_uiPanelClan!, Context.uiPanelClan.Owner, Context.uiPanelClan.bt_close!),
        };

        UiTestInput.Press(open);
        // Opening is animated, so the frames must pass before isAnimationPanelComplete can hold.
        _t.Runtime.StepFrames(30);
        Assert.True(panel.ActiveSelf);
        // Exactly one active entry is required, so a panel left open beside the new one fails
        // here.
        Assert.Single(Hud.panelsMainGameGo, p => p is { ActiveSelf: true });
        Assert.True(Hud.isAnimationPanelComplete);
        Assert.True(Village.Editor.NewCameraController.frezeCameraController);

        UiTestInput.Press(close);
        _t.Runtime.StepFrames(2);
        Assert.DoesNotContain(Hud.panelsMainGameGo, p => p is { ActiveSelf: true });
        Assert.True(Hud.panelMainGameGo!.ActiveSelf);
        Assert.False(Village.Editor.NewCameraController.frezeCameraController);
    }

    /// <summary>
    /// The search runs before the panel has been opened, so it has to reach buttons under an
    /// inactive object. First throws when no Bt_Close exists, which fails the test at once.
    /// </summary>
    private static UiButton Close(SceneObject panel) => panel.GetComponentsInChildren<UiButton>(true).First(b => b.Name == "Bt_Close");

    /// <summary>
    /// The flow goes from the clan panel to the war panel, through two start buttons to the
    /// searching page, and ends with cancel, which must stop the search and close the panel.
    /// </summary>
    [Fact]
    public void The_clan_war_search_runs_until_it_is_cancelled()
    {
        Load(40);
        RunRequests(60);
        var war = Context.uiPanelClanWar!;
        UiTestInput.Press(Context.uiPanelClan!.bt_uiPanelClan!);
        _t.Runtime.StepFrames(30);

        // players cannot open the war yet; the test switches its button on to reach the flow behind it
        var warButton = Context.uiPanelClan.clanWar_btn!;
        Assert.False(warButton.Interactable);
        warButton.Interactable = true;
        UiTestInput.Press(warButton);
        _t.Runtime.StepFrames(30);
        Assert.Same(war.transf_startWar, war.shownPage);
        UiTestInput.Press(war.bt_startWar!);
        UiTestInput.Press(war.bt_startWar0!);
        Assert.Same(war.transf_searchingOpponent, war.shownPage);
        // The routine is kept in a local because cancelling clears the field. Without it the test
        // could not see that the routine itself was ended.
        var search = war.waitSearchOpponentEnumerator!;
        _t.Runtime.StepFrames(5);
        Assert.False(search.IsDone);

        UiTestInput.Press(war.bt_cancel!);
        Assert.True(search.IsDone);
        Assert.Null(war.waitSearchOpponentEnumerator);
        Assert.False(war.Owner.ActiveSelf);
    }

    /// <summary>
    /// The badge is the first child of the clan house button and starts hidden. Every 2034 request
    /// gets the one invitation and all other codes get the empty answer, so the badge can only come
    /// from that row.
    /// </summary>
    [Fact]
    public void A_new_clan_invitation_shows_the_clan_house_badge()
    {
        Load(40);
        var badge = Context.uiPanelClanHouse!.bt_clanHouse!.Owner.GetChild(0);
        Assert.False(badge.ActiveSelf);
        RunRequests(60, new Dictionary<string, string>
        {
            ["2034"] = "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":[{\"idclan\":3,\"clan_name\":\"Oak\",\"user_status\":2}]}",
        });
        Assert.True(badge.ActiveSelf);
    }

    /// <summary>
    /// A page counts as shown when its anchored position is zero. The check goes by position and
    /// not by ActiveSelf, because the pages are moved aside.
    /// </summary>
    [Fact]
    public void The_clan_war_pages_move_in_and_out_of_view()
    {
        Load(40);
        RunRequests(30);
        var war = Context.uiPanelClanWar!;
        war.ClickTab(war.transf_warParticipants);
        Assert.Equal(System.Numerics.Vector2.Zero, war.transf_warParticipants!.GetComponent<UiRect>()!.AnchoredPosition);
        Assert.All(new[] { war.transf_startWar, war.transf_searchingOpponent, war.transf_warResult }, p => Assert.NotEqual(System.Numerics.Vector2.Zero, p!.GetComponent<UiRect>()!.AnchoredPosition));
    }

    /// <summary>
    /// The camera freeze and isTransitionLoaded are static, so a new scene does not clear them by
    /// being new; its start has to reset them. The selection belongs to the controller, which must
    /// be a fresh object.
    /// </summary>
    [Fact]
    public void A_main_scene_loaded_again_starts_with_a_free_camera_and_nothing_selected()
    {
        Load(40);
        RunRequests(10);
        Village.Editor.NewCameraController.frezeCameraController = true;
        var before = Context.controllerManager!;
        before.prohibitedToSelect = true;
        before.selectedStructure = new SceneObject("Left over");
        GameManager.isTransitionLoaded = true;

        Load(40);
        _t.Runtime.Step(1 / 60f);
        Assert.False(Village.Editor.NewCameraController.frezeCameraController);
        Assert.NotSame(before, Context.controllerManager);
        Assert.False(Context.controllerManager!.prohibitedToSelect);
        Assert.Null(Context.controllerManager.selectedStructure);
        Assert.False(GameManager.isTransitionLoaded);
    }

    /// <summary>
    /// The notice and the panel overlap, and the notice is closed first. If closing it released the
    /// camera without regard to the panel, the map could move behind the open laboratory.
    /// </summary>
    [Fact]
    public void A_notice_over_an_open_panel_leaves_the_camera_frozen_until_the_panel_closes()
    {
        Load(40);
        RunRequests(30);
        var lab = Context.laboratoryManager!;
        var notice = Context.superMessageManager!;
        notice.DisplayMassage("Busy", null);
        _t.Runtime.StepFrames(30);

        // the notice covers the HUD, so the panel opens by the game's own hand while it is up
        Assert.False(UiTestInput.CanPress(lab.bt_research!, out _));
        lab.OpenPanel();
        _t.Runtime.StepFrames(30);
        UiTestInput.Press(notice.bt_ok!);
        Assert.True(Village.Editor.NewCameraController.frezeCameraController);

        _t.Runtime.StepFrames(30);
        UiTestInput.Press(Close(lab.empgo_laboratory!));
        Assert.False(Village.Editor.NewCameraController.frezeCameraController);
    }
}
