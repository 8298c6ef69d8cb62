/*
 * Draws a construction site, five towers, four pieces of scenery and three obstacles as layered
 * vector shapes. ConstructionSite makes its own canvas and returns the finished image, while the
 * private methods paint on a Painter handed to them and return nothing, so the caller must supply
 * one with the 100-unit grid. Within each method later shapes cover earlier ones, so the order of
 * the calls is the depth order, starting with the ground shadow. The towers turn their level into
 * a height, a trim colour from Metal and an optional jewel from Gem; scattered details take their
 * variation from Hash.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;

namespace Game.Art;

// The towers, scenery and obstacles beyond the first set, and the construction site.
// Same 100x100 grid, ground at y = 84.
public sealed partial class GameArt
{
    private static readonly Color Basalt = Color.FromHex("#4b4350");
    /// <summary>
    /// Also the outer colour of the ember cage in FireFlyTower, so changing it affects more than
    /// LavaTower.
    /// </summary>
    private static readonly Color Lava = Color.FromHex("#ff6a1a");
    private static readonly Color Copper = Color.FromHex("#d9824a");
    private static readonly Color Water = Color.FromHex("#4aa8e8");

    /// <summary>A building site: a dug-up patch, a half-laid foundation, poles and planks, a crate and a barrier.</summary>
    public ImageData ConstructionSite(int size = 0)
    {
        // Zero or a negative size falls back to StructureSize. Only the pixel count changes, since
        // the drawing is laid out in 100 units either way.
        var px = size > 0 ? size : StructureSize;
        var p = Canvas(px, px, 100f);
        GroundShadow(p, 50, 83, 44, 10);
        var dirt = Hex("#a07850");
        Part(p, Shape.Ellipse(50, 76, 44, 10), dirt, 1.4f, 0.15f);
        for (var i = 0; i < 9; i++)
        {
            // The first Hash argument differs for x, y and radius so that the three do not share
            // one value per pebble, which would line the pebbles up along a slope.
            p.Fill(Shape.Circle(14 + (Hash(71, i) * 72f), 72 + (Hash(72, i) * 9f), 1.2f + Hash(73, i)), Darken(dirt, 0.3f).WithAlpha(0.7f));
        }

        // The first course of stone blocks.
        for (var i = 0; i < 5; i++)
        {
            // Blocks are 10.5 wide on a step of 11.5, leaving a gap of 1: they start at 22, 33.5,
            // 45, 56.5 and 68. Odd ones sit 1.5 higher and a little darker, so the course looks
            // unevenly laid.
            var x = 22f + (i * 11.5f);
            Part(p, Box(x, 66 - (i % 2 * 1.5f), 10.5f, 8, 1.2f), i % 2 == 0 ? Stone : Darken(Stone, 0.08f), 1.1f, 0.25f);
        }

        var pole = Hex("#d2a468");
        // The poles come after the stones and before the planks, so they stand in front of the
        // foundation and behind the boards that cross them.
        foreach (var x in new[] { 20f, 40f, 60f, 80f })
        {
            Part(p, Box(x - 1.8f, 22, 3.6f, 50, 1), pole, 1.2f, 0.2f);
        }

        Part(p, Shape.Line(21, 64, 41, 42, 2.6f), pole, 1f, 0f);
        Part(p, Shape.Line(59, 42, 79, 64, 2.6f), pole, 1f, 0f);
        foreach (var y in new[] { 26f, 44f })
        {
            Part(p, Box(14, y, 72, 4.5f, 1.2f), Hex("#e2b779"), 1.2f, 0.3f);
        }

        // A hoist rope with a bucket of stones.
        Part(p, Shape.Line(50, 26, 50, 50, 0.9f), Hex("#6b5236"), 0.5f, 0f);
        Part(p, Soft(0.6f, 45, 50, 55, 50, 54, 57, 46, 57), Iron, 1f, 0.3f);

        // A crate on the left, the striped barrier in front.
        var crate = Box(8, 66, 14, 13, 1);
        Part(p, crate, Wood, 1.2f, 0.25f);
        // The braces are clipped to the crate so that their thick ends cannot stick out past its
        // rounded corners.
        p.Fill(Shape.Line(9, 67, 21, 78, 1.2f).Intersect(crate), DarkWood);
        p.Fill(Shape.Line(21, 67, 9, 78, 1.2f).Intersect(crate), DarkWood);
        var bar = Box(30, 77, 40, 6, 1.5f);
        Part(p, bar, GoldColor, 1.2f, 0.2f);
        for (var i = 0; i < 5; i++)
        {
            // Each slanted stripe is 3.5 wide on a step of 8, leaving 4.5 of gold between. The
            // last starts at 63 and reaches 70.5, past the bar's right edge at 70, so the clip to
            // the bar is needed.
            var x = 31f + (i * 8f);
            p.Fill(Poly(x, 83, x + 4, 77, x + 7.5f, 77, x + 3.5f, 83).Intersect(bar), Ink);
        }

        // A hammer leaning on the crate.
        Part(p, Shape.Line(24, 79, 29, 62, 1.6f), DarkWood, 0.8f, 0f);
        // The pivot (29, 62) is the upper end of the handle, so the head stays on it whatever
        // angle is used.
        Part(p, Box(25.5f, 59.5f, 7.5f, 4, 1).Rotated(-0.28f, V(29, 62)), Iron, 0.9f, 0.3f);
        return p.Image;
    }

    // ---- towers ----

    private static void FireFlyTower(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 28, 8);
        var trim = Metal(level);
        // The lift stops growing at level 10, which keeps the top inside the picture. Level 5
        // gives a cageY of 26; level 10 and above give 22, with the knob on the roof reaching up
        // to y = 9.
        var lift = Math.Min(level, 10) * 0.8f;
        var cageY = 30f - lift;
        Part(p, Box(36, 72, 28, 11, 2.5f), Stone);
        Bricks(p, Box(36, 72, 28, 11, 2.5f), Stone, 5f, 8f, 11);
        // Only the post's upper end follows cageY. Its foot stays at 73, just inside the stone
        // base, so a higher level stretches the post instead of lifting the tower off the ground.
        Part(p, Soft(0.8f, 44, 73, 56, 73, 54, cageY + 20, 46, cageY + 20), DarkWood, 1.3f, 0.2f);

        // A lantern cage full of embers.
        Glow(p, 50, cageY + 8, 30, Flame);
        Part(p, Box(37, cageY + 18, 26, 4, 1.5f), trim, 1.1f);
        Part(p, Soft(0.6f, 39, cageY - 1, 61, cageY - 1, 56, cageY - 9, 44, cageY - 9), trim, 1.1f);
        var cage = Box(39, cageY - 1, 22, 19, 2);
        // The ink copy, grown by 1.4, goes first and shows as an outline once the radial fill
        // covers its middle.
        p.Fill(cage.Offset(1.4f), Ink);
        p.Fill(cage, Brush.Radial(V(50, cageY + 9), 14, Hex("#fff2a0"), Lava));
        foreach (var x in new[] { 45f, 50f, 55f })
        {
            p.Fill(Shape.Rect(x - 0.7f, cageY - 1, 1.4f, 19), Ink);
        }

        Detail(p, Shape.Circle(50, cageY - 11, 2), trim, 0.7f);

        // Fireflies drifting around it, more with each level.
        var count = 3 + Math.Min(level, 10);
        // There are 3 fireflies at level 0, 8 at level 5 and 13 from level 10 on. The cast to
        // float matters: integer division would give 0 for each i and put them all at the same
        // angle.
        for (var i = 0; i < count; i++)
        {
            var a = (i / (float)count * MathF.Tau) + 0.4f;
            var r = 20f + (Hash(101, i) * 10f);
            var x = 50 + (MathF.Cos(a) * r);
            // The factor 0.6 flattens the ring into an ellipse, as if seen from slightly above. It
            // is centred on cageY + 8, so the swarm rises with the cage.
            var y = cageY + 8 + (MathF.Sin(a) * r * 0.6f);
            Glow(p, x, y, 5, Hex("#ffd23f"));
            p.Fill(Shape.Circle(x, y, 1.6f), Hex("#fff6b0"));
        }
    }

    private static void WindTower(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 26, 7);
        var trim = Metal(level);
        var lift = Math.Min(level, 10) * 1.2f;
        var top = 34f - lift;
        var white = Hex("#eef2f6");
        var body = Soft(0.8f, 38, 82, 62, 82, 57, top, 43, top);
        Part(p, body, white);
        // The bands are measured from the top and move up with it: at level 5, top is 28 and they
        // lie at 40, 54 and 68. Each is cut from a strip wider than the tower, so the clip to the
        // body makes it follow the taper.
        foreach (var y in new[] { top + 12, top + 26, top + 40 })
        {
            if (y < 78)
            {
                p.Fill(Shape.Rect(36, y, 28, 3).Intersect(body), Hex("#7fb8e8"));
            }
        }

        Door(p, 50, 82, 9, 10, trim);
        Part(p, Soft(0.6f, 41, top + 1, 59, top + 1, 50, top - 9), Hex("#3d6fd8"));

        // A four-bladed fan on the nose and gusts curling past it.
        var hub = V(50, top + 6);
        // Four blades below level 5 and six from level 5 on; the angle step below follows from the
        // count.
        var blades = 4 + (level >= 5 ? 2 : 0);
        for (var i = 0; i < blades; i++)
        {
            var a = (i / (float)blades * MathF.Tau) + 0.3f;
            var tip = hub + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 19f;
            // This is the blade's direction turned by a quarter circle, used to give it width. The
            // outline bulges 3.5 to one side at half length and 3.5 to the other at the tip, so
            // the blades all lean the same way round.
            var side = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 3.5f;
            var mid = hub + ((tip - hub) * 0.5f);
            Part(p, Poly(hub.X, hub.Y, mid.X + side.X, mid.Y + side.Y, tip.X + (side.X * 0.5f), tip.Y + (side.Y * 0.5f), tip.X - side.X, tip.Y - side.Y), Lighten(Wood, 0.2f), 1f, 0.2f);
        }

        // Drawn after the blades to hide the point where their roots meet.
        Detail(p, Shape.Circle(hub.X, hub.Y, 3.2f), trim, 0.9f);
        foreach (var (cx, cy, r, s) in new[] { (22f, top + 20, 9f, 2.6f), (79f, top + 12, 8f, 2.2f), (24f, top - 2, 6f, 1.8f) })
        {
            p.Fill(Shape.Arc(V(cx, cy), r, MathF.PI * 0.9f, MathF.PI * 1.3f, s).Offset(0.8f), Ink.WithAlpha(0.5f));
            p.Fill(Shape.Arc(V(cx, cy), r, MathF.PI * 0.9f, MathF.PI * 1.3f, s), Color.White);
        }

        // Gem may give null for a level, and then no jewel is drawn.
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, top + 18, 2.4f, gem);
        }
    }

    private static void BoltPillar(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 26, 7);
        var trim = Metal(level);
        var lift = Math.Min(level, 10) * 0.9f;
        var top = 36f - lift;
        Part(p, Box(34, 74, 32, 9, 2), Darken(Stone, 0.1f));
        // The height is 76 - top, so the foot stays at 76, inside the base, however far the top
        // rises.
        var pillar = Box(42, top, 16, 76 - top, 2);
        Part(p, pillar, Hex("#7c8594"));
        // Integer division adds a ring every third level: 3 rings at levels 0 to 2, 4 at 3 to 5, 5
        // at 6 to 8, and 6 from level 9.
        var rings = 3 + Math.Min(level, 10) / 3;
        for (var i = 0; i < rings; i++)
        {
            // The rings share the span of 66 - top evenly. At level 0, top is 36 and they lie at
            // 42, 52 and 62; more rings on a taller pillar sit closer together.
            var y = top + 6 + (i * (66 - top) / rings);
            Part(p, Box(39, y, 22, 3.2f, 1.5f), Copper, 0.9f, 0.3f);
        }

        // The charged ball on top with a crackling bolt.
        var ballY = top - 9;
        Glow(p, 50, ballY, 22, Hex("#9fe8ff"));
        Part(p, Shape.Circle(50, ballY, 9), Hex("#c9d2de"), 1.4f, 0.4f);
        p.Fill(Shape.Circle(46.5f, ballY - 3.5f, 2.5f), Color.White.WithAlpha(0.8f));
        // The third point steps back towards the ball, which makes the kink of the lightning. All
        // points hang on ballY, so both bolts rise with the ball.
        var bolt = Shape.Polyline([V(58, ballY - 2), V(68, ballY - 10), V(64, ballY - 12), V(77, ballY - 22)], 2.2f);
        p.Fill(bolt.Offset(1f), Ink);
        p.Fill(bolt, Hex("#fff36b"));
        var bolt2 = Shape.Polyline([V(42, ballY + 1), V(33, ballY - 6), V(36, ballY - 8), V(25, ballY - 15)], 1.8f);
        p.Fill(bolt2.Offset(1f), Ink);
        p.Fill(bolt2, Hex("#fff36b"));
        // The ball, 9 in radius, just touches the pillar at top. This collar is drawn later and
        // covers the joint.
        Detail(p, Box(40, top - 1, 20, 3, 1), trim, 0.8f);
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 78, 2.4f, gem);
        }
    }

    private static void LavaTower(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 34, 9);
        var trim = Metal(level);
        var lift = Math.Min(level, 10) * 0.8f;
        var top = 38f - lift;
        var cone = Soft(1.2f, 22, 82, 78, 82, 62, top, 38, top);
        Part(p, cone, Basalt);

        // Glowing cracks down the sides.
        foreach (var (x0, x1) in new[] { (40f, 33f), (55f, 60f), (48f, 46f) })
        {
            // The middle point is pushed 3 to the right of the halfway x to bend the crack: 40 to
            // 33 passes through 39.5. Clipping to a cone shrunk by 1.5 leaves room for the halo
            // below, which grows by 1.2 and so still stays inside the cone.
            var crack = Shape.Polyline([V(x0, top + 6), V((x0 + x1) / 2f + 3, top + 20), V(x1, 78)], 1.6f).Intersect(cone.Offset(-1.5f));
            p.Fill(crack.Offset(1.2f), Lava.WithAlpha(0.4f));
            p.Fill(crack, Hex("#ffd23f"));
        }

        Part(p, Box(36, top - 4, 28, 6, 2), Darken(Basalt, 0.2f));
        Detail(p, Box(35, top + 1, 30, 2.4f, 1), trim, 0.8f);

        // Lava welling over the rim and a spout pouring to the side.
        Glow(p, 50, top - 4, 20, Lava);
        Part(p, Shape.Ellipse(50, top - 4, 12, 3.5f), Lava, 1f, 0.2f);
        p.Fill(Shape.Ellipse(50, top - 4.5f, 7, 1.8f), Hex("#ffe680"));
        // The spout turns about its inner end, which stays at the cone while the outer end moves
        // about 5.5 units vertically. The stream below starts at fixed offsets from top, so a new
        // angle or length needs a new starting point there.
        Part(p, Box(60, top + 10, 16, 6, 3).Rotated(-0.35f, V(60, top + 13)), Darken(Basalt, 0.15f), 1.1f, 0.2f);
        // The upper points follow top but the last stays at (82, 80), where the puddle covers the
        // end. The gradient must span the same range, top + 8 to 80, to run the whole length of
        // the stream.
        var stream = Shape.Polyline([V(75, top + 8), V(80, top + 18), V(82, top + 30), V(82, 80)], 3.6f);
        p.Fill(stream.Offset(1f), Ink.WithAlpha(0.7f));
        p.Fill(stream, Brush.Vertical(top + 8, 80, Hex("#ffd23f"), Lava));
        Part(p, Shape.Ellipse(82, 80, 7, 2.5f), Lava, 0.9f, 0f);
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, top + 16, 2.6f, gem);
        }
    }

    private static void LaserTower(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 32, 8);
        var trim = Metal(level);
        var lift = Math.Min(level, 10) * 0.7f;
        var lensY = 36f - lift;

        // A tripod of brass legs on a round plinth.
        Part(p, Shape.Ellipse(50, 78, 26, 6), Darken(Stone, 0.05f));
        Part(p, Box(26, 72, 48, 7, 3), Stone);
        foreach (var x in new[] { 32f, 68f })
        {
            // The outer legs lean inwards, keeping 35% of their distance from the middle: 32 and
            // 68 become 43.7 and 56.3. Their upper ends lie inside the ring of radius 15 drawn
            // later, which hides them.
            Part(p, Shape.Line(x, 74, 50 + ((x - 50) * 0.35f), lensY + 8, 3.2f), trim, 1.1f, 0.2f);
        }

        Part(p, Shape.Line(50, 76, 50, lensY + 10, 3.4f), Darken(trim, 0.1f), 1.1f, 0.2f);

        // The big lens in its ring, a crystal behind it and the beam it throws.
        var beam = Poly(58, lensY - 2, 96, lensY - 12, 96, lensY - 2, 58, lensY + 4);
        // Both gradient points have y = 0, so the colour changes only along x, fading from nearly
        // solid at the lens to almost clear at 96.
        p.Fill(beam, Brush.Linear(V(58, 0), V(96, 0), (0f, Hex("#fffbe0").WithAlpha(0.9f)), (1f, Hex("#ff4f6a").WithAlpha(0.1f))));
        Part(p, Shape.Circle(50, lensY, 15), trim, 1.4f, 0.3f);
        var lens = Shape.Circle(50, lensY, 11.5f);
        p.Fill(lens, Brush.Radial(V(46, lensY - 4), 14, Hex("#f0feff"), Hex("#38b8e8")));
        p.Fill(Shape.Ellipse(45, lensY - 5, 4, 2.2f).Rotated(-0.6f, V(45, lensY - 5)), Color.White.WithAlpha(0.85f));
        // A level without a jewel gets a pale blue crystal instead, so this part is present at
        // each level.
        Crystal(p, 50, lensY - 14, 12, 7, 0f, Gem(level) ?? Hex("#9fe8ff"));
    }

    // ---- scenery ----

    private static void Torch(Painter p)
    {
        GroundShadow(p, 50, 83, 14, 4);
        Part(p, Box(43, 76, 14, 7, 2), Stone);
        Part(p, Box(47.5f, 40, 5, 37, 1.5f), DarkWood, 1.2f, 0.2f);
        Part(p, Soft(0.8f, 39, 38, 61, 38, 57, 46, 43, 46), Iron, 1.2f, 0.3f);
        Glow(p, 50, 28, 24, Flame);
        // The foot lies at y = 38, the upper edge of the iron bowl, and is narrower than the bowl,
        // so the flame seems to rise out of it. The two tips at 14 and 12 are split by the notch
        // at 20.
        var flame = Soft(0.5f, 41, 38, 59, 38, 56, 26, 52, 14, 50, 20, 47, 12, 44, 26);
        Part(p, flame, Flame, 1.1f, 0.2f);
        p.Fill(Soft(0.4f, 45.5f, 38, 54.5f, 38, 53, 30, 50, 24, 47, 30), Hex("#ffe680"));
    }

    private static void FlowerBed(Painter p)
    {
        GroundShadow(p, 50, 83, 40, 8);
        var bed = Box(10, 62, 80, 20, 4);
        Part(p, bed, Hex("#c8643a"));
        Bricks(p, bed, Hex("#c8643a"), 5f, 8f, 13);
        Part(p, Shape.Ellipse(50, 62, 38, 7), Hex("#6b4a2c"), 1.1f, 0f);
        Color[] petals = { Hex("#ff5c8a"), Hex("#ffd23f"), Hex("#b86bff"), Color.White, Hex("#ff8a3d") };
        for (var i = 0; i < 9; i++)
        {
            // Nine stems run from x = 17 to 82.6, inside the soil ellipse that spans 12 to 88.
            var x = 17f + (i * 8.2f);
            var y = 52f - (Hash(111, i) * 8f);
            Part(p, Shape.Line(x, 62, x, y, 1.6f), Leaf, 0.7f, 0f);
            Part(p, Shape.Ellipse(x - 3.5f, y + 5, 3, 1.5f), Leaf, 0.6f, 0f);
            var c = petals[i % petals.Length];
            // The angles are fifths of a full turn, about 1.26 apart. The yellow centre is drawn
            // after the petals to cover the gap they leave.
            foreach (var a in new[] { 0f, 1.26f, 2.51f, 3.77f, 5.03f })
            {
                Detail(p, Shape.Circle(x + (MathF.Cos(a) * 2.6f), y + (MathF.Sin(a) * 2.6f), 2.2f), c, 0.6f);
            }

            Detail(p, Shape.Circle(x, y, 1.5f), Hex("#ffe680"), 0.5f);
        }
    }

    private static void Pond(Painter p)
    {
        GroundShadow(p, 50, 80, 44, 12);
        var rim = Shape.Ellipse(50, 68, 42, 15);
        Part(p, rim, Darken(Stone, 0.05f));
        for (var i = 0; i < 14; i++)
        {
            var a = i / 14f * MathF.Tau;
            // The stones ride on an ellipse between the rim and the water. The water is painted
            // after them, so it trims whatever reaches inwards over its edge.
            Part(p, Shape.Ellipse(50 + (MathF.Cos(a) * 39f), 68 + (MathF.Sin(a) * 13.5f), 5, 3.2f), Lighten(Stone, 0.1f + (Hash(121, i) * 0.2f)), 1f, 0.3f);
        }

        var water = Shape.Ellipse(50, 68, 34, 10.5f);
        p.Fill(water.Offset(1f), Ink);
        p.Fill(water, Brush.Vertical(58, 78, Hex("#8fd4ff"), Water));
        p.Fill(Shape.Arc(V(40, 66), 8, MathF.PI * 1.1f, MathF.PI * 0.5f, 1.2f), Color.White.WithAlpha(0.7f));
        p.Fill(Shape.Arc(V(62, 71), 6, MathF.PI * 1.1f, MathF.PI * 0.5f, 1f), Color.White.WithAlpha(0.6f));

        // A lily pad with a flower, and reeds at the back.
        Part(p, Shape.Ellipse(60, 67, 6, 2.6f).Subtract(Poly(60, 67, 67, 64, 67, 68)), Leaf, 0.8f, 0f);
        Detail(p, Shape.Circle(59, 65.5f, 1.8f), Hex("#ff9ac0"), 0.5f);
        foreach (var x in new[] { 24f, 28f, 73f })
        {
            // The height expression is repeated in the next call so that the reed's head sits on
            // its stem; change both together. The head is 3 wide from x - 0.5, which centres it on
            // the stem's end at x + 1.
            Part(p, Shape.Line(x, 60, x + 1, 42 + Hash(122, (int)x) * 4f, 1.6f), Hex("#4f9a36"), 0.7f, 0f);
            Part(p, Box(x - 0.5f, 42 + Hash(122, (int)x) * 4f, 3, 7, 1.5f), Hex("#8a5a2c"), 0.7f, 0f);
        }
    }

    private static void Ruin(Painter p)
    {
        GroundShadow(p, 50, 83, 38, 9);
        var stone = Hex("#b3ab9c");

        // A broken round tower: a jagged back wall and a low front with a gap.
        var back = Soft(0.8f, 24, 80, 24, 36, 30, 30, 34, 38, 40, 24, 46, 34, 52, 28, 56, 40, 62, 34, 66, 46, 76, 44, 76, 80);
        Part(p, back, Darken(stone, 0.12f));
        Bricks(p, back, Darken(stone, 0.12f), 6f, 8f, 17);
        Detail(p, Box(45, 44, 8, 12, 4), Hole, 0.8f);
        // The two pieces leave an opening from about x = 38 to 60, through which the back wall
        // shows.
        var front = Shape.Union(Soft(0.6f, 18, 82, 18, 60, 26, 56, 34, 62, 38, 82), Soft(0.6f, 60, 82, 62, 58, 72, 52, 80, 60, 82, 82));
        Part(p, front, stone);
        Bricks(p, front, stone, 5f, 7f, 19);

        // Moss and fallen blocks.
        p.Fill(Shape.Union(Shape.Ellipse(28, 58, 6, 2.5f), Shape.Ellipse(72, 53, 7, 2.5f), Shape.Ellipse(38, 27, 4, 2)), Leaf.WithAlpha(0.85f));
        foreach (var (x, y, r) in new[] { (44f, 80f, 0.2f), (52f, 78f, -0.3f), (88f, 80f, 0.5f) })
        {
            // The pivot is the centre of the 8 by 6 block, so it tilts in place.
            Part(p, Box(x, y - 5, 8, 6, 1.2f).Rotated(r, V(x + 4, y - 2)), stone, 1.1f, 0.3f);
        }
    }

    // ---- obstacles ----

    private static void Boulder(Painter p)
    {
        GroundShadow(p, 50, 83, 42, 10);
        var rock = Hex("#8f96a0");
        var boulder = Soft(3f, 12, 80, 14, 56, 28, 34, 50, 24, 72, 30, 86, 50, 88, 80);
        Part(p, boulder, rock, 1.8f, 0.35f);
        p.Fill(Soft(2f, 30, 44, 44, 32, 56, 34, 46, 46).Intersect(boulder), Color.White.WithAlpha(0.2f));
        p.Fill(Shape.Polyline([V(58, 34), V(54, 48), V(62, 58), V(58, 72)], 1.4f), Ink.WithAlpha(0.6f));
        p.Fill(Shape.Polyline([V(26, 62), V(36, 66), V(40, 78)], 1.2f), Ink.WithAlpha(0.5f));
        // Clipping keeps the moss on the rock: the left patch begins at x = 23, outside the
        // sloping edge at that height.
        p.Fill(Shape.Union(Shape.Ellipse(32, 40, 9, 3.5f), Shape.Ellipse(70, 36, 6, 2.5f)).Intersect(boulder), Hex("#6aa84f").WithAlpha(0.85f));
        Part(p, Soft(1f, 80, 83, 82, 74, 90, 72, 94, 83), Darken(rock, 0.05f), 1.1f, 0.3f);
    }

    private static void Stump(Painter p)
    {
        GroundShadow(p, 50, 83, 32, 8);
        var bark = Hex("#8a5a34");

        // Roots spread over the ground, then the trunk with its cut face on top.
        foreach (var (x0, x1) in new[] { (38f, 20f), (62f, 82f), (46f, 36f), (56f, 66f) })
        {
            // The roots start at y = 72, behind the trunk drawn next, so their upper ends do not
            // show.
            Part(p, Shape.Line(x0, 72, x1, 82, 5), Darken(bark, 0.1f), 1.2f, 0f);
        }

        var trunk = Soft(1f, 32, 80, 34, 52, 66, 52, 68, 80);
        Part(p, trunk, bark);
        foreach (var x in new[] { 40f, 49f, 58f })
        {
            p.Fill(Shape.Line(x, 56, x + 1, 78, 1), Darken(bark, 0.35f).WithAlpha(0.6f));
        }

        // Slightly wider than the trunk's flat upper edge (33 to 67 against 34 to 66), so it hides
        // that edge completely.
        var top = Shape.Ellipse(50, 52, 17, 6);
        Part(p, top, Hex("#e3bd84"), 1.4f, 0f);
        p.Stroke(Shape.Ellipse(50, 52, 11, 3.8f), 0.8f, Hex("#b08450"));
        p.Stroke(Shape.Ellipse(50, 52, 5.5f, 1.9f), 0.8f, Hex("#b08450"));

        // A mushroom at the foot.
        Part(p, Box(70.5f, 74, 3, 7, 1), Hex("#f3ead8"), 0.8f, 0f);
        // The rectangle ends at y = 74.5 and cuts off the lower part of the ellipse, leaving a
        // domed cap that overlaps the top of the stem.
        Part(p, Shape.Ellipse(72, 74, 6, 3.5f).Intersect(Shape.Rect(60, 60, 30, 14.5f)), Hex("#e8413b"), 0.9f, 0.3f);
        Detail(p, Shape.Circle(70, 72, 0.9f), Color.White, 0f);
    }

    private static void Thicket(Painter p)
    {
        GroundShadow(p, 50, 83, 40, 8);
        var bramble = Hex("#5a4a3a");
        var leaves = Hex("#3d6b34");
        // Joining the circles first gives the clump one outline; drawn one by one, each would show
        // its own edge inside the leaves.
        var clump = Shape.Union(Shape.Circle(28, 68, 13), Shape.Circle(50, 60, 17), Shape.Circle(72, 68, 13), Shape.Circle(50, 74, 11));
        Part(p, clump, leaves);

        // Thorny canes arching out of the clump.
        foreach (var (cx, cy, r, a0) in new[] { (34f, 62f, 18f, 3.6f), (64f, 60f, 18f, 4.4f), (50f, 56f, 14f, 3.9f) })
        {
            // The centre lies r below (cx, cy), which makes that point the top of the arch. Each
            // sweep of 1.6 passes through it.
            var cane = Shape.Arc(V(cx, cy + r), r, a0, 1.6f, 2.4f);
            p.Fill(cane.Offset(0.9f), Ink);
            p.Fill(cane, bramble);
            for (var i = 0; i <= 4; i++)
            {
                // Five thorns at steps of 0.4 cover the cane's sweep of 1.6 from end to end; a
                // different sweep needs a different step or count.
                var a = a0 + (i * 0.4f);
                var at = V(cx, cy + r) + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var tip = at + (outward * 4f);
                var side = new Vector2(-outward.Y, outward.X) * 1.3f;
                // A triangle 2.6 wide at the cane's centre line and 4 long, pointing away from the
                // arc's centre. Since the cane is only 1.2 thick on each side, most of the thorn
                // shows beyond it.
                p.Fill(Poly(at.X + side.X, at.Y + side.Y, tip.X, tip.Y, at.X - side.X, at.Y - side.Y), Hex("#e8dcc0"));
            }
        }

        foreach (var (x, y) in new[] { (38f, 66f), (60f, 70f), (48f, 62f), (70f, 64f), (28f, 72f), (54f, 76f) })
        {
            Detail(p, Shape.Circle(x, y, 2f), Hex("#6a2a8a"), 0.6f);
        }
    }
}
