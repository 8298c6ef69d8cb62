using System.Globalization;
using Engine;
using Engine.Imaging;

namespace Game.Art;

// The builder figure at a builder hut: a small worker in a yellow hard hat and blue overalls with a
// hammer, walking (two steps) or hammering (two strokes), seen from four sides.
public sealed partial class GameArt
{
    public const int BuilderSize = 96;

    /// <summary>Frames of each builder motion.</summary>
    public const int BuilderFrames = 2;

    /// <summary>A picture of the builder: working or walking, a facing and a frame from 0.</summary>
    public static string BuilderPath(bool work, HeroFacing facing, int frame) =>
        string.Create(CultureInfo.InvariantCulture, $"{Root}Builder/{(work ? "Work" : "Walk")}/{facing}/{frame}");

    private void RegisterBuilders(AddPicture add)
    {
        foreach (var work in new[] { false, true })
        {
            foreach (var facing in Enum.GetValues<HeroFacing>())
            {
                for (var frame = 0; frame < BuilderFrames; frame++)
                {
                    var (w, f, n) = (work, facing, frame);
                    add(BuilderPath(w, f, n), BuilderSize, BuilderSize, () => Builder(w, f, n));
                }
            }
        }
    }

    /// <summary>The worker; a walking frame swings the legs, a working frame raises or lands the hammer.</summary>
    public static ImageData Builder(bool work, HeroFacing facing, int frame)
    {
        var p = Canvas(BuilderSize, BuilderSize, 100f);
        var overalls = Hex("#3f6fc4");
        var shirt = Hex("#e4683c");
        var skin = Hex("#f2c9a0");
        var hat = Hex("#ffc629");
        var back = facing is HeroFacing.BackLeft or HeroFacing.BackRight;
        var dir = facing is HeroFacing.BackLeft or HeroFacing.FrontLeft ? -1f : 1f;
        var step = work ? 0f : (frame == 0 ? 5f : -5f);
        GroundShadow(p, 50, 92, 20, 5);

        // legs and boots
        Part(p, Box(38 + step, 70, 10, 16, 2), Darken(overalls, 0.2f));
        Part(p, Box(52 - step, 70, 10, 16, 2), Darken(overalls, 0.2f));
        Part(p, Box(35 + step, 84, 14, 7, 2.5f), DarkWood);
        Part(p, Box(51 - step, 84, 14, 7, 2.5f), DarkWood);

        // the hammer: raised over the head or landed in front; carried at the side while walking
        var hand = work
            ? (frame == 0 ? (X: 50 + (dir * 24), Y: 24f) : (X: 50 + (dir * 30), Y: 60f))
            : (X: 50 + (dir * 22), Y: 62f + (step * 0.4f));
        var head = work && frame == 1 ? (X: hand.X + (dir * 6), Y: hand.Y + 12) : (X: hand.X + (dir * 3), Y: hand.Y - 14);
        var handle = Shape.Line(hand.X, hand.Y, head.X, head.Y, 3.2f);
        var iron = Box(head.X - 7, head.Y - 4, 14, 8, 1.5f);
        if (back)
        {
            Part(p, handle, Wood, 1f, 0f);
            Part(p, iron, Iron, 1f, 0.2f);
        }

        // body: shirt, overalls with a bib, the arm toward the hammer
        Part(p, Box(34, 44, 32, 30, 7), shirt);
        Part(p, Box(37, 54, 26, 22, 5), overalls);
        if (!back)
        {
            Part(p, Box(43, 48, 14, 10, 2), overalls, 1.1f, 0.2f);
            Detail(p, Shape.Circle(44, 51, 1.6f), GoldColor, 0.6f);
            Detail(p, Shape.Circle(56, 51, 1.6f), GoldColor, 0.6f);
        }

        Part(p, Shape.Line(50 + (dir * 12), 50, hand.X, hand.Y, 7f), shirt, 1.2f, 0.1f);
        Part(p, Shape.Circle(hand.X, hand.Y, 4f), skin, 1f, 0.1f);

        // head with the hard hat and its brim
        Part(p, Shape.Circle(50, 32, 12), skin);
        Part(p, Soft(0.8f, 37, 30, 63, 30, 60, 17, 40, 17), hat, 1.3f, 0.4f);
        Part(p, Box(34 + (dir * 3), 28, 32, 5, 2), Darken(hat, 0.15f), 1.1f, 0.2f);
        if (!back)
        {
            p.Fill(Shape.Circle(45 + (dir * 3), 36, 1.8f), Ink);
            p.Fill(Shape.Circle(55 + (dir * 3), 36, 1.8f), Ink);
            Detail(p, Shape.Line(46 + (dir * 3), 41, 54 + (dir * 3), 41, 1.6f), Darken(skin, 0.35f), 0.4f);
            Part(p, handle, Wood, 1f, 0f);
            Part(p, iron, Iron, 1f, 0.2f);
        }

        return p.Image;
    }
}
