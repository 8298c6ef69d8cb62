using System.Globalization;
using System.Text.Json;
using Engine;
using Game.Model;
using Game.Net;
using Game.Social;
using Game.Startup;

namespace Game.Tests;

/// <summary>The clan panel on the real development server: creating, finding, joining, roles and the leader's hand-over.</summary>
public sealed class ClanLoopbackTests : IAsyncLifetime
{
    private readonly LoopbackWorld _w = new();
    private (long Id, string Key, string Email) _other;

    private WorldMapScene S => _w.Scene;

    private UI_Panel_Clan Clan => S.Context.uiPanelClan!;

    private PostManager Post => S.Context.postManager!;

    public async Task InitializeAsync()
    {
        await _w.StartAsync();
        _other = await _w.NewPlayerAsync();
        _w.Open();
    }

    public async Task DisposeAsync() => await _w.DisposeAsync();

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    // the coins a few days of play would have brought, on the server's side
    private void Coins(long accountId, long coins) => ServerPurse.Give(_w.Server, accountId, coin: coins);

    private static string Key => LoginData.InstanceLoginData.apiKey!;

    // OK on the clan's confirm dialog, then the answers and the reload that follows
    private void Confirm(string code)
    {
        var sent = _w.Wire.Of(code).Count;
        var popUp = S.Hud.popUpConfirmGeneral_component!;
        Assert.True(popUp.Owner.ActiveSelf);
        UiTestInput.Press(popUp.ok_btn!);
        Settle(() => _w.Wire.Of(code).Count > sent, code);
    }

    // until the request went out and the lock stayed free for a while: the reloads it starts are answered too
    private void Settle(Func<bool> sent, string what)
    {
        _w.StepUntil(sent, what);
        var quiet = 0;
        _w.StepUntil(() => (quiet = Post.isDone && Post.isPostAnimationPanelComplete && S.Hud.isAnimationPanelComplete ? quiet + 1 : 0) > 40, what + " and its reloads");
    }

    // every notice open is closed with its OK, once it has grown in
    private void CloseNotices()
    {
        for (var i = 0; i < 5 && Game.Core.SuperMessageManager.OpenNotices > 0; i++)
        {
            S.Runtime.StepFrames(30);
            UiTestInput.Press(Game.Core.SuperMessageManager.instance!.bt_ok!);
        }

        S.Runtime.StepFrames(30);
        Assert.Equal(0, Game.Core.SuperMessageManager.OpenNotices);
    }

    private void Create(string name)
    {
        Clan.inputClanName_value!.Text = name;
        Clan.inputDescription_value!.Text = "ours";
        Clan.CreateClanVoid();
        Confirm("3021");
    }

    private void OpenPanel()
    {
        S.Runtime.MakeCurrent();
        if (Clan.Owner.ActiveSelf)
        {
            // the HUD and its clan button come back once the open panel is closed, a notice over it first
            _w.StepUntil(() => UiTestInput.CanPress(Clan.bt_close!, out _), "the clan panel's close uncovered");
            UiTestInput.Press(Clan.bt_close!);
            _w.StepUntil(() => S.Hud.isAnimationPanelComplete && !Clan.Owner.ActiveSelf, "the clan panel closed");
        }

        var reloads = _w.Wire.Of("2030").Count;
        UiTestInput.Press(Clan.bt_uiPanelClan!);
        Settle(() => _w.Wire.Of("2030").Count > reloads, "the clan panel's reload");
    }

    [Fact]
    public async Task A_created_clan_costs_its_price_only_once_the_server_took_it_and_its_leader_promotes_and_hands_it_over()
    {
        OpenPanel();
        Assert.Equal(0, Clan.shownTab);
        // the village's storages hold 1000 coins, so the client's price is set below that; the server asks its own
        S.Stats.coin = 1000;
        Clan.createClanPrice = 400;
        var coinsAnswered = new List<int>(); // the purse as each create answer left it, before the storages cap it
        Post.ClanChanged += c =>
        {
            if (c == ClanChange.DefaultTab && _w.Wire.Of("3021").Count > coinsAnswered.Count)
            {
                coinsAnswered.Add(S.Stats.coin);
            }
        };

        Create("Iron Wolves"); // refused: the server's purse is short, and a notice says it could not be done
        Assert.Equal([1000], coinsAnswered);
        Assert.False(Clan.isInClan);
        Assert.Equal(APIGlobalCall.LanguageText(AnswerStatuses.RefusalNoticeKey), Game.Core.SuperMessageManager.instance!.lastMassage);
        CloseNotices();

        Coins(LoginData.InstanceLoginData.id_user, 60000);
        S.Runtime.MakeCurrent();
        Create("Iron Wolves");
        Assert.Equal([1000, 600], coinsAnswered);
        Assert.True(Clan.isInClan);
        Assert.Equal((ClanHirarki.Leader, 1), (Clan.clanHirarki, Clan.shownTab));
        Assert.Equal("Iron Wolves", Clan.clanName_tx!.Text);
        Assert.Equal("1/10", Clan.members_value!.Text);
        var own = Assert.Single(Clan.listUserInClan);
        Assert.Equal("Leader", own.jabatan_tx!.Text);
        Assert.False(own.removeFromClan_btn!.Interactable); // an officer cannot remove himself

        // the other player finds the clan by name and joins
        var found = await _w.PostAsync(LoopbackWorld.Fields(_other.Key, "3024", "\"idclan_m_type\" :\"1\",\"name\" :\"wolves\""));
        var idClan = Assert.Single(found.GetProperty("data").EnumerateArray()).GetProperty("idclan").GetInt64();
        var joined = await _w.PostAsync(LoopbackWorld.Fields(_other.Key, "3022", $"\"idclan\" :\"{N(idClan)}\",\"iduser\" :\"{N(_other.Id)}\",\"status\" :\"1\""));
        Assert.Equal(200, joined.GetProperty("status").GetInt32());

        // the leader's view after a reload: two rows; the pop-up makes the newcomer co-leader
        OpenPanel();
        Assert.Equal(2, Clan.listUserInClan.Count);
        var index = Clan.dataMyClan.member!.FindIndex(m => m.iduser == _other.Id);
        UiTestInput.Press(Clan.listUserInClan[index].detailMember_btn!);
        Assert.True(Clan.isPopUpOpen);
        var changes = _w.Wire.Of("3028").Count;
        Clan.ChangeMemberType((int)ClanHirarki.CoLeader);
        Settle(() => _w.Wire.Of("3028").Count > changes, "the role change");
        Assert.False(Clan.isPopUpOpen);
        Assert.Equal("CoLeader", Clan.listUserInClan[index].jabatan_tx!.Text);

        // leaving hands the clan to that co-leader first
        Clan.LeaveClanVoid();
        Assert.Equal(UI_Panel_Clan.HandOverMessage, S.Hud.popUpConfirmGeneral_component!.message_tx!.Text);
        Confirm("3023");
        Assert.False(Clan.isInClan);
        Assert.Equal(0, Clan.shownTab);
        var theirs = (await _w.PostAsync(LoopbackWorld.Fields(_other.Key, "2030", "\"email\" :\"\""))).GetProperty("data")[0];
        Assert.Equal((1, 1), (theirs.GetProperty("user_type").GetInt32(), theirs.GetProperty("jumlah_member").GetInt32()));
    }

    [Fact]
    public async Task A_player_without_a_clan_searches_joins_and_sees_a_refused_role_change_left_as_it_was()
    {
        Coins(_other.Id, 50000);
        Assert.Equal(200, (await _w.PostAsync(LoopbackWorld.Fields(_other.Key, "3021",
            "\"idclan_m_type\" :\"1\",\"idclan_m_icon\" :\"5\",\"name\" :\"Oak Hall\",\"description\" :\"\",\"minimun_tropy\" :\"0\""))).GetProperty("status").GetInt32());
        OpenPanel();

        Clan.search_tx_value!.Text = "oak";
        Clan.RequestSearchClan();
        _w.StepUntil(() => Clan.listClanInSearch.Count == 1, "the search rows");
        Assert.Contains("\"idclan_m_type\" :\"1\",\"name\" :\"oak\"", _w.Wire.Of("3024").Single(), StringComparison.Ordinal);
        var row = Clan.listClanInSearch[0];
        Assert.Equal(("Oak Hall", "1/10", "0"), (row.name_tx!.Text, row.members_tx_value!.Text, row.trophy_tx!.Text));
        Assert.Same(S.Runtime.Assets.Load<Engine.Sprite>(Game.Art.GameArt.ClanIconPath(5)), row.clanLogo_img!.Sprite);

        UiTestInput.Press(row.join_btn!);
        Confirm("3022");
        Assert.True(Clan.isInClan);
        Assert.Equal((ClanHirarki.Member, 1), (Clan.clanHirarki, Clan.shownTab));
        Assert.Equal(APIGlobalCall.LanguageText("cl_msg_001"), Game.Core.SuperMessageManager.instance!.lastMassage);
        Assert.Equal(2, Clan.listUserInClan.Count);
        Assert.All(Clan.listUserInClan, r => Assert.Null(r.detailMember_btn)); // a member's rows are plain
        UiTestInput.Press(Game.Core.SuperMessageManager.instance.bt_ok!);

        // the leader makes the newcomer an elder; the elder's try to make himself leader is refused with a notice
        var me = Clan.dataMyClan.iduser_clan;
        Assert.Equal(200, (await _w.PostAsync(LoopbackWorld.Fields(_other.Key, "3028", $"\"iduser_clan\" :\"{N(me)}\",\"type\" :\"3\""))).GetProperty("status").GetInt32());
        OpenPanel();
        Assert.Equal(ClanHirarki.Elder, Clan.clanHirarki);
        var mine = Clan.dataMyClan.member!.FindIndex(m => m.iduser_clan == me);
        UiTestInput.Press(Clan.listUserInClan[mine].detailMember_btn!);
        var changes = _w.Wire.Of("3028").Count;
        Clan.ChangeMemberType((int)ClanHirarki.Leader);
        Settle(() => _w.Wire.Of("3028").Count > changes, "the refused role change");
        Assert.Equal(3, Clan.dataMyClan.member![mine].user_type);
        Assert.Equal("Elder", Clan.listUserInClan[mine].jabatan_tx!.Text);
        Assert.Equal(ClanHirarki.Elder, Clan.clanHirarki);
        Assert.Equal(APIGlobalCall.LanguageText(AnswerStatuses.RefusalNoticeKey), Game.Core.SuperMessageManager.instance!.lastMassage);
    }
}
