using System.Globalization;
using Engine;
using Game.Art;
using Game.Village.Structures;

namespace Game.Model;

/// <summary>
/// The game's structure pictures and templates under the names the master data load looks up:
/// "SpriteStructure/&lt;category&gt;/&lt;folder&gt;/&lt;folder&gt;_LVL_&lt;n&gt;" (decorations without the inner
/// folder) and "Prefabs/&lt;category&gt;/&lt;folder&gt;". Names are keys of the asset registry only; a name
/// the answer brings that is not registered here gives no asset and a warning.
/// </summary>
public static class GameAssets
{
    /// <summary>Level pictures registered per structure type; more than the master data uses.</summary>
    public const int LevelsRegistered = 15;

    /// <summary>Pantheon ids whose altar look is registered ("id1" to "id9").</summary>
    public static int PantheonsRegistered => PantheonHeroes.Count;

    /// <summary>Number of structure type ids with a fixed folder name and registered pictures.</summary>
    public static int FixedTypeCount => StructureKinds.Fixed.Count;

    /// <summary>The category our data gives a fixed type id (1 to 34).</summary>
    public static StructureType CategoryOf(int idStructure) => Fixed(idStructure).Category;

    /// <summary>The generated picture a fixed type id (1 to 34) is drawn with.</summary>
    public static StructureKind KindOf(int idStructure) => Fixed(idStructure).Picture;

    /// <summary>The category's folder: the member name, or the decimal digits of a value without one.</summary>
    public static string TypeName(StructureType type) =>
        Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(CultureInfo.InvariantCulture);

    public static string StructureSpritePath(StructureType type, string folder, int level)
    {
        var t = TypeName(type);
        var n = level.ToString(CultureInfo.InvariantCulture);
        return type == StructureType.Decoration
            ? "SpriteStructure/" + t + "/" + folder + "_LVL_" + n
            : "SpriteStructure/" + t + "/" + folder + "/" + folder + "_LVL_" + n;
    }

    /// <summary>A hero's portrait frame, under the name the hero master loads it by.</summary>
    public static string HeroPortraitPath(int heroId) => "Heroes/frame-HeroID-" + heroId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The folder of a defense's direction pictures: "SpriteStructure/Defense/NAME/NAME Rotation".</summary>
    public static string DefenseFacingFolder(string name) => "SpriteStructure/Defense/" + name + "/" + name + " Rotation";

    /// <summary>One direction picture: the folder, then the name in capitals, the level and the facing ("HOWITZER_LVL_3_NE").</summary>
    public static string DefenseFacingPath(string name, int level, DefenseFacing facing) =>
        DefenseFacingFolder(name) + "/" + name.ToUpperInvariant() + "_LVL_" + level.ToString(CultureInfo.InvariantCulture) + "_" + facing;

    /// <summary>
    /// A defense's direction pictures in the order NE, NW, SE, SW for its level; none when its folder
    /// holds no picture at all (the defense then never turns). A missing one stands as an empty entry.
    /// </summary>
    public static List<Sprite?> DefenseFacings(AssetRegistry assets, string name, int level)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var list = new List<Sprite?>();
        var folder = DefenseFacingFolder(name) + "/";
        if (name.Length == 0 || !assets.Paths.Any(p => p.StartsWith(folder, StringComparison.Ordinal)))
        {
            return list;
        }

        foreach (var facing in Enum.GetValues<DefenseFacing>())
        {
            var path = DefenseFacingPath(name, level, facing);
            list.Add(assets.Contains(path) ? assets.Load<Sprite>(path) : null);
        }

        return list;
    }

    public static string StructureTemplatePath(StructureType type, string folder) => "Prefabs/" + TypeName(type) + "/" + folder;

    /// <summary>The altar's first picture for a pantheon key such as "id3".</summary>
    public static string AltarSpritePath(StructureType type, string key) => "SpriteStructure/" + TypeName(type) + "/Altar/Altar_" + key;

    public static string AltarTemplatePath(StructureType type, string key) => "Prefabs/" + TypeName(type) + "/Altar_" + key;

    /// <summary>
    /// Names the army, potion and hero master data bring whose assets the game does not make: the
    /// battle and the hero screens that would show them draw without them. Loading one gives no
    /// asset and one debug line for its entry, not a warning.
    /// </summary>
    public static readonly IReadOnlyList<(string Prefix, string Why)> Absent =
    [
        ("Prefabs/Army/ArmyPrefab/", "units' battle figures: the battle draws its units itself"),
        ("CobaStreaming/ProjectileArmy/", "projectile figures: the battle draws its shots itself"),
        ("Prefabs/Army/Potion/", "potion effect figures: potions show no figure"),
        ("Prefabs/Heroes/", "heroes' figures: the hero at home is drawn without one"),
        ("Heroes/", "heroes' animation controllers: the battle drives its heroes' figures itself"),
    ];

    /// <summary>The animation set of a unit's level under the name the army master names it by: every unit walks and strikes with the game's clips.</summary>
    public static void RegisterUnitAnimation(AssetRegistry assets, string path)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (!assets.Contains(path))
        {
            assets.RegisterInstance(path, Combat.UnitClips.GameSet(path));
        }
    }

    /// <summary>
    /// Registers the structure pictures and templates of the fixed type ids (and the generated
    /// pictures they show, when not yet registered). Names already registered are left as they are,
    /// so a second call keeps the same instances.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var assets = runtime.Assets;
        foreach (var (prefix, why) in Absent)
        {
            assets.DeclareAbsent(prefix, why);
        }

        // the pantheon store ships with one entry per pantheon id: a returning player's start asks
        // the server for no pantheons, and the altar's look is found by the id alone
        if (!assets.Contains(StorePaths.PantheonDataSO))
        {
            assets.RegisterInstance(StorePaths.PantheonDataSO, new PantheonDataSO
            {
                pantheonDataList = Enumerable.Range(1, PantheonsRegistered)
                    .Select(i => new PantheonDataComplete { pantheonData = new PantheonData { idpantheon = i.ToString(CultureInfo.InvariantCulture) } })
                    .ToList(),
            });
        }

        var images = new GameArt();
        if (!assets.Contains(GameArt.StructurePath(StructureKind.Castle, 1)))
        {
            images.Register(assets);
        }

        // the fixed kinds, then those our own data adds beyond them, named by the data
        foreach (var (_, folder, type, _, kind) in StructureKinds.Fixed.Concat(StructureKinds.Named))
        {
            for (var level = 1; level <= LevelsRegistered; level++)
            {
                var l = level;
                AddOnce(assets, StructureSpritePath(type, folder, l), () => Picture(assets, images, kind, l));
            }

            AddTemplateOnce(assets, StructureTemplatePath(type, folder), StructureSpritePath(type, folder, 1), type);
        }

        // each hero's portrait frame, in the colour of the pantheon that brings it
        for (var pantheon = 1; pantheon <= PantheonHeroes.Count; pantheon++)
        {
            var (hero, of) = (PantheonHeroes.HeroOf(pantheon), pantheon);
            AddOnce(assets, HeroPortraitPath(hero), () => new Sprite(HeroPortraitPath(hero), GameArt.HeroSize, GameArt.HeroSize, () => GameArt.HeroPortrait(hero, of)));
        }

        // the summoner's clips, which the summon effect's rider plays
        RegisterUnitAnimation(assets, Combat.ProjectileSummonerMinion.AnimatorPath);

        // the four facings a defense turns its picture to in battle, per level
        foreach (var (_, folder, type, role, kind) in StructureKinds.Fixed)
        {
            if (type != StructureType.Defense || role == StructureRole.Wall)
            {
                continue;
            }

            for (var level = 1; level <= LevelsRegistered; level++)
            {
                foreach (var facing in Enum.GetValues<DefenseFacing>())
                {
                    var (l, f, k) = (level, facing, kind);
                    AddOnce(assets, DefenseFacingPath(folder, l, f), () => new Sprite(DefenseFacingPath(folder, l, f), images.StructureSize, images.StructureSize, () => images.DefenseFacing(k, l, f)));
                }
            }
        }

        // the altar's look for each pantheon, as chosen once the player's stats are known
        var altar = Fixed(StructureKinds.Altar);
        var altarType = altar.Category;
        for (var p = 1; p <= PantheonsRegistered; p++)
        {
            var key = "id" + p.ToString(CultureInfo.InvariantCulture);
            AddOnce(assets, AltarSpritePath(altarType, key), () => Picture(assets, images, altar.Picture, 1));
            AddTemplateOnce(assets, AltarTemplatePath(altarType, key), AltarSpritePath(altarType, key), altarType);
        }
    }

    private static StructureKindEntry Fixed(int idStructure) =>
        StructureKinds.Of(idStructure)
            ?? throw new ArgumentOutOfRangeException(nameof(idStructure), idStructure, "Only the fixed structure type ids have registered pictures.");

    private static void AddOnce(AssetRegistry assets, string path, Func<object> make)
    {
        if (!assets.Contains(path))
        {
            assets.Register(path, make);
        }
    }

    private static void AddTemplateOnce(AssetRegistry assets, string path, string spritePath, StructureType type)
    {
        if (assets.Contains(path))
        {
            return;
        }

        assets.RegisterTemplate(path, root => StructureTemplate.Build(root, assets.Load<Sprite>(spritePath), type, assets));
    }

    /// <summary>The generated picture of a level; levels past the generated ones are drawn on first use.</summary>
    private static Sprite Picture(AssetRegistry assets, GameArt images, StructureKind kind, int level)
    {
        var drawn = GameArt.HasLevels(kind) ? level : 1;
        var generated = GameArt.StructurePath(kind, drawn);
        if (assets.Contains(generated) && assets.Load<Sprite>(generated) is { } sprite)
        {
            return sprite;
        }

        return new Sprite(generated, images.StructureSize, images.StructureSize, () => images.Structure(kind, drawn));
    }
}
