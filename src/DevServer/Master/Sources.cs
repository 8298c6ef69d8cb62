using System.Text.Json.Serialization;

namespace DevServer.Master;

// The records of the master data files as they are authored. Keys that the client also reads carry
// the client's spelling; texts come as *_en / *_id pairs. Lists that a file leaves out stay empty;
// the rules find whatever is missing or wrong, so nothing here is trusted before they have run.

/// <summary>structures.json: one structure kind with its level rows.</summary>
internal sealed class StructureKind
{
    [JsonPropertyName("structureId")] public int Id { get; init; }

    [JsonPropertyName("name_en")] public string? NameEn { get; init; }

    [JsonPropertyName("name_id")] public string? NameId { get; init; }

    [JsonPropertyName("structuretype")] public int Category { get; init; }

    /// <summary>Side of the square footprint in cells.</summary>
    [JsonPropertyName("grass")] public int Grass { get; init; }

    [JsonPropertyName("description_en")] public string? DescriptionEn { get; init; }

    [JsonPropertyName("description_id")] public string? DescriptionId { get; init; }

    [JsonPropertyName("infoStructureData")] public IReadOnlyList<StructureLevel> Levels { get; init; } = [];

    [JsonIgnore] public LocalText Name => new(NameEn ?? "", NameId ?? "");

    [JsonIgnore] public LocalText Description => new(DescriptionEn ?? "", DescriptionId ?? "");

    [JsonIgnore] public bool IsUpgradable => Levels.Count > 1;

    public override string ToString() => $"structure {Id} \"{NameEn}\"";
}

/// <summary>
/// One level of a structure kind. It is written to the client as it stands, so its properties
/// are the client's level record, in the client's order.
/// </summary>
internal sealed class StructureLevel
{
    [JsonPropertyName("level")] public int Level { get; init; }

    [JsonPropertyName("coin")] public int Coin { get; init; }

    [JsonPropertyName("mana")] public int Mana { get; init; }

    [JsonPropertyName("dark_mana")] public int DarkMana { get; init; }

    [JsonPropertyName("crystal")] public int Crystal { get; init; }

    [JsonPropertyName("hit_points")] public int HitPoints { get; init; }

    [JsonPropertyName("xp_award")] public int XpAward { get; init; }

    /// <summary>Obstacles only: crystals found on clearing one lie below this.</summary>
    [JsonPropertyName("crystall_award")] public int CrystalAward { get; init; }

    [JsonPropertyName("time_to_build")] public int TimeToBuild { get; init; }

    [JsonPropertyName("coin_production_rate")] public int CoinProductionRate { get; init; }

    [JsonPropertyName("mana_production_rate")] public int ManaProductionRate { get; init; }

    [JsonPropertyName("dark_mana_production_rate")] public int DarkManaProductionRate { get; init; }

    [JsonPropertyName("coin_capacity")] public int CoinCapacity { get; init; }

    [JsonPropertyName("mana_capacity")] public int ManaCapacity { get; init; }

    [JsonPropertyName("dark_mana_capacity")] public int DarkManaCapacity { get; init; }

    [JsonPropertyName("army_capacity")] public int ArmyCapacity { get; init; }

    [JsonPropertyName("damage")] public float Damage { get; init; }

    /// <summary>Seconds between two shots.</summary>
    [JsonPropertyName("attack_speed")] public float AttackSpeed { get; init; }

    [JsonPropertyName("damage_on_death")] public float DamageOnDeath { get; init; }

    [JsonPropertyName("push_strength")] public float PushStrength { get; init; }

    /// <summary>Splash radius in cells.</summary>
    [JsonPropertyName("damage_radius")] public float DamageRadius { get; init; }

    /// <summary>Detection radius; the client draws it times ten world units.</summary>
    [JsonPropertyName("attack_range")] public float AttackRange { get; init; }

    [JsonPropertyName("damage_id")] public int DamageId { get; init; }

    [JsonPropertyName("target_id")] public int TargetId { get; init; }

    public int Production(Resource resource) => resource switch
    {
        Resource.Coin => CoinProductionRate,
        Resource.Mana => ManaProductionRate,
        _ => DarkManaProductionRate,
    };

    public int Capacity(Resource resource) => resource switch
    {
        Resource.Coin => CoinCapacity,
        Resource.Mana => ManaCapacity,
        _ => DarkManaCapacity,
    };

    /// <summary>The currencies with a price above zero, in the client's order of looking.</summary>
    public IEnumerable<(Currency Currency, int Amount)> Prices()
    {
        if (Coin > 0)
        {
            yield return (Currency.Coin, Coin);
        }

        if (Mana > 0)
        {
            yield return (Currency.Mana, Mana);
        }

        if (DarkMana > 0)
        {
            yield return (Currency.DarkMana, DarkMana);
        }

        if (Crystal > 0)
        {
            yield return (Currency.Crystal, Crystal);
        }
    }

    /// <summary>The row's one price; the rules have made sure there is exactly one.</summary>
    [JsonIgnore] public (Currency Currency, int Amount) Price => Prices().First();
}

/// <summary>castle.json: what one castle level asks for and allows.</summary>
internal sealed class CastleLevel
{
    [JsonPropertyName("level")] public int Level { get; init; }

    /// <summary>The highest level each other upgradable kind may reach at this castle level.</summary>
    [JsonPropertyName("requirements")] public IReadOnlyList<Requirement> Requirements { get; init; } = [];

    /// <summary>How many of each kind one village map may hold; -1 for any number.</summary>
    [JsonPropertyName("unlocks")] public IReadOnlyList<Unlock> Unlocks { get; init; } = [];

    public override string ToString() => $"castle level {Level}";
}

internal sealed class Requirement
{
    [JsonPropertyName("idbuildings")] public int StructureId { get; init; }

    [JsonPropertyName("structureLevel")] public int StructureLevel { get; init; }
}

internal sealed class Unlock
{
    [JsonPropertyName("idbuildings")] public int StructureId { get; init; }

    [JsonPropertyName("quantity")] public int Quantity { get; init; }
}

/// <summary>shop.json: the building tabs, treasure, shields and crystal packs.</summary>
internal sealed class ShopSource
{
    [JsonPropertyName("building_tabs")] public IReadOnlyList<BuildingTab> BuildingTabs { get; init; } = [];

    [JsonPropertyName("treasure")] public TreasureShop Treasure { get; init; } = new();

    [JsonPropertyName("shields")] public ShieldShop Shields { get; init; } = new();

    [JsonPropertyName("crystal_packs")] public IReadOnlyList<CrystalPack> CrystalPacks { get; init; } = [];
}

/// <summary>One building tab; a card's price is the level-1 price of its kind.</summary>
internal sealed class BuildingTab
{
    /// <summary>The structure category the tab sells.</summary>
    [JsonPropertyName("shopid")] public int Category { get; init; }

    [JsonPropertyName("shopname_en")] public string? NameEn { get; init; }

    [JsonPropertyName("shopname_id")] public string? NameId { get; init; }

    /// <summary>Structure kinds in card order.</summary>
    [JsonPropertyName("cards")] public IReadOnlyList<int> Cards { get; init; } = [];

    [JsonIgnore] public LocalText Name => new(NameEn ?? "", NameId ?? "");
}

internal sealed class TreasureShop
{
    [JsonPropertyName("shopname_en")] public string? NameEn { get; init; }

    [JsonPropertyName("shopname_id")] public string? NameId { get; init; }

    [JsonPropertyName("packages")] public IReadOnlyList<TreasurePackage> Packages { get; init; } = [];

    [JsonIgnore] public LocalText Name => new(NameEn ?? "", NameId ?? "");
}

/// <summary>A package that fills storages by a share of their maximum, bought with crystals.</summary>
internal sealed class TreasurePackage
{
    [JsonPropertyName("idshop")] public string? IdShop { get; init; }

    [JsonPropertyName("name_en")] public string? NameEn { get; init; }

    [JsonPropertyName("name_id")] public string? NameId { get; init; }

    [JsonPropertyName("costprice")] public int CrystalPrice { get; init; }

    /// <summary>Percent of each storage maximum added per entry.</summary>
    [JsonPropertyName("costqty")] public int Percent { get; init; }

    /// <summary>What it fills: 1 coin, 2 mana, 3 dark mana.</summary>
    [JsonPropertyName("datapackage")] public IReadOnlyList<int> Fills { get; init; } = [];

    [JsonIgnore] public LocalText Name => new(NameEn ?? "", NameId ?? "");
}

internal sealed class ShieldShop
{
    [JsonPropertyName("shopname_en")] public string? NameEn { get; init; }

    [JsonPropertyName("shopname_id")] public string? NameId { get; init; }

    [JsonPropertyName("offers")] public IReadOnlyList<ShieldOffer> Offers { get; init; } = [];

    [JsonIgnore] public LocalText Name => new(NameEn ?? "", NameId ?? "");
}

/// <summary>Shield time bought with crystals.</summary>
internal sealed class ShieldOffer
{
    [JsonPropertyName("idshop")] public string? IdShop { get; init; }

    [JsonPropertyName("hours")] public int Hours { get; init; }

    [JsonPropertyName("costprice")] public int CrystalPrice { get; init; }
}

/// <summary>A crystal pack sold through the store; the purchase report accepts exactly these.</summary>
internal sealed class CrystalPack
{
    [JsonPropertyName("id_product")] public int IdProduct { get; init; }

    /// <summary>The store's product id.</summary>
    [JsonPropertyName("sku")] public string? Sku { get; init; }

    [JsonPropertyName("name_en")] public string? NameEn { get; init; }

    [JsonPropertyName("name_id")] public string? NameId { get; init; }

    [JsonPropertyName("description_en")] public string? DescriptionEn { get; init; }

    [JsonPropertyName("description_id")] public string? DescriptionId { get; init; }

    /// <summary>Price in the store's currency (rupiah).</summary>
    [JsonPropertyName("harga")] public int Price { get; init; }

    [JsonPropertyName("discount")] public int Discount { get; init; }

    [JsonPropertyName("value_curency")] public int Crystals { get; init; }

    [JsonIgnore] public LocalText Name => new(NameEn ?? "", NameId ?? "");

    [JsonIgnore] public LocalText Description => new(DescriptionEn ?? "", DescriptionId ?? "");
}

/// <summary>armies.json, potions.json, heroes.json: one unit type with its level rows.</summary>
internal sealed class UnitKind
{
    [JsonPropertyName("armyId")] public int ArmyId { get; init; }

    /// <summary>Catalogue order from 1.</summary>
    [JsonPropertyName("no_urut")] public int Order { get; init; }

    [JsonPropertyName("name_en")] public string? NameEn { get; init; }

    [JsonPropertyName("name_id")] public string? NameId { get; init; }

    [JsonPropertyName("description_en")] public string? DescriptionEn { get; init; }

    [JsonPropertyName("description_id")] public string? DescriptionId { get; init; }

    /// <summary>Housing space of one unit or potion.</summary>
    [JsonPropertyName("population_cost")] public int PopulationCost { get; init; }

    /// <summary>Seconds to train or brew one.</summary>
    [JsonPropertyName("time_to_build")] public int TimeToBuild { get; init; }

    /// <summary>Hits per second.</summary>
    [JsonPropertyName("attack_speed")] public int AttackSpeed { get; init; }

    [JsonPropertyName("attack_range")] public int AttackRange { get; init; }

    [JsonPropertyName("movement_speed")] public int MovementSpeed { get; init; }

    [JsonPropertyName("master_attack")] public string? Attack { get; init; }

    [JsonPropertyName("master_ability")] public string? Movement { get; init; }

    /// <summary>The building that trains or brews it; heroes have none.</summary>
    [JsonPropertyName("master_camp")] public string? Camp { get; init; }

    /// <summary>Structure kinds it goes for first.</summary>
    [JsonPropertyName("targets")] public IReadOnlyList<int> Targets { get; init; } = [];

    [JsonPropertyName("isuseprojectile")] public bool UsesProjectile { get; init; }

    /// <summary>Exists only as another unit's summon; never trained.</summary>
    [JsonPropertyName("isthisprojectile")] public bool IsSummon { get; init; }

    /// <summary>For a ranged unit without projectile: the unit it summons.</summary>
    [JsonPropertyName("armyasprojectileid")] public int Summons { get; init; }

    [JsonPropertyName("infoarmydata")] public IReadOnlyList<UnitLevel> Levels { get; init; } = [];

    [JsonIgnore] public LocalText Name => new(NameEn ?? "", NameId ?? "");

    [JsonIgnore] public LocalText Description => new(DescriptionEn ?? "", DescriptionId ?? "");

    public override string ToString() => $"unit {Order} \"{NameEn}\"";
}

/// <summary>One level of a unit type; fields the client does not read are not authored.</summary>
internal sealed class UnitLevel
{
    [JsonPropertyName("level")] public int Level { get; init; }

    /// <summary>Splash, heal or potion area radius.</summary>
    [JsonPropertyName("radius")] public int Radius { get; init; }

    [JsonPropertyName("mana_train")] public int ManaTrain { get; init; }

    [JsonPropertyName("dark_mana_train")] public int DarkManaTrain { get; init; }

    /// <summary>Price of researching this level from the one below.</summary>
    [JsonPropertyName("mana_research")] public int ManaResearch { get; init; }

    [JsonPropertyName("dark_mana_research")] public int DarkManaResearch { get; init; }

    /// <summary>Seconds of research to reach this level.</summary>
    [JsonPropertyName("research_time")] public int ResearchTime { get; init; }

    [JsonPropertyName("hit_points")] public int HitPoints { get; init; }

    /// <summary>Damage per hit; negative for a healer; the effect of a damage potion.</summary>
    [JsonPropertyName("damage")] public int Damage { get; init; }

    [JsonPropertyName("heal")] public int Heal { get; init; }

    [JsonPropertyName("training_camp_level")] public int TrainingCampLevel { get; init; }

    [JsonPropertyName("dark_training_camp_level")] public int DarkTrainingCampLevel { get; init; }

    [JsonPropertyName("potion_lab_level")] public int PotionLabLevel { get; init; }

    [JsonPropertyName("dark_potion_lab_level")] public int DarkPotionLabLevel { get; init; }

    /// <summary>Laboratory level needed to research beyond this level.</summary>
    [JsonPropertyName("lab_requirement")] public int LabRequirement { get; init; }

    /// <summary>Potions: the attack-rate factor they give.</summary>
    [JsonPropertyName("attack_speed")] public int AttackSpeed { get; init; }

    /// <summary>Potions: the walking speed they add.</summary>
    [JsonPropertyName("movement_speed")] public int MovementSpeed { get; init; }

    /// <summary>Potions: seconds the effect lasts.</summary>
    [JsonPropertyName("durasi")] public int Duration { get; init; }

    [JsonPropertyName("animator_level")] public int AnimatorLevel { get; init; }
}

/// <summary>pantheons.json: one pantheon and the hero it brings.</summary>
internal sealed class Pantheon
{
    [JsonPropertyName("idpantheon")] public string? Id { get; init; }

    [JsonPropertyName("hero")] public int HeroId { get; init; }

    [JsonPropertyName("title_en")] public string? TitleEn { get; init; }

    [JsonPropertyName("title_id")] public string? TitleId { get; init; }

    [JsonPropertyName("description_en")] public string? DescriptionEn { get; init; }

    [JsonPropertyName("description_id")] public string? DescriptionId { get; init; }

    [JsonIgnore] public LocalText Title => new(TitleEn ?? "", TitleId ?? "");

    [JsonIgnore] public LocalText Description => new(DescriptionEn ?? "", DescriptionId ?? "");
}

/// <summary>quests.json: the campaign on a square grid of <see cref="Grid"/> cells a side.</summary>
internal sealed class QuestSource
{
    [JsonPropertyName("grid")] public int Grid { get; init; }

    [JsonPropertyName("levels")] public IReadOnlyList<QuestLevel> Levels { get; init; } = [];
}

internal sealed class QuestLevel
{
    [JsonPropertyName("idquest")] public int IdQuest { get; init; }

    [JsonPropertyName("coin_reward")] public int CoinReward { get; init; }

    [JsonPropertyName("mana_reward")] public int ManaReward { get; init; }

    [JsonPropertyName("dark_mana_reward")] public int DarkManaReward { get; init; }

    [JsonPropertyName("crystal_reward")] public int CrystalReward { get; init; }

    [JsonPropertyName("maps")] public IReadOnlyList<QuestMap> Maps { get; init; } = [];

    public int Reward(Resource resource) => resource switch
    {
        Resource.Coin => CoinReward,
        Resource.Mana => ManaReward,
        _ => DarkManaReward,
    };
}

internal sealed class QuestMap
{
    /// <summary>Village map index 0 to 8.</summary>
    [JsonPropertyName("map")] public int Map { get; init; }

    [JsonPropertyName("structures")] public IReadOnlyList<QuestStructure> Structures { get; init; } = [];
}

internal sealed class QuestStructure
{
    [JsonPropertyName("id")] public int StructureId { get; init; }

    [JsonPropertyName("level")] public int Level { get; init; }

    /// <summary>Grid cell [x, z].</summary>
    [JsonPropertyName("at")] public IReadOnlyList<int> At { get; init; } = [];
}

/// <summary>experience.json: the experience that completes one player level.</summary>
internal sealed class ExperienceRow
{
    [JsonPropertyName("level")] public int Level { get; init; }

    [JsonPropertyName("max_experience")] public int MaxExperience { get; init; }
}

/// <summary>maps.json: the nine village maps and their kinds.</summary>
internal sealed class MapSource
{
    [JsonPropertyName("map_types")] public IReadOnlyList<MapType> MapTypes { get; init; } = [];

    [JsonPropertyName("maps")] public IReadOnlyList<MapPrice> Maps { get; init; } = [];

    [JsonPropertyName("obstacles")] public ObstacleGrowth Obstacles { get; init; } = new();
}

/// <summary>How obstacles grow on the village maps by themselves: how many, and how fast.</summary>
internal sealed class ObstacleGrowth
{
    /// <summary>The most standing obstacles one map holds.</summary>
    [JsonPropertyName("most_standing")] public int MostStanding { get; init; }

    /// <summary>The most new obstacles one map takes in one growth window.</summary>
    [JsonPropertyName("most_new")] public int MostNew { get; init; }

    /// <summary>Seconds from the opening of one growth window to the next.</summary>
    [JsonPropertyName("window_seconds")] public int WindowSeconds { get; init; }
}

internal sealed class MapType
{
    [JsonPropertyName("idmap_type")] public int Id { get; init; }

    [JsonPropertyName("name_en")] public string? NameEn { get; init; }

    [JsonPropertyName("name_id")] public string? NameId { get; init; }

    [JsonIgnore] public LocalText Name => new(NameEn ?? "", NameId ?? "");
}

internal sealed class MapPrice
{
    /// <summary>The village map index as decimal text.</summary>
    [JsonPropertyName("title")] public string? Title { get; init; }

    /// <summary>The map's server id.</summary>
    [JsonPropertyName("idmap")] public int IdMap { get; init; }

    [JsonPropertyName("idmap_type")] public int IdMapType { get; init; }

    [JsonPropertyName("crystal_cost")] public int CrystalCost { get; init; }

    /// <summary>The client orders the maps by this text.</summary>
    [JsonPropertyName("description_en")] public string? DescriptionEn { get; init; }

    [JsonPropertyName("description_id")] public string? DescriptionId { get; init; }

    [JsonIgnore] public LocalText Description => new(DescriptionEn ?? "", DescriptionId ?? "");
}

internal enum Resource
{
    Coin = 1,
    Mana = 2,
    DarkMana = 3,
}

/// <summary>The currency of a price, numbered as the client numbers it.</summary>
internal enum Currency
{
    Coin = 1,
    Mana = 2,
    DarkMana = 3,
    Crystal = 4,
    Money = 5,
}

/// <summary>Structure categories, numbered as the client numbers them.</summary>
internal static class Category
{
    public const int Resource = 1;
    public const int Defense = 3;
    public const int Decoration = 6;
    public const int Army = 7;
    public const int Obstacle = 8;

    public static bool IsKnown(int category) => category is Resource or Defense or Decoration or Army or Obstacle;

    public static string NameOf(int category) => category switch
    {
        Resource => "Resource",
        Defense => "Defense",
        Decoration => "Decoration",
        Army => "Army",
        Obstacle => "Obstacle",
        _ => category.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
