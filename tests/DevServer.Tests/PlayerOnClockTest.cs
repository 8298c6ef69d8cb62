namespace DevServer.Tests;

/// <summary>
/// A test with a server of its own on a clock the test turns, and a new player signed in on it, whose
/// purse is filled unless told: the prices of what the tests build and train are the purse's tests' concern.
/// </summary>
public abstract class PlayerOnClockTest(DateTimeOffset start, bool funded = true) : IAsyncLifetime
{
    private protected readonly ManualClock _clock = new(start);
    private protected TestServer _server = null!;
    private protected SignedIn _me = null!;

    /// <summary>More of the server's options, set after its clock as it starts.</summary>
    protected virtual void ConfigureServer(DevServerOptions options)
    {
    }

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync(o =>
        {
            o.TimeProvider = _clock;
            ConfigureServer(o);
        });
        _me = await _server.SignInAsync();
        if (funded)
        {
            await _server.FundAsync(_me);
        }
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();
}
