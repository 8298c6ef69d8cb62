/*
 * Runs the shop panel inside an editor fixture whose HTTP answers the tests script themselves.
 * Open builds a village with the wanted castle level and structures, installs shop and unlock
 * data, then builds the panel, so it comes first in the tests that use the fixture. ShowTab
 * chooses map and tab and hands back the cards on show; a test presses one, steps frames and reads
 * the result from the player's stats, the notice, the editor's selection or the codes posted. A
 * post gets no reply until Http.Answer or AnswerAll gives one, which lets a test check the state
 * between request and answer.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Social;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The shop in the HUD: its structure cards by castle level and map, buying a structure, storage fills and shields.</summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// The same ids appear in the shop tabs, the unlock table and the village records. A card finds
    /// its limit and its standing count only while the three agree.
    /// </summary>
    private const int CoinMine = 2, ManaMine = 4, ClanHouse = 8, Barrack = 9, Cannon = 16, Bush = 27;
    /// <summary>
    /// Price of the first shield card. The shield cases are built around it, one crystal below,
    /// exactly on it and one above.
    /// </summary>
    private const int ShieldPrice = 100;

    private readonly EditorFixture _f = new();
    /// <summary>
    /// Index of the next post AnswerAll will reply to. Replies a test gives directly through
    /// Http.Answer do not move it.
    /// </summary>
    private int _answered;

    public void Dispose() => _f.Dispose();

    private ShopManager Shop => _f.Context.shopManager!;

    private UserStatsData Stats => _f.Stats;

    private ScriptedHttp Http => _f.Village.Loading.Http;

    // tab 0 resources, 1 defenses, 2 decorations, 3 army; treasure packages and shields
    private static ShopDataClass ShopData() => new()
    {
        shopdata1 =
        [
            Tab(StructureType.Resource, (CoinMine, TypePurchase.Coin, 150), (ClanHouse, TypePurchase.Coin, 1000), (ManaMine, TypePurchase.Coin, 150)),
            Tab(StructureType.Defense, (Cannon, TypePurchase.Coin, 250)),
            Tab(StructureType.Decoration, (Bush, TypePurchase.Coin, 100)),
            Tab(StructureType.Army, (Barrack, TypePurchase.Mana, 200)),
        ],
        shopdata2 =
        [
            new TypeShopData2 { idshop_type = TypeShop.Treasure, detailShopDatas = [] },
            new TypeShopData2
            {
                idshop_type = TypeShop.Shield,
                detailShopDatas =
                [
                    new DetailShopData2 { idshop = "1", shopsname = "24", id_cost = TypePurchase.Crystal, costprice = ShieldPrice },
                    new DetailShopData2 { idshop = "2", shopsname = "48", id_cost = TypePurchase.Crystal, costprice = 150 },
                ],
            },
        ],
    };

    /// <summary>
    /// The order of the arguments becomes the card order, which tests rely on when they index into
    /// ShowTab. In tab 0 that makes card 0 the coin mine, card 1 the clan house and card 2 the mana
    /// mine.
    /// </summary>
    private static TypeShopData1 Tab(StructureType type, params (int Id, TypePurchase Cost, int Price)[] cards) => new()
    {
        shopid = type,
        detailShopDatas = cards.Select((c, i) => new DetailShopData1 { idbuildings = c.Id, buildingurutan = i, id_cost = c.Cost, costvalue = c.Price }).ToList(),
    };

    // three castle levels; the bush has no entry at all
    private static UnlockDataStructureMaster Unlocks()
    {
        // Builds the limits of one castle level from id and quantity pairs. A structure left out
        // of the rows has no entry, which is a different case from a quantity of 0.
        static UnlockStructuresList Level(params (int Id, int Quantity)[] rows) =>
            new() { unlockStructuresList = rows.Select(r => new UnlockStructure { idbuildings = r.Id, quantity = r.Quantity }).ToList() };
        // The position in the list is the castle level minus one. The coin mine goes 1, 2, then
        // -1, which the card cases expect to mean no limit and no count. The clan house starts at
        // 0, so at level 1 its card reads 0/0 and waits for level 2.
        return new UnlockDataStructureMaster
        {
            unlockStructuresListsAllLevel =
            [
                Level((EditorFixture.Castle, 1), (CoinMine, 1), (ManaMine, 1), (ClanHouse, 0), (Cannon, 1), (Barrack, 1), (EditorFixture.BuilderHut, 2)),
                Level((EditorFixture.Castle, 1), (CoinMine, 2), (ManaMine, 1), (ClanHouse, 1), (Cannon, 1), (Barrack, 1), (EditorFixture.BuilderHut, 2)),
                Level((EditorFixture.Castle, 1), (CoinMine, -1), (ManaMine, 2), (ClanHouse, 1), (Cannon, 3), (Barrack, 2), (EditorFixture.BuilderHut, 3)),
            ],
        };
    }

    /// <summary>
    /// Sets up the village and the panel for a test. The defaults give a level 2 castle and a
    /// builder hut with no mines or cannons, so a test names only what matters to its case.
    /// </summary>
    private void Open(int castleLevel = 2, int coinMines = 0, int cannons = 0)
    {
        var home = new List<UserStructure>
        {
            EditorFixture.Record(EditorFixture.Castle, castleLevel, 14, 14),
            EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30, serverId: 2),
        };
        // Mines stand four cells apart along z 20 and cannons along z 28. Server ids count up from
        // 10 for mines and from 20 for cannons, so they stay distinct for up to ten mines.
        home.AddRange(Enumerable.Range(0, coinMines).Select(i => EditorFixture.Record(CoinMine, 1, 22 + (i * 4), 20, serverId: 10 + i)));
        home.AddRange(Enumerable.Range(0, cannons).Select(i => EditorFixture.Record(Cannon, 1, 22 + (i * 4), 28, serverId: 20 + i)));
        // The callback fills the context with shop, unlock and crystal pack data before
        // ShopPanel.Build runs below, so the panel never starts on an empty store.
        _f.Open(VillageTestScene.Store((0, home.ToArray())), context =>
        {
            context.shopListStore = new ShopListStore { shopDataClass = ShopData() };
            context.unlockStructureListMasterSO = Unlocks();
            context.iapShopData = new IAPShopData { ListDataShopIAP = [new DataShopIAP { sku = "crystal_pack_small", nama = "Pouch", harga = 15000, value_curency = 80 }] };
        });
        ShopPanel.Build(_f.Hud, Shop);
        // The post manager is added by hand after the panel, and one frame is stepped so that a
        // test starts on a runtime that has already run with both.
        _f.Context.postManager = new SceneObject(_f.Runtime, "PostManager", _f.Context.Owner).AddComponent<PostManager>();
        _f.Frames(1);
    }

    /// <summary>
    /// Leaves out children that are destroyed, about to be destroyed or inactive, since cards of
    /// the previous tab could otherwise shift the indexes the tests use. Children without a
    /// ShopBlock drop out through OfType.
    /// </summary>
    private List<ShopBlock> Cards() => Shop.contentParent!.Children
        .Where(c => !c.IsDestroyPending && !c.IsDestroyed && c.ActiveSelf)
        .Select(c => c.GetComponent<ShopBlock>()).OfType<ShopBlock>().ToList();

    /// <summary>
    /// Sets the map before opening the tab, because availability and counts depend on the map the
    /// cards are made for. The returned list is a snapshot; call Cards again after a tab change.
    /// </summary>
    private List<ShopBlock> ShowTab(int tab, int map = 0)
    {
        _f.Context.indexMap = map;
        _f.Hud.InstantBuy(tab);
        _f.Seconds(0.5f); // the shop grows in
        return Cards();
    }

    // the codes sent, without the unread markers' refresh that every panel opening asks for
    private List<string> Codes() => AllCodes().Where(c => c is not ("2018" or "2034")).ToList();

    /// <summary>
    /// Takes the four characters after the first "HeaderCode":" marker, which is 14 characters
    /// long. Some bodies repeat the field inside their data with a space before the colon, and that
    /// spelling does not match. Nothing is filtered here, so position i in the result is post i.
    /// </summary>
    private List<string> AllCodes() => Enumerable.Range(0, Http.Posts.Count)
        .Select(i => Http.BodyText(i).Substring(Http.BodyText(i).IndexOf("\"HeaderCode\":\"", StringComparison.Ordinal) + 14, 4)).ToList();

    /// <summary>
    /// Index of the first post with the code, or -1 if none was sent. It searches AllCodes and not
    /// Codes, because the filtered list would give positions that do not fit Http.Answer.
    /// </summary>
    private int PostOf(string code) => AllCodes().IndexOf(code);

    /// <summary>
    /// nth counts from zero among the posts with that code. ElementAt throws when there are too
    /// few, so a request that was never sent fails the test here.
    /// </summary>
    private string BodyOf(string code, int nth = 0) =>
        Http.BodyText(Enumerable.Range(0, Http.Posts.Count).Where(i => AllCodes()[i] == code).ElementAt(nth));

    /// <summary>
    /// Gives a plain success to whatever is posted during 60 frames, three per round. An answer can
    /// release or trigger further requests some frames later, so one pass over the posts present at
    /// the start would miss them. The reply has no data; a test that needs data answers that post
    /// itself first.
    /// </summary>
    private void AnswerAll()
    {
        for (var round = 0; round < 20; round++)
        {
            _f.Frames(3);
            while (_answered < Http.Posts.Count)
            {
                Http.Answer(_answered++, "{\"status\":200}");
            }
        }
    }

    /// <summary>
    /// The stats hold crystals as text, unlike coin and mana, so the number is parsed with the
    /// invariant culture the tests also write it with.
    /// </summary>
    private int Crystals => int.Parse(Stats.crystal!, CultureInfo.InvariantCulture);

    /// <summary>
    /// Null while no notice is open, so an old text left in the closed panel is not taken for a new
    /// notice.
    /// </summary>
    private string? Notice => _f.Notices.IsOpen ? _f.Notices.infoText!.Text : null;

    /// <summary>
    /// A worked case: two cannons at castle level 1 show 2/1. Level 2 still allows one, so the card
    /// waits for level 3, which allows three. On map 2 the coin mine shows 0/2 although one stands
    /// at home, so the count belongs to the map. A card refused by a map rule waits for no castle
    /// level, hence the 0 in the last column.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int, string?, bool, int> CardCases() => new()
    {
        // what, castle level, map, tab, card, coin mines, cannons standing -> count shown (null: none), available, castle level it waits for (0: none)
        { "at the limit", 1, 0, 0, 0, 1, 0, "1/1", false, 2 },
        { "below the limit", 2, 0, 0, 0, 1, 0, "1/2", true, 0 },
        { "no limit", 3, 0, 0, 0, 1, 0, null, true, 0 },
        { "not unlocked yet", 1, 0, 0, 1, 0, 0, "0/0", false, 2 },
        { "a decoration without an entry", 1, 0, 2, 0, 0, 0, "0/0", true, 0 },
        { "over the limit", 1, 0, 1, 0, 0, 2, "2/1", false, 3 },
        { "over the limit until a level allows more", 3, 0, 1, 0, 0, 2, "2/3", true, 0 },
        { "army at home", 2, 0, 3, 0, 0, 0, "0/1", true, 0 },
        { "resources on a near map", 2, 2, 0, 0, 1, 0, "0/2", true, 0 },
        { "no clan house on a near map", 2, 2, 0, 1, 0, 0, "0/1", false, 0 },
        { "no defense on a near map", 2, 2, 1, 0, 0, 0, "0/1", false, 0 },
        { "no army on a near map", 2, 2, 3, 0, 0, 0, "0/1", false, 0 },
        { "no resources on a far map", 2, 6, 0, 0, 0, 0, "0/2", false, 0 },
        { "defense on a far map", 2, 6, 1, 0, 0, 0, "0/1", true, 0 },
        { "no army on a far map", 2, 6, 3, 0, 0, 0, "0/1", false, 0 },
    };

    [Theory]
    [MemberData(nameof(CardCases))]
    public void A_structure_card_counts_limits_and_map_rules_follow_the_castle_level_and_the_map(
        string what, int castle, int map, int tab, int card, int coinMines, int cannons, string? count, bool available, int waitsFor)
    {
        Open(castle, coinMines, cannons);
        var block = ShowTab(tab, map)[card];
        // An unlimited structure hides its count, so a hidden label is read as null whatever text
        // it still holds.
        var shownCount = block.quantityText!.Owner.ActiveSelf ? block.quantityText.Text : null;
        Assert.True(count == shownCount, $"{what}: count {shownCount ?? "hidden"}");
        Assert.True(available == block.isAvailableToBuy, $"{what}: available {block.isAvailableToBuy}");
        Assert.Equal(!available, block.container!.Greyed);
        Assert.Equal(waitsFor > 0, block.castleLevelBand!.ActiveSelf);
        if (waitsFor > 0)
        {
            Assert.Equal($"text of info_build_012".Replace("*", waitsFor.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), block.castleLevelText!.Text);
        }

        // The log entry is expected for exactly one case, matched by its full name. Renaming "over
        // the limit" in the table breaks this check. At castle level 3 the same two cannons are
        // within the limit of three and must not log it.
        Assert.Equal(what == "over the limit", _f.Village.Loading.T.Memory.Entries.Any(e => e.Text == "Banned This Account"));
    }

    [Fact]
    public void A_locked_card_says_so_when_tapped_and_keeps_the_shop_open()
    {
        // One mine at level 1 uses up the limit of one, so card 0 is locked.
        Open(castleLevel: 1, coinMines: 1);
        UiTestInput.Press(ShowTab(0)[0].GetComponent<UiButton>()!);
        _f.Frames(2);
        Assert.Equal("text of gs_pu_016", Notice);
        Assert.True(_f.Hud.ShopPanelObject!.ActiveSelf);
        // No structure may be selected in the editor, which shows that the tap placed nothing.
        Assert.Null(_f.Editor.selectedStructure);
    }

    [Fact]
    public void A_card_bought_places_the_structure_unpaid_on_free_ground_for_the_editor_and_the_confirm_pays_it()
    {
        // One coin mine is already standing, so the search for free ground has to avoid a mine as
        // well as the castle and the hut.
        Open(castleLevel: 2, coinMines: 1);
        Stats.coin = 1000;
        var before = Stats.coin;
        var card = ShowTab(0)[2]; // the mana mine, 150 coin
        Assert.True(card.isAvailableToBuy);
        UiTestInput.Press(card.GetComponent<UiButton>()!);
        _f.Frames(3);

        var placed = _f.Editor.selectedStructure!;
        Assert.NotNull(placed);
        Assert.False(_f.Hud.ShopPanelObject!.ActiveSelf);
        var data = placed.GetComponent<StructureData>()!;
        Assert.Equal(ManaMine, placed.GetComponent<StructureComponent>()!.userStructure!.idbuildings);
        Assert.False(data.isOwnBuilding);
        // Choosing the card only leaves currency and price with the editor. The coins stay
        // untouched until the confirm button, so a placement not yet confirmed has cost nothing.
        Assert.Equal((TypePurchase.Coin, 150), (_f.Editor.currencyCostItem, _f.Editor.priceItemBuy));
        Assert.Equal(before, Stats.coin);

        // no other footprint of the map is under it
        var plot = new VillagePlot();
        // Rebuilds the occupied ground from the other structures and leaves out the new one, which
        // would otherwise collide with itself. TryTake must succeed for each, so this also shows
        // that the existing footprints do not overlap.
        foreach (var other in _f.Village.MapParent(0).Owner.Children.Where(c => c != placed).Select(c => c.GetComponent<StructureData>()).OfType<StructureData>())
        {
            Assert.True(plot.TryTake(other.indexPos[0], other.indexPos[1], other.dimension), $"{other.Owner.Name} at ({other.indexPos[0]}, {other.indexPos[1]}) side {other.dimension}");
        }

        Assert.True(plot.IsFree(data.indexPos[0], data.indexPos[1], data.dimension), $"placed on ({data.indexPos[0]}, {data.indexPos[1]})");

        _f.Editor.ConstructionOKButton();
        AnswerAll(); // the panel's reloads hold the lock; the report waits for it like every request
        Assert.True(data.isOwnBuilding);
        Assert.Equal(before - 150, Stats.coin);
        // The purchase report must be the first code once the marker refreshes are filtered out.
        // The coins have gone from 1000 to 850 by then.
        Assert.Equal("3001", Codes()[0]);
    }

    [Theory]
    [InlineData(0, 0)] // a coin mine
    [InlineData(0, 1)] // a clan house, three castle levels up
    [InlineData(1, 0)] // a cannon
    [InlineData(3, 0)] // a barrack
    public void A_card_bought_starts_where_its_picture_neither_hides_nor_is_hidden_by_another(int tab, int index)
    {
        Open(castleLevel: 3, coinMines: 1, cannons: 1);
        // Enough for the dearest card in the cases, the clan house at 1000 coin, and for the
        // barrack, which costs mana.
        Stats.coin = Stats.mana = 5000;
        UiTestInput.Press(ShowTab(tab)[index].GetComponent<UiButton>()!);
        _f.Frames(3);

        var placed = _f.Editor.selectedStructure!;
        var camera = _f.Tap.Camera;
        // Compares drawn pictures and not ground cells, since a tall picture can cover a neighbour
        // whose footprint is free. The placed structure must have bounds; other children without
        // any are skipped.
        var mine = ControllerManager.DrawnBounds(placed, camera)!.Value;
        foreach (var other in _f.Village.MapParent(0).Owner.Children.Where(c => c != placed))
        {
            if (ControllerManager.DrawnBounds(other, camera) is { } theirs)
            {
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so pictures that just share an edge pass.
                Assert.False(mine.X < theirs.XMax && theirs.X < mine.XMax && mine.Y < theirs.YMax && theirs.Y < mine.YMax, $"{placed.Name} over {other.Name}");
            }
        }
    }

    [Theory]
    [InlineData(14, 14, 4)] // on the castle
    [InlineData(0, 0, 3)] // at the grid's corner
    [InlineData(30, 30, 2)] // on the builder hut
    public void The_free_spot_is_the_nearest_cell_where_the_whole_footprint_is_on_free_ground(int x, int z, int side)
    {
        Open();
        var (fx, fz) = Shop.NearestFreeCell(x, z, side);
        var plot = new VillagePlot();
        foreach (var other in _f.Village.MapParent(0).Owner.Children.Select(c => c.GetComponent<StructureData>()).OfType<StructureData>())
        {
            // The result is ignored because only the occupied cells matter here. The purchase test
            // is the one that checks the footprints against each other.
            plot.TryTake(other.indexPos[0], other.indexPos[1], other.dimension);
        }

        Assert.True(plot.IsFree(fx, fz, side), $"({fx}, {fz})");
        // Distance is the larger of the two axis differences, so cells of equal distance form a
        // square ring. From (14, 14) to (18, 12) it is 4.
        var distance = Math.Max(Math.Abs(fx - x), Math.Abs(fz - z));
        // Tries the cells strictly nearer than the one found; none may have room. A distance of 3
        // scans offsets -2 to 2, or 25 cells, and a distance of 0 scans nothing. Another free cell
        // at the same distance is allowed, so the test does not fix the order within a ring.
        for (var dz = -distance + 1; dz < distance; dz++)
        {
            for (var dx = -distance + 1; dx < distance; dx++)
            {
                Assert.False(plot.IsFree(x + dx, z + dz, side), $"({x + dx}, {z + dz}) is nearer and free");
            }
        }
    }

    [Theory]
    [InlineData("empty", 0)]
    [InlineData("half full", 50)]
    [InlineData("full", 100)]
    [InlineData("over the maximum", 120)]
    public void A_storage_fill_buys_what_the_storage_lacks_and_a_full_storage_gets_no_card(string what, int percent)
    {
        Open();
        Stats.maxCoin = 2000;
        Stats.coin = 2000 * percent / 100;
        Stats.crystal = "1000";
        // Crystal packs sold for money share the treasure tab and show a price in idrTxt. The
        // storage fills are the cards where that label is hidden.
        var fills = ShowTab(ShopManager.TreasureTab).Where(c => !c.idrTxt!.Owner.ActiveSelf).ToList();
        // A fill's item number is its TypePurchase value minus one, which makes coin item 0.
        var coinCard = fills.SingleOrDefault(c => c._idItem == (int)TypePurchase.Coin - 1);
        if (percent >= 100)
        {
            Assert.True(coinCard == null, what);
            return;
        }

        // The price is worked out from the missing amount, 2000 when empty and 1000 when half
        // full, with the same calculator the context holds. The card's label and the crystals
        // taken must both match it.
        var lack = 2000 - Stats.coin;
        var price = _f.Context.calculaterManager.ConvertCrystalToStats(TypePurchase.Coin, lack);
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), coinCard!.priceText!.Text);
        UiTestInput.Press(coinCard.GetComponent<UiButton>()!);
        AnswerAll();
        Assert.Equal(2000, Stats.coin);
        Assert.Equal(1000 - price, Crystals);
        Assert.Equal(new[] { "3002", "3002" }, Codes());
        // The first report carries the new total and not the amount bought: at half full 1000 is
        // bought, yet the nominal is 2000.
        Assert.Contains("\"nominal\":\"2000\",\"idcost_currency\":1", BodyOf("3002"));
    }

    [Fact]
    public void A_fill_never_goes_past_the_room_left_when_the_storage_filled_after_the_card_was_shown()
    {
        Open();
        Stats.maxCoin = 2000;
        Stats.coin = 1000;
        Stats.crystal = "1000";
        var card = ShowTab(ShopManager.TreasureTab).Single(c => !c.idrTxt!.Owner.ActiveSelf && c._idItem == 0);
        // The card was made for a lack of 1000, but now only 100 fits. The press must work from
        // the current stats, or the coins would reach 2900.
        Stats.coin = 1900;
        UiTestInput.Press(card.GetComponent<UiButton>()!);
        _f.Frames(2);
        Assert.Equal(2000, Stats.coin);
    }

    [Fact]
    public void The_free_crystals_card_opens_the_referral_panel_over_the_messages()
    {
        Open();
        // The referral panel is created under parentMessage, so a message manager with such a
        // parent has to exist before the call.
        var messages = new SceneObject("MessageManager", _f.Context.Owner).AddComponent<MessageManager>();
        messages.parentMessage = new SceneObject("Messages", messages.Owner);
        Shop.ShowPanelReferral();
        _f.Frames(1);
        Assert.NotNull(messages.parentMessage.FindDescendant("PanelSendReferral")?.GetComponent<PanelReferral>());
        Assert.Contains("2019", Codes());
    }

    [Fact]
    public void Dark_mana_is_filled_from_castle_level_five_only()
    {
        // With room for 500 and nothing stored there would be something to sell, so the castle
        // level is what withholds the card.
        Open(castleLevel: 3);
        (Stats.maxDarkMana, Stats.dark_mana) = (500, 0);
        Assert.DoesNotContain(ShowTab(ShopManager.TreasureTab), c => c._idItem == (int)TypePurchase.DarkMana - 1 && !c.idrTxt!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_fill_the_crystals_do_not_cover_is_refused_with_its_notice()
    {
        Open();
        (Stats.maxMana, Stats.mana, Stats.crystal) = (2000, 0, "0");
        var card = ShowTab(ShopManager.TreasureTab).Single(c => !c.idrTxt!.Owner.ActiveSelf && c._idItem == (int)TypePurchase.Mana - 1);
        UiTestInput.Press(card.GetComponent<UiButton>()!);
        _f.Frames(2);
        Assert.Equal("text of gs_pu_008", Notice);
        Assert.Equal(0, Stats.mana);
        // The refusal happens on the client before any request, so neither the stats nor the
        // server sees a purchase.
        Assert.Empty(Codes());
    }

    [Theory]
    [InlineData(ShieldPrice - 1, false)]
    [InlineData(ShieldPrice, true)]
    [InlineData(ShieldPrice + 1, true)]
    public void A_shield_is_bought_while_the_crystals_cover_its_price_and_counts_down_from_the_server_s_time(int crystals, bool bought)
    {
        Open();
        Stats.crystal = crystals.ToString(CultureInfo.InvariantCulture);
        var cards = ShowTab(ShopManager.ShieldTab);
        // The shop data gives 24 and 48, and the cards show 1 and 2 of the larger time unit.
        Assert.Equal(new[] { "text of shop_sh_002".Replace("*", "1 text of time_008", StringComparison.Ordinal), "text of shop_sh_002".Replace("*", "2 text of time_008", StringComparison.Ordinal) },
            cards.Select(c => c.nameObjText!.Text));
        UiTestInput.Press(cards[0].GetComponent<UiButton>()!);
        _f.Frames(2);
        if (!bought)
        {
            Assert.Equal("text of gs_pu_006", Notice);
            Assert.Empty(Codes());
            return;
        }

        // The start of the body is compared literally, with the fields given twice and a space
        // before the inner colons. A change in how the request is written fails here.
        Assert.StartsWith("{\"idshop\":\"1\",\"HeaderCode\":\"3011\",\"data\":{\"idshop\" :\"1\",\"HeaderCode\" :\"3011\"}", BodyOf("3011"));
        Assert.Equal(crystals, Crystals); // nothing is taken before the answer
        Http.Answer(PostOf("3011"), "{\"status\":200,\"data\":{\"remainingCloakTime\":\"86400\"}}");
        _f.Frames(3);
        var clock = _f.Runtime.Time.Time;
        Assert.Equal(crystals - ShieldPrice, Crystals);
        Assert.Equal(86400, Stats.purchasedCloakTime);
        // remainingCloakTime is an end time on the runtime clock, not a duration, so the clock is
        // subtracted. The range allows for the few frames between the answer and this reading.
        Assert.InRange(Stats.remainingCloakTime - clock, 86400 - 1, 86400);
        Assert.Same(_f.Hud.iconShieldOn, _f.Hud.iconShield!.Sprite);
        // Slightly less than 24 hours remain, so the label already starts with 23.
        Assert.StartsWith("23", _f.Hud.shieldText!.Text, StringComparison.Ordinal);
        AnswerAll();
        Assert.Contains("\"idcost_currency\":4", BodyOf("3002"));
    }

    [Fact]
    public void A_shield_whose_crystals_went_elsewhere_before_the_answer_is_not_taken_and_the_crystals_stay()
    {
        Open();
        Stats.crystal = ShieldPrice.ToString(CultureInfo.InvariantCulture);
        UiTestInput.Press(ShowTab(ShopManager.ShieldTab)[0].GetComponent<UiButton>()!);
        _f.Frames(2);
        // Drops the crystals below the price of 100 while the request is pending. The success
        // answer must then charge nothing, grant no shield and send no currency report.
        Stats.crystal = "30";

        // a second tap while the first waits asks for nothing more
        Shop.PostShield("1", 0);
        Assert.Equal(new[] { "3011" }, Codes());
        Http.Answer(PostOf("3011"), "{\"status\":200,\"data\":{\"remainingCloakTime\":\"86400\"}}");
        _f.Frames(3);
        Assert.Equal(30, Crystals);
        Assert.Equal(0, Stats.remainingCloakTime);
        Assert.Equal(new[] { "3011" }, Codes());
    }

    [Theory]
    [InlineData(301101, "text of gs_pu_081")]
    [InlineData(301103, "text of gs_pu_083")]
    public void A_refused_shield_shows_the_problem_screen_and_changes_nothing(int status, string text)
    {
        Open();
        Stats.crystal = "500";
        // PostShield is called without opening a tab, so the tab index a player's tap would have
        // set is given by hand.
        Shop.indexShopBuilding = ShopManager.ShieldTab;
        Shop.PostShield("1", 0);
        Http.Answer(PostOf("3011"), $"{{\"status\":{status}}}");
        _f.Frames(3);
        Assert.Equal(text, Game.Startup.InternetProblem.headerCodeStatus);
        Assert.Equal(500, Crystals);
        Assert.Equal(0, Stats.remainingCloakTime);
    }

    [Fact]
    public void The_tab_markers_follow_the_tab_shown_also_when_the_hud_reopens_the_shop_on_the_treasure_tab()
    {
        Open();
        // A marker's vertical scale shows its state, 1 for the current tab and 0 for the others.
        // The one second waits let the animation end, since the values are compared exactly.
        float Mark(int tab) => Shop.shopArrowTab[tab]!.Transform.LocalScale.Y;
        _f.Hud.InstantOpenShop();
        _f.Seconds(1);
        Assert.Equal((1f, 0f), (Mark(ShopManager.TreasureTab), Mark(0)));

        Shop.ChangeShopType(0);
        _f.Seconds(1);
        Assert.Equal((0f, 1f), (Mark(ShopManager.TreasureTab), Mark(0)));
        Assert.Equal(3, Cards().Count);

        // Closing while tab 0 is shown and opening again must lead back to the treasure tab, with
        // marker and cards both following, and not to the last tab used.
        _f.Hud.CloseAllPanelsMainGame();
        _f.Hud.InstantOpenShop();
        _f.Seconds(1);
        Assert.Equal((1f, 0f), (Mark(ShopManager.TreasureTab), Mark(0)));
        Assert.All(Cards(), c => Assert.False(c.isBuildingCard));
    }

    [Fact]
    public void The_tabs_do_nothing_during_the_tutorial()
    {
        Open();
        _f.Hud.InstantOpenShop();
        _f.Frames(2);
        // The cards are remembered before the tutorial starts. Finding the same ones afterwards
        // shows that the tab press neither switched nor rebuilt the list.
        var shown = Cards();
        _f.Context.currentTutorial = 20;
        Shop.ChangeShopType(0);
        _f.Frames(2);
        Assert.Equal(ShopManager.TreasureTab, Shop.indexShopBuilding);
        Assert.Equal(shown, Cards());
    }

    /// <summary>
    /// The cases cover the last price without a separator, the first with one and one with two. The
    /// dot must appear whatever the culture of the machine.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(150000, "150.000")]
    [InlineData(1500000, "1.500.000")]
    public void A_crystal_pack_s_price_is_grouped_by_thousands(int price, string shown) =>
        Assert.Equal(shown, ShopBlock.GroupedPrice(price));
}
