/*
 * Keeps player messages as rows of inbox_messages, each tied to one account. Send adds a row as
 * unread, Messages reads an account's rows back, and the flag that InboxReads.MarkRead sets to 1
 * comes out here as IsRead.
 */
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>One message of a player's inbox; <see cref="Created"/> in Unix seconds.</summary>
internal sealed record InboxMessage(long Id, string SenderName, string SenderDivision, string Title, string Message, bool IsRead, long Created);

/// <summary>The messages the game sends its players. A new player's inbox is empty.</summary>
internal static class Inbox
{
    /// <summary>The player's messages, newest first.</summary>
    public static List<InboxMessage> Messages(SqliteConnection connection, long accountId)
    {
        var messages = new List<InboxMessage>();
        // Messages sent within the same second share a created value, so the higher id breaks the
        // tie and keeps the order stable.
        using var reader = connection.Command(
                """
                SELECT id, sender_name, sender_division, title, message, is_read, created
                FROM inbox_messages WHERE account_id = $a ORDER BY created DESC, id DESC
                """,
                ("$a", accountId))
            .ExecuteReader();
        while (reader.Read())
        {
            // Columns are read by position, so this must follow the SELECT's order; is_read is a
            // number, and 0 means unread.
            messages.Add(new InboxMessage(
                reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
                reader.GetInt64(5) != 0, reader.GetInt64(6)));
        }

        return messages;
    }

    /// <summary>
    /// RETURNING hands back the new row's id from the INSERT itself, with no second query; the time
    /// is cut to whole seconds.
    /// </summary>
    public static long Send(SqliteConnection connection, long accountId, string senderName, string senderDivision, string title, string message, DateTimeOffset now) =>
        (long)connection.Command(
                """
                INSERT INTO inbox_messages (account_id, sender_name, sender_division, title, message, is_read, created)
                VALUES ($a, $n, $d, $t, $m, 0, $c) RETURNING id
                """,
                ("$a", accountId), ("$n", senderName), ("$d", senderDivision), ("$t", title), ("$m", message), ("$c", now.ToUnixTimeSeconds()))
            .ExecuteScalar()!;
}
