/*
 * Checks the tutorial checkpoint a player stands at: how it is read (1004) and how the two resets
 * (1007 and 1011) set it back. A test signs a player in, writes a checkpoint straight into the
 * database where it needs one, posts a reset and reads the result back through 1004. The direct
 * write lets a test begin in the middle of a tutorial without playing up to it.
 */
using System.Text.Json;
using DevServer.Data;

namespace DevServer.Tests;

public sealed class TutorialTests
{
    private static string Check(string key, string type) =>
        $$"""{"type":"{{type}}","HeaderCode":"1004","data":{"type" :"{{type}}","HeaderCode" :"1004"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    private static string Reset(string key, string code) =>
        $$"""{"HeaderCode":"{{code}}","data":{"HeaderCode" :"{{code}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// Expects exactly one row, so a refused check with its empty list fails here instead of
    /// passing for checkpoint 0.
    /// </summary>
    private static int Checkpoint(JsonElement answer) =>
        Assert.Single(answer.GetProperty("data").EnumerateArray()).GetProperty("posisi").GetInt32();

    private static Task Store(TestServer server, SignedIn player, int checkpoint) =>
        server.Host.Database.RunAsync(c =>
        {
            Tutorials.Set(c, player.Id, checkpoint);
            return true;
        });

    /// <summary>
    /// Zero is answered before anything was stored for the player. Type 3 is refused, while 1 and 2
    /// are the types the other tests read with.
    /// </summary>
    [Fact]
    public async Task A_new_player_starts_at_checkpoint_zero_and_a_wrong_type_gets_an_empty_list()
    {
        await using var server = await TestServer.StartAsync();
        var key = (await server.SignInAsync()).Key;

        var answer = await server.PostAsync(Check(key, "1"));
        Assert.Equal(200, answer.Status());
        Assert.Equal(0, Checkpoint(answer));

        var refused = await server.PostAsync(Check(key, "3"));
        Assert.Equal(100401, refused.Status());
        Assert.Equal(0, refused.GetProperty("data").GetArrayLength());
    }

    /// <summary>
    /// The rows sit on the edges of two ranges. 1007 takes 0 to 10 back to 0 and refuses 11; 1011
    /// takes 20 and 34 back to 11, its own start rather than 0, and refuses 5 and 35. A refusal
    /// leaves the stored number as it was.
    /// </summary>
    [Theory]
    [InlineData(7, "1007", 200, 0)]
    [InlineData(0, "1007", 200, 0)]
    [InlineData(10, "1007", 200, 0)]
    [InlineData(11, "1007", 101101, 11)]
    [InlineData(40, "1007", 101101, 40)]
    [InlineData(20, "1011", 200, 11)]
    [InlineData(34, "1011", 200, 11)]
    [InlineData(5, "1011", 101101, 5)]
    [InlineData(35, "1011", 101101, 35)]
    public async Task A_reset_starts_the_tutorial_the_player_is_in_again_and_touches_no_other(int stored, string code, int status, int after)
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.SignInAsync();
        await Store(server, player, stored);

        var answer = await server.PostAsync(Reset(player.Key, code));
        Assert.Equal(status, answer.Status());
        if (status == 200)
        {
            Assert.Equal(JsonValueKind.String, answer.GetProperty("data").ValueKind);
        }

        // Reads with the type that goes with the reset: 1 after 1007, 2 after 1011.
        Assert.Equal(after, Checkpoint(await server.PostAsync(Check(player.Key, code == "1007" ? "1" : "2"))));
    }

    [Fact]
    public async Task Each_player_sees_and_resets_only_their_own_checkpoint()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.SignInAsync();
        var second = await server.SignInAsync();
        await Store(server, first, 20);
        await Store(server, second, 7);

        Assert.Equal(200, (await server.PostAsync(Reset(second.Key, "1007"))).Status());

        // The first player's 20 is untouched by the second one's reset, which took 7 to 0.
        Assert.Equal(20, Checkpoint(await server.PostAsync(Check(first.Key, "2"))));
        Assert.Equal(0, Checkpoint(await server.PostAsync(Check(second.Key, "1"))));
    }
}
