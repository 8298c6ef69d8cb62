using System.Text.Json;
using Engine;
using SocketIOClient;
using SocketIOClient.Transport;

namespace Game.Net;

/// <summary>One event from the socket server: its name and its first argument as JSON text ("null" when it had none).</summary>
public readonly record struct SocketIOEvent(string name, string data);

/// <summary>
/// A socket.io client as a scene component. The client library receives on its own threads; every
/// event, connection and loss is handed to the engine's loop and reaches the handlers on the main
/// thread at the start of a frame, and only while this component is alive.
/// </summary>
public class SocketIOComponent : Component
{
    /// <summary>The server's address, e.g. "http://127.0.0.1:3000"; empty: there is none.</summary>
    public string url = string.Empty;

    /// <summary>Connect before the first frame.</summary>
    public bool autoConnect;

    /// <summary>Whether a lost connection is made again, and how long to wait before each try.</summary>
    public bool reconnect = true;

    public float reconnectDelay = 5f;

    /// <summary>How long one connection attempt may take.</summary>
    public float connectionTimeout = 20f;

    private readonly Dictionary<string, List<Action<SocketIOEvent>>> _handlers = new(StringComparer.Ordinal);
    private SocketIO? _socket;
    private EngineRuntime? _runtime;
    private Task _sending = Task.CompletedTask;

    /// <summary>The connection is open (as last heard on the main thread).</summary>
    public bool IsConnected { get; private set; }

    /// <summary>Adds a handler of a named event; it runs on the main thread.</summary>
    public void On(string ev, Action<SocketIOEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(ev);
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryGetValue(ev, out var list))
        {
            _handlers[ev] = list = new List<Action<SocketIOEvent>>();
            _socket?.On(ev, response => Received(ev, response));
        }

        list.Add(handler);
    }

    /// <summary>Sends an event with one JSON object of texts; dropped with a log line while not connected.</summary>
    public void Emit(string ev, IReadOnlyDictionary<string, string?> data)
    {
        ArgumentNullException.ThrowIfNull(ev);
        ArgumentNullException.ThrowIfNull(data);
        var socket = _socket;
        if (socket is not { Connected: true })
        {
            Log.Info($"Socket: not connected, \"{ev}\" not sent.");
            return;
        }

        var runtime = Runtime;
        var copy = new Dictionary<string, string?>(data, StringComparer.Ordinal);

        // one send after the other, so the server hears them in the order they were made
        _sending = _sending.ContinueWith(_ => socket.EmitAsync(ev, copy), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        _ = _sending.ContinueWith(
            t => runtime.Dispatcher.Post(() => runtime.Log.Warning($"Socket: \"{ev}\" could not be sent: {t.Exception?.GetBaseException().Message}")),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
    }

    /// <summary>Opens the connection to <see cref="url"/>; a second call while one is open does nothing.</summary>
    public void Connect()
    {
        if (_socket != null)
        {
            return;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https" or "ws" or "wss"))
        {
            Log.Warning($"Socket: no usable server address ('{url}'), not connecting.");
            return;
        }

        var socket = new SocketIO(address, new SocketIOOptions
        {
            Transport = TransportProtocol.WebSocket,
            Reconnection = reconnect,
            ReconnectionDelay = Math.Max(0.1, reconnectDelay) * 1000,
            ReconnectionDelayMax = (int)(Math.Max(0.1, reconnectDelay) * 1000),
            ConnectionTimeout = TimeSpan.FromSeconds(Math.Max(1, connectionTimeout)),
        });
        _socket = socket;
        var runtime = _runtime = Runtime;
        foreach (var ev in _handlers.Keys)
        {
            var name = ev;
            socket.On(name, response => Received(name, response));
        }

        socket.OnConnected += (_, _) => runtime.Dispatcher.Post(() => Changed(socket, true, "connected"));
        socket.OnDisconnected += (_, reason) => runtime.Dispatcher.Post(() => Changed(socket, false, reason));
        socket.OnError += (_, error) => runtime.Dispatcher.Post(() => runtime.Log.Warning($"Socket: error from the server: {error}"));
        Log.Info($"Socket: connecting to {address.GetLeftPart(UriPartial.Authority)}");
        _ = socket.ConnectAsync().ContinueWith(
            t => runtime.Dispatcher.Post(() => runtime.Log.Warning($"Socket: could not connect: {t.Exception?.GetBaseException().Message}")),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
    }

    /// <summary>Closes the connection; handlers stay for a later <see cref="Connect"/>.</summary>
    public void Close()
    {
        var socket = _socket;
        _socket = null;
        IsConnected = false;
        if (socket == null)
        {
            return;
        }

        _ = Task.Run(async () =>
        {
            try
            {
                await socket.DisconnectAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException or System.Net.WebSockets.WebSocketException or IOException)
            {
                // a connection that never opened or already broke has nothing to close
            }
            finally
            {
                socket.Dispose();
            }
        });
    }

    protected override void OnStart()
    {
        if (autoConnect)
        {
            Connect();
        }
    }

    protected override void OnDestroyed() => Close();

    protected override void OnAppQuit() => Close();

    // on the library's thread: only the hand-over to the loop happens here
    private void Received(string ev, SocketIOResponse response)
    {
        string data;
        try
        {
            data = response.Count > 0 ? response.GetValue(0).GetRawText() : "null";
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentOutOfRangeException)
        {
            data = "null";
        }

        var socket = response.SocketIO;
        _runtime?.Dispatcher.Post(() =>
        {
            if (IsDestroyed || !ReferenceEquals(socket, _socket) || !_handlers.TryGetValue(ev, out var list))
            {
                return;
            }

            var e = new SocketIOEvent(ev, data);
            foreach (var handler in list.ToArray())
            {
                handler(e);
            }
        });
    }

    private void Changed(SocketIO socket, bool connected, string? reason)
    {
        if (IsDestroyed || !ReferenceEquals(socket, _socket))
        {
            return;
        }

        IsConnected = connected;
        Log.Info(connected ? "Socket: connected" : $"Socket: connection lost ({reason})");
    }
}
