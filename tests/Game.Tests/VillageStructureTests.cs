/*
 * Checks how a structure component turns a grid cell into a world position and back, and what it
 * builds around itself. The grid has 40 cells a side, each 10 units wide, running from -200 to 200
 * on x and z. Placement tests use a bare component from Standalone; the others open a village from
 * a store, find the object of a record and inspect its children. Animations are started by hand
 * and then stepped frame by frame through the scene's runtime.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Core;
using Game.Model;
using Game.Village;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The structure component on the grid: snapping, the cell under a ray, the ground tile and probe, the no-deploy zone, the looks.</summary>
public sealed class VillageStructureTests : IDisposable
{
    private readonly VillageTestScene _v = new();

    public void Dispose() => _v.Dispose();

    /// <summary>
    /// Builds a component without look or ground, enough for the position and ray steps. The
    /// dimension must be set before AskIsOdd, which works out from it whether the footprint is odd.
    /// </summary>
    private StructureData Standalone(int dimension)
    {
        var o = new SceneObject("Probe");
        var data = o.AddComponent<StructureData>();
        data.dimension = dimension;
        data.AskIsOdd();
        return data;
    }

    /// <summary>
    /// The centre of column x lies at -195 + 10x, so 4 gives -155, and row 6 gives -135. An even
    /// footprint has no middle cell and moves 5 further to the corner, to -150 and -130. Column -1
    /// is off the grid and gets -205 without that shift.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 6, -155f, -135f)]
    [InlineData(2, 4, 6, -150f, -130f)]
    [InlineData(1, 0, 0, -195f, -195f)]
    [InlineData(4, 39, 39, 200f, 200f)]
    [InlineData(2, -1, 3, -205f, -165f)] // off the grid: the would-be centre, even for an even footprint
    public void A_structure_stands_7_above_its_cell_centre_when_odd_and_its_corner_when_even(int dimension, int x, int z, float wx, float wz)
    {
        _v.Open(VillageTestScene.Store());
        var data = Standalone(dimension);
        data.indexPos[0] = x;
        data.indexPos[1] = z;

        data.SetPos();

        // The height of 9 is the cell centre's 2 plus the 7 that a structure stands above it.
        Assert.Equal(new Vector3(wx, 9f, wz), data.Transform.Position);
    }

    /// <summary>
    /// The column is (x + 200) / 10 with the fraction dropped. For -201 that is -0.1, which becomes
    /// 0 and not -1, so a strip just outside the edge still counts as column 0; at -210 the result
    /// is a full -1.
    /// </summary>
    [Theory]
    [InlineData(-200.5f, 0)]
    [InlineData(-201f, 0)]
    [InlineData(-210f, -1)]
    [InlineData(-195f, 0)]
    [InlineData(199.9f, 39)]
    public void The_cell_under_a_ray_is_cut_toward_zero(float worldX, int column)
    {
        _v.Open(VillageTestScene.Store());

        // the ground's collider ends at the grid's edge; a wider one lets the ray land beyond it
        _v.Grid.terrainGrass!.Transform.LocalScale = new Vector3(600, 1, 600);
        _v.Runtime.Step(1 / 60f);
        var data = Standalone(1);
        // Starts on a column that no case expects, so a ray that changed nothing would fail the
        // test.
        data.indexPos[0] = 7;
        data.Transform.Position = new Vector3(worldX, 50, -195);
        // The ray starts from the stored origin, so SetOrigin has to follow the move and come
        // before the cast.
        data.SetOrigin();

        data.SetRayCastPos();

        Assert.Equal(new[] { column, 0 }, data.indexPos);
    }

    [Fact]
    public void A_ray_that_misses_the_ground_leaves_the_cell()
    {
        _v.Open(VillageTestScene.Store());
        var data = Standalone(1);
        // Cell 7,8 is what must survive. The probe stands far outside the ground, so the ray hits
        // nothing and there is no new cell to write.
        data.indexPos[0] = 7;
        data.indexPos[1] = 8;
        data.Transform.Position = new Vector3(1000, 50, 1000);
        data.SetOrigin();

        data.SetRayCastPos();

        Assert.Equal(new[] { 7, 8 }, data.indexPos);
    }

    [Theory]
    [InlineData(2, new[] { -5f, 5f })]
    [InlineData(1, new[] { 0f })]
    [InlineData(3, new[] { -10f, 0f, 10f })]
    public void Every_footprint_cell_has_one_probe_point(int dimension, float[] offsets)
    {
        // The type is looked up by its footprint, so the test keeps working when ids change, as
        // long as some type has that size.
        var id = _v.Master.First(m => m.listInfoStructureData!.grass == dimension).listInfoStructureData!.structureId;
        var record = VillageTestScene.Record(id, 1, 10, 10);
        _v.Open(VillageTestScene.Store((0, [record])));
        var data = VillageTestScene.ObjectOf(_v.MapParent(0), record).GetComponent<StructureData>()!;

        // The order is checked too: z is the outer loop and x the inner one. For a footprint of 2
        // the points are (-5,-5), (5,-5), (-5,5) and (5,5).
        var expected = offsets.SelectMany(z => offsets.Select(x => (x, z))).ToList();
        Assert.Equal(expected, data.colliderGrassSpot.Select(p => (p.X, p.Z)).ToList());
        var ground = data.Owner.GetChild(1).GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(dimension * 10, 0.2f, dimension * 10), ground.Size);
        var tile = data.Owner.GetChild(1).GetChild(0);
        // The visible tile is 0.2 smaller than the collider, 19.8 against 20 for two cells, which
        // leaves a thin gap between neighbouring tiles.
        Assert.Equal(new Vector3((dimension * 10) - 0.2f, 1, (dimension * 10) - 0.2f), tile.Transform.LossyScale, new Vector3Comparer(1e-3f));
        Assert.Contains(tile, _v.Grid.buildingGrasses[0]);
    }

    /// <summary>
    /// Two things decide: on the own world map no structure gets the zone, and elsewhere a
    /// decoration such as type 27 still gets none.
    /// </summary>
    [Theory]
    [InlineData(GameManager.GameState.isWorldMap, 16, false)]
    [InlineData(GameManager.GameState.isPVP, 16, true)]
    [InlineData(GameManager.GameState.isPVP, 27, false)]
    [InlineData(GameManager.GameState.isQuest, 26, true)]
    [InlineData(GameManager.GameState.isVisitFriend, 2, true)]
    public void Away_from_home_structures_other_than_decorations_keep_units_off_a_ring_of_cells(GameManager.GameState state, int id, bool zone)
    {
        var record = VillageTestScene.Record(id, 1, 10, 10);
        var enemy = VillageTestScene.Store((0, [record]));
        _v.Open(VillageTestScene.Store(), gm => gm.gameState = state, enemy);

        _v.Loader.SpawnUserStructureData(0, enemy);

        // At home structures hang under their map, while in a battle or on a visit they are
        // spawned under a parent of their own.
        var parent = state == GameManager.GameState.isWorldMap ? _v.MapParent(0) : _v.Loader.parentBuildingBattle!;
        var structure = VillageTestScene.ObjectOf(parent, record);
        var collider = structure.FindChild("Attack Collider");
        Assert.Equal(zone, collider != null);
        if (collider != null)
        {
            var d = _v.Info(id).grass;
            Assert.Equal((VillageLayers.NoDeploy, "ProhibitAttack"), (collider.Layer, collider.Tag));
            var box = collider.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            // The ring is one cell wide on every side, so two cells are added to the footprint:
            // for 3 cells the box measures 50 by 50.
            Assert.Equal(new Vector3((d + 2) * 10, 0.3f, (d + 2) * 10), box.Size);
            Assert.Equal(structure.GetChild(1).Transform.Position.Y - 8f, collider.Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void Every_type_of_the_server_data_has_a_template_with_its_look_ground_holder_and_pictures_of_its_own()
    {
        // Maps a picture's name to the first type and level that used it. TryAdd fails on a
        // repeated name, and the message then tells which two share it.
        var seen = new Dictionary<string, string>();
        foreach (var entry in _v.Master)
        {
            var info = entry.listInfoStructureData!;
            var template = entry.structureObject!;
            Assert.NotNull(template.GetComponent<StructureData>());
            Assert.NotNull(template.GetComponent<StructureComponent>());
            Assert.Equal(info.structuretype == StructureType.Obstacle, template.GetComponent<ObstacleData>() != null);
            Assert.Equal(info.structuretype == StructureType.Obstacle ? "Obstacle" : "Building", template.Tag);
            // Child 0 is the look and child 1 the ground. Other tests here fetch the ground by
            // that index, so the order is part of what a template promises.
            Assert.Equal(("Obj", "Grass"), (template.GetChild(0).Name, template.GetChild(1).Name));
            Assert.NotNull(template.GetChild(1).GetComponent<GrassCollider>());
            Assert.Equal("Grass", template.GetChild(1).Tag);
            Assert.NotNull(template.GetComponent<StructureData>()!.constructionObj);

            // a picture per level, none shared with another type or another level
            Assert.Equal(info.infoStructureData!.Count, entry.structureSprites!.Length);
            for (var level = 1; level <= entry.structureSprites.Length; level++)
            {
                var sprite = entry.structureSprites[level - 1]!;
                Assert.True(sprite.HasPixels);
                Assert.True(seen.TryAdd(sprite.Name, $"{info.structureName} {level}"), $"{info.structureName} level {level} looks like {seen.GetValueOrDefault(sprite.Name)}");
            }
        }

        // Guards against a type being dropped unnoticed, which the loop alone would not see.
        // Adding a type means raising this number.
        Assert.Equal(37, _v.Master.Count);
    }

    [Fact]
    public void An_obstacle_placed_by_its_own_steps_stands_on_its_cell_with_its_look_and_ground_sized()
    {
        _v.Open(VillageTestScene.Store());
        var template = _v.Master[34].structureObject!; // Big Stone, footprint 3
        // Set on the template before the copy is made, so the obstacle starts out with its
        // footprint.
        template.GetComponent<StructureData>()!.dimension = 3;
        var obstacle = SceneObject.Instantiate(template, _v.MapParent(0).Owner);
        var data = obstacle.GetComponent<StructureData>()!;
        data.indexPos[0] = 7;
        data.indexPos[1] = 9;

        // The order matters: the parity found first decides whether SetPos uses the cell's centre
        // or its corner, and the ground is then laid for the same footprint.
        data.AskIsOdd();
        data.SetPos();
        data.SetSpawnGrass();

        Assert.Equal(_v.Centre(7, 9) + new Vector3(0, 7, 0), obstacle.Transform.Position);
        Assert.Equal(3 * 10 * StructureData.LookWidthPerCell, obstacle.GetChild(0).Transform.LossyScale.X, 3);
        // The rest scale has to be the look's final size, because the bounce animation returns to
        // it.
        Assert.Equal(obstacle.GetChild(0).Transform.LossyScale, data.originalScale);
        Assert.Equal(9, data.colliderGrassSpot.Count);
        Assert.NotNull(obstacle.GetComponent<ObstacleData>());
    }

    [Fact]
    public void Selecting_fades_the_look_to_grey_and_back_until_unselected_which_whitens_it_at_once()
    {
        var record = VillageTestScene.Record(2, 1, 10, 10);
        _v.Open(VillageTestScene.Store((0, [record])));
        var data = VillageTestScene.ObjectOf(_v.MapParent(0), record).GetComponent<StructureData>()!;
        var look = data.Owner.FindChild("Obj")!.GetComponent<SpriteRenderer>()!;

        // The tint runs only while the component is the selected one, so the selection must be set
        // before the routine starts.
        _v.Editor.selectedData = data;
        data.animationColorRoutine = data.StartRoutine(data.SetColorAnim());
        Assert.True(_v.Runtime.StepUntil(() => look.Color == Color.Grey, 2000));
        Assert.True(_v.Runtime.StepUntil(() => look.Color == Color.White, 2000));
        // After a full cycle back to white the fade must begin again, so ten frames later the
        // colour has left white.
        _v.Runtime.StepFrames(10);
        Assert.NotEqual(Color.White, look.Color);

        _v.Editor.selectedData = null;
        // A single frame is enough: unselecting whitens the look at once instead of letting the
        // fade finish. The 30 frames after it show that the routine has really stopped.
        _v.Runtime.Step(1 / 60f);
        Assert.Equal(Color.White, look.Color);
        _v.Runtime.StepFrames(30);
        Assert.Equal(Color.White, look.Color);
    }

    [Fact]
    public void Frames_of_the_selection_tint_allocate_nothing()
    {
        var record = VillageTestScene.Record(2, 1, 10, 10);
        _v.Open(VillageTestScene.Store((0, [record])));
        var data = VillageTestScene.ObjectOf(_v.MapParent(0), record).GetComponent<StructureData>()!;
        var look = data.Owner.FindChild("Obj")!.GetComponent<SpriteRenderer>()!;
        _v.Editor.selectedData = data;
        data.animationColorRoutine = data.StartRoutine(data.SetColorAnim());
        // These frames let the one-time allocations of starting the routine happen before the
        // measurement.
        _v.Runtime.StepFrames(5);

        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it. Nothing but the stepping may stand between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _v.Runtime.StepFrames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the tint was active in the measured frames; an idle routine would allocate
        // nothing as well.
        Assert.NotEqual(Color.White, look.Color); // still fading
    }

    [Fact]
    public void The_bounce_grows_shrinks_and_returns_to_the_rest_scale()
    {
        var record = VillageTestScene.Record(1, 1, 10, 10);
        _v.Open(VillageTestScene.Store((0, [record])));
        var data = VillageTestScene.ObjectOf(_v.MapParent(0), record).GetComponent<StructureData>()!;
        // Read before the animation starts, since this is the scale it must come back to.
        var rest = data.originalScale;

        data.InitialScaleAnimation();
        // Five frames fall into the growing part of the bounce, and the 40 after them carry it
        // past the shrinking to its end.
        _v.Runtime.StepFrames(5);
        Assert.True(data.animationObj!.Transform.LossyScale.X > rest.X);
        _v.Runtime.StepFrames(40);

        Assert.Equal(rest, data.animationObj.Transform.LossyScale, new Vector3Comparer(1e-3f));
        Assert.Equal(4 * 10 * StructureData.LookWidthPerCell, rest.X, 3);
    }

    /// <summary>
    /// Compares by distance, because scales multiplied through parents and animations differ from
    /// the exact value by rounding.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
