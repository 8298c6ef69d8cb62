using System.Security.Cryptography;
using Engine;

namespace Game.Platform;

/// <summary>Whether the app-platform service can be used on this device; 0 is available, any other value says why not.</summary>
public enum DependencyStatus
{
    Available = 0,
    Missing = 1,
    Disabled = 2,
    UpdateRequired = 3,
    Updating = 4,
    Unavailable = 5,
}

public sealed class PushTokenEventArgs(string token) : EventArgs
{
    /// <summary>The push-messaging registration token of this device; may be empty.</summary>
    public string Token { get; } = token;
}

public sealed class PushMessageEventArgs(string from, IReadOnlyDictionary<string, string> data) : EventArgs
{
    /// <summary>Who sent the message (a topic or a sender id).</summary>
    public string From { get; } = from;

    public IReadOnlyDictionary<string, string> Data { get; } = data;
}

/// <summary>
/// The app-platform service: its dependency check, its default app, authentication and
/// cloud-functions instances, and push messaging. Completions and events may arrive on the
/// service's own threads; handlers only store what they are given.
/// </summary>
public interface IAppPlatform
{
    /// <summary>Checks (and where it can, repairs) what the service needs; returns at once.
    /// <paramref name="done"/> runs only when the check completes, maybe on another thread.</summary>
    void CheckDependencies(Action<DependencyStatus> done);

    /// <summary>The default app instance; null until a check reported the service available.</summary>
    object? DefaultApp { get; }

    object? DefaultAuth { get; }

    object? DefaultFunctions { get; }

    /// <summary>A push-messaging registration token arrived (again after a refresh).</summary>
    event EventHandler<PushTokenEventArgs>? TokenReceived;

    /// <summary>A push message arrived while the game runs.</summary>
    event EventHandler<PushMessageEventArgs>? MessageReceived;

    void SubscribeToTopic(string topic);
}

/// <summary>
/// The app-platform stand-in of this machine, for the outside push-messaging service. The check reports <see cref="CheckResult"/>
/// (available unless a test says otherwise; null: the check never completes); its completion and
/// every event run on the main thread at the start of a later frame. The first token handler
/// added gets this device's token: a generated one, or the empty text when none is generated.
/// Nothing is ever pushed; <see cref="DeliverToken"/> and <see cref="DeliverMessage"/> play a
/// refresh or a message.
/// </summary>
public sealed class LocalAppPlatform : IAppPlatform
{
    private readonly object _gate = new();
    private readonly List<string> _topics = new();
    private EventHandler<PushTokenEventArgs>? _tokenReceived;
    private EventHandler<PushMessageEventArgs>? _messageReceived;
    private bool _tokenOffered;
    private bool _available;

    public LocalAppPlatform(bool generateToken = true)
    {
        Token = generateToken ? "local-push-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) : string.Empty;
    }

    /// <summary>The token this device is given.</summary>
    public string Token { get; private set; }

    public DependencyStatus? CheckResult { get; set; } = DependencyStatus.Available;

    public object? DefaultApp => _available ? LocalInstance.App : null;

    public object? DefaultAuth => _available ? LocalInstance.Auth : null;

    public object? DefaultFunctions => _available ? LocalInstance.Functions : null;

    public IReadOnlyList<string> SubscribedTopics
    {
        get
        {
            lock (_gate)
            {
                return _topics.ToArray();
            }
        }
    }

    public event EventHandler<PushTokenEventArgs>? TokenReceived
    {
        add
        {
            bool offer;
            lock (_gate)
            {
                _tokenReceived += value;
                offer = !_tokenOffered && value != null;
                _tokenOffered |= offer;
            }

            if (offer)
            {
                DeliverToken(Token);
            }
        }

        remove
        {
            lock (_gate)
            {
                _tokenReceived -= value;
            }
        }
    }

    public event EventHandler<PushMessageEventArgs>? MessageReceived
    {
        add
        {
            lock (_gate)
            {
                _messageReceived += value;
            }
        }

        remove
        {
            lock (_gate)
            {
                _messageReceived -= value;
            }
        }
    }

    public void CheckDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (CheckResult is not { } status)
        {
            return;
        }

        EngineRuntime.Current.Dispatcher.Post(() =>
        {
            _available = status == DependencyStatus.Available;
            done(status);
        });
    }

    public void SubscribeToTopic(string topic)
    {
        ArgumentException.ThrowIfNullOrEmpty(topic);
        lock (_gate)
        {
            _topics.Add(topic);
        }

        EngineRuntime.Current.Log.Info($"App platform: subscribed to {topic}.");
    }

    /// <summary>Hands a (new) token to the token handlers in the next frame.</summary>
    public void DeliverToken(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        EngineRuntime.Current.Dispatcher.Post(() =>
        {
            EventHandler<PushTokenEventArgs>? handlers;
            lock (_gate)
            {
                Token = token;
                handlers = _tokenReceived;
            }

            handlers?.Invoke(this, new PushTokenEventArgs(token));
        });
    }

    /// <summary>Hands a message to the message handlers in the next frame.</summary>
    public void DeliverMessage(string from, IReadOnlyDictionary<string, string>? data = null)
    {
        ArgumentNullException.ThrowIfNull(from);
        var args = new PushMessageEventArgs(from, data ?? new Dictionary<string, string>());
        EngineRuntime.Current.Dispatcher.Post(() =>
        {
            EventHandler<PushMessageEventArgs>? handlers;
            lock (_gate)
            {
                handlers = _messageReceived;
            }

            handlers?.Invoke(this, args);
        });
    }

    /// <summary>The stand-in's service instances: names only, nothing reads them.</summary>
    public sealed class LocalInstance
    {
        public static readonly LocalInstance App = new("app");
        public static readonly LocalInstance Auth = new("auth");
        public static readonly LocalInstance Functions = new("functions");

        private LocalInstance(string name)
        {
            Name = name;
        }

        public string Name { get; }

        public override string ToString() => "local " + Name;
    }
}
