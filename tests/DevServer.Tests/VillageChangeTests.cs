/*
 * Drives changes to a village through numbered requests and checks them by loading it again:
 * structures, obstacles, bought maps and mining. PlayerOnClockTest supplies the server, the
 * signed-in player _me and a clock that tests move through _clock.Now, so building times and
 * percentages come out exact. A write such as 3001 or 3004 is usually followed by a load with 2006
 * or 2029, which shows the state at the clock's current time. The second class needs a database
 * file that outlives one server, since it rewinds the schema between two starts and compares the
 * order of rows.
 */
using System.Text.Json;
using DevServer.Data;

namespace DevServer.Tests;

/// <summary>Structures placed, moved, upgraded and sped up; obstacles reported and cleared; maps bought.</summary>
public sealed class VillageChangeTests() : PlayerOnClockTest(new DateTimeOffset(2030, 3, 1, 8, 0, 0, TimeSpan.Zero))
{
    /// <summary>
    /// Takes record as the complete JSON value of data: 3001 gets an array of one row, 3004 and
    /// 3009 an object.
    /// </summary>
    private static string Record(string key, string code, string record) =>
        $$"""{"HeaderCode":"{{code}}","data":{{record}},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// Adds the braces of data itself, so fields goes in as bare members without a trailing comma.
    /// </summary>
    private static string Fields(string key, string code, string fields) =>
        $$"""{"HeaderCode":"{{code}}","data":{{{fields}}},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// Requests 2006, 2029 and 1014 need no input here, so data only repeats the code.
    /// </summary>
    private static string Echo(string key, string code) =>
        $$"""{"HeaderCode":"{{code}}","data":{"HeaderCode" :"{{code}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>One row as the client writes it for 3001.</summary>
    private static string Row(long id, int kind, int level = 0, string cell = "34,24", int idMap = 10, int coin = 0) =>
        $$"""[{"iduser_buildings":{{id}},"idmap":{{idMap}},"idbuildings":{{kind}},"structure_level":{{level}},"structure_grid":"{{cell}}","max_structure_level":1,"internal_coin_store_capacity":{{coin}},"internal_mana_store_capacity":0,"internal_dark_mana_store_capacity":0,"internal_unit_capacity":0,"internal_unit_hit_capacity":100}]""";

    /// <summary>
    /// Makes the data of 3004, which starts an upgrade, and of 3009, which ends one at once. The
    /// invariant culture keeps the id's text independent of the machine's settings.
    /// </summary>
    private static string Building(long id) => "{\"iduser_buildings\":" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";

    private Task<JsonElement> Post(string body) => _server.PostAsync(body);

    /// <summary>
    /// The map argument is a place in the answer's list, not an idmap: place 0 holds idmap 10, and
    /// place 6 holds idmap 7. Without who, it loads the village of _me.
    /// </summary>
    private async Task<List<JsonElement>> Map(int map, SignedIn? who = null)
    {
        var answer = await Post(Echo((who ?? _me).Key, "2006"));
        return answer.GetProperty("data").GetProperty("userStructureBuilding")[map].GetProperty("userStructureMap").EnumerateArray().ToList();
    }

    private static long Id(JsonElement row) => row.GetProperty("iduser_buildings").GetInt64();

    private static int Level(JsonElement row) => row.GetProperty("structure_level").GetInt32();

    /// <summary>
    /// Relies on the castle standing first on the home map, so it works only on the list from
    /// Map(0).
    /// </summary>
    private static long CastleOf(List<JsonElement> home) => Id(home[0]);

    /// <summary>Builds what the castle's first level asks for before it goes up, one at a time with the village's one builder.</summary>
    private async Task BuildCastleRequirements()
    {
        // Leaves the clock 50 seconds later, five structures at 10 seconds each, and takes five
        // places on the home map. The wait follows each post because the builder must be free
        // before the next placement.
        foreach (var (kind, cell) in CastleRequirements)
        {
            Assert.Equal(200, (await Post(Record(_me.Key, "3001", Row(0, kind, cell: cell)))).Status());
            _clock.Now += TimeSpan.FromSeconds(10); // each one's first level
        }
    }

    /// <summary>Coin Storage, Mana Collector, Mana Storage, Training Camp and Howitzer on free cells of a new village.</summary>
    internal static readonly (int Kind, string Cell)[] CastleRequirements = [(3, "30,10"), (4, "34,10"), (5, "30,14"), (10, "34,14"), (16, "30,24")];

    [Fact]
    public async Task A_placement_is_appended_after_the_map_s_rows_with_its_new_id_and_builds_on_the_server_s_clock()
    {
        var before = await Map(0);
        var answer = await Post(Record(_me.Key, "3001", Row(0, kind: 15)));
        Assert.Equal(200, answer.Status());

        // 3001 answers with the whole village in the form of 2006, so the new row and its id can
        // be read without another load.
        var home = answer.GetProperty("data").GetProperty("userStructureBuilding")[0].GetProperty("userStructureMap").EnumerateArray().ToList();
        Assert.Equal(before.Select(Id), home.Take(before.Count).Select(Id)); // the client's positions hold
        var placed = home[before.Count];
        Assert.Equal(15, placed.GetProperty("idbuildings").GetInt32());
        Assert.DoesNotContain(Id(placed), before.Select(Id));
        Assert.Equal((0, 0.0), (Level(placed), placed.GetProperty("progress").GetDouble()));

        // Half of the 10 seconds gives a progress of 50; at the full time the load alone shows
        // level 1 and 100, with no request to finish the work.
        _clock.Now += TimeSpan.FromSeconds(5); // the hut's first level takes 10 s
        Assert.Equal(50, (await Map(0))[before.Count].GetProperty("progress").GetDouble());
        _clock.Now += TimeSpan.FromSeconds(5);
        var built = (await Map(0))[before.Count];
        Assert.Equal((1, 100.0), (Level(built), built.GetProperty("progress").GetDouble()));
    }

    [Theory]
    [InlineData("on the castle")]
    [InlineData("past the grid's edge")]
    [InlineData("on the same placement again")]
    public async Task A_new_placement_whose_footprint_overlaps_is_refused_and_nothing_is_saved(string where)
    {
        // A kind without a limit keeps the count rule, which answers 300102, from standing in for
        // the overlap's 300101.
        const int pond = 30; // a decoration of 3 by 3 cells: the shop sells any number
        var home = await Map(0);
        var castle = home[0].GetProperty("posisi_grid");
        // Only this case first places a pond that is accepted, and it loads the map again so that
        // the pond counts among the rows that must stay.
        if (where == "on the same placement again")
        {
            Assert.Equal(200, (await Post(Record(_me.Key, "3001", Row(0, kind: pond, cell: "34,24")))).Status());
            home = await Map(0);
        }

        var cell = where switch
        {
            "on the castle" => $"{castle[0].GetInt32() + 2},{castle[1].GetInt32() + 2}", // two cells of each side shared
            "past the grid's edge" => "39,20", // cells 38 to 40
            _ => "35,25", // one cell off: still eight cells shared
        };
        var answer = await Post(Record(_me.Key, "3001", Row(0, kind: pond, cell: cell)));

        Assert.Equal(300101, answer.Status());
        Assert.Equal(home.Select(Id), (await Map(0)).Select(Id));
    }

    [Theory]
    [InlineData("a placement")]
    [InlineData("a move")]
    public async Task A_structure_put_on_a_standing_obstacle_takes_its_cells_and_the_obstacle_goes(string how)
    {
        // the tutorial's first part shows no obstacle, so a new player builds where the server holds one
        var obstacles = (await Post(Echo(_me.Key, "2029"))).GetProperty("data").EnumerateArray().ToList();
        var under = obstacles.First(o => o.GetProperty("idmap").GetString() == "10");
        var cell = under.GetProperty("posisi_grid").GetString()!;
        var barrack = (await Map(0)).First(r => r.GetProperty("idbuildings").GetInt32() == 9);
        // The move sends the barrack's present level, as a higher one without a construction would
        // be refused.
        var row = how == "a placement" ? Row(0, kind: 30, cell: cell) : Row(Id(barrack), kind: 9, level: Level(barrack), cell: cell);

        Assert.Equal(200, (await Post(Record(_me.Key, "3001", row))).Status());

        var after = (await Post(Echo(_me.Key, "2029"))).GetProperty("data").EnumerateArray().Select(o => o.GetProperty("iduser_obstacle").GetString()).ToList();
        Assert.DoesNotContain(under.GetProperty("iduser_obstacle").GetString(), after);
        // The count must fall by exactly one, so the footprint put there, 3 by 3 for the
        // decoration and 4 by 4 for the barrack, may cover no second obstacle. A changed starting
        // layout can break this.
        Assert.Equal(obstacles.Count - 1, after.Count);
    }

    [Fact]
    public async Task An_obstacle_already_under_a_structure_goes_when_the_obstacles_are_loaded()
    {
        // The castle's own cell is used below to put an obstacle straight into the database, since
        // 3025 refuses a taken cell and 3001 clears the obstacles it covers.
        var castle = (await Map(0))[0];
        var cell = $"{castle.GetProperty("posisi_grid")[0].GetInt32()},{castle.GetProperty("posisi_grid")[1].GetInt32()}";
        var (x, z) = (castle.GetProperty("posisi_grid")[0].GetInt32(), castle.GetProperty("posisi_grid")[1].GetInt32());

        // as a village saved before any obstacle was kept off the structures
        Assert.Equal(1, _server.Host.Database.Run(c => c.Command(
            "UPDATE player_obstacles SET x = $x, z = $z WHERE id = (SELECT min(id) FROM player_obstacles WHERE account_id = $a)",
            ("$x", x), ("$z", z), ("$a", _me.Id)).ExecuteNonQuery()));

        var obstacles = (await Post(Echo(_me.Key, "2029"))).GetProperty("data").EnumerateArray().ToList();
        Assert.DoesNotContain(obstacles, o => o.GetProperty("posisi_grid").GetString() == cell);
        // The fixed count also catches a clean-up that takes obstacles standing clear of the
        // structures.
        Assert.Equal(5, obstacles.Count);
    }

    /// <summary>
    /// The two codes split by cause: 300102 is for a readable row that breaks a rule of the
    /// village, 300101 here for a cell that cannot be read. A position outside the grid, "40,0",
    /// gives 300102, while one inside it whose footprint reaches out, "39,20" in an earlier test,
    /// gives 300101.
    /// </summary>
    [Theory]
    [InlineData(33, 0, "30,30", 10, 300102)] // an obstacle is no structure
    [InlineData(99, 0, "30,30", 10, 300102)] // no such kind
    [InlineData(15, 0, "30,30", 3, 300102)] // map 2 is not the caller's
    [InlineData(15, 1, "30,30", 10, 300102)] // a new structure starts at level 0
    [InlineData(15, 0, "40,0", 10, 300102)] // off the grid
    [InlineData(2, 0, "30,30", 10, 300102)] // castle level 1 allows one coin digger, which stands
    [InlineData(15, 0, "30;30", 10, 300101)] // not a cell
    public async Task A_placement_the_village_cannot_have_is_refused_and_nothing_is_saved(int kind, int level, string cell, int idMap, int status)
    {
        var count = (await Map(0)).Count;
        Assert.Equal(status, (await Post(Record(_me.Key, "3001", Row(0, kind, level, cell, idMap)))).Status());
        Assert.Equal(count, (await Map(0)).Count);
    }

    [Fact]
    public async Task Another_player_s_structure_cannot_be_moved_upgraded_or_finished()
    {
        // The village called theirs belongs to _me; other is the caller who tries to change it.
        var theirs = await Map(0);
        var castle = CastleOf(theirs);
        var other = await _server.SignInAsync();
        await Map(0, other);

        Assert.Equal(300101, (await Post(Record(other.Key, "3001", Row(castle, kind: 1, level: 1, cell: "2,2")))).Status());
        Assert.Equal(300401, (await Post(Record(other.Key, "3004", Building(castle)))).Status());
        Assert.Equal(300901, (await Post(Record(other.Key, "3009", Building(castle)))).Status());
        // An id that no structure is expected to have gets the same code as another player's
        // structure, so the answer does not tell the two apart.
        Assert.Equal(300401, (await Post(Record(other.Key, "3004", Building(987654)))).Status());

        var after = (await Map(0))[0];
        Assert.Equal(theirs[0].GetProperty("posisi_grid").ToString(), after.GetProperty("posisi_grid").ToString());
        Assert.Equal((1, 100.0), (Level(after), after.GetProperty("progress").GetDouble()));
    }

    [Fact]
    public async Task A_move_saves_the_cell_and_what_the_row_holds_but_no_level_without_a_construction()
    {
        var castle = CastleOf(await Map(0));
        // The cell is saved as sent, but the coins are cut to the castle's limit: 999,999 becomes
        // 1000.
        Assert.Equal(200, (await Post(Record(_me.Key, "3001", Row(castle, kind: 1, level: 1, cell: "3,17", coin: 999_999)))).Status());
        var moved = (await Map(0))[0];
        Assert.Equal("[3,17]", moved.GetProperty("posisi_grid").ToString());
        Assert.Equal(1000, moved.GetProperty("internal_coin_store_capacity").GetInt32()); // what a level-1 castle holds

        // Levels 2 and -1 are refused while no upgrade runs; level 0, below the server's 1, is
        // accepted as a client lagging behind and changes nothing.
        Assert.Equal(300102, (await Post(Record(_me.Key, "3001", Row(castle, kind: 1, level: 2, cell: "3,17")))).Status());
        Assert.Equal(300102, (await Post(Record(_me.Key, "3001", Row(castle, kind: 1, level: -1, cell: "3,17")))).Status());
        Assert.Equal(200, (await Post(Record(_me.Key, "3001", Row(castle, kind: 1, level: 0, cell: "3,17")))).Status()); // behind our clock
        Assert.Equal(1, Level((await Map(0))[0]));
        Assert.Equal(300102, (await Post(Record(_me.Key, "3001", Row(castle, kind: 1, level: 1, coin: -1)))).Status());
        Assert.Equal(300102, (await Post(Record(_me.Key, "3001", Row(castle, kind: 2, level: 1)))).Status());

        // a move that reports an upgrade's end before the server's clock has it keeps the server's level
        await BuildCastleRequirements();
        // From here an upgrade runs, so the level 2 report that was refused above is accepted, yet
        // the load still shows level 1 and progress 0 until the 300 seconds have passed.
        Assert.Equal(200, (await Post(Record(_me.Key, "3004", Building(castle)))).Status());
        Assert.Equal(200, (await Post(Record(_me.Key, "3001", Row(castle, kind: 1, level: 2, cell: "3,17")))).Status());
        Assert.Equal((1, 0.0), (Level((await Map(0))[0]), (await Map(0))[0].GetProperty("progress").GetDouble()));
        _clock.Now += TimeSpan.FromSeconds(300); // the castle's second level
        Assert.Equal(200, (await Post(Record(_me.Key, "3001", Row(castle, kind: 1, level: 2, cell: "3,17")))).Status());
        Assert.Equal((2, 100.0), (Level((await Map(0))[0]), (await Map(0))[0].GetProperty("progress").GetDouble()));
    }

    [Fact]
    public async Task A_moved_mine_keeps_the_store_the_server_holds_since_its_content_comes_from_the_mining_seconds()
    {
        var digger = (await Map(0)).First(r => r.GetProperty("idbuildings").GetInt32() == 2);
        var before = digger.GetProperty("internal_coin_store_capacity").GetInt32();
        // Unlike the castle, a mine ignores the 500 coins sent, but the row is still accepted and
        // its cell saved.
        Assert.Equal(200, (await Post(Record(_me.Key, "3001", Row(Id(digger), kind: 2, level: Level(digger), cell: "20,5", coin: 500)))).Status());

        var moved = (await Map(0)).First(r => Id(r) == Id(digger));
        Assert.Equal("[20,5]", moved.GetProperty("posisi_grid").ToString());
        Assert.Equal(before, moved.GetProperty("internal_coin_store_capacity").GetInt32());
    }

    [Fact]
    public async Task An_upgrade_runs_its_time_a_speed_up_ends_it_at_once_and_a_top_level_cannot_be_upgraded()
    {
        var home = await Map(0);
        var castle = CastleOf(home);
        // Must come before 3004, since the castle goes up only once these structures stand. It
        // moves the clock, but the upgrade starts afterwards and loses no time to it.
        await BuildCastleRequirements();
        Assert.Equal(200, (await Post(Record(_me.Key, "3004", Building(castle)))).Status());
        var running = (await Map(0))[0];
        Assert.Equal((1, 0.0), (Level(running), running.GetProperty("progress").GetDouble()));

        // The clock is not moved between the upgrade's start and this request, so level 2 can come
        // only from the speed-up.
        Assert.Equal(200, (await Post(Record(_me.Key, "3009", Building(castle)))).Status());
        Assert.Equal(2, Level((await Map(0))[0]));
        Assert.Equal(300901, (await Post(Record(_me.Key, "3009", Building(castle)))).Status()); // nothing left to end

        // The refusal at the top level, 300403, differs from 300401, which covers an id that is
        // not the player's and, as in the last check, an id sent as a string and not a number.
        var hut = home.First(r => r.GetProperty("idbuildings").GetInt32() == 15); // the hut has one level only
        Assert.Equal(300403, (await Post(Record(_me.Key, "3004", Building(Id(hut))))).Status());
        Assert.Equal(300401, (await Post(Record(_me.Key, "3004", """{"iduser_buildings":"1"}"""))).Status());
    }

    [Fact]
    public async Task A_reported_obstacle_gets_its_id_and_a_removal_clears_it_on_the_server_s_clock()
    {
        // The altered copies below are made by replacing text in this record, so its values must
        // stay distinct: 33 occurs once, and the closing brace in the pattern "2"} ties that
        // change to the reward.
        const string bush = """{"idbuildings":33,"idIndexSO":0,"idmap":"10","posisi_grid":"2,37","ObstacleReward":"2"}""";
        Assert.True((await Post(Echo(_me.Key, "1014"))).GetProperty("data").GetProperty("status").GetBoolean()); // new obstacles may grow
        var answer = await Post(Record(_me.Key, "3025", bush));
        Assert.Equal(200, answer.Status());
        var id = answer.GetProperty("data").GetProperty("iduser_obstacle").GetString()!;
        Assert.Equal("2,37", answer.GetProperty("data").GetProperty("posisi_grid").GetString());

        Assert.Equal(302501, (await Post(Record(_me.Key, "3025", bush.Replace("\"2\"}", "\"3\"}", StringComparison.Ordinal)))).Status()); // a bush gives 0 to 2
        Assert.Equal(302501, (await Post(Record(_me.Key, "3025", bush.Replace("33", "15", StringComparison.Ordinal)))).Status());
        Assert.Equal(302501, (await Post(Record(_me.Key, "3025", bush.Replace("\"10\"", "\"4\"", StringComparison.Ordinal)))).Status());

        var other = await _server.SignInAsync();
        // The same request fails for the other player and then succeeds for the owner, so the
        // refusal depends on who asks and not on the obstacle.
        Assert.Equal(302601, (await Post(Fields(other.Key, "3026", $"\"iduser_obstacle\" :\"{id}\""))).Status());
        Assert.Equal(200, (await Post(Fields(_me.Key, "3026", $"\"iduser_obstacle\" :\"{id}\""))).Status());

        // Single throws unless exactly one row has the id, so each call also proves that an
        // obstacle is still listed during its removal and after it.
        async Task<string> Progress() =>
            (await Post(Echo(_me.Key, "2029"))).GetProperty("data").EnumerateArray()
                .Single(o => o.GetProperty("iduser_obstacle").GetString() == id).GetProperty("progress").GetString()!;
        // With no time passed, the progress is already "1", because "0" is what an obstacle shows
        // while it stands untouched.
        Assert.Equal("1", await Progress()); // under way, not standing
        _clock.Now += TimeSpan.FromSeconds(10);
        Assert.Equal("100", await Progress());
        Assert.Equal(302601, (await Post(Fields(_me.Key, "3026", $"\"iduser_obstacle\" :\"{id}\""))).Status());
    }

    /// <summary>
    /// The refused cells depend on the fixed starting layout, with the castle covering 18,18 and an
    /// obstacle covering 6,6. Moving either means changing these cases.
    /// </summary>
    [Theory]
    [InlineData(34, "18,18", 302501)] // on the castle
    [InlineData(33, "6,6", 302501)]   // on a standing obstacle of the new village
    [InlineData(34, "39,20", 302501)] // a stone of two cells over the grid's edge
    [InlineData(34, "2,37", 200)]
    public async Task A_new_obstacle_is_kept_only_on_free_cells(int kind, string cell, int status)
    {
        var record = $$"""{"idbuildings":{{kind}},"idIndexSO":0,"idmap":"10","posisi_grid":"{{cell}}","ObstacleReward":"0"}""";
        var before = (await Post(Echo(_me.Key, "2029"))).GetProperty("data").GetArrayLength();
        await Post(Echo(_me.Key, "1014"));

        Assert.Equal(status, (await Post(Record(_me.Key, "3025", record))).Status());
        Assert.Equal(before + (status == 200 ? 1 : 0), (await Post(Echo(_me.Key, "2029"))).GetProperty("data").GetArrayLength());
    }

    [Fact]
    public async Task A_map_is_bought_once_for_its_crystals_with_a_builder_hut_and_a_partner_map_first_for_maps_1_to_4()
    {
        // The index counts places in the village's list, while the request wants the idmap, which
        // is one higher: Buy(key, 5) asks for idmap 6.
        static string Buy(string key, int index) => Fields(key, "3007", $"\"idmap\" :\"{index + 1}\"");
        async Task<string> Crystals() =>
            (await Post(Fields(_me.Key, "2008", ""))).GetProperty("data").GetProperty("crystal").GetString()!;

        await _server.FundAsync(_me, crystals: 500); // a new village's crystals
        Assert.Equal(300701, (await Post(Buy(_me.Key, 1))).Status()); // map 5 first
        Assert.Equal(200, (await Post(Buy(_me.Key, 5))).Status());
        Assert.Equal(300701, (await Post(Buy(_me.Key, 5))).Status());
        Assert.Equal(200, (await Post(Buy(_me.Key, 1))).Status());
        Assert.Equal(200, (await Post(Buy(_me.Key, 6))).Status()); // 300 of 500
        Assert.Equal("200", await Crystals());
        Assert.Equal(300701, (await Post(Buy(_me.Key, 7))).Status()); // 800
        Assert.Equal(300701, (await Post(Buy(_me.Key, 0))).Status());

        // A bought map does not start empty: a builder hut, kind 15, stands on it, which is why
        // the placement below makes two rows.
        var first = Assert.Single(await Map(6));
        Assert.Equal((15, 7), (first.GetProperty("idbuildings").GetInt32(), first.GetProperty("idmap").GetInt32()));

        // a structure may now be placed on the bought map
        Assert.Equal(200, (await Post(Record(_me.Key, "3001", Row(0, kind: 16, idMap: 7)))).Status());
        Assert.Equal(2, (await Map(6)).Count);
    }

    /// <summary>
    /// Currency 1 is coin and can be collected; 4 is crystals, which are not mined, and is refused
    /// like 0.
    /// </summary>
    [Theory]
    [InlineData(1, 200)]
    [InlineData(3, 200)]
    [InlineData(4, 301001)]
    [InlineData(0, 301001)]
    public async Task A_collection_is_of_a_mined_currency(int currency, int status) =>
        Assert.Equal(status, (await Post(Record(_me.Key, "3010", "{\"idcost_currency\":" + currency.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}"))).Status());

    [Fact]
    public async Task The_stats_carry_the_seconds_mined_since_each_currency_was_last_collected()
    {
        async Task<(int Coin, int Mana, int Dark)> Mined()
        {
            var stats = (await Post(Fields(_me.Key, "2008", ""))).GetProperty("data");
            return (stats.GetProperty("progressMiningCoinInSecond").GetInt32(), stats.GetProperty("progressMiningManaInSecond").GetInt32(), stats.GetProperty("progressMiningDarkManaInSecond").GetInt32());
        }

        Assert.Equal((0, 0, 0), await Mined());
        _clock.Now += TimeSpan.FromHours(2);
        Assert.Equal((7200, 7200, 7200), await Mined()); // a session away keeps what the mines made

        // Collecting currency 2, mana, resets only its own counter: 30 seconds later it reads 30,
        // while the other two go on from 7200 to 7230.
        Assert.Equal(200, (await Post(Record(_me.Key, "3010", "{\"idcost_currency\":2}"))).Status());
        _clock.Now += TimeSpan.FromSeconds(30);
        Assert.Equal((7230, 30, 7230), await Mined());
    }
}

/// <summary>The place of each structure in its map's list survives the schema change that made it explicit.</summary>
public sealed class StructureOrderMigrationTests : FileDatabaseTest
{
    [Fact]
    public async Task Rows_written_before_the_slots_keep_their_order_and_new_ones_follow()
    {
        SignedIn me;
        List<long> before;
        // The block ends, and disposes the server, before the schema is rewound, so the rewind
        // does not work on the file beneath a running server.
        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            me = await server.SignInAsync();
            before = await Ids(server, me);
        }

        // back to the schema before slots: the rows are then ordered by nothing but their ids
        await SchemaRewind.ToAsync(DatabaseFile, 6, me);

        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            // Signing in with the same email leads back to the same account and its saved rows;
            // the requests below use the key from this second sign-in.
            var again = await server.SignInAsync(me.Email);
            Assert.Equal(before, await Ids(server, again));
            var place = $$"""{"HeaderCode":"3001","data":[{"iduser_buildings":0,"idmap":10,"idbuildings":16,"structure_level":0,"structure_grid":"34,24","max_structure_level":12,"internal_coin_store_capacity":0,"internal_mana_store_capacity":0,"internal_dark_mana_store_capacity":0,"internal_unit_capacity":0,"internal_unit_hit_capacity":0}],"apikey":"{{again.Key}}","signature":"{{TestServer.Signature}}"}""";
            Assert.Equal(200, (await server.PostAsync(place)).Status());
            var after = await Ids(server, again);
            // The old ids must open the list in their old order, and with the count below this
            // leaves the new row only the last place.
            Assert.Equal(before, after.Take(before.Count));
            Assert.Equal(before.Count + 1, after.Count);
        }
    }

    /// <summary>
    /// Keeps the rows in the order of the answer and does not sort them, since that order is what
    /// the test compares.
    /// </summary>
    private static async Task<List<long>> Ids(TestServer server, SignedIn who)
    {
        var body = $$"""{"HeaderCode":"2006","data":{"HeaderCode" :"2006"},"apikey":"{{who.Key}}","signature":"{{TestServer.Signature}}"}""";
        return (await server.PostAsync(body)).GetProperty("data").GetProperty("userStructureBuilding")[0].GetProperty("userStructureMap")
            .EnumerateArray().Select(r => r.GetProperty("iduser_buildings").GetInt64()).ToList();
    }
}
