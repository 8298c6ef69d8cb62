using DevServer;
using Engine;
using Game.Startup;

namespace Game.Tests;

/// <summary>
/// A test class whose every test plays one loopback game: made with the test's instance, so that its
/// runtime is the current one for the test, its server started before the test and all of it gone after.
/// </summary>
public abstract class LoopbackGameTest : IAsyncLifetime
{
    private readonly bool _problemScreen;

    protected readonly LoopbackGame _g;

    /// <param name="bootstrap">Whether the game's scenes and services are registered, as the app does.</param>
    /// <param name="problemScreen">Whether a connection problem shows the game's own screen.</param>
    protected LoopbackGameTest(bool bootstrap = true, bool problemScreen = true, Action<DevServerOptions>? configure = null)
    {
        _problemScreen = problemScreen;
        _g = LoopbackGame.Create(bootstrap, o =>
        {
            ConfigureServer(o);
            configure?.Invoke(o);
        });
    }

    protected EngineRuntime Rt => _g.Runtime;

    /// <summary>More of the server's options (its clock, its logging), set as it starts.</summary>
    protected virtual void ConfigureServer(DevServerOptions options)
    {
    }

    public virtual async Task InitializeAsync()
    {
        await _g.StartAsync();
        if (_problemScreen)
        {
            InternetProblem.Screen = new SceneProblemScreen();
        }
    }

    public virtual async Task DisposeAsync() => await _g.DisposeAsync();
}
