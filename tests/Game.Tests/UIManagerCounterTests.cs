/*
 * Checks how the figures drawn in the HUD count towards the stored stats. A test changes a value
 * in hud.Stats, starts a counting routine on the HUD and steps frames, then compares the shown
 * figure with the stored one. The fixture supplies the starting point: 1500 coins of at most 5000,
 * 50 crystals, and 90 experience of 100 at level 2. The expected steps depend on the frame length,
 * so the tests step the runtime themselves and real time plays no part.
 */
using Game.Core;
using Game.Model;

namespace Game.Tests;

public sealed class UIManagerCounterTests : IDisposable
{
    private const float Frame = HudFixture.Frame;
    private readonly HudFixture hud = new();

    /// <summary>
    /// StartRoutine takes a counter's first step at once, before the test steps a frame of its own,
    /// so the first move of 34 rests on the frame stepped here.
    /// </summary>
    public UIManagerCounterTests()
    {
        // the counters step by the latest frame's time
        hud.Rt.Step(Frame);
    }

    public void Dispose() => hud.Dispose();

    /// <summary>
    /// The fraction is cut off: a gap of 1000 moves 34, and a gap of 1 still moves 1 thanks to the
    /// plus one, so a count cannot stick just short of its target. The result is not clamped: 100 *
    /// 2 * 0.5 + 1 gives 101.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, Frame, 966)]
    [InlineData(0, 1000, Frame, 34)]
    [InlineData(10, 11, Frame, 11)]
    [InlineData(0, 100, 0.5f, 101)] // a half-second frame steps past the target
    public void A_counter_step_covers_twice_the_frame_time_of_the_gap_plus_one(int shown, int target, float frame, int next)
    {
        Assert.Equal(next, UIManager.CounterStep(shown, target, frame));
    }

    [Fact]
    public void A_spend_of_1000_coins_moves_34_first_then_less_and_lands_exactly_ending_the_frame_after()
    {
        hud.Stats.coin = 500;
        var routine = hud.Hud.StartRoutine(hud.Hud.GradualSubstractResources(TypePurchase.Coin));
        Assert.Equal(1500 - 34, hud.Hud.coinUIUser);

        var steps = new List<int>();
        var shown = hud.Hud.coinUIUser;
        // The cap of 1000 steps turns a counter that never arrives into a failed assertion instead
        // of an endless loop.
        while (hud.Hud.coinUIUser != 500 && steps.Count < 1000)
        {
            hud.Rt.Step(Frame);
            steps.Add(shown - hud.Hud.coinUIUser);
            shown = hud.Hud.coinUIUser;
        }

        Assert.Equal(500, hud.Hud.coinUIUser);
        Assert.Equal(steps.OrderByDescending(s => s), steps);
        Assert.Equal(1, steps[^1]);
        // Landing on the target does not end the routine; it takes one more frame to finish.
        Assert.False(routine.IsFinished);
        hud.Rt.Step(Frame);
        Assert.True(routine.IsFinished);
        Assert.Equal("500", hud.Hud.goldText!.Text);
        Assert.Equal(0.1f, hud.Hud.barGold!.FillAmount, 4);
    }

    [Fact]
    public void A_stored_coin_above_its_maximum_is_not_approached()
    {
        hud.Stats.coin = 6000;
        hud.Hud.StartRoutine(hud.Hud.GradualSubstractResources(TypePurchase.Coin));
        hud.Run(0.5f);
        Assert.Equal(1500, hud.Hud.coinUIUser);
    }

    [Theory]
    [InlineData("20", "20")]
    [InlineData("50000", "50000")]
    [InlineData("lots", "50")] // not a whole number: the shown figure stays
    public void Crystals_count_as_decimal_texts(string stored, string shownAtEnd)
    {
        hud.Stats.crystal = stored;
        var routine = hud.Hud.StartRoutine(hud.Hud.GradualSubstractResources(TypePurchase.Crystal));
        hud.Run(6f);
        Assert.True(routine.IsFinished);
        Assert.Equal(shownAtEnd, hud.Hud.crystalUIUser);
        Assert.Equal(shownAtEnd, hud.Hud.cristalText!.Text);
    }

    // frame: coin paid at the start of that frame's step; the battle's loot starts a count-up at each
    public static TheoryData<int[], int[]> Payments => new()
    {
        { [0], [200] },
        { [0, 0, 0], [50, 70, 90] }, // three at once step three times a frame
        { [0, 5, 6, 40, 41, 42, 120], [300, 20, 2, 900, 1, 1, 40] },
        { [0, 3], [3000, 3000] }, // past the maximum: shown, never approached
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void The_kept_count_ups_of_loot_show_the_figures_that_as_many_routines_would(int[] frames, int[] coins)
    {
        // Plays the same payments from the same start, 1500 stored and 1500 shown, and records
        // figure and text after each frame. Routines left from the earlier run are stopped first,
        // or they would go on moving the shown figure.
        List<(int Shown, string Text)> Run(bool kept)
        {
            hud.Hud.StopAllRoutines();
            hud.Stats.coin = 1500;
            hud.Hud.coinUIUser = 1500;
            var shown = new List<(int, string)>();
            for (var f = 0; f < 400; f++)
            {
                for (var i = 0; i < frames.Length; i++)
                {
                    if (frames[i] == f)
                    {
                        hud.Stats.coin += coins[i];
                        if (kept)
                        {
                            hud.Hud.CountUpResource(TypePurchase.Coin);
                        }
                        else
                        {
                            hud.Hud.StartRoutine(hud.Hud.GradualSubstractResources(TypePurchase.Coin));
                        }
                    }
                }

                hud.Rt.Step(Frame);
                shown.Add((hud.Hud.coinUIUser, hud.Hud.goldText!.Text));
            }

            return shown;
        }

        var byRoutines = Run(kept: false);
        Assert.Equal(byRoutines, Run(kept: true));
        var last = byRoutines[^1].Shown;
        // The first three cases stay within the maximum and must land exactly. The last reaches
        // 1500 + 3000 + 3000 = 7500, above 5000, so its count stops short.
        Assert.True(hud.Stats.coin <= hud.Stats.maxCoin ? last == hud.Stats.coin : last < hud.Stats.maxCoin, $"shown {last} of {hud.Stats.coin}");
    }

    [Fact]
    public void The_dollar_kind_ends_at_once()
    {
        Assert.True(hud.Hud.StartRoutine(hud.Hud.GradualSubstractResources(TypePurchase.Dollar)).IsFinished);
    }

    [Fact]
    public void Experience_from_90_to_130_fills_the_bar_raises_the_level_and_counts_to_30_under_the_next_maximum()
    {
        hud.Stats.experience = 130;
        var peak = 0;
        hud.Hud.StartRoutine(hud.Hud.GradualSubstractExp());
        for (var i = 0; i < 300 && hud.Stats.levelplayer == 2; i++)
        {
            // Read before the step, so the full bar of 100 has to be on show while the level is
            // still 2.
            peak = Math.Max(peak, hud.Hud.expUIUser);
            hud.Rt.Step(Frame);
        }

        Assert.Equal(100, peak);
        Assert.Equal(3, hud.Stats.levelplayer);
        Assert.Equal(200, hud.Stats.max_experience); // the table's row at the old level, 2
        Assert.True(hud.Hud.expUIUser < 30);

        // The level-up takes the old maximum off: 130 - 100 = 30, and 30 of the new 200 fills the
        // bar to 0.15.
        hud.Run(3f);
        Assert.Equal(30, hud.Stats.experience);
        Assert.Equal(30, hud.Hud.expUIUser);
        Assert.Equal("30", hud.Hud.expText!.Text);
        Assert.Equal("3", hud.Hud.levelText!.Text);
        Assert.Equal(0.15f, hud.Hud.barProfile!.FillAmount, 4);
    }
}
