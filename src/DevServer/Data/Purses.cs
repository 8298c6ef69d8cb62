using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>The currencies a player holds: 1 coin, 2 mana, 3 dark mana, 4 crystals.</summary>
internal static class Purses
{
    public const int Coin = 1;
    public const int Mana = 2;
    public const int DarkMana = 3;
    public const int Crystal = 4;

    /// <summary>The most of one currency a player can hold: the client counts every currency in a 32-bit integer.</summary>
    public const long MaxAmount = int.MaxValue;

    public static void Set(SqliteConnection connection, long accountId, int currency, long amount) =>
        connection.Command(
                "INSERT INTO purses (account_id, currency, amount) VALUES ($a, $c, $v) ON CONFLICT (account_id, currency) DO UPDATE SET amount = $v",
                ("$a", accountId), ("$c", currency), ("$v", amount))
            .ExecuteNonQuery();

    /// <summary>Stores the amount only when the player has none of that currency yet.</summary>
    public static void SetIfAbsent(SqliteConnection connection, long accountId, int currency, long amount) =>
        connection.Command(
                "INSERT INTO purses (account_id, currency, amount) VALUES ($a, $c, $v) ON CONFLICT (account_id, currency) DO NOTHING",
                ("$a", accountId), ("$c", currency), ("$v", amount))
            .ExecuteNonQuery();

    public static long? Get(SqliteConnection connection, long accountId, int currency) =>
        connection.Command("SELECT amount FROM purses WHERE account_id = $a AND currency = $c", ("$a", accountId), ("$c", currency))
            .ExecuteScalar() is long v ? v : null;
}
