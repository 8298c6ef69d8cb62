/*
 * Draws the wall, five defenses and the hero altar, one static method per building, onto a painter
 * supplied by the caller. Coordinates follow a 100 by 100 grid with y growing downwards, and the
 * ground shadow goes first so that the building covers it. Later shapes hide earlier ones, so the
 * order of the calls is the depth order. The level picks colours through helpers such as Metal and
 * Gem, adds parts at thresholds and, for some buildings, stretches them. The methods keep nothing
 * between calls, so the same arguments repeat the same drawing steps.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;

namespace Game.Art;

// The first defenses, the wall and the hero altar.
public sealed partial class GameArt
{
    /// <summary>
    /// Levels above 10 are brought down to 10 and share the last arm, so a new colour needs both a
    /// new arm and a higher cap.
    /// </summary>
    private static Color WallColor(int level) => Math.Min(level, 10) switch
    {
        1 => Wood,
        2 => Hex("#a2a6ad"),
        3 => Hex("#d8c38f"),
        4 => Hex("#6d7380"),
        5 => Hex("#f4c542"),
        6 => Hex("#b07cff"),
        7 => Hex("#3d3646"),
        8 => Hex("#9fe3ff"),
        9 => Hex("#4fbf86"),
        _ => Hex("#f4f0e8"),
    };

    /// <summary>
    /// Level 1 is a palisade that returns early; higher levels build on a stone block. Most extras
    /// stay once reached, but the glowing cracks and the white glints test for exactly 7 and 8.
    /// Level 8, for example, has crenels, studs, spikes and glints, but no cracks.
    /// </summary>
    private static void Wall(Painter p, int level)
    {
        GroundShadow(p, 50, 82, 38, 9);
        var c = WallColor(level);
        if (level <= 1)
        {
            for (var i = 0; i < 6; i++)
            {
                // Stake centres run from 24 to 76. Stakes are 9 wide and 10.4 apart, which leaves
                // a gap of 1.4 that the two rails then bridge.
                var x = 24f + (i * 10.4f);
                Part(p, Soft(0.6f, x - 4.5f, 80, x + 4.5f, 80, x + 4.5f, 44, x, 37, x - 4.5f, 44), c, 1.3f);
            }

            Part(p, Box(18, 54, 64, 4, 1.2f), DarkWood, 1f, 0f);
            Part(p, Box(18, 68, 64, 4, 1.2f), DarkWood, 1f, 0f);
            return;
        }

        var top = Poly(18, 46, 82, 46, 76, 38, 24, 38);
        var front = Box(18, 46, 64, 35, 2.5f);
        Part(p, front, c);
        Bricks(p, front, c, 7f, 12f, level);
        Part(p, top.Offset(0.8f), Lighten(c, 0.25f), 1.2f, 0f);
        if (level >= 3)
        {
            Part(p, Crenels(20, 80, 38, 4, 6f), Lighten(c, 0.12f));
        }

        if (level == 7)
        {
            // Obsidian glows through its cracks.
            p.Fill(Shape.Polyline([V(30, 50), V(36, 60), V(32, 70), V(38, 78)], 1.6f), Hex("#ff7a2e"));
            p.Fill(Shape.Polyline([V(64, 52), V(60, 62), V(67, 72)], 1.6f), Hex("#ff7a2e"));
        }
        else if (level == 8)
        {
            p.Fill(Shape.Union(Shape.Circle(28, 52, 2.4f), Shape.Circle(70, 58, 1.8f), Shape.Circle(40, 74, 1.6f)), Color.White.WithAlpha(0.8f));
        }

        if (level >= 7)
        {
            foreach (var x in new[] { 22f, 78f })
            {
                Part(p, Poly(x - 3, 39, x + 3, 39, x, 28), Metal(level), 0.9f, 0f);
            }
        }

        if (level >= 4)
        {
            // Levels 4 to 9 take the level's metal; from 10 the studs turn gold to match the band
            // added below.
            var stud = level >= 10 ? GoldColor : Metal(level);
            foreach (var x in new[] { 26f, 50f, 74f })
            {
                Detail(p, Shape.Circle(x, 63, 2.2f), stud, 0.8f);
            }
        }

        if (level >= 10)
        {
            // Spans y 44 to 47 and so covers the seam at y 46 between the top face and the front.
            Detail(p, Box(17, 44, 66, 3, 1.2f), GoldColor, 0.8f);
        }
    }

    private static void Cannon(Painter p, int level, bool toward = false)
    {
        GroundShadow(p, 50, 83, 35, 9);
        var trim = Metal(level);
        var baseColor = level >= 3 ? Stone : Wood;
        // The ellipse rounds off the bottom of the drum. Its half width of 26 matches the
        // rectangle and the lid drawn at y 64, so the three must be resized together.
        var body = Shape.Union(Shape.Rect(24, 64, 52, 13), Shape.Ellipse(50, 77, 26, 6));
        Part(p, body, baseColor);
        if (level >= 3)
        {
            Bricks(p, body, baseColor, 5f, 9f, 4);
        }

        Part(p, Shape.Ellipse(50, 64, 26, 7), Lighten(baseColor, 0.15f), 1.3f, 0.2f);
        Part(p, Soft(1f, 37, 64, 63, 64, 60, 50, 40, 50), DarkWood);

        // The barrel points up and to the left over its carriage, or down towards the viewer and to the left.
        var pivot = V(52, 52);
        // Radians about the pivot. The barrel extends to the left and y grows downwards, so a
        // positive turn lifts the muzzle and a negative one lowers it.
        var turn = toward ? -0.32f : 0.45f;
        // Growth stops at level 10. Facing away, level 5 gives 36 + 4 = 40, so before turning the
        // barrel box runs from x 20 to x 60.
        var len = (toward ? 30f : 36f) + (Math.Min(level, 10) * 0.8f);
        var barrel = Shape.Union(Box(pivot.X - len + 8, pivot.Y - 7, len, 14, 6), Shape.Circle(pivot.X + 6, pivot.Y, 7.5f)).Rotated(turn, pivot);
        Part(p, barrel, Iron, 1.6f, 0.35f);
        var ring = Box(pivot.X - len + 6, pivot.Y - 8.5f, 5, 17, 2).Rotated(turn, pivot);
        Part(p, ring, trim, 1.2f);
        if (level >= 4)
        {
            Part(p, Box(pivot.X - 12, pivot.Y - 7.6f, 3.5f, 15.2f, 1.2f).Rotated(turn, pivot), trim, 0.9f, 0f);
        }

        // Applies the barrel's rotation to the centre of the bore, so the dark opening stays on
        // the muzzle ring at whatever length or turn. At level 5, facing away, (18, 52) moves to
        // about (21, 37).
        var mouth = Vector2.Transform(V(pivot.X - len + 6, pivot.Y), Matrix3x2.CreateRotation(turn, pivot));
        p.Fill(Shape.Ellipse(mouth.X, mouth.Y, toward ? 4 : 3, toward ? 6.5f : 5.5f).Rotated(turn, mouth), Ink);
        Part(p, Shape.Circle(50, 55, 3), trim, 1f, 0f);

        if (level >= 2)
        {
            foreach (var (x, y) in new[] { (72f, 78f), (78f, 78f), (75f, 73.5f) })
            {
                Part(p, Shape.Circle(x, y, 3), Iron, 0.9f, 0.3f);
            }
        }
    }

    private static void ArcherTower(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 30, 8);
        var trim = Metal(level);
        var roofColor = Hex("#4caf50");
        // Raises the platform by up to 6 units: platformY is 37.4 at level 1 and 32 from level 10.
        // Roof, target, flag and leg tops are placed from platformY and move with it, while the
        // feet stay at y 82.
        var lift = Math.Min(level, 10) * 0.6f;
        var platformY = 38f - lift;

        // Legs and braces.
        Part(p, Shape.Line(32, 82, 39, platformY + 6, 5), Wood, 1.3f, 0f);
        Part(p, Shape.Line(68, 82, 61, platformY + 6, 5), Wood, 1.3f, 0f);
        // Halfway between the feet and the platform, so the crossed braces still meet the opposite
        // legs when the tower grows.
        var midY = (82f + platformY) / 2f;
        Part(p, Shape.Line(35, 78, 63, midY, 2.2f), DarkWood, 1f, 0f);
        Part(p, Shape.Line(65, 78, 37, midY, 2.2f), DarkWood, 1f, 0f);
        if (level >= 4)
        {
            Part(p, Box(26, 74, 48, 9, 2.5f), Stone);
        }

        Part(p, Box(29, platformY, 42, 12, 2), Wood);
        for (var x = 33f; x < 70f; x += 5f)
        {
            p.Fill(Shape.Rect(x, platformY + 1, 0.8f, 10), Darken(Wood, 0.35f).WithAlpha(0.6f));
        }

        Detail(p, Box(28, platformY + 9, 44, 2.4f, 1f), trim, 0.8f);

        // A target on the rail.
        var t = V(50, platformY + 6);
        Part(p, Shape.Circle(t.X, t.Y, 5), Color.White, 0.9f, 0f);
        p.Fill(Shape.Circle(t.X, t.Y, 3.4f), Hex("#e8413b"));
        p.Fill(Shape.Circle(t.X, t.Y, 1.6f), Color.White);
        Part(p, Shape.Line(t.X + 1, t.Y - 1, t.X + 9, t.Y - 7, 1.1f), DarkWood, 0.6f, 0f);

        var roof = Soft(1f, 24, platformY + 1, 76, platformY + 1, 50, platformY - 20);
        Part(p, roof, roofColor);
        Detail(p, Box(24, platformY - 1, 52, 3, 1.2f), trim, 0.8f);
        if (level >= 3)
        {
            Flag(p, 50, platformY - 21, 8, Hex("#e8413b"));
        }

        // Gem can return null, and the tower then has no stone.
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, platformY - 8, 2.6f, gem);
        }
    }

    private static void Mortar(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 39, 10);
        var trim = Metal(level);
        var bag = Hex("#dcc18c");
        // Ten sandbags on an ellipse round the pot, stored once because they are painted in two
        // passes. Bags with y below 72 go behind the pot and the rest in front; bag 0, at (80,
        // 72), belongs to the front.
        var spots = Enumerable.Range(0, 10).Select(i =>
        {
            var a = i / 10f * MathF.Tau;
            return (X: 50 + (MathF.Cos(a) * 30f), Y: 72 + (MathF.Sin(a) * 9f));
        }).ToArray();
        foreach (var (x, y) in spots.Where(s => s.Y < 72))
        {
            Part(p, Shape.Ellipse(x, y, 7, 4.5f), bag, 1.1f);
        }

        Part(p, Shape.Ellipse(50, 72, 26, 7), Hex("#b08a5a"), 1f, 0f);
        var pot = Shape.Union(Shape.Ellipse(50, 62, 16, 12), Soft(1f, 36, 60, 64, 60, 60, 40, 40, 40));
        Part(p, Box(32, 62, 36, 8, 2), DarkWood);
        Part(p, pot, Iron, 1.6f, 0.35f);
        Part(p, Shape.Ellipse(50, 40, 12, 4), trim, 1.2f);
        p.Fill(Shape.Ellipse(50, 40, 8.5f, 2.6f), Ink);
        // Clipped to the pot grown by 1 unit, so the straight box takes on the pot's curved sides
        // and still crosses its outline.
        Part(p, Box(36, 52, 28, 3.5f, 1.5f).Intersect(pot.Offset(1f)), trim, 0.9f, 0f);
        if (level >= 5)
        {
            Part(p, Box(38, 60.5f, 24, 3f, 1.5f).Intersect(pot.Offset(1f)), trim, 0.9f, 0f);
        }

        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 66, 2.6f, gem);
        }

        // Painted by rising y, so bags nearer the viewer overlap those further back.
        foreach (var (x, y) in spots.Where(s => s.Y >= 72).OrderBy(s => s.Y))
        {
            Part(p, Shape.Ellipse(x, y, 7.5f, 4.8f), bag, 1.1f);
        }
    }

    private static void MagicTower(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 30, 8);
        var trim = Metal(level);
        var stone = Hex("#8c8fc0");
        // Moves the tower's top, cap and orb up by at most 5 units; the window and door keep their
        // height.
        var lift = Math.Min(level, 10) * 0.5f;
        var body = Soft(0.8f, 33, 82, 67, 82, 61, 40 - lift, 39, 40 - lift);
        Part(p, body, stone);
        Bricks(p, body, stone, 6f, 8f, 6);
        Part(p, Box(33, 33 - lift, 34, 8, 2), Lighten(stone, 0.1f));
        Detail(p, Box(44, 52, 12, 16, 6), Hex("#9fe8ff"), 1f);
        p.Fill(Shape.Star(50, 60, 4, 4, 1.5f), Color.White);
        Door(p, 50, 82, 10, 10, trim);

        var orbY = 20f - lift;
        Glow(p, 50, orbY, 26, Hex("#7fb8ff"));
        Part(p, Shape.Arc(V(50, orbY + 1), 14, MathF.PI * 0.1f, MathF.PI * 0.8f, 3f), trim, 1f, 0f);
        var orb = Shape.Circle(50, orbY, 11);
        // Makes the orb's outline by hand: an ink disc 1.5 units larger, mostly covered by the
        // gradient disc that follows.
        p.Fill(orb.Offset(1.5f), Ink);
        p.Fill(orb, Brush.Radial(V(47, orbY - 3), 12, Hex("#e8fbff"), Hex("#5a4cff")));
        p.Fill(Shape.Circle(46.5f, orbY - 3.5f, 2.4f), Color.White.WithAlpha(0.85f));
        if (level >= 5)
        {
            foreach (var a in new[] { 0.3f, 2.4f, 4.3f })
            {
                Detail(p, Shape.Star(50 + (MathF.Cos(a) * 15f), orbY + (MathF.Sin(a) * 8f), 4, 2.6f, 1f), Hex("#e8fbff"), 0.6f);
            }
        }
    }

    /// <summary>
    /// aimed is the crossbow's turn in radians, where 0 leaves it upright. It affects the crossbow
    /// alone; the dome, spikes and shield look the same from each side.
    /// </summary>
    private static void Bastion(Painter p, int level, float aimed = 0f)
    {
        GroundShadow(p, 50, 83, 38, 9);
        var trim = Metal(level);
        var stone = Hex("#9b8f86");
        Part(p, Soft(1.5f, 14, 72, 24, 62, 76, 62, 86, 72, 76, 82, 24, 82), stone);
        var dome = Shape.Ellipse(50, 64, 26, 24).Intersect(Shape.Rect(0, 0, 100, 66));
        foreach (var i in Enumerable.Range(0, 5))
        {
            var x = 28f + (i * 11f);
            // Even spikes are 6 units taller, and each leans away from the middle: at x 28 the
            // turn is -0.44 radians, at x 72 it is +0.44. They are painted before the dome so that
            // it hides their bases.
            Part(p, Poly(x - 3, 56, x + 3, 56, x, 38 - (i % 2 == 0 ? 6 : 0) - (level * 0.5f)).Rotated((x - 50) * 0.02f, V(x, 56)), trim, 1f, 0.2f);
        }

        Part(p, dome, Darken(stone, 0.05f));
        Bricks(p, dome, stone, 6f, 9f, 8);

        // A banded dome with a crossbow on top and the guard's shield on the front.
        var band = Box(22, 55, 56, 4, 1.5f).Intersect(dome.Offset(0.8f));
        Part(p, band, trim, 0.9f, 0.2f);
        foreach (var x in new[] { 30f, 40f, 60f, 70f })
        {
            p.Fill(Shape.Circle(x, 57, 0.9f), Ink.WithAlpha(0.7f));
        }

        // the crossbow turns on its mount: up the screen and left, or down towards the viewer and left
        if (aimed != 0)
        {
            p.PushTransform(Matrix3x2.CreateRotation(aimed, V(50, 40)));
        }

        Part(p, Box(47, 34, 6, 10, 1.5f), DarkWood, 1f, 0f);
        Part(p, Shape.Arc(V(50, 40), 13, MathF.PI * 1.15f, MathF.PI * 0.7f, 2.6f), DarkWood, 1f, 0f);
        p.Fill(Shape.Polyline([V(39.5f, 33.5f), V(50, 40), V(60.5f, 33.5f)], 0.8f), Hex("#f3ead8"));
        Part(p, Shape.Line(50, 44, 50, 24, 2f), Hex("#e8eef5"), 0.8f, 0f);
        Detail(p, Poly(47.5f, 25, 52.5f, 25, 50, 20), Hex("#e8eef5"), 0.7f);
        // Uses the same test as the push above, so the two stay paired. Without the pop, the
        // shield and gem below would turn with the crossbow.
        if (aimed != 0)
        {
            p.PopTransform();
        }

        var shield = Soft(0.8f, 40, 60, 60, 60, 60, 70, 50, 78, 40, 70);
        Part(p, shield, Hex("#e8413b"), 1.1f);
        // The bars of the cross are clipped to the shield, since the upright one would stick out
        // where the shield narrows to its point.
        p.Fill(Shape.Rect(48.6f, 60.5f, 2.8f, 17).Intersect(shield), Color.White);
        p.Fill(Shape.Rect(40.5f, 65, 19, 2.8f).Intersect(shield), Color.White);
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 50, 2.4f, gem);
        }
    }

    private static void HeroAltar(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 42, 10);
        var trim = Metal(level);
        var marble = Hex("#e4e0ec");
        // The steps are painted from the lowest and widest upwards. They overlap slightly and get
        // lighter, which keeps their edges apart.
        Part(p, Box(12, 72, 76, 11, 2.5f), Darken(marble, 0.12f));
        Part(p, Box(20, 64, 60, 9, 2.5f), Darken(marble, 0.06f));
        Part(p, Box(29, 56, 42, 9, 2.5f), marble);
        Part(p, Box(40, 42, 20, 15, 2), marble);
        Detail(p, Box(39, 41, 22, 3, 1.2f), trim, 0.8f);
        if (level >= 3)
        {
            foreach (var x in new[] { 16f, 84f })
            {
                Part(p, Box(x - 1, 50, 2, 24, 0.8f), DarkWood, 0.9f, 0f);
                Part(p, Poly(x - 5, 50, x + 5, 50, x + 5, 64, x, 61, x - 5, 64), Hex("#c8384a"), 1f, 0.2f);
            }
        }

        Glow(p, 50, 30, 20, Hex("#ffe680"));
        var ring = Shape.Ellipse(50, 40, 14, 4).Subtract(Shape.Ellipse(50, 40, 11, 2.6f));
        p.Fill(ring, Hex("#fff3b0").WithAlpha(0.8f));

        // A floating crown marks the hero.
        var crown = Soft(0.8f, 38, 36, 62, 36, 64, 20, 57, 27, 50, 16, 43, 27, 36, 20);
        Part(p, crown, GoldColor, 1.4f);
        Detail(p, Box(38, 32, 24, 3, 1), Darken(GoldColor, 0.15f), 0.6f);
        // The crown keeps a stone at levels without a gem, falling back to red.
        Gemstone(p, 50, 28, 2.6f, Gem(level) ?? Hex("#e8413b"));
        foreach (var x in new[] { 36f, 50f, 64f })
        {
            // Pearls sit 1 unit above the crown's tips, which are at y 16 in the middle and y 20
            // at the sides; move them together with the crown's points.
            Detail(p, Shape.Circle(x, x == 50f ? 15f : 19f, 1.6f), Color.White, 0.6f);
        }
    }
}
