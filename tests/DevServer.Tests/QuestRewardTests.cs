/*
 * Plays battle reports (3005) against a running test server and checks that crystals are paid only
 * for stars above the player's best on that level. xUnit runs InitializeAsync before every test
 * case, so a case starts with its own server and account. Stars builds the record, Reward wraps it
 * in a request, and OpenUpTo has to come first, because a level is refused while the one before it
 * has no star.
 */
using DevServer.Data;

namespace DevServer.Tests;

/// <summary>The quest reward (3005): crystals only for more stars than before, once per star.</summary>
public sealed class QuestRewardTests : IAsyncLifetime
{
    private const int Quest = 5; // the third level: 3 crystals over its three stars

    private TestServer _server = null!;
    private SignedIn _me = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _me = await _server.SignInAsync();
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The record goes in as raw JSON without quotes, so a case can send any shape, even an array.
    /// </summary>
    private string Reward(string rewardData) =>
        $$"""{"HeaderCode":"3005","data":{"QuestInsideData":[{"rewardData":{{rewardData}}}]},"apikey":"{{_me.Key}}","signature":"{{TestServer.Signature}}"}""";

    private static string Stars(int quest, int stars) =>
        $$"""{"idquest":{{quest}},"sisa_mana_reward":0,"sisa_coin_reward":0,"sisa_dark_mana_reward":0,"sisa_crystal_reward":0,"currentStar":{{stars}}}""";

    // the levels before this one, each with a star, so that it is open
    private async Task OpenUpTo(int quest)
    {
        // Quest 3 is the first level, so OpenUpTo(3) posts nothing and OpenUpTo(5) wins quests 3
        // and 4.
        for (var q = 3; q < quest; q++)
        {
            Assert.Equal(200, (await _server.PostAsync(Reward(Stars(q, 1)))).Status());
        }
    }

    private async Task<long> Crystals() => await _server.Host.Database.RunAsync(c => Purses.Get(c, _me.Id, Purses.Crystal) ?? 0, CancellationToken.None);

    [Fact]
    public async Task Only_stars_above_the_best_so_far_earn_crystals_and_each_star_earns_once()
    {
        await OpenUpTo(Quest);
        await _server.PostAsync(Reward(Stars(Quest, 0)));
        var start = await Crystals();
        (int Stars, long Granted)[] battles = [(1, 1), (3, 2), (3, 0), (2, 0), (3, 0)];
        // Against the best so far, 1 beats 0 and pays 1, 3 beats 1 and pays 2, and the rest pay
        // nothing. The last 3 follows a 2 to show that a worse result does not lower the best.
        foreach (var (stars, granted) in battles)
        {
            var answer = await _server.PostAsync(Reward(Stars(Quest, stars)));
            Assert.Equal(200, answer.Status());
            Assert.Equal(granted, answer.GetProperty("data").GetProperty("jumlah_crystal").GetInt64());
        }

        Assert.Equal(start + 3, await Crystals());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public async Task The_first_two_levels_keep_their_stars_but_grant_no_crystals_which_the_client_would_not_show(int quest)
    {
        await OpenUpTo(quest);
        await _server.PostAsync(Reward(Stars(quest, 0)));
        var start = await Crystals();

        var answer = await _server.PostAsync(Reward(Stars(quest, 3)));

        Assert.Equal(0, answer.GetProperty("data").GetProperty("jumlah_crystal").GetInt64());
        Assert.Equal(start, await Crystals());
        var stars = await _server.Host.Database.RunAsync(c => QuestStars.Of(c, _me.Id), CancellationToken.None);
        // The stars are stored although nothing was paid, so progress and payment are checked
        // apart.
        Assert.Contains(stars, q => q!["idquest"]!.GetValue<int>() == quest && q["current_start"]!.GetValue<int>() == 3);
    }

    [Fact]
    public async Task The_stats_report_the_best_stars_of_each_level_played()
    {
        await OpenUpTo(Quest);
        await _server.PostAsync(Reward(Stars(Quest, 2)));
        await _server.PostAsync(Reward(Stars(Quest, 1)));
        await _server.PostAsync(Reward(Stars(Quest + 1, 3)));

        var stats = await _server.PostAsync($$"""{"HeaderCode":"2008","data":{},"apikey":"{{_me.Key}}","signature":"{{TestServer.Signature}}"}""");

        var levels = stats.GetProperty("data").GetProperty("questInsideData").EnumerateArray()
            .Select(q => (q.GetProperty("idquest").GetInt32(), q.GetProperty("current_start").GetInt32())).ToList();
        // The later 1 on quest 5 leaves its 2 standing, and quest 6 is accepted because quest 5
        // has stars. The comparison also fixes the order by level.
        Assert.Equal([(3, 1), (4, 1), (Quest, 2), (Quest + 1, 3)], levels);
    }

    [Theory]
    [InlineData("""{"idquest":9999,"currentStar":3}""")]
    [InlineData("""{"idquest":3,"currentStar":4}""")]
    [InlineData("""{"idquest":3}""")]
    [InlineData("""[]""")]
    public async Task A_record_of_no_level_or_impossible_stars_is_refused_with_the_clients_code(string rewardData)
    {
        // Quest 3 needs no earlier win, so its two cases can be refused only for their stars: 4 is
        // above the three a level has, and the other gives none.
        Assert.Equal(30051, (await _server.PostAsync(Reward(rewardData))).Status());
    }
}
