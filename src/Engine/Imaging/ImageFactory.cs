using System.Globalization;
using System.Numerics;

namespace Engine.Imaging;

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

public enum IconKind
{
    Gold,
    Mana,
    DarkMana,
    Gem,
    Trophy,
    Shield,
    Builder,
    Experience,
    Clock,
    Army,
    Close,
    Back,
    Settings,
    Plus,
    Minus,
    Check,
    Lock,

    /// <summary>The shield while none runs: greyed and cracked.</summary>
    ShieldOff,
}

public enum ButtonColor
{
    Green,
    Blue,
    Red,
    Yellow,
    Grey,
}

public enum BarColor
{
    Green,
    Gold,
    Mana,
    DarkMana,
    Blue,
    Red,
}

/// <summary>
/// Draws the game's pictures in one cartoon look: rounded parts, dark outlines, light from above,
/// a soft ground shadow and a level badge. Registered sprites are drawn on first use only.
/// Paths (all under "Generated/"):
///   Structure/&lt;StructureKind&gt;/&lt;level&gt;      e.g. Generated/Structure/GoldMine/3 (levels 1..MaxLevel)
///   Overlay/Scaffold                          drawn over a structure being built
///   Overlay/ConstructionSite                  stands in for a structure being built
///   Icon/&lt;IconKind&gt;                          e.g. Generated/Icon/Gold
///   Bubble/&lt;Gold|Mana|DarkMana&gt;[/Full]      a mine's collect bubble
///   Gauge/&lt;Gold|Mana|DarkMana&gt;/&lt;0..10&gt;    a storage's fill gauge, empty to full
///   Ui/Button/&lt;ButtonColor&gt;[/Pressed]       nine-slice
///   Ui/Panel, Ui/Frame, Ui/Badge, Ui/Tooltip  nine-slice except the badge
///   Ui/Progress/Back, Ui/Progress/&lt;BarColor&gt; nine-slice
///   Ui/Tile/Grass, Ui/Tile/GrassChecker, Ui/Tile/Border   seamless ground tiles
///   Ui/Tile/Cell, Ui/Tile/Patch                light grey, tinted by the look they are shown in
/// </summary>
public sealed partial class ImageFactory
{
    public const string Root = "Generated/";

    private static readonly Color Ink = Color.FromHex("#2a1d18");

    public int StructureSize { get; init; } = 256;

    public int IconSize { get; init; } = 64;

    public int ButtonWidth { get; init; } = 256;

    public int ButtonHeight { get; init; } = 96;

    public int PanelSize { get; init; } = 256;

    public int TileSize { get; init; } = 128;

    /// <summary>Levels registered per structure kind; drawing accepts any level.</summary>
    public int MaxLevel { get; init; } = 10;

    /// <summary>Draws the level badge on structures that have levels.</summary>
    public bool LevelBadges { get; init; } = true;

    public static string StructurePath(StructureKind kind, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"{Root}Structure/{kind}/{level}");

    public static string IconPath(IconKind icon) => $"{Root}Icon/{icon}";

    public static string ButtonPath(ButtonColor color, bool pressed = false) =>
        $"{Root}Ui/Button/{color}" + (pressed ? "/Pressed" : string.Empty);

    public static string ProgressPath(BarColor color) => $"{Root}Ui/Progress/{color}";

    public const string ScaffoldPath = Root + "Overlay/Scaffold";
    public const string ConstructionSitePath = Root + "Overlay/ConstructionSite";
    public const string PanelPath = Root + "Ui/Panel";
    public const string FramePath = Root + "Ui/Frame";
    public const string BadgePath = Root + "Ui/Badge";
    public const string TooltipPath = Root + "Ui/Tooltip";
    public const string ProgressBackPath = Root + "Ui/Progress/Back";
    public const string GrassTilePath = Root + "Ui/Tile/Grass";
    public const string CheckerTilePath = Root + "Ui/Tile/GrassChecker";
    public const string BorderTilePath = Root + "Ui/Tile/Border";
    public const string CellTilePath = Root + "Ui/Tile/Cell";
    public const string PatchTilePath = Root + "Ui/Tile/Patch";

    /// <summary>Kinds without levels: drawn the same at every level and without a badge.</summary>
    public static bool HasLevels(StructureKind kind) => kind < StructureKind.DecorationTree;

    /// <summary>Registers every picture as a lazily drawn sprite; returns the paths registered.</summary>
    public IReadOnlyList<string> Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var paths = new List<string>();

        void Add(string path, int w, int h, Func<ImageData> draw, (int, int, int, int) border = default)
        {
            assets.Register(path, () => new Sprite(path, w, h, draw) { Border = border });
            paths.Add(path);
        }

        foreach (var kind in Enum.GetValues<StructureKind>())
        {
            var levels = HasLevels(kind) ? MaxLevel : 1;
            for (var level = 1; level <= levels; level++)
            {
                var l = level;
                Add(StructurePath(kind, l), StructureSize, StructureSize, () => Structure(kind, l));
            }
        }

        Add(ScaffoldPath, StructureSize, StructureSize, () => Scaffold());
        Add(ConstructionSitePath, StructureSize, StructureSize, () => ConstructionSite());

        foreach (var icon in Enum.GetValues<IconKind>())
        {
            Add(IconPath(icon), IconSize, IconSize, () => Icon(icon));
        }

        RegisterEconomy((path, w, h, draw) => Add(path, w, h, draw));

        var bb = ButtonBorder(ButtonHeight);
        foreach (var color in Enum.GetValues<ButtonColor>())
        {
            Add(ButtonPath(color), ButtonWidth, ButtonHeight, () => Button(color), (bb, bb, bb, bb));
            Add(ButtonPath(color, true), ButtonWidth, ButtonHeight, () => Button(color, pressed: true), (bb, bb, bb, bb));
        }

        var pb = PanelBorder(PanelSize);
        Add(PanelPath, PanelSize, PanelSize, () => Panel(), (pb, pb, pb, pb));
        Add(FramePath, PanelSize, PanelSize, () => Frame(), (pb, pb, pb, pb));
        Add(BadgePath, IconSize, IconSize, () => Badge());
        var (tw, th) = (PanelSize, PanelSize / 2);
        var tb = TooltipBorder(th);
        Add(TooltipPath, tw, th, () => Tooltip(tw, th), (tb, tb + (th / 6), tb, tb));

        var (barW, barH) = (256, 32);
        var barB = barH / 2;
        Add(ProgressBackPath, barW, barH, () => ProgressBack(barW, barH), (barB, 0, barB, 0));
        foreach (var color in Enum.GetValues<BarColor>())
        {
            Add(ProgressPath(color), barW, barH, () => ProgressFill(color, barW, barH), (barB, 0, barB, 0));
        }

        Add(GrassTilePath, TileSize, TileSize, () => GroundTile(checkered: false));
        Add(CheckerTilePath, TileSize, TileSize, () => GroundTile(checkered: true));
        Add(BorderTilePath, TileSize, TileSize, () => BorderTile());
        Add(CellTilePath, TileSize, TileSize, () => CellTile());
        Add(PatchTilePath, TileSize, TileSize, () => PatchTile());
        return paths;
    }

    // ---- shared look ----

    private static Painter Canvas(int width, int height, float unitsHigh)
    {
        var p = new Painter(width, height);
        p.Transform = Matrix3x2.CreateScale(height / unitsHigh);
        return p;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static Shape Box(float x, float y, float w, float h, float r = 1.5f) => Shape.RoundedRect(x, y, w, h, r);

    private static Shape Poly(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(xy[i * 2], xy[(i * 2) + 1]);
        }

        return Shape.Polygon(pts);
    }

    /// <summary>A polygon grown by the given amount, which rounds its corners.</summary>
    private static Shape Soft(float round, params float[] xy) => Poly(xy).Offset(round);

    internal static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White, t) with { A = c.A };

    internal static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black, t) with { A = c.A };

    private static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>The house style for one part: dark outline, top-lit gradient, a rim of light on top edges.</summary>
    private static void Part(Painter p, Shape s, Color c, float outline = 1.6f, float gloss = 0.32f)
    {
        var b = s.Bounds;
        var fill = Brush.Vertical(b.MinY, b.MaxY, Lighten(c, 0.2f), Darken(c, 0.2f));
        var k = MathF.Min(2.2f, b.Height * 0.18f);
        var rims = gloss > 0f && k > 0.3f;
        p.FillLit(s, fill, outline > 0f ? Ink : Color.Clear, outline, rims ? Color.White.WithAlpha(gloss) : Color.Clear, rims ? Color.Black.WithAlpha(0.14f) : Color.Clear, k);
    }

    /// <summary>A detail drawn on top of a part: a flat fill with a thin outline.</summary>
    private static void Detail(Painter p, Shape s, Color c, float outline = 0.9f)
    {
        if (outline > 0f)
        {
            p.Fill(s.Offset(outline), Ink);
        }

        p.Fill(s, c);
    }

    private static void GroundShadow(Painter p, float cx, float cy, float rx, float ry) =>
        p.DropShadow(Shape.Ellipse(cx, cy, rx, ry), Vector2.Zero, 3.5f, Color.Black.WithAlpha(0.32f));

    private static void Glow(Painter p, float cx, float cy, float r, Color c) =>
        p.Fill(Shape.Circle(cx, cy, r), Brush.Radial(V(cx, cy), r, c.WithAlpha(0.55f * c.A), c.WithAlpha(0f)));

    /// <summary>A number from the pixel font, outlined, centred on (cx, cy).</summary>
    private static void Number(Painter p, int value, float cx, float cy, float height, Color fill, float outline)
    {
        var cell = height / PixelDigits.Rows;
        var w = PixelDigits.WidthInCells(value) * cell;
        var s = PixelDigits.Number(value, cx - (w / 2f), cy - (height / 2f), cell);
        p.Fill(s.Offset(outline), Ink);
        p.Fill(s, fill);
    }

    /// <summary>Trim metal by level: wood-bronze, iron, steel, gold, then rose gold.</summary>
    private static Color Metal(int level) => level switch
    {
        <= 2 => Hex("#b9814a"),
        <= 4 => Hex("#a3adb8"),
        <= 6 => Hex("#dbe6f0"),
        <= 8 => Hex("#ffcf3f"),
        _ => Hex("#ffb36b"),
    };

    /// <summary>Gem colour for richer levels; none below level 5.</summary>
    private static Color? Gem(int level) => level switch
    {
        <= 4 => null,
        <= 6 => Hex("#4fc3ff"),
        <= 8 => Hex("#ff4f6a"),
        _ => Hex("#c45cff"),
    };

    private static float Hash(int seed, int i)
    {
        unchecked
        {
            var h = (uint)((seed * 374761393) + (i * 668265263));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
