using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>
/// Ordered schema migrations. Version N is the state after the first N entries ran. Append new
/// migrations at the end; never edit one that has shipped, since existing files already ran it.
/// </summary>
internal static class Schema
{
    private static readonly string[] Migrations =
    [
        // 1: accounts and the sessions their API keys open.
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            email TEXT NOT NULL UNIQUE,
            is_guest INTEGER NOT NULL,
            created INTEGER NOT NULL
        );
        CREATE TABLE sessions (
            key_hash BLOB PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            expires INTEGER NOT NULL
        );
        CREATE INDEX sessions_expires ON sessions(expires);
        """,

        // 2: reported store purchases, each order and each purchase token once.
        """
        CREATE TABLE purchases (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            order_id TEXT NOT NULL UNIQUE,
            token_hash BLOB NOT NULL UNIQUE,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            product_id TEXT NOT NULL,
            crystals INTEGER NOT NULL,
            purchase_time TEXT NOT NULL,
            recorded INTEGER NOT NULL
        );
        CREATE INDEX purchases_account ON purchases(account_id);
        """,

        // 3: each player's purse, one row per currency, as the client last reported it.
        """
        CREATE TABLE purses (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            currency INTEGER NOT NULL,
            amount INTEGER NOT NULL CHECK (amount >= 0),
            PRIMARY KEY (account_id, currency)
        );
        """,

        // 4: each player's tutorial checkpoint; no row is a player who has not started (0).
        """
        CREATE TABLE tutorial_progress (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            checkpoint INTEGER NOT NULL
        );
        """,
    ];

    public static int LatestVersion => Migrations.Length;

    public static int Migrate(SqliteConnection connection)
    {
        connection.Command("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)").ExecuteNonQuery();
        var stored = connection.Command("SELECT max(version) FROM schema_version").ExecuteScalar();
        var version = stored is long v ? (int)v : 0;
        if (version > LatestVersion)
        {
            throw new InvalidOperationException(
                $"The database is at schema version {version}, newer than this server's {LatestVersion}.");
        }

        for (; version < LatestVersion; version++)
        {
            connection.Command(Migrations[version]).ExecuteNonQuery();
        }

        connection.Command("DELETE FROM schema_version").ExecuteNonQuery();
        connection.Command("INSERT INTO schema_version (version) VALUES ($v)", ("$v", version)).ExecuteNonQuery();
        return version;
    }
}
