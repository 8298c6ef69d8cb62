/*
 * Paints the buildings where armies and potions are made or kept, in code rather than from image
 * files. Each building method lays shapes onto the painter it is given and keeps no state of its
 * own, so the order of calls is the depth order: ground shadow first, then what stands behind,
 * then walls, fittings and glow. The level picks the metal trim, adds props at certain steps and
 * may add a gem, while a dark flag on two of the buildings swaps colours and some props. Positions
 * are fixed numbers with y growing downward, so a part is moved together with whatever is meant to
 * touch it.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;

namespace Game.Art;

// The army kinds: the camp, the training camps, the laboratory and the potion labs.
public sealed partial class GameArt
{
    /// <summary>
    /// The point (x, y) is the middle of the tent's base and s scales it: at s = 1 the canvas is 24
    /// wide and 18 high.
    /// </summary>
    private static void Tent(Painter p, float x, float y, float s, Color stripe)
    {
        var canvas = Hex("#e6cf98");
        var tent = Soft(0.8f, x - (12 * s), y, x + (12 * s), y, x, y - (18 * s));
        Part(p, tent, canvas, 1.3f);
        // The band is drawn wider than the canvas and cut to it, so its ends follow the sloping
        // sides at any scale.
        p.Fill(Poly(x - (12.5f * s), y - (3 * s), x + (12.5f * s), y - (3 * s), x + (12.5f * s), y - (6 * s), x - (12.5f * s), y - (6 * s)).Intersect(tent), stripe);
        p.Fill(Poly(x - (4 * s), y + 0.6f, x + (4 * s), y + 0.6f, x, y - (11 * s)), Hole);
        // The pole runs from 21 to 17 times s above the base while the peak is at 18, so it
        // overlaps the tip and leaves no gap.
        Detail(p, Box(x - 0.6f, y - (21 * s), 1.2f, 4 * s, 0.5f), DarkWood, 0.6f);
    }

    private static void ArmyCamp(Painter p, int level)
    {
        GroundShadow(p, 50, 80, 45, 12);
        var trim = Metal(level);
        Part(p, Shape.Ellipse(50, 72, 42, 12), Hex("#c49a64"), 1.2f, 0f);
        p.Fill(Shape.Ellipse(50, 71, 36, 9.5f), Hex("#d6ad74"));
        var stripe = level >= 5 ? Hex("#3d6fd8") : Hex("#c8443a");
        // Integer division adds a tent every second level: levels 1 and 2 show 2, level 5 shows 4,
        // and level 9 reaches the cap of 6, which is the number of spots below.
        var tents = Math.Min(2 + ((level - 1) / 2), 6);
        // The order here is the order in which tents appear as the level rises, not the order of
        // drawing.
        var spots = new (float X, float Y, float S)[]
        {
            (26, 66, 1f), (74, 66, 1f), (50, 58, 0.9f), (14, 78, 0.8f), (86, 78, 0.8f), (36, 56, 0.7f),
        };
        // Take must come before the sort, or the level would pick the rearmost spots. Sorting by Y
        // then paints the far tents first, so nearer ones overlap them.
        foreach (var (x, y, s) in spots.Take(tents).OrderBy(t => t.Y))
        {
            Tent(p, x, y, s, stripe);
        }

        // The campfire in the middle.
        foreach (var i in Enumerable.Range(0, 7))
        {
            // Seven stones share a full turn evenly; the radii of 8 across and 3 down flatten the
            // ring to match the ground ellipse.
            var a = i / 7f * MathF.Tau;
            Detail(p, Shape.Circle(50 + (MathF.Cos(a) * 8f), 76 + (MathF.Sin(a) * 3f), 1.8f), Stone, 0.7f);
        }

        Part(p, Shape.Line(44, 78, 56, 74, 2.6f), DarkWood, 0.9f, 0f);
        Part(p, Shape.Line(44, 74, 56, 78, 2.6f), DarkWood, 0.9f, 0f);
        Glow(p, 50, 70, 14, Flame);
        var fire = Soft(0.6f, 44, 76, 47, 66, 49, 69, 51, 60, 54, 68, 56, 65, 56, 76);
        Part(p, fire, Flame, 1f, 0f);
        p.Fill(Soft(0.4f, 47.5f, 76, 50, 68, 52.5f, 76), Hex("#ffe56b"));

        if (level >= 4)
        {
            // A weapon rack beside the fire.
            Part(p, Box(62, 74, 14, 3, 1), DarkWood, 0.9f);
            Part(p, Shape.Line(65, 76, 67, 64, 1.6f), trim, 0.8f, 0f);
            Part(p, Shape.Line(71, 76, 73, 64, 1.6f), trim, 0.8f, 0f);
        }
    }

    /// <summary>
    /// Draws two crossed swords around (cx, cy), the one pointing right over the one pointing left.
    /// The scale s must not be zero, since tip and grip would then coincide and the normalised
    /// direction would be NaN.
    /// </summary>
    private static void Swords(Painter p, float cx, float cy, float s, Color blade, Color hilt)
    {
        foreach (var dir in new[] { -1f, 1f })
        {
            var tip = V(cx + (dir * 7f * s), cy - (7f * s));
            var grip = V(cx - (dir * 6f * s), cy + (6f * s));
            Part(p, Shape.Line(tip, grip, 2.4f * s), blade, 0.8f, 0f);
            // The guard sits 72% of the way from tip to grip, which leaves a short handle below
            // it.
            var g = Vector2.Lerp(tip, grip, 0.72f);
            // Swapping the components of the blade's direction and negating one gives its
            // perpendicular; scaled to 3 * s each way, the guard is 6 * s long.
            var n = Vector2.Normalize(new Vector2(grip.Y - tip.Y, tip.X - grip.X)) * 3f * s;
            Part(p, Shape.Line(g - n, g + n, 1.6f * s), hilt, 0.7f, 0f);
        }
    }

    private static void TrainingCamp(Painter p, int level, bool dark)
    {
        GroundShadow(p, 50, 83, 41, 10);
        var trim = Metal(level);
        var wall = dark ? Hex("#5c5868") : Hex("#d9b88a");
        var roofColor = dark ? Hex("#6a3a9a") : Hex("#e67a2e");
        var body = Box(20, 46, 60, 36, 2);
        Part(p, body, wall);
        if (dark)
        {
            Bricks(p, body, wall, 6f, 9f, 5);
        }
        else
        {
            for (var x = 27f; x < 80f; x += 7f)
            {
                p.Fill(Shape.Rect(x, 47, 0.8f, 34), Darken(wall, 0.3f).WithAlpha(0.6f));
            }
        }

        var window = dark ? Hex("#c45cff") : Hex("#ffd98a");
        Detail(p, Box(26, 56, 8, 8, 1.5f), window, 0.9f);
        Detail(p, Box(66, 56, 8, 8, 1.5f), window, 0.9f);
        Door(p, 50, 82, 16, 20, trim);

        var roof = Soft(1f, 14, 48, 86, 48, 74, 28, 26, 28);
        Part(p, roof, roofColor);
        for (var x = 22f; x < 82f; x += 8f)
        {
            // Each groove leans toward the middle by 15% of its distance from it, so the one at x
            // = 22 ends at 26.2, close to the roof's slanted side. The cut to a slightly shrunken
            // roof keeps grooves off the outline.
            p.Fill(Shape.Line(x, 47, x + ((50 - x) * 0.15f), 29, 0.9f).Intersect(roof.Offset(-1f)), Darken(roofColor, 0.3f).WithAlpha(0.6f));
        }

        if (dark)
        {
            for (var i = 0; i < 5; i++)
            {
                var x = 30f + (i * 10f);
                // The spikes stand on the ridge at y = 28 and grow half a unit per level: the tip
                // is at 19.5 for level 1 and at 15 for level 10.
                Part(p, Poly(x - 2.5f, 28, x + 2.5f, 28, x, 20 - (level * 0.5f)), trim, 0.9f, 0f);
            }
        }

        Part(p, Shape.Circle(50, 38, 8.5f), dark ? Hex("#2e2a38") : Banner, 1.2f);
        Swords(p, 50, 38, 0.95f, Hex("#e8eef5"), dark ? Hex("#c45cff") : GoldColor);
        // Gem may give nothing for a level, and then no stone is set.
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 30, 2.4f, gem);
        }

        if (dark)
        {
            foreach (var x in new[] { 14f, 86f })
            {
                Part(p, Box(x - 1.5f, 56, 3, 26, 1), Iron, 1f, 0f);
                Glow(p, x, 52, 10, Hex("#c45cff"));
                Part(p, Soft(0.5f, x - 3, 56, x, 46, x + 3, 56), Hex("#d08aff"), 0.9f, 0f);
            }
        }
        else
        {
            // A straw training dummy.
            Part(p, Box(85, 58, 3, 24, 1), DarkWood, 1f, 0f);
            Part(p, Box(79, 62, 15, 3, 1), DarkWood, 1f, 0f);
            Part(p, Shape.Ellipse(86.5f, 67, 5, 7), Hex("#e8c770"), 1.1f);
            Part(p, Shape.Circle(86.5f, 55, 4.2f), Hex("#e8c770"), 1.1f);
        }
    }

    private static void Laboratory(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 40, 10);
        var trim = Metal(level);
        var wall = Hex("#e2e8f0");
        // The dome is cut at y = 49, two units below the top of the wall painted later, so the
        // wall hides the cut edge.
        var dome = Shape.Ellipse(50, 48, 23, 21).Intersect(Shape.Rect(0, 0, 100, 49));
        Part(p, dome, Hex("#3aaed0"));
        for (var i = -1; i <= 1; i++)
        {
            // A seam is an ellipse minus a narrower one: i = 1 leaves a band between radii 6.8 and
            // 9.2. For i = 0 the inner radius would be negative, so it is held at 0.01 and a thin
            // central seam remains.
            p.Fill(Shape.Ellipse(50, 48, 8f * MathF.Abs(i) + 1.2f, 21).Subtract(Shape.Ellipse(50, 48, MathF.Max(8f * MathF.Abs(i) - 1.2f, 0.01f), 20)).Intersect(dome.Offset(-0.8f)), Darken(Hex("#3aaed0"), 0.35f));
        }

        // The telescope through the dome slit.
        Part(p, Box(52, 22, 22, 6, 2).Rotated(-0.5f, V(52, 30)), trim, 1.2f);
        var body = Box(20, 47, 60, 35, 2.5f);
        Part(p, body, wall);
        Bricks(p, body, wall, 6f, 10f, 17);
        // The ledge covers the joint between dome and wall, so it follows both.
        Detail(p, Box(18, 45, 64, 4, 1.5f), trim, 0.9f);
        var window = Shape.Circle(50, 62, 9);
        Part(p, window.Offset(2f), trim, 1.1f);
        p.Fill(window, Brush.Radial(V(48, 60), 10, Hex("#c8fbff"), Hex("#4fb8d8")));
        // Bulb and neck are joined into one shape so that no outline runs between them.
        var flask = Shape.Union(Shape.Circle(50, 65, 4.5f), Box(48.2f, 55.5f, 3.6f, 7, 0.8f));
        Detail(p, flask, Hex("#66e07a"), 0.8f);
        Door(p, 31, 82, 9, 14, trim);
        if (level >= 3)
        {
            Part(p, Box(68, 58, 10, 24, 2), Stone);
            Part(p, Box(69.5f, 46, 7, 13, 2), Stone);
            p.Fill(Shape.Circle(73, 42, 2.4f), Color.White.WithAlpha(0.75f));
            p.Fill(Shape.Circle(75, 37, 1.8f), Color.White.WithAlpha(0.6f));
        }

        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 27.5f, 3f, gem);
        }
    }

    private static void PotionLab(Painter p, int level, bool dark)
    {
        GroundShadow(p, 50, 83, 39, 10);
        var trim = Metal(level);
        var potion = dark ? Hex("#8a3ae0") : Hex("#5fe05a");
        var pot = dark ? Hex("#2e2836") : Hex("#464a56");
        var hearth = dark ? Hex("#5c5868") : Stone;

        if (dark)
        {
            // A dark rune gate stands behind the cauldron.
            var gate = Hex("#4a4456");
            Part(p, Box(16, 22, 10, 50, 2), gate);
            Part(p, Box(74, 22, 10, 50, 2), gate);
            Part(p, Soft(1f, 12, 24, 88, 24, 84, 14, 16, 14), Darken(gate, 0.15f));
            foreach (var y in new[] { 34f, 48f })
            {
                Glow(p, 21, y, 6, Hex("#c45cff"));
                Glow(p, 79, y, 6, Hex("#c45cff"));
                p.Fill(Shape.Star(21, y, 4, 2.6f, 0.9f), Hex("#e6a8ff"));
                p.Fill(Shape.Star(79, y, 4, 2.6f, 0.9f), Hex("#e6a8ff"));
            }

            if (level >= 3)
            {
                Part(p, Shape.Circle(50, 16, 5), Hex("#8a3ae0"), 1f);
                // The cut-out circle is half a unit wider than the orb, which leaves a narrow gap
                // between orb and setting.
                Detail(p, Poly(44, 22, 56, 22, 50, 8).Subtract(Shape.Circle(50, 16, 5.5f)), Metal(level), 0.8f);
            }
        }
        else if (level >= 3)
        {
            // A shelf of flasks behind the cauldron.
            Part(p, Box(14, 30, 72, 4, 1), DarkWood, 1f, 0f);
            for (var i = 0; i < 4; i++)
            {
                var x = 22f + (i * 19f);
                var c = i % 2 == 0 ? potion : (dark ? Hex("#c45cff") : Hex("#ff6a8a"));
                Part(p, Shape.Union(Shape.Circle(x, 25, 3.6f), Box(x - 1.3f, 18, 2.6f, 5, 0.6f)), c, 0.9f);
            }
        }

        Part(p, Box(24, 70, 52, 13, 3), hearth);
        Bricks(p, Box(24, 70, 52, 13, 3), hearth, 4.5f, 8f, 2);
        Glow(p, 50, 70, 14, dark ? Hex("#c45cff") : Flame);
        Part(p, Soft(0.5f, 40, 72, 44, 64, 47, 68, 50, 60, 53, 68, 56, 64, 60, 72), dark ? Hex("#b060ff") : Flame, 0.9f, 0f);

        // The flat cut at y = 46 is the centre line of the rim ellipse, which is painted next and
        // hides it.
        var cauldron = Shape.Ellipse(50, 56, 23, 17).Intersect(Shape.Rect(0, 46, 100, 40));
        Part(p, cauldron, pot);
        Part(p, Shape.Ellipse(50, 46, 24, 5.5f), trim, 1.3f);
        p.Fill(Shape.Ellipse(50, 46, 20, 3.8f), Brush.Vertical(42, 50, Lighten(potion, 0.35f), Darken(potion, 0.1f)));
        // The division binds before the sum and drops the remainder: level 1 gives 3 bubbles,
        // level 2 gives 4, and level 8 or more gives 7.
        var bubbles = 3 + Math.Min(level, 8) / 2;
        for (var i = 0; i < bubbles; i++)
        {
            // Place and size depend on the bubble's index and not on the level, so a higher level
            // adds bubbles to the existing pattern.
            var x = 38f + (Hash(31, i) * 24f);
            var y = 42f - (Hash(32, i) * 18f);
            var r = 1.4f + (Hash(33, i) * 2.2f);
            Part(p, Shape.Circle(x, y, r), Lighten(potion, 0.3f), 0.7f, 0f);
            p.Fill(Shape.Circle(x - (r * 0.35f), y - (r * 0.35f), r * 0.3f), Color.White.WithAlpha(0.8f));
        }

        if (dark)
        {
            foreach (var x in new[] { 28f, 72f })
            {
                // The horns lean outward: the left tip moves from x = 28 to 24, the right one from
                // 72 to 76.
                Part(p, Poly(x - 3, 48, x + 3, 48, x + (x < 50 ? -4 : 4), 38), trim, 0.9f, 0f);
            }
        }

        foreach (var x in new[] { 30f, 70f })
        {
            Part(p, Shape.Circle(x, 57, 2.6f), trim, 0.9f, 0f);
        }

        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 60, 2.8f, gem);
        }
    }
}
