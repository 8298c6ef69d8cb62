/*
 * Builds a small "SampleScene" in code, with a GameManager on the root object and the managers
 * that request routines touch as its children. The constructor registers the builder, loads the
 * scene, steps one frame and only then attaches the PostManager. Tests read the pieces back
 * through the properties, which the builder fills while the scene loads.
 */
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The pieces of the main scene that request routines touch, built in code.</summary>
public sealed class MainSceneFixture
{
    public MainSceneFixture(EngineRuntime runtime)
    {
        // Registering only stores the builder. Context and Notices are assigned when LoadNow runs
        // it, so the constructor's later lines depend on that load.
        runtime.Scenes.Register("SampleScene", _ =>
        {
            var root = new SceneObject("GameManager");
            Context = root.AddComponent<GameManager>();
            Context.uiManager = new SceneObject("UIManager", root).AddComponent<UIManager>();
            Context.shopManager = new SceneObject("ShopManager", root).AddComponent<ShopManager>();
            Notices = new SceneObject("SuperMessageManager", root).AddComponent<SuperMessageManager>();
            Context.controllerManager = new SceneObject("ControllerManager", root).AddComponent<ControllerManager>();
            Context.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { coin = 500, mana = 300, dark_mana = 20, crystal = "50" } };
            Context.iapShopData = new IAPShopData
            {
                ListDataShopIAP = new List<DataShopIAP>
                {
                    new() { id_product = 1, sku = "crystal_pack_small", harga = 1, value_curency = 80 },
                    new() { id_product = 2, sku = "crystal_pack_medium", harga = 5, value_curency = 500 },
                },
            };
        });
        runtime.Scenes.LoadNow("SampleScene");
        // This frame must run while postManager is still unset, because a sender attached before
        // it would carry the context's own start requests.
        runtime.Step(1 / 60f);

        // given after the first frame, so the requests the context starts by itself are not sent
        // and the tests see only their own
        Context.postManager = new SceneObject(runtime, "PostManager", Context.Owner).AddComponent<PostManager>();
    }

    public GameManager Context { get; private set; } = null!;

    /// <summary>
    /// Usable once the constructor has finished, since the builder gives the context no
    /// PostManager.
    /// </summary>
    public PostManager Post => Context.postManager!;

    public ControllerManager Editor => Context.controllerManager!;

    public SuperMessageManager Notices { get; private set; } = null!;

    public UserStatsData Stats => Context.userStatsDataStore!.userStatsData!;
}
