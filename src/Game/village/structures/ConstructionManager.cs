using System.Collections;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>
/// The clock of the maps not shown: advances their constructions and obstacle removals every frame
/// from plain records and finishes them itself; catches them up after the background and a battle.
/// </summary>
public sealed partial class ConstructionManager : Component
{
    /// <summary>The constructions running on the maps not shown.</summary>
    public List<ConstructionData> constructionDataAllStructures = new();

    /// <summary>The obstacle removals running on the maps not shown.</summary>
    public List<UserObstacleRemoveProgress> userObstacleRemoveProgressList = new();

    public bool isPaused;

    private bool _routineRun;

    private static GameManager? Context => GameManager._instance;

    protected override void OnUpdate()
    {
        var gm = Context;
        if (gm == null)
        {
            return;
        }

        for (var i = 0; i < constructionDataAllStructures.Count; i++)
        {
            var entry = constructionDataAllStructures[i];
            if (entry.idMapStructure == gm.indexMap || RecordOf(gm, entry) is not { } record)
            {
                continue;
            }

            entry.timePassed += Time.DeltaTime;
            record.progress = entry.timeToBuild > 0 ? Math.Min(100f, entry.timePassed / entry.timeToBuild * 100f) : 100f;
            if (entry.timePassed > entry.timeToBuild)
            {
                Complete(gm, entry, record);
                constructionDataAllStructures.RemoveAt(i);
                i--;
                gm.uiManager?.InitialUIStatsPlayer();
            }
        }

        for (var i = 0; i < userObstacleRemoveProgressList.Count; i++)
        {
            var entry = userObstacleRemoveProgressList[i];
            if (entry.idMapObs == gm.indexMap)
            {
                continue;
            }

            if (entry.removeProgress < 100f)
            {
                // percent at the rate of the kind's removal time, as the shown map's clock runs
                var record = ObstacleOf(gm, entry);
                var seconds = record != null ? gm.structureListStore?.structureList.LevelRow(record.idObstacle, 0)?.time_to_build ?? 0 : 0;
                entry.removeProgress = seconds > 0 ? Math.Min(100f, entry.removeProgress + (Time.DeltaTime / seconds * 100f)) : 100f;
                if (record != null)
                {
                    record.removeProgress = entry.removeProgress;
                }

                continue;
            }

            RemoveIndexUserObsList(i);
            entry.obstacleSceneObjectWillRemove?.Destroy();
            userObstacleRemoveProgressList.RemoveAt(i);
            i--;
        }
    }

    // the records' level goes up; the builders of that map are counted when it is shown
    private static void Complete(GameManager gm, ConstructionData entry, UserStructure record)
    {
        var master = gm.structureListStore?.structureList;
        record.structure_level += 1;
        var level = record.structure_level;
        record.progress = 100f;
        var row = master.LevelRow(entry.idStructure, level - 1);
        if (row != null)
        {
            record.internal_unit_hit_points = row.hit_points;
        }

        var counters = gm.userStatsDataStore?.structureCounters;
        var k = entry.idStructure - 1;
        if (counters != null && k >= 0 && k < counters.Count && counters[k].structureDataLevelAndMap is { } levels
            && entry.specificId >= 0 && entry.specificId < levels.Count)
        {
            levels[entry.specificId].level += 1;
        }

        if (row != null)
        {
            foreach (var type in MineResource.All)
            {
                if (MineResource.Rate(row, type) > 0)
                {
                    gm.miningManager?.SaveMiningProgressTemp(type, record);
                }
            }
        }

        if (level == 1)
        {
            gm.initialDataLoader?.SeparatedUserMining(entry.idMapStructure, k, 0, record);
            gm.structureStorageManager?.AddUserStorage(entry.idMapStructure, k, 0, record);
        }

        if (entry.idStructure == StructureKinds.Castle && gm.initialDataLoader is { } loader)
        {
            loader.LoadUnlockBuildingData();
            loader.LoadCastleRequirement();
            loader.ComparingCastleUnlock();
        }

        if (row != null)
        {
            gm.calculaterManager.CalculateUserExp(row.xp_award);
        }
    }

    /// <summary>Completes one obstacle removal of the list: the record goes, the ones after it are renumbered, the rewards are given.</summary>
    public void RemoveIndexUserObsList(int indexUserObsListRemove)
    {
        var gm = Context;
        if (gm == null || indexUserObsListRemove < 0 || indexUserObsListRemove >= userObstacleRemoveProgressList.Count)
        {
            return;
        }

        var entry = userObstacleRemoveProgressList[indexUserObsListRemove];
        var maps = gm.userObsList?.userObstacleMap;
        var list = maps != null && entry.idMapObs >= 0 && entry.idMapObs < maps.Count ? maps[entry.idMapObs]?.userObstacleList : null;
        if (list != null && entry.indexSO >= 0 && entry.indexSO < list.Count)
        {
            list.RemoveAt(entry.indexSO);
            for (var i = entry.indexSO; i < list.Count; i++)
            {
                list[i].indexUserObstacleList = i;
                foreach (var other in userObstacleRemoveProgressList)
                {
                    if (other.idObstacleUnique == list[i].idObstacleUnique)
                    {
                        other.indexSO = i;
                    }
                }
            }
        }

        gm.calculaterManager.CalculateUserExp(entry.xpReward);
        gm.calculaterManager.CalculateUserCrystalFromObstacle(entry.obstacleReward ?? "0");
    }

    /// <summary>Adds a battle's seconds to every construction: the scaffolds of the shown map and the records of the others.</summary>
    public void UpdateTimePassedAfterAttack(float _timeElapse)
    {
        var gm = Context;
        if (gm == null)
        {
            return;
        }

        foreach (var bar in ShownScaffolds(gm))
        {
            bar.time += _timeElapse;
        }

        CatchUpOtherMaps(gm, _timeElapse);
        gm.initialDataLoader?.CheckStructureInConstruction();
    }

    /// <summary>Nothing runs on the maps not shown during a battle; the end of the battle makes up for it.</summary>
    public void ClearListWhenAttack()
    {
        constructionDataAllStructures.Clear();
        userObstacleRemoveProgressList.Clear();
    }

    protected override void OnAwayChanged(bool away)
    {
        if (away)
        {
            isPaused = true;
            return;
        }

        isPaused = false;
        CheckAfterMinimizeOrPause();
    }

    /// <summary>Starts the catch-up of the maps not shown, once for the two signals of one return.</summary>
    public void CheckAfterMinimizeOrPause()
    {
        if (!_routineRun)
        {
            StartRoutine(CatchUpAfterAway());
        }
    }

    // by the end of the frame the scene context has measured the time away
    private IEnumerator CatchUpAfterAway()
    {
        _routineRun = true;
        yield return Wait.EndOfFrame;
        if (Context is { } gm)
        {
            CatchUpOtherMaps(gm, GameManager.SelisihOnMinimize);
            gm.initialDataLoader?.CheckStructureInConstruction();
        }

        _routineRun = false;
    }

    // a record pushed past 100 is completed by the next frame's step
    private static void CatchUpOtherMaps(GameManager gm, float seconds)
    {
        foreach (var (_, record, t) in RunningOffScreen(gm))
        {
            record.progress = t > 0 ? ((t * record.progress / 100f) + seconds) / t * 100f : 100.01f;
        }
    }

    /// <summary>
    /// The unfinished construction records of every map but the shown one, with their map's index and
    /// the build time of the level row they run toward (0 where the row is unknown).
    /// </summary>
    internal static IEnumerable<(int Map, UserStructure Record, int Time)> RunningOffScreen(GameManager gm)
    {
        var maps = gm.userStructureListStore?.userStructureBuilding;
        var master = gm.structureListStore?.structureList;
        if (maps == null)
        {
            yield break;
        }

        for (var m = 0; m < maps.Count; m++)
        {
            if (m == gm.indexMap)
            {
                continue;
            }

            foreach (var record in maps[m]?.userStructureMap ?? new List<UserStructure>())
            {
                if (record.progress == 100f)
                {
                    continue;
                }

                yield return (m, record, master.LevelRow(record.idbuildings, record.structure_level)?.time_to_build ?? 0);
            }
        }
    }

    // every construction running on the shown map, also those started this run
    private static IEnumerable<BaseContruction> ShownScaffolds(GameManager gm)
    {
        var loader = gm.initialDataLoader;
        var parent = loader != null && gm.indexMap >= 0 && gm.indexMap < loader.parentBuildings.Length ? loader.parentBuildings[gm.indexMap] : null;
        if (parent == null)
        {
            yield break;
        }

        foreach (var child in parent.Owner.Children.ToList())
        {
            if (child.GetComponent<StructureData>() is { setState: StructureData.State.underConstruction } data && data.ConstructionBar is { } bar)
            {
                yield return bar;
            }
        }
    }

    private static UserStructure? RecordOf(GameManager gm, ConstructionData entry)
    {
        var maps = gm.userStructureListStore?.userStructureBuilding;
        var list = maps != null && entry.idMapStructure >= 0 && entry.idMapStructure < maps.Count ? maps[entry.idMapStructure]?.userStructureMap : null;
        return list != null && entry.globalUserStructureID >= 0 && entry.globalUserStructureID < list.Count ? list[entry.globalUserStructureID] : null;
    }

    private static UserObstacleDetailData? ObstacleOf(GameManager gm, UserObstacleRemoveProgress entry)
    {
        var maps = gm.userObsList?.userObstacleMap;
        var list = maps != null && entry.idMapObs >= 0 && entry.idMapObs < maps.Count ? maps[entry.idMapObs]?.userObstacleList : null;
        return list?.Find(o => o.idObstacleUnique == entry.idObstacleUnique);
    }
}

/// <summary>One construction running on a map that is not shown.</summary>
public class ConstructionData
{
    /// <summary>Seconds the level being built takes.</summary>
    public int timeToBuild;

    /// <summary>The record's position in its map's list.</summary>
    public int globalUserStructureID;

    public int idMapStructure;
    public int idStructure;
    public int specificId;

    /// <summary>Seconds already built.</summary>
    public float timePassed;
}
