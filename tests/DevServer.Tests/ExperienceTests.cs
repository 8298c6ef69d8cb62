using System.Text.Json;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Tests;

/// <summary>The player's level and experience on the server: what ended constructions and cleared obstacles bring, levelled up as the client does.</summary>
public sealed class ExperienceTests
{
    [Theory]
    // the table: 30 to complete level 1, 55 level 2, 85 level 3; the last row (level 120) 26000
    [InlineData(1, 0, 29, 1, 29)]
    [InlineData(1, 0, 30, 2, 0)]
    [InlineData(1, 20, 20, 2, 10)]
    [InlineData(1, 0, 30 + 55 + 5, 3, 5)] // two levels at once, each at its own row
    [InlineData(120, 25_990, 20, 121, 10)] // past the table the last row goes on
    [InlineData(121, 0, 52_000, 123, 0)]
    public void Experience_carries_into_the_next_level_as_often_as_it_reaches_the_row_of_the_level(int level, int experience, int gained, int toLevel, int toExperience) =>
        Assert.Equal((toLevel, toExperience), PlayerExperience.Raise(MasterData.Load(), level, experience + (long)gained));

    [Fact]
    public async Task A_finished_construction_and_a_cleared_obstacle_bring_their_experience_to_the_stats_once()
    {
        var clock = new ManualClock(new DateTimeOffset(2030, 3, 1, 8, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(o => o.TimeProvider = clock);
        var me = await server.SignInAsync();
        await server.FundAsync(me);
        async Task<JsonElement> Post(string code, string data) =>
            await server.PostAsync($$"""{"HeaderCode":"{{code}}","data":{{data}},"apikey":"{{me.Key}}","signature":"{{TestServer.Signature}}"}""");
        async Task<(int, int, int)> Stats()
        {
            var data = (await Post("2008", "{}")).GetProperty("data");
            return (data.GetProperty("levelplayer").GetInt32(), data.GetProperty("experience").GetInt32(), data.GetProperty("max_experience").GetInt32());
        }

        // a workshop placed (3 experience at its first level, 10 s) and left to its clock
        var placed = await Post("3001", """[{"iduser_buildings":0,"idmap":10,"idbuildings":15,"structure_level":0,"structure_grid":"34,24","max_structure_level":1,"internal_coin_store_capacity":0,"internal_mana_store_capacity":0,"internal_dark_mana_store_capacity":0,"internal_unit_capacity":0,"internal_unit_hit_capacity":100}]""");
        Assert.Equal(200, placed.Status());
        Assert.Equal((1, 0, 30), await Stats());
        clock.Now += TimeSpan.FromSeconds(10);
        Assert.Equal((1, 3, 30), await Stats());
        Assert.Equal((1, 3, 30), await Stats());

        // an obstacle cleared by its clock: a big stone brings 5 after its 30 s
        var obstacle = (await Post("2029", """{"HeaderCode" :"2029"}""")).GetProperty("data").EnumerateArray()
            .First(o => o.GetProperty("idbuildings").GetString() == "35");
        var id = obstacle.GetProperty("iduser_obstacle").GetString()!;
        Assert.Equal(200, (await Post("3026", $$"""{"iduser_obstacle" :"{{id}}"}""")).Status());
        clock.Now += TimeSpan.FromSeconds(29);
        Assert.Equal((1, 3, 30), await Stats());
        clock.Now += TimeSpan.FromSeconds(1);
        Assert.Equal((1, 8, 30), await Stats());

        // a player 2 short of the next level: a mana collector finished with crystals (3) raises it, to the next row's 55
        await server.Host.Database.RunAsync(c => c.Command("UPDATE players SET experience = 27 WHERE account_id = $a", ("$a", me.Id)).ExecuteNonQuery());
        var collector = await Post("3001", """[{"iduser_buildings":0,"idmap":10,"idbuildings":4,"structure_level":0,"structure_grid":"34,12","max_structure_level":12,"internal_coin_store_capacity":0,"internal_mana_store_capacity":0,"internal_dark_mana_store_capacity":0,"internal_unit_capacity":0,"internal_unit_hit_capacity":100}]""");
        Assert.Equal(200, collector.Status());
        var row = collector.GetProperty("data").GetProperty("userStructureBuilding")[0].GetProperty("userStructureMap").EnumerateArray()
            .Last(r => r.GetProperty("idbuildings").GetInt32() == 4).GetProperty("iduser_buildings").GetInt64();
        Assert.Equal(200, (await Post("3009", $$"""{"iduser_buildings":{{row}}}""")).Status());
        Assert.Equal((2, 0, 55), await Stats());
    }
}
