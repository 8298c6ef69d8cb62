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

    /// <summary>A new structure's footprint overlaps a structure or the grid's edge, or a moved one rests on another structure.</summary>
    Overlaps,

    /// <summary>The structure's construction is still running on the server's clock.</summary>
    StillBuilding,

    /// <summary>The castle's level does not allow the structure's next level.</summary>
    CastleCap,

    /// <summary>Every builder of the map is busy.</summary>
    NoBuilder,

    /// <summary>The structure has no construction running, nor one that ended a moment ago.</summary>
    NothingRunning,
}

/// <summary>
/// The changes a player makes to the village: structures placed, moved and upgraded, obstacles
/// reported and cleared, maps bought. Constructions and removals run on the server's clock and
/// end when their time has passed, or at once by a speed-up (3009); the checks the changes must
/// pass are in <see cref="VillageChecks"/>.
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
                Finish(connection, master, row, started);
                continue;
            }

            var seconds = kind.Levels[row.Level].TimeToBuild;
            var elapsed = now.ToUnixTimeSeconds() - started;
            if (elapsed >= seconds)
            {
                Finish(connection, master, row, started + seconds);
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
                : Move(connection, accountId, master, kind, map, report, now);
            if (outcome != ChangeOutcome.Saved)
            {
                return outcome;
            }
        }

        return ChangeOutcome.Saved;
    }

    /// <summary>
    /// Starts the construction of the next level of one of the caller's structures, when no
    /// construction of it runs, the castle allows that level and a builder of its map is free. Call
    /// it after <see cref="FinishDueConstructions"/> with the clock's slack, so an end the client
    /// has just shown counts; a builder whose work ends within the slack counts as free. A wall
    /// goes up at once: the client raises a wall row wall by wall at once, without builders.
    /// </summary>
    public static ChangeOutcome StartConstruction(SqliteConnection connection, long accountId, MasterData master, long id, DateTimeOffset now)
    {
        if (FindOwn(connection, accountId, id) is not { } owned)
        {
            return ChangeOutcome.NotCallers;
        }

        var row = owned.Row;
        if (owned.Started != null)
        {
            return ChangeOutcome.StillBuilding;
        }

        var kind = master.Structure(row.Kind);
        if (row.Level >= kind.Levels.Count)
        {
            return ChangeOutcome.NotAccepted;
        }

        if (!VillageChecks.CastleAllows(connection, accountId, master, row))
        {
            return ChangeOutcome.CastleCap;
        }

        if (kind.Id == FixedKinds.Wall)
        {
            Finish(connection, master, row, null);
            return ChangeOutcome.Saved;
        }

        if (!VillageChecks.BuilderFree(connection, accountId, master, row.Map, now + VillageChecks.ClockSlack))
        {
            return ChangeOutcome.NoBuilder;
        }

        connection.Command(
                "UPDATE player_structures SET progress = 0, build_started = $t WHERE id = $id",
                ("$id", id), ("$t", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery();
        return ChangeOutcome.Saved;
    }

    /// <summary>
    /// Ends the running construction of one of the caller's structures at once. One that the
    /// server's clock ended within the slack before is accepted as it stands: the player paid for it
    /// while the client still showed it running.
    /// </summary>
    public static ChangeOutcome FinishNow(SqliteConnection connection, long accountId, MasterData master, long id, DateTimeOffset now)
    {
        if (FindOwn(connection, accountId, id) is not { } owned)
        {
            return ChangeOutcome.NotCallers;
        }

        if (owned.Started != null)
        {
            Finish(connection, master, owned.Row, null);
            return ChangeOutcome.Saved;
        }

        var ended = connection.Command("SELECT ended FROM construction_ends WHERE structure_id = $id", ("$id", id)).ExecuteScalar();
        return ended is long at && at >= now.ToUnixTimeSeconds() - (long)VillageChecks.ClockSlack.TotalSeconds
            ? ChangeOutcome.Saved
            : ChangeOutcome.NothingRunning;
    }

    /// <summary>
    /// Adds an obstacle the client placed and answers its row id; null when the map, kind, cell or
    /// reward cannot be, its footprint is not free, or the map's growth window has no room for it.
    /// </summary>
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
        if (!FootprintIsFree(connection, accountId, master, map, kind.Grass, x, z)
            || !VillageChecks.TakeObstacleGrowth(connection, accountId, master, map))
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
    public static bool BuyMap(SqliteConnection connection, long accountId, MasterData master, int index)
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

        if (!VillageChecks.OnGrid(report.X, report.Z, kind.Grass)
            || VillageChecks.StructuresUnder(connection, accountId, master, map, kind.Grass, report.X, report.Z, 0).Count > 0)
        {
            return ChangeOutcome.Overlaps;
        }

        if (kind.Id != FixedKinds.Wall && !VillageChecks.BuilderFree(connection, accountId, master, map, now + VillageChecks.ClockSlack))
        {
            return ChangeOutcome.NoBuilder;
        }

        VillageChecks.ClearObstaclesUnder(connection, accountId, master, map, kind.Grass, report.X, report.Z);
        var row = new StructureRow(0, map, kind.Id, 0, report.X, report.Z, 0, amounts.Coin, amounts.Mana, amounts.DarkMana, amounts.Units, amounts.HitPoints);
        Villages.AppendStructure(connection, accountId, row, now.ToUnixTimeSeconds());
        return ChangeOutcome.Saved;
    }

    /// <summary>
    /// Whether a new obstacle's footprint of <paramref name="side"/> cells at [x, z] lies inside the
    /// grid and clear of every structure and standing obstacle of the map. An obstacle whose removal
    /// has begun does not count, since the client lets the player build there once it has shown it gone.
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

    private static ChangeOutcome Move(
        SqliteConnection connection, long accountId, MasterData master, StructureKind kind, int map, StructureReport report, DateTimeOffset now)
    {
        if (FindOwn(connection, accountId, report.Id) is not { } owned)
        {
            return ChangeOutcome.NotCallers;
        }

        var row = owned.Row;

        // a level one up is a construction the client has ended before the server's clock (with the
        // slack) has: a speed-up whose 3009 is still on its way, which ends it, or a claim; the level
        // stays the server's either way. One down is a client whose clock has not reached the end we
        // already counted, and the level stays too.
        var ahead = report.Level == row.Level + 1 && owned.Started != null;
        var behind = report.Level == row.Level - 1;
        if (row.Map != map || row.Kind != kind.Id || (report.Level != row.Level && !ahead && !behind) || report.Level > kind.Levels.Count
            || !VillageChecks.OnGrid(report.X, report.Z, kind.Grass))
        {
            return ChangeOutcome.NotAccepted;
        }

        if (MoveOverlaps(connection, accountId, master, kind, map, row, report, now))
        {
            return ChangeOutcome.Overlaps;
        }

        var level = row.Level;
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
                UPDATE player_structures SET x = $x, z = $z, coin = $c, mana = $n, dark_mana = $d, unit_capacity = $u, hit_points = $h
                WHERE id = $id
                """,
                ("$id", row.Id), ("$x", report.X), ("$z", report.Z), ("$c", amounts.Coin), ("$n", amounts.Mana),
                ("$d", amounts.DarkMana), ("$u", amounts.Units), ("$h", amounts.HitPoints))
            .ExecuteNonQuery();
        VillageChecks.ClearObstaclesUnder(connection, accountId, master, map, kind.Grass, report.X, report.Z);
        return ChangeOutcome.Saved;
    }

    /// <summary>
    /// Whether a move would leave the structure resting on another. A wall may rest on walls: a wall
    /// row's moves arrive one by one, so a wall may land where the next wall of its row still stands;
    /// the cell it left is kept, and a wall that still rests once its row has had time to arrive goes
    /// back (<see cref="VillageChecks.SettleWallRows"/>). Every wall of the map that no longer rests on
    /// anything after the move ends its rest.
    /// </summary>
    private static bool MoveOverlaps(
        SqliteConnection connection, long accountId, MasterData master, StructureKind kind, int map, StructureRow row, StructureReport report, DateTimeOffset now)
    {
        var under = VillageChecks.StructuresUnder(connection, accountId, master, map, kind.Grass, report.X, report.Z, row.Id);
        if (under.Count > 0 && (kind.Id != FixedKinds.Wall || under.Any(u => u.Kind != FixedKinds.Wall)))
        {
            return true;
        }

        if (under.Count > 0 && (row.X, row.Z) != (report.X, report.Z))
        {
            VillageChecks.RestWall(connection, row.Id, row.X, row.Z, now);
        }

        connection.Command("UPDATE player_structures SET x = $x, z = $z WHERE id = $id", ("$id", row.Id), ("$x", report.X), ("$z", report.Z))
            .ExecuteNonQuery();
        VillageChecks.SettleWallRows(connection, accountId, master, now, TimeSpan.MaxValue);
        return false;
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

    // ends a construction; clockEnd is when the server's clock ended it, null for an end bought at once
    private static StructureRow Finish(SqliteConnection connection, MasterData master, StructureRow row, long? clockEnd)
    {
        connection.Command(
                clockEnd == null
                    ? "DELETE FROM construction_ends WHERE structure_id = $id"
                    : "INSERT INTO construction_ends (structure_id, ended) VALUES ($id, $e) ON CONFLICT (structure_id) DO UPDATE SET ended = $e",
                ("$id", row.Id), ("$e", clockEnd))
            .ExecuteNonQuery();
        var kind = master.Structure(row.Kind);
        var level = Math.Min(row.Level + 1, kind.Levels.Count);
        var next = kind.Levels[level - 1];
        connection.Command(
                "UPDATE player_structures SET level = $l, progress = 100, build_started = NULL, hit_points = $h, unit_capacity = $u WHERE id = $id",
                ("$id", row.Id), ("$l", level), ("$h", next.HitPoints), ("$u", next.ArmyCapacity))
            .ExecuteNonQuery();

        // the client shows the level's experience when the construction ends
        if (level > row.Level && connection.Command("SELECT account_id FROM player_structures WHERE id = $id", ("$id", row.Id)).ExecuteScalar() is long owner)
        {
            PlayerExperience.Credit(connection, owner, master, next.XpAward);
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

    private static int CastleLevel(SqliteConnection connection, long accountId, MasterData master) =>
        VillageChecks.CastleLevel(connection, accountId, master);

    // How many of a kind one map may hold at the castle level; -1 for any number.
    private static int Quantity(MasterData master, int kindId, int castleLevel) =>
        master.Castle[castleLevel - 1].Unlocks.FirstOrDefault(u => u.StructureId == kindId)?.Quantity ?? 0;

    private static bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Villages.GridSide && z < Villages.GridSide;
}
