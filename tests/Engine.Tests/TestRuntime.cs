using Engine;

namespace Engine.Tests;

/// <summary>A fresh headless runtime per test, with its own data folder and a fixed clock.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(bool throwOnException = true)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0));
        Runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = DataDir,
            Clock = Clock,
            ThrowOnCallbackException = throwOnException,
        });
        Runtime.Log.AddSink(Memory.Add);
    }

    public EngineRuntime Runtime { get; }

    public ManualClock Clock { get; }

    public string DataDir { get; }

    public DevLog.Memory Memory { get; } = new();

    /// <summary>Registers a scene built by the given code and loads it at once.</summary>
    public Scene Load(string name, Action<Scene> build, LoadMode mode = LoadMode.Single)
    {
        Runtime.Scenes.Register(name, build);
        return Runtime.Scenes.LoadNow(name, mode);
    }

    public void Dispose()
    {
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
