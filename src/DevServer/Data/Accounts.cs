using Microsoft.Data.Sqlite;

namespace DevServer.Data;

internal sealed record Account(long Id, string Email, bool IsGuest);

internal static class Accounts
{
    public static Account? FindByEmail(SqliteConnection connection, string email)
    {
        using var reader = connection
            .Command("SELECT id, email, is_guest FROM accounts WHERE email = $email", ("$email", email))
            .ExecuteReader();
        return reader.Read() ? new Account(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2) != 0) : null;
    }

    public static Account Create(SqliteConnection connection, string email, bool isGuest, DateTimeOffset now)
    {
        var id = (long)connection.Command(
                "INSERT INTO accounts (email, is_guest, created) VALUES ($email, $guest, $created) RETURNING id",
                ("$email", email), ("$guest", isGuest ? 1 : 0), ("$created", now.ToUnixTimeSeconds()))
            .ExecuteScalar()!;
        return new Account(id, email, isGuest);
    }

    /// <summary>
    /// Gives the account a player's e-mail, which also ends its guest status. False when another
    /// account holds the e-mail in any letter case.
    /// </summary>
    public static bool ChangeEmail(SqliteConnection connection, long accountId, string email)
    {
        var taken = connection
            .Command("SELECT 1 FROM accounts WHERE email = $email COLLATE NOCASE AND id <> $id", ("$email", email), ("$id", accountId))
            .ExecuteScalar() != null;
        if (taken)
        {
            return false;
        }

        return connection
            .Command("UPDATE accounts SET email = $email, is_guest = 0 WHERE id = $id", ("$email", email), ("$id", accountId))
            .ExecuteNonQuery() == 1;
    }
}
