using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Game.Model;
using Game.Scenes;
using Game.Startup;
using Game.Village.Editor;
using Game.Village.Structures;

// Draws the live village of map 0 with 300 structures and 500 walls on the 40 x 40 ground, under
// the main scene's camera with its controller, in a real window, and reports the frame time median
// and 99th percentile. The camera tours the ground and zooms in and out with the wheel all the while.
// The structure and castle master come from the development server's data files, read as the game
// reads their answers; the village is spawned by the village loader from a store of as many records.
//
// Run it from the repository checkout; a machine without a display gets one from xvfb:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Village.Bench
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Village.Bench -- 300 500 600 out.png
// Arguments, all optional: structures (300), walls (500) and measured frames (600) in this order,
// and a path ending in ".png" for a picture of the last frame. Target: p99 under 16.7 ms (60 frames a second).
// The warm-up lasts until every picture is in, and 60 frames more.
// Then it runs bench/Village.Reference on the quads of its last frame and the cameras of all its frames,
// in the same window size, and reports that plain program's figures beside its own and the ratio
// (target: the village's median within 1.3 times the reference's).
var numbers = args.Where(a => int.TryParse(a, out _)).Select(int.Parse).ToArray();
var structureCount = numbers.Length > 0 ? numbers[0] : 300;
var wallCount = numbers.Length > 1 ? numbers[1] : 500;
var frames = numbers.Length > 2 ? numbers[2] : 600;
var screenshot = args.FirstOrDefault(a => a.EndsWith(".png", StringComparison.OrdinalIgnoreCase));
const int warmUp = 60;

var folder = MasterDataFiles.FindFolder(AppContext.BaseDirectory) ?? MasterDataFiles.FindFolder(Environment.CurrentDirectory);
if (folder == null)
{
    Console.Error.WriteLine($"The development server's data files ({MasterDataFiles.FolderInCheckout}) were not found; run the bench from the repository checkout.");
    return 2;
}

var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "village-bench") });
runtime.Log.AddSink(entry =>
{
    if (entry.Level != LogLevel.Info)
    {
        Console.Error.WriteLine($"[{entry.Level.ToString().ToLowerInvariant()}] {entry.Text}");
    }
});
GameAssets.Register(runtime);
BenchVillage? village = null;

runtime.Scenes.Register("VillageBench", scene =>
{
    MasterDataFiles.Load(MasterDataFiles.Folder(folder));
    var master = runtime.Assets.Store<StructureListStore>(StorePaths.StructureListStore).structureList!;
    village = BenchVillage.Make(master, structureCount, wallCount);
    var camera = MainSceneCamera.Build();
    new SceneObject("CameraTour").AddComponent<CameraTour>().controller = camera;
    VillageStage.Build(scene, VillageStage.Store(village.Records), context => context.cameraController = camera);
});
runtime.Scenes.LoadNow("VillageBench");

var times = new List<double>(frames + warmUp);
var stats = new List<RenderStats>(frames + warmUp);

// the last frame's quads and every frame's camera, for the reference program to draw alike
var recording = new QuadRecording { Folder = Path.Combine(Path.GetTempPath(), "village-bench", "quads") };

// the warm-up lasts until every picture is in (they are drawn on worker threads) and 60 frames more;
// then the measured frames, then one frame more whose quads are recorded
var measuring = -1;
var drawnFrames = 0;
void Drawn(RenderStats s)
{
    stats.Add(s);
    drawnFrames++;
    if (measuring < 0 && s.Waiting == 0 && drawnFrames >= 10)
    {
        measuring = drawnFrames + warmUp;
    }

    if (measuring > 0 && drawnFrames == measuring + frames)
    {
        recording.QuadFrame = drawnFrames;
    }
    else if (measuring > 0 && drawnFrames > measuring + frames)
    {
        runtime.RequestQuit();
    }
}

var code = RaylibHost.Run(runtime, new WindowOptions
{
    Width = 1280,
    Height = 720,
    Title = "Village bench",
    MaxFrames = frames + (warmUp * 20),
    TargetFps = 0,
    FrameTimed = times.Add,
    FrameDrawn = Drawn,
    ScreenshotPath = screenshot,
    Recording = recording,
});
if (code != 0)
{
    return code;
}

var spawned = runtime.Log.ErrorCount == 0 ? "no errors" : $"{runtime.Log.ErrorCount} errors logged";
Console.WriteLine($"structures: {village!.Structures}, walls: {village.Walls}, left out for want of room: {village.LeftOut}, under construction: {village.UnderConstruction}, frames: {frames}, {spawned}");
var last = stats[^1];
Console.WriteLine($"warm-up: {measuring} frames (every picture in after {measuring - warmUp}, then {warmUp} more)");
Console.WriteLine($"per frame: {last.Meshes} meshes ({last.GridTiles} of them ground tiles drawn as grids), {last.Sprites} sprites sorted, {last.Lines} lines, {last.Quads} quads in {last.Batches} draw batches, {last.AtlasPages} sprite atlas pages");

if (measuring < 0 || times.Count < measuring + frames)
{
    Console.Error.WriteLine($"The pictures were not all in after {times.Count} frames.");
    return 1;
}

var measured = times.Skip(measuring).Take(frames).OrderBy(t => t).ToArray();
var p50 = measured[measured.Length / 2];
var p99 = measured[Math.Min(measured.Length - 1, (int)(measured.Length * 0.99))];
Console.WriteLine($"frame time: median {p50:F2} ms, p99 {p99:F2} ms (target p99 < 16.7 ms)");
Console.WriteLine($"figure: village frame p50 {p50:F2} ms p99 {p99:F2} ms");

// the same quads from the same textures under the same cameras, drawn by a plain program
var reference = Reference.Run(recording.Folder, measuring);
if (reference is not { } r)
{
    return 1;
}

Console.WriteLine($"reference program (the same {recording.Quads} quads, nothing of the game): median {r.P50:F2} ms, p99 {r.P99:F2} ms");
Console.WriteLine($"figure: village / reference median {p50 / r.P50:F2}, p99 {p99 / r.P99:F2} (target median within 1.3)");
return 0;

/// <summary>Runs the reference program on a recording and reads its figures.</summary>
internal static class Reference
{
    public static (double P50, double P99)? Run(string folder, int warmUp)
    {
        var here = AppContext.BaseDirectory;
        var host = Environment.ProcessPath!;
        var start = new System.Diagnostics.ProcessStartInfo { RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.FileName = host;
            start.ArgumentList.Add(Path.Combine(here, "Village.Reference.dll"));
        }
        else
        {
            start.FileName = Path.Combine(here, OperatingSystem.IsWindows() ? "Village.Reference.exe" : "Village.Reference");
        }

        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(warmUp.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = System.Diagnostics.Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var figure = output.Split('\n').FirstOrDefault(l => l.StartsWith("figure: reference frame", StringComparison.Ordinal))?.Split(' ');
        if (child.ExitCode != 0 || figure == null)
        {
            Console.Error.WriteLine($"The reference program failed ({child.ExitCode}): {output}");
            return null;
        }

        // "figure: reference frame p50 X ms p99 Y ms"
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return (double.Parse(figure[4], culture), double.Parse(figure[7], culture));
    }
}

/// <summary>
/// A crowded village of map 0: the castle first (its level is the village's), at least one of every
/// other kind but the wall, then more of the smaller kinds, at random levels, some under
/// construction, on free footprints; then walls along every sixth row and column and on free cells.
/// </summary>
internal sealed class BenchVillage
{
    private readonly SeededRandom _random = new(11);
    private readonly VillagePlot _plot = new();
    private int _buildable;

    public List<UserStructure> Records { get; } = new();

    public int Structures { get; private set; }

    public int Walls { get; private set; }

    public int UnderConstruction { get; private set; }

    public int LeftOut { get; private set; }

    public static BenchVillage Make(List<StructureDetail> master, int structures, int walls)
    {
        var village = new BenchVillage();
        var kinds = master.Select(m => m.listInfoStructureData!).Where(k => k.structureId != StructureManager.WallId && k.infoStructureData is { Count: > 0 }).ToList();
        var wall = master.Select(m => m.listInfoStructureData!).Single(k => k.structureId == StructureManager.WallId);

        // one of each, then more of the small kinds: an eighth of the rest of footprint 3, a third of 2, the others of 1
        var picks = kinds.OrderBy(k => k.structureId == 1 ? 0 : 1).ToList();
        var extra = Math.Max(0, structures - picks.Count);
        foreach (var (side, share) in new[] { (3, 0.08f), (2, 0.3f), (1, 1f) })
        {
            var ofSide = kinds.Where(k => k.grass == side && k.structureId != 1).ToList();
            var count = side == 1 ? structures - picks.Count : (int)MathF.Round(extra * share);
            for (var i = 0; i < count && ofSide.Count > 0; i++)
            {
                picks.Add(ofSide[i % ofSide.Count]);
            }
        }

        // the castle first, then the largest footprints while there is room for them
        var castle = picks.Take(1);
        foreach (var kind in castle.Concat(picks.Skip(1).OrderByDescending(k => k.grass)).Take(structures))
        {
            village.Place(kind);
        }

        village.PlaceWalls(wall, walls);
        return village;
    }

    private void Place(ListInfoStructureData kind)
    {
        if (FreeSpot(kind.grass) is not { } at)
        {
            LeftOut++;
            return;
        }

        var levels = kind.infoStructureData!.Count;
        var buildable = kind.structuretype is not (StructureType.Obstacle or StructureType.Decoration) && levels > 1;
        var record = VillageStage.Record(kind.structureId, _random.Range(1, levels + 1), at.X, at.Z);
        if (buildable && _buildable++ % 6 == 5)
        {
            // a new one (level 0) or an upgrade, partly built
            record.structure_level = _random.Range(0, levels);
            record.progress = _random.Range(5, 96);
            UnderConstruction++;
        }

        Records.Add(record);
        Structures++;
    }

    private void PlaceWalls(ListInfoStructureData wall, int walls)
    {
        var levels = wall.infoStructureData!.Count;
        void Wall(int x, int z)
        {
            Records.Add(VillageStage.Record(wall.structureId, _random.Range(1, levels + 1), x, z));
            Walls++;
        }

        for (var line = 2; line < _plot.Cells; line += 6)
        {
            for (var i = 0; i < _plot.Cells; i++)
            {
                foreach (var (x, z) in new[] { (i, line), (line, i) })
                {
                    if (Walls < walls && _plot.TryTake(x, z, 1))
                    {
                        Wall(x, z);
                    }
                }
            }
        }

        while (Walls < walls && FreeSpot(1) is { } at)
        {
            Wall(at.X, at.Z);
        }

        LeftOut += walls - Walls;
    }

    // takes a free footprint: random tries first, then every cell in turn, so one is found while there is room
    private (int X, int Z)? FreeSpot(int side)
    {
        var n = _plot.Cells;
        for (var tries = 0; tries < 200; tries++)
        {
            var (x, z) = (_random.Range(0, n), _random.Range(0, n));
            if (_plot.TryTake(x, z, side))
            {
                return (x, z);
            }
        }

        for (var x = 0; x < n; x++)
        {
            for (var z = 0; z < n; z++)
            {
                if (_plot.TryTake(x, z, side))
                {
                    return (x, z);
                }
            }
        }

        return null;
    }
}

/// <summary>Moves the real camera around the ground and works its wheel zoom, as a player looking around would.</summary>
internal sealed class CameraTour : Component
{
    public NewCameraController? controller;

    protected override void OnUpdate()
    {
        if (controller == null)
        {
            return;
        }

        var frame = Time.FrameCount;
        var a = frame * 0.01f;
        var look = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (MainSceneCamera.GroundSize * 0.3f);
        controller.Transform.Position = MainSceneCamera.PositionLookingAt(controller.Transform.Forward, look);

        // a few wheel steps one way, then the other; the controller eases the size
        if (frame % 45 == 0)
        {
            Input.AddWheel(frame / 45 % 8 < 4 ? 1f : -1f);
        }
    }
}
