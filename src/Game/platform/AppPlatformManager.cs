using Engine;
using Game.Platform;
using Game.Startup;

namespace Brimvasse;

/// <summary>
/// The app-platform service as the start-up uses it: the dependency check the start-up chain
/// waits for, and the push token, which goes into the login record. The service's completions
/// and events may run on its own threads; they only store a reference, the flag and the token
/// (each a single volatile store) for the main thread to read.
/// </summary>
public sealed class AppPlatformManager
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public AppPlatformManager? _listening;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    /// <summary>The messaging topic every device listens to.</summary>
    public const string TopicAll = "/topics/all";

    // one set of token and message handlers for the whole run: a later wrapper (the loading
    // scene again, after a reload) takes them over, so a token is stored and subscribed once
    private static AppPlatformManager? _listening { get => ThisRun._listening; set => ThisRun._listening = value; }

    private readonly EngineRuntime _runtime;
    private readonly LoginData _login;
    private volatile IAppPlatform? _registeredWith;
    private int _registering;

    /// <summary>The service's default authentication instance, once the check found everything available.</summary>
    public volatile object? mAuth;

    /// <summary>The check ended with every dependency available; the start-up chain waits for it.</summary>
    public volatile bool checkAppPlatformDependenciesFinished;

    /// <summary>The check could not be started or ended with a dependency missing: the start-up cannot go on.</summary>
    public volatile bool checkAppPlatformDependenciesFailed;

    /// <summary>Made on the main thread (by the loading scene's loader), where the login record can be reached.</summary>
    public AppPlatformManager()
    {
        _runtime = EngineRuntime.Current;
        _login = LoginData.InstanceLoginData;
    }

    /// <summary>Asks the service to check its dependencies; returns at once.</summary>
    public void CheckAppPlatformDependencies()
    {
        var platform = PlatformServices.AppPlatform;
        try
        {
            platform.CheckDependencies(status => OnDependenciesChecked(platform, status));
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"The app-platform dependency check could not be started: {ex.Message}");
            checkAppPlatformDependenciesFailed = true;
        }
    }

    private void OnDependenciesChecked(IAppPlatform platform, DependencyStatus status)
    {
        // the handlers are wanted whatever the status: a token may still come
        RegisterHandlers(platform);
        if (status == DependencyStatus.Available)
        {
            // the reference first: whoever sees the flag sees it too
            mAuth = platform.DefaultAuth;
            checkAppPlatformDependenciesFinished = true;
        }
        else
        {
            _runtime.Log.Error($"Could not resolve all app-platform dependencies: {status}");
            checkAppPlatformDependenciesFailed = true;
        }
    }

    private void RegisterHandlers(IAppPlatform platform)
    {
        if (Interlocked.Exchange(ref _registering, 1) != 0)
        {
            return;
        }

        var previous = _listening;
        _listening = this;
        if (previous != null && previous != this)
        {
            previous.UnregisterHandlers();
        }

        _registeredWith = platform;
        platform.TokenReceived += OnTokenReceived;
        platform.MessageReceived += OnMessageReceived;
    }

    private void UnregisterHandlers()
    {
        if (_registeredWith is { } platform)
        {
            platform.TokenReceived -= OnTokenReceived;
            platform.MessageReceived -= OnMessageReceived;
        }
    }

    /// <summary>A registration token arrived: it becomes this device's push address.</summary>
    public void OnTokenReceived(object? sender, PushTokenEventArgs token)
    {
        ArgumentNullException.ThrowIfNull(token);
        StoreToken(token.Token);
        var platform = sender as IAppPlatform ?? _registeredWith ?? PlatformServices.AppPlatform;
        try
        {
            platform.SubscribeToTopic(TopicAll);
        }
        catch (Exception ex)
        {
            _runtime.Log.Warning($"Could not subscribe to {TopicAll}: {ex.Message}");
        }

        // the token is a credential: only its arrival is logged
        _runtime.Log.Info("App platform: received a registration token.");
    }

    /// <summary>A push message arrived while the game runs; notifications are the device's business.</summary>
    public void OnMessageReceived(object? sender, PushMessageEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _runtime.Log.Info("Received a new message from: " + e.From);
    }

    private void StoreToken(string token)
    {
        var login = _login;
        if (!login.IsDestroyed)
        {
            login.deviceToken = token;
            return;
        }

        // the record was made again since: only the main thread may reach the new one
        _runtime.Dispatcher.Post(() => LoginData.InstanceLoginData.deviceToken = token);
    }

    /// <summary>
    /// The main scene's own check: when everything is available, <paramref name="store"/> gets the
    /// service's default app, cloud-functions and authentication instances (maybe on another
    /// thread, so it should only keep them). Any other status is logged and stores nothing.
    /// </summary>
    public static void CheckForSceneContext(Action<object?, object?, object?> store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var runtime = EngineRuntime.Current;
        var platform = PlatformServices.AppPlatform;
        try
        {
            platform.CheckDependencies(status =>
            {
                if (status != DependencyStatus.Available)
                {
                    runtime.Log.Error($"Could not resolve all app-platform dependencies: {status}");
                    return;
                }

                try
                {
                    store(platform.DefaultApp, platform.DefaultFunctions, platform.DefaultAuth);
                }
                catch (Exception ex)
                {
                    // a result that cannot be read leaves the instances as they were
                    runtime.Log.Warning($"The app-platform instances could not be read: {ex.Message}");
                }
            });
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"The app-platform dependency check could not be started: {ex.Message}");
        }
    }
}
