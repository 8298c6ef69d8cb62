/*
 * Draws the decorations and obstacles, one method for each, as fixed shapes in the same units of 0
 * to about 100 as the buildings. Every method paints straight onto the painter it gets, beginning
 * with the ground shadow and going from back to front, so moving a call changes what covers what.
 * Parts that must stay inside a shape are cut to it with Intersect. The methods do not call each
 * other and keep no state; where a row should look uneven, Hash of fixed numbers supplies the
 * differences.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;

namespace Game.Art;

// Decorations and obstacles: drawn once, without levels or badge.
public sealed partial class GameArt
{
    /// <summary>
    /// The lower colour of the pond's gradient. It is made from a literal and not from another
    /// static field, because the order in which static fields spread over a partial class's files
    /// are set is not defined.
    /// </summary>
    private static readonly Color Water = Color.FromHex("#4aa8e8");

    private static void Topiary(Painter p)
    {
        GroundShadow(p, 50, 83, 22, 6);
        // The trunk is painted first and is longer than what shows: the crown covers its upper end
        // and the pot its foot.
        Part(p, Box(47.5f, 50, 5, 22, 1.5f), DarkWood, 1.2f, 0f);
        Part(p, Shape.Circle(50, 40, 16), Leaf);
        Part(p, Shape.Circle(50, 20, 9), Leaf);
        p.Fill(Shape.Circle(44, 34, 4), Color.White.WithAlpha(0.2f));
        Part(p, Soft(1f, 36, 68, 64, 68, 60, 82, 40, 82), Hex("#c8643a"));
        Detail(p, Box(34, 66, 32, 4, 1.5f), Hex("#e07a4a"), 0.9f);
    }

    private static void Statue(Painter p)
    {
        GroundShadow(p, 50, 83, 24, 6);
        var bronze = Hex("#6fbfa0");
        Part(p, Box(34, 66, 32, 16, 2), Stone);
        Part(p, Box(31, 62, 38, 5, 1.5f), Lighten(Stone, 0.1f));
        Detail(p, Box(40, 71, 20, 6, 1.5f), GoldColor, 0.8f);

        // A hero with a cape, raising a sword.
        Part(p, Soft(1f, 38, 62, 62, 62, 57, 36, 43, 36), Darken(bronze, 0.15f));
        Part(p, Soft(1f, 43, 62, 57, 62, 55, 38, 45, 38), bronze);
        Part(p, Shape.Line(56, 41, 63, 33, 3.2f), bronze, 1f, 0f);
        Part(p, Shape.Line(63, 34, 66, 12, 2.4f), Lighten(bronze, 0.25f), 1f, 0f);
        Part(p, Shape.Line(60.5f, 33, 66, 35, 1.6f), bronze, 0.8f, 0f);
        Part(p, Shape.Circle(50, 30, 6.5f), bronze);
        Part(p, Soft(0.5f, 44, 27, 56, 27, 54, 22, 46, 22), Darken(bronze, 0.1f), 0.9f, 0f);
    }

    private static void BigFlag(Painter p)
    {
        GroundShadow(p, 50, 83, 20, 5);
        Part(p, Box(38, 74, 24, 9, 2), Stone);
        Part(p, Box(48.5f, 12, 3, 64, 1.2f), DarkWood, 1.1f, 0.2f);
        // The cloth starts at x 51.5, the right edge of the pole, so the two touch without a gap.
        var cloth = Soft(0.6f, 51.5f, 16, 84, 18, 80, 28, 86, 40, 51.5f, 38);
        Part(p, cloth, Banner, 1.2f, 0.3f);
        // The stripe is a plain rectangle longer than the cloth; cutting it to the cloth makes its
        // end follow the wavy edge.
        p.Fill(Shape.Rect(51, 25, 40, 5).Intersect(cloth), GoldColor);
        Detail(p, Shape.Circle(50, 10, 2.5f), GoldColor, 0.8f);
    }

    private static void Torch(Painter p)
    {
        GroundShadow(p, 50, 83, 14, 4);
        Part(p, Box(43, 76, 14, 7, 2), Stone);
        Part(p, Box(47.5f, 40, 5, 37, 1.5f), DarkWood, 1.2f, 0.2f);
        Part(p, Soft(0.8f, 39, 38, 61, 38, 57, 46, 43, 46), Iron, 1.2f, 0.3f);
        // The glow goes over the pole and bowl but under the flame, so it lights them and does not
        // wash out the flame.
        Glow(p, 50, 28, 24, Flame);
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
            // Nine stems 8.2 apart run from x 17 to 82.6, inside the bed's 10 to 90. The heads lie
            // at y 52 or up to 8 higher, depending on Hash.
            var x = 17f + (i * 8.2f);
            var y = 52f - (Hash(111, i) * 8f);
            Part(p, Shape.Line(x, 62, x, y, 1.6f), Leaf, 0.7f, 0f);
            Part(p, Shape.Ellipse(x - 3.5f, y + 5, 3, 1.5f), Leaf, 0.6f, 0f);
            // The five colours repeat, so the sixth flower has the colour of the first.
            var c = petals[i % petals.Length];
            // Five angles in radians, about a fifth of a turn apart, set the petals evenly around
            // the middle at a distance of 2.6.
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
            // The 14f makes this a float division. With whole numbers each i below 14 would give 0
            // and all stones would land on one spot.
            var a = i / 14f * MathF.Tau;
            Part(p, Shape.Ellipse(50 + (MathF.Cos(a) * 39f), 68 + (MathF.Sin(a) * 13.5f), 5, 3.2f), Lighten(Stone, 0.1f + (Hash(121, i) * 0.2f)), 1f, 0.3f);
        }

        // The water comes after the stones and covers their inner ends, so its edge stays smooth.
        // The ink shape, 1 larger, forms the dark line around it.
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
            // The stalk and the head below it call Hash with the same numbers and so agree on the
            // height, between y 42 and 46. Change both or the head comes off its stalk.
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
        var front = Shape.Union(Soft(0.6f, 18, 82, 18, 60, 26, 56, 34, 62, 38, 82), Soft(0.6f, 60, 82, 62, 58, 72, 52, 80, 60, 82, 82));
        Part(p, front, stone);
        Bricks(p, front, stone, 5f, 7f, 19);

        // Moss and fallen blocks.
        p.Fill(Shape.Union(Shape.Ellipse(28, 58, 6, 2.5f), Shape.Ellipse(72, 53, 7, 2.5f), Shape.Ellipse(38, 27, 4, 2)), Leaf.WithAlpha(0.85f));
        foreach (var (x, y, r) in new[] { (44f, 80f, 0.2f), (52f, 78f, -0.3f), (88f, 80f, 0.5f) })
        {
            // The pivot (x + 4, y - 2) is the middle of the 8 by 6 block, so each block turns in
            // place. The first covers 44 to 52 by 75 to 81 and turns around (48, 78).
            Part(p, Box(x, y - 5, 8, 6, 1.2f).Rotated(r, V(x + 4, y - 2)), stone, 1.1f, 0.3f);
        }
    }

    private static void Tree(Painter p)
    {
        GroundShadow(p, 50, 83, 26, 7);
        Part(p, Soft(1f, 45, 82, 55, 82, 53, 54, 47, 54), Wood, 1.3f, 0f);
        var leaves = Hex("#3f9a3a");
        // Joining the circles first makes one crown with a single outline; painted one by one,
        // each would show its own edge. The lowest circle hides the top of the trunk.
        Part(p, Shape.Union(Shape.Circle(36, 50, 14), Shape.Circle(64, 50, 14), Shape.Circle(50, 34, 18), Shape.Circle(50, 54, 13)), leaves);
        p.Fill(Shape.Union(Shape.Circle(44, 28, 6), Shape.Circle(32, 45, 4)), Color.White.WithAlpha(0.22f));
    }

    private static void Rocks(Painter p)
    {
        GroundShadow(p, 50, 83, 32, 7);
        var rock = Hex("#9aa0a8");
        Part(p, Soft(1.5f, 20, 80, 22, 60, 34, 50, 48, 56, 52, 80), rock);
        Part(p, Soft(1.5f, 46, 81, 48, 62, 62, 46, 76, 52, 82, 81), Darken(rock, 0.05f));
        // The light middle stone comes last and covers the place where the two larger rocks meet.
        Part(p, Soft(1f, 34, 83, 36, 72, 46, 68, 54, 74, 56, 83), Lighten(rock, 0.08f));
        p.Fill(Shape.Line(64, 56, 70, 64, 1), Ink.WithAlpha(0.5f));
    }

    private static void Bush(Painter p)
    {
        GroundShadow(p, 50, 83, 30, 7);
        // One joined shape, so no edges show between the circles. The berries below are placed by
        // hand inside it and are not cut to it, so they need checking when a circle moves.
        var bush = Shape.Union(Shape.Circle(34, 68, 13), Shape.Circle(66, 68, 13), Shape.Circle(50, 58, 16), Shape.Circle(50, 72, 12));
        Part(p, bush, Leaf);
        foreach (var (x, y) in new[] { (40f, 60f), (58f, 66f), (46f, 72f), (66f, 60f), (32f, 70f) })
        {
            Detail(p, Shape.Circle(x, y, 2.2f), Hex("#e8413b"), 0.6f);
        }
    }

    private static void Boulder(Painter p)
    {
        GroundShadow(p, 50, 83, 42, 10);
        var rock = Hex("#8f96a0");
        var boulder = Soft(3f, 12, 80, 14, 56, 28, 34, 50, 24, 72, 30, 86, 50, 88, 80);
        Part(p, boulder, rock, 1.8f, 0.35f);
        p.Fill(Soft(2f, 30, 44, 44, 32, 56, 34, 46, 46).Intersect(boulder), Color.White.WithAlpha(0.2f));
        // The cracks are not cut to the boulder as the highlight and the moss are; their points
        // have to lie inside its outline.
        p.Fill(Shape.Polyline([V(58, 34), V(54, 48), V(62, 58), V(58, 72)], 1.4f), Ink.WithAlpha(0.6f));
        p.Fill(Shape.Polyline([V(26, 62), V(36, 66), V(40, 78)], 1.2f), Ink.WithAlpha(0.5f));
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
            Part(p, Shape.Line(x0, 72, x1, 82, 5), Darken(bark, 0.1f), 1.2f, 0f);
        }

        var trunk = Soft(1f, 32, 80, 34, 52, 66, 52, 68, 80);
        Part(p, trunk, bark);
        foreach (var x in new[] { 40f, 49f, 58f })
        {
            p.Fill(Shape.Line(x, 56, x + 1, 78, 1), Darken(bark, 0.35f).WithAlpha(0.6f));
        }

        // The cut face is 34 wide and centred on the trunk's upper edge at y 52, 1 wider on each
        // side, so it covers that edge fully.
        var top = Shape.Ellipse(50, 52, 17, 6);
        Part(p, top, Hex("#e3bd84"), 1.4f, 0f);
        p.Stroke(Shape.Ellipse(50, 52, 11, 3.8f), 0.8f, Hex("#b08450"));
        p.Stroke(Shape.Ellipse(50, 52, 5.5f, 1.9f), 0.8f, Hex("#b08450"));

        // A mushroom at the foot.
        Part(p, Box(70.5f, 74, 3, 7, 1), Hex("#f3ead8"), 0.8f, 0f);
        // The rectangle cuts the ellipse off at y 74.5, just below its middle, which gives the cap
        // a flat underside.
        Part(p, Shape.Ellipse(72, 74, 6, 3.5f).Intersect(Shape.Rect(60, 60, 30, 14.5f)), Hex("#e8413b"), 0.9f, 0.3f);
        Detail(p, Shape.Circle(70, 72, 0.9f), Color.White, 0f);
    }

    private static void Thicket(Painter p)
    {
        GroundShadow(p, 50, 83, 40, 8);
        var bramble = Hex("#5a4a3a");
        var leaves = Hex("#3d6b34");
        var clump = Shape.Union(Shape.Circle(28, 68, 13), Shape.Circle(50, 60, 17), Shape.Circle(72, 68, 13), Shape.Circle(50, 74, 11));
        Part(p, clump, leaves);

        // Thorny canes arching out of the clump.
        foreach (var (cx, cy, r, a0) in new[] { (34f, 62f, 18f, 3.6f), (64f, 60f, 18f, 4.4f), (50f, 56f, 14f, 3.9f) })
        {
            // The circle's centre lies r below (cx, cy), so that point is the top of the arch. The
            // cane covers 1.6 radians from a0, and each a0 is chosen so that the top, at about
            // 4.71, falls within that span.
            var cane = Shape.Arc(V(cx, cy + r), r, a0, 1.6f, 2.4f);
            // Fill adds no outline, so a copy grown by 0.9 is painted in ink underneath.
            p.Fill(cane.Offset(0.9f), Ink);
            p.Fill(cane, bramble);
            for (var i = 0; i <= 4; i++)
            {
                // Five thorns at steps of 0.4 cover exactly the cane's 1.6 radians, with one at
                // each end; a new sweep needs a new step. For the first cane and i = 0 the thorn
                // stands at about (17.9, 72) and its tip, 4 units further from the centre, at
                // about (14.3, 70.3).
                var a = a0 + (i * 0.4f);
                var at = V(cx, cy + r) + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var tip = at + (outward * 4f);
                // The outward direction turned by a quarter and scaled to 1.3; used on both sides
                // it makes the thorn's base 2.6 wide, lying along the cane.
                var side = new Vector2(-outward.Y, outward.X) * 1.3f;
                p.Fill(Poly(at.X + side.X, at.Y + side.Y, tip.X, tip.Y, at.X - side.X, at.Y - side.Y), Hex("#e8dcc0"));
            }
        }

        // The berries come last, so they lie on top of the canes and thorns as well as the leaves.
        foreach (var (x, y) in new[] { (38f, 66f), (60f, 70f), (48f, 62f), (70f, 64f), (28f, 72f), (54f, 76f) })
        {
            Detail(p, Shape.Circle(x, y, 2f), Hex("#6a2a8a"), 0.6f);
        }
    }
}
