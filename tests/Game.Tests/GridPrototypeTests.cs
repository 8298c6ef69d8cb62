/*
 * Checks the two grid trials through a real engine runtime. The diamond tests build a grid from
 * column, row and size values, step one frame and compare its cell centres and nearest-cell
 * answers with figures worked out by hand. The terrain tests build a small scene with a camera
 * looking straight down, then press at world points and watch where the dummy transform lands. The
 * sizes and references are set before the first step, because the expected cells are read straight
 * after it.
 */
using System.Numerics;
using Engine;
using Game.Village.Editor;

namespace Game.Tests;

/// <summary>The diamond grid trial and the terrain grid trial.</summary>
public sealed class GridPrototypeTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly GameTestRuntime game = new();

    private EngineRuntime Rt => game.Runtime;

    public void Dispose() => game.Dispose();

    private GridDummy Diamond(int columns, int rows, float width, float height)
    {
        var grid = new SceneObject(Rt, "GridDummy").AddComponent<GridDummy>();
        grid._gridX = columns;
        grid._gridY = rows;
        grid.width = width;
        grid.height = height;
        Rt.Step(Frame);
        return grid;
    }

    [Fact]
    public void The_diamond_runs_its_columns_down_to_the_right_and_its_cells_down_to_the_left()
    {
        var grid = Diamond(2, 2, 4, 2);

        // A cell is 4/2 = 2 wide and 2/2 = 1 high, and the dividers are half of that. One column
        // on adds (1, -0.5) and one cell on adds (-1, -0.5), starting from (0, 1.5).
        Assert.Equal((1f, 0.5f), (grid.dividerX, grid.dividerY));
        Assert.Equal(new[] { new Vector2(0, 1.5f), new Vector2(-1, 1) }, grid.listGrid[0]);
        Assert.Equal(new[] { new Vector2(1, 1), new Vector2(0, 0.5f) }, grid.listGrid[1]);
    }

    [Theory]
    [InlineData(0.9f, 1.1f, 0f, 1f)]
    [InlineData(-0.9f, 1.1f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)] // as near to (0, 1.5) as to (0, 0.5)
    [InlineData(0.5f, 0.75f, 0f, 1f)] // as near to (1, 1) as to (0, 0.5)
    public void The_nearest_cell_is_found_and_a_tie_keeps_the_first(float x, float y, float index, float column)
    {
        var grid = Diamond(2, 2, 4, 2);

        // The answer holds the cell's index in X and its column in Y, the reverse of
        // listGrid[column][index]. For (0.9, 1.1) the nearest centre is (1, 1), which is
        // listGrid[1][0], so (0, 1) is expected. The Z of 99 must not count.
        Assert.Equal(new Vector2(index, column), grid.WhichGridBasedOnPos(new Vector3(x, y, 99)));
    }

    [Fact]
    public void A_diamond_without_columns_is_empty_and_answers_the_first_cell()
    {
        var grid = Diamond(0, 3, 4, 2);

        Assert.Empty(grid.listGrid);
        Assert.Equal(Vector2.Zero, grid.WhichGridBasedOnPos(new Vector3(5, 5, 0)));
    }

    /// <summary>3 columns by 2 rows of 10 over a terrain 30 by 20 at the origin, seen straight down.</summary>
    private (GridManager Grid, Transform Dummy, Camera Camera) TerrainGrid()
    {
        var terrain = new SceneObject(Rt, "Terrain");
        terrain.Transform.LocalScale = new Vector3(30, 1, 20);
        terrain.AddComponent<BoxCollider>();
        // A second collider past the terrain's edge at X 15, so a press can hit something that
        // lies in no cell.
        var far = new SceneObject(Rt, "Beyond");
        far.Transform.Position = new Vector3(40, 0, 5);
        far.AddComponent<BoxCollider>();

        var cam = new SceneObject(Rt, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 100, 0);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 40;
        camera.FarClip = 500;

        var marker = new SceneObject(Rt, "Marker");
        marker.SetActive(false);
        var dummy = new SceneObject(Rt, "Dummy").Transform;
        var grid = new SceneObject(Rt, "GridManager").AddComponent<GridManager>();
        grid.terrainTransf = terrain.Transform;
        grid.go = marker;
        grid.grassDummyTransf = dummy;
        grid.gridColumnRow = new Vector2(3, 2);
        Rt.Step(Frame);
        return (grid, dummy, camera);
    }

    private void PressAt(Camera camera, Vector3 world)
    {
        // Going through the same camera makes the press land on the given world point. The pointer
        // stays down afterwards.
        var screen = camera.WorldToScreenPoint(world);
        Rt.Input.PointerDown(new Vector2(screen.X, screen.Y));
        Rt.Step(Frame);
    }

    [Fact]
    public void The_terrain_grid_lays_its_cells_row_by_row_with_a_marker_on_each()
    {
        var (grid, _, _) = TerrainGrid();

        Assert.Equal(new Vector3(-15, 0, -10), grid.offsetPos);
        Assert.Equal((10f, 10f), (grid.tempDividerX, grid.tempDividerZ));
        Assert.Equal(new[] { new Vector3(-10, 0, -5), new Vector3(0, 0, -5), new Vector3(10, 0, -5), new Vector3(-10, 0, 5), new Vector3(0, 0, 5), new Vector3(10, 0, 5) }, grid.gridList);
        Assert.Equal(6, Rt.Scenes.ActiveScene.Roots.Count(o => o.Name == "Marker(Clone)"));
    }

    [Fact]
    public void A_held_pointer_snaps_the_dummy_to_its_cell_and_a_hit_beyond_the_grid_moves_nothing()
    {
        var (grid, dummy, camera) = TerrainGrid();

        PressAt(camera, new Vector3(12, 0, 7));
        // From the corner (-15, -10) the point (12, 7) is 27 and 17 units in, so column 2 and row
        // 1. Row by row that is cell 1 * 3 + 2 = 5.
        Assert.Equal(new Vector3(2, 0.5f, 1), grid.whichGrid);
        Assert.Equal(grid.gridList[5], dummy.Position);

        PressAt(camera, new Vector3(40, 0, 5));
        Assert.Equal(grid.gridList[5], dummy.Position);

        // released, the pointer moves nothing
        Rt.Input.PointerUp(new Vector2(640, 360));
        Rt.Step(Frame);
        PressAt(camera, new Vector3(-12, 0, -7));
        Assert.Equal(grid.gridList[0], dummy.Position);
    }
}
