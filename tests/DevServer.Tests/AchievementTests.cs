/*
 * Claims achievements on a test server and checks what a claim pays and what it leaves alone.
 * Setup starts the server, signs a player in and gives that player a village and 100 crystals.
 * Tests bring about or withhold what an achievement measures by writing to the database, claim
 * with code 3030 and list the claimed ids with code 2035. Balances are read straight from the
 * database, so an answer that reports a reward without booking it would fail.
 */
using System.Text.Json;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Tests;

/// <summary>Achievement rewards: claimed once, through the purse and the player's experience, only for what the village has reached.</summary>
public sealed class AchievementTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private SignedIn _me = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _me = await _server.SignInAsync();
        Db(c =>
        {
            Villages.Ensure(c, _me.Id, MasterData.Load(), DateTimeOffset.UtcNow);
            // A known balance of 100 to count from; the lambda returns 0 only because Db needs a
            // result.
            Purses.Set(c, _me.Id, Purses.Crystal, 100);
            return 0;
        });
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private T Db<T>(Func<Microsoft.Data.Sqlite.SqliteConnection, T> work) => _server.Host.Database.Run(work);

    /// <summary>
    /// With two dollar signs a lone brace is literal, so the triple braces wrap the fields in one
    /// JSON object: with none given, "data" is {}.
    /// </summary>
    private Task<JsonElement> Post(string code, string fields = "") =>
        _server.PostAsync($$"""{"HeaderCode":"{{code}}","data":{{{fields}}},"apikey":"{{_me.Key}}","signature":"{{TestServer.Signature}}"}""");

    private Task<JsonElement> Claim(string id) => Post("3030", $"\"idachievement\" :\"{id}\"");

    private List<string?> Claimed(JsonElement answer) => answer.GetProperty("data").EnumerateArray().Select(r => r.GetProperty("idachievement").GetString()).ToList();

    /// <summary>
    /// A missing purse counts as 0 crystals. The tuple compares by value, so one Assert.Equal
    /// covers crystals, level and experience together.
    /// </summary>
    private (long Crystals, int Level, int Experience) Held() => Db(c =>
    {
        var player = Villages.FindPlayer(c, _me.Id)!;
        return (Purses.Get(c, _me.Id, Purses.Crystal) ?? 0, player.Level, player.Experience);
    });

    [Fact]
    public async Task A_reached_achievement_credits_its_crystals_and_experience_once_and_stays_claimed()
    {
        var friend = await _server.SignInAsync();
        // The friendship is what makes ach_friend reachable; without it the same claim is refused
        // with 303002, as the theory below shows.
        Db(c => Friends.Add(c, _me.Id, friend.Id, 0));
        Assert.Empty(Claimed(await Post("2035")));
        var before = Held();

        var answer = await Claim("ach_friend");
        Assert.Equal(200, answer.Status());
        var data = answer.GetProperty("data");
        var reward = Achievements.Find("ach_friend")!;
        Assert.Equal(("ach_friend", reward.Crystal, reward.Experience), (data.GetProperty("idachievement").GetString(), data.GetProperty("crystal").GetInt32(), data.GetProperty("experience").GetInt32()));
        var after = Held();
        Assert.Equal(before.Crystals + reward.Crystal, after.Crystals);
        // Experience need not grow by the reward when the player gains a level, so a higher level
        // is accepted in its place.
        Assert.True(after.Level > before.Level || after.Experience == before.Experience + reward.Experience, $"{before} became {after}");

        Assert.Equal(Handlers.AchievementClaimHandler.ClaimedBefore, (await Claim("ach_friend")).Status());
        Assert.Equal(after, Held());
        Assert.Equal(["ach_friend"], Claimed(await Post("2035")));
    }

    /// <summary>
    /// Two refusals are told apart: 303002 for a known achievement not yet reached, 303001 for an
    /// id that does not exist.
    /// </summary>
    [Theory]
    [InlineData("ach_castle", 303002)] // a new village's castle is far from its level
    [InlineData("ach_workshop", 303002)]
    [InlineData("ach_trophies", 303002)]
    [InlineData("ach_friend", 303002)]
    [InlineData("ach_nothing", 303001)]
    public async Task An_achievement_the_village_has_not_reached_or_that_does_not_exist_credits_nothing(string id, int status)
    {
        var before = Held();
        Assert.Equal(status, (await Claim(id)).Status());
        Assert.Equal(before, Held());
        Assert.Empty(Claimed(await Post("2035")));
    }

    [Fact]
    public async Task Each_measure_is_read_from_the_village_the_server_keeps()
    {
        Db(c =>
        {
            // Kind 1 is the castle's row. Both measures are raised in the tables alone, and the
            // claims carry nothing but an id, so the server has to look them up.
            c.Command("UPDATE player_structures SET level = 5 WHERE account_id = $a AND kind = 1", ("$a", _me.Id)).ExecuteNonQuery();
            return c.Command("UPDATE players SET trophy = 1000 WHERE account_id = $a", ("$a", _me.Id)).ExecuteNonQuery();
        });
        Assert.Equal(200, (await Claim("ach_castle")).Status());
        Assert.Equal(200, (await Claim("ach_trophies")).Status());
        // Sorted first, so the test does not depend on the order in which the claims are listed.
        Assert.Equal(["ach_castle", "ach_trophies"], Claimed(await Post("2035")).Order().ToList());
    }
}
