using Engine;
using Engine.Imaging;

namespace Game.Art;

// The tutorial's speaking figures (an elder advisor, the builder foreman, a warrior captain), the two
// centre pictures of the second part, the pointing hand, the end-of-part icons and the raiding goblin.
public sealed partial class GameArt
{
    public const int TutorialFigureSize = 256;
    public const int TutorialIconSize = 128;
    public const string TutorialSpriteRoot = "SpriteTutorial/";

    /// <summary>The figures' names as the tutorial's dialog data gives them.</summary>
    public static readonly string[] TutorialFigures = ["Advisor", "Foreman", "Captain"];

    public const string TutorialCenterMapPath = TutorialSpriteRoot + "CenterMap";
    public const string TutorialCenterVillagePath = TutorialSpriteRoot + "CenterVillage";
    public const string TutorialHandPath = TutorialSpriteRoot + "Hand";

    /// <summary>The pointing hand by the way its finger points: up (the plain hand), down, left or right.</summary>
    public static string TutorialHandPointing(Pointing way) => way == Pointing.Up ? TutorialHandPath : TutorialSpriteRoot + "Hand" + way;

    public static readonly string TutorialHandDownPath = TutorialHandPointing(Pointing.Down);
    public const string TutorialGoblinPath = TutorialSpriteRoot + "Goblin";

    /// <summary>The end banner's icon of a part, 1 or 2.</summary>
    public static string TutorialFinishPath(int part) => TutorialSpriteRoot + "Finish" + (part == 2 ? "2" : "1");

    private void RegisterTutorial(AddPicture add)
    {
        foreach (var name in TutorialFigures)
        {
            var n = name;
            add(TutorialSpriteRoot + n, TutorialFigureSize, TutorialFigureSize, () => TutorialFigure(n));
        }

        add(TutorialCenterMapPath, TutorialFigureSize, TutorialFigureSize, () => TutorialCenter(false));
        add(TutorialCenterVillagePath, TutorialFigureSize, TutorialFigureSize, () => TutorialCenter(true));
        foreach (var way in Enum.GetValues<Pointing>())
        {
            add(TutorialHandPointing(way), TutorialIconSize, TutorialIconSize, () => TutorialHand(way));
        }
        add(TutorialGoblinPath, HeroSize, HeroSize, TutorialGoblin);
        add(TutorialFinishPath(1), TutorialIconSize, TutorialIconSize, () => TutorialFinish(1));
        add(TutorialFinishPath(2), TutorialIconSize, TutorialIconSize, () => TutorialFinish(2));
    }

    /// <summary>A bust of one speaker: robe, face, and the speaker's own hat and prop.</summary>
    public static ImageData TutorialFigure(string name)
    {
        var p = Canvas(TutorialFigureSize, TutorialFigureSize, 100f);
        var skin = Hex("#f0c29a");
        var (robe, hat) = name switch
        {
            "Foreman" => (Hex("#3f6fc4"), Hex("#ffc629")),
            "Captain" => (Hex("#b3342b"), Hex("#a3adb8")),
            _ => (Hex("#5b3f8c"), Hex("#5b3f8c")),
        };

        Part(p, Soft(2, 18, 100, 24, 62, 50, 54, 76, 62, 82, 100), robe, 1.8f);
        Part(p, Box(44, 48, 12, 10, 2), Darken(skin, 0.1f));
        Part(p, Shape.Ellipse(50, 36, 17, 19), skin, 1.8f, 0.2f);
        Detail(p, Shape.Circle(44, 34, 2.2f), Ink);
        Detail(p, Shape.Circle(56, 34, 2.2f), Ink);
        Detail(p, Shape.Arc(new System.Numerics.Vector2(50, 40), 6, 0.3f, 2.5f, 1.6f), Ink);
        switch (name)
        {
            case "Foreman":
                Part(p, Soft(1, 30, 24, 34, 12, 66, 12, 70, 24), hat, 1.6f);
                Part(p, Box(28, 22, 44, 5, 2), Darken(hat, 0.15f));
                Part(p, Shape.Line(80, 96, 88, 58, 4), DarkWood);
                Part(p, Box(80, 52, 16, 9, 2), Stone);
                break;
            case "Captain":
                Part(p, Soft(1, 30, 28, 34, 12, 50, 6, 66, 12, 70, 28), hat, 1.6f);
                Part(p, Poly(48, 6, 52, 6, 56, -4, 44, -4).Offset(0.5f), Hex("#d9402f"));
                Part(p, Shape.Ellipse(20, 80, 12, 16), Darken(robe, 0.25f), 1.6f);
                Detail(p, Shape.Star(20, 80, 5, 7, 3, -MathF.PI / 2), GoldColor);
                break;
            default:
                Part(p, Soft(1.5f, 28, 28, 50, -2, 72, 28), hat, 1.6f);
                Part(p, Poly(36, 46, 64, 46, 50, 72).Offset(1.5f), Hex("#e8e8ee"), 1.4f, 0.1f);
                Part(p, Shape.Line(84, 98, 84, 30, 4), DarkWood);
                Glow(p, 84, 26, 9, Hex("#7fe0ff"));
                break;
        }

        return p.Image;
    }

    /// <summary>The centre pictures: a rolled-out map of the lands, or a new village's flag and tents.</summary>
    public static ImageData TutorialCenter(bool village)
    {
        var p = Canvas(TutorialFigureSize, TutorialFigureSize, 100f);
        if (!village)
        {
            Part(p, Box(12, 22, 76, 56, 3), Hex("#f1dfb0"), 1.8f, 0.1f);
            Detail(p, Shape.Ellipse(34, 44, 12, 9), Hex("#6fbf5a"));
            Detail(p, Shape.Ellipse(62, 56, 14, 10), Hex("#6fbf5a"));
            Detail(p, Shape.Polyline([V(34, 44), V(48, 50), V(62, 56)], 1.6f), Hex("#b3342b"));
            Detail(p, Shape.Star(62, 56, 5, 6, 2.5f, -MathF.PI / 2), Hex("#d9402f"));
        }
        else
        {
            GroundShadow(p, 50, 82, 36, 7);
            Part(p, Poly(16, 80, 32, 50, 48, 80), Hex("#e4a85c"));
            Part(p, Poly(52, 80, 68, 46, 84, 80), Hex("#d98f3f"));
            Part(p, Box(48, 18, 3, 60, 1), DarkWood);
            Part(p, Poly(51, 20, 72, 27, 51, 34), Hex("#3380e6"));
        }

        return p.Image;
    }

    /// <summary>A pointing hand, the finger up and to the left.</summary>
    public static ImageData TutorialHand(Pointing way = Pointing.Up)
    {
        var p = Canvas(TutorialIconSize, TutorialIconSize, 100f);
        var skin = Hex("#f7d2b0");

        // the boxes of the upward hand, turned over or on their side for the other ways
        System.Numerics.Vector4 Turned(float x, float y, float w, float h) => way switch
        {
            Pointing.Down => new(x, 100 - y - h, w, h),
            Pointing.Left => new(y, x, h, w),
            Pointing.Right => new(100 - y - h, x, h, w),
            _ => new(x, y, w, h),
        };
        var palm = Turned(30, 46, 44, 40);
        var finger = Turned(30, 8, 14, 50);
        var thumb = Turned(70, 54, 12, 22);
        var cuff = Turned(26, 84, 52, 12);
        Part(p, Box(palm.X, palm.Y, palm.Z, palm.W, 10), skin, 2f, 0.2f);
        Part(p, Box(finger.X, finger.Y, finger.Z, finger.W, 7), skin, 2f, 0.2f);
        Part(p, Box(thumb.X, thumb.Y, thumb.Z, thumb.W, 6), skin, 1.6f, 0.1f);
        Part(p, Box(cuff.X, cuff.Y, cuff.Z, cuff.W, 3), Hex("#3f6fc4"));
        return p.Image;
    }

    /// <summary>The raiding goblin: green, big-eared, with a club.</summary>
    public static ImageData TutorialGoblin()
    {
        var p = Canvas(HeroSize, HeroSize, 100f);
        var green = Hex("#6fb83f");
        GroundShadow(p, 50, 90, 22, 5);
        Part(p, Box(36, 52, 28, 32, 8), Hex("#8a5a2b"));
        Part(p, Poly(22, 30, 36, 38, 30, 44), green);
        Part(p, Poly(78, 30, 64, 38, 70, 44), green);
        Part(p, Shape.Circle(50, 38, 16), green, 1.8f);
        Detail(p, Shape.Circle(44, 36, 2.5f), Hex("#ffe033"));
        Detail(p, Shape.Circle(56, 36, 2.5f), Hex("#ffe033"));
        Part(p, Shape.Line(70, 80, 84, 48, 5), DarkWood);
        return p.Image;
    }

    /// <summary>The end banner's icon: one star for the first part, three for the second.</summary>
    public static ImageData TutorialFinish(int part)
    {
        var p = Canvas(TutorialIconSize, TutorialIconSize, 100f);
        Part(p, Shape.Circle(50, 50, 42), Hex("#3f9c4a"), 2f);
        if (part == 2)
        {
            Detail(p, Shape.Star(28, 54, 5, 14, 6, -MathF.PI / 2), GoldColor, 1.2f);
            Detail(p, Shape.Star(72, 54, 5, 14, 6, -MathF.PI / 2), GoldColor, 1.2f);
            Detail(p, Shape.Star(50, 40, 5, 18, 8, -MathF.PI / 2), GoldColor, 1.2f);
        }
        else
        {
            Detail(p, Shape.Star(50, 50, 5, 26, 11, -MathF.PI / 2), GoldColor, 1.2f);
        }

        return p.Image;
    }
}

/// <summary>The way a pointing hand's finger points on the screen.</summary>
public enum Pointing
{
    Up,
    Down,
    Left,
    Right,
}
