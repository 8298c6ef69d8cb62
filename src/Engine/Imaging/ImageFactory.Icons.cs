/*
 * Draws the small interface icons, each from a few vector shapes on a fresh canvas. Icon picks the
 * drawing by kind: simple ones are a single IconPart call, the others have their own method. Later
 * calls paint over earlier ones, so the order of calls within a drawing is its layering from back
 * to front.
 */
using System.Numerics;

namespace Engine.Imaging;

// Icons are drawn on a 100x100 grid with thicker outlines, since they are shown small.
public partial class ImageFactory
{
    protected const float IconOutline = 4.5f;

    /// <summary>
    /// A size of zero or less falls back to IconSize. The drawing code keeps to the 100-unit grid
    /// whatever the pixel size, and a kind without a case throws.
    /// </summary>
    public ImageData Icon(IconKind icon, int size = 0)
    {
        var px = size > 0 ? size : IconSize;
        var p = Canvas(px, px, 100f);
        switch (icon)
        {
            case IconKind.Clock: ClockIcon(p); break;
            case IconKind.Close: IconPart(p, Shape.Union(Shape.Line(24, 24, 76, 76, 18), Shape.Line(76, 24, 24, 76, 18)), Hex("#f0453c")); break;
            case IconKind.Back: IconPart(p, Shape.Union(Poly(10, 50, 46, 16, 46, 84), Box(40, 38, 48, 24, 6)), Hex("#5aa0f0")); break;
            case IconKind.Settings: Gear(p); break;
            case IconKind.Plus: IconPart(p, Shape.Union(Box(40, 14, 20, 72, 5), Box(14, 40, 72, 20, 5)), Hex("#5fd048")); break;
            case IconKind.Minus: IconPart(p, Box(14, 40, 72, 20, 5), Hex("#f0645a")); break;
            case IconKind.Check: IconPart(p, Shape.Polyline([V(18, 52), V(40, 74), V(82, 28)], 17), Hex("#5fd048")); break;
            case IconKind.Lock: LockIcon(p); break;
            case IconKind.Warning: WarningIcon(p); break;
            default: throw new ArgumentOutOfRangeException(nameof(icon), icon, "No drawing for this icon.");
        }

        return p.Image;
    }

    protected static void IconPart(Painter p, Shape s, Color c)
    {
        // The shadow is cast from the shape widened by the outline, so it matches the outlined
        // silhouette, and it comes first so that the part covers it.
        p.DropShadow(s.Offset(IconOutline), V(0, 3), 2f, Color.Black.WithAlpha(0.3f));
        Part(p, s, c, IconOutline, 0.4f);
    }

    private static void ClockIcon(Painter p)
    {
        IconPart(p, Shape.Circle(50, 52, 40), Hex("#4f86e8"));
        // The slightly larger dark disc goes under the face, leaving a thin rim 1.5 units wide
        // around it.
        p.Fill(Shape.Circle(50, 52, 31).Offset(1.5f), Ink);
        p.Fill(Shape.Circle(50, 52, 31), Brush.Vertical(20, 84, Color.White, Hex("#e4e8f0")));
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var c = V(50, 52);
            // Ticks start at radius 25 and run inward, 30 degrees apart. Every third one ends at
            // 20, the rest at 23, so the quarter marks are longer.
            p.Fill(Shape.Line(c + (d * 25), c + (d * (i % 3 == 0 ? 20 : 23)), 3), Ink);
        }

        p.Fill(Shape.Line(50, 52, 50, 30, 6), Ink);
        p.Fill(Shape.Line(50, 52, 66, 58, 6), Ink);
        p.Fill(Shape.Circle(50, 52, 4.5f), Hex("#f0453c"));
    }

    private static void Gear(Painter p)
    {
        var teeth = new List<Shape> { Shape.Circle(50, 50, 31) };
        for (var i = 0; i < 8; i++)
        {
            // The tooth is drawn once at the top and turned about the centre in steps of 45
            // degrees. It spans y 8 to 28, so its foot lies inside the disc of radius 31 and the
            // union leaves no gap.
            teeth.Add(Box(42, 8, 16, 20, 3).Rotated(i * MathF.Tau / 8f, V(50, 50)));
        }

        // The hole is cut after the union, so the outline and shadow follow the finished gear.
        var gear = Shape.Union(teeth).Subtract(Shape.Circle(50, 50, 12));
        IconPart(p, gear, Hex("#b9c2cc"));
        p.Stroke(Shape.Circle(50, 50, 21), 3f, Darken(Hex("#b9c2cc"), 0.3f));
    }

    private static void WarningIcon(Painter p)
    {
        IconPart(p, Shape.Circle(50, 52, 40), Hex("#e8432e"));
        Detail(p, Shape.Union(Box(43, 22, 14, 40, 6), Shape.Circle(50, 75, 7.5f)), Color.White, 2.5f);
    }

    private static void LockIcon(Painter p)
    {
        // The two boxes lengthen the ends of the half ring down to y = 50, below the body's top
        // edge at 44.
        var shackle = Shape.Union(Shape.Arc(V(50, 42), 18, MathF.PI, MathF.PI, 10), Box(27, 40, 10, 10, 1), Box(63, 40, 10, 10, 1));
        p.DropShadow(shackle.Offset(IconOutline), V(0, 3), 2f, Color.Black.WithAlpha(0.3f));
        // IconPart's two steps are written out here because the shackle takes 0.3 as its last
        // argument, not 0.4. It must precede the body, which hides its feet.
        Part(p, shackle, Hex("#b9c2cc"), IconOutline, 0.3f);
        IconPart(p, Box(18, 44, 64, 46, 9), Hex("#ffc93c"));
        p.Fill(Shape.Union(Shape.Circle(50, 62, 7), Poly(46, 64, 54, 64, 56, 78, 44, 78)), Ink);
    }
}
