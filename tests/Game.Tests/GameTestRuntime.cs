using Engine;
using Game.Net;
using Game.Startup;

namespace Game.Tests;

/// <summary>A fresh headless runtime (its own run of the game's static state) with test settings and a recording problem screen.</summary>
public sealed class GameTestRuntime : IDisposable
{
    /// <param name="dataDir">The data folder of an earlier run, for a next start on the same device; a new one when null.</param>
    public GameTestRuntime(string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "game-tests", Guid.NewGuid().ToString("N"));
        Runtime = new EngineRuntime(new EngineOptions { DataDirectory = DataDir, ThrowOnCallbackException = true, Clock = Clock });
        Runtime.Log.ForcedOn = true;
        Runtime.Log.AddSink(Memory.Add);
        GameSettings.Current = new GameSettings { Signature = "0123456789abcdef0123456789abcdef01234567", DeveloperTestEmail = "dev@example.test" };
        APIGlobalCall.LanguageText = key => "text of " + key;
        InternetProblem.Screen = Problems;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The device clock; it starts at the real time and moves only when a test moves it.</summary>
    public ManualClock Clock { get; } = new(DateTime.Now);

    public string DataDir { get; }

    public DevLog.Memory Memory { get; } = new();

    public RecordingProblemScreen Problems { get; } = new();

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(DataDir))
            {
                Directory.Delete(DataDir, true);
            }
        }
        catch (IOException)
        {
        }
    }
}

public sealed class RecordingProblemScreen : IProblemScreen
{
    public List<InternetProblem.ProblemConnect> Shown { get; } = new();

    public void Show() => Shown.Add(InternetProblem.setProblemState);
}

/// <summary>A poster whose answers the test gives, when it likes.</summary>
public sealed class ScriptedHttp : IHttpPoster
{
    public List<(string Url, byte[] Body, Action<HttpResult> Done)> Posts { get; } = new();

    public string BodyText(int i) => System.Text.Encoding.ASCII.GetString(Posts[i].Body);

    public void Post(string url, byte[] body, Action<HttpResult> done) => Posts.Add((url, body, done));

    public void Answer(int i, string text) => Posts[i].Done(new HttpResult(text, null));

    public void Fail(int i, string error, string? text = null) => Posts[i].Done(new HttpResult(text, error));
}
