using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

// What each request costs or brings, from the master data and the server's own clock: the calls the
// handlers make for their money.
internal static partial class Purses
{
    /// <summary>The units the tutorial lends for its first quest battle, of the first army type; they cost nothing.</summary>
    public const int TutorialLentUnits = 5;

    /// <summary>The tutorial step from which the player has a training camp of its own: units after it were trained and paid.</summary>
    private const int TutorialCampStep = 6;

    /// <summary>The coins a search for an opponent costs (2013); the client takes them before it asks.</summary>
    public const long FindMatchPrice = 100;

    /// <summary>
    /// The price of the level a structure is about to be built to (a new structure's first level,
    /// an upgrade's next one): the master row of that level, in its currency.
    /// </summary>
    public static bool ChargeLevel(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now, int kindId, int level)
    {
        var levels = master.Structure(kindId).Levels;
        if (level < 1 || level > levels.Count || !levels[level - 1].Prices().Any())
        {
            return true;
        }

        var (currency, amount) = levels[level - 1].Price;
        return Charge(connection, accountId, (int)currency, amount);
    }

    /// <summary>
    /// A running construction finished with crystals (3009): the crystals of the time it has left on
    /// the server's clock, less the slack a start that arrived late leaves (<see cref="SpeedUpPrice"/>).
    /// A construction that has ended already costs nothing.
    /// </summary>
    public static bool ChargeSpeedUp(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now, long rowId)
    {
        using var reader = connection.Command(
                "SELECT kind, level, build_started FROM player_structures WHERE id = $id AND account_id = $a AND build_started IS NOT NULL",
                ("$id", rowId), ("$a", accountId))
            .ExecuteReader();
        if (!reader.Read())
        {
            return true;
        }

        var (kindId, level, started) = (reader.GetInt32(0), reader.GetInt32(1), reader.GetInt64(2));
        reader.Close();
        var levels = master.Structure(kindId).Levels;
        if (level >= levels.Count)
        {
            return true;
        }

        var left = levels[level].TimeToBuild - (now.ToUnixTimeSeconds() - started);
        return Charge(connection, accountId, Crystal, SpeedUpPrice(left));
    }

    /// <summary>
    /// The start of an obstacle's removal (3026): its kind's price is taken and the crystals found in
    /// it go to the ledger, which the client shows when the removal ends. A removal that has begun
    /// already changes nothing.
    /// </summary>
    public static bool ChargeObstacleRemoval(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now, long obstacleId)
    {
        using var reader = connection.Command(
                "SELECT kind, reward FROM player_obstacles WHERE id = $id AND account_id = $a AND removal_started IS NULL AND progress < 100",
                ("$id", obstacleId), ("$a", accountId))
            .ExecuteReader();
        if (!reader.Read())
        {
            return true;
        }

        var (kindId, reward) = (reader.GetInt32(0), reader.GetInt32(1));
        reader.Close();
        if (!ChargeLevel(connection, accountId, master, now, kindId, 1))
        {
            return false;
        }

        Credit(connection, accountId, master, now, Crystal, reward);
        return true;
    }

    /// <summary>
    /// The units a stock report (3006) adds or gives back, type by type against the stock kept: more
    /// units than before (queued or ready) are paid at the type's level; fewer units in all with a
    /// shorter queue were cancelled and their price comes back (a report cannot tell a cancel from
    /// units that trained and then fell in battle; the price goes to the ledger only, so an honest
    /// client, which shows no such refund, is never refused for it); fewer ready units are a battle's losses.
    /// The units the tutorial lends before the player has a camp cost nothing. False, with nothing changed by
    /// the caller, when the purse cannot pay for the new units.
    /// </summary>
    public static bool ChargeUnits(
        SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now, IReadOnlyList<ArmyRow> before, IReadOnlyList<ArmyReport> reports)
    {
        var lending = Tutorials.Get(connection, accountId) < TutorialCampStep;
        var lent = master.Armies.Count > 0 ? master.Armies[0].ArmyId : 0;
        var price = new Dictionary<int, long>();
        var refund = new Dictionary<int, long>();
        var fought = false;
        foreach (var report in reports)
        {
            if (UnitKindOf(master, report.IdCharacter) is not { } kind)
            {
                continue;
            }

            var old = before.FirstOrDefault(r => r.IdCharacter == report.IdCharacter);
            var (qty, queued, level) = old is null ? (0, 0, 1) : (old.Qty, old.InProgress, old.Level);
            var added = (long)(report.Qty + report.InProgress) - (qty + queued);
            fought |= report.Qty < qty;
            var currency = UnitCurrency(kind);
            if (added > 0)
            {
                if (lending && report.IdCharacter == lent)
                {
                    added -= Math.Clamp(Math.Min(report.Qty, TutorialLentUnits) - qty, 0, added);
                }

                price[currency] = price.GetValueOrDefault(currency) + (added * UnitPrice(kind, level));
            }
            else if (added < 0 && report.InProgress < queued)
            {
                var cancelled = Math.Min(-added, queued - report.InProgress);
                refund[currency] = refund.GetValueOrDefault(currency) + (cancelled * UnitPrice(kind, level));
            }
        }

        // a total reported before this stock counted the refunds already; the charges come after them
        foreach (var (currency, amount) in refund)
        {
            Credit(connection, accountId, master, now, currency, amount);
        }

        foreach (var (currency, amount) in price)
        {
            if (!Charge(connection, accountId, currency, amount))
            {
                return false;
            }
        }

        if (fought)
        {
            BattleFought(connection, accountId, master, now);
        }

        return true;
    }

    /// <summary>Loot an attack took from a player's village (3008): gone from the figure and the ledger alike, as the owner was not there.</summary>
    public static void Lose(SqliteConnection connection, long accountId, int currency, long amount)
    {
        if (amount <= 0)
        {
            return;
        }

        var figure = Get(connection, accountId, currency) ?? 0;
        var ledger = figure + Ahead(connection, accountId, currency);
        SetFigure(connection, accountId, currency, Math.Max(0, figure - amount), Math.Max(0, ledger - amount));
    }
}
