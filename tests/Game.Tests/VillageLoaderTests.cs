/*
 * Checks how the village loader turns stored structure records into scene objects at home, in
 * battle and on a visit, and which lists it fills along the way. A test builds a store of records
 * per map, opens the scene with it, and for enemy or other maps sets the game state and map index
 * before it calls SpawnUserStructureData itself. The loader writes into the records too, such as
 * names, ids, hit points and progress, so the tests keep hold of a record and use it to find its
 * object. A record's structure_level is the finished level, and tables indexed from 0 hold that
 * level at level - 1.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Core;
using Game.Model;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The village loader on the development server's master data: a map of every kind, construction looks, battles, visits, other maps.</summary>
public sealed class VillageLoaderTests : IDisposable
{
    private readonly VillageTestScene _v = new();

    public void Dispose() => _v.Dispose();

    /// <summary>One structure of every type on a lattice five cells apart, the castle first, each at its top level.</summary>
    private List<UserStructure> EveryKind() =>
        _v.Master.Select((m, i) => VillageTestScene.Record(m.listInfoStructureData!.structureId, m.listInfoStructureData.infoStructureData!.Count, 3 + (i % 7 * 5), 3 + (i / 7 * 5))).ToList();

    /// <summary>
    /// Holds for a standing structure only: while one is under construction, child 0 is the
    /// scaffold and the look comes later.
    /// </summary>
    private static SpriteRenderer Look(SceneObject structure) => structure.GetChild(0).GetComponent<SpriteRenderer>()!;

    [Fact]
    public void A_map_of_every_kind_is_spawned_on_its_cells_numbered_counted_and_registered_in_list_order()
    {
        var records = EveryKind();
        // Map 2 is stored but not shown. Its mine must still be counted, which shows that the
        // counters come from the records and not from spawned objects.
        var second = VillageTestScene.Record(2, 1, 30, 33); // a second gold mine, on map 2
        _v.Open(VillageTestScene.Store((0, records.ToArray()), (2, [VillageTestScene.Record(1, 1, 20, 20), second])));

        var parent = _v.MapParent(0).Owner;
        Assert.True(parent.ActiveSelf);
        Assert.Equal(records.Count, parent.ChildCount);
        Assert.False(_v.MapParent(2).Owner.ActiveSelf); // not shown yet, not spawned
        Assert.Equal(0, _v.MapParent(2).Owner.ChildCount);
        Assert.True(_v.Loader.isSpawnUserStructureData);
        Assert.Equal("HomeBase", _v.Music.currentMusic);

        // Records, children and registry entries share one order, so the index j stands for all
        // three and is also the global id.
        for (var j = 0; j < records.Count; j++)
        {
            var record = records[j];
            var info = _v.Info(record.idbuildings);
            var structure = parent.GetChild(j);
            var data = structure.GetComponent<StructureData>()!;
            Assert.Same(record, structure.GetComponent<StructureComponent>()!.userStructure);
            Assert.Equal(info.structureName, record.structureName);
            Assert.Equal(info.grass, data.dimension);
            Assert.True(data.isOwnBuilding);
            Assert.Equal(StructureData.State.standby, data.setState);
            Assert.Equal(record.posisi_grid, data.indexPos);
            Assert.Equal(record.posisi_grid, data.previousPos);
            // With one shared array, writing a new cell into indexPos would overwrite the previous
            // position as well.
            Assert.NotSame(data.indexPos, data.previousPos);

            // odd footprints on the cell's centre, even ones on the corner it shares with [x + 1, z + 1]
            var (x, z) = (record.posisi_grid[0], record.posisi_grid[1]);
            // Cells are 10 wide, so 5 on both axes leads from a cell's centre to the corner it
            // shares with the next one.
            var foot = info.grass % 2 == 1 ? _v.Centre(x, z) : _v.Centre(x, z) + new Vector3(5, 0, 5);
            Assert.Equal(foot + new Vector3(0, 7 - 0.2f, 0), structure.Transform.Position);
            // One spot for each cell of the footprint, so 16 for the castle of size 4.
            Assert.Equal(info.grass * info.grass, data.colliderGrassSpot.Count);

            // the look of its level, full hit points, counted and numbered
            Assert.Same(_v.Master[record.idbuildings - 1].structureSprites![record.structure_level - 1], Look(structure).Sprite);
            Assert.Equal(info.infoStructureData![record.structure_level - 1].hit_points, record.internal_unit_hit_points);
            Assert.Equal(j, record.userStuctureGlobalId);
            Assert.Same(structure.GetComponent<StructureComponent>(), _v.Registry.listStructureComponent[j]);
        }

        var counters = _v.Context.userStatsDataStore!.structureCounters!;
        Assert.Equal(_v.Master.Count, counters.Count);
        // Counters are indexed by structure id - 1, so entry 1 belongs to the gold mine, id 2.
        var gold = counters[1];
        Assert.Equal((2, 1, 1), (gold.counter, gold.totalStructureEveryMap![0], gold.totalStructureEveryMap[2]));
        // The specific id counts within one type across the maps: the mine on map 0 gets 0 and the
        // one on map 2 gets 1.
        Assert.Equal((0, 1), (records[1].userStuctureSpecificId, second.userStuctureSpecificId));
        Assert.Equal((2, 1, 1), (gold.structureDataLevelAndMap![1].idMap, gold.structureDataLevelAndMap[1].idUser, gold.structureDataLevelAndMap[1].level));
        // The castle and the gold mine are skipped because each of them stands on two maps.
        Assert.All(counters.Skip(2), c => Assert.Equal(1, c.counter));
        Assert.Equal(9, counters[0].totalStructureEveryMap!.Count);

        // producers get their mining component, others none
        var mines = parent.Children.Where(c => c.GetComponent<MiningScript>() != null).ToDictionary(c => c.GetComponent<StructureComponent>()!.userStructure!.idbuildings, c => c.GetComponent<MiningScript>()!);
        Assert.Equal(new[] { 2, 4, 6 }, mines.Keys.Order());
        Assert.Equal(MiningScript.MiningType.darkMana, mines[6].setMiningType);
        // Record 5 is structure id 6. The table's rate is per hour, and dividing by 3600 gives the
        // amount per second that the component adds.
        var drill = _v.Info(6).infoStructureData![records[5].structure_level - 1];
        Assert.Equal((drill.dark_mana_capacity, drill.dark_mana_production_rate / 3600f), (mines[6].maxValue, mines[6].miningPerSecond));

        // defenses keep a hidden range circle of their level's reach; the altar's is fixed
        var howitzer = parent.GetChild(15);
        var line = howitzer.GetComponent<TowerFieldOfView>()!.rangeLine!;
        Assert.False(line.Enabled);
        // The reach is in cells and a cell is 10 units wide. A point's distance from the centre in
        // the ground plane is the circle's radius, whatever height the line is drawn at.
        Assert.Equal(_v.Info(16).infoStructureData![records[15].structure_level - 1].attack_range * 10, new Vector2(line.Points[0].X, line.Points[0].Z).Length(), 2);
        Assert.Null(parent.GetChild(1).GetComponent<TowerFieldOfView>());

        // rings for the castle, none for the flag (a decoration) or the bush (an obstacle)
        bool Ringed(int x, int z) => _v.Grid.changeGrassDatas.Any(d => d.changedGrass == _v.Grid.grassesMap[z][x]);
        Assert.True(Ringed(3 - 2, 3 - 2)); // the castle's footprint 4 at [3, 3] spans 2 to 5, its ring 1 to 6
        Assert.True(Ringed(6, 6));
        var flag = records.First(r => r.idbuildings == 27);
        Assert.False(Ringed(flag.posisi_grid[0] + 1, flag.posisi_grid[1]));

        // the castle tables follow the castle, the first record, here at the last level: nothing more to unlock
        var castle = records[0].structure_level;
        Assert.Same(_v.Context.unlockStructureListMasterSO!.unlockStructuresListsAllLevel[castle - 1], _v.Context.unlockStructureStore!.unlockStructures);
        Assert.Equal(castle, _v.Context.castleRequirementStore!.castelRequirementLists!.desiredLevel);
        Assert.Empty(_v.Context.comparedStructureUnlockQuantity!.unlockStructuresList);
    }

    [Fact]
    public void At_home_a_structure_under_construction_shows_the_scaffold_over_the_hidden_look_of_the_level_being_built()
    {
        // The level being built is structure_level + 1, and its index from 0 equals
        // structure_level: the mine at level 3 uses entry 3, the new hut at level 0 uses entry 0.
        // At 99.99 the mine still counts as unfinished, so progress must not be rounded up.
        var upgrading = VillageTestScene.Record(2, 3, 10, 10, progress: 99.99f);
        var fresh = VillageTestScene.Record(15, 0, 20, 20, progress: 25f);
        _v.Open(VillageTestScene.Store((0, [VillageTestScene.Record(1, 2, 30, 30), upgrading, fresh])));

        foreach (var (record, level) in new[] { (upgrading, 3), (fresh, 0) })
        {
            var structure = VillageTestScene.ObjectOf(_v.MapParent(0), record);
            var data = structure.GetComponent<StructureData>()!;
            Assert.Equal(StructureData.State.underConstruction, data.setState);
            var scaffold = structure.GetChild(0);
            var bar = scaffold.GetComponent<BaseContruction>()!;
            Assert.Equal(record.progress, bar.progress);
            // The bar needs the build time of the coming level; with level - 1 the new hut would
            // read entry -1.
            Assert.Equal(_v.Info(record.idbuildings).infoStructureData![level].time_to_build, bar.buildTime);
            Assert.Same(scaffold.GetChild(0), data.animationObj);
            Assert.Equal("Grass", structure.GetChild(1).Name);
            // Scaffold and ground take the first two places among the children, so the look is
            // found by name instead of by index.
            var look = structure.Children.Last(c => c.Name == "Obj");
            Assert.False(look.ActiveSelf);
            Assert.Same(_v.Master[record.idbuildings - 1].structureSprites![level], look.GetComponent<SpriteRenderer>()!.Sprite);
            // At home an unfinished structure is registered like any other, unlike on a visit.
            Assert.Contains(structure.GetComponent<StructureComponent>(), _v.Registry.listStructureComponent);
        }

        // the upgrading mine stops producing; the new hut has no hit points and no production yet
        Assert.False(VillageTestScene.ObjectOf(_v.MapParent(0), upgrading).GetComponent<MiningScript>()!.Enabled);
        Assert.Equal(0, fresh.internal_unit_hit_points);
        Assert.Null(VillageTestScene.ObjectOf(_v.MapParent(0), fresh).GetComponent<MiningScript>());

        // a new hut under construction counts as a hut and keeps a builder busy, as does the upgrade
        Assert.Equal((1, -1), (_v.Stats.maxBuiderHut, _v.Stats.occupiedBuilderHut));
    }

    [Fact]
    public void In_battle_a_new_structure_is_left_out_an_upgrade_is_shown_finished_and_only_targets_are_listed()
    {
        // Level 0 means nothing has been finished yet, so a battle has no look to show for it. The
        // upgrade next to it has a finished level 3 to fall back on.
        var fresh = VillageTestScene.Record(16, 0, 4, 4, progress: 10f);
        var upgrading = VillageTestScene.Record(16, 3, 10, 4, progress: 60f);
        var mine = VillageTestScene.Record(2, 2, 16, 4);
        var wall = VillageTestScene.Record(26, 2, 22, 4);
        var flag = VillageTestScene.Record(27, 1, 26, 4);
        var enemy = VillageTestScene.Store((3, [VillageTestScene.Record(1, 3, 30, 30), fresh, upgrading, mine, wall, flag]));
        _v.Open(VillageTestScene.Store((0, [VillageTestScene.Record(1, 1, 20, 20)])), enemy: enemy);
        // The own village stays spawned and registered; it is only hidden while the enemy map is
        // shown.
        _v.MapParent(0).Owner.SetActive(false);
        _v.Context.gameState = GameManager.GameState.isPVP;
        _v.Context.attackManager!.indexMapTerserang = 3;
        // The battle field is set up and handed to the attack manager before the spawn, because
        // the spawned structures are expected to hold a reference to it.
        var field = new SceneObject(_v.Runtime, "BattleField").AddComponent<BattleField>();
        field.structureListStore = _v.Context.structureListStore;
        field.structureManager = _v.Registry;
        field.Prepare(_v.Grid.BattleGrid, 1);
        _v.Context.attackManager.battleField = field;

        _v.Loader.SpawnUserStructureData(3, enemy);
        _v.Runtime.Step(1 / 60f);

        var battle = _v.Loader.parentBuildingBattle!;
        // Six records less the new howitzer leave the castle, the upgrade, the mine, the wall and
        // the flag.
        Assert.Equal(5, battle.Owner.ChildCount);
        Assert.DoesNotContain(battle.Owner.Children, c => ReferenceEquals(c.GetComponent<StructureComponent>()!.userStructure, fresh));
        // The loader changes the enemy's record itself, so anything that reads it later also sees
        // a finished structure.
        Assert.Equal(100f, upgrading.progress);
        var shown = VillageTestScene.ObjectOf(battle, upgrading);
        Assert.Equal(StructureData.State.standby, shown.GetComponent<StructureData>()!.setState);
        // Level 3 is entry 2: the battle shows the level already reached, while at home the level
        // being built is prepared.
        Assert.Same(_v.Master[15].structureSprites![2], Look(shown).Sprite);

        // every structure has its health bar and the battle's body on its footprint: the collider, and the
        // carving of its side (a wall's whole cell, three fifths of any other's); decorations are no targets,
        // walls have their own list
        foreach (var structure in battle.Owner.Children)
        {
            var check = structure.GetComponent<NewStructureCheck>()!;
            Assert.Same(field, check.battle);
            Assert.Same(check.barHealthParent!.GetChild(1), check.barHealthOrigin);
            // The offset goes through float transforms, so it is compared with a small tolerance.
            Assert.True(Vector3.Distance(InitialDataLoader.HealthBarOffset, check.barHealthParent.Transform.LocalPosition) < 1e-3f);
            Assert.NotNull(structure.GetComponent<Attack.BarBattleComponent>());
            var record = structure.GetComponent<StructureComponent>()!.userStructure!;
            var side = _v.Master[record.idbuildings - 1].listInfoStructureData!.grass * _v.Grid.dividerX;
            // A howitzer of footprint 3 has a side of 30 and carves 18, which leaves a way round
            // it, while walls carve their full side so that a row of them has no gaps.
            var carve = record.idbuildings == StructureKinds.Wall ? side : side * BattleField.CarvedShare;
            Assert.True(structure.GetComponent<NavObstacle>() is { Carving: true } carves && carves.Size == new Vector3(carve, 20, carve));
            Assert.Equal(new Vector3(side, 60, side), structure.GetComponent<BoxCollider>()!.Size);
            Assert.Equal(Village.VillageLayers.Building, structure.Layer);
        }

        Assert.Equal(new[] { wall }, _v.Registry.listEnemyWallStructureComp.Select(c => c.userStructure));
        // The order is that of the records. The wall is missing because it has its own list, the
        // flag because it is a decoration.
        Assert.Equal(new[] { 1, 16, 2 }, _v.Registry.listEnemyStructureComponent.Select(c => c.userStructure!.idbuildings));
        Assert.False(VillageTestScene.ObjectOf(battle, mine).GetComponent<MiningScript>()!.Enabled);
        Assert.Single(_v.Registry.listStructureComponent); // the own castle only

        // the ground goes to the attacked map's list and the rings take the battle's colours
        Assert.Equal(5, _v.Grid.buildingGrasses[3].Count);
        Assert.Equal("Battle", _v.Music.currentMusic);
        var ring = _v.Grid.changeGrassDatas[0];
        // isWhite marks the cells with an odd x + z, which take the lower index of the battle pair
        // 4 and 5.
        Assert.True(_v.Grid.grassMaterials[ring.isWhite ? 4 : 5]!.IsOn(ring.changedGrass!));
    }

    [Fact]
    public void On_a_visit_an_unfinished_structure_shows_its_scaffold_under_the_battle_parent_and_is_not_registered()
    {
        // Level 1 at half progress is an upgrade. Where a battle would show it finished, a visit
        // must show it as it is.
        var building = VillageTestScene.Record(3, 1, 12, 12, progress: 50f);
        var friend = VillageTestScene.Store((1, [VillageTestScene.Record(1, 2, 20, 20), building]));
        _v.Open(VillageTestScene.Store(), enemy: friend);
        // State and visited map are set before the spawn, because the loader chooses scaffold or
        // finished look, registration and music by them.
        _v.Context.gameState = GameManager.GameState.isVisitFriend;
        _v.Context.indexMapVisit = 1;

        _v.Loader.SpawnUserStructureData(1, friend);

        var structure = VillageTestScene.ObjectOf(_v.Loader.parentBuildingBattle!, building);
        Assert.Equal(StructureData.State.underConstruction, structure.GetComponent<StructureData>()!.setState);
        Assert.NotNull(structure.GetChild(0).GetComponent<BaseContruction>());
        // Without this component the structure takes no part in combat; the next line looks on the
        // hidden look for it too.
        Assert.Null(structure.GetComponent<NewStructureCheck>());
        Assert.Null(structure.FindChild("Obj")?.GetComponent<NewStructureCheck>());
        Assert.Empty(_v.Registry.listStructureComponent);
        Assert.Empty(_v.Registry.listEnemyStructureComponent);
        Assert.Equal(2, _v.Grid.buildingGrasses[1].Count);
        Assert.Equal("HomeBase", _v.Music.currentMusic);
        // The friend's record stays as it was; only the battle raises progress to 100.
        Assert.Equal(50f, building.progress);
    }

    [Fact]
    public void Another_own_map_is_spawned_under_its_own_parent_when_first_shown_and_the_running_constructions_move_lists()
    {
        var onZero = VillageTestScene.Record(3, 1, 12, 12, progress: 20f);
        var onTwo = VillageTestScene.Record(5, 2, 12, 12, progress: 50f);
        _v.Open(VillageTestScene.Store((0, [VillageTestScene.Record(1, 1, 20, 20), onZero]), (2, [VillageTestScene.Record(1, 1, 20, 20), onTwo])));
        // The clock holds only constructions on maps that are not shown. The one on map 0 is
        // missing here because its own scaffold runs it.
        var construction = Assert.Single(_v.Clock.constructionDataAllStructures);
        var build = _v.Info(5).infoStructureData![2].time_to_build;
        // Level 2 is being raised to 3, so the build time is entry 2. The id 1 is the record's
        // place in map 2's list, after the castle.
        Assert.Equal((2, 5, 1, build), (construction.idMapStructure, construction.idStructure, construction.globalUserStructureID, construction.timeToBuild));

        // built from the record's half, then the off-map clock ran the frame the list was built in
        Assert.Equal((build * 0.5f) + (1 / 60f), construction.timePassed, 0.001f);

        // the map switch: hide the shown map, spawn the new one, rebuild the lists
        _v.MapParent(0).Owner.SetActive(false);
        // The index must change before the lists are rebuilt, as it decides which map counts as
        // shown and is left out of the clock's list.
        _v.Context.indexMap = 2;
        _v.Loader.SpawnUserStructureData(2, _v.Context.userStructureListStore);
        _v.Loader.CheckStructureInConstruction();
        _v.Loader.CalculateUserBuilderHut();

        Assert.True(_v.MapParent(2).Owner.ActiveSelf);
        Assert.Equal(2, _v.MapParent(2).Owner.ChildCount);
        // Map 0 keeps its objects while hidden, so going back to it needs no second spawn.
        Assert.Equal(2, _v.MapParent(0).Owner.ChildCount);
        // The roles have changed: the construction on map 0 is now off the map and moves to the
        // clock, and the one on map 2 leaves it.
        Assert.Equal(new[] { 0 }, _v.Clock.constructionDataAllStructures.Select(c => c.idMapStructure));
        Assert.Equal((0, -1), (_v.Stats.maxBuiderHut, _v.Stats.occupiedBuilderHut));
        Assert.Equal(2, _v.Grid.buildingGrasses[2].Count);
        Assert.True(_v.Grid.materialGrassBuilding[MapCreator.NearLook]!.IsOn(_v.Grid.buildingGrasses[2][0]));
    }

    /// <summary>
    /// Each of the last two rows breaks one condition alone. In the third the clan house has a
    /// finished level 1 but is being upgraded, and that is enough to hide the button.
    /// </summary>
    [Theory]
    [InlineData(true, 100f, true)]
    [InlineData(false, 100f, false)]
    [InlineData(true, 50f, false)]
    public void The_clan_house_button_shows_once_a_finished_clan_house_stands_and_the_clan_features_are_on(bool clanActive, float progress, bool shown)
    {
        var village = VillageTestScene.Store((0, [VillageTestScene.Record(1, 3, 20, 20), VillageTestScene.Record(8, 1, 10, 10, progress)]));

        // the context switches clans on when it is created; this runs right after it
        _v.Open(village, _ => new SceneObject("Clans").AddComponent<ClanSwitch>().on = clanActive);

        Assert.Equal(shown, _v.Context.uiPanelClanHouse!.bt_clanHouse!.Owner.ActiveSelf);
    }

    /// <summary>
    /// Overrides the clan setting early enough for the loader to see it; set after Open, it would
    /// come too late for the button.
    /// </summary>
    private sealed class ClanSwitch : Component
    {
        public bool on;

        /// <summary>
        /// The flag is assigned after AddComponent has returned, so this relies on OnCreate running
        /// later than that. Run at once, it would read false in every row.
        /// </summary>
        protected override void OnCreate() => GameManager._instance!.uiPanelClan!.isClanActive = on;
    }

    [Fact]
    public void Before_the_first_frame_the_castle_tables_follow_the_castle_of_map_0()
    {
        _v.Open(VillageTestScene.Store((0, [VillageTestScene.Record(1, 2, 20, 20)])));

        var requirement = _v.Context.castleRequirementStore!.castelRequirementLists!;
        // Castle level 2 is entry 1 in both master tables.
        var master = _v.Context.castelRequirementsMasterSO!.castelRequirementLists![1];
        Assert.Equal(master.desiredLevel, requirement.desiredLevel);
        // The requirement is compared by its contents, while the unlock table must be the master's
        // own object.
        Assert.Equal(master.structureNeeded!, requirement.structureNeeded!);
        Assert.Same(_v.Context.unlockStructureListMasterSO!.unlockStructuresListsAllLevel[1], _v.Context.unlockStructureStore!.unlockStructures);
        // At level 2 there is still something to unlock, in contrast to a castle at its last
        // level, where this list is empty.
        Assert.NotEmpty(_v.Context.comparedStructureUnlockQuantity!.unlockStructuresList);
    }
}
