/*
 * Checks two analytics services: the local one through the lines it leaves in the runtime's
 * in-memory log, the recording one through the lists it fills.
 */
using Game.Platform;

namespace Platform.Tests;

public sealed class AnalyticsTests
{
    [Fact]
    public void The_local_service_writes_events_and_screens_to_the_log_and_warns_of_names_a_real_one_refuses()
    {
        // The service is handed no runtime, yet its lines are read from this one, so the runtime
        // must exist before the first event.
        using var t = new PlatformTestRuntime();
        var analytics = new LocalAnalytics();

        analytics.LogEvent("world_map", "map_3", "buy");
        analytics.LogEvent("pvp", "cancel", null);
        analytics.SetCurrentScreen("home_base", "baseScreen");
        // The space in "speed up" draws the single warning; the names in the three calls before it
        // pass.
        analytics.LogEvent("train", new AnalyticsParameter("speed up", "x"));

        var lines = t.Memory.Entries.Select(e => e.Text).ToArray();
        Assert.Contains("Analytics event world_map map_3=buy", lines);
        Assert.Contains("Analytics event pvp cancel=(none)", lines);
        Assert.Contains("Analytics screen home_base (baseScreen)", lines);
        Assert.Equal(1, t.Runtime.Log.WarningCount);
        Assert.Contains(t.Memory.Entries, e => e.Level == Engine.LogLevel.Warning && e.Text.Contains("'speed up'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_recording_service_keeps_events_and_screens_in_order()
    {
        var analytics = new RecordingAnalytics();

        analytics.LogEvent(AnalyticsEvents.Login);
        analytics.LogEvent("setting", "music", "off");
        analytics.SetCurrentScreen("setting_panel", "setting");
        analytics.LogEvent("setting", "sfx", "on");

        // Screens go to a list of their own, so the one set between the two settings leaves no gap
        // here.
        Assert.Equal(["login", "setting", "setting"], analytics.Events.Select(e => e.Name));
        Assert.Equal([new AnalyticsParameter("music", "off")], analytics.Named("setting")[0].Parameters);
        Assert.Equal([new AnalyticsScreen("setting_panel", "setting")], analytics.Screens);
    }
}
