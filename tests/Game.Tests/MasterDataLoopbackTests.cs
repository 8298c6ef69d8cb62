/*
 * Runs the loading scene against the development server until the loader reports that it is ready,
 * then compares the filled stores with the JSON files embedded in the server's assembly. Most
 * expected counts are read from those files, so adding rows there needs no change here, while the
 * few fixed numbers, such as four shop tabs and nine maps, do. Order is checked by AssertAscending
 * or by exact ids.
 */
using System.Text.Json;
using DevServer;
using Game.Model;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>The whole master data load against the real development server, checked against its data files.</summary>
public sealed class MasterDataLoopbackTests() : LoopbackGameTest(problemScreen: false)
{
    private GameTestRuntime _t => _g.T;

    /// <summary>
    /// Reads one embedded master file by its short name. An unknown name gives a null stream, which
    /// makes Parse throw and so fails the test. Clone returns an element that does not depend on
    /// the document it came from.
    /// </summary>
    private static JsonElement DataFile(string name)
    {
        using var stream = typeof(DevServerHost).Assembly.GetManifestResourceStream($"DevServer.data.master.{name}.json")!;
        return JsonDocument.Parse(stream).RootElement.Clone();
    }

    /// <summary>
    /// Compares neighbours, so equal keys pass and a list with fewer than two items passes
    /// unchecked. The reported entry is the later one of the pair: for keys 1, 3, 2 it is entry 2.
    /// </summary>
    private static void AssertAscending<T>(IReadOnlyList<T> items, Func<T, int> key)
    {
        for (var i = 1; i < items.Count; i++)
        {
            Assert.True(key(items[i - 1]) <= key(items[i]), $"entry {i} is out of order");
        }
    }

    [Fact]
    public void Every_master_list_reaches_its_store_in_order_with_its_assets()
    {
        _t.Runtime.Scenes.LoadNow(LoadingScene.Name);
        var loader = _t.Runtime.Scenes.FindFirst<InitialMasterLoader>()!;
        // The stores may be read only after this wait, because the load runs over many frames.
        _g.StepUntil(() => loader.IsReadyToLoad, "the master data load");

        var assets = _t.Runtime.Assets;

        // structures: ascending ids without gaps, positions as ids - 1, a picture per level and a template
        var structures = assets.Store<StructureListStore>(StorePaths.StructureListStore).structureList!;
        Assert.Equal(DataFile("structures").GetArrayLength(), structures.Count);
        for (var i = 0; i < structures.Count; i++)
        {
            var info = structures[i].listInfoStructureData!;
            Assert.Equal(i + 1, info.structureId);
            Assert.Equal(i, info.indexID);
            Assert.All(structures[i].structureSprites!, s => Assert.NotNull(s));
            Assert.NotNull(structures[i].structureObject);
        }

        var obstacles = assets.Store<ObstacleListSO>(StorePaths.ObstacleList).obstacleList!.obstacleDataDetail!;
        // Obstacle types stay in the structure list and also get an entry in the obstacle list, so
        // the two counts must agree.
        Assert.Equal(structures.Count(s => s.listInfoStructureData!.structuretype == StructureType.Obstacle), obstacles.Count);

        // castle levels, each level's rows ascending by structure id
        var castle = DataFile("castle");
        var requirements = assets.Store<CastleRequirementMaster>(StorePaths.CastleRequirementMaster).castelRequirementLists!;
        var unlocks = assets.Store<UnlockDataStructureMaster>(StorePaths.UnlockDataStructureMaster).unlockStructuresListsAllLevel!;
        // One castle entry on the server feeds two stores, a requirement row and an unlock row, so
        // both counts are held against the same file.
        Assert.Equal(castle.GetArrayLength(), requirements.Count);
        Assert.Equal(castle.GetArrayLength(), unlocks.Count);
        Assert.All(requirements, r => AssertAscending(r.structureNeeded!, s => s.idbuildings));
        Assert.All(unlocks, u => AssertAscending(u.unlockStructuresList!, s => s.idbuildings));

        // shop tabs by tab id, cards by display order; crystal packs by price
        var shop = assets.Store<ShopListStore>(StorePaths.ShopListStore).shopDataClass!;
        Assert.Equal(4, shop.shopdata1!.Count);
        AssertAscending(shop.shopdata1, t => (int)t.shopid);
        Assert.All(shop.shopdata1, t => AssertAscending(t.detailShopDatas!, c => c.buildingurutan));
        var packs = assets.Store<IAPShopData>(StorePaths.IAPShopData).ListDataShopIAP!;
        Assert.Equal(DataFile("shop").GetProperty("crystal_packs").GetArrayLength(), packs.Count);
        AssertAscending(packs, p => p.harga);

        // units in catalogue order, heroes, pantheons, experience rows, map prices with map 10 first
        var armies = assets.Store<ArmyListStore>(StorePaths.ArmyListStore).armyList!;
        Assert.Equal(DataFile("armies").GetArrayLength(), armies.Count);
        // Potions use the same store type as armies and are told apart by the path alone.
        Assert.Equal(DataFile("potions").GetArrayLength(), assets.Store<ArmyListStore>(StorePaths.PotionListStore).armyList!.Count);
        Assert.Equal(DataFile("heroes").GetArrayLength(), assets.Store<HeroListStore>(StorePaths.HeroListStore).heroList!.Count);
        Assert.Equal(DataFile("pantheons").GetArrayLength(), assets.Store<PantheonDataSO>(StorePaths.PantheonDataSO).pantheonDataList!.Count);
        Assert.Equal(DataFile("experience").GetArrayLength(), assets.Store<MaxEXPSO>(StorePaths.MaxEXPSO).maxEXPDatas!.Count);
        var maps = assets.Store<MapCostStore>(StorePaths.MapCostStore).mapCostList;
        Assert.Equal(9, maps.Count);
        // Sorting by description text puts 10 ahead of 2, so the ids run 10, 2, 3 and on to 9.
        // Code that finds a map price by position depends on this order.
        Assert.Equal(10, maps[0].idmap);
        Assert.Equal(Enumerable.Range(2, 8), maps.Skip(1).Select(m => m.idmap));

        // quest levels, each with nine enemy maps
        var quests = assets.Store<QuestMapData>(StorePaths.QuestMapData).questInsideData!;
        Assert.Equal(DataFile("quests").GetProperty("levels").GetArrayLength(), quests.Count);
        Assert.All(quests, q => Assert.Equal(9, q.userStructures!.Count));
        // At least one enemy map must hold structures, otherwise nine empty maps per quest would
        // satisfy the check above.
        Assert.Contains(quests, q => q.userStructures!.Sum(m => m.userStructureMap!.Count) > 0);

        // the bar fills after nineteen steps and stays full
        Assert.Equal(1f, loader.barLoadingBlue!.FillAmount, 3);
    }
}
