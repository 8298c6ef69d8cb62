using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Model;

namespace Game.Art;

/// <summary>How a unit or potion picture is drawn: its kind of attack and movement, its camp, and a seed for its colours.</summary>
public readonly record struct UnitLook(ArmyAttackTypeEnum Attack, ArmyMovementTypeEnum Movement, bool Dark, bool Potion, bool Heavy, int Seed);

/// <summary>A figure's pose in one frame of a clip: a step of the legs (-1 to 1), a bob and a lunge in picture units, a swing of the weapon in radians.</summary>
public readonly record struct FigurePose(float Step, float Bob, float Lunge, float Swing);

// The army units and potions of the training panel: a figure (or a flask) on the 100x100 icon grid,
// and the ribbon their names are written on.
public sealed partial class GameArt
{
    private static readonly Color[] Tunics = [Hex("#d8473a"), Hex("#3f7ad8"), Hex("#3aa55a"), Hex("#e09a2c"), Hex("#8a55c8"), Hex("#2fb3b0"), Hex("#c8507e")];
    private static readonly Color[] Brews = [Hex("#ff5a3c"), Hex("#4fe07a"), Hex("#4fc3ff"), Hex("#ffd23f"), Hex("#ff7ae0")];

    /// <summary>The picture of one unit or potion.</summary>
    public ImageData Unit(UnitLook look, int size = 0)
    {
        var px = size > 0 ? size : StructureSize;
        var p = Canvas(px, px, 100f);
        if (look.Potion)
        {
            Flask(p, look);
        }
        else
        {
            Figure(p, look);
        }

        return p.Image;
    }

    /// <summary>A blank ribbon that a name is written over.</summary>
    public ImageData NameRibbon(bool dark, int width = 256, int height = 64)
    {
        var p = Canvas(width, height, 25f);
        var w = 25f * width / height;
        var cloth = dark ? Hex("#6a3a9a") : Hex("#c8443a");
        var ends = Darken(cloth, 0.3f);
        Part(p, Poly(0.5f, 6, 7, 6, 7, 22, 0.5f, 22, 3.5f, 14), ends, 0.9f, 0f);
        Part(p, Poly(w - 0.5f, 6, w - 7, 6, w - 7, 22, w - 0.5f, 22, w - 3.5f, 14), ends, 0.9f, 0f);
        Part(p, Box(4, 3, w - 8, 17, 1.5f), cloth, 1f, 0.3f);
        return p.Image;
    }

    private static void Figure(Painter p, UnitLook look) => Figure(p, look, default);

    // the figure in a pose: the body bobs and lunges, the legs step, the weapon turns about the hand
    private static void Figure(Painter p, UnitLook look, FigurePose pose)
    {
        var tunic = Tunics[(int)(Hash(look.Seed, 1) * Tunics.Length) % Tunics.Length];
        if (look.Dark)
        {
            Glow(p, 50, 52, 46, Hex("#9a4fff"));
            tunic = Color.Lerp(tunic, Hex("#3a2458"), 0.55f);
        }

        GroundShadow(p, 50, 91, 26, 5);
        var posed = pose != default;
        if (posed)
        {
            p.PushTransform(Matrix3x2.CreateTranslation(pose.Lunge, pose.Bob));
        }

        if (look.Movement == ArmyMovementTypeEnum.Fly)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var wing = Soft(1f, 50, 46, 50 + (side * 44), 26, 50 + (side * 40), 44, 50 + (side * 30), 56);
                Part(p, wing, look.Dark ? Hex("#4a3a60") : Hex("#f2f6ff"), 1.4f, 0.4f);
            }
        }

        var wide = look.Heavy ? 1.35f : 1f;
        var skin = Hex("#f2c79a");

        // legs, then the body, belt and head
        var legColor = Darken(tunic, 0.45f);
        var boot = look.Movement == ArmyMovementTypeEnum.Jump ? Hex("#ffd23f") : Hex("#5a3a22");
        foreach (var side in new[] { -1f, 1f })
        {
            var x = 50 + (side * 9 * wide);
            var lift = -side * pose.Step * 3.5f;
            Part(p, Box(x - (5 * wide), 70 + lift, 10 * wide, 16, 2), legColor, 1.4f, 0.2f);
            Part(p, Box(x - (6.5f * wide), 83 + lift, 13 * wide, 7, 3), boot, 1.4f, 0.3f);
        }

        var body = Soft(2f, 50 - (20 * wide), 74, 50 + (20 * wide), 74, 50 + (15 * wide), 42, 50 - (15 * wide), 42);
        Part(p, body, tunic, 1.8f, 0.35f);
        p.Fill(Box(50 - (19 * wide), 62, 38 * wide, 5, 1.5f), Hex("#5a3a22"));
        p.Fill(Box(46, 61.5f, 8, 6, 1f), Hex("#ffc93c"));
        Part(p, Shape.Circle(50, 30, 15), skin, 1.8f, 0.3f);
        p.Fill(Shape.Circle(44.5f, 31, 2.2f), Ink);
        p.Fill(Shape.Circle(55.5f, 31, 2.2f), Ink);

        switch (look.Attack)
        {
            case ArmyAttackTypeEnum.Range:
                // a hood and a bow
                Part(p, Soft(1f, 34, 30, 50, 10, 66, 30, 63, 24, 50, 18, 37, 24), Darken(tunic, 0.2f), 1.6f, 0.3f);
                Swing(p, pose, V(78, 58));
                p.Fill(Shape.Arc(V(76, 56), 22, -MathF.PI * 0.45f, MathF.PI * 0.9f, 4f).Offset(1.4f), Ink);
                p.Fill(Shape.Arc(V(76, 56), 22, -MathF.PI * 0.45f, MathF.PI * 0.9f, 4f), Hex("#a8703c"));
                p.Fill(Shape.Line(79.5f, 35, 79.5f, 77, 1f), Color.White);
                break;
            case ArmyAttackTypeEnum.Support:
                // a healer's cap and a staff with a light
                Part(p, Soft(1f, 35, 24, 50, 8, 65, 24), Color.White, 1.6f, 0.3f);
                p.Fill(Shape.Union(Box(48.5f, 11, 3, 11, 0.5f), Box(44.5f, 15, 11, 3, 0.5f)), Hex("#e0483a"));
                Swing(p, pose, V(80, 66));
                Part(p, Shape.Line(80, 32, 80, 88, 4), Hex("#a8703c"), 1.3f, 0f);
                Glow(p, 80, 28, 14, Hex("#7dffb0"));
                Part(p, Shape.Circle(80, 28, 6), Hex("#7dffb0"), 1.3f, 0.5f);
                break;
            default:
                // a helmet, a shield and a sword
                Part(p, Shape.Union(Shape.Arc(V(50, 30), 15, MathF.PI, MathF.PI, 7), Box(47, 9, 6, 8, 2)), Hex("#aab4c0"), 1.6f, 0.45f);
                Swing(p, pose, V(78, 72));
                Part(p, Shape.Line(78, 36, 78, 70, 5), Hex("#dbe6f0"), 1.3f, 0.5f);
                Part(p, Box(71, 66, 14, 4, 1.5f), Hex("#ffc93c"), 1.2f, 0.2f);
                Part(p, Box(75.5f, 70, 5, 9, 1.5f), Hex("#8a5a34"), 1.2f, 0.1f);

                // the shield stays on the other arm while the sword swings
                EndSwing(p, pose);
                Part(p, Soft(1.5f, 14, 46, 32, 46, 32, 62, 23, 72, 14, 62), Lighten(tunic, 0.15f), 1.6f, 0.35f);
                p.Fill(Shape.Star(23, 57, 5, 5, 2.2f), Hex("#ffd23f"));
                break;
        }

        if (look.Attack != ArmyAttackTypeEnum.Mele)
        {
            EndSwing(p, pose);
        }

        if (posed)
        {
            p.PopTransform();
        }
    }

    // the weapon turns about the hand that holds it
    private static void Swing(Painter p, FigurePose pose, Vector2 hand)
    {
        if (pose.Swing != 0)
        {
            p.PushTransform(Matrix3x2.CreateRotation(pose.Swing, hand));
        }
    }

    private static void EndSwing(Painter p, FigurePose pose)
    {
        if (pose.Swing != 0)
        {
            p.PopTransform();
        }
    }

    private static void Flask(Painter p, UnitLook look)
    {
        var brew = Brews[(int)(Hash(look.Seed, 2) * Brews.Length) % Brews.Length];
        if (look.Dark)
        {
            brew = Color.Lerp(brew, Hex("#2a1040"), 0.55f);
            Glow(p, 50, 60, 44, Hex("#9a4fff"));
        }

        GroundShadow(p, 50, 92, 28, 5);
        var bottle = Shape.Union(Shape.Circle(50, 64, 27), Box(41, 18, 18, 30, 3));
        p.DropShadow(bottle.Offset(IconOutline), V(0, 3), 2f, Color.Black.WithAlpha(0.3f));
        p.Fill(bottle.Offset(IconOutline), Ink);
        p.Fill(bottle, Color.White.WithAlpha(0.55f));
        var liquid = Shape.Circle(50, 64, 24).Intersect(Shape.Rect(0, 52, 100, 50));
        p.Fill(liquid, Brush.Vertical(50, 90, Lighten(brew, 0.25f), Darken(brew, 0.25f)));
        p.Fill(Shape.Ellipse(40, 60, 4, 9).Rotated(0.4f, V(40, 60)), Color.White.WithAlpha(0.65f));
        foreach (var (x, y, r) in new[] { (56f, 70f, 3f), (46f, 78f, 2f), (60f, 60f, 1.6f) })
        {
            p.Fill(Shape.Circle(x, y, r), Color.White.WithAlpha(0.5f));
        }

        Part(p, Box(43, 10, 14, 10, 2.5f), Hex("#a8703c"), IconOutline * 0.6f, 0.3f);
        if (look.Attack == ArmyAttackTypeEnum.Support || look.Seed % 2 == 0)
        {
            p.Fill(Shape.Star(72, 30, 4, 8, 2.5f), Hex("#fff3a0"));
        }
    }
}

/// <summary>
/// The training pictures of a unit or potion under the names the training panel loads them by:
/// armies by id ("CobaStreaming/IconTraining/content-armyid-N" and the name, preview and laboratory
/// pictures beside it), potions by name ("CobaStreaming/IconTrainingPotion/content-NAME", "ico-name-",
/// "lab-"). They are registered when a catalogue is built, since the types come with the master data.
/// </summary>
public static class UnitPictures
{
    public readonly record struct Paths(string Tile, string Name, string Preview, string Lab, string Avatar);

    private const int Size = 256;

    /// <summary>The names a type's pictures are loaded by.</summary>
    public static Paths PathsOf(ArmyDetail type, bool isPotion)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (isPotion)
        {
            var name = type.armyName ?? string.Empty;
            const string potions = "CobaStreaming/IconTrainingPotion/";
            var content = potions + "content-" + name;
            return new Paths(content, potions + "ico-name-" + name, content, content, potions + "lab-" + name);
        }

        var id = type.armyId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        const string armies = "CobaStreaming/IconTraining/";
        return new Paths(armies + "content-armyid-" + id, armies + "ico-name-armyid-" + id, armies + "ico-preview-armyid-" + id, armies + "content-armyid-" + id, armies + "lab-avatar-armyid-" + id);
    }

    /// <summary>Registers a type's pictures (drawn on first use) under its names, unless they are registered already.</summary>
    public static Paths Register(AssetRegistry assets, ArmyDetail type, bool isPotion)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var paths = PathsOf(type, isPotion);
        var dark = type.master_camp is ArmyMasterCamp.dark_training_camp or ArmyMasterCamp.dark_potion_lab;
        var look = new UnitLook(type.master_attack, type.master_ability, dark, isPotion, type.population_cost >= 5, type.armyId);
        var art = new GameArt();
        foreach (var picture in new[] { paths.Tile, paths.Preview, paths.Avatar })
        {
            Add(assets, picture, Size, Size, () => art.Unit(look));
        }

        Add(assets, paths.Name, 256, 64, () => art.NameRibbon(dark));
        return paths;
    }

    private static void Add(AssetRegistry assets, string path, int width, int height, Func<ImageData> draw)
    {
        if (!assets.Contains(path))
        {
            assets.Register(path, () => new Sprite(path, width, height, draw));
        }
    }
}
