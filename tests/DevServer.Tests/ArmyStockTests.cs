/*
 * Reports a player's units and potions to a test server and reads back what it stored. Tests send
 * rows with code 3006 through Report and fetch one type's row with code 2007 through Stock. Time
 * comes from the clock of the base class and moves only when a test moves it, so training,
 * building and the seconds since a report can be checked exactly. A type has to be reported once,
 * even with a quantity of 0, before Stock can find it.
 */
using System.Globalization;
using System.Text.Json;

namespace DevServer.Tests;

/// <summary>The army and potion stock kept per player: the seconds since each report, housing, and which types can be trained.</summary>
public sealed class ArmyStockTests() : PlayerOnClockTest(new DateTimeOffset(2030, 3, 1, 23, 59, 30, TimeSpan.Zero))
{
    private const int Swordsman = 1, Archer = 2, FireFlask = 101; // housing 1, 1 and 2; the starting barrack holds 20

    private static string Record(string key, string code, string record) =>
        $$"""{"HeaderCode":"{{code}}","data":{{record}},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    private static string Fields(string key, string code) =>
        $$"""{"HeaderCode":"{{code}}","data":{},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// The invariant culture keeps the counter valid JSON: 7.5 must not become 7,5 on a machine
    /// with a decimal comma.
    /// </summary>
    private static string Row(int type, int qty, int queued = 0, float counter = 0f, long id = 0) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"iduser_character":{{id}},"idcharacter":{{type}},"qty":{{qty}},"army_qty_in_progress":{{queued}},"army_in_progress_counter":{{counter}},"total_time_to_train":0}""");

    private Task<JsonElement> Report(params string[] rows) => _server.PostAsync(Record(_me.Key, "3006", "[" + string.Join(',', rows) + "]"));

    /// <summary>
    /// Single throws when the type has no row or more than one, so a lookup also checks that the
    /// type is stored once.
    /// </summary>
    private async Task<JsonElement> Stock(int type) =>
        (await _server.PostAsync(Fields(_me.Key, "2007"))).GetProperty("data").EnumerateArray().Single(r => r.GetProperty("idcharacter").GetInt32() == type);

    [Fact]
    public async Task The_load_gives_the_seconds_since_the_last_report_and_never_a_negative_time_after_the_clock_was_set_back()
    {
        Assert.Equal(200, (await Report(Row(Swordsman, 2, queued: 3, counter: 7.5f))).Status());

        // across midnight and an hour boundary: the whole time counts
        _clock.Now += TimeSpan.FromSeconds(95);
        // The report was made at 23:59:30, so 95 seconds later it is 00:01:05 on the next day. A
        // difference taken from the time of day alone would come out wrong here.
        var row = await Stock(Swordsman);
        Assert.Equal(95, row.GetProperty("time_diff").GetDouble());
        Assert.Equal((2, 3, 7.5), (row.GetProperty("qty").GetInt32(), row.GetProperty("army_qty_in_progress").GetInt32(), row.GetProperty("army_in_progress_counter").GetDouble()));

        _clock.Now -= TimeSpan.FromHours(2);
        // The clock now reads 22:01:05, before the report. The plain difference would be 95 - 7200
        // = -7105 seconds, and the answer has to be 0.
        Assert.Equal(0, (await Stock(Swordsman)).GetProperty("time_diff").GetDouble());

        // a report restarts the count from its own time
        _clock.Now += TimeSpan.FromHours(3);
        var id = row.GetProperty("iduser_character").GetInt64();
        // Sends the row's own id, with the 2 ready and 3 queued units now counted as 5 ready.
        Assert.Equal(200, (await Report(Row(Swordsman, 5, id: id))).Status());
        _clock.Now += TimeSpan.FromSeconds(40);
        Assert.Equal(40, (await Stock(Swordsman)).GetProperty("time_diff").GetDouble());
    }

    /// <summary>
    /// Housing is ready plus queued swordsmen plus twice the flasks: 9 + 6 + 2 × 3 = 21 is refused,
    /// 8 + 4 + 2 × 4 = 20 just fits.
    /// </summary>
    [Theory]
    // ready and queued units of every type share the barrack's 20 places; potions count too
    [InlineData(20, 0, 0, 200)]
    [InlineData(21, 0, 0, 300604)]
    [InlineData(10, 10, 0, 200)]
    [InlineData(10, 11, 0, 300604)]
    [InlineData(9, 6, 3, 300604)]
    [InlineData(8, 4, 4, 200)]
    public async Task A_report_that_takes_more_housing_than_the_camps_hold_is_refused_and_stores_nothing(int ready, int queued, int flasks, int status)
    {
        // An empty archer row stored beforehand shows what a refused report leaves behind: this
        // row and no other.
        Assert.Equal(200, (await Report(Row(Archer, 0))).Status());
        // Queued units take the same room as ready ones, so this report must get the same status
        // as the one after training.
        Assert.Equal(status, (await Report(Row(Swordsman, 0, ready + queued), Row(FireFlask, 0, flasks))).Status()); // all queued first
        _clock.Now += TimeSpan.FromMinutes(30); // and trained
        Assert.Equal(status, (await Report(Row(Swordsman, ready, queued), Row(FireFlask, flasks))).Status());

        var rows = (await _server.PostAsync(Fields(_me.Key, "2007"))).GetProperty("data").EnumerateArray().ToList();
        // Accepted, there are three rows: archer, swordsman and flask. The two accepted reports
        // both name swordsman and flask with id 0, yet add no second row for either type.
        Assert.Equal(status == 200 ? 3 : 1, rows.Count);
    }

    [Fact]
    public async Task The_types_not_in_a_report_count_as_stored()
    {
        Assert.Equal(200, (await Report(Row(Swordsman, 0, 15), Row(Archer, 0))).Status());
        _clock.Now += TimeSpan.FromMinutes(5); // 15 of 20 s each
        Assert.Equal(200, (await Report(Row(Swordsman, 15))).Status());
        var archer = (await Stock(Archer)).GetProperty("iduser_character").GetInt64();
        // The 15 swordsmen are not in this report but still fill 15 of the 20 places, so 5 archers
        // fit and 6 make 21.
        Assert.Equal(200, (await Report(Row(Archer, 5, id: archer))).Status());
        Assert.Equal(300604, (await Report(Row(Archer, 6, id: archer))).Status());
        // The refused 6 must not have replaced the 5 stored before.
        Assert.Equal(5, (await Stock(Archer)).GetProperty("qty").GetInt32());
    }

    [Fact]
    public async Task A_type_can_be_trained_once_its_camp_stands_at_the_level_it_needs()
    {
        // Gives the three types a row, since Stock fails on a type never reported.
        Assert.Equal(200, (await Report(Row(Swordsman, 0), Row(Archer, 0), Row(FireFlask, 0))).Status());
        Assert.False((await Stock(Swordsman)).GetProperty("isArmyAvailableInShop").GetBoolean());

        // a training camp, built on the server's clock in its 10 seconds
        const string camp = """[{"iduser_buildings":0,"idmap":10,"idbuildings":10,"structure_level":0,"structure_grid":"34,24","max_structure_level":1,"internal_coin_store_capacity":0,"internal_mana_store_capacity":0,"internal_dark_mana_store_capacity":0,"internal_unit_capacity":0,"internal_unit_hit_capacity":100}]""";
        Assert.Equal(200, (await _server.PostAsync(Record(_me.Key, "3001", camp))).Status());
        // The camp has been placed but its 10 seconds have not passed, so it must not count yet.
        Assert.False((await Stock(Swordsman)).GetProperty("isArmyAvailableInShop").GetBoolean());
        _clock.Now += TimeSpan.FromSeconds(10);
        // Sent after the clock has moved and before the stock is read again; the answer itself is
        // not looked at.
        await _server.PostAsync($$"""{"HeaderCode":"2006","data":{"HeaderCode" :"2006"},"apikey":"{{_me.Key}}","signature":"{{TestServer.Signature}}"}""");

        Assert.True((await Stock(Swordsman)).GetProperty("isArmyAvailableInShop").GetBoolean());
        Assert.False((await Stock(Archer)).GetProperty("isArmyAvailableInShop").GetBoolean()); // needs a camp of level 2
        Assert.False((await Stock(FireFlask)).GetProperty("isArmyAvailableInShop").GetBoolean()); // needs a potion lab
        Assert.False((await Stock(Swordsman)).GetProperty("isArmyResearchable").GetBoolean()); // no laboratory
    }
}
