/*
 * Pins down what the physics queries and trigger events answer, mostly with small scenes whose
 * distances can be worked out by hand. Box and Ball build objects in a fresh TestRuntime; ray,
 * overlap and distance tests then query it directly. Trigger tests attach Recorder components that
 * share one log, move or switch objects, and call FixedStep before reading the log, because
 * contacts are checked after a step. Two tests use seeded random shapes and check the result
 * against an independent calculation.
 */
using System.Numerics;

namespace Engine.Tests;

public class PhysicsTests
{
    private const int BuildingLayer = 8;

    /// <summary>
    /// Runs once, before the first test uses the class, so the name "Buildings" is known by the
    /// time a mask is built from it.
    /// </summary>
    static PhysicsTests()
    {
        Layers.Register(BuildingLayer, "Buildings");
    }

    /// <summary>
    /// The default size is passed as null because Vector3.One is not a compile-time constant and
    /// cannot be a default argument.
    /// </summary>
    private static SceneObject Box(TestRuntime rt, string name, Vector3 position, Vector3? size = null, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(rt.Runtime, name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return o;
    }

    private static SceneObject Ball(TestRuntime rt, string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var o = new SceneObject(rt.Runtime, name);
        o.Transform.Position = position;
        var ball = o.AddComponent<SphereCollider>();
        ball.Radius = radius;
        ball.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Compares by distance, since turned and scaled shapes give results that carry float rounding.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static string[] Names(IEnumerable<Collider> colliders) => colliders.Select(c => c.Name).ToArray();

    // --- rays ---

    public static TheoryData<string, bool, float, string?, float> RaycastCases => new()
    {
        { "all", true, float.PositiveInfinity, "trigger", 1.5f },
        { "all", false, float.PositiveInfinity, "near", 4.5f },
        { "buildings", true, float.PositiveInfinity, "far", 9.5f },
        { "all", false, 4.4f, null, 0 },
        { "all", false, 4.5f, "near", 4.5f },
        { "nothing", true, float.PositiveInfinity, null, 0 },
    };

    /// <summary>
    /// The unit boxes at z = 2, 5 and 10 show their front faces at 1.5, 4.5 and 9.5, in the reverse
    /// order of their creation. Leaving out triggers uncovers "near", and the buildings mask
    /// uncovers "far". A limit of 4.5 still hits the face at 4.5 while 4.4 does not, so the limit
    /// is inclusive.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaycastCases))]
    public void Raycast_FindsNearestAcceptedCollider(string mask, bool includeTriggers, float maxDistance, string? expected, float distance)
    {
        using var rt = new TestRuntime();
        Box(rt, "far", new Vector3(0, 0, 10), layer: BuildingLayer);
        Box(rt, "near", new Vector3(0, 0, 5));
        Box(rt, "trigger", new Vector3(0, 0, 2), trigger: true);
        // The unknown name must add nothing to the mask; if it let in layer 0, the trigger box in
        // front would be hit instead of "far".
        var layerMask = mask switch
        {
            "all" => LayerMask.AllLayers,
            "buildings" => LayerMask.GetMask("Buildings", "no such layer"),
            _ => LayerMask.Nothing,
        };

        // The direction has length 3, yet distances are expected in world units: 4.5 for "near",
        // not 1.5.
        var found = Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 3)), out var hit, maxDistance, layerMask, includeTriggers);

        Assert.Equal(expected != null, found);
        if (expected != null)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 4);
            AssertClose(new Vector3(0, 0, distance), hit.Point);
            // The normal is that of the face struck, pointing back against the ray.
            AssertClose(-Vector3.UnitZ, hit.Normal);
        }
    }

    [Fact]
    public void RaycastAll_SortsByDistanceThenCreation()
    {
        using var rt = new TestRuntime();
        Box(rt, "far", new Vector3(0, 0, 20));
        Box(rt, "twinA", new Vector3(0, 0, 10));
        Box(rt, "twinB", new Vector3(0, 0, 10));
        var ball = Ball(rt, "ball", new Vector3(0, 0, 5));
        ball.Transform.LocalScale = new Vector3(1, 4, 1); // radius 2 from the largest axis
        Box(rt, "behind", new Vector3(0, 0, -5));

        // The ball is met at 5 - 2 = 3, the twins at 9.5 and "far" at 19.5. The twins tie and come
        // out in creation order; the box at z = -5 lies behind the origin and is left out.
        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));

        Assert.Equal(new[] { "ball", "twinA", "twinB", "far" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(3f, hits[0].Distance, 4);
        // A limit of 9 falls short of the twins' faces at 9.5, so only the ball remains.
        Assert.Equal(new[] { "ball" }, Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 9f).Select(h => h.Collider.Name));
    }

    /// <summary>
    /// Once turned, the box spans x 4.5 to 5.5 and z 8 to 12. The first ray, at z = 11.5, would
    /// miss it unturned, and the third, at x = 6.5, would hit it. The fourth passes over the top at
    /// y = 0.5. The last starts inside, which gives distance 0 and the reversed ray direction as
    /// normal.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float?, Vector3> RotatedBoxCases => new()
    {
        // the long axis (4 units) turned onto world Z, centred at (5, 0, 10)
        { new Vector3(0, 0, 11.5f), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { new Vector3(5, 0, 0), Vector3.UnitZ, 8f, -Vector3.UnitZ },
        { new Vector3(6.5f, 0, 0), Vector3.UnitZ, null, Vector3.Zero },
        { new Vector3(5, 2, 20), -Vector3.UnitZ, null, Vector3.Zero },
        { new Vector3(5, 0, 11), Vector3.UnitX, 0f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(RotatedBoxCases))]
    public void Raycast_HonoursRotationAndScale(Vector3 origin, Vector3 direction, float? distance, Vector3 normal)
    {
        using var rt = new TestRuntime();
        var o = Box(rt, "box", new Vector3(5, 0, 10));
        // The stretch is along local X, so the quarter turn below must be applied after the scale
        // for the long side to end up on world Z.
        o.Transform.LocalScale = new Vector3(4, 1, 1);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        var found = rt.Runtime.Physics.Raycast(new Ray(origin, direction), out var hit);

        Assert.Equal(distance.HasValue, found);
        if (distance is { } d)
        {
            Assert.Equal(d, hit.Distance, 4);
            // The directions in the table are unit vectors, so direction times distance lands on
            // the hit point.
            AssertClose(origin + (direction * d), hit.Point);
            AssertClose(normal, hit.Normal);
        }
    }

    // --- overlaps ---

    public static TheoryData<string, Vector3, float, string[]> OverlapCases => new()
    {
        // the turned box's corner reaches x = 1.414; a square one would stop at 1
        { "sphere", new Vector3(2.3f, 0, 0), 1f, new[] { "box" } },
        // the ball's radius is 1.5 through its scale
        { "sphere", new Vector3(3.3f, 0, 0), 0.3f, new[] { "ball" } },
        { "sphere", new Vector3(2.5f, 0, 0), 5f, new[] { "box", "ball" } },
        { "sphere-buildings", new Vector3(2.5f, 0, 0), 5f, new[] { "ball" } },
        { "box", new Vector3(1.9f, 0, 0), 0f, Array.Empty<string>() },
        { "box-turned", new Vector3(1.9f, 0, 0), 0f, new[] { "box" } },
    };

    /// <summary>
    /// For the box queries the radius is unused and the half size is 0.4. Centred at x = 1.9, the
    /// straight one begins at 1.5 and misses the corner at 1.414; turned by 45 degrees its own
    /// corner reaches down to about 1.334 and overlaps. Where both objects are found, they are
    /// listed in creation order.
    /// </summary>
    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Overlap_UsesExactShapes(string query, Vector3 center, float radius, string[] expected)
    {
        using var rt = new TestRuntime();
        var box = Box(rt, "box", Vector3.Zero, new Vector3(2, 2, 2));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var ball = Ball(rt, "ball", new Vector3(5, 0, 0));
        ball.Layer = BuildingLayer;
        // The largest axis sets the scale of a ball, so the radius is 0.5 * 3 = 1.5 and its near
        // side lies at x = 3.5.
        ball.Transform.LocalScale = new Vector3(1, 3, 1);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

        var found = query switch
        {
            "sphere" => Physics.OverlapSphere(center, radius),
            "sphere-buildings" => Physics.OverlapSphere(center, radius, LayerMask.FromLayer(BuildingLayer)),
            "box" => Physics.OverlapBox(center, new Vector3(0.4f), Quaternion.Identity),
            _ => Physics.OverlapBox(center, new Vector3(0.4f), turned),
        };

        Assert.Equal(expected, Names(found));
    }

    /// <summary>
    /// Samples can refute an answer but not prove it: a reported overlap fails if a sampled
    /// direction separates the boxes, and a reported separation fails if a sampled point lies in
    /// both. With 300 samples for each of 400 pairs, a wrong answer has many chances to be caught.
    /// </summary>
    [Fact]
    public void BoxBox_AgreesWithPointSamplesAndProjections()
    {
        // a point inside both proves overlap; a direction splitting the projections proves separation
        var random = new Random(7);
        // Each component lies within half the scale of zero, so scale 2 gives values from -1 to 1.
        Vector3 RandomVector(float scale) => new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * scale;
        Quaternion RandomRotation() => Quaternion.Normalize(new Quaternion(RandomVector(2), random.NextSingle() - 0.5f));
        var checkedOverlap = 0;
        var checkedSeparate = 0;
        for (var n = 0; n < 400; n++)
        {
            // The added 0.05 keeps the half extents above zero, so no box is flat.
            var a = WorldShape.Box(RandomVector(2), RandomRotation(), Vector3.Abs(RandomVector(2)) + new Vector3(0.05f));
            var b = WorldShape.Box(RandomVector(2), RandomRotation(), Vector3.Abs(RandomVector(2)) + new Vector3(0.05f));
            var overlap = Geometry.Overlap(a, b);
            if (overlap)
            {
                for (var k = 0; k < 300; k++)
                {
                    var d = RandomVector(2);
                    var axis = Vector3.Normalize(d);
                    Assert.False(Separates(a, b, axis), $"case {n}: overlap reported but {axis} separates");
                }

                checkedOverlap++;
            }
            else
            {
                for (var k = 0; k < 300; k++)
                {
                    // Scales each axis of box a by a factor between -1 and 1, which keeps p inside
                    // a whatever its rotation.
                    var p = a.Center + (a.AxisX * a.HalfExtents.X * RandomVector(2).X) + (a.AxisY * a.HalfExtents.Y * RandomVector(2).Y) + (a.AxisZ * a.HalfExtents.Z * RandomVector(2).Z);
                    // The closest point of a box to a point inside it is that point itself, so a
                    // distance near zero means that p is in b as well.
                    Assert.False(Vector3.Distance(Geometry.ClosestPointOnBox(b, p), p) < 1e-6f, $"case {n}: separation reported but {p} is in both");
                }

                checkedSeparate++;
            }
        }

        // Makes sure both branches were really exercised; a test that always reported one answer
        // would otherwise skip half of the checks.
        Assert.True(checkedOverlap > 50 && checkedSeparate > 50, $"{checkedOverlap} overlapping, {checkedSeparate} apart");
    }

    /// <summary>
    /// Projects both boxes onto the axis and looks for a gap between the intervals. The gap must
    /// exceed 1e-4, so touching boxes are not called apart because of rounding. The axis must be
    /// unit length for that margin to be in world units.
    /// </summary>
    private static bool Separates(in WorldShape a, in WorldShape b, Vector3 axis)
    {
        static (float Min, float Max) Project(in WorldShape s, Vector3 axis)
        {
            var c = Vector3.Dot(s.Center, axis);
            // Half the projected width is the sum of each half extent times the absolute cosine to
            // the axis. Half extents of 0.5 seen along (0.6, 0.8, 0) on an unturned box give 0.3 +
            // 0.4 + 0 = 0.7.
            var r = (MathF.Abs(Vector3.Dot(s.AxisX, axis)) * s.HalfExtents.X) + (MathF.Abs(Vector3.Dot(s.AxisY, axis)) * s.HalfExtents.Y) + (MathF.Abs(Vector3.Dot(s.AxisZ, axis)) * s.HalfExtents.Z);
            return (c - r, c + r);
        }

        var pa = Project(a, axis);
        var pb = Project(b, axis);
        return pa.Max < pb.Min - 1e-4f || pb.Max < pa.Min - 1e-4f;
    }

    // --- one collider asked alone ---

    public static TheoryData<string, float, float, Vector3, Vector3> FarthestCases => new()
    {
        // what, turn (radians about a tilted axis), scale, box size (zero: a ball of radius 2), point
        { "box from outside", 0f, 1f, new Vector3(4, 2, 6), new Vector3(10, 0, -3) },
        { "turned, scaled box", 0.7f, 1.5f, new Vector3(4, 2, 6), new Vector3(-8, 5, 2) },
        { "box from its own centre", 0.3f, 1f, new Vector3(4, 2, 6), new Vector3(1, 1, 1) },
        { "scaled ball", 0.4f, 2f, Vector3.Zero, new Vector3(6, 0, 6) },
    };

    /// <summary>
    /// Works out the expected distance from the transform rather than from ComputeShape, so an
    /// error in building the shape is noticed too.
    /// </summary>
    [Theory]
    [MemberData(nameof(FarthestCases))]
    public void FarthestDistance_ReachesTheShapesFarthestPoint(string what, float turn, float scale, Vector3 size, Vector3 point)
    {
        using var rt = new TestRuntime();
        var o = new SceneObject(rt.Runtime, what);
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.2f, 1, 0.4f)), turn);
        o.Transform.LocalScale = new Vector3(scale);
        float expected;
        if (size == Vector3.Zero)
        {
            var ball = o.AddComponent<SphereCollider>();
            ball.Radius = 2;
            ball.Center = new Vector3(0.5f, 0, 0);
            // The farthest point of a ball lies beyond its centre as seen from the point, one
            // scaled radius further: with scale 2 that radius is 4.
            expected = Vector3.Distance(o.Transform.TransformPoint(ball.Center), point) + (2 * scale);
        }
        else
        {
            var box = o.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = new Vector3(0, 1, 0);
            // Distance to a point is greatest at a corner of a box, so the maximum over the eight
            // corners is exact.
            var corners = from x in new[] { -1, 1 } from y in new[] { -1, 1 } from z in new[] { -1, 1 }
                          select o.Transform.TransformPoint(box.Center + (size * 0.5f * new Vector3(x, y, z)));
            expected = corners.Max(c => Vector3.Distance(c, point));
        }

        Assert.Equal(expected, o.GetComponent<Collider>()!.FarthestDistance(point), 3);
    }

    /// <summary>
    /// Takes the expected answer from OverlapSphere itself, so it proves that the two calls agree
    /// and leaves the correctness of the query to the other tests.
    /// </summary>
    [Fact]
    public void OverlapsSphere_AnswersAsTheSphereQueryDoesForThatCollider()
    {
        using var rt = new TestRuntime();
        var world = rt.Runtime.Physics;
        var centre = new Vector3(0, 0, 0);
        // Each collider is made only when its turn comes, and earlier ones stay in the scene. With
        // reach 5 and ball radius 0.5, the ball at 5.4 begins at 4.9 and is in, while the one at 6
        // begins at 5.5 and is out.
        var cases = new (string What, Func<Collider> Make)[]
        {
            ("in reach", () => Ball(rt, "in", new Vector3(3, 0, 0)).GetComponent<Collider>()!),
            ("touching the edge", () => Ball(rt, "edge", new Vector3(5.4f, 0, 0)).GetComponent<Collider>()!),
            ("beyond", () => Ball(rt, "beyond", new Vector3(6, 0, 0)).GetComponent<Collider>()!),
            ("on another layer", () => Box(rt, "building", new Vector3(1, 0, 0), layer: BuildingLayer).GetComponent<Collider>()!),
            ("a trigger", () => Ball(rt, "trigger", new Vector3(1, 0, 0), trigger: true).GetComponent<Collider>()!),
            ("switched off", () => { var c = Ball(rt, "off", new Vector3(1, 0, 0)).GetComponent<Collider>()!; c.Enabled = false; return c; }),
            ("its object inactive", () => { var o = Ball(rt, "inactive", new Vector3(1, 0, 0)); o.SetActive(false); return o.GetComponent<Collider>()!; }),
            ("moved into reach", () => { var o = Ball(rt, "moved", new Vector3(20, 0, 0)); o.Transform.Position = new Vector3(2, 0, 2); return o.GetComponent<Collider>()!; }),
        };

        foreach (var (what, make) in cases)
        {
            var c = make();
            foreach (var triggers in new[] { true, false })
            {
                // Asks whether this collider is among the results, since those left by earlier
                // cases may be found as well.
                var expected = world.OverlapSphere(centre, 5, LayerMask.FromLayer(0), triggers).Contains(c);
                Assert.True(expected == world.OverlapsSphere(c, centre, 5, LayerMask.FromLayer(0), triggers), $"{what}, triggers {triggers}");
            }
        }
    }

    // --- triggers ---

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Settable so that Record can give several recorders the same list, which keeps the order
        /// of events across objects.
        /// </summary>
        public List<string> Events { get; set; } = new();

        protected override void OnTriggerEnter(Collider other) => Events.Add($"{Name} enter {other.Name}");

        protected override void OnTriggerExit(Collider other) => Events.Add($"{Name} exit {other.Name}");
    }

    /// <summary>
    /// Only the objects passed in are heard. A contact between a recorded and an unrecorded object
    /// therefore leaves one line instead of two.
    /// </summary>
    private static List<string> Record(params SceneObject[] objects)
    {
        var log = new List<string>();
        foreach (var o in objects)
        {
            o.AddComponent<Recorder>().Events = log;
        }

        return log;
    }

    /// <summary>
    /// Advances by exactly one fixed delta, so a test controls how many contact checks happen
    /// between its changes.
    /// </summary>
    private static void FixedStep(TestRuntime rt) => rt.Runtime.Step(rt.Runtime.Time.FixedDeltaTime);

    [Fact]
    public void Triggers_ReportEnterOnceAndExitAsObjectsMove()
    {
        using var rt = new TestRuntime();
        var zone = Box(rt, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var cart = Ball(rt, "cart", new Vector3(-5, 0, 0));
        var wagon = Ball(rt, "wagon", new Vector3(5, 0, 0));
        var log = Record(zone, cart, wagon);

        FixedStep(rt);
        Assert.Empty(log);

        // The zone reaches 1 and the balls have radius 0.5, so contact ends at 1.5. The wagon is
        // moved first, yet the cart is reported first because events follow creation order.
        wagon.Transform.Position = new Vector3(1.4f, 0, 0);
        cart.Transform.Position = new Vector3(-1.4f, 0, 0);
        FixedStep(rt);
        // The second step with nothing moved must add no lines, which shows that enter is reported
        // once for a lasting contact.
        FixedStep(rt);
        Assert.Equal(new[] { "zone enter cart", "cart enter zone", "zone enter wagon", "wagon enter zone" }, log);
        // Counts pairs, not events: two pairs produced four lines.
        Assert.Equal(2, rt.Runtime.Physics.ContactCount);

        log.Clear();
        cart.Transform.Position = new Vector3(-1.6f, 0, 0);
        FixedStep(rt);
        Assert.Equal(new[] { "zone exit cart", "cart exit zone" }, log);
    }

    /// <summary>
    /// With only its collider disabled, the cart's recorder is still active and hears the exit. A
    /// deactivated or destroyed cart hears nothing, but the zone must be told in all three cases.
    /// </summary>
    [Theory]
    [InlineData("disable collider", true)]
    [InlineData("deactivate object", false)]
    [InlineData("destroy object", false)]
    public void Triggers_ReportExitWhenAColliderLeavesWhileInside(string how, bool leaverHears)
    {
        using var rt = new TestRuntime();
        var zone = Box(rt, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var cart = Ball(rt, "cart", Vector3.Zero);
        var log = Record(zone, cart);
        FixedStep(rt);
        log.Clear();

        switch (how)
        {
            case "disable collider":
                cart.GetComponent<SphereCollider>()!.Enabled = false;
                break;
            case "deactivate object":
                cart.SetActive(false);
                break;
            default:
                cart.Destroy();
                break;
        }

        // Two steps show that the exit is reported once and not repeated while the collider stays
        // away.
        FixedStep(rt);
        FixedStep(rt);

        var expected = leaverHears ? new[] { "zone exit cart", "cart exit zone" } : new[] { "zone exit cart" };
        Assert.Equal(expected, log);
        Assert.Equal(0, rt.Runtime.Physics.ContactCount);
        Assert.DoesNotContain(cart.GetComponent<SphereCollider>(), rt.Runtime.Physics.Colliders);
    }

    /// <summary>
    /// The cart never moves, and by the next step its collider is enabled again. Comparing overlaps
    /// before and after would show no difference, so the switch itself has to end the contact and
    /// start a new one.
    /// </summary>
    [Fact]
    public void Triggers_ReenableInsideEntersAgain()
    {
        using var rt = new TestRuntime();
        var zone = Box(rt, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = Record(zone);
        var cart = Ball(rt, "cart", Vector3.Zero);
        FixedStep(rt);

        var collider = cart.GetComponent<SphereCollider>()!;
        collider.Enabled = false;
        collider.Enabled = true;
        FixedStep(rt);

        Assert.Equal(new[] { "zone enter cart", "zone exit cart", "zone enter cart" }, log);
    }

    [Fact]
    public void Triggers_SkipSolidPairsSameOwnerAndIgnoredLayers()
    {
        using var rt = new TestRuntime();
        var a = Box(rt, "a", Vector3.Zero);
        var b = Box(rt, "b", Vector3.Zero);
        // Gives the object a second collider, a trigger inside its own solid box, so a pair with
        // the same owner really exists and has to be skipped.
        a.AddComponent<SphereCollider>().IsTrigger = true;
        var c = Box(rt, "c", Vector3.Zero, trigger: true, layer: BuildingLayer);
        var log = Record(a, b, c);
        rt.Runtime.Physics.IgnoreLayerCollision(0, BuildingLayer);

        // The sphere was created after b's box, so b is the first to hear of this pair.
        FixedStep(rt);
        // only a's trigger sphere with b: not a's own box, not c across the ignored layers
        Assert.Equal(new[] { "b enter a", "a enter b" }, log);

        log.Clear();
        rt.Runtime.Physics.IgnoreLayerCollision(0, BuildingLayer, ignore: false);
        // Events belong to pairs of colliders, not of objects, so a meets c twice, through its box
        // and its sphere. The contact between a and b goes on and adds nothing.
        FixedStep(rt);
        // pairs in creation order: a's box, b's box, a's sphere, each with c
        Assert.Equal(new[] { "a enter c", "c enter a", "b enter c", "c enter b", "a enter c", "c enter a" }, log);
    }

    /// <summary>
    /// Every object has one collider on the same layer, so the reference needs no test for owner or
    /// ignored layers. It compares the number of contacts, not which pairs they are.
    /// </summary>
    [Fact]
    public void Triggers_SweepMatchesEveryPairTest()
    {
        using var rt = new TestRuntime();
        var random = new Random(3);
        var objects = new List<SceneObject>();
        for (var i = 0; i < 300; i++)
        {
            var p = new Vector3(random.NextSingle() * 40, 0, random.NextSingle() * 40);
            var o = i % 2 == 0
                ? Box(rt, $"b{i}", p, new Vector3(1 + random.NextSingle() * 2), trigger: i % 3 == 0)
                : Ball(rt, $"s{i}", p, 0.5f + random.NextSingle(), trigger: i % 3 == 0);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 3);
            objects.Add(o);
        }

        // Must come before the count is read; nothing moves afterwards, so the shapes computed
        // below are those the step saw.
        FixedStep(rt);

        var colliders = rt.Runtime.Physics.Colliders;
        var expected = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            // Starting at i + 1 visits each unordered pair once and never pairs a collider with
            // itself, matching how contacts are counted.
            for (var j = i + 1; j < colliders.Count; j++)
            {
                if ((colliders[i].IsTrigger || colliders[j].IsTrigger) && Geometry.Overlap(colliders[i].ComputeShape(), colliders[j].ComputeShape()))
                {
                    expected++;
                }
            }
        }

        // Guards against a scene so sparse that equal counts would mean little.
        Assert.True(expected > 20, $"only {expected} pairs");
        Assert.Equal(expected, rt.Runtime.Physics.ContactCount);
    }
}
