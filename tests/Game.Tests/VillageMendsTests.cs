/*
 * Drives the built main scene and checks what a player would then see or own. Start must come
 * first in a test: it opens a WorldMapScene at a tutorial checkpoint, and S hands that scene to
 * the rest of the test. The tests write game state straight into S.Context or S.Stats, trigger a
 * behaviour, run the scene for a moment where the effect needs frames, and read the result back.
 * Dispose closes the scene when the test ends.
 */
using Engine;
using Game.Core;
using Game.Model;
using Game.Scenes;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>
/// What the village shows as a player meets it, in the built main scene: the map taps the tutorial
/// guards, the Clan House button, the shop's tab arrow and storage fills, the battle's purse bars,
/// the heroes at the altars, the language row of the settings and the looks that run by themselves.
/// </summary>
public sealed class VillageMendsTests : IDisposable
{
    /// <summary>
    /// Null until Start has run, which is why Dispose checks for null while S does not.
    /// </summary>
    private WorldMapScene? _s;

    public void Dispose() => _s?.Dispose();

    private WorldMapScene S => _s!;

    /// <summary>
    /// Checkpoint 40 is the one the tests here use for play that the tutorial no longer holds back.
    /// Tests about the tutorial open at 40 too and lower currentTutorial afterwards.
    /// </summary>
    private void Start(int checkpoint = 40)
    {
        _s = new WorldMapScene(checkpoint);
        S.Open();
    }

    /// <summary>
    /// The same tap on map 0 is refused at checkpoint 15 but let through at 20, where map 5 is
    /// still refused. The quest and visit rows repeat refused taps in another game state and expect
    /// them to pass.
    /// </summary>
    public static TheoryData<int, GameManager.GameState, int, bool> MapTaps() => new()
    {
        // checkpoint, state, map tapped, refused by the tutorial
        { 20, GameManager.GameState.isWorldMap, 5, true },
        { 20, GameManager.GameState.isWorldMap, 0, false },
        { 15, GameManager.GameState.isWorldMap, 0, true },
        { 20, GameManager.GameState.isQuest, 5, false }, // an attack's maps are the battle's to judge
        { 15, GameManager.GameState.isVisitFriend, 0, false },
        { 40, GameManager.GameState.isWorldMap, 0, false },
    };

    [Theory]
    [MemberData(nameof(MapTaps))]
    public void The_tutorial_guards_only_the_taps_on_the_own_maps(int checkpoint, GameManager.GameState state, int map, bool refused)
    {
        Start();
        S.Context.currentTutorial = checkpoint;
        S.Context.gameState = state;
        // The refusal is read from isMainMap: it starts false, and a refused tap leaves it true.
        // Without this reset a value left by opening the scene could pass for a refusal.
        S.Context.isMainMap = false;
        S.Context.ChangeToAnotherMap(map);
        Assert.Equal(refused, S.Context.isMainMap);
    }

    [Fact]
    public void A_visit_names_only_a_map_the_friend_owns()
    {
        Start();
        var gm = S.Context;
        gm.gameState = GameManager.GameState.isVisitFriend;
        gm.indexMapVisit = 0;
        // The friend owns maps 0 and 2 but not 1. Asking for 1 therefore leaves indexMapVisit at
        // 0, and asking for 2 moves it there.
        gm.attackManager!.enemyStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { mapPlayer = [true, false, true, false, false, false, false, false, false] } };
        gm.ChangeToAnotherMap(1);
        Assert.Equal(0, gm.indexMapVisit);
        gm.ChangeToAnotherMap(2);
        Assert.Equal(2, gm.indexMapVisit);
    }

    [Fact]
    public void An_opponents_clan_house_in_a_battle_brings_no_clan_house_button()
    {
        Start();
        var gm = S.Context;
        var button = gm.uiPanelClanHouse!.bt_clanHouse!.Owner;
        // The clan is active and the button starts hidden, so the opponent's clan house spawned
        // below would show itself by switching the button on.
        gm.uiPanelClan!.isClanActive = true;
        button.SetActive(false);

        var enemy = Enumerable.Range(0, 9).Select(_ => new UserStructureInMap { userStructureMap = new List<UserStructure>() }).ToList();
        enemy[0].userStructureMap!.Add(VillageStores.Row(StructureKinds.ClanHouse, 1, 900, 20, 20));
        gm.gameState = GameManager.GameState.isQuest;
        gm.initialDataLoader!.SpawnUserStructureData(0, new UserStructureStore { userStructureBuilding = enemy });
        S.Run(0.2f);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void The_shop_shows_its_tab_arrow_only_while_the_tutorial_leads_and_beside_the_tab_it_opened()
    {
        Start();
        var shop = S.Panel(PanelSlot.Shop);
        var content = shop.GetChild(1);
        // The arrow is found by position, as the last child of the panel's second child. Adding a
        // child after it would make this test look at the wrong object.
        var arrow = content.GetChild(content.ChildCount - 1);
        S.Context.currentTutorial = 1;
        UiTestInput.Press(S.Runtime, "Bt_Shop");
        S.Run(1.5f);
        Assert.True(arrow.ActiveSelf);
        // The expected place is computed from the tab the shop really opened, so the test does not
        // depend on which tab that is.
        Assert.Equal(UIManager.ShopArrowXFor(S.Context.shopManager!.indexShopBuilding), UIManager.GetLocalX(arrow), 3);

        // The shop is closed first, so that the second opening decides the arrow's state afresh
        // instead of keeping the one from the tutorial.
        S.Hud.CloseAllPanelsMainGame();
        S.Context.currentTutorial = 40;
        S.Hud.InstantBuy(ShopManager.TreasureTab);
        S.Run(1.5f);
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void A_storage_filled_meanwhile_is_not_sold_again()
    {
        Start();
        S.Stats.crystal = "500";
        var max = S.Stats.maxCoin;
        S.Stats.coin = max / 2;
        var shop = S.Context.shopManager!;
        // Subtracting the halved value, rather than halving again, also fills a storage with an
        // odd maximum: for 1001 the coins start at 500 and 501 are missing.
        var missing = max - (max / 2);
        var price = S.Context.calculaterManager!.ConvertCrystalToStats(TypePurchase.Coin, missing);
        var left = (500 - price).ToString(System.Globalization.CultureInfo.InvariantCulture);
        shop.BuyResourceWithCrystal(TypePurchase.Coin, price, missing);
        // Coins and crystals are compared as a pair, because a purchase must both fill the storage
        // to its maximum and take the price exactly once.
        Assert.Equal((max, left), (S.Stats.coin, S.Stats.crystal));

        // the same card, shown before the fill, pressed again: nothing is taken for a full storage
        shop.BuyResourceWithCrystal(TypePurchase.Coin, price, missing);
        Assert.Equal((max, left), (S.Stats.coin, S.Stats.crystal));
        Assert.Equal(0, ShopManager.FillAmount(TypePurchase.Coin));
    }

    [Fact]
    public void Every_altar_with_its_look_gets_the_hero_on_a_hidden_map_too_and_a_friends_altar_none()
    {
        Start();
        var gm = S.Context;
        var heroes = gm.heroNPCManager!;
        StructureComponent Altar(SceneObject map, string name, bool withLook)
        {
            var altar = new SceneObject(S.Runtime, name, map);
            if (withLook)
            {
                _ = new SceneObject(S.Runtime, StructureTemplate.LookName, altar);
            }

            // The look is attached before the component and its record, so the altar is complete
            // by the time the hero pass searches for it.
            var sc = altar.AddComponent<StructureComponent>();
            sc.userStructure = new UserStructure { idbuildings = StructureKinds.Altar };
            return sc;
        }

        var hidden = S.MapParent(5);
        hidden.SetActive(false);
        var onHidden = Altar(hidden, "AltarOnHiddenMap", true);
        var lookless = Altar(hidden, "AltarWithoutLook", false);
        // The flag marks map 5 as not yet filled, so that the pass takes the altars just added
        // there. It is cleared again before the second pass for the same reason.
        heroes.listOfListOfAltarAndHero[5].isInstantiated = false;
        heroes.InstantiateInAllAltar();
        var placed = heroes.listOfListOfAltarAndHero[5].listAltarAndHero.Select(p => p.altarSc).ToList();
        Assert.Contains(onHidden, placed);
        Assert.DoesNotContain(lookless, placed);

        // a second pass and a finished construction give no altar a second hero
        heroes.listOfListOfAltarAndHero[5].isInstantiated = false;
        heroes.InstantiateInAllAltar();
        // The call below passes only the altar, so the current map is first set to the one the
        // altar stands on.
        gm.indexMap = 5;
        heroes.InstantiateHeroAfterConstruction(onHidden);
        // The search spans the lists of all maps, so a second hero filed under a wrong map would
        // fail it as well.
        Assert.Single(heroes.listOfListOfAltarAndHero.SelectMany(l => l.listAltarAndHero), p => p.altarSc == onHidden);

        // a friend's village: its huts get builders, its altars no hero
        gm.gameState = GameManager.GameState.isVisitFriend;
        var friend = Enumerable.Range(0, 9).Select(_ => new UserStructureInMap { userStructureMap = new List<UserStructure>() }).ToList();
        friend[0].userStructureMap!.Add(VillageStores.Row(StructureKinds.Altar, 1, 901, 20, 20));
        gm.initialDataLoader!.SpawnUserStructureData(0, new UserStructureStore { userStructureBuilding = friend });
        S.Run(0.2f);
        Assert.Empty(heroes.listAltarAndHeroVisit.listAltarAndHero);
    }

    [Fact]
    public void The_battles_purse_bars_follow_the_loot()
    {
        Start();
        var gm = S.Context;
        var attack = gm.attackManager!;
        var ui = attack.attackUI!;
        var max = S.Stats.maxCoin;
        S.Stats.coin = 0;
        attack.enemyStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { coin = 3000, maxCoin = 5000 } };
        var storage = new SceneObject(S.Runtime, "EnemyStorage");
        var sc = storage.AddComponent<StructureComponent>();
        sc.userStructure = new UserStructure { idbuildings = StructureKinds.CoinStorage, internal_coin_store_capacity = 2000 };
        var check = storage.AddComponent<Combat.NewStructureCheck>();
        check.startingInternalHitPoint = 100;
        // Loot follows the share of hit points: 5 of 100 is a twentieth, and a twentieth of 2000
        // gold is 100. The purse starts at 0 and can't pass its maximum, hence the Math.Min below.
        check.startingInternalGold = 2000;

        attack.CollectResource(sc, 5);
        var taken = Math.Min(100, max);
        Assert.Equal(taken, S.Stats.coin);
        // The bar shows the purse against the player's own maximum, not against the enemy's 5000.
        Assert.Equal(taken / (float)max, ui.userGoldBar!.FillAmount, 3);
        Assert.Equal(taken.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.userGoldTx!.Text);
    }

    [Fact]
    public void The_sea_shimmers_by_itself()
    {
        Start();
        // Single also demands that exactly one object in the scene carries the colour change; none
        // or two would throw here.
        var sea = S.Runtime.Scenes.FindAll<ChangeColorMaterial>().Single().Owner.GetComponent<MeshRenderer>()!;
        var first = sea.Color;
        S.Run(1.2f);
        Assert.NotEqual(first, sea.Color);
    }
}
