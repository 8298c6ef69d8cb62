using System.Numerics;

namespace Engine.Imaging;

// Icons are drawn on a 100x100 grid with thicker outlines, since they are shown small.
public sealed partial class ImageFactory
{
    private const float IconOutline = 4.5f;

    public ImageData Icon(IconKind icon, int size = 0)
    {
        var px = size > 0 ? size : IconSize;
        var p = Canvas(px, px, 100f);
        switch (icon)
        {
            case IconKind.Gold: Coin(p); break;
            case IconKind.Mana: Drop(p, Hex("#ff7ae0"), Hex("#a43ce0")); break;
            case IconKind.DarkMana: Drop(p, Hex("#6a3a92"), Hex("#1e0f2c")); break;
            case IconKind.Gem: GemIcon(p); break;
            case IconKind.Trophy: Trophy(p); break;
            case IconKind.Shield: ShieldIcon(p); break;
            case IconKind.Builder: Hammer(p); break;
            case IconKind.Experience: IconPart(p, Shape.Star(50, 54, 5, 42, 19), Hex("#5ac8ff")); break;
            case IconKind.Clock: ClockIcon(p); break;
            case IconKind.Army: Sword(p); break;
            case IconKind.Close: IconPart(p, Shape.Union(Shape.Line(24, 24, 76, 76, 18), Shape.Line(76, 24, 24, 76, 18)), Hex("#f0453c")); break;
            case IconKind.Back: IconPart(p, Shape.Union(Poly(10, 50, 46, 16, 46, 84), Box(40, 38, 48, 24, 6)), Hex("#5aa0f0")); break;
            case IconKind.Settings: Gear(p); break;
            case IconKind.Plus: IconPart(p, Shape.Union(Box(40, 14, 20, 72, 5), Box(14, 40, 72, 20, 5)), Hex("#5fd048")); break;
            case IconKind.Minus: IconPart(p, Box(14, 40, 72, 20, 5), Hex("#f0645a")); break;
            case IconKind.Check: IconPart(p, Shape.Polyline([V(18, 52), V(40, 74), V(82, 28)], 17), Hex("#5fd048")); break;
            case IconKind.Lock: LockIcon(p); break;
            case IconKind.ShieldOff: ShieldOffIcon(p); break;
            default: throw new ArgumentOutOfRangeException(nameof(icon), icon, "No drawing for this icon.");
        }

        return p.Image;
    }

    private static void IconPart(Painter p, Shape s, Color c)
    {
        p.DropShadow(s.Offset(IconOutline), V(0, 3), 2f, Color.Black.WithAlpha(0.3f));
        Part(p, s, c, IconOutline, 0.4f);
    }

    private static void Coin(Painter p)
    {
        var coin = Shape.Circle(50, 50, 40);
        IconPart(p, coin, Hex("#f7b928"));
        p.Fill(Shape.Circle(50, 50, 30), Brush.Vertical(20, 80, Hex("#ffe27a"), Hex("#f5b421")));
        p.Stroke(Shape.Circle(50, 50, 30), 2f, Darken(Hex("#f7b928"), 0.25f));
        var star = Shape.Star(50, 52, 5, 17, 8);
        p.Fill(star.Translated(0, 2), Darken(Hex("#f7b928"), 0.25f));
        p.Fill(star, Hex("#ffeaa0"));
        p.Fill(Shape.Arc(V(50, 50), 34, MathF.PI * 1.1f, MathF.PI * 0.35f, 4f), Color.White.WithAlpha(0.7f));
    }

    private static void Drop(Painter p, Color top, Color bottom)
    {
        var drop = Shape.Union(Shape.Circle(50, 61, 29), Poly(50, 6, 74.8f, 46, 25.2f, 46));
        p.DropShadow(drop.Offset(IconOutline), V(0, 3), 2f, Color.Black.WithAlpha(0.3f));
        p.Fill(drop.Offset(IconOutline), Ink);
        p.Fill(drop, Brush.Vertical(10, 90, top, bottom));
        p.Fill(Shape.Ellipse(39, 58, 6, 11).Rotated(0.35f, V(39, 58)), Color.White.WithAlpha(0.7f));
        p.Fill(Shape.Circle(43, 76, 3), Color.White.WithAlpha(0.5f));
    }

    private static void GemIcon(Painter p)
    {
        var green = Hex("#3ee07a");
        var gem = Poly(30, 18, 70, 18, 90, 40, 50, 90, 10, 40);
        IconPart(p, gem, green);
        p.Fill(Poly(30, 18, 70, 18, 62, 40, 38, 40), Lighten(green, 0.35f));
        p.Fill(Poly(38, 40, 62, 40, 50, 90), Lighten(green, 0.15f));
        p.Fill(Poly(70, 18, 90, 40, 62, 40), Darken(green, 0.15f));
        p.Fill(Poly(62, 40, 90, 40, 50, 90), Darken(green, 0.3f));
        p.Fill(Poly(10, 40, 38, 40, 50, 90), Darken(green, 0.05f));
        p.Fill(Poly(36, 22, 46, 22, 42, 34, 34, 34), Color.White.WithAlpha(0.8f));
    }

    private static void Trophy(Painter p)
    {
        var gold = Hex("#ffc93c");
        var cup = Shape.Union(
            Box(24, 12, 52, 8, 3),
            Shape.Ellipse(50, 20, 26, 30).Intersect(Shape.Rect(0, 16, 100, 40)),
            Shape.Arc(V(24, 34), 11, MathF.PI * 0.5f, MathF.PI, 6),
            Shape.Arc(V(76, 34), 11, -MathF.PI * 0.5f, MathF.PI, 6),
            Box(44, 48, 12, 20, 2),
            Box(32, 66, 36, 8, 2),
            Box(26, 74, 48, 14, 3));
        IconPart(p, cup, gold);
        p.Fill(Box(34, 78, 32, 6, 2), Darken(gold, 0.3f));
        p.Fill(Shape.Star(50, 32, 5, 9, 4), Lighten(gold, 0.5f));
    }

    private static void ShieldIcon(Painter p)
    {
        var shield = Soft(2f, 50, 8, 86, 18, 82, 58, 50, 92, 18, 58, 14, 18);
        IconPart(p, shield, Hex("#c9d4df"));
        var inner = Poly(50, 17, 77, 25, 74, 56, 50, 82, 26, 56, 23, 25);
        p.Fill(inner, Brush.Vertical(17, 82, Hex("#5a90f0"), Hex("#2c56b8")));
        p.Fill(Poly(50, 17, 77, 25, 74, 56, 50, 82).Intersect(inner), Color.Black.WithAlpha(0.15f));
        p.Fill(Shape.Star(50, 48, 5, 15, 7), Hex("#ffd23f"));
    }

    private static void ShieldOffIcon(Painter p)
    {
        var shield = Soft(2f, 50, 8, 86, 18, 82, 58, 50, 92, 18, 58, 14, 18);
        IconPart(p, shield, Hex("#a4abb4"));
        var inner = Poly(50, 17, 77, 25, 74, 56, 50, 82, 26, 56, 23, 25);
        p.Fill(inner, Brush.Vertical(17, 82, Hex("#8a929c"), Hex("#5f6670")));
        p.Fill(Shape.Polyline([V(54, 17), V(44, 38), V(58, 50), V(46, 82)], 4.5f).Intersect(inner), Ink);
    }

    private static void Hammer(Painter p)
    {
        var handle = Shape.Line(24, 84, 58, 44, 12);
        var head = Box(30, 18, 52, 22, 5).Rotated(0.72f, V(56, 29));
        p.DropShadow(Shape.Union(handle, head).Offset(IconOutline), V(0, 3), 2f, Color.Black.WithAlpha(0.3f));
        Part(p, handle, Hex("#c08850"), IconOutline, 0.3f);
        Part(p, head, Hex("#aab4c0"), IconOutline, 0.4f);
    }

    private static void ClockIcon(Painter p)
    {
        IconPart(p, Shape.Circle(50, 52, 40), Hex("#4f86e8"));
        p.Fill(Shape.Circle(50, 52, 31).Offset(1.5f), Ink);
        p.Fill(Shape.Circle(50, 52, 31), Brush.Vertical(20, 84, Color.White, Hex("#e4e8f0")));
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var c = V(50, 52);
            p.Fill(Shape.Line(c + (d * 25), c + (d * (i % 3 == 0 ? 20 : 23)), 3), Ink);
        }

        p.Fill(Shape.Line(50, 52, 50, 30, 6), Ink);
        p.Fill(Shape.Line(50, 52, 66, 58, 6), Ink);
        p.Fill(Shape.Circle(50, 52, 4.5f), Hex("#f0453c"));
    }

    private static void Sword(Painter p)
    {
        var pivot = V(50, 50);
        const float tilt = 0.785f;
        var blade = Poly(50, 4, 59, 16, 59, 62, 41, 62, 41, 16).Rotated(tilt, pivot);
        var guard = Box(28, 60, 44, 10, 4).Rotated(tilt, pivot);
        var grip = Box(45, 68, 10, 18, 3).Rotated(tilt, pivot);
        var pommel = Shape.Circle(50, 90, 7).Rotated(tilt, pivot);
        p.DropShadow(Shape.Union(blade, guard, grip, pommel).Offset(IconOutline), V(0, 3), 2f, Color.Black.WithAlpha(0.3f));
        Part(p, grip, Hex("#8a5a34"), IconOutline, 0.2f);
        Part(p, pommel, Hex("#ffc93c"), IconOutline, 0.3f);
        Part(p, blade, Hex("#dfe6ee"), IconOutline, 0.4f);
        p.Fill(Poly(50, 8, 50, 60, 41, 60, 41, 16).Rotated(tilt, pivot), Color.White.WithAlpha(0.45f));
        Part(p, guard, Hex("#ffc93c"), IconOutline, 0.3f);
    }

    private static void Gear(Painter p)
    {
        var teeth = new List<Shape> { Shape.Circle(50, 50, 31) };
        for (var i = 0; i < 8; i++)
        {
            teeth.Add(Box(42, 8, 16, 20, 3).Rotated(i * MathF.Tau / 8f, V(50, 50)));
        }

        var gear = Shape.Union(teeth).Subtract(Shape.Circle(50, 50, 12));
        IconPart(p, gear, Hex("#b9c2cc"));
        p.Stroke(Shape.Circle(50, 50, 21), 3f, Darken(Hex("#b9c2cc"), 0.3f));
    }

    private static void LockIcon(Painter p)
    {
        var shackle = Shape.Union(Shape.Arc(V(50, 42), 18, MathF.PI, MathF.PI, 10), Box(27, 40, 10, 10, 1), Box(63, 40, 10, 10, 1));
        p.DropShadow(shackle.Offset(IconOutline), V(0, 3), 2f, Color.Black.WithAlpha(0.3f));
        Part(p, shackle, Hex("#b9c2cc"), IconOutline, 0.3f);
        IconPart(p, Box(18, 44, 64, 46, 9), Hex("#ffc93c"));
        p.Fill(Shape.Union(Shape.Circle(50, 62, 7), Poly(46, 64, 54, 64, 56, 78, 44, 78)), Ink);
    }
}
