/*
 * Works out builder availability and off-screen work from the stored map records. The shown map's
 * structures and obstacles give the builder counts in the player's stats, which RemoveObstacle
 * reads before it starts a removal; unfinished work on the other maps becomes entries on the
 * construction manager's clock. Both passes split the maps by gm.indexMap and rebuild their
 * results from nothing, so repeating them does not count work twice.
 */
using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

// Builders are counted per map; the constructions of the maps not shown run on plain records.
public sealed partial class InitialDataLoader
{
    /// <summary>
    /// Recounts the builders of the shown map: every builder hut is one, every construction and
    /// every obstacle removal running on the map keeps one busy. No lower bound.
    /// </summary>
    public void CalculateUserBuilderHut()
    {
        var gm = GameManager._instance;
        var stats = gm?.userStatsDataStore?.userStatsData;
        if (gm == null || stats == null)
        {
            return;
        }

        // Despite its name, occupiedBuilderHut ends up as the number of free builders: three huts,
        // one of them at progress 40, and one running obstacle removal give a maximum of 3 and 3 -
        // 1 - 1 = 1 free.
        stats.occupiedBuilderHut = 0;
        stats.maxBuiderHut = 0;
        foreach (var record in MapList(gm.userStructureListStore, gm.indexMap))
        {
            if (record.idbuildings == StructureKinds.BuilderHut)
            {
                stats.maxBuiderHut += 1;
                stats.occupiedBuilderHut += 1;
            }

            // A hut still under construction passes both checks, so it raises the maximum but adds
            // nothing to the free count.
            if (record.progress < 100f)
            {
                stats.occupiedBuilderHut -= 1;
            }
        }

        foreach (var obstacle in ObstacleList(gm.userObsList, gm.indexMap))
        {
            if (IsRemoving(obstacle))
            {
                stats.occupiedBuilderHut -= 1;
            }
        }

        gm.uiManager?.InitialUIStatsPlayer();
    }

    /// <summary>Rebuilds the off-screen clock's lists: the constructions and obstacle removals running on every map but the shown one.</summary>
    public void CheckStructureInConstruction()
    {
        var gm = GameManager._instance;
        var clock = gm?.constructionManager;
        if (gm == null || clock == null)
        {
            return;
        }

        clock.constructionDataAllStructures = new List<ConstructionData>();
        foreach (var (m, record, time) in ConstructionManager.RunningOffScreen(gm))
        {
            // Progress is a percentage, so timePassed is the elapsed share of the build time:
            // progress 25 with a time of 200 gives 50.
            clock.constructionDataAllStructures.Add(new ConstructionData
            {
                timeToBuild = time,
                globalUserStructureID = record.userStuctureGlobalId,
                idMapStructure = m,
                idStructure = record.idbuildings,
                specificId = record.userStuctureSpecificId,
                timePassed = record.progress * time / 100f,
            });
        }

        // Replaced before the null check, so a missing obstacle store leaves an empty list and not
        // the previous removals.
        clock.userObstacleRemoveProgressList = new List<UserObstacleRemoveProgress>();
        var obstacles = gm.userObsList?.userObstacleMap;
        if (obstacles == null)
        {
            return;
        }

        for (var m = 0; m < obstacles.Count; m++)
        {
            if (m == gm.indexMap)
            {
                continue;
            }

            foreach (var obstacle in obstacles[m]?.userObstacleList ?? new List<UserObstacleDetailData>())
            {
                if (!IsRemoving(obstacle))
                {
                    continue;
                }

                clock.userObstacleRemoveProgressList.Add(new UserObstacleRemoveProgress
                {
                    indexSO = obstacle.indexUserObstacleList,
                    idMapObs = obstacle.indexMapObs,
                    idObstacleUnique = obstacle.idObstacleUnique,
                    xpReward = obstacle.xpReward,
                    obstacleReward = obstacle.obstacleReward,
                    removeProgress = obstacle.removeProgress,
                    obstacleSceneObjectWillRemove = obstacle.obstacleWillRemoveSceneobject,
                });
            }
        }
    }

    /// <summary>
    /// Both bounds are exclusive, so an obstacle at 0 or 100 occupies no builder, whereas a
    /// structure at progress 0 already does.
    /// </summary>
    private static bool IsRemoving(UserObstacleDetailData obstacle) => obstacle.removeProgress > 0f && obstacle.removeProgress < 100f;

    /// <summary>
    /// A missing store or map, or an index out of range, gives a new empty list, so callers loop
    /// without checks.
    /// </summary>
    private static List<UserStructure> MapList(UserStructureStore? store, int indexMap)
    {
        var maps = store?.userStructureBuilding;
        return maps != null && indexMap >= 0 && indexMap < maps.Count ? maps[indexMap]?.userStructureMap ?? new() : new();
    }

    private static List<UserObstacleDetailData> ObstacleList(UserObstacle? store, int indexMap)
    {
        var maps = store?.userObstacleMap;
        return maps != null && indexMap >= 0 && indexMap < maps.Count ? maps[indexMap]?.userObstacleList ?? new() : new();
    }
}
