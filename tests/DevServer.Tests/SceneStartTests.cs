/*
 * Checks the answers a client needs when its main scene opens, most of them over the signed
 * request envelope and the news pages over plain GET. Echo and Fields build the two request
 * shapes, Ok insists on status 200 and unwraps the data, and Keys lets a test compare a record's
 * field names. Db writes straight to the running server's database, so a test can set up messages,
 * profiles and clans and then see them through the requests. The clan table rules are tested apart
 * from the server, by parsing altered master data.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Tests;

/// <summary>What the main scene asks for when it starts: profile, inbox, clan tables, the player's clan and invitations, and the news pages.</summary>
public sealed class SceneStartTests : IAsyncLifetime
{
    /// <summary>
    /// Both the clan list (2030) and the single clan with its members (2031) must have exactly
    /// these fields in this order. Names are compared letter for letter, so their spelling has to
    /// stay as the server sends it.
    /// </summary>
    private static readonly string[] MyClanKeys =
    [
        "clan_name", "user_name", "clan_title_icon", "description", "clanLocation", "shareString", "inviter_name", "totalPoint",
        "idclan", "iduser", "iduser_clan", "user_type", "user_status", "clan_idclan_m_icon", "clan_idclan_m_type", "minimun_tropy",
        "max_jumlah", "jumlah_member", "warsWon", "warWinStreak", "warFrequency", "sisa", "idinviter", "member",
    ];

    private TestServer _server = null!;
    private SignedIn _me = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _me = await _server.SignInAsync();
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The data repeats the header code as its only field. Without an explicit key the request is
    /// made as _me.
    /// </summary>
    private Task<JsonElement> Echo(string code, string? key = null) =>
        _server.PostAsync($$"""{"HeaderCode":"{{code}}","data":{"HeaderCode" :"{{code}}"},"apikey":"{{key ?? _me.Key}}","signature":"{{TestServer.Signature}}"}""");

    /// <summary>
    /// In a string opened with two dollar signs, the outer brace of each three is literal, so the
    /// fields text lands inside a JSON object: an empty string sends {}, and a test passes name and
    /// value pairs without the braces.
    /// </summary>
    private Task<JsonElement> Fields(string code, string fields = "", string? key = null) =>
        _server.PostAsync($$"""{"HeaderCode":"{{code}}","data":{{{fields}}},"apikey":"{{key ?? _me.Key}}","signature":"{{TestServer.Signature}}"}""");

    private static JsonElement Ok(JsonElement answer)
    {
        // The status is checked first, so a refusal fails here with its code and not later on a
        // missing field.
        Assert.Equal(200, answer.Status());
        return answer.GetProperty("data");
    }

    /// <summary>
    /// Properties come in the order they have in the answer, so comparing with a list checks order
    /// as well as names.
    /// </summary>
    private static string[] Keys(JsonElement record) => [.. record.EnumerateObject().Select(p => p.Name)];

    /// <summary>
    /// Runs synchronously and hands back the result of the work; callers that only write return 0
    /// to satisfy the signature.
    /// </summary>
    private T Db<T>(Func<Microsoft.Data.Sqlite.SqliteConnection, T> work) => _server.Host.Database.Run(work);

    [Fact]
    public async Task A_new_guest_has_no_biodata_until_it_is_stored()
    {
        var profile = Ok(await Echo("1012"));
        Assert.Equal(["status", "bod", "gender"], Keys(profile));
        // With nothing stored the answer is still a 200 with all three fields; status 0 is what
        // tells the client that there is no biodata, and it turns to 1 once some is stored.
        Assert.Equal((0, "", 0), (profile.GetProperty("status").GetInt32(), profile.GetProperty("bod").GetString(), profile.GetProperty("gender").GetInt32()));

        Db(c => { Profiles.Set(c, _me.Id, new Biodata("2000-01-31", 2)); return 0; });
        profile = Ok(await Echo("1012"));
        Assert.Equal((1, "2000-01-31", 2), (profile.GetProperty("status").GetInt32(), profile.GetProperty("bod").GetString(), profile.GetProperty("gender").GetInt32()));
    }

    [Fact]
    public async Task The_inbox_is_empty_for_a_new_player_and_lists_messages_newest_first_as_text()
    {
        Assert.Empty(Ok(await Echo("2018")).EnumerateArray());

        var start = DateTimeOffset.FromUnixTimeSeconds(1_767_225_600); // 2026-01-01 00:00:00
        Db(c =>
        {
            // The older message is stored first, so a list in order of insertion would put Welcome
            // on top and fail the check below.
            Inbox.Send(c, _me.Id, "Village council", "Support", "Welcome", "Hello, chief", start);
            return Inbox.Send(c, _me.Id, "Village council", "Support", "Second", "Again", start.AddMinutes(1));
        });
        var other = await _server.SignInAsync();
        // A message to another player, which would make the list below three entries long if the
        // inbox were not filtered by owner.
        Db(c => Inbox.Send(c, other.Id, "Village council", "Support", "Not yours", "-", start));

        var entries = Ok(await Echo("2018")).EnumerateArray().ToList();
        Assert.Equal(["Second", "Welcome"], entries.Select(e => e.GetProperty("title").GetString()));
        Assert.All(entries, e =>
        {
            Assert.Equal(["iduser_inbox", "nama_pengirim", "divisi_pengirim", "title", "message", "status", "created_at"], Keys(e));
            // Ids, status and time are sent as JSON strings too, so a number in any field fails
            // here.
            Assert.All(e.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
            Assert.Equal("0", e.GetProperty("status").GetString());
        });
        // Entry 1 is Welcome, the older of the two, and its time is written in UTC whatever the
        // time zone of the machine.
        Assert.Equal("2026-01-01 00:00:00", entries[1].GetProperty("created_at").GetString());
    }

    [Fact]
    public async Task The_clan_tables_come_from_the_master_data_numbered_from_one()
    {
        var types = Ok(await Fields("2026")).EnumerateArray().ToList();
        Assert.All(types, t => Assert.Equal(["idclan_m_type", "title"], Keys(t)));
        // The ids must be 1, 2, 3 and so on without a gap, in the order of the list.
        Assert.Equal(Enumerable.Range(1, types.Count), types.Select(t => t.GetProperty("idclan_m_type").GetInt32()));
        Assert.Equal("Anyone can join", types[0].GetProperty("title").GetString());

        var icons = Ok(await Fields("2027")).EnumerateArray().ToList();
        // There must be at least one icon, and no more than the number of buttons set in
        // MasterRules.
        Assert.InRange(icons.Count, 1, MasterRules.ClanIconButtons);
        Assert.All(icons, i => Assert.Equal(["idclan_m_icon", "title", "description", "name", "url"], Keys(i)));

        var minimum = Ok(await Fields("2032")).EnumerateArray().Select(t => (t.GetProperty("idclan_m_thropy").GetInt32(), t.GetProperty("jumlah").GetInt32())).ToList();
        // The first option has id 1 and asks for no trophies at all.
        Assert.Equal((1, 0), minimum[0]);
        var maximum = Ok(await Fields("2033")).EnumerateArray().Select(t => t.GetProperty("jumlah").GetInt32()).ToList();
        // Equal to its own sorted copy means that the maximums never fall from one option to the
        // next.
        Assert.Equal(maximum.Order(), maximum);
    }

    [Fact]
    public async Task A_player_in_no_clan_gets_empty_lists()
    {
        // Belonging to no clan is not an error: both requests answer 200 with an empty array.
        Assert.Empty(Ok(await Fields("2030", $"\"email\" :\"{_me.Email}\"")).EnumerateArray());
        Assert.Empty(Ok(await Fields("2034")).EnumerateArray());
    }

    [Fact]
    public async Task My_clan_lists_memberships_and_invitations_and_the_members_request_lists_the_members_leader_first()
    {
        var leader = await _server.SignInAsync();
        var now = DateTimeOffset.UtcNow;
        var (red, blue) = Db(c =>
        {
            // Both players get a village before the clans refer to them.
            Villages.Ensure(c, _me.Id, MasterData.Load(), now);
            Villages.Ensure(c, leader.Id, MasterData.Load(), now);
            var red = Clans.Create(c, "Red", "The red clan", 3, 1, 100, 10, now);
            var blue = Clans.Create(c, "Blue", "The blue clan", 2, 2, 0, 20, now);
            Clans.AddMember(c, red, leader.Id, Clans.Leader, Clans.Joined, null, now);
            // The player joins Red with rank 3 and is only invited to Blue, so one account covers
            // both kinds of row in the checks that follow.
            Clans.AddMember(c, red, _me.Id, 3, Clans.Joined, leader.Id, now);
            Clans.AddMember(c, blue, _me.Id, Clans.Member, Clans.Invited, leader.Id, now);
            return (red, blue);
        });

        // the e-mail field names nobody: the key does
        var mine = Ok(await Fields("2030", $"\"email\" :\"{leader.Email}\"")).EnumerateArray().ToList();
        Assert.All(mine, m => Assert.Equal(MyClanKeys, Keys(m)));
        // The tuples are clan, status and rank: joined is sent as 1 and invited as 2, and the
        // plain member rank as 4.
        Assert.Equal([(red, 1, 3), (blue, 2, 4)], mine.Select(m => (m.GetProperty("idclan").GetInt64(), m.GetProperty("user_status").GetInt32(), m.GetProperty("user_type").GetInt32())));
        var inRed = mine[0];
        // The leader and the player make 2 members of at most 10, which leaves sisa at 10 - 2 = 8.
        Assert.Equal((_me.Id, 2, 10, 8), (inRed.GetProperty("iduser").GetInt64(), inRed.GetProperty("jumlah_member").GetInt32(), inRed.GetProperty("max_jumlah").GetInt32(), inRed.GetProperty("sisa").GetInt32()));
        Assert.Equal("Tower", inRed.GetProperty("clan_title_icon").GetString());
        Assert.Equal(leader.Id, inRed.GetProperty("idinviter").GetInt64());
        Assert.StartsWith("Chief", inRed.GetProperty("inviter_name").GetString());

        // Only the invitation to Blue is listed; the clan already joined must not appear.
        var invitation = Assert.Single(Ok(await Fields("2034")).EnumerateArray());
        Assert.Equal(("Blue", 2), (invitation.GetProperty("clan_name").GetString(), invitation.GetProperty("user_status").GetInt32()));

        var clan = Ok(await Fields("2031", $"\"idclan\" :\"{red}\""));
        Assert.Equal(MyClanKeys, Keys(clan));
        var members = clan.GetProperty("member").EnumerateArray().ToList();
        // Both joined at the same instant, so the time of joining cannot be what puts the leader
        // first.
        Assert.Equal([leader.Id, _me.Id], members.Select(m => m.GetProperty("iduser").GetInt64()));
        Assert.All(members, m => Assert.Equal(["iduser", "iduser_clan", "user_type", "user_status", "level", "clan_name", "user_name", "trophy_rank"], Keys(m)));
        Assert.Equal(1, members[0].GetProperty("user_type").GetInt32());
        Assert.Empty(Ok(await Fields("2031", $"\"idclan\" :\"{blue}\"")).GetProperty("member").EnumerateArray()); // invitations are not members
    }

    [Theory]
    [InlineData("\"idclan\" :\"999\"")]
    [InlineData("\"idclan\" :\"-1\"")]
    [InlineData("")]
    public async Task The_members_of_a_clan_that_is_not_there_are_refused_with_an_empty_member_list(string fields)
    {
        // Ok is not used because the status is not 200. Even then the data carries a member array,
        // so a reader of that field finds an empty list.
        var answer = await Fields("2031", fields);
        Assert.Equal(203101, answer.Status());
        Assert.Empty(answer.GetProperty("data").GetProperty("member").EnumerateArray());
    }

    /// <summary>
    /// Every case changes one value in otherwise shipped data. The index counts from 0 and the
    /// refusal from 1, so index 1 of max_member is reported as option 2.
    /// </summary>
    [Theory]
    [InlineData("ids in order", "types", 0, "idclan_m_type", 2, "clans.json: clan type 1")]
    [InlineData("icons start at 1", "icons", 0, "idclan_m_icon", 0, "clans.json: clan icon 1")]
    [InlineData("the first minimum is 0", "min_trophy", 0, "jumlah", 50, "clans.json: minimum-trophy option 1")]
    [InlineData("maximums rise", "max_member", 1, "jumlah", 10, "clans.json: maximum-member option 2")]
    public void A_clan_table_that_breaks_a_rule_stops_the_start(string rule, string list, int index, string key, int value, string refusal)
    {
        var files = MasterData.ShippedFiles();
        var root = JsonNode.Parse(files[MasterData.ClansFile])!;
        root[list]![index]![key] = value;
        files[MasterData.ClansFile] = root.ToJsonString();

        var refused = Assert.Throws<MasterDataException>(() => MasterData.Parse(files));
        // Only the start of the message is fixed, and the rule's name is put in the failure text
        // to tell which case broke.
        Assert.True(refused.Message.StartsWith(refusal, StringComparison.Ordinal), $"{rule}: {refused.Message}");
    }

    [Fact]
    public async Task The_news_pages_are_read_with_get_and_name_articles_by_id_only()
    {
        var client = _server.Client;
        // News needs no envelope, key or signature, so the plain HTTP client is used.
        using var list = JsonDocument.Parse(await client.GetStringAsync(_server.Host.NewsAddress));
        var articles = list.RootElement.EnumerateArray().ToList();
        Assert.NotEmpty(articles);
        Assert.All(articles, a => Assert.Equal(["id", "id_kategori", "title", "judul", "content", "deskripsi", "images", "date"], Keys(a)));

        var first = articles[0];
        // The picture's address is resolved against the server's base address, and its first four
        // bytes must be those that open a PNG file.
        var picture = await client.GetByteArrayAsync(new Uri(_server.Host.BaseAddress, first.GetProperty("images").GetString()));
        Assert.Equal([137, (byte)'P', (byte)'N', (byte)'G'], picture[..4]);

        using var detail = JsonDocument.Parse(await client.GetStringAsync(new Uri(_server.Host.BaseAddress, $"news/detail/{first.GetProperty("id").GetInt32()}")));
        Assert.True(detail.RootElement.GetProperty("status").GetBoolean());
        Assert.Equal(first.GetProperty("title").GetString(), detail.RootElement.GetProperty("title").GetString());

        // An id that names no article, an encoded slash that stays within one path segment, a
        // wrong extension, a picture name that is not a number and an unknown page must all end in
        // 404.
        foreach (var path in new[] { "news/detail/0", "news/detail/..%2Fmaster", "news/images/1.json", "news/images/news.png", "news/other" })
        {
            using var missing = await client.GetAsync(new Uri(_server.Host.BaseAddress, path));
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        }

        // The address exists, so a POST is answered with 405 and not 404.
        using var posted = await client.PostAsync(_server.Host.NewsAddress, new StringContent("{}"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, posted.StatusCode);
    }
}
