using System.Collections;
using System.Globalization;
using Engine;
using Game.Model;
using Game.Net;

namespace Game.Startup;

/// <summary>The player's own data: structures, stats, heroes, obstacles, the obstacle spawn check and the battle logs.</summary>
public sealed partial class InitialMasterLoader
{
    /// <summary>Village maps a player can own; map titles and obstacle slots run from 0 to this minus 1.</summary>
    public const int VillageMapCount = 9;

    private UserStructureStore? _userStructureList;
    private UserHeroStore? _userHeroSO;
    private AttackAndDefenseLogStore? _logAttackSO;
    private AttackAndDefenseLogStore? _logDefenseSO;

    public UserStructureStore userStructureList { get => Shared(ref _userStructureList, StorePaths.UserStructureStore); set => _userStructureList = value; }

    public UserHeroStore userHeroSO { get => Shared(ref _userHeroSO, StorePaths.UserHeroStore); set => _userHeroSO = value; }

    public AttackAndDefenseLogStore logAttackSO { get => Shared(ref _logAttackSO, StorePaths.AttackLogStore); set => _logAttackSO = value; }

    public AttackAndDefenseLogStore logDefenseSO { get => Shared(ref _logDefenseSO, StorePaths.DefenseLogStore); set => _logDefenseSO = value; }

    /// <summary>The player's structures (2006); an answer without maps cannot go on.</summary>
    public IEnumerator LoadUserStructure()
    {
        PostMaster("2006", text =>
        {
            var answer = Read<CallBackAPIUserStructure>(text, "2006");
            if (!IsSuccess("2006", answer?.status))
            {
                return;
            }

            // an answer without the village's maps would show an empty village: it cannot go on
            if (answer!.data?.userStructureBuilding is not { Count: > 0 } maps)
            {
                CannotGoOn("The village answer (2006) holds no maps");
                return;
            }

            SaveDataUserStructureToSOUserBuilding(maps);
            FinishStep();
        });
        yield break;
    }

    /// <summary>The player's stats (2008), then the altar's look for the player's pantheon.</summary>
    public IEnumerator LoadUserStats()
    {
        PostMaster("2008", text =>
        {
            var answer = Read<CallBackAPIUserStats>(text, "2008");
            if (!IsSuccess("2008", answer?.status))
            {
                return;
            }

            if (answer!.data == null)
            {
                // without stats the main scene has no purse or maps to show
                Refused("2008", answer.status);
                return;
            }

            SaveDataUserStatsToSO(answer.data);
            LoginData.userPhanteon = answer.data.idpantheon;
            ModifyAltarStructureList();
            FinishStep();
        });
        yield break;
    }

    /// <summary>The player's heroes (2014).</summary>
    public IEnumerator LoadUserHeroes()
    {
        PostMaster("2014", text =>
        {
            var status = Read<CallBackAPIDataGlobal>(text, "2014")?.status;
            if (status != 200)
            {
                Refused("2014", status, "gs_pu_077");
                return;
            }

            userHeroSO.userHeroList = Read<CallBackAPIUserHeroes>(text, "2014")?.data;
            FinishStep();
        });
        yield break;
    }

    /// <summary>The player's obstacles (2029); the routine goes on once an answer with a status is in.</summary>
    public IEnumerator LoadUserObstacle()
    {
        CallbackLoadUserObstacle? answer = null;
        PostMaster("2029", text =>
        {
            // an unreadable answer, or one without a status, counts as refused, so the routine does not wait for ever
            answer = Read<CallbackLoadUserObstacle>(text, "2029") is { status: not 0 } read ? read : new CallbackLoadUserObstacle { status = -1 };
        });
        yield return Wait.Until(() => answer is { status: not 0 });
        if (answer!.status != 200)
        {
            Refused("2029", answer.status);
            yield break;
        }

        var store = userObstacleListMaster ??= Runtime.Assets.Store<UserObstacle>(StorePaths.UserObstacle);
        var maps = mapCostStore.mapCostList ?? new List<MapCost>();
        while (store.userObstacleMap.Count < VillageMapCount)
        {
            store.userObstacleMap.Add(new UserObstacleList());
        }

        for (var i = 0; i < maps.Count; i++)
        {
            var slot = maps[i].idmap - (i == 0 ? 10 : 1);
            if (slot < 0 || slot >= store.userObstacleMap.Count)
            {
                Log.Warning($"Map id {maps[i].idmap} at price position {i} has no obstacle slot; not cleared.");
                continue;
            }

            store.userObstacleMap[slot] = new UserObstacleList { userObstacleList = new List<UserObstacleDetailData>() };
        }

        yield return null;

        foreach (var row in WithoutMissing(answer.data, "2029"))
        {
            AddObstacle(store, maps, row);
        }

        FinishStep();
    }

    /// <summary>Whether new obstacles may appear (1014); the routine goes on once a successful answer is in.</summary>
    public IEnumerator CekWaktuSpawnObstacle()
    {
        CallbackCekSpawnObstacle? answer = null;
        PostMaster("1014", text =>
        {
            answer = Read<CallbackCekSpawnObstacle>(text, "1014");
            if (answer?.status != 200)
            {
                // the step cannot finish on this answer; the screen's reload starts it again
                Refused("1014", answer?.status);
            }
        });
        yield return Wait.Until(() => answer is { status: 200 });
        obstacleListMaster.isObstacleCanBespawned = answer!.data?.status ?? false;
        FinishStep();
    }

    /// <summary>The player's attack log (2016, "0").</summary>
    public IEnumerator LoadLogAttackEnumerator() => LoadLog("0", () => logAttackSO);

    /// <summary>The player's defense log (2016, "1").</summary>
    public IEnumerator LoadLogDefenseEnumerator() => LoadLog("1", () => logDefenseSO);

    /// <summary>Every structure checked against its type's level count; the list replaces the stored one.</summary>
    public void SaveDataUserStructureToSOUserBuilding(List<UserStructureInMap> userStructure)
    {
        ArgumentNullException.ThrowIfNull(userStructure);
        var master = structureListStore.structureList ?? new List<StructureDetail>();
        for (var m = 0; m < userStructure.Count; m++)
        {
            var map = userStructure[m] ??= new UserStructureInMap();
            map.userStructureMap = WithoutMissing(map.userStructureMap, "2006");
            foreach (var s in map.userStructureMap)
            {
                var type = s.idbuildings >= 1 && s.idbuildings <= master.Count ? master[s.idbuildings - 1] : null;
                var rows = type?.listInfoStructureData?.infoStructureData;
                if (rows == null)
                {
                    // kept as sent: dropping it would lose the player's structure on the next save
                    Log.Warning($"Structure type {s.idbuildings} on map {m} is not in the master data; kept as sent.");
                    continue;
                }

                var levels = rows.Count;
                if (s.progress != 100f && s.structure_level == levels)
                {
                    s.progress = 100f;
                }

                if (s.progress == 100f && s.structure_level > levels)
                {
                    s.structure_level = levels;
                }
            }
        }

        userStructureList.userStructureBuilding = userStructure;
    }

    /// <summary>Owned maps by title, the owned-map flags rebuilt from them, quest stars by quest id; then stored.</summary>
    public void SaveDataUserStatsToSO(UserStatsData userStats)
    {
        ArgumentNullException.ThrowIfNull(userStats);
        userStats.mapAvailable = WithoutMissing(userStats.mapAvailable, "2008");
        SortStable(userStats.mapAvailable, m => m.title);
        userStats.mapPlayer = new bool[VillageMapCount];
        foreach (var map in userStats.mapAvailable)
        {
            if (map.title >= 0 && map.title < VillageMapCount)
            {
                userStats.mapPlayer[map.title] = true;
            }
            else
            {
                Log.Warning($"Owned map title {map.title} is not a village map; not marked.");
            }
        }

        userStats.questInsideData = WithoutMissing(userStats.questInsideData, "2008");
        SortStable(userStats.questInsideData, q => q.idquest);
        userStatsStore.userStatsData = userStats;
    }

    private IEnumerator LoadLog(string attackOrDefence, Func<AttackAndDefenseLogStore> store)
    {
        PostMaster("2016", text =>
        {
            var status = Read<CallBackAPIDataGlobal>(text, "2016")?.status;
            if (!IsSuccess("2016", status))
            {
                return;
            }

            var logs = Read<AttackAndDefenseLogListTemp>(text, "2016")?.data;
            store().attackAndDefenseLogList = new AttackAndDefenseLogList { attackAndDefenseLogList = WithoutMissing(logs, "2016") };
            FinishStep();
        }, ("attack_or_defence", attackOrDefence));
        yield break;
    }

    /// <summary>One obstacle row into the slot of its map's title; removed ones and rows that cannot be read are left out.</summary>
    private void AddObstacle(UserObstacle store, List<MapCost> maps, CallbackUserObstacle row)
    {
        var grid = (row.posisi_grid ?? string.Empty).Split(',');
        if (grid.Length < 2
            || !int.TryParse(grid[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(grid[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var z)
            || !int.TryParse(row.progress, NumberStyles.Integer, CultureInfo.InvariantCulture, out var progress)
            || !int.TryParse(row.idbuildings, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind))
        {
            Log.Warning($"Obstacle {row.iduser_obstacle} could not be read (grid '{row.posisi_grid}', progress '{row.progress}'); left out.");
            return;
        }

        if (progress >= 100)
        {
            return;
        }

        foreach (var map in maps)
        {
            if (map.idmap.ToString(CultureInfo.InvariantCulture) != row.idmap)
            {
                continue;
            }

            if (!int.TryParse(map.title, NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot) || slot < 0 || slot >= store.userObstacleMap.Count)
            {
                Log.Warning($"Map {map.idmap} has title '{map.title}', not an obstacle slot; obstacle {row.iduser_obstacle} left out there.");
                continue;
            }

            var list = (store.userObstacleMap[slot] ??= new UserObstacleList()).userObstacleList ??= new List<UserObstacleDetailData>();
            list.Add(new UserObstacleDetailData
            {
                iduser_obstacle = row.iduser_obstacle,
                idObstacle = kind,
                indexPos = new[] { x, z },
                removeProgress = progress,
                obstacleReward = row.ObstacleReward,
            });
        }
    }
}
