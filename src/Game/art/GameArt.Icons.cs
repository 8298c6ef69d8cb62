/*
 * Draws the game's icons at a requested pixel size. Icon opens a canvas addressed in 0 to 100
 * units, picks a drawing by the enum value and returns the image, so the drawings need no
 * knowledge of pixels. Coin and Drop are also called by CollectBubble under a scaling transform,
 * so they must go on drawing purely through the painter they receive. Within a drawing, shadow and
 * outline come first and highlights late.
 */
using Engine;
using Engine.Imaging;

namespace Game.Art;

// The game's icons, on the engine's 100x100 icon grid with its thick outlines.
public sealed partial class GameArt
{
    /// <summary>
    /// A size of zero or less means IconSize. A GameIcon value without a case throws, so a new icon
    /// must be added to the switch before it is requested.
    /// </summary>
    public ImageData Icon(GameIcon icon, int size = 0)
    {
        var px = size > 0 ? size : IconSize;
        var p = Canvas(px, px, 100f);
        switch (icon)
        {
            case GameIcon.Gold: Coin(p); break;
            case GameIcon.Mana: Drop(p, Hex("#ff7ae0"), Hex("#a43ce0")); break;
            case GameIcon.DarkMana: Drop(p, Hex("#6a3a92"), Hex("#1e0f2c")); break;
            case GameIcon.Gem: GemIcon(p); break;
            case GameIcon.Trophy: Trophy(p); break;
            case GameIcon.Shield: ShieldIcon(p); break;
            case GameIcon.Builder: Hammer(p); break;
            case GameIcon.Experience: IconPart(p, Shape.Star(50, 54, 5, 42, 19), Hex("#5ac8ff")); break;
            case GameIcon.Army: Sword(p); break;
            case GameIcon.ShieldOff: ShieldOffIcon(p); break;
            default: throw new ArgumentOutOfRangeException(nameof(icon), icon, "No drawing for this icon.");
        }

        return p.Image;
    }

    /// <summary>
    /// Must stay centred on (50, 50): CollectBubble scales by 0.56 and shifts by (22, 16), which
    /// puts that point at (50, 44), the middle of its bubble.
    /// </summary>
    private static void Coin(Painter p)
    {
        var coin = Shape.Circle(50, 50, 40);
        IconPart(p, coin, Hex("#f7b928"));
        p.Fill(Shape.Circle(50, 50, 30), Brush.Vertical(20, 80, Hex("#ffe27a"), Hex("#f5b421")));
        p.Stroke(Shape.Circle(50, 50, 30), 2f, Darken(Hex("#f7b928"), 0.25f));
        var star = Shape.Star(50, 52, 5, 17, 8);
        p.Fill(star.Translated(0, 2), Darken(Hex("#f7b928"), 0.25f));
        p.Fill(star, Hex("#ffeaa0"));
        // A shine on the upper left. With radius 34 and width 4 it covers 32 to 36, inside the rim
        // between the inner disc at 30 and the edge at 40.
        p.Fill(Shape.Arc(V(50, 50), 34, MathF.PI * 1.1f, MathF.PI * 0.35f, 4f), Color.White.WithAlpha(0.7f));
    }

    private static void Drop(Painter p, Color top, Color bottom)
    {
        // The triangle's lower corners lie on the circle where its sides touch it: (74.8, 46) is
        // about 29 from (50, 61). Changing the radius or the tip alone would leave a kink.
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
        // The facets share the points (38, 40), (62, 40) and (50, 90), so they meet without gaps.
        // The upper left one is left in the base green.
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
        // Merged into one shape so that a single outline surrounds the cup. The rectangle keeps
        // the lower part of the ellipse as the bowl, which ends at y 50, and the stem starts at 48
        // to overlap it.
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
        // Repeats the outer and inner outlines of ShieldIcon; change both together to keep the two
        // icons the same shape.
        var shield = Soft(2f, 50, 8, 86, 18, 82, 58, 50, 92, 18, 58, 14, 18);
        IconPart(p, shield, Hex("#a4abb4"));
        var inner = Poly(50, 17, 77, 25, 74, 56, 50, 82, 26, 56, 23, 25);
        p.Fill(inner, Brush.Vertical(17, 82, Hex("#8a929c"), Hex("#5f6670")));
        // The crack runs from edge to edge with a width of 4.5, so it is clipped to keep it off
        // the rim.
        p.Fill(Shape.Polyline([V(54, 17), V(44, 38), V(58, 50), V(46, 82)], 4.5f).Intersect(inner), Ink);
    }

    private static void Hammer(Painter p)
    {
        var handle = Shape.Line(24, 84, 58, 44, 12);
        // Turned about its own centre by roughly 41 degrees, which sets it square across the
        // handle.
        var head = Box(30, 18, 52, 22, 5).Rotated(0.72f, V(56, 29));
        // One shadow for the joined shape, laid before both parts, so the head casts none on the
        // handle.
        p.DropShadow(Shape.Union(handle, head).Offset(IconOutline), V(0, 3), 2f, Color.Black.WithAlpha(0.3f));
        Part(p, handle, Hex("#c08850"), IconOutline, 0.3f);
        Part(p, head, Hex("#aab4c0"), IconOutline, 0.4f);
    }

    private static void Sword(Painter p)
    {
        var pivot = V(50, 50);
        // About 45 degrees. The parts are laid out upright and turned about the same pivot, which
        // takes the tip from (50, 4) to about (82, 18). A new part needs the same turn to stay in
        // line.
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
        // Comes last to cover the joints: it spans y 60 to 70 before turning, while the blade ends
        // at 62 and the grip starts at 68.
        Part(p, guard, Hex("#ffc93c"), IconOutline, 0.3f);
    }
}
