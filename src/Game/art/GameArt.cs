using System.Globalization;
using Engine;
using Engine.Imaging;

namespace Game.Art;

/// <summary>The icons of the game's own things: its resources, trophies, shield, builders, army.</summary>
public enum GameIcon
{
    Gold,
    Mana,
    DarkMana,
    Gem,
    Trophy,
    Shield,
    Builder,
    Experience,
    Army,

    /// <summary>The shield while none runs: greyed and cracked.</summary>
    ShieldOff,
}

/// <summary>
/// Draws the game's pictures in the engine's cartoon look, with a level badge on structures, and
/// the engine's interface pieces besides. Paths (all under "Generated/"), beyond the engine's:
///   Structure/&lt;StructureKind&gt;/&lt;level&gt;      e.g. Generated/Structure/GoldMine/3 (levels 1..MaxLevel)
///   Overlay/Scaffold                          drawn over a structure being built
///   Overlay/ConstructionSite                  stands in for a structure being built
///   Icon/&lt;GameIcon&gt;                          e.g. Generated/Icon/Gold
///   Bubble/&lt;Gold|Mana|DarkMana&gt;[/Full]      a mine's collect bubble
///   Gauge/&lt;Gold|Mana|DarkMana&gt;/&lt;0..10&gt;    a storage's fill gauge, empty to full
/// </summary>
public sealed partial class GameArt : ImageFactory
{
    /// <summary>The bar colours of the resources.</summary>
    public const BarColor GoldBar = BarColor.Yellow;
    public const BarColor ManaBar = BarColor.Magenta;
    public const BarColor DarkManaBar = BarColor.Purple;

    public const string ScaffoldPath = Root + "Overlay/Scaffold";
    public const string ConstructionSitePath = Root + "Overlay/ConstructionSite";

    public int StructureSize { get; init; } = 256;

    /// <summary>Levels registered per structure kind; drawing accepts any level.</summary>
    public int MaxLevel { get; init; } = 10;

    /// <summary>Draws the level badge on structures that have levels.</summary>
    public bool LevelBadges { get; init; } = true;

    public static string StructurePath(StructureKind kind, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"{Root}Structure/{kind}/{level}");

    public static string IconPath(GameIcon icon) => $"{Root}Icon/{icon}";

    /// <summary>Kinds without levels: drawn the same at every level and without a badge.</summary>
    public static bool HasLevels(StructureKind kind) => kind < StructureKind.DecorationTree;

    protected override void RegisterPictures(AddPicture add)
    {
        ArgumentNullException.ThrowIfNull(add);
        foreach (var kind in Enum.GetValues<StructureKind>())
        {
            var levels = HasLevels(kind) ? MaxLevel : 1;
            for (var level = 1; level <= levels; level++)
            {
                var l = level;
                add(StructurePath(kind, l), StructureSize, StructureSize, () => Structure(kind, l));
            }
        }

        add(ScaffoldPath, StructureSize, StructureSize, () => Scaffold());
        add(ConstructionSitePath, StructureSize, StructureSize, () => ConstructionSite());

        foreach (var icon in Enum.GetValues<GameIcon>())
        {
            add(IconPath(icon), IconSize, IconSize, () => Icon(icon));
        }

        RegisterEconomy(add);
        RegisterMaps(add);
        RegisterHeroes(add);
        RegisterClans(add);
        RegisterBuilders(add);
        RegisterTutorial(add);
        base.RegisterPictures(add);
    }

    /// <summary>Trim metal by level: wood-bronze, iron, steel, gold, then rose gold.</summary>
    private static Color Metal(int level) => level switch
    {
        <= 2 => Hex("#b9814a"),
        <= 4 => Hex("#a3adb8"),
        <= 6 => Hex("#dbe6f0"),
        <= 8 => Hex("#ffcf3f"),
        _ => Hex("#ffb36b"),
    };

    /// <summary>Gem colour for richer levels; none below level 5.</summary>
    private static Color? Gem(int level) => level switch
    {
        <= 4 => null,
        <= 6 => Hex("#4fc3ff"),
        <= 8 => Hex("#ff4f6a"),
        _ => Hex("#c45cff"),
    };
}
