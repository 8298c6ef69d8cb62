using System.Globalization;
using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>A placed structure as the server keeps it; <see cref="Map"/> is the village map index 0 to 8.</summary>
internal sealed record StructureRow(
    long Id, int Map, int Kind, int Level, int X, int Z, double Progress,
    int Coin, int Mana, int DarkMana, int UnitCapacity, int HitPoints);

/// <summary>An obstacle on a village map; cleared ones keep their row with progress 100.</summary>
internal sealed record ObstacleRow(long Id, int Map, int Kind, int X, int Z, int IndexSo, int Progress, int Reward);

/// <summary>The player's profile row.</summary>
internal sealed record PlayerRow(string Username, int Level, int Experience, int Trophy, int IdPantheon);

/// <summary>
/// Each player's village. The starting village is made on the first request that needs it, in
/// the same transaction as that request, so a player never sees half a village.
/// </summary>
internal static class Villages
{
    public const int MapCount = 9;
    public const int GridSide = 40;

    public const long StartCoin = 750;
    public const long StartMana = 750;
    public const long StartDarkMana = 0;
    public const long StartCrystal = 500;

    // Map 0 of a new player: kind and preferred cell. The castle comes first: the client
    // takes the first structure of the home map as its castle.
    private static readonly (int Kind, int X, int Z)[] StartStructures =
    [
        (FixedKinds.Castle, 18, 18),
        (FixedKinds.Workshop, 13, 19),
        (FixedKinds.CoinMine, 24, 18),
        (FixedKinds.Barrack, 17, 24),
    ];

    private static readonly (int X, int Z)[] StartObstacles = [(6, 6), (31, 7), (7, 30), (31, 31), (19, 5), (4, 19)];

    /// <summary>The player's profile, making the starting village first when there is none.</summary>
    public static PlayerRow Ensure(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now)
    {
        var player = FindPlayer(connection, accountId);
        if (player != null)
        {
            return player;
        }

        Create(connection, accountId, master, now);
        return FindPlayer(connection, accountId)!;
    }

    public static PlayerRow? FindPlayer(SqliteConnection connection, long accountId)
    {
        using var reader = connection.Command(
                "SELECT username, level, experience, trophy, idpantheon FROM players WHERE account_id = $a", ("$a", accountId))
            .ExecuteReader();
        return reader.Read()
            ? new PlayerRow(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4))
            : null;
    }

    /// <summary>Stores the pantheon when none is chosen yet; false when one already is.</summary>
    public static bool ChoosePantheon(SqliteConnection connection, long accountId, int idPantheon) =>
        connection.Command(
                "UPDATE players SET idpantheon = $p WHERE account_id = $a AND idpantheon = 0",
                ("$a", accountId), ("$p", idPantheon))
            .ExecuteNonQuery() == 1;

    public static List<int> Maps(SqliteConnection connection, long accountId)
    {
        var maps = new List<int>();
        using var reader = connection.Command("SELECT map_index FROM player_maps WHERE account_id = $a ORDER BY map_index", ("$a", accountId))
            .ExecuteReader();
        while (reader.Read())
        {
            maps.Add(reader.GetInt32(0));
        }

        return maps;
    }

    /// <summary>The structures map by map, each map in the order its rows were appended (the castle of map 0 first).</summary>
    public static List<StructureRow> Structures(SqliteConnection connection, long accountId)
    {
        var rows = new List<StructureRow>();
        using var reader = connection.Command(
                """
                SELECT id, map_index, kind, level, x, z, progress, coin, mana, dark_mana, unit_capacity, hit_points
                FROM player_structures WHERE account_id = $a ORDER BY map_index, slot
                """,
                ("$a", accountId))
            .ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new StructureRow(
                reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4),
                reader.GetInt32(5), reader.GetDouble(6), reader.GetInt32(7), reader.GetInt32(8), reader.GetInt32(9),
                reader.GetInt32(10), reader.GetInt32(11)));
        }

        return rows;
    }

    public static List<ObstacleRow> Obstacles(SqliteConnection connection, long accountId)
    {
        var rows = new List<ObstacleRow>();
        using var reader = connection.Command(
                "SELECT id, map_index, kind, x, z, index_so, progress, reward FROM player_obstacles WHERE account_id = $a ORDER BY map_index, id",
                ("$a", accountId))
            .ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new ObstacleRow(
                reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4),
                reader.GetInt32(5), reader.GetInt32(6), reader.GetInt32(7)));
        }

        return rows;
    }

    private static void Create(SqliteConnection connection, long accountId, MasterData master, DateTimeOffset now)
    {
        connection.Command(
                "INSERT INTO players (account_id, username, level, experience, trophy, idpantheon, created) VALUES ($a, $n, 1, 0, 0, 0, $t)",
                ("$a", accountId), ("$n", "Chief" + (1000 + accountId).ToString(CultureInfo.InvariantCulture)),
                ("$t", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery();
        connection.Command("INSERT INTO player_maps (account_id, map_index) VALUES ($a, 0)", ("$a", accountId)).ExecuteNonQuery();

        // A purse the client has already reported (3002) stands; only missing currencies start fresh.
        Purses.SetIfAbsent(connection, accountId, Purses.Coin, StartCoin);
        Purses.SetIfAbsent(connection, accountId, Purses.Mana, StartMana);
        Purses.SetIfAbsent(connection, accountId, Purses.DarkMana, StartDarkMana);
        Purses.SetIfAbsent(connection, accountId, Purses.Crystal, StartCrystal);

        var grid = new CellGrid(GridSide);
        foreach (var (kindId, x, z) in StartStructures)
        {
            var kind = master.Structure(kindId);
            var (cx, cz) = grid.Place(kind.Grass, x, z);
            var row = kind.Levels[0];
            InsertStructure(connection, accountId, 0, kindId, 1, cx, cz, row.HitPoints, row.ArmyCapacity);
        }

        var obstacleKinds = master.Structures.Where(s => s.Category == Category.Obstacle).ToList();
        for (var i = 0; i < StartObstacles.Length && obstacleKinds.Count > 0; i++)
        {
            var kind = obstacleKinds[i % obstacleKinds.Count];
            var (cx, cz) = grid.Place(kind.Grass, StartObstacles[i].X, StartObstacles[i].Z);
            var award = kind.Levels.Count > 0 ? kind.Levels[0].CrystalAward : 0;
            connection.Command(
                    """
                    INSERT INTO player_obstacles (account_id, map_index, kind, x, z, index_so, progress, reward)
                    VALUES ($a, 0, $k, $x, $z, $i, 0, $r)
                    """,
                    ("$a", accountId), ("$k", kind.Id), ("$x", cx), ("$z", cz), ("$i", i),
                    ("$r", award > 0 ? Random.Shared.Next(award) : 0))
                .ExecuteNonQuery();
        }

        ShareStoredCurrency(connection, accountId, master);

        // the starting mines produce from now
        MiningClocks.SecondsSince(connection, accountId, now);
    }

    private static void InsertStructure(
        SqliteConnection connection, long accountId, int map, int kind, int level, int x, int z, int hitPoints, int unitCapacity) =>
        AppendStructure(connection, accountId, new StructureRow(0, map, kind, level, x, z, 100, 0, 0, 0, unitCapacity, hitPoints), null);

    /// <summary>Adds a structure at the end of its map's list and answers its row id.</summary>
    public static long AppendStructure(SqliteConnection connection, long accountId, StructureRow row, long? buildStarted) =>
        (long)connection.Command(
                """
                INSERT INTO player_structures
                    (account_id, map_index, slot, kind, level, x, z, progress, coin, mana, dark_mana, unit_capacity, hit_points, build_started)
                VALUES ($a, $m,
                    (SELECT coalesce(max(slot) + 1, 0) FROM player_structures WHERE account_id = $a AND map_index = $m),
                    $k, $l, $x, $z, $p, $c, $n, $d, $u, $h, $b)
                RETURNING id
                """,
                ("$a", accountId), ("$m", row.Map), ("$k", row.Kind), ("$l", row.Level), ("$x", row.X), ("$z", row.Z),
                ("$p", row.Progress), ("$c", row.Coin), ("$n", row.Mana), ("$d", row.DarkMana), ("$u", row.UnitCapacity),
                ("$h", row.HitPoints), ("$b", buildStarted))
            .ExecuteScalar()!;

    /// <summary>Spreads the starting purse over the castle and the storages, each up to what it holds.</summary>
    private static void ShareStoredCurrency(SqliteConnection connection, long accountId, MasterData master)
    {
        var left = new Dictionary<Resource, long>
        {
            [Resource.Coin] = Purses.Get(connection, accountId, Purses.Coin) ?? 0,
            [Resource.Mana] = Purses.Get(connection, accountId, Purses.Mana) ?? 0,
            [Resource.DarkMana] = Purses.Get(connection, accountId, Purses.DarkMana) ?? 0,
        };
        foreach (var row in Structures(connection, accountId))
        {
            var level = StorageLevel(master, row);
            if (level == null)
            {
                continue;
            }

            var share = new Dictionary<Resource, long>();
            foreach (var resource in left.Keys.ToList())
            {
                share[resource] = Math.Min(left[resource], level.Capacity(resource));
                left[resource] -= share[resource];
            }

            connection.Command(
                    "UPDATE player_structures SET coin = $c, mana = $m, dark_mana = $d WHERE id = $id",
                    ("$id", row.Id), ("$c", share[Resource.Coin]), ("$m", share[Resource.Mana]), ("$d", share[Resource.DarkMana]))
                .ExecuteNonQuery();
        }
    }

    /// <summary>The housing of the village: army capacity of every structure's level on every map, the clan house left out.</summary>
    public static int ArmyCapacity(MasterData master, IEnumerable<StructureRow> structures)
    {
        var places = 0;
        foreach (var row in structures)
        {
            var kind = master.Structure(row.Kind);
            if (row.Level >= 1 && row.Level <= kind.Levels.Count && row.Kind != FixedKinds.ClanHouse)
            {
                places += kind.Levels[row.Level - 1].ArmyCapacity;
            }
        }

        return places;
    }

    /// <summary>The highest level of a structure kind over every map; 0 when the village has none.</summary>
    public static int HighestLevel(IEnumerable<StructureRow> structures, int kind) =>
        structures.Where(r => r.Kind == kind).Select(r => r.Level).DefaultIfEmpty(0).Max();

    /// <summary>The level row of a finished castle or storage; null for anything that does not keep currency.</summary>
    public static StructureLevel? StorageLevel(MasterData master, StructureRow row)
    {
        var kind = master.Structure(row.Kind);
        if (row.Level < 1 || row.Level > kind.Levels.Count || kind.Category == Category.Obstacle)
        {
            return null;
        }

        var level = kind.Levels[row.Level - 1];
        if (row.Kind == FixedKinds.Castle)
        {
            return level;
        }

        var holds = Enum.GetValues<Resource>().Any(r => level.Capacity(r) > 0 && level.Production(r) == 0);
        return holds ? level : null;
    }
}

/// <summary>
/// Free cells of a square village grid. A footprint stands at its cell as the client reads it
/// (<see cref="MasterRules.Footprint"/>) and is kept one cell clear of the edge and of every other
/// footprint, so the client's placement never sees two structures touch.
/// </summary>
internal sealed class CellGrid(int side)
{
    private readonly bool[,] _taken = new bool[side, side];

    public int Side => side;

    /// <summary>Takes the free spot nearest the wanted cell and answers it.</summary>
    public (int X, int Z) Place(int size, int x, int z)
    {
        for (var ring = 0; ring < side; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring || !Fits(size, x + dx, z + dz))
                    {
                        continue;
                    }

                    Take(size, x + dx, z + dz);
                    return (x + dx, z + dz);
                }
            }
        }

        throw new InvalidOperationException($"No free spot for a footprint of {size} on a grid of {side}.");
    }

    private bool Fits(int size, int x, int z)
    {
        var (lx, lz) = (x + MasterRules.FootprintLow(size), z + MasterRules.FootprintLow(size));
        if (size < 1 || lx < 1 || lz < 1 || lx + size > side - 1 || lz + size > side - 1)
        {
            return false;
        }

        for (var i = lx - 1; i <= lx + size; i++)
        {
            for (var j = lz - 1; j <= lz + size; j++)
            {
                if (_taken[i, j])
                {
                    return false;
                }
            }
        }

        return true;
    }

    // The footprint and a ring around it, so the next footprint leaves two cells between.
    private void Take(int size, int x, int z)
    {
        var (lx, lz) = (x + MasterRules.FootprintLow(size), z + MasterRules.FootprintLow(size));
        for (var i = Math.Max(0, lx - 1); i <= Math.Min(side - 1, lx + size); i++)
        {
            for (var j = Math.Max(0, lz - 1); j <= Math.Min(side - 1, lz + size); j++)
            {
                _taken[i, j] = true;
            }
        }
    }
}
