/*
 * Posts numbered requests to a test server and checks its answers about a new player's village,
 * stats, purse, army, pantheon and battle logs. Each test starts its own TestServer and signs in
 * its own player, so no state passes between tests. The small string builders write the JSON body
 * around the player's key, and the tests read Status() or the data member of the answer. A change
 * is mostly proven by a later read request, such as 2008 after 3002, not by the write's own
 * answer.
 */
using System.Text.Json;

namespace DevServer.Tests;

public sealed class UserDataTests
{
    /// <summary>
    /// The data object repeats the header code after whatever is in fields, so a non-empty fields
    /// must end with a comma: "idpantheon" :"1", gives {"idpantheon" :"1","HeaderCode" :"3003"}.
    /// With two dollar signs, the first of three opening braces is literal and the other two open
    /// the interpolation.
    /// </summary>
    private static string Echo(string key, string code, string fields = "") =>
        $$"""{"HeaderCode":"{{code}}","data":{{{fields}}"HeaderCode" :"{{code}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// Here fields is the whole content of data, so it must not end with a comma, and leaving it
    /// out sends {}.
    /// </summary>
    private static string Fields(string key, string code, string fields = "") =>
        $$"""{"HeaderCode":"{{code}}","data":{{{fields}}},"signature":"{{TestServer.Signature}}","apikey":"{{key}}"}""";

    /// <summary>
    /// Takes record as the complete JSON value of data, brackets included, which lets a test send
    /// an array, an empty array or a wrong shape such as {}.
    /// </summary>
    private static string Record(string key, string code, string record) =>
        $$"""{"HeaderCode":"{{code}}","data":{{record}},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// An id of 0 stands for a row the server has not numbered yet; later reports pass the
    /// iduser_character read back from 2007.
    /// </summary>
    private static string ArmyRow(long id, int type, int qty) =>
        $$"""{"iduser_character":{{id}},"idcharacter":{{type}},"qty":{{qty}},"army_qty_in_progress":0,"army_in_progress_counter":0.5,"total_time_to_train":0}""";

    [Fact]
    public async Task A_new_player_gets_a_starting_village_of_non_overlapping_structures_on_map_zero()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        var answer = await server.PostAsync(Echo(me.Key, "2006"));
        Assert.Equal(200, answer.Status());
        var maps = answer.GetProperty("data").GetProperty("userStructureBuilding").EnumerateArray().ToList();
        // Nine lists are answered although the new player has only one map available; the other
        // eight are present but empty.
        Assert.Equal(9, maps.Count);
        Assert.All(maps.Skip(1), m => Assert.Empty(m.GetProperty("userStructureMap").EnumerateArray()));

        var home = maps[0].GetProperty("userStructureMap").EnumerateArray().ToList();
        // The castle's row must come first in the list; the next check sorts the kinds, so the
        // order of the rest is left open.
        Assert.Equal(1, home[0].GetProperty("idbuildings").GetInt32());
        Assert.Equal([1, 2, 9, 15], home.Select(s => s.GetProperty("idbuildings").GetInt32()).Order());
        Assert.All(home, s =>
        {
            Assert.Equal(10, s.GetProperty("idmap").GetInt32());
            Assert.Equal(me.Id, s.GetProperty("iduser").GetInt64());
            Assert.Equal(1, s.GetProperty("structure_level").GetInt32());
            Assert.Equal(100, s.GetProperty("progress").GetDouble());
        });
        Assert.Equal(home.Count, home.Select(s => s.GetProperty("iduser_buildings").GetInt64()).Distinct().Count());

        var obstacles = (await server.PostAsync(Echo(me.Key, "2029"))).GetProperty("data").EnumerateArray().ToList();
        Assert.NotEmpty(obstacles);
        Assert.All(obstacles, o =>
        {
            // Obstacle rows carry each value as a JSON string, unlike the structure rows above,
            // whose ids and progress are read as numbers; a number here would fail.
            Assert.All(o.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
            Assert.Equal("10", o.GetProperty("idmap").GetString());
            Assert.Equal("0", o.GetProperty("progress").GetString());
        });

        // Footprints from the master data: castle and barrack 4, mines and storages 3, hut 2, obstacles 1 to 3.
        var sizes = new Dictionary<int, int> { [1] = 4, [2] = 3, [3] = 3, [9] = 4, [15] = 2, [33] = 1, [34] = 2, [35] = 3, [36] = 2, [37] = 2 };
        // Holds the covered cells of structures and obstacles together; Add returns false for a
        // cell already in the set, which is how an overlap shows.
        var cells = new HashSet<(int, int)>();
        // Brings both sorts of row to one (kind, x, z) shape: structures give posisi_grid as an
        // array of two numbers, obstacles as text such as "2,37", which is split at the comma.
        var placed = home.Select(s => (s.GetProperty("idbuildings").GetInt32(), s.GetProperty("posisi_grid")[0].GetInt32(), s.GetProperty("posisi_grid")[1].GetInt32()))
            .Concat(obstacles.Select(o =>
            {
                var xz = o.GetProperty("posisi_grid").GetString()!.Split(',');
                return (int.Parse(o.GetProperty("idbuildings").GetString()!), int.Parse(xz[0]), int.Parse(xz[1]));
            }));
        // The position is the lowest corner of a square footprint: a castle of 4 cells at x 36
        // covers 36 to 39 and passes, while at 37 it would reach 40 and fail. A kind missing from
        // sizes throws, so a new starting kind needs an entry there.
        foreach (var (kind, x, z) in placed)
        {
            for (var i = 0; i < sizes[kind]; i++)
            {
                for (var j = 0; j < sizes[kind]; j++)
                {
                    Assert.InRange(x + i, 0, 39);
                    Assert.InRange(z + j, 0, 39);
                    Assert.True(cells.Add((x + i, z + j)), $"cell {x + i},{z + j} taken twice");
                }
            }
        }

        // A second load answers the same village, not a second one.
        var again = (await server.PostAsync(Echo(me.Key, "2006"))).GetProperty("data").GetProperty("userStructureBuilding")[0];
        Assert.Equal(home.Count, again.GetProperty("userStructureMap").GetArrayLength());
    }

    [Fact]
    public async Task Stats_of_a_new_player_and_a_purse_the_client_reported()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        var stats = (await server.PostAsync(Fields(me.Key, "2008"))).GetProperty("data");
        Assert.StartsWith("Chief", stats.GetProperty("username").GetString());
        Assert.Equal(1, stats.GetProperty("levelplayer").GetInt32());
        Assert.Equal(30, stats.GetProperty("max_experience").GetInt32());
        Assert.Equal(0, stats.GetProperty("idpantheon").GetInt32());
        Assert.Equal("500", stats.GetProperty("crystal").GetString());
        Assert.Equal(1000, stats.GetProperty("maxCoin").GetInt32());
        Assert.Equal(1000, stats.GetProperty("maxMana").GetInt32());
        Assert.Equal(1, stats.GetProperty("maxBuiderHut").GetInt32());
        Assert.Equal(1, stats.GetProperty("occupiedBuilderHut").GetInt32());
        Assert.True(stats.GetProperty("maxArmyCount").GetInt32() > 0);
        var map = Assert.Single(stats.GetProperty("mapAvailable").EnumerateArray());
        Assert.Equal((10, 0), (map.GetProperty("idmap").GetInt32(), map.GetProperty("title").GetInt32()));
        Assert.Empty(stats.GetProperty("questInsideData").EnumerateArray());

        // crystals spent on the client (a speed-up of an obstacle's removal sends no request of its own)
        var total = $"{{\"HeaderCode\":\"3002\",\"data\":{{\"nominal\":\"234\",\"idcost_currency\":4}},\"apikey\":\"{me.Key}\",\"signature\":\"{TestServer.Signature}\"}}";
        // The nominal of 3002 is the new total, not the amount spent: after 234 is posted, the
        // purse of 500 reads 234 and not 266.
        Assert.Equal(200, (await server.PostAsync(total)).Status());
        Assert.Equal("234", (await server.PostAsync(Fields(me.Key, "2008"))).GetProperty("data").GetProperty("crystal").GetString());
    }

    [Fact]
    public async Task A_purse_reported_before_the_first_load_is_kept()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        // Currency 1 is the coin purse. The report arrives before 2006 or 2008 has been asked for,
        // so whatever the first load sets up must not overwrite the 42.
        var total = $"{{\"HeaderCode\":\"3002\",\"data\":{{\"nominal\":\"42\",\"idcost_currency\":1}},\"apikey\":\"{me.Key}\",\"signature\":\"{TestServer.Signature}\"}}";
        Assert.Equal(200, (await server.PostAsync(total)).Status());
        Assert.Equal(42, (await server.PostAsync(Fields(me.Key, "2008"))).GetProperty("data").GetProperty("coin").GetInt32());
    }

    [Fact]
    public async Task Army_stock_is_created_by_the_first_report_and_updated_by_later_ones()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        await server.FundAsync(me);
        Assert.Empty((await server.PostAsync(Fields(me.Key, "2007"))).GetProperty("data").EnumerateArray());

        Assert.Equal(200, (await server.PostAsync(Record(me.Key, "3006", "[]"))).Status());
        // Both rows have id 0, so each becomes a new stock row, and a qty of 0 is stored too: the
        // read below finds two rows.
        Assert.Equal(200, (await server.PostAsync(Record(me.Key, "3006", $"[{ArmyRow(0, 1, 0)},{ArmyRow(0, 101, 2)}]"))).Status());
        var rows = (await server.PostAsync(Fields(me.Key, "2007"))).GetProperty("data").EnumerateArray().ToList();
        Assert.Equal(2, rows.Count);
        var swordsman = rows.Single(r => r.GetProperty("idcharacter").GetInt32() == 1);
        Assert.Equal(1, swordsman.GetProperty("no_urut").GetInt32());
        Assert.Equal(1, swordsman.GetProperty("level").GetInt32());
        var id = swordsman.GetProperty("iduser_character").GetInt64();
        Assert.NotEqual(0, id);
        Assert.NotEqual(id, rows.Single(r => r.GetProperty("idcharacter").GetInt32() == 101).GetProperty("iduser_character").GetInt64());

        Assert.Equal(200, (await server.PostAsync(Record(me.Key, "3006", $"[{ArmyRow(id, 1, 3)}]"))).Status()); // the tutorial's gift, no training
        rows = (await server.PostAsync(Fields(me.Key, "2007"))).GetProperty("data").EnumerateArray().ToList();
        // Still two rows: the known id updated its row in place, and the row left out of the
        // report was kept.
        Assert.Equal(2, rows.Count);
        Assert.Equal(3, rows.Single(r => r.GetProperty("iduser_character").GetInt64() == id).GetProperty("qty").GetInt32());

        // Another player may not write to these rows.
        var other = await server.SignInAsync();
        Assert.Equal(300603, (await server.PostAsync(Record(other.Key, "3006", $"[{ArmyRow(id, 1, 99)}]"))).Status());
    }

    /// <summary>
    /// There are three sorts of refusal: 300601 for a report that is not an array, lacks fields or
    /// has a negative qty; 300602 for an unknown idcharacter; 300603 for a row id the player does
    /// not hold, the same code as for another player's row.
    /// </summary>
    [Theory]
    [InlineData("{}", 300601)]
    [InlineData("[{\"idcharacter\":1}]", 300601)]
    [InlineData("[{\"iduser_character\":0,\"idcharacter\":1,\"qty\":-1,\"army_qty_in_progress\":0,\"army_in_progress_counter\":0,\"total_time_to_train\":0}]", 300601)]
    [InlineData("[{\"iduser_character\":0,\"idcharacter\":77,\"qty\":1,\"army_qty_in_progress\":0,\"army_in_progress_counter\":0,\"total_time_to_train\":0}]", 300602)]
    [InlineData("[{\"iduser_character\":5,\"idcharacter\":1,\"qty\":1,\"army_qty_in_progress\":0,\"army_in_progress_counter\":0,\"total_time_to_train\":0}]", 300603)]
    public async Task A_malformed_army_report_is_refused(string record, int status)
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        Assert.Equal(status, (await server.PostAsync(Record(me.Key, "3006", record))).Status());
    }

    [Fact]
    public async Task The_pantheon_is_chosen_once_and_brings_its_hero()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        Assert.Equal(201401, (await server.PostAsync(Echo(me.Key, "2014"))).Status());
        Assert.Equal(300301, (await server.PostAsync(Echo(me.Key, "3003", "\"idpantheon\" :\"10\","))).Status());

        Assert.Equal(200, (await server.PostAsync(Echo(me.Key, "3003", "\"idpantheon\" :\"1\","))).Status());
        Assert.Equal(300301, (await server.PostAsync(Echo(me.Key, "3003", "\"idpantheon\" :\"2\","))).Status());
        Assert.Equal(1, (await server.PostAsync(Fields(me.Key, "2008"))).GetProperty("data").GetProperty("idpantheon").GetInt32());

        var heroes = await server.PostAsync(Echo(me.Key, "2014"));
        Assert.Equal(200, heroes.Status());
        Assert.Equal(1, heroes.GetProperty("data").GetProperty("idpantheon").GetInt32());
        // The character list may hold other heroes too; exactly one may have a qty of 1, and for
        // pantheon 1 it must be idcharacter 8.
        var own = Assert.Single(heroes.GetProperty("data").GetProperty("character").EnumerateArray(), h => h.GetProperty("qty").GetInt32() == 1);
        Assert.Equal(8, own.GetProperty("idcharacter").GetInt32());
    }

    [Theory]
    [InlineData("0", 200)]
    [InlineData("1", 200)]
    [InlineData("2", 201601)]
    public async Task Battle_logs_of_a_new_player_are_empty(string side, int status)
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        var answer = await server.PostAsync(Fields(me.Key, "2016", $"\"attack_or_defence\" :\"{side}\""));
        Assert.Equal(status, answer.Status());
        // Runs for the refused side "2" as well: that answer must still carry data as an array,
        // since EnumerateArray throws on any other kind of value.
        Assert.Empty(answer.GetProperty("data").EnumerateArray());
    }

    [Fact]
    public async Task The_spawn_check_allows_new_obstacles()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        var answer = await server.PostAsync(Echo(me.Key, "1014"));
        Assert.Equal(200, answer.Status());
        Assert.True(answer.GetProperty("data").GetProperty("status").GetBoolean());
    }
}
