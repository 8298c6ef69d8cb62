using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Scenes;

/// <summary>
/// The main scene's village without a server or a HUD: a bare scene context holding the structure
/// and castle master, one store of the player's structures and the construction clock, over the
/// ground, grid and loader of <see cref="MainSceneVillage"/>. The loader spawns the shown map on the
/// first frame as it does in the main scene. For developer scenes, the bench and the tests.
/// </summary>
public static class VillageStage
{
    /// <summary>
    /// Builds it inside a scene being built; <paramref name="arrange"/> sees the context (with its
    /// grid and loader) before the grid is measured and before any of it is created.
    /// </summary>
    public static GameManager Build(Scene scene, UserStructureStore village, Action<GameManager>? arrange = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(village);
        var assets = EngineRuntime.Current.Assets;
        var root = new SceneObject("GameManager");
        var context = root.AddComponent<GameManager>();
        context.structureListStore = assets.Store<StructureListStore>(StorePaths.StructureListStore);
        context.castelRequirementsMasterSO = assets.Store<CastleRequirementMaster>(StorePaths.CastleRequirementMaster);
        context.unlockStructureListMasterSO = assets.Store<UnlockDataStructureMaster>(StorePaths.UnlockDataStructureMaster);
        context.userStructureListStore = village;
        context.enemyStructureListStore = Store();
        context.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { crystal = "0" } };
        context.constructionManager = new SceneObject("ConstructionManager", root).AddComponent<ConstructionManager>();

        var (grid, loader) = MainSceneVillage.Build(scene);
        context.mapCreator = grid;
        context.initialDataLoader = loader;
        context.structureManager = loader.GetComponent<StructureManager>();
        arrange?.Invoke(context);

        // the context builds the grid when it is created; the records' cells need it measured now
        grid.InitialStart();
        return context;
    }

    /// <summary>A store of every village map, map 0 holding <paramref name="home"/> in its order.</summary>
    public static UserStructureStore Store(IEnumerable<UserStructure>? home = null)
    {
        var store = new UserStructureStore
        {
            userStructureBuilding = Enumerable.Range(0, InitialDataLoader.MapCount).Select(_ => new UserStructureInMap { userStructureMap = new List<UserStructure>() }).ToList(),
        };
        store.userStructureBuilding[0].userStructureMap!.AddRange(home ?? []);
        return store;
    }

    public static UserStructure Record(int id, int level, int x, int z, float progress = 100f) =>
        new() { idbuildings = id, structure_level = level, posisi_grid = [x, z], progress = progress };
}

/// <summary>
/// The cells taken on one map's grid by footprints as the loader stands them: a footprint of side d
/// at cell x covers d cells from x - (d - 1) / 2 (odd ones round the cell, even ones round its corner
/// with [x + 1, z + 1]); the same along z.
/// </summary>
public sealed class VillagePlot
{
    private readonly bool[,] _taken;

    public VillagePlot(int cells = VillageGround.Resolution)
    {
        Cells = cells;
        _taken = new bool[cells, cells];
    }

    public int Cells { get; }

    public int TakenCount { get; private set; }

    /// <summary>The lowest cell of a footprint of side <paramref name="dimension"/> standing at <paramref name="at"/>.</summary>
    public static int Low(int at, int dimension) => at - ((dimension - 1) / 2);

    public bool IsFree(int x, int z, int dimension)
    {
        var (lx, lz) = (Low(x, dimension), Low(z, dimension));
        if (lx < 0 || lz < 0 || lx + dimension > Cells || lz + dimension > Cells)
        {
            return false;
        }

        for (var i = lx; i < lx + dimension; i++)
        {
            for (var j = lz; j < lz + dimension; j++)
            {
                if (_taken[i, j])
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Takes the footprint when it is free; false leaves the plot as it was.</summary>
    public bool TryTake(int x, int z, int dimension)
    {
        if (dimension < 1 || !IsFree(x, z, dimension))
        {
            return false;
        }

        var (lx, lz) = (Low(x, dimension), Low(z, dimension));
        for (var i = lx; i < lx + dimension; i++)
        {
            for (var j = lz; j < lz + dimension; j++)
            {
                _taken[i, j] = true;
            }
        }

        TakenCount += dimension * dimension;
        return true;
    }
}
