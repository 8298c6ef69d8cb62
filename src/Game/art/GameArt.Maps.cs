using System.Numerics;
using Engine;
using Engine.Imaging;

namespace Game.Art;

/// <summary>How a village map looks on the world map: the home village, the near lands and the far ones.</summary>
public enum MapLook
{
    Home,
    Farmland,
    Outpost,
}

// The world map's map pictures: an island of the map's ground with what stands on it.
public sealed partial class GameArt
{
    public int MapSize { get; init; } = 192;

    public static string MapPath(MapLook look) => $"{Root}Map/{look}";

    /// <summary>The look of a village map: the first the home village, maps 1 to 4 farmland, the others outposts.</summary>
    public static MapLook LookOfMap(int indexMap) => indexMap < 1 ? MapLook.Home : indexMap <= 4 ? MapLook.Farmland : MapLook.Outpost;

    private void RegisterMaps(AddPicture add)
    {
        foreach (var look in Enum.GetValues<MapLook>())
        {
            add(MapPath(look), MapSize, MapSize, () => Map(look));
        }
    }

    public ImageData Map(MapLook look, int size = 0)
    {
        var px = size > 0 ? size : MapSize;
        var p = Canvas(px, px, 100f);
        var (grass, edge) = look switch
        {
            MapLook.Home => (Hex("#79c850"), Hex("#4f9a36")),
            MapLook.Farmland => (Hex("#a8c85a"), Hex("#7a9a3a")),
            _ => (Hex("#d8c088"), Hex("#a88c56")),
        };

        // an island as the village's diamond ground, with a cliff below and water around
        p.Fill(Shape.Ellipse(50, 62, 46, 27), Hex("#4aa8e8").WithAlpha(0.55f));
        var top = Poly(50, 22, 92, 50, 50, 78, 8, 50).Offset(3f);
        var cliff = Poly(8, 50, 50, 78, 92, 50, 92, 58, 50, 86, 8, 58).Offset(2f);
        Part(p, cliff, Darken(edge, 0.25f), 1.6f, 0f);
        Part(p, top, grass, 1.6f, 0.2f);
        p.Fill(Poly(50, 26, 86, 50, 50, 74, 14, 50).Intersect(top), Lighten(grass, 0.08f));
        switch (look)
        {
            case MapLook.Home:
                p.PushTransform(Matrix3x2.CreateScale(0.42f, V(50, 84)) * Matrix3x2.CreateTranslation(0, -26));
                Castle(p, 3);
                p.PopTransform();
                Detail(p, Shape.Circle(24, 50, 5), Leaf);
                Detail(p, Shape.Circle(77, 52, 4.5f), Leaf);
                break;
            case MapLook.Farmland:
                for (var i = 0; i < 4; i++)
                {
                    var y = 38 + (i * 7f);
                    p.Fill(Shape.Line(28 + (i * 4), y, 66 + (i * 4), y + 6, 2.6f).Intersect(top), Hex("#e8c84a"));
                }

                Part(p, Box(60, 34, 14, 10, 1.2f), Hex("#c8643a"), 1.2f, 0.2f);
                Part(p, Poly(58, 35, 67, 27, 76, 35), Hex("#8a3a2a"), 1.2f, 0.1f);
                break;
            default:
                Part(p, Shape.Ellipse(30, 52, 8, 5), Stone, 1.2f, 0.3f);
                Part(p, Shape.Ellipse(70, 58, 6, 4), Stone, 1.2f, 0.3f);
                Part(p, Box(46, 28, 10, 24, 1.2f), Wood, 1.2f, 0.2f);
                Part(p, Poly(44, 30, 51, 18, 58, 30), Banner, 1.2f, 0.2f);
                Flag(p, 51, 18, 8, Hex("#e8413b"));
                break;
        }

        return p.Image;
    }
}
