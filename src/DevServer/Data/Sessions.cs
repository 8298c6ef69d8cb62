using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>Sessions by API key. Only the key's SHA-256 is stored, never the key itself.</summary>
internal static class Sessions
{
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

    public static bool End(SqliteConnection connection, byte[] keyHash) =>
        connection.Command("DELETE FROM sessions WHERE key_hash = $hash", ("$hash", keyHash)).ExecuteNonQuery() > 0;

    public static int DeleteExpired(SqliteConnection connection, DateTimeOffset now) =>
        connection.Command("DELETE FROM sessions WHERE expires <= $now", ("$now", now.ToUnixTimeMilliseconds())).ExecuteNonQuery();
}
