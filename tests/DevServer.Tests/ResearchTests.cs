/*
 * Drives laboratory research through the server's requests: 3012 starts it, 3015 finishes it for
 * crystals, and 2007 and 2008 show the resulting level and the research in progress. The tests
 * prepare the laboratory and the purses directly in the database, then compare status codes and
 * balances after each request. Time comes from the inherited _clock, which moves only when a test
 * advances it, so durations can be checked to the second. A character row must exist before it can
 * be researched, which is why RowOf precedes Start.
 */
using System.Globalization;
using System.Text.Json;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Tests;

/// <summary>The laboratory's research on the server: the start paid once after its checks, the crystal finish, the level on the next load.</summary>
public sealed class ResearchTests() : PlayerOnClockTest(new DateTimeOffset(2030, 3, 1, 12, 0, 0, TimeSpan.Zero), funded: false)
{
    private const int Swordsman = 1, Warlock = 8; // mana: lab 1, 20000, 3600 s; dark mana: lab 5, 14000, 115200 s

    private string Record(string code, string record) =>
        $$"""{"HeaderCode":"{{code}}","data":{{record}},"apikey":"{{_me.Key}}","signature":"{{TestServer.Signature}}"}""";

    private async Task<int> Post(string code, string data) => (await _server.PostAsync(Record(code, data))).Status();

    private Task<int> Start(long row) => Post("3012", $$"""{"iduser_character":"{{row}}"}""");

    private Task<int> FinishNow(long row) => Post("3015", $$"""{"iduser_character":"{{row}}"}""");

    /// <summary>
    /// Single makes the test fail if the player has no row of this type or more than one.
    /// </summary>
    private async Task<JsonElement> Row(int type) =>
        (await _server.PostAsync(Record("2007", "{}"))).GetProperty("data").EnumerateArray().Single(r => r.GetProperty("idcharacter").GetInt32() == type);

    private async Task<long> RowOf(int type)
    {
        // Row id 0 and quantity 0 register the type without training anything; the id the server
        // gave the row is then read back through 2007.
        Assert.Equal(200, await Post("3006", $$"""[{"iduser_character":0,"idcharacter":{{type}},"qty":0,"army_qty_in_progress":0,"army_in_progress_counter":0,"total_time_to_train":0}]"""));
        return (await Row(type)).GetProperty("iduser_character").GetInt64();
    }

    private async Task<long> Purse(int currency) => await _server.Host.Database.RunAsync(c => Purses.Get(c, _me.Id, currency) ?? 0, CancellationToken.None);

    /// <summary>
    /// RunAsync expects a function with a result, so this write returns a 0 that nobody reads.
    /// </summary>
    private async Task SetPurse(int currency, long amount) => await _server.Host.Database.RunAsync(c => { Purses.Set(c, _me.Id, currency, amount); return 0; }, CancellationToken.None);

    private async Task Laboratory(int level) => await _server.Host.Database.RunAsync(
        c =>
        {
            // The village has to exist before a structure is appended to it, and it is created at
            // the test clock's time, not the machine's.
            Villages.Ensure(c, _me.Id, MasterData.Load(), _clock.GetUtcNow());
            return Villages.AppendStructure(c, _me.Id, new StructureRow(0, 0, FixedKinds.Lab, level, 30, 30, 100, 0, 0, 0, 0, 500), null);
        },
        CancellationToken.None);

    [Theory]
    // enough of the type's currency starts it and takes the price once; one short refuses it and takes nothing
    [InlineData(Swordsman, 1, Purses.Mana, 20000, 200, 0)]
    [InlineData(Swordsman, 1, Purses.Mana, 19999, 301205, 19999)]
    [InlineData(Warlock, 5, Purses.DarkMana, 14000, 200, 0)]
    [InlineData(Warlock, 5, Purses.DarkMana, 13999, 301205, 13999)]
    // the laboratory below what the level asks for
    [InlineData(Warlock, 4, Purses.DarkMana, 50000, 301204, 50000)]
    [InlineData(Swordsman, 0, Purses.Mana, 50000, 301204, 50000)]
    public async Task A_research_starts_only_with_the_price_in_its_currency_and_a_high_enough_laboratory(int type, int lab, int currency, long held, int status, long left)
    {
        // Lab 0 stands for no laboratory at all, which is refused with the same 301204 as one that
        // is too low.
        if (lab > 0)
        {
            await Laboratory(lab);
        }

        var row = await RowOf(type);
        // Set after the row is created, so the purse holds exactly this amount when the research
        // starts.
        await SetPurse(currency, held);
        // The other currency is filled well above any price here, so a check or charge against the
        // wrong purse would show up as a wrong status or a changed million.
        await SetPurse(currency == Purses.Mana ? Purses.DarkMana : Purses.Mana, 1_000_000);
        Assert.Equal(status, await Start(row));
        Assert.Equal(left, await Purse(currency));
        Assert.Equal(1_000_000, await Purse(currency == Purses.Mana ? Purses.DarkMana : Purses.Mana));
    }

    [Fact]
    public async Task A_research_is_charged_once_runs_alone_and_raises_the_level_when_its_time_has_passed()
    {
        await Laboratory(2);
        var swordsman = await RowOf(Swordsman);
        var archer = await RowOf(1 + Swordsman);
        await SetPurse(Purses.Mana, 100_000);
        Assert.Equal(200, await Start(swordsman));

        // a second start of any type while it runs is refused and charged nothing
        Assert.Equal(301206, await Start(swordsman));
        // The archer is refused only because the laboratory is busy: with the same level 2
        // laboratory and the same 80,000 mana it starts at the end of this test.
        Assert.Equal(301206, await Start(archer));
        Assert.Equal(80_000, await Purse(Purses.Mana));

        var stats = (await _server.PostAsync(Record("2008", "{}"))).GetProperty("data");
        Assert.Equal(Swordsman, stats.GetProperty("idArmyCurrentResearch").GetInt32());
        // The clock has not moved since the start, so the full 3600 s is still reported.
        Assert.Equal(3600, stats.GetProperty("researchingCurrentTime").GetDouble());

        // One second short of 3600 the level is still 1, and at exactly 3600 it is 2. No finish
        // request is sent; reading the row after the time has passed is enough.
        _clock.Now += TimeSpan.FromSeconds(3599);
        Assert.Equal(1, (await Row(Swordsman)).GetProperty("level").GetInt32());
        _clock.Now += TimeSpan.FromSeconds(1);
        Assert.Equal(2, (await Row(Swordsman)).GetProperty("level").GetInt32());
        Assert.Equal(0, (await _server.PostAsync(Record("2008", "{}"))).GetProperty("data").GetProperty("idArmyCurrentResearch").GetInt32());

        // the laboratory is free again
        Assert.Equal(200, await Start(archer));
    }

    [Fact]
    public async Task Finishing_with_crystals_takes_the_price_of_the_time_left_once_and_is_refused_without_enough()
    {
        await Laboratory(1);
        var row = await RowOf(Swordsman);
        await SetPurse(Purses.Mana, 20_000);
        Assert.Equal(200, await Start(row));
        // 1800 s left, less the 30 s a start that reached the server late may leave: 1 + 1710 * 49 / 3540 → 25 crystals
        _clock.Now += TimeSpan.FromSeconds(1800);

        // One crystal short of the price of 25. The refusal must also leave the research running,
        // since the same row is finished successfully below.
        await SetPurse(Purses.Crystal, 24);
        Assert.Equal(301503, await FinishNow(row));
        Assert.Equal(24, await Purse(Purses.Crystal));
        Assert.Equal(1, (await Row(Swordsman)).GetProperty("level").GetInt32());

        await SetPurse(Purses.Crystal, 100);
        Assert.Equal(200, await FinishNow(row));
        // 100 - 25 = 75. Without the 30 s allowance the price for 1800 s would be 26 and 74 would
        // remain.
        Assert.Equal(75, await Purse(Purses.Crystal));
        Assert.Equal(2, (await Row(Swordsman)).GetProperty("level").GetInt32());

        // nothing runs any more: a second finish is refused and takes nothing
        Assert.Equal(301502, await FinishNow(row));
        Assert.Equal(75, await Purse(Purses.Crystal));
    }

    /// <summary>
    /// A value that is not a number, a missing field and an unknown row id all get the same status.
    /// </summary>
    [Theory]
    [InlineData("""{"iduser_character":"x"}""", 301201)]
    [InlineData("""{}""", 301201)]
    [InlineData("""{"iduser_character":"999999"}""", 301201)]
    public async Task A_start_of_no_row_of_the_caller_is_refused(string data, int status) => Assert.Equal(status, await Post("3012", data));

    /// <summary>
    /// The line runs from 1 crystal at 60 s to 50 at 3600 s, rounded up: 1800 s gives 1 + 1740 * 49
    /// / 3540 = 25.08, so 26. Below 60 s the price stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.4, 1)]
    [InlineData(60, 1)]
    [InlineData(3600, 50)]
    [InlineData(1800, 26)]
    public void The_crystal_price_follows_the_clients_line_and_is_at_least_one(double seconds, long crystals) =>
        Assert.Equal(crystals, Research.CrystalPrice(seconds));
}
