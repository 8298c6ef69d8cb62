using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>
/// What the server checks of a player's constructions and layout before it takes a change: the
/// castle's caps, the free builders, the grid, footprints that overlap, and the walls of a row that
/// rest on each other while the row's moves arrive. The money of a change is not checked here.
/// </summary>
internal static class VillageChecks
{
    /// <summary>
    /// How far the server's clock gives the client's a head start: the client counts a construction
    /// from its click, the server from the request's arrival in whole seconds, so the client may see
    /// an end up to this much earlier and act on it at once.
    /// </summary>
    public static readonly TimeSpan ClockSlack = TimeSpan.FromSeconds(3);

    /// <summary>How long a wall may rest on another wall before the row counts as ended and the wall goes back.</summary>
    public static readonly TimeSpan RowSettle = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Whether the castle lets this structure start its next level. The castle itself goes up once
    /// every requirement of its level is met somewhere in the village (a kind at that level or
    /// higher); any other kind may reach the level its entry at the castle's level names, and a kind
    /// without an entry stays where it is.
    /// </summary>
    public static bool CastleAllows(SqliteConnection connection, long accountId, MasterData master, StructureRow row)
    {
        var castle = master.Castle[CastleLevel(connection, accountId, master) - 1];
        if (row.Kind == FixedKinds.Castle)
        {
            var structures = Villages.Structures(connection, accountId);
            return castle.Requirements.All(r => Villages.HighestLevel(structures, r.StructureId) >= r.StructureLevel);
        }

        var entry = castle.Requirements.FirstOrDefault(r => r.StructureId == row.Kind);
        return entry != null && row.Level + 1 <= entry.StructureLevel;
    }

    /// <summary>
    /// Whether a builder of the map is free at <paramref name="now"/>: every builder hut of the map is
    /// one, every construction and every obstacle removal still running on it keeps one busy, as the
    /// client counts them. Walls hold no builder here: a wall row goes up at once, one wall per builder
    /// is not asked of it.
    /// </summary>
    public static bool BuilderFree(SqliteConnection connection, long accountId, MasterData master, int map, DateTimeOffset now)
    {
        var seconds = now.ToUnixTimeSeconds();
        var huts = 0;
        var busy = 0;
        using (var reader = connection.Command(
                       "SELECT kind, level, build_started FROM player_structures WHERE account_id = $a AND map_index = $m",
                       ("$a", accountId), ("$m", map))
                   .ExecuteReader())
        {
            while (reader.Read())
            {
                var kind = master.Structure(reader.GetInt32(0));
                if (kind.Id == FixedKinds.Workshop)
                {
                    huts++;
                }

                var level = reader.GetInt32(1);
                if (!reader.IsDBNull(2) && kind.Id != FixedKinds.Wall && level < kind.Levels.Count
                    && reader.GetInt64(2) + kind.Levels[level].TimeToBuild > seconds)
                {
                    busy++;
                }
            }
        }

        using (var reader = connection.Command(
                       """
                       SELECT kind, removal_started FROM player_obstacles
                       WHERE account_id = $a AND map_index = $m AND removal_started IS NOT NULL AND progress < 100
                       """,
                       ("$a", accountId), ("$m", map))
                   .ExecuteReader())
        {
            while (reader.Read())
            {
                var kind = master.Structure(reader.GetInt32(0));
                var time = kind.Levels.Count > 0 ? kind.Levels[0].TimeToBuild : 0;
                if (reader.GetInt64(1) + time > seconds)
                {
                    busy++;
                }
            }
        }

        return huts - busy >= 1;
    }

    /// <summary>The castle's level: the level of the first structure of map 0, at least 1.</summary>
    public static int CastleLevel(SqliteConnection connection, long accountId, MasterData master)
    {
        var level = connection.Command(
                "SELECT level FROM player_structures WHERE account_id = $a AND map_index = 0 ORDER BY slot LIMIT 1", ("$a", accountId))
            .ExecuteScalar() is long l ? (int)l : 1;
        return Math.Clamp(level, 1, master.Castle.Count);
    }

    /// <summary>Whether every cell of a footprint of <paramref name="side"/> at [x, z] lies on the grid.</summary>
    public static bool OnGrid(int x, int z, int side) =>
        MasterRules.Footprint(x, z, side).All(c => c.X >= 0 && c.Z >= 0 && c.X < Villages.GridSide && c.Z < Villages.GridSide);

    /// <summary>The structures of a map whose footprints share a cell with a footprint of <paramref name="side"/> at [x, z], one row left out.</summary>
    public static List<(long Id, int Kind)> StructuresUnder(
        SqliteConnection connection, long accountId, MasterData master, int map, int side, int x, int z, long leaveOut)
    {
        var wanted = MasterRules.Footprint(x, z, side).ToHashSet();
        var found = new List<(long, int)>();
        using var reader = connection.Command(
                "SELECT id, kind, x, z FROM player_structures WHERE account_id = $a AND map_index = $m AND id <> $id",
                ("$a", accountId), ("$m", map), ("$id", leaveOut))
            .ExecuteReader();
        while (reader.Read())
        {
            var kind = master.Structure(reader.GetInt32(1));
            if (MasterRules.Footprint(reader.GetInt32(2), reader.GetInt32(3), kind.Grass).Any(wanted.Contains))
            {
                found.Add((reader.GetInt64(0), kind.Id));
            }
        }

        return found;
    }

    /// <summary>
    /// Takes away the standing obstacles under a structure's footprint. A player in the tutorial's
    /// first part is shown no obstacle and builds where the server holds one; no obstacle may stand
    /// on a structure, so it goes, without the reward a removal gives. One whose removal runs stays:
    /// its builder ends it.
    /// </summary>
    public static int ClearObstaclesUnder(SqliteConnection connection, long accountId, MasterData master, int map, int side, int x, int z)
    {
        var wanted = MasterRules.Footprint(x, z, side).ToHashSet();
        var under = new List<long>();
        using (var reader = connection.Command(
                       """
                       SELECT id, kind, x, z FROM player_obstacles
                       WHERE account_id = $a AND map_index = $m AND progress < 100 AND removal_started IS NULL
                       """,
                       ("$a", accountId), ("$m", map))
                   .ExecuteReader())
        {
            while (reader.Read())
            {
                var kind = master.Structures.FirstOrDefault(k => k.Id == reader.GetInt32(1));
                if (kind == null || MasterRules.Footprint(reader.GetInt32(2), reader.GetInt32(3), kind.Grass).Any(wanted.Contains))
                {
                    under.Add(reader.GetInt64(0));
                }
            }
        }

        foreach (var id in under)
        {
            connection.Command("DELETE FROM player_obstacles WHERE id = $id", ("$id", id)).ExecuteNonQuery();
        }

        return under.Count;
    }

    /// <summary>Takes away every standing obstacle that lies under one of the player's structures, on every map.</summary>
    public static int ClearObstaclesUnderStructures(SqliteConnection connection, long accountId, MasterData master)
    {
        var cleared = 0;
        foreach (var row in Villages.Structures(connection, accountId))
        {
            cleared += ClearObstaclesUnder(connection, accountId, master, row.Map, master.Structure(row.Kind).Grass, row.X, row.Z);
        }

        return cleared;
    }

    /// <summary>Keeps the cell a wall left when it moves onto another wall, unless it rests already (its row moves on).</summary>
    public static void RestWall(SqliteConnection connection, long wallId, int fromX, int fromZ, DateTimeOffset now) =>
        connection.Command(
                "INSERT INTO wall_rests (structure_id, x, z, moved) VALUES ($id, $x, $z, $t) ON CONFLICT (structure_id) DO UPDATE SET moved = $t",
                ("$id", wallId), ("$x", fromX), ("$z", fromZ), ("$t", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery();

    /// <summary>
    /// Ends the rest of every wall of the player that no longer overlaps anything, and sends back the
    /// walls that still rest on another structure after <paramref name="after"/>: a row whose moves
    /// have all arrived stands sound, so one still overlapping was no row's. Such a wall goes back to
    /// the cell it left, or when that is taken to the free cell nearest it. Answers the walls sent back.
    /// </summary>
    public static int SettleWallRows(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now, TimeSpan after)
    {
        var rests = new List<(long Id, int X, int Z, long Moved)>();
        using (var reader = connection.Command(
                       """
                       SELECT r.structure_id, r.x, r.z, r.moved FROM wall_rests r
                       JOIN player_structures s ON s.id = r.structure_id WHERE s.account_id = $a
                       """,
                       ("$a", accountId))
                   .ExecuteReader())
        {
            while (reader.Read())
            {
                rests.Add((reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt64(3)));
            }
        }

        var sentBack = 0;
        var wall = master.Structure(FixedKinds.Wall);
        foreach (var (id, fromX, fromZ, moved) in rests)
        {
            var at = connection.Command("SELECT map_index, x, z FROM player_structures WHERE id = $id", ("$id", id)).ExecuteReader();
            (int Map, int X, int Z) cell;
            using (at)
            {
                if (!at.Read())
                {
                    continue;
                }

                cell = (at.GetInt32(0), at.GetInt32(1), at.GetInt32(2));
            }

            var overlapped = StructuresUnder(connection, accountId, master, cell.Map, wall.Grass, cell.X, cell.Z, id).Count > 0;
            if (overlapped && now.ToUnixTimeSeconds() - moved < after.TotalSeconds)
            {
                continue;
            }

            if (overlapped)
            {
                var (x, z) = FreeCellNear(connection, accountId, master, cell.Map, wall.Grass, fromX, fromZ, id);
                connection.Command("UPDATE player_structures SET x = $x, z = $z WHERE id = $id", ("$id", id), ("$x", x), ("$z", z)).ExecuteNonQuery();
                ClearObstaclesUnder(connection, accountId, master, cell.Map, wall.Grass, x, z);
                sentBack++;
            }

            connection.Command("DELETE FROM wall_rests WHERE structure_id = $id", ("$id", id)).ExecuteNonQuery();
        }

        return sentBack;
    }

    /// <summary>
    /// Opens a growth window for new obstacles when the last one opened at least the master data's
    /// window ago and every map of the player has room for the most a window adds; the map's count
    /// of new obstacles starts again then. Answers whether new obstacles may appear (request 1014).
    /// </summary>
    public static bool OpenObstacleWindow(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now)
    {
        var growth = master.Maps.Obstacles;
        var opened = connection.Command("SELECT opened FROM obstacle_windows WHERE account_id = $a", ("$a", accountId)).ExecuteScalar();
        if (opened is long at && now.ToUnixTimeSeconds() - at < growth.WindowSeconds)
        {
            return false;
        }

        if (Villages.Maps(connection, accountId).Any(map => StandingObstacles(connection, accountId, map) + growth.MostNew > growth.MostStanding))
        {
            return false;
        }

        connection.Command(
                "INSERT INTO obstacle_windows (account_id, opened) VALUES ($a, $t) ON CONFLICT (account_id) DO UPDATE SET opened = $t",
                ("$a", accountId), ("$t", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery();
        connection.Command("DELETE FROM obstacle_spawns WHERE account_id = $a", ("$a", accountId)).ExecuteNonQuery();
        return true;
    }

    /// <summary>
    /// Counts a new obstacle of a map against the open growth window: false, and nothing counted,
    /// when no window was opened, the map has had its most new obstacles in it, or holds its most standing.
    /// </summary>
    public static bool TakeObstacleGrowth(SqliteConnection connection, long accountId, MasterData master, int map)
    {
        var growth = master.Maps.Obstacles;
        if (connection.Command("SELECT opened FROM obstacle_windows WHERE account_id = $a", ("$a", accountId)).ExecuteScalar() is not long)
        {
            return false;
        }

        var spawned = connection.Command(
                "SELECT spawned FROM obstacle_spawns WHERE account_id = $a AND map_index = $m", ("$a", accountId), ("$m", map))
            .ExecuteScalar() is long n ? n : 0;
        if (spawned >= growth.MostNew || StandingObstacles(connection, accountId, map) >= growth.MostStanding)
        {
            return false;
        }

        connection.Command(
                """
                INSERT INTO obstacle_spawns (account_id, map_index, spawned) VALUES ($a, $m, 1)
                ON CONFLICT (account_id, map_index) DO UPDATE SET spawned = spawned + 1
                """,
                ("$a", accountId), ("$m", map))
            .ExecuteNonQuery();
        return true;
    }

    private static long StandingObstacles(SqliteConnection connection, long accountId, int map) =>
        (long)connection.Command(
                "SELECT count(*) FROM player_obstacles WHERE account_id = $a AND map_index = $m AND progress < 100", ("$a", accountId), ("$m", map))
            .ExecuteScalar()!;

    // the cell nearest [x, z], in growing rings, where the footprint lies on the grid clear of every other structure
    private static (int X, int Z) FreeCellNear(SqliteConnection connection, long accountId, MasterData master, int map, int side, int x, int z, long leaveOut)
    {
        for (var ring = 0; ring < Villages.GridSide * 2; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    var (cx, cz) = (x + dx, z + dz);
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) == ring && OnGrid(cx, cz, side)
                        && StructuresUnder(connection, accountId, master, map, side, cx, cz, leaveOut).Count == 0)
                    {
                        return (cx, cz);
                    }
                }
            }
        }

        return (x, z);
    }
}
