/*
 * Checks the rules that the game's master data must keep, first on the shipped files and then on
 * copies with one thing broken. BrokenFiles lists the edits, each with the start of the refusal it
 * must cause, and one theory applies them to the parsed JSON before MasterData.Parse reads the
 * whole set. The small helpers at the end find the node to edit, by its id or by its place in a
 * list. Other tests cover the language of the answers and a server started on broken data.
 */
using System.Text.Json.Nodes;
using DevServer.Master;

namespace DevServer.Tests;

public sealed class MasterDataRulesTests
{
    [Fact]
    public void The_shipped_data_keeps_every_rule()
    {
        var master = MasterData.Parse(MasterData.ShippedFiles());

        // The lower bounds let the data grow without touching this test, while heroes, pantheons
        // and maps must number exactly nine.
        Assert.True(master.Structures.Count >= 34);
        // Ids must run 1, 2, 3 and so on in list order, which makes the first entry structure 1.
        Assert.Equal(Enumerable.Range(1, master.Structures.Count), master.Structures.Select(s => s.Id));
        Assert.True(master.Castle.Count >= 8);
        Assert.True(master.Armies.Count >= 7);
        Assert.Equal(9, master.Heroes.Count);
        Assert.Equal(9, master.Pantheons.Count);
        Assert.True(master.Quests.Count >= 11);
        Assert.Equal(9, master.Maps.Maps.Count);
        foreach (var sku in new[] { "crystal_pack_small", "crystal_pack_medium", "crystal_pack_large" })
        {
            Assert.True(master.Products.TryGet(sku, out _), sku);
        }
    }

    [Fact]
    public void Answers_carry_the_texts_of_the_language_asked_for_and_names_the_client_looks_up_stay_fixed()
    {
        var master = MasterData.Load();

        var english = MasterAnswers.Structures(master, Language.English)[0]!;
        var indonesian = MasterAnswers.Structures(master, Language.Indonesian)[0]!;
        // The name stays English even in the Indonesian answer, because the client looks things up
        // by it; only the description follows the language.
        Assert.Equal("Castle", (string?)indonesian["structureName"]);
        Assert.Equal(master.Structure(1).DescriptionId, (string?)indonesian["description"]);
        Assert.NotEqual((string?)english["description"], (string?)indonesian["description"]);
        Assert.Equal("Peta 1", (string?)MasterAnswers.MapPrices(master, Language.Indonesian)[0]!["description"]);
        Assert.Equal("Pendekar", (string?)MasterAnswers.Units(master, master.Armies, Language.Indonesian)[0]!["armyName"]);
    }

    /// <summary>
    /// Each case breaks one file and leaves the others as shipped, so the refusal can only come
    /// from that edit. The "hit points" row, for example, sets hit_points to 0 in the third level
    /// of structure 16, and the message must begin with the file, then structure 16 "Howitzer"
    /// level 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_breaks_a_rule_is_refused_naming_the_file_and_the_entry(string rule, string file, Action<JsonNode> breakIt, string refusal)
    {
        var files = MasterData.ShippedFiles();
        var root = JsonNode.Parse(files[file])!;
        // The edit changes the tree in place, so the tree has to be written back as text before
        // Parse can see the change.
        breakIt(root);
        files[file] = root.ToJsonString();

        var refused = Assert.Throws<MasterDataException>(() => MasterData.Parse(files));

        // Only the start of the message is compared, so the wording after the file and entry may
        // change freely. The rule's name is there just to identify a failing case.
        Assert.True(refused.Message.StartsWith(refusal, StringComparison.Ordinal), $"{rule}: {refused.Message}");
    }

    [Fact]
    public void A_missing_file_or_a_misspelt_key_is_refused_by_name()
    {
        var files = MasterData.ShippedFiles();
        files.Remove(MasterData.MapsFile);
        Assert.StartsWith("maps.json: ", Assert.Throws<MasterDataException>(() => MasterData.Parse(files)).Message);

        files = MasterData.ShippedFiles();
        // Depends on the exact spelling and spacing in the shipped file. If that text changes,
        // Replace finds nothing, the data stays valid and Assert.Throws fails.
        files[MasterData.ExperienceFile] = files[MasterData.ExperienceFile].Replace("\"max_experience\": 30}", "\"max_exp\": 30}", StringComparison.Ordinal);
        var refused = Assert.Throws<MasterDataException>(() => MasterData.Parse(files));
        // Entry is a JSON path to the wrong key, here in the first row of the list.
        Assert.Equal("$[0].max_exp", refused.Entry);
    }

    [Fact]
    public async Task The_server_does_not_start_on_broken_data()
    {
        var files = MasterData.ShippedFiles();
        // An empty list is valid JSON, so it is the rule on heroes that refuses it and not the
        // parser. The same exception has to come through the server's start unchanged.
        files[MasterData.HeroesFile] = "[]";

        var refused = await Assert.ThrowsAsync<MasterDataException>(() => TestServer.StartAsync(o => o.MasterFiles = files));

        Assert.StartsWith("heroes.json: the list: ", refused.Message);
    }

    /// <summary>
    /// Each row holds the rule, the file to edit, the edit and the start of the expected refusal.
    /// An edit must not trip another rule first: the row for fixed ids removes 37 down to 34, so
    /// the ids left have no gap and the list itself is refused, while removing 12 alone leaves a
    /// gap and is refused as structure 12. The file named may differ from the one edited: a price
    /// of 99,000,000 in structures.json is refused under castle.json, where it is set against what
    /// the storages hold.
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string> BrokenFiles() => new()
    {
        // structures.json
        { "ids without gaps", "structures.json", r => Remove(Structure(r, 12)), "structures.json: structure 12" },
        { "the fixed ids are all there", "structures.json", r => { for (var id = 37; id >= 34; id--) { Remove(Structure(r, id)); } }, "structures.json: the list" },
        { "fixed names", "structures.json", r => Structure(r, 16)["name_en"] = "Cannon", "structures.json: structure 16 \"Cannon\"" },
        { "fixed roles", "structures.json", r => Structure(r, 26)["structuretype"] = 6, "structures.json: structure 26 \"Wall\"" },
        { "texts in both languages", "structures.json", r => Structure(r, 20).AsObject().Remove("description_id"), "structures.json: structure 20 \"Warlock Minaret\"" },
        { "footprint in cells", "structures.json", r => Structure(r, 3)["grass"] = 0, "structures.json: structure 3 \"Coin Storage\"" },
        { "hit points", "structures.json", r => Level(r, 16, 3)["hit_points"] = 0, "structures.json: structure 16 \"Howitzer\" level 3" },
        { "exactly one price", "structures.json", r => Level(r, 2, 2)["coin"] = 100, "structures.json: structure 2 \"Coin Digger\" level 2" },
        { "a build time", "structures.json", r => Level(r, 10, 1)["time_to_build"] = 0, "structures.json: structure 10 \"Training Camp\" level 1" },
        { "costs grow", "structures.json", r => Level(r, 17, 5)["coin"] = 10, "structures.json: structure 17 \"Alleria Fort\" level 5" },
        { "a mine makes one resource", "structures.json", r => Level(r, 4, 1)["coin_production_rate"] = 5, "structures.json: structure 4 \"Mana Collector\" level 1" },
        { "a mine holds what it makes", "structures.json", r => Level(r, 2, 3).AsObject().Remove("coin_capacity"), "structures.json: structure 2 \"Coin Digger\" level 3" },
        { "a storage holds its resource", "structures.json", r => Level(r, 5, 2)["coin_capacity"] = 100, "structures.json: structure 5 \"Mana Storage\" level 2" },
        { "the barrack houses troops", "structures.json", r => Level(r, 9, 1).AsObject().Remove("army_capacity"), "structures.json: structure 9 \"Barrack\" level 1" },
        { "defenses fight as the enums say", "structures.json", r => Level(r, 18, 1)["damage_id"] = 1, "structures.json: structure 18 \"Catapult\" level 1" },
        { "obstacle ids are consecutive", "structures.json", r => { Structure(r, 36)["structuretype"] = 6; Level(r, 36, 1).AsObject().Remove("crystall_award"); }, "structures.json: structure 37" },
        // castle.json
        { "a castle level per castle row", "castle.json", r => Remove(r.AsArray()[^1]!), "castle.json: the list" },
        { "every upgradable kind is capped", "castle.json", r => Remove(Requirement(r, 4, 26)), "castle.json: castle level 4" },
        { "caps stay within the rows", "castle.json", r => Requirement(r, 2, 16)["structureLevel"] = 13, "castle.json: castle level 2 requirement of structure 16" },
        { "caps do not fall", "castle.json", r => Requirement(r, 5, 16)["structureLevel"] = 1, "castle.json: castle level 5 requirement of structure 16" },
        { "the last castle level reaches every row", "castle.json", r => Requirement(r, 10, 16)["structureLevel"] = 11, "castle.json: castle level 10 requirement of structure 16" },
        { "unlocks in id order", "castle.json", r => Swap(r[0]!["unlocks"]!.AsArray(), 3, 4), "castle.json: castle level 1 unlock of structure 4" },
        { "unlocks repeat the previous row", "castle.json", r => Remove(Unlock(r, 5, 17)), "castle.json: castle level 5 unlock of structure 18" },
        { "unlocks do not fall", "castle.json", r => Unlock(r, 6, 16)["quantity"] = 1, "castle.json: castle level 6 unlock of structure 16" },
        { "prices fit the storages", "structures.json", r => Level(r, 16, 12)["coin"] = 99_000_000, "castle.json: castle level 10" },
        // shop.json
        { "four building tabs", "shop.json", r => Remove(r["building_tabs"]![2]!), "shop.json: building_tabs" },
        { "a card on its kind's tab", "shop.json", r => r["building_tabs"]![0]!["cards"]!.AsArray().Add(16), "shop.json: building tab Resource card of structure 16" },
        { "every buildable kind has a card", "shop.json", r => Remove(r["building_tabs"]![2]!["cards"]!.AsArray()[^1]!), "shop.json: building_tabs" },
        { "treasure shares", "shop.json", r => r["treasure"]!["packages"]![0]!["costqty"] = 0, "shop.json: treasure package 1" },
        { "shield hours", "shop.json", r => r["shields"]!["offers"]![1]!["hours"] = 0, "shop.json: shield 2" },
        { "shop sections are named", "shop.json", r => r["treasure"]!.AsObject().Remove("shopname_id"), "shop.json: treasure: has no Indonesian shopname" },
        { "shop offers have an idshop of their own", "shop.json", r => r["shields"]!["offers"]![2]!["idshop"] = "1", "shop.json: shield 1: needs an idshop of its own" },
        { "shop sections offer something", "shop.json", r => r["shields"]!["offers"]!.AsArray().Clear(), "shop.json: shields: has no offers" },
        { "crystal packs have their own sku", "shop.json", r => r["crystal_packs"]![1]!["sku"] = "crystal_pack_small", "shop.json: crystal pack 2" },
        // armies.json, potions.json, heroes.json
        { "at least seven armies", "armies.json", r => { while (r.AsArray().Count > 6) { Remove(r.AsArray()[^1]!); } }, "armies.json: the list" },
        { "catalogue order without gaps", "armies.json", r => Unit(r, 5)["no_urut"] = 12, "armies.json: unit 5" },
        { "armyId is the catalogue order", "armies.json", r => Unit(r, 3)["armyId"] = 33, "armies.json: unit 3 \"Raider\"" },
        { "kinds by name", "armies.json", r => Unit(r, 1)["master_attack"] = "Melee", "armies.json: unit 1 \"Swordsman\"" },
        { "a training price", "armies.json", r => UnitLevel(r, 2, 3).AsObject().Remove("mana_train"), "armies.json: unit 2 \"Archer\" level 3" },
        { "a research price", "armies.json", r => UnitLevel(r, 1, 2).AsObject().Remove("mana_research"), "armies.json: unit 1 \"Swordsman\" level 2" },
        { "research a village can pay", "armies.json", r => UnitLevel(r, 1, 7)["mana_research"] = 99_000_000, "armies.json: unit 1 \"Swordsman\" level 7" },
        { "a laboratory level that exists", "armies.json", r => UnitLevel(r, 1, 1)["lab_requirement"] = 9, "armies.json: unit 1 \"Swordsman\" level 1" },
        { "healers heal", "armies.json", r => UnitLevel(r, 7, 2)["damage"] = 5, "armies.json: unit 7 \"Mender\" level 2" },
        { "summoners summon a summon", "armies.json", r => Unit(r, 8)["armyasprojectileid"] = 2, "armies.json: unit 8 \"Warlock\"" },
        { "potion ids apart from the armies'", "potions.json", r => Unit(r, 1)["armyId"] = 3, "potions.json: unit 1 \"Fire Flask\"" },
        { "a potion has one effect", "potions.json", r => UnitLevel(r, 1, 1)["heal"] = 5, "potions.json: unit 1 \"Fire Flask\" level 1" },
        { "nine heroes", "heroes.json", r => Remove(r.AsArray()[^1]!), "heroes.json: the list" },
        // pantheons.json
        { "a pantheon brings its hero", "pantheons.json", r => r[0]!["hero"] = 1, "pantheons.json: pantheon 1" },
        { "one-digit pantheon ids", "pantheons.json", r => r[8]!["idpantheon"] = "10", "pantheons.json: pantheon 10" },
        // quests.json
        { "at least eleven quest levels", "quests.json", r => { var levels = r["levels"]!.AsArray(); while (levels.Count > 10) { levels.RemoveAt(levels.Count - 1); } }, "quests.json: levels" },
        { "quest ids from 3 in order", "quests.json", r => r["levels"]![1]!["idquest"] = 9, "quests.json: quest level 2" },
        { "the first ten levels on map 0 alone", "quests.json", r => QuestMap(r, 4, 0)["map"] = 3, "quests.json: quest level 4" },
        { "later levels on nine maps", "quests.json", r => Remove(QuestMap(r, 12, 7)), "quests.json: quest level 12" },
        { "one castle on map 0", "quests.json", r => Remove(QuestMap(r, 3, 0)["structures"]![0]!), "quests.json: quest level 3 map 0" },
        { "structures do not overlap", "quests.json", r => QuestMap(r, 1, 0)["structures"]!.AsArray().Add(QuestMap(r, 1, 0)["structures"]![1]!.DeepClone()), "quests.json: quest level 1 map 0 structure 3" },
        { "structures stay on the grid", "quests.json", r => QuestMap(r, 2, 0)["structures"]![1]!["at"] = new JsonArray(39, 39), "quests.json: quest level 2 map 0 structure 3 at [39, 39]" },
        { "structure levels exist", "quests.json", r => QuestMap(r, 2, 0)["structures"]![1]!["level"] = 99, "quests.json: quest level 2 map 0 structure 3" },
        { "loot needs a storage", "quests.json", r => r["levels"]![0]!["dark_mana_reward"] = 100, "quests.json: quest level 1" },
        // experience.json, maps.json
        { "a row per player level", "experience.json", r => r[4]!["level"] = 7, "experience.json: player level 5" },
        { "experience grows", "experience.json", r => r[6]!["max_experience"] = 1, "experience.json: player level 7" },
        { "nine maps", "maps.json", r => Remove(r["maps"]![8]!), "maps.json: maps" },
        { "map server ids", "maps.json", r => r["maps"]![0]!["idmap"] = 1, "maps.json: map 0" },
        { "descriptions sort in map order", "maps.json", r => r["maps"]![2]!["description_id"] = "Peta 0", "maps.json: map 2" },
        { "free maps for the tutorial", "maps.json", r => r["maps"]![5]!["crystal_cost"] = 100, "maps.json: maps 5 to 8" },
    };

    /// <summary>
    /// Searches by id and not by position, so it still finds the right entry after others were
    /// removed, as the loop from 37 down to 34 needs. An unknown id throws, so a wrong row fails
    /// before Parse is reached.
    /// </summary>
    private static JsonNode Structure(JsonNode root, int id) => root.AsArray().First(s => (int)s!["structureId"]! == id)!;

    /// <summary>
    /// Levels count from 1 and are found by position: level 3 is index 2. A level field inside the
    /// entry, if there is one, is not looked at.
    /// </summary>
    private static JsonNode Level(JsonNode root, int id, int level) => Structure(root, id)["infoStructureData"]![level - 1]!;

    /// <summary>
    /// The castle level is a position counted from 1, the structure is found by its id. The rows
    /// built on this try a cap both ways: 13 for structure 16 at castle level 2 is too high for its
    /// rows, and 11 at castle level 10 is too low to reach them all.
    /// </summary>
    private static JsonNode Requirement(JsonNode root, int castleLevel, int id) =>
        root[castleLevel - 1]!["requirements"]!.AsArray().First(r => (int)r!["idbuildings"]! == id)!;

    /// <summary>
    /// Works like Requirement, on the unlocks. Removing structure 17 at castle level 5 is reported
    /// as the unlock of structure 18, the entry found where 17 was due.
    /// </summary>
    private static JsonNode Unlock(JsonNode root, int castleLevel, int id) =>
        root[castleLevel - 1]!["unlocks"]!.AsArray().First(r => (int)r!["idbuildings"]! == id)!;

    /// <summary>
    /// Finds a unit by no_urut, in armies.json and potions.json alike. Once an edit has changed
    /// that number, the old one no longer finds the unit, and the refusal names the place left
    /// empty: unit 5 when 5 becomes 12.
    /// </summary>
    private static JsonNode Unit(JsonNode root, int order) => root.AsArray().First(u => (int)u!["no_urut"]! == order)!;

    private static JsonNode UnitLevel(JsonNode root, int order, int level) => Unit(root, order)["infoarmydata"]![level - 1]!;

    /// <summary>
    /// The level is a position counted from 1 and not the idquest, which starts at 3, so quest
    /// level 2 has idquest 4. The map is found by its own number, wherever it stands in the list.
    /// </summary>
    private static JsonNode QuestMap(JsonNode root, int level, int map) =>
        root["levels"]![level - 1]!["maps"]!.AsArray().First(m => (int)m!["map"]! == map)!;

    /// <summary>
    /// The entry must sit directly in an array: the root has no parent, and a property's value has
    /// an object as its parent. Entries after it move down one place, so a loop that removes the
    /// last entry has to look it up again each time.
    /// </summary>
    private static void Remove(JsonNode entry) => entry.Parent!.AsArray().Remove(entry);

    private static void Swap(JsonArray list, int a, int b)
    {
        // A JsonNode can have only one parent, and putting one that is still attached into another
        // place throws, so both entries are copied. The first copy must be taken before its place
        // is overwritten.
        var first = list[a]!.DeepClone();
        list[a] = list[b]!.DeepClone();
        list[b] = first;
    }
}
