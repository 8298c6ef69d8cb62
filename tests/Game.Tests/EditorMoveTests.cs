/*
 * Drags structures over the grid by simulated touch and checks what the placement probe, the
 * tints, the arrows and the stored record do at each stage. The usual path is a tap to select, a
 * later press that starts the move, a drag that updates the cell and the probe, and a release that
 * either saves the cell or leaves the structure standing refused. DragOver goes as far as the held
 * finger, and its caller looks at the state there or releases. The test framework makes a new
 * instance for each test, so the fixture and both records start fresh every time.
 */
using System.Numerics;
using Engine;
using Game.Model;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>Dragging a selected structure over the grid: the placement probe with its tint, the move arrows, the drop and its save.</summary>
public sealed class EditorMoveTests : IDisposable
{
    private readonly EditorFixture _f = new();

    // the castle (4 x 4, on a corner point) covers cells 19 to 22, the mine (3 x 3, on a centre) 24 to 26
    private readonly UserStructure _castle = EditorFixture.Record(EditorFixture.Castle, 1, 20, 20);
    private readonly UserStructure _mine = EditorFixture.Record(EditorFixture.GoldMine, 1, 25, 20);

    public void Dispose() => _f.Dispose();

    private ControllerManager Editor => _f.Editor;

    /// <summary>Selects a structure, presses on it and drags it over the cell, held there.</summary>
    private StructureData DragOver(SceneObject structure, int x, int z)
    {
        // Selection comes first, then 18 frames of pause (0.3 s at 60 a second) separate the tap
        // from the press that starts the drag.
        _f.Tap.On(structure);
        _f.Seconds(0.3f);
        _f.Tap.Press(_f.Tap.PointOn(structure));
        var data = structure.GetComponent<StructureData>()!;
        // The press alone, before any movement, must already have put the selected structure into
        // the moving state.
        Assert.Equal(StructureData.State.moving, data.setState);
        // the finger over the cell's centre, whatever the footprint
        _f.Tap.MoveTo(_f.Tap.PointOnGround(_f.Village.Grid.gridPos[z][x]), 6);
        // The finger is still down on return, so a caller that wants a drop has to call Release
        // itself.
        _f.Tap.Hold(2);
        return data;
    }

    /// <summary>
    /// Worked cells: the mine at 23 covers 22 to 24 and meets the castle's column 22; at 0 it would
    /// need column -1 and at 39 column 40, outside 0 to 39. The castle at 22 covers 21 to 24 and
    /// meets the mine's column 24, while at 21 it covers 20 to 23 and is free, since the cells it
    /// stood on itself do not count against it.
    /// </summary>
    public static TheoryData<int, int, int, bool> Spots => new()
    {
        // odd footprint: free, over the castle by one column, at both edges of the grid and just inside them
        { EditorFixture.GoldMine, 30, 30, false },
        { EditorFixture.GoldMine, 23, 20, true },
        { EditorFixture.GoldMine, 0, 30, true },
        { EditorFixture.GoldMine, 1, 30, false },
        { EditorFixture.GoldMine, 39, 30, true },
        { EditorFixture.GoldMine, 38, 30, false },
        // even footprint: its cells run from one below to two above the cell
        { EditorFixture.Castle, 20, 30, false },
        { EditorFixture.Castle, 22, 20, true },
        { EditorFixture.Castle, 21, 20, false },
        { EditorFixture.Castle, 38, 30, true },
        { EditorFixture.Castle, 37, 30, false },
        { EditorFixture.Castle, 0, 30, true },
        { EditorFixture.Castle, 1, 30, false },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void The_probe_refuses_a_spot_over_another_ground_or_off_the_grid_and_tints_tile_and_arrows_a_frame_later(int kind, int x, int z, bool refused)
    {
        _f.Open(_castle, _mine);
        var structure = _f.Object(kind == EditorFixture.Castle ? _castle : _mine);
        // The tile's own colour is read before the drag, because a refused tile is checked as this
        // colour multiplied by the probe's prohibit colour.
        var ground = structure.GetComponent<StructureData>()!.grassCollider!.TileColor!.Value;
        var data = DragOver(structure, x, z);

        // The cell follows the finger even onto a refused spot; refusal shows only in the probe's
        // flag.
        Assert.Equal(new[] { x, z }, data.indexPos);
        var probe = data.grassCollider!;
        Assert.Equal(refused, probe.isNotAllowed);
        // The flag is already right at this point, but the colours are read one frame later, when
        // tile and arrows have picked it up.
        _f.Frames(1);
        var arrows = Editor.arrowMove!.GetComponent<ArrowBuildingScript>()!;
        Assert.Equal(refused ? arrows.prohibitColor[0] : arrows.normalColor[0], arrows.arrowMaterials[0]!.Color);
        Assert.Equal(refused ? ground * probe.prohibitColor : ground, probe.TileColor);
    }

    [Fact]
    public void A_refused_drop_stays_tinted_until_unselected_then_returns_and_a_free_drop_takes_the_cell()
    {
        _f.Open(_castle, _mine);
        var mine = _f.Object(_mine);
        var standing = mine.Transform.Position;
        var data = DragOver(mine, 23, 20);
        _f.Tap.Release();

        // After a refused drop the object and its record disagree on purpose: the object stands at
        // 23, 20 and the record still says 25, 20, so nothing wrong is saved.
        Assert.Equal(StructureData.State.standby, data.setState);
        Assert.True(data.grassCollider!.isNotAllowed);
        Assert.Equal(new[] { 23, 20 }, data.indexPos);
        Assert.Equal(new[] { 25, 20 }, _mine.posisi_grid);

        // Ending the selection is what sends the structure back to its last accepted cell and
        // clears the refusal.
        _f.Tap.At(_f.Ground());
        Assert.Null(Editor.selectedStructure);
        Assert.Equal(new[] { 25, 20 }, data.indexPos);
        Assert.Equal(standing, mine.Transform.Position);
        Assert.False(data.grassCollider.isNotAllowed);

        _f.Seconds(0.3f);
        DragOver(mine, 30, 12);
        _f.Tap.Release();
        // An accepted drop writes the cell to both previousPos and the record, so the unselect
        // that follows has nothing to undo.
        Assert.Equal(new[] { 30, 12 }, data.previousPos);
        Assert.Equal(new[] { 30, 12 }, _mine.posisi_grid);
        _f.Tap.At(_f.Ground());
        Assert.Equal(new[] { 30, 12 }, data.indexPos);
    }

    [Fact]
    public void The_arrows_stand_out_by_the_footprint_and_come_back_to_their_template_places_however_often_shown()
    {
        _f.Open(_castle, _mine);
        var arrows = Editor.arrowMove!;
        // Read before the arrows are first shown, while they still have their unscaled places.
        var template = Enumerable.Range(0, arrows.ChildCount).Select(i => arrows.GetChild(i).Transform.LocalPosition).ToArray();
        var cell = _f.Village.Grid.dividerX;
        // Repeating with two footprints exposes scaling that piles up: if a place were scaled from
        // the last shown one, the second showing would already be off.
        for (var round = 0; round < 3; round++)
        {
            foreach (var (record, side) in new[] { (_mine, 3), (_castle, 4) })
            {
                _f.Tap.On(_f.Object(record));
                Assert.True(arrows.ActiveSelf);
                Assert.Same(_f.Object(record), arrows.Parent);
                // Half the side plus the margin: 1.5 cells and the margin for the mine, 2 cells
                // and the margin for the castle.
                var f = (side * cell * 0.5f) + ControllerManager.ArrowMargin;
                for (var i = 0; i < template.Length; i++)
                {
                    Assert.Equal(template[i] * f, arrows.GetChild(i).Transform.LocalPosition);
                }

                _f.Tap.At(_f.Ground());
                _f.Seconds(0.3f);
                Assert.False(arrows.ActiveSelf);
                Assert.Equal(template, Enumerable.Range(0, arrows.ChildCount).Select(i => arrows.GetChild(i).Transform.LocalPosition));
            }
        }
    }

    // the highest drawn point of a structure's picture, a little inside the drawing, that the editor's
    // probe alone leads to the ground beside the structure
    private Vector2 TopOfPicture(SceneObject structure)
    {
        var look = structure.FindChild(StructureTemplate.LookName)!.GetComponent<SpriteRenderer>()!;
        var camera = _f.Tap.Camera;
        var rect = SpritePicking.DrawnRect(look, camera)!.Value;
        for (var y = rect.Y + 2; y < rect.YMax; y++)
        {
            for (var x = rect.X + 2; x < rect.XMax - 2; x++)
            {
                var p = new Vector2(x, y);
                // The two diagonal neighbours must be covered as well, which keeps the point off
                // the drawing's rim, and the probe must miss the structure, or the test would pass
                // without picture picking.
                if (new[] { p, p - new Vector2(2, 2), p + new Vector2(2, 2) }.All(q => SpritePicking.Covers(look, camera, q)) && UnderProbe(p) != structure)
                {
                    return p;
                }
            }
        }

        // Fails loudly when no such point exists, since the calling test would then prove nothing.
        throw new InvalidOperationException($"the probe finds {structure.Name} under every drawn point.");
    }

    // what the editor's probe finds under a touch point: the ground cell behind a picture's top
    private SceneObject? UnderProbe(Vector2 point)
    {
        var camera = _f.Tap.Camera;
        // The touch is projected onto the terrain's plane, turned by the village's rotation, and a
        // ray is dropped from camera height at that spot. The shifted point is two-dimensional, so
        // its Y serves as world Z.
        var ground = camera.ScreenToWorldPointOnPlane(point, Editor.terrain!.Transform.Position.Y)!.Value;
        var shifted = new Brimvasse.PointerCalculate().PointerChekGameManagerRotation(ground.X, ground.Z, _f.Context.Owner.Transform.EulerAngles.Y);
        var from = new Vector3(shifted.X, camera.Transform.Position.Y, shifted.Y);
        return _f.Runtime.Physics.Raycast(new Ray(from, -Vector3.UnitY), out var down, float.PositiveInfinity, Editor.pointerMask) ? down.Owner : null;
    }

    [Theory]
    [InlineData(EditorFixture.Wall)]
    [InlineData(3)] // a gold storage
    public void A_touch_on_the_top_of_a_picture_takes_its_structure_and_a_drag_from_there_moves_it_not_the_camera(int kind)
    {
        var record = EditorFixture.Record(kind, 1, 25, 20);
        _f.Open(_castle, record);
        var structure = _f.Object(record);
        var top = TopOfPicture(structure);
        Assert.NotSame(structure, UnderProbe(top)); // the ground behind the picture, where the probe alone looks

        _f.Tap.At(top);
        Assert.Same(structure, Editor.selectedStructure);
        _f.Seconds(0.5f);

        var camera = _f.CameraControl.Transform.Position;
        var grid = _f.Village.Grid;
        // The screen distance of three cells, from column 25 to 28. Added to the grabbed point, it
        // must move the structure by just those three cells although the finger started well above
        // its base.
        var step = _f.Tap.ScreenPoint(grid.gridPos[20][28]) - _f.Tap.ScreenPoint(grid.gridPos[20][25]);
        _f.Tap.Drag(top, top + step);

        Assert.Equal(new[] { 28, 20 }, structure.GetComponent<StructureData>()!.indexPos);
        // The camera's place is compared exactly, because a touch that missed the structure would
        // have panned the view instead.
        Assert.Equal(camera, _f.CameraControl.Transform.Position);
        Assert.Same(structure, Editor.selectedStructure);
    }
}
