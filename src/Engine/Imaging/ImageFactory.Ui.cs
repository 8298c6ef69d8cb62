/*
 * Draws interface pieces (buttons, panels, badges, speech bubbles, progress bars) and two seamless
 * ground tiles in code instead of loading pictures. A drawing method replaces a size of zero or
 * less with a default where it has one, opens a painter with Canvas whose third argument is the
 * picture's height in drawing units, fills shapes from back to front and returns the painter's
 * image. Later fills cover earlier ones, so the order of the calls is part of each design. The
 * border methods give nine-slice widths in pixels and must be kept in step with the corner radii
 * used in the drawings.
 */
using System.Numerics;

namespace Engine.Imaging;

// UI pieces are drawn in pixels of a reference size and scaled, so corners stay inside the nine-slice border.
public partial class ImageFactory
{
    private static readonly Color Parchment = Color.FromHex("#fbeecb");
    private static readonly Color FrameWood = Color.FromHex("#9c6236");

    /// <summary>Nine-slice border of a button of the given height, in pixels.</summary>
    public static int ButtonBorder(int height) => Math.Max(1, (int)MathF.Ceiling(height / 3f));

    /// <summary>
    /// Rounds up so the slice never cuts into a corner: 256 pixels give 48.64, so 49. The frame's
    /// opening finishes its rounding at 30 + 12 = 42 units of 256 and the nails end at 25.5, so
    /// both stay in the unstretched corners.
    /// </summary>
    public static int PanelBorder(int size) => Math.Max(1, (int)MathF.Ceiling(size * 0.19f));

    /// <summary>
    /// A quarter of the height is 32 of the 128 units Tooltip draws in, so the bottom slice begins
    /// at 96 and holds the whole tail, which runs from 100 to 121.
    /// </summary>
    public static int TooltipBorder(int height) => Math.Max(1, (int)MathF.Ceiling(height * 0.25f));

    /// <summary>
    /// Any value without its own case gets the grey face.
    /// </summary>
    public static Color ButtonFace(ButtonColor color) => color switch
    {
        ButtonColor.Green => Hex("#62c43c"),
        ButtonColor.Blue => Hex("#3d8ee8"),
        ButtonColor.Red => Hex("#e8483c"),
        ButtonColor.Yellow => Hex("#ffc62e"),
        _ => Hex("#a4abb4"),
    };

    /// <summary>A rounded, outlined button with a bevel lip; pressed buttons sit lower and darker.</summary>
    public ImageData Button(ButtonColor color, bool pressed = false, int width = 0, int height = 0)
    {
        var w = width > 0 ? width : ButtonWidth;
        var h = height > 0 ? height : ButtonHeight;
        var p = Canvas(w, h, 96f);
        // Units are scaled by height alone, so the width in units follows the aspect ratio: 240 by
        // 80 pixels gives 288 units. Corners and lip therefore keep their proportions however wide
        // the button is.
        var uw = w * 96f / h;
        var c = ButtonFace(color);
        const float r = 24f;
        p.Fill(Box(2, 2, uw - 4, 92, r + 3), Ink);
        if (!pressed)
        {
            // The dark base runs down to 90 but the face stops at 80, and the 10 units left
            // showing form the lip.
            p.Fill(Box(6, 6, uw - 12, 84, r), Darken(c, 0.38f));
            var face = Box(6, 6, uw - 12, 74, r);
            p.Fill(face, Brush.Vertical(6, 80, Lighten(c, 0.22f), Darken(c, 0.05f)));
            p.Fill(Box(16, 11, uw - 32, 24, 12), Color.White.WithAlpha(0.32f));
            // Subtracting a copy moved up by 3 leaves only a thin strip along the bottom edge of
            // the face, shaded as its turn into the lip.
            p.Fill(face.Subtract(face.Translated(0, -3f)), Color.Black.WithAlpha(0.12f));
        }
        else
        {
            var well = Box(6, 6, uw - 12, 84, r);
            p.Fill(well, Darken(c, 0.5f));
            // The face starts 7 units lower than when raised and reaches the bottom of the well at
            // 90. The lip disappears and the dark well shows above instead, while the outer
            // outline stays the same, so swapping the two images does not move the button's edge.
            var face = Box(6, 13, uw - 12, 77, r);
            p.Fill(face, Brush.Vertical(13, 90, Darken(c, 0.12f), Darken(c, 0.22f)));
            p.Fill(Box(16, 19, uw - 32, 20, 10), Color.White.WithAlpha(0.14f));
        }

        return p.Image;
    }

    /// <summary>Parchment inside a wooden frame with corner nails.</summary>
    public ImageData Panel(int size = 0)
    {
        var s = size > 0 ? size : PanelSize;
        var p = Canvas(s, s, 256f);
        WoodFrame(p);
        var inner = Box(30, 30, 196, 196, 12);
        // Has to follow WoodFrame: the parchment covers the 3 units of ink that reach into the
        // opening, as well as any shadow falling there.
        p.Fill(inner, Brush.Radial(V(128, 110), 170, Parchment, Hex("#e6cc94")));
        p.Fill(inner.Subtract(inner.Translated(0, 5)), Color.Black.WithAlpha(0.18f));
        Nails(p);
        return p.Image;
    }

    /// <summary>The panel's wooden frame with a see-through middle.</summary>
    public ImageData Frame(int size = 0)
    {
        var s = size > 0 ? size : PanelSize;
        var p = Canvas(s, s, 256f);
        WoodFrame(p);
        Nails(p);
        return p.Image;
    }

    private static void WoodFrame(Painter p)
    {
        var hole = Box(30, 30, 196, 196, 12);
        var outer = Box(3, 3, 250, 250, 30);
        // The shadow is cast by the ring, not the full outer box, so the middle stays open for
        // Frame.
        p.DropShadow(outer.Subtract(hole), V(0, 4), 4f, Color.Black.WithAlpha(0.35f));
        // A positive Offset grows a shape and a negative one shrinks it. Ink reaches 3 units into
        // the hole and the wood stops 3 units short of it, which leaves a dark line around the
        // opening.
        p.Fill(outer.Subtract(hole.Offset(-3)), Ink);
        var wood = Box(8, 8, 240, 240, 26).Subtract(hole.Offset(3));
        p.Fill(wood, Brush.Vertical(8, 248, Lighten(FrameWood, 0.18f), Darken(FrameWood, 0.2f)));
        for (var i = 0; i < 7; i++)
        {
            var y = 14f + (i * 36f) + (Hash(41, i) * 10f);
            // Clipping to the wood keeps the slanted grain lines off the ink and out of the
            // opening, which they would otherwise cross.
            p.Fill(Shape.Line(10, y, 246, y + 4f, 1.6f).Intersect(wood), Darken(FrameWood, 0.35f).WithAlpha(0.45f));
        }

        // Lights the edges that face up: the top of the outer frame and also the top of the lower
        // rail, just under the opening.
        p.Fill(wood.Subtract(wood.Translated(0, 4)), Color.White.WithAlpha(0.28f));
    }

    private static void Nails(Painter p)
    {
        // Centres lie 19 units in from each side of the 256, so a nail spans 12.5 to 25.5 and fits
        // on the wood between 8 and 27.
        foreach (var (x, y) in new[] { (19f, 19f), (237f, 19f), (19f, 237f), (237f, 237f) })
        {
            p.Fill(Shape.Circle(x, y, 6.5f), Ink);
            p.Fill(Shape.Circle(x, y, 5f), Brush.Vertical(y - 5, y + 5, Hex("#f0f3f6"), Hex("#8a939e")));
        }
    }

    /// <summary>A round badge: a yellow rim around a blue middle, for numbers and small icons.</summary>
    public ImageData Badge(int size = 0)
    {
        var s = size > 0 ? size : IconSize;
        var p = Canvas(s, s, 100f);
        var c = Shape.Circle(50, 50, 44);
        p.DropShadow(c, V(0, 3), 2.5f, Color.Black.WithAlpha(0.3f));
        p.Fill(c.Offset(IconOutline), Ink);
        p.Fill(c, Brush.Vertical(6, 94, Hex("#ffe680"), Hex("#e09a1c")));
        var inner = Shape.Circle(50, 50, 34);
        p.Fill(inner.Offset(1.5f), Darken(Hex("#e09a1c"), 0.35f));
        p.Fill(inner, Brush.Vertical(16, 84, Hex("#5a8cf0"), Hex("#24428f")));
        // Taking away the same circle moved down by 8 leaves a crescent of light at the top, 8
        // units thick at its middle.
        p.Fill(inner.Subtract(Shape.Circle(50, 58, 34)), Color.White.WithAlpha(0.25f));
        return p.Image;
    }

    /// <summary>A speech bubble with its tail at the bottom middle.</summary>
    public ImageData Tooltip(int width = 0, int height = 0)
    {
        var w = width > 0 ? width : PanelSize;
        var h = height > 0 ? height : PanelSize / 2;
        var p = Canvas(w, h, 128f);
        var uw = w * 128f / h;
        // The tail starts at 100, 2 units above the bubble's lower edge at 102. The overlap lets
        // the union form one shape, so shadow and outline run around both without a line between
        // them.
        var tail = Poly((uw / 2f) - 14f, 100, (uw / 2f) + 14f, 100, uw / 2f, 121);
        var bubble = Shape.Union(Box(6, 6, uw - 12, 96, 18), tail);
        p.DropShadow(bubble, V(0, 4), 3f, Color.Black.WithAlpha(0.3f));
        p.Fill(bubble.Offset(3.5f), Ink);
        p.Fill(bubble, Brush.Vertical(6, 121, Color.White, Hex("#f3e6c4")));
        return p.Image;
    }

    /// <summary>
    /// Red has no case of its own and comes from the fallback, as does any unknown value.
    /// </summary>
    public static Color BarFill(BarColor color) => color switch
    {
        BarColor.Green => Hex("#62c43c"),
        BarColor.Yellow => Hex("#ffc62e"),
        BarColor.Magenta => Hex("#e85ce8"),
        BarColor.Purple => Hex("#6a3a92"),
        BarColor.Blue => Hex("#3d8ee8"),
        _ => Hex("#e8483c"),
    };

    /// <summary>The dark trough of a progress bar; the fill of the same size is drawn over it.</summary>
    public ImageData ProgressBack(int width = 256, int height = 32)
    {
        // Width and height are used as given, with no default for zero, so they must be positive.
        var p = Canvas(width, height, 32f);
        var uw = width * 32f / height;
        p.Fill(Box(0.5f, 0.5f, uw - 1, 31, 15.5f), Ink);
        var trough = Box(3.5f, 3.5f, uw - 7, 25, 12.5f);
        p.Fill(trough, Hex("#3a2e2a"));
        p.Fill(trough.Subtract(trough.Translated(0, 4)), Color.Black.WithAlpha(0.4f));
        return p.Image;
    }

    /// <summary>
    /// The bar uses the same box and radius as the trough in ProgressBack, so images of equal size
    /// line up when stacked. Change the two together. It has no outline, as that belongs to the
    /// trough.
    /// </summary>
    public ImageData ProgressFill(BarColor color, int width = 256, int height = 32)
    {
        var p = Canvas(width, height, 32f);
        var uw = width * 32f / height;
        var c = BarFill(color);
        var bar = Box(3.5f, 3.5f, uw - 7, 25, 12.5f);
        p.Fill(bar, Brush.Vertical(3.5f, 28.5f, Lighten(c, 0.2f), Darken(c, 0.15f)));
        p.Fill(Box(9, 6.5f, uw - 18, 7, 3.5f), Color.White.WithAlpha(0.38f));
        p.Fill(bar.Subtract(bar.Translated(0, -3)), Color.Black.WithAlpha(0.15f));
        return p.Image;
    }

    /// <summary>Seamless grass; the checkered one shades four quarters so tiles form a grid.</summary>
    public ImageData GroundTile(bool checkered = false, int size = 0)
    {
        var s = size > 0 ? size : TileSize;
        var p = Canvas(s, s, 128f);
        var a = Hex("#72c04c");
        p.Clear(a);
        if (checkered)
        {
            // Two diagonal quarters are darkened and the others keep the base colour. Repeated
            // tiles then continue the pattern across their edges, with two cells of 64 units along
            // each side.
            var b = Hex("#66b444");
            p.Fill(Shape.Rect(0, 0, 64, 64), b);
            p.Fill(Shape.Rect(64, 64, 64, 64), b);
        }

        for (var i = 0; i < 40; i++)
        {
            // Each property takes its own first Hash argument, so position and shade do not follow
            // one another. Changing a number moves the tufts.
            var x = Hash(51, i) * 128f;
            var y = Hash(52, i) * 128f;
            var lighter = Hash(53, i) < 0.5f;
            var tuft = Shape.Union(
                Shape.Line(x, y, x - 2.5f, y - 6f, 1.8f),
                Shape.Line(x + 1.5f, y, x + 2f, y - 7.5f, 1.8f),
                Shape.Line(x + 3f, y, x + 6f, y - 5f, 1.8f));
            Tiled(p, tuft, lighter ? Hex("#8fd868").WithAlpha(0.8f) : Hex("#4f9a36").WithAlpha(0.6f), 128f);
        }

        for (var i = 0; i < 6; i++)
        {
            var x = Hash(54, i) * 128f;
            var y = Hash(55, i) * 128f;
            Tiled(p, Shape.Circle(x, y, 1.6f), i % 2 == 0 ? Hex("#fff6b0") : Color.White, 128f);
        }

        return p.Image;
    }

    /// <summary>Seamless packed earth with pebbles for the edge of the play area.</summary>
    public ImageData BorderTile(int size = 0)
    {
        var s = size > 0 ? size : TileSize;
        var p = Canvas(s, s, 128f);
        p.Clear(Hex("#8a6a44"));
        for (var i = 0; i < 18; i++)
        {
            var x = Hash(61, i) * 128f;
            var y = Hash(62, i) * 128f;
            var r = 2.5f + (Hash(63, i) * 4f);
            var pebble = Shape.Ellipse(x, y, r * 1.3f, r);
            // The grown dark copy goes down first, leaving a rim 1 unit wide around the pebble.
            // Both calls wrap, so a pebble cut by an edge keeps its rim on the opposite side.
            Tiled(p, pebble.Offset(1f), Hex("#5e452c").WithAlpha(0.8f), 128f);
            Tiled(p, pebble, Lighten(Hex("#a89a88"), Hash(64, i) * 0.3f), 128f);
        }

        for (var i = 0; i < 30; i++)
        {
            var x = Hash(65, i) * 128f;
            var y = Hash(66, i) * 128f;
            Tiled(p, Shape.Circle(x, y, 1.2f), Hex("#6e5234").WithAlpha(0.7f), 128f);
        }

        return p.Image;
    }

    /// <summary>Draws a shape with its copies one tile away, so it wraps across the edges.</summary>
    private static void Tiled(Painter p, Shape s, Brush brush, float tile)
    {
        var b = s.Bounds;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var ox = dx * tile;
                var oy = dy * tile;
                // Skips copies lying more than 2 units outside the tile. A circle of radius 1.6 at
                // x = 1 spans -0.6 to 2.6: its copy to the right begins at 127.4 and is drawn,
                // while the one to the left ends at -125.4 and is skipped.
                if (b.MaxX + ox < -2 || b.MinX + ox > tile + 2 || b.MaxY + oy < -2 || b.MinY + oy > tile + 2)
                {
                    continue;
                }

                p.Fill(dx == 0 && dy == 0 ? s : s.Translated(ox, oy), brush);
            }
        }
    }
}
