using Game.Art;

namespace Game.Model;

/// <summary>What a fixed structure type is for in the game.</summary>
public enum StructureRole
{
    Castle,
    CoinMine,
    CoinStorage,
    ManaMine,
    ManaStorage,
    DarkManaMine,
    DarkManaStorage,
    ClanHouse,
    Barrack,
    TrainingCamp,
    DarkTrainingCamp,
    Laboratory,
    PotionLab,
    DarkPotionLab,
    BuilderHut,
    Defense,
    Wall,
    Decoration,
    Altar,
    Obstacle,
}

/// <summary>
/// One structure kind: its type id (0 for a kind known only by name), the asset name its pictures
/// and template are filed under, the category whose folder holds them, its role and its generated picture.
/// </summary>
public sealed record StructureKindEntry(int Id, string Name, StructureType Category, StructureRole Role, StructureKind Picture);

/// <summary>
/// The structure kinds the client knows: the fixed type ids 1 to 34, whose asset names, categories
/// and roles the game relies on, and the kinds of our own data known only by name. The loader, the
/// village, the HUD, the pictures and the requests all take their ids and names from here.
/// The development server checks the same fixed ids in its own table (DevServer.Master.FixedKinds),
/// as it must not reference the client.
/// </summary>
public static class StructureKinds
{
    public const int Castle = StructureIds.Castle;
    public const int CoinMine = 2;
    public const int CoinStorage = 3;
    public const int ManaMine = 4;
    public const int ManaStorage = 5;
    public const int DarkManaMine = 6;
    public const int DarkManaStorage = 7;
    public const int ClanHouse = 8;
    public const int Barrack = 9;
    public const int TrainingCamp = 10;
    public const int DarkTrainingCamp = 11;
    public const int Laboratory = 12;
    public const int PotionLab = 13;
    public const int DarkPotionLab = 14;
    public const int BuilderHut = 15;
    public const int Wall = StructureIds.Wall;
    public const int Altar = StructureIds.Altar;

    // Categories as our development data sends them: the economy buildings and the clan house are
    // Resource (their shop tab), the unit buildings Army, the towers, the wall and the hero altar
    // Defense (its hero fights off attackers), the small scenery Decoration, the bush and the stone Obstacle.
    private static readonly StructureKindEntry[] Kinds =
    [
        new(Castle, "Castle", StructureType.Resource, StructureRole.Castle, StructureKind.Castle),
        new(CoinMine, "Coin Digger", StructureType.Resource, StructureRole.CoinMine, StructureKind.GoldMine),
        new(CoinStorage, "Coin Storage", StructureType.Resource, StructureRole.CoinStorage, StructureKind.GoldStorage),
        new(ManaMine, "Mana Collector", StructureType.Resource, StructureRole.ManaMine, StructureKind.ManaMine),
        new(ManaStorage, "Mana Storage", StructureType.Resource, StructureRole.ManaStorage, StructureKind.ManaStorage),
        new(DarkManaMine, "Dark Mana Drill", StructureType.Resource, StructureRole.DarkManaMine, StructureKind.DarkManaMine),
        new(DarkManaStorage, "Dark Mana Storage", StructureType.Resource, StructureRole.DarkManaStorage, StructureKind.DarkManaStorage),
        new(ClanHouse, "Clan House", StructureType.Resource, StructureRole.ClanHouse, StructureKind.ClanHouse),
        new(Barrack, "Barrack", StructureType.Army, StructureRole.Barrack, StructureKind.ArmyCamp),
        new(TrainingCamp, "Training Camp", StructureType.Army, StructureRole.TrainingCamp, StructureKind.TrainingCamp),
        new(DarkTrainingCamp, "Dark Training Camp", StructureType.Army, StructureRole.DarkTrainingCamp, StructureKind.DarkTrainingCamp),
        new(Laboratory, "Lab", StructureType.Army, StructureRole.Laboratory, StructureKind.Laboratory),
        new(PotionLab, "Potion Lab", StructureType.Army, StructureRole.PotionLab, StructureKind.PotionLab),
        new(DarkPotionLab, "Dark Potion Lab", StructureType.Army, StructureRole.DarkPotionLab, StructureKind.DarkPotionLab),
        new(BuilderHut, "Workshop", StructureType.Resource, StructureRole.BuilderHut, StructureKind.BuilderHut),
        new(16, "Howitzer", StructureType.Defense, StructureRole.Defense, StructureKind.Cannon),
        new(17, "Alleria Fort", StructureType.Defense, StructureRole.Defense, StructureKind.ArcherTower),
        new(18, "Catapult", StructureType.Defense, StructureRole.Defense, StructureKind.Mortar),
        new(19, "Fire Fly", StructureType.Defense, StructureRole.Defense, StructureKind.FireFlyTower),
        new(20, "Warlock Minaret", StructureType.Defense, StructureRole.Defense, StructureKind.MagicTower),
        new(21, "Skyscraper", StructureType.Defense, StructureRole.Defense, StructureKind.WindTower),
        new(22, "Pillar of Bolt", StructureType.Defense, StructureRole.Defense, StructureKind.BoltPillar),
        new(23, "Lavadillo Tower", StructureType.Defense, StructureRole.Defense, StructureKind.LavaTower),
        new(24, "X-Bow", StructureType.Defense, StructureRole.Defense, StructureKind.Defense),
        new(25, "Laser", StructureType.Defense, StructureRole.Defense, StructureKind.LaserTower),
        new(Wall, "Wall", StructureType.Defense, StructureRole.Wall, StructureKind.Wall),
        new(27, "Flag", StructureType.Decoration, StructureRole.Decoration, StructureKind.DecorationFlag),
        new(28, "Torch", StructureType.Decoration, StructureRole.Decoration, StructureKind.DecorationTorch),
        new(29, "Flower Bed", StructureType.Decoration, StructureRole.Decoration, StructureKind.DecorationFlowerBed),
        new(30, "Pond", StructureType.Decoration, StructureRole.Decoration, StructureKind.DecorationPond),
        new(31, "Ruin", StructureType.Decoration, StructureRole.Decoration, StructureKind.DecorationRuin),
        new(Altar, "Altar", StructureType.Defense, StructureRole.Altar, StructureKind.HeroAltar),
        new(33, "Small Bush", StructureType.Obstacle, StructureRole.Obstacle, StructureKind.ObstacleBush),
        new(34, "Small Stone", StructureType.Obstacle, StructureRole.Obstacle, StructureKind.ObstacleRock),
    ];

    /// <summary>The fixed kinds, in id order: entry i has type id i + 1.</summary>
    public static IReadOnlyList<StructureKindEntry> Fixed => Kinds;

    /// <summary>Kinds of the shipped data past the fixed ids, known by the names the data gives them.</summary>
    public static IReadOnlyList<StructureKindEntry> Named { get; } =
    [
        new(0, "Big Stone", StructureType.Obstacle, StructureRole.Obstacle, StructureKind.ObstacleBoulder),
        new(0, "Old Stump", StructureType.Obstacle, StructureRole.Obstacle, StructureKind.ObstacleStump),
        new(0, "Thorn Thicket", StructureType.Obstacle, StructureRole.Obstacle, StructureKind.ObstacleThicket),
    ];

    /// <summary>The fixed kind of a type id; null for any id outside 1 to <see cref="Fixed"/>'s count.</summary>
    public static StructureKindEntry? Of(int id) => id >= 1 && id <= Kinds.Length ? Kinds[id - 1] : null;

    /// <summary>Whether a type id is a fixed kind of the given role.</summary>
    public static bool Is(int id, StructureRole role) => Of(id)?.Role == role;
}
