/*
 * Drives a village's upgrade, wall-row and new-structure confirms through the same taps and button
 * presses a player makes, then checks the outcome in the game state and in the requests sent. A
 * test opens a village, taps a structure so that the editor fills in its price and currency, sets
 * the purse from that price, and only then confirms. Requests land in a scripted HTTP layer and
 * stay pending until the test answers them by index, so a check can stand before or after the
 * server's reply. The fixture is created per test and disposed with it.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Startup;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The construction confirm from the building menu: builder and price checks, the payment and the crystal offer.</summary>
public sealed partial class ConstructionConfirmTests : IDisposable
{
    private const int GoldStorage = 3;

    private readonly EditorFixture _f = new();
    /// <summary>
    /// Index of the next post to answer, kept across calls so that a reply is not given twice to
    /// the same request.
    /// </summary>
    private int _answered;

    public void Dispose() => _f.Dispose();

    private UserStatsData Stats => _f.Stats;

    private ScriptedHttp Http => _f.Village.Loading.Http;

    private OfferingPlayerUI Offer => _f.Hud.PanelAt(PanelSlot.CrystalOffer)!.GetComponent<OfferingPlayerUI>()!;

    /// <summary>
    /// The panel object can be fetched while hidden, so visibility is read from its active flag and
    /// not from a null check.
    /// </summary>
    private bool OfferShown => _f.Hud.PanelAt(PanelSlot.CrystalOffer)!.ActiveSelf;

    // the storage to upgrade, and a second one that may be busy; the hut gives one builder
    private (UserStructure Storage, UserStructure Other) Open(float otherProgress = 100f)
    {
        var storage = EditorFixture.Record(GoldStorage, 1, 20, 20);
        // Progress 100 means standing and anything lower means under construction. The server id
        // of 2 keeps requests about this storage apart from those about the first.
        var other = EditorFixture.Record(GoldStorage, 1, 24, 20, progress: otherProgress, serverId: 2);
        _f.Open(EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), storage, other);
        _f.Context.postManager = new SceneObject(_f.Runtime, "PostManager", _f.Context.Owner).AddComponent<PostManager>();
        return (storage, other);
    }

    // answers every request with a plain yes until the game has sent nothing new for a while
    private void AnswerAll()
    {
        var quiet = 0;
        for (var round = 0; round < 60 && quiet < 4; round++)
        {
            // The frames run before the count is compared, so a request that follows from the last
            // answer has five frames to appear. Four rounds in a row without one end the loop, and
            // 60 rounds, or 300 frames, are the limit.
            _f.Frames(5);
            quiet = _answered == Http.Posts.Count ? quiet + 1 : 0;
            // The count is read again on each pass, so a post sent while an answer is being
            // handled is answered in the same round.
            while (_answered < Http.Posts.Count)
            {
                Http.Answer(_answered++, "{\"status\":200}");
            }
        }
    }

    /// <summary>
    /// Cuts the four characters after the marker "HeaderCode":" out of each body, in the order of
    /// sending. The marker is 14 characters long with its quotes and colon, hence the offset, so a
    /// body must carry the marker and a four-character code.
    /// </summary>
    private List<string> Codes() => Enumerable.Range(0, Http.Posts.Count)
        .Select(i => Http.BodyText(i).Substring(Http.BodyText(i).IndexOf("\"HeaderCode\":\"", StringComparison.Ordinal) + 14, 4)).ToList();

    // the purse's counter and maximum of the menu's currency (a storage is paid in coin or mana)
    private int Have
    {
        get => _f.Editor.currencyCostItem == TypePurchase.Coin ? Stats.coin : Stats.mana;
        // Usable only after a tap has filled the editor's currency and price. The maximum is
        // raised to the price where it is lower, so the purse has room for the full amount, and it
        // is not lowered.
        set
        {
            Assert.Contains(_f.Editor.currencyCostItem, new[] { TypePurchase.Coin, TypePurchase.Mana });
            if (_f.Editor.currencyCostItem == TypePurchase.Coin)
            {
                Stats.coin = value;
                Stats.maxCoin = Math.Max(Stats.maxCoin, _f.Editor.priceItemBuy);
            }
            else
            {
                Stats.mana = value;
                Stats.maxMana = Math.Max(Stats.maxMana, _f.Editor.priceItemBuy);
            }
        }
    }

    /// <summary>
    /// Walks the player's whole route: tap, upgrade button, details panel, purchase button. It
    /// returns straight after the purchase press with no request answered, so callers can inspect
    /// the offer before they go on.
    /// </summary>
    private void PressUpgrade(UserStructure storage)
    {
        _f.Tap.On(_f.Object(storage));
        Assert.Contains(UIManager.UpgradeButton, _f.ShownButtons());
        UiTestInput.Press(_f.Button(UIManager.UpgradeButton).GetComponent<UiButton>()!);

        // the upgrade view's purchase confirms
        var info = _f.Hud.PanelAt(PanelSlot.Details)!.GetComponent<StructureInfo>()!;
        Assert.True(info.isUpgrade && info.buyButton!.ActiveInHierarchy);
        UiTestInput.Press(info.purchaseButton!.GetComponent<UiButton>()!);
    }

    /// <summary>
    /// The purse holds exactly the price, which pins the comparison: equal is enough and leaves 0.
    /// Despite its name, occupiedBuilderHut counts the free builders, so it drops from 1 to 0 when
    /// the upgrade takes one.
    /// </summary>
    [Fact]
    public void An_upgrade_with_enough_coin_starts_once_takes_the_price_and_a_builder_and_reports_3004_then_3002()
    {
        var (storage, _) = Open();
        var data = _f.Object(storage).GetComponent<StructureData>()!;
        _f.Tap.On(_f.Object(storage));
        var price = _f.Editor.priceItemBuy;
        Have = price; // a price equal to the purse goes through

        PressUpgrade(storage);
        AnswerAll();

        Assert.Equal(StructureData.State.underConstruction, data.setState);
        Assert.Equal((0, 0), (Have, Stats.occupiedBuilderHut));
        Assert.False(OfferShown);
        // Comparing the filtered list as a whole checks order and number together: a repeated
        // 3004, or a 3002 ahead of it, would fail here.
        Assert.Equal(new[] { "3004", "3002" }, Codes().Where(c => c is "3004" or "3002"));
    }

    /// <summary>
    /// The purse is 250 short, so the offer sells exactly 250. The purchase brings the purse up to
    /// the price and the upgrade then takes it all: (price - 250) + 250 - price = 0.
    /// </summary>
    [Fact]
    public void Short_of_the_price_s_currency_the_offer_buys_the_shortfall_for_crystals_and_the_upgrade_then_goes_on()
    {
        var (storage, _) = Open();
        var data = _f.Object(storage).GetComponent<StructureData>()!;
        _f.Tap.On(_f.Object(storage));
        var price = _f.Editor.priceItemBuy;
        Have = price - 250;
        Stats.crystal = "1000";

        PressUpgrade(storage);
        Assert.True(OfferShown);
        Assert.Equal(OfferingPlayerUI.BuyStateCondition.isResourceNotEnough, Offer.stateCondition);
        Assert.Equal("You Need More 250 " + _f.Editor.currencyCostItem + " to Build This Structure", Offer.descriptionText!.Text);
        // Noted while the offer is open, because the crystals left at the end are checked against
        // this amount.
        var crystals = _f.Editor.totalCrystalSpeedup;
        Assert.True(crystals > 0);
        Assert.Equal(StructureData.State.standby, data.setState);

        // the shortfall's notice shows over the offer; the player taps it away first
        _f.Seconds(0.5f);
        UiTestInput.Press(_f.Notices.bt_ok!);
        _f.Seconds(0.5f);
        UiTestInput.Press(Offer.buyButton!);
        // Confirms a second time right after the press. A double charge would leave 1000 - 2 *
        // crystals and fail the purse check below.
        Offer.OkButton(); // one payment per display
        AnswerAll();

        Assert.Equal(StructureData.State.underConstruction, data.setState);
        Assert.Equal((0, (1000 - crystals).ToString(CultureInfo.InvariantCulture)), (Have, Stats.crystal));
        Assert.False(OfferShown);
        Assert.Equal(1, Codes().Count(c => c == "3004"));
    }

    /// <summary>
    /// Follows one builder through two steps: 0 free at first, 1 once the crystals finish the other
    /// storage, and 0 again when the waiting upgrade takes it. The coin or mana price is paid as
    /// well as the crystals.
    /// </summary>
    [Fact]
    public void With_no_free_builder_the_offer_finishes_the_cheapest_construction_and_the_upgrade_takes_the_freed_builder()
    {
        var (storage, other) = Open(otherProgress: 50f);
        // Zero here means no builder is free, which is what sends the confirm to the offer instead
        // of straight to the start.
        Stats.occupiedBuilderHut = 0;
        var busy = _f.Object(other).GetComponent<StructureData>()!;
        _f.Tap.On(_f.Object(storage));
        Have = _f.Editor.priceItemBuy;
        Stats.crystal = "5000";

        PressUpgrade(storage);
        Assert.True(OfferShown);
        Assert.Equal(OfferingPlayerUI.BuyStateCondition.isBuilderBusy, Offer.stateCondition);
        Assert.Same(busy, Offer.objWantToSpeed);
        var crystals = Offer.price;

        Offer.OkButton();
        AnswerAll();

        Assert.Equal((2, 100f), (other.structure_level, other.progress));
        Assert.Equal(StructureData.State.underConstruction, _f.Object(storage).GetComponent<StructureData>()!.setState);
        Assert.Equal(((5000 - crystals).ToString(CultureInfo.InvariantCulture), 0, 0), (Stats.crystal, Have, Stats.occupiedBuilderHut));
        // The finish (3009) has to go out before the upgrade (3004), since the upgrade uses the
        // builder that the finish frees. Each of the two is followed by its own 3002.
        Assert.Equal(new[] { "3009", "3002", "3004", "3002" }, Codes().Where(c => c is "3009" or "3002" or "3004"));
    }

    [Fact]
    public void With_every_builder_busy_away_from_anything_here_to_finish_the_confirm_says_so_and_starts_nothing()
    {
        // the builders clear obstacles on another map: nothing of this map could free one
        var (storage, _) = Open();
        Stats.occupiedBuilderHut = 0;
        _f.Tap.On(_f.Object(storage));
        Have = _f.Editor.priceItemBuy;
        var purse = Have;
        _f.Frames(30); // the menu grows in
        UiTestInput.Press(_f.Button(UIManager.UpgradeButton).GetComponent<UiButton>()!);
        _f.Frames(30);
        UiTestInput.Press(_f.Hud.PanelAt(PanelSlot.Details)!.GetComponent<StructureInfo>()!.purchaseButton!.GetComponent<UiButton>()!);
        AnswerAll();

        Assert.Equal(OfferingPlayerUI.BuildersBusyTitle, _f.Notices.lastMassage);
        Assert.False(OfferShown);
        Assert.Equal(StructureData.State.standby, _f.Object(storage).GetComponent<StructureData>()!.setState);
        Assert.Equal((purse, 0), (Have, Stats.occupiedBuilderHut));
        Assert.DoesNotContain("3004", Codes());
    }

    /// <summary>
    /// The offer was made for the other storage, which completes before the player agrees. Agreeing
    /// must then leave the crystals at 5000, send no 3009 and keep the level at 2, where a second
    /// completion would make it 3.
    /// </summary>
    [Fact]
    public void The_offer_finishes_nothing_and_charges_nothing_when_its_construction_ended_meanwhile()
    {
        var (storage, other) = Open(otherProgress: 50f);
        Stats.occupiedBuilderHut = 0;
        _f.Tap.On(_f.Object(storage));
        Stats.crystal = "5000";
        PressUpgrade(storage);
        _f.Object(other).GetComponent<StructureData>()!.DoneConstruction(); // ends by itself first

        Offer.OkButton();
        AnswerAll();

        Assert.Equal("5000", Stats.crystal);
        Assert.Equal(2, other.structure_level);
        Assert.DoesNotContain("3009", Codes());
    }

    [Theory]
    [InlineData(TypePurchase.Dollar)]
    [InlineData((TypePurchase)0)]
    public void A_price_in_a_currency_the_purse_has_no_counter_for_is_refused(TypePurchase currency)
    {
        var (storage, _) = Open();
        _f.Tap.On(_f.Object(storage));
        var before = (Stats.coin, Stats.mana, Stats.crystal);
        // Must come after the tap, which sets the currency itself. The purse is read directly from
        // here on, because Have knows only coin and mana.
        _f.Editor.currencyCostItem = currency;

        _f.Editor.ConstructionOKButton();
        AnswerAll();

        Assert.Equal(StructureData.State.standby, _f.Object(storage).GetComponent<StructureData>()!.setState);
        Assert.Equal(before, (Stats.coin, Stats.mana, Stats.crystal));
        Assert.DoesNotContain(Codes(), c => c is "3004" or "3002");
    }

    /// <summary>
    /// Walls skip the construction phase: both are at level 2 and the coins are gone as soon as the
    /// offer is confirmed, before any reply. A refusal therefore has to be made good afterwards, by
    /// returning that wall's share.
    /// </summary>
    [Theory]
    [InlineData(false)] // every wall taken: the row stays paid
    [InlineData(true)] // one wall refused: its share comes back before the game stops
    public void A_wall_row_is_paid_when_confirmed_and_a_refused_wall_gives_its_share_back(bool refuseOne)
    {
        var row = new[] { EditorFixture.Record(EditorFixture.Wall, 1, 20, 20, serverId: 5), EditorFixture.Record(EditorFixture.Wall, 1, 21, 20, serverId: 6) };
        _f.Open(EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), row[0], row[1]);
        _f.Context.postManager = new SceneObject(_f.Runtime, "PostManager", _f.Context.Owner).AddComponent<PostManager>();
        _f.Tap.On(_f.Object(row[0]));
        _f.Seconds(0.5f);
        UiTestInput.Press(_f.Button(UIManager.WallRowButton).GetComponent<UiButton>()!);
        _f.Seconds(0.5f);
        Assert.Equal(row.Select(_f.Object), _f.Editor.selectedWalls);
        var price = _f.Editor.priceItemBuy;
        Assert.Equal((TypePurchase.Coin, 2), (_f.Editor.currencyCostItem, _f.Editor.availableWalltoUpdate.Count));
        Stats.coin = price;

        UiTestInput.Press(_f.Button(UIManager.GroupUpgradeButton).GetComponent<UiButton>()!);
        Assert.Equal(OfferingPlayerUI.BuyStateCondition.isBuyGrupWalls, Offer.stateCondition);
        Assert.Equal(price, Offer.price);
        _f.Seconds(0.5f);
        UiTestInput.Press(Offer.buyButton!);
        Assert.Equal((2, 2), (row[0].structure_level, row[1].structure_level));
        Assert.Equal(0, Stats.coin); // taken at the confirm, before any answer

        // the purse shrinks meanwhile: the row was paid already, so nothing is left unpaid
        Stats.coin = 0;
        // AnswerAll would say yes to everything, so this loop picks the reply by the wall's server
        // id. Only the request for wall 6 is refused, and only in the second case.
        for (var round = 0; round < 30; round++)
        {
            _f.Frames(5);
            while (_answered < Http.Posts.Count)
            {
                var refused = refuseOne && Http.BodyText(_answered).Contains("\"iduser_buildings\":6", StringComparison.Ordinal);
                Http.Answer(_answered++, refused ? "{\"status\":300402}" : "{\"status\":200}");
            }
        }

        // Each wall sends its own 3004, the refused one included, while the row as a whole sends a
        // single 3002.
        Assert.Equal(2, Codes().Count(c => c == "3004"));
        Assert.Equal(1, Codes().Count(c => c == "3002"));
        // The two walls cost the same, so one share is half of the row: a row of 200 would give
        // 100 back.
        Assert.Equal(refuseOne ? price / 2 : 0, Stats.coin);
        Assert.Equal(refuseOne, InternetProblem.setProblemState != InternetProblem.ProblemConnect.InternetStabil);
    }

    [Fact]
    public void A_new_structure_confirmed_with_build_is_stored_made_own_paid_and_sent_with_3001_first()
    {
        Open();
        var list = _f.Context.userStructureListStore!.userStructureBuilding![0]!.userStructureMap!;
        var before = list.Count;
        // The last argument counts from zero while structure ids start at one, so id 3 is passed
        // as 2. The check on idbuildings below confirms the match.
        _f.Editor.SetBuyNewObj(26, 26, GoldStorage - 1);
        var placed = _f.Editor.selectedStructure!;
        Assert.Contains(UIManager.BuildButton, _f.ShownButtons());
        // Currency and price are fixed after the placement so that the sum is known: 150 - 100
        // leaves 50.
        _f.Editor.currencyCostItem = TypePurchase.Coin;
        _f.Editor.priceItemBuy = 100;
        Stats.coin = 150;

        _f.Seconds(0.5f); // the menu slides in
        UiTestInput.Press(_f.Button(UIManager.BuildButton).GetComponent<UiButton>()!);
        _f.Frames(3);

        Assert.Equal(before + 1, list.Count);
        // The old count is also the index of the appended record. The placed object must hold that
        // very record and not a copy, so that later changes reach the stored list.
        Assert.Same(list[before], placed.GetComponent<StructureComponent>()!.userStructure);
        Assert.Equal((GoldStorage, before), (list[before].idbuildings, list[before].userStuctureGlobalId));
        Assert.True(placed.GetComponent<StructureData>()!.isOwnBuilding);
        Assert.Equal(StructureData.State.underConstruction, placed.GetComponent<StructureData>()!.setState);
        Assert.Equal(50, Stats.coin);
        // No request has been answered by now, so storing, paying and starting are all shown not
        // to wait for the server.
        Assert.Equal("3001", Codes()[0]);
        Assert.DoesNotContain("3004", Codes());
    }
}
