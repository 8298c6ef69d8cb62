using Engine;
using Engine.Imaging;
using Game.Model;

namespace Game.Art;

// The battle's figures: a unit seen from the front or from behind (the other two facings are
// their mirror images), the ruin a fallen structure leaves, and the plain bars of health.
public sealed partial class GameArt
{
    /// <summary>A unit's figure; from behind its face is hidden under its hair or hood.</summary>
    public ImageData BattleFigure(UnitLook look, bool fromBehind, int size = 128) => BattleFigure(look, fromBehind, default, size);

    /// <summary>A unit's figure in one frame of a clip.</summary>
    public ImageData BattleFigure(UnitLook look, bool fromBehind, FigurePose pose, int size = 128)
    {
        var p = Canvas(size, size, 100f);
        Figure(p, look, pose);
        if (fromBehind)
        {
            Part(p, Shape.Circle(50, 30, 15), look.Attack == ArmyAttackTypeEnum.Range ? Hex("#5a4a3a") : Hex("#6a4428"), 1.8f, 0.3f);
        }

        return p.Image;
    }

    /// <summary>
    /// The pose of a frame of one of the game's clips: the walk steps left, stands, steps right and
    /// stands; the blows are a swing, a lunge and a heavy swing, each wound up, struck and let go.
    /// </summary>
    public static FigurePose ClipPose(int group, int variant, int frame) => (group, variant) switch
    {
        (Combat.UnitClips.WalkGroup, _) => (frame % 4) switch
        {
            0 => new FigurePose(1, -1.5f, 0, 0),
            2 => new FigurePose(-1, -1.5f, 0, 0),
            _ => new FigurePose(0, 0, 0, 0),
        },
        (_, 1) => frame switch
        {
            0 => new FigurePose(0, -1, -2, -0.15f),
            1 => new FigurePose(0, 1, 6, 0.3f),
            _ => new FigurePose(0, 0, 2, 0.05f),
        },
        (_, 2) => frame switch
        {
            0 => new FigurePose(0, -2.5f, -1, -0.8f),
            1 => new FigurePose(0, 2, 3, 0.75f),
            _ => new FigurePose(0, 0, 1, 0.1f),
        },
        _ => frame switch
        {
            0 => new FigurePose(0, -1, 0, -0.5f),
            1 => new FigurePose(0, 0.5f, 2, 0.6f),
            _ => new FigurePose(0, 0, 0, 0.15f),
        },
    };

    /// <summary>The result's emblem: a golden cup on a laurel for a victory, a broken blade on a torn banner for a defeat.</summary>
    public ImageData ResultIcon(bool won, int size = 128)
    {
        var p = Canvas(size, size, 100f);
        if (won)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                for (var i = 0; i < 5; i++)
                {
                    var a = 0.55f + (i * 0.38f);
                    var x = 50 + (side * 36 * MathF.Sin(a));
                    var y = 58 + (34 * MathF.Cos(a));
                    Part(p, Shape.Ellipse(x, y, 8, 4.5f).Rotated(side * (a + 0.6f), V(x, y)), Leaf, 1.1f, 0.3f);
                }
            }

            var cup = Soft(2f, 30, 22, 70, 22, 64, 52, 56, 58, 44, 58, 36, 52);
            Part(p, cup, GoldColor, 1.8f, 0.45f);
            Part(p, Box(45, 56, 10, 14, 2), Darken(GoldColor, 0.12f), 1.4f, 0.3f);
            Part(p, Box(34, 70, 32, 9, 3), Darken(GoldColor, 0.2f), 1.6f, 0.3f);
            foreach (var side in new[] { -1f, 1f })
            {
                p.Fill(Shape.Arc(V(50 + (side * 21), 34), 8, side > 0 ? -MathF.PI / 2 : MathF.PI / 2, MathF.PI, 3.5f), Darken(GoldColor, 0.15f));
            }

            p.Fill(Shape.Star(50, 38, 5, 9, 4, -MathF.PI / 2), Color.White.WithAlpha(0.9f));
        }
        else
        {
            var cloth = Hex("#8a3a34");
            Part(p, Box(24, 12, 5, 74, 1.5f), DarkWood, 1.2f, 0.2f);
            Part(p, Soft(0.8f, 29, 16, 78, 18, 66, 30, 74, 40, 56, 38, 62, 50, 29, 48), cloth, 1.4f, 0.25f);
            Part(p, Shape.Line(40, 84, 60, 54, 6), Lighten(Iron, 0.45f), 1.3f, 0.4f);
            Part(p, Shape.Line(66, 46, 76, 32, 6), Lighten(Iron, 0.45f), 1.3f, 0.4f);
            Part(p, Box(33, 80, 16, 5, 2).Rotated(-0.98f, V(41, 82)), Hex("#ffc93c"), 1.1f, 0.2f);
        }

        return p.Image;
    }

    /// <summary>What a fallen structure leaves.</summary>
    public ImageData BattleRuin(int size = 128)
    {
        var p = Canvas(size, size, 100f);
        Ruin(p);
        return p.Image;
    }

    /// <summary>A bar of one colour with a dark rim, to be stretched along its length.</summary>
    public ImageData BattleBar(Color fill, int width = 32, int height = 8)
    {
        var p = Canvas(width, height, height);
        p.Fill(Shape.Rect(0, 0, width * 1f, height), Ink);
        p.Fill(Shape.Rect(1, 1, width - 2f, height - 2f), fill);
        return p.Image;
    }
}
