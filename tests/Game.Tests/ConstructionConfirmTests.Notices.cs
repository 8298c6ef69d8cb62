/*
 * Checks what the player is told around a confirm: the notification asked for with a long build,
 * the notice that refuses a row of walls, and the icon on the crystal offer. The first two confirm
 * and then look at the codes and bodies of the posts, while the third calls the HUD directly.
 * Expected wording comes from the language table through Text, and Data takes the payload out of a
 * recorded post.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;

namespace Game.Tests;

// The confirm's notification request for long builds, the row notices and the offer's currency icon.
public sealed partial class ConstructionConfirmTests
{
    /// <summary>
    /// The index is the post's place in the list of posts; a body without a data property throws
    /// and so fails the test.
    /// </summary>
    private JsonElement Data(int post) => JsonDocument.Parse(Encoding.UTF8.GetString(Http.Posts[post].Body)).RootElement.GetProperty("data");

    private static string Text(string key) => APIGlobalCall.LanguageText(key);

    /// <summary>
    /// 29 and 30 sit on either side of the limit, which itself counts as long.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void A_build_of_30_seconds_or_more_asks_the_server_for_a_notification_with_its_name_and_next_level(int seconds, bool asked)
    {
        var (storage, _) = Open();
        storage.structure_level = 2;
        // The row of the present level, 2, holds the time of the build that leads to level 3,
        // hence the Level 3 in the message.
        _f.Context.structureListStore!.structureList.LevelRow(GoldStorage, 2)!.time_to_build = seconds;
        _f.Tap.On(_f.Object(storage));
        // Taken from the editor once the tap has selected the storage, so the test holds no fixed
        // price.
        Have = _f.Editor.priceItemBuy;

        PressUpgrade(storage);
        AnswerAll();

        // IndexOf gives -1 when the code was not sent; otherwise the place also serves as the
        // index into the posts.
        var at = Codes().IndexOf("4002");
        Assert.Equal(asked, at >= 0);
        if (asked)
        {
            var data = Data(at);
            Assert.Equal(Text("fb_001"), data.GetProperty("title").GetString());
            Assert.Equal(storage.structureName + " Level 3 " + Text("fb_002"), data.GetProperty("message").GetString());
            Assert.Equal("30", data.GetProperty("duration").GetString());
            Assert.True(at > Codes().IndexOf("3002"), "the notification is asked for after the payment is reported");
        }
    }

    [Theory]
    [InlineData(2, true, "gs_pu_007")] // turned past the grid's edge
    [InlineData(1, false, "gs_pu_013")] // the first castle level lets no wall be upgraded
    public void A_row_on_a_forbidden_spot_or_with_no_wall_to_upgrade_gets_its_notice_and_nothing_changes(int castle, bool turnOffGrid, string key)
    {
        // Five walls side by side near the edge of the grid, so that turning the row carries part
        // of it outside.
        var walls = Enumerable.Range(0, 5).Select(i => EditorFixture.Record(EditorFixture.Wall, 1, i, 1, serverId: 10 + i)).ToArray();
        _f.Open([EditorFixture.Record(EditorFixture.Castle, castle, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30), .. walls]);
        _f.Context.postManager = new SceneObject(_f.Runtime, "PostManager", _f.Context.Owner).AddComponent<PostManager>();
        // Plenty of coins, so the refusal cannot come from a shortfall.
        Stats.coin = Stats.maxCoin = 100_000;
        _f.Tap.On(_f.Object(walls[0]));
        _f.Seconds(0.5f);
        _f.Tap.At(_f.Button(UIManager.WallRowButton).GetComponent<UiButton>()!.Rect.ScreenCenter);
        Assert.Equal(5, _f.Editor.selectedWalls.Count);
        // At the first castle level the row's upgrade button is not shown at all, so the confirm
        // is called directly below to reach its own check.
        Assert.Equal(turnOffGrid, _f.ShownButtons().Contains(UIManager.GroupUpgradeButton));
        if (turnOffGrid)
        {
            _f.Seconds(0.5f);
            _f.Tap.At(_f.Button(UIManager.RotateRowButton).GetComponent<UiButton>()!.Rect.ScreenCenter);
            Assert.True(_f.Editor.groupWallsisNotAllowed);
        }

        _f.Editor.ConstructionOKButton();
        AnswerAll();

        Assert.Equal(Text(key), _f.Notices.lastMassage);
        Assert.False(OfferShown);
        Assert.All(walls, w => Assert.Equal(1, w.structure_level));
        Assert.Equal((100_000, 1), (Stats.coin, Stats.occupiedBuilderHut));
        Assert.DoesNotContain(Codes(), c => c is "3004" or "3002");
    }

    /// <summary>
    /// The numbers are places in the shop's icon list: 1 mana, 2 coin and 3 dark mana, with the
    /// crystal at 0.
    /// </summary>
    [Theory]
    [InlineData(TypePurchase.Mana, 1)]
    [InlineData(TypePurchase.DarkMana, 3)]
    [InlineData(TypePurchase.Coin, 2)]
    public void The_row_offer_shows_the_row_s_currency_and_a_shortfall_offer_the_crystal(TypePurchase currency, int icon)
    {
        Open();
        var icons = _f.Context.shopManager!.iconPurchase;
        var offer = Offer;
        _f.Editor.priceItemBuy = 700;
        _f.Hud.OfferingPlayerToUseCrystal(Village.Editor.OfferingPlayerUI.BuyStateCondition.isBuyGrupWalls, null, currency.ToString());
        Assert.Same(icons[icon], offer.logo!.Sprite);
        Assert.Equal("700", offer.priceText!.Text);

        // an unknown name leaves the icon as it was; every other reason shows the crystal
        _f.Hud.OfferingPlayerToUseCrystal(Village.Editor.OfferingPlayerUI.BuyStateCondition.isBuyGrupWalls, null, "Dollar");
        Assert.Same(icons[icon], offer.logo.Sprite);
        _f.Hud.OfferingPlayerToUseCrystal(Village.Editor.OfferingPlayerUI.BuyStateCondition.isResourceNotEnough, null, currency.ToString());
        Assert.Same(icons[0], offer.logo.Sprite);
    }
}
