using System.Numerics;
using System.Text.Json.Nodes;
using DevServer;
using Engine;
using Game.Attack;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;
using Game.Social;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>
/// The village part of the main scene in a headless runtime, on the development server's structure
/// and castle master data (its shipped files, read as the server answers them), with a bare scene
/// context holding the stores and managers the village uses.
/// </summary>
public sealed class VillageTestScene : IDisposable
{
    public const string SceneName = "VillageTest";

    public VillageTestScene()
    {
        Loading = new MasterLoaderFixture();
        Loading.Loader.SaveDataMasterStructureToEvoSO(DevStructures());
        var (requirements, unlocks) = DevCastle();
        Loading.Loader.SaveDataMasterRequirementToSORequirement(requirements);
        Loading.Loader.SaveDataMasterUnlockStructureToSOUnlock(unlocks);
        ResetStatics();
    }

    public MasterLoaderFixture Loading { get; }

    public EngineRuntime Runtime => Loading.Runtime;

    public AssetRegistry Assets => Runtime.Assets;

    public List<StructureDetail> Master => Assets.Store<StructureListStore>(StorePaths.StructureListStore).structureList!;

    public GameManager Context { get; private set; } = null!;

    public MapCreator Grid { get; private set; } = null!;

    public InitialDataLoader Loader { get; private set; } = null!;

    public StructureManager Registry => Loader.GetComponent<StructureManager>()!;

    public ConstructionManager Clock => Context.constructionManager!;

    public MusicManager Music { get; private set; } = null!;

    public UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;

    public Transform MapParent(int index) => Loader.parentBuildings[index]!;

    /// <summary>
    /// Builds the scene with the player's village (and an enemy store) and runs its first frame,
    /// where the loader's start-up runs. <paramref name="arrange"/> sees the context before that.
    /// </summary>
    public void Open(UserStructureStore village, Action<GameManager>? arrange = null, UserStructureStore? enemy = null)
    {
        Runtime.Scenes.Register(SceneName, scene =>
        {
            var root = new SceneObject("GameManager");
            Context = root.AddComponent<GameManager>();
            Context.structureListStore = Assets.Store<StructureListStore>(StorePaths.StructureListStore);
            Context.castelRequirementsMasterSO = Assets.Store<CastleRequirementMaster>(StorePaths.CastleRequirementMaster);
            Context.unlockStructureListMasterSO = Assets.Store<UnlockDataStructureMaster>(StorePaths.UnlockDataStructureMaster);
            Context.userStructureListStore = village;
            Context.enemyStructureListStore = enemy ?? Store();
            Context.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { crystal = "0" } };
            Context.constructionManager = new SceneObject("ConstructionManager", root).AddComponent<ConstructionManager>();
            Context.attackManager = new SceneObject("AttackManager", root).AddComponent<AttackManager>();
            Context.attackManager.attackUI = new SceneObject("AttackUI", root).AddComponent<AttackUI>();
            Context.attackManager.attackUI.barHealthTemplate = HealthBar();
            Context.uiPanelClan = new SceneObject("UI_Panel_Clan", root).AddComponent<UI_Panel_Clan>();
            Context.uiPanelClanHouse = new SceneObject("UI_Panel_ClanHouse", root).AddComponent<UI_Panel_ClanHouse>();
            Context.uiPanelClanHouse.bt_clanHouse = new SceneObject("bt_clanHouse", Context.uiPanelClanHouse.Owner).AddComponent<UiButton>();
            Music = new SceneObject("MusicManager").AddComponent<MusicManager>();

            (Grid, Loader) = MainSceneVillage.Build(scene);
            Context.mapCreator = Grid;
            Context.initialDataLoader = Loader;
            Context.structureManager = Loader.GetComponent<StructureManager>();
            arrange?.Invoke(Context);

            // the context builds the grid when it is created
            Grid.InitialStart();
        });
        Runtime.Scenes.LoadNow(SceneName);
        Runtime.Step(1 / 60f);
    }

    /// <summary>Nine maps, the given ones filled.</summary>
    public static UserStructureStore Store(params (int Map, UserStructure[] Records)[] maps)
    {
        var store = new UserStructureStore { userStructureBuilding = Enumerable.Range(0, 9).Select(_ => new UserStructureInMap { userStructureMap = new List<UserStructure>() }).ToList() };
        foreach (var (map, records) in maps)
        {
            store.userStructureBuilding[map].userStructureMap!.AddRange(records);
        }

        return store;
    }

    public static UserStructure Record(int id, int level, int x, int z, float progress = 100f) =>
        new() { idbuildings = id, structure_level = level, posisi_grid = [x, z], progress = progress };

    public ListInfoStructureData Info(int id) => Master[id - 1].listInfoStructureData!;

    public int Levels(int id) => Info(id).infoStructureData!.Count;

    /// <summary>The spawned object of a record under a parent.</summary>
    public static SceneObject ObjectOf(Transform parent, UserStructure record) =>
        parent.Owner.Children.Single(c => ReferenceEquals(c.GetComponent<StructureComponent>()?.userStructure, record));

    public Vector3 Centre(int x, int z) => Grid.CellCentre(x, z);

    private static SceneObject HealthBar()
    {
        var bar = new SceneObject("BarHealth");
        new SceneObject("Back", bar);
        new SceneObject("Origin", bar);
        bar.SetActive(false);
        return bar;
    }

    private static void ResetStatics()
    {
        ControllerManager.selectedData = null;
        ControllerManager.selectedWalls.Clear();
        ControllerManager.arrowMove = null;
    }

    private static JsonNode DataFile(string name)
    {
        using var stream = typeof(DevServerHost).Assembly.GetManifestResourceStream($"DevServer.data.master.{name}.json")!;
        return JsonNode.Parse(stream)!;
    }

    // The structure kinds as request 2002 sends them: the English name and description, the levels as rows.
    private static List<ListInfoStructureData> DevStructures()
    {
        var kinds = new JsonArray();
        foreach (var kind in DataFile("structures").AsArray())
        {
            var rows = kind!["infoStructureData"]!.AsArray();
            kinds.Add(new JsonObject
            {
                ["structureId"] = kind["structureId"]!.GetValue<int>(),
                ["structureName"] = kind["name_en"]!.GetValue<string>(),
                ["structuretype"] = kind["structuretype"]!.GetValue<int>(),
                ["max_upgrade"] = rows.Count,
                ["grass"] = kind["grass"]!.GetValue<int>(),
                ["description"] = kind["description_en"]!.GetValue<string>(),
                ["infoStructureData"] = rows.DeepClone(),
            });
        }

        return GameJson.FromJson<List<ListInfoStructureData>>(kinds.ToJsonString());
    }

    // The castle levels as requests 2011 and 2012 send them.
    private (List<CastelRequirement>, List<UnlockStructuresList>) DevCastle()
    {
        var names = DataFile("structures").AsArray().ToDictionary(k => k!["structureId"]!.GetValue<int>(), k => k!["name_en"]!.GetValue<string>());
        var requirements = new List<CastelRequirement>();
        var unlocks = new List<UnlockStructuresList>();
        foreach (var level in DataFile("castle").AsArray())
        {
            requirements.Add(new CastelRequirement
            {
                desiredLevel = level!["level"]!.GetValue<int>(),
                structureNeeded = level["requirements"]!.AsArray().Select(r => new StructureRequirement
                {
                    idbuildings = r!["idbuildings"]!.GetValue<int>(),
                    structureName = names[r["idbuildings"]!.GetValue<int>()],
                    structureLevel = r["structureLevel"]!.GetValue<int>(),
                }).ToList(),
            });
            unlocks.Add(new UnlockStructuresList
            {
                unlockStructuresList = level["unlocks"]!.AsArray().Select(u => new UnlockStructure
                {
                    idbuildings = u!["idbuildings"]!.GetValue<int>(),
                    structureName = names[u["idbuildings"]!.GetValue<int>()],
                    quantity = u["quantity"]!.GetValue<int>(),
                }).ToList(),
            });
        }

        return (requirements, unlocks);
    }

    public void Dispose()
    {
        ResetStatics();
        Loading.Dispose();
    }
}
