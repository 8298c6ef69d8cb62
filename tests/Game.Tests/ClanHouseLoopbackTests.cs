/*
 * Runs the clan house against a live development server, with other players' actions posted
 * straight to that server. InitializeAsync starts the server, hooks the wire to record each
 * answer's status, and only then opens the scene. A test has ClanInvitingMe create a clan and an
 * invitation, opens the house with OpenHouse, presses a row's button and waits in Settle. It then
 * compares three views: what the client sent (CodesSince), how the server answered (AnswersOf),
 * and what the server now holds (ServerClan, ServerInvitations).
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Engine;
using Game.Model;
using Game.Net;
using Game.Social;

namespace Game.Tests;

/// <summary>The clan house on the real development server: invitations from clan leaders, taken up or turned down.</summary>
public sealed class ClanHouseLoopbackTests : IAsyncLifetime
{
    private readonly LoopbackWorld _w = new();
    /// <summary>
    /// Filled by the wire's callback in the order the answers pass through it. AnswersOf keeps that
    /// order, so its first and second entries are the first and second answers to a code.
    /// </summary>
    private readonly ConcurrentQueue<(string Code, int Status)> _answers = new();
    /// <summary>
    /// The game's own player, needed to invite him and to query the server on his behalf. Email
    /// stays empty because no test here reads it.
    /// </summary>
    private (long Id, string Key, string Email) _me;

    private WorldMapScene S => _w.Scene;

    private UI_Panel_ClanHouse House => S.Context.uiPanelClanHouse!;

    private UI_Panel_Clan Clan => S.Context.uiPanelClan!;

    private PostManager Post => S.Context.postManager!;

    private SceneObjectRef Badge => new(House.bt_clanHouse!.Owner.GetChild(0));

    public async Task InitializeAsync()
    {
        await _w.StartAsync();
        // Read after StartAsync, once the login data holds the player's id and key.
        _me = ((long)Game.Startup.LoginData.InstanceLoginData.id_user, Game.Startup.LoginData.InstanceLoginData.apiKey!, string.Empty);
        // The hook is used only to listen: it notes the status and returns null instead of a
        // replacement text. It is set before the scene opens so that the opening's answers are
        // recorded too.
        _w.Wire.Rewrite = (code, text) =>
        {
            try
            {
                _answers.Enqueue((code, JsonDocument.Parse(text).RootElement.GetProperty("status").GetInt32()));
            }
            catch (JsonException)
            {
                // Text that is not JSON still counts as an answer, with status 0, so a wait on the
                // number of answers can end and a check for 200 fails.
                _answers.Enqueue((code, 0));
            }

            return null;
        };
        _w.Open();
    }

    public async Task DisposeAsync() => await _w.DisposeAsync();

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static int Status(JsonElement answer) => answer.GetProperty("status").GetInt32();

    // a new player with the coins for a clan creates one and invites the game's player to it
    private async Task<long> ClanInvitingMe(string name, int icon)
    {
        var leader = await _w.NewPlayerAsync();
        // Creating a clan costs coins on the server, so the purse is filled before 3021 is posted.
        ServerPurse.Give(_w.Server, leader.Id, coin: 60000);
        Assert.Equal(200, Status(await _w.PostAsync(LoopbackWorld.Fields(leader.Key, "3021",
            $"\"idclan_m_type\" :\"2\",\"idclan_m_icon\" :\"{N(icon)}\",\"name\" :\"{name}\",\"description\" :\"{name} welcomes you\",\"minimun_tropy\" :\"0\""))));
        // The create answer is checked only for its status; the new clan's id comes from the
        // leader's own clan list. He is a fresh player, so row 0 is the clan just made.
        var mine = (await _w.PostAsync(LoopbackWorld.Fields(leader.Key, "2030", "\"email\" :\"\""))).GetProperty("data")[0];
        var idClan = mine.GetProperty("idclan").GetInt64();
        // Status 2 makes this an invitation. The acceptance later sends status 1 for the same clan
        // and player.
        Assert.Equal(200, Status(await _w.PostAsync(LoopbackWorld.Fields(leader.Key, "3022", $"\"idclan\" :\"{N(idClan)}\",\"iduser\" :\"{N(_me.Id)}\",\"status\" :\"2\""))));
        return idClan;
    }

    /// <summary>
    /// Asks the server directly, past the game's client, so the result does not depend on what the
    /// panel shows.
    /// </summary>
    private async Task<int> ServerInvitations() =>
        (await _w.PostAsync(LoopbackWorld.Fields(_me.Key, "2034", ""))).GetProperty("data").GetArrayLength();

    private async Task<JsonElement?> ServerClan()
    {
        var data = (await _w.PostAsync(LoopbackWorld.Fields(_me.Key, "2030", "\"email\" :\"\""))).GetProperty("data");
        // JsonElement is a struct, so FirstOrDefault alone would give an empty element when
        // nothing matches. The cast to a nullable makes "no clan" a real null, which Assert.Null
        // relies on. Only user_status 1 counts, so a pending invitation is not taken for
        // membership.
        return data.EnumerateArray().Where(e => e.GetProperty("user_status").GetInt32() == 1).Cast<JsonElement?>().FirstOrDefault();
    }

    // the clan house opens, and its opening's invitation request is answered
    private void OpenHouse()
    {
        S.Runtime.MakeCurrent();
        // Counted before the press, so an invitation request the scene sent earlier cannot end the
        // wait.
        var asked = _w.Wire.Of("2034").Count;

        // a new player's village has no clan house before the castle's third level; the HUD shows
        // its button as it does once one stands
        House.bt_clanHouse!.Owner.SetActive(true);
        UiTestInput.Press(House.bt_clanHouse);
        Settle(() => _w.Wire.Of("2034").Count > asked, "the clan house's invitations");
    }

    private void Settle(Func<bool> sent, string what)
    {
        _w.StepUntil(sent, what);
        // Counts checks in a row with the request lock free and both panel animations complete.
        // One busy check sets it back to 0, so a pause of 30 checks between an answer and the
        // reload it starts does not end the wait; 41 in a row do.
        var quiet = 0;
        _w.StepUntil(() => (quiet = Post.isDone && Post.isPostAnimationPanelComplete && S.Hud.isAnimationPanelComplete ? quiet + 1 : 0) > 40, what + " and its reloads");
    }

    /// <summary>
    /// The index is the number of bodies noted before an action, so only later requests are looked
    /// at. The order sent is kept and other codes are dropped, which lets a test compare exact
    /// sequences despite unrelated traffic.
    /// </summary>
    private List<string> CodesSince(int index, params string[] codes) =>
        _w.Wire.Bodies.Skip(index).Select(b => System.Text.RegularExpressions.Regex.Match(b, "\"HeaderCode\":\"([^\"]*)\"").Groups[1].Value.Trim()).Where(codes.Contains).ToList();

    private List<int> AnswersOf(string code) => _answers.Where(a => a.Code == code).Select(a => a.Status).ToList();

    [Fact]
    public async Task An_invitation_raises_the_badge_and_accepting_it_sends_3029_then_2034_and_puts_the_player_in_the_clan()
    {
        // The baseline: without it, a badge that was up from the start would pass the check after
        // the invitation.
        Assert.False(Badge.Active);
        var idClan = await ClanInvitingMe("Oak Hall", 5);
        OpenHouse();
        Assert.True(Badge.Active);
        Assert.Equal("1", Badge.Mark);
        var row = Assert.Single(House.listContentInbox);
        Assert.Equal(("Oak Hall", "Oak Hall welcomes you"), (row.requesterClanName_tx!.Text, row.value_description!.Text));
        Assert.Equal(APIGlobalCall.LanguageText("clh_inbox_002"), row.acceptClanInvitation_tx_static!.Text);
        Assert.Equal(APIGlobalCall.LanguageText("clh_inbox_003"), row.accept_btn!.Owner.GetChild(0).GetComponent<Engine.UiText>()!.Text);
        Assert.Equal(APIGlobalCall.LanguageText("clh_inbox_004"), row.reject_btn!.Owner.GetChild(0).GetComponent<Engine.UiText>()!.Text);
        Assert.Same(S.Runtime.Assets.Load<Engine.Sprite>(Game.Art.GameArt.ClanIconPath(5)), row.logoClan_img!.Sprite);

        var from = _w.Wire.Bodies.Count;
        UiTestInput.Press(row.accept_btn);
        // The opening already sent a 2034, so only one sent after the press counts as the
        // follow-up.
        Settle(() => _w.Wire.Of("3029").Count > 0 && CodesSince(from, "2034").Count > 0, "the acceptance");
        // 3023 is in the filter to show that accepting does not send a refusal as well.
        Assert.Equal(["3029", "2034"], CodesSince(from, "3029", "2034", "3023"));
        Assert.Equal([200], AnswersOf("3029"));
        Assert.Contains($"\"idclan\" :\"{N(idClan)}\",\"iduser\" :\"{N(_me.Id)}\",\"status\" :\"1\"", _w.Wire.Of("3029").Single(), StringComparison.Ordinal);
        Assert.Empty(House.listContentInbox);
        Assert.True(Badge.Active); // from one invitation to none is a change too; only closing hides it

        UiTestInput.Press(House.bt_close!);
        S.Runtime.StepFrames(2);
        Assert.False(Badge.Active);

        // the clan panel's reload shows the clan the player is now in
        var reloads = _w.Wire.Of("2030").Count;
        UiTestInput.Press(Clan.bt_uiPanelClan!);
        Settle(() => _w.Wire.Of("2030").Count > reloads, "the clan panel's reload");
        Assert.True(Clan.isInClan);
        Assert.Equal((ClanHirarki.Member, 1, "Oak Hall"), (Clan.clanHirarki, Clan.shownTab, Clan.clanName_tx!.Text));
        // The panel could show a clan from stale data; the server's list confirms the membership.
        Assert.Equal("Oak Hall", (await ServerClan())!.Value.GetProperty("clan_name").GetString());
    }

    [Fact]
    public async Task Declining_an_invitation_sends_3023_with_the_players_own_id_then_2034_and_leaves_the_player_outside()
    {
        var idClan = await ClanInvitingMe("Birch Hall", 2);
        OpenHouse();
        var row = Assert.Single(House.listContentInbox);

        var from = _w.Wire.Bodies.Count;
        UiTestInput.Press(row.reject_btn!);
        Settle(() => _w.Wire.Of("3023").Count > 0 && CodesSince(from, "2034").Count > 0, "the refusal");
        Assert.Equal(["3023", "2034"], CodesSince(from, "3029", "2034", "3023"));
        // Here iduser comes before idclan, the reverse of the acceptance, and the text match
        // depends on that order.
        Assert.Contains($"\"iduser\" :\"{N(_me.Id)}\",\"idclan\" :\"{N(idClan)}\"", _w.Wire.Of("3023").Single(), StringComparison.Ordinal);
        Assert.Equal([200], AnswersOf("3023"));
        Assert.Empty(House.listContentInbox);
        Assert.False(Clan.isInClan);
        // The invitation is gone from the server too, so the empty list is more than a local
        // removal.
        Assert.Equal(0, await ServerInvitations());
        Assert.Null(await ServerClan());
    }

    [Fact]
    public async Task An_invitation_is_taken_up_once_and_another_clans_after_it_is_refused()
    {
        await ClanInvitingMe("Ash Hall", 1);
        await ClanInvitingMe("Elm Hall", 3);
        OpenHouse();
        Assert.Equal("2", Badge.Mark);
        // Sorted before comparing, so the test does not depend on the order in which the server
        // lists invitations.
        Assert.Equal(["Ash Hall", "Elm Hall"], House.listContentInbox.Select(r => r.requesterClanName_tx!.Text).Order());

        // a double click: both acceptances leave before the list is redrawn, the server takes up one
        var ash = House.listContentInbox.Single(r => r.requesterClanName_tx!.Text == "Ash Hall");
        // Answers are counted here, not requests: each of the two acceptances is followed by its
        // own 2034, and both lists must have arrived before the rows are checked.
        var lists = AnswersOf("2034").Count;
        UiTestInput.Press(ash.accept_btn!);
        UiTestInput.Press(ash.accept_btn!);
        Settle(() => AnswersOf("3029").Count == 2 && AnswersOf("2034").Count >= lists + 2, "two acceptances");
        Assert.Equal(200, AnswersOf("3029")[0]);
        Assert.NotEqual(200, AnswersOf("3029")[1]);

        // the refusal is a notice, and the lock is free for the next try
        Assert.Equal(APIGlobalCall.LanguageText(AnswerStatuses.RefusalNoticeKey), Game.Core.SuperMessageManager.instance!.lastMassage);
        Assert.True(Post.isDone);
        // Each notice gets 30 frames before its OK is pressed. The limit of five keeps a notice
        // that will not close from looping forever.
        for (var i = 0; i < 5 && Game.Core.SuperMessageManager.OpenNotices > 0; i++)
        {
            S.Runtime.StepFrames(30);
            UiTestInput.Press(Game.Core.SuperMessageManager.instance.bt_ok!);
        }

        S.Runtime.StepFrames(30);

        // the other clan's invitation stays listed, and taking it up from inside a clan is refused
        var elm = Assert.Single(House.listContentInbox);
        Assert.Equal("Elm Hall", elm.requesterClanName_tx!.Text);
        UiTestInput.Press(elm.accept_btn!);
        Settle(() => AnswersOf("3029").Count == 3, "the second clan's acceptance");
        Assert.NotEqual(200, AnswersOf("3029")[2]);
        Assert.Equal("Ash Hall", (await ServerClan())!.Value.GetProperty("clan_name").GetString());
        // The refused acceptance did not use up the invitation: Elm Hall's is the one left.
        Assert.Equal(1, await ServerInvitations());
    }

    private readonly struct SceneObjectRef(Engine.SceneObject badge)
    {
        /// <summary>
        /// Read from the scene object at each call, so a Badge taken before a change would still
        /// report the current state.
        /// </summary>
        public bool Active => badge.ActiveSelf;

        public string Mark => badge.GetComponentInChildren<Engine.UiText>(true)!.Text;
    }
}
