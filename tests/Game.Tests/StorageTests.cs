/*
 * Checks how a player's resources are laid out over storage structures and how the fill gauges
 * picture them. The tests write capacities into level rows, place structures through the fixture,
 * set the purse in its stats and call SetUserAttribute for one resource at a time. The results are
 * read back from the placed records, since the purse itself must not change. The gauge tests go on
 * from there: the amount a record holds decides a step from 0 to 10, and the step decides the
 * sprite.
 */
using Engine;
using Game.Art;
using Game.Model;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>Storages: registration, the spread of a purse with its overflow and single units, and the fill gauges.</summary>
public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so purse, rows and registered
    /// storages start anew every time.
    /// </summary>
    private readonly EconomyFixture _e = new();

    public void Dispose() => _e.Dispose();

    private StructureStorageManager Storages => _e.Storages;

    // one gold storage kind with a level per capacity asked for
    private List<UserStructure> GoldStorages(params int[] capacities)
    {
        // Equal capacities share one level row: 100, 100, 1000 gives level 1 a capacity of 100 and
        // level 2 one of 1000, and the records get levels 1, 1 and 2.
        _e.Rows(EconomyFixture.GoldStorage, capacities.Distinct().Select(c => (0, c)).ToArray());
        var levels = capacities.Distinct().ToList();
        // The 77 is an old amount in every record, so a spread that adds to the store instead of
        // replacing it fails.
        return capacities.Select(c => _e.Place(EconomyFixture.GoldStorage, level: levels.IndexOf(c) + 1, store: 77).Record).ToList();
    }

    [Theory]
    [InlineData(new[] { 1000, 1000, 1000 }, 10, new[] { 4, 3, 3 })] // equal shares, the extra unit in list order
    [InlineData(new[] { 1000, 1000, 1000 }, 2, new[] { 1, 1, 0 })] // too little for a share each: single units
    [InlineData(new[] { 100, 1000 }, 700, new[] { 100, 600 })] // the small one overflows, the rest goes to the other
    [InlineData(new[] { 10, 1000, 1000 }, 100, new[] { 10, 45, 45 })]
    [InlineData(new[] { 100, 100, 1000 }, 250, new[] { 84, 83, 83 })]
    [InlineData(new[] { 500, 500 }, 0, new[] { 0, 0 })] // what was stored before is spread anew
    [InlineData(new[] { 100, 200 }, 1000, new[] { 100, 200 })] // more than all hold: every one full, the rest in the purse only
    public void A_purse_is_spread_in_equal_shares_with_overflow_and_single_units_in_list_order(int[] capacities, int coin, int[] stores)
    {
        var records = GoldStorages(capacities);
        _e.Stats.coin = coin;

        // With 10, 1000, 1000 and 100 coins a share is 33; the first keeps 10 and the other 90
        // make 45 each.
        Storages.SetUserAttribute(MiningScript.MiningType.gold);

        Assert.Equal(stores, records.Select(r => r.internal_coin_store_capacity));
        // Nothing stays pending, even when 1000 coins meet room for 300 and 700 find no place.
        Assert.Equal(0, Storages.valueOfAttribute);
        Assert.Equal(coin, _e.Stats.coin);
    }

    [Fact]
    public void Without_storages_a_spread_places_nothing()
    {
        _e.Stats.dark_mana = 50;
        Storages.SetUserAttribute(MiningScript.MiningType.darkMana);
        Assert.Equal(0, Storages.valueOfAttribute);
    }

    [Fact]
    public void A_level_row_that_holds_two_resources_makes_a_storage_of_each_and_a_mine_is_no_storage_of_what_it_makes()
    {
        _e.Rows(EconomyFixture.Castle, (0, 1000));
        _e.Rows(EconomyFixture.GoldMine, (200, 1000));
        var (castle, _) = _e.Place(EconomyFixture.Castle);
        var (mine, _) = _e.Place(EconomyFixture.GoldMine);
        var (fresh, _) = _e.Place(EconomyFixture.Castle, level: 0, progress: 0);
        // Assert.Single below fails if this call adds the castle again.
        Storages.AddUserStorage(0, 0, 0, castle); // a second registration counts once

        Assert.Same(castle, Assert.Single(Storages.userGoldStorage).structureInfo);
        Assert.Same(castle, Assert.Single(Storages.userManaStorage).structureInfo);
        Assert.Empty(Storages.userDarkManaStorage);
        Assert.Same(mine, Assert.Single(_e.Context.userMiningGold).structureInfo);
        Assert.DoesNotContain(Storages.userGoldStorage, s => ReferenceEquals(s.structureInfo, fresh));

        _e.Stats.coin = 300;
        _e.Stats.mana = 900;
        Storages.SetUserAttribute(MiningScript.MiningType.gold);
        Storages.SetUserAttribute(MiningScript.MiningType.mana);
        // The castle is the one storage of either resource, so it takes each amount whole, and the
        // second spread leaves the first alone.
        Assert.Equal((300, 900), (castle.internal_coin_store_capacity, castle.internal_mana_store_capacity));

        // The maximum stays at 1000 because neither the mine's own 1000 nor the level 0 castle's
        // is added.
        _e.Recompute();
        Assert.Equal((1000, 1000, 0), (_e.Stats.maxCoin, _e.Stats.maxMana, _e.Stats.maxDarkMana));
    }

    /// <summary>
    /// A tenth that has begun counts: 499 of 1000 is 4.99 tenths and gives 5. 999 would round up to
    /// 10 but is held at 9, and a capacity of 0 gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 0)]
    [InlineData(1, 1000, 1)]
    [InlineData(499, 1000, 5)]
    [InlineData(999, 1000, 9)] // full only when full
    [InlineData(1000, 1000, 10)]
    [InlineData(5, 0, 0)]
    public void A_gauge_shows_the_share_held_rounded_up_and_full_only_at_capacity(int store, int capacity, int step) =>
        Assert.Equal(step, StorageFill.Step(store, capacity));

    [Fact]
    public void Storages_on_the_shown_map_fill_their_gauges_with_the_amount_they_hold()
    {
        _e.Rows(EconomyFixture.Castle, (0, 1000));
        _e.Rows(EconomyFixture.GoldStorage, (0, 1000));
        _e.Rows(EconomyFixture.GoldMine, (200, 1000));
        var map = new SceneObject(_e.Runtime, "Map 0");
        var loader = new SceneObject(_e.Runtime, "Loader");
        loader.SetActive(false); // only its map parents are used here
        _e.Context.initialDataLoader = loader.AddComponent<InitialDataLoader>();
        _e.Context.initialDataLoader.parentBuildings[0] = map.Transform;
        var (castle, castleObject) = _e.Place(EconomyFixture.Castle);
        var (storage, storageObject) = _e.Place(EconomyFixture.GoldStorage);
        var (_, mineObject) = _e.Place(EconomyFixture.GoldMine);
        foreach (var o in new[] { castleObject, storageObject, mineObject })
        {
            // The structures have to stand under the parent registered for map 0 to count as being
            // on the shown map.
            o.SetParent(map);
        }

        _e.Stats.coin = 700;
        _e.Stats.mana = 1000;
        Storages.SetUserAttribute(MiningScript.MiningType.gold);
        Storages.SetUserAttribute(MiningScript.MiningType.mana);
        _e.Frames(2);

        var castleFill = castleObject.GetComponent<StorageFill>()!;
        // The 700 coins split over castle and storage, 350 each, which is 3.5 tenths and shows as
        // 4. The mana has only the castle to go to and fills it.
        Assert.Equal((4, 10), (castleFill.StepShown(MiningScript.MiningType.gold), castleFill.StepShown(MiningScript.MiningType.mana)));
        // The answer is -1 for a resource the structure has no gauge for, which keeps it apart
        // from an empty gauge at 0.
        Assert.Equal(-1, castleFill.StepShown(MiningScript.MiningType.darkMana));
        var gauge = storageObject.GetChild(0).FindChild(StorageFill.GaugeName + "gold")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(GameArt.StorageGaugePath(GameIcon.Gold, 4), gauge.Sprite!.Name);
        Assert.Null(mineObject.GetComponent<StorageFill>());

        _e.Stats.coin = 2000;
        Storages.SetUserAttribute(MiningScript.MiningType.gold);
        _e.Frames(1);
        // The renderer fetched before is read again, so the gauge must change its sprite in place
        // and not be replaced by a new object.
        Assert.Equal(GameArt.StorageGaugePath(GameIcon.Gold, 10), gauge.Sprite!.Name);
        Assert.Equal((1000, 1000), (castle.internal_coin_store_capacity, storage.internal_coin_store_capacity));
    }
}
