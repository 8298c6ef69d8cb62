namespace DevServer.Master;

/// <summary>
/// The structure ids whose meaning the client fixes: ids 1 to 34 have fixed asset names (the client
/// loads templates and sprites by them and recognises shop cards by name), and several have a role.
/// The client holds the same fixed ids in its own table (Game.Model.StructureKinds); this server
/// keeps its copy to check the data it serves, as it must not reference the client.
/// </summary>
internal static class FixedKinds
{
    public const int Castle = 1;
    public const int CoinMine = 2;
    public const int CoinStorage = 3;
    public const int ManaMine = 4;
    public const int ManaStorage = 5;
    public const int DarkMine = 6;
    public const int DarkStorage = 7;
    public const int ClanHouse = 8;
    public const int Barrack = 9;
    public const int TrainingCamp = 10;
    public const int DarkTrainingCamp = 11;
    public const int Lab = 12;
    public const int PotionLab = 13;
    public const int DarkPotionLab = 14;
    public const int Workshop = 15;
    public const int Wall = 26;
    public const int Altar = 32;

    public static readonly IReadOnlyList<string> Names =
    [
        "Castle", "Coin Digger", "Coin Storage", "Mana Collector", "Mana Storage", "Dark Mana Drill",
        "Dark Mana Storage", "Clan House", "Barrack", "Training Camp", "Dark Training Camp", "Lab",
        "Potion Lab", "Dark Potion Lab", "Workshop", "Howitzer", "Alleria Fort", "Catapult", "Fire Fly",
        "Warlock Minaret", "Skyscraper", "Pillar of Bolt", "Lavadillo Tower", "X-Bow", "Laser", "Wall", "Flag",
        "Torch", "Flower Bed", "Pond", "Ruin", "Altar", "Small Bush", "Small Stone",
    ];

    /// <summary>Shop cards the tutorial points at or locks, recognised by these names.</summary>
    public static readonly IReadOnlyList<string> TutorialCards =
        ["Workshop", "Training Camp", "Howitzer", "Coin Storage", "Mana Collector", "Mana Storage"];

    /// <summary>The category each fixed id must have.</summary>
    public static int CategoryOf(int id) => id switch
    {
        >= 1 and <= 8 or Workshop => Category.Resource,
        >= 9 and <= 14 => Category.Army,
        >= 16 and <= 26 or Altar => Category.Defense,
        >= 27 and <= 31 => Category.Decoration,
        _ => Category.Obstacle,
    };

    /// <summary>The mines and storages by resource.</summary>
    public static readonly IReadOnlyList<(int Mine, int Storage, Resource Resource)> Economy =
    [
        (CoinMine, CoinStorage, Resource.Coin),
        (ManaMine, ManaStorage, Resource.Mana),
        (DarkMine, DarkStorage, Resource.DarkMana),
    ];

    /// <summary>The building whose level a unit of this camp asks for.</summary>
    public static int? BuildingOfCamp(string? camp) => camp switch
    {
        "training_camp" => TrainingCamp,
        "dark_training_camp" => DarkTrainingCamp,
        "potion_lab" => PotionLab,
        "dark_potion_lab" => DarkPotionLab,
        _ => null,
    };

    /// <summary>Camps 0 and 3 pay in mana, camps 1 and 4 in dark mana.</summary>
    public static bool PaysDarkMana(string? camp) => camp is "dark_training_camp" or "dark_potion_lab";

    /// <summary>The hero each pantheon brings, as the client maps them in its own copy (Game.Model.PantheonHeroes).</summary>
    public static readonly IReadOnlyDictionary<string, int> HeroOfPantheon = new Dictionary<string, int>
    {
        ["1"] = 8, ["2"] = 7, ["3"] = 6, ["4"] = 1, ["5"] = 2, ["6"] = 4, ["7"] = 5, ["8"] = 3, ["9"] = 9,
    };

    /// <summary>Server map id of a village map index: map 0 is 10, maps 1 to 8 are 2 to 9.</summary>
    public static int MapIdOf(int index) => index == 0 ? 10 : index + 1;
}
