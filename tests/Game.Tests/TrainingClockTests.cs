using System.Globalization;
using Game.Army;
using Game.Net;

namespace Game.Tests;

/// <summary>The training's time: the crystal price of a time, the duration texts, and the queues caught up after time away.</summary>
public sealed class TrainingClockTests : IDisposable
{
    private static readonly Dictionary<string, string> Words = new()
    {
        ["time_001"] = "s", ["time_002"] = "m", ["time_003"] = "h", ["time_004"] = "d",
        ["time_005"] = "sec", ["time_006"] = "min", ["time_007"] = "Hours", ["time_008"] = "Days",
    };

    private readonly TrainingScene _s = new();

    public TrainingClockTests()
    {
        APIGlobalCall.LanguageText = key => Words.TryGetValue(key, out var word) ? word : key;
    }

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(30, 0.4915254f)]
    [InlineData(60, 1f)]
    [InlineData(600, 8.474576f)]
    [InlineData(3599, 49.98616f)]
    [InlineData(3600, 50f)]
    [InlineData(7200, 69.56522f)]
    [InlineData(86400, 500f)]
    [InlineData(172800, 750f)]
    [InlineData(604800, 2000f)]
    [InlineData(1209600, 3750f)] // beyond a week the last segment goes on
    [InlineData(0, -0.01694915f)]
    public void The_crystal_price_of_a_time_follows_its_line_through_a_minute_an_hour_a_day_and_a_week(int seconds, float crystals)
    {
        Assert.Equal(crystals, TrainArmyManager.TimeToCrystalInt(seconds), 4);
    }

    [Theory]
    // queued, seconds per unit, seconds spent -> crystals: the time left rounded up, its price rounded up, never below 1
    [InlineData(1, 20, 15f, 1)]
    [InlineData(1, 61, 0f, 2)]
    [InlineData(1, 3600, 0f, 50)]
    [InlineData(4, 20, 0.5f, 2)]
    [InlineData(1, 20, 20f, 1)]
    public void Finishing_a_queue_costs_the_price_of_its_time_left_and_at_least_one_crystal(int queued, int seconds, float spent, int crystals)
    {
        var row = new Game.Model.UserArmy { army_qty_in_progress = queued, army_in_progress_counter = spent };
        Assert.Equal(crystals, TrainArmyManager.SpeedUpPrice(row, new Game.Model.ArmyDetail { time_to_build = seconds }));
    }

    // the shipped English words give the form for one apart from the form for more
    [Theory]
    [InlineData(1, "1 Hour")]
    [InlineData(5, "5 Hours")]
    [InlineData(24, "1 Day")]
    [InlineData(48, "2 Days")]
    [InlineData(168, "7 Days")]
    public void A_length_in_hours_says_one_day_or_hour_in_the_singular(int hours, string text)
    {
        var shipped = Game.Core.LanguageMasterSO.ReadBuiltInTexts();
        APIGlobalCall.LanguageText = key => shipped[key];
        Assert.Equal(text, TrainArmyManager.ConvertJamKeHari(hours));
        Assert.Equal("1Day 1Hour 1min 1sec ", TrainArmyManager.ConvertSecondsToDHMS(90061, false));
        Assert.Equal("2Days 3Hours 0min ", TrainArmyManager.ConvertSecondsToDHMS((2 * 86400) + (3 * 3600), false));
    }

    [Theory]
    [InlineData(90061, true, "1d 1h 1m 1s ")]
    [InlineData(90061, false, "1Days 1Hours 1min 1sec ")]
    [InlineData(86405, true, "1d 0h 5s ")] // no minutes: neither hours nor minutes
    [InlineData(3600, true, "1h 0m ")] // minutes because there are hours, no seconds
    [InlineData(59, false, "59sec ")]
    [InlineData(600, true, "10m 0s ")] // seconds because there are minutes
    [InlineData(0, true, "")]
    public void A_duration_is_written_in_days_hours_minutes_and_seconds_as_far_as_they_count(int seconds, bool isShort, string text)
    {
        Assert.Equal(text, TrainArmyManager.ConvertSecondsToDHMS(seconds, isShort));
    }

    [Theory]
    [InlineData(1, "1 Hours")]
    [InlineData(23, "23 Hours")]
    [InlineData(24, "1 Days")]
    [InlineData(47, "1 Days")]
    [InlineData(72, "3 Days")]
    public void Hours_are_written_as_hours_below_a_day_and_as_whole_days_from_one(int hours, string text)
    {
        Assert.Equal(text, TrainArmyManager.ConvertJamKeHari(hours));
    }

    [Theory]
    // four healers of 30 s queued, 10 s into the first; left and back on the device clock -> ready, queued, seconds on the front unit
    [InlineData("2026-03-01 10:00:00", "2026-03-01 10:01:40", 3, 1, 20f)]
    [InlineData("2026-03-01 23:59:50", "2026-03-02 00:01:30", 3, 1, 20f)] // across midnight
    [InlineData("2026-03-01 09:59:30", "2026-03-01 10:00:49", 2, 2, 29f)] // across an hour
    [InlineData("2026-03-01 10:00:00", "2026-03-01 10:01:50", 4, 0, 0f)] // the whole queue
    [InlineData("2026-03-01 10:00:00", "2026-03-02 10:00:00", 4, 0, 0f)] // far longer than the queue
    [InlineData("2026-03-01 10:00:00", "2026-03-01 10:00:00", 0, 4, 10f)]
    [InlineData("2026-03-01 12:00:00", "2026-03-01 11:00:00", 0, 4, 10f)] // the clock was set back: nothing undone, nothing added
    public void The_queues_catch_up_once_by_the_time_away_and_never_go_backwards(string left, string back, int ready, int queued, float counter)
    {
        _s.Open();
        _s.OpenAndSelect("Healer");
        _s.Plus(4);
        _s.Frames(40); // 10 s
        var healer = _s.Armies[TrainingScene.Healer];
        Assert.Equal(10f, healer.army_in_progress_counter);

        var rt = _s.Runtime;
        _s.T.Clock.Now = DateTime.Parse(left, CultureInfo.InvariantCulture);
        rt.GoToBackground();
        Assert.Equal(110f, healer.total_time_to_train);
        _s.T.Clock.Now = DateTime.Parse(back, CultureInfo.InvariantCulture);
        rt.ReturnFromBackground();
        rt.Step(0f); // the catch-up waits for the frame's end

        Assert.Equal((ready, queued, counter), (healer.qty, healer.army_qty_in_progress, healer.army_in_progress_counter));
        Assert.Equal($"{2 * ready} / 20", _s.Panel.maxArmyText!.Text);
        Assert.Equal(2000 - (4 * 60), _s.Stats.mana);
    }

    [Fact]
    public void Potions_catch_up_by_themselves_beside_the_troops()
    {
        _s.Open();
        _s.OpenAndSelect("Swordsman");
        _s.Plus(2);
        _s.Click("Bt_Potions");
        _s.Frames(2);
        _s.Click("Bt_Train_Blaze");
        _s.Plus(2);

        var rt = _s.Runtime;
        rt.GoToBackground();
        _s.T.Clock.Advance(TimeSpan.FromSeconds(50));
        rt.ReturnFromBackground();
        rt.Step(0f);

        // 50 s and the step or two since the queueing: two swordsmen of 20 s, one blaze of 45 s
        var swordsman = _s.Armies[TrainingScene.Swordsman];
        var blaze = _s.Potions[TrainingScene.Blaze];
        Assert.Equal((2, 0), (swordsman.qty, swordsman.army_qty_in_progress));
        Assert.Equal((1, 1), (blaze.qty, blaze.army_qty_in_progress));
        Assert.InRange(blaze.army_in_progress_counter, 5f, 5.5f);
    }

    [Theory]
    // seconds per unit, queued, seconds spent, time away -> ready, queued, counter; a negative time counts as none
    [InlineData(20, 3, 5f, 50f, 2, 1, 15f)]
    [InlineData(20, 3, 5f, -50f, 0, 3, 5f)]
    [InlineData(20, 3, 5f, float.NaN, 0, 3, 5f)]
    [InlineData(0, 3, 0f, 1f, 3, 0, 0f)]
    public void A_queue_caught_up_hands_over_only_what_the_time_covers(int seconds, int queued, float spent, float away, int ready, int left, float counter)
    {
        var row = new Game.Model.UserArmy { army_qty_in_progress = queued, army_in_progress_counter = spent };
        Assert.Equal(ready, TrainArmyManager.CatchUp(row, seconds, away));
        Assert.Equal((ready, left, counter), (row.qty, row.army_qty_in_progress, row.army_in_progress_counter));
    }
}
