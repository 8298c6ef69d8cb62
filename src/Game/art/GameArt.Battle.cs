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
