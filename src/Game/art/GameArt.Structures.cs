using System.Numerics;
using Engine;
using Engine.Imaging;

namespace Game.Art;

/// <summary>The four quarters a defense's picture turns to, in the order its direction pictures are listed.</summary>
public enum DefenseFacing
{
    NE,
    NW,
    SE,
    SW,
}

/// <summary>The generated structure pictures; a new kind adds a member here, a case in <see cref="GameArt.Structure"/> and its drawing in the file of its family.</summary>
public enum StructureKind
{
    Castle,
    GoldMine,
    GoldStorage,
    ManaMine,
    ManaStorage,
    DarkManaMine,
    DarkManaStorage,
    ClanHouse,
    ArmyCamp,
    TrainingCamp,
    DarkTrainingCamp,
    Laboratory,
    PotionLab,
    DarkPotionLab,
    BuilderHut,
    Wall,
    Cannon,
    ArcherTower,
    Mortar,
    MagicTower,
    Defense,
    FireFlyTower,
    WindTower,
    BoltPillar,
    LavaTower,
    LaserTower,
    HeroAltar,

    // kinds from here on have no levels (see HasLevels)
    DecorationTree,
    DecorationStatue,
    DecorationFlag,
    ObstacleTree,
    ObstacleRock,
    ObstacleBush,
    DecorationTorch,
    DecorationFlowerBed,
    DecorationPond,
    DecorationRuin,
    ObstacleBoulder,
    ObstacleStump,
    ObstacleThicket,
}

// Structures are drawn on a 100x100 grid with the ground at y = 84; higher levels are drawn a little bigger.
// This part picks the drawing of a kind and holds the colours and parts the families share.
public sealed partial class GameArt
{
    private static readonly Color Wood = Color.FromHex("#b07a48");
    private static readonly Color DarkWood = Color.FromHex("#7a4e2c");
    private static readonly Color Stone = Color.FromHex("#a9adb5");
    private static readonly Color Sand = Color.FromHex("#e6d3a8");
    private static readonly Color Hole = Color.FromHex("#3a2519");
    private static readonly Color Iron = Color.FromHex("#4a4f5c");
    private static readonly Color GoldColor = Color.FromHex("#ffd23f");
    private static readonly Color ManaColor = Color.FromHex("#e85ce8");
    private static readonly Color DarkManaColor = Color.FromHex("#5a2a82");
    private static readonly Color Leaf = Color.FromHex("#5cb848");
    private static readonly Color Banner = Color.FromHex("#3d6fd8");
    private static readonly Color Flame = Color.FromHex("#ff9a2e");

    public ImageData Structure(StructureKind kind, int level, int size = 0) => Structure(kind, level, size, null);

    /// <summary>
    /// A defense turned to one of its four facings, its weapon towards the quarter it aims at: the
    /// pictures a defense shows while it fights. Facings come in pairs mirrored left to right.
    /// </summary>
    public ImageData DefenseFacing(StructureKind kind, int level, DefenseFacing facing, int size = 0) => Structure(kind, level, size, facing);

    private ImageData Structure(StructureKind kind, int level, int size, DefenseFacing? facing)
    {
        var px = size > 0 ? size : StructureSize;
        level = Math.Max(1, level);
        var p = Canvas(px, px, 100f);
        var leveled = HasLevels(kind);
        var grow = leveled ? 0.9f + (0.12f * (Math.Min(level, 10) - 1) / 9f) : 1f;
        p.PushTransform(Matrix3x2.CreateScale(grow, V(50, 84)));

        // the pictures aim up the screen and to the left (the laser's beam to the right); the other side is their mirror
        var toward = facing is Art.DefenseFacing.SE or Art.DefenseFacing.SW;
        var mirror = facing is { } f && (kind == StructureKind.LaserTower ? f is Art.DefenseFacing.NW or Art.DefenseFacing.SW : f is Art.DefenseFacing.NE or Art.DefenseFacing.SE);
        if (mirror)
        {
            p.PushTransform(Matrix3x2.CreateScale(-1, 1, V(50, 84)));
        }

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
            case StructureKind.Cannon: Cannon(p, level, toward); break;
            case StructureKind.ArcherTower: ArcherTower(p, level); break;
            case StructureKind.Mortar: Mortar(p, level); break;
            case StructureKind.MagicTower: MagicTower(p, level); break;
            case StructureKind.Defense: Bastion(p, level, facing is null ? 0f : toward ? -2.3f : -0.45f); break;
            case StructureKind.FireFlyTower: FireFlyTower(p, level); break;
            case StructureKind.WindTower: WindTower(p, level); break;
            case StructureKind.BoltPillar: BoltPillar(p, level); break;
            case StructureKind.LavaTower: LavaTower(p, level); break;
            case StructureKind.LaserTower: LaserTower(p, level, toward); break;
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

        if (mirror)
        {
            p.PopTransform();
        }

        p.PopTransform();
        if (LevelBadges && leveled)
        {
            LevelBadge(p, level);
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

    private static void LevelBadge(Painter p, int level)
    {
        const float r = 8f;
        var (cx, cy) = (LevelBadgeCentre.X, LevelBadgeCentre.Y);
        p.Fill(Shape.Circle(cx, cy + 1.2f, r + 1.8f), Color.Black.WithAlpha(0.3f));
        p.Fill(Shape.Circle(cx, cy, r + 1.6f), Ink);
        p.Fill(Shape.Circle(cx, cy, r), Brush.Vertical(cy - r, cy + r, Hex("#ffe680"), Hex("#e09a1c")));
        var inner = Shape.Circle(cx, cy, r - 2.2f);
        p.Fill(inner, Brush.Vertical(cy - r, cy + r, Hex("#5a8cf0"), Hex("#24428f")));
        p.Fill(inner.Subtract(Shape.Circle(cx, cy + 2.5f, r - 2.2f)), Color.White.WithAlpha(0.25f));
        Number(p, level, cx, cy, level >= 10 ? 6.5f : 8f, Color.White, 0.9f);
    }

    private static void Flag(Painter p, float x, float baseY, float height, Color cloth)
    {
        var top = baseY - height;
        Part(p, Box(x - 0.7f, top, 1.4f, height, 0.7f), DarkWood, 0.8f, 0f);
        Part(p, Soft(0.3f, x + 0.7f, top + 0.4f, x + 10f, top + 1.8f, x + 8f, top + 3.6f, x + 11f, top + 5.6f, x + 0.7f, top + 6.6f), cloth, 0.9f, 0.25f);
        Detail(p, Shape.Circle(x, top - 0.6f, 1.3f), GoldColor, 0.6f);
    }

    private static void Tower(Painter p, float cx, float top, float w, float bottom, Color wall, Color roof, Color trim, Color? flag, float roofHeight = 1.15f)
    {
        Part(p, Box(cx - (w / 2f), top, w, bottom - top, 1.2f), wall);
        Detail(p, Box(cx - 1.7f, top + 7f, 3.4f, 5.5f, 1.7f), Hole, 0.7f);
        var apex = top - (w * roofHeight);
        Part(p, Soft(0.6f, cx - (w / 2f) - 2.6f, top + 2.2f, cx + (w / 2f) + 2.6f, top + 2.2f, cx, apex), roof);
        Detail(p, Box(cx - (w / 2f) - 1.8f, top + 1.8f, w + 3.6f, 2.2f, 1f), trim, 0.7f);
        if (flag is { } f)
        {
            Flag(p, cx, apex - 0.5f, 9.5f, f);
        }
    }

    private static Shape Crenels(float x0, float x1, float y, int count, float h)
    {
        var w = (x1 - x0) / ((count * 2) - 1);
        var parts = new List<Shape>();
        for (var i = 0; i < count; i++)
        {
            parts.Add(Box(x0 + (i * 2 * w), y - h, w, h + 1.5f, 0.8f));
        }

        return Shape.Union(parts);
    }

    /// <summary>Light stone blocks over a wall part, clipped to it.</summary>
    private static void Bricks(Painter p, Shape area, Color c, float rowH = 5.5f, float brickW = 8f, int seed = 1)
    {
        var clip = Shape.Bricks(area.Bounds, rowH, brickW, seed, 0.55f).Intersect(area.Offset(-1.2f));
        p.Fill(clip.Offset(0.5f), Darken(c, 0.3f).WithAlpha(0.35f));
        p.Fill(clip, Lighten(c, 0.12f).WithAlpha(0.8f));
    }

    private static void Door(Painter p, float cx, float bottom, float w, float h, Color trim)
    {
        var arch = Shape.Union(Shape.Rect(cx - (w / 2f), bottom - h + (w / 2f), w, h - (w / 2f)), Shape.Circle(cx, bottom - h + (w / 2f), w / 2f));
        Part(p, arch.Offset(1.2f), trim, 1.2f, 0.2f);
        p.Fill(arch, Brush.Vertical(bottom - h, bottom, Hex("#7a4a28"), Hex("#4a2a16")));
        p.Fill(Shape.Rect(cx - 0.4f, bottom - h + (w / 2f), 0.8f, h - (w / 2f)).Intersect(arch), Ink.WithAlpha(0.6f));
        p.Fill(Shape.Circle(cx + (w * 0.25f), bottom - (h * 0.4f), 0.8f), GoldColor);
    }

    private static void Gemstone(Painter p, float cx, float cy, float r, Color c)
    {
        var s = Shape.RegularPolygon(cx, cy, 4, r);
        Part(p, s, c, 0.8f, 0f);
        p.Fill(Shape.RegularPolygon(cx - (r * 0.25f), cy - (r * 0.25f), 4, r * 0.35f), Color.White.WithAlpha(0.7f));
    }
}
