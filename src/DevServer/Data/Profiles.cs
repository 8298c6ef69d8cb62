/*
 * Keeps one biodata row per account in player_biodata, which Set creates or overwrites and Get
 * reads back.
 */
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>A player's birth date and gender; no row is a player who has not given them.</summary>
internal sealed record Biodata(string Bod, int Gender);

internal static class Profiles
{
    public static Biodata? Get(SqliteConnection connection, long accountId)
    {
        using var reader = connection.Command("SELECT bod, gender FROM player_biodata WHERE account_id = $a", ("$a", accountId))
            .ExecuteReader();
        return reader.Read() ? new Biodata(reader.GetString(0), reader.GetInt32(1)) : null;
    }

    /// <summary>
    /// A second call for the same account hits the conflict on account_id and becomes an update of
    /// both columns, so a caller changing only one must pass the other's current value too.
    /// </summary>
    public static void Set(SqliteConnection connection, long accountId, Biodata biodata) =>
        connection.Command(
                "INSERT INTO player_biodata (account_id, bod, gender) VALUES ($a, $b, $g) ON CONFLICT (account_id) DO UPDATE SET bod = $b, gender = $g",
                ("$a", accountId), ("$b", biodata.Bod), ("$g", biodata.Gender))
            .ExecuteNonQuery();
}
