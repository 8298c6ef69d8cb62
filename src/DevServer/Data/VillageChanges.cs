using System.Globalization;
using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>One structure row as the client reports it (request 3001); <see cref="Id"/> 0 is a new structure.</summary>
internal sealed record StructureReport(
    long Id, int IdMap, int Kind, int Level, int X, int Z, int Coin, int Mana, int DarkMana, int UnitCapacity, int HitPoints);

internal enum ChangeOutcome
{
    Saved,

    /// <summary>The row id is not one of the caller's rows.</summary>
    NotCallers,

    /// <summary>The change names a map, kind, cell, level or amount the village cannot have.</summary>
    NotAccepted,

    /// <summary>A new structure's footprint overlaps a structure, a standing obstacle or the grid's edge.</summary>
    Overlaps,
}

/// <summary>
/// The changes a player makes to the village: structures placed, moved and upgraded, obstacles
/// reported and cleared, maps bought. Constructions and removals run on the server's clock and
/// end when their time has passed; a client that reports an end earlier (a speed-up, or a clock
/// started before its request arrived) is believed, since it can only report an end it has shown.
/// </summary>
internal static class VillageChanges
{
    /// <summary>The cell a bought map's builder hut goes to, as near the middle as is free.</summary>
    private const int FirstHutCell = 18;

    /// <summary>Ends the constructions whose time has passed and brings the progress of the others up to now.</summary>
    public static void FinishDueConstructions(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now)
    {
        foreach (var (row, started) in Running(connection, accountId))
        {
            var kind = master.Structure(row.Kind);
            if (row.Level >= kind.Levels.Count)
            {
                Finish(connection, accountId, master, row);
                continue;
            }

            var seconds = kind.Levels[row.Level].TimeToBuild;
            var elapsed = now.ToUnixTimeSeconds() - started;
            if (elapsed >= seconds)
            {
                Finish(connection, accountId, master, row);
            }
            else
            {
                connection.Command("UPDATE player_structures SET progress = $p WHERE id = $id", ("$id", row.Id), ("$p", Math.Max(0, elapsed) * 100.0 / seconds))
                    .ExecuteNonQuery();
            }
        }
    }

    /// <summary>Places new structures (at the end of their map's list) and saves moved ones, all or none.</summary>
    public static ChangeOutcome Report(SqliteConnection connection, long accountId, MasterData master, IReadOnlyList<StructureReport> reports, DateTimeOffset now)
    {
        var maps = Villages.Maps(connection, accountId);
        foreach (var report in reports)
        {
            var map = MapIndexOf(report.IdMap);
            var kind = master.Structures.FirstOrDefault(s => s.Id == report.Kind);
            if (kind == null || kind.Category == Category.Obstacle || !InGrid(report.X, report.Z) || !maps.Contains(map))
            {
                return ChangeOutcome.NotAccepted;
            }

            var outcome = report.Id == 0
                ? Place(connection, accountId, master, kind, map, report, now)
                : Move(connection, accountId, master, kind, map, report);
            if (outcome != ChangeOutcome.Saved)
            {
                return outcome;
            }
        }

        return ChangeOutcome.Saved;
    }

    /// <summary>Starts the construction of the next level of one of the caller's structures.</summary>
    public static ChangeOutcome StartConstruction(SqliteConnection connection, long accountId, MasterData master, long id, DateTimeOffset now)
    {
        if (FindOwn(connection, accountId, id) is not { } owned)
        {
            return ChangeOutcome.NotCallers;
        }

        var row = owned.Row;
        if (owned.Started != null)
        {
            // the client starts an upgrade only on a finished structure, so the last one has ended there
            row = Finish(connection, accountId, master, row);
        }

        if (row.Level >= master.Structure(row.Kind).Levels.Count)
        {
            return ChangeOutcome.NotAccepted;
        }

        connection.Command(
                "UPDATE player_structures SET progress = 0, build_started = $t WHERE id = $id",
                ("$id", id), ("$t", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery();
        return ChangeOutcome.Saved;
    }

    /// <summary>Ends the running construction of one of the caller's structures at once; false when the row is not the caller's.</summary>
    public static bool FinishNow(SqliteConnection connection, long accountId, MasterData master, long id)
    {
        if (FindOwn(connection, accountId, id) is not { } owned)
        {
            return false;
        }

        if (owned.Started != null)
        {
            Finish(connection, accountId, master, owned.Row);
        }

        return true;
    }

    /// <summary>Adds an obstacle the client placed and answers its row id; null when the map, kind, cell or reward cannot be, or its footprint is not free.</summary>
    public static long? AddObstacle(SqliteConnection connection, long accountId, MasterData master, int idMap, int kindId, int x, int z, int reward)
    {
        var map = MapIndexOf(idMap);
        var kind = master.Structures.FirstOrDefault(s => s.Id == kindId);
        if (kind is not { Category: Category.Obstacle } || !InGrid(x, z) || !Villages.Maps(connection, accountId).Contains(map))
        {
            return null;
        }

        // the client draws the reward from 0 up to but not including the kind's award
        var award = kind.Levels.Count > 0 ? kind.Levels[0].CrystalAward : 0;
        if (reward < 0 || reward > Math.Max(0, award - 1))
        {
            return null;
        }

        // the client looks for a free cell; one that lands on the village was not looked for
        if (!FootprintIsFree(connection, accountId, master, map, kind.Grass, x, z))
        {
            return null;
        }

        return (long)connection.Command(
                """
                INSERT INTO player_obstacles (account_id, map_index, kind, x, z, index_so, progress, reward)
                VALUES ($a, $m, $k, $x, $z, 0, 0, $r)
                RETURNING id
                """,
                ("$a", accountId), ("$m", map), ("$k", kindId), ("$x", x), ("$z", z), ("$r", reward))
            .ExecuteScalar()!;
    }

    /// <summary>Starts clearing one of the caller's standing obstacles; false when it is not the caller's or already cleared.</summary>
    public static bool StartRemoval(SqliteConnection connection, long accountId, long id, DateTimeOffset now) =>
        connection.Command(
                """
                UPDATE player_obstacles SET removal_started = coalesce(removal_started, $t)
                WHERE id = $id AND account_id = $a AND progress < 100
                """,
                ("$id", id), ("$a", accountId), ("$t", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery() == 1;

    /// <summary>Clears the obstacles whose removal time has passed; the others show how far they are (1 to 99).</summary>
    public static void FinishDueRemovals(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now)
    {
        var running = new List<(long Id, int Kind, long Started, int Reward)>();
        using (var reader = connection.Command(
                       "SELECT id, kind, removal_started, reward FROM player_obstacles WHERE account_id = $a AND removal_started IS NOT NULL AND progress < 100",
                       ("$a", accountId))
                   .ExecuteReader())
        {
            while (reader.Read())
            {
                running.Add((reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2), reader.GetInt32(3)));
            }
        }

        foreach (var (id, kindId, started, reward) in running)
        {
            var kind = master.Structure(kindId);
            var seconds = kind.Levels.Count > 0 ? kind.Levels[0].TimeToBuild : 0;
            var elapsed = now.ToUnixTimeSeconds() - started;

            // 0 would read as an obstacle nobody is clearing
            var progress = elapsed >= seconds ? 100 : (int)Math.Clamp(Math.Max(0, elapsed) * 100 / seconds, 1, 99);
            connection.Command("UPDATE player_obstacles SET progress = $p WHERE id = $id", ("$id", id), ("$p", progress)).ExecuteNonQuery();
            if (progress == 100)
            {
                // the client shows the kind's experience and the crystals found at the end; one that
                // was away when it came shows neither, so the crystals go into the purse's figure too
                PlayerExperience.Credit(connection, accountId, master, kind.Levels.Count > 0 ? kind.Levels[0].XpAward : 0);
                Purses.Release(connection, accountId, Purses.Crystal, reward);
            }
        }
    }

    /// <summary>
    /// Buys a village map for its crystal price: a map not owned yet, and for maps 1 to 4 only when map
    /// index + 4 is owned. The map starts with one builder hut. False when the map cannot be bought.
    /// </summary>
    public static bool BuyMap(SqliteConnection connection, long accountId, MasterData master, int index, DateTimeOffset now)
    {
        var maps = Villages.Maps(connection, accountId);
        var price = master.Maps.Maps.FirstOrDefault(m => m.Title == index.ToString(CultureInfo.InvariantCulture));
        if (index is < 1 or >= Villages.MapCount || price == null || maps.Contains(index) || (index <= 4 && !maps.Contains(index + 4)))
        {
            return false;
        }

        // the money of the map
        if (!Purses.Charge(connection, accountId, Purses.Crystal, price.CrystalCost))
        {
            return false;
        }

        connection.Command("INSERT INTO player_maps (account_id, map_index) VALUES ($a, $m)", ("$a", accountId), ("$m", index)).ExecuteNonQuery();

        var hut = master.Structure(FixedKinds.Workshop);
        var (x, z) = new CellGrid(Villages.GridSide).Place(hut.Grass, FirstHutCell, FirstHutCell);
        var level = hut.Levels[0];
        Villages.AppendStructure(connection, accountId, new StructureRow(0, index, hut.Id, 1, x, z, 100, 0, 0, 0, level.ArmyCapacity, level.HitPoints), null);
        return true;
    }

    /// <summary>The village map index of a server map id: 10 is map 0, 2 to 9 are maps 1 to 8; -1 for any other id.</summary>
    public static int MapIndexOf(int idMap) => idMap switch
    {
        10 => 0,
        >= 2 and <= 9 => idMap - 1,
        _ => -1,
    };

    private static ChangeOutcome Place(SqliteConnection connection, long accountId, MasterData master, StructureKind kind, int map, StructureReport report, DateTimeOffset now)
    {
        // a new structure starts as the construction of its first level
        if (report.Level != 0)
        {
            return ChangeOutcome.NotAccepted;
        }

        var allowed = Quantity(master, kind.Id, CastleLevel(connection, accountId, master));
        var standing = (long)connection.Command(
                "SELECT count(*) FROM player_structures WHERE account_id = $a AND map_index = $m AND kind = $k",
                ("$a", accountId), ("$m", map), ("$k", kind.Id))
            .ExecuteScalar()!;
        // the shop sells decorations without a limit
        if (kind.Category != Category.Decoration && allowed >= 0 && standing >= allowed)
        {
            return ChangeOutcome.NotAccepted;
        }

        if (Amounts(kind, 0, report) is not { } amounts)
        {
            return ChangeOutcome.NotAccepted;
        }

        if (!FootprintIsFree(connection, accountId, master, map, kind.Grass, report.X, report.Z))
        {
            return ChangeOutcome.Overlaps;
        }

        var row = new StructureRow(0, map, kind.Id, 0, report.X, report.Z, 0, amounts.Coin, amounts.Mana, amounts.DarkMana, amounts.Units, amounts.HitPoints);
        Villages.AppendStructure(connection, accountId, row, now.ToUnixTimeSeconds());
        return ChangeOutcome.Saved;
    }

    /// <summary>
    /// Whether a new footprint of <paramref name="side"/> cells at [x, z] lies inside the grid and
    /// clear of every structure and standing obstacle of the map, so a repeated or forged placement
    /// cannot stack rows on one cell. Moves are not held to it: a wall row passes through
    /// overlapping states while its moves arrive one by one. An obstacle whose removal has begun
    /// does not count, since the client lets the player build there once it has shown it gone.
    /// </summary>
    private static bool FootprintIsFree(SqliteConnection connection, long accountId, MasterData master, int map, int side, int x, int z)
    {
        var wanted = MasterRules.Footprint(x, z, side).ToHashSet();
        if (wanted.Any(c => !InGrid(c.X, c.Z)))
        {
            return false;
        }

        using var reader = connection.Command(
                """
                SELECT kind, x, z FROM player_structures WHERE account_id = $a AND map_index = $m
                UNION ALL
                SELECT kind, x, z FROM player_obstacles
                WHERE account_id = $a AND map_index = $m AND progress < 100 AND removal_started IS NULL
                """,
                ("$a", accountId), ("$m", map))
            .ExecuteReader();
        while (reader.Read())
        {
            var standing = master.Structures.FirstOrDefault(k => k.Id == reader.GetInt32(0));
            if (standing != null && MasterRules.Footprint(reader.GetInt32(1), reader.GetInt32(2), standing.Grass).Any(wanted.Contains))
            {
                return false;
            }
        }

        return true;
    }

    private static ChangeOutcome Move(SqliteConnection connection, long accountId, MasterData master, StructureKind kind, int map, StructureReport report)
    {
        if (FindOwn(connection, accountId, report.Id) is not { } owned)
        {
            return ChangeOutcome.NotCallers;
        }

        var row = owned.Row;

        // a level one up ends the running construction; one down is a client whose clock has not
        // reached the end we already counted, and the level stays
        var ended = report.Level == row.Level + 1 && owned.Started != null;
        var behind = report.Level == row.Level - 1;
        if (row.Map != map || row.Kind != kind.Id || (report.Level != row.Level && !ended && !behind) || report.Level > kind.Levels.Count)
        {
            return ChangeOutcome.NotAccepted;
        }

        var level = ended ? report.Level : row.Level;
        if (Amounts(kind, level, report) is not { } amounts)
        {
            return ChangeOutcome.NotAccepted;
        }

        // a mine's content is derived from the mining seconds the stats carry since the last
        // collection; a reported store already holds some of those seconds, so keeping it would
        // count them twice
        var mined = kind.Levels[Math.Max(level, 1) - 1];
        amounts = amounts with
        {
            Coin = mined.Production(Resource.Coin) > 0 ? row.Coin : amounts.Coin,
            Mana = mined.Production(Resource.Mana) > 0 ? row.Mana : amounts.Mana,
            DarkMana = mined.Production(Resource.DarkMana) > 0 ? row.DarkMana : amounts.DarkMana,
        };

        connection.Command(
                """
                UPDATE player_structures SET x = $x, z = $z, level = $l, coin = $c, mana = $n, dark_mana = $d, unit_capacity = $u,
                    hit_points = $h, progress = CASE WHEN $e THEN 100 ELSE progress END,
                    build_started = CASE WHEN $e THEN NULL ELSE build_started END
                WHERE id = $id
                """,
                ("$id", row.Id), ("$x", report.X), ("$z", report.Z), ("$l", level), ("$c", amounts.Coin), ("$n", amounts.Mana),
                ("$d", amounts.DarkMana), ("$u", amounts.Units), ("$h", amounts.HitPoints), ("$e", ended))
            .ExecuteNonQuery();

        // the client showed the level's experience when its construction ended
        if (ended)
        {
            PlayerExperience.Credit(connection, accountId, master, kind.Levels[level - 1].XpAward);
        }

        return ChangeOutcome.Saved;
    }

    // What a structure holds, at most what its level row allows; a negative amount is refused.
    private static (int Coin, int Mana, int DarkMana, int Units, int HitPoints)? Amounts(StructureKind kind, int level, StructureReport report)
    {
        if (report.Coin < 0 || report.Mana < 0 || report.DarkMana < 0 || report.UnitCapacity < 0 || report.HitPoints < 0)
        {
            return null;
        }

        var row = kind.Levels[Math.Max(level, 1) - 1];
        return (
            Math.Min(report.Coin, row.Capacity(Resource.Coin)),
            Math.Min(report.Mana, row.Capacity(Resource.Mana)),
            Math.Min(report.DarkMana, row.Capacity(Resource.DarkMana)),
            report.UnitCapacity,
            Math.Min(report.HitPoints, row.HitPoints));
    }

    private static StructureRow Finish(SqliteConnection connection, long accountId, MasterData master, StructureRow row)
    {
        var kind = master.Structure(row.Kind);
        var level = Math.Min(row.Level + 1, kind.Levels.Count);
        var next = kind.Levels[level - 1];
        connection.Command(
                "UPDATE player_structures SET level = $l, progress = 100, build_started = NULL, hit_points = $h, unit_capacity = $u WHERE id = $id",
                ("$id", row.Id), ("$l", level), ("$h", next.HitPoints), ("$u", next.ArmyCapacity))
            .ExecuteNonQuery();

        // the client shows the level's experience when the construction ends
        if (level > row.Level)
        {
            PlayerExperience.Credit(connection, accountId, master, next.XpAward);
        }

        return row with { Level = level, Progress = 100, HitPoints = next.HitPoints, UnitCapacity = next.ArmyCapacity };
    }

    private static List<(StructureRow Row, long Started)> Running(SqliteConnection connection, long accountId) =>
        Select(connection, "account_id = $a AND build_started IS NOT NULL", ("$a", accountId))
            .Select(r => (r.Row, r.Started!.Value)).ToList();

    private static (StructureRow Row, long? Started)? FindOwn(SqliteConnection connection, long accountId, long id) =>
        Select(connection, "id = $id AND account_id = $a", ("$id", id), ("$a", accountId)) is [var only] ? only : null;

    private static List<(StructureRow Row, long? Started)> Select(SqliteConnection connection, string where, params (string, object?)[] parameters)
    {
        var rows = new List<(StructureRow, long?)>();
        using var reader = connection.Command(
                $"""
                SELECT id, map_index, kind, level, x, z, progress, coin, mana, dark_mana, unit_capacity, hit_points, build_started
                FROM player_structures WHERE {where}
                """,
                parameters)
            .ExecuteReader();
        while (reader.Read())
        {
            var row = new StructureRow(
                reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4),
                reader.GetInt32(5), reader.GetDouble(6), reader.GetInt32(7), reader.GetInt32(8), reader.GetInt32(9),
                reader.GetInt32(10), reader.GetInt32(11));
            rows.Add((row, reader.IsDBNull(12) ? null : reader.GetInt64(12)));
        }

        return rows;
    }

    // The castle is the first structure of map 0.
    private static int CastleLevel(SqliteConnection connection, long accountId, MasterData master)
    {
        var level = connection.Command(
                "SELECT level FROM player_structures WHERE account_id = $a AND map_index = 0 ORDER BY slot LIMIT 1", ("$a", accountId))
            .ExecuteScalar() is long l ? (int)l : 1;
        return Math.Clamp(level, 1, master.Castle.Count);
    }

    // How many of a kind one map may hold at the castle level; -1 for any number.
    private static int Quantity(MasterData master, int kindId, int castleLevel) =>
        master.Castle[castleLevel - 1].Unlocks.FirstOrDefault(u => u.StructureId == kindId)?.Quantity ?? 0;

    private static bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Villages.GridSide && z < Villages.GridSide;
}
