/*
 * Draws the castle, the resource buildings, the clan house and the builder hut for a given level,
 * in picture units that run from 0 to about 100 with y growing downwards. Each building has its
 * own method, which paints straight onto the painter it is given: the ground shadow first, then
 * parts from back to front, so the order of calls decides what covers what. The level picks the
 * trim through Metal, switches extra parts on at thresholds and moves some heights. Nothing is
 * remembered between calls; scattered details get their places from Hash of fixed numbers and a
 * loop index.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;

namespace Game.Art;

// The kinds of the resource tab: the castle, the mine and the storage of each resource, the clan house
// and the builder hut.
public sealed partial class GameArt
{
    /// <summary>
    /// Map also calls this with level 3 under a transform that scales it to 0.42, so a change that
    /// touches level 3 shows on the world map too. Battlements, windows, gem and towers are placed
    /// from keepTop and move with the keep, while the foundation and the door stay where they are.
    /// </summary>
    private static void Castle(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 43, 10);
        var trim = Metal(level);
        // Roof and flag change together at level 7, from a blue roof with a red flag to the
        // reverse, so the flag keeps standing out against the roof.
        var roof = level >= 7 ? Hex("#c8384a") : Hex("#3f78e0");
        var flag = level >= 7 ? Hex("#3f78e0") : Hex("#e8413b");
        var wall = level >= 5 ? Hex("#efe4cc") : Sand;
        // A smaller y is higher up. Each level lifts the keep by 1.2 until level 10: level 1 gives
        // 44.8, level 10 and above give 34.
        var keepTop = 46f - (Math.Min(level, 10) * 1.2f);

        // The rear towers must come before the foundation and the keep, which then cover parts of
        // them; painted later they would stand in front. At levels 6 and 7 they get null for the
        // flag, from level 8 the flag colour.
        if (level >= 6)
        {
            Tower(p, 31, keepTop - 6, 10, 60, Darken(wall, 0.08f), roof, trim, level >= 8 ? flag : null);
            Tower(p, 69, keepTop - 6, 10, 60, Darken(wall, 0.08f), roof, trim, level >= 8 ? flag : null);
        }

        // Foundation ring with its own battlements.
        var baseTop = 68f;
        Part(p, Box(12, baseTop, 76, 15, 2.5f), Darken(Stone, 0.05f));
        Bricks(p, Box(12, baseTop, 76, 15, 2.5f), Stone, 5f, 9f, 3);

        // The height is 80 - keepTop, so the foot stays at 80, level with the door, however high
        // the top climbs.
        var keep = Box(30, keepTop, 40, 80 - keepTop, 1.5f);
        // The battlements go in before the keep, so the keep's own top edge is painted over them
        // where the two overlap.
        Part(p, Crenels(29, 71, keepTop + 0.5f, 5, 5f), wall);
        Part(p, keep, wall);
        Bricks(p, keep, wall, 6f, 9f, level);
        if (level >= 3)
        {
            Detail(p, Box(29, keepTop + 1f, 42, 2.6f, 1f), trim, 0.8f);
        }

        // Windows on the keep.
        Detail(p, Box(36, keepTop + 8, 4, 6, 2), Hole, 0.8f);
        Detail(p, Box(60, keepTop + 8, 4, 6, 2), Hole, 0.8f);
        Door(p, 50, 80, 13, 19, trim);
        // Gem can return null, and then the keep carries no gemstone.
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, keepTop + 10, 3.4f, gem);
        }

        // From level 4 a tower replaces the bare flag on top of the keep. It reaches down to
        // keepTop + 2, so it overlaps the keep and leaves no gap at any level.
        if (level >= 4)
        {
            Tower(p, 50, keepTop - 8, 12, keepTop + 2, wall, roof, trim, flag, 1f);
        }
        else
        {
            Flag(p, 50, keepTop - 4, 14, flag);
        }

        if (level >= 2)
        {
            // The side towers keep their foot at 82 and only the top moves. Level 4 gives 41.2 +
            // 10 = 51.2 and level 5 gives 40 + 4 = 44, so they jump at level 5 instead of rising
            // by the usual 1.2.
            var sideTop = level >= 5 ? keepTop + 4 : keepTop + 10;
            Tower(p, 19, sideTop, 13, 82, wall, roof, trim, level >= 3 ? flag : null);
            Tower(p, 81, sideTop, 13, 82, wall, roof, trim, level >= 3 ? flag : null);
        }
    }

    private static void GoldMine(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 43, 10);
        var rock = Hex("#9c8a74");
        var hill = Soft(3f, 12, 81, 16, 58, 30, 42, 50, 35, 70, 41, 84, 56, 88, 81);
        Part(p, hill, rock);
        // The light patches are cut to the hill's outline, so one that reaches over the edge does
        // not spill onto the background.
        p.Fill(Shape.Union(Shape.Ellipse(28, 58, 8, 5), Shape.Ellipse(72, 56, 7, 4), Shape.Ellipse(58, 42, 6, 3)).Intersect(hill), Lighten(rock, 0.18f));
        // One vein more per level, with no cap here: 4 at level 1, 13 at level 10. The Hash
        // arguments below do not include the level, so a higher level adds nuggets and leaves the
        // earlier ones in place.
        var veins = 3 + level;
        for (var i = 0; i < veins; i++)
        {
            var x = 20f + (Hash(7, i) * 60f);
            var y = 46f + (Hash(11, i) * 28f);
            // Keeps nuggets out of the tunnel, which spans x 40 to 60 from y 50 down. One that
            // falls between 36 and 64 there moves 14 sideways, away from the middle: x 45 becomes
            // 31, and x 50 becomes 64.
            if (MathF.Abs(x - 50f) < 14f && y > 50f)
            {
                x += x < 50f ? -14f : 14f;
            }

            Detail(p, Shape.RegularPolygon(x, y, 5, 2.2f + (Hash(3, i) * 1.4f), Hash(5, i)), GoldColor, 0.7f);
        }

        // The rectangle and the circle join into a round-topped opening. The posts and the beam
        // are painted afterwards and overlap its edges, so the frame seems to hold it.
        var tunnel = Shape.Union(Shape.Rect(40, 60, 20, 22), Shape.Circle(50, 60, 10));
        p.Fill(tunnel, Brush.Vertical(50, 82, Hex("#150d08"), Hex("#3a2519")));
        var trim = Metal(level);
        Part(p, Box(36, 54, 5, 28, 1), Wood);
        Part(p, Box(59, 54, 5, 28, 1), Wood);
        Part(p, Box(33, 49, 34, 6, 1.2f), Wood);
        if (level >= 3)
        {
            Detail(p, Box(33, 50, 4, 4, 0.8f), trim, 0.7f);
            Detail(p, Box(63, 50, 4, 4, 0.8f), trim, 0.7f);
        }

        if (level >= 5)
        {
            // A lantern hangs from the beam.
            p.Fill(Shape.Line(50, 55, 50, 58, 0.8f), Ink);
            Glow(p, 50, 61, 7, Hex("#ffd26b"));
            Detail(p, Box(48, 58, 4, 5, 1), Hex("#ffe38a"), 0.8f);
        }

        // Rails out of the tunnel and a cart full of gold.
        p.Fill(Shape.Line(44, 82, 40, 86, 1.2f), Ink);
        p.Fill(Shape.Line(56, 82, 60, 86, 1.2f), Ink);
        // Shifts the heap, the cart and the wheels 4 units left as a group. Their coordinates
        // below are the unshifted ones, and the pop must come before the pickaxe or that would
        // shift as well.
        p.PushTransform(Matrix3x2.CreateTranslation(-4, 0));
        var heap = Shape.Union(Shape.Circle(70, 66, 5), Shape.Circle(77, 64, 5.5f), Shape.Circle(84, 67, 4.5f), Shape.Circle(76, 60, 4));
        Part(p, heap, GoldColor, 1.2f);
        foreach (var (x, y) in new[] { (72f, 63f), (79f, 61f), (83f, 65f) })
        {
            p.Fill(Shape.Circle(x, y, 1.1f), Color.White.WithAlpha(0.7f));
        }

        // Painted after the heap, so the cart's side hides the lower part of the gold and the
        // coins seem to lie inside.
        Part(p, Soft(1f, 64, 66, 90, 66, 86, 78, 68, 78), level >= 4 ? Iron : DarkWood);
        Detail(p, Box(64, 69, 26, 2, 0.8f), trim, 0.6f);
        Part(p, Shape.Circle(71, 80, 3.2f), Iron, 1f, 0f);
        Part(p, Shape.Circle(83, 80, 3.2f), Iron, 1f, 0f);
        p.PopTransform();

        if (level >= 2)
        {
            // Pickaxe leaning on the hill.
            Part(p, Shape.Line(20, 82, 28, 62, 2.2f), Wood, 1f, 0f);
            Part(p, Shape.Arc(V(30, 70), 9, -2.4f, 1.3f, 2.6f), trim, 1f, 0f);
        }
    }

    private static void GoldStorage(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 38, 9);
        var trim = Metal(level);
        // Height of the heap above the chest: 10.6 at level 1, growing by 1.6 per level to 25 at
        // level 10, where it stops. The coins and the sparkle are scaled by it too.
        var fill = 9f + (Math.Min(level, 10) * 1.6f);

        // Coins heaped above the chest rim, more with each level.
        var heap = Shape.Union(
            Shape.Ellipse(50, 50, 28, fill).Intersect(Shape.Rect(0, 0, 100, 52)),
            Shape.Circle(36, 50 - (fill * 0.45f), fill * 0.35f),
            Shape.Circle(63, 50 - (fill * 0.4f), fill * 0.32f));
        Part(p, heap, GoldColor, 1.4f);
        // The count reaches its limit of 16 at level 10, the same level at which the heap stops
        // growing.
        var coins = Math.Min(6 + level, 16);
        for (var i = 0; i < coins; i++)
        {
            var x = 27f + (Hash(21, i) * 46f);
            // A parabola that is 1 in the middle and falls towards 0 at the heap's half width of
            // 28. It lies under the ellipse, so coin centres stay inside the heap. At level 10 and
            // x 50 they fall between y 46.25 and 27.5 for a Hash of 0 to 1, below the top at 25.
            var rise = 1f - MathF.Pow((x - 50f) / 28f, 2f);
            var y = 50f - (fill * rise * (0.15f + (0.75f * Hash(22, i))));
            Detail(p, Shape.Ellipse(x, y, 3.4f, 1.9f), Lighten(GoldColor, 0.3f), 0.6f);
        }

        p.Fill(Shape.Star(44, 50 - (fill * 0.7f), 4, 2.6f, 0.8f), Color.White);

        // The chest front starts at y 50 and the rim at 48, so together they cover the straight
        // cut of the heap at 52.
        var body = Box(20, 50, 60, 32, 3);
        Part(p, body, Wood);
        for (var y = 58f; y < 80f; y += 7f)
        {
            p.Fill(Shape.Rect(21, y, 58, 0.8f), Darken(Wood, 0.35f).WithAlpha(0.6f));
        }

        Part(p, Box(18, 48, 64, 5, 1.5f), DarkWood);
        // These are left edges of straps 5 wide: 26 to 31 and 69 to 74, mirrored around x 50. The
        // rivets sit at x + 2.5, the middle of a strap.
        foreach (var x in new[] { 26f, 69f })
        {
            Part(p, Box(x, 48, 5, 34, 1), trim, 1.2f);
            p.Fill(Shape.Circle(x + 2.5f, 57, 0.9f), Ink.WithAlpha(0.6f));
            p.Fill(Shape.Circle(x + 2.5f, 74, 0.9f), Ink.WithAlpha(0.6f));
        }

        Part(p, Box(44, 59, 12, 12, 2.5f), trim, 1.2f);
        p.Fill(Shape.Union(Shape.Circle(50, 63.5f, 1.6f), Shape.Rect(49.3f, 63.5f, 1.4f, 4)), Ink);
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 76, 2.6f, gem);
        }

        Detail(p, Shape.Ellipse(15, 82, 3.4f, 1.8f), GoldColor, 0.7f);
        Detail(p, Shape.Ellipse(20, 84, 3.4f, 1.8f), GoldColor, 0.7f);
    }

    /// <summary>
    /// Draws one crystal with its foot at baseY and its tip h above it. The shoulders lie half a
    /// width below the tip, which makes 45 degree slopes, so h must be larger than w / 2. With
    /// baseY 60, h 36 and w 11 the tip is at 24 and the shoulders at 29.5 before tilting. Body,
    /// dark facet and shine all turn around the same foot point; a different pivot would pull them
    /// apart.
    /// </summary>
    private static void Crystal(Painter p, float x, float baseY, float h, float w, float tilt, Color c)
    {
        var hw = w / 2f;
        var body = Poly(x - hw, baseY, x - hw, baseY - h + hw, x, baseY - h, x + hw, baseY - h + hw, x + hw, baseY).Rotated(tilt, V(x, baseY));
        Part(p, body, c, 1.1f, 0f);
        var facet = Poly(x, baseY, x, baseY - h, x + hw, baseY - h + hw, x + hw, baseY).Rotated(tilt, V(x, baseY));
        p.Fill(facet.Intersect(body), Darken(c, 0.25f).WithAlpha(0.6f));
        var shine = Poly(x - (hw * 0.6f), baseY - 2f, x - (hw * 0.6f), baseY - h + hw + 1f, x - (hw * 0.2f), baseY - h + (hw * 1.2f), x - (hw * 0.2f), baseY - 2f).Rotated(tilt, V(x, baseY));
        p.Fill(shine, Color.White.WithAlpha(0.45f));
    }

    private static void ManaMine(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 36, 9);
        var stone = Hex("#98a0b4");
        var trim = Metal(level);
        Part(p, Shape.Ellipse(50, 58, 26, 8), Lighten(stone, 0.1f));
        Glow(p, 50, 42, 30, ManaColor);
        p.Fill(Shape.Ellipse(50, 58, 21, 5.5f), Brush.Radial(V(50, 58), 21, Hex("#ffb0f4"), Hex("#7a1f8a")));

        // The list order is the paint order. Insert at 0 puts the small outer crystals behind the
        // first three, and Add puts later ones in front of them.
        var crystals = new List<(float X, float H, float W, float Tilt)>
        {
            (50, 36, 11, 0f),
            (40, 24, 8, -0.35f),
            (61, 27, 8, 0.32f),
        };
        if (level >= 3)
        {
            crystals.Insert(0, (33, 16, 6, -0.6f));
            crystals.Insert(0, (67, 18, 6, 0.6f));
        }

        if (level >= 6)
        {
            crystals.Add((45, 18, 6, -0.1f));
            crystals.Add((56, 15, 5, 0.15f));
        }

        foreach (var (x, h, w, tilt) in crystals)
        {
            // The factor is 1 at level 5 and stops at 1.1 from level 10, so the middle crystal
            // grows to 39.6 at most. The feet at y 60 are hidden by the stone body, which is
            // painted afterwards and starts at 58.
            Crystal(p, x, 60, h * (0.9f + (Math.Min(level, 10) * 0.02f)), w, tilt, ManaColor);
        }

        var body = Shape.Union(Shape.Rect(24, 58, 52, 18), Shape.Ellipse(50, 76, 26, 7));
        Part(p, body, stone);
        Bricks(p, body, stone, 5.5f, 8f, 9);
        // Subtracting the same ellipse raised by 3 leaves a crescent that curves around the front.
        // It is slightly wider than the stone body, so it is cut to the body's outline plus 0.6.
        var band = Shape.Ellipse(50, 70, 26.5f, 7).Subtract(Shape.Ellipse(50, 67, 26.5f, 7)).Intersect(body.Offset(0.6f));
        Part(p, band, trim, 0.9f, 0f);
        // Only the front half of the rim, from y 58 down, is painted again over the body. The back
        // half stays behind the crystals.
        var rim = Shape.Ellipse(50, 58, 26, 8).Subtract(Shape.Ellipse(50, 58, 21, 5.5f)).Intersect(Shape.Rect(0, 58, 100, 20));
        Part(p, rim, Lighten(stone, 0.15f), 1f, 0.2f);
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 74, 2.8f, gem);
        }
    }

    private static void ManaStorage(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 32, 8);
        var trim = Metal(level);
        var stand = Soft(1f, 30, 82, 70, 82, 62, 64, 38, 64);
        Part(p, stand, level >= 5 ? Stone : DarkWood);
        Part(p, Box(26, 76, 48, 7, 2), Darken(Stone, 0.1f));

        var glass = Shape.Circle(50, 44, 25);
        p.Fill(glass.Offset(1.8f), Ink);
        p.Fill(glass, Hex("#f6ecff"));
        // The filled share of the globe, from 0.4 at level 1 to 0.75 at level 8 and above. The
        // globe runs from y 19 to 69, hence the 50 in the next step: the surface lies at 49 at
        // level 1 and at 31.5 at level 8.
        var level01 = 0.35f + (0.05f * Math.Min(level, 8));
        var surface = 69f - (50f * level01);
        // The radius of 23 against the globe's 25 leaves a pale ring of glass around the liquid.
        // The surface ellipse below is cut to the same circle, because the globe gets narrower
        // away from its middle.
        var liquid = Shape.Circle(50, 44, 23).Intersect(Shape.Rect(0, surface, 100, 100));
        p.Fill(liquid, Brush.Vertical(surface, 69, Hex("#ff8cf0"), Hex("#a02cc8")));
        p.Fill(Shape.Ellipse(50, surface, 22.5f, 3).Intersect(Shape.Circle(50, 44, 23)), Hex("#ffc4f6"));
        for (var i = 0; i < 4; i++)
        {
            p.Fill(Shape.Circle(40f + (i * 7f), surface + 6f + (Hash(4, i) * 8f), 1.1f + Hash(5, i)), Color.White.WithAlpha(0.5f));
        }

        p.Fill(Shape.Arc(V(50, 44), 19, MathF.PI * 1.05f, MathF.PI * 0.4f, 3.2f), Color.White.WithAlpha(0.75f));
        p.Fill(Shape.Circle(60, 28, 2), Color.White.WithAlpha(0.7f));

        var band = Box(23, 41, 54, 5, 1.5f).Intersect(glass.Offset(1.5f));
        Part(p, band, trim, 1f, 0.3f);
        Part(p, Box(43, 16, 14, 6, 1.5f), trim, 1.2f);
        Part(p, Shape.Circle(50, 14, 3), trim, 1f);
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 43.5f, 3f, gem);
        }

        if (level >= 4)
        {
            Part(p, Shape.Line(28, 60, 22, 78, 2.6f), trim, 1f, 0f);
            Part(p, Shape.Line(72, 60, 78, 78, 2.6f), trim, 1f, 0f);
        }
    }

    private static void DarkManaMine(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 37, 9);
        var rock = Hex("#4d4558");
        var trim = Metal(level);
        Part(p, Soft(1.5f, 14, 74, 30, 66, 70, 66, 86, 74, 70, 82, 30, 82), rock);
        p.Fill(Shape.Ellipse(50, 72, 20, 5), Brush.Radial(V(50, 72), 20, Hex("#c45cff"), Hex("#2a1038")));

        // An iron drill frame over a dark crystal spire.
        Part(p, Shape.Line(26, 74, 44, 18, 3.2f), Iron, 1.1f, 0f);
        Glow(p, 50, 42, 28, Hex("#b04bff"));
        // The tip climbs from 15.4 at level 1 to 10 at level 10, rising further above the crossbar
        // at 16.
        var tip = 16f - (Math.Min(level, 10) * 0.6f);
        var spire = Poly(50, tip, 61, 40, 50, 72, 39, 40);
        Part(p, spire, Hex("#3a1f52"), 1.3f, 0f);
        p.Fill(Poly(50, tip, 61, 40, 50, 72).Intersect(spire), Hex("#1e0f2c").WithAlpha(0.7f));
        p.Fill(Shape.Line(44, 38, 49, tip + 6f, 1.6f), Hex("#e6a8ff").WithAlpha(0.8f));
        p.Fill(Shape.Line(44, 42, 49, 64, 1.2f), Hex("#c45cff").WithAlpha(0.7f));
        Part(p, Shape.Line(74, 74, 56, 18, 3.2f), Iron, 1.1f, 0f);
        Part(p, Box(38, 16, 24, 5, 1.5f), Iron);
        Detail(p, Box(46, 15, 8, 7, 1.5f), trim, 0.8f);

        // No shards below level 3, two up to level 5, four from level 6. Even ones go left and odd
        // ones right, each lower and further out: (30, 38), (72, 44), (26, 50), (76, 56).
        var shards = level >= 3 ? (level >= 6 ? 4 : 2) : 0;
        for (var i = 0; i < shards; i++)
        {
            var x = i % 2 == 0 ? 30f - (i * 2f) : 70f + (i * 2f);
            var y = 38f + (i * 6f);
            Part(p, Shape.RegularPolygon(x, y, 4, 3.5f).Scaled(1f, V(x, y)), Hex("#7a3fa8"), 0.9f, 0f);
        }

        foreach (var x in new[] { 20f, 80f })
        {
            Part(p, Box(x - 2.5f, 66, 5, 12, 1), Darken(rock, 0.2f));
            Detail(p, Poly(x - 3f, 66.5f, x + 3f, 66.5f, x, 60), trim, 0.8f);
        }
    }

    private static void DarkManaStorage(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 35, 9);
        var trim = Metal(level);
        var iron = Hex("#575a6b");
        foreach (var x in new[] { 24f, 68f })
        {
            Part(p, Box(x, 76, 8, 7, 1.5f), Darken(iron, 0.2f));
        }

        if (level >= 3)
        {
            foreach (var x in new[] { 26f, 74f })
            {
                // The points rise by 1 per level without a cap, to y 25 at level 3 and 18 at level
                // 10. Their base at 40 disappears behind the body, which starts at 38.
                Part(p, Poly(x - 5, 40, x + 5, 40, x, 28 - level), trim, 1f, 0f);
            }
        }

        var body = Box(20, 38, 60, 42, 9);
        Part(p, body, iron);
        Part(p, Box(18, 38, 64, 5, 2), Darken(iron, 0.15f));
        Part(p, Box(18, 74, 64, 5, 2), Darken(iron, 0.15f));
        foreach (var (x, y) in new[] { (25f, 49f), (75f, 49f), (25f, 68f), (75f, 68f) })
        {
            Detail(p, Shape.Circle(x, y, 1.5f), trim, 0.6f);
        }

        var port = Shape.Circle(50, 58, 13);
        // The grown circle is painted under the port itself, so only a ring 3 wide stays visible
        // as the frame.
        Part(p, port.Offset(3f), trim, 1.2f);
        p.Fill(port, Brush.Radial(V(46, 54), 16, Hex("#9a4ae0"), Hex("#12061c")));
        p.Fill(Shape.Arc(V(50, 58), 7, 0.5f, 2.5f, 2f).Intersect(port), Hex("#c98aff").WithAlpha(0.6f));
        p.Fill(Shape.Arc(V(50, 58), 10, 3.6f, 1.6f, 1.6f).Intersect(port), Hex("#c98aff").WithAlpha(0.45f));
        p.Fill(Shape.Arc(V(50, 58), 10, 3.7f, 0.9f, 2f), Color.White.WithAlpha(0.6f));
        Part(p, Box(42, 30, 16, 8, 2), Darken(iron, 0.1f));
        Detail(p, Box(46, 27, 8, 4, 1.5f), trim, 0.8f);
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 41, 2.6f, gem);
        }
    }

    private static void ClanHouse(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 43, 10);
        var trim = Metal(level);
        var wall = level >= 5 ? Hex("#d9d4cc") : Hex("#ecd4a4");
        if (level >= 3)
        {
            Flag(p, 10, 80, 40, Banner);
            Flag(p, 88, 80, 40, Banner);
        }

        var body = Box(18, 50, 64, 32, 2);
        Part(p, body, wall);
        foreach (var x in new[] { 24f, 42f, 58f, 76f })
        {
            p.Fill(Shape.Rect(x - 1.2f, 51, 2.4f, 30), DarkWood);
        }

        p.Fill(Shape.Rect(19, 64, 62, 2.2f), DarkWood);
        Door(p, 50, 82, 14, 18, trim);
        Detail(p, Box(28, 68, 7, 7, 1.5f), Hex("#ffd98a"), 0.8f);
        Detail(p, Box(65, 68, 7, 7, 1.5f), Hex("#ffd98a"), 0.8f);

        // The peak is at 17 at level 1 and at 8 from level 10, while the eaves stay at 52. The
        // gemstone further down uses the same capped level and so keeps 4 units below the peak;
        // change both together.
        var roof = Soft(1.2f, 10, 52, 90, 52, 50, 18 - Math.Min(level, 10));
        Part(p, roof, Hex("#c8443a"));
        for (var y = 30f; y < 52f; y += 6f)
        {
            // Cutting the stripes to a roof shrunk by 1 keeps them off its outline.
            p.Fill(Shape.Rect(0, y, 100, 0.9f).Intersect(roof.Offset(-1f)), Darken(Hex("#c8443a"), 0.3f).WithAlpha(0.6f));
        }

        Detail(p, Box(9, 50, 82, 3, 1.2f), trim, 0.8f);

        // The clan banner hangs from the roof front.
        var cloth = Poly(42, 34, 58, 34, 58, 56, 50, 52, 42, 56);
        Part(p, cloth, Banner, 1.1f, 0.25f);
        Part(p, Shape.Star(50, 43, 5, 5, 2.2f), GoldColor, 0.8f, 0f);
        Part(p, Box(40, 32, 20, 3, 1.2f), trim, 0.9f);
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 22 - Math.Min(level, 10), 2.6f, gem);
        }
    }

    /// <summary>
    /// The level changes only the trim colour here; the shape is the same at every level.
    /// </summary>
    private static void BuilderHut(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 31, 8);
        var trim = Metal(level);
        // The chimney comes before the roof, which then overlaps its foot.
        Part(p, Box(60, 30, 7, 16, 1), Stone);
        p.Fill(Shape.Circle(64, 25, 2.6f), Color.White.WithAlpha(0.55f));
        p.Fill(Shape.Circle(67, 20, 2f), Color.White.WithAlpha(0.45f));
        var walls = Box(30, 54, 40, 28, 2);
        Part(p, walls, Wood);
        for (var y = 60f; y < 82f; y += 5f)
        {
            p.Fill(Shape.Rect(31, y, 38, 0.8f), Darken(Wood, 0.35f).WithAlpha(0.6f));
        }

        Door(p, 50, 82, 10, 15, trim);
        var roof = Soft(1f, 24, 56, 76, 56, 50, 32);
        Part(p, roof, Hex("#f0bd52"));
        for (var i = 0; i < 6; i++)
        {
            var x = 30f + (i * 8f);
            // The straw lines run together towards the ridge: the upper end keeps 0.3 of the
            // distance from the middle, so a line from x 30 ends at 44 and one from 70 at 56.
            p.Fill(Shape.Line(x, 55, 50 + ((x - 50) * 0.3f), 38, 0.9f).Intersect(roof.Offset(-1f)), Hex("#b7832a").WithAlpha(0.7f));
        }

        // The builder's sign: a hammer on a board.
        Part(p, Box(73, 60, 2, 22, 0.8f), DarkWood, 0.9f, 0f);
        Part(p, Box(68, 56, 16, 11, 2), Hex("#e9c98e"), 1f);
        Part(p, Shape.Line(72, 65, 79, 59, 1.8f), DarkWood, 0.7f, 0f);
        Part(p, Box(75.5f, 56.5f, 8, 4, 1).Rotated(-0.7f, V(79, 59)), trim, 0.7f, 0f);
    }
}
