/*
 * Checks the clan panel's own rules on scripted answers, with no server behind them. Run stores
 * answers by request code in the WorldMapScene, advances it and returns the codes of the requests
 * posted so far. Open builds on it: the tables go in first, the scene opens, and the panel is then
 * pressed open with the given clans and members. The tests go on to call the panel's methods or
 * press its widgets, and read the outcome from its texts, its rows and the posted bodies.
 */
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Social;
using Game.Startup;

namespace Game.Tests;

/// <summary>The clan panel's own rules on scripted answers: the form's arrows, the search rows, the player's clan, roles and leaving.</summary>
public sealed class ClanPanelTests : IDisposable
{
    private const string Empty = "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":[]}";

    private readonly WorldMapScene _s = new();

    public void Dispose() => _s.Dispose();

    private ScriptedHttp _http => _s.Http;

    private UI_Panel_Clan Clan => GameManager._instance!.uiPanelClan!;

    private PopUpGeneral Confirm => GameManager._instance!.uiManager!.popUpConfirmGeneral_component!;

    private static string Code(string body) => body.Substring(body.IndexOf("\"HeaderCode\":\"", StringComparison.Ordinal) + 14, 4);

    /// <summary>
    /// The data is pasted in unquoted, so it must already be valid JSON.
    /// </summary>
    private static string Ok(string data) => "{\"status\":200,\"message\":\"\",\"errorMessage\":\"\",\"data\":" + data + "}";

    /// <summary>
    /// A my-clan row for the viewer, who is always user 7. Status 1 is a full membership and 2 a
    /// pending one; the membership id is ten times the clan's id. Type 2 and the counts 3 and 50
    /// are what the panel shows as "Invite" and "3/50".
    /// </summary>
    private static string Mine(int id, int status, int type, string name = "C") =>
        $$"""{"clan_name":"{{name}}","idclan":{{id}},"iduser":7,"iduser_clan":{{id * 10}},"user_type":{{type}},"user_status":{{status}},"clan_idclan_m_type":2,"max_jumlah":50,"jumlah_member":3}""";

    /// <summary>
    /// In a member row the membership id is ten times the user's id, so user 9 has membership 90.
    /// </summary>
    private static string Member(int id, int type) => $$"""{"iduser":{{id}},"iduser_clan":{{id * 10}},"user_type":{{type}},"user_status":1,"level":3,"user_name":"P{{id}}","trophy_rank":"Unranked"}""";

    /// <summary>
    /// Small tables whose first entries the form's checks rest on: a trophy option of 25, a member
    /// limit of 10, and three clan types to wrap around.
    /// </summary>
    private static readonly Dictionary<string, string> Tables = new()
    {
        ["2026"] = Ok("""[{"idclan_m_type":1,"title":"Open"},{"idclan_m_type":2,"title":"Invite"},{"idclan_m_type":3,"title":"Closed"}]"""),
        ["2032"] = Ok("""[{"idclan_m_thropy":1,"jumlah":25}]"""),
        ["2033"] = Ok("""[{"idclan_m_member":1,"jumlah":10}]"""),
    };

    /// <summary>
    /// Answers stay in place for later runs, and one given here replaces an earlier one for the
    /// same code. The result covers the whole test and not just these frames, so callers take the
    /// last entry or skip the ones they counted before.
    /// </summary>
    private List<string> Run(int frames, Dictionary<string, string>? answers = null)
    {
        foreach (var (code, text) in Tables.Concat(answers ?? new()))
        {
            _s.Answers[code] = text;
        }

        _s.Run(frames / 60f);
        return Enumerable.Range(0, _http.Posts.Count).Select(i => Code(_http.BodyText(i))).ToList();
    }

    /// <summary>The main scene, its tables answered, and the panel opened with this my-clan answer and member list.</summary>
    private void Open(string myClans = "[]", string members = "[]")
    {
        // Zero frames: this only stores the tables, so they are ready for the requests the opening
        // scene sends.
        Run(0);
        _s.Open();
        Run(60);
        UiTestInput.Press(Clan.bt_uiPanelClan!);
        Run(60, new() { ["2030"] = Ok(myClans), ["2031"] = Ok("{\"member\":" + members + "}") });
    }

    [Fact]
    public void The_trophy_arrows_step_by_ten_below_the_first_option_and_the_type_arrows_wrap()
    {
        Open();
        Assert.Equal("0", Clan.trophiesToJoin!.Text);
        // The query is lazy, so the arrow is pressed only while Assert.Equal reads it. Starting at
        // 0 it gives 10 and 20; the next step, 30, would pass the option of 25 and wraps to 0.
        var up = Enumerable.Range(0, 3).Select(_ => { Clan.ScrollThroughMinimumTrophy(true); return Clan.trophiesToJoin.Text; });
        Assert.Equal(["10", "20", "0"], up);
        // From the 0 left by the upward steps it wraps to 25, goes down by ten to 15 and 5, and
        // wraps to 25 again because the next step would fall below 0.
        var down = Enumerable.Range(0, 4).Select(_ => { Clan.ScrollThroughMinimumTrophy(false); return Clan.trophiesToJoin.Text; });
        Assert.Equal(["25", "15", "5", "25"], down);

        Assert.Equal(("Open", 1), (Clan.clanTypeName!.Text, Clan.idClanType));
        // One step back from the first type wraps to the last. The two steps forward then pass
        // Open and end on Invite.
        Clan.ScrollThroughType(false);
        Assert.Equal(("Closed", 3), (Clan.clanTypeName.Text, Clan.idClanType));
        Clan.ScrollThroughType(true);
        Clan.ScrollThroughType(true);
        Assert.Equal(("Invite", 2), (Clan.clanTypeName.Text, Clan.idClanType));
        Assert.Equal("10", Clan.maxMember!.Text);
    }

    [Fact]
    public void The_war_log_and_the_clan_war_show_on_the_open_panel_but_take_no_press()
    {
        Open();
        foreach (var button in new[] { Clan.warLog_btn!, Clan.clanWar_btn! })
        {
            Assert.True(button.Owner.ActiveInHierarchy, button.Name);
            Assert.False(UiTestInput.CanPress(button, out var why));
            Assert.Contains("switched off", why);
        }
    }

    [Theory]
    [InlineData("", "2028")]
    [InlineData("oak", "3024")]
    public void The_search_button_asks_for_suggestions_without_a_text_and_searches_type_one_with_one(string text, string code)
    {
        Open();
        Clan.search_tx_value!.Text = text;
        Clan.RequestSearchClan();
        var sent = Run(5);
        // Run returns the whole history, so the last code belongs to the search just requested.
        Assert.Equal(code, sent[^1]);
        if (code == "3024")
        {
            Assert.Contains("\"idclan_m_type\" :\"1\",\"name\" :\"oak\"", _http.BodyText(sent.Count - 1), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_search_rows_leave_out_the_own_clan_count_members_from_free_places_and_clamp_the_icon()
    {
        Open(myClans: "[" + Mine(5, 1, 4) + "]", members: "[" + Member(7, 4) + "]");
        Clan.RequestSuggestionClan();
        Run(5, new()
        {
            ["2028"] = Ok("""
                [{"idclan":5,"idclan_m_type":1,"idclan_m_icon":1,"name":"Mine","minimun_tropy":0,"max_jumlah":10,"sisa":9},
                 {"idclan":6,"idclan_m_type":2,"idclan_m_icon":0,"name":"Low","minimun_tropy":300,"max_jumlah":50,"sisa":12},
                 {"idclan":7,"idclan_m_type":9,"idclan_m_icon":99,"name":"High","minimun_tropy":0,"max_jumlah":20,"sisa":20}]
                """),
        });
        var rows = Clan.listClanInSearch;
        // Clan 5 is the viewer's own and is left out, though the answer lists it first.
        Assert.Equal(["Low", "High"], rows.Select(r => r.name_tx!.Text));
        // Members are the places minus the free ones: 50 - 12 = 38.
        Assert.Equal(("38/50", "300", "Invite"), (rows[0].members_tx_value!.Text, rows[0].trophy_tx!.Text, rows[0].anyoneCanJoin_tx!.Text));
        // All 20 places are free, hence 0 members. Type 9 is not in the type table and leaves the
        // text empty.
        Assert.Equal(("0/20", string.Empty), (rows[1].members_tx_value!.Text, rows[1].anyoneCanJoin_tx!.Text));
        var icons = Clan.parentListIcon!;
        // Icon 0 falls below the range and takes the first button's picture; 99 lies above it and
        // takes the last one's.
        Assert.Same(icons.GetChild(0).GetChild(0).GetComponent<UiImage>()!.Sprite, rows[0].clanLogo_img!.Sprite);
        Assert.Same(icons.GetChild(icons.ChildCount - 1).GetChild(0).GetComponent<UiImage>()!.Sprite, rows[1].clanLogo_img!.Sprite);

        // a member of a clan has the join page's tab off, so its rows are out of reach; asked to join
        // all the same, he is told to leave his clan first
        Assert.False(UiTestInput.CanPress(rows[0].join_btn!, out _));
        // Called directly because the button cannot be pressed, which tests the method's own check
        // for an existing clan.
        Clan.JoinClanInSearchClanVoid(rows[0].clanId);
        Run(30);
        Assert.Equal(APIGlobalCall.LanguageText("cl_msg_012"), Confirm.message_tx!.Text);
        UiTestInput.Press(Confirm.ok_btn!);
        Assert.DoesNotContain("3022", Run(5));
    }

    [Fact]
    public void The_first_full_membership_is_the_player_s_clan_and_picks_the_tabs_that_can_be_used()
    {
        // A comes first but is only pending, B is the first full membership, and C is full but
        // comes later, so B must win.
        Open(myClans: "[" + Mine(1, 2, 4, "A") + "," + Mine(2, 1, 3, "B") + "," + Mine(3, 1, 1, "C") + "]", members: "[" + Member(7, 3) + "]");
        Assert.True(Clan.isInClan);
        Assert.Equal(("B", ClanHirarki.Elder, 1), (Clan.dataMyClan.clan_name, Clan.clanHirarki, Clan.shownTab));
        // The member list has to be requested for the clan that was picked, not for the first one
        // in the answer.
        var membersAsked = Enumerable.Range(0, _http.Posts.Count).Select(_http.BodyText).Last(b => Code(b) == "2031");
        Assert.Contains("\"idclan\" :\"2\"", membersAsked, StringComparison.Ordinal);
        Assert.Equal(("B", "3/50", "Invite"), (Clan.clanName_tx!.Text, Clan.members_value!.Text, Clan.type_value!.Text));
        var tabs = Clan.tabSelectedList.Take(2).Select(r => r.Parent!.GetComponent<UiButton>()!.Interactable);
        Assert.Equal([false, true], tabs);
        Assert.NotNull(Assert.Single(Clan.listUserInClan).detailMember_btn); // an elder's rows are officer rows
    }

    [Fact]
    public void Only_pending_memberships_leave_the_player_outside_a_clan()
    {
        Open(myClans: "[" + Mine(1, 2, 4) + "]");
        Assert.False(Clan.isInClan);
        Assert.Equal((0, 0), (Clan.dataMyClan.idclan, Clan.shownTab));
        Assert.Equal([true, false], Clan.tabSelectedList.Take(2).Select(r => r.Parent!.GetComponent<UiButton>()!.Interactable));
        // The returned history reaches back to the start, so this shows that no member list was
        // requested at any point.
        Assert.DoesNotContain("2031", Run(1));
    }

    [Fact]
    public void The_only_leader_cannot_step_down_and_the_held_role_only_closes_the_pop_up()
    {
        Open(myClans: "[" + Mine(1, 1, 1) + "]", members: "[" + Member(7, 1) + "," + Member(8, 4) + "]");
        UiTestInput.Press(Clan.listUserInClan[0].detailMember_btn!);
        Assert.True(Clan.isPopUpOpen);
        // Taken before both role changes, so the single count check further down covers the
        // refused one and the unchanged one.
        var sent = _http.Posts.Count;
        Clan.ChangeMemberType((int)ClanHirarki.CoLeader);
        Assert.Equal(APIGlobalCall.LanguageText("cl_msg_008"), SuperMessageManager.instance!.lastMassage);
        Assert.Equal(1, Clan.dataMyClan.member![0].user_type);
        Assert.False(Clan.isPopUpOpen);
        Run(30);
        // The notice is closed, with frames before and after, so that it does not cover the row
        // pressed next.
        UiTestInput.Press(SuperMessageManager.instance.bt_ok!);
        Run(30);

        UiTestInput.Press(Clan.listUserInClan[1].detailMember_btn!);
        // User 8 already has this role, so there is nothing to change and the pop-up just closes.
        Clan.ChangeMemberType((int)ClanHirarki.Member);
        Assert.False(Clan.isPopUpOpen);
        Run(5);
        Assert.Equal(sent, _http.Posts.Count); // nothing was sent

        // rows drawn again under an open pop-up close it
        UiTestInput.Press(Clan.listUserInClan[1].detailMember_btn!);
        Clan.UpdateUIMyClanListInfo();
        Run(2);
        Assert.False(Clan.isPopUpOpen);

        // a second tap on the same row closes the pop-up, a tap on another moves it there
        UiTestInput.Press(Clan.listUserInClan[1].detailMember_btn!);
        UiTestInput.Press(Clan.listUserInClan[0].detailMember_btn!);
        // The id is the row's index in the list, and -1 means that no pop-up is open.
        Assert.Equal(0, Clan.currentOpenedPopupId);
        UiTestInput.Press(Clan.listUserInClan[0].detailMember_btn!);
        Assert.Equal(-1, Clan.currentOpenedPopupId);
    }

    // (members' types with the viewer first, the message asked, the request sent on OK)
    [Theory]
    [InlineData("1", "cl_msg_010", "3023")]
    [InlineData("1,4,3", "cl_msg_011", null)]
    [InlineData("1,4,2,3,2", UI_Panel_Clan.HandOverMessage, "3028")]
    [InlineData("4,1", "cl_msg_010", "3023")]
    public void Leaving_asks_the_leader_of_a_clan_with_members_to_hand_it_to_the_first_co_leader(string types, string message, string? sent)
    {
        // Users are numbered from 7 in list order, so the viewer is first. For "1,4,2,3,2" the
        // co-leaders are users 9 and 11, and the first of them has to be chosen.
        var members = types.Split(',').Select((t, i) => Member(7 + i, int.Parse(t, System.Globalization.CultureInfo.InvariantCulture)));
        // The viewer's own role is the first character of the list, so this works for one-digit
        // types.
        Open(myClans: "[" + Mine(1, 1, int.Parse(types[..1], System.Globalization.CultureInfo.InvariantCulture)) + "]", members: "[" + string.Join(",", members) + "]");
        Clan.LeaveClanVoid();
        // The hand-over text is a constant shown as it stands; the other messages are language
        // keys that must be looked up.
        Assert.Equal(message == UI_Panel_Clan.HandOverMessage ? message : APIGlobalCall.LanguageText(message), Confirm.message_tx!.Text);
        var before = _http.Posts.Count;
        UiTestInput.Press(Confirm.ok_btn!);
        var codes = Run(10).Skip(before).ToList();
        if (sent == null)
        {
            // A leader whose clan has members but no co-leader is only told so: OK sends nothing.
            Assert.Empty(codes);
            return;
        }

        Assert.Contains(sent, codes);
        // The codes list starts at the post counted before the press, so adding that count turns a
        // position in it back into an index into the posts.
        var body = _http.BodyText(before + codes.IndexOf(sent));
        // the hand-over names the first co-leader (list position 2: user 9) by his membership id
        Assert.Contains(sent == "3028" ? "\"iduser_clan\" :\"90\",\"type\" :\"1\"" : "\"iduser\" :\"7\",\"idclan\" :\"1\"", body, StringComparison.Ordinal);
    }
}
