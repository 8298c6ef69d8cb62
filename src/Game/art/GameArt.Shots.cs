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

    /// <summary>The cloud of dust and stones a falling structure throws up.</summary>
    public ImageData DustCloud(int size = 128)
    {
        var p = Canvas(size, size, 100f);
        var dust = new Color(0.78f, 0.7f, 0.58f, 0.85f);
        foreach (var (x, y, r) in new[] { (50f, 58f, 26f), (30f, 62f, 17f), (70f, 62f, 18f), (40f, 42f, 17f), (62f, 40f, 16f), (50f, 30f, 13f) })
        {
            p.FillCircle(x, y, r + 2, Ink.WithAlpha(0.25f));
            p.FillCircle(x, y, r, dust);
            p.FillCircle(x - (r * 0.3f), y - (r * 0.3f), r * 0.45f, new Color(1f, 0.96f, 0.88f, 0.45f));
        }

        foreach (var (x, y, r) in new[] { (18f, 78f, 4f), (84f, 74f, 5f), (26f, 24f, 3f), (80f, 30f, 3.5f) })
        {
            p.FillCircle(x, y, r + 1.2f, Ink);
            p.FillCircle(x, y, r, new Color(0.58f, 0.55f, 0.5f));
        }

        return p.Image;
    }

    /// <summary>The ring of light a summoning leaves where its cast lands.</summary>
    public ImageData SummonCircle(int size = 128)
    {
        var p = Canvas(size, size, 100f);
        var glow = new Color(0.72f, 0.4f, 1f, 0.3f);
        p.FillCircle(50, 50, 48, glow);
        p.Outline(Engine.Imaging.Shape.Circle(50, 50, 44), 4, new Color(0.86f, 0.62f, 1f, 0.95f));
        p.Outline(Engine.Imaging.Shape.Circle(50, 50, 30), 2.5f, new Color(1f, 0.85f, 1f, 0.9f));
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f;
            p.Fill(Engine.Imaging.Shape.Star(50 + (MathF.Cos(a) * 37), 50 + (MathF.Sin(a) * 37), 4, 6, 2.4f), new Color(1f, 0.95f, 0.6f));
        }

        p.Fill(Engine.Imaging.Shape.Star(50, 50, 5, 14, 6), new Color(1f, 0.9f, 1f, 0.9f));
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
