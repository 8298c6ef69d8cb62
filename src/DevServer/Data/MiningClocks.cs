using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>
/// When each player's mines of one currency were last emptied: the seconds since then are the
/// mining seconds the stats carry, so what the mines made while the player was away is kept.
/// </summary>
internal static class MiningClocks
{
    /// <summary>Seconds mined per currency since the last collection; a clock not started yet starts now.</summary>
    public static IReadOnlyDictionary<int, long> SecondsSince(SqliteConnection connection, long accountId, DateTimeOffset now)
    {
        var seconds = new Dictionary<int, long>();
        for (var currency = Purses.Coin; currency <= Purses.DarkMana; currency++)
        {
            connection.Command(
                    "INSERT INTO mining_clocks (account_id, currency, since) VALUES ($a, $c, $t) ON CONFLICT (account_id, currency) DO NOTHING",
                    ("$a", accountId), ("$c", currency), ("$t", now.ToUnixTimeSeconds()))
                .ExecuteNonQuery();
            var since = (long)connection.Command("SELECT since FROM mining_clocks WHERE account_id = $a AND currency = $c", ("$a", accountId), ("$c", currency)).ExecuteScalar()!;

            // a clock set back counts as no time
            seconds[currency] = Math.Max(0, now.ToUnixTimeSeconds() - since);
        }

        return seconds;
    }

    /// <summary>The mines of one currency were emptied now.</summary>
    public static void Collected(SqliteConnection connection, long accountId, int currency, DateTimeOffset now) =>
        connection.Command(
                "INSERT INTO mining_clocks (account_id, currency, since) VALUES ($a, $c, $t) ON CONFLICT (account_id, currency) DO UPDATE SET since = $t",
                ("$a", accountId), ("$c", currency), ("$t", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery();
}
