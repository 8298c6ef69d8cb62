/*
 * Checks how the server answers requests before or outside the normal work of a handler: bodies it
 * cannot read, unknown codes, a handler that throws, and wrong paths or methods. The tests post
 * raw text or bytes to a fresh server and look at the status in the JSON answer, and some also
 * read the log the test server collects. After a refusal or a failure several of them sign in a
 * new guest, which shows that the server still works. Two tests search the log for keys,
 * signatures and guest addresses, and the last ones cover the address the server binds to.
 */
using System.Net;
using System.Text;
using DevServer.Api;
using Microsoft.Extensions.Logging;

namespace DevServer.Tests;

public sealed class DispatchTests
{
    /// <summary>
    /// Each row breaks one rule: no JSON, an unclosed object, an array at the root, a code that is
    /// missing, numeric, blank, unknown or split by an escaped line break, and a key given twice.
    /// The duplicated key must be refused, not settled by taking the first or last value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"HeaderCode\":\"1008\"")]
    [InlineData("[\"1008\"]")]
    [InlineData("{}")]
    [InlineData("{\"HeaderCode\":1008}")]
    [InlineData("{\"HeaderCode\":\"  \"}")]
    [InlineData("{\"HeaderCode\":\"9999\",\"signature\":\"S\"}")]
    [InlineData("{\"HeaderCode\":\"10\\n08\"}")]
    [InlineData("{\"HeaderCode\":\"1008\",\"apikey\":\"a\",\"apikey\":\"b\"}")]
    public async Task MalformedBodiesAndUnknownCodesAreRefusedAndTheServerGoesOn(string body)
    {
        await using var server = await TestServer.StartAsync();

        var answer = await server.PostAsync(body);

        Assert.Equal(400, answer.Status());
        Assert.NotEmpty(answer.GetProperty("errorMessage").GetString()!);
        // An ordinary guest sign-in on the same server has to succeed after the bad body.
        Assert.Equal(200, (await server.PostAsync(Bodies.SignIn(""))).Status());
    }

    public static TheoryData<byte[]> BadlyEncodedBodies()
    {
        // The parts are joined as bytes because a C# string sent through an encoder could not
        // carry an invalid sequence such as FF FE unchanged.
        static byte[] Body(string before, byte[] middle, string after) =>
            [.. Encoding.ASCII.GetBytes(before), .. middle, .. Encoding.ASCII.GetBytes(after)];

        // The bad bytes land inside the email value, with valid JSON before and after them, so
        // only the encoding can make the body malformed. The two escaped surrogates are plain
        // ASCII on the wire and show up only when the JSON string is decoded.
        var signIn = "{\"HeaderCode\":\"1001\",\"data\":{\"auth\" :\"\",\"email\" :\"";
        var rest = $"\",\"token_firebase\" :\"\"}},\"signature\":\"{TestServer.Signature}\"}}";
        return new TheoryData<byte[]>
        {
            Body(signIn, [0xFF, 0xFE], rest), // bytes that are no UTF-8 at all
            Body(signIn, [0xC3], rest), // a sequence cut short
            Body(signIn, [0xED, 0xA0, 0x80], rest), // a surrogate written as UTF-8
            Body(signIn, Encoding.ASCII.GetBytes("\\ud800"), rest), // a lone surrogate escaped
            Body("{\"HeaderCode\":\"10", Encoding.ASCII.GetBytes("\\udc00"), "01\"}"), // in the request code
            Body("{\"HeaderCode\":\"1001\",\"", [0xFF], "\":\"x\"}"), // in a key
        };
    }

    [Theory]
    [MemberData(nameof(BadlyEncodedBodies))]
    public async Task ABodyThatIsNotWellFormedTextIsAnsweredAsMalformedWithoutAFault(byte[] body)
    {
        await using var server = await TestServer.StartAsync();

        var answer = await server.PostBytesAsync(body);

        Assert.Equal(400, answer.Status());
        Assert.Equal("malformed body", answer.GetProperty("errorMessage").GetString());
        // The answer alone would not show an exception that was caught on the way, so the log may
        // hold no entry of level Error or above, and no stack trace line at any level.
        Assert.DoesNotContain(server.Logs.Entries, e => e.Level >= LogLevel.Error);
        Assert.DoesNotContain("   at ", server.Logs.AllText, StringComparison.Ordinal);
        Assert.Equal(200, (await server.PostAsync(Bodies.SignIn(""))).Status());
    }

    [Fact]
    public async Task AnOversizedBodyIsRefused()
    {
        await using var server = await TestServer.StartAsync();
        // The padding alone is 1,048,576 characters, and the JSON around it takes the body past 1
        // MiB. The JSON is well formed, so it is the size that is tested.
        var padding = new string('x', 1024 * 1024);

        var answer = await server.PostAsync($$"""{"HeaderCode":"1001","pad":"{{padding}}"}""");

        Assert.Equal(400, answer.Status());
    }

    [Fact]
    public async Task AFailingHandlerIsAnsweredAndLoggedWithoutStoppingTheServer()
    {
        // The handler is registered under a code of its own with SignatureOnly access, so the
        // request reaches it without a sign-in or an apikey.
        await using var server = await TestServer.StartAsync(o =>
            o.ConfigureHandlers = registry => registry.Add("9001", new FailingHandler(), RequestAccess.SignatureOnly));

        var answer = await server.PostAsync($$"""{"HeaderCode":"9001","signature":"{{TestServer.Signature}}"}""");

        Assert.Equal(400, answer.Status());
        // The client gets only the general text, while the exception's own message must appear in
        // an Error entry of the log.
        Assert.Equal("internal server error", answer.GetProperty("errorMessage").GetString());
        Assert.Contains(server.Logs.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("handler broke"));
        Assert.Equal(200, (await server.PostAsync(Bodies.SignIn(""))).Status());
    }

    [Fact]
    public async Task CredentialsNeverReachTheLog()
    {
        await using var server = await TestServer.StartAsync();
        var signedIn = await server.SignInAsync();
        await server.PostAsync(Bodies.Logout(signedIn.Key));
        // The same key is sent again after it was logged out, so the log is checked for a key in
        // use and for one already given up.
        await server.PostAsync(Bodies.Logout(signedIn.Key));

        var log = server.Logs.AllText;
        // This shows that the requests were logged at all. Without it the two checks below would
        // also pass on an empty log.
        Assert.Contains("[1008]", log);
        Assert.DoesNotContain(signedIn.Key, log);
        Assert.DoesNotContain(TestServer.Signature, log);
    }

    [Fact]
    public async Task AGuestsEmailNeverReachesTheLogNorARefusal()
    {
        await using var server = await TestServer.StartAsync();
        var guest = await server.SignInAsync();
        var answers = new List<string>
        {
            (await server.PostAsync(Bodies.SignIn(guest.Email))).GetRawText(),
            (await server.PostAsync(Bodies.SignIn(guest.Email, signature: "wrong"))).GetRawText(),
            (await server.PostAsync(Bodies.SignIn(guest.Email.ToUpperInvariant()))).GetRawText(),
            (await server.PostAsync(Bodies.EmailChange(guest.Key, guest.Email, ""))).GetRawText(),
            (await server.PostAsync($$"""{"HeaderCode":"2030","data":{"email" :"{{guest.Email}}"},"apikey":"wrong","signature":"{{TestServer.Signature}}"}""")).GetRawText(),
        };

        var secret = guest.Email[6..38];
        Assert.DoesNotContain(secret, server.Logs.AllText, StringComparison.OrdinalIgnoreCase);
        // The first answer is the guest's own sign-in and is left out. The others must not repeat
        // the address, in whatever case it was sent.
        Assert.All(answers.Skip(1), a => Assert.DoesNotContain(secret, a, StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("GET", "api/v1", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "api/v2", HttpStatusCode.NotFound)]
    [InlineData("GET", "", HttpStatusCode.NotFound)]
    public async Task OtherPathsAndMethodsAnswerJson(string method, string path, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync();
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(server.Host.BaseAddress, path));
        if (method == "POST")
        {
            request.Content = new StringContent("{}", Encoding.ASCII);
        }

        using var response = await server.Client.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // The JSON status is 404 in each case, even where the HTTP status is 405, as for a GET on
        // api/v1.
        Assert.Contains("\"status\":404", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task BaseAddressNamesThePortActuallyBound()
    {
        await using var server = await TestServer.StartAsync();

        Assert.Equal("127.0.0.1", server.Host.BaseAddress.Host);
        // Port 0 only asks the system for a free port and cannot be connected to, so the address
        // must hold the port that was really given.
        Assert.NotEqual(0, server.Host.BaseAddress.Port);
        Assert.Equal(new Uri(server.Host.BaseAddress, "api/v1"), server.Host.ApiAddress);
        Assert.Equal(200, (await server.PostAsync(Bodies.SignIn(""))).Status());
    }

    [Fact]
    public async Task StartRefusesANonLoopbackAddress()
    {
        // IPAddress.Any listens on every network interface, and the start has to fail with exactly
        // ArgumentException, not a derived type.
        var options = new DevServerOptions { InMemoryDatabase = true, Address = IPAddress.Any };

        await Assert.ThrowsAsync<ArgumentException>(() => DevServerHost.StartAsync(options));
    }

    private sealed class FailingHandler : IRequestHandler
    {
        /// <summary>
        /// This throws before any task exists, so the dispatcher must guard the call itself as well
        /// as the await.
        /// </summary>
        public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
            throw new InvalidOperationException("handler broke");
    }
}
