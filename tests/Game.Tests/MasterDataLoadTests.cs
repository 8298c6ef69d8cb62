/*
 * Sends single master requests through a loader fixture with scripted answers and checks the body
 * sent, the progress bar and the stores that were filled. Run takes a code and an answer, plays
 * that one step and returns the request body. Some tests skip the request and hand rows straight
 * to SaveDataMasterStructureToEvoSO. Loader, bar and stores belong to the fixture, so several runs
 * in one test add up.
 */
using Engine;
using Game.Model;
using Game.Net;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The master requests of the loading scene: bodies, when a step finishes, and the structure, shop and price conversions.</summary>
public sealed class MasterDataLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own loader, bar and stores.
    /// </summary>
    private readonly MasterLoaderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Among these codes 2002 alone puts the apikey before the signature. The body is compared as
    /// exact text, including the space after the inner HeaderCode, so building it with a serializer
    /// that spaces or orders it differently would fail here.
    /// </summary>
    [Theory]
    [InlineData("2002", false)]
    [InlineData("2001", true)]
    [InlineData("2025", true)]
    [InlineData("2022", true)]
    [InlineData("2005", true)]
    [InlineData("2015", true)]
    [InlineData("2011", true)]
    [InlineData("2012", true)]
    [InlineData("1006", true)]
    [InlineData("2017", true)]
    [InlineData("2003", true)]
    public void Bodies_repeat_the_code_in_data_and_carry_the_credentials_in_the_codes_order(string code, bool signatureFirst)
    {
        var credentials = signatureFirst ? "\"signature\":\"SIG-1\",\"apikey\":\"KEY-1\"" : "\"apikey\":\"KEY-1\",\"signature\":\"SIG-1\"";
        var body = _f.Run(code, MasterLoaderFixture.Answer(200, Array.Empty<object>()));
        Assert.Equal($"{{\"HeaderCode\":\"{code}\",\"data\":{{\"HeaderCode\" :\"{code}\"}},{credentials}}}", body);
    }

    /// <summary>
    /// Here the data block is missing altogether and the apikey comes first. The answer carries
    /// just a data list, without a status.
    /// </summary>
    [Fact]
    public void The_pantheon_request_carries_no_data()
    {
        var body = _f.Run("2010", "{\"data\":[]}");
        Assert.Equal("{\"HeaderCode\":\"2010\",\"apikey\":\"KEY-1\",\"signature\":\"SIG-1\"}", body);
    }

    /// <summary>
    /// Each case answers one code with an empty list and one status. A finished step moves the bar
    /// by 1/19, about 0.053, while a refused one leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData("2002", 200, true)]
    [InlineData("2002", 201, false)]
    [InlineData("2001", 300101, false)]
    [InlineData("2025", 201, false)] // a step used whatever it holds still stops on a status nothing answers for
    [InlineData("2022", 201, false)]
    [InlineData("2005", 201, false)]
    [InlineData("2015", 201, false)]
    [InlineData("2011", 200, true)]
    [InlineData("2011", 201, false)]
    [InlineData("2012", 500, false)]
    [InlineData("1006", 201, false)]
    [InlineData("2017", 0, false)]
    [InlineData("2003", 201, false)]
    [InlineData("2010", 201, false)]
    public void A_step_finishes_with_one_bar_step_only_on_the_outcomes_its_code_allows(string code, int status, bool finishes)
    {
        _f.Run(code, MasterLoaderFixture.Answer(status, Array.Empty<object>()));

        Assert.Equal(finishes, _f.Loader.isLoadingFinished);
        Assert.Equal(finishes ? 1f / 19 : 0f, _f.Bar.FillAmount, 5);
        // One post means that a refused step neither repeats its request nor moves on to the next
        // one.
        Assert.Single(_f.Http.Posts);
        Assert.Equal(0, _f.Runtime.Log.ErrorCount);
        // The status line in the log is checked for refused answers other than status 0.
        if (!finishes && status != 0)
        {
            Assert.True(_f.T.Memory.Contains($"Request {code} answered status {status}"));
        }
    }

    /// <summary>
    /// The refused answer carries a usable row for level 9, so a loader that stored data before
    /// looking at the status would be caught. The check is by reference: the held list must not be
    /// replaced.
    /// </summary>
    [Fact]
    public void A_refused_requirement_answer_leaves_the_store_as_it_was()
    {
        var held = new List<CastelRequirement> { new() { desiredLevel = 2 } };
        _f.Loader.castleRequirementMasterStore.castelRequirementLists = held;
        _f.Run("2011", MasterLoaderFixture.Answer(201, new[] { new CastelRequirement { desiredLevel = 9 } }));
        Assert.Same(held, _f.Loader.castleRequirementMasterStore.castelRequirementLists);
    }

    /// <summary>
    /// The rows arrive as 35, 27, 26 and must be stored as 26, 27, 35. indexID is the position
    /// after sorting, so 26 gets 0 and 35 gets 2. The third argument of Type sets the number of
    /// levels, and with it the number of pictures.
    /// </summary>
    [Fact]
    public void Structure_types_are_stored_by_id_with_their_pictures_and_templates_found_by_name()
    {
        var data = new[]
        {
            MasterLoaderFixture.Type(35, StructureType.Decoration, 1, "Statue"),
            MasterLoaderFixture.Type(27, StructureType.Decoration, 2),
            MasterLoaderFixture.Type(26, StructureType.Defense, 3),
        };
        _f.Run("2002", MasterLoaderFixture.Answer(200, data));

        var list = _f.Loader.structureListStore.structureList!;
        Assert.Equal(new[] { 26, 27, 35 }, list.Select(s => s.listInfoStructureData!.structureId));
        Assert.Equal(new[] { 0, 1, 2 }, list.Select(s => s.listInfoStructureData!.indexID));
        // The loader and the asset store must share one list, as code that looks the store up by
        // its path would otherwise miss the loaded data.
        Assert.Same(list, _f.Assets.Store<StructureListStore>(StorePaths.StructureListStore).structureList);

        var wall = list[0];
        Assert.Equal(3, wall.structureSprites!.Length);
        // Levels count from 1 in the picture names and from 0 in the array, so Wall_LVL_1 sits at
        // index 0.
        for (var n = 1; n <= 3; n++)
        {
            var expected = _f.Assets.Load<Sprite>($"SpriteStructure/Defense/Wall/Wall_LVL_{n}");
            Assert.NotNull(expected);
            Assert.Same(expected, wall.structureSprites[n - 1]);
        }

        Assert.Same(_f.Assets.Load<SceneObject>("Prefabs/Defense/Wall"), wall.structureObject);
        Assert.Equal("Wall", wall.structureObject!.Name);
        Assert.NotNull(wall.structureObject.FindChild(StructureTemplate.LookName)!.GetComponent<SpriteRenderer>());

        var flag = list[1];
        Assert.Equal(new[] { "SpriteStructure/Decoration/Flag_LVL_1", "SpriteStructure/Decoration/Flag_LVL_2" }.Select(p => _f.Assets.Load<Sprite>(p)), flag.structureSprites!);
        // Needed beside the comparison above, which would also pass if both sides were null.
        Assert.All(flag.structureSprites!, Assert.NotNull);
        Assert.Same(_f.Assets.Load<SceneObject>("Prefabs/Decoration/Flag"), flag.structureObject);

        // an id past the fixed names takes the answer's name as its folder; nothing is registered under it
        var statue = list[2];
        // A missing picture leaves a null in its slot and a missing template leaves
        // structureObject null. Both are reported in the log and the row itself is kept.
        Assert.Null(statue.structureSprites![0]);
        Assert.Null(statue.structureObject);
        Assert.True(_f.T.Memory.Contains("'SpriteStructure/Decoration/Statue_LVL_1' is not registered"));
        Assert.True(_f.T.Memory.Contains("'Prefabs/Decoration/Statue' is not registered"));
    }

    /// <summary>
    /// The name is a path inside the data folder. With the level suffix added it matches the file
    /// written here exactly, so a loader that treated it as a path could find that file. It must
    /// stay part of a registry key that matches nothing: no picture, no template, no new registered
    /// path and no logged error.
    /// </summary>
    [Fact]
    public void A_name_from_the_answer_is_only_a_key_never_a_file()
    {
        // a file where a path built from the name would point
        Directory.CreateDirectory(Path.Combine(_f.T.DataDir, "SpriteStructure", "Resource"));
        File.WriteAllBytes(Path.Combine(_f.T.DataDir, "SpriteStructure", "Resource", "Castle_LVL_1"), new byte[] { 0x89, 0x50 });
        var name = Path.Combine(_f.T.DataDir, "SpriteStructure", "Resource", "Castle");

        _f.Loader.SaveDataMasterStructureToEvoSO(new List<ListInfoStructureData> { MasterLoaderFixture.Type(36, StructureType.Decoration, 1, name) });

        var detail = _f.Loader.structureListStore.structureList![0];
        Assert.Null(detail.structureSprites![0]);
        Assert.Null(detail.structureObject);
        Assert.True(_f.T.Memory.Contains($"'SpriteStructure/Decoration/{name}_LVL_1' is not registered"));
        Assert.DoesNotContain(_f.Assets.Paths, p => p.Contains(name, StringComparison.Ordinal));
        Assert.Equal(0, _f.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// The rows come in as 35, 34, 31, 33. The decoration 31 is left out and the rest are sorted by
    /// id. The bush, priced at 250 mana, costs mana; the log has 300 coin and 40 mana and costs 300
    /// coin, so coin wins when both are set; the stone, given neither, costs 0 coin. The bush's
    /// award of 6 becomes the upper reward bound, with 0 as the lower.
    /// </summary>
    [Fact]
    public void Obstacle_types_become_obstacle_kinds_in_id_order_with_their_removal_price()
    {
        var bush = MasterLoaderFixture.Type(33, StructureType.Obstacle, 1);
        bush.grass = 2;
        bush.infoStructureData![0].mana = 250;
        bush.infoStructureData[0].crystall_award = 6;
        var stone = MasterLoaderFixture.Type(34, StructureType.Obstacle, 1);
        var log = MasterLoaderFixture.Type(35, StructureType.Obstacle, 1, "Old Log");
        log.infoStructureData![0].coin = 300;
        log.infoStructureData[0].mana = 40;
        var ruin = MasterLoaderFixture.Type(31, StructureType.Decoration, 1);

        _f.Loader.SaveDataMasterStructureToEvoSO(new List<ListInfoStructureData> { log, stone, ruin, bush });

        var kinds = _f.Loader.obstacleListMaster.obstacleList!.obstacleDataDetail!;
        Assert.Same(_f.Loader.obstacleListMaster, _f.Assets.Store<ObstacleListSO>(StorePaths.ObstacleList));
        Assert.Equal(new[] { 33, 34, 35 }, kinds.Select(k => k.id));
        Assert.Equal(new[] { TypeRemoveCostObstacle.Mana, TypeRemoveCostObstacle.Coin, TypeRemoveCostObstacle.Coin }, kinds.Select(k => k.typeRemoveCostObstacle));
        Assert.Equal(new[] { 250, 0, 300 }, kinds.Select(k => k.cost));
        Assert.Equal((6, 0, 2, "Small Bush"), (kinds[0].maxRandomReward, kinds[0].minRandomReward, kinds[0].grassDimension, kinds[0].name));
        Assert.NotNull(kinds[0].ObstacleGO);
        Assert.Same(_f.Assets.Load<SceneObject>("Prefabs/Obstacle/Small Bush"), kinds[0].ObstacleGO);
    }

    /// <summary>
    /// Not every list is sorted. Shop tabs, their cards and the crystal packs are, as are the rows
    /// inside a requirement or unlock level. The outer requirement list stays 3, 2 and the
    /// experience table stays 2, 1, just as answered.
    /// </summary>
    [Fact]
    public void Shop_offers_requirements_unlocks_and_the_experience_table_are_held_in_their_orders()
    {
        var shop = new ShopDataClass
        {
            shopdata1 = new List<TypeShopData1>
            {
                new() { shopid = StructureType.Decoration },
                new() { shopid = StructureType.Resource, detailShopDatas = new List<DetailShopData1> { new() { buildingurutan = 3 }, new() { buildingurutan = 1 }, new() { buildingurutan = 2 } } },
                new() { shopid = StructureType.Defense },
            },
            shopdata2 = new List<TypeShopData2> { new() { idshop_type = TypeShop.Shield }, new() { idshop_type = TypeShop.Treasure } },
        };
        _f.Run("2005", MasterLoaderFixture.Answer(200, shop));
        _f.Run("2015", MasterLoaderFixture.Answer(200, new[] { new DataShopIAP { harga = 5 }, new DataShopIAP { harga = 1 }, new DataShopIAP { harga = 3 } }));
        _f.Run("2011", MasterLoaderFixture.Answer(200, new[]
        {
            new CastelRequirement { desiredLevel = 3, structureNeeded = new List<StructureRequirement> { new() { idbuildings = 5 }, new() { idbuildings = 2 } } },
            new CastelRequirement { desiredLevel = 2 },
        }));
        _f.Run("2012", MasterLoaderFixture.Answer(200, new[]
        {
            new UnlockStructuresList { unlockStructuresList = new List<UnlockStructure> { new() { idbuildings = 9 }, new() { idbuildings = 1 } } },
            new UnlockStructuresList(),
        }));
        _f.Run("2017", MasterLoaderFixture.Answer(200, new[] { new MaxEXPData { level = 2, max_experience = 50 }, new MaxEXPData { level = 1, max_experience = 20 } }));

        var tabs = _f.Loader.shopListStore.shopDataClass!;
        Assert.Equal(new[] { StructureType.Resource, StructureType.Defense, StructureType.Decoration }, tabs.shopdata1!.Select(t => t.shopid));
        Assert.Equal(new[] { 1, 2, 3 }, tabs.shopdata1![0].detailShopDatas!.Select(c => c.buildingurutan));
        Assert.Equal(new[] { TypeShop.Shield, TypeShop.Treasure }, tabs.shopdata2!.Select(t => t.idshop_type));
        Assert.Equal(new[] { 1, 3, 5 }, _f.Loader.shopListSO.ListDataShopIAP!.Select(o => o.harga));
        var requirements = _f.Loader.castleRequirementMasterStore.castelRequirementLists!;
        Assert.Equal(new[] { 3, 2 }, requirements.Select(r => r.desiredLevel));
        Assert.Equal(new[] { 2, 5 }, requirements[0].structureNeeded!.Select(r => r.idbuildings));
        var unlocks = _f.Loader.unlockDataStructure.unlockStructuresListsAllLevel;
        // The second level unlocks nothing but must keep its entry, since dropping it would shift
        // the levels behind it.
        Assert.Equal(2, unlocks.Count);
        Assert.Equal(new[] { 1, 9 }, unlocks[0]!.unlockStructuresList.Select(u => u.idbuildings));
        Assert.Equal(new[] { 2, 1 }, _f.Loader.maxEXPSO.maxEXPDatas!.Select(r => r.level));
        // Five runs on the same loader add five steps, 5/19 or about 0.263.
        Assert.Equal(5f / 19, _f.Bar.FillAmount, 5);
    }

    /// <summary>
    /// Characters are compared by code. "Map 10" comes before "Map 2" because '1' is lower than '2'
    /// at the fifth character, and "map 1" comes last because capital letters have lower codes than
    /// small ones.
    /// </summary>
    [Fact]
    public void Map_prices_are_ordered_by_description_character_by_character()
    {
        var maps = new[] { "Map 2", "Map 10", "map 1", "Map 3" }.Select((d, i) => new MapCost { idmap = i + 1, description = d });
        _f.Run("1006", MasterLoaderFixture.Answer(200, maps));

        // language rules would put "map 1" first; the map index must not depend on the device
        Assert.Equal(new[] { "Map 10", "Map 2", "Map 3", "map 1" }, _f.Loader.mapCostStore.mapCostList.Select(m => m.description));
        Assert.Same(_f.Loader.mapCostStore, _f.Assets.Store<MapCostStore>(StorePaths.MapCostStore));
    }
}
