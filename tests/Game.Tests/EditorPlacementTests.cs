/*
 * Covers a wall that is laid out but not yet paid for. OpenWithBoughtWall leaves a paid wall
 * selected, and BuyNewWall works from that selection: it either places and selects a further wall
 * beside it or places nothing. The tests count walls and ground tiles before and after, so a
 * leftover object or tile shows up as a wrong count.
 */
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>An unpaid new structure: the next wall laid out after a bought wall, and its removal when its selection ends.</summary>
public sealed class EditorPlacementTests : IDisposable
{
    private readonly EditorFixture _f = new();
    private readonly UserStructure _castle = EditorFixture.Record(EditorFixture.Castle, 1, 10, 10);

    public void Dispose() => _f.Dispose();

    private ControllerManager Editor => _f.Editor;

    /// <summary>
    /// Objects waiting to be destroyed are left out, as they can still be listed among the
    /// children; unpaid walls do count.
    /// </summary>
    private int WallsOnMap => _f.Village.MapParent(0).Owner.Children.Count(c => !c.IsDestroyPending && c.GetComponent<StructureComponent>()?.userStructure?.idbuildings == EditorFixture.Wall);

    // the bought wall and, when given, its neighbour; the castle allows this many walls
    private SceneObject OpenWithBoughtWall(int x, int z, (int X, int Z)? neighbour, int allowed = 50)
    {
        var bought = EditorFixture.Record(EditorFixture.Wall, 1, x, z);
        var records = new List<UserStructure> { _castle, bought };
        if (neighbour is { } n)
        {
            records.Add(EditorFixture.Record(EditorFixture.Wall, 1, n.X, n.Z));
        }

        _f.Open(records.ToArray());
        // Replaces the whole unlock list after Open and before any purchase, so the wall allowance
        // is the test's own number.
        _f.Context.unlockStructureStore!.unlockStructures.unlockStructuresList = [new UnlockStructure { idbuildings = EditorFixture.Wall, quantity = allowed }];
        var wall = _f.Object(bought);
        _f.Tap.On(wall);
        _f.Seconds(0.3f);
        return wall;
    }

    /// <summary>
    /// A neighbour at z 21 of a wall at z 20 sends the next wall to z 19, and the same holds
    /// mirrored and along x. The -1 pair means no neighbour: the wall still goes to z 19, but no
    /// side is kept.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int?> NextWalls => new()
    {
        // the wall, its neighbour, the next wall's cell and the side kept
        { 20, 20, 20, 21, 20, 19, 0 },
        { 20, 20, 20, 19, 20, 21, 1 },
        { 20, 20, 21, 20, 19, 20, 2 },
        { 20, 20, 19, 20, 21, 20, 3 },
        { 20, 20, -1, -1, 20, 19, null },
    };

    [Theory]
    [MemberData(nameof(NextWalls))]
    public void The_next_wall_goes_on_the_far_side_from_the_neighbour_unpaid_and_selected(int x, int z, int nx, int nz, int ex, int ez, int? side)
    {
        OpenWithBoughtWall(x, z, nx < 0 ? null : (nx, nz));
        var walls = WallsOnMap;
        var tiles = _f.Village.Grid.buildingGrasses[0].Count;

        Editor.BuyNewWall();
        _f.Frames(1);

        Assert.Equal(side, Editor.indexMoveWall);
        var next = Editor.selectedData!;
        Assert.Equal(new[] { ex, ez }, next.indexPos);
        Assert.False(next.isOwnBuilding);
        // An unpaid wall is at level 0, although the wall it continues is at level 1.
        Assert.Equal(0, Editor.selectedStructureComponent!.userStructure!.structure_level);
        Assert.Equal(_f.Village.Grid.gridPos[ez][ex].X, next.Transform.Position.X, 3);
        Assert.Equal(_f.Village.Grid.gridPos[ez][ex].Z, next.Transform.Position.Z, 3);
        Assert.False(next.grassCollider!.isNotAllowed);
        Assert.Equal((walls + 1, tiles + 1), (WallsOnMap, _f.Village.Grid.buildingGrasses[0].Count));
        Assert.Equal(new[] { UIManager.BuildButton, UIManager.CancelBuildButton }, _f.ShownButtons());
    }

    [Fact]
    public void A_bought_wall_whose_next_cell_is_off_the_grid_or_past_the_castles_allowance_places_nothing()
    {
        // With the neighbour at z 1 the next cell would be z -1, off the grid; here the selection
        // ends as well.
        OpenWithBoughtWall(20, 0, (20, 1));
        var walls = WallsOnMap;
        Editor.BuyNewWall();
        _f.Frames(1);
        Assert.Null(Editor.selectedStructure);
        Assert.Equal(walls, WallsOnMap);

        // Closed early so that two fixtures are not open at once over the same static state; the
        // class's own Dispose then closes it a second time.
        _f.Dispose();
        using var full = new EditorFixture();
        var bought = EditorFixture.Record(EditorFixture.Wall, 1, 20, 20);
        full.Open(_castle, bought);
        // One wall allowed and one standing: the allowance is used up, and unlike at the grid's
        // edge the bought wall stays selected with its normal menu.
        full.Context.unlockStructureStore!.unlockStructures.unlockStructuresList = [new UnlockStructure { idbuildings = EditorFixture.Wall, quantity = 1 }];
        full.Tap.On(full.Object(bought));
        full.Editor.BuyNewWall();
        Assert.Same(full.Object(bought), full.Editor.selectedStructure);
        Assert.Equal(new[] { UIManager.InfoButton, UIManager.UpgradeButton }, full.ShownButtons());
    }

    [Fact]
    public void The_cancel_button_removes_the_unpaid_wall_and_its_one_ground_tile_and_the_same_touch_selects_nothing()
    {
        OpenWithBoughtWall(20, 20, (20, 21));
        // A copy, because the live list gains and loses the unpaid wall's tile in the meantime.
        var grounds = _f.Village.Grid.buildingGrasses[0].ToList();
        var walls = WallsOnMap;
        Editor.BuyNewWall();
        var unpaid = Editor.selectedStructure!;
        _f.Seconds(0.5f);

        // a tap on the ground keeps an unpaid structure selected
        _f.Tap.At(_f.Ground());
        Assert.Same(unpaid, Editor.selectedStructure);

        // Touches the screen at the button rather than clicking it directly, so the same touch
        // could also reach the map behind it.
        _f.Tap.At(_f.Button(UIManager.CancelBuildButton).GetComponent<UiButton>()!.Rect.ScreenCenter);
        _f.Frames(1);

        Assert.True(unpaid.IsDestroyed || unpaid.IsDestroyPending);
        Assert.Null(Editor.selectedStructure);
        Assert.False(Editor.isReselect);
        Assert.Equal(walls, WallsOnMap);
        Assert.Equal(grounds, _f.Village.Grid.buildingGrasses[0]);
        // The arrows hang under the selected structure while shown, so they have to be taken off
        // it before it is destroyed, or they would go with it.
        Assert.False(Editor.arrowMove!.IsDestroyed);
        Assert.False(Editor.arrowMove.ActiveSelf);
    }
}
