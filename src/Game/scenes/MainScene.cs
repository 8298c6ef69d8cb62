/*
 * Registers a builder under the scene's name; when the engine runs it, the whole object graph is
 * made in one pass. The camera and village come first, then the context with its managers and data
 * stores, then the HUD, and last the panels that need all of these. The context object is the
 * shared state: each step writes its fields, and later builders read them or take the finished
 * parts as arguments. The order of the steps is therefore a dependency order, and moving one up
 * can hand a later builder an empty field.
 */
using Engine;
using Game.Army;
using Game.Attack;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Social;
using Game.Startup;
using Game.Village.Figures;
using Game.Village.Structures;

namespace Game.Scenes;

/// <summary>
/// The main scene "SampleScene", built in code: the camera and the village, the managers under the
/// scene context, the HUD with its menu buttons and panels, and the context wired to all of them.
/// </summary>
public static class MainScene
{
    public const string SceneName = "SampleScene";

    /// <summary>
    /// Only the method is stored here. Build reads EngineRuntime.Current when it runs, so that has
    /// to be the runtime the scene is built for.
    /// </summary>
    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, Build);

    // which panel of the other subsystems sits in which slot of the HUD's panel list
    private static (int Slot, SceneObject Panel)[] RegisteredPanels(MainScenePanels.Built panels, TrainArmyUI training, MainSceneWorldMap.Built maps, SettingsController settings, StructureInfo structureInfo, SceneObject profile) =>
    [
        (PanelSlot.Profile, profile),
        (PanelSlot.Details, structureInfo.Owner),
        (PanelSlot.ArmyTraining, training.Owner),
        (PanelSlot.Attack, panels.Attack.Owner),
        (PanelSlot.FriendWorldMap, maps.FriendWorldMap),
        (PanelSlot.Settings, settings.Owner),
        (PanelSlot.BuyMap, maps.BuyMap),
        (PanelSlot.EndBattle, maps.EndBattle),
        (PanelSlot.WorldMap, panels.WorldMap.Owner),
        (PanelSlot.Laboratory, panels.Laboratory.empgo_laboratory!),
        (PanelSlot.BattleLog, panels.BattleLog.Owner),
        (PanelSlot.ClanHouse, panels.ClanHouse.Owner),
        (PanelSlot.Clan, panels.Clan.Owner),
        (PanelSlot.ClanWar, panels.ClanWar.Owner),
        (PanelSlot.ClanWarAftermath, panels.ClanWarAftermath.Owner),
        (PanelSlot.ClanWarMap, panels.ClanWarMap.Owner),
        (PanelSlot.Chat, panels.Chat.Owner),
    ];

    private static void Build(Scene scene)
    {
        var runtime = EngineRuntime.Current;
        var assets = runtime.Assets;
        var camera = MainSceneCamera.Build();
        // The village yields the map grid and the data loader, which the context and several
        // builders below take, so it has to exist before them.
        var (grid, loader) = MainSceneVillage.Build(scene);

        var root = new SceneObject("GameManager");
        var context = root.AddComponent<GameManager>();
        // Makes a child of the GameManager object that carries one new component, and returns the
        // component. The string only names the child object.
        T Manager<T>(string name)
            where T : Component, new() => new SceneObject(name, root).AddComponent<T>();

        // The login data is an existing static instance, so it is shared with whatever else uses
        // that instance instead of being made with the scene.
        context.loginData = LoginData.InstanceLoginData;
        context.postManager = Manager<PostManager>("PostManager");
        context.superMessageManager = Manager<SuperMessageManager>("SuperMessageManager");
        context.messageManager = Manager<MessageManager>("MessageManager");
        context.shopManager = Manager<ShopManager>("ShopManager");
        context.armyManager = Manager<ArmyManager>("ArmyManager");
        context.dataManager = Manager<DataManager>("DataManager");
        context.attackManager = Manager<AttackManager>("AttackManager");
        context.trainArmyManager = Manager<TrainArmyManager>("TrainArmyManager");
        context.potionManager = Manager<PotionManager>("PotionManager");
        context.cameraController = camera;
        context.mapCreator = grid;
        context.initialDataLoader = loader;
        // Taken from the loader's own object, where the village builder has to have put it. Using
        // Manager here would create a second, unrelated StructureManager.
        context.structureManager = loader.GetComponent<StructureManager>();
        context.structureStorageManager = Manager<StructureStorageManager>("StructureStorageManager");
        context.structureStorageManagerEnemy = Manager<StructureStorageManagerEnemy>("StructureStorageManagerEnemy");
        context.questMapManager = Manager<QuestMapManager>("QuestMapManager");
        context.iAPManager = Manager<IAPManager>("IAPManager");
        context.achievementManager = Manager<AchievementManager>("AchievementManager");
        context.userInfoUI = Manager<UserInfoUI>("UserInfoUI");
        context.miningManager = Manager<MiningManager>("MiningManager");
        context.constructionManager = Manager<ConstructionManager>("ConstructionManager");
        context.npcManager = Manager<NPCManager>("NPCManager");
        context.heroNPCManager = Manager<HeroNPCManager>("HeroNPCManager");
        MainSceneEditor.Build(context, root, grid.terrainGrass);
        // Built with the grid's object, where the managers above are children of the GameManager
        // object.
        context.pantheonFlagManager = Game.Village.PantheonFlagManager.Build(assets, grid.Owner);
        // The stores are in place before the HUD and the panels are built, so those builders can
        // already read them through the managers and the context.
        FillStores(context, assets);

        var hud = MainSceneHud.Build(new SceneObject("UIManager"));
        context.uiManager = hud;
        // The HUD builder must have filled the Shop slot with a panel that has a parent. That
        // parent then holds the panels made below, so they become siblings of the shop panel.
        var panelParent = hud.panelsMainGameGo[PanelSlot.Shop]!.Parent!;
        ShopPanel.Build(hud, context.shopManager);
        var panels = MainScenePanels.Build(hud.panelMainGameGo!, panelParent);
        // Set here and not with the other panels further down, because MainSceneBattle.Build reads
        // this field to put the opponent's name on the world map window. Assigned later, that text
        // would not be made.
        context.uiPanelWorldMap = panels.WorldMap;
        var settings = MainSceneSettings.Build(panelParent);

        // the world map makes the battle HUD, whose speed-up offer the training panel fills
        var maps = MainSceneWorldMap.Build(context, hud, panelParent);
        var training = TrainingPanel.Build(hud, panelParent, panels.MenuButtons, context.trainArmyManager, context.potionManager, context.attackManager);
        // Needs the training panel, so it follows TrainingPanel.Build even though the laboratory
        // object itself came with the other panels.
        LaboratoryPanel.Build(panels.Laboratory, training);
        // Takes the attack panel as an argument, since context.uiPanelAttack is assigned only
        // further down.
        MainSceneBattle.Build(context, panels.Attack, maps.BattleHud, panels.WorldMapClose);
        var profile = ProfilePanel.Build(context.userInfoUI, context.achievementManager, hud, hud.panelMainGameGo!, panelParent);
        // The list is made once, before the first pass, and StructureInfoPanel.Build runs as part
        // of it. Each pass then puts one panel in its slot. The shop is not in the list because
        // its slot is filled already.
        foreach (var (slot, panel) in RegisteredPanels(panels, training, maps, settings, StructureInfoPanel.Build(hud, panelParent), profile))
        {
            hud.SetPanel(slot, panel);
        }

        // the panels whose close buttons the scene context does not wire close like every other
        foreach (var close in new[] { panels.LaboratoryClose, panels.WorldMapClose, panels.AttackClose, panels.BattleLog.btClose, panels.AftermathClose, panels.Chat.bt_close })
        {
            // A close button that is null is skipped, and its panel then gets no close handler
            // from this loop.
            close?.OnClick.AddListener(hud.CloseAllPanelsMainGame);
        }

        // The context and the training manager share this one laboratory, so both see the same
        // state. A replacement would have to be set in both places.
        context.laboratoryManager = panels.Laboratory;
        context.trainArmyManager.laboratoryManager = panels.Laboratory;
        context.uiPanelAttack = panels.Attack;
        context.battleLogManager = panels.BattleLog;
        context.uiPanelClanHouse = panels.ClanHouse;
        context.uiPanelClan = panels.Clan;
        context.uiPanelClanWar = panels.ClanWar;
        context.uiPanelClanWarAftermath = panels.ClanWarAftermath;
        context.uiPanelClanWarMap = panels.ClanWarMap;
        context.uiPanelChat = panels.Chat;
        // Runs last, on the chat panel the context already holds, with the server address read
        // from the settings at this moment.
        ChatWindow.Build(panels.Chat, GameSettings.Current.ChatServerAddress);
    }

    /// <summary>
    /// Points the context at its data objects. Those in the first group are looked up by path in
    /// the asset registry, so other code asking for the same path can share them; the rest are new,
    /// empty objects that belong to this context.
    /// </summary>
    private static void FillStores(GameManager c, AssetRegistry assets)
    {
        c.userStatsDataStore = assets.Store<UserStatsStore>(StorePaths.UserStatsStore);
        c.structureListStore = assets.Store<StructureListStore>(StorePaths.StructureListStore);
        c.armyListStore = assets.Store<ArmyListStore>(StorePaths.ArmyListStore);
        // Armies and potions use the same store type and differ only by path, here and in the two
        // user stores below. A swapped path would still compile and would show potions as troops.
        c.potionList = assets.Store<ArmyListStore>(StorePaths.PotionListStore);
        c.shopListStore = assets.Store<ShopListStore>(StorePaths.ShopListStore);
        c.userArmyStore = assets.Store<UserArmyStore>(StorePaths.UserArmyStore);
        c.userPotionStore = assets.Store<UserArmyStore>(StorePaths.UserPotionStore);
        c.userStructureListStore = assets.Store<UserStructureStore>(StorePaths.UserStructureStore);
        c.castelRequirementsMasterSO = assets.Store<CastleRequirementMaster>(StorePaths.CastleRequirementMaster);
        c.unlockStructureListMasterSO = assets.Store<UnlockDataStructureMaster>(StorePaths.UnlockDataStructureMaster);
        c.mapCostStore = assets.Store<MapCostStore>(StorePaths.MapCostStore);
        c.logAttackSO = assets.Store<AttackAndDefenseLogStore>(StorePaths.AttackLogStore);
        // The same type as the attack log, so again only the path separates the two.
        c.logDefenseSO = assets.Store<AttackAndDefenseLogStore>(StorePaths.DefenseLogStore);
        c.iapShopData = assets.Store<IAPShopData>(StorePaths.IAPShopData);
        c.maxEXPSO = assets.Store<MaxEXPSO>(StorePaths.MaxEXPSO);
        c.pantheonDataSO = assets.Store<PantheonDataSO>(StorePaths.PantheonDataSO);
        c.userHeroSO = assets.Store<UserHeroStore>(StorePaths.UserHeroStore);
        c.heroListSO = assets.Store<HeroListStore>(StorePaths.HeroListStore);
        c.questStore = assets.Store<QuestMapData>(StorePaths.QuestMapData);
        c.obsList = assets.Store<ObstacleListSO>(StorePaths.ObstacleList);
        c.userObsList = assets.Store<UserObstacle>(StorePaths.UserObstacle);
        c.clanStore = assets.Store<ClanStore>(StorePaths.ClanStore);
        c.newsEventSO = assets.Store<NewsEventSO>(StorePaths.NewsEventSO);

        // stores this scene fills itself
        c.trainArmyListStore = new TrainArmyListStore();
        // A second instance, so queued potions do not mix with queued troops. Like the others in
        // this group it starts empty each time the scene is built.
        c.trainPotionListStore = new TrainArmyListStore();
        c.userArmyClan = new UserArmyStore();
        // Declared with its own type, while userPotionStore above is loaded as a UserArmyStore.
        c.userPotionClan = new UserPotionStore();
        c.enemyStructureListStore = new UserStructureStore();
        c.castleRequirementStore = new CastleRequirementStore();
        c.unlockStructureStore = new UnlockStructureStore();
        c.comparedStructureUnlockQuantity = new ComparedUnlockStore();
        c.leaderboardSO = new LeaderboardSO();
        c.friendListSO = new FriendListSO();
    }
}
