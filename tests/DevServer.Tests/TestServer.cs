using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace DevServer.Tests;

/// <summary>A real server on a free loopback port and a client that posts bodies as the game writes them.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string Signature = DevServerOptions.DefaultSignature;

    private TestServer(DevServerHost host, LogCollector logs, DevServerOptions options)
    {
        Host = host;
        Logs = logs;
        Options = options;
        Client = new HttpClient { BaseAddress = host.ApiAddress };
    }

    public DevServerHost Host { get; }

    public HttpClient Client { get; }

    public LogCollector Logs { get; }

    /// <summary>The settings the server started with (its clock among them).</summary>
    public DevServerOptions Options { get; }

    public static async Task<TestServer> StartAsync(Action<DevServerOptions>? configure = null)
    {
        var logs = new LogCollector();
        var options = new DevServerOptions
        {
            InMemoryDatabase = true,
            ConfigureLogging = logging => logging.AddProvider(logs),
        };
        configure?.Invoke(options);
        return new TestServer(await DevServerHost.StartAsync(options), logs, options);
    }

    /// <summary>Posts a raw body the way the game's transport does and returns the answer object.</summary>
    public Task<JsonElement> PostAsync(string body) => PostBytesAsync(Encoding.ASCII.GetBytes(body));

    /// <summary>Posts these very bytes as the body.</summary>
    public async Task<JsonElement> PostBytesAsync(byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await Client.PostAsync("", content);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return document.RootElement.Clone();
    }

    /// <summary>
    /// Gives the player a purse outside the game's rules (figure and ledger alike), as days of play
    /// would; the village is made first, so its starting purse does not replace it.
    /// </summary>
    public Task FundAsync(SignedIn who, long coin = 1_000_000, long mana = 1_000_000, long darkMana = 100_000, long crystals = 100_000) =>
        Host.Database.RunAsync(c =>
        {
            Data.Villages.Ensure(c, who.Id, Master.MasterData.Load(), Options.TimeProvider.GetUtcNow());
            Data.Purses.Set(c, who.Id, Data.Purses.Coin, coin);
            Data.Purses.Set(c, who.Id, Data.Purses.Mana, mana);
            Data.Purses.Set(c, who.Id, Data.Purses.DarkMana, darkMana);
            Data.Purses.Set(c, who.Id, Data.Purses.Crystal, crystals);
            return 0;
        });

    /// <summary>What the server's own bookkeeping gives the player of one currency.</summary>
    public Task<long> LedgerAsync(SignedIn who, int currency) => Host.Database.RunAsync(c => Data.Purses.Ledger(c, who.Id, currency));

    /// <summary>The figure of one currency the stats would answer.</summary>
    public Task<long> PurseAsync(SignedIn who, int currency) => Host.Database.RunAsync(c => Data.Purses.Get(c, who.Id, currency) ?? 0);

    public async Task<SignedIn> SignInAsync(string email = "", string auth = "")
    {
        var answer = await PostAsync(Bodies.SignIn(email, auth));
        Assert.Equal(200, answer.GetProperty("status").GetInt32());
        var row = Assert.Single(answer.GetProperty("data").EnumerateArray());
        return new SignedIn(row.GetProperty("iduser").GetInt64(), row.GetProperty("apikey").GetString()!, row.GetProperty("email").GetString()!);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
    }
}

internal sealed record SignedIn(long Id, string Key, string Email);

/// <summary>Bodies written character for character as the game's transport writes them.</summary>
internal static class Bodies
{
    public static string SignIn(string email, string auth = "", string signature = TestServer.Signature) =>
        $$"""{"HeaderCode":"1001","data":{"auth" :"{{auth}}","email" :"{{email}}","token_firebase" :""},"signature":"{{signature}}"}""";

    public static string Logout(string key, string signature = TestServer.Signature, string code = "1008") =>
        $$"""{"HeaderCode":"{{code}}","data":{"HeaderCode" :"{{code}}"},"apikey":"{{key}}","signature":"{{signature}}"}""";

    /// <summary>1013 as the client writes it: the new e-mail, and beside it the id token that proves it.</summary>
    public static string EmailChange(string key, string email, string auth) =>
        $$"""{"HeaderCode":"1013","data":{"email" :"{{email}}","auth" :"{{auth}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>1013 as a client before the proof wrote it: the e-mail alone.</summary>
    public static string EmailChangeWithoutProof(string key, string email) =>
        $$"""{"HeaderCode":"1013","data":{"email" :"{{email}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>The purchase token the local test store gives this purchase: its receipt, signed with the development key.</summary>
    public static string Receipt(string orderId, string productId, string purchaseTime = "2026-01-01T12:00:00Z", int state = 0, string packageName = "local.villagewars", string key = DevServerOptions.DefaultStoreReceiptSecret) =>
        VillageGame.Store.StoreReceipts.Sign(orderId, packageName, productId, purchaseTime, state, key);

    /// <summary>4001 with its record data as the client's serializer writes it, "signature" before "apikey".</summary>
    public static string PurchaseReport(string key, string recordData) =>
        $$"""{"HeaderCode":"4001","data":{{recordData}},"signature":"{{TestServer.Signature}}","apikey":"{{key}}"}""";
}

internal static class Answers
{
    public static int Status(this JsonElement answer) => answer.GetProperty("status").GetInt32();
}

internal sealed class LogCollector : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _entries = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Entries => _entries.ToArray();

    public string AllText => string.Join('\n', _entries.Select(e => e.Text));

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCollector owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._entries.Enqueue((logLevel, formatter(state, exception) + (exception == null ? "" : "\n" + exception)));
    }
}

internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}
