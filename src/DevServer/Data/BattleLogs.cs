using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>Each player's battle logs: attacks made (side 0) and attacks suffered (side 1).</summary>
internal static class BattleLogs
{
    public const int Attack = 0;
    public const int Defence = 1;

    public static void Store(SqliteConnection connection, long accountId, int side, JsonObject log, long now) =>
        connection.Command(
                "INSERT INTO battle_logs (account_id, attack_or_defense, log, created) VALUES ($a, $s, $l, $t)",
                ("$a", accountId), ("$s", side), ("$l", log.ToJsonString()), ("$t", now))
            .ExecuteNonQuery();

    /// <summary>Whether the attacker is in the player's defence log (its <c>iduser</c>), which is what a revenge may name.</summary>
    public static bool HasDefenceAgainst(SqliteConnection connection, long accountId, long attackerId) =>
        connection.Command(
                """
                SELECT EXISTS (SELECT 1 FROM battle_logs WHERE account_id = $a AND attack_or_defense = 1
                    AND json_valid(log) AND json_extract(log, '$.iduser') = $o)
                """,
                ("$a", accountId), ("$o", attackerId))
            .ExecuteScalar() is long found && found == 1;
}
