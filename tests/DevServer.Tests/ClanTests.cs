/*
 * Plays clan requests against a running test server, with a signed-in leader ready before the test
 * body starts. Player adds accounts with a known purse and trophy count, the request helpers go
 * through Post, and MyClan, Members and Role read the outcome back from the server. ClanWith joins
 * these steps into a clan with chosen roles, which it writes straight to the database because a
 * join gives type 4. A lower user type is a higher rank: 1 leads, 2 is co-leader, 3 is elder and 4
 * is member. Refusals are checked by status and, in many tests, by the state left behind.
 */
using System.Globalization;
using System.Text.Json;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Tests;

/// <summary>Clans created, searched, joined, left and reorganised, each change checked against the caller's role.</summary>
public sealed class ClanTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private SignedIn _leader = null!;

    /// <summary>
    /// xUnit builds a new instance for every test case, each InlineData row included, so no clan
    /// made by one case shows up in the counts or suggestions of another. The leader has no village
    /// or coins yet; ClanWith adds them.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _leader = await _server.SignInAsync();
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Every value goes out as a quoted string, numbers too, and nothing is escaped, so a quote or
    /// backslash in a value would break the JSON. With two dollar signs, the triple braces give one
    /// literal brace around the joined fields; with no fields the data is an empty object.
    /// </summary>
    private Task<JsonElement> Post(SignedIn who, string code, params (string Key, string Value)[] fields)
    {
        var data = string.Join(",", fields.Select(f => $"\"{f.Key}\" :\"{f.Value}\""));
        return _server.PostAsync($$"""{"HeaderCode":"{{code}}","data":{{{data}}},"apikey":"{{who.Key}}","signature":"{{TestServer.Signature}}"}""");
    }

    private T Db<T>(Func<Microsoft.Data.Sqlite.SqliteConnection, T> work) => _server.Host.Database.Run(work);

    /// <summary>
    /// The village is made first, so the coins and trophies written after it are the values the
    /// test starts from. The purse is set, not added to: a player made without arguments has 0
    /// coins whatever a new village gives.
    /// </summary>
    private async Task<SignedIn> Player(long coins = 0, int trophies = 0)
    {
        var who = await _server.SignInAsync();
        Db(c =>
        {
            Villages.Ensure(c, who.Id, MasterData.Load(), DateTimeOffset.UtcNow);
            Purses.Set(c, who.Id, Purses.Coin, coins);
            return c.Command("UPDATE players SET trophy = $t WHERE account_id = $a", ("$t", trophies), ("$a", who.Id)).ExecuteNonQuery();
        });
        return who;
    }

    /// <summary>
    /// A missing purse row reads as 0, the same as an empty purse.
    /// </summary>
    private long Coins(SignedIn who) => Db(c => Purses.Get(c, who.Id, Purses.Coin) ?? 0);

    /// <summary>
    /// The defaults describe a clan that anyone can join: type 1 and no trophy floor. Icon 3 is
    /// fixed here and checked again where the clan is read back.
    /// </summary>
    private Task<JsonElement> Create(SignedIn who, string name, int type = 1, int minTrophy = 0) =>
        Post(who, "3021", ("idclan_m_type", N(type)), ("idclan_m_icon", "3"), ("name", name), ("description", "ours"), ("minimun_tropy", N(minTrophy)));

    /// <summary>
    /// The account id is sent beside the caller's key, and the two must agree when status is 1.
    /// Status 2 on the same code is an invitation, where the id names somebody else.
    /// </summary>
    private Task<JsonElement> Join(SignedIn who, long clan) => Post(who, "3022", ("idclan", N(clan)), ("iduser", N(who.Id)), ("status", "1"));

    /// <summary>
    /// Rows with another user_status are passed over. JsonElement is a struct, so the cast to a
    /// nullable is what makes FirstOrDefault give null for a player in no clan; without it the
    /// result would be an undefined element.
    /// </summary>
    private async Task<JsonElement?> MyClan(SignedIn who) =>
        (await Post(who, "2030", ("email", who.Email))).GetProperty("data").EnumerateArray().Where(m => m.GetProperty("user_status").GetInt32() == 1).Cast<JsonElement?>().FirstOrDefault();

    private async Task<List<JsonElement>> Members(SignedIn who, long clan) =>
        (await Post(who, "2031", ("idclan", N(clan)))).GetProperty("data").GetProperty("member").EnumerateArray().ToList();

    /// <summary>
    /// Gives 0 for a player in no clan. The types start at 1, so 0 cannot be mistaken for a role.
    /// </summary>
    private async Task<long> Role(SignedIn who) => (await MyClan(who))?.GetProperty("user_type").GetInt64() ?? 0;

    /// <summary>
    /// The id of the membership row, which request 3028 takes in place of the account id. It throws
    /// for a player in no clan.
    /// </summary>
    private async Task<long> MembershipId(SignedIn who) => (await MyClan(who))!.Value.GetProperty("iduser_clan").GetInt64();

    /// <summary>A clan led by <see cref="_leader"/> with members of the given roles (the role + 1), in order.</summary>
    private async Task<(long Clan, List<SignedIn> Members)> ClanWith(params int[] types)
    {
        // The leader gets exactly the price, so the creation leaves the purse empty.
        Db(c =>
        {
            Villages.Ensure(c, _leader.Id, MasterData.Load(), DateTimeOffset.UtcNow);
            Purses.Set(c, _leader.Id, Purses.Coin, ClanChanges.CreatePrice);
            return 0;
        });
        Assert.Equal(200, (await Create(_leader, "Oak")).Status());
        var clan = (await MyClan(_leader))!.Value.GetProperty("idclan").GetInt64();
        var members = new List<SignedIn>();
        foreach (var type in types)
        {
            // The join is a real request and needs the clan still open with a free place. Created
            // clans hold 10 with the leader, so at most nine types can be passed. Tests that close
            // or shrink the clan do it after this method returns.
            var who = await Player();
            Assert.Equal(200, (await Join(who, clan)).Status());
            Db(c => c.Command("UPDATE clan_members SET user_type = $t WHERE account_id = $a", ("$t", type), ("$a", who.Id)).ExecuteNonQuery());
            members.Add(who);
        }

        return (clan, members);
    }

    /// <summary>
    /// The price shows in the purse: 60000 less 50000 leaves 10000. The clan is then looked up by
    /// another player, since its maker is already a member.
    /// </summary>
    [Fact]
    public async Task A_created_clan_is_paid_led_by_its_maker_and_found_by_name_and_among_the_suggestions()
    {
        var maker = await Player(coins: 60000);
        Assert.Equal(200, (await Create(maker, "Iron Wolves")).Status());
        Assert.Equal(10000, Coins(maker));

        var mine = (await MyClan(maker))!.Value;
        Assert.Equal(("Iron Wolves", 1, 3, 1, 10), (mine.GetProperty("clan_name").GetString(), mine.GetProperty("user_type").GetInt32(),
            mine.GetProperty("clan_idclan_m_icon").GetInt32(), mine.GetProperty("jumlah_member").GetInt32(), mine.GetProperty("max_jumlah").GetInt32()));

        var other = await Player();
        foreach (var (code, fields) in new[] { ("3024", new[] { ("idclan_m_type", "1"), ("name", "wOLv") }), ("2028", Array.Empty<(string, string)>()) })
        {
            // the suggestions hold the clans the server ships too; the newest comes first
            var rows = (await Post(other, code, fields)).GetProperty("data").EnumerateArray().ToList();
            // The search must give this clan alone, from a piece of the name in different case.
            // The suggestions need it only in first place. In both, sisa is the number of free
            // places: 10 less the maker is 9.
            var found = code == "3024" ? Assert.Single(rows) : rows[0];
            Assert.Equal(("Iron Wolves", 10, 9), (found.GetProperty("name").GetString(), found.GetProperty("max_jumlah").GetInt32(), found.GetProperty("sisa").GetInt32()));
        }

        // the search text is taken literally
        Assert.Empty((await Post(other, "3024", ("idclan_m_type", "1"), ("name", "%"))).GetProperty("data").EnumerateArray());
    }

    /// <summary>
    /// The clans the server ships outlive their last member, unlike a clan made by a player, which
    /// closes. The newcomer has 0 trophies, so a floor above 0 would shut him out.
    /// </summary>
    [Fact]
    public async Task A_fresh_server_suggests_the_clans_it_ships_and_one_stays_when_its_last_member_leaves()
    {
        var master = MasterData.Load();
        var shipped = AuthoredClans.All;
        Assert.True(shipped.Count >= 3);
        Assert.All(shipped, c => Assert.True(
            master.Clans.Icons.Any(i => i.Id == c.Icon) && c.Type == ClanChanges.OpenType && c.MinTrophy == 0 && c.MaxMembers > 0 && c.Name.Length > 0,
            $"{c.Key} is not a clan a new player can join"));

        var newcomer = await Player();
        var suggested = (await Post(newcomer, "2028")).GetProperty("data").EnumerateArray().ToList();
        // Both lists of names are sorted, so the order of the suggestions does not matter here.
        Assert.Equal(shipped.Select(c => c.Name).Order(), suggested.Select(r => r.GetProperty("name").GetString()).Order());

        var clan = suggested[0].GetProperty("idclan").GetInt64();
        Assert.Equal(200, (await Join(newcomer, clan)).Status());
        Assert.Equal(4, await Role(newcomer));
        Assert.Equal(200, (await Post(newcomer, "3023", ("iduser", N(newcomer.Id)), ("idclan", N(clan)), ("sisa", "1"))).Status());
        Assert.Null(await MyClan(newcomer));

        // kept, and made once whatever the number of starts
        Db(c =>
        {
            // Runs the same step again, as a second start would. The unchanged count below shows
            // both that the emptied clan is still there and that none was added twice.
            AuthoredClans.Ensure(c);
            return 0;
        });
        Assert.Equal(shipped.Count, (await Post(newcomer, "2028")).GetProperty("data").GetArrayLength());
    }

    /// <summary>
    /// The text in the first column picks the setup by exact comparison, so a reworded row must be
    /// changed in the body too. 49999 is one coin below the price; the other rows can pay, so their
    /// refusal has another cause.
    /// </summary>
    [Theory]
    [InlineData("too few coins", 49999, 302108)]
    [InlineData("already in a clan", 200000, 302105)]
    [InlineData("a blank name", 200000, 302101)]
    [InlineData("an unknown type", 200000, 302101)]
    public async Task A_refused_creation_leaves_the_purse_whole_and_makes_no_clan(string why, long coins, int status)
    {
        var maker = await Player(coins);
        if (why == "already in a clan")
        {
            Assert.Equal(200, (await Create(maker, "First")).Status());
            // The first clan is paid for, so the refused second one must leave 200000 - 50000 =
            // 150000, which would still cover the price.
            coins -= ClanChanges.CreatePrice;
        }

        var answer = await Create(maker, why == "a blank name" ? "   " : "Second", type: why == "an unknown type" ? 9 : 1);
        Assert.Equal(status, answer.Status());
        Assert.Equal(coins, Coins(maker));
        // Shipped clans are left out of the count. The player already in a clan has made one; the
        // other rows must have made none.
        Assert.Equal(why == "already in a clan" ? 1 : 0, Db(c => Convert.ToInt32(c.Command("SELECT count(*) FROM clans WHERE id NOT IN (SELECT clan_id FROM authored_clans)").ExecuteScalar(), CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Each row spoils one condition and leaves the others passable, so the status names a single
    /// cause. The clan has two members, the leader and one more.
    /// </summary>
    [Theory]
    [InlineData("the trophy floor is above the player", 302202)]
    [InlineData("the clan is full", 302201)]
    [InlineData("the clan is invite only", 302203)]
    [InlineData("the player is in a clan", 302204)]
    [InlineData("the clan is gone", 302205)]
    [InlineData("the id is someone else's", 302207)]
    public async Task A_join_the_clan_does_not_allow_is_refused_and_changes_nothing(string why, int status)
    {
        var (clan, _) = await ClanWith(4);
        // The joiner has 99 trophies, so a floor of 100 misses by one, and a limit of 2 is already
        // reached. Type 2 is invite only.
        Db(c => c.Command("UPDATE clans SET min_trophy = $m, max_members = $x, type = $t WHERE id = $c",
            ("$m", why.StartsWith("the trophy", StringComparison.Ordinal) ? 100 : 0), ("$x", why == "the clan is full" ? 2 : 10),
            ("$t", why == "the clan is invite only" ? 2 : 1), ("$c", clan)).ExecuteNonQuery());
        var joiner = await Player(trophies: 99);
        if (why == "the player is in a clan")
        {
            // The other clan is written directly, with the joiner as its leader, so he needs no
            // coins for it.
            Db(c => Clans.AddMember(c, Clans.Create(c, "Elm", "", 1, 1, 0, 10, DateTimeOffset.UtcNow), joiner.Id, Clans.Leader, Clans.Joined, null, DateTimeOffset.UtcNow));
        }

        var answer = why switch
        {
            "the clan is gone" => await Join(joiner, clan + 100),
            "the id is someone else's" => await Post(joiner, "3022", ("idclan", N(clan)), ("iduser", N(_leader.Id)), ("status", "1")),
            _ => await Join(joiner, clan),
        };
        Assert.Equal(status, answer.Status());
        Assert.Equal(2, (await Members(_leader, clan)).Count);
    }

    /// <summary>
    /// The accepting side of the two limits: a floor of 100 lets in exactly 100 trophies, and a
    /// limit of 3 lets in the third member.
    /// </summary>
    [Fact]
    public async Task A_join_at_the_trophy_floor_into_the_last_place_is_taken()
    {
        var (clan, _) = await ClanWith(4);
        Db(c => c.Command("UPDATE clans SET min_trophy = 100, max_members = 3 WHERE id = $c", ("$c", clan)).ExecuteNonQuery());
        var joiner = await Player(trophies: 100);
        Assert.Equal(200, (await Join(joiner, clan)).Status());
        Assert.Equal(4, await Role(joiner));
        Assert.DoesNotContain((await Post(joiner, "2028")).GetProperty("data").EnumerateArray(), r => r.GetProperty("idclan").GetInt64() == clan); // a full clan is not suggested
    }

    // (caller's type, target's type, new type, accepted)
    [Theory]
    [InlineData(3, 4, 1, false)] // an elder cannot make a leader
    [InlineData(3, 4, 2, false)] // nor a co-leader
    [InlineData(3, 4, 3, false)] // nor his equal
    [InlineData(2, 4, 3, true)]
    [InlineData(2, 3, 4, true)]
    [InlineData(2, 2, 4, false)] // an equal is out of reach
    [InlineData(4, 4, 3, false)] // a member changes nobody
    [InlineData(1, 4, 2, true)]
    public async Task A_role_changes_only_below_the_caller_s_own_rank(int callerType, int targetType, int newType, bool accepted)
    {
        // The leader is already in the clan, so when he is the caller a plain member fills the
        // first place. That way the target is m[1] in every row.
        var (_, m) = await ClanWith(callerType == 1 ? 4 : callerType, targetType);
        var caller = callerType == 1 ? _leader : m[0];
        var target = m[1];
        var answer = await Post(caller, "3028", ("iduser_clan", N(await MembershipId(target))), ("type", N(newType)));
        // In these rows a change passes when both the target's type and the new type are greater
        // than the caller's. A co-leader (2) may move a 4 to 3, while an elder (3) may not, as 3
        // is his own rank. A refusal must leave the old role.
        Assert.Equal(accepted ? 200 : 302807, answer.Status());
        Assert.Equal(accepted ? newType : targetType, await Role(target));
    }

    /// <summary>
    /// Naming a leader is the one change here that reaches the caller's own rank, and it alters two
    /// rows: the target becomes 1 and the caller drops to 2, so the clan keeps a single leader.
    /// </summary>
    [Fact]
    public async Task The_leader_who_names_a_new_leader_steps_down_to_co_leader_and_can_then_leave()
    {
        var (clan, m) = await ClanWith(2, 4);
        var coLeader = m[0];

        // leaving first is refused: the clan would have no leader
        Assert.Equal(302309, (await Post(_leader, "3023", ("iduser", N(_leader.Id)), ("idclan", N(clan)), ("sisa", "3"))).Status());

        // the hand-over: the co-leader becomes leader, then the old leader leaves
        Assert.Equal(200, (await Post(_leader, "3028", ("iduser_clan", N(await MembershipId(coLeader))), ("type", "1"))).Status());
        Assert.Equal((1, 2), (await Role(coLeader), await Role(_leader)));
        Assert.Equal(200, (await Post(_leader, "3023", ("iduser", N(_leader.Id)), ("idclan", N(clan)), ("sisa", "3"))).Status());
        Assert.Null(await MyClan(_leader));
        // The list is compared in order, with the new leader before the member.
        Assert.Equal([(coLeader.Id, 1), (m[1].Id, 4)], (await Members(coLeader, clan)).Select(x => (x.GetProperty("iduser").GetInt64(), x.GetProperty("user_type").GetInt32())));
    }

    /// <summary>
    /// A leader alone may leave, though one with members left behind may not.
    /// </summary>
    [Fact]
    public async Task The_last_member_leaving_closes_the_clan()
    {
        var (clan, _) = await ClanWith();
        Assert.Equal(200, (await Post(_leader, "3023", ("iduser", N(_leader.Id)), ("idclan", N(clan)), ("sisa", "1"))).Status());
        Assert.Null(Db(c => Clans.Find(c, clan)));
    }

    // (caller's type, target's type, removed)
    [Theory]
    [InlineData(4, 3, false)] // a member cannot remove an elder
    [InlineData(4, 4, false)]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(2, 3, true)]
    public async Task A_removal_reaches_only_players_below_the_caller(int callerType, int targetType, bool removed)
    {
        var (clan, m) = await ClanWith(callerType, targetType);
        // Leaving and removing share code 3023: an id other than the caller's makes it a removal.
        // The leader stays as the third member, so the clan never runs empty here.
        var answer = await Post(m[0], "3023", ("iduser", N(m[1].Id)), ("idclan", N(clan)), ("sisa", "3"));
        Assert.Equal(removed ? 200 : 302307, answer.Status());
        Assert.Equal(removed ? 0 : targetType, await Role(m[1]));
    }

    /// <summary>
    /// The clan is made invite only after its members have joined. m[0] is a plain member and m[1]
    /// an elder, the lowest rank shown here to invite.
    /// </summary>
    [Fact]
    public async Task An_invitation_from_an_officer_is_accepted_once_and_a_join_without_one_is_not_an_acceptance()
    {
        var (clan, m) = await ClanWith(4, 3);
        Db(c => c.Command("UPDATE clans SET type = 2 WHERE id = $c", ("$c", clan)).ExecuteNonQuery());
        var guest = await Player();
        var stranger = await Player();

        Assert.Equal(302207, (await Post(m[0], "3022", ("idclan", N(clan)), ("iduser", N(guest.Id)), ("status", "2"))).Status()); // a member may not invite
        Assert.Equal(302910, (await Post(stranger, "3029", ("idclan", N(clan)), ("iduser", N(stranger.Id)), ("status", "1"))).Status()); // not invited
        Assert.Equal(200, (await Post(m[1], "3022", ("idclan", N(clan)), ("iduser", N(guest.Id)), ("status", "2"))).Status());
        Assert.Equal(302206, (await Post(m[1], "3022", ("idclan", N(clan)), ("iduser", N(guest.Id)), ("status", "2"))).Status());

        Assert.Single((await Post(guest, "2034")).GetProperty("data").EnumerateArray());
        Assert.Equal(200, (await Post(guest, "3029", ("idclan", N(clan)), ("iduser", N(guest.Id)), ("status", "1"))).Status());
        Assert.Equal(4, await Role(guest));
        // An accepted invitation is used up, so the same answer fails the second time. The exact
        // status is left open, as it is for the stranger below, whom the guest's invitation does
        // not let in.
        Assert.NotEqual(200, (await Post(guest, "3029", ("idclan", N(clan)), ("iduser", N(guest.Id)), ("status", "1"))).Status());
        Assert.NotEqual(200, (await Post(stranger, "3029", ("idclan", N(clan)), ("iduser", N(stranger.Id)), ("status", "1"))).Status());
        Assert.Null(await MyClan(stranger));
    }
}
