/*
 * Draws the clan pictures: badges, type marks and the crown. RegisterClans passes a path, a pixel
 * size and a drawing callback for each picture to the given delegate, and the callback later calls
 * the matching drawing method. Those methods lay shapes on their own canvas in 0 to 100 units,
 * from back to front, and return its image. They write no fields, so pictures can be drawn in
 * whatever order they are asked for. A new badge or mark needs its count raised as well as a
 * switch case.
 */
using System.Globalization;
using Engine;
using Engine.Imaging;

namespace Game.Art;

// Clan badges (a banner shield with an emblem, one per icon id of the clan tables) and the clan
// type marks (open gate, letter, padlock), on the 100x100 icon grid.
public sealed partial class GameArt
{
    /// <summary>Clan badges drawn: icon ids 1 to this.</summary>
    public const int ClanIcons = 8;

    /// <summary>Clan type marks drawn: type ids 1 to this.</summary>
    public const int ClanTypes = 3;

    public const int ClanIconSize = 128;

    /// <summary>The badge of clan icon <paramref name="id"/> (1-based).</summary>
    public static string ClanIconPath(int id) => string.Create(CultureInfo.InvariantCulture, $"{Root}Clan/Icon/{id}");

    /// <summary>The mark of clan type <paramref name="id"/> (1-based).</summary>
    public static string ClanTypePath(int id) => string.Create(CultureInfo.InvariantCulture, $"{Root}Clan/Type/{id}");

    /// <summary>The crown beside a member's role.</summary>
    public const string ClanCrownPath = Root + "Clan/Crown";

    /// <summary>
    /// Indexed by badge id minus one. ClanBadge wraps by the array's length, so a ninth badge would
    /// reuse the first colour unless an entry is added.
    /// </summary>
    private static readonly string[] BadgeColors = ["#3f7de0", "#d8443a", "#6d8a3c", "#e07a2a", "#7a4cc8", "#2aa7b8", "#7b6a58", "#c8a02a"];

    private void RegisterClans(AddPicture add)
    {
        for (var id = 1; id <= ClanIcons; id++)
        {
            // Gives the callback its own copy. The for loop has a single id variable, which stands
            // at 9 once the loop ends, so a callback run later would draw badge 9.
            var i = id;
            add(ClanIconPath(i), ClanIconSize, ClanIconSize, () => ClanBadge(i));
        }

        for (var id = 1; id <= ClanTypes; id++)
        {
            // Copied for the same reason: the loop variable ends at 4, which ClanTypeMark would
            // draw as a padlock.
            var t = id;
            add(ClanTypePath(t), IconSize, IconSize, () => ClanTypeMark(t));
        }

        add(ClanCrownPath, IconSize, IconSize, () => Crown());
    }

    public ImageData ClanBadge(int id)
    {
        var p = Canvas(ClanIconSize, ClanIconSize, 100f);
        // Id 8 gives index 7. An id of 0 takes the first colour here but gets the star below,
        // because the switch reads the id unclamped.
        var field = Hex(BadgeColors[(Math.Max(1, id) - 1) % BadgeColors.Length]);
        var banner = Soft(2f, 14, 8, 86, 8, 86, 60, 50, 92, 14, 60);
        IconPart(p, banner, Hex("#e8d9a8"));
        // Lies 7 units inside the banner's top and sides so that a cream rim stays visible. The
        // gradient's 15 and 83 are this shape's top and bottom.
        var inner = Poly(21, 15, 79, 15, 79, 57, 50, 83, 21, 57);
        p.Fill(inner, Brush.Vertical(15, 83, Lighten(field, 0.15f), Darken(field, 0.2f)));
        var gold = Hex("#ffd23f");
        var white = Hex("#f4f1e8");
        switch (id)
        {
            case 1:
                Part(p, Soft(1f, 50, 26, 68, 32, 66, 54, 50, 70, 34, 54, 32, 32), white, IconOutline * 0.6f);
                p.Fill(Shape.Circle(50, 46, 6), gold);
                break;
            case 2:
                Part(p, Shape.Line(32, 26, 68, 66, 7), white, IconOutline * 0.6f);
                Part(p, Shape.Line(68, 26, 32, 66, 7), white, IconOutline * 0.6f);
                Part(p, Shape.Line(38, 56, 46, 64, 5), gold, IconOutline * 0.5f);
                Part(p, Shape.Line(62, 56, 54, 64, 5), gold, IconOutline * 0.5f);
                break;
            case 3:
                // The merlons reach 2 units down into the tower body and are merged with it before
                // painting, so one outline runs round the whole silhouette.
                Part(p, Shape.Union(Box(38, 34, 24, 34, 1), Box(34, 26, 8, 10, 1), Box(46, 26, 8, 10, 1), Box(58, 26, 8, 10, 1)), Hex("#cfc6b8"), IconOutline * 0.6f);
                p.Fill(Box(46, 54, 8, 14, 3), Darken(field, 0.4f));
                break;
            case 4:
                Part(p, Soft(1f, 50, 22, 64, 42, 66, 58, 58, 70, 42, 70, 34, 58, 36, 44, 44, 50), Hex("#ff8a2a"), IconOutline * 0.6f);
                p.Fill(Soft(1f, 50, 42, 58, 56, 54, 66, 46, 66, 42, 56), gold);
                break;
            case 5:
                Part(p, Poly(30, 62, 30, 34, 40, 46, 50, 28, 60, 46, 70, 34, 70, 62), gold, IconOutline * 0.6f);
                p.Fill(Shape.Circle(50, 54, 4), Hex("#e0304a"));
                break;
            case 6:
                Part(p, Shape.Union(Shape.Arc(V(42, 52), 12, MathF.PI, MathF.PI, 7), Shape.Arc(V(62, 52), 8, MathF.PI, MathF.PI * 0.9f, 6)), white, IconOutline * 0.6f);
                p.Fill(Shape.Line(26, 64, 74, 64, 5), white);
                break;
            case 7:
                Part(p, Poly(24, 66, 42, 30, 52, 48, 60, 38, 76, 66), Hex("#9aa6b0"), IconOutline * 0.6f);
                p.Fill(Poly(37, 40, 42, 30, 47, 40), white);
                break;
            default:
                Part(p, Shape.Star(50, 46, 5, 22, 10), gold, IconOutline * 0.6f);
                break;
        }

        // Painted after the emblem, so the tip of the flame at y 22 is tinted by this band as
        // well.
        p.Fill(Poly(21, 15, 79, 15, 79, 24, 21, 24), Color.White.WithAlpha(0.18f));
        return p.Image;
    }

    private ImageData Crown()
    {
        var p = Canvas(IconSize, IconSize, 100f);
        IconPart(p, Poly(12, 78, 12, 30, 32, 52, 50, 18, 68, 52, 88, 30, 88, 78), Hex("#ffc93c"));
        p.Fill(Shape.Circle(50, 62, 7), Hex("#e0304a"));
        p.Fill(Shape.Circle(28, 66, 5), Hex("#4fc3ff"));
        p.Fill(Shape.Circle(72, 66, 5), Hex("#4fc3ff"));
        return p.Image;
    }

    public ImageData ClanTypeMark(int id)
    {
        var p = Canvas(IconSize, IconSize, 100f);
        switch (id)
        {
            case 1:
                // an open gate: two posts with a door swung inwards
                IconPart(p, Shape.Union(Box(16, 20, 12, 68, 3), Box(72, 20, 12, 68, 3), Box(16, 14, 68, 12, 4)), Hex("#b9814a"));
                // Covers x 28 to 50 of the gap between the posts, which ends at 72. The free edge
                // is shorter than the hinge edge, which makes the door look turned.
                Part(p, Poly(28, 28, 50, 36, 50, 86, 28, 86), Hex("#8a5a34"), IconOutline);
                p.Fill(Shape.Circle(45, 62, 3), Hex("#ffd23f"));
                break;
            case 2:
                // a letter
                IconPart(p, Box(12, 26, 76, 52, 5), Hex("#f4f1e8"));
                p.Stroke(Shape.Polyline([V(14, 30), V(50, 58), V(86, 30)], 4f), 1f, Ink);
                p.Fill(Shape.Circle(50, 58, 7), Hex("#d8443a"));
                break;
            default:
                // a padlock
                IconPart(p, Shape.Arc(V(50, 42), 18, MathF.PI, MathF.PI, 9), Hex("#aab4c0"));
                // Starts at y 42, where the half ring of the shackle ends, and is painted over it
                // to hide those ends.
                IconPart(p, Box(24, 42, 52, 44, 6), Hex("#ffc93c"));
                p.Fill(Shape.Union(Shape.Circle(50, 60, 6), Box(47, 60, 6, 14, 2)), Ink);
                break;
        }

        return p.Image;
    }
}
