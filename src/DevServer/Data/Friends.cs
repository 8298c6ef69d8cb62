using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>One row of a friend list or of the leaderboard.</summary>
internal sealed record FriendRow(long AccountId, string Username, int Trophy, int Level);

/// <summary>
/// Friendships and friend addresses. A player's friend address is a random code of its own, handed
/// out in the player's QR code; it opens nothing, so showing it is safe where the sign-in e-mail
/// (a guest's credential) is not. Scanning a code is the request, and showing one is the consent:
/// the friendship is made for both sides at once.
/// </summary>
internal static class Friends
{
    public const string CodePrefix = "VGF-";

    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    private const int CodeLength = 20;

    /// <summary>The player's friend address, made on first use.</summary>
    public static string CodeOf(SqliteConnection connection, long accountId)
    {
        if (connection.Command("SELECT code FROM friend_codes WHERE account_id = $a", ("$a", accountId)).ExecuteScalar() is string code)
        {
            return code;
        }

        var made = CodePrefix + RandomNumberGenerator.GetString(Alphabet, CodeLength);
        connection.Command("INSERT INTO friend_codes (account_id, code) VALUES ($a, $c)", ("$a", accountId), ("$c", made)).ExecuteNonQuery();
        return made;
    }

    /// <summary>The player a friend address belongs to; null for an address no one has.</summary>
    public static long? OwnerOf(SqliteConnection connection, string code) =>
        connection.Command("SELECT account_id FROM friend_codes WHERE code = $c", ("$c", code.Trim().ToUpperInvariant())).ExecuteScalar() is long id ? id : null;

    public static bool AreFriends(SqliteConnection connection, long accountId, long otherId) =>
        connection.Command("SELECT 1 FROM friends WHERE account_id = $a AND friend_id = $f", ("$a", accountId), ("$f", otherId)).ExecuteScalar() != null;

    /// <summary>Makes the two players friends of each other; false when they already were.</summary>
    public static bool Add(SqliteConnection connection, long accountId, long friendId, long now)
    {
        var made = 0;
        foreach (var (a, f) in new[] { (accountId, friendId), (friendId, accountId) })
        {
            made += connection.Command(
                    "INSERT OR IGNORE INTO friends (account_id, friend_id, created) VALUES ($a, $f, $t)",
                    ("$a", a), ("$f", f), ("$t", now))
                .ExecuteNonQuery();
        }

        return made > 0;
    }

    /// <summary>Ends the friendship on both sides; false when there was none.</summary>
    public static bool Remove(SqliteConnection connection, long accountId, long friendId) =>
        connection.Command(
                "DELETE FROM friends WHERE (account_id = $a AND friend_id = $f) OR (account_id = $f AND friend_id = $a)",
                ("$a", accountId), ("$f", friendId))
            .ExecuteNonQuery() > 0;

    /// <summary>The player's friends who have a village, most trophies first.</summary>
    public static List<FriendRow> Of(SqliteConnection connection, long accountId) =>
        Rows(connection.Command(
            """
            SELECT p.account_id, p.username, p.trophy, p.level FROM friends AS f
            JOIN players AS p ON p.account_id = f.friend_id
            WHERE f.account_id = $a ORDER BY p.trophy DESC, p.account_id
            """,
            ("$a", accountId)));

    /// <summary>Every player with a village, most trophies first, at most <paramref name="limit"/>.</summary>
    public static List<FriendRow> Leaderboard(SqliteConnection connection, int limit) =>
        Rows(connection.Command(
            "SELECT account_id, username, trophy, level FROM players ORDER BY trophy DESC, account_id LIMIT $n",
            ("$n", limit)));

    private static List<FriendRow> Rows(SqliteCommand command)
    {
        using (command)
        {
            using var reader = command.ExecuteReader();
            var rows = new List<FriendRow>();
            while (reader.Read())
            {
                rows.Add(new FriendRow(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3)));
            }

            return rows;
        }
    }
}
