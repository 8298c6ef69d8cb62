using System.Diagnostics;
using DevServer;
using Engine;
using Engine.RaylibBackend;
using Game;
using Game.Net;
using Game.Scenes;
using Game.Startup;

// Plays the real game against the in-process development server as a new player (the language chosen, the splash, the
// comic skipped, a pantheon chosen) into the main scene with its HUD and village, lets it settle,
// then reports the bytes the game loop allocates per frame on its own thread, the frames that
// allocated at all, and the memory the process holds resident. Then it starts the game again in a
// fresh process with the same account and server data, as a later start does (the splash, the
// loading scene, the main scene), and reports how long the loading scene's requests took, when the
// loading scene was gone and the main scene stood, and the longest frame from the loading scene
// to the settled main scene (the frame's own work: stepping, and in a window drawing and showing).
// Headless by default, at 60 frames a second of real time; with --window in a real window at 60
// frames a second (run under xvfb-run on a server). The game's code is compiled ahead on a background
// thread as the game does it; MAINSCENE_BENCH_NO_WARMUP set leaves that out, to compare.
//   dotnet bench/MainScene.Bench/bin/Release/net10.0/MainScene.Bench.dll [--window] [FRAMES]
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/MainScene.Bench/bin/Release/net10.0/MainScene.Bench.dll --window
var window = args.Contains("--window");
var frames = args.Where(a => int.TryParse(a, out _)).Select(int.Parse).DefaultIfEmpty(600).First();
const int settleFrames = 300;

var nextStart = Array.IndexOf(args, "--next-start") is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
var data = nextStart ?? Path.Combine(Path.GetTempPath(), "mainscene-bench", Guid.NewGuid().ToString("N"));
var runtime = new EngineRuntime(new EngineOptions { DataDirectory = data, AppName = "MainSceneBench" });
runtime.Screen.Width = 1280;
runtime.Screen.Height = 720;
var requests = 0;
var handOffs = 0;
runtime.Log.ForcedOn = true;
var trace = Environment.GetEnvironmentVariable("MAINSCENE_BENCH_TRACE") != null;
runtime.Log.AddSink(entry =>
{
    if (trace)
    {
        Console.WriteLine($"{runtime.Time.FrameCount} {entry.Text[..Math.Min(90, entry.Text.Length)]}");
    }

    if (entry.Text.StartsWith(">> [", StringComparison.Ordinal))
    {
        requests++;
    }

    if (entry.Text.StartsWith("Every load is done", StringComparison.Ordinal))
    {
        handOffs++;
    }

    if (entry.Level != LogLevel.Info)
    {
        Console.Error.WriteLine($"[{entry.Level.ToString().ToLowerInvariant()}] {entry.Text}");
    }
});

GameSettings.Current = GameSettings.Load();
await using var server = await DevServerHost.StartAsync(new DevServerOptions
{
    Port = 0,
    DataDirectory = Path.Combine(data, "devserver"),
    Signature = GameSettings.Current.Signature,
    IdTokenSecret = GameSettings.Current.GamesServicesDevSecret,
});
GameSettings.Current.UseServer(server.ApiAddress);
GameBootstrap.Register(runtime);
if (Environment.GetEnvironmentVariable("MAINSCENE_BENCH_NO_WARMUP") == null)
{
    App.Program.WarmUpCode(withServer: true);
}

runtime.Scenes.LoadNow(GameBootstrap.FirstScene);
if (nextStart == null)
{
    App.ScriptedPresses.Start(runtime, ["LanguageOption2", "ButtonOk", "ButtonSkip", "Card3:10", "ButtonSelectPantheon:2"]);
}

var meter = new Meter(runtime, settleFrames, frames, nextStart != null, () => requests, () => handOffs);
if (window)
{
    var code = RaylibHost.Run(runtime, new WindowOptions { Width = 1280, Height = 720, Title = "Main scene bench", TargetFps = 60, FrameTimed = meter.Frame });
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
        var frameStart = Stopwatch.GetTimestamp();
        runtime.Step(1f / 60f);
        meter.Frame(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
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
var way = window ? "window" : "headless";
if (nextStart != null)
{
    if (!meter.Restarted)
    {
        Console.Error.WriteLine("The next start did not reach the main scene.");
        return 1;
    }

    Console.WriteLine($"next start: the loading scene's {meter.LoadingRequests} requests took {meter.LoadsSeconds:F2} s to its hand-off ({meter.LoadsSeconds * 1000 / Math.Max(1, meter.LoadingRequests):F0} ms a request), the loading scene was gone after {meter.LoadingSeconds:F2} s, the main scene stood after {meter.RestartSeconds:F2} s");
    Console.WriteLine($"longest frame from the loading scene to the settled main scene: {meter.LongestFrame:F0} ms, in {meter.LongestIn}; {meter.FramesOver100} frames over 100 ms");
    Console.WriteLine($"figure: next start ({way}) loading scene to hand-off {meter.LoadsSeconds:F2} s, gone {meter.LoadingSeconds:F2} s, main {meter.RestartSeconds:F2} s, longest frame {meter.LongestFrame:F0} ms, {meter.FramesOver100} over 100 ms");
    return 0;
}

if (!meter.Reached)
{
    Console.Error.WriteLine("The main scene was not reached.");
    return 1;
}

Console.WriteLine($"main scene: {meter.Objects} root objects, settled for {settleFrames} frames, then {frames} frames measured ({way})");
Console.WriteLine($"allocated: {meter.Bytes / (double)frames:F1} bytes per frame, {meter.Bytes} bytes in all, in {meter.AllocatingFrames} of {frames} frames");
Console.WriteLine($"resident: {meter.Resident / 1048576.0:F0} MiB at the last measured frame, managed heap {meter.Managed / 1048576.0:F0} MiB");
Console.WriteLine($"figure: main scene {way} allocated {meter.Bytes / (double)frames:F1} bytes per frame, resident {meter.Resident / 1048576.0:F0} MiB");

// the later start, in a process of its own (pictures, code and caches as cold as on a real start)
await server.DisposeAsync();
var again = new ProcessStartInfo(Environment.ProcessPath!);
if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
{
    again.ArgumentList.Add(typeof(Meter).Assembly.Location);
}

foreach (var arg in window ? new[] { "--window", "--next-start", data } : new[] { "--next-start", data })
{
    again.ArgumentList.Add(arg);
}

using var child = Process.Start(again)!;
child.WaitForExit();
return child.ExitCode;

/// <summary>
/// Counts frames from the main scene's arrival, then the bytes each measured frame allocates; on a
/// next start, times the loading scene and keeps the longest frame until the main scene has settled.
/// </summary>
internal sealed class Meter(EngineRuntime runtime, int settle, int measured, bool nextStart, Func<int> requests, Func<int> handOffs)
{
    private readonly Stopwatch _clock = new();
    private int _inMain = -1;
    private long _last;
    private int _limit = 60 * 120;
    private int _requestsAtRestart;
    private int _handOffsAtRestart;
    private int _settledAgain = -1;

    public bool Reached => _inMain >= 0;

    public bool Restarted { get; private set; }

    public long Bytes { get; private set; }

    public int AllocatingFrames { get; private set; }

    public int Objects { get; private set; }

    public long Resident { get; private set; }

    public long Managed { get; private set; }

    /// <summary>From the loading scene's start to its loader's hand-off: its requests, one after another.</summary>
    public double LoadsSeconds { get; private set; }

    /// <summary>From the loading scene's start until it is gone (the hand-off's closing overlay included).</summary>
    public double LoadingSeconds { get; private set; }

    public int LoadingRequests { get; private set; }

    public double RestartSeconds { get; private set; }

    public double LongestFrame { get; private set; }

    public string LongestIn { get; private set; } = string.Empty;

    public int FramesOver100 { get; private set; }

    private bool InMain => runtime.Scenes.Loaded.Any(s => s.Name == MainScene.SceneName) && runtime.Scenes.Loaded.All(s => s.Name != "TransitionScene");

    public void Frame(double milliseconds)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (--_limit == 0)
        {
            runtime.RequestQuit();
        }

        if (nextStart)
        {
            if (!_clock.IsRunning && runtime.Scenes.Loaded.Any(s => s.Name == LoadingScene.Name))
            {
                _requestsAtRestart = requests();
                _handOffsAtRestart = handOffs();
                _clock.Start();
            }
            else if (_clock.IsRunning)
            {
                SecondStart(milliseconds);
            }
        }
        else if (_inMain < 0)
        {
            if (InMain)
            {
                _inMain = 0;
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

    private void SecondStart(double milliseconds)
    {
        var loaded = runtime.Scenes.Loaded;
        var scene = string.Join("+", loaded.Select(s => s.Name));
        if (milliseconds > LongestFrame)
        {
            (LongestFrame, LongestIn) = (milliseconds, scene);
        }

        FramesOver100 += milliseconds > 100 ? 1 : 0;

        if (LoadsSeconds == 0 && handOffs() > _handOffsAtRestart)
        {
            LoadsSeconds = _clock.Elapsed.TotalSeconds;
            LoadingRequests = requests() - _requestsAtRestart;
        }

        if (LoadingSeconds == 0 && loaded.All(s => s.Name != LoadingScene.Name))
        {
            LoadingSeconds = _clock.Elapsed.TotalSeconds;
        }

        if (_settledAgain < 0 && LoadingSeconds > 0 && InMain)
        {
            RestartSeconds = _clock.Elapsed.TotalSeconds;
            _settledAgain = 0;
        }
        else if (_settledAgain >= 0 && ++_settledAgain == 120)
        {
            Restarted = true;
            runtime.RequestQuit();
        }
    }
}
