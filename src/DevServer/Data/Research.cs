using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>What became of a research request.</summary>
internal enum ResearchOutcome
{
    Done,

    /// <summary>The row is not one of the caller's (or, for a finish, not under research).</summary>
    NotYours,

    /// <summary>The type is at its top level.</summary>
    TopLevel,

    /// <summary>The highest laboratory is below what the type's level asks for.</summary>
    LabTooLow,

    /// <summary>The purse holds less than the price.</summary>
    TooPoor,

    /// <summary>Another research is still running.</summary>
    Busy,
}

/// <summary>
/// The laboratory's research of a player: at most one type at a time, its end kept on the type's
/// row; the level is raised once the end has passed, the next time anything asks.
/// </summary>
internal static class Research
{
    // (seconds, crystals) of the client's speed-up price line
    private static readonly (double Seconds, double Crystals)[] PricePoints = [(1, 0), (60, 1), (3600, 50), (86400, 500), (604800, 2000)];

    /// <summary>The crystal price of finishing now with <paramref name="seconds"/> left: at least 1.</summary>
    public static long CrystalPrice(double seconds)
    {
        var left = Math.Ceiling(Math.Max(0, seconds));
        var segment = left < 60 ? 0 : left < 3600 ? 1 : left < 86400 ? 2 : 3;
        var (s0, c0) = PricePoints[segment];
        var (s1, c1) = PricePoints[segment + 1];
        return Math.Max(1, (long)Math.Ceiling(c0 + ((left - s0) * (c1 - c0) / (s1 - s0))));
    }

    /// <summary>Raises the level of every research of the caller whose end has passed.</summary>
    public static void FinishDue(SqliteConnection connection, long accountId, DateTimeOffset now) =>
        connection.Command(
                "UPDATE player_armies SET level = level + 1, research_ends = NULL WHERE account_id = $a AND research_ends IS NOT NULL AND research_ends <= $n",
                ("$a", accountId), ("$n", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery();

    /// <summary>The end of the caller's running research of that row; null when it runs none.</summary>
    public static long? EndOf(SqliteConnection connection, long accountId, long rowId) =>
        connection.Command("SELECT research_ends FROM player_armies WHERE account_id = $a AND id = $id", ("$a", accountId), ("$id", rowId))
            .ExecuteScalar() is long end ? end : null;

    public static bool AnyRunning(SqliteConnection connection, long accountId) =>
        connection.Command("SELECT count(*) FROM player_armies WHERE account_id = $a AND research_ends IS NOT NULL", ("$a", accountId))
            .ExecuteScalar() is long n && n > 0;

    /// <summary>The type under research and the seconds it has left; null when none runs.</summary>
    public static (int IdCharacter, double SecondsLeft)? Running(SqliteConnection connection, long accountId, DateTimeOffset now)
    {
        using var reader = connection.Command(
                "SELECT idcharacter, research_ends FROM player_armies WHERE account_id = $a AND research_ends IS NOT NULL ORDER BY id LIMIT 1",
                ("$a", accountId))
            .ExecuteReader();
        return reader.Read() ? (reader.GetInt32(0), Math.Max(0, reader.GetInt64(1) - now.ToUnixTimeSeconds())) : null;
    }

    public static void Start(SqliteConnection connection, long rowId, long ends) =>
        connection.Command("UPDATE player_armies SET research_ends = $e WHERE id = $id", ("$id", rowId), ("$e", ends)).ExecuteNonQuery();

    public static void FinishNow(SqliteConnection connection, long rowId) =>
        connection.Command("UPDATE player_armies SET level = level + 1, research_ends = NULL WHERE id = $id", ("$id", rowId)).ExecuteNonQuery();
}
