/*
 * Compares the queries of a PhysicsWorld with plain answers worked out by testing its colliders
 * one after another. Box and Ball build single-collider objects, Scatter fills a scene from a
 * seeded Random, and ExpectedOverlap and ExpectedHits compute the reference lists, which must
 * match in order as well as content. The main test alternates query rounds with scene changes, so
 * a stale index shows up as a mismatch in the next round. The other tests cover layer versions, a
 * nearest-hit trap, short buffers, copies and allocation.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>The spatial hash behind the queries: same answers as testing every collider, buffers that allocate nothing.</summary>
public class PhysicsIndexTests
{
    private const int UnitLayer = 9;
    /// <summary>
    /// Past the 32 bits of an int mask, so no mask has a bit of its own for it.
    /// </summary>
    private const int OffTable = 40;

    private static SceneObject Box(TestRuntime rt, string name, Vector3 position, Vector3 size, int layer = 0, SceneObject? parent = null)
    {
        var o = parent == null ? new SceneObject(rt.Runtime, name) : new SceneObject(rt.Runtime, name, parent);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    private static SceneObject Ball(TestRuntime rt, string name, Vector3 position, float radius, int layer = 0, SceneObject? parent = null)
    {
        var o = parent == null ? new SceneObject(rt.Runtime, name) : new SceneObject(rt.Runtime, name, parent);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    /// <summary>
    /// Tests the layer and the enabled state at the moment of the call, so the reference follows
    /// layer changes and switching without any bookkeeping.
    /// </summary>
    private static bool Accepts(Collider c, int mask) => LayerMask.Contains(mask, c.Owner.Layer) && c.IsActiveAndEnabled;

    /// <summary>
    /// Keeps the order of world.Colliders. Assert.Equal compares sequences, so an overlap query
    /// that finds the right colliders in another order fails too.
    /// </summary>
    private static string[] ExpectedOverlap(PhysicsWorld world, WorldShape query, int mask) =>
        world.Colliders.Where(c => Accepts(c, mask) && Geometry.Overlap(query, c.ComputeShape())).Select(c => c.Name).ToArray();

    /// <summary>
    /// Casts at each collider without a limit and filters afterwards. A hit exactly at max counts,
    /// and equal distances are settled by the collider's Order, so the expected sequence is fully
    /// determined.
    /// </summary>
    private static string[] ExpectedHits(PhysicsWorld world, Ray ray, float max, int mask) =>
        world.Colliders
            .Select(c => (c, hit: Geometry.Raycast(ray, c.ComputeShape(), out var d, out _), d))
            .Where(x => Accepts(x.c, mask) && x.hit && x.d <= max)
            .OrderBy(x => x.d).ThenBy(x => x.c.Order)
            .Select(x => x.c.Name).ToArray();

    /// <summary>A scene of boxes, balls, a wide ground and colliders on moving parents, queried after it changes.</summary>
    private static (List<SceneObject> Loose, List<SceneObject> Carriers) Scatter(TestRuntime rt, Random random)
    {
        // Spans 400 units in x and z, from -100 to 300, so it reaches beyond the area where the
        // others are scattered and covers many cells when cells are small.
        Box(rt, "ground", new Vector3(100, -1, 100), new Vector3(400, 1, 400));
        var loose = new List<SceneObject>();
        for (var i = 0; i < 160; i++)
        {
            var p = new Vector3(random.NextSingle() * 200, random.NextSingle() * 4, random.NextSingle() * 200);
            // Divides by three while the shape below alternates by two, so both layers receive
            // boxes and balls.
            var layer = i % 3 == 0 ? UnitLayer : 0;
            var o = i % 2 == 0
                ? Box(rt, $"b{i}", p, new Vector3(1 + (random.NextSingle() * 20), 2, 1 + (random.NextSingle() * 20)), layer)
                : Ball(rt, $"s{i}", p, 0.5f + (random.NextSingle() * 6), layer);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 3);
            loose.Add(o);
        }

        var carriers = new List<SceneObject>();
        for (var i = 0; i < 10; i++)
        {
            var carrier = new SceneObject(rt.Runtime, $"carrier{i}");
            carrier.Transform.Position = new Vector3(random.NextSingle() * 200, 0, random.NextSingle() * 200);
            // The rider is placed through its parent here; later only the carrier is changed, and
            // the rider's collider has to be found where that takes it.
            Ball(rt, $"rider{i}", carrier.Transform.Position + new Vector3(2, 0, 0), 1.5f, UnitLayer, carrier);
            carriers.Add(carrier);
        }

        return (loose, carriers);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(7f)]
    [InlineData(32f)]
    [InlineData(5000f)]
    public void Queries_MatchEveryColliderTestedInTurn_AsTheSceneChanges(float cellSize)
    {
        using var rt = new TestRuntime();
        var world = rt.Runtime.Physics;
        // Set before the scene exists. The theory runs from cells of 1, far smaller than most
        // shapes here, to 5000, where one cell is wider than the whole scene.
        world.CellSize = cellSize;
        // The fixed seed makes a failure repeatable. Scene, queries and moves draw from this one
        // sequence, so an added or removed draw changes all the cases after it.
        var random = new Random(11);
        var (loose, carriers) = Scatter(rt, random);
        // a query of one layer places only that layer's moved colliders; the others wait for theirs
        var masks = new[] { LayerMask.AllLayers, LayerMask.FromLayer(UnitLayer), LayerMask.FromLayer(0) };
        // The scene holds 171 colliders (ground, 160 loose, 10 riders), so 512 slots never cut a
        // result short and the buffer overloads can be compared with the full list.
        var buffer = new Collider[512];
        var hitBuffer = new RaycastHit[512];

        for (var round = 0; round < 4; round++)
        {
            for (var q = 0; q < 60; q++)
            {
                // Adding round shifts the start, so the first query after a change uses a
                // different mask: layer 0 after round 1, all layers after round 2.
                var mask = masks[(q + round) % masks.Length];
                var center = new Vector3((random.NextSingle() * 240) - 20, random.NextSingle() * 4, (random.NextSingle() * 240) - 20);
                // One query in seven has a radius of 150 and takes in a large part of the 200-unit
                // field; the rest stay below 30.
                var radius = q % 7 == 0 ? 150 : random.NextSingle() * 30;
                var sphere = WorldShape.Sphere(center, radius);
                Assert.Equal(ExpectedOverlap(world, sphere, mask), world.OverlapSphere(center, radius, mask).Select(c => c.Name));
                var n = world.OverlapSphere(center, radius, buffer, mask);
                Assert.Equal(ExpectedOverlap(world, sphere, mask), buffer.Take(n).Select(c => c.Name));

                // The axis is tilted off vertical, so the query box is turned about more than Y
                // and its bounds differ from its shape in all three directions.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 1, 0.1f)), random.NextSingle() * 3);
                var half = new Vector3(random.NextSingle() * 15, 3, random.NextSingle() * 15);
                Assert.Equal(ExpectedOverlap(world, WorldShape.Box(center, turn, half), mask), world.OverlapBox(center, half, turn, mask).Select(c => c.Name));

                // One ray in five points almost straight down and barely crosses the ground plane;
                // the rest run nearly level. The directions are not unit length, while max and the
                // hit distances are compared in world units.
                var direction = q % 5 == 0 ? new Vector3(0.01f, -1, 0) : new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.1f, random.NextSingle() - 0.5f);
                var ray = new Ray(new Vector3((random.NextSingle() * 300) - 50, 1, (random.NextSingle() * 300) - 50), direction);
                var max = q % 3 == 0 ? float.PositiveInfinity : random.NextSingle() * 120;
                var expected = ExpectedHits(world, ray, max, mask);
                Assert.Equal(expected, world.RaycastAll(ray, max, mask).Select(h => h.Collider.Name));
                var hits = world.RaycastAll(ray, hitBuffer, max, mask);
                Assert.Equal(expected, hitBuffer.Take(hits).Select(h => h.Collider.Name));
                // The single-hit query must pick the same collider that leads the sorted list,
                // including its choice between equal distances.
                Assert.Equal(expected.Length > 0, world.Raycast(ray, out var nearest, max, mask));
                if (expected.Length > 0)
                {
                    Assert.Equal(expected[0], nearest.Collider.Name);
                }
            }

            // move objects, carry riders on their parents, grow and shrink shapes, switch some off and on
            var moved = 0;
            var flipped = new List<SceneObject>();
            // Moves 40 of the 160 loose objects: indexes 0, 4, 8 in round 0, then 3, 7, 11 in
            // round 1. The untouched ones must stay findable beside them.
            foreach (var o in loose.Where((_, i) => (i + round) % 4 == 0))
            {
                // some change layer before they move, some while they wait to be placed again
                var flip = moved++ % 5;
                if (flip == 0)
                {
                    o.Layer = o.Layer == 0 ? UnitLayer : 0;
                }

                o.Transform.Position += new Vector3((random.NextSingle() - 0.5f) * 60, 0, (random.NextSingle() - 0.5f) * 60);
                if (flip == 1)
                {
                    o.Layer = o.Layer == 0 ? UnitLayer : 0;
                    flipped.Add(o);
                }
                else if (flip == 2)
                {
                    // off the layer table, where no query sees it, and back in a later round
                    o.Layer = o.Layer == OffTable ? 0 : OffTable;
                }
            }

            if (round == 2)
            {
                // the columns change width under a scene that has moved
                world.CellSize = cellSize * 0.75f;
            }

            // a query of its new layer alone finds it where it went
            foreach (var o in flipped)
            {
                // The shapes in flipped are still centred on their objects here, so even a sphere
                // of radius 0.01 at the position must touch them. Others may overlap there too,
                // hence Contains.
                Assert.Contains(o.Name, world.OverlapSphere(o.Transform.Position, 0.01f, LayerMask.FromLayer(o.Layer)).Select(c => c.Name));
            }

            foreach (var c in carriers)
            {
                c.Transform.Position += new Vector3(17, 0, -9);
                // The scale is 1, 2, 3, then 4. It acts on the rider's offset and radius although
                // nothing writes to the rider itself.
                c.Transform.LocalScale = new Vector3(1 + round);
            }

            loose[round].GetComponent<Collider>()!.Enabled = false;
            loose[round + 10].SetActive(false);
            loose[round + 20].SetActive(true);
            loose[round + 10 - 1].GetComponent<Collider>()!.Enabled = true;
            // Loose objects alternate, boxes on even indexes and balls on odd ones, so this
            // pattern and the one below both match and serve to unwrap the nullable result.
            if (loose[round * 2].GetComponent<BoxCollider>() is { } box)
            {
                box.Size *= 3;
                // Moves the shape off the transform's position, so an index keyed on the position
                // alone would miss it.
                box.Center = new Vector3(4, 0, 0);
            }

            if (loose[(round * 2) + 1].GetComponent<SphereCollider>() is { } ball)
            {
                ball.Radius *= 4;
            }
        }
    }

    [Fact]
    public void LayerVersion_MovesWithEveryChangeOfItsLayersColliders_AndNotWithOtherLayers()
    {
        using var rt = new TestRuntime();
        var world = rt.Runtime.Physics;
        var units = LayerMask.FromLayer(UnitLayer);
        var wall = Box(rt, "wall", new Vector3(10, 0, 0), new Vector3(2, 4, 8));
        var unit = Ball(rt, "unit", new Vector3(0, 0, 20), 1, UnitLayer);
        // The rows run in order on one scene and build on each other: the unit walks on the walls'
        // layer only because the row before put it there. Walls stands for layer 0, Units for
        // UnitLayer.
        var changes = new (string What, Action Change, bool Walls, bool Units)[]
        {
            ("a unit walks", () => unit.Transform.Position += new Vector3(1, 0, 0), false, true),
            ("the wall moves", () => wall.Transform.Position += new Vector3(0, 0, 1), true, false),
            ("the wall grows", () => wall.GetComponent<BoxCollider>()!.Size *= 2, true, false),
            ("the wall becomes a trigger", () => wall.GetComponent<Collider>()!.IsTrigger = true, true, false),
            ("the wall falls", () => wall.GetComponent<Collider>()!.Enabled = false, true, false),
            ("the wall stands again", () => wall.GetComponent<Collider>()!.Enabled = true, true, false),
            ("a new wall", () => Box(rt, "wall2", new Vector3(-10, 0, 0), Vector3.One), true, false),
            ("the unit joins the walls' layer", () => unit.Layer = 0, true, true),
            ("a unit walks on the walls' layer", () => unit.Transform.Position += new Vector3(1, 0, 0), true, false),
            ("the unit leaves it", () => unit.Layer = UnitLayer, true, true),
            ("an object without a collider moves", () => new SceneObject(rt.Runtime, "marker").Transform.Position = Vector3.One, false, false),
        };

        foreach (var (what, change, walls, unitsChange) in changes)
        {
            var before = world.LayerVersion(LayerMask.FromLayer(0));
            var unitsBefore = world.LayerVersion(units);
            change();
            // Only inequality is checked, so a change may raise a version by more than one step.
            Assert.True(walls == (world.LayerVersion(LayerMask.FromLayer(0)) != before), what);
            Assert.True(unitsChange == (world.LayerVersion(units) != unitsBefore), what);
        }

        // a ray that finds the moved unit on its new layer, as placed after the move
        unit.Layer = 0;
        unit.Transform.Position = new Vector3(0, 0, 5);
        // The ball has radius 1 and its centre at z = 5, so the ray from z = -5 meets it at
        // distance 9. Both walls stand well off the line x = 0.
        Assert.True(world.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit, 100, LayerMask.FromLayer(0)));
        Assert.Equal("unit", hit.Collider.Name);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(8f)]
    public void Raycast_FindsANearerColliderInsideTheBoundsOfAFartherOne(float cellSize)
    {
        using var rt = new TestRuntime();
        rt.Runtime.Physics.CellSize = cellSize;
        // the ray grazes the ball: its bounds begin near x = 14, the hit is at x = 17.4
        Ball(rt, "grazed", new Vector3(20, 0, 5.4f), 6);
        // Its face is at x = 16.4, behind the start of the ball's bounds at 14 but before the
        // ball's surface at 17.4. A search that stops at the first collider whose bounds it enters
        // returns the wrong one.
        Box(rt, "post", new Vector3(16.5f, 0, 0), new Vector3(0.2f, 2, 0.2f));

        Assert.True(rt.Runtime.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        Assert.Equal("post", hit.Collider.Name);
    }

    [Fact]
    public void Buffers_KeepTheFirstInOrder_AndCopiesFindTheirOwnPlace()
    {
        using var rt = new TestRuntime();
        var world = rt.Runtime.Physics;
        for (var i = 0; i < 6; i++)
        {
            // created far to near, so creation order and distance order differ
            Box(rt, $"wall{i}", new Vector3(0, 0, 50 - (i * 8)), new Vector3(4, 4, 1));
        }

        // All six walls are in reach, so the buffer is too short; it must keep the first three
        // created, not the three closest to the centre.
        var three = new Collider[3];
        Assert.Equal(3, world.OverlapSphere(new Vector3(0, 0, 30), 100, three));
        Assert.Equal(new[] { "wall0", "wall1", "wall2" }, three.Select(c => c.Name));

        var hits = new RaycastHit[2];
        // For rays the nearest are kept instead: wall5 at 9.5 and wall4 at 17.5, although they
        // were created last.
        Assert.Equal(2, world.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), hits));
        Assert.Equal(new[] { "wall5", "wall4" }, hits.Select(h => h.Collider.Name));

        // Copies wall0, which stands at z = 50. The copy is hit at 4.5, ahead of wall5, only if
        // its collider is indexed at its own position.
        var copy = SceneObject.Instantiate(world.Colliders[0].Owner, new Vector3(0, 0, 5), Quaternion.Identity);
        Assert.True(world.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var first));
        Assert.Same(copy, first.Owner);
        Assert.Equal(7, world.OverlapSphere(new Vector3(0, 0, 30), 100).Length);
    }

    [Fact]
    public void Queries_AllocateNothingInSteadyState()
    {
        using var rt = new TestRuntime();
        var world = rt.Runtime.Physics;
        var random = new Random(5);
        var (loose, _) = Scatter(rt, random);
        var buffer = new Collider[64];
        var hitBuffer = new RaycastHit[64];
        var found = 0;

        // Holds no assertions or LINQ, since whatever they allocated would be counted against the
        // queries.
        void Round()
        {
            for (var i = 0; i < 200; i++)
            {
                // units walking between queries, as in a battle
                loose[i % loose.Count].Transform.Position += new Vector3(0.5f, 0, 0.25f);
                var p = new Vector3(i % 200, 1, (i * 7) % 200);
                found += world.OverlapSphere(p, 25, buffer, LayerMask.FromLayer(UnitLayer));
                found += world.OverlapBox(p, new Vector3(10, 2, 10), Quaternion.Identity, buffer);
                found += world.RaycastAll(new Ray(p, new Vector3(1, 0, 0.3f)), hitBuffer, 150);
                found += world.Raycast(new Ray(p, new Vector3(-0.2f, 0, 1)), out _, float.PositiveInfinity, LayerMask.FromLayer(0)) ? 1 : 0;
            }
        }

        // Two warm-up rounds let one-time costs such as JIT compilation and buffer growth happen
        // before the measurement starts.
        Round();
        Round();
        // Counts this thread only, so tests running in parallel do not disturb the number.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without a single hit the allocation check would say nothing about filling results.
        Assert.True(found > 0);
        Assert.Equal(0, allocated);
    }
}
