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
        _f.Tap.On(structure);
        _f.Seconds(0.3f);
        _f.Tap.Press(_f.Tap.PointOn(structure));
        var data = structure.GetComponent<StructureData>()!;
        Assert.Equal(StructureData.State.moving, data.setState);
        // the finger over the cell's centre, whatever the footprint
        _f.Tap.MoveTo(_f.Tap.PointOnGround(_f.Village.Grid.gridPos[z][x]), 6);
        _f.Tap.Hold(2);
        return data;
    }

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
        var ground = structure.GetComponent<StructureData>()!.grassCollider!.TileColor!.Value;
        var data = DragOver(structure, x, z);

        Assert.Equal(new[] { x, z }, data.indexPos);
        var probe = data.grassCollider!;
        Assert.Equal(refused, probe.isNotAllowed);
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

        Assert.Equal(StructureData.State.standby, data.setState);
        Assert.True(data.grassCollider!.isNotAllowed);
        Assert.Equal(new[] { 23, 20 }, data.indexPos);
        Assert.Equal(new[] { 25, 20 }, _mine.posisi_grid);

        _f.Tap.At(_f.Ground());
        Assert.Null(Editor.selectedStructure);
        Assert.Equal(new[] { 25, 20 }, data.indexPos);
        Assert.Equal(standing, mine.Transform.Position);
        Assert.False(data.grassCollider.isNotAllowed);

        _f.Seconds(0.3f);
        DragOver(mine, 30, 12);
        _f.Tap.Release();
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
        var template = Enumerable.Range(0, arrows.ChildCount).Select(i => arrows.GetChild(i).Transform.LocalPosition).ToArray();
        var cell = _f.Village.Grid.dividerX;
        for (var round = 0; round < 3; round++)
        {
            foreach (var (record, side) in new[] { (_mine, 3), (_castle, 4) })
            {
                _f.Tap.On(_f.Object(record));
                Assert.True(arrows.ActiveSelf);
                Assert.Same(_f.Object(record), arrows.Parent);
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
}
