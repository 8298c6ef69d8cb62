using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>Sessions by API key. Only the key's SHA-256 is stored, never the key itself.</summary>
internal static class Sessions
{
    /// <summary>
    /// How long an account's last key keeps working once a new one is issued: a request sent under
    /// it just before the client's new sign-in, and waited for by its transport (four waits of 12
    /// seconds), still lands. Keys before that one end at once, so no more than two live together.
    /// </summary>
    public static readonly TimeSpan EarlierKeyGrace = TimeSpan.FromSeconds(60);

    public static void Open(SqliteConnection connection, byte[] keyHash, long accountId, DateTimeOffset expires)
    {
        connection.Command(
                "INSERT INTO sessions (key_hash, account_id, expires) VALUES ($hash, $account, $expires)",
                ("$hash", keyHash), ("$account", accountId), ("$expires", expires.ToUnixTimeMilliseconds()))
            .ExecuteNonQuery();
    }

    /// <summary>The account of a live key, or null for an unknown, ended or expired one.</summary>
    public static long? FindAccount(SqliteConnection connection, byte[] keyHash, DateTimeOffset now)
    {
        var account = connection.Command(
                "SELECT account_id FROM sessions WHERE key_hash = $hash AND expires > $now",
                ("$hash", keyHash), ("$now", now.ToUnixTimeMilliseconds()))
            .ExecuteScalar();
        return account is long id ? id : null;
    }

    /// <summary>
    /// Before a new key of the account is opened: its newest live key ends <see cref="EarlierKeyGrace"/>
    /// from now (or sooner, as it was), every older one now.
    /// </summary>
    public static void EndEarlierKeys(SqliteConnection connection, long accountId, DateTimeOffset now) =>
        connection.Command(
                """
                UPDATE sessions
                SET expires = CASE WHEN expires = (SELECT max(expires) FROM sessions WHERE account_id = $account)
                                   THEN min(expires, $until) ELSE $now END
                WHERE account_id = $account AND expires > $now
                """,
                ("$account", accountId), ("$now", now.ToUnixTimeMilliseconds()), ("$until", (now + EarlierKeyGrace).ToUnixTimeMilliseconds()))
            .ExecuteNonQuery();

    public static bool End(SqliteConnection connection, byte[] keyHash) =>
        connection.Command("DELETE FROM sessions WHERE key_hash = $hash", ("$hash", keyHash)).ExecuteNonQuery() > 0;

    public static int DeleteExpired(SqliteConnection connection, DateTimeOffset now) =>
        connection.Command("DELETE FROM sessions WHERE expires <= $now", ("$now", now.ToUnixTimeMilliseconds())).ExecuteNonQuery();
}
