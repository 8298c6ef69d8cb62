using System.Numerics;

namespace Engine.Imaging;

public enum IconKind
{
    Clock,
    Close,
    Back,
    Settings,
    Plus,
    Minus,
    Check,
    Lock,

    /// <summary>An exclamation mark on red: something was refused or cannot be done.</summary>
    Warning,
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
    Yellow,
    Magenta,
    Purple,
    Blue,
    Red,
}

/// <summary>
/// Draws pictures in one cartoon look: rounded parts, dark outlines, light from above, a soft
/// ground shadow. This class draws the generic interface pieces; a game derives from it to draw its
/// own content in the same look with the same helpers. Registered sprites are drawn on first use only.
/// Paths (all under "Generated/"):
///   Icon/&lt;IconKind&gt;                          e.g. Generated/Icon/Close
///   Ui/Button/&lt;ButtonColor&gt;[/Pressed]       nine-slice
///   Ui/Panel, Ui/Frame, Ui/Badge, Ui/Tooltip  nine-slice except the badge
///   Ui/Progress/Back, Ui/Progress/&lt;BarColor&gt; nine-slice
///   Ui/Tile/Grass, Ui/Tile/GrassChecker, Ui/Tile/Border   seamless ground tiles
///   Ui/Tile/Cell, Ui/Tile/Patch                light grey, tinted by the look they are shown in
/// </summary>
public partial class ImageFactory
{
    public const string Root = "Generated/";

    /// <summary>The outline colour of every part.</summary>
    protected static readonly Color Ink = Color.FromHex("#2a1d18");

    public int IconSize { get; init; } = 64;

    public int ButtonWidth { get; init; } = 256;

    public int ButtonHeight { get; init; } = 96;

    public int PanelSize { get; init; } = 256;

    public int TileSize { get; init; } = 128;

    public static string IconPath(IconKind icon) => $"{Root}Icon/{icon}";

    public static string ButtonPath(ButtonColor color, bool pressed = false) =>
        $"{Root}Ui/Button/{color}" + (pressed ? "/Pressed" : string.Empty);

    public static string ProgressPath(BarColor color) => $"{Root}Ui/Progress/{color}";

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

        RegisterPictures(Add);
        return paths;
    }

    /// <summary>Registers one lazily drawn sprite of the given size (and nine-slice border).</summary>
    protected delegate void AddPicture(string path, int width, int height, Func<ImageData> draw, (int, int, int, int) border = default);

    /// <summary>Names every picture this factory draws; a derived factory adds its own and calls this.</summary>
    protected virtual void RegisterPictures(AddPicture add)
    {
        ArgumentNullException.ThrowIfNull(add);
        foreach (var icon in Enum.GetValues<IconKind>())
        {
            add(IconPath(icon), IconSize, IconSize, () => Icon(icon));
        }

        var bb = ButtonBorder(ButtonHeight);
        foreach (var color in Enum.GetValues<ButtonColor>())
        {
            add(ButtonPath(color), ButtonWidth, ButtonHeight, () => Button(color), (bb, bb, bb, bb));
            add(ButtonPath(color, true), ButtonWidth, ButtonHeight, () => Button(color, pressed: true), (bb, bb, bb, bb));
        }

        var pb = PanelBorder(PanelSize);
        add(PanelPath, PanelSize, PanelSize, () => Panel(), (pb, pb, pb, pb));
        add(FramePath, PanelSize, PanelSize, () => Frame(), (pb, pb, pb, pb));
        add(BadgePath, IconSize, IconSize, () => Badge());
        var (tw, th) = (PanelSize, PanelSize / 2);
        var tb = TooltipBorder(th);
        add(TooltipPath, tw, th, () => Tooltip(tw, th), (tb, tb + (th / 6), tb, tb));

        var (barW, barH) = (256, 32);
        var barB = barH / 2;
        add(ProgressBackPath, barW, barH, () => ProgressBack(barW, barH), (barB, 0, barB, 0));
        foreach (var color in Enum.GetValues<BarColor>())
        {
            add(ProgressPath(color), barW, barH, () => ProgressFill(color, barW, barH), (barB, 0, barB, 0));
        }

        add(GrassTilePath, TileSize, TileSize, () => GroundTile(checkered: false));
        add(CheckerTilePath, TileSize, TileSize, () => GroundTile(checkered: true));
        add(BorderTilePath, TileSize, TileSize, () => BorderTile());
        add(CellTilePath, TileSize, TileSize, () => CellTile());
        add(PatchTilePath, TileSize, TileSize, () => PatchTile());
    }

    // ---- shared look ----

    protected static Painter Canvas(int width, int height, float unitsHigh)
    {
        var p = new Painter(width, height);
        p.Transform = Matrix3x2.CreateScale(height / unitsHigh);
        return p;
    }

    protected static Vector2 V(float x, float y) => new(x, y);

    protected static Shape Box(float x, float y, float w, float h, float r = 1.5f) => Shape.RoundedRect(x, y, w, h, r);

    protected static Shape Poly(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(xy[i * 2], xy[(i * 2) + 1]);
        }

        return Shape.Polygon(pts);
    }

    /// <summary>A polygon grown by the given amount, which rounds its corners.</summary>
    protected static Shape Soft(float round, params float[] xy) => Poly(xy).Offset(round);

    protected static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White, t) with { A = c.A };

    protected static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black, t) with { A = c.A };

    protected static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>The house style for one part: dark outline, top-lit gradient, a rim of light on top edges.</summary>
    protected static void Part(Painter p, Shape s, Color c, float outline = 1.6f, float gloss = 0.32f)
    {
        var b = s.Bounds;
        var fill = Brush.Vertical(b.MinY, b.MaxY, Lighten(c, 0.2f), Darken(c, 0.2f));
        var k = MathF.Min(2.2f, b.Height * 0.18f);
        var rims = gloss > 0f && k > 0.3f;
        p.FillLit(s, fill, outline > 0f ? Ink : Color.Clear, outline, rims ? Color.White.WithAlpha(gloss) : Color.Clear, rims ? Color.Black.WithAlpha(0.14f) : Color.Clear, k);
    }

    /// <summary>A detail drawn on top of a part: a flat fill with a thin outline.</summary>
    protected static void Detail(Painter p, Shape s, Color c, float outline = 0.9f)
    {
        if (outline > 0f)
        {
            p.Fill(s.Offset(outline), Ink);
        }

        p.Fill(s, c);
    }

    protected static void GroundShadow(Painter p, float cx, float cy, float rx, float ry) =>
        p.DropShadow(Shape.Ellipse(cx, cy, rx, ry), Vector2.Zero, 3.5f, Color.Black.WithAlpha(0.32f));

    protected static void Glow(Painter p, float cx, float cy, float r, Color c) =>
        p.Fill(Shape.Circle(cx, cy, r), Brush.Radial(V(cx, cy), r, c.WithAlpha(0.55f * c.A), c.WithAlpha(0f)));

    /// <summary>A number from the pixel font, outlined, centred on (cx, cy).</summary>
    protected static void Number(Painter p, int value, float cx, float cy, float height, Color fill, float outline)
    {
        var cell = height / PixelDigits.Rows;
        var w = PixelDigits.WidthInCells(value) * cell;
        var s = PixelDigits.Number(value, cx - (w / 2f), cy - (height / 2f), cell);
        p.Fill(s.Offset(outline), Ink);
        p.Fill(s, fill);
    }

    protected static float Hash(int seed, int i)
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
