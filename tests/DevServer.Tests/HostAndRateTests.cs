/*
 * Checks the limits that protect a server from outside its normal use. The host test sends a false
 * Host header to the API and the news page. The rate tests set small limits or use the default
 * ones, sign in until the answer is 207, and then show that another address or a known player
 * still gets in. The key test signs one account in repeatedly and moves a manual clock to see when
 * its earlier keys end. From and PostAsync let a request come from another loopback address,
 * because the sign-in share is counted per address.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using DevServer.Data;

namespace DevServer.Tests;

/// <summary>
/// Hosts and rates: a request that names another host than the configured ones, sign-ins and new
/// accounts past their share from one address, and keys an account had before its last sign-in,
/// each refused, while the honest request beside it still passes.
/// </summary>
public sealed class HostAndRateTests
{
    public static TheoryData<string, string?, bool> Hosts() => new()
    {
        // the name in the request, the setting's extra name, whether it is served
        { "rebind.attacker.example", null, false },
        { "127.0.0.1.attacker.example", null, false },
        { "devbox.local", null, false },
        { "devbox.local", "devbox.local", true },
        { "localhost", null, true },
        { "LOCALHOST", null, true },
        { "127.0.0.1", null, true },
        { "[::1]", null, true },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task Only_the_loopback_names_and_the_configured_ones_are_served(string host, string? allowed, bool served)
    {
        // No extra name means an empty list, so only the built-in loopback names are left.
        await using var server = await TestServer.StartAsync(o => o.AllowedHosts = allowed == null ? [] : [allowed]);
        var port = server.Host.BaseAddress.Port;

        foreach (var (method, address) in new[] { (HttpMethod.Post, server.Host.ApiAddress), (HttpMethod.Get, server.Host.NewsAddress) })
        {
            using var request = new HttpRequestMessage(method, address) { Content = method == HttpMethod.Post ? new StringContent(Bodies.SignIn("")) : null };
            // Only the header changes. The connection still goes to the server's real address,
            // just as when a foreign name is made to resolve to this machine.
            request.Headers.Host = $"{host}:{port}";
            using var answer = await server.Client.SendAsync(request);
            var text = await answer.Content.ReadAsStringAsync();
            // Comparing the two flags covers both directions: a host that should be served must
            // get 200, and one that should not may get anything else.
            Assert.True(served == (answer.StatusCode == HttpStatusCode.OK), $"{method} for {host}: {answer.StatusCode} {text}");
            if (!served)
            {
                Assert.DoesNotContain("apikey", text, StringComparison.Ordinal);
            }
        }

        // the server's own address is served all the same
        Assert.Equal(200, (await server.PostAsync(Bodies.SignIn(""))).Status());
    }

    [Fact]
    public async Task Sign_ins_past_their_share_are_refused_as_a_busy_server_while_another_address_signs_in()
    {
        // With a share of three, the new guest's sign-in and two returns use it up, so the fourth
        // in the same minute is refused even though the account exists.
        await using var server = await TestServer.StartAsync(o => o.SignInsPerMinute = 3);
        var guest = await server.SignInAsync();
        await server.SignInAsync(guest.Email);
        await server.SignInAsync(guest.Email);

        var refused = await server.PostAsync(Bodies.SignIn(guest.Email));
        Assert.Equal(207, refused.Status());
        // The refusal still has data as an array, but an empty one, so it holds no account and no
        // key.
        Assert.Empty(refused.GetProperty("data").EnumerateArray());

        using var elsewhere = From(IPAddress.Parse("127.0.0.2"));
        Assert.Equal(200, Status(await PostAsync(elsewhere, server, Bodies.SignIn(guest.Email))));
    }

    [Fact]
    public async Task New_accounts_past_their_share_are_refused_while_a_known_player_still_signs_in()
    {
        await using var server = await TestServer.StartAsync(o => o.NewAccountsPerHour = 2);
        var first = await server.SignInAsync();
        await server.SignInAsync();

        // Both accounts of the hour are used up, so an empty email, which asks for a new guest, is
        // refused. The next sign-in names a known account and creates nothing.
        Assert.Equal(207, (await server.PostAsync(Bodies.SignIn(""))).Status());
        Assert.Equal(first.Id, (await server.SignInAsync(first.Email)).Id);
    }

    [Fact]
    public async Task Two_thousand_anonymous_sign_ins_make_no_more_accounts_than_an_hour_allows_and_the_game_s_own_sign_ins_pass()
    {
        await using var server = await TestServer.StartAsync();
        // Not used to start the server, only to read the default limit the count is compared with
        // below.
        var options = new DevServerOptions();

        // what the game does at its most: a new guest's two sign-ins, returns from the background,
        // purchases, and a suite's players on one server
        var guest = await server.SignInAsync();
        for (var i = 0; i < 10; i++)
        {
            await server.SignInAsync(guest.Email);
        }

        // Each of these makes a new account, while the ten returns above reuse one. Together with
        // the first guest that gives 21.
        for (var i = 0; i < 20; i++)
        {
            await server.SignInAsync();
        }

        // The requests run at the same time, so a limit that checks and counts in separate steps
        // could let too many through.
        var statuses = await Task.WhenAll(Enumerable.Range(0, 2000).Select(_ => server.PostAsync(Bodies.SignIn(""))));
        Assert.All(statuses, s => Assert.Contains(s.Status(), new[] { 200, 207 }));
        var accounts = server.Host.Database.Run(c => (long)c.Command("SELECT count(*) FROM accounts").ExecuteScalar()!);
        // At least the 21 accounts made before the flood must be there, and at most the hourly
        // number, which includes them.
        Assert.InRange(accounts, 21, options.NewAccountsPerHour);
    }

    [Fact]
    public async Task A_new_key_ends_the_account_s_earlier_keys_the_last_one_a_minute_later()
    {
        var clock = new ManualClock(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(o => o.TimeProvider = clock);
        var first = await server.SignInAsync();
        var second = await server.SignInAsync(first.Email);
        var third = await server.SignInAsync(first.Email);

        // The third sign-in ends the first key at once, while the second, the last one before it,
        // still works for the grace period.
        Assert.Equal(401, (await server.PostAsync(Profile(first.Key))).Status());
        Assert.Equal(200, (await server.PostAsync(Profile(second.Key))).Status());
        // One second past the grace, so the result does not hang on whether the exact end still
        // counts.
        clock.Now += Sessions.EarlierKeyGrace + TimeSpan.FromSeconds(1);
        Assert.Equal(401, (await server.PostAsync(Profile(second.Key))).Status());
        Assert.Equal(200, (await server.PostAsync(Profile(third.Key))).Status());

        // however often it signs in, an account has no more than two live keys
        for (var i = 0; i < 50; i++)
        {
            await server.SignInAsync(first.Email);
        }

        // The expiry is compared in Unix milliseconds of the manual clock. Real time would not
        // match the server's, which runs on the same manual clock in 2030.
        var now = clock.Now.ToUnixTimeMilliseconds();
        var live = server.Host.Database.Run(c => (long)c.Command("SELECT count(*) FROM sessions WHERE account_id = $a AND expires > $n", ("$a", first.Id), ("$n", now)).ExecuteScalar()!);
        // The clock stands still during the loop, so the newest key and the one before it are
        // still live, and the 50 sign-ins leave no others.
        Assert.Equal(2, live);
    }

    private static string Profile(string key) =>
        $$"""{"HeaderCode":"1012","data":{"HeaderCode" :"1012"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>A client whose connections come from <paramref name="local"/>, another address of this machine.</summary>
    private static HttpClient From(IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                // Binding must come before connecting, as it fixes the source address the server
                // sees. Port 0 lets the system pick a free one.
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                // The stream now owns the socket and closes it with the connection. If binding or
                // connecting fails there is no stream yet, so the catch block has to dispose of
                // the socket.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });

    private static async Task<JsonElement> PostAsync(HttpClient client, TestServer server, string body)
    {
        using var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        using var answer = await client.PostAsync(server.Host.ApiAddress, content);
        using var document = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        // The document is disposed on return and its elements with it, so the caller gets a copy
        // that stays valid.
        return document.RootElement.Clone();
    }

    private static int Status(JsonElement answer) => answer.GetProperty("status").GetInt32();
}
