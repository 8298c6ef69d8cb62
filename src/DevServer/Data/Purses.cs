using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>What became of a currency total the client reported (3002).</summary>
internal enum TotalOutcome
{
    /// <summary>The change since the server's last figure is explained; the total is the figure now.</summary>
    Accepted,

    /// <summary>A rise of coin, mana or dark mana that nothing the server knows of explains.</summary>
    Unexplained,

    /// <summary>Crystals above the server's own figure: they only ever rise through the server.</summary>
    CrystalsRose,
}

/// <summary>
/// The purse of each player: 1 coin, 2 mana, 3 dark mana, 4 crystals, and every call that changes
/// it. The server keeps two figures per currency. The figure (<c>purses.amount</c>) is what the
/// player holds as far as the server believes the client: it answers the stats (2008). The ledger
/// (figure plus <c>purse_ledger.ahead</c>) is what the server's own bookkeeping gives: master prices
/// charged, credits it made. The client takes a price before it tells the server what for, and shows
/// some gains before the request that explains them, so the two may differ for a while:
/// a total below the ledger is a spend the server has not charged yet (its charge then takes nothing
/// more from the figure), a total above it must be covered by what the server knows is still coming
/// (<see cref="Pending"/>: mines' content, refunds, battle loot) or by a gain it can settle at once
/// (a tutorial gift, a purchase with crystals). Crystals never rise through a total.
/// </summary>
internal static partial class Purses
{
    public const int Coin = 1;
    public const int Mana = 2;
    public const int DarkMana = 3;
    public const int Crystal = 4;

    /// <summary>The most of one currency a player can hold: the client counts every currency in a 32-bit integer.</summary>
    public const long MaxAmount = int.MaxValue;

    /// <summary>Sets figure and ledger alike: a purse given outside the game's rules (the start, a test, a grant).</summary>
    public static void Set(SqliteConnection connection, long accountId, int currency, long amount)
    {
        connection.Command(
                "INSERT INTO purses (account_id, currency, amount) VALUES ($a, $c, $v) ON CONFLICT (account_id, currency) DO UPDATE SET amount = $v",
                ("$a", accountId), ("$c", currency), ("$v", Math.Clamp(amount, 0, MaxAmount)))
            .ExecuteNonQuery();
        SetAhead(connection, accountId, currency, 0);
    }

    /// <summary>Stores the amount only when the player has none of that currency yet.</summary>
    public static void SetIfAbsent(SqliteConnection connection, long accountId, int currency, long amount) =>
        connection.Command(
                "INSERT INTO purses (account_id, currency, amount) VALUES ($a, $c, $v) ON CONFLICT (account_id, currency) DO NOTHING",
                ("$a", accountId), ("$c", currency), ("$v", amount))
            .ExecuteNonQuery();

    /// <summary>The figure the player holds, as the stats answer it.</summary>
    public static long? Get(SqliteConnection connection, long accountId, int currency) =>
        connection.Command("SELECT amount FROM purses WHERE account_id = $a AND currency = $c", ("$a", accountId), ("$c", currency))
            .ExecuteScalar() is long v ? v : null;

    /// <summary>What the server's own bookkeeping gives the player.</summary>
    public static long Ledger(SqliteConnection connection, long accountId, int currency) =>
        (Get(connection, accountId, currency) ?? 0) + Ahead(connection, accountId, currency);

    /// <summary>
    /// Takes a price the master data or the server's rules give (a construction, a speed-up, a
    /// research, units, a shield, a map, a clan, a search...). False, with nothing taken, when the
    /// purse does not hold it, counting a rise already accepted as explained. The figure comes down to
    /// the ledger: a client that reports its total after the charge brings back whatever of it is
    /// still explained, and one that does not report keeps no part of the price.
    /// </summary>
    public static bool Charge(SqliteConnection connection, long accountId, int currency, long price)
    {
        if (price <= 0)
        {
            return true;
        }

        // a rise the server accepted before it heard why (mines collected, a refund) may be spent already
        var figure = Get(connection, accountId, currency) ?? 0;
        var ledger = Ledger(connection, accountId, currency);
        if (price > Math.Max(ledger, figure))
        {
            return false;
        }

        SetFigure(connection, accountId, currency, Math.Clamp(figure, 0, Math.Max(0, ledger - price)), ledger - price);
        return true;
    }

    /// <summary>
    /// A gain the client gives itself and reports (mines collected, loot, a refund, an obstacle's
    /// crystals): the ledger grows, the figure follows the client's next total. Coin, mana and dark
    /// mana stop at what the storages hold, as the client's purse does.
    /// </summary>
    public static void Credit(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now, int currency, long amount)
    {
        if (amount <= 0)
        {
            return;
        }

        var ledger = Ledger(connection, accountId, currency);
        var grown = ledger + amount;
        if (currency != Crystal)
        {
            // a purse already over the storages keeps what it has
            grown = Math.Max(ledger, Math.Min(grown, StorageMaximum(connection, accountId, master, currency)));
        }

        SetFigure(connection, accountId, currency, Get(connection, accountId, currency) ?? 0, Math.Min(grown, MaxAmount));
    }

    /// <summary>
    /// A gain the client adds when it reads the server's answer (a purchase, quest crystals): figure
    /// and ledger grow together, so it stands even if no total follows.
    /// </summary>
    public static void Grant(SqliteConnection connection, long accountId, int currency, long amount)
    {
        if (amount <= 0)
        {
            return;
        }

        var figure = Get(connection, accountId, currency) ?? 0;
        connection.Command(
                "INSERT INTO purses (account_id, currency, amount) VALUES ($a, $c, $v) ON CONFLICT (account_id, currency) DO UPDATE SET amount = $v",
                ("$a", accountId), ("$c", currency), ("$v", Math.Min(figure + amount, MaxAmount)))
            .ExecuteNonQuery();
    }

    /// <summary>
    /// A gain already in the ledger that the client will not add by itself any more (an obstacle
    /// cleared while the game was away): the figure takes it too, as far as the ledger holds it.
    /// </summary>
    public static void Release(SqliteConnection connection, long accountId, int currency, long amount)
    {
        var figure = Get(connection, accountId, currency) ?? 0;
        var ledger = figure + Ahead(connection, accountId, currency);
        var released = Math.Min(figure + Math.Max(0, amount), Math.Max(figure, ledger));
        if (released != figure)
        {
            SetFigure(connection, accountId, currency, released, ledger);
        }
    }

    /// <summary>
    /// A currency total the client reports (3002), judged against the ledger: a total at or below it
    /// is a spend not charged yet and becomes the figure; a rise above it must be explained
    /// (<see cref="Explain"/>), or the figure stays and the report is refused.
    /// </summary>
    public static TotalOutcome Report(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now, int currency, long total)
    {
        var ledger = Ledger(connection, accountId, currency);
        if (total > ledger)
        {
            if (currency == Crystal)
            {
                return TotalOutcome.CrystalsRose;
            }

            if (!Explain(connection, accountId, master, now, currency, total))
            {
                return TotalOutcome.Unexplained;
            }

            ledger = Ledger(connection, accountId, currency);
        }

        SetFigure(connection, accountId, currency, total, ledger);
        return TotalOutcome.Accepted;
    }

    private static long Ahead(SqliteConnection connection, long accountId, int currency) =>
        connection.Command("SELECT ahead FROM purse_ledger WHERE account_id = $a AND currency = $c", ("$a", accountId), ("$c", currency))
            .ExecuteScalar() is long v ? v : 0;

    private static void SetAhead(SqliteConnection connection, long accountId, int currency, long ahead) =>
        connection.Command(
                "INSERT INTO purse_ledger (account_id, currency, ahead) VALUES ($a, $c, $v) ON CONFLICT (account_id, currency) DO UPDATE SET ahead = $v",
                ("$a", accountId), ("$c", currency), ("$v", ahead))
            .ExecuteNonQuery();

    // the figure as given, the ledger as it was
    private static void SetFigure(SqliteConnection connection, long accountId, int currency, long figure, long ledger)
    {
        connection.Command(
                "INSERT INTO purses (account_id, currency, amount) VALUES ($a, $c, $v) ON CONFLICT (account_id, currency) DO UPDATE SET amount = $v",
                ("$a", accountId), ("$c", currency), ("$v", figure))
            .ExecuteNonQuery();
        SetAhead(connection, accountId, currency, ledger - figure);
    }
}
