namespace Engine.Imaging;

// The light ground tiles a game tints per look, and the edge of its play area.
public partial class ImageFactory
{
    private static readonly Color Pebble = Color.FromHex("#a9adb5");

    /// <summary>A light grey seamless tile with soft tufts; the map's look colours it.</summary>
    public ImageData CellTile(int size = 0)
    {
        var s = size > 0 ? size : TileSize;
        var p = Canvas(s, s, 128f);
        p.Clear(Hex("#ececec"));
        for (var i = 0; i < 34; i++)
        {
            var x = Hash(81, i) * 128f;
            var y = Hash(82, i) * 128f;
            var tuft = Shape.Union(
                Shape.Line(x, y, x - 2.5f, y - 6f, 1.8f),
                Shape.Line(x + 1.5f, y, x + 2f, y - 7.5f, 1.8f),
                Shape.Line(x + 3f, y, x + 6f, y - 5f, 1.8f));
            Tiled(p, tuft, Hash(83, i) < 0.5f ? Color.White.WithAlpha(0.9f) : Hex("#c4c4c4").WithAlpha(0.7f), 128f);
        }

        return p.Image;
    }

    /// <summary>
    /// The edge of the play area: ground of the given colour at the top of the picture running into
    /// a rim of stones on earth at the bottom (for a corner, on the left as well). Drawn per look.
    /// </summary>
    public ImageData EdgeTile(bool corner, Color ground, Color earth, int size = 0)
    {
        var s = size > 0 ? size : TileSize;
        var p = Canvas(s, s, 128f);
        p.Clear(ground);
        for (var i = 0; i < 20; i++)
        {
            var x = Hash(81, i) * 128f;
            var y = Hash(82, i) * 60f;
            p.Fill(Shape.Union(Shape.Line(x, y, x - 2.5f, y - 6f, 1.8f), Shape.Line(x + 3f, y, x + 6f, y - 5f, 1.8f)), Lighten(ground, 0.25f).WithAlpha(0.8f));
        }

        var rim = corner
            ? Shape.Union(Shape.Rect(-2, 70, 132, 60), Shape.Rect(-2, -2, 60, 132))
            : Shape.Rect(-2, 70, 132, 60);
        p.Fill(rim.Offset(5f), Darken(ground, 0.18f));
        p.Fill(rim, Brush.Vertical(60, 128, earth, Darken(earth, 0.25f)));
        for (var i = 0; i < 9; i++)
        {
            var along = (i + 0.5f) * 128f / 9f;
            var r = 5f + (Hash(91, i) * 3f);
            var pebble = Lighten(Pebble, 0.1f + (Hash(94, i) * 0.2f));
            Part(p, Shape.Ellipse(along, 72 + (Hash(92, i) * 3f), r * 1.25f, r), pebble, 1.2f, 0.3f);
            if (corner && along < 70)
            {
                Part(p, Shape.Ellipse(56 - (Hash(93, i) * 3f), along, r, r * 1.25f), pebble, 1.2f, 0.3f);
            }
        }

        return p.Image;
    }

    /// <summary>Worn ground under a placed object: light grey with a soft, faded edge.</summary>
    public ImageData PatchTile(int size = 0)
    {
        var s = size > 0 ? size : TileSize;
        var p = Canvas(s, s, 128f);
        p.Fill(Shape.RoundedRect(4, 4, 120, 120, 18), Brush.Radial(V(64, 64), 90, (0f, Hex("#f2f2f2")), (0.7f, Hex("#e0e0e0")), (1f, Hex("#c8c8c8"))));
        for (var i = 0; i < 14; i++)
        {
            p.Fill(Shape.Ellipse(12 + (Hash(95, i) * 104f), 12 + (Hash(96, i) * 104f), 3f, 2f), Hex("#b4b4b4").WithAlpha(0.8f));
        }

        return p.Image;
    }
}
