/*
 * Drives rows of walls in the village editor by simulated touches and checks mainly two things:
 * posisi_grid on the wall records, which holds the saved place, and indexPos on the spawned
 * objects, the cells they stand on now. A test usually builds its village with Open, chooses a row
 * with SelectRow, then turns or drags it, or taps the ground to end the selection. Walls keep the
 * order of the given cells, so results are compared wall by wall. Frames run only when a test
 * steps them.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>Rows of walls: the row button, the row chosen through a wall, its drag and quarter turn, the test of its cells and its save.</summary>
public sealed class WallRowTests : IDisposable
{
    private readonly EditorFixture _f = new();
    private readonly UserStructure _castle = EditorFixture.Record(EditorFixture.Castle, 1, 30, 30);

    public void Dispose() => _f.Dispose();

    private ControllerManager Editor => _f.Editor;

    private static UserStructure[] Walls(params (int X, int Z)[] cells) => cells.Select(c => EditorFixture.Record(EditorFixture.Wall, 1, c.X, c.Z)).ToArray();

    /// <summary>
    /// Walks count cells from (x, z) in steps of (dx, dz). Line(0, 1, 0, -1, 5) gives (0, 1), (0,
    /// 0), (0, -1), (0, -2) and (0, -3), so it can also name cells beyond the grid's edge.
    /// </summary>
    private static (int, int)[] Line(int x, int z, int dx, int dz, int count) => Enumerable.Range(0, count).Select(i => (x + (i * dx), z + (i * dz))).ToArray();

    private UserStructure[] Open(params (int X, int Z)[] cells)
    {
        var walls = Walls(cells);
        _f.Open([_castle, .. walls]);
        return walls;
    }

    private void Press(int button)
    {
        // The button's centre is read after this half second has run, so the tap goes to where the
        // button stands by then.
        _f.Seconds(0.5f);
        _f.Tap.At(_f.Button(button).GetComponent<UiButton>()!.Rect.ScreenCenter);
    }

    // selects the wall and presses the row button, which its neighbour brings
    private void SelectRow(UserStructure through)
    {
        _f.Tap.On(_f.Object(through));
        Assert.Contains(UIManager.WallRowButton, _f.ShownButtons());
        Press(UIManager.WallRowButton);
    }

    /// <summary>
    /// ToArray copies the cells, so a result taken before a turn or drag keeps its values while the
    /// objects move on.
    /// </summary>
    private int[][] CellsOf(IEnumerable<UserStructure> walls) => walls.Select(w => _f.Object(w).GetComponent<StructureData>()!.indexPos.ToArray()).ToArray();

    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    public void From_the_corner_of_an_L_the_longer_arm_is_the_row_the_one_along_z_on_a_tie(int right, int ahead, bool alongZ)
    {
        // Both arms start one cell past the corner, so the corner is placed once: 3 to the right
        // and 2 ahead make rows of 4 and 3 walls, while 3 and 3 tie at 4.
        var walls = Open([(20, 20), .. Line(21, 20, 1, 0, right), .. Line(20, 21, 0, 1, ahead)]);
        SelectRow(walls[0]);

        // The corner belongs to both arms and comes first in walls. The lists are compared in
        // order, so the selection must run from the corner outwards.
        var expected = (alongZ ? walls.Where(w => w.posisi_grid[0] == 20) : walls.Where(w => w.posisi_grid[1] == 20)).Select(_f.Object).ToList();
        Assert.Equal(expected, Editor.selectedWalls);
        Assert.All(Editor.selectedWalls, w => Assert.Equal(ControllerManager.GrupBuildingsTag, w.Tag));
        Assert.Contains(UIManager.RotateRowButton, _f.ShownButtons());
        Assert.DoesNotContain(UIManager.WallRowButton, _f.ShownButtons());
        Assert.NotNull(Editor.selectedStructure);

        // the release of the button's touch kept the row; the ground ends it and tags the walls back
        _f.Seconds(0.3f);
        _f.Tap.At(_f.Ground(5, 5));
        Assert.Empty(Editor.selectedWalls);
        Assert.All(walls, w => Assert.Equal("Building", _f.Object(w).Tag));
    }

    [Fact]
    public void A_lone_wall_and_a_wall_under_construction_get_no_row_button()
    {
        var walls = Walls((20, 20), (5, 5));
        var building = EditorFixture.Record(EditorFixture.Wall, 0, 6, 5, progress: 10f);
        // The unfinished wall at (6, 5) stands beside the finished one at (5, 5), so it goes
        // without the button because of its construction, not for want of a wall next to it.
        _f.Open([_castle, .. walls, building]);
        _f.Tap.On(_f.Object(walls[0]));
        Assert.DoesNotContain(UIManager.WallRowButton, _f.ShownButtons());
        _f.Tap.At(_f.Ground(5, 30));
        _f.Seconds(0.3f);
        _f.Tap.On(_f.Object(building));
        Assert.False(Editor.isHasNeighbor);
        Assert.DoesNotContain(UIManager.WallRowButton, _f.ShownButtons());
    }

    [Fact]
    public void A_row_turned_past_the_grids_edge_is_refused_and_goes_back_and_four_turns_bring_it_home()
    {
        // five walls along x on the first row of cells, the pivot at its left end
        var walls = Open(Line(0, 1, 1, 0, 5));
        var before = CellsOf(walls);
        SelectRow(walls[0]);
        Assert.Equal(5, Editor.selectedWalls.Count);

        Press(UIManager.RotateRowButton);
        // The wall the row was chosen through is the pivot, and an offset (dx, dz) from it becomes
        // (dz, -dx): the last wall, 4 to the right of (0, 1), lands on (0, -3), off the grid.
        Assert.Equal(Line(0, 1, 0, -1, 5).Select(c => new[] { c.Item1, c.Item2 }), CellsOf(walls));
        Assert.True(Editor.groupWallsisNotAllowed);
        // The refusal flag is checked straight after the turn, the arrows' colour only after one
        // more frame.
        _f.Frames(1);
        var arrows = Editor.arrowMove!.GetComponent<ArrowBuildingScript>()!;
        Assert.Equal(arrows.prohibitColor[0], arrows.arrowMaterials[0]!.Color);

        _f.Tap.At(_f.Ground(20, 20));
        Assert.Equal(before, CellsOf(walls));
        Assert.All(walls, (w, i) => Assert.Equal(before[i], w.posisi_grid));

        // turned four times it is back on its own cells, and nothing changed is saved
        _f.Seconds(0.3f);
        // Chosen through its middle wall, the row now turns about (2, 1). The first quarter puts
        // the last wall on (2, -1), off the grid, so a refused place must not stop further turns,
        // and the flag must clear again.
        SelectRow(walls[2]);
        for (var i = 0; i < 4; i++)
        {
            Press(UIManager.RotateRowButton);
        }

        Assert.False(Editor.groupWallsisNotAllowed);
        Assert.Equal(before, CellsOf(walls));
    }

    [Fact]
    public void A_row_turned_on_free_cells_is_saved_when_its_selection_ends()
    {
        var walls = Open(Line(10, 10, 1, 0, 5));
        SelectRow(walls[2]);
        Press(UIManager.RotateRowButton);
        Assert.False(Editor.groupWallsisNotAllowed);
        _f.Tap.At(_f.Ground(25, 5));

        // The pivot is the third wall, at (12, 10): the first, two to its left, goes to (12, 12)
        // and the last to (12, 8).
        Assert.Equal(Line(12, 12, 0, -1, 5).Select(c => new[] { c.Item1, c.Item2 }), walls.Select(w => w.posisi_grid));
        Assert.Equal(CellsOf(walls), walls.Select(w => w.posisi_grid));
    }

    [Fact]
    public void A_row_dragged_as_one_is_refused_over_a_ground_or_partly_off_the_grid_and_saved_on_free_cells()
    {
        var walls = Open(Line(10, 10, 1, 0, 4));
        var before = CellsOf(walls);
        var objects = walls.Select(_f.Object).ToArray();
        SelectRow(walls[0]);
        _f.Seconds(0.3f);
        var grabbed = objects[1];
        var grid = _f.Village.Grid;

        // grabbed by its second wall: over the castle's cells the whole row is refused
        _f.Tap.Press(_f.Tap.PointOn(grabbed));
        Assert.Equal(StructureData.State.moving, Editor.grupWallState);
        // gridPos is indexed by z, then x. The grabbed second wall goes to column 28 of row 30, so
        // the row covers columns 27 to 30 and its last wall meets the castle placed at (30, 30).
        _f.Tap.MoveTo(_f.Tap.PointOnGround(grid.gridPos[30][28]), 8);
        _f.Tap.Hold(1);
        Assert.True(Editor.groupWallsisNotAllowed);
        Assert.Equal(new[] { 27, 28, 29, 30 }, objects.Select(o => (int)MathF.Floor((o.Transform.Position.X - grid.originX) / grid.dividerX)));

        // the grabbed wall on the grid's first column leaves the first wall off it
        _f.Tap.MoveTo(_f.Tap.PointOnGround(grid.gridPos[15][0]), 8);
        _f.Tap.Hold(1);
        Assert.Equal(grid.gridPos[15][0].X, grabbed.Transform.Position.X, 3);
        Assert.True(Editor.groupWallsisNotAllowed);
        _f.Tap.Release();
        Assert.Equal(before, walls.Select(w => w.posisi_grid));

        // The refused release left the row selected, so it can be grabbed again without the row
        // button. PointOn reads the wall's position anew, after it went back.
        _f.Tap.Press(_f.Tap.PointOn(grabbed));
        _f.Tap.MoveTo(_f.Tap.PointOnGround(grid.gridPos[15][6]), 8);
        _f.Tap.Hold(1);
        Assert.False(Editor.groupWallsisNotAllowed);
        _f.Tap.Release();
        Assert.Equal(StructureData.State.standby, Editor.grupWallState);
        // The second wall was dropped on column 6 of row 15, so the row starts at column 5.
        Assert.Equal(Line(5, 15, 1, 0, 4).Select(c => new[] { c.Item1, c.Item2 }), walls.Select(w => w.posisi_grid));
        Assert.All(objects, o => Assert.Same(_f.Village.MapParent(0).Owner, o.Parent));
    }
}
