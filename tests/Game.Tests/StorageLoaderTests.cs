using Game.Core;
using Game.Model;
using Game.Scenes;
using Game.Village.Structures;
using Engine;

namespace Game.Tests;

/// <summary>The village loader's economy on the development server's master data: storages and mines of all maps, the purse maxima and its spread.</summary>
public sealed class StorageLoaderTests : IDisposable
{
    private readonly VillageTestScene _v = new();

    public void Dispose() => _v.Dispose();

    private UIManager Hud => _v.Context.uiManager!;

    // the village with the economy's managers and the built HUD, and a purse
    private void Open(UserStructureStore village, int coin, int mana, int darkMana = 0, int goldSeconds = 0, Action<GameManager>? arrange = null) =>
        _v.Open(village, c =>
        {
            var stats = c.userStatsDataStore!.userStatsData!;
            (stats.coin, stats.mana, stats.dark_mana, stats.progressMiningCoinInSecond) = (coin, mana, darkMana, goldSeconds);
            c.structureStorageManager = new SceneObject("StructureStorageManager", c.Owner).AddComponent<StructureStorageManager>();
            c.miningManager = new SceneObject("MiningManager", c.Owner).AddComponent<MiningManager>();
            c.uiManager = MainSceneHud.Build(new SceneObject("UIManager", c.Owner));
            arrange?.Invoke(c);
        });

    [Fact]
    public void A_new_player_s_castle_and_storage_give_the_purse_its_maxima_and_the_hud_shows_coin_and_mana()
    {
        // the starting village the development server makes: castle, builder hut, coin mine, coin storage, barrack
        var castle = VillageTestScene.Record(1, 1, 18, 18);
        var mine = VillageTestScene.Record(2, 1, 24, 18);
        var storage = VillageTestScene.Record(3, 1, 24, 23);
        Open(VillageTestScene.Store((0, [castle, VillageTestScene.Record(15, 1, 13, 19), mine, storage, VillageTestScene.Record(9, 1, 17, 24)])), coin: 750, mana: 750);

        var castleRow = _v.Info(1).infoStructureData![0];
        var stats = _v.Stats;
        Assert.Equal(castleRow.coin_capacity + _v.Info(3).infoStructureData![0].coin_capacity, stats.maxCoin);
        Assert.Equal(castleRow.mana_capacity, stats.maxMana);
        Assert.Equal(0, stats.maxDarkMana);
        Assert.Equal((750, 750), (stats.coin, stats.mana));
        Assert.Equal(("750", "750"), (Hud.goldText!.Text, Hud.manaText!.Text));
        Assert.True(Hud.barGold!.FillAmount > 0);

        var storages = _v.Context.structureStorageManager!;
        Assert.Equal(new[] { castle, storage }, storages.userGoldStorage.Select(s => s.structureInfo));
        Assert.Equal(new[] { castle }, storages.userManaStorage.Select(s => s.structureInfo));
        Assert.Same(mine, Assert.Single(_v.Context.userMiningGold).structureInfo);
        Assert.Equal((375, 375, 750), (castle.internal_coin_store_capacity, storage.internal_coin_store_capacity, castle.internal_mana_store_capacity));
    }

    [Fact]
    public void Storages_and_mines_of_maps_not_shown_count_and_structures_still_at_level_0_do_not()
    {
        var other = VillageTestScene.Record(5, 2, 10, 10); // a mana storage on map 3
        var otherMine = VillageTestScene.Record(4, 1, 20, 10);
        var fresh = VillageTestScene.Record(3, 0, 30, 30, progress: 0f);
        Open(VillageTestScene.Store((0, [VillageTestScene.Record(1, 1, 18, 18), fresh]), (3, [other, otherMine])), coin: 100, mana: 4000);

        var manaCapacity = _v.Info(1).infoStructureData![0].mana_capacity + _v.Info(5).infoStructureData![1].mana_capacity;
        Assert.Equal(manaCapacity, _v.Stats.maxMana);
        Assert.Equal(Math.Min(4000, manaCapacity), _v.Stats.mana);
        Assert.Equal(3, _v.Context.structureStorageManager!.userManaStorage[1].indexMap);
        Assert.Equal(3, Assert.Single(_v.Context.userMiningMana).indexMap);
        Assert.DoesNotContain(_v.Context.structureStorageManager.userGoldStorage, s => ReferenceEquals(s.structureInfo, fresh));
        Assert.Equal(0, _v.MapParent(3).Owner.ChildCount); // counted without being shown
    }

    // as crowded as the bench's: 800 pieces, the large kinds on a coarse pass, then walls on the cells left
    private List<UserStructure> CrowdedVillage()
    {
        var plot = new VillagePlot();
        var records = new List<UserStructure>();
        int[] kinds = [1, 3, 5, 7, 2, 9, 16, StructureManager.WallId];
        foreach (var step in new[] { 4, 1 })
        {
            for (var x = 0; x < plot.Cells; x += step)
            {
                for (var z = 0; z < plot.Cells && records.Count < 800; z += step)
                {
                    var kind = kinds.FirstOrDefault(k => (k != 1 || records.Count == 0) && plot.TryTake(x, z, _v.Info(k).grass));
                    if (kind != 0)
                    {
                        records.Add(VillageTestScene.Record(kind, 1, x, z));
                    }
                }
            }
        }

        return records;
    }

    [Fact]
    public void Storages_get_their_gauges_when_spawned_and_a_settled_frame_of_the_manager_and_the_gauges_allocates_nothing()
    {
        var records = CrowdedVillage();
        // the manager stays off, so the gauges come with the spawn
        Open(VillageTestScene.Store((0, [.. records])), coin: 0, mana: 0, arrange: c => c.structureStorageManager!.Enabled = false);
        var manager = _v.Context.structureStorageManager!;
        var map = _v.MapParent(0).Owner;
        Assert.Equal(800, map.ChildCount);
        var storages = records.Where(r => StorageFill.KeepsAny(r)).ToList();
        Assert.True(storages.Count > 10);
        Assert.All(map.Children, c => Assert.Equal(storages.Contains(c.GetComponent<StructureComponent>()!.userStructure!), c.GetComponent<StorageFill>() != null));

        // a storage standing later gets its gauges on the next frame
        manager.Enabled = true;
        var later = new SceneObject(_v.Runtime, "Later", map);
        var laterLook = new SceneObject(_v.Runtime, StructureTemplate.LookName, later);
        later.AddComponent<StructureComponent>().userStructure = VillageTestScene.Record(3, 1, 0, 0);
        _v.Runtime.StepFrames(2);
        Assert.NotNull(laterLook.FindChild(StorageFill.GaugeName + "gold"));

        // only the manager and the gauges run: their frames over the settled map make nothing
        foreach (var other in _v.Runtime.Scenes.FindAll<Component>(includeInactive: true).Where(c => c != manager && c is not StorageFill))
        {
            other.Enabled = false;
        }

        // settled: well past the first frames, whose one-off work a busy machine can spread further
        // (a runtime's one-off work, such as a method's later compiling, lands in one window at most;
        // what a frame itself makes shows in every window)
        _v.Runtime.StepFrames(120);
        var made = -1L;
        for (var window = 0; window < 4 && made != 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _v.Runtime.StepFrames(300);
            made = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, made);
    }

    [Fact]
    public void A_mine_spawned_under_construction_keeps_the_amount_it_stored()
    {
        var upgrading = VillageTestScene.Record(2, 2, 24, 18, progress: 30f);
        upgrading.internal_coin_store_capacity = 120;
        Open(VillageTestScene.Store((0, [VillageTestScene.Record(1, 1, 18, 18), upgrading])), coin: 0, mana: 0);

        Assert.Equal(120, upgrading.internal_coin_store_capacity);
        Assert.False(VillageTestScene.ObjectOf(_v.MapParent(0), upgrading).GetComponent<MiningScript>()!.Enabled);
        Assert.Single(_v.Context.userMiningGold); // a mine being upgraded stays a mine
    }
}
