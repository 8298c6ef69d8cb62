using System.Text.Json;
using DevServer.Data;

namespace DevServer.Tests;

/// <summary>
/// The quest levels on the server: every row a dishonest reward report (3005) that gains nothing,
/// and the honest one beside it that does. The first level (quest 3) holds 500 coin and 500 mana,
/// the third (quest 5) 3 crystals over its three stars.
/// </summary>
public sealed class QuestTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private SignedIn _me = null!;

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _me = await _server.SignInAsync();
        await _server.FundAsync(_me, coin: 0, mana: 0, darkMana: 0, crystals: 0);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<(int Status, long Crystals)> Reward(int quest, int stars, int coinLeft = -1, int manaLeft = -1)
    {
        var level = DevServer.Master.MasterData.Load().Quests.FirstOrDefault(q => q.IdQuest == quest);
        var coin = coinLeft >= 0 ? coinLeft : level?.CoinReward ?? 0;
        var mana = manaLeft >= 0 ? manaLeft : level?.ManaReward ?? 0;
        var answer = await _server.PostAsync(
            $$$"""{"HeaderCode":"3005","data":{"QuestInsideData":[{"rewardData":{"idquest":{{{quest}}},"sisa_mana_reward":{{{mana}}},"sisa_coin_reward":{{{coin}}},"sisa_dark_mana_reward":0,"sisa_crystal_reward":0,"currentStar":{{{stars}}}}}]},"apikey":"{{{_me.Key}}}","signature":"{{{TestServer.Signature}}}"}""");
        var granted = answer.Status() == 200 ? answer.GetProperty("data").GetProperty("jumlah_crystal").GetInt64() : 0;
        return (answer.Status(), granted);
    }

    private async Task<long> Ledger(int currency) => await _server.Host.Database.RunAsync(c => Purses.Ledger(c, _me.Id, currency));

    private async Task<JsonElement> LevelAtStart(int quest) =>
        (await _server.PostAsync($$"""{"HeaderCode":"2003","data":{"HeaderCode" :"2003"},"apikey":"{{_me.Key}}","signature":"{{TestServer.Signature}}"}"""))
            .GetProperty("data").EnumerateArray().Single(q => q.GetProperty("idquest").GetInt32() == quest);

    // the levels before quest 5 with a star each
    private async Task OpenThird()
    {
        Assert.Equal(200, (await Reward(3, 1)).Status);
        Assert.Equal(200, (await Reward(4, 1)).Status);
    }

    public static TheoryData<string, int, long, long, int, long> Rows() => new()
    {
        // what, dishonest status and crystals, honest status and crystals
        { "a level whose level before has no star", 30051, 0, 0, 200, 1 },
        { "a level that never opens", 30051, 0, 0, 200, 1 },
        { "the same stars again", 200, 0, 1, 200, 2 },
        { "fewer stars than the best", 200, 0, 2, 200, 1 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task A_reward_is_granted_for_levels_in_order_once_per_better_result(string what, int refused, long gained, long honestBefore, int honestStatus, long honestGained)
    {
        (int, long) dishonest, honest;
        switch (what)
        {
            case "a level whose level before has no star":
                Assert.Equal(200, (await Reward(3, 1)).Status);
                dishonest = await Reward(5, 3); // quest 4 never won
                Assert.Equal(200, (await Reward(4, 1)).Status);
                honest = await Reward(5, 1);
                break;
            case "a level that never opens":
                // stars on the first fifteen levels: the sixteenth still does not open
                for (var q = 3; q < 18; q++)
                {
                    Assert.Equal(200, (await Reward(q, 1)).Status);
                }

                dishonest = await Reward(18, 3);
                honest = await Reward(5, 2);
                break;
            case "the same stars again":
                await OpenThird();
                Assert.Equal((200, honestBefore), await Reward(5, 1));
                dishonest = await Reward(5, 1);
                honest = await Reward(5, 3);
                break;
            default:
                await OpenThird();
                Assert.Equal((200, honestBefore), await Reward(5, 2));
                dishonest = await Reward(5, 1);
                honest = await Reward(5, 3);
                break;
        }

        Assert.Equal((refused, gained), dishonest);
        Assert.Equal((honestStatus, honestGained), honest);
    }

    [Fact]
    public async Task A_level_keeps_what_its_battles_left_it_and_answers_that_at_the_next_start()
    {
        // the first battle took 120 coin and all the mana; the ledger took them
        Assert.Equal(200, (await Reward(3, 1, coinLeft: 380, manaLeft: 0)).Status);
        Assert.Equal((120, 500), (await Ledger(Purses.Coin), await Ledger(Purses.Mana)));
        var level = await LevelAtStart(3);
        Assert.Equal((380, 0), (level.GetProperty("coin_reward").GetInt32(), level.GetProperty("mana_reward").GetInt32()));

        // a level cannot hold more than it held, nor pay twice what it gave once
        Assert.Equal(30051, (await Reward(3, 1, coinLeft: 500, manaLeft: 0)).Status);
        Assert.Equal(200, (await Reward(3, 1, coinLeft: 380, manaLeft: 0)).Status);
        Assert.Equal((120, 500), (await Ledger(Purses.Coin), await Ledger(Purses.Mana)));

        // the honest next battle takes the rest
        Assert.Equal(200, (await Reward(3, 2, coinLeft: 0, manaLeft: 0)).Status);
        Assert.Equal(500, await Ledger(Purses.Coin));
        Assert.Equal(0, (await LevelAtStart(3)).GetProperty("coin_reward").GetInt32());
        Assert.Equal(800, (await LevelAtStart(4)).GetProperty("coin_reward").GetInt32()); // an untouched level holds its own loot
    }
}
