/*
 * Boots the game on a test runtime, loads the main scene and drives the clan war and chat panels
 * by button presses, with scripted answers in place of a server. The constructor does this set-up
 * for each test, and the scene then moves on as Run steps frames and answers the posts that have
 * piled up. OpenWar and StartSearch build on each other to bring a test to the war window or its
 * search page, while Seconds turns a time into frames. The scripted web objects sit in static
 * members, so they are set before the scene loads.
 */
using Engine;
using Game.Core;
using Game.Net;
using Game.Scenes;
using Game.Startup;
using ChatSocket = BVSocketIO.BVNetworking.BVSocketIO;

namespace Game.Tests;

/// <summary>The clan war's panels and the chat panel in the main scene as the game builds it.</summary>
public sealed class ClanWarAndChatPanelTests : IDisposable
{
    private const string Empty = "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":[]}";
    private const float Frame = 1 / 60f;

    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();
    private readonly ScriptedWeb _web = new();

    public ClanWarAndChatPanelTests()
    {
        // Both web ends are swapped first, because loading the scene and stepping it can send
        // requests.
        APIGlobalCall.Http = _http;
        PostManager.Web = _web;
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        GameBootstrap.Register(_t.Runtime);
        LoginData.tutorialCheckpoint = 40;
        _t.Runtime.Scenes.LoadNow(MainScene.SceneName);
        // A second of frames lets the requests of the start be sent and answered before a test
        // looks at anything.
        Run(60);
    }

    public void Dispose()
    {
        // Web is static and would outlive this test, leaving later ones with the scripted reader.
        PostManager.Web = new HttpWebReader();
        _t.Dispose();
    }

    private GameManager Context => GameManager._instance!;

    private UIManager Hud => Context.uiManager!;

    // every request is answered with an empty list, the news page once
    private void Run(int frames)
    {
        var answered = 0;
        for (var i = 0; i < frames; i++)
        {
            // The step comes before the answers, so a post sent in this frame is answered in it.
            // Count is read again on each turn of the loop, so a post that an answer brings about
            // is picked up too.
            _t.Runtime.Step(Frame);
            while (answered < _http.Posts.Count)
            {
                _http.Answer(answered++, Empty);
            }

            if (_web.Reads.Count > 0 && !_web.Reads[0].Download.IsDone)
            {
                _web.Answer(0, "[]");
            }
        }
    }

    /// <summary>
    /// The walk starts at the parent, so an object is not under itself, and it ends with false once
    /// a parent is null.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Rounds up, so a part of a frame still counts: 0.5 seconds gives 30 frames.
    /// </summary>
    private void Seconds(float s) => Run((int)MathF.Ceiling(s / Frame));

    // players cannot open the war yet: its button shows switched off; the flow behind it is wired,
    // so the test switches the button on to reach it
    private void OpenWar()
    {
        UiTestInput.Press(Context.uiPanelClan!.bt_uiPanelClan!);
        Run(30);
        var button = Context.uiPanelClan.clanWar_btn!;
        Assert.False(UiTestInput.CanPress(button, out var why));
        Assert.Contains("switched off", why);
        button.Interactable = true;
        UiTestInput.Press(button);
        // Switched off again so that another OpenWar in the same test, as in the loop over the
        // steps, passes the check above.
        button.Interactable = false;
        Run(30);
    }

    /// <summary>
    /// Leaves the search running. No frames are stepped here after a press, so its page must
    /// already be showing when the press returns.
    /// </summary>
    private void StartSearch()
    {
        var war = Context.uiPanelClanWar!;
        OpenWar();
        UiTestInput.Press(war.bt_startWar!);
        Assert.Same(war.transf_warParticipants, war.shownPage);
        UiTestInput.Press(war.bt_startWar0!);
        Assert.Same(war.transf_searchingOpponent, war.shownPage);
    }

    [Fact]
    public void The_opponent_search_opens_the_war_map_after_five_seconds_and_its_way_home_closes_it()
    {
        StartSearch();
        var map = Context.uiPanelClanWarMap!;
        Seconds(4.8f);
        Assert.False(map.Owner.ActiveSelf);
        Assert.True(Context.uiPanelClanWar!.Owner.ActiveSelf);

        // 4.8 and 0.4 make 5.2 seconds, so the checks before and after close in on the five-second
        // mark from both sides.
        Seconds(0.4f);
        Assert.True(map.Owner.ActiveSelf);
        // Exactly one active panel means the war window closed as the map opened; a null entry in
        // the list does not match the pattern.
        Assert.Single(Hud.panelsMainGameGo, p => p is { ActiveSelf: true });
        Seconds(0.5f);
        Assert.Equal(System.Numerics.Vector3.One, map.panel!.Transform.LocalScale);

        UiTestInput.Press(map.returnHome_bt!);
        Run(2);
        Assert.DoesNotContain(Hud.panelsMainGameGo, p => p is { ActiveSelf: true });
        Assert.True(Hud.panelMainGameGo!.ActiveSelf);
    }

    /// <summary>
    /// Attributes take only constants, so the button goes in by name and is looked up once the
    /// scene exists.
    /// </summary>
    [Theory]
    [InlineData("bt_cancel")]
    [InlineData("bt_close2")]
    public void Leaving_the_search_within_five_seconds_keeps_the_war_map_closed(string button)
    {
        StartSearch();
        var war = Context.uiPanelClanWar!;
        Seconds(2f);
        UiTestInput.Press(button == "bt_cancel" ? war.bt_cancel! : war.bt_close2!);
        // Eight seconds in all since the search began, well past the five at which a search left
        // alone opens the map.
        Seconds(6f);
        Assert.False(Context.uiPanelClanWarMap!.Owner.ActiveSelf);
        Assert.False(war.Owner.ActiveSelf);
        Assert.Null(war.waitSearchOpponentEnumerator);
    }

    [Fact]
    public void Each_war_step_shows_alone_with_its_own_texts_and_its_cross_closes_the_panel()
    {
        var war = Context.uiPanelClanWar!;
        var steps = war.array_transf_panels;
        Assert.Equal(new[] { war.transf_startWar, war.transf_warParticipants, war.transf_searchingOpponent, war.transf_warResult }, steps);
        // Same order as the steps, since the loop pairs each step with its cross by index.
        var closes = new[] { war.bt_close_war0, war.bt_close_war1, war.bt_close_war2, war.bt_close_war3 };
        for (var i = 0; i < steps.Length; i++)
        {
            OpenWar();
            war.ClickTab(steps[i]);

            // only the shown step is inside the window; its texts are the scene's, never a stand-in's
            Assert.All(steps, s => Assert.Equal(s == steps[i], s.GetComponent<UiRect>()!.AnchoredPosition == System.Numerics.Vector2.Zero));
            var texts = steps[i].GetComponentsInChildren<UiText>().Select(t => t.Text).Where(t => t.Length > 0).ToList();
            Assert.True(texts.Count >= 3, $"step {i} shows {texts.Count} texts");
            Assert.DoesNotContain(texts, t => t.Contains("not available", StringComparison.OrdinalIgnoreCase));
            Assert.True(Under(closes[i]!.Owner, steps[i]));

            UiTestInput.Press(closes[i]!);
            Run(2);
            Assert.False(war.Owner.ActiveSelf);
        }

        // One button under two names: the bt_close2 pressed in the search test is the search
        // step's own cross.
        Assert.Same(war.bt_close_war2, war.bt_close2);
        Assert.Same(Context.uiPanelClan!.clanWar_btn, war.bt_clanWar);
    }

    [Fact]
    public void The_chat_stays_off_in_the_village_and_its_socket_unconnected_without_a_chat_server()
    {
        var chat = Context.uiPanelChat!;
        var socket = _t.Runtime.Scenes.FindFirst<ChatSocket>()!;
        Assert.False(chat.isChatActive);
        Assert.False(chat.bt_chat!.Owner.ActiveSelf);
        Assert.Empty(socket.url);
        Assert.False(socket.autoConnect);
        Assert.False(socket.IsConnected);
        Assert.False(socket.isConnectionMade);
        Assert.NotNull(socket.inputFieldGlobal);
        Assert.True(Under(socket.textContentGlobal!.Owner, chat.panel_chat!));
        Assert.DoesNotContain(_t.Memory.Entries, e => e.Text.StartsWith("Socket:", StringComparison.Ordinal));

        // the socket is outside the panel: it keeps its frames while the panel is hidden
        Assert.False(Under(socket.Owner, chat.Owner));
    }

    [Fact]
    public void Switched_on_the_chat_button_opens_the_chat_window_and_its_close_brings_the_button_back()
    {
        var chat = Context.uiPanelChat!;
        // The chat is off after the load, so its button has to be switched on before it can be
        // pressed.
        chat.SetChatActive(true, Hud);
        Assert.True(chat.bt_chat!.Owner.ActiveSelf);

        UiTestInput.Press(chat.bt_chat);
        Run(30);
        Assert.True(chat.Owner.ActiveSelf);
        Assert.False(chat.bt_chat.Owner.ActiveSelf);
        // Single also rules out another panel left open beside the chat.
        Assert.Single(Hud.panelsMainGameGo, p => p is { ActiveSelf: true });

        UiTestInput.Press(chat.bt_close!);
        Run(2);
        Assert.False(chat.Owner.ActiveSelf);
        Assert.True(chat.bt_chat.Owner.ActiveSelf);
        Assert.True(Hud.panelMainGameGo!.ActiveSelf);

        // switched off again, nothing shows it
        chat.SetChatActive(false, Hud);
        Assert.False(chat.bt_chat.Owner.ActiveSelf);
    }
}
