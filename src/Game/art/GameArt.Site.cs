using Engine;
using Engine.Imaging;

namespace Game.Art;

// What stands for a structure being built: the scaffold over it, or a building site in its place.
public sealed partial class GameArt
{
    /// <summary>Wooden poles and planks with transparent gaps, drawn over a structure being built.</summary>
    public ImageData Scaffold(int size = 0)
    {
        var px = size > 0 ? size : StructureSize;
        var p = Canvas(px, px, 100f);
        var pole = Hex("#d2a468");
        foreach (var x in new[] { 16f, 38f, 62f, 84f })
        {
            Part(p, Box(x - 2f, 26, 4, 58, 1), pole, 1.2f, 0.2f);
        }

        Part(p, Shape.Line(18, 76, 38, 52, 3), pole, 1.1f, 0f);
        Part(p, Shape.Line(62, 52, 82, 76, 3), pole, 1.1f, 0f);
        Part(p, Shape.Line(38, 48, 62, 30, 3), pole, 1.1f, 0f);
        foreach (var y in new[] { 30f, 52f, 74f })
        {
            Part(p, Box(10, y, 80, 5, 1.2f), Hex("#e2b779"), 1.2f, 0.3f);
        }

        // A striped barrier at the front says "work in progress".
        var bar = Box(28, 78, 44, 6, 1.5f);
        Part(p, bar, Hex("#ffd23f"), 1.2f, 0.2f);
        for (var i = 0; i < 5; i++)
        {
            var x = 30f + (i * 9f);
            p.Fill(Poly(x, 84, x + 4, 78, x + 8, 78, x + 4, 84).Intersect(bar), Hex("#2a1d18"));
        }

        return p.Image;
    }

    /// <summary>A building site: a dug-up patch, a half-laid foundation, poles and planks, a crate and a barrier.</summary>
    public ImageData ConstructionSite(int size = 0)
    {
        var px = size > 0 ? size : StructureSize;
        var p = Canvas(px, px, 100f);
        GroundShadow(p, 50, 83, 44, 10);
        var dirt = Hex("#a07850");
        Part(p, Shape.Ellipse(50, 76, 44, 10), dirt, 1.4f, 0.15f);
        for (var i = 0; i < 9; i++)
        {
            p.Fill(Shape.Circle(14 + (Hash(71, i) * 72f), 72 + (Hash(72, i) * 9f), 1.2f + Hash(73, i)), Darken(dirt, 0.3f).WithAlpha(0.7f));
        }

        // The first course of stone blocks.
        for (var i = 0; i < 5; i++)
        {
            var x = 22f + (i * 11.5f);
            Part(p, Box(x, 66 - (i % 2 * 1.5f), 10.5f, 8, 1.2f), i % 2 == 0 ? Stone : Darken(Stone, 0.08f), 1.1f, 0.25f);
        }

        var pole = Hex("#d2a468");
        foreach (var x in new[] { 20f, 40f, 60f, 80f })
        {
            Part(p, Box(x - 1.8f, 22, 3.6f, 50, 1), pole, 1.2f, 0.2f);
        }

        Part(p, Shape.Line(21, 64, 41, 42, 2.6f), pole, 1f, 0f);
        Part(p, Shape.Line(59, 42, 79, 64, 2.6f), pole, 1f, 0f);
        foreach (var y in new[] { 26f, 44f })
        {
            Part(p, Box(14, y, 72, 4.5f, 1.2f), Hex("#e2b779"), 1.2f, 0.3f);
        }

        // A hoist rope with a bucket of stones.
        Part(p, Shape.Line(50, 26, 50, 50, 0.9f), Hex("#6b5236"), 0.5f, 0f);
        Part(p, Soft(0.6f, 45, 50, 55, 50, 54, 57, 46, 57), Iron, 1f, 0.3f);

        // A crate on the left, the striped barrier in front.
        var crate = Box(8, 66, 14, 13, 1);
        Part(p, crate, Wood, 1.2f, 0.25f);
        p.Fill(Shape.Line(9, 67, 21, 78, 1.2f).Intersect(crate), DarkWood);
        p.Fill(Shape.Line(21, 67, 9, 78, 1.2f).Intersect(crate), DarkWood);
        var bar = Box(30, 77, 40, 6, 1.5f);
        Part(p, bar, GoldColor, 1.2f, 0.2f);
        for (var i = 0; i < 5; i++)
        {
            var x = 31f + (i * 8f);
            p.Fill(Poly(x, 83, x + 4, 77, x + 7.5f, 77, x + 3.5f, 83).Intersect(bar), Ink);
        }

        // A hammer leaning on the crate.
        Part(p, Shape.Line(24, 79, 29, 62, 1.6f), DarkWood, 0.8f, 0f);
        Part(p, Box(25.5f, 59.5f, 7.5f, 4, 1).Rotated(-0.28f, V(29, 62)), Iron, 0.9f, 0.3f);
        return p.Image;
    }
}
