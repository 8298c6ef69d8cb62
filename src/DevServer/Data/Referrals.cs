using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>One e-mail invitation; active once the invited address became a player.</summary>
internal sealed record Referral(long Id, string Email, bool IsActive);

/// <summary>The e-mail invitations of each player, at most <see cref="MostPerPlayer"/>, and the players' feedback.</summary>
internal static class Referrals
{
    public const int MostPerPlayer = 5;

    public static List<Referral> Of(SqliteConnection connection, long accountId)
    {
        var rows = new List<Referral>();
        using var reader = connection.Command(
                "SELECT id, email, is_active FROM email_referrals WHERE account_id = $a ORDER BY created, id", ("$a", accountId))
            .ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new Referral(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2) != 0));
        }

        return rows;
    }

    public static void Add(SqliteConnection connection, long accountId, string email, DateTimeOffset now) =>
        connection.Command(
                "INSERT INTO email_referrals (account_id, email, is_active, created) VALUES ($a, $e, 0, $c)",
                ("$a", accountId), ("$e", email), ("$c", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery();

    /// <summary>Withdraws a pending invitation of the caller's own; false when there is none by that id.</summary>
    public static bool Withdraw(SqliteConnection connection, long accountId, long id) =>
        connection.Command(
                "DELETE FROM email_referrals WHERE id = $i AND account_id = $a AND is_active = 0", ("$i", id), ("$a", accountId))
            .ExecuteNonQuery() == 1;

    public static void AddFeedback(SqliteConnection connection, long accountId, string subject, string content, DateTimeOffset now) =>
        connection.Command(
                "INSERT INTO feedback (account_id, subject, content, created) VALUES ($a, $s, $t, $c)",
                ("$a", accountId), ("$s", subject), ("$t", content), ("$c", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery();
}
