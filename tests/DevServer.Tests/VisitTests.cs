/*
 * Sends signed JSON requests to a test server to check who may look at another player's village
 * and what the answer reveals. A test signs in fresh players, posts request 2006 so that a village
 * exists, makes the two friends through Befriend where the visit should succeed, and then posts
 * Visit. The small string builders make the request bodies, while Ids reduces a building list to
 * what is compared. xUnit makes a new instance for each test case, so server state does not carry
 * over from one case to the next.
 */
using System.Text.Json;

namespace DevServer.Tests;

/// <summary>Request 3018: another player's village to look at.</summary>
public sealed class VisitTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The id goes in as a JSON string and is not escaped, so a value with a quote or backslash
    /// would break the body itself instead of testing the id.
    /// </summary>
    private static string Visit(string key, string iduser) =>
        $$"""{"HeaderCode":"3018","data":{"iduser" :"{{iduser}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    private static string Echo(string key, string code) =>
        $$"""{"HeaderCode":"{{code}}","data":{"HeaderCode" :"{{code}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// The fields are raw JSON members without their braces: the outermost brace pair is literal
    /// and the inner two pairs interpolate, so an empty string gives an empty data object.
    /// </summary>
    private static string Fields(string key, string code, string fields) =>
        $$"""{"HeaderCode":"{{code}}","data":{{{fields}}},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    [Fact]
    public async Task A_visit_shows_the_other_player_s_maps_and_name_but_not_their_purse()
    {
        var friend = await _server.SignInAsync();
        var home = await _server.PostAsync(Echo(friend.Key, "2006")); // the friend's village is made
        Assert.Equal(200, (await _server.PostAsync(Fields(friend.Key, "3007", "\"idmap\" :\"6\""))).Status());
        var me = await _server.SignInAsync();
        await Befriend(me.Key, friend.Key);

        var answer = await _server.PostAsync(Visit(me.Key, friend.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        Assert.Equal(200, answer.Status());
        var data = answer.GetProperty("data");
        var stats = data.GetProperty("userDataVisit");
        Assert.Equal(friend.Id, stats.GetProperty("iduser").GetInt64());
        Assert.False(string.IsNullOrEmpty(stats.GetProperty("username").GetString()));
        // The purse reads zero although the friend owns 500 crystal, as the last assertion shows.
        // Coin is compared as a number and crystal as a string.
        Assert.Equal(0, stats.GetProperty("coin").GetInt32());
        Assert.Equal("0", stats.GetProperty("crystal").GetString());
        var maps = data.GetProperty("userStructurVisit").EnumerateArray().ToList();
        // Maps without buildings are listed too, so the position tells the map: index 0 is the
        // home and index 5 is the idmap 6 requested above.
        Assert.Equal(9, maps.Count);
        var friendsHome = home.GetProperty("data").GetProperty("userStructureBuilding")[0].GetProperty("userStructureMap");
        Assert.Equal(Ids(friendsHome), Ids(maps[0].GetProperty("userStructureMap")));
        Assert.Single(maps[5].GetProperty("userStructureMap").EnumerateArray());
        Assert.All(Enumerable.Range(1, 8).Where(i => i != 5), i => Assert.Empty(maps[i].GetProperty("userStructureMap").EnumerateArray()));

        // the visit changed nothing of the friend's
        Assert.Equal(Ids(friendsHome), Ids((await _server.PostAsync(Echo(friend.Key, "2006"))).GetProperty("data").GetProperty("userStructureBuilding")[0].GetProperty("userStructureMap")));
        Assert.Equal("500", (await _server.PostAsync(Fields(friend.Key, "2008", ""))).GetProperty("data").GetProperty("crystal").GetString());
    }

    [Theory]
    [InlineData("self")]
    [InlineData("999999")]
    [InlineData("-3")]
    [InlineData("1 OR 1=1")]
    [InlineData("")]
    public async Task A_visit_to_nobody_or_to_oneself_is_refused(string who)
    {
        var me = await _server.SignInAsync();
        await _server.PostAsync(Echo(me.Key, "2006"));
        // The caller's own id is known only after sign-in, so the test data carries the word self
        // and it is swapped for the real id here.
        var answer = await _server.PostAsync(Visit(me.Key, who == "self" ? me.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) : who));
        Assert.Equal(301801, answer.Status());
    }

    [Fact]
    public async Task A_visit_to_a_player_who_is_not_a_friend_is_refused_and_allowed_once_they_are_friends()
    {
        var stranger = await _server.SignInAsync();
        await _server.PostAsync(Echo(stranger.Key, "2006"));
        var me = await _server.SignInAsync();
        var id = stranger.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var refused = await _server.PostAsync(Visit(me.Key, id));
        Assert.Equal(301801, refused.Status());
        Assert.Equal(JsonValueKind.Null, refused.GetProperty("data").ValueKind);

        await Befriend(me.Key, stranger.Key);
        Assert.Equal(200, (await _server.PostAsync(Visit(me.Key, id))).Status());

        // removed again, the village is closed to the former friend
        Assert.Equal(200, (await _server.PostAsync(Fields(stranger.Key, "3020", $"\"iduser\" :\"{me.Id}\""))).Status());
        // The removal was sent by the stranger, yet it is the visitor who is refused, so one side
        // is enough to end the access.
        Assert.Equal(301801, (await _server.PostAsync(Visit(me.Key, id))).Status());
    }

    // the caller reads the other's friend address from their code and adds it
    private async Task Befriend(string key, string otherKey)
    {
        // The friend code from the 2008 answer is sent in the email field of request 3017. One
        // request from one side suffices; the other player confirms nothing.
        var code = (await _server.PostAsync(Fields(otherKey, "2008", ""))).GetProperty("data").GetProperty("friend_code").GetString();
        Assert.Equal(200, (await _server.PostAsync(Fields(key, "3017", $"\"email\" :\"{code}\""))).Status());
    }

    /// <summary>
    /// Keeps the order of the rows, so comparing two results also compares the order of the
    /// buildings.
    /// </summary>
    private static List<long> Ids(JsonElement rows) => rows.EnumerateArray().Select(r => r.GetProperty("iduser_buildings").GetInt64()).ToList();
}
