using System.Numerics;
using Engine;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Scenes;
using Game.Startup;
using Game.Village;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>
/// The main scene's economy in a headless runtime: the context with the built HUD, notices, music,
/// the mining clock, the storages and a camera, over a small master whose rows each test sets.
/// Mines and storages are placed on map 0 and registered as the loader would.
/// </summary>
public sealed class EconomyFixture : IDisposable
{
    public const float Step = 0.02f; // one fixed step a frame

    /// <summary>A tutorial checkpoint past both parts.</summary>
    public const int FinishedTutorial = 35;
    public const int Castle = 1, GoldMine = 2, GoldStorage = 3, ManaMine = 4, ManaStorage = 5, DarkMine = 6, DarkStorage = 7;

    /// <param name="beforeScene">Runs before the scene is built, for objects older than the scene context.</param>
    public EconomyFixture(Action<EngineRuntime>? beforeScene = null)
    {
        ResetStatics();
        APIGlobalCall.Http = Http;
        PlatformServices.UseLocal();
        LoginData.InstanceLoginData.apiKey = "KEY-1";
        new GameArt().Register(Runtime.Assets);
        beforeScene?.Invoke(Runtime);
        Runtime.Scenes.Register("SampleScene", _ =>
        {
            // the main scene's camera, closer in, over a ground the editor's rays find
            var view = MainSceneCamera.Build();
            Camera = view.ViewCamera!;
            Camera.OrthographicSize = 20f;
            view.Transform.Position = Vector3.Zero - (view.Transform.Forward * 100f);
            var ground = new SceneObject("Terrain") { Tag = VillageLayers.TerrainTag, Layer = VillageLayers.Terrain };
            ground.Transform.LocalScale = new Vector3(400f, 1f, 400f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.02f, 1f);

            var root = new SceneObject("GameManager");
            Context = root.AddComponent<GameManager>();
            Context.cameraController = view;
            MainSceneEditor.Build(Context, root, ground);
            Context.structureListStore = new StructureListStore
            {
                structureList = Enumerable.Range(1, 7).Select(id => new StructureDetail
                {
                    structureName = "Kind " + id,
                    listInfoStructureData = new ListInfoStructureData { structureId = id, infoStructureData = new List<InfoStructureData>() },
                }).ToList(),
            };
            Context.userStructureListStore = VillageStores.Village();
            Context.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { crystal = "0" } };
            Context.superMessageManager = new SceneObject("SuperMessageManager", root).AddComponent<SuperMessageManager>();
            Context.structureStorageManager = new SceneObject("StructureStorageManager", root).AddComponent<StructureStorageManager>();
            Context.miningManager = new SceneObject("MiningManager", root).AddComponent<MiningManager>();
            Music = new SceneObject("MusicManager").AddComponent<MusicManager>();
            Hud = MainSceneHud.Build(new SceneObject("UIManager", root));
            Context.uiManager = Hud;
        });
        Runtime.Scenes.LoadNow("SampleScene");
        Runtime.Step(Step);

        // a player past the tutorial, whom the editor lets select any structure
        Context.currentTutorial = FinishedTutorial;

        // after the first frame, so only the tests' own requests are sent
        Context.postManager = new SceneObject(Runtime, "PostManager", Context.Owner).AddComponent<PostManager>();
    }

    public GameTestRuntime T { get; } = new();

    public EngineRuntime Runtime => T.Runtime;

    public ScriptedHttp Http { get; } = new();

    public GameManager Context { get; private set; } = null!;

    public UIManager Hud { get; private set; } = null!;

    public MusicManager Music { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public ControllerManager Editor => Context.controllerManager!;

    /// <summary>Taps and drags at screen points through the window's input path.</summary>
    public VillageTap Tap => new(Runtime, Step);

    public MiningManager Mining => Context.miningManager!;

    public StructureStorageManager Storages => Context.structureStorageManager!;

    public UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;

    public List<UserStructure> Home => Context.userStructureListStore!.userStructureBuilding![0].userStructureMap!;

    /// <summary>Sets the level rows of a kind: rate an hour and capacity of its resource (gold for the castle).</summary>
    public void Rows(int kind, params (int Rate, int Capacity)[] levels)
    {
        var rows = Context.structureListStore!.structureList![kind - 1].listInfoStructureData!.infoStructureData!;
        rows.Clear();
        foreach (var (rate, capacity) in levels)
        {
            var row = new InfoStructureData { level = rows.Count + 1, hit_points = 100 };
            switch (kind)
            {
                case Castle:
                    (row.coin_capacity, row.mana_capacity) = (capacity, capacity);
                    break;
                case GoldMine or GoldStorage:
                    (row.coin_production_rate, row.coin_capacity) = (rate, capacity);
                    break;
                case ManaMine or ManaStorage:
                    (row.mana_production_rate, row.mana_capacity) = (rate, capacity);
                    break;
                default:
                    (row.dark_mana_production_rate, row.dark_mana_capacity) = (rate, capacity);
                    break;
            }

            rows.Add(row);
        }
    }

    public InfoStructureData Row(int kind, int level) => Context.structureListStore!.structureList![kind - 1].listInfoStructureData!.infoStructureData![level - 1];

    /// <summary>A structure record on a map, numbered, with a scene object on map 0 laid out as the templates are.</summary>
    public (UserStructure Record, SceneObject Structure) Place(int kind, int level = 1, int store = 0, float progress = 100f, int map = 0, Vector3? at = null)
    {
        var record = new UserStructure { idbuildings = kind, structure_level = level, progress = progress, posisi_grid = [0, 0] };
        var type = kind switch { ManaMine or ManaStorage => MiningScript.MiningType.mana, DarkMine or DarkStorage => MiningScript.MiningType.darkMana, _ => MiningScript.MiningType.gold };
        MineResource.Store(record, type) = store;
        var maps = Context.userStructureListStore!.userStructureBuilding!;
        record.userStuctureGlobalId = maps[map].userStructureMap!.Count;
        maps[map].userStructureMap!.Add(record);

        var structure = new SceneObject(Runtime, "Kind " + kind) { Tag = VillageLayers.BuildingTag, Layer = VillageLayers.Placed };
        structure.Transform.Position = at ?? Vector3.Zero;
        var pick = structure.AddComponent<BoxCollider>();
        pick.Size = new Vector3(4f);
        pick.Center = new Vector3(0, 2f, 0);
        var data = structure.AddComponent<StructureData>();
        data.isOwnBuilding = true;
        data.setState = progress < 100f ? StructureData.State.underConstruction : StructureData.State.standby;
        structure.AddComponent<StructureComponent>().userStructure = record;
        var look = new SceneObject(Runtime, StructureTemplate.LookName, structure);
        look.AddComponent<SpriteRenderer>().Size = Vector2.One;
        look.Transform.LocalScale = new Vector3(4f);
        new SceneObject(Runtime, StructureTemplate.GroundHolderName, structure);
        if (level >= 1)
        {
            Context.SetMainingBuilding(Row(kind, level), structure);
            if (progress < 100f && structure.GetComponent<MiningScript>() is { } mine)
            {
                mine.Enabled = false;
            }
        }

        Register(map, record);
        return (record, structure);
    }

    /// <summary>What the loader does for each record at start and construction does at level 1.</summary>
    public void Register(int map, UserStructure record)
    {
        Storages.AddUserStorage(map, record.idbuildings - 1, record.structure_level - 1, record);
        var row = MineResource.Row(record);
        var list = row == null ? null
            : row.coin_production_rate > 0 ? Context.userMiningGold
            : row.mana_production_rate > 0 ? Context.userMiningMana
            : row.dark_mana_production_rate > 0 ? Context.userMiningDarkMana
            : null;
        list?.Add(new UserStructures { indexMap = map, structureInfo = record });
    }

    /// <summary>The purse maxima from the storages, the purse cut to them and the HUD figures set, as at start.</summary>
    public void Recompute()
    {
        Hud.SetUIStatsToUserStats();
        Hud.InitialUIStatsPlayer();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(Step);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>A press and release on a world point, a frame each.</summary>
    public void TapOn(Vector3 world) => Tap.At(Tap.ScreenPoint(world));

    public List<string> SentCodes() => Enumerable.Range(0, Http.Posts.Count).Select(i => Http.BodyText(i).Substring(Http.BodyText(i).IndexOf("\"HeaderCode\":\"", StringComparison.Ordinal) + 14, 4)).ToList();

    public void Answer(int i)
    {
        Http.Answer(i, "{\"status\":200}");
        Frames(5);
    }

    private static void ResetStatics()
    {
        NewCameraController.frezeCameraController = false;
        SuperMessageManager.ResetOpenNotices();
        GameManager.SelisihOnMinimize = 0;
    }

    public void Dispose()
    {
        ResetStatics();
        PlatformServices.UseLocal();
        T.Dispose();
    }
}
