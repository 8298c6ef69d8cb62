/*
 * Drives the battle controller, its UI and the army spawner on a bare runtime, without a server or
 * a loaded village. The constructor wires the three to one GameManager and gives both sides a
 * purse; each test then sets the battle flags it needs, calls the rule directly and steps frames
 * where a wait is involved. AttackUI keeps the destruction share and stars, AttackManager moves
 * loot and ends the battle, and NewArmySpawner counts what is left to deploy and what is still
 * alive. resultsShown tells how often a battle has ended.
 */
using System.Numerics;
using Engine;
using Game.Attack;
using Game.Combat;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The battle controller's rules: stakes, the destruction share and stars, loot, and how a battle ends.</summary>
public sealed class AttackTests : IDisposable
{
    private const int Castle = 1, CoinMine = 2, CoinStorage = 3, ManaStorage = 5, Wall = 26;

    private readonly GameTestRuntime _t = new();
    private readonly GameManager _gm;
    private readonly AttackManager _attack;
    private readonly AttackUI _ui;
    private readonly NewArmySpawner _spawner;
    private readonly UserStatsData _me = new() { coin = 100, maxCoin = 1000, mana = 0, maxMana = 1000 };
    /// <summary>
    /// maxCoin is the opponent's pool, the most that can be looted. Tests that call CollectResource
    /// without DistributeResource have to set it themselves.
    /// </summary>
    private readonly UserStatsData _enemy = new() { coin = 500, mana = 0 };

    public AttackTests()
    {
        var root = new SceneObject("GameManager");
        _gm = root.AddComponent<GameManager>();
        _attack = new SceneObject("AttackManager", root).AddComponent<AttackManager>();
        _gm.attackManager = _attack;
        _ui = new SceneObject("AttackUI", root).AddComponent<AttackUI>();
        _attack.attackUI = _ui;
        _spawner = new SceneObject("NewArmySpawner", root).AddComponent<NewArmySpawner>();
        _attack.newArmySpawner = _spawner;
        _gm.userStatsDataStore = new UserStatsStore { userStatsData = _me };
        _attack.enemyStatsDataStore = new UserStatsStore { userStatsData = _enemy };
        // The references are all set before this first frame, so the components already find each
        // other in it.
        _t.Runtime.Step(0.02f);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Rounds up to whole frames of 0.02 s, so 0.5 s is 25 frames and a time between two frames is
    /// never cut short.
    /// </summary>
    private void Seconds(float s) => _t.Runtime.StepFrames((int)MathF.Ceiling(s / 0.02f), 0.02f);

    /// <summary>
    /// As the gap grows from 0 to 1000 the win shrinks from 30 to 0 and the loss deepens from -19
    /// to -39; 1059 and 5000 give the same pair, so the stakes level out.
    /// </summary>
    [Theory]
    [InlineData(0, 30, -19)]
    [InlineData(100, 21, -25)]
    [InlineData(300, 8, -33)]
    [InlineData(500, 3, -37)]
    [InlineData(1000, 0, -39)]
    [InlineData(1059, -1, -39)]
    [InlineData(5000, -1, -39)]
    public void The_trophy_stakes_follow_the_gap_whichever_side_has_more(float gap, int win, int loss)
    {
        Assert.Equal((win, loss), AttackUI.TrophyStakes(gap));
    }

    /// <summary>
    /// The columns are the ids on the map, the ids that fall in order, the share after each fall,
    /// and the stars at the end. One star comes at 50 %, also without the castle, and three need
    /// 100 %.
    /// </summary>
    public static TheoryData<int[], int[], float[], int> ShareCases => new()
    {
        // the castle alone is the whole map
        { [Castle], [Castle], [100], 3 },

        // the castle is half, the four others share the other half
        { [Castle, CoinStorage, ManaStorage, CoinMine, 4], [CoinStorage, ManaStorage, CoinMine, 4], [12.5f, 25, 37.5f, 50], 1 },
        { [Castle, CoinStorage, ManaStorage, CoinMine, 4], [Castle, CoinStorage], [50, 62.5f], 1 },

        // without a castle three shares round up to exactly 100 at the third
        { [CoinStorage, ManaStorage, CoinMine], [CoinStorage, ManaStorage, CoinMine], [100f / 3, 200f / 3, 100], 3 },

        // walls count for nothing
        { [Castle, CoinStorage], [Wall, Wall], [0, 0], 0 },

        // two stars at 70 %, as the result, the record and the server count them
        { Enumerable.Repeat(CoinStorage, 10).ToArray(), Enumerable.Repeat(CoinStorage, 7).ToArray(), [10, 20, 30, 40, 50, 60, 70], 2 },
    };

    [Theory]
    [MemberData(nameof(ShareCases))]
    public void Each_fallen_structure_adds_its_share_and_the_stars_follow(int[] counted, int[] fallen, float[] after, int stars)
    {
        // Init fixes the share of each structure from the full list, so it has to run before the
        // first fall is reported.
        _ui.Init(counted);
        for (var i = 0; i < fallen.Length; i++)
        {
            _ui.UpdateDestroyedPercentage(fallen[i]);
            Assert.Equal(after[i], _ui.resultPercentage, 3);
        }

        Assert.Equal(stars, _ui.userStarInt);
    }

    [Fact]
    public void A_map_of_walls_and_decorations_only_starts_destroyed()
    {
        // With nothing to count there is no share to divide, and the result is set to 100 at once.
        _ui.Init([]);
        Assert.Equal(100, _ui.resultPercentage);
    }

    [Fact]
    public void The_share_never_reaches_a_hundred_while_a_counted_structure_stands()
    {
        var ids = Enumerable.Repeat(CoinStorage, 150).ToArray();
        _ui.Init(ids);
        // Each of the 150 storages is worth about 0.667, so 149 of them add up to 99.33; the share
        // is held at 99, and only the last fall brings 100 and the third star.
        for (var i = 0; i < 149; i++)
        {
            _ui.UpdateDestroyedPercentage(CoinStorage);
        }

        Assert.Equal(99, _ui.resultPercentage);
        Assert.Equal(2, _ui.userStarInt);
        _ui.UpdateDestroyedPercentage(CoinStorage);
        Assert.Equal(100, _ui.resultPercentage);
        Assert.Equal(3, _ui.userStarInt);
    }

    [Fact]
    public void At_a_hundred_percent_the_battle_ends_a_second_later_and_once()
    {
        _attack.isInBattle = true;
        _ui.Init([CoinStorage]);
        _ui.UpdateDestroyedPercentage(CoinStorage);
        // The end is already under way, so this call must not start a second wait that would show
        // the result twice.
        _ui.UpdateDestroyedPercentage(CoinStorage); // a second death after 100 %
        Assert.True(_attack.isBattleEnded);
        Seconds(0.5f);
        Assert.Equal(0, _attack.resultsShown);
        Seconds(1f);
        Assert.Equal(1, _attack.resultsShown);
        Assert.False(_attack.isInBattle);
    }

    [Fact]
    public void A_surrender_during_the_end_s_wait_ends_the_battle_once()
    {
        _attack.isInBattle = true;
        _attack.StartRoutine(_attack.EndBattleWithWaitEnumerator(1f));
        Seconds(0.5f);
        // The routine still has half a second to wait. The surrender shows the result at once, and
        // the routine must then find the battle over and do nothing.
        _attack.EndBattle(true);
        Assert.Equal(1, _attack.resultsShown);
        Assert.True(_attack.tempIsSurrunder);
        Seconds(2f);
        Assert.Equal(1, _attack.resultsShown);
    }

    private StructureComponent Storage(int coin, int hitPoints)
    {
        var obj = new SceneObject("Storage");
        var s = obj.AddComponent<StructureComponent>();
        // Stock and hit points are filled in before Init, because loot is reckoned from these
        // starting values: damage / hitPoints of the coin.
        s.userStructure = new UserStructure { idbuildings = CoinStorage, structure_level = 1, internal_coin_store_capacity = coin, internal_unit_hit_points = hitPoints };
        obj.AddComponent<NewStructureCheck>().Init();
        return s;
    }

    [Fact]
    public void A_hit_takes_its_damage_s_share_of_the_starting_stock_straight_into_the_purse()
    {
        _enemy.maxCoin = 500;
        var storage = Storage(500, 100);
        // 10 of 100 hit points is a tenth of the 500 coins: 50 leave the storage and the
        // opponent's purse, and the player goes from 100 to 150.
        _attack.CollectResource(storage, 10);
        Assert.Equal(450, storage.userStructure!.internal_coin_store_capacity);
        Assert.Equal(150, _me.coin);
        Assert.Equal(450, _enemy.coin);
        Assert.Equal(50, _ui.collectedCoinResult);
    }

    [Fact]
    public void Fractions_of_small_hits_add_up_until_a_whole_coin_is_paid()
    {
        _enemy.maxCoin = 500;
        var storage = Storage(100, 300);
        // One of 300 hit points is worth a third of a coin. Two hits make 0.67 and pay nothing;
        // the third completes the coin. Dropping the fraction at each hit would make weak units
        // loot nothing.
        _attack.CollectResource(storage, 1);
        _attack.CollectResource(storage, 1);
        Assert.Equal(100, _me.coin);
        _attack.CollectResource(storage, 1);
        Assert.Equal(101, _me.coin);
        Assert.Equal(1, _ui.collectedCoinResult);
    }

    [Fact]
    public void Loot_never_pushes_the_purse_above_its_maximum_and_the_opponent_loses_only_what_was_taken()
    {
        _enemy.maxCoin = 500;
        _me.coin = _me.maxCoin - 1;
        var storage = Storage(500, 100);
        // The hit is worth 100 coins but the purse has room for 1, so 1 is paid, and the opponent
        // and the result screen count that same 1. The second hit finds the purse full and changes
        // nothing.
        _attack.CollectResource(storage, 20);
        Assert.Equal(_me.maxCoin, _me.coin);
        Assert.Equal(499, _enemy.coin);
        Assert.Equal(1, _ui.collectedCoinResult);
        _attack.CollectResource(storage, 20);
        Assert.Equal(_me.maxCoin, _me.coin);
        Assert.Equal(499, _enemy.coin);
    }

    [Fact]
    public void The_loot_taken_never_exceeds_the_opponent_s_pool()
    {
        // rounding up in the spreading can store more than the pool
        _enemy.maxCoin = 300;
        _enemy.coin = 300;
        var storage = Storage(334, 100);
        // The hit empties a storage of 334, but payment stops at the pool of 300, which keeps the
        // opponent's purse from going below zero.
        _attack.CollectResource(storage, 100);
        Assert.Equal(300, _ui.collectedCoinResult);
        Assert.Equal(400, _me.coin);
        Assert.Equal(0, _enemy.coin);
    }

    [Fact]
    public void The_pool_is_spread_evenly_over_the_storages_rounded_up_and_mines_and_unbuilt_structures_get_none()
    {
        static InfoStructureData Row(int capacity, int production) => new() { hit_points = 100, coin_capacity = capacity, coin_production_rate = production };
        _gm.structureListStore = new StructureListStore
        {
            structureList = Enumerable.Range(1, 3).Select(id => new StructureDetail
            {
                listInfoStructureData = new ListInfoStructureData
                {
                    structureId = id,
                    infoStructureData = [id == CoinMine ? Row(500, 10) : Row(id == Castle ? 1000 : 2000, 0)],
                },
            }).ToList(),
        };
        var home = new List<UserStructure>
        {
            new() { idbuildings = Castle, structure_level = 1 },
            new() { idbuildings = CoinStorage, structure_level = 1 },
            new() { idbuildings = CoinMine, structure_level = 1, internal_coin_store_capacity = 77 },
            new() { idbuildings = CoinStorage, structure_level = 0 },
        };
        var far = new List<UserStructure> { new() { idbuildings = CoinStorage, structure_level = 1 } };
        _gm.enemyStructureListStore = new UserStructureStore { userStructureBuilding = [new UserStructureInMap { userStructureMap = home }, new UserStructureInMap { userStructureMap = far }] };
        _gm.gameState = GameManager.GameState.isPVP;
        // Three built holders on two maps share 1000: 333.33 each, rounded up to 334, which stores
        // 1002 in all.
        _enemy.coin = 1000;
        _attack.isCommitedToAttack = true;

        _attack.DistributeResource(-1);

        Assert.Equal(1000, _enemy.maxCoin);
        // The unbuilt storage is taken out of the list, which shrinks from four to three; the mine
        // stays, but its own 77 coins are cleared.
        Assert.Equal(3, home.Count);
        Assert.Equal([334, 334, 0], home.Select(s => s.internal_coin_store_capacity));
        Assert.Equal(334, far[0].internal_coin_store_capacity);
        Assert.False(_attack.isCommitedToAttack);
    }

    /// <summary>
    /// Unit and potion both carry number 1 but live in separate stores, so the kind selected
    /// decides which stock a tap draws from.
    /// </summary>
    private void Stock(int units, int potions)
    {
        _gm.userArmyStore = new UserArmyStore { userArmyList = [new UserArmy { no_urut = 1, level = 1, qty = units }] };
        _gm.userPotionStore = new UserArmyStore { userArmyList = [new UserArmy { no_urut = 1, level = 1, qty = potions }] };
        _gm.armyListStore = new ArmyListStore { armyList = [new ArmyDetail { no_urut = 1, population_cost = 1 }] };
        _gm.potionList = new ArmyListStore { armyList = [new ArmyDetail { no_urut = 1 }] };
        _gm.trainArmyListStore = new TrainArmyListStore { listTrainArmyShopType = [new TrainArmyShop { listTrainArmyContent = [new TrainArmyContent { no_urut = 1 }] }] };
    }

    [Fact]
    public void The_stash_holds_units_and_potions_and_the_still_alive_count_units_only()
    {
        Stock(units: 3, potions: 1);
        _spawner.InstantiateArmyInPanel();
        // Three units and one potion make four in the stash; a potion cannot die, so it stays out
        // of the still-alive count.
        Assert.Equal(4, _spawner.totalArmyAndHeroInStash);
        Assert.Equal(3, _spawner.totalArmyAndHeroStillAlive);
        Assert.Single(_spawner.armyPanelGoList);
        Assert.Single(_spawner.potionPanelGoList);
    }

    [Fact]
    public void A_battle_ends_when_every_deployed_unit_is_dead_though_potions_remain()
    {
        Stock(units: 2, potions: 1);
        _gm.gameState = GameManager.GameState.isPVP;
        _attack.isInBattle = true;
        _spawner.InstantiateArmyInPanel();
        _spawner.ChooseThisArmy(1, 0);
        _spawner.TapAt(Vector3.Zero);
        _spawner.TapAt(Vector3.Zero);
        Assert.Equal(0, _gm.userArmyStore!.userArmyList![0].qty);
        // The selection is dropped once the last unit is placed, so a further tap has nothing to
        // deploy.
        Assert.Equal(NewArmySpawner.Kind.None, _spawner.selectedKind);
        Assert.True(_attack.isBattleInitiated);

        // Deaths are reported by hand. After the first, one unit is still alive and the battle
        // goes on; the second brings the count to zero and the result follows within the 2 s.
        _attack.OnArmyDead();
        Seconds(2f);
        Assert.Equal(0, _attack.resultsShown);
        _attack.OnArmyDead();
        Seconds(2f);
        Assert.Equal(1, _attack.resultsShown);
        // What is left in the stash is the potion, which does not keep the battle open.
        Assert.Equal(1, _spawner.totalArmyAndHeroInStash);
    }

    // an attack on the third map of a player's village, its record open, with the stock given left after it
    private AttackAndDefenseLog MapBattle(int map, float share, int units, int heroes, int potions)
    {
        _gm.gameState = GameManager.GameState.isPVP;
        _gm.currentTutorial = 40;
        // The last replay and the last entry of the map sequence belong to the map under attack;
        // the ones before them stand for an earlier map.
        var entry = new AttackAndDefenseLog { data_log = new DataLog { list_replay = [new ListReplay(), new ListReplay()], list_map_sequence = [0, map] } };
        _gm.logAttackSO = new AttackAndDefenseLogStore { attackAndDefenseLogList = new AttackAndDefenseLogList { attackAndDefenseLogList = [entry] } };
        _attack.isInBattle = true;
        _attack.isBattleInitiated = true;
        _attack.isCommitedToAttack = true;
        _attack.indexMapTerserang = map;
        _attack.urutanSerangan = map + 1;
        _ui.resultPercentage = share;
        _spawner.quantityArmyTobattle = [units];
        _spawner.quantityHeroTobattle = [heroes];
        _spawner.quantityPotionTobattle = [potions];
        _spawner.totalArmyAndHeroInStash = units + heroes + potions;
        return entry;
    }

    /// <summary>
    /// The attack goes on only if the map is not the first, at least half of it fell, the player
    /// did not surrender, and a unit or hero is left. Each of the failing rows breaks just one of
    /// these conditions.
    /// </summary>
    [Theory]
    [InlineData("won with units left", 3, 80f, false, 2, 0, 0, true)]
    [InlineData("won with the hero left", 3, 80f, false, 0, 1, 0, true)]
    [InlineData("won with only potions left", 3, 80f, false, 0, 0, 2, false)]
    [InlineData("won on the first map", 0, 80f, false, 2, 0, 0, false)]
    [InlineData("lost", 3, 30f, false, 2, 0, 0, false)]
    [InlineData("given up", 3, 80f, true, 2, 0, 0, false)]
    public void After_a_map_the_attack_goes_on_only_by_the_one_rule_and_is_summed_up_exactly_when_it_does_not(string why, int map, float share, bool surrender, int units, int heroes, int potions, bool goesOn)
    {
        // The text only labels the case in the test list; using it here keeps the parameter from
        // being reported as unused.
        _ = why;
        _gm.uiManager = new SceneObject("UIManager").AddComponent<UIManager>();
        var entry = MapBattle(map, share, units, heroes, potions);
        if (surrender)
        {
            // the question puts the attacked map aside while it asks; the surrender is still on that map
            _gm.uiManager.OpenPopUpConfirmEndBattle();
            Assert.Equal(0, _attack.indexMapTerserang);
        }

        _attack.EndBattle(surrender);
        var replay = entry.data_log!.list_replay![^1];
        // The record must name the attacked map even after the question has reset
        // indexMapTerserang to 0.
        Assert.Equal(map, replay.map_id);
        // The date is written only when the whole attack is summed up, so a missing date marks a
        // record that is still open.
        Assert.Equal(!goesOn, entry.data_log.date != null);
        _attack.isBattleWin = share >= 50;
        // EndBattle closes the map's record first; EndBattle2 then either stays in the attack for
        // another map or returns to the world map.
        _attack.EndBattle2();
        Assert.Equal(goesOn ? GameManager.GameState.isPVP : GameManager.GameState.isWorldMap, _gm.gameState);
    }

    [Fact]
    public void The_preparation_runs_out_then_the_battle_clock_and_time_away_comes_off_both()
    {
        _attack.counterBattleStartsIn = 15;
        _attack.counterBattleEndsIn = 180;
        // 15 of the 20 seconds use up the preparation and the other 5 come off the battle clock:
        // 180 - 5 = 175.
        _attack.TimeAway(20);
        Assert.Equal(175, _attack.counterBattleEndsIn);
        // The step that finds the preparation used up starts the battle but takes nothing off its
        // clock, or the next check would read 169.98 instead of 170.
        _attack.ClockStep(0.02f);
        Assert.True(_attack.isBattleInitiated);
        _attack.TimeAway(5);
        Assert.Equal(170, _attack.counterBattleEndsIn);
    }

    [Fact]
    public void Time_away_during_a_battle_counts_on_the_forward_only_clock_whatever_the_device_clock_says()
    {
        _attack.isBattleInitiated = true;
        _attack.counterBattleEndsIn = 100;
        _t.Runtime.GoToBackground();
        _t.Clock.Advance(TimeSpan.FromSeconds(-3600)); // the device clock set back an hour
        _t.Clock.Advance(TimeSpan.FromSeconds(20));
        _t.Runtime.ReturnFromBackground();
        // The device clock ends 3580 s behind where it began, yet selisih, the seconds spent away,
        // is 20, and the battle clock drops from 100 to 80.
        Assert.Equal(20, _attack.selisih, 2);
        Assert.Equal(80, _attack.counterBattleEndsIn, 2);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 179.4 becomes 179, or 2 min 59 s, and 45.8 shows 45. At
    /// exactly 60 the minute form already applies, with its 0 s written out.
    /// </summary>
    [Theory]
    [InlineData(179.4f, "2 min 59 s")]
    [InlineData(45.8f, "45 s")]
    [InlineData(60f, "1 min 0 s")]
    public void The_clock_shows_minutes_only_from_one_minute_on(float left, string text)
    {
        Assert.Equal(text, AttackUI.CounterText(left, "min", "s"));
    }
}
