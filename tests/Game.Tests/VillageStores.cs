using Game.Core;
using Game.Model;

namespace Game.Tests;

/// <summary>Small structure masters and villages for the economy and village request tests.</summary>
internal static class VillageStores
{
    public const int Castle = 1, CoinMine = 2, CoinStorage = 3, ManaMine = 4, ManaStorage = 5, DarkMine = 6, Workshop = 15, Wall = 26;

    /// <summary>Types 1 to 34 with ten level rows each; level L of the castle and storages holds 1000 × L, a mine makes 100 × L an hour.</summary>
    public static StructureListStore Master()
    {
        var types = new List<StructureDetail>();
        for (var id = 1; id <= 34; id++)
        {
            var rows = new List<InfoStructureData>();
            for (var level = 1; level <= 10; level++)
            {
                rows.Add(new InfoStructureData
                {
                    level = level,
                    hit_points = 100 * level,
                    coin_capacity = id is Castle or CoinStorage ? 1000 * level : 0,
                    mana_capacity = id is Castle or ManaStorage ? 1000 * level : 0,
                    dark_mana_capacity = id == 7 ? 100 * level : 0,
                    coin_production_rate = id == CoinMine ? 100 * level : 0,
                    mana_production_rate = id == ManaMine ? 100 * level : 0,
                    dark_mana_production_rate = id == DarkMine ? 10 * level : 0,
                });
            }

            types.Add(new StructureDetail
            {
                structureName = "Type " + id,
                listInfoStructureData = new ListInfoStructureData { structureId = id, infoStructureData = rows },
            });
        }

        return new StructureListStore { structureList = types };
    }

    /// <summary>Nine maps; map 0 holds the given rows, numbered by their position.</summary>
    public static UserStructureStore Village(params UserStructure[] home)
    {
        var maps = Enumerable.Range(0, 9).Select(_ => new UserStructureInMap { userStructureMap = new List<UserStructure>() }).ToList();
        for (var i = 0; i < home.Length; i++)
        {
            home[i].userStuctureGlobalId = i;
            maps[0].userStructureMap!.Add(home[i]);
        }

        return new UserStructureStore { userStructureBuilding = maps };
    }

    public static UserStructure Row(int kind, int level = 1, int id = 0, int x = 0, int z = 0) =>
        new() { idbuildings = kind, structure_level = level, iduser_buildings = id, idmap = 10, posisi_grid = new[] { x, z }, progress = 100 };

    /// <summary>One counter per master type, nine maps each.</summary>
    public static List<StructureCounter> Counters() =>
        Enumerable.Range(0, 34).Select(i => new StructureCounter
        {
            structureID = i,
            totalStructureEveryMap = Enumerable.Repeat(0, 9).ToList(),
            structureDataLevelAndMap = new List<StructureLevelNMap>(),
        }).ToList();

    /// <summary>Gives the scene context a master, a village, counters and an empty obstacle store.</summary>
    public static void Install(GameManager context, params UserStructure[] home)
    {
        context.structureListStore = Master();
        context.userStructureListStore = Village(home);
        context.userStatsDataStore!.structureCounters = Counters();
        context.userObsList = new UserObstacle
        {
            userObstacleMap = Enumerable.Range(0, 9).Select(_ => new UserObstacleList { userObstacleList = new List<UserObstacleDetailData>() }).ToList(),
        };
    }
}
