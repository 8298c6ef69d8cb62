/*
 * Compares constants and embedded data that the client and the development server each define for
 * themselves, reading both assemblies directly with no server running. A value changed on one side
 * alone makes the matching test fail.
 */
using DevServer;
using Game.Startup;

namespace Game.Tests;

/// <summary>Values the client and the development server each keep and must keep alike.</summary>
public sealed class ServerAgreementTests
{
    [Fact]
    public void The_servers_current_version_is_the_clients_own_so_a_fresh_checkout_needs_no_update() =>
        Assert.Equal(GameInfo.Version, DevServerOptions.DefaultApplicationVersion);

    [Fact]
    public void Both_write_and_read_maintenance_times_in_the_same_form() =>
        Assert.Equal(MaintenanceTime.Format, DevServerOptions.MaintenanceTimeFormat);

    [Fact]
    public void The_achievements_rewards_and_goals_are_the_same_on_both_sides()
    {
        using var stream = typeof(DevServerOptions).Assembly.GetManifestResourceStream("DevServer.data.achievements.achievements.json")!;
        var server = System.Text.Json.JsonDocument.Parse(stream).RootElement.GetProperty("achievements").EnumerateArray()
            .ToDictionary(a => a.GetProperty("id").GetString()!, a => (Crystal: a.GetProperty("crystal").GetInt32(), Xp: a.GetProperty("experience").GetInt32(), Goal: a.GetProperty("goal").GetInt32()));
        using var resource = typeof(Game.Social.AchievementManager).Assembly.GetManifestResourceStream("Game.social.AchievementJSON.json")!;
        var client = Game.Net.GameJson.FromJson<Game.Social.ListAchDataReward>(new StreamReader(resource).ReadToEnd()).AchievementDataReward;

        // Ids are sorted on both sides, so the two files may list the achievements in different
        // orders. This check has to come first: the next one looks each client id up in the
        // server's dictionary, which throws for a missing key.
        Assert.Equal(client.Select(e => e.idGoogle).Order(), server.Keys.Order());
        Assert.All(client, e => Assert.Equal((e.crystal, e.xp), (server[e.idGoogle!].Crystal, server[e.idGoogle!].Xp)));
        // Workshop progress is checked at its edge: the server's goal gives 100 and one less gives
        // 0.
        Assert.Equal(100, Game.Social.AchievementManager.WorkshopProgress(server["ach_workshop"].Goal));
        Assert.Equal(0, Game.Social.AchievementManager.WorkshopProgress(server["ach_workshop"].Goal - 1));
        Assert.Equal((Game.Social.AchievementManager.CastleLevelGoal, Game.Social.AchievementManager.TrophyGoal, 1), (server["ach_castle"].Goal, server["ach_trophies"].Goal, server["ach_friend"].Goal));
    }
}
