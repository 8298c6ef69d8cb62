using System.Numerics;
using Engine;
using Game.Combat;
using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

public sealed partial class InitialDataLoader
{
    /// <summary>Where a structure's health bar hangs in battle, over the structure.</summary>
    public static readonly Vector3 HealthBarOffset = new(-3.9f, 53.6f, -3.9f);

    /// <summary>Filled only by the developer login; kept for it.</summary>
    public Dictionary<string, string> data = new();

    // The start-up sequence: before the main scene's first frame, and before the figure managers'.
    protected override void OnStart()
    {
        var gm = GameManager._instance;
        if (gm?.userStructureListStore == null || gm.structureListStore?.structureList == null || gm.userStatsDataStore?.userStatsData == null)
        {
            Log.Error("The village cannot be built: the scene context or its structure and stats stores are missing.");
            return;
        }

        // the context builds the grid when it is created; this only makes sure of it
        gm.mapCreator?.InitialStart();
        LoadUserStats();
        gm.uiPanelClanHouse?.bt_clanHouse?.Owner.SetActive(false);
        SpawnUserStructureData(gm.indexMap, gm.userStructureListStore);
        CalculateUserStructure(gm.userStructureListStore);
        SeparatedUserStructure();
        CalculateUserBuilderHut();
        gm.uiManager?.SetUIStatsToUserStats();
        gm.uiManager?.InitialUIStatsPlayer();
        SpreadPurseOverStorages();
        LoadUnlockBuildingData();
        LoadCastleRequirement();
        ComparingCastleUnlock();
        CheckStructureInConstruction();
    }

    /// <summary>The economy spreads each purse total over its storages: gold, mana, then dark mana.</summary>
    partial void SpreadPurseOverStorages();

    /// <summary>The economy registers a structure as a storage and as a mine, where its level row says so.</summary>
    partial void RegisterStorageAndMine(int indexMap, int idStructureList, int levelIndex, UserStructure record);

    /// <summary>Rebuilds the structure counters: one per master entry, nothing counted, one zero per map.</summary>
    public void LoadUserStats()
    {
        var gm = GameManager._instance;
        var stats = gm?.userStatsDataStore;
        var master = gm?.structureListStore?.structureList;
        if (stats == null || master == null)
        {
            return;
        }

        var maps = stats.userStatsData?.mapPlayer.Length ?? MapCount;
        stats.structureCounters = master.Select(entry => new StructureCounter
        {
            structureName = entry.structureName,
            structureID = entry.listInfoStructureData?.indexID ?? 0,
            counter = 0,
            structureDataLevelAndMap = new List<StructureLevelNMap>(),
            totalStructureEveryMap = Enumerable.Repeat(0, maps).ToList(),
        }).ToList();
    }

    /// <summary>Numbers every structure per type across the maps, counts them per map and lists their levels; counts on top of the counters.</summary>
    public void CalculateUserStructure(UserStructureStore? userStructureList)
    {
        var counters = GameManager._instance?.userStatsDataStore?.structureCounters;
        var maps = userStructureList?.userStructureBuilding;
        if (counters == null || maps == null)
        {
            return;
        }

        for (var m = 0; m < maps.Count; m++)
        {
            var list = maps[m]?.userStructureMap;
            if (list == null)
            {
                continue;
            }

            for (var j = 0; j < list.Count; j++)
            {
                var record = list[j];
                var k = record.idbuildings - 1;
                if (k < 0 || k >= counters.Count)
                {
                    Log.Error($"Structure {j} of map {m} has type {record.idbuildings}, which the master does not know; it is not counted.");
                    continue;
                }

                var counter = counters[k];
                counter.counter += 1;
                record.userStuctureSpecificId = counter.counter - 1;
                var perMap = counter.totalStructureEveryMap ??= new List<int>();
                while (perMap.Count <= m)
                {
                    perMap.Add(0);
                }

                perMap[m] += 1;
                record.userStuctureGlobalId = j;
                (counter.structureDataLevelAndMap ??= new List<StructureLevelNMap>()).Add(new StructureLevelNMap(m, record.userStuctureGlobalId, record.structure_level));
            }
        }
    }

    /// <summary>Registers the storages and mines of every own map with the economy.</summary>
    public void SeparatedUserStructure()
    {
        var maps = GameManager._instance?.userStructureListStore?.userStructureBuilding;
        if (maps == null)
        {
            return;
        }

        for (var m = 0; m < maps.Count; m++)
        {
            foreach (var record in maps[m]?.userStructureMap ?? new List<UserStructure>())
            {
                RegisterStorageAndMine(m, record.idbuildings - 1, record.structure_level - 1, record);
            }
        }
    }

    /// <summary>
    /// Builds the live village of one map of a store in the current game mode: at home under that
    /// map's parent, on a visit or in a battle under the battle parent; then its music and ground.
    /// </summary>
    public void SpawnUserStructureData(int indexMap, UserStructureStore? userOrEnemyStructure)
    {
        var gm = GameManager._instance;
        if (gm == null)
        {
            Log.Error("No village can be spawned without the scene context.");
            return;
        }

        var state = gm.gameState;
        var home = state == GameManager.GameState.isWorldMap;
        var visit = state == GameManager.GameState.isVisitFriend;
        var position = Transform.Position;
        var r = Transform.Rotation;
        var rotation = new Quaternion(r.X, 0, r.Z, r.W);
        if (home && indexMap >= 0 && indexMap < parentBuildings.Length)
        {
            parentBuildings[indexMap]?.Owner.SetActive(true);
        }

        var parent = home ? ParentOf(gm.indexMap) : parentBuildingBattle;
        var maps = userOrEnemyStructure?.userStructureBuilding;
        var list = maps != null && indexMap >= 0 && indexMap < maps.Count ? maps[indexMap]?.userStructureMap : null;
        if (parent == null && list is { Count: > 0 })
        {
            Log.Error($"Map {indexMap} has no parent to spawn under; its structures are not shown.");
            list = null;
        }

        foreach (var record in list ?? new List<UserStructure>())
        {
            Spawn(gm, record, parent!, position, rotation, home, visit);
        }

        var music = MusicManager.instance;
        if (home)
        {
            music?.PlaySound("HomeBase", true);
        }
        else if (visit)
        {
            music?.PlaySound("HomeBase", true);
            // a friend's huts get builders; its altars stay without a hero, since the one the client
            // could stand there is the visitor's own, which the friend's village does not have
            gm.npcManager?.InstantiateInAllWorkshopVisit(parentBuildingBattle, indexMap);
        }
        else
        {
            music?.PlaySound("Battle", true);
        }

        gm.mapCreator?.SetBGMap(indexMap);
        isSpawnUserStructureData = true;
    }

    private Transform? ParentOf(int indexMap) => indexMap >= 0 && indexMap < parentBuildings.Length ? parentBuildings[indexMap] : null;

    private void Spawn(GameManager gm, UserStructure record, Transform parent, Vector3 position, Quaternion rotation, bool home, bool visit)
    {
        var master = gm.structureListStore?.structureList;
        var k = record.idbuildings - 1;
        var entry = master != null && k >= 0 && k < master.Count ? master[k] : null;
        var info = entry?.listInfoStructureData;
        var template = entry?.structureObject;
        if (entry == null || info == null || template == null)
        {
            Log.Error($"A structure of type {record.idbuildings} has no master entry or template; it is not shown.");
            return;
        }

        if (template.GetComponent<StructureData>() is { } templateData)
        {
            templateData.dimension = info.grass;
        }

        var copy = SceneObject.Instantiate(template, position, rotation, parent.Owner);
        var data = copy.GetComponent<StructureData>();
        var component = copy.GetComponent<StructureComponent>();
        if (data == null || component == null || copy.ChildCount < 2)
        {
            Log.Error($"The template of {entry.structureName} lacks its structure components or its look and ground; it is not shown.");
            copy.Destroy();
            return;
        }

        data.AskIsOdd();
        data.SetChildrenComponent();
        data.isOwnBuilding = true;
        component.userStructure = record;
        record.structureName = entry.structureName;

        var rows = info.infoStructureData ?? new List<InfoStructureData>();
        var level = record.structure_level;
        if (level >= 1 && level <= rows.Count)
        {
            // every spawn starts at full health
            record.internal_unit_hit_points = rows[level - 1].hit_points;
            gm.SetMainingBuilding(rows[level - 1], copy);
        }

        if (record.progress == 100f)
        {
            data.setState = StructureData.State.standby;
            data.SetAnimationObj(copy.GetChild(0));
            SetLook(copy, entry, level);
            SetTowerComponent(copy);

            // only the player's own clan house brings the HUD's button, never an opponent's in a battle
            if (home)
            {
                ShowClanHouse(gm, record);
            }
        }
        else if (home || visit)
        {
            // the look of the level being built waits, hidden, behind the scaffold
            SetLook(copy, entry, level + 1);
            data.setState = StructureData.State.underConstruction;
            data.SpawnConstruction();
            if (copy.GetChild(0).GetComponent<BaseContruction>() is { } bar)
            {
                bar.progress = record.progress;
                bar.buildTime = level >= 0 && level < rows.Count ? rows[level].time_to_build : 0f;
            }
        }
        else
        {
            // the defender sees a structure being upgraded finished at its level, and a new one not at all
            data.setState = StructureData.State.standby;
            data.SetAnimationObj(copy.GetChild(0));
            if (level == 0)
            {
                copy.Destroy();
                return;
            }

            record.progress = 100f;
            SetLook(copy, entry, level);
            SetTowerComponent(copy);
        }

        if (record.idbuildings == StructureKinds.Castle)
        {
            Attack.OverrideSpriteCastleQuest.Attach(copy.GetChild(0));
        }

        data.indexPos[0] = record.posisi_grid.Length > 0 ? record.posisi_grid[0] : 0;
        data.indexPos[1] = record.posisi_grid.Length > 1 ? record.posisi_grid[1] : 0;
        data.SetPos();
        data.previousPos[0] = data.indexPos[0];
        data.previousPos[1] = data.indexPos[1];
        copy.Transform.Position -= new Vector3(0, 0.2f, 0);
        data.SetSpawnGrass();

        if (home)
        {
            gm.structureManager?.listStructureComponent.Add(component);
            StorageFill.ShowOn(copy);
        }
        else if (!visit)
        {
            PrepareForBattle(gm, copy, component, info);
        }
    }

    // The picture of a level on the first child; a level without a picture keeps the template's.
    private void SetLook(SceneObject copy, StructureDetail entry, int level)
    {
        var sprites = entry.structureSprites;
        var renderer = copy.GetChild(0).GetComponent<SpriteRenderer>();
        if (renderer == null)
        {
            return;
        }

        if (sprites != null && level >= 1 && level <= sprites.Length && sprites[level - 1] is { } sprite)
        {
            renderer.Sprite = sprite;
        }
        else
        {
            Log.Warning($"{entry.structureName} has no picture for level {level}.");
        }
    }

    private static void ShowClanHouse(GameManager gm, UserStructure record)
    {
        if (gm.uiPanelClan is { isClanActive: true } && record.idbuildings == StructureKinds.ClanHouse)
        {
            gm.uiPanelClanHouse?.bt_clanHouse?.Owner.SetActive(true);
        }
    }

    // the battle body comes from the battle itself, the one path of every battle's structures; the
    // look, the health bar and the loot bars stay where the village put them
    private static void PrepareForBattle(GameManager gm, SceneObject copy, StructureComponent component, ListInfoStructureData info)
    {
        if (gm.attackManager?.attackUI?.barHealthTemplate is { } barTemplate)
        {
            var bar = SceneObject.Instantiate(barTemplate, copy);
            bar.Transform.LocalPosition = HealthBarOffset;
        }

        copy.AddComponent<Attack.BarBattleComponent>();
        var field = gm.attackManager?.battleField;
        var before = copy.Transform.Position;
        if (field?.Enlist(copy, component.userStructure!) is not { battleCheck: { } check })
        {
            copy.Runtime.Log.Error($"{info.structureName} has no battle to stand in; it takes no part.");
            return;
        }

        // the children stay where the village drew them
        var moved = copy.Transform.Position - before;
        foreach (var child in copy.Children)
        {
            child.Transform.Position -= moved;
        }

        if (gm.attackManager?.attackUI?.barHealthTemplate != null)
        {
            check.barHealthParent = copy.GetChild(copy.ChildCount - 1);
            check.barHealthOrigin = check.barHealthParent.ChildCount > 1 ? check.barHealthParent.GetChild(1) : null;
        }

        if (info.structuretype != StructureType.Decoration && copy.GetComponent<MiningScript>() is { } mine)
        {
            mine.Enabled = false;
        }
    }

    /// <summary>Prepares a structure's fighting part for its level: a defense's range circle, an altar's hero.</summary>
    public void SetTowerComponent(SceneObject obj)
    {
        var record = obj.GetComponent<StructureComponent>()?.userStructure;
        var master = GameManager._instance?.structureListStore?.structureList;
        if (record == null || master == null || record.idbuildings < 1 || record.idbuildings > master.Count)
        {
            return;
        }

        var info = master[record.idbuildings - 1].listInfoStructureData;
        if (info?.structuretype == StructureType.Defense)
        {
            if (obj.GetComponent<TowerFieldOfView>() is { } view)
            {
                view.SetDrawRadiusRange();
            }
            else
            {
                obj.AddComponent<TowerFieldOfView>().SetLineRenderer();
            }
        }

        if (info?.structureId == StructureKinds.Altar && obj.GetComponent<HeroesBehaviour>() is { } hero)
        {
            hero.Enabled = true;
        }
    }
}
