/*
 * Starts a server for each test, signs one player in, posts numbered master requests with that
 * session's key and checks the returned JSON down to the names and order of its properties. xUnit
 * awaits InitializeAsync before a test body and DisposeAsync after it, so _server and _key are
 * ready when a test begins. Master builds the usual body, and Data checks the envelope and the
 * status before handing back the payload. Requests with another body, or with an expected error
 * status, go to PostAsync directly. Key lists are compared as sequences, so a property that is
 * added, dropped, renamed or moved fails a test.
 */
using System.Text.Json;

namespace DevServer.Tests;

/// <summary>Every master request against a real server, read the way the client's records read it.</summary>
public sealed class MasterRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Compared position by position with Keys, so the order here is part of the rule. Case counts
    /// too: structuretype is all lower case while structureId is not.
    /// </summary>
    private static readonly string[] StructureKeys =
        ["structureId", "structureName", "structuretype", "max_upgrade", "grass", "description", "infoStructureData"];

    /// <summary>
    /// The structure test applies this list to each level row of each kind, so a row must carry all
    /// 24 fields even where a kind has no use for some of them.
    /// </summary>
    private static readonly string[] StructureLevelKeys =
    [
        "level", "coin", "mana", "dark_mana", "crystal", "hit_points", "xp_award", "crystall_award", "time_to_build",
        "coin_production_rate", "mana_production_rate", "dark_mana_production_rate", "coin_capacity", "mana_capacity",
        "dark_mana_capacity", "army_capacity", "damage", "attack_speed", "damage_on_death", "push_strength",
        "damage_radius", "attack_range", "damage_id", "target_id",
    ];

    /// <summary>
    /// Shared by armies and potions, and by heroes once master_camp is filtered out. priorityList
    /// and prioritylist differ only in case and must both be present, which works because JSON
    /// property names are matched case-sensitively here.
    /// </summary>
    private static readonly string[] UnitKeys =
    [
        "armyName", "armyId", "no_urut", "description", "max_upgrade", "population_cost", "time_to_build", "attack_speed",
        "attack_range", "movement_speed", "master_attack", "master_ability", "master_camp", "priorityList", "prioritylist",
        "infoarmydata",
    ];

    /// <summary>
    /// One row of infoarmydata. Armies, potions and heroes are all held to this same list, so a
    /// column added for one of them has to appear in the others as well.
    /// </summary>
    private static readonly string[] UnitLevelKeys =
    [
        "id_unit", "level", "radius", "coin_train", "coin_research", "mana_train", "dark_mana_train", "mana_research",
        "dark_mana_research", "research_time", "crystal_cost", "population_cost", "time_to_build", "hit_points", "xp_award",
        "max_upgrades", "upgrade_ratio", "attack_type", "damage", "heal", "training_camp_level", "dark_training_camp_level",
        "potion_lab_level", "dark_potion_lab_level", "lab_requirement", "attack_speed", "movement_speed", "durasi",
        "isuseprojectile", "isthisprojectile", "armyasprojectileid", "animator_level",
    ];

    /// <summary>
    /// Set in InitializeAsync, hence the null! until then. xUnit makes a new instance of the class
    /// for each test, so tests share neither the server nor the key.
    /// </summary>
    private TestServer _server = null!;
    private string _key = "";

    public async Task InitializeAsync()
    {
        // The server has to be running before the sign-in, and the sign-in has to finish before a
        // body is built, because Master and Structures paste _key into their text.
        _server = await TestServer.StartAsync();
        _key = (await _server.SignInAsync()).Key;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>The body as the loader writes it: data repeats the code; some put the signature first.</summary>
    private Task<JsonElement> Master(string code, bool signatureFirst = true)
    {
        // Only the position of the two credentials changes. The structure test passes false and
        // the other callers keep the default, so both orders get exercised.
        var credentials = signatureFirst
            ? $"\"signature\":\"{TestServer.Signature}\",\"apikey\":\"{_key}\""
            : $"\"apikey\":\"{_key}\",\"signature\":\"{TestServer.Signature}\"";
        // For code 2005 the body begins {"HeaderCode":"2005","data":{"HeaderCode" :"2005"}. The
        // space before the inner colon is legal JSON and survives because the text is written by
        // hand; a serializer would not produce it.
        return _server.PostAsync($"{{\"HeaderCode\":\"{code}\",\"data\":{{\"HeaderCode\" :\"{code}\"}},{credentials}}}");
    }

    // every answer carries the envelope; the client's records of some keep only data
    private static JsonElement Data(JsonElement answer)
    {
        // Checks the shape first, then insists on status 200, so a refused request fails here and
        // not later on a missing property. A test that expects another status must therefore read
        // the answer without this helper.
        Assert.Equal(["status", "message", "errorMessage", "data"], Keys(answer));
        {
            Assert.Equal(200, answer.Status());
        }

        return answer.GetProperty("data");
    }

    /// <summary>
    /// EnumerateObject walks the properties in the order they were written and throws when the
    /// element is not an object, so the result can be compared with the key lists as a sequence.
    /// </summary>
    private static string[] Keys(JsonElement record) => [.. record.EnumerateObject().Select(p => p.Name)];

    /// <summary>
    /// Gives the array enumerator as a plain IEnumerable so that nested lists can be flattened with
    /// SelectMany. It throws when the element is not an array.
    /// </summary>
    private static IEnumerable<JsonElement> Each(JsonElement list) => list.EnumerateArray();

    [Fact]
    public async Task The_structure_master_lists_every_kind_by_id_with_its_level_rows()
    {
        var kinds = Data(await Master("2002", signatureFirst: false)).EnumerateArray().ToList();

        Assert.True(kinds.Count >= 34);
        // The ids must run from 1 without a gap and in order: 34 kinds must give 1 to 34. The
        // lookup by index further down depends on this.
        Assert.Equal(Enumerable.Range(1, kinds.Count), kinds.Select(k => k.GetProperty("structureId").GetInt32()));
        Assert.All(kinds, k => Assert.Equal(StructureKeys, Keys(k)));
        Assert.All(kinds.SelectMany(k => Each(k.GetProperty("infoStructureData"))), row => Assert.Equal(StructureLevelKeys, Keys(row)));
        // Index 15 holds structureId 16, because the ids were just shown to start at 1 and to be
        // unbroken. The name check after it catches a shift in the list.
        var howitzer = kinds[15];
        Assert.Equal("Howitzer", howitzer.GetProperty("structureName").GetString());
        Assert.Equal(3, howitzer.GetProperty("structuretype").GetInt32());
        // max_upgrade has to equal the number of level rows, so adding a row without raising the
        // maximum fails here.
        Assert.Equal(howitzer.GetProperty("infoStructureData").GetArrayLength(), howitzer.GetProperty("max_upgrade").GetInt32());
        var first = howitzer.GetProperty("infoStructureData")[0];
        Assert.Equal((5, 5), (first.GetProperty("damage_id").GetInt32(), first.GetProperty("target_id").GetInt32()));
        Assert.True(first.GetProperty("coin").GetInt32() > 0 && first.GetProperty("damage").GetSingle() > 0);
    }

    [Fact]
    public async Task Armies_potions_and_heroes_come_with_their_status_and_their_kinds_as_names()
    {
        var armies = Data(await Master("2001")).EnumerateArray().ToList();
        var potions = Data(await Master("2025")).EnumerateArray().ToList();
        var heroes = Data(await Master("2022")).EnumerateArray().ToList();

        Assert.True(armies.Count >= 7);
        // The heroes are an exact count while the armies are only a lower bound, so a new army
        // passes and a new hero does not.
        Assert.Equal(9, heroes.Count);
        Assert.All(armies.Concat(potions), a => Assert.Equal(UnitKeys, Keys(a)));
        // Where keeps the order of the remaining names, so heroes must show the other 15 keys in
        // the same sequence as armies.
        Assert.All(heroes, h => Assert.Equal(UnitKeys.Where(k => k != "master_camp"), Keys(h)));
        Assert.All(armies.Concat(potions).Concat(heroes).SelectMany(u => Each(u.GetProperty("infoarmydata"))),
            row => Assert.Equal(UnitLevelKeys, Keys(row)));
        // Potions are left out of this rule; they only have to satisfy the next one, which keeps
        // their ids apart from the army ids so that one number cannot mean both.
        Assert.All(armies.Concat(heroes), a => Assert.Equal(a.GetProperty("no_urut").GetInt32(), a.GetProperty("armyId").GetInt32()));
        Assert.Empty(potions.Select(p => p.GetProperty("armyId").GetInt32()).Intersect(armies.Select(a => a.GetProperty("armyId").GetInt32())));

        // Taken by position, so the swordsman has to stay first in the list. "Mele" is the exact
        // spelling the answer must carry.
        var swordsman = armies[0];
        Assert.Equal(("Mele", "Normal", "training_camp"), (swordsman.GetProperty("master_attack").GetString(),
            swordsman.GetProperty("master_ability").GetString(), swordsman.GetProperty("master_camp").GetString()));
        // The training price is read from the first level row and the research price from the
        // second. Nothing is asked of the research price in the first row.
        Assert.True(swordsman.GetProperty("infoarmydata")[0].GetProperty("mana_train").GetInt32() > 0);
        Assert.True(swordsman.GetProperty("infoarmydata")[1].GetProperty("mana_research").GetInt32() > 0);
        // Single throws when no army or more than one has this name. The targets are then read
        // from the lower-case prioritylist, which is an object wrapping the array, and not from
        // its twin priorityList.
        var brute = armies.Single(a => a.GetProperty("armyName").GetString() == "Brute");
        var targets = brute.GetProperty("prioritylist").GetProperty("listPriorityTarget");
        Assert.Equal(["id_target_prioritas", "target_prioritas", "type_prioritas", "master_target"], Keys(targets[0]));
        Assert.Contains(targets.EnumerateArray(), t => t.GetProperty("target_prioritas").GetString() == "Howitzer");
    }

    [Fact]
    public async Task The_shop_has_four_building_tabs_with_the_tutorial_cards_then_treasure_and_shields()
    {
        var shop = Data(await Master("2005"));
        var tabs = shop.GetProperty("shopdata1").EnumerateArray().ToList();
        // Cards of all tabs are put in one list, so the checks below hold across the whole shop
        // and not tab by tab.
        var cards = tabs.SelectMany(t => Each(t.GetProperty("detailShopDatas"))).ToList();

        Assert.Equal(["shopdata1", "shopdata2"], Keys(shop));
        // Sorted before the comparison, so the tabs may arrive in any order, but there must be
        // exactly these four ids.
        Assert.Equal([1, 3, 6, 7], tabs.Select(t => t.GetProperty("shopid").GetInt32()).Order());
        Assert.All(tabs, t => Assert.Equal(["shopname", "shopid", "detailShopDatas"], Keys(t)));
        Assert.All(cards, c => Assert.Equal(["buildingsname", "idbuildings", "buildingurutan", "id_cost", "costvalue"], Keys(c)));
        foreach (var name in new[] { "Workshop", "Training Camp", "Howitzer", "Coin Storage", "Mana Collector", "Mana Storage" })
        {
            // Exactly one card in the whole shop may have the name: a missing card fails, and so
            // does one listed in two tabs.
            Assert.Single(cards, c => c.GetProperty("buildingsname").GetString() == name);
        }

        var others = shop.GetProperty("shopdata2").EnumerateArray().ToList();
        // Not sorted, unlike the tabs, because the two entries are picked by index below.
        Assert.Equal([1, 2], others.Select(o => o.GetProperty("idshop_type").GetInt32()));
        var shield = others[1].GetProperty("detailShopDatas")[0];
        Assert.Equal(["idshop", "shopsname", "id_cost", "costprice", "costqty", "datapackage"], Keys(shield));
        // shopsname is text even when it holds a number, whereas id_cost is a JSON number;
        // GetString and GetInt32 throw if the types are swapped.
        Assert.Equal(("24", 4), (shield.GetProperty("shopsname").GetString(), shield.GetProperty("id_cost").GetInt32()));
        Assert.Equal(["idcurency", "curencyName"], Keys(others[0].GetProperty("detailShopDatas")[0].GetProperty("datapackage")[0]));
    }

    [Fact]
    public async Task The_purchase_shop_sells_the_packs_the_purchase_report_accepts()
    {
        var packs = Data(await Master("2015")).EnumerateArray().ToList();

        Assert.All(packs, p => Assert.Equal(
            ["id_product", "sku", "nama", "description", "harga", "discount", "idcost_currency", "cost_currency_name", "value_curency", "type", "typename"],
            Keys(p)));
        // The first set is the required subset, so the shop may sell further packs but must have
        // these three.
        Assert.Superset(new HashSet<string> { "crystal_pack_small", "crystal_pack_medium", "crystal_pack_large" },
            packs.Select(p => p.GetProperty("sku").GetString()!).ToHashSet());

        // Buys whichever pack is listed last, which ties the list to the purchase code without
        // naming a product here.
        var last = packs[^1];
        var sku = last.GetProperty("sku").GetString();
        // The receipt is made for the same order id, sku and purchase time that the report below
        // states, so a change to one has to be made in both.
        var token = Bodies.Receipt("GPA.77", sku!, purchaseTime: "2026-01-01T00:00:00Z");
        // With three dollar signs only triple braces are filled in, so the braces of the JSON can
        // stand as they are.
        var report = $$$"""{"type":"google","detail":{"orderId":"GPA.77","packageName":"local.villagewars","productId":"{{{sku}}}","purchaseTime":"2026-01-01T00:00:00Z","purchaseState":0,"purchaseToken":"{{{token}}}"}}""";
        var answer = await _server.PostAsync(Bodies.PurchaseReport(_key, report));
        Assert.Equal(200, answer.Status());
        // The crystals in the answer must equal the amount the shop listed for this pack, so the
        // two cannot drift apart unnoticed.
        Assert.Equal(last.GetProperty("value_curency").GetInt32(), answer.GetProperty("data").GetProperty("crystals").GetInt32());
    }

    [Fact]
    public async Task Castle_requirements_and_unlocks_come_one_per_castle_level()
    {
        var requirements = Data(await Master("2011")).EnumerateArray().ToList();
        var unlocks = Data(await Master("2012")).EnumerateArray().ToList();

        Assert.True(requirements.Count >= 8);
        // Both lists need the same length because entry n of each belongs to the same castle
        // level.
        Assert.Equal(requirements.Count, unlocks.Count);
        Assert.All(requirements, r => Assert.Equal(["desiredLevel", "structureNeeded"], Keys(r)));
        Assert.All(requirements.SelectMany(r => Each(r.GetProperty("structureNeeded"))),
            n => Assert.Equal(["structureName", "idbuildings", "structureLevel"], Keys(n)));
        Assert.All(unlocks.SelectMany(u => Each(u.GetProperty("unlockStructuresList"))),
            u => Assert.Equal(["structureName", "idbuildings", "quantity"], Keys(u)));
        // The first entry may not ask for building 1.
        Assert.DoesNotContain(requirements[0].GetProperty("structureNeeded").EnumerateArray(), n => n.GetProperty("idbuildings").GetInt32() == 1);
        // Index 1 is the second castle level. Single throws if building 26 is absent there or
        // listed twice, and the quantity must then be above zero.
        var wallAtTwo = unlocks[1].GetProperty("unlockStructuresList").EnumerateArray().Single(u => u.GetProperty("idbuildings").GetInt32() == 26);
        Assert.True(wallAtTwo.GetProperty("quantity").GetInt32() > 0);
    }

    [Fact]
    public async Task Experience_rows_and_map_prices_come_in_order()
    {
        var experience = Data(await Master("2017")).EnumerateArray().ToList();
        var maps = Data(await Master("1006")).EnumerateArray().ToList();

        // Levels must start at 1 and rise by one in the order sent; no sorting is done before the
        // comparison.
        Assert.Equal(Enumerable.Range(1, experience.Count), experience.Select(e => e.GetProperty("level").GetInt32()));
        Assert.All(experience, e => Assert.Equal(["level", "max_experience"], Keys(e)));
        Assert.Equal(9, maps.Count);
        Assert.All(maps, m => Assert.Equal(["idmap", "idmap_type", "idmap_type_name", "title", "description", "crystal_cost"], Keys(m)));
        // The maps are ordered by description, as text under the current culture, and not by id.
        // After that sort the titles must read 0 to 8.
        var sorted = maps.OrderBy(m => m.GetProperty("description").GetString(), StringComparer.CurrentCulture).ToList();
        Assert.Equal(["0", "1", "2", "3", "4", "5", "6", "7", "8"], sorted.Select(m => m.GetProperty("title").GetString()));
        // The first map in that order has id 10 and the second id 2, so neither idmap nor the
        // title can be computed from the other by one fixed offset.
        Assert.Equal([10, 2, 3, 4, 5, 6, 7, 8, 9], sorted.Select(m => m.GetProperty("idmap").GetInt32()));
    }

    [Fact]
    public async Task Quest_levels_then_each_level_s_structures_by_its_idquest()
    {
        var levels = Data(await Master("2003")).EnumerateArray().ToList();

        Assert.True(levels.Count >= 11);
        Assert.All(levels, l => Assert.Equal(
            ["idquest", "level", "coin_reward", "mana_reward", "dark_mana_reward", "crystal_reward", "id_battle_map_order"], Keys(l)));
        // Quest ids start at 3, so level 1 is idquest 3 and the eleventh is idquest 13, which is
        // why those two ids are asked for below.
        Assert.Equal(Enumerable.Range(3, levels.Count), levels.Select(l => l.GetProperty("idquest").GetInt32()));

        var first = Data(await Structures("3")).EnumerateArray().ToList();
        Assert.All(first, s => Assert.Equal(
            ["idquest", "idbuildings", "building_type", "building_name", "building_level", "grid_position", "map"], Keys(s)));
        // The first quest keeps its structures on map 0 alone, with building 1 among them exactly
        // once.
        Assert.All(first, s => Assert.Equal(0, s.GetProperty("map").GetInt32()));
        Assert.Single(first, s => s.GetProperty("idbuildings").GetInt32() == 1);

        var eleventh = Data(await Structures("13")).EnumerateArray().ToList();
        // Range(0, 9) is 0 to 8: the eleventh quest must have at least one structure on each of
        // the nine maps and none elsewhere.
        Assert.Equal(Enumerable.Range(0, 9), eleventh.Select(s => s.GetProperty("map").GetInt32()).Distinct().Order());

        // An unknown quest has its own status but still sends an empty array as data. Data would
        // reject that status, so the answer is read directly.
        var unknown = await Structures("999");
        Assert.Equal(200401, unknown.Status());
        Assert.Equal(0, unknown.GetProperty("data").GetArrayLength());
    }

    /// <summary>
    /// The quest id goes out twice, beside the code and inside data, and as text, although the
    /// level list gives it as a number.
    /// </summary>
    private Task<JsonElement> Structures(string idQuest) => _server.PostAsync(
        $"{{\"idquest\":\"{idQuest}\",\"HeaderCode\":\"2004\",\"data\":{{\"idquest\" :\"{idQuest}\",\"HeaderCode\" :\"2004\"}},\"signature\":\"{TestServer.Signature}\",\"apikey\":\"{_key}\"}}");

    [Fact]
    public async Task The_pantheons_have_one_digit_ids_one_to_nine()
    {
        // 2010 carries no data.
        var pantheons = Data(await _server.PostAsync($"{{\"HeaderCode\":\"2010\",\"apikey\":\"{_key}\",\"signature\":\"{TestServer.Signature}\"}}"))
            .EnumerateArray().ToList();

        Assert.All(pantheons, p => Assert.Equal(["idpantheon", "title", "description"], Keys(p)));
        // The ids are strings here, so GetString would throw on a number, and they are compared in
        // the order sent.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9"], pantheons.Select(p => p.GetProperty("idpantheon").GetString()));
    }

    [Fact]
    public async Task Master_requests_need_an_api_key()
    {
        // The signature is the usual one and only the key is unknown, so the 401 can be put down
        // to the key.
        var answer = await _server.PostAsync($"{{\"HeaderCode\":\"2002\",\"data\":{{\"HeaderCode\" :\"2002\"}},\"apikey\":\"nope\",\"signature\":\"{TestServer.Signature}\"}}");

        Assert.Equal(401, answer.Status());
    }
}
