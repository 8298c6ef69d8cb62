using Engine;
using Engine.Imaging;

namespace Game.Art;

// The quest map's stars and the castle the quest villages are ruled from.
public sealed partial class GameArt
{
    /// <summary>A five-pointed star: gold when earned, a dim hollow one when not.</summary>
    public ImageData QuestStar(bool earned, int size = 64)
    {
        var p = Canvas(size, size, 100f);
        var points = new float[20];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 46f : 19f;
            var a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            points[i * 2] = 50f + (r * MathF.Cos(a));
            points[(i * 2) + 1] = 53f + (r * MathF.Sin(a));
        }

        Part(p, Poly(points), earned ? Hex("#ffc83a") : Hex("#8a7f70"), 3f, earned ? 0.4f : 0.1f);
        return p.Image;
    }

    /// <summary>The castle of a quest village: dark stone, crooked towers and a bone banner, with no pantheon flag.</summary>
    public ImageData QuestCastle(int size = 256)
    {
        var p = Canvas(size, size, 100f);
        GroundShadow(p, 50, 83, 43, 10);
        var stone = Hex("#5d5a55");
        var moss = Hex("#5f7a2e");
        var roof = Hex("#3a2a22");
        Part(p, Box(12, 68, 76, 15, 2.5f), Darken(stone, 0.1f));
        Bricks(p, Box(12, 68, 76, 15, 2.5f), stone, 5f, 9f, 3);
        Part(p, Soft(1.5f, 16, 80, 18, 40, 28, 40, 30, 80), stone);
        Part(p, Soft(1f, 14, 42, 23, 22, 32, 42), roof);
        Part(p, Soft(1.5f, 70, 80, 72, 44, 82, 44, 84, 80), stone);
        Part(p, Soft(1f, 68, 46, 79, 24, 86, 46), roof);
        var keep = Box(31, 38, 38, 42, 1.5f);
        Part(p, Crenels(30, 70, 38.5f, 5, 5f), stone);
        Part(p, keep, stone);
        Bricks(p, keep, stone, 6f, 9f, 2);
        Detail(p, Box(31, 58, 38, 3, 1f), moss, 0.8f);
        Detail(p, Box(37, 46, 5, 6, 2), Hex("#e8d24a"), 0.8f);
        Detail(p, Box(58, 46, 5, 6, 2), Hex("#e8d24a"), 0.8f);
        Door(p, 50, 80, 14, 18, Hex("#2a2420"));
        Detail(p, Box(49, 10, 2.4f, 30, 1f), Hex("#3b2a1c"), 0.8f);
        Part(p, Soft(0.8f, 51, 12, 68, 15, 62, 19, 68, 24, 51, 26), Hex("#e9e2cf"), 1.4f, 0.2f);
        Detail(p, Shape.Circle(58, 19, 2.6f), Hex("#2a2420"), 0.6f);
        return p.Image;
    }
}
