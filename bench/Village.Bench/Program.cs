using System.Numerics;
using Engine;
using Engine.Imaging;
using Engine.RaylibBackend;
using Game.Scenes;
using Game.Village.Editor;

// Draws a village of 300 structures and 500 walls on the 40 x 40 ground, under the main scene's
// camera with its controller, in a real window, and reports the frame time median and 99th
// percentile. The camera tours the ground and zooms in and out with the wheel all the while.
//
// Run it from the repository root; a machine without a display gets one from xvfb:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Village.Bench
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Village.Bench -- 300 500 600 flat
// Arguments, all optional: structures (300), walls (500) and measured frames (600) in this order,
// then "flat" to leave out the ground tiles and a path ending in ".png" for a picture of the last
// frame. Target: under 8 ms at the 99th percentile.
//
// Until the village loader is in, SpawnVillage stands in for it with plain sprites laid on the
// grid; that one method is where the loader will be called on a store of as many records.
var numbers = args.Where(a => int.TryParse(a, out _)).Select(int.Parse).ToArray();
var structureCount = numbers.Length > 0 ? numbers[0] : 300;
var wallCount = numbers.Length > 1 ? numbers[1] : 500;
var frames = numbers.Length > 2 ? numbers[2] : 600;
var withGround = !args.Contains("flat");
var screenshot = args.FirstOrDefault(a => a.EndsWith(".png", StringComparison.OrdinalIgnoreCase));
const int warmUp = 60;

var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "village-bench") });
new ImageFactory().Register(runtime.Assets);
VillageLayout? layout = null;

runtime.Scenes.Register("VillageBench", _ =>
{
    var controller = MainSceneCamera.Build();
    new SceneObject("CameraTour").AddComponent<CameraTour>().controller = controller;
    if (withGround)
    {
        VillageLayout.Ground();
    }

    layout = VillageLayout.SpawnVillage(runtime.Assets, structureCount, wallCount);
});
runtime.Scenes.LoadNow("VillageBench");

var times = new List<double>(frames + warmUp);
var code = RaylibHost.Run(runtime, new WindowOptions { Width = 1280, Height = 720, Title = "Village bench", MaxFrames = frames + warmUp, TargetFps = 0, FrameTimed = times.Add, ScreenshotPath = screenshot });
if (code != 0)
{
    return code;
}

// the first frames upload the pictures
var measured = times.Skip(warmUp).OrderBy(t => t).ToArray();
Console.WriteLine($"structures: {structureCount}, walls: {wallCount}, overlapping: {layout?.Overlapping ?? 0}, ground tiles: {(withGround ? MainSceneCamera.Cells * MainSceneCamera.Cells : 0)}, frames: {measured.Length}");
Console.WriteLine($"frame time: median {measured[measured.Length / 2]:F2} ms, p99 {measured[Math.Min(measured.Length - 1, (int)(measured.Length * 0.99))]:F2} ms (target p99 < 8 ms)");
return 0;

/// <summary>Lays a village on the ground grid: footprints snapped as the editor snaps them.</summary>
internal sealed class VillageLayout
{
    private const int N = MainSceneCamera.Cells;
    private const float Cell = MainSceneCamera.CellSize;
    private const float Origin = -MainSceneCamera.GroundSize / 2f;

    // structure kinds by footprint, largest first so they find room
    private static readonly (int Footprint, StructureKind[] Kinds, float Share)[] Mix =
    {
        (4, new[] { StructureKind.Castle, StructureKind.ClanHouse, StructureKind.ArmyCamp }, 0.04f),
        (3, new[] { StructureKind.GoldMine, StructureKind.GoldStorage, StructureKind.ManaMine, StructureKind.ManaStorage, StructureKind.DarkManaMine, StructureKind.DarkManaStorage, StructureKind.TrainingCamp, StructureKind.Laboratory }, 0.16f),
        (2, new[] { StructureKind.BuilderHut, StructureKind.Cannon, StructureKind.ArcherTower, StructureKind.Mortar, StructureKind.MagicTower, StructureKind.HeroAltar }, 0.3f),
        (1, new[] { StructureKind.DecorationTree, StructureKind.DecorationStatue, StructureKind.DecorationFlag, StructureKind.ObstacleTree, StructureKind.ObstacleRock, StructureKind.ObstacleBush }, 0.5f),
    };

    private readonly bool[,] _taken = new bool[N, N];
    private readonly SeededRandom _random = new(11);
    private readonly AssetRegistry _assets;
    private readonly SceneObject _parent;

    private VillageLayout(AssetRegistry assets)
    {
        _assets = assets;
        _parent = new SceneObject("ParentBuilding0");
    }

    /// <summary>Spots that had to overlap another structure because the ground was full.</summary>
    public int Overlapping { get; private set; }

    /// <summary>
    /// The village of one map under one parent. Stand-in for the village loader: when it is in,
    /// this fills a structure store with as many records and calls the loader's spawn of map 0.
    /// </summary>
    public static VillageLayout SpawnVillage(AssetRegistry assets, int structures, int walls)
    {
        var layout = new VillageLayout(assets);
        foreach (var (footprint, kinds, share) in Mix)
        {
            var count = footprint == 1 ? structures - layout._parent.ChildCount : (int)MathF.Round(structures * share);
            for (var i = 0; i < count && layout._parent.ChildCount < structures; i++)
            {
                layout.Place(kinds[i % kinds.Length], footprint, layout.FreeSpot(footprint));
            }
        }

        layout.PlaceWalls(walls);
        return layout;
    }

    /// <summary>The checker of ground tiles, one flat plane per cell.</summary>
    public static void Ground()
    {
        var ground = new SceneObject("TerrainGrass");
        var light = new Color(0.47f, 0.74f, 0.3f);
        var dark = new Color(0.41f, 0.67f, 0.27f);
        for (var z = 0; z < N; z++)
        {
            for (var x = 0; x < N; x++)
            {
                var tile = new SceneObject("Grass", ground);
                tile.Transform.LocalPosition = new Vector3(Origin + ((x + 0.5f) * Cell), 0, Origin + ((z + 0.5f) * Cell));
                tile.Transform.LocalScale = new Vector3(Cell, 1, Cell);
                var mesh = tile.AddComponent<MeshRenderer>();
                mesh.Shape = MeshShape.Plane;
                mesh.Outline = false;
                mesh.Color = ((x + z) & 1) == 0 ? light : dark;
            }
        }
    }

    // walls run along every sixth row and column, where the ground is free; the rest go anywhere free
    private void PlaceWalls(int walls)
    {
        var placed = 0;
        for (var line = 2; line < N && placed < walls; line += 6)
        {
            for (var i = 0; i < N && placed < walls; i++)
            {
                placed += TryWall(i, line) ? 1 : 0;
                placed += placed < walls && TryWall(line, i) ? 1 : 0;
            }
        }

        for (; placed < walls; placed++)
        {
            Place(StructureKind.Wall, 1, FreeSpot(1));
        }
    }

    private bool TryWall(int x, int z)
    {
        if (!Free(x, z, 1))
        {
            return false;
        }

        Place(StructureKind.Wall, 1, (x, z));
        return true;
    }

    private (int X, int Z) FreeSpot(int footprint)
    {
        for (var tries = 0; tries < 400; tries++)
        {
            var x = _random.Range(0, N - footprint + 1);
            var z = _random.Range(0, N - footprint + 1);
            if (Free(x, z, footprint))
            {
                return (x, z);
            }
        }

        Overlapping++;
        return (_random.Range(0, N - footprint + 1), _random.Range(0, N - footprint + 1));
    }

    private bool Free(int x, int z, int footprint)
    {
        for (var i = x; i < x + footprint; i++)
        {
            for (var j = z; j < z + footprint; j++)
            {
                if (i >= N || j >= N || _taken[i, j])
                {
                    return false;
                }
            }
        }

        return true;
    }

    // (x, z) is the footprint's lowest cell; its middle is a cell centre (odd) or a cell corner (even)
    private void Place(StructureKind kind, int footprint, (int X, int Z) at)
    {
        for (var i = at.X; i < at.X + footprint; i++)
        {
            for (var j = at.Z; j < at.Z + footprint; j++)
            {
                _taken[i, j] = true;
            }
        }

        var o = new SceneObject(kind + "(Clone)", _parent);
        var middle = new Vector2(at.X + (footprint / 2f), at.Z + (footprint / 2f));
        o.Transform.Position = new Vector3(Origin + (middle.X * Cell), 2f, Origin + (middle.Y * Cell));
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = _assets.Load<Sprite>(ImageFactory.StructurePath(kind, 1 + (_parent.ChildCount % 5)));
        var side = footprint * Cell * 1.2f;
        sprite.Size = new Vector2(side, side);
        sprite.Pivot = new Vector2(0.5f, 0.12f);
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
