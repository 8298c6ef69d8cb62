using System.Numerics;
using DevServer;
using Engine;
using Game.Model;
using Game.Scenes;
using Game.Startup;
using Game.Village.Editor;
using Game.Village.Structures;

namespace App;

/// <summary>
/// A developer scene: the live village of map 0 with one structure of every kind of the development
/// server's structure master, each at its middle level, one of them being upgraded behind its
/// scaffold, the obstacles among them, under the main scene's camera zoomed onto them. It runs
/// without signing in: the master comes from the server's data files, read as their answers.
/// </summary>
public static class VillageShowcase
{
    public const string Name = "VillageShowcase";

    /// <summary>The kind shown under construction: the laboratory, being upgraded.</summary>
    public const int BuildingKind = StructureKinds.Laboratory;

    /// <summary>Cells left free between two footprints, so each picture stands clear of the next.</summary>
    public const int Gap = 2;

    /// <summary>Width of the block the structures are laid in, in cells.</summary>
    public const int RowCells = 28;

    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameAssets.Register(runtime);
        runtime.Scenes.Register(Name, Build);
    }

    /// <summary>The development server's own copy of a master data file.</summary>
    public static Stream DataFile(string name) =>
        typeof(DevServerHost).Assembly.GetManifestResourceStream($"DevServer.data.master.{name}.json")
        ?? throw new FileNotFoundException($"The development server has no master data file \"{name}\".");

    private static void Build(Scene scene)
    {
        MasterDataFiles.Load(DataFile);
        var master = EngineRuntime.Current.Assets.Store<StructureListStore>(StorePaths.StructureListStore).structureList ?? new List<StructureDetail>();
        var records = Layout(master);
        var camera = MainSceneCamera.Build();
        var grid = VillageStage.Build(scene, VillageStage.Store(records), context => context.cameraController = camera).mapCreator!;
        Frame(camera, grid, records, master);
    }

    /// <summary>Moves and zooms the camera so every footprint and every picture's top is on the screen.</summary>
    private static void Frame(NewCameraController camera, MapCreator grid, List<UserStructure> records, List<StructureDetail> master)
    {
        var t = camera.Transform;
        var (right, up, forward) = (t.Right, t.Up, t.Forward);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        void Take(Vector3 p)
        {
            var (x, y) = (Vector3.Dot(p, right), Vector3.Dot(p, up));
            (minX, maxX, minY, maxY) = (MathF.Min(minX, x), MathF.Max(maxX, x), MathF.Min(minY, y), MathF.Max(maxY, y));
        }

        foreach (var record in records)
        {
            var side = Math.Max(1, master[record.idbuildings - 1].listInfoStructureData!.grass);
            var low = grid.CellCentre(VillagePlot.Low(record.posisi_grid[0], side), VillagePlot.Low(record.posisi_grid[1], side)) - new Vector3(grid.dividerX, 0, grid.dividerZ) / 2f;
            var span = new Vector3(side * grid.dividerX, 0, side * grid.dividerZ);
            Take(low);
            Take(low + span);
            Take(low + span with { Z = 0 });
            Take(low + span with { X = 0 });

            // the picture stands up from the footprint's middle, two footprints high
            var height = side * grid.dividerX * StructureData.LookWidthPerCell * (1f - StructureTemplate.LookPivot.Y);
            Take(low + (span / 2f) + (up * height));
        }

        var screen = EngineRuntime.Current.Screen;
        var aspect = screen.Height > 0 ? screen.Width / (float)screen.Height : 16f / 9f;
        var margin = grid.dividerX;
        var size = MathF.Max((maxY - minY) / 2f, (maxX - minX) / 2f / aspect) + margin;
        camera.ViewCamera!.OrthographicSize = Math.Clamp(size, camera.maxZoomIn, camera.maxZoomOut);

        // the middle of the box, moved along the view onto the ground, seen from the working height
        var middle = (right * ((minX + maxX) / 2f)) + (up * ((minY + maxY) / 2f));
        var ground = middle - (forward * (middle.Y / forward.Y));
        t.Position = MainSceneCamera.PositionLookingAt(forward, ground);
    }

    /// <summary>
    /// One record of each kind, the castle first (its level is the village's), laid in rows of
    /// footprints from the largest down, centred on the grid: the largest at the far corner, so
    /// none hides a smaller one behind it.
    /// </summary>
    public static List<UserStructure> Layout(IReadOnlyList<StructureDetail> master)
    {
        ArgumentNullException.ThrowIfNull(master);
        var kinds = master.Select(m => m.listInfoStructureData).OfType<ListInfoStructureData>()
            .Where(k => k.infoStructureData is { Count: > 0 })
            .OrderBy(k => k.structureId == StructureKinds.Castle ? 0 : 1)
            .ThenByDescending(k => k.grass)
            .ThenBy(k => k.structureId)
            .ToList();

        // rows from the far side, each as deep as its largest footprint
        var placed = new List<(ListInfoStructureData Kind, int Side, int Low, int Row)>();
        int x = 0, row = 0, depth = 0, width = 0;
        foreach (var kind in kinds)
        {
            var side = Math.Max(1, kind.grass);
            if (x > 0 && x + side > RowCells)
            {
                row += depth + Gap;
                (x, depth) = (0, 0);
            }

            placed.Add((kind, side, x, row));
            x += side + Gap;
            width = Math.Max(width, x - Gap);
            depth = Math.Max(depth, side);
        }

        // the far corner is the one of the highest cells; a footprint stands on the cell (d - 1) / 2 up from its lowest
        var height = row + depth;
        var cells = MainSceneCamera.Cells;
        var (farX, farZ) = ((cells + width) / 2 - 1, (cells + height) / 2 - 1);
        var records = new List<UserStructure>();
        foreach (var (kind, side, low, top) in placed)
        {
            var levels = kind.infoStructureData!.Count;
            var level = (levels + 1) / 2;
            var at = (X: farX - low - side + 1 + ((side - 1) / 2), Z: farZ - top - side + 1 + ((side - 1) / 2));
            var building = kind.structureId == BuildingKind && level < levels;
            records.Add(VillageStage.Record(kind.structureId, level, at.X, at.Z, building ? 40f : 100f));
        }

        return records;
    }
}
