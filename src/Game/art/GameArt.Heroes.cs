using System.Globalization;
using Engine;
using Engine.Imaging;

namespace Game.Art;

/// <summary>Which way the hero figure walks on screen, by the value of its "Rotation".</summary>
public enum HeroFacing
{
    BackLeft = 1,
    BackRight = 2,
    FrontRight = 3,
    FrontLeft = 4,
}

// The village flag per pantheon and the hero figure at its altar.
public sealed partial class GameArt
{
    public const int PantheonCount = 9;
    public const int FlagSize = 128;
    public const int HeroSize = 128;

    /// <summary>The pantheons' colours, in pantheon id order.</summary>
    private static readonly string[] PantheonHues =
    {
        "#d9402f", "#3380e6", "#40b34d", "#f2bf33", "#994dcc", "#33bfbf", "#f28026", "#80808c", "#d95999",
    };

    /// <summary>The flag of pantheon id (1-based).</summary>
    public static string PantheonFlagPath(int idpantheon) =>
        string.Create(CultureInfo.InvariantCulture, $"{Root}Pantheon/Flag/{idpantheon}");

    public static string HeroPath(HeroFacing facing) => $"{Root}Hero/{facing}";

    private void RegisterHeroes(AddPicture add)
    {
        for (var id = 1; id <= PantheonCount; id++)
        {
            var n = id;
            add(PantheonFlagPath(n), FlagSize, FlagSize, () => PantheonFlag(n));
        }

        foreach (var facing in Enum.GetValues<HeroFacing>())
        {
            add(HeroPath(facing), HeroSize, HeroSize, () => Hero(facing));
        }
    }

    /// <summary>A pole with a banner in the pantheon's colour and its star.</summary>
    public static ImageData PantheonFlag(int idpantheon)
    {
        var p = Canvas(FlagSize, FlagSize, 100f);
        var hue = Hex(PantheonHues[Math.Clamp(idpantheon, 1, PantheonCount) - 1]);
        GroundShadow(p, 50, 90, 18, 4);
        Part(p, Box(40, 82, 20, 8, 2), Stone);
        Part(p, Box(30.5f, 8, 4, 78, 1.2f), DarkWood, 1.1f, 0.2f);
        var cloth = Soft(0.6f, 34.5f, 12, 86, 14, 78, 32, 86, 50, 34.5f, 48);
        Part(p, cloth, hue, 1.2f, 0.3f);
        p.FillOutlined(Shape.Star(58, 31, 3 + idpantheon, 11, 5, -MathF.PI / 2), Hex("#ffe68c"), Ink, 1.2f);
        Detail(p, Shape.Circle(32.5f, 7, 3f), GoldColor, 0.8f);
        return p.Image;
    }

    /// <summary>A hero's portrait frame: the hero facing out of a round frame in the colour of the pantheon that brings it.</summary>
    public static ImageData HeroPortrait(int heroId, int pantheon)
    {
        var p = Canvas(HeroSize, HeroSize, 100f);
        var hue = Hex(PantheonHues[Math.Clamp(pantheon, 1, PantheonCount) - 1]);
        p.Fill(Shape.Circle(50, 51, 47), Ink);
        p.Fill(Shape.Circle(50, 50, 44), Brush.Vertical(6, 94, Lighten(hue, 0.35f), Darken(hue, 0.25f)));
        p.Fill(Shape.Circle(50, 50, 44).Subtract(Shape.Circle(50, 50, 39)), GoldColor);
        var figure = Hero(heroId % 2 == 0 ? HeroFacing.FrontLeft : HeroFacing.FrontRight);
        p.DrawImage(figure, 0, 4);
        return p.Image;
    }

    /// <summary>The hero in a cape, walking towards or away from the viewer, to the left or the right.</summary>
    public static ImageData Hero(HeroFacing facing)
    {
        var p = Canvas(HeroSize, HeroSize, 100f);
        var cape = Hex("#b8322a");
        var armour = Hex("#c9d3de");
        var skin = Hex("#f2c9a0");
        GroundShadow(p, 50, 90, 18, 5);
        var back = facing is HeroFacing.BackLeft or HeroFacing.BackRight;
        var dir = facing is HeroFacing.BackLeft or HeroFacing.FrontLeft ? -1f : 1f;
        if (!back)
        {
            Part(p, Soft(1f, 36, 40, 64, 40, 70, 84, 30, 84), Darken(cape, 0.2f));
        }

        // the sword on the side the figure walks to; behind the body when seen from the back
        var sword = Shape.Line(50 + (dir * 20), 72, 50 + (dir * 23), 30, 3f);
        if (back)
        {
            Part(p, sword, Lighten(Iron, 0.4f), 1f, 0f);
        }

        Part(p, Box(40, 70, 8, 18, 2), Iron);
        Part(p, Box(52, 70, 8, 18, 2), Iron);
        Part(p, Box(36, 40, 28, 34, 6), armour);
        Part(p, Shape.Circle(50, 28, 12), skin);
        Part(p, Soft(0.8f, 37, 26, 63, 26, 58, 13, 42, 13), GoldColor, 1.2f, 0.3f);
        if (back)
        {
            Part(p, Soft(1f, 34, 38, 66, 38, 70, 82, 30, 82), cape);
        }
        else
        {
            p.Fill(Shape.Circle(46 + (dir * 3), 28, 2f), Ink);
            p.Fill(Shape.Circle(56 + (dir * 3), 28, 2f), Ink);
            Detail(p, Shape.Star(50 + (dir * 2), 55, 5, 7, 3, -MathF.PI / 2), GoldColor, 0.8f);
            Part(p, sword, Lighten(Iron, 0.4f), 1f, 0f);
        }

        return p.Image;
    }
}
