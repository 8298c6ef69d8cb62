/*
 * Projects the loaded master data into JSON trees, with one public method per answer and the
 * shared Array helper turning lists into JSON arrays in their source order. Units hands each level
 * row to UnitLevel, and Shop builds its crystal-priced entries through Offer. Where the data names
 * a structure only by id, master.Structure supplies its name, category or price. BattleCatalogues
 * reads the results of Structures and Units back into battle records by exact key, so a change to
 * a key or kind name there reaches server replays as well as the client.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DevServer.Master;

/// <summary>
/// The master answers in the shapes the client reads: its record field names, case for case, in
/// its declaration order, with every text in the caller's language. Fields the client fills in
/// itself (positions, pointers to placed structures, pictures) are not sent. Each call builds a
/// fresh tree, so concurrent requests share nothing but the read-only master data.
/// </summary>
internal static class MasterAnswers
{
    /// <summary>
    /// The language of the answers' texts. The server does not know a caller's chosen language,
    /// so every caller gets English; the data holds the Indonesian texts for when it does.
    /// </summary>
    public const Language Language = Master.Language.English;

    /// <summary>The store's currency of the crystal pack prices.</summary>
    private const string StoreCurrency = "IDR";

    /// <summary>
    /// Indexed by fill number minus one in Offer, so the order is part of the data: 1 is Coin, 2
    /// Mana, 3 Dark Mana, 4 Crystal and 5 Shield, the place ShieldFill points at. Inserting or
    /// moving an entry renames the contents of packages, and a fill number outside 1 to 5 throws
    /// when the shop is built.
    /// </summary>
    private static readonly LocalText[] FillNames =
    [
        new("Coin", "Koin"), new("Mana", "Mana"), new("Dark Mana", "Mana Gelap"), new("Crystal", "Kristal"),
        new("Shield", "Perisai"),
    ];

    /// <summary>The shield's entry of a package: BuyTimeProtection.</summary>
    private const int ShieldFill = 5;

    /// <summary>2002: list of ListInfoStructureData.</summary>
    public static JsonArray Structures(MasterData master, Language language) =>
        Array(master.Structures, kind => new JsonObject
        {
            ["structureId"] = kind.Id,
            ["structureName"] = kind.Name.In(language),
            ["structuretype"] = kind.Category,
            ["max_upgrade"] = kind.Levels.Count,
            ["grass"] = kind.Grass,
            ["description"] = kind.Description.In(language),
            ["infoStructureData"] = Array(kind.Levels, row => JsonSerializer.SerializeToNode(row)),
        });

    /// <summary>2001, 2025 and 2022: list of ArmyDetail, kinds as names.</summary>
    public static JsonArray Units(MasterData master, IReadOnlyList<UnitKind> units, Language language) =>
        Array(units, unit =>
        {
            // Attack, movement and camp go out as text, not numbers. BattleCatalogues lifts these
            // three out and matches them to enum members by exact, case-sensitive name; a name
            // that matches none leaves the record's default in place without an error. Speeds
            // appear here with the unit's own figures and again in each level row with that row's
            // figures.
            var detail = new JsonObject
            {
                ["armyName"] = unit.Name.In(language),
                ["armyId"] = unit.ArmyId,
                ["no_urut"] = unit.Order,
                ["description"] = unit.Description.In(language),
                ["max_upgrade"] = unit.Levels.Count,
                ["population_cost"] = unit.PopulationCost,
                ["time_to_build"] = unit.TimeToBuild,
                ["attack_speed"] = unit.AttackSpeed,
                ["attack_range"] = unit.AttackRange,
                ["movement_speed"] = unit.MovementSpeed,
                ["master_attack"] = unit.Attack,
                ["master_ability"] = unit.Movement,
            };
            // A unit without a camp gets no master_camp key at all rather than a null one. A
            // JsonObject keeps the order in which keys are added, so adding the key at this point
            // places it between master_ability and priorityList.
            if (unit.Camp != null)
            {
                detail["master_camp"] = unit.Camp;
            }

            // This key and the prioritylist below differ only in case and carry different shapes,
            // so both exist side by side and a reader must match case, as BattleCatalogues does.
            // All targets share one wrapper object: targets 16 and 26 give an array of one element
            // whose favoriteList has two entries, while no targets give an empty array.
            detail["priorityList"] = unit.Targets.Count == 0
                ? new JsonArray()
                : new JsonArray(new JsonObject
                {
                    ["favoriteList"] = Array(unit.Targets, id => new JsonObject { ["idType"] = 0, ["idScriptable"] = id }),
                });
            // The same targets in the same order as above, now with names and a kind. The object
            // is written even for a unit without targets, with an empty listPriorityTarget inside.
            detail["prioritylist"] = new JsonObject
            {
                ["listPriorityTarget"] = Array(unit.Targets, id =>
                {
                    var kind = master.Structure(id);
                    // master_target splits targets in two by category: 0 for a defense, 1 for
                    // everything else. The Howitzer (16) and the Wall (26) thus give 0, and the
                    // Coin Storage (3) gives 1.
                    return new JsonObject
                    {
                        ["id_target_prioritas"] = id,
                        ["target_prioritas"] = kind.Name.In(language),
                        ["type_prioritas"] = 0,
                        ["master_target"] = kind.Category == Category.Defense ? 0 : 1,
                    };
                }),
            };
            // The unit goes along with each row because a level entry repeats figures that are
            // held once per unit, such as population cost and build time.
            detail["infoarmydata"] = Array(unit.Levels, row => UnitLevel(unit, row));
            return detail;
        });

    /// <summary>
    /// id_unit joins unit and level into one number: unit 7 at level 3 is 703. It stays unique
    /// within a catalogue only while levels are below 100, since unit 7 at level 101 would give
    /// 801, the same as unit 8 at level 1. Costs are carried by the mana and dark mana fields; the
    /// coin and crystal ones are constant zeros.
    /// </summary>
    private static JsonObject UnitLevel(UnitKind unit, UnitLevel row) => new()
    {
        ["id_unit"] = unit.ArmyId * 100 + row.Level,
        ["level"] = row.Level,
        ["radius"] = row.Radius,
        ["coin_train"] = 0,
        ["coin_research"] = 0,
        ["mana_train"] = row.ManaTrain,
        ["dark_mana_train"] = row.DarkManaTrain,
        ["mana_research"] = row.ManaResearch,
        ["dark_mana_research"] = row.DarkManaResearch,
        ["research_time"] = row.ResearchTime,
        ["crystal_cost"] = 0,
        ["population_cost"] = unit.PopulationCost,
        ["time_to_build"] = unit.TimeToBuild,
        ["hit_points"] = row.HitPoints,
        ["xp_award"] = 0,
        ["max_upgrades"] = unit.Levels.Count,
        ["upgrade_ratio"] = 0,
        ["attack_type"] = 0,
        ["damage"] = row.Damage,
        ["heal"] = row.Heal,
        ["training_camp_level"] = row.TrainingCampLevel,
        ["dark_training_camp_level"] = row.DarkTrainingCampLevel,
        ["potion_lab_level"] = row.PotionLabLevel,
        ["dark_potion_lab_level"] = row.DarkPotionLabLevel,
        ["lab_requirement"] = row.LabRequirement,
        ["attack_speed"] = row.AttackSpeed,
        ["movement_speed"] = row.MovementSpeed,
        ["durasi"] = row.Duration,
        ["isuseprojectile"] = unit.UsesProjectile,
        ["isthisprojectile"] = unit.IsSummon,
        ["armyasprojectileid"] = unit.Summons,
        ["animator_level"] = row.AnimatorLevel,
    };

    /// <summary>2010: list of PantheonData.</summary>
    public static JsonArray Pantheons(MasterData master, Language language) =>
        Array(master.Pantheons, p => new JsonObject
        {
            ["idpantheon"] = p.Id,
            ["title"] = p.Title.In(language),
            ["description"] = p.Description.In(language),
        });

    /// <summary>2005: ShopDataClass.</summary>
    public static JsonObject Shop(MasterData master, Language language)
    {
        var shop = master.Shop;
        // shopdata1 follows the building tabs of the data, while shopdata2 has exactly two tabs,
        // treasure as type 1 and shields as type 2, both filled by Offer. A shield has no name of
        // its own: its hours are sent as plain digits, so 24 hours becomes "24", with percent 0
        // and the shield as its single fill.
        return new JsonObject
        {
            ["shopdata1"] = Array(shop.BuildingTabs, tab => new JsonObject
            {
                ["shopname"] = tab.Name.In(language),
                ["shopid"] = tab.Category,
                ["detailShopDatas"] = Array(tab.Cards.Select((id, i) => (Kind: master.Structure(id), Order: i + 1)), card =>
                {
                    // A card sells what building level 1 costs.
                    var (currency, amount) = card.Kind.Levels[0].Price;
                    // The order number starts at 1 and restarts in each tab, following the card
                    // list. Reading the price from the first level row means a structure on a card
                    // must have at least one level, or building the whole shop answer throws.
                    return new JsonObject
                    {
                        ["buildingsname"] = card.Kind.Name.In(language),
                        ["idbuildings"] = card.Kind.Id,
                        ["buildingurutan"] = card.Order,
                        ["id_cost"] = (int)currency,
                        ["costvalue"] = amount,
                    };
                }),
            }),
            ["shopdata2"] = new JsonArray(
                new JsonObject
                {
                    ["shopname"] = shop.Treasure.Name.In(language),
                    ["idshop_type"] = 1,
                    ["detailShopDatas"] = Array(shop.Treasure.Packages, p => Offer(
                        p.IdShop!, p.Name.In(language), p.CrystalPrice, p.Percent, p.Fills, language)),
                },
                new JsonObject
                {
                    ["shopname"] = shop.Shields.Name.In(language),
                    ["idshop_type"] = 2,
                    ["detailShopDatas"] = Array(shop.Shields.Offers, s => Offer(
                        s.IdShop!, s.Hours.ToString(CultureInfo.InvariantCulture), s.CrystalPrice, 0, [ShieldFill], language)),
                }),
        };
    }

    /// <summary>
    /// The price is in crystals whatever the package holds, and costqty carries the percent, not a
    /// count. Fills 1 and 2, for example, become two datapackage entries named Coin and Mana.
    /// </summary>
    private static JsonObject Offer(string idShop, string name, int crystals, int percent, IEnumerable<int> fills, Language language) => new()
    {
        ["idshop"] = idShop,
        ["shopsname"] = name,
        ["id_cost"] = (int)Currency.Crystal,
        ["costprice"] = crystals,
        ["costqty"] = percent,
        ["datapackage"] = Array(fills, f => new JsonObject
        {
            ["idcurency"] = f,
            ["curencyName"] = FillNames[f - 1].In(language),
        }),
    };

    /// <summary>2015: list of DataShopIAP.</summary>
    public static JsonArray CrystalPacks(MasterData master, Language language) =>
        Array(master.Shop.CrystalPacks, pack => new JsonObject
        {
            ["id_product"] = pack.IdProduct,
            ["sku"] = pack.Sku,
            ["nama"] = pack.Name.In(language),
            ["description"] = pack.Description.In(language),
            ["harga"] = pack.Price,
            ["discount"] = pack.Discount,
            ["idcost_currency"] = (int)Currency.Money,
            ["cost_currency_name"] = StoreCurrency,
            ["value_curency"] = pack.Crystals,
            ["type"] = 0,
            ["typename"] = "NonPackage",
        });

    /// <summary>2011: list of CastelRequirement, one per castle level.</summary>
    public static JsonArray CastleRequirements(MasterData master, Language language) =>
        Array(master.Castle, level => new JsonObject
        {
            ["desiredLevel"] = level.Level,
            ["structureNeeded"] = Array(level.Requirements, r => new JsonObject
            {
                ["structureName"] = master.Structure(r.StructureId).Name.In(language),
                ["idbuildings"] = r.StructureId,
                ["structureLevel"] = r.StructureLevel,
            }),
        });

    /// <summary>2012: list of UnlockStructuresList, one per castle level.</summary>
    public static JsonArray Unlocks(MasterData master, Language language) =>
        Array(master.Castle, level => new JsonObject
        {
            ["unlockStructuresList"] = Array(level.Unlocks, u => new JsonObject
            {
                ["structureName"] = master.Structure(u.StructureId).Name.In(language),
                ["idbuildings"] = u.StructureId,
                ["quantity"] = u.Quantity,
            }),
        });

    /// <summary>2017: list of MaxEXPData.</summary>
    public static JsonArray Experience(MasterData master) =>
        Array(master.Experience, row => new JsonObject { ["level"] = row.Level, ["max_experience"] = row.MaxExperience });

    /// <summary>1006: list of MapCost.</summary>
    public static JsonArray MapPrices(MasterData master, Language language) =>
        Array(master.Maps.Maps, map => new JsonObject
        {
            ["idmap"] = map.IdMap,
            ["idmap_type"] = map.IdMapType,
            ["idmap_type_name"] = master.Maps.MapTypes.First(t => t.Id == map.IdMapType).Name.In(language),
            ["title"] = map.Title,
            ["description"] = map.Description.In(language),
            ["crystal_cost"] = map.CrystalCost,
        });

    /// <summary>
    /// 2003: list of RewardMapData in campaign order, each level with the loot it still holds for the
    /// player (<paramref name="lootLeft"/>; the master loot when none is given).
    /// </summary>
    public static JsonArray QuestLevels(MasterData master, Func<QuestLevel, Resource, long>? lootLeft = null) =>
        Array(master.Quests.Select((q, i) => (Quest: q, Level: i + 1)), q => new JsonObject
        {
            ["idquest"] = q.Quest.IdQuest,
            ["level"] = q.Level,
            ["coin_reward"] = lootLeft?.Invoke(q.Quest, Resource.Coin) ?? q.Quest.CoinReward,
            ["mana_reward"] = lootLeft?.Invoke(q.Quest, Resource.Mana) ?? q.Quest.ManaReward,
            ["dark_mana_reward"] = lootLeft?.Invoke(q.Quest, Resource.DarkMana) ?? q.Quest.DarkManaReward,
            ["crystal_reward"] = q.Quest.CrystalReward,
            ["id_battle_map_order"] = q.Level,
        });

    /// <summary>2004: list of QuestStructureData of one quest level, map by map.</summary>
    public static JsonArray QuestStructures(MasterData master, QuestLevel quest, Language language) =>
        Array(quest.Maps.SelectMany(m => m.Structures.Select(s => (Map: m.Map, Structure: s))), e =>
        {
            var kind = master.Structure(e.Structure.StructureId);
            // The maps are flattened into one list, so each entry carries its own map number. The
            // category goes out as a name here, where Structures sends its number. Exactly the
            // first two values of At are read, so a placement with fewer throws.
            return new JsonObject
            {
                ["idquest"] = quest.IdQuest,
                ["idbuildings"] = kind.Id,
                ["building_type"] = Category.NameOf(kind.Category),
                ["building_name"] = kind.Name.In(language),
                ["building_level"] = e.Structure.Level,
                ["grid_position"] = new JsonArray(e.Structure.At[0], e.Structure.At[1]),
                ["map"] = e.Map,
            };
        });

    /// <summary>
    /// The spread runs every projection before returning, so callbacks such as lootLeft are invoked
    /// during the call, not later when the answer is written out. The write function must return a
    /// node that has no parent yet, because JsonArray refuses one that already belongs to another
    /// tree. No items give an empty array, not null.
    /// </summary>
    private static JsonArray Array<T>(IEnumerable<T> items, Func<T, JsonNode?> write) => new([.. items.Select(write)]);
}
