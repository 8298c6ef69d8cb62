using System.Globalization;
using Engine;
using Engine.Imaging;
using Color = Engine.Color;
using Game.Art;

namespace Game.Village.Editor;

/// <summary>
/// The ground's three looks (map 0, maps 5 and up, maps 1 to 4: a meadow, a frost field and a dry
/// savanna), their materials for the grid, and the flat tile templates the grid clones.
/// </summary>
public static class VillageGround
{
    /// <summary>Side of the square ground in world units: the battle's village grid.</summary>
    public const float Size = Combat.BattleGrid.VillageCells * Combat.BattleGrid.VillageCellWidth;

    /// <summary>Cells along each side.</summary>
    public const int Resolution = Combat.BattleGrid.VillageCells;

    public const string GridGrassPath = "Prefabs/Village/GridGrass";
    public const string BuildingGrassPath = "Prefabs/Village/BuildingGrass";

    /// <summary>One look: the checker pair, the ring pair, the border and the worn ground under structures.</summary>
    public readonly record struct Look(string Name, Color Odd, Color Even, Color RingOdd, Color RingEven, Color Edge, Color Earth, Color Worn, Color Backdrop);

    /// <summary>By look index: 0 map 0, 1 maps 5 and up, 2 maps 1 to 4.</summary>
    public static readonly Look[] Looks =
    {
        new("Meadow", Color.FromHex("#7ccb52"), Color.FromHex("#6fbd47"), Color.FromHex("#b4de74"), Color.FromHex("#a6d368"), Color.FromHex("#74c44c"), Color.FromHex("#a07850"), Color.FromHex("#c9b28a"), Color.FromHex("#5fa845")),
        new("Frost", Color.FromHex("#e4edf3"), Color.FromHex("#d4e1ea"), Color.FromHex("#b3d8f2"), Color.FromHex("#a5cdea"), Color.FromHex("#dce7ef"), Color.FromHex("#8e9aa6"), Color.FromHex("#b9c4cc"), Color.FromHex("#c3d1db")),
        new("Savanna", Color.FromHex("#d8c372"), Color.FromHex("#cbb564"), Color.FromHex("#efdc95"), Color.FromHex("#e4d088"), Color.FromHex("#d2bc6b"), Color.FromHex("#a8784a"), Color.FromHex("#b79a6c"), Color.FromHex("#bfa257")),
    };

    /// <summary>The ring around structures in a battle or a replay, on any map.</summary>
    public static readonly (Color Odd, Color Even) BattleRing = (Color.FromHex("#e6a27a"), Color.FromHex("#d9946c"));

    public static readonly Color Sea = Color.FromHex("#3f8fd0");

    /// <summary>The lighter blue the sea shimmers to.</summary>
    public static readonly Color SeaLight = Color.FromHex("#6fb3e8");

    public static string EdgePath(int look, bool corner) =>
        string.Create(CultureInfo.InvariantCulture, $"{ImageFactory.Root}Village/{(corner ? "EdgeCorner" : "Edge")}/{look}");

    /// <summary>Registers the tile templates and the border pictures once.</summary>
    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var images = new GameArt();
        if (!assets.Contains(ImageFactory.CellTilePath))
        {
            images.Register(assets);
        }

        for (var i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            foreach (var corner in new[] { false, true })
            {
                var path = EdgePath(i, corner);
                var c = corner;
                if (!assets.Contains(path))
                {
                    assets.Register(path, () => new Sprite(path, images.TileSize, images.TileSize, () => images.EdgeTile(c, look.Edge, look.Earth)));
                }
            }
        }

        Flat(assets, GridGrassPath, ImageFactory.CellTilePath);
        Flat(assets, BuildingGrassPath, ImageFactory.PatchTilePath);
    }

    private static void Flat(AssetRegistry assets, string path, string texture)
    {
        if (assets.Contains(path))
        {
            return;
        }

        assets.RegisterTemplate(path, root =>
        {
            var mesh = root.AddComponent<MeshRenderer>();
            mesh.Shape = MeshShape.Plane;
            mesh.Outline = false;
            mesh.Texture = assets.Load<Sprite>(texture);
        });
    }

    /// <summary>Gives the grid its tile templates and the materials of the three looks and the battle ring.</summary>
    public static void Dress(MapCreator grid, AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(assets);
        Register(assets);
        var cell = assets.Load<Sprite>(ImageFactory.CellTilePath);
        var worn = assets.Load<Sprite>(ImageFactory.PatchTilePath);
        GroundMaterial M(string name, Color c, Sprite? t) => new(name, c, t);

        var materials = new GroundMaterial?[14];
        void Pair(int at, string name, Color odd, Color even)
        {
            materials[at] = M(name + " odd", odd, cell);
            materials[at + 1] = M(name + " even", even, cell);
        }

        (int Checker, int Look)[] bases = { (MapCreator.HomeBase, MapCreator.HomeLook), (MapCreator.FarBase, MapCreator.FarLook), (MapCreator.NearBase, MapCreator.NearLook) };
        foreach (var (checker, index) in bases)
        {
            var look = Looks[index];
            Pair(checker, look.Name, look.Odd, look.Even);
            Pair(checker + 2, look.Name + " ring", look.RingOdd, look.RingEven);
        }

        Pair(MapCreator.BattleRingBase, "Battle ring", BattleRing.Odd, BattleRing.Even);
        grid.grassMaterials = materials;
        for (var i = 0; i < Looks.Length; i++)
        {
            grid.materialGrassSide1[i] = M(Looks[i].Name + " side", Color.White, assets.Load<Sprite>(EdgePath(i, corner: false)));
            grid.materialGrassCorner1[i] = M(Looks[i].Name + " corner", Color.White, assets.Load<Sprite>(EdgePath(i, corner: true)));
            grid.materialGrassBuilding[i] = M(Looks[i].Name + " worn", Looks[i].Worn, worn);
        }

        grid.gridGrass = assets.Load<SceneObject>(GridGrassPath);
        grid.buildingGrass = assets.Load<SceneObject>(BuildingGrassPath);
    }
}
