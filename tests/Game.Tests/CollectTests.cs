/*
 * Checks what a collection gathers, how much of it is credited, what stays in the mines and which
 * reports go out. The constructor places a castle that stores the coins and two gold mines, and
 * the tests alter coins, seconds or mines before they collect. A mine's content is its store plus
 * the mined seconds times the rate of its level, which is where the expected figures come from.
 * Collect calls the editor directly, while the last two tests tap the bubble and so cover the
 * input path as well. Requests are answered by hand, which makes the order of the reports visible.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>Collecting a mine's resource: crediting with the carry, the mines emptied, the notice when full, the reports and the tap.</summary>
public sealed class CollectTests : IDisposable
{
    private readonly EconomyFixture _e = new();
    private readonly UserStructure _castle;
    private readonly UserStructure _a;
    private readonly UserStructure _b;
    private readonly SceneObject _aObject;

    public CollectTests()
    {
        // 1000 is the castle's room, the ceiling that the capped cases run into.
        _e.Rows(EconomyFixture.Castle, (0, 1000));
        // Rows stand for levels from 1 up, and the first figure is the yield of an hour: 144 /
        // 3600 = 0.04.
        _e.Rows(EconomyFixture.GoldMine, (144, 1000), (108, 1000), (3600, 1000)); // 0.04, 0.03 and 1 a second
        _e.Rows(EconomyFixture.ManaMine, (3600, 1000));
        _castle = _e.Place(EconomyFixture.Castle).Record;
        (_a, _aObject) = _e.Place(EconomyFixture.GoldMine, level: 1, store: 80);
        _b = _e.Place(EconomyFixture.GoldMine, level: 2, store: 50, at: new Vector3(30, 0, 0)).Record;
        _e.Recompute();
        // One count of seconds serves both gold mines: 80 + 10 * 0.04 and 50 + 10 * 0.03.
        Stats.progressMiningCoinInSecond = 10; // contents 80.4 and 50.3
        _a.isReadyToCollect = true;
        _b.isReadyToCollect = true;
    }

    public void Dispose() => _e.Dispose();

    private UserStatsData Stats => _e.Stats;

    /// <summary>
    /// Selects the mine by hand and so leaves out the tap. The selected mine decides the resource,
    /// which is then gathered from the other built mines of that resource too.
    /// </summary>
    private void Collect(SceneObject mine)
    {
        _e.Editor.selectedStructure = mine;
        _e.Editor.CollectSomething();
    }

    /// <summary>
    /// Both cases gather 80.4 + 50.3 + 0.2 = 130.9. From 900 only 100 fit below 1000, so 80 + 50 -
    /// 100 = 30 stay in the stores; from 100 the whole 130 fits and both stores end at 0.
    /// </summary>
    [Theory]
    [InlineData(900, 1000, 0f, 30)] // capped: only 100 leave the mines, and the fraction is lost
    [InlineData(100, 230, 0.9f, 0)] // 130.9 gathered: 130 credited, 0.9 carried
    public void Every_built_mine_of_the_resource_is_gathered_and_credited_up_to_the_maximum_with_its_fraction_carried(int coin, int coinAfter, float carry, int leftInMines)
    {
        Stats.coin = coin;
        Stats.remainingFloatCoin = 0.2f;

        Collect(_aObject);

        // The total includes the old carry and is not cut down when part of it finds no room.
        Assert.Equal(130.9f, _e.Editor.totalMining, 3);
        Assert.Equal(coinAfter, Stats.coin);
        Assert.Equal(carry, Stats.remainingFloatCoin, 3);
        Assert.Equal(leftInMines, _a.internal_coin_store_capacity + _b.internal_coin_store_capacity);
        Assert.False(_a.isReadyToCollect);
        Assert.False(_b.isReadyToCollect);
        // Back to zero in the capped case too, so the next collection does not count the same
        // seconds again.
        Assert.Equal(0, Stats.progressMiningCoinInSecond);
        Assert.Equal(coinAfter, _castle.internal_coin_store_capacity); // spread over the storages again
    }

    [Fact]
    public void The_new_total_is_reported_first_and_the_collection_after_its_answer()
    {
        Stats.coin = 900;
        Collect(_aObject);
        _e.Frames(3);

        // Three frames have passed without an answer, so 3010 is really held back and not just a
        // frame late.
        Assert.Equal(new[] { "3002" }, _e.SentCodes());
        // The nominal is the new total, 900 raised to the maximum of 1000, and not the 100 gained.
        Assert.Contains("\"nominal\":\"1000\",\"idcost_currency\":1", _e.Http.BodyText(0));
        _e.Answer(0);
        Assert.Equal(new[] { "3002", "3010" }, _e.SentCodes());
        Assert.Contains("\"data\":{\"idcost_currency\":1}", _e.Http.BodyText(1));
        _e.Answer(1);
        Assert.True(_e.Context.postManager!.isDone);
    }

    [Fact]
    public void The_reports_wait_behind_a_request_already_holding_the_lock()
    {
        var post = _e.Context.postManager!;
        // Takes the lock with an unrelated crystal report; the two frames let it go out before the
        // mine is collected.
        post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Crystal));
        _e.Frames(2);
        Stats.coin = 100;
        Collect(_aObject);
        _e.Frames(3);
        Assert.Single(_e.Http.Posts);
        // This answer frees the lock for the new total, and the next one lets the collection's
        // report out.
        _e.Answer(0);
        _e.Answer(1);
        Assert.Equal(new[] { "3002", "3002", "3010" }, _e.SentCodes());
        // 100 plus 130, the whole part of 80.4 + 50.3 = 130.7.
        Assert.Contains("\"nominal\":\"230\"", _e.Http.BodyText(1));
    }

    [Theory]
    [InlineData(MiningScript.MiningType.gold, "gs_pu_003")]
    [InlineData(MiningScript.MiningType.mana, "gs_pu_025")]
    [InlineData(MiningScript.MiningType.darkMana, "gs_pu_005")]
    public void With_the_storages_full_a_tap_gives_the_notice_and_collects_nothing(MiningScript.MiningType type, string key)
    {
        _e.Rows(EconomyFixture.DarkMine, (3600, 1000));
        var kind = type switch { MiningScript.MiningType.mana => EconomyFixture.ManaMine, MiningScript.MiningType.darkMana => EconomyFixture.DarkMine, _ => EconomyFixture.GoldMine };
        // Gold takes its third row, so the tapped mine yields 3600 an hour whichever the resource;
        // levels 1 and 2 are those of _a and _b.
        var (record, mine) = _e.Place(kind, level: kind == EconomyFixture.GoldMine ? 3 : 1, store: 500);
        record.isReadyToCollect = true;
        (Stats.coin, Stats.mana, Stats.dark_mana) = (1000, 1000, 0); // the castle holds no dark mana: its maximum is 0
        // Seconds on these two counters would make an unwanted reset show; the coin counter
        // already has 10 from the constructor.
        Stats.progressMiningManaInSecond = 10;
        Stats.progressMiningDarkManaInSecond = 10;
        var seconds = (Stats.progressMiningCoinInSecond, Stats.progressMiningManaInSecond, Stats.progressMiningDarkManaInSecond);

        Collect(mine);
        _e.Frames(3);

        var notices = _e.Context.superMessageManager!;
        Assert.Equal(LanguageManager.CurrentTable(_e.Runtime).Get(key), notices.lastMassage);
        Assert.False(string.IsNullOrEmpty(notices.lastMassage));
        Assert.True(notices.IsOpen);
        Assert.Empty(_e.Http.Posts);
        Assert.Equal((1000, 1000, 0), (Stats.coin, Stats.mana, Stats.dark_mana));
        Assert.Equal(seconds, (Stats.progressMiningCoinInSecond, Stats.progressMiningManaInSecond, Stats.progressMiningDarkManaInSecond));
        Assert.Equal(500, MineResource.Store(record, type));
        Assert.False(record.isReadyToCollect); // the tapped mine only
        Assert.True(_a.isReadyToCollect);
    }

    [Fact]
    public void A_mine_under_construction_is_neither_read_nor_cleared_but_gives_up_its_share()
    {
        // Below 100 the mine counts as still being built, so its 50.3 stays out of the sum.
        _b.progress = 40f;
        Stats.coin = 100;
        Stats.remainingFloatCoin = 0.2f;

        Collect(_aObject);

        Assert.Equal(180, Stats.coin); // 80.4 + 0.2
        // Nothing was gathered from _b, so its flag stays, yet the 80 credited is drawn evenly
        // from both stores: 80 - 40 and 50 - 40.
        Assert.True(_b.isReadyToCollect);
        Assert.Equal((40, 10), (_a.internal_coin_store_capacity, _b.internal_coin_store_capacity)); // 80 in shares of 40
    }

    [Fact]
    public void Collecting_mana_leaves_the_gold_seconds_carry_and_mines_alone()
    {
        var (mana, manaObject) = _e.Place(EconomyFixture.ManaMine, store: 20);
        // One a second for 30 seconds on top of the 20 in store makes 50, well within the castle's
        // room.
        Stats.progressMiningManaInSecond = 30;
        Stats.remainingFloatCoin = 0.7f;
        Stats.mana = 0;

        Collect(manaObject);

        Assert.Equal(50, Stats.mana);
        Assert.Equal(0, mana.internal_mana_store_capacity);
        Assert.Equal((10, 0.7f, 80), (Stats.progressMiningCoinInSecond, Stats.remainingFloatCoin, _a.internal_coin_store_capacity));
        Assert.True(_a.isReadyToCollect);
        _e.Frames(3);
        Assert.Contains("\"idcost_currency\":2", _e.Http.BodyText(0));
    }

    [Fact]
    public void Nothing_is_collected_without_a_selection()
    {
        // Without a selected mine there is no resource to choose, so the call has to leave counter
        // and flags alone.
        _e.Editor.CollectSomething();
        Assert.Equal(10, Stats.progressMiningCoinInSecond);
        Assert.True(_a.isReadyToCollect);
    }

    [Fact]
    public void A_tap_on_a_showing_bubble_collects_its_mine_and_the_amount_flies_to_the_hud_figure()
    {
        var (record, mine) = _e.Place(EconomyFixture.GoldMine, level: 3, at: new Vector3(0, 0, -12));
        (_a.isReadyToCollect, _b.isReadyToCollect) = (false, false);
        Stats.coin = 100;
        // Gives 80 + 16 = 96, 50 + 12 = 62 and 400 for the new mine, the figures of the range
        // below.
        Stats.progressMiningCoinInSecond = 400;
        _e.Recompute();
        // The bubble comes up by itself as the game runs. The mines go on meanwhile, which is why
        // the range allows up to 5 more.
        _e.Seconds(2.2f);
        var bubble = mine.GetChild(0).GetChild(0);
        Assert.True(bubble.ActiveSelf);

        _e.TapOn(bubble.Transform.Position);

        Assert.InRange(Stats.coin, 100 + 96 + 62 + 400, 100 + 96 + 62 + 405); // every gold mine, the last still mining
        Assert.False(record.isReadyToCollect);
        Assert.Null(_e.Editor.selectedStructure);
        var fly = _e.Hud.panelMainGameGo!.Parent!.FindChild(CollectFly.ObjectName)!;
        var start = fly.GetComponent<UiRect>()!.ScreenCenter;
        var target = _e.Hud.goldText!.Rect.ScreenCenter;
        // The flight is judged while still under way; 0.7 seconds after the tap its object must be
        // gone.
        _e.Seconds(0.3f);
        Assert.True(Vector2.Distance(fly.GetComponent<UiRect>()!.ScreenCenter, target) < Vector2.Distance(start, target));
        _e.Seconds(0.4f);
        Assert.True(fly.IsDestroyed);
        _e.Seconds(3f);
        Assert.Equal(Stats.coin.ToString(System.Globalization.CultureInfo.InvariantCulture), _e.Hud.goldText.Text); // and the counter has rolled up
        _e.Frames(2);
        Assert.False(bubble.ActiveSelf);
    }

    [Fact]
    public void A_drag_a_release_after_a_notice_or_a_frozen_camera_collects_nothing()
    {
        Stats.coin = 100;
        _a.isReadyToCollect = false;
        // 80 + 8000 * 0.04 = 400 and 50 + 8000 * 0.03 = 290, the amounts the last check expects.
        Stats.progressMiningCoinInSecond = 8000; // full
        _e.Seconds(2.2f);
        var bubble = _aObject.GetChild(0).GetChild(0);
        Assert.True(bubble.ActiveSelf);
        var point = _e.Tap.PointOnBubble(_aObject);

        // the camera follows the drag, so the release over the bubble ends a pan, not a tap
        _e.Tap.Drag(point + new Vector2(0, 60), point);
        Assert.Equal(100, Stats.coin);

        // The drag moved the camera, so the bubble's place on the screen has to be worked out
        // again.
        point = _e.Tap.PointOnBubble(_aObject);
        _e.Editor.prohibitedToSelect = true;
        _e.Runtime.Input.PointerDown(point);
        _e.Runtime.Input.PointerUp(point);
        _e.Frames(1);
        Assert.Equal(100, Stats.coin);
        Assert.False(_e.Editor.prohibitedToSelect); // cleared for the next tap

        NewCameraController.frezeCameraController = true;
        _e.TapOn(bubble.Transform.Position);
        Assert.Equal(100, Stats.coin);

        // The flag is static and has to be put back. The tap that follows is also the control for
        // the steps above: the same bubble does collect once nothing stands in the way.
        NewCameraController.frezeCameraController = false;
        _e.TapOn(bubble.Transform.Position);
        Assert.InRange(Stats.coin, 100 + 400 + 290, 100 + 400 + 291); // both gold mines
    }
}
