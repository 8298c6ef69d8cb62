/*
 * Sets up a playable main-scene interface for tests without loading saved data. The constructor
 * resets static state, installs the analytics recorder, registers a scene builder and loads it;
 * the builder creates the game context, fills its stores, then builds the HUD and the editor.
 * After one step the HUD is filled from the player's stats. Tests then advance time with Run,
 * select structures and read panels, and Dispose puts the static state back.
 */
using Engine;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Platform;
using Game.Scenes;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The main scene's context, shop and built HUD, with a purse, an experience table and a structure list.</summary>
public sealed class HudFixture : IDisposable
{
    public const float Frame = 1 / 60f;
    public const int ObstacleTypeId = 30;
    public const int CastleTypeId = 1;

    private readonly GameTestRuntime game = new();

    public HudFixture()
    {
        ResetStatics();
        // Installed before the scene loads, so events sent while it is being built are recorded as
        // well.
        PlatformServices.Analytics = Analytics;
        new GameArt().Register(Rt.Assets);
        // The builder runs only when LoadNow is called. Context and Hud are assigned inside it and
        // are null until then.
        Rt.Scenes.Register("SampleScene", _ =>
        {
            var root = new SceneObject("GameManager");
            Context = root.AddComponent<GameManager>();
            Context.shopManager = new SceneObject("ShopManager", root).AddComponent<ShopManager>();
            Context.userStatsDataStore = new UserStatsStore
            {
                userStatsData = new UserStatsData
                {
                    username = "Tamsin", levelplayer = 2, experience = 90, max_experience = 100,
                    coin = 1500, maxCoin = 5000, mana = 300, maxMana = 5000, dark_mana = 20, maxDarkMana = 1000,
                    crystal = "50", trophy = 120, occupiedBuilderHut = 1, maxBuiderHut = 2,
                },
            };
            // The level 2 row matches the player's max_experience of 100. With 90 already earned,
            // 10 more reach the limit.
            Context.maxEXPSO = new MaxEXPSO
            {
                maxEXPDatas = [new() { level = 1, max_experience = 50 }, new() { level = 2, max_experience = 100 }, new() { level = 3, max_experience = 200 }],
            };
            Context.structureListStore = new StructureListStore
            {
                structureList =
                [
                    new() { listInfoStructureData = new ListInfoStructureData { structureId = CastleTypeId, structuretype = StructureType.Resource } },
                    new() { listInfoStructureData = new ListInfoStructureData { structureId = ObstacleTypeId, structuretype = StructureType.Obstacle } },
                ],
            };
            Hud = MainSceneHud.Build(new SceneObject("UIManager", root));
            Context.uiManager = Hud;
            Context.controllerManager = new SceneObject("ControllerManager", root).AddComponent<ControllerManager>();
        });
        Rt.Scenes.LoadNow("SampleScene");

        // a binary fraction, so the engine clock stays exact
        Rt.Step(0.25f);
        Hud.SetUIStatsToUserStats();
        Hud.InitialUIStatsPlayer();
    }

    public EngineRuntime Rt => game.Runtime;

    public GameTestRuntime Game => game;

    public RecordingAnalytics Analytics { get; } = new();

    public GameManager Context { get; private set; } = null!;

    public UIManager Hud { get; private set; } = null!;

    public UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;

    public ControllerManager Editor => Context.controllerManager!;

    public SceneObject Panel(int index) => Hud.panelsMainGameGo[index]!;

    /// <summary>
    /// Empty slots fail the pattern and are skipped. The query is lazy, so it reflects the panels
    /// at the time it is enumerated, not when it was called.
    /// </summary>
    public IEnumerable<int> OpenPanels() =>
        Enumerable.Range(0, Hud.panelsMainGameGo.Length).Where(i => Hud.panelsMainGameGo[i] is { ActiveSelf: true });

    public void Run(float seconds, float frame = Frame)
    {
        // A step runs as long as t is below the duration, so 0.5 seconds in frames of 0.25 gives
        // two steps and zero seconds gives none. The frame must be above zero or the loop never
        // ends.
        for (var t = 0f; t < seconds; t += frame)
        {
            Rt.Step(frame);
        }
    }

    /// <summary>A structure on the map, selected in the editor.</summary>
    public SceneObject Select(int typeId, bool owned = true)
    {
        var o = new SceneObject(Rt, "Selected");
        o.AddComponent<StructureComponent>().userStructure = new UserStructure { idbuildings = typeId };
        o.AddComponent<StructureData>().isOwnBuilding = owned;
        // Assigned directly, so none of the editor's own selection handling runs. Use a type id
        // from the structure list above if the code under test looks the type up.
        Editor.selectedStructure = o;
        return o;
    }

    public void Dispose()
    {
        ResetStatics();
        PlatformServices.UseLocal();
        game.Dispose();
    }

    private static void ResetStatics()
    {
        // Static fields survive the runtime's disposal and would carry over into the next test.
        NewCameraController.frezeCameraController = false;
        GameManager.SelisihOnMinimize = 0;
    }
}
