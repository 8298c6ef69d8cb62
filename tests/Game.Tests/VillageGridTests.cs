/*
 * Checks the 40 by 40 ground grid of a village scene: where its tiles stand, and which look they
 * take from the shown map and from the structures on it. A test opens the scene, shows a map or
 * puts structures under map 0's parent, has the grid redraw, and then reads back the material on a
 * tile. Looks are compared by their index in grassMaterials, where they come in pairs: the lower
 * index for cells whose x + z is odd, the next one for even cells. Grid lists are indexed by z
 * first, then x. Open must run before the grid is read.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The cell grid over the ground, its checker and border, the rings around structures and the map looks.</summary>
public sealed class VillageGridTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no tint or placed structure
    /// carries over from one case to the next.
    /// </summary>
    private readonly VillageTestScene _v = new();

    public void Dispose() => _v.Dispose();

    private MapCreator Grid => _v.Grid;

    /// <summary>
    /// Empty slots are skipped because IsOn is called on the slot itself; the first material found
    /// on the tile wins.
    /// </summary>
    private GroundMaterial? Shown(int x, int z) =>
        Grid.grassMaterials.FirstOrDefault(m => m != null && m.IsOn(Grid.grassesMap[z][x]));

    private int MaterialAt(int x, int z) => Array.IndexOf(Grid.grassMaterials, Shown(x, z));

    /// <summary>
    /// Turns the tinted tiles back into cells by searching the rows for the same tile. A tile
    /// outside the grid would give row -1 and throw here.
    /// </summary>
    private List<(int X, int Z)> TintedCells() =>
        Grid.changeGrassDatas.Select(d =>
        {
            var z = Grid.grassesMap.FindIndex(r => r.Contains(d.changedGrass!));
            return (Grid.grassesMap[z].IndexOf(d.changedGrass!), z);
        }).ToList();

    /// <summary>A structure object under map 0's parent standing on a cell, without the loader.</summary>
    private SceneObject Place(int id, int x, int z)
    {
        // Structure ids start at 1 and the master list at 0. The footprint is set on the template
        // before it is instantiated, so that the copy starts with it.
        var template = _v.Master[id - 1].structureObject!;
        template.GetComponent<StructureData>()!.dimension = _v.Info(id).grass;
        var copy = SceneObject.Instantiate(template, _v.MapParent(0).Owner);
        copy.GetComponent<StructureComponent>()!.userStructure = VillageTestScene.Record(id, 1, x, z);
        var data = copy.GetComponent<StructureData>()!;
        data.indexPos[0] = x;
        data.indexPos[1] = z;
        return copy;
    }

    [Fact]
    public void A_ground_of_400_with_40_cells_a_side_has_cells_of_10_from_minus_200()
    {
        _v.Open(VillageTestScene.Store());

        Assert.Equal((10f, 10f, -200f, -200f, 400f, 400f), (Grid.dividerX, Grid.dividerZ, Grid.originX, Grid.originZ, Grid.dimX, Grid.dimZ));
        // A centre is origin + 10 * index + 5, so cell 0 lies at -195. gridPoseven is 5 further on
        // both axes, the corner shared with the next cell, where even footprints stand.
        Assert.Equal(new Vector3(-195, 2, -195), Grid.gridPos[0][0]);
        Assert.Equal(new Vector3(-190, 2, -190), Grid.gridPoseven[0][0]);
        Assert.Equal(new Vector3(-195 + 30, 2, -195 + 50), Grid.gridPos[5][3]); // rows are z, elements x

        Assert.Equal(40 * 40, Grid.mainGrass.Count);
        Assert.Equal(4, Grid.pojokGrass.Count);
        Assert.Equal(4 * 40, Grid.setengahGrass.Count);
        Assert.Equal(9, Grid.buildingGrasses.Count);
        var tile = Grid.grassesMap[5][3];
        Assert.Equal(Grid.gridPos[5][3], tile.Transform.Position);
        Assert.Equal(new Vector3(10, 1, 10), tile.Transform.LossyScale);

        // the corners sit diagonally outside the grid's corners; each border picture faces outward
        var corners = Grid.pojokGrass.Select(c => c.Transform.Position).ToList();
        // The ground ends at 200 on each side, and half a tile of 10 puts the centre of a corner
        // tile at 205.
        Assert.Equal(new[] { new Vector3(205, 2, -205), new Vector3(205, 2, 205), new Vector3(-205, 2, 205), new Vector3(-205, 2, -205) }, corners);
        var below = Grid.setengahGrass[0];
        Assert.Equal(new Vector3(-195, 2, -205), below.Transform.Position);
        // The tile's own Z axis is turned by its rotation; rounding removes the float error before
        // the exact comparison.
        Assert.Equal(-Vector3.UnitZ, Vector3.Round(Vector3.Transform(Vector3.UnitZ, below.Transform.Rotation)));

        // building the grid twice does not make a second set of tiles
        Grid.InitialStart();
        Assert.Equal(40 * 40, Grid.mainGrass.Count);
    }

    /// <summary>
    /// Cell (3, 5) sums to 8, an even cell, while its neighbours sum to 9 and 7, so the look must
    /// alternate along both axes. Map -1 takes the same pair as map 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 11, 10)]
    [InlineData(6, 7, 6)]
    [InlineData(-1, 1, 0)]
    public void The_checker_of_a_map_gives_even_cells_the_second_of_its_pair(int map, int even, int odd)
    {
        _v.Open(VillageTestScene.Store());

        Grid.SetBGMap(map);

        Assert.Equal(even, MaterialAt(3, 5));
        Assert.Equal(odd, MaterialAt(4, 5));
        Assert.Equal(odd, MaterialAt(3, 4));
    }

    /// <summary>
    /// Footprint 3 at 10 covers 9 to 11, so its ring runs from 8 to 12 and has 25 - 9 = 16 tiles.
    /// Footprint 2 covers 10 and 11, since even sizes lean towards the higher cells; its ring runs
    /// from 9 to 12 with 16 - 4 = 12 tiles.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 10, 8, 12, 16)]
    [InlineData(2, 10, 10, 9, 12, 12)]
    [InlineData(1, 10, 10, 9, 11, 8)]
    [InlineData(4, 10, 10, 8, 13, 20)]
    public void A_ring_is_one_cell_round_the_footprint_odd_on_centres_even_on_corners(int dimension, int x, int z, int low, int high, int tiles)
    {
        var id = _v.Master.First(m => m.listInfoStructureData!.grass == dimension && m.listInfoStructureData.structuretype is Model.StructureType.Resource or Model.StructureType.Defense or Model.StructureType.Army).listInfoStructureData!.structureId;
        _v.Open(VillageTestScene.Store());
        Place(id, x, z);

        Grid.SetAttackArea(_v.MapParent(0));

        var cells = TintedCells();
        Assert.Equal(tiles, cells.Count);
        Assert.All(cells, c => Assert.True(c.X == low || c.X == high || c.Z == low || c.Z == high, $"{c} is inside the ring"));
        Assert.All(cells, c => Assert.InRange(c.X, low, high));
        Assert.All(cells, c => Assert.InRange(c.Z, low, high));
        Assert.All(cells, c => Assert.Equal(((c.X + c.Z) & 1) == 1 ? 2 : 3, MaterialAt(c.X, c.Z)));
    }

    [Fact]
    public void Rings_stay_inside_the_grid_overlap_once_and_are_restored_on_the_next_redraw()
    {
        _v.Open(VillageTestScene.Store());
        Place(16, 0, 0); // footprint 3 in the corner
        Grid.SetAttackArea(_v.MapParent(0));
        // The footprint reaches from -1 to 1 and the ring from -2 to 2; inside the grid only
        // column 2 and row 2 are left, 3 + 3 - 1 cells.
        Assert.Equal(5, TintedCells().Count);

        Place(16, 4, 0); // its ring shares column 2 with the first
        Grid.SetAttackArea(_v.MapParent(0));
        var cells = TintedCells();
        // The second ring spans columns 2 to 6 and keeps 9 cells in rows 0 to 2. Three of them, in
        // column 2, are already tinted and must not be listed twice.
        Assert.Equal(5 + 9 - 3, cells.Count);
        Assert.Equal(cells.Count, cells.Distinct().Count());

        // The list is copied first because taking a child off its parent changes the collection
        // being walked.
        foreach (var child in _v.MapParent(0).Owner.Children.ToList())
        {
            child.SetParent(null);
        }

        Grid.SetAttackArea(_v.MapParent(0));
        Assert.Empty(Grid.changeGrassDatas);
        Assert.Equal(1, MaterialAt(2, 0));
        Assert.Equal(0, MaterialAt(2, 1));
    }

    [Fact]
    public void Decorations_and_obstacles_get_no_ring()
    {
        _v.Open(VillageTestScene.Store());
        var decoration = _v.Master.First(m => m.listInfoStructureData!.structuretype == Model.StructureType.Decoration).listInfoStructureData!.structureId;
        var obstacle = _v.Master.First(m => m.listInfoStructureData!.structuretype == Model.StructureType.Obstacle).listInfoStructureData!.structureId;
        Place(decoration, 10, 10);
        Place(obstacle, 20, 20);

        Grid.SetAttackArea(_v.MapParent(0));

        Assert.Empty(Grid.changeGrassDatas);
    }

    /// <summary>
    /// Both map indexes get the same value, so a row depends on the state alone. Cell (8, 11) sums
    /// to 19 and takes the lower index of the pair, (8, 10) the next one.
    /// </summary>
    [Theory]
    [InlineData(GameManager.GameState.isWorldMap, 3, 12)]
    [InlineData(GameManager.GameState.isVisitFriend, 7, 8)]
    [InlineData(GameManager.GameState.isPVP, 3, 4)]
    [InlineData(GameManager.GameState.isReplay, 0, 4)]
    public void The_ring_takes_the_look_of_the_map_shown_at_home_and_on_visits_and_the_battle_ring_otherwise(GameManager.GameState state, int map, int oddRing)
    {
        _v.Open(VillageTestScene.Store());
        _v.Context.gameState = state;
        _v.Context.indexMap = map;
        _v.Context.indexMapVisit = map;
        Place(16, 10, 10);

        Grid.SetAttackArea(_v.MapParent(0));

        Assert.Equal(oddRing, MaterialAt(8, 11));
        Assert.Equal(oddRing + 1, MaterialAt(8, 10));
    }

    [Theory]
    [InlineData(0, 0, -20f, 0)]
    [InlineData(3, 2, -60f, 2)]
    [InlineData(7, 1, -20f, 1)]
    [InlineData(-1, 1, -20f, 0)]
    public void Showing_a_map_shows_its_background_sea_and_border(int map, int background, float sea, int look)
    {
        _v.Open(VillageTestScene.Store());

        Grid.SetBGMap(map);

        var backgrounds = MapManager.instance!.MapObject;
        // Compares all three flags, so a background left on from an earlier map fails as well as a
        // missing one.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == background), backgrounds.Select(b => b!.ActiveSelf));
        Assert.Equal(sea, MapManager.instance.laut!.Transform.Position.Y);
        Assert.All(Grid.setengahGrass, t => Assert.True(Grid.materialGrassSide1[look]!.IsOn(t)));
        Assert.All(Grid.pojokGrass, t => Assert.True(Grid.materialGrassCorner1[look]!.IsOn(t)));
    }
}
