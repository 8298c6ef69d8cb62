/*
 * Draws building, decoration and obstacle pictures as vector shapes and returns them as images.
 * Structure opens a 100-unit canvas, scales it about the ground point, hands the painter to the
 * drawing method for the requested kind, then adds a level badge where that applies. The drawing
 * methods paint back to front, so the order of calls decides what hides what. They share the
 * palette fields and small building blocks such as Tower, Door, Bricks, Crystal and Gemstone.
 * Level steers size, colours and extra parts through thresholds inside each method. Scaffold makes
 * a separate picture to lay over a structure.
 */
using System.Numerics;

namespace Engine.Imaging;

// Structures are drawn on a 100x100 grid with the ground at y = 84; higher levels are drawn a little bigger.
public sealed partial class ImageFactory
{
    /// <summary>
    /// The palette is shared across drawings, so changing one value recolours several pictures.
    /// Wood, for example, is used for the gold mine's beams, the storage chest, the builder's hut,
    /// the level 1 wall, the early cannon base, the archer tower and the tree trunk.
    /// </summary>
    private static readonly Color Wood = Color.FromHex("#b07a48");
    private static readonly Color DarkWood = Color.FromHex("#7a4e2c");
    private static readonly Color Stone = Color.FromHex("#a9adb5");
    private static readonly Color Sand = Color.FromHex("#e6d3a8");
    private static readonly Color Hole = Color.FromHex("#3a2519");
    private static readonly Color Iron = Color.FromHex("#4a4f5c");
    /// <summary>
    /// Scaffold's barrier and a few other spots write their colours as literals, so they do not
    /// follow a change made here, even where the value is the same.
    /// </summary>
    private static readonly Color GoldColor = Color.FromHex("#ffd23f");
    private static readonly Color ManaColor = Color.FromHex("#e85ce8");
    private static readonly Color DarkManaColor = Color.FromHex("#5a2a82");
    private static readonly Color Leaf = Color.FromHex("#5cb848");
    private static readonly Color Banner = Color.FromHex("#3d6fd8");
    private static readonly Color Flame = Color.FromHex("#ff9a2e");

    /// <summary>
    /// Returns a square picture with sides of size pixels; zero or a negative size falls back to
    /// StructureSize. Kinds drawn without a level argument ignore level, and a kind with no case
    /// below throws instead of giving an empty picture.
    /// </summary>
    public ImageData Structure(StructureKind kind, int level, int size = 0)
    {
        var px = size > 0 ? size : StructureSize;
        // Levels below 1 are raised to 1, but there is no upper cap here. Drawings that must stop
        // growing clamp to 10 or less themselves; others, such as the spikes on DarkManaStorage,
        // keep using the raw level.
        level = Math.Max(1, level);
        var p = Canvas(px, px, 100f);
        var leveled = HasLevels(kind);
        // Grows evenly from 0.9 at level 1 to 1.02 at level 10 and then stays there; level 4 gives
        // 0.9 + 0.12 * 3 / 9 = 0.94. Kinds without levels keep a scale of 1.
        var grow = leveled ? 0.9f + (0.12f * (Math.Min(level, 10) - 1) / 9f) : 1f;
        // Scaling about (50, 84) keeps the middle of the ground line in place, so a structure
        // grows upwards and sideways without lifting off the ground or sinking into it.
        p.PushTransform(Matrix3x2.CreateScale(grow, V(50, 84)));
        // A new kind needs a case here. TrainingCamp and PotionLab each serve two kinds through
        // their dark flag, and Defense is drawn by Bastion.
        switch (kind)
        {
            case StructureKind.Castle: Castle(p, level); break;
            case StructureKind.GoldMine: GoldMine(p, level); break;
            case StructureKind.GoldStorage: GoldStorage(p, level); break;
            case StructureKind.ManaMine: ManaMine(p, level); break;
            case StructureKind.ManaStorage: ManaStorage(p, level); break;
            case StructureKind.DarkManaMine: DarkManaMine(p, level); break;
            case StructureKind.DarkManaStorage: DarkManaStorage(p, level); break;
            case StructureKind.ClanHouse: ClanHouse(p, level); break;
            case StructureKind.ArmyCamp: ArmyCamp(p, level); break;
            case StructureKind.TrainingCamp: TrainingCamp(p, level, dark: false); break;
            case StructureKind.DarkTrainingCamp: TrainingCamp(p, level, dark: true); break;
            case StructureKind.Laboratory: Laboratory(p, level); break;
            case StructureKind.PotionLab: PotionLab(p, level, dark: false); break;
            case StructureKind.DarkPotionLab: PotionLab(p, level, dark: true); break;
            case StructureKind.BuilderHut: BuilderHut(p, level); break;
            case StructureKind.Wall: Wall(p, level); break;
            case StructureKind.Cannon: Cannon(p, level); break;
            case StructureKind.ArcherTower: ArcherTower(p, level); break;
            case StructureKind.Mortar: Mortar(p, level); break;
            case StructureKind.MagicTower: MagicTower(p, level); break;
            case StructureKind.Defense: Bastion(p, level); break;
            case StructureKind.FireFlyTower: FireFlyTower(p, level); break;
            case StructureKind.WindTower: WindTower(p, level); break;
            case StructureKind.BoltPillar: BoltPillar(p, level); break;
            case StructureKind.LavaTower: LavaTower(p, level); break;
            case StructureKind.LaserTower: LaserTower(p, level); break;
            case StructureKind.HeroAltar: HeroAltar(p, level); break;
            case StructureKind.DecorationTree: Topiary(p); break;
            case StructureKind.DecorationStatue: Statue(p); break;
            case StructureKind.DecorationFlag: BigFlag(p); break;
            case StructureKind.ObstacleTree: Tree(p); break;
            case StructureKind.ObstacleRock: Rocks(p); break;
            case StructureKind.ObstacleBush: Bush(p); break;
            case StructureKind.DecorationTorch: Torch(p); break;
            case StructureKind.DecorationFlowerBed: FlowerBed(p); break;
            case StructureKind.DecorationPond: Pond(p); break;
            case StructureKind.DecorationRuin: Ruin(p); break;
            case StructureKind.ObstacleBoulder: Boulder(p); break;
            case StructureKind.ObstacleStump: Stump(p); break;
            case StructureKind.ObstacleThicket: Thicket(p); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "No drawing for this kind.");
        }

        // The transform is dropped before the badge is painted, so the badge keeps the same size
        // and place at each level and LevelBadgeCentre stays true in picture units.
        p.PopTransform();
        if (LevelBadges && leveled)
        {
            LevelBadge(p, level);
        }

        return p.Image;
    }

    /// <summary>Wooden poles and planks with transparent gaps, drawn over a structure being built.</summary>
    public ImageData Scaffold(int size = 0)
    {
        var px = size > 0 ? size : StructureSize;
        var p = Canvas(px, px, 100f);
        var pole = Hex("#d2a468");
        // Each x is the centre of a pole 4 units wide, running from y 26 down to the ground at 84.
        foreach (var x in new[] { 16f, 38f, 62f, 84f })
        {
            Part(p, Box(x - 2f, 26, 4, 58, 1), pole, 1.2f, 0.2f);
        }

        Part(p, Shape.Line(18, 76, 38, 52, 3), pole, 1.1f, 0f);
        Part(p, Shape.Line(62, 52, 82, 76, 3), pole, 1.1f, 0f);
        Part(p, Shape.Line(38, 48, 62, 30, 3), pole, 1.1f, 0f);
        // The planks come after the poles and the slanting braces, so they cover the places where
        // those cross.
        foreach (var y in new[] { 30f, 52f, 74f })
        {
            Part(p, Box(10, y, 80, 5, 1.2f), Hex("#e2b779"), 1.2f, 0.3f);
        }

        // A striped barrier at the front says "work in progress".
        var bar = Box(28, 78, 44, 6, 1.5f);
        Part(p, bar, Hex("#ffd23f"), 1.2f, 0.2f);
        for (var i = 0; i < 5; i++)
        {
            var x = 30f + (i * 9f);
            // Each stripe is a slanted band 4 units wide whose top is shifted 4 to the right. The
            // last one starts at x 66 and reaches 74, past the bar's right edge at 72, so the
            // intersection with the bar trims it.
            p.Fill(Poly(x, 84, x + 4, 78, x + 8, 78, x + 4, 84).Intersect(bar), Hex("#2a1d18"));
        }

        return p.Image;
    }

    /// <summary>
    /// Where the level badge sits on a structure's picture (of 100 units, the foot at y 84): in front of
    /// the foot, a little right. A picture is twice its footprint's side wide, so the footprint shows as
    /// a diamond 71 units wide and 50 high around the foot, and the badge stays on it.
    /// </summary>
    public static readonly Vector2 LevelBadgeCentre = new(56f, 89f);

    /// <summary>The badge's radius with its rim and shadow, in picture units.</summary>
    public const float LevelBadgeRadius = 9.8f;

    /// <summary>
    /// Paints discs from the largest to the smallest: shadow, dark rim, gold ring, blue centre,
    /// highlight and number. Each disc leaves a visible ring of the one beneath, so the order
    /// cannot change.
    /// </summary>
    private static void LevelBadge(Painter p, int level)
    {
        // The widest disc below has radius r + 1.8 = 9.8, the value given separately as
        // LevelBadgeRadius; change both together. The shadow also sits 1.2 lower, so it reaches 11
        // units below the centre.
        const float r = 8f;
        var (cx, cy) = (LevelBadgeCentre.X, LevelBadgeCentre.Y);
        p.Fill(Shape.Circle(cx, cy + 1.2f, r + 1.8f), Color.Black.WithAlpha(0.3f));
        p.Fill(Shape.Circle(cx, cy, r + 1.6f), Ink);
        p.Fill(Shape.Circle(cx, cy, r), Brush.Vertical(cy - r, cy + r, Hex("#ffe680"), Hex("#e09a1c")));
        var inner = Shape.Circle(cx, cy, r - 2.2f);
        p.Fill(inner, Brush.Vertical(cy - r, cy + r, Hex("#5a8cf0"), Hex("#24428f")));
        // Taking away the same circle moved down by 2.5 leaves a thin crescent along the upper
        // edge, which reads as a shine.
        p.Fill(inner.Subtract(Shape.Circle(cx, cy + 2.5f, r - 2.2f)), Color.White.WithAlpha(0.25f));
        // From level 10 the number has two digits, so it gets the smaller value 6.5 in place of 8
        // to stay inside the blue disc.
        Number(p, level, cx, cy, level >= 10 ? 6.5f : 8f, Color.White, 0.9f);
    }

    /// <summary>
    /// Plants a pole with its foot at (x, baseY) and the cloth flying to the right, up to 11 units
    /// from x. Callers near the right edge need to leave room for it.
    /// </summary>
    private static void Flag(Painter p, float x, float baseY, float height, Color cloth)
    {
        // Y grows downwards, so the top of the pole is found by subtracting the height.
        var top = baseY - height;
        Part(p, Box(x - 0.7f, top, 1.4f, height, 0.7f), DarkWood, 0.8f, 0f);
        Part(p, Soft(0.3f, x + 0.7f, top + 0.4f, x + 10f, top + 1.8f, x + 8f, top + 3.6f, x + 11f, top + 5.6f, x + 0.7f, top + 6.6f), cloth, 0.9f, 0.25f);
        Detail(p, Shape.Circle(x, top - 0.6f, 1.3f), GoldColor, 0.6f);
    }

    /// <summary>
    /// Draws a wall from top to bottom, both y values, centred on cx, with a pointed roof above
    /// top. The roof therefore takes extra room that is not part of the given height, and a null
    /// flag leaves the tip bare.
    /// </summary>
    private static void Tower(Painter p, float cx, float top, float w, float bottom, Color wall, Color roof, Color trim, Color? flag, float roofHeight = 1.15f)
    {
        Part(p, Box(cx - (w / 2f), top, w, bottom - top, 1.2f), wall);
        Detail(p, Box(cx - 1.7f, top + 7f, 3.4f, 5.5f, 1.7f), Hole, 0.7f);
        // The roof's height follows the tower's width: a 13 wide tower at the default 1.15 gets a
        // tip 14.95 above top, while the castle's middle tower passes 1 and gets 12 for its width
        // of 12.
        var apex = top - (w * roofHeight);
        // The eaves stick out 2.6 on both sides, and the trim band drawn next hides the joint
        // between roof and wall.
        Part(p, Soft(0.6f, cx - (w / 2f) - 2.6f, top + 2.2f, cx + (w / 2f) + 2.6f, top + 2.2f, cx, apex), roof);
        Detail(p, Box(cx - (w / 2f) - 1.8f, top + 1.8f, w + 3.6f, 2.2f, 1f), trim, 0.7f);
        if (flag is { } f)
        {
            // The pole starts half a unit above the roof's tip and is 9.5 high, so a flagged tower
            // needs 10 units free above its apex, plus a little for the knob.
            Flag(p, cx, apex - 0.5f, 9.5f, f);
        }
    }

    /// <summary>
    /// Builds battlements as one shape, so the caller paints them in a single step. Count must be
    /// at least 1, and y is the line the blocks stand on, not their top.
    /// </summary>
    private static Shape Crenels(float x0, float x1, float y, int count, float h)
    {
        // Blocks and gaps share one width, and count blocks have count - 1 gaps between them. For
        // the castle, 29 to 71 with 5 blocks gives 42 / 9, about 4.67 each, so the row starts and
        // ends with a block.
        var w = (x1 - x0) / ((count * 2) - 1);
        var parts = new List<Shape>();
        for (var i = 0; i < count; i++)
        {
            // The extra 1.5 of height reaches below y, so the blocks overlap the wall under them
            // and no gap shows.
            parts.Add(Box(x0 + (i * 2 * w), y - h, w, h + 1.5f, 0.8f));
        }

        return Shape.Union(parts);
    }

    /// <summary>Light stone blocks over a wall part, clipped to it.</summary>
    private static void Bricks(Painter p, Shape area, Color c, float rowH = 5.5f, float brickW = 8f, int seed = 1)
    {
        // The pattern is cut to the area shrunk by 1.2, which keeps the blocks off the part's edge
        // and leaves its border readable. The seed goes to BrickShape; some callers pass a fixed
        // number, while Castle and Wall pass the level.
        var clip = new BrickShape(area.Bounds, rowH, brickW, seed, 0.55f).Intersect(area.Offset(-1.2f));
        // The darker copy is half a unit larger and goes down first, so a thin dark edge stays
        // visible around each lighter block painted on top.
        p.Fill(clip.Offset(0.5f), Darken(c, 0.3f).WithAlpha(0.35f));
        p.Fill(clip, Lighten(c, 0.12f).WithAlpha(0.8f));
    }

    private static void Door(Painter p, float cx, float bottom, float w, float h, Color trim)
    {
        // The arch is a rectangle with a circle of radius w / 2 on top, together h high, so h must
        // be more than w / 2. The castle's 13 by 19 door has a 12.5 high rectangle, with the
        // circle centred on its upper edge.
        var arch = Shape.Union(Shape.Rect(cx - (w / 2f), bottom - h + (w / 2f), w, h - (w / 2f)), Shape.Circle(cx, bottom - h + (w / 2f), w / 2f));
        Part(p, arch.Offset(1.2f), trim, 1.2f, 0.2f);
        p.Fill(arch, Brush.Vertical(bottom - h, bottom, Hex("#7a4a28"), Hex("#4a2a16")));
        // A thin dark line down the middle splits the door into two leaves; it begins at the
        // circle's centre, so the rounded top stays whole.
        p.Fill(Shape.Rect(cx - 0.4f, bottom - h + (w / 2f), 0.8f, h - (w / 2f)).Intersect(arch), Ink.WithAlpha(0.6f));
        p.Fill(Shape.Circle(cx + (w * 0.25f), bottom - (h * 0.4f), 0.8f), GoldColor);
    }

    /// <summary>
    /// A four-cornered stone with a small pale copy moved up and left by a quarter of the radius as
    /// its glint. Callers mostly draw it only when Gem returns a colour for the level.
    /// </summary>
    private static void Gemstone(Painter p, float cx, float cy, float r, Color c)
    {
        var s = Shape.RegularPolygon(cx, cy, 4, r);
        Part(p, s, c, 0.8f, 0f);
        p.Fill(Shape.RegularPolygon(cx - (r * 0.25f), cy - (r * 0.25f), 4, r * 0.35f), Color.White.WithAlpha(0.7f));
    }

    /// <summary>
    /// Parts arrive by level: side towers at 2, trim and side flags at 3, the middle tower at 4, a
    /// paler wall and taller side towers at 5, rear towers at 6, changed roof and flag colours at
    /// 7, and rear flags at 8.
    /// </summary>
    private static void Castle(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 43, 10);
        var trim = Metal(level);
        var roof = level >= 7 ? Hex("#c8384a") : Hex("#3f78e0");
        var flag = level >= 7 ? Hex("#3f78e0") : Hex("#e8413b");
        var wall = level >= 5 ? Hex("#efe4cc") : Sand;
        // The keep's top rises by 1.2 per level, from y 44.8 at level 1 to 34 at level 10. The
        // towers, windows, gem and flag are placed relative to it, so they rise along with it.
        var keepTop = 46f - (Math.Min(level, 10) * 1.2f);

        // The rear towers come first because the foundation, keep and side towers must cover parts
        // of them; their wall is darkened to push them back.
        if (level >= 6)
        {
            Tower(p, 31, keepTop - 6, 10, 60, Darken(wall, 0.08f), roof, trim, level >= 8 ? flag : null);
            Tower(p, 69, keepTop - 6, 10, 60, Darken(wall, 0.08f), roof, trim, level >= 8 ? flag : null);
        }

        // Foundation ring with its own battlements.
        var baseTop = 68f;
        Part(p, Box(12, baseTop, 76, 15, 2.5f), Darken(Stone, 0.05f));
        Bricks(p, Box(12, baseTop, 76, 15, 2.5f), Stone, 5f, 9f, 3);

        // The height is 80 - keepTop, so the foot stays at y 80 while the top moves with the
        // level.
        var keep = Box(30, keepTop, 40, 80 - keepTop, 1.5f);
        // The battlements go down before the keep so that its body hides their lower ends.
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
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, keepTop + 10, 3.4f, gem);
        }

        if (level >= 4)
        {
            Tower(p, 50, keepTop - 8, 12, keepTop + 2, wall, roof, trim, flag, 1f);
        }
        else
        {
            // The foot at keepTop - 4 lands on the middle battlement, whose top is at keepTop -
            // 4.5 and which spans x 47.7 to 52.3. From level 4 the tower takes this spot and
            // carries the flag itself.
            Flag(p, 50, keepTop - 4, 14, flag);
        }

        if (level >= 2)
        {
            // The side towers jump at level 5: their top is at y 51.2 on level 4 (41.2 + 10) and
            // at 44 on level 5 (40 + 4).
            var sideTop = level >= 5 ? keepTop + 4 : keepTop + 10;
            Tower(p, 19, sideTop, 13, 82, wall, roof, trim, level >= 3 ? flag : null);
            Tower(p, 81, sideTop, 13, 82, wall, roof, trim, level >= 3 ? flag : null);
        }
    }

    /// <summary>
    /// Layers the hill, gold nuggets, tunnel, timber frame and cart from back to front, so the
    /// frame covers the tunnel's rounded edge and the cart stands before the mine.
    /// </summary>
    private static void GoldMine(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 43, 10);
        var rock = Hex("#9c8a74");
        var hill = Soft(3f, 12, 81, 16, 58, 30, 42, 50, 35, 70, 41, 84, 56, 88, 81);
        Part(p, hill, rock);
        p.Fill(Shape.Union(Shape.Ellipse(28, 58, 8, 5), Shape.Ellipse(72, 56, 7, 4), Shape.Ellipse(58, 42, 6, 3)).Intersect(hill), Lighten(rock, 0.18f));
        // Each level adds a nugget, 4 at level 1 and 13 at level 10, with no cap in this method.
        var veins = 3 + level;
        for (var i = 0; i < veins; i++)
        {
            // Position, size and turn each use a different first argument to Hash with the same
            // index, so one property of a nugget does not dictate another.
            var x = 20f + (Hash(7, i) * 60f);
            var y = 46f + (Hash(11, i) * 28f);
            if (MathF.Abs(x - 50f) < 14f && y > 50f)
            {
                // Nuggets that would land on the tunnel or its posts are pushed 14 units outwards:
                // x 45 becomes 31 and x 50 becomes 64. After the push they are at least 14 from
                // the middle, where the posts end at 36 and 64.
                x += x < 50f ? -14f : 14f;
            }

            Detail(p, Shape.RegularPolygon(x, y, 5, 2.2f + (Hash(3, i) * 1.4f), Hash(5, i)), GoldColor, 0.7f);
        }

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
        // Moves the heap, cart, trim and wheels 4 units left without touching their coordinates.
        // It must be popped before the pickaxe, which is placed in unshifted units, and so that
        // Structure's own pop removes the right transform.
        p.PushTransform(Matrix3x2.CreateTranslation(-4, 0));
        // The gold is painted before the cart so that the cart's front hides the lower half of the
        // heap.
        var heap = Shape.Union(Shape.Circle(70, 66, 5), Shape.Circle(77, 64, 5.5f), Shape.Circle(84, 67, 4.5f), Shape.Circle(76, 60, 4));
        Part(p, heap, GoldColor, 1.2f);
        foreach (var (x, y) in new[] { (72f, 63f), (79f, 61f), (83f, 65f) })
        {
            p.Fill(Shape.Circle(x, y, 1.1f), Color.White.WithAlpha(0.7f));
        }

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

    /// <summary>
    /// The heap grows with the level while the chest keeps its size. The chest is painted over the
    /// heap, so its rim hides the flat edge where the heap is cut at y 52.
    /// </summary>
    private static void GoldStorage(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 38, 9);
        var trim = Metal(level);
        // The heap's height above y 50 goes from 10.6 at level 1 to 25 at level 10. The bumps,
        // coins and sparkle are placed as fractions of it, so they stay on the heap as it grows.
        var fill = 9f + (Math.Min(level, 10) * 1.6f);

        // Coins heaped above the chest rim, more with each level.
        var heap = Shape.Union(
            Shape.Ellipse(50, 50, 28, fill).Intersect(Shape.Rect(0, 0, 100, 52)),
            Shape.Circle(36, 50 - (fill * 0.45f), fill * 0.35f),
            Shape.Circle(63, 50 - (fill * 0.4f), fill * 0.32f));
        Part(p, heap, GoldColor, 1.4f);
        // Level 1 shows 7 loose coins, and the cap of 16 is reached at level 10, when the heap
        // also stops growing.
        var coins = Math.Min(6 + level, 16);
        for (var i = 0; i < coins; i++)
        {
            var x = 27f + (Hash(21, i) * 46f);
            // A parabola that is 1 in the middle and 0 at x 22 and 78, where the heap ends. It
            // lies under the heap's curve, so coins near the sides are kept lower; at x 73 it is
            // about 0.33.
            var rise = 1f - MathF.Pow((x - 50f) / 28f, 2f);
            // For hash values from 0 to 1 the last factor runs from 0.15 to 0.9, which keeps coins
            // off both the chest rim and the very top of the heap.
            var y = 50f - (fill * rise * (0.15f + (0.75f * Hash(22, i))));
            Detail(p, Shape.Ellipse(x, y, 3.4f, 1.9f), Lighten(GoldColor, 0.3f), 0.6f);
        }

        p.Fill(Shape.Star(44, 50 - (fill * 0.7f), 4, 2.6f, 0.8f), Color.White);

        var body = Box(20, 50, 60, 32, 3);
        Part(p, body, Wood);
        for (var y = 58f; y < 80f; y += 7f)
        {
            p.Fill(Shape.Rect(21, y, 58, 0.8f), Darken(Wood, 0.35f).WithAlpha(0.6f));
        }

        Part(p, Box(18, 48, 64, 5, 1.5f), DarkWood);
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
    /// Draws a pointed pillar standing at (x, baseY), with tilt in radians; a negative tilt leans
    /// it to the left. The sloping tip takes up half the width, so h must be larger than w / 2.
    /// </summary>
    private static void Crystal(Painter p, float x, float baseY, float h, float w, float tilt, Color c)
    {
        var hw = w / 2f;
        // Turning about the foot keeps the crystal planted. The facet and shine below use the same
        // angle and pivot; if one of them differed, it would slide off the body.
        var body = Poly(x - hw, baseY, x - hw, baseY - h + hw, x, baseY - h, x + hw, baseY - h + hw, x + hw, baseY).Rotated(tilt, V(x, baseY));
        Part(p, body, c, 1.1f, 0f);
        var facet = Poly(x, baseY, x, baseY - h, x + hw, baseY - h + hw, x + hw, baseY).Rotated(tilt, V(x, baseY));
        // The right half is darkened and a pale strip lies on the left, which gives the flat
        // outline its edge.
        p.Fill(facet.Intersect(body), Darken(c, 0.25f).WithAlpha(0.6f));
        var shine = Poly(x - (hw * 0.6f), baseY - 2f, x - (hw * 0.6f), baseY - h + hw + 1f, x - (hw * 0.2f), baseY - h + (hw * 1.2f), x - (hw * 0.2f), baseY - 2f).Rotated(tilt, V(x, baseY));
        p.Fill(shine, Color.White.WithAlpha(0.45f));
    }

    /// <summary>
    /// Draws the back rim, the glowing pool and the crystals first, then the stone well and its
    /// front rim over them, so the crystals appear to rise out of the well.
    /// </summary>
    private static void ManaMine(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 36, 9);
        var stone = Hex("#98a0b4");
        var trim = Metal(level);
        Part(p, Shape.Ellipse(50, 58, 26, 8), Lighten(stone, 0.1f));
        Glow(p, 50, 42, 30, ManaColor);
        p.Fill(Shape.Ellipse(50, 58, 21, 5.5f), Brush.Radial(V(50, 58), 21, Hex("#ffb0f4"), Hex("#7a1f8a")));

        var crystals = new List<(float X, float H, float W, float Tilt)>
        {
            (50, 36, 11, 0f),
            (40, 24, 8, -0.35f),
            (61, 27, 8, 0.32f),
        };
        if (level >= 3)
        {
            // Inserting at the front of the list makes these outer crystals paint first, behind
            // the three main ones. The pair at level 6 is added at the end and so stands in front.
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
            // Height is scaled from 0.92 at level 1 to 1.1 at level 10, so the 36 unit middle
            // crystal goes from about 33 to 39.6. The foot at y 60 does not move.
            Crystal(p, x, 60, h * (0.9f + (Math.Min(level, 10) * 0.02f)), w, tilt, ManaColor);
        }

        var body = Shape.Union(Shape.Rect(24, 58, 52, 18), Shape.Ellipse(50, 76, 26, 7));
        Part(p, body, stone);
        Bricks(p, body, stone, 5.5f, 8f, 9);
        // Subtracting the same ellipse moved up by 3 leaves a curved strip along the lower edge,
        // which makes the band look wrapped around a round well. Clipping to the body grown by 0.6
        // lets it stand out only slightly.
        var band = Shape.Ellipse(50, 70, 26.5f, 7).Subtract(Shape.Ellipse(50, 67, 26.5f, 7)).Intersect(body.Offset(0.6f));
        Part(p, band, trim, 0.9f, 0f);
        // Keeps only the half of the ring below y 58. The front edge then hides the crystals' feet
        // at y 60, while the back edge stays behind them.
        var rim = Shape.Ellipse(50, 58, 26, 8).Subtract(Shape.Ellipse(50, 58, 21, 5.5f)).Intersect(Shape.Rect(0, 58, 100, 20));
        Part(p, rim, Lighten(stone, 0.15f), 1f, 0.2f);
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 74, 2.8f, gem);
        }
    }

    /// <summary>
    /// The ball of glass is built from the inside of its outline outwards: pale back, liquid,
    /// surface, bubbles and shine, then the metal band and cap on top.
    /// </summary>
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
        // The filled share of the ball goes from 0.4 at level 1 to 0.75 at level 8 and stays
        // there, so some air always shows above the liquid.
        var level01 = 0.35f + (0.05f * Math.Min(level, 8));
        // Turns the share into a y value measured up from 69, the bottom of the glass: 0.4 gives
        // 49 and 0.75 gives 31.5.
        var surface = 69f - (50f * level01);
        // The liquid's circle is 2 units smaller than the glass, which leaves a pale rim, and the
        // rectangle cuts away what lies above the surface.
        var liquid = Shape.Circle(50, 44, 23).Intersect(Shape.Rect(0, surface, 100, 100));
        p.Fill(liquid, Brush.Vertical(surface, 69, Hex("#ff8cf0"), Hex("#a02cc8")));
        // The flattened ellipse shows the surface from slightly above. It is clipped to the
        // liquid's circle because at high fill its fixed 22.5 half width is wider than the ball
        // there.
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

    /// <summary>
    /// The left strut goes down before the spire and the right one after it, so the crystal stands
    /// inside the frame instead of in front of it or behind it.
    /// </summary>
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
        // The spire's tip climbs from y 15.4 at level 1 to 10 at level 10, rising further above
        // the crossbeam that covers y 16 to 21.
        var tip = 16f - (Math.Min(level, 10) * 0.6f);
        var spire = Poly(50, tip, 61, 40, 50, 72, 39, 40);
        Part(p, spire, Hex("#3a1f52"), 1.3f, 0f);
        p.Fill(Poly(50, tip, 61, 40, 50, 72).Intersect(spire), Hex("#1e0f2c").WithAlpha(0.7f));
        p.Fill(Shape.Line(44, 38, 49, tip + 6f, 1.6f), Hex("#e6a8ff").WithAlpha(0.8f));
        p.Fill(Shape.Line(44, 42, 49, 64, 1.2f), Hex("#c45cff").WithAlpha(0.7f));
        Part(p, Shape.Line(74, 74, 56, 18, 3.2f), Iron, 1.1f, 0f);
        Part(p, Box(38, 16, 24, 5, 1.5f), Iron);
        Detail(p, Box(46, 15, 8, 7, 1.5f), trim, 0.8f);

        // No floating shards below level 3, two from level 3 and four from level 6.
        var shards = level >= 3 ? (level >= 6 ? 4 : 2) : 0;
        for (var i = 0; i < shards; i++)
        {
            // Even shards go left and odd ones right, each further out and lower: (30, 38), (72,
            // 44), (26, 50), (76, 56).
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

    /// <summary>
    /// A riveted tank with a round window. The feet and spikes are drawn before the body so that it
    /// hides where they join.
    /// </summary>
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
                // The spikes' tips rise one unit per level without a cap, y 27 at level 1 and 18
                // at level 10. Their bases at y 40 lie behind the body, which starts at 38.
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
        Part(p, port.Offset(3f), trim, 1.2f);
        // The light centre sits up and left of the window's own centre at (50, 58), which makes
        // the flat disc look like a bulging glass.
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

    /// <summary>
    /// Flags, walls, roof and hanging banner are layered in that order. The flags on both sides
    /// appear at level 3 and the paler wall at level 5.
    /// </summary>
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

        // The peak rises from y 17 at level 1 to 8 at level 10 while the eaves stay at 52, so the
        // roof grows steeper. The gem further down uses the same clamp and so stays 4 units below
        // the peak.
        var roof = Soft(1.2f, 10, 52, 90, 52, 50, 18 - Math.Min(level, 10));
        Part(p, roof, Hex("#c8443a"));
        for (var y = 30f; y < 52f; y += 6f)
        {
            // The lines span the whole canvas and are cut to the roof shrunk by 1, so they fit at
            // each roof height and stop short of its edge.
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
    /// Draws a tent with the middle of its foot at (x, y), 24 * s wide and 18 * s high; a scale of
    /// 0.7 gives 16.8 by 12.6.
    /// </summary>
    private static void Tent(Painter p, float x, float y, float s, Color stripe)
    {
        var canvas = Hex("#e6cf98");
        var tent = Soft(0.8f, x - (12 * s), y, x + (12 * s), y, x, y - (18 * s));
        Part(p, tent, canvas, 1.3f);
        // The stripe is drawn wider than the tent and cut to its outline, so its ends follow the
        // sloping sides.
        p.Fill(Poly(x - (12.5f * s), y - (3 * s), x + (12.5f * s), y - (3 * s), x + (12.5f * s), y - (6 * s), x - (12.5f * s), y - (6 * s)).Intersect(tent), stripe);
        p.Fill(Poly(x - (4 * s), y + 0.6f, x + (4 * s), y + 0.6f, x, y - (11 * s)), Hole);
        Detail(p, Box(x - 0.6f, y - (21 * s), 1.2f, 4 * s, 0.5f), DarkWood, 0.6f);
    }

    /// <summary>
    /// Lays out the ground, then the tents, then the fire, so the fire is never covered by a tent.
    /// The stripe colour changes at level 5 and a weapon rack is added at level 4.
    /// </summary>
    private static void ArmyCamp(Painter p, int level)
    {
        GroundShadow(p, 50, 80, 45, 12);
        var trim = Metal(level);
        Part(p, Shape.Ellipse(50, 72, 42, 12), Hex("#c49a64"), 1.2f, 0f);
        p.Fill(Shape.Ellipse(50, 71, 36, 9.5f), Hex("#d6ad74"));
        var stripe = level >= 5 ? Hex("#3d6fd8") : Hex("#c8443a");
        // Whole-number division adds a tent every second level: two at levels 1 and 2, three at 3
        // and 4, and six from level 9. The cap matches the six spots listed below.
        var tents = Math.Min(2 + ((level - 1) / 2), 6);
        // The order here is the order in which tents appear as the level rises, so moving entries
        // changes what low levels look like.
        var spots = new (float X, float Y, float S)[]
        {
            (26, 66, 1f), (74, 66, 1f), (50, 58, 0.9f), (14, 78, 0.8f), (86, 78, 0.8f), (36, 56, 0.7f),
        };
        // Take must come before the sort, otherwise the level would pick the rearmost tents
        // instead of the first ones listed. Sorting by Y then paints tents nearer the viewer over
        // those behind.
        foreach (var (x, y, s) in spots.Take(tents).OrderBy(t => t.Y))
        {
            Tent(p, x, y, s, stripe);
        }

        // The campfire in the middle.
        foreach (var i in Enumerable.Range(0, 7))
        {
            var a = i / 7f * MathF.Tau;
            // Seven stones evenly spaced on an ellipse 8 wide and 3 high to each side, so the ring
            // looks like a circle lying on the ground.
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
    /// Draws two crossed swords, mirrored by dir, around (cx, cy). The scale s must not be zero, or
    /// the blade has no direction from which to work out the guard.
    /// </summary>
    private static void Swords(Painter p, float cx, float cy, float s, Color blade, Color hilt)
    {
        foreach (var dir in new[] { -1f, 1f })
        {
            var tip = V(cx + (dir * 7f * s), cy - (7f * s));
            var grip = V(cx - (dir * 6f * s), cy + (6f * s));
            Part(p, Shape.Line(tip, grip, 2.4f * s), blade, 0.8f, 0f);
            var g = Vector2.Lerp(tip, grip, 0.72f);
            // Swapping the blade's x and y parts and negating one gives a line at right angles to
            // it, here 3 * s long on each side. For s 1 and dir 1 the blade runs by (-13, 13), and
            // n is about (2.1, 2.1).
            var n = Vector2.Normalize(new Vector2(grip.Y - tip.Y, tip.X - grip.X)) * 3f * s;
            Part(p, Shape.Line(g - n, g + n, 1.6f * s), hilt, 0.7f, 0f);
        }
    }

    /// <summary>
    /// Serves both the plain and the dark camp on one layout. The dark flag swaps colours, bricks
    /// for planks, roof spikes for a bare ridge, and a pair of torches for the straw dummy.
    /// </summary>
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
            // Each line's upper end moves 15 percent towards the middle, x 22 to 26.2 for example,
            // so the lines lean in with the roof's sloping sides.
            p.Fill(Shape.Line(x, 47, x + ((50 - x) * 0.15f), 29, 0.9f).Intersect(roof.Offset(-1f)), Darken(roofColor, 0.3f).WithAlpha(0.6f));
        }

        if (dark)
        {
            for (var i = 0; i < 5; i++)
            {
                var x = 30f + (i * 10f);
                // The tips rise half a unit per level without a cap, y 19.5 at level 1 and 15 at
                // level 10, while the bases rest on the roof's upper edge at 28.
                Part(p, Poly(x - 2.5f, 28, x + 2.5f, 28, x, 20 - (level * 0.5f)), trim, 0.9f, 0f);
            }
        }

        Part(p, Shape.Circle(50, 38, 8.5f), dark ? Hex("#2e2a38") : Banner, 1.2f);
        Swords(p, 50, 38, 0.95f, Hex("#e8eef5"), dark ? Hex("#c45cff") : GoldColor);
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

    /// <summary>
    /// The dome and telescope come first, and the main block then covers their lower ends. A
    /// chimney with smoke joins at level 3; otherwise the level shows in the trim and the gem.
    /// </summary>
    private static void Laboratory(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 40, 10);
        var trim = Metal(level);
        var wall = Hex("#e2e8f0");
        var dome = Shape.Ellipse(50, 48, 23, 21).Intersect(Shape.Rect(0, 0, 100, 49));
        Part(p, dome, Hex("#3aaed0"));
        for (var i = -1; i <= 1; i++)
        {
            // Draws the dome's ribs as the difference of two ellipses. In the middle, 1.2 against
            // 0.01 leaves a narrow upright rib, and at the sides 9.2 against 6.8 leaves a curved
            // one on both flanks. The lower limit of 0.01 keeps the inner radius from going
            // negative at i = 0.
            p.Fill(Shape.Ellipse(50, 48, 8f * MathF.Abs(i) + 1.2f, 21).Subtract(Shape.Ellipse(50, 48, MathF.Max(8f * MathF.Abs(i) - 1.2f, 0.01f), 20)).Intersect(dome.Offset(-0.8f)), Darken(Hex("#3aaed0"), 0.35f));
        }

        // The telescope through the dome slit.
        Part(p, Box(52, 22, 22, 6, 2).Rotated(-0.5f, V(52, 30)), trim, 1.2f);
        var body = Box(20, 47, 60, 35, 2.5f);
        Part(p, body, wall);
        Bricks(p, body, wall, 6f, 10f, 17);
        Detail(p, Box(18, 45, 64, 4, 1.5f), trim, 0.9f);
        var window = Shape.Circle(50, 62, 9);
        Part(p, window.Offset(2f), trim, 1.1f);
        p.Fill(window, Brush.Radial(V(48, 60), 10, Hex("#c8fbff"), Hex("#4fb8d8")));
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

    /// <summary>
    /// Serves both labs. The cauldron is common to them, while the backdrop differs: the dark lab
    /// has a rune gate at each level, and the plain one gets a shelf of flasks from level 3.
    /// </summary>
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
                // The circle cut out is half a unit larger than the orb drawn just before, so the
                // metal peak frames the orb without touching it.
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

        // Cutting the ellipse at y 46 gives the pot a flat opening, and the rim ellipse drawn next
        // covers that cut. The pot also hides the tips of the flames painted before it.
        var cauldron = Shape.Ellipse(50, 56, 23, 17).Intersect(Shape.Rect(0, 46, 100, 40));
        Part(p, cauldron, pot);
        Part(p, Shape.Ellipse(50, 46, 24, 5.5f), trim, 1.3f);
        p.Fill(Shape.Ellipse(50, 46, 20, 3.8f), Brush.Vertical(42, 50, Lighten(potion, 0.35f), Darken(potion, 0.1f)));
        // The division is a whole-number one and happens before the addition, so level 1 gives 3
        // bubbles, level 2 gives 4, and level 8 and above give 7.
        var bubbles = 3 + Math.Min(level, 8) / 2;
        for (var i = 0; i < bubbles; i++)
        {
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
                // The horns' tips lean away from the middle: x 28 points to 24 and x 72 to 76.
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

    /// <summary>
    /// The layout is the same at each level; the level shows in the trim colour on the door and the
    /// hammer, apart from the scaling done in Structure. The chimney is drawn first so that the
    /// roof covers its foot.
    /// </summary>
    private static void BuilderHut(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 31, 8);
        var trim = Metal(level);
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
            // The upper ends keep 30 percent of their distance from the middle, x 30 going to 44
            // for instance, so the thatch lines gather towards the peak.
            p.Fill(Shape.Line(x, 55, 50 + ((x - 50) * 0.3f), 38, 0.9f).Intersect(roof.Offset(-1f)), Hex("#b7832a").WithAlpha(0.7f));
        }

        // The builder's sign: a hammer on a board.
        Part(p, Box(73, 60, 2, 22, 0.8f), DarkWood, 0.9f, 0f);
        Part(p, Box(68, 56, 16, 11, 2), Hex("#e9c98e"), 1f);
        Part(p, Shape.Line(72, 65, 79, 59, 1.8f), DarkWood, 0.7f, 0f);
        Part(p, Box(75.5f, 56.5f, 8, 4, 1).Rotated(-0.7f, V(79, 59)), trim, 0.7f, 0f);
    }

    /// <summary>
    /// Gives each wall level its own material colour. The last arm serves level 10, and the clamp
    /// sends higher levels there too.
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
    /// Level 1 is a wooden palisade and returns early. From level 2 a stone block is drawn and
    /// gains parts: battlements at 3, studs at 4, spikes at 7 and a gold band at 10.
    /// </summary>
    private static void Wall(Painter p, int level)
    {
        GroundShadow(p, 50, 82, 38, 9);
        var c = WallColor(level);
        if (level <= 1)
        {
            for (var i = 0; i < 6; i++)
            {
                // The six stakes are centred from x 24 to 76 in steps of 10.4 and are 9 wide,
                // which leaves a gap of 1.4 between neighbours that the crossbars bridge.
                var x = 24f + (i * 10.4f);
                Part(p, Soft(0.6f, x - 4.5f, 80, x + 4.5f, 80, x + 4.5f, 44, x, 37, x - 4.5f, 44), c, 1.3f);
            }

            Part(p, Box(18, 54, 64, 4, 1.2f), DarkWood, 1f, 0f);
            Part(p, Box(18, 68, 64, 4, 1.2f), DarkWood, 1f, 0f);
            return;
        }

        // The far edge is shorter than the near one, 52 against 64, so this strip reads as the
        // wall's upper side seen from the front.
        var top = Poly(18, 46, 82, 46, 76, 38, 24, 38);
        var front = Box(18, 46, 64, 35, 2.5f);
        Part(p, front, c);
        Bricks(p, front, c, 7f, 12f, level);
        Part(p, top.Offset(0.8f), Lighten(c, 0.25f), 1.2f, 0f);
        if (level >= 3)
        {
            Part(p, Crenels(20, 80, 38, 4, 6f), Lighten(c, 0.12f));
        }

        // These two effects belong to a single level each and go away again at the next, unlike
        // the thresholds around them, which stay once reached.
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
            var stud = level >= 10 ? GoldColor : Metal(level);
            foreach (var x in new[] { 26f, 50f, 74f })
            {
                Detail(p, Shape.Circle(x, 63, 2.2f), stud, 0.8f);
            }
        }

        if (level >= 10)
        {
            Detail(p, Box(17, 44, 66, 3, 1.2f), GoldColor, 0.8f);
        }
    }

    /// <summary>
    /// The base turns from wood to brick at level 3. The barrel's parts are laid out level,
    /// pointing left from the pivot, and then turned by the same 0.45 radians, so a change of angle
    /// must be made in each of them.
    /// </summary>
    private static void Cannon(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 35, 9);
        var trim = Metal(level);
        var baseColor = level >= 3 ? Stone : Wood;
        var body = Shape.Union(Shape.Rect(24, 64, 52, 13), Shape.Ellipse(50, 77, 26, 6));
        Part(p, body, baseColor);
        if (level >= 3)
        {
            Bricks(p, body, baseColor, 5f, 9f, 4);
        }

        Part(p, Shape.Ellipse(50, 64, 26, 7), Lighten(baseColor, 0.15f), 1.3f, 0.2f);
        Part(p, Soft(1f, 37, 64, 63, 64, 60, 50, 40, 50), DarkWood);

        // The barrel points up and to the left over its carriage.
        var pivot = V(52, 52);
        // Length goes from 36.8 at level 1 to 44 at level 10. The breech end stays 8 units right
        // of the pivot, so the growth shows at the muzzle.
        var len = 36f + (Math.Min(level, 10) * 0.8f);
        var barrel = Shape.Union(Box(pivot.X - len + 8, pivot.Y - 7, len, 14, 6), Shape.Circle(pivot.X + 6, pivot.Y, 7.5f)).Rotated(0.45f, pivot);
        Part(p, barrel, Iron, 1.6f, 0.35f);
        var ring = Box(pivot.X - len + 6, pivot.Y - 8.5f, 5, 17, 2).Rotated(0.45f, pivot);
        Part(p, ring, trim, 1.2f);
        if (level >= 4)
        {
            Part(p, Box(pivot.X - 12, pivot.Y - 7.6f, 3.5f, 15.2f, 1.2f).Rotated(0.45f, pivot), trim, 0.9f, 0f);
        }

        // The muzzle's centre is turned first because the ellipse is then built there and rotated
        // about itself. At level 1 it starts at (21.2, 52) and ends near (24.3, 38.6), up and to
        // the left.
        var mouth = Vector2.Transform(V(pivot.X - len + 6, pivot.Y), Matrix3x2.CreateRotation(0.45f, pivot));
        p.Fill(Shape.Ellipse(mouth.X, mouth.Y, 3, 5.5f).Rotated(0.45f, mouth), Ink);
        Part(p, Shape.Circle(50, 55, 3), trim, 1f, 0f);

        if (level >= 2)
        {
            foreach (var (x, y) in new[] { (72f, 78f), (78f, 78f), (75f, 73.5f) })
            {
                Part(p, Shape.Circle(x, y, 3), Iron, 0.9f, 0.3f);
            }
        }
    }

    /// <summary>
    /// The upper parts hang on platformY, so the platform, target, roof, flag and gem rise together
    /// while the legs keep their feet at y 82 and stretch.
    /// </summary>
    private static void ArcherTower(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 30, 8);
        var trim = Metal(level);
        var roofColor = Hex("#4caf50");
        var lift = Math.Min(level, 10) * 0.6f;
        // The platform climbs from y 37.4 at level 1 to 32 at level 10.
        var platformY = 38f - lift;

        // Legs and braces.
        Part(p, Shape.Line(32, 82, 39, platformY + 6, 5), Wood, 1.3f, 0f);
        Part(p, Shape.Line(68, 82, 61, platformY + 6, 5), Wood, 1.3f, 0f);
        // The braces cross and end halfway between the feet and the platform, 59.7 at level 1, so
        // they stay attached to the legs as the tower grows.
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

        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, platformY - 8, 2.6f, gem);
        }
    }

    /// <summary>
    /// Surrounds the mortar with a ring of sandbags, painting the rear ones before the pot and the
    /// front ones after it, so the pot sits inside the ring.
    /// </summary>
    private static void Mortar(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 39, 10);
        var trim = Metal(level);
        var bag = Hex("#dcc18c");
        // Ten bags evenly spaced on a flattened circle. The array stores the positions once, since
        // the list is walked twice, for the rear and for the front.
        var spots = Enumerable.Range(0, 10).Select(i =>
        {
            var a = i / 10f * MathF.Tau;
            return (X: 50 + (MathF.Cos(a) * 30f), Y: 72 + (MathF.Sin(a) * 9f));
        }).ToArray();
        // The tests Y < 72 and Y >= 72 split the bags without overlap, so each is painted once;
        // bags exactly at the sides count as front ones.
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
        // The strap is cut to the pot grown by 1 unit, so it follows the pot's curved sides and
        // stands out slightly from them.
        Part(p, Box(36, 52, 28, 3.5f, 1.5f).Intersect(pot.Offset(1f)), trim, 0.9f, 0f);
        if (level >= 5)
        {
            Part(p, Box(38, 60.5f, 24, 3f, 1.5f).Intersect(pot.Offset(1f)), trim, 0.9f, 0f);
        }

        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 66, 2.6f, gem);
        }

        // Sorting by Y paints the nearest bag last, over its neighbours; the front bags are also a
        // little larger than the rear ones.
        foreach (var (x, y) in spots.Where(s => s.Y >= 72).OrderBy(s => s.Y))
        {
            Part(p, Shape.Ellipse(x, y, 7.5f, 4.8f), bag, 1.1f);
        }
    }

    /// <summary>
    /// The tower's foot stays at y 82 while its top, the platform and the orb rise by half a unit
    /// per level up to level 10. The gap between platform and orb therefore stays the same.
    /// </summary>
    private static void MagicTower(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 30, 8);
        var trim = Metal(level);
        var stone = Hex("#8c8fc0");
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
        // Angles run clockwise because y points down, so 0.1 to 0.9 of pi is the lower half of a
        // circle: a cradle beneath the orb. The orb is drawn next and covers its inner side.
        Part(p, Shape.Arc(V(50, orbY + 1), 14, MathF.PI * 0.1f, MathF.PI * 0.8f, 3f), trim, 1f, 0f);
        var orb = Shape.Circle(50, orbY, 11);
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
    /// The spikes go behind the dome, and the crossbow and shield go in front of it.
    /// </summary>
    private static void Bastion(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 38, 9);
        var trim = Metal(level);
        var stone = Hex("#9b8f86");
        Part(p, Soft(1.5f, 14, 72, 24, 62, 76, 62, 86, 72, 76, 82, 24, 82), stone);
        var dome = Shape.Ellipse(50, 64, 26, 24).Intersect(Shape.Rect(0, 0, 100, 66));
        foreach (var i in Enumerable.Range(0, 5))
        {
            var x = 28f + (i * 11f);
            // Spikes with an even index are 6 units longer, and each leans away from the middle by
            // 0.02 radians per unit, so x 28 tilts by -0.44 and x 50 stands upright. Their bases
            // are hidden by the dome.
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

        Part(p, Box(47, 34, 6, 10, 1.5f), DarkWood, 1f, 0f);
        Part(p, Shape.Arc(V(50, 40), 13, MathF.PI * 1.15f, MathF.PI * 0.7f, 2.6f), DarkWood, 1f, 0f);
        // The string runs between the bow's tips and dips to (50, 40) in the middle, so the bow
        // looks drawn.
        p.Fill(Shape.Polyline([V(39.5f, 33.5f), V(50, 40), V(60.5f, 33.5f)], 0.8f), Hex("#f3ead8"));
        Part(p, Shape.Line(50, 44, 50, 24, 2f), Hex("#e8eef5"), 0.8f, 0f);
        Detail(p, Poly(47.5f, 25, 52.5f, 25, 50, 20), Hex("#e8eef5"), 0.7f);

        var shield = Soft(0.8f, 40, 60, 60, 60, 60, 70, 50, 78, 40, 70);
        Part(p, shield, Hex("#e8413b"), 1.1f);
        // Both bars of the cross are cut to the shield, so they end at its slanted lower edges.
        p.Fill(Shape.Rect(48.6f, 60.5f, 2.8f, 17).Intersect(shield), Color.White);
        p.Fill(Shape.Rect(40.5f, 65, 19, 2.8f).Intersect(shield), Color.White);
        if (Gem(level) is { } gem)
        {
            Gemstone(p, 50, 50, 2.4f, gem);
        }
    }

    /// <summary>
    /// Stacks steps from the bottom up, each overlapping the one below by a unit so no gap shows,
    /// and floats a crown above them. Banners at the sides appear from level 3.
    /// </summary>
    private static void HeroAltar(Painter p, int level)
    {
        GroundShadow(p, 50, 83, 42, 10);
        var trim = Metal(level);
        var marble = Hex("#e4e0ec");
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
        // Unlike the other drawings, the crown has a stone at each level: when Gem gives no
        // colour, red is used.
        Gemstone(p, 50, 28, 2.6f, Gem(level) ?? Hex("#e8413b"));
        foreach (var x in new[] { 36f, 50f, 64f })
        {
            // One pearl sits a unit above each of the crown's three points; the middle point is 4
            // higher than the outer ones, hence 15 against 19.
            Detail(p, Shape.Circle(x, x == 50f ? 15f : 19f, 1.6f), Color.White, 0.6f);
        }
    }

    /// <summary>
    /// The trunk is drawn first, so the lower ball hides its top and the pot hides its foot.
    /// </summary>
    private static void Topiary(Painter p)
    {
        GroundShadow(p, 50, 83, 22, 6);
        Part(p, Box(47.5f, 50, 5, 22, 1.5f), DarkWood, 1.2f, 0f);
        Part(p, Shape.Circle(50, 40, 16), Leaf);
        Part(p, Shape.Circle(50, 20, 9), Leaf);
        p.Fill(Shape.Circle(44, 34, 4), Color.White.WithAlpha(0.2f));
        Part(p, Soft(1f, 36, 68, 64, 68, 60, 82, 40, 82), Hex("#c8643a"));
        Detail(p, Box(34, 66, 32, 4, 1.5f), Hex("#e07a4a"), 0.9f);
    }

    /// <summary>
    /// Painted from the cape forward to the helmet. The cape is darker than the body and wider, so
    /// it shows on both sides of the figure.
    /// </summary>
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
        var cloth = Soft(0.6f, 51.5f, 16, 84, 18, 80, 28, 86, 40, 51.5f, 38);
        Part(p, cloth, Banner, 1.2f, 0.3f);
        // The stripe's rectangle runs on past the cloth to x 91 and is cut to it, so its end
        // follows the waving edge.
        p.Fill(Shape.Rect(51, 25, 40, 5).Intersect(cloth), GoldColor);
        Detail(p, Shape.Circle(50, 10, 2.5f), GoldColor, 0.8f);
    }

    private static void Tree(Painter p)
    {
        GroundShadow(p, 50, 83, 26, 7);
        Part(p, Soft(1f, 45, 82, 55, 82, 53, 54, 47, 54), Wood, 1.3f, 0f);
        var leaves = Hex("#3f9a3a");
        // Joining the circles into one shape before painting makes the crown a single mass,
        // without the edges of one circle crossing another.
        Part(p, Shape.Union(Shape.Circle(36, 50, 14), Shape.Circle(64, 50, 14), Shape.Circle(50, 34, 18), Shape.Circle(50, 54, 13)), leaves);
        p.Fill(Shape.Union(Shape.Circle(44, 28, 6), Shape.Circle(32, 45, 4)), Color.White.WithAlpha(0.22f));
    }

    /// <summary>
    /// Two tall rocks are painted first and a smaller, lighter one over their feet, which brings it
    /// to the front.
    /// </summary>
    private static void Rocks(Painter p)
    {
        GroundShadow(p, 50, 83, 32, 7);
        var rock = Hex("#9aa0a8");
        Part(p, Soft(1.5f, 20, 80, 22, 60, 34, 50, 48, 56, 52, 80), rock);
        Part(p, Soft(1.5f, 46, 81, 48, 62, 62, 46, 76, 52, 82, 81), Darken(rock, 0.05f));
        Part(p, Soft(1f, 34, 83, 36, 72, 46, 68, 54, 74, 56, 83), Lighten(rock, 0.08f));
        p.Fill(Shape.Line(64, 56, 70, 64, 1), Ink.WithAlpha(0.5f));
    }

    private static void Bush(Painter p)
    {
        GroundShadow(p, 50, 83, 30, 7);
        // As with the tree, the circles are merged into one outline before painting. The berries
        // sit at fixed points chosen within it, so moving a circle may leave one hanging in the
        // air.
        var bush = Shape.Union(Shape.Circle(34, 68, 13), Shape.Circle(66, 68, 13), Shape.Circle(50, 58, 16), Shape.Circle(50, 72, 12));
        Part(p, bush, Leaf);
        foreach (var (x, y) in new[] { (40f, 60f), (58f, 66f), (46f, 72f), (66f, 60f), (32f, 70f) })
        {
            Detail(p, Shape.Circle(x, y, 2.2f), Hex("#e8413b"), 0.6f);
        }
    }
}
