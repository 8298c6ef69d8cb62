/*
 * Buys through the shop panel of the running game and follows each purchase to the development
 * server and back. A test walks a new player into the village, opens the shop, presses a card and
 * steps frames until the expected request codes or totals appear. Context and the properties built
 * on it look up the current GameManager on each use, so no test holds on to one from before a
 * reload or restart.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Scenes;
using Game.Startup;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The shop of the game's own main scene against the real development server: a crystal pack and a shield.</summary>
public sealed class ShopLoopbackTests : LoopbackGameTest
{
    private GameManager Context => GameManager._instance!;

    private UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;

    private ShopManager Shop => Context.shopManager!;

    private int Crystals => int.Parse(Stats.crystal!, CultureInfo.InvariantCulture);

    /// <summary>
    /// Steps 30 frames before reading the cards, and leaves out children that are inactive or
    /// waiting to be destroyed, which would otherwise be taken for cards on show.
    /// </summary>
    private List<ShopBlock> OpenShop()
    {
        UiTestInput.ClickWidget(Rt, "Bt_Shop");
        Rt.StepFrames(30);
        Assert.True(Context.uiManager!.ShopPanelObject!.ActiveSelf);
        return Shop.contentParent!.Children.Where(c => !c.IsDestroyPending && c.ActiveSelf)
            .Select(c => c.GetComponent<ShopBlock>()).OfType<ShopBlock>().ToList();
    }

    [Fact]
    public void A_crystal_pack_bought_in_the_shop_is_reported_credited_once_and_a_changed_receipt_is_refused()
    {
        _g.WalkNewPlayerIntoVillage();
        var packs = Context.iapShopData!.ListDataShopIAP!;
        var medium = packs.FindIndex(p => p.sku == "crystal_pack_medium");
        // The card is found by its place in the pack list together with an active idrTxt label;
        // Single fails if that leaves none or more than one.
        var card = OpenShop().Single(c => c.idrTxt!.Owner.ActiveSelf && c._idItem == medium);
        var before = Crystals;
        // Codes sent before the purchase are skipped by this count, so only those sent after it
        // are compared.
        var sent = _g.SentCodes().Count;

        UiTestInput.Press(card.GetComponent<UiButton>()!);
        Assert.Equal(medium, Shop.indexIAPurchase);
        Assert.False(Context.uiManager!.ShopPanelObject!.ActiveSelf);

        // another pack chosen while the report is on its way changes nothing of what is credited
        Shop.indexIAPurchase = 0;
        _g.StepUntil(() => Context.postManager!.isDone && _g.SentCodes().Skip(sent).Contains("3002"), "the report and the new total");
        // Other requests may fall in between; the filter keeps these three codes and checks their
        // order and that each went out once.
        Assert.Equal(new[] { "1001", "4001", "3002" }, _g.SentCodes().Skip(sent).Where(c => c is "1001" or "4001" or "3002"));
        Assert.Equal(before + packs[medium].value_curency, Crystals);

        var bought = Assert.Single(((LocalInAppPurchase)PlatformServices.InAppPurchase).Completed);
        Assert.True(bought.IsTestPurchase);
        var post = Context.postManager!;
        // Only the order id differs, by an added 1, while the token and the other fields are
        // copied from the real purchase. The refusal must leave the crystals at the total of the
        // first credit, in the client and on the server.
        post.StartRoutine(post.SendFinanceAnalyticAPI(new PostManager.PostFinanceData
        {
            // the store's receipt of that purchase, passed off as another order
            detail = new PostManager.DetailPembelian
            {
                orderId = bought.OrderId + "1", packageName = bought.PackageName, productId = bought.ProductId,
                purchaseTime = bought.PurchaseTime, purchaseState = bought.PurchaseState, purchaseToken = bought.PurchaseToken,
            },
        }));
        _g.StepUntil(() => InternetProblem.setProblemState != InternetProblem.ProblemConnect.InternetStabil, "the refusal", problemAllowed: true);
        Assert.Equal(APIGlobalCall.LanguageText("gs_pu_095"), InternetProblem.headerCodeStatus);
        Assert.Equal(before + packs[medium].value_curency, Crystals);
        Assert.Equal(before + packs[medium].value_curency, ServerPurse.Of(_g.Server, LoginData.InstanceLoginData.id_user, ServerPurse.Crystal));
    }

    [Fact]
    public void A_shield_bought_in_the_shop_costs_the_server_s_price_counts_down_on_the_hud_and_stands_after_a_reload()
    {
        _g.WalkNewPlayerIntoVillage();
        Context.currentTutorial = 40; // past the lessons, where the tabs can be switched
        OpenShop();
        Shop.ChangeShopType(ShopManager.ShieldTab);
        Rt.StepFrames(5);
        var cards = Shop.contentParent!.Children.Where(c => !c.IsDestroyPending && c.ActiveSelf).Select(c => c.GetComponent<ShopBlock>()!).ToList();
        var shield = Context.shopListStore!.shopDataClass!.shopdata2![1].detailShopDatas![0];
        var before = Crystals;
        Assert.True(before >= shield.costprice, $"a new player holds {before} crystals");

        UiTestInput.Press(cards[0].GetComponent<UiButton>()!);
        _g.StepUntil(() => Stats.remainingCloakTime > 0, "the shield");
        // The shield's name is its length in hours, so a name of 8 would mean 28800 seconds.
        var hours = int.Parse(shield.shopsname!, CultureInfo.InvariantCulture);
        Assert.Equal(hours * 3600, Stats.purchasedCloakTime);
        Assert.Equal(before - shield.costprice, Crystals);
        Rt.StepFrames(2);
        Assert.Same(Context.uiManager!.iconShieldOn, Context.uiManager.iconShield!.Sprite);
        _g.StepUntil(() => Context.postManager!.isDone, "the crystal total");

        Rt.Scenes.LoadNow(LoadingScene.Name);
        // Waits for the main scene to go first, since the old village could satisfy InVillage at
        // once.
        _g.StepUntil(() => !Rt.Scenes.Loaded.Any(s => s.Name == MainScene.SceneName), "the loading scene");
        _g.StepUntil(_g.InVillage, "the village again");
        Assert.Equal(before - shield.costprice, Crystals);
        // Up to 120 seconds may pass during the reload, so the time left is checked as a range and
        // not as an exact figure.
        Assert.InRange(Stats.remainingCloakTime, (hours * 3600) - 120, hours * 3600);
    }

    [Fact]
    public void A_crystal_pack_whose_report_gets_no_answer_the_game_knows_is_kept_sent_again_at_the_next_start_and_credited_once()
    {
        _g.WalkNewPlayerIntoVillage();
        var packs = Context.iapShopData!.ListDataShopIAP!;
        var medium = packs.FindIndex(p => p.sku == "crystal_pack_medium");
        var card = OpenShop().Single(c => c.idrTxt!.Owner.ActiveSelf && c._idItem == medium);
        var before = Crystals;

        // the report is answered with a status the game has no rule for: nothing credited, the report kept, the player told
        _g.Wire.Rewrite = (code, answer) => code == "4001" ? """{"status":201,"message":"","errorMessage":"","data":null}""" : null;
        UiTestInput.Press(card.GetComponent<UiButton>()!);
        _g.StepUntil(() => _g.Wire.Of("4001").Count == 1 && Context.postManager!.isDone, "the report");
        Rt.StepFrames(5);
        // Status 201 neither credits nor drops the purchase: the crystals stay as they were while
        // the report waits in the prefs.
        Assert.Equal(before, Crystals);
        Assert.Single(PendingPurchases.All(Rt.Prefs));
        Assert.Equal(APIGlobalCall.LanguageText("gs_pu_102"), Notices().Last());

        // the next start sends it again; answered as it should be, it is credited once and kept no longer
        _g.Wire.Rewrite = null;
        // The rewrite is lifted before the restart, because the kept report goes out again during
        // the start that follows.
        _g.RestartGame();
        Rt.Scenes.LoadNow(GameBootstrap.FirstScene);
        _g.StepIntoVillageWithoutTutorial();
        // Two reports have now gone out in all, but the total is up by one pack only.
        _g.StepUntil(() => _g.Wire.Of("4001").Count == 2 && Context.postManager!.isDone && Crystals == before + packs[medium].value_curency, "the report sent again");
        Assert.Contains(APIGlobalCall.LanguageText("gs_pu_102"), Notices());
        Assert.Empty(PendingPurchases.All(Rt.Prefs));
        Assert.Equal(before + packs[medium].value_curency, ServerPurse.Of(_g.Server, LoginData.InstanceLoginData.id_user, ServerPurse.Crystal));

        // and the start after that has nothing left to send
        _g.RestartGame();
        Rt.Scenes.LoadNow(GameBootstrap.FirstScene);
        _g.StepIntoVillageWithoutTutorial();
        Rt.StepFrames(30);
        // Still two after another restart, since the list of pending purchases was already empty.
        Assert.Equal(2, _g.Wire.Of("4001").Count);
        Assert.Equal(before + packs[medium].value_curency, Crystals);
    }

    private List<string> Notices() =>
        _g.T.Memory.Entries.Select(e => e.Text).Where(t => t.StartsWith("Notice: ", StringComparison.Ordinal)).Select(t => t["Notice: ".Length..]).ToList();
}
