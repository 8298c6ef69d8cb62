/*
 * Signs players in on a server and checks how they meet: a search returns one village, a revenge
 * returns a named player's village, and a battle report moves trophies and coins and leaves a log
 * on both sides. Small helpers build the raw bodies, and most tests send Echo with code 2006 for
 * each player right after the sign-in. AttackLog takes an offer, builds a report on it and returns
 * the body, which the test then posts itself. xUnit sets up a new server for each test, and the
 * test that needs a hand-moved clock starts one of its own.
 */
using System.Globalization;
using System.Text.Json;

namespace DevServer.Tests;

/// <summary>Requests 2013 and 3019: an opponent to attack, found or asked for by id.</summary>
public sealed class OpponentTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static string Search(string key) =>
        $$"""{"HeaderCode":"2013","data":{"auth":"","email":""},"signature":"{{TestServer.Signature}}","apikey":"{{key}}"}""";

    /// <summary>
    /// The id travels as text, which lets the refusal test send something that is not a number.
    /// </summary>
    private static string Revenge(string key, string iduser) =>
        $$"""{"HeaderCode":"3019","data":{"iduser":"{{iduser}}"},"signature":"{{TestServer.Signature}}","apikey":"{{key}}"}""";

    private static string Echo(string key, string code) =>
        $$"""{"HeaderCode":"{{code}}","data":{"HeaderCode" :"{{code}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// With 0 other players the search must still find a village, so it cannot depend on anyone
    /// else having signed in.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public async Task A_search_finds_a_village_to_attack_and_never_the_player_s_own(int otherPlayers)
    {
        var others = new HashSet<long>();
        for (var i = 0; i < otherPlayers; i++)
        {
            var other = await _server.SignInAsync();
            await _server.PostAsync(Echo(other.Key, "2006"));
            others.Add(other.Id);
        }

        var me = await _server.SignInAsync();
        await _server.PostAsync(Echo(me.Key, "2006"));
        await _server.FundAsync(me); // each search costs its coins
        var seen = new HashSet<long>();
        // Repeated because one search shows only one opponent; the player's own id must be absent
        // from all twenty answers.
        for (var i = 0; i < 20; i++)
        {
            var answer = await _server.PostAsync(Search(me.Key));
            Assert.Equal(200, answer.Status());
            var list = answer.GetProperty("data").EnumerateArray().ToList();
            // A search answers with an array holding exactly one opponent, while a revenge answers
            // with the object itself. The id inside userDataEnemy must match the outer one.
            var opponent = Assert.Single(list);
            var id = opponent.GetProperty("iduser_pvp").GetInt64();
            Assert.NotEqual(me.Id, id);
            Assert.Equal(id, opponent.GetProperty("userDataEnemy").GetProperty("iduser").GetInt64());
            var maps = opponent.GetProperty("userStructurEnemy").EnumerateArray().ToList();
            Assert.Equal(9, maps.Count);
            var home = maps[0].GetProperty("userStructureMap").EnumerateArray().ToList();
            Assert.NotEmpty(home);
            // The first structure on the first map must be building 1, so the order within the map
            // counts as well as its content.
            Assert.Equal(1, home[0].GetProperty("idbuildings").GetInt32());
            seen.Add(id);
        }

        // a search offers the players nearest in trophies alongside the authored villages
        Assert.DoesNotContain(me.Id, seen);
        if (otherPlayers > 0)
        {
            // At least one of the twenty opponents must be a signed-in player. Which one, and how
            // often, is left open.
            Assert.Contains(seen, others.Contains);
        }
    }

    [Fact]
    public async Task A_real_opponent_offers_a_fifth_of_the_purse_and_a_revenge_brings_the_attacker()
    {
        var attacker = await _server.SignInAsync();
        var village = await _server.PostAsync(Echo(attacker.Key, "2006"));
        var me = await _server.PlayerAsync();
        // The attacker takes an offer on this player and reports a lost fight before the revenge
        // is asked, so the two have already met when the roles turn.
        var theirs = await _server.OfferOnAsync(attacker.Key, me.Id);
        Assert.Equal(200, (await _server.PostAsync(Battles.Report(attacker.Key, _server.HonestReport(attacker, theirs, Fight.Loss)))).Status());

        var answer = await _server.PostAsync(Revenge(me.Key, Id(attacker.Id)));

        Assert.Equal(200, answer.Status());
        var data = answer.GetProperty("data");
        Assert.Equal(JsonValueKind.Object, data.ValueKind);
        Assert.Equal(attacker.Id, data.GetProperty("iduser_pvp").GetInt64());
        // The attacker's purse is still 750 after the lost fight, and a fifth of it is 150.
        Assert.Equal(750 / 5, data.GetProperty("userDataEnemy").GetProperty("coin").GetInt32());
        // Only the number of structures on the first map is compared, between the attacker's own
        // 2006 answer and the revenge answer, which name the outer list differently.
        Assert.Equal(
            village.GetProperty("data").GetProperty("userStructureBuilding")[0].GetProperty("userStructureMap").GetArrayLength(),
            data.GetProperty("userStructurEnemy")[0].GetProperty("userStructureMap").GetArrayLength());
    }

    [Theory]
    [InlineData("self")]
    [InlineData("999999")]
    [InlineData("0")]
    [InlineData("1 OR 1=1")]
    public async Task A_revenge_on_nobody_or_on_oneself_is_refused(string who)
    {
        // An id is known only once the player has signed in, so the row says "self" and the real
        // id is put in below. All four cases must end in the same status.
        var me = await _server.SignInAsync();
        await _server.PostAsync(Echo(me.Key, "2006"));
        var answer = await _server.PostAsync(Revenge(me.Key, who == "self" ? Id(me.Id) : who));
        Assert.Equal(301901, answer.Status());
    }

    // an honest report on an offer made just now, with the stakes the game claims: a razed village, or a loss that took some loot
    private static async Task<(string Body, long Coin)> AttackLog(TestServer server, SignedIn attacker, long defender, int status, int win, int loss)
    {
        // The offer must exist before the report, since the report is built from it. Status 1
        // gives a won fight and any other value a partial one.
        var report = server.HonestReport(attacker, await server.OfferOnAsync(attacker.Key, defender), status == 1 ? Fight.Win : Fight.Partial);
        // Stops the test if the fight did not come out with the status the row asks for. The
        // stakes are then overwritten before the report becomes a body.
        Assert.Equal(status, (int)report["status"]!);
        (report["jumlah_menang"], report["jumlah_kalah"]) = (win, loss);
        return (Battles.Report(attacker.Key, report), (long)report["coin_looted"]!);
    }

    /// <summary>
    /// Side "0" reads the caller's own attacks and "1" the attacks made on the caller.
    /// </summary>
    private static string Logs(string key, string side) =>
        $$"""{"HeaderCode":"2016","data":{"attack_or_defence":"{{side}}"},"signature":"{{TestServer.Signature}}","apikey":"{{key}}"}""";

    /// <summary>
    /// Both rows claim 30 for a win and 19 for a loss. A won attack gives the attacker 30 and
    /// leaves the defender at 0; a failed one gives the defender 19 and leaves the attacker at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 19, 30, 0)]
    [InlineData(0, 30, 19, 0, 19)]
    public async Task An_attack_log_moves_the_stakes_keeps_both_sides_logs_and_takes_the_loot_from_the_defender(int status, int win, int loss, int attackerTrophies, int defenderTrophies)
    {
        var defender = await _server.SignInAsync();
        await _server.PostAsync(Echo(defender.Key, "2006"));
        var me = await _server.SignInAsync();
        await _server.PostAsync(Echo(me.Key, "2006"));

        var (report, looted) = await AttackLog(_server, me, defender.Id, status, win, loss);
        // Without this the purse check at the end would pass with nothing taken, since 750 - 0 is
        // 750.
        Assert.True(looted > 0, "the attack took no loot");
        var answer = await _server.PostAsync(report);

        Assert.Equal(200, answer.Status());
        Assert.Equal(attackerTrophies, answer.GetProperty("data").GetProperty("trophy").GetInt32());
        var mine = (await _server.PostAsync(Logs(me.Key, "0"))).GetProperty("data").EnumerateArray().Single();
        Assert.Equal(defender.Id, mine.GetProperty("iduser_pvp").GetInt64());
        var theirs = (await _server.PostAsync(Logs(defender.Key, "1"))).GetProperty("data").EnumerateArray().Single();
        Assert.Equal(me.Id, theirs.GetProperty("iduser_pvp").GetInt64());
        var stats = (await _server.PostAsync($$"""{"HeaderCode":"2008","data":{},"apikey":"{{defender.Key}}","signature":"{{TestServer.Signature}}"}""")).GetProperty("data");
        Assert.Equal(defenderTrophies, stats.GetProperty("trophy").GetInt32());
        // The defender's purse falls by exactly the coins in the report: with 100 looted it must
        // read 650.
        Assert.Equal(750 - looted, stats.GetProperty("coin").GetInt32());
    }

    [Fact]
    public async Task A_defence_log_tells_the_seconds_since_the_battle_and_since_the_defenders_last_logout()
    {
        // Time moves only when the test moves it, so the differences below can be checked to the
        // second.
        var clock = new ManualClock(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(o => o.TimeProvider = clock);
        var defender = await server.SignInAsync();
        await server.PostAsync(Echo(defender.Key, "2006"));
        var me = await server.SignInAsync();
        await server.PostAsync(Echo(me.Key, "2006"));

        // one attack before the defender's logout, one after
        Assert.Equal(200, (await server.PostAsync((await AttackLog(server, me, defender.Id, 1, 30, 19)).Body)).Status());
        clock.Now += TimeSpan.FromMinutes(10);
        Assert.Equal(200, (await server.PostAsync(Bodies.Logout(defender.Key))).Status());
        clock.Now += TimeSpan.FromMinutes(5);
        Assert.Equal(200, (await server.PostAsync((await AttackLog(server, me, defender.Id, 1, 30, 19)).Body)).Status());
        clock.Now += TimeSpan.FromMinutes(1);
        // A new sign-in gives a key to read the logs with, and must not disturb the logout time,
        // which is still 360 seconds back.
        var again = await server.SignInAsync(defender.Email);

        var logs = (await server.PostAsync(Logs(again.Key, "1"))).GetProperty("data").EnumerateArray()
            .Select(l => (Pvp: l.GetProperty("selisih_pvp").GetInt64(), Logout: l.GetProperty("selisih_logout").GetInt64())).ToList();
        // Battles fall at minutes 0 and 15, the logout at 10 and the reading at 16. The newer
        // battle comes first, 60 seconds old, then the older at 960. The logout is 6 minutes back
        // in both rows, even for the battle that came before it.
        Assert.Equal(new[] { (60L, 360L), (960L, 360L) }, logs);
    }

    [Fact]
    public async Task An_attack_log_against_oneself_or_not_a_log_is_refused()
    {
        var me = await _server.SignInAsync();
        await _server.PostAsync(Echo(me.Key, "2006"));
        // The caller's own id as the target and an array in place of an object get different
        // statuses, so the two refusals stay distinguishable.
        Assert.Equal(300802, (await _server.PostAsync($$"""{"HeaderCode":"3008","data":{"iduser_pvp":{{me.Id}},"status":1,"attack_offer_id":1},"apikey":"{{me.Key}}","signature":"{{TestServer.Signature}}"}""")).Status());
        Assert.Equal(300801, (await _server.PostAsync($$"""{"HeaderCode":"3008","data":[1,2],"apikey":"{{me.Key}}","signature":"{{TestServer.Signature}}"}""")).Status());
    }
}
