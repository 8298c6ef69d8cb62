/*
 * Covers how an account is opened or refused at sign-in (1001): as a guest, by an id token that
 * proves an e-mail, or not at all. Most tests post to a server of their own and compare the id,
 * key and e-mail that come back. The last one calls the handler directly with a remote address of
 * its choice, because requests to the test server always come from loopback. Tokens are made with
 * DevIdTokenVerifier and the secret the server checks them against, except where a wrong one is
 * wanted.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using DevServer.Api;
using DevServer.Auth;
using DevServer.Data;
using DevServer.Handlers;

namespace DevServer.Tests;

public sealed class SignInTests
{
    [Fact]
    public async Task GuestSignInCreatesAnAccountThatItsEmailSignsInToAgain()
    {
        await using var server = await TestServer.StartAsync();

        // An empty e-mail asks for a new guest. The address the server makes up is then all that
        // is needed to return to the account.
        var created = await server.SignInAsync(email: "");
        Assert.Matches(new Regex("^guest-[0-9a-f]{32}@guest\\.local$"), created.Email);
        Assert.Matches(new Regex("^[0-9a-f]{64}$"), created.Key);

        var again = await server.SignInAsync(email: created.Email);
        Assert.Equal(created.Id, again.Id);
        Assert.Equal(created.Email, again.Email);
        // The account stays the same but every sign-in here hands out a fresh key.
        Assert.NotEqual(created.Key, again.Key);

        var other = await server.SignInAsync(email: "");
        Assert.NotEqual(created.Id, other.Id);
        Assert.NotEqual(created.Email, other.Email);
    }

    [Fact]
    public async Task AnIdTokenOfTheStandInOpensOneAccountForItsEmail()
    {
        await using var server = await TestServer.StartAsync();
        var token = DevIdTokenVerifier.CreateToken("ana@example.org", DevServerOptions.DefaultIdTokenSecret);

        var first = await server.SignInAsync("ana@example.org", token);
        var second = await server.SignInAsync("ana@example.org", token);

        Assert.Equal(first.Id, second.Id);
        Assert.Equal("ana@example.org", first.Email);
    }

    /// <summary>
    /// Pairs of e-mail and token that must not open an account: no token, one signed with another
    /// secret, one made for somebody else, two altered ones and plain text. A guest address nobody
    /// holds is refused even with a correctly signed token, so a token cannot create a guest.
    /// </summary>
    public static TheoryData<string, string> RefusedSignIns()
    {
        var secret = DevServerOptions.DefaultIdTokenSecret;
        var ana = DevIdTokenVerifier.CreateToken("ana@example.org", secret);
        // 256 characters. Its token is made for this very address with the right secret, so the
        // token gives no ground for the refusal.
        var longEmail = new string('a', 250) + "@x.org";
        // The altered token swaps its next-to-last character for A, or for B where it is A
        // already, so it differs whatever the token holds.
        return new TheoryData<string, string>
        {
            { "ana@example.org", "" },
            { "ana@example.org", DevIdTokenVerifier.CreateToken("ana@example.org", "another secret") },
            { "bob@example.org", ana },
            { "ana@example.org", ana[..^2] + (ana[^2] == 'A' ? "B" : "A") + ana[^1] },
            { "ana@example.org", "dev2" + ana[4..] },
            { "ana@example.org", "not a token" },
            { "guest-00000000000000000000000000000000@guest.local", "" },
            { "guest-00000000000000000000000000000000@guest.local", DevIdTokenVerifier.CreateToken("guest-00000000000000000000000000000000@guest.local", secret) },
            { longEmail, DevIdTokenVerifier.CreateToken(longEmail, secret) },
        };
    }

    [Theory]
    [MemberData(nameof(RefusedSignIns))]
    public async Task SignInWithoutProofIsRefusedWithAnEmptyList(string email, string auth)
    {
        await using var server = await TestServer.StartAsync();

        var answer = await server.PostAsync(Bodies.SignIn(email, auth));

        // a guest e-mail no account has says so, for the client offers a new guest only then
        Assert.Equal(Credentials.IsGuestEmail(email) ? SignInHandler.UnknownGuest : 100101, answer.Status());
        // A refusal still carries a list, just an empty one, and a text for the player.
        Assert.Empty(answer.GetProperty("data").EnumerateArray());
        Assert.NotEmpty(answer.GetProperty("errorMessage").GetString()!);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0000000000000000000000000000000000000000")]
    public async Task SignInWithAWrongSignatureIsRefused(string signature)
    {
        await using var server = await TestServer.StartAsync();

        var answer = await server.PostAsync(Bodies.SignIn("", signature: signature));

        Assert.Equal(401, answer.Status());
        Assert.Empty(answer.GetProperty("data").EnumerateArray());
    }

    [Fact]
    public async Task TheSignatureIsASetting()
    {
        await using var server = await TestServer.StartAsync(o => o.Signature = "feedface");

        // Bodies.SignIn sends the default signature unless told otherwise, so this shows that the
        // configured one replaces the default instead of joining it.
        Assert.Equal(401, (await server.PostAsync(Bodies.SignIn(""))).Status());
        Assert.Equal(200, (await server.PostAsync(Bodies.SignIn("", signature: "feedface"))).Status());
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("192.0.2.7", false)]
    [InlineData("::ffff:192.0.2.7", false)]
    [InlineData("2001:db8::7", false)]
    [InlineData(null, false)]
    public async Task AnIdTokenIsTrustedOnlyFromThisMachineWhileGuestsSignInFromAnywhere(string? remote, bool trusted)
    {
        var options = new DevServerOptions { InMemoryDatabase = true };
        using var database = Database.Open(options);
        using var limits = new SignInLimits(options);
        IRequestHandler handler = new SignInHandler(database, options, new DevIdTokenVerifier(options.IdTokenSecret), limits);
        var address = remote == null ? null : IPAddress.Parse(remote);
        var token = DevIdTokenVerifier.CreateToken("ana@example.org", options.IdTokenSecret);

        // The handler may refuse by throwing instead of returning, so both ways are brought down
        // to one status to compare.
        async Task<int> SignIn(string email, string auth)
        {
            using var body = JsonDocument.Parse(Bodies.SignIn(email, auth));
            try
            {
                return (await handler.HandleAsync(new ApiRequest("1001", body.RootElement, null, address), CancellationToken.None)).Status;
            }
            catch (RequestRefusedException refused)
            {
                return refused.Status;
            }
        }

        Assert.Equal(trusted ? 200 : 100101, await SignIn("ana@example.org", token));
        // Signing in as a new guest works from the same address, so a refusal above is about the
        // token and not a ban on the address.
        Assert.Equal(200, await SignIn("", ""));
    }
}
