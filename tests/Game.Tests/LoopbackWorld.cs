using System.Diagnostics;
using System.Text;
using System.Text.Json;
using DevServer;
using Game.Net;
using Game.Startup;

namespace Game.Tests;

/// <summary>
/// The main scene of <see cref="WorldMapScene"/> talking to the real development server on a
/// loopback port, signed in as a new guest, with other players made by plain requests beside it.
/// </summary>
public sealed class LoopbackWorld : IAsyncDisposable
{
    private readonly HttpClient _client = new();

    /// <summary>Made where the test's runtime is to be the current one: in the test class's constructor.</summary>
    public LoopbackWorld()
    {
        Scene = new WorldMapScene();
    }

    public WorldMapScene Scene { get; }

    public DevServerHost Server { get; private set; } = null!;

    public WirePoster Wire { get; } = new();

    /// <summary>Starts a server and signs the game in as a new guest; the scene is not opened yet.</summary>
    public async Task StartAsync(Action<GameSettings>? settings = null)
    {
        Scene.Runtime.MakeCurrent();
        Server = await DevServerHost.StartAsync(new DevServerOptions { InMemoryDatabase = true, Signature = GameSettings.Current.Signature });
        Scene.Runtime.MakeCurrent();
        GameSettings.Current.UseServer(Server.ApiAddress);
        settings?.Invoke(GameSettings.Current);
        APIGlobalCall.Http = Wire;
        var me = await NewPlayerAsync();
        Scene.Runtime.MakeCurrent();
        var login = LoginData.InstanceLoginData;
        (login.id_user, login.apiKey, login.useremail) = ((int)me.Id, me.Key, me.Email);
        (login.ipServerDO, login.ipServerLocal, login.signature) = (GameSettings.Current.ProductionAddress, GameSettings.Current.DevelopmentAddress, GameSettings.Current.Signature);
    }

    /// <summary>A new guest with its starting village, made by plain requests.</summary>
    public async Task<(long Id, string Key, string Email)> NewPlayerAsync()
    {
        var signIn = await PostAsync("""{"HeaderCode":"1001","data":{"auth" :"","email" :"","token_firebase" :""},"signature":"SIG"}""");
        var row = signIn.GetProperty("data")[0];
        var player = (row.GetProperty("iduser").GetInt64(), row.GetProperty("apikey").GetString()!, row.GetProperty("email").GetString()!);
        await PostAsync(Echo(player.Item2, "2006"));

        // the birth date and gender given, so the main scene's profile check opens no form over the village
        var name = (await PostAsync(Fields(player.Item2, "2008", ""))).GetProperty("data").GetProperty("username").GetString();
        await PostAsync(Fields(player.Item2, "1009 ", $"\"username\" :\"{name}\",\"bod\" :\"2000-01-01\",\"gender\" :\"1\""));
        return player;
    }

    /// <summary>The game's player reads the other player's friend address from their code and adds it (3017).</summary>
    public async Task BefriendAsync(string otherKey)
    {
        var code = (await PostAsync(Fields(otherKey, "2008", ""))).GetProperty("data").GetProperty("friend_code").GetString();
        Scene.Runtime.MakeCurrent();
        var added = await PostAsync(Fields(LoginData.InstanceLoginData.apiKey!, "3017", $"\"email\" :\"{code}\""));
        Assert.Equal(200, added.GetProperty("status").GetInt32());
    }

    public static string Echo(string key, string code) =>
        $$"""{"HeaderCode":"{{code}}","data":{"HeaderCode" :"{{code}}"},"apikey":"{{key}}","signature":"SIG"}""";

    public static string Fields(string key, string code, string fields) =>
        $$"""{"HeaderCode":"{{code}}","data":{{{fields}}},"apikey":"{{key}}","signature":"SIG"}""";

    public async Task<JsonElement> PostAsync(string body)
    {
        Scene.Runtime.MakeCurrent();
        body = body.Replace("\"SIG\"", "\"" + GameSettings.Current.Signature + "\"", StringComparison.Ordinal);
        using var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        using var answer = await _client.PostAsync(Server.ApiAddress, content);
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>Steps frames by the real time passing (the server answers in real time) until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, int seconds = 20)
    {
        Scene.Runtime.MakeCurrent();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"{what} did not happen; log:\n{string.Join("\n", Scene.Log.Entries.TakeLast(10).Select(e => e.Text.Length > 200 ? e.Text[..200] : e.Text))}");
            Thread.Sleep(1);
            var now = clock.Elapsed;
            Scene.Runtime.Step(Math.Min((float)(now - last).TotalSeconds, LoopbackGame.LongestFrame));
            Scene.AnswerAll();
            last = now;
        }
    }

    /// <summary>Opens the main scene and lets its own start-up requests be answered.</summary>
    public void Open()
    {
        Scene.Runtime.MakeCurrent();
        Scene.Runtime.Scenes.LoadNow(Game.Scenes.MainScene.SceneName);
        StepUntil(() => Scene.Context.postManager!.isDone && Scene.Runtime.Time.FrameCount > 30, "the main scene's start");
    }

    public async ValueTask DisposeAsync()
    {
        Scene.Runtime.MakeCurrent();
        await Server.DisposeAsync();
        _client.Dispose();
        Scene.Dispose();
    }
}
