using System.Numerics;
using DevServer;
using Engine;
using Game.Attack;
using Game.Core;
using Game.Model;
using Game.Scenes;
using Game.Startup;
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
        MasterDataFiles.Load(Loading.Loader, DataFile);
    }

    public MasterLoaderFixture Loading { get; }

    public EngineRuntime Runtime => Loading.Runtime;

    public AssetRegistry Assets => Runtime.Assets;

    public List<StructureDetail> Master => Assets.Store<StructureListStore>(StorePaths.StructureListStore).structureList!;

    public GameManager Context { get; private set; } = null!;

    public MapCreator Grid { get; private set; } = null!;

    public ControllerManager Editor => Context.controllerManager!;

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
            Music = new SceneObject("MusicManager").AddComponent<MusicManager>();
            Context = VillageStage.Build(scene, village, context =>
            {
                var root = context.Owner;
                context.enemyStructureListStore = enemy ?? Store();
                context.attackManager = new SceneObject("AttackManager", root).AddComponent<AttackManager>();
                context.attackManager.attackUI = new SceneObject("AttackUI", root).AddComponent<AttackUI>();
                context.attackManager.attackUI.barHealthTemplate = HealthBar();
                context.uiPanelClan = new SceneObject("UI_Panel_Clan", root).AddComponent<UI_Panel_Clan>();
                context.uiPanelClanHouse = new SceneObject("UI_Panel_ClanHouse", root).AddComponent<UI_Panel_ClanHouse>();
                context.uiPanelClanHouse.bt_clanHouse = new SceneObject("bt_clanHouse", context.uiPanelClanHouse.Owner).AddComponent<UiButton>();
                (Grid, Loader) = (context.mapCreator!, context.initialDataLoader!);
                MainSceneEditor.Build(context, root, Grid.terrainGrass);
                arrange?.Invoke(context);
            });
        });
        Runtime.Scenes.LoadNow(SceneName);
        Runtime.Step(1 / 60f);
    }

    /// <summary>Nine maps, the given ones filled.</summary>
    public static UserStructureStore Store(params (int Map, UserStructure[] Records)[] maps)
    {
        var store = VillageStage.Store();
        foreach (var (map, records) in maps)
        {
            store.userStructureBuilding![map].userStructureMap!.AddRange(records);
        }

        return store;
    }

    public static UserStructure Record(int id, int level, int x, int z, float progress = 100f) => VillageStage.Record(id, level, x, z, progress);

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

    /// <summary>The development server's own copy of a master data file.</summary>
    public static Stream DataFile(string name) =>
        typeof(DevServerHost).Assembly.GetManifestResourceStream($"DevServer.data.master.{name}.json")!;

    public void Dispose()
    {
        Loading.Dispose();
    }
}
