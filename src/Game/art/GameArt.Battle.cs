using Engine;
using Engine.Imaging;
using Game.Model;

namespace Game.Art;

// The battle's figures: a unit seen from the front or from behind (the other two facings are
// their mirror images), the ruin a fallen structure leaves, and the plain bars of health.
public sealed partial class GameArt
{
    /// <summary>A unit's figure; from behind its face is hidden under its hair or hood.</summary>
    public ImageData BattleFigure(UnitLook look, bool fromBehind, int size = 128)
    {
        var p = Canvas(size, size, 100f);
        Figure(p, look);
        if (fromBehind)
        {
            Part(p, Shape.Circle(50, 30, 15), look.Attack == ArmyAttackTypeEnum.Range ? Hex("#5a4a3a") : Hex("#6a4428"), 1.8f, 0.3f);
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
