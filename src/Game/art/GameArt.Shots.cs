using Engine;

namespace Game.Art;

// The defenses' shots as the battle shows them: a round shot of one colour with a dark rim and a
// bright spot, and the ring a splash leaves for a moment where it lands.
public sealed partial class GameArt
{
    /// <summary>A round shot.</summary>
    public ImageData BattleShot(Color core, int size = 32)
    {
        var p = Canvas(size, size, 100f);
        p.FillCircle(50, 50, 44, Ink);
        p.FillCircle(50, 50, 36, core);
        p.FillCircle(38, 38, 12, new Color(1f, 1f, 1f, 0.7f));
        return p.Image;
    }

    /// <summary>A splash's ring, to be stretched to its radius.</summary>
    public ImageData SplashRing(int size = 128)
    {
        var p = Canvas(size, size, 100f);
        p.FillCircle(50, 50, 49, new Color(1f, 0.62f, 0.2f, 0.35f));
        p.Outline(Engine.Imaging.Shape.Circle(50, 50, 49), 5, new Color(1f, 0.85f, 0.4f, 0.9f));
        return p.Image;
    }
}
