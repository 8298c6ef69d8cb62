using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Engine;
using Game.Platform;
using Game.Startup;

namespace Platform.Tests;

/// <summary>A fresh headless runtime with the settings the app ships and a log that keeps every line.</summary>
public sealed class PlatformTestRuntime : IDisposable
{
    public PlatformTestRuntime()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "platform-tests", Guid.NewGuid().ToString("N"));
        Runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = DataDir,
            Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0)),
            ThrowOnCallbackException = true,
        });
        Runtime.Log.AddSink(Memory.Add);
        GameSettings.Current = GameSettings.Load(AppContext.BaseDirectory, _ => null);

        // the shipped settings sign in as a guest; these tests use a local games-services account
        GameSettings.Current.LocalAccountEmail = "local.player@village.test";
    }

    public EngineRuntime Runtime { get; }

    public string DataDir { get; }

    public DevLog.Memory Memory { get; } = new();

    public void Frame() => Runtime.Step(1f / 60f);

    public void Dispose()
    {
        PlatformServices.UseLocal();
        GameSettings.Current = new GameSettings();
        try
        {
            if (Directory.Exists(DataDir))
            {
                Directory.Delete(DataDir, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Posts bodies to a development server as the game's transport does: ASCII, labelled as a form.</summary>
internal static class Post
{
    private static readonly HttpClient Client = new();

    public static async Task<JsonElement> BodyAsync(Uri apiAddress, string body)
    {
        using var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await Client.PostAsync(apiAddress, content);
        response.EnsureSuccessStatusCode();
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return document.RootElement.Clone();
    }

    public static int Status(this JsonElement answer) => answer.GetProperty("status").GetInt32();
}
