/*
 * Runs the calculation methods of the scene's ElementCalculater on small, hand-checked numbers.
 * The calculator takes its input partly from arguments and partly from shared scene state, such as
 * the editor's totalMining and the structure counters, and writes results into the player's stats
 * or the HUD totals. Tests therefore set that state first, call the method, and read the same
 * objects back.
 */
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The economy's formulas: purse maxima, crediting with a carry, rewards, production totals, time split and crystal prices.</summary>
public sealed class ResourceArithmeticTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly MainSceneFixture _scene;

    public ResourceArithmeticTests()
    {
        APIGlobalCall.Http = new ScriptedHttp();
        _scene = new MainSceneFixture(_t.Runtime);
        VillageStores.Install(_scene.Context);
    }

    public void Dispose() => _t.Dispose();

    private ElementCalculater Calc => _scene.Context.calculaterManager;

    private UserStatsData Stats => _scene.Stats;

    private static UserStructures Storage(int kind, int level, int map = 0) => new() { indexMap = map, structureInfo = VillageStores.Row(kind, level) };

    /// <summary>
    /// Prices run linearly between breakpoints and are then rounded up. For 550 coins, between 100
    /// for 1 and 1,000 for 5, the price is 1 + 450 * 4 / 900 = 3. Above 10,000,000 the last slope
    /// goes on: 20,000,000 gives 3,000 + 2,666.67, so 5,667. Dark mana has far lower breakpoints,
    /// and crystals and dollars convert to 0.
    /// </summary>
    [Theory]
    [InlineData(TypePurchase.Coin, 0, 1)]
    [InlineData(TypePurchase.Coin, 100, 1)]
    [InlineData(TypePurchase.Coin, 101, 2)]
    [InlineData(TypePurchase.Coin, 550, 3)]
    [InlineData(TypePurchase.Coin, 1_000, 5)]
    [InlineData(TypePurchase.Coin, 1_001, 6)]
    [InlineData(TypePurchase.Coin, 5_000, 14)]
    [InlineData(TypePurchase.Coin, 10_000, 25)]
    [InlineData(TypePurchase.Mana, 99_999, 125)]
    [InlineData(TypePurchase.Coin, 500_000, 337)]
    [InlineData(TypePurchase.Coin, 1_000_000, 600)]
    [InlineData(TypePurchase.Coin, 10_000_000, 3_000)]
    [InlineData(TypePurchase.Coin, 20_000_000, 5_667)]
    [InlineData(TypePurchase.DarkMana, 1, 1)]
    [InlineData(TypePurchase.DarkMana, 2, 2)]
    [InlineData(TypePurchase.DarkMana, 10, 5)]
    [InlineData(TypePurchase.DarkMana, 11, 6)]
    [InlineData(TypePurchase.DarkMana, 5_000, 337)]
    [InlineData(TypePurchase.DarkMana, 100_000, 3_000)]
    [InlineData(TypePurchase.Crystal, 5_000, 0)]
    [InlineData(TypePurchase.Dollar, 5_000, 0)]
    public void The_crystal_price_follows_its_table_between_the_breakpoints_rounded_up(TypePurchase type, int amount, int crystals) =>
        Assert.Equal(crystals, Calc.ConvertCrystalToStats(type, amount));

    [Theory]
    [InlineData(80.6f, 100, 180, 0.6f, 80)]
    [InlineData(80.6f, 950, 1_000, 0f, 50)] // capped: the fraction is lost too
    [InlineData(0.4f, 100, 100, 0.4f, 0)]
    [InlineData(130.9f, 1_000, 1_000, 0f, 0)]
    public void A_collection_credits_whole_units_up_to_the_maximum_and_carries_the_fraction(float gathered, int coin, int coinAfter, float carry, int credited)
    {
        Stats.coin = coin;
        Stats.maxCoin = 1_000;
        // The old carry of 0.9 is replaced, not added: 80.6 credits 80 and leaves 0.6, whereas
        // adding the two would have credited 81.
        Stats.remainingFloatCoin = 0.9f;
        // A mana amount that must survive shows that the coin method leaves the other purses
        // alone.
        Stats.mana = 7;
        _scene.Editor.totalMining = gathered;

        Calc.CalculateUserCoin(Stats);

        Assert.Equal(coinAfter, Stats.coin);
        Assert.Equal(carry, Stats.remainingFloatCoin, 3);
        Assert.Equal(credited, Stats.coin - coin);
        Assert.Equal(7, Stats.mana);
    }

    [Fact]
    public void Mana_and_dark_mana_are_credited_with_their_own_carry()
    {
        (Stats.mana, Stats.maxMana, Stats.dark_mana, Stats.maxDarkMana) = (10, 100, 0, 5);
        // One gathered amount serves both calls. Mana goes from 10 to 22 and keeps 0.25; dark mana
        // stops at its maximum of 5, so its fraction is dropped.
        _scene.Editor.totalMining = 12.25f;
        Calc.CalculateUserMana(Stats);
        Calc.CalculateUserDarkMana(Stats);
        Assert.Equal((22, 0.25f, 5, 0f), (Stats.mana, Stats.remainingFloatMana, Stats.dark_mana, Stats.remainingFloatDarkMana));
        Assert.Equal(0f, Stats.remainingFloatCoin);
    }

    [Fact]
    public void Purse_maxima_are_the_storages_of_all_maps_together_and_the_purse_is_cut_down_to_them()
    {
        var data = Stats;
        (data.coin, data.mana, data.dark_mana) = (9_999, 500, 40);
        var gold = new List<UserStructures> { Storage(VillageStores.Castle, 1), Storage(VillageStores.CoinStorage, 2, map: 4) };
        var mana = new List<UserStructures> { Storage(VillageStores.ManaStorage, 3) };

        // The castle at level 1 holds 1,000 and the storage on map 4 adds 2,000, which makes 3,000
        // for coins. With no dark mana storage the maximum is 0, so the 40 held are cut to
        // nothing, while 500 mana fits and stays.
        Calc.CalculateAllStorageValue(gold, mana, new List<UserStructures>(), ref data);
        Assert.Equal((3_000, 3_000, 0), (data.maxCoin, data.maxMana, data.maxDarkMana));
        Assert.Equal((3_000, 500, 0), (data.coin, data.mana, data.dark_mana));

        // a storage gone from the list lowers the maximum, and what was over it is lost
        gold.RemoveAt(1);
        // The maximum is worked out afresh from the list on each call, so it can fall as well as
        // rise.
        Calc.CalculateAllStorageValue(gold, mana, new List<UserStructures>(), ref data);
        Assert.Equal((1_000, 1_000), (data.maxCoin, data.coin));
    }

    [Fact]
    public void Production_totals_add_every_built_mine_of_the_kind_on_every_map_at_its_level()
    {
        var hud = _scene.Context.uiManager!;
        var gold = _scene.Context.userStatsDataStore!.structureCounters![1].structureDataLevelAndMap!;
        gold.Add(new StructureLevelNMap(0, 3, 1));
        gold.Add(new StructureLevelNMap(5, 0, 3));
        gold.Add(new StructureLevelNMap(0, 4, 0)); // still at level 0
        // Starting both totals at 77 shows that they are overwritten: the mana total must drop to
        // 0 when there are no mana mines. The coin total of 400 must also survive the two later
        // calls for the other kinds.
        hud.totalCoinProductionRate = 77;
        hud.totalManaProductionRate = 77;

        Calc.CalculateUserStorageProductionRate(1);
        Calc.CalculateUserStorageProductionRate(3);
        Calc.CalculateUserStorageProductionRate(2);
        Assert.Equal((400, 0), (hud.totalCoinProductionRate, hud.totalManaProductionRate));
    }

    [Theory]
    [InlineData("5", "1205", "Kamu menemukan 5 crystal")]
    [InlineData("0", "1200", null)]
    public void An_obstacle_s_crystals_are_added_as_text_and_announced_only_when_there_are_some(string reward, string crystals, string? message)
    {
        var messages = new SceneObject(_t.Runtime, "MessageManager").AddComponent<MessageManager>();
        _scene.Context.messageManager = messages;
        Stats.crystal = "1200";

        // The reward arrives as text and the balance is text too, so "1200" and "5" must give
        // "1205" by addition, not by joining the strings.
        Calc.CalculateUserCrystalFromObstacle(reward);
        Assert.Equal(crystals, Stats.crystal);
        Assert.Equal(message, messages.messageText?.Text);
    }

    [Fact]
    public void Experience_is_added_without_a_ceiling()
    {
        (Stats.experience, Stats.max_experience) = (90, 100);
        // 90 + 25 passes the maximum of 100 and is kept as 115.
        Calc.CalculateUserExp(25);
        Assert.Equal(115, Stats.experience);
    }

    /// <summary>
    /// Each unit takes what the larger one leaves: 190,861 is 2 days (172,800) with 18,061 left,
    /// then 5 hours (18,000) with 61 left, which is 1 minute and 1 second.
    /// </summary>
    [Theory]
    [InlineData(86_399, 0, 23, 59, 59)]
    [InlineData(86_400, 1, 0, 0, 0)]
    [InlineData(3_600, 0, 1, 0, 0)]
    [InlineData(59, 0, 0, 0, 59)]
    [InlineData(190_861, 2, 5, 1, 1)]
    public void A_duration_splits_into_days_hours_minutes_and_seconds(int total, int d, int h, int m, int s)
    {
        Calc.TimeConverterFromSecond(out var days, out var hours, out var minutes, out var seconds, total);
        Assert.Equal((d, h, m, s), (days, hours, minutes, seconds));
    }
}
