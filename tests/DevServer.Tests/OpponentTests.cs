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

    private static string Revenge(string key, string iduser) =>
        $$"""{"HeaderCode":"3019","data":{"iduser":"{{iduser}}"},"signature":"{{TestServer.Signature}}","apikey":"{{key}}"}""";

    private static string Echo(string key, string code) =>
        $$"""{"HeaderCode":"{{code}}","data":{"HeaderCode" :"{{code}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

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
        var seen = new HashSet<long>();
        for (var i = 0; i < 20; i++)
        {
            var answer = await _server.PostAsync(Search(me.Key));
            Assert.Equal(200, answer.Status());
            var list = answer.GetProperty("data").EnumerateArray().ToList();
            var opponent = Assert.Single(list);
            var id = opponent.GetProperty("iduser_pvp").GetInt64();
            Assert.NotEqual(me.Id, id);
            Assert.Equal(id, opponent.GetProperty("userDataEnemy").GetProperty("iduser").GetInt64());
            var maps = opponent.GetProperty("userStructurEnemy").EnumerateArray().ToList();
            Assert.Equal(9, maps.Count);
            var home = maps[0].GetProperty("userStructureMap").EnumerateArray().ToList();
            Assert.NotEmpty(home);
            Assert.Equal(1, home[0].GetProperty("idbuildings").GetInt32());
            seen.Add(id);
        }

        // a search offers the players nearest in trophies alongside the authored villages
        Assert.DoesNotContain(me.Id, seen);
        if (otherPlayers > 0)
        {
            Assert.Contains(seen, others.Contains);
        }
    }

    [Fact]
    public async Task A_real_opponent_offers_a_fifth_of_the_purse_and_a_revenge_brings_the_attacker()
    {
        var attacker = await _server.SignInAsync();
        var village = await _server.PostAsync(Echo(attacker.Key, "2006"));
        var me = await _server.SignInAsync();

        var answer = await _server.PostAsync(Revenge(me.Key, Id(attacker.Id)));

        Assert.Equal(200, answer.Status());
        var data = answer.GetProperty("data");
        Assert.Equal(JsonValueKind.Object, data.ValueKind);
        Assert.Equal(attacker.Id, data.GetProperty("iduser_pvp").GetInt64());
        Assert.Equal(750 / 5, data.GetProperty("userDataEnemy").GetProperty("coin").GetInt32());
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
        var me = await _server.SignInAsync();
        await _server.PostAsync(Echo(me.Key, "2006"));
        var answer = await _server.PostAsync(Revenge(me.Key, who == "self" ? Id(me.Id) : who));
        Assert.Equal(301901, answer.Status());
    }
}
