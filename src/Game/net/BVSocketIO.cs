using System.Collections;
using System.Text;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;

namespace BVSocketIO.BVNetworking;

/// <summary>One chat message as the chat server sends it.</summary>
public sealed class ChatClass
{
    public string? roomName;
    public string? userName;
    public string? content;
}

/// <summary>
/// The chat client of the main scene: joins the global room and the room of the player's clan once
/// connected, sends what is typed into the global field, and shows the global room's last 100
/// messages. The clan room is joined but never shown.
/// </summary>
public sealed class BVSocketIO : SocketIOComponent
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public string s_roomNameGlobal = "roomGlobal";
        public string s_roomNameClan = "roomClan";
        public Queue<Action> ExecuteOnMainThread = new();
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static string s_roomNameGlobal { get => ThisRun.s_roomNameGlobal; set => ThisRun.s_roomNameGlobal = value; }

    public static string s_roomNameClan { get => ThisRun.s_roomNameClan; set => ThisRun.s_roomNameClan = value; }

    /// <summary>Work left for this component's next frame step, oldest first.</summary>
    public static Queue<Action> ExecuteOnMainThread => ThisRun.ExecuteOnMainThread;

    /// <summary>How many messages of the global room are kept and shown.</summary>
    public const int MaxMessages = 100;

    public UiInputField? inputFieldGlobal;
    public UiRect? rtGlobal;
    public UiText? textContentGlobal;
    public UiScrollView? scrollRectGlobal;

    /// <summary>Sizes the global text to its lines so the scroll view can scroll it.</summary>
    public UiLayoutElement? csfGlobal;

    public UiInputField? inputFieldClan;
    public UiRect? rtLocal;
    public UiText? textContentClan;
    public UiScrollView? scrollRectLocal;
    public UiLayoutElement? csfLocal;

    /// <summary>The server's "connection" event has arrived.</summary>
    public bool isConnectionMade;

    /// <summary>The global room's messages, oldest first.</summary>
    public List<ChatClass> chatList = new();

    private Routine? _joinGlobal;
    private Routine? _joinClan;

    protected override void OnStart()
    {
        isConnectionMade = false;
        if (textContentGlobal != null)
        {
            textContentGlobal.Text = string.Empty;
        }

        On("connection", OnConnection);
        On("disconnected", e => Log.Info("Chat: disconnected " + e.data));
        On(s_roomNameGlobal, OnRoomGlobal);
        On(s_roomNameClan, e => Log.Info("Chat: clan room " + e.data));
        inputFieldGlobal?.OnEndEdit.AddListener(SendGlobal);

        // handlers first, so nothing the server says on connecting is missed
        base.OnStart();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var queue = ExecuteOnMainThread;
        while (queue.Count > 0)
        {
            queue.Dequeue()();
        }
    }

    /// <summary>Asks the server to put this client in a room.</summary>
    public void JoinRoom(string? roomName)
    {
        Log.Info("Chat: joinRoom " + roomName);
        Emit("joinRoom", new Dictionary<string, string?> { ["roomName"] = roomName });
    }

    public IEnumerator JoinRoomGlobal()
    {
        while (!isConnectionMade)
        {
            yield return null;
        }

        JoinRoom(s_roomNameGlobal);
    }

    /// <summary>Joins the clan's room once the player's clan record has a name: a player in no clan joins none.</summary>
    public IEnumerator JoinClanChatWhenAlreadyName()
    {
        string? name;
        while (string.IsNullOrEmpty(name = ClanName()))
        {
            yield return null;
        }

        JoinRoom(name);
    }

    private string? ClanName() =>
        GameManager._instance?.uiPanelClan is { IsDestroyed: false } clan
            ? clan.dataMyClan.clan_name
            : Runtime.Assets.Store<ClanStore>(StorePaths.ClanStore).dataMyClan.clan_name;

    private void OnConnection(SocketIOEvent e)
    {
        isConnectionMade = true;
        Log.Info("Chat: connection " + e.data);
        ExecuteOnMainThread.Enqueue(() =>
        {
            // a reconnection joins again; the waits of an earlier connection are not needed any more
            Component host = GameManager._instance is { IsDestroyed: false } context ? context : this;
            _joinGlobal?.Stop();
            _joinClan?.Stop();
            _joinGlobal = host.StartRoutine(JoinRoomGlobal());
            _joinClan = host.StartRoutine(JoinClanChatWhenAlreadyName());
        });
    }

    private void OnRoomGlobal(SocketIOEvent e)
    {
        Log.Info("Chat: message " + e.data);
        if (!GameJson.TryFromJson<ChatClass>(e.data, out var message))
        {
            Log.Warning("Chat: a global message that is not a chat record was left out.");
            return;
        }

        chatList.Add(message);
        if (chatList.Count > MaxMessages)
        {
            chatList.RemoveAt(0);
        }

        if (textContentGlobal != null)
        {
            textContentGlobal.Text = GlobalText(chatList);
            FitText(textContentGlobal, csfGlobal, chatList.Count);
        }

        if (scrollRectGlobal != null)
        {
            Runtime.Ui.RebuildLayouts();
            scrollRectGlobal.VerticalNormalizedPosition = 0;
        }
    }

    /// <summary>The shown text: one "name: text" line per message, oldest first.</summary>
    public static string GlobalText(IEnumerable<ChatClass> messages)
    {
        var text = new StringBuilder();
        foreach (var m in messages)
        {
            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(m.userName).Append(": ").Append(m.content);
        }

        return text.ToString();
    }

    // the text grows by its lines, a long line counting as the lines it wraps to
    private static void FitText(UiText text, UiLayoutElement? fitter, int messages)
    {
        if (fitter == null)
        {
            return;
        }

        var width = text.Rect.GetCanvasRect().Width;
        var perLine = width > 0 ? Math.Max(1, (int)(width / (text.FontSize * 0.55f))) : int.MaxValue;
        var lines = 0;
        foreach (var line in text.Text.Split('\n'))
        {
            lines += Math.Max(1, (line.Length + perLine - 1) / perLine);
        }

        fitter.PreferredHeight = messages == 0 ? 0 : lines * text.FontSize * 1.3f;
    }

    private void SendGlobal(string typed)
    {
        // the field ends its edit whenever it loses focus; an empty one has nothing to say
        if (string.IsNullOrEmpty(typed))
        {
            return;
        }

        var stats = GameManager._instance?.userStatsDataStore ?? Runtime.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore);
        Emit("messageGlobal", new Dictionary<string, string?>
        {
            ["roomName"] = s_roomNameGlobal,
            ["userName"] = stats.userStatsData?.username,
            ["content"] = typed,
        });
        inputFieldGlobal?.SetTextWithoutNotify(string.Empty);
    }
}
