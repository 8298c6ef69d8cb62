/*
 * Checks friendships and the leaderboard through the requests a client sends. Players are signed
 * in as guests, their friend codes are read from the stats of request 2008, and a code sent with
 * 3017 makes two players friends. The lists of 2024 and 2023 then show the result, and 3020
 * removes a friend again. Trophies are written straight into the database, since the order of both
 * lists depends on them. xUnit makes a new instance for each test case, so each has a server and
 * database of its own.
 */
using DevServer.Data;
using System.Globalization;
using System.Text.Json;

namespace DevServer.Tests;

/// <summary>Requests 2024, 3017, 3020 and 2023: friends by their friend address, and the leaderboard.</summary>
public sealed class FriendTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test.
    /// </summary>
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The fields are pasted into data as raw JSON members, so the caller must quote them. With
    /// none given, data is an empty object.
    /// </summary>
    private static string Fields(string key, string code, string fields = "") =>
        $$"""{"HeaderCode":"{{code}}","data":{{{fields}}},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    private async Task<string> CodeOf(SignedIn player) =>
        (await _server.PostAsync(Fields(player.Key, "2008"))).GetProperty("data").GetProperty("friend_code").GetString()!;

    /// <summary>
    /// The address is not escaped, so a test must not pass one with quotes or backslashes.
    /// </summary>
    private Task<JsonElement> Add(SignedIn player, string address) =>
        _server.PostAsync(Fields(player.Key, "3017", $"\"email\" :\"{address}\""));

    /// <summary>
    /// Keeps the order of the answer, which the tests on sorting rely on.
    /// </summary>
    private async Task<List<long>> FriendIds(SignedIn player)
    {
        var answer = await _server.PostAsync(Fields(player.Key, "2024"));
        Assert.Equal(200, answer.Status());
        return answer.GetProperty("data").EnumerateArray().Select(f => f.GetProperty("iduser").GetInt64()).ToList();
    }

    [Fact]
    public async Task A_friend_address_is_neither_the_sign_in_e_mail_nor_a_way_to_sign_in_and_stays_the_same()
    {
        var guest = await _server.SignInAsync();
        var code = await CodeOf(guest);

        Assert.StartsWith("VGF-", code, StringComparison.Ordinal);
        Assert.DoesNotContain(guest.Email, code, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(code, await CodeOf(guest));
        Assert.NotEqual(code, await CodeOf(await _server.SignInAsync()));
        var signIn = await _server.PostAsync(Bodies.SignIn(code));
        // A refusal may carry data that is no array, which counts as no rows. The test does not
        // ask for a refusal, only that the code never opens the guest's account.
        var rows = signIn.GetProperty("data").ValueKind == JsonValueKind.Array ? signIn.GetProperty("data").EnumerateArray().ToList() : [];
        Assert.DoesNotContain(rows, r => r.GetProperty("iduser").GetInt64() == guest.Id);
    }

    [Fact]
    public async Task Reading_a_code_makes_both_players_friends_and_the_list_comes_most_trophies_first()
    {
        var me = await _server.SignInAsync();
        await CodeOf(me);
        var friends = new List<SignedIn>();
        foreach (var trophies in new[] { 300, 900, 500 })
        {
            var friend = await _server.SignInAsync();
            var code = await CodeOf(friend);
            // Keep the stats request ahead of this: an UPDATE changes nothing and raises no error
            // if the player's row is not there yet.
            _server.Host.Database.Run(c => c.Command("UPDATE players SET trophy = $t WHERE account_id = $a", ("$t", trophies), ("$a", friend.Id)).ExecuteNonQuery());
            // The code is sent in lower case, so it must be found whatever its case.
            Assert.Equal(200, (await Add(me, code.ToLowerInvariant())).Status());
            friends.Add(friend);
        }

        // With 300, 900 and 500 trophies in the order of adding, the list must give the second
        // friend, then the third, then the first.
        Assert.Equal(new[] { friends[1].Id, friends[2].Id, friends[0].Id }, await FriendIds(me));
        var first = (await _server.PostAsync(Fields(me.Key, "2024"))).GetProperty("data")[0];
        Assert.Equal(900, first.GetProperty("thropy").GetInt32());
        Assert.Equal("Unranked", first.GetProperty("trophy_rank").GetString());
        // Only one side sent a code, yet the friend's list holds the player too.
        Assert.Equal(new[] { me.Id }, await FriendIds(friends[0]));
    }

    /// <summary>
    /// Status 301702 is for an address that exists but cannot be added, 301701 for one that belongs
    /// to nobody. The quoted SQL must be treated as just another unknown address.
    /// </summary>
    [Theory]
    [InlineData("own", 301702)]
    [InlineData("again", 301702)]
    [InlineData("VGF-NOSUCHCODE2345678", 301701)]
    [InlineData("' OR 1=1 --", 301701)]
    [InlineData("", 301701)]
    public async Task An_address_that_is_unknown_own_or_already_a_friend_s_is_refused(string address, int status)
    {
        var me = await _server.SignInAsync();
        var other = await _server.SignInAsync();
        var otherCode = await CodeOf(other);
        Assert.Equal(200, (await Add(me, otherCode)).Status());
        // Codes are known only once the players exist, so the words own and again stand for them
        // in the rows.
        var sent = address switch
        {
            "own" => await CodeOf(me),
            "again" => otherCode,
            _ => address,
        };

        Assert.Equal(status, (await Add(me, sent)).Status());
        Assert.Equal(new[] { other.Id }, await FriendIds(me));
    }

    [Fact]
    public async Task Removing_ends_the_friendship_on_both_sides_and_a_second_removal_is_refused()
    {
        var me = await _server.SignInAsync();
        var other = await _server.SignInAsync();
        Assert.Equal(200, (await Add(me, await CodeOf(other))).Status());
        var remove = Fields(me.Key, "3020", $"\"iduser\" :\"{other.Id.ToString(CultureInfo.InvariantCulture)}\"");

        Assert.Equal(200, (await _server.PostAsync(remove)).Status());
        Assert.Empty(await FriendIds(me));
        Assert.Empty(await FriendIds(other));
        // The first status says that there is no such friend any more, the second that the id is
        // no number.
        Assert.Equal(302002, (await _server.PostAsync(remove)).Status());
        Assert.Equal(302001, (await _server.PostAsync(Fields(me.Key, "3020", "\"iduser\" :\"x\""))).Status());
    }

    [Fact]
    public async Task The_leaderboard_lists_every_player_most_trophies_first_with_ids_and_trophies_as_text()
    {
        var players = new List<SignedIn>();
        foreach (var trophies in new[] { 10, 700, 40 })
        {
            var player = await _server.SignInAsync();
            await CodeOf(player);
            _server.Host.Database.Run(c => c.Command("UPDATE players SET trophy = $t WHERE account_id = $a", ("$t", trophies), ("$a", player.Id)).ExecuteNonQuery());
            players.Add(player);
        }

        // The first player asks and has the fewest trophies, so the caller must appear too, in
        // last place.
        var rows = (await _server.PostAsync(Fields(players[0].Key, "2023"))).GetProperty("data").EnumerateArray().ToList();

        Assert.Equal(
            new[] { players[1].Id, players[2].Id, players[0].Id }.Select(i => i.ToString(CultureInfo.InvariantCulture)),
            rows.Select(r => r.GetProperty("iduser").GetString()));
        Assert.Equal(new[] { "700", "40", "10" }, rows.Select(r => r.GetProperty("thropy").GetString()));
    }
}
