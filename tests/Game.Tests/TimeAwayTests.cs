/*
 * Sends the game to the background and back on a clock the test sets, and checks the seconds
 * GameManager reports as time away.
 */
using Engine;
using Game.Core;

namespace Game.Tests;

public sealed class TimeAwayTests : IDisposable
{
    private readonly GameTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The third case is two days and an hour: 2 * 86400 + 3600 = 176400. Comparing times of day
    /// alone would give 3600.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01 10:00:00", "2026-03-01 10:01:30", 90)]
    [InlineData("2026-03-01 23:59:50", "2026-03-02 00:00:20", 30)] // across midnight
    [InlineData("2026-03-01 08:00:00", "2026-03-03 09:00:00", 176400)] // longer than a day
    [InlineData("2026-03-01 12:00:00", "2026-03-01 11:00:00", 0)] // the clock was set back
    public void Time_away_is_measured_from_the_full_date_and_time(string left, string back, float seconds)
    {
        new SceneObject("GameManager").AddComponent<GameManager>();
        _t.Runtime.Step(0.016f);
        _t.Clock.Now = DateTime.Parse(left, System.Globalization.CultureInfo.InvariantCulture);
        _t.Runtime.GoToBackground();
        // The clock must move between the two calls, since their difference is what is measured.
        _t.Clock.Now = DateTime.Parse(back, System.Globalization.CultureInfo.InvariantCulture);
        _t.Runtime.ReturnFromBackground();
        Assert.Equal(seconds, GameManager.SelisihOnMinimize);
        Assert.False(GameManager._instance!.isPaused);
    }
}
