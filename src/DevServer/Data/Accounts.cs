using DevServer.Auth;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

internal sealed record Account(long Id, string Email, bool IsGuest);

/// <summary>
/// Players' accounts. A games-services account keeps its e-mail in the clear (only its id token
/// opens it); a guest's e-mail opens its account by itself, so only its hash is kept, and the
/// e-mail column holds a placeholder that is no address.
/// </summary>
internal static class Accounts
{
    /// <summary>The account of an e-mail, found by its hash for a guest's; the answer carries the e-mail asked for.</summary>
    public static Account? FindByEmail(SqliteConnection connection, string email)
    {
        var guest = Credentials.IsGuestEmail(email);
        using var reader = guest
            ? connection.Command("SELECT id FROM accounts WHERE email_hash = $hash AND is_guest = 1", ("$hash", Credentials.HashGuestEmail(email))).ExecuteReader()
            : connection.Command("SELECT id FROM accounts WHERE email = $email AND is_guest = 0", ("$email", email)).ExecuteReader();
        return reader.Read() ? new Account(reader.GetInt64(0), email, guest) : null;
    }

    /// <summary>Whether a player's account (not a guest's) has this e-mail, in any letter case.</summary>
    public static bool HasPlayerEmail(SqliteConnection connection, string email) =>
        connection.Command("SELECT 1 FROM accounts WHERE email = $email COLLATE NOCASE AND is_guest = 0", ("$email", email))
            .ExecuteScalar() != null;

    /// <summary>A new games-services account for a proven e-mail.</summary>
    public static Account Create(SqliteConnection connection, string email, DateTimeOffset now)
    {
        var id = (long)connection.Command(
                "INSERT INTO accounts (email, is_guest, created) VALUES ($email, 0, $created) RETURNING id",
                ("$email", email), ("$created", now.ToUnixTimeSeconds()))
            .ExecuteScalar()!;
        return new Account(id, email, false);
    }

    /// <summary>A new guest account under a fresh e-mail; the answer is the only place that e-mail is ever written.</summary>
    public static Account CreateGuest(SqliteConnection connection, DateTimeOffset now)
    {
        var email = Credentials.NewGuestEmail();
        var id = (long)connection.Command(
                "INSERT INTO accounts (email, email_hash, is_guest, created) VALUES ($placeholder, $hash, 1, $created) RETURNING id",
                ("$placeholder", "guest:" + Guid.NewGuid().ToString("N")), ("$hash", Credentials.HashGuestEmail(email)),
                ("$created", now.ToUnixTimeSeconds()))
            .ExecuteScalar()!;
        SetPlaceholder(connection, id);
        return new Account(id, email, true);
    }

    /// <summary>
    /// Gives the account a player's e-mail, which also ends its guest status and its guest e-mail.
    /// False when another account holds the e-mail in any letter case.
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
            .Command("UPDATE accounts SET email = $email, email_hash = NULL, is_guest = 0 WHERE id = $id", ("$email", email), ("$id", accountId))
            .ExecuteNonQuery() == 1;
    }

    /// <summary>Replaces the guest e-mails an older server kept in the clear by their hashes, overwriting the old text in the file.</summary>
    public static void HashGuestEmails(SqliteConnection connection)
    {
        connection.Command("PRAGMA secure_delete = ON").ExecuteNonQuery();
        var guests = new List<(long Id, string Email)>();
        using (var reader = connection.Command("SELECT id, email FROM accounts WHERE is_guest = 1 AND email_hash IS NULL").ExecuteReader())
        {
            while (reader.Read())
            {
                guests.Add((reader.GetInt64(0), reader.GetString(1)));
            }
        }

        foreach (var (id, email) in guests)
        {
            connection.Command("UPDATE accounts SET email_hash = $hash WHERE id = $id", ("$hash", Credentials.HashGuestEmail(email)), ("$id", id))
                .ExecuteNonQuery();
            SetPlaceholder(connection, id);
        }
    }

    // Unique like an e-mail, never an address (no "@"), and telling nothing of the guest's e-mail.
    private static void SetPlaceholder(SqliteConnection connection, long id) =>
        connection.Command("UPDATE accounts SET email = 'guest:' || id WHERE id = $id", ("$id", id)).ExecuteNonQuery();
}
