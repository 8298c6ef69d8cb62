using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>
/// The player's level and experience, kept by the server from the events it sees, the same as the
/// client shows them: each finished construction or upgrade brings its level row's experience, each
/// cleared obstacle its kind's. A level is complete at the experience table's row for it; the rest
/// carries into the next level, as often as it reaches the next row. Past the table's last row a
/// level still completes at that row's figure.
/// </summary>
internal static class PlayerExperience
{
    /// <summary>Adds experience to the player's and raises the level as far as it reaches.</summary>
    public static void Credit(SqliteConnection connection, long accountId, MasterData master, long experience)
    {
        if (experience <= 0 || Villages.FindPlayer(connection, accountId) is not { } player)
        {
            return;
        }

        var (level, points) = Raise(master, player.Level, player.Experience + experience);
        connection.Command(
                "UPDATE players SET level = $l, experience = $e WHERE account_id = $a",
                ("$a", accountId), ("$l", level), ("$e", points))
            .ExecuteNonQuery();
    }

    /// <summary>The level and experience that <paramref name="experience"/> at <paramref name="level"/> comes to.</summary>
    public static (int Level, int Experience) Raise(MasterData master, int level, long experience)
    {
        var points = Math.Clamp(experience, 0, int.MaxValue);
        var maximum = MaximumOf(master, level);
        while (maximum > 0 && points >= maximum && level < int.MaxValue)
        {
            points -= maximum;
            level++;
            maximum = MaximumOf(master, level);
        }

        return (level, (int)points);
    }

    /// <summary>The experience that completes a level: its row of the table, the last row past its end.</summary>
    public static int MaximumOf(MasterData master, int level)
    {
        var rows = master.Experience;
        return rows.Count == 0 ? 0 : rows[Math.Clamp(level - 1, 0, rows.Count - 1)].MaxExperience;
    }
}
