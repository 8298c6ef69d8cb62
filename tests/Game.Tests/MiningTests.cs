/*
 * Checks how mines earn while the game runs, while it is in the background and when their content
 * is stored or collected. The tests share one economy fixture per test: they place mines, set the
 * clock's time and divider or the per-resource seconds counters by hand, step frames and read the
 * records back. A mine's content is its stored amount plus the counted seconds times its rate, so
 * setting a counter stands for waiting that long. The manager fills the counters and commits them,
 * while the script on the placed structure shows the content and its bubble.
 */
using Engine;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The mining clock, the catch-up after the background, the commit and the taking out of mines, and a mine's bubble.</summary>
public sealed class MiningTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so counters and placed mines
    /// don't carry over from one case to the next.
    /// </summary>
    private readonly EconomyFixture _e = new();

    public MiningTests()
    {
        // Rows are hourly rate and capacity, one pair per level from 1. Gold level 1 gives 3600 an
        // hour, which is 1 a second; level 2 gives 90 an hour, which is 0.025 a second and leaves
        // fractions to check.
        _e.Rows(EconomyFixture.GoldMine, (3600, 1000), (90, 1000));
        _e.Rows(EconomyFixture.ManaMine, (3600, 1000));
    }

    public void Dispose() => _e.Dispose();

    private UserStatsData Stats => _e.Stats;

    private MiningManager Clock => _e.Mining;

    /// <summary>
    /// The divider is the next whole second to be handed out, and it goes up by one with each
    /// second given. At 50 fixed steps a second the clock has reached 1 but not passed it, so step
    /// 51 gives the first second and leaves the divider at 2.
    /// </summary>
    [Theory]
    [InlineData(50, 0)]
    [InlineData(51, 1)] // the step after the clock passes one second
    [InlineData(100, 1)]
    [InlineData(101, 2)]
    [InlineData(501, 10)]
    public void The_clock_hands_out_one_mining_second_per_second_to_each_resource_with_mines(int fixedSteps, int seconds)
    {
        _e.Place(EconomyFixture.GoldMine);
        Clock.time = 0;
        Clock.divider = 1;
        _e.Frames(fixedSteps);

        Assert.Equal(seconds, Stats.progressMiningCoinInSecond);
        Assert.Equal(0, Stats.progressMiningManaInSecond); // no mana mine: no mana seconds
        Assert.Equal(seconds + 1, Clock.divider);
    }

    /// <summary>
    /// The first row has the clock at 1600.01 after the absence; divided by 1001 that is 1.59, so
    /// one second is handed out and the divider becomes 1002. The second has 90 / 1 = 90 at once.
    /// In the third the ratio would be 1, yet with no time away nothing is given.
    /// </summary>
    [Theory]
    [InlineData(1000.01f, 1001, 600f, 1, 1002)] // the ratio, not the difference, is handed out at once
    [InlineData(0f, 1, 90f, 90, 91)]
    [InlineData(10f, 10, 0f, 0, 10)] // a return at once hands nothing out
    public void Coming_back_adds_the_time_away_and_hands_out_the_ratio_of_clock_to_divider_at_once(float time, int divider, float away, int atOnce, int dividerAfter)
    {
        _e.Place(EconomyFixture.GoldMine);
        Clock.time = time;
        Clock.divider = divider;
        // The test clock moves between the two calls, so the game sees the absence without any
        // frame running in it.
        _e.Runtime.GoToBackground();
        _e.T.Clock.Advance(TimeSpan.FromSeconds(away));
        _e.Runtime.ReturnFromBackground();

        Assert.Equal(time + away, Clock.time, 2);
        Assert.Equal(atOnce, Stats.progressMiningCoinInSecond);
        Assert.Equal(dividerAfter, Clock.divider);
        Assert.True(Clock.IsCatchingUp); // pause and focus of one return start one catch-up
        _e.Frames(1);
        Assert.False(Clock.IsCatchingUp);
    }

    /// <summary>
    /// After the single second given at the return, 100 steps add 100 more, hence 101. The 700
    /// steps in total also move the clock on by 14 seconds to about 1614, and the divider ends just
    /// above it: 1615 - 1001 = 614 seconds handed out, inside the range.
    /// </summary>
    [Fact]
    public void The_rest_of_the_time_away_follows_at_one_second_a_fixed_step_until_the_divider_has_caught_up()
    {
        _e.Place(EconomyFixture.GoldMine);
        Clock.time = 1000.01f;
        Clock.divider = 1001;
        _e.Runtime.GoToBackground();
        _e.T.Clock.Advance(TimeSpan.FromSeconds(600));
        _e.Runtime.ReturnFromBackground();

        _e.Frames(100);
        Assert.Equal(101, Stats.progressMiningCoinInSecond);
        _e.Frames(600);
        Assert.InRange(Stats.progressMiningCoinInSecond, 600, 615); // caught up, then one a second again
        Assert.True(Clock.divider > Clock.time);
    }

    [Fact]
    public void A_mining_clock_older_than_the_scene_context_still_takes_this_return_s_time_away()
    {
        // created first, so its callbacks come before the context has measured the return
        MiningManager? early = null;
        using var e = new EconomyFixture(runtime =>
        {
            var o = new SceneObject(runtime, "EarlyClock");
            o.SurviveSceneChanges();
            early = o.AddComponent<MiningManager>();
        });
        e.Rows(EconomyFixture.GoldMine, (3600, 1000));
        e.Place(EconomyFixture.GoldMine);
        Assert.True(early!.Order < e.Context.Order);
        // The fixture's own clock is switched off so that the seconds counted below come from the
        // early one alone.
        e.Mining.Enabled = false;
        // The second absence is shorter than the first, so a clock that used the previous return's
        // measurement would show 50 instead of 20. With the divider at 1 the ratio equals the time
        // away, and the whole absence arrives at once.
        foreach (var away in new[] { 50, 20 })
        {
            (early.time, early.divider) = (0f, 1);
            e.Stats.progressMiningCoinInSecond = 0;
            e.Runtime.GoToBackground();
            e.T.Clock.Advance(TimeSpan.FromSeconds(away));
            e.Runtime.ReturnFromBackground();
            Assert.Equal(away, early.time);
            Assert.Equal(away, e.Stats.progressMiningCoinInSecond);
            // One frame lets the catch-up finish before the next round resets the clock.
            e.Frames(1);
        }
    }

    /// <summary>
    /// Ten seconds at 0.025 make 0.25, which joins the carried 0.5 as 0.75; no whole unit is
    /// reached, so the store stays at 7. The mine passed in is left out: it keeps its 3 and adds no
    /// fraction. The mana counter survives because the commit is for gold.
    /// </summary>
    [Fact]
    public void A_commit_stores_the_whole_content_carries_the_fraction_and_restarts_the_counter_except_for_the_given_mine()
    {
        var (slow, _) = _e.Place(EconomyFixture.GoldMine, level: 2, store: 7); // 90 an hour
        var (upgraded, _) = _e.Place(EconomyFixture.GoldMine, level: 2, store: 3);
        Stats.progressMiningCoinInSecond = 10;
        Stats.remainingFloatCoin = 0.5f;
        Stats.progressMiningManaInSecond = 4;

        Clock.SaveMiningProgressTemp(MiningScript.MiningType.gold, upgraded);

        Assert.Equal(7, slow.internal_coin_store_capacity);
        Assert.Equal(0.75f, Stats.remainingFloatCoin, 4);
        Assert.Equal(3, upgraded.internal_coin_store_capacity);
        Assert.Equal(0, Stats.progressMiningCoinInSecond);
        Assert.Equal(4, Stats.progressMiningManaInSecond);
    }

    /// <summary>
    /// 990 + 50 would be 1040, so the store stops at 1000. The overflow is lost and doesn't reach
    /// the carried fraction.
    /// </summary>
    [Fact]
    public void A_commit_keeps_a_mine_within_its_capacity()
    {
        var (mine, _) = _e.Place(EconomyFixture.GoldMine, store: 990);
        Stats.progressMiningCoinInSecond = 50;
        Clock.SaveMiningProgressTemp(MiningScript.MiningType.gold, null);
        Assert.Equal(1000, mine.internal_coin_store_capacity);
        Assert.Equal(0f, Stats.remainingFloatCoin);
    }

    /// <summary>
    /// In the last row the first mine gives 3 and the second its single unit; the 5 still owed are
    /// then split 3 and 2, so the first has given 6 in all and ends at 24. In the first row the 9
    /// left after the single unit are split 5 and 4.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 1, 50, 50 }, new[] { 0, 45, 46 })] // the single unit empties the first, which then counts as short
    [InlineData(100, new[] { 5, 5 }, new[] { 0, 0 })] // more than they hold: every mine emptied
    [InlineData(5, new[] { 2, 2, 2 }, new[] { 0, 0, 1 })]
    [InlineData(7, new[] { 0, 10 }, new[] { 0, 3 })] // an empty mine gives nothing
    [InlineData(0, new[] { 3 }, new[] { 3 })]
    [InlineData(9, new[] { 30, 1, 30 }, new[] { 24, 0, 28 })] // shares taken before the short mine stay taken
    public void A_collected_amount_leaves_the_mines_in_shares_never_more_than_they_hold(int total, int[] stores, int[] left)
    {
        var list = stores.Select(s => new UserStructures { structureInfo = new UserStructure { internal_mana_store_capacity = s } }).ToList();
        Clock.SeparatedCollectValue(total, list, MiningScript.MiningType.mana);
        Assert.Equal(left, list.Select(m => m.structureInfo!.internal_mana_store_capacity));
        // What left the mines must equal the amount asked for, or their whole content if that is
        // less.
        Assert.Equal(Math.Min(total, stores.Sum()), stores.Sum() - left.Sum());
        Assert.Equal(left.Count(s => s > 0), Clock.CheckAvailableStorage(list, MiningScript.MiningType.mana));
    }

    [Fact]
    public void A_mine_shows_its_content_raises_its_bubble_two_seconds_after_passing_30_percent_and_shows_full_at_capacity()
    {
        var (record, structure) = _e.Place(EconomyFixture.GoldMine); // 1 a second, 1000 at most
        var mine = structure.GetComponent<MiningScript>()!;
        var bubble = structure.GetChild(0).GetChild(0);
        _e.Frames(1);
        Assert.Equal(300, mine.minCollect);

        // Exactly 30 percent isn't enough: 300 of 1000 starts no delay, 301 does.
        Stats.progressMiningCoinInSecond = 300;
        _e.Frames(1);
        Assert.Equal(300, mine.realMiningValue);
        Assert.False(mine.isWaiting);

        Stats.progressMiningCoinInSecond = 301;
        // The two waits straddle the delay: 1.9 seconds is still too early, 2.1 seconds is past
        // it.
        _e.Seconds(1.9f);
        Assert.True(mine.isWaiting);
        Assert.False(bubble.ActiveSelf);
        _e.Seconds(0.2f);
        Assert.True(bubble.ActiveSelf);
        Assert.True(record.isReadyToCollect);
        Assert.Same(Clock.iconMining[0], bubble.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(MiningScript.BubbleLayer, bubble.Layer);
        Assert.NotNull(bubble.GetComponent<SphereCollider>());

        // The content is held at the capacity of 1000 although the counter would give 1400, and
        // the bubble switches to the full icon.
        Stats.progressMiningCoinInSecond = 1400;
        _e.Frames(1);
        Assert.Equal(1000, mine.realMiningValue);
        Assert.Same(Clock.iconMining[3], bubble.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(GameArt.CollectBubblePath(GameIcon.Gold, full: true), Clock.iconMining[3]!.Name);

        // a collection clears the mark: the bubble goes with the collect sound, and comes back while the content stays high
        record.isReadyToCollect = false;
        _e.Frames(1);
        Assert.False(bubble.ActiveSelf);
        Assert.Equal("CollectCoin", _e.Music.lastSound);
        _e.Seconds(2.1f);
        Assert.True(bubble.ActiveSelf);
    }

    /// <summary>
    /// 130 seconds at 0.025 make 3.25, so 40 becomes 43.25: the whole part is shown and 0.25 is
    /// kept apart.
    /// </summary>
    [Fact]
    public void A_mine_s_content_is_its_store_plus_the_seconds_at_its_rate_and_the_fraction_is_kept()
    {
        var (_, structure) = _e.Place(EconomyFixture.GoldMine, level: 2, store: 40); // 0.025 a second
        var mine = structure.GetComponent<MiningScript>()!;
        Stats.progressMiningCoinInSecond = 130;
        _e.Frames(1);
        Assert.Equal(43, mine.realMiningValue);
        Assert.Equal(0.25f, mine.miningValueTemp, 3);
    }

    [Fact]
    public void A_bubble_delay_cut_short_by_its_map_being_hidden_does_not_hold_the_bubble_down()
    {
        var (record, structure) = _e.Place(EconomyFixture.GoldMine);
        var mine = structure.GetComponent<MiningScript>()!;
        Stats.progressMiningCoinInSecond = 500;
        _e.Frames(2);
        Assert.True(mine.isWaiting);
        // Hiding the structure in the middle of the delay interrupts it. Once shown again, the
        // mine gets 2.1 seconds, enough for a full new delay, and has to raise its bubble within
        // them.
        structure.SetActive(false);
        _e.Seconds(3f);
        structure.SetActive(true);
        _e.Seconds(2.1f);
        Assert.True(record.isReadyToCollect);
        Assert.True(structure.GetChild(0).GetChild(0).ActiveSelf);
    }

    [Theory]
    [InlineData(120, true)]
    [InlineData(0, false)]
    public void The_selected_mine_lets_the_collect_button_be_pressed_only_while_it_holds_something(int seconds, bool pressable)
    {
        var (_, structure) = _e.Place(EconomyFixture.GoldMine);
        Stats.progressMiningCoinInSecond = seconds;
        // The button starts in the opposite state, so a pass proves that the selected mine set it
        // during the frame.
        _e.Hud.collectButton!.Interactable = !pressable;
        _e.Editor.selectedStructure = structure;
        _e.Frames(1);
        Assert.Equal(pressable, _e.Hud.collectButton.Interactable);
    }

    /// <summary>
    /// The content of 43.25 is stored as 43. The carried fraction grows by the rate times the
    /// left-over quarter, 0.025 × 0.25 = 0.00625, and not by the quarter itself. The mining script
    /// is then disabled, so it stops updating the mine during construction.
    /// </summary>
    [Fact]
    public void Starting_a_construction_freezes_the_mine_s_content_into_its_record()
    {
        var (record, structure) = _e.Place(EconomyFixture.GoldMine, level: 2, store: 40);
        Stats.progressMiningCoinInSecond = 130; // 43.25
        Stats.remainingFloatCoin = 0.1f;
        structure.GetComponent<StructureData>()!.SpawnConstruction();

        Assert.Equal(43, record.internal_coin_store_capacity);
        Assert.Equal(0.1f + (0.025f * 0.25f), Stats.remainingFloatCoin, 5);
        Assert.False(structure.GetComponent<MiningScript>()!.Enabled);
    }
}
