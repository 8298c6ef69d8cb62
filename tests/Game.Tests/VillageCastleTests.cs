/*
 * Tests what the village derives from the castle's level and from the structures and obstacles on
 * its maps. The constructor wires a manager, loader, registry and construction clock together; the
 * tests then fill the manager's stores and call the loader or registry directly. The current
 * unlock row has to be set before the comparison, and the current requirement before the registry
 * scan, as each is read from the manager. The builder tests treat map 0 as the shown map: its huts
 * and running work give the builder count, while work on other maps is listed on the clock.
 */
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The castle's unlock row, requirement and next-level additions, the registry's requirement scan, and the builder count.</summary>
public sealed class VillageCastleTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly GameManager _gm;
    private readonly InitialDataLoader _loader;
    private readonly StructureManager _registry;
    /// <summary>
    /// CheckStructureInConstruction fills the two lists on this component with running
    /// constructions and obstacle removals, and the tests read them here.
    /// </summary>
    private readonly ConstructionManager _clock;

    public VillageCastleTests()
    {
        var root = new SceneObject(_t.Runtime, "GameManager");
        _gm = root.AddComponent<GameManager>();
        _loader = new SceneObject(_t.Runtime, "InitialDataLoader", root).AddComponent<InitialDataLoader>();
        _registry = _loader.AddComponent<StructureManager>();
        _clock = new SceneObject(_t.Runtime, "ConstructionManager", root).AddComponent<ConstructionManager>();
        _gm.initialDataLoader = _loader;
        _gm.structureManager = _registry;
        _gm.constructionManager = _clock;
        _gm.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData() };
        // Type 1 is the castle. It is the first record of the first map, and Castle relies on that
        // place when it sets the level.
        _gm.userStructureListStore = VillageTestScene.Store((0, [VillageTestScene.Record(1, 1, 20, 20)]));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The order of the entries matters, because two rows are compared position by position.
    /// </summary>
    private static UnlockStructuresList Row(params (int Id, int Quantity)[] entries) =>
        new() { unlockStructuresList = entries.Select(e => new UnlockStructure { idbuildings = e.Id, structureName = "type " + e.Id, quantity = e.Quantity }).ToList() };

    /// <summary>
    /// rows[i] is the unlock row of castle level i + 1, and requirement i is what the castle needs
    /// to reach level i + 2. At castle level 1, requirement 0 applies: type 2 at level 2 and type
    /// 26 at level 1.
    /// </summary>
    private void Castle(int level, params UnlockStructuresList[] rows)
    {
        _gm.userStructureListStore!.userStructureBuilding![0].userStructureMap![0].structure_level = level;
        _gm.unlockStructureListMasterSO = new UnlockDataStructureMaster { unlockStructuresListsAllLevel = rows.ToList() };
        _gm.castelRequirementsMasterSO = new CastleRequirementMaster
        {
            castelRequirementLists = rows.Select((_, i) => new CastelRequirement
            {
                desiredLevel = i + 2,
                structureNeeded = [new StructureRequirement { idbuildings = 2, structureLevel = i + 2 }, new StructureRequirement { idbuildings = 26, structureLevel = i + 1 }],
            }).ToList(),
        };
    }

    /// <summary>
    /// The comparison has to come after the first call, since it works against the unlock row which
    /// that call makes current.
    /// </summary>
    private void LoadAll()
    {
        _loader.LoadUnlockBuildingData();
        _loader.LoadCastleRequirement();
        _loader.ComparingCastleUnlock();
    }

    private List<(int Id, int Quantity, bool IsNew)> Compared() =>
        _gm.comparedStructureUnlockQuantity!.unlockStructuresList.Select(c => (c.unlockStructure!.idbuildings, c.unlockStructure.quantity, c.isNew)).ToList();

    [Fact]
    public void The_next_level_adds_its_higher_quantities_and_the_types_past_the_current_row()
    {
        var next = Row((1, 1), (2, 3), (15, 2), (26, 25));
        Castle(1, Row((1, 1), (2, 2), (15, 2)), next);

        LoadAll();

        // Type 2 goes from 2 to 3 and is reported as 1 more. Type 15 is unchanged and left out.
        // Type 26 has no counterpart in the current row, so it comes as new with its full 25.
        Assert.Equal(new[] { (2, 1, false), (26, 25, true) }, Compared());
        // A new entry is the master's own object, so a change made to it through the comparison
        // would also change the master.
        Assert.Same(next.unlockStructuresList[3], _gm.comparedStructureUnlockQuantity!.unlockStructuresList[1].unlockStructure);
        Assert.Same(_gm.unlockStructureListMasterSO!.unlockStructuresListsAllLevel[0], _gm.unlockStructureStore!.unlockStructures);
    }

    [Fact]
    public void Entries_are_matched_by_position_not_by_type()
    {
        Castle(1, Row((1, 1), (2, 2), (15, 2)), Row((1, 1), (2, 2), (3, 3), (15, 2)));

        LoadAll();

        // type 3 (3) against type 15 (2) at position 2; type 15 at position 3 comes as new
        Assert.Equal(new[] { (3, 1, false), (15, 2, true) }, Compared());
    }

    [Fact]
    public void Equal_or_lower_quantities_add_nothing()
    {
        // Type 2 falls from 4 to 3, which must not come out as an entry with a negative quantity.
        Castle(1, Row((1, 1), (2, 4), (15, 2)), Row((1, 1), (2, 3), (15, 2)));

        LoadAll();

        Assert.Empty(Compared());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void At_or_past_the_last_castle_level_nothing_is_added_but_the_level_tables_are_set(int level)
    {
        // With two rows and the castle at level 2, the row at index 1 is current and no row
        // follows it. The requirement at the same index asks for level 3.
        Castle(2, Row((1, 1)), Row((1, 1), (2, 5)));
        LoadAll();
        Assert.Empty(Compared());
        Assert.Equal(3, _gm.castleRequirementStore!.castelRequirementLists!.desiredLevel);

        // a castle beyond the tables keeps the last tables it had and still compares to nothing
        _gm.userStructureListStore!.userStructureBuilding![0].userStructureMap![0].structure_level = level;
        // At level 3 the index would be 2, past both tables, so the row set by the earlier load
        // has to stay. Without that earlier load there would be nothing to keep.
        LoadAll();
        Assert.Empty(Compared());
        Assert.Same(_gm.unlockStructureListMasterSO!.unlockStructuresListsAllLevel[1], _gm.unlockStructureStore!.unlockStructures);
    }

    [Fact]
    public void Comparing_alone_compares_against_the_row_that_is_current()
    {
        Castle(1, Row((1, 1), (2, 1)), Row((1, 1), (2, 3)));
        // The store holds 2 of type 2 where the master's first row holds 1. The expected 3 - 2 = 1
        // shows that the store's row is used; the master's would give 2.
        _gm.unlockStructureStore = new UnlockStructureStore { unlockStructures = Row((1, 1), (2, 2)) };

        _loader.ComparingCastleUnlock();

        Assert.Equal(new[] { (2, 1, false) }, Compared());
    }

    [Fact]
    public void The_requirement_is_a_new_record_sharing_the_masters_conditions()
    {
        Castle(1, Row((1, 1)), Row((1, 1)));
        LoadAll();

        var current = _gm.castleRequirementStore!.castelRequirementLists!;
        var master = _gm.castelRequirementsMasterSO!.castelRequirementLists![0];
        Assert.NotSame(master, current);
        // The record and its list are new, but the conditions inside are shared. An index written
        // into a condition, as the registry scan does, therefore reaches the master too.
        Assert.NotSame(master.structureNeeded, current.structureNeeded);
        current.structureNeeded![0].idStructureGO = 7;
        Assert.Equal(7, master.structureNeeded![0].idStructureGO);
    }

    [Theory]
    [InlineData(new[] { 0, 4, 9 }, 9, 0)]
    [InlineData(new[] { 4 }, 4, 0)]
    [InlineData(new int[0], 0, 0)]
    public void The_registry_points_each_requirement_at_the_last_listed_structure_below_its_level(int[] lowMines, int mineIndex, int wallIndex)
    {
        Castle(1, Row((1, 1)), Row((1, 1)));
        LoadAll();
        for (var i = 0; i < 10; i++)
        {
            // gold mines, at level 1 where listed low, else at the level asked for (2); walls at the level asked for (1)
            var id = i % 2 == 0 || lowMines.Contains(i) ? 2 : 26;
            // Odd positions hold walls unless lowMines lists them. In the first case position 9 is
            // listed, so it holds a mine at level 1, below the 2 asked for.
            var level = id == 2 ? (lowMines.Contains(i) ? 1 : 2) : 1;
            var o = new SceneObject(_t.Runtime, "S" + i);
            var c = o.AddComponent<StructureComponent>();
            c.userStructure = VillageTestScene.Record(id, level, i, i);
            _registry.listStructureComponent.Add(c);
        }

        _registry.ScanCastleRequirement();

        var needed = _gm.castleRequirementStore!.castelRequirementLists!.structureNeeded!;
        // A later match overwrites an earlier one, so low mines at 0, 4 and 9 leave 9. With no
        // mine too low the index is 0.
        Assert.Equal(mineIndex, needed[0].idStructureGO);
        // The walls stand at the level asked for, so none is picked and their pointer, kept on the
        // registry itself, is 0.
        Assert.Equal(wallIndex, _registry.idStructureGoWall);
        // Type 26 is listed once, although four or five walls are standing.
        Assert.Equal([26], _registry.structureIntForWalls);
    }

    [Fact]
    public void A_wall_below_the_required_level_is_the_walls_pointer()
    {
        Castle(1, Row((1, 1)), Row((1, 1)));
        LoadAll();
        // Level 1 is asked for, so the walls at positions 1 and 3, both at level 0, are too low,
        // and the later one wins.
        foreach (var (id, level) in new[] { (26, 1), (26, 0), (26, 1), (26, 0), (26, 1) })
        {
            var c = new SceneObject(_t.Runtime, "Wall").AddComponent<StructureComponent>();
            c.userStructure = VillageTestScene.Record(id, level, 0, 0);
            _registry.listStructureComponent.Add(c);
        }

        _registry.ScanCastleRequirement();

        Assert.Equal(3, _registry.idStructureGoWall);
    }

    // --- builders and running constructions ---

    private static UserObstacleDetailData Obstacle(float progress, int map, int index = 0) =>
        new() { removeProgress = progress, indexMapObs = map, indexUserObstacleList = index, idObstacleUnique = 40 + index, xpReward = 5, obstacleReward = "3" };

    private void Village(params (int Map, UserStructure[] Records)[] maps)
    {
        _gm.userStructureListStore = VillageTestScene.Store(maps);
        // Level l takes l hours to build for every type, so an expected build time tells which
        // level's row was read.
        _gm.structureListStore = new StructureListStore
        {
            structureList = Enumerable.Range(1, 26).Select(id => new StructureDetail
            {
                listInfoStructureData = new ListInfoStructureData
                {
                    structureId = id,
                    infoStructureData = Enumerable.Range(1, 5).Select(l => new InfoStructureData { level = l, time_to_build = l * 3600 }).ToList(),
                },
            }).ToList(),
        };
    }

    private UserStatsData Stats => _gm.userStatsDataStore!.userStatsData!;

    /// <summary>
    /// Free is the number of huts minus the constructions still below 100. A hut counts as a
    /// builder even at 0, but then its own construction keeps one busy, which gives 1 and 0. One
    /// hut with two constructions gives 1 - 2 = -1: the result is not held at zero.
    /// </summary>
    public static TheoryData<float[], float[], int, int> Builders => new()
    {
        // hut progress, other structures' progress, expected max and free
        { [100, 100], [30], 2, 1 },
        { [100, 100, 100], [100, 40], 3, 2 },
        { [0], [], 1, 0 },
        { [100], [99.99f, 0], 1, -1 },
        { [], [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Every_hut_of_the_shown_map_is_a_builder_and_every_running_construction_keeps_one_busy(float[] huts, float[] others, int max, int free)
    {
        var records = huts.Select(p => VillageTestScene.Record(15, 1, 0, 0, p)).Concat(others.Select(p => VillageTestScene.Record(3, 1, 0, 0, p))).ToArray();
        // Map 1 has a hut and a running construction of its own; counting that hut would make the
        // maximum one too high.
        Village((0, [VillageTestScene.Record(1, 2, 20, 20), .. records]), (1, [VillageTestScene.Record(15, 1, 0, 0), VillageTestScene.Record(3, 1, 0, 0, 10)]));

        _loader.CalculateUserBuilderHut();

        // occupiedBuilderHut holds the builders still free, not the busy ones.
        Assert.Equal((max, free), (Stats.maxBuiderHut, Stats.occupiedBuilderHut));
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(0f, false)]
    [InlineData(100f, false)]
    [InlineData(99.5f, true)]
    public void An_obstacle_being_cleared_keeps_a_builder_busy_and_runs_on_the_clock_when_its_map_is_not_shown(float progress, bool busy)
    {
        // Two huts and one structure at 50, so one builder is already busy before any obstacle is
        // counted.
        Village((0, [VillageTestScene.Record(15, 1, 0, 0), VillageTestScene.Record(15, 1, 0, 0), VillageTestScene.Record(9, 2, 0, 0, 50)]));
        var removing = Obstacle(progress, 2, 1);
        _gm.userObsList = new UserObstacle { userObstacleMap = Enumerable.Range(0, 9).Select(_ => new UserObstacleList { userObstacleList = new() }).ToList() };
        // When running, this obstacle on the shown map takes the second builder. The one on map 2
        // does not count, or the result would be -1.
        _gm.userObsList.userObstacleMap[0].userObstacleList!.Add(Obstacle(progress, 0));
        _gm.userObsList.userObstacleMap[2].userObstacleList!.Add(Obstacle(0f, 2, 0));
        // Being second in its list gives this obstacle index 1, which the clock's entry must carry
        // along with map 2 and the unique id 40 + 1 = 41.
        _gm.userObsList.userObstacleMap[2].userObstacleList!.Add(removing);

        _loader.CalculateUserBuilderHut();
        _loader.CheckStructureInConstruction();

        Assert.Equal((2, busy ? 0 : 1), (Stats.maxBuiderHut, Stats.occupiedBuilderHut));
        var listed = _clock.userObstacleRemoveProgressList;
        // An obstacle is running strictly between 0 and 100. At 0 nobody has begun to clear it,
        // whereas a structure at 0 is already being built.
        Assert.Equal(busy, listed.Count == 1);
        if (busy)
        {
            var entry = listed[0];
            Assert.Equal((1, 2, 41, 5, "3", progress), (entry.indexSO, entry.idMapObs, entry.idObstacleUnique, entry.xpReward, entry.obstacleReward, entry.removeProgress));
        }
    }

    [Fact]
    public void Constructions_of_the_maps_not_shown_are_listed_with_the_time_already_built()
    {
        var upgrading = VillageTestScene.Record(9, 2, 0, 0, 50);
        var fresh = VillageTestScene.Record(15, 0, 0, 0, 0);
        Village((0, [VillageTestScene.Record(1, 1, 0, 0, 10)]), (2, [VillageTestScene.Record(1, 1, 0, 0), upgrading, fresh]));
        // The ids are set after the store is built and still reach the clock, because the store
        // holds these same records.
        upgrading.userStuctureGlobalId = 1;
        upgrading.userStuctureSpecificId = 4;
        fresh.userStuctureGlobalId = 2;

        _loader.CheckStructureInConstruction();

        var list = _clock.constructionDataAllStructures;
        // The castle on map 0 is at 10 but stands on the shown map, and the one on map 2 is
        // complete, so two constructions remain.
        Assert.Equal(2, list.Count);
        // A level 2 structure under construction takes the time of level 3, which is 3 * 3600 =
        // 10800 seconds; at 50 percent, 5400 of them have passed. The new one below is at level 0
        // and takes level 1's 3600.
        Assert.Equal((3 * 3600, 1, 2, 9, 4, 3 * 3600 * 0.5f), (list[0].timeToBuild, list[0].globalUserStructureID, list[0].idMapStructure, list[0].idStructure, list[0].specificId, list[0].timePassed));
        Assert.Equal((3600, 2, 0f), (list[1].timeToBuild, list[1].globalUserStructureID, list[1].timePassed)); // a new one at 0 % counts too
        Assert.Empty(_clock.userObstacleRemoveProgressList); // no obstacle store: none
    }
}
