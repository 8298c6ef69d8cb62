/*
 * Paints five tower pictures on the 100-unit grid, one method per tower, each reached through the
 * switch in Structure. By then Structure has raised the level to at least 1, scaled the canvas
 * about the foot at (50, 84) and, for some facings, mirrored it, so these methods use plain
 * unmirrored coordinates. Each tower keeps its foot fixed and hangs its upper parts from one
 * height that a capped level lifts; y grows downwards, so lifting means subtracting. Painting runs
 * from back to front, so reordering the calls changes what covers what.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;

namespace Game.Art;

// The towers beyond the first defenses.
public sealed partial class GameArt
{
    private static readonly Color Basalt = Color.FromHex("#4b4350");
    /// <summary>
    /// Shared by the firefly tower's cage and the lava tower, so a new shade changes both pictures.
    /// </summary>
    private static readonly Color Lava = Color.FromHex("#ff6a1a");
    private static readonly Color Copper = Color.FromHex("#d9824a");

    /// <summary>
    /// The cage, its plates, the glow and the fireflies hang from cageY, which goes from 29.2 at
    /// level 1 to 22 at level 10 and then stays. The post stretches to fill the gap above the fixed
    /// plinth.
    /// </summary>
    private static void FireFlyTower(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 28, 8);
        var trim = Metal(level);
        var lift = Math.Min(level, 10) * 0.8f;
        var cageY = 30f - lift;
        Part(p, Box(36, 72, 28, 11, 2.5f), Stone);
        Bricks(p, Box(36, 72, 28, 11, 2.5f), Stone, 5f, 8f, 11);
        Part(p, Soft(0.8f, 44, 73, 56, 73, 54, cageY + 20, 46, cageY + 20), DarkWood, 1.3f, 0.2f);

        // A lantern cage full of embers.
        Glow(p, 50, cageY + 8, 30, Flame);
        Part(p, Box(37, cageY + 18, 26, 4, 1.5f), trim, 1.1f);
        Part(p, Soft(0.6f, 39, cageY - 1, 61, cageY - 1, 56, cageY - 9, 44, cageY - 9), trim, 1.1f);
        var cage = Box(39, cageY - 1, 22, 19, 2);
        // The wider dark shape must come first; the fill then leaves 1.4 units of it showing as a
        // rim.
        p.Fill(cage.Offset(1.4f), Ink);
        p.Fill(cage, Brush.Radial(V(50, cageY + 9), 14, Hex("#fff2a0"), Lava));
        foreach (var x in new[] { 45f, 50f, 55f })
        {
            p.Fill(Shape.Rect(x - 0.7f, cageY - 1, 1.4f, 19), Ink);
        }

        Detail(p, Shape.Circle(50, cageY - 11, 2), trim, 0.7f);

        // Fireflies drifting around it, more with each level.
        var count = 3 + Math.Min(level, 10);
        for (var i = 0; i < count; i++)
        {
            // The cast keeps the division fractional; with whole numbers each i below count would
            // give 0 and the fireflies would share one angle. As count also sets the spacing, the
            // swarm rearranges with each level up to 10.
            var a = (i / (float)count * MathF.Tau) + 0.4f;
            var r = 20f + (Hash(101, i) * 10f);
            var x = 50 + (MathF.Cos(a) * r);
            // The factor 0.6 flattens the orbit into an ellipse centred on the cage.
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
        foreach (var y in new[] { top + 12, top + 26, top + 40 })
        {
            if (y < 78)
            {
                // The stripe is wider than the tapering body, so clipping makes its ends follow
                // the slanted walls.
                p.Fill(Shape.Rect(36, y, 28, 3).Intersect(body), Hex("#7fb8e8"));
            }
        }

        Door(p, 50, 82, 9, 10, trim);
        Part(p, Soft(0.6f, 41, top + 1, 59, top + 1, 50, top - 9), Hex("#3d6fd8"));

        // A four-bladed fan on the nose and gusts curling past it.
        var hub = V(50, top + 6);
        // Four blades up to level 4, six from level 5, spread evenly round the hub.
        var blades = 4 + (level >= 5 ? 2 : 0);
        for (var i = 0; i < blades; i++)
        {
            var a = (i / (float)blades * MathF.Tau) + 0.3f;
            var tip = hub + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 19f;
            // A vector at right angles to the blade, 3.5 long. The blade starts as a point at the
            // hub, bulges to one side halfway along, and ends with half of this on that side and
            // all of it on the other, which gives it a lopsided, turning look.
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
        var pillar = Box(42, top, 16, 76 - top, 2);
        Part(p, pillar, Hex("#7c8594"));
        // Whole-number division adds a ring at levels 3, 6 and 9: three rings at level 1, six from
        // level 9.
        var rings = 3 + Math.Min(level, 10) / 3;
        for (var i = 0; i < rings; i++)
        {
            // Divides the stretch from top + 6 to y 72 by the ring count, so rings never reach the
            // base. At level 1, top is 35.1 and the step 10.3, putting them at about 41.1, 51.4
            // and 61.7.
            var y = top + 6 + (i * (66 - top) / rings);
            Part(p, Box(39, y, 22, 3.2f, 1.5f), Copper, 0.9f, 0.3f);
        }

        // The charged ball on top with a crackling bolt.
        var ballY = top - 9;
        Glow(p, 50, ballY, 22, Hex("#9fe8ff"));
        Part(p, Shape.Circle(50, ballY, 9), Hex("#c9d2de"), 1.4f, 0.4f);
        p.Fill(Shape.Circle(46.5f, ballY - 3.5f, 2.5f), Color.White.WithAlpha(0.8f));
        var bolt = Shape.Polyline([V(58, ballY - 2), V(68, ballY - 10), V(64, ballY - 12), V(77, ballY - 22)], 2.2f);
        p.Fill(bolt.Offset(1f), Ink);
        p.Fill(bolt, Hex("#fff36b"));
        var bolt2 = Shape.Polyline([V(42, ballY + 1), V(33, ballY - 6), V(36, ballY - 8), V(25, ballY - 15)], 1.8f);
        p.Fill(bolt2.Offset(1f), Ink);
        p.Fill(bolt2, Hex("#fff36b"));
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
            // Clipped to the cone shrunk by 1.5, so the halo, 1.2 wider than the crack, still
            // stays inside the cone's edge.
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
        // Turning about the middle of its left end lifts the spout's tip to about (75, top + 7.5),
        // where the stream below begins. Move the two together.
        Part(p, Box(60, top + 10, 16, 6, 3).Rotated(-0.35f, V(60, top + 13)), Darken(Basalt, 0.15f), 1.1f, 0.2f);
        var stream = Shape.Polyline([V(75, top + 8), V(80, top + 18), V(82, top + 30), V(82, 80)], 3.6f);
        p.Fill(stream.Offset(1f), Ink.WithAlpha(0.7f));
        p.Fill(stream, Brush.Vertical(top + 8, 80, Hex("#ffd23f"), Lava));
        // Covers the stream's lower end, which stays at y 80 whatever the level.
        Part(p, Shape.Ellipse(82, 80, 7, 2.5f), Lava, 0.9f, 0f);
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, top + 16, 2.6f, gem);
        }
    }

    /// <summary>
    /// The beam is drawn to the right only; Structure mirrors the picture for NW and SW, while
    /// toward picks the downward beam for SE and SW. Without a facing it points up and to the
    /// right.
    /// </summary>
    private static void LaserTower(Painter p, int level, bool toward = false)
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
            // Each leg leans inwards to 0.35 of its foot's distance from the centre: from x 32 to
            // 43.7, and from 68 to 56.3. The lens ring, drawn later, hides the upper ends.
            Part(p, Shape.Line(x, 74, 50 + ((x - 50) * 0.35f), lensY + 8, 3.2f), trim, 1.1f, 0.2f);
        }

        Part(p, Shape.Line(50, 76, 50, lensY + 10, 3.4f), Darken(trim, 0.1f), 1.1f, 0.2f);

        // The big lens in its ring, a crystal behind it and the beam it throws.
        // the beam goes up the screen to the right, or down towards the viewer
        var beam = toward
            ? Poly(58, lensY + 2, 96, lensY + 12, 96, lensY + 2, 58, lensY - 4)
            : Poly(58, lensY - 2, 96, lensY - 12, 96, lensY - 2, 58, lensY + 4);
        p.Fill(beam, Brush.Linear(V(58, 0), V(96, 0), (0f, Hex("#fffbe0").WithAlpha(0.9f)), (1f, Hex("#ff4f6a").WithAlpha(0.1f))));
        Part(p, Shape.Circle(50, lensY, 15), trim, 1.4f, 0.3f);
        var lens = Shape.Circle(50, lensY, 11.5f);
        p.Fill(lens, Brush.Radial(V(46, lensY - 4), 14, Hex("#f0feff"), Hex("#38b8e8")));
        p.Fill(Shape.Ellipse(45, lensY - 5, 4, 2.2f).Rotated(-0.6f, V(45, lensY - 5)), Color.White.WithAlpha(0.85f));
        // A level without a gem still gets a crystal here, in pale blue, whereas the other towers
        // with gems leave theirs out.
        Crystal(p, 50, lensY - 14, 12, 7, 0f, Gem(level) ?? Hex("#9fe8ff"));
    }
}
