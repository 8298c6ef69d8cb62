/*
 * Runs several chat clients in one process against the real server and checks what they show, keep
 * and log. Join creates a Player with a game runtime of its own; tests then act through Say or
 * Emit and wait in StepUntil, which steps the games until a condition holds. Calls such as
 * Ui.CreateCanvas take no runtime, so a Player makes its own current before it acts. Waiting for a
 * line to come back is also how tests learn that a player is in a room.
 */
using System.Diagnostics;
using Engine;
using Game.Model;
using Game.Scenes;
using ChatSocket = BVSocketIO.BVNetworking.BVSocketIO;

namespace Game.Tests;

/// <summary>The chat client against the socket.io chat server, several players at once, each with its own game run.</summary>
public sealed class ChatSocketTests : IClassFixture<ChatServer>, IDisposable
{
    private readonly ChatServer _server;
    /// <summary>
    /// Join fills this list, StepUntil steps the players in it and Dispose closes them, so a player
    /// created without Join would stand still.
    /// </summary>
    private readonly List<Player> _players = new();

    public ChatSocketTests(ChatServer server) => _server = server;

    public void Dispose()
    {
        foreach (var p in _players)
        {
            p.Dispose();
        }
    }

    private sealed class Player : IDisposable
    {
        /// <summary>
        /// The name and clan are stored before the socket component exists, and the address and
        /// autoConnect are set before the first frame is stepped.
        /// </summary>
        public Player(string address, string name, string? clan)
        {
            Rt.MakeCurrent();
            Rt.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore).userStatsData = new UserStatsData { username = name };
            SetClan(clan);
            var canvas = Ui.CreateCanvas("Canvas");
            var window = Ui.CreateRect(canvas.Owner, "Window");
            window.StretchToParent();
            Socket = new SceneObject(Rt, "BVSocketIO").AddComponent<ChatSocket>();
            ChatWindow.Fill(window.Owner, Socket);
            Socket.url = address;
            Socket.autoConnect = true;
        }

        public GameTestRuntime Game { get; } = new();

        public EngineRuntime Rt => Game.Runtime;

        public ChatSocket Socket { get; }

        public string Shown => Socket.textContentGlobal!.Text;

        public IEnumerable<string> Contents => Socket.chatList.Select(m => m.content!);

        /// <summary>
        /// Counted from the log, because clan messages change neither the shown text nor chatList.
        /// </summary>
        public int ClanLines => Game.Memory.Entries.Count(e => e.Text.StartsWith("Chat: clan room", StringComparison.Ordinal));

        public void SetClan(string? clan)
        {
            Rt.MakeCurrent();
            Rt.Assets.Store<ClanStore>(StorePaths.ClanStore).dataMyClan.clan_name = clan;
        }

        /// <summary>Types into the global field and ends the edit with Enter, as a player does.</summary>
        public void Say(string text)
        {
            Rt.MakeCurrent();
            Socket.inputFieldGlobal!.Focus();
            if (text.Length > 0)
            {
                UiTestInput.Type(Rt, text);
            }

            UiTestInput.Tap(Rt, Key.Enter);
        }

        /// <summary>
        /// Sends an event straight through the socket, past the input field. The user name is Bob
        /// whichever player calls it, so it suits Bob's messages.
        /// </summary>
        public void Emit(string ev, string room, string content)
        {
            Rt.MakeCurrent();
            Socket.Emit(ev, new Dictionary<string, string?> { ["roomName"] = room, ["userName"] = "Bob", ["content"] = content });
        }

        public void Dispose()
        {
            // The socket is closed while its own game is current and still alive; the game goes
            // last.
            Rt.MakeCurrent();
            Socket.Close();
            Game.Dispose();
        }
    }

    private Player Join(string name, string? clan)
    {
        var p = new Player(_server.Address, name, clan);
        _players.Add(p);
        return p;
    }

    // every game steps its frames while the server answers in real time
    private void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{what} did not happen; log of the first player:\n{string.Join("\n", _players[0].Game.Memory.Entries.TakeLast(20).Select(e => e.Text))}");
            foreach (var p in _players)
            {
                p.Rt.Step(1 / 60f);
            }

            Thread.Sleep(2);
        }
    }

    private void Connected(params Player[] players) => StepUntil(() => players.All(p => p.Socket.isConnectionMade), "the connections");

    [ChatServerFact]
    public void Two_players_in_the_global_room_see_each_others_messages_and_their_own_when_the_server_echoes_them()
    {
        var ann = Join("Ann", "Oak");
        var bob = Join("Bob", "Oak");
        Connected(ann, bob);

        // an edit ended on an empty field sends nothing; the first message is one line with no break after it
        ann.Say(string.Empty);
        ann.Say("hello");
        Assert.Empty(ann.Socket.inputFieldGlobal!.Text);
        StepUntil(() => ann.Socket.chatList.Count > 0, "Ann's own message back");
        Assert.Equal("Ann: hello", ann.Shown);

        bob.Say("hi Ann");
        StepUntil(() => ann.Socket.chatList.Count == 2 && bob.Contents.Contains("hi Ann"), "Bob's message at both");
        Assert.Equal("Ann: hello\nBob: hi Ann", ann.Shown);

        ann.Say("welcome");
        StepUntil(() => bob.Contents.Contains("welcome") && ann.Contents.Contains("welcome"), "Ann's answer at both");
        // Bob's text is compared from its end, because Ann's "hello" may have been sent before or
        // after he entered the room. Ann's own list is exact.
        Assert.EndsWith("Bob: hi Ann\nAnn: welcome", bob.Shown, StringComparison.Ordinal);
        Assert.Equal(new[] { "hello", "hi Ann", "welcome" }, ann.Contents);
        Assert.All(ann.Socket.chatList, m => Assert.Equal("roomGlobal", m.roomName));

        // a player who leaves is announced to the others
        bob.Socket.Close();
        StepUntil(() => ann.Game.Memory.Entries.Any(e => e.Text.StartsWith("Chat: disconnected", StringComparison.Ordinal)), "Bob's leaving");
    }

    [ChatServerFact]
    public void The_clan_room_is_joined_once_the_clan_has_a_name_and_its_messages_change_nothing_shown()
    {
        var bob = Join("Bob", "Oak");
        var cara = Join("Cara", null);
        Connected(bob, cara);
        // Each player speaks and waits for the line to return, which proves the room was joined
        // before the clan check relies on it.
        bob.Say("ready");
        StepUntil(() => bob.Contents.Contains("ready"), "Bob in the global room");
        cara.Say("here");
        StepUntil(() => cara.Contents.Contains("here") && bob.Contents.Contains("here"), "Cara in the global room");

        // the server keeps each connection's order: once the global line is there, the clan line would have been too
        bob.Emit("messageClan", "Oak", "to the clan");
        bob.Say("after the clan line");
        StepUntil(() => cara.Contents.Contains("after the clan line"), "the global line after the clan line");
        // Cara has no clan yet, so the clan line must not have reached her. The global line sent
        // after it on the same connection shows that the wait was long enough.
        Assert.Equal(0, cara.ClanLines);

        cara.SetClan("Oak");
        StepUntil(() => cara.Game.Memory.Entries.Any(e => e.Text == "Chat: joinRoom Oak"), "Cara's clan join");
        var shown = cara.Shown;
        var kept = cara.Socket.chatList.Count;

        // her join and Bob's line travel on two connections: Bob says it again until she hears it
        var frames = 0;
        StepUntil(
            () =>
            {
                // The condition is evaluated once per pass, so the message goes out on passes 0,
                // 30, 60 and so on, about every half second of game time.
                if (frames++ % 30 == 0)
                {
                    bob.Emit("messageClan", "Oak", "welcome to Oak");
                }

                return cara.ClanLines > 0;
            },
            "the clan line at Cara");
        Assert.Equal(shown, cara.Shown);
        Assert.Equal(kept, cara.Socket.chatList.Count);
        Assert.Empty(cara.Socket.textContentClan!.Text);
    }

    [ChatServerFact]
    public void A_new_connection_joins_the_rooms_again()
    {
        var ann = Join("Ann", "Oak");
        Connected(ann);
        ann.Say("first");
        StepUntil(() => ann.Contents.Contains("first"), "Ann in the global room");

        // the server forgets the rooms of a closed connection; the next one is joined by its own connection event
        ann.Rt.MakeCurrent();
        ann.Socket.Close();
        StepUntil(() => !ann.Socket.IsConnected, "the close");
        ann.Socket.Connect();
        // The log keeps the entries of both connections, so a total of 2 means one from the first
        // and one from the second; the same holds for the join lines.
        int Connections() => ann.Game.Memory.Entries.Count(e => e.Text.StartsWith("Chat: connection", StringComparison.Ordinal));
        StepUntil(() => Connections() == 2 && ann.Game.Memory.Entries.Count(e => e.Text == "Chat: joinRoom roomGlobal") == 2, "the second connection's joins");
        ann.Say("second");
        StepUntil(() => ann.Contents.Contains("second"), "Ann in the global room again");
        Assert.Equal(2, ann.Game.Memory.Entries.Count(e => e.Text == "Chat: joinRoom Oak"));
    }

    [ChatServerFact]
    public void The_global_room_keeps_its_last_hundred_messages_oldest_first()
    {
        var ann = Join("Ann", null);
        var bob = Join("Bob", null);
        Connected(ann, bob);
        ann.Say("ready");
        StepUntil(() => ann.Contents.Contains("ready"), "Ann in the global room");
        bob.Say("ready too");
        StepUntil(() => bob.Contents.Contains("ready too") && ann.Contents.Contains("ready too"), "Bob in the global room");

        for (var i = 1; i <= 101; i++)
        {
            bob.Emit("messageGlobal", "roomGlobal", "message " + i);
        }

        StepUntil(() => ann.Contents.LastOrDefault() == "message 101", "the 101st message at Ann");
        Assert.Equal(ChatSocket.MaxMessages, ann.Socket.chatList.Count);
        Assert.Equal(Enumerable.Range(2, 100).Select(i => "message " + i), ann.Contents);
        var lines = ann.Shown.Split('\n');
        Assert.Equal(100, lines.Length);
        Assert.Equal("Bob: message 2", lines[0]);
        Assert.Equal("Bob: message 101", lines[^1]);
        Assert.Equal(0, ann.Socket.scrollRectGlobal!.VerticalNormalizedPosition, 3);
    }
}
