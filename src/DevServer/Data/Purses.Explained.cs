using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

// What explains a purse that rose before the server heard why, and the prices the server takes.
internal static partial class Purses
{
    /// <summary>
    /// Mining seconds the client may count beyond the server's clock: the client's clock starts from the
    /// stats' figure and runs on its own frames, and the server's clock counts whole seconds.
    /// </summary>
    public const int MiningSlackSeconds = 60;

    /// <summary>Seconds a construction or research may have ended earlier on the client than here: its start reached the server later.</summary>
    public const int SpeedUpSlackSeconds = 30;

    /// <summary>How long after a battle its loot may still come into the purse without a report of its own.</summary>
    public const int BattleLootSeconds = 300;

    /// <summary>The quest levels from this position on never open.</summary>
    public const int QuestLevelsThatOpen = 15;

    /// <summary>Each start of the tutorial's second part tops the purse up to these (the client does it itself).</summary>
    public const long SecondPartCoinGift = 2000;

    public const long SecondPartManaGift = 750;

    /// <summary>The tutorial steps at whose end the closing castle upgrade lies: a short purse is raised to its coin price.</summary>
    private const int CastleGiftFirstStep = 9;

    private static int ResourceOf(int currency) => currency switch
    {
        Coin => (int)Resource.Coin,
        Mana => (int)Resource.Mana,
        _ => (int)Resource.DarkMana,
    };

    /// <summary>
    /// What the server knows may reach the purse before the request that explains it: the mines'
    /// content (3010 follows the total), the price of queued units that a cancel gives back (3006
    /// follows), and what an open attack offer may still bring. Crystals have none.
    /// </summary>
    public static long Pending(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now, int currency)
    {
        if (currency is < Coin or > DarkMana)
        {
            return 0;
        }

        return MinesContent(connection, accountId, master, now, currency, slack: true).Total
            + QueuedRefunds(connection, accountId, master, currency)
            + OfferedLoot(connection, accountId, now, currency);
    }

    /// <summary>How long an attack offer's loot may come before its report: longer than any battle on nine maps.</summary>
    public const int OfferedLootSeconds = 3600;

    /// <summary>
    /// Loot the player's attack offer that is still open may bring before its report is accepted: an
    /// attack on several maps reports its purse after each map and its loot once, at the end
    /// (<see cref="AttackOffers"/>; the accepted report credits it).
    /// </summary>
    public static long OfferedLoot(SqliteConnection connection, long accountId, DateTimeOffset now, int currency)
    {
        var column = currency switch
        {
            Coin => "coin",
            Mana => "mana",
            _ => "dark_mana",
        };
        return connection.Command(
                $"SELECT {column} FROM attack_offers WHERE attacker_id = $a AND state = $s AND created >= $t ORDER BY id DESC LIMIT 1",
                ("$a", accountId), ("$s", (int)OfferState.Open), ("$t", now.ToUnixTimeSeconds() - OfferedLootSeconds))
            .ExecuteScalar() is long v ? Math.Max(0, v) : 0;
    }

    /// <summary>
    /// The sum of what the storages and the castle hold, all maps together, a storage being built
    /// counted at the level it is going to: the client raises its maximum when the construction ends
    /// on its clock, which may be a little before the server's.
    /// </summary>
    public static long StorageMaximum(SqliteConnection connection, long accountId, MasterData master, int currency)
    {
        if (currency is < Coin or > DarkMana)
        {
            return MaxAmount;
        }

        var resource = (Resource)ResourceOf(currency);
        long total = 0;
        foreach (var row in Villages.Structures(connection, accountId))
        {
            var now = Villages.StorageLevel(master, row)?.Capacity(resource) ?? 0;
            var next = row.Progress < 100 && row.Level < master.Structure(row.Kind).Levels.Count
                ? Villages.StorageLevel(master, row with { Level = row.Level + 1 })?.Capacity(resource) ?? 0
                : 0;
            total += Math.Max(now, next);
        }

        return total;
    }

    /// <summary>One mine's place in the content of a currency: its row, what it holds now, its capacity.</summary>
    internal readonly record struct MineShare(long Id, double Content);

    /// <summary>
    /// What the mines of a currency hold now, all maps together: each mine its store plus its rate
    /// over the seconds since the last collection, up to its capacity, as the client computes it. A
    /// mine produces only the first resource its level row makes (coin, mana, dark mana). With
    /// <paramref name="slack"/> the clock is read generously and the client's carried fractions
    /// are added, so a client whose clock ran a little ahead is believed.
    /// </summary>
    public static (long Total, List<MineShare> Mines) MinesContent(
        SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now, int currency, bool slack)
    {
        var resource = (Resource)ResourceOf(currency);
        double seconds = MiningClocks.SecondsSince(connection, accountId, now)[currency];
        if (slack)
        {
            seconds = (seconds * 1.02) + MiningSlackSeconds;
        }

        var mines = new List<MineShare>();
        double total = 0;
        foreach (var row in Villages.Structures(connection, accountId))
        {
            var kind = master.Structure(row.Kind);
            if (row.Level < 1 || row.Level > kind.Levels.Count || kind.Category == Category.Obstacle)
            {
                continue;
            }

            var level = kind.Levels[row.Level - 1];
            if (MinedBy(level) != resource)
            {
                continue;
            }

            var store = resource switch
            {
                Resource.Coin => row.Coin,
                Resource.Mana => row.Mana,
                _ => row.DarkMana,
            };
            var content = Math.Clamp(store + (level.Production(resource) / 3600.0 * seconds), 0, level.Capacity(resource));
            mines.Add(new MineShare(row.Id, content));
            total += content;
        }

        // each commit and collection carries a fraction below one unit
        return ((long)Math.Floor(total) + (slack ? mines.Count + 1 : 0), mines);
    }

    /// <summary>The one resource a mine's level row produces, the first of coin, mana and dark mana with a rate; null for no mine.</summary>
    private static Resource? MinedBy(StructureLevel level) =>
        level.CoinProductionRate > 0 ? Resource.Coin
        : level.ManaProductionRate > 0 ? Resource.Mana
        : level.DarkManaProductionRate > 0 ? Resource.DarkMana
        : null;

    /// <summary>
    /// The mines of a currency collected (3010): the ledger takes what they hold now, up to what the
    /// storages hold; what did not fit stays in the mines, and their clock starts again.
    /// </summary>
    public static long CollectMines(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now, int currency)
    {
        var (total, mines) = MinesContent(connection, accountId, master, now, currency, slack: false);
        var before = Ledger(connection, accountId, currency);
        Credit(connection, accountId, master, now, currency, total);
        var taken = (double)(Ledger(connection, accountId, currency) - before);
        var column = currency switch
        {
            Coin => "coin",
            Mana => "mana",
            _ => "dark_mana",
        };
        foreach (var mine in mines)
        {
            var part = Math.Min(mine.Content, taken);
            taken -= part;
            connection.Command($"UPDATE player_structures SET {column} = $v WHERE id = $id", ("$id", mine.Id), ("$v", (int)Math.Floor(mine.Content - part)))
                .ExecuteNonQuery();
        }

        MiningClocks.Collected(connection, accountId, currency, now);
        return total;
    }

    /// <summary>The mana or dark mana the queued units of the stock would give back if cancelled.</summary>
    private static long QueuedRefunds(SqliteConnection connection, long accountId, MasterData master, int currency)
    {
        long total = 0;
        foreach (var row in Armies.List(connection, accountId).Where(r => r.InProgress > 0))
        {
            if (UnitKindOf(master, row.IdCharacter) is not { } kind || UnitCurrency(kind) != currency)
            {
                continue;
            }

            // a research that ended on one side first leaves the two at neighbouring levels
            total += row.InProgress * Math.Max(UnitPrice(kind, row.Level), UnitPrice(kind, row.Level - 1));
        }

        return total;
    }

    /// <summary>An army or potion type, armies first, as the client looks a type up.</summary>
    public static UnitKind? UnitKindOf(MasterData master, int idCharacter) =>
        master.Armies.FirstOrDefault(k => k.ArmyId == idCharacter) ?? master.Potions.FirstOrDefault(k => k.ArmyId == idCharacter);

    /// <summary>Camps 1 and 4 train in dark mana, the others in mana.</summary>
    public static int UnitCurrency(UnitKind kind) => FixedKinds.PaysDarkMana(kind.Camp) ? DarkMana : Mana;

    /// <summary>The price of one unit at a level, in its camp's currency (the level row, the first for a level below 1).</summary>
    public static long UnitPrice(UnitKind kind, int level)
    {
        if (kind.Levels.Count == 0)
        {
            return 0;
        }

        var row = kind.Levels[Math.Clamp(level - 1, 0, kind.Levels.Count - 1)];
        return FixedKinds.PaysDarkMana(kind.Camp) ? row.DarkManaTrain : row.ManaTrain;
    }

    /// <summary>
    /// A rise of coin, mana or dark mana to <paramref name="total"/> above the ledger: covered by what
    /// is pending, or else settled at once by what the server can see for itself, in this order: the
    /// tutorial's gifts, the loot of a battle just fought, and last a purchase with crystals at the
    /// cheapest price the shop asks for that much. Nothing is changed when it cannot be explained.
    /// </summary>
    private static bool Explain(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now, int currency, long total)
    {
        var ledger = Ledger(connection, accountId, currency);
        var rest = total - ledger - Pending(connection, accountId, master, now, currency);
        if (rest <= 0)
        {
            return true;
        }

        var gift = Math.Clamp(GiftFloor(connection, accountId, master, currency) - ledger, 0, rest);
        rest -= gift;
        var loot = Math.Min(rest, BattleLoot(connection, accountId, now, currency));
        rest -= loot;
        long bought = 0, price = 0;
        if (rest > 0)
        {
            var maximum = StorageMaximum(connection, accountId, master, currency);
            price = CrystalPrice(master, currency, rest, maximum);
            if (total > maximum || price > Ledger(connection, accountId, Crystal))
            {
                return false;
            }

            bought = rest;
        }

        SetFigure(connection, accountId, currency, Get(connection, accountId, currency) ?? 0, ledger + gift + loot + bought);
        if (loot > 0)
        {
            connection.Command(
                    "UPDATE battle_loot SET amount = amount - $v WHERE account_id = $a AND currency = $c",
                    ("$a", accountId), ("$c", currency), ("$v", loot))
                .ExecuteNonQuery();
        }

        if (price > 0)
        {
            Charge(connection, accountId, Crystal, price);
        }

        return true;
    }

    /// <summary>
    /// The least the tutorial lets the purse hold now: each start of its second part tops coin and
    /// mana up, and the end of its first part raises a short purse to the closing castle upgrade's
    /// coin price. 0 outside those steps.
    /// </summary>
    private static long GiftFloor(SqliteConnection connection, long accountId, MasterData master, int currency)
    {
        var step = Tutorials.Get(connection, accountId);
        long floor = 0;
        if (step is >= Tutorials.SecondTutorialStart and <= Tutorials.SecondTutorialLast)
        {
            floor = currency switch
            {
                Coin => SecondPartCoinGift,
                Mana => SecondPartManaGift,
                _ => 0,
            };
        }

        if (currency == Coin && step is >= CastleGiftFirstStep and <= Tutorials.SecondTutorialStart)
        {
            var structures = Villages.Structures(connection, accountId);
            var castle = structures.FirstOrDefault(r => r.Map == 0 && r.Kind == FixedKinds.Castle);
            var levels = master.Structure(FixedKinds.Castle).Levels;
            if (castle != null && castle.Level < levels.Count && levels[castle.Level].Coin > 0)
            {
                floor = Math.Max(floor, Math.Min(levels[castle.Level].Coin, StorageMaximum(connection, accountId, master, Coin)));
            }
        }

        return floor;
    }

    /// <summary>
    /// A battle was fought: trained units left the stock. For a while its loot may come into the
    /// purse without a request of its own (a quest battle that does not beat the level's best stars
    /// sends no reward), at most what the richest quest level open to the player still holds.
    /// </summary>
    public static void BattleFought(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now)
    {
        var stars = QuestStarsOf(connection, accountId);
        var open = master.Quests.Where((q, i) => i < QuestLevelsThatOpen && (i == 0 || stars.GetValueOrDefault(master.Quests[i - 1].IdQuest) > 0));
        for (var currency = Coin; currency <= DarkMana; currency++)
        {
            var resource = (Resource)ResourceOf(currency);
            var richest = open.Select(q => QuestLootLeft(connection, accountId, q, resource)).DefaultIfEmpty(0).Max();
            connection.Command(
                    """
                    INSERT INTO battle_loot (account_id, currency, amount, until) VALUES ($a, $c, $v, $u)
                    ON CONFLICT (account_id, currency) DO UPDATE SET amount = max(amount, $v), until = $u
                    """,
                    ("$a", accountId), ("$c", currency), ("$v", richest), ("$u", now.ToUnixTimeSeconds() + BattleLootSeconds))
                .ExecuteNonQuery();
        }
    }

    private static long BattleLoot(SqliteConnection connection, long accountId, DateTimeOffset now, int currency) =>
        connection.Command(
                "SELECT amount FROM battle_loot WHERE account_id = $a AND currency = $c AND until >= $n",
                ("$a", accountId), ("$c", currency), ("$n", now.ToUnixTimeSeconds()))
            .ExecuteScalar() is long v ? v : 0;

    /// <summary>The player's best stars by quest id.</summary>
    public static Dictionary<int, int> QuestStarsOf(SqliteConnection connection, long accountId)
    {
        var stars = new Dictionary<int, int>();
        using var reader = connection.Command("SELECT idquest, stars FROM quest_stars WHERE account_id = $a", ("$a", accountId)).ExecuteReader();
        while (reader.Read())
        {
            stars[reader.GetInt32(0)] = reader.GetInt32(1);
        }

        return stars;
    }

    /// <summary>What a quest level still holds of a resource for the player: its master loot until a reward report shrank it.</summary>
    public static long QuestLootLeft(SqliteConnection connection, long accountId, QuestLevel quest, Resource resource)
    {
        var column = resource switch
        {
            Resource.Coin => "coin",
            Resource.Mana => "mana",
            _ => "dark_mana",
        };
        return connection.Command($"SELECT {column} FROM quest_loot WHERE account_id = $a AND idquest = $q", ("$a", accountId), ("$q", quest.IdQuest))
            .ExecuteScalar() is long v ? v : quest.Reward(resource);
    }

    /// <summary>
    /// The fewest crystals the shop takes for <paramref name="amount"/> of a resource: the crystal
    /// price of that amount, or a treasure package of that resource that gives at least as much
    /// with storages of <paramref name="maximum"/>.
    /// </summary>
    public static long CrystalPrice(MasterData master, int currency, long amount, long maximum)
    {
        long price = CrystalPriceOfAmount(currency, (int)Math.Min(amount, int.MaxValue));
        foreach (var package in master.Shop.Treasure.Packages.Where(p => p.Fills.Contains(currency)))
        {
            if ((long)(package.Percent * (float)maximum / 100f) >= amount)
            {
                price = Math.Min(price, package.CrystalPrice);
            }
        }

        return price;
    }

    /// <summary>
    /// The crystal price of an amount of coin, mana or dark mana, computed as the client computes it:
    /// linear between price points, in single precision, rounded up.
    /// </summary>
    public static int CrystalPriceOfAmount(int currency, int value)
    {
        if (currency is Coin or Mana)
        {
            return value <= 100 ? 1 : value switch
            {
                < 1_000 => Between(value, 100, 1, 1_000, 5),
                < 10_000 => Between(value, 1_000, 5, 10_000, 25),
                < 100_000 => Between(value, 10_000, 25, 100_000, 125),
                < 1_000_000 => Between(value, 100_000, 125, 1_000_000, 600),
                _ => Between(value, 1_000_000, 600, 10_000_000, 3_000),
            };
        }

        if (currency == DarkMana)
        {
            return value <= 1 ? 1 : value switch
            {
                < 10 => Between(value, 1, 1, 10, 5),
                < 100 => Between(value, 10, 5, 100, 25),
                < 1_000 => Between(value, 100, 25, 1_000, 125),
                < 10_000 => Between(value, 1_000, 125, 10_000, 600),
                _ => Between(value, 10_000, 600, 100_000, 3_000),
            };
        }

        return 0;

        static int Between(int value, int a0, int c0, int a1, int c1) =>
            (int)MathF.Ceiling(c0 + (((float)value - a0) / ((float)(a1 - a0) / (c1 - c0))));
    }

    /// <summary>
    /// The crystals of finishing a construction now with <paramref name="seconds"/> left, as the client
    /// prices it (linear between (1 s, 0), (60 s, 1), (1 h, 50), (1 day, 500), (1 week, 2000), rounded up),
    /// taken for the time left less <see cref="SpeedUpSlackSeconds"/>: never more than the client asked.
    /// </summary>
    public static long SpeedUpPrice(double seconds)
    {
        var left = (int)Math.Clamp(Math.Floor(seconds) - SpeedUpSlackSeconds, 0, int.MaxValue);
        var (x0, y0, x1, y1) = left switch
        {
            < 60 => (1f, 0f, 60f, 1f),
            < 3600 => (60f, 1f, 3600f, 50f),
            < 86400 => (3600f, 50f, 86400f, 500f),
            _ => (86400f, 500f, 604800f, 2000f),
        };
        var slope = (y1 - y0) / (x1 - x0);
        return Math.Max(0, (int)MathF.Ceiling(y0 + ((left - x0) * slope)));
    }
}
