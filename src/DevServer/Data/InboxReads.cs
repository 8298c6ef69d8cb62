using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>Marking a player's own inbox messages read.</summary>
internal static class InboxReads
{
    /// <summary>False when the caller has no message by that id.</summary>
    public static bool MarkRead(SqliteConnection connection, long accountId, long id) =>
        connection.Command("UPDATE inbox_messages SET is_read = 1 WHERE id = $i AND account_id = $a", ("$i", id), ("$a", accountId))
            .ExecuteNonQuery() == 1;
}
