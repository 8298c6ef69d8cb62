/*
 * Checks what request 1015 answers about maintenance when it is off, when it has a set window and
 * when its end is left out, and that a reversed window stops the start. Each test sets the options
 * in the StartAsync callback, and those that get an answer sign in first because Check needs a
 * player's key.
 */
using System.Globalization;

namespace DevServer.Tests;

public sealed class MaintenanceTests
{
    private static string Check(string key) =>
        $$"""{"HeaderCode":"1015","data":{},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    [Fact]
    public async Task Without_the_setting_the_server_is_not_under_maintenance()
    {
        await using var server = await TestServer.StartAsync();
        var answer = await server.PostAsync(Check((await server.SignInAsync()).Key));

        Assert.Equal(200, answer.Status());
        var data = answer.GetProperty("data");
        Assert.Equal(0, data.GetProperty("status_maintenance").GetInt32());
        Assert.Equal("", data.GetProperty("time").GetString());
    }

    [Fact]
    public async Task Switched_on_it_answers_the_end_of_the_window_in_the_fixed_form()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.UnderMaintenance = true;
            o.MaintenanceStart = new DateTime(2026, 3, 4, 8, 0, 0);
            o.MaintenanceEnd = new DateTime(2026, 3, 4, 11, 30, 0);
            o.MaintenanceText = "Back soon";
        });
        var data = (await server.PostAsync(Check((await server.SignInAsync()).Key))).GetProperty("data");

        Assert.Equal(1, data.GetProperty("status_maintenance").GetInt32());
        Assert.Equal("Back soon", data.GetProperty("status_maintenance_text").GetString());
        Assert.Equal("2026-03-04 11:30:00", data.GetProperty("time").GetString());
    }

    [Fact]
    public async Task A_window_without_an_end_lasts_an_hour_from_the_servers_clock_whatever_its_culture()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 7, 1, 9, 0, 0, TimeSpan.Zero));
        var before = CultureInfo.CurrentCulture;
        // ar-SA uses a Hijri calendar by default, so a server that formatted the time with the
        // current culture would answer a year other than 2026. The finally block puts the old
        // culture back for code that runs later.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try
        {
            await using var server = await TestServer.StartAsync(o =>
            {
                o.UnderMaintenance = true;
                o.TimeProvider = clock;
            });
            var data = (await server.PostAsync(Check((await server.SignInAsync()).Key))).GetProperty("data");

            // The expected value follows the clock's local zone: where that is UTC, 09:00 plus one
            // hour gives "2026-07-01 10:00:00". The last check makes sure that the expected text
            // is itself a Gregorian date.
            var expected = (clock.GetLocalNow().DateTime + TimeSpan.FromHours(1)).ToString(DevServerOptions.MaintenanceTimeFormat, CultureInfo.InvariantCulture);
            Assert.Equal(expected, data.GetProperty("time").GetString());
            Assert.StartsWith("2026-07-01 ", expected, StringComparison.Ordinal);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public async Task A_window_that_ends_before_it_starts_is_refused_at_start()
    {
        // UnderMaintenance is not switched on here, so the window has to be checked even when it
        // is not in use.
        await Assert.ThrowsAsync<ArgumentException>(() => TestServer.StartAsync(o =>
        {
            o.MaintenanceStart = new DateTime(2026, 1, 2);
            o.MaintenanceEnd = new DateTime(2026, 1, 1);
        }));
    }
}
