using System.Diagnostics;
using DevServer;
using Engine;
using Engine.RaylibBackend;
using Game;
using Game.Net;
using Game.Scenes;
using Game.Startup;

// Plays the real game against the in-process development server as a new player (the splash, the
// comic skipped, a pantheon chosen) into the main scene with its HUD and village, lets it settle,
// then reports the bytes the game loop allocates per frame on its own thread, the frames that
// allocated at all, and the memory the process holds resident at the end. Headless by default; with --window in a real window (run under xvfb-run on a
// server), drawing included.
//   dotnet bench/MainScene.Bench/bin/Release/net10.0/MainScene.Bench.dll [--window] [FRAMES]
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/MainScene.Bench/bin/Release/net10.0/MainScene.Bench.dll --window
var window = args.Contains("--window");
var frames = args.Where(a => int.TryParse(a, out _)).Select(int.Parse).DefaultIfEmpty(600).First();
const int settleFrames = 300;

var data = Path.Combine(Path.GetTempPath(), "mainscene-bench", Guid.NewGuid().ToString("N"));
var runtime = new EngineRuntime(new EngineOptions { DataDirectory = data, AppName = "MainSceneBench" });
runtime.Screen.Width = 1280;
runtime.Screen.Height = 720;
runtime.Log.AddSink(entry =>
{
    if (entry.Level != LogLevel.Info)
    {
        Console.Error.WriteLine($"[{entry.Level.ToString().ToLowerInvariant()}] {entry.Text}");
    }
});

GameSettings.Current = GameSettings.Load();
await using var server = await DevServerHost.StartAsync(new DevServerOptions
{
    Port = 0,
    InMemoryDatabase = true,
    Signature = GameSettings.Current.Signature,
    IdTokenSecret = GameSettings.Current.GamesServicesDevSecret,
});
GameSettings.Current.UseServer(server.ApiAddress);
GameBootstrap.Register(runtime);
runtime.Scenes.LoadNow(GameBootstrap.FirstScene);
App.ScriptedPresses.Start(runtime, ["ButtonSkip", "Card3:10", "ButtonSelectPantheon:2"]);

var meter = new Meter(runtime, settleFrames, frames);
if (window)
{
    var code = RaylibHost.Run(runtime, new WindowOptions { Width = 1280, Height = 720, Title = "Main scene bench", TargetFps = 60, FrameTimed = _ => meter.Frame() });
    if (code != 0)
    {
        return code;
    }
}
else
{
    // frames at 60 a second of real time, as the game runs headless, so the answers come as they would
    var clock = Stopwatch.StartNew();
    long n = 0;
    while (!runtime.QuitRequested)
    {
        runtime.Step(1f / 60f);
        meter.Frame();
        n++;
        var due = TimeSpan.FromSeconds(n / 60.0) - clock.Elapsed;
        if (due > TimeSpan.Zero)
        {
            runtime.Dispatcher.WaitForWork(due);
        }
    }
}

runtime.Quit();
HttpClientPoster.WaitForPending(TimeSpan.FromSeconds(2));
if (!meter.Reached)
{
    Console.Error.WriteLine("The main scene was not reached.");
    return 1;
}

Console.WriteLine($"main scene: {meter.Objects} objects, settled for {settleFrames} frames, then {frames} frames measured ({(window ? "window" : "headless")})");
Console.WriteLine($"allocated: {meter.Bytes / (double)frames:F1} bytes per frame, {meter.Bytes} bytes in all, in {meter.AllocatingFrames} of {frames} frames");
Console.WriteLine($"resident: {meter.Resident / 1048576.0:F0} MiB at the last measured frame, managed heap {meter.Managed / 1048576.0:F0} MiB");
Console.WriteLine($"figure: main scene {(window ? "window" : "headless")} allocated {meter.Bytes / (double)frames:F1} bytes per frame, resident {meter.Resident / 1048576.0:F0} MiB");
return 0;

/// <summary>Counts frames from the main scene's arrival, then the bytes each measured frame allocates.</summary>
internal sealed class Meter(EngineRuntime runtime, int settle, int measured)
{
    private int _inMain = -1;
    private long _last;
    private int _limit = 60 * 120;

    public bool Reached => _inMain >= 0;

    public long Bytes { get; private set; }

    public int AllocatingFrames { get; private set; }

    public int Objects { get; private set; }

    public long Resident { get; private set; }

    public long Managed { get; private set; }

    public void Frame()
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (_inMain < 0)
        {
            var scenes = runtime.Scenes.Loaded;
            if (scenes.Any(s => s.Name == MainScene.SceneName) && scenes.All(s => s.Name != "TransitionScene"))
            {
                _inMain = 0;
            }
            else if (--_limit == 0)
            {
                runtime.RequestQuit();
            }
        }
        else if (++_inMain > settle)
        {
            var delta = now - _last;
            Bytes += delta;
            AllocatingFrames += delta > 0 ? 1 : 0;
            if (_inMain == settle + measured)
            {
                Objects = runtime.Scenes.Loaded.Sum(s => s.Roots.Count);
                Resident = Environment.WorkingSet;
                Managed = GC.GetTotalMemory(forceFullCollection: false);
                runtime.RequestQuit();
            }
        }

        // what this method itself made is not the frame's
        _last = GC.GetAllocatedBytesForCurrentThread();
    }
}
