using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>The shields players bought: while one lasts no one can attack the village.</summary>
internal static class Shields
{
    /// <summary>Seconds of shield left now and the length of the shield last bought; (0, 0) without a shield.</summary>
    public static (long Remaining, long Length) Of(SqliteConnection connection, long accountId, DateTimeOffset now)
    {
        using var reader = connection.Command("SELECT ends, length FROM player_shields WHERE account_id = $a", ("$a", accountId)).ExecuteReader();
        if (!reader.Read())
        {
            return (0, 0);
        }

        var remaining = reader.GetInt64(0) - now.ToUnixTimeSeconds();
        return remaining > 0 ? (remaining, Math.Max(remaining, reader.GetInt64(1))) : (0, 0);
    }

    /// <summary>
    /// Adds <paramref name="seconds"/> of shield for <paramref name="price"/> crystals: a running shield
    /// grows by them. Null (nothing changed) when the purse holds fewer crystals than the price.
    /// </summary>
    public static long? Buy(SqliteConnection connection, long accountId, long seconds, long price, DateTimeOffset now)
    {
        if (!Purses.Charge(connection, accountId, Purses.Crystal, price))
        {
            return null;
        }

        var (remaining, _) = Of(connection, accountId, now);
        var total = remaining + seconds;
        connection.Command(
                "INSERT INTO player_shields (account_id, ends, length) VALUES ($a, $e, $l) ON CONFLICT (account_id) DO UPDATE SET ends = $e, length = $l",
                ("$a", accountId), ("$e", now.ToUnixTimeSeconds() + total), ("$l", total))
            .ExecuteNonQuery();
        return total;
    }
}
