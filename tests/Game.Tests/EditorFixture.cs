using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Scenes;
using Game.Startup;
using Game.Village.Editor;
using Game.Village.Figures;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>
/// The home village as the main scene puts it together, headless, for the editor: the development
/// data's master, the loader's structures on the ground, the main camera with its edge zones, the
/// HUD with the building menu, notices, the mining clock and the storages, and the editing
/// controller. Touches go in through <see cref="Tap"/>.
/// </summary>
public sealed class EditorFixture : IDisposable
{
    public const int Castle = 1, GoldMine = 2, ClanHouse = 8, Laboratory = 12, PotionLab = 13, BuilderHut = 15, Wall = 26, Bush = 33;

    private readonly VillageTestScene _v = new();

    /// <param name="tutorial">The player's tutorial checkpoint; past both parts unless a test says otherwise.</param>
    public EditorFixture(int tutorial = EconomyFixture.FinishedTutorial)
    {
        LoginData.tutorialCheckpoint = tutorial;
    }

    public EngineRuntime Runtime => _v.Runtime;

    public VillageTestScene Village => _v;

    public GameManager Context => _v.Context;

    public ControllerManager Editor => _v.Editor;

    public UIManager Hud => Context.uiManager!;

    public NewCameraController CameraControl => Context.cameraController!;

    public SuperMessageManager Notices => Context.superMessageManager!;

    public UserStatsData Stats => _v.Stats;

    public VillageTap Tap => new(Runtime);

    public SceneObject Menu => Hud.PanelAt(PanelSlot.BuildingMenu)!;

    /// <summary>The indices of the menu buttons shown now, in holder order.</summary>
    public int[] ShownButtons() =>
        Enumerable.Range(0, Hud.townManagementChildren.Length).Where(i => Hud.townManagementChildren[i] is { ActiveSelf: true }).ToArray();

    public SceneObject Button(int index) => Hud.townManagementChildren[index]!;

    public string MenuTitle => Menu.GetChild(0).GetComponent<UiText>()!.Text;

    /// <summary>Builds the village of these records on map 0 and runs its first frame.</summary>
    public void Open(params UserStructure[] home) => Open(VillageTestScene.Store((0, home)));

    public void Open(UserStructureStore village, Action<GameManager>? arrange = null)
    {
        _v.Open(village, context =>
        {
            var root = context.Owner;
            context.cameraController = MainSceneCamera.Build();
            context.uiManager = MainSceneHud.Build(new SceneObject("UIManager", root));
            context.uiManager.SetPanel(PanelSlot.Details, StructureInfoPanel.Build(context.uiManager, context.uiManager.panelsMainGameGo[PanelSlot.Shop]!.Parent!).Owner);
            context.superMessageManager = new SceneObject("SuperMessageManager", root).AddComponent<SuperMessageManager>();
            context.structureStorageManager = new SceneObject("StructureStorageManager", root).AddComponent<StructureStorageManager>();
            context.miningManager = new SceneObject("MiningManager", root).AddComponent<MiningManager>();
            context.shopManager = new SceneObject("ShopManager", root).AddComponent<ShopManager>();
            context.npcManager = new SceneObject("NPCManager", root).AddComponent<NPCManager>();
            arrange?.Invoke(context);
        });

        // the camera takes its size and the HUD its layout on the first frames
        Frames(2);
    }

    /// <summary>The spawned object of a record on map 0.</summary>
    public SceneObject Object(UserStructure record) => VillageTestScene.ObjectOf(_v.MapParent(0), record);

    public static UserStructure Record(int id, int level, int x, int z, float progress = 100f, int serverId = 1)
    {
        var record = VillageTestScene.Record(id, level, x, z, progress);
        record.iduser_buildings = serverId;
        return record;
    }

    /// <summary>A screen point whose touch lands on open ground, away from every structure.</summary>
    public Vector2 Ground(int x = 14, int z = 26) => Tap.ScreenPoint(_v.Grid.CellCentre(x, z) with { Y = 0 });

    /// <summary>An obstacle of a kind on a cell of map 0, placed as a stored one is; it takes its cell on its first frame.</summary>
    public SceneObject PlaceObstacle(int kind, int x, int z) => PlaceObstacle(new UserObstacleDetailData { idObstacle = kind, indexPos = [x, z] });

    /// <summary>A stored obstacle of map 0 from its record, which joins the map's list as the loader keeps it.</summary>
    public SceneObject PlaceObstacle(UserObstacleDetailData record)
    {
        var detail = _v.Master[record.idObstacle - 1];
        var store = Context.userObsList ??= new UserObstacle();
        while (store.userObstacleMap.Count < 1)
        {
            store.userObstacleMap.Add(new UserObstacleList());
        }

        var list = store.userObstacleMap[0].userObstacleList ??= [];
        record.indexUserObstacleList = list.Count;
        list.Add(record);
        var obstacle = SceneObject.Instantiate(detail.structureObject!, _v.MapParent(0).Owner);
        var data = obstacle.GetComponent<ObstacleData>()!;
        data.isPlaced = true;
        data.userObsDetailData = record;
        Frames(1);
        return obstacle;
    }

    public void Frames(int count) => Runtime.StepFrames(count);

    public void Seconds(float seconds) => Runtime.StepFrames((int)MathF.Round(seconds * 60f));

    public void Dispose() => _v.Dispose();
}
