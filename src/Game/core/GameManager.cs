using System.Globalization;
using Engine;
using Game.Army;
using Game.Attack;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Social;
using Game.Startup;
using Game.Village.Editor;
using Game.Village.Figures;
using Game.Village.Structures;

namespace Game.Core;

/// <summary>
/// The scene context of the main scene: holds the managers, panels and data stores, the game and
/// map states and the shown map. Other code reaches it through <see cref="_instance"/>.
/// </summary>
public sealed partial class GameManager : Component, IRequestScene
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public GameManager? _instance;
        public int countLastTutorial;
        public bool isArrowTrainArmy;
        public bool isEndBattle;
        public SceneObject? arrowTutorialObj;
        public SceneObject? uiDarkMana;
        public UiButton? closeShopButton;
        public string[] arrowText = new string[7];
        public bool isTransitionLoaded;
        public float SelisihOnMinimize;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public enum GameState
    {
        isWorldMap = 0,
        isPVP = 1,
        isQuest = 2,
        isVisitFriend = 3,
        isReplay = 4,
    }

    public enum MapState
    {
        isMultipleMap = 0,
        isSingleMap = 1,
    }

    public static GameManager? _instance { get => ThisRun._instance; set => ThisRun._instance = value; }
    public static int countLastTutorial { get => ThisRun.countLastTutorial; set => ThisRun.countLastTutorial = value; }
    public static bool isArrowTrainArmy { get => ThisRun.isArrowTrainArmy; set => ThisRun.isArrowTrainArmy = value; }
    public static bool isEndBattle { get => ThisRun.isEndBattle; set => ThisRun.isEndBattle = value; }
    public static SceneObject? arrowTutorialObj { get => ThisRun.arrowTutorialObj; set => ThisRun.arrowTutorialObj = value; }

    /// <summary>The HUD's dark-mana counter, found when the context is created.</summary>
    public static SceneObject? uiDarkMana { get => ThisRun.uiDarkMana; set => ThisRun.uiDarkMana = value; }

    public static UiButton? closeShopButton { get => ThisRun.closeShopButton; set => ThisRun.closeShopButton = value; }
    public static string[] arrowText { get => ThisRun.arrowText; set => ThisRun.arrowText = value; }

    /// <summary>A map switch is running behind the transition overlay.</summary>
    public static bool isTransitionLoaded { get => ThisRun.isTransitionLoaded; set => ThisRun.isTransitionLoaded = value; }

    // --- managers of the scene ---
    public MapCreator? mapCreator;

    /// <summary>Own village map shown, 0..8.</summary>
    public int indexMap;

    /// <summary>The friend's map shown during a visit; no value before the first visit.</summary>
    public int? indexMapVisit;

    public object? auth;
    public object? user;
    public object? func;
    public object? app;
    public LoginData? loginData;
    public StructureManager? structureManager;
    public ArmyManager? armyManager;
    public UIManager? uiManager;
    public ControllerManager? controllerManager;
    public NewCameraController? cameraController;
    public ShopManager? shopManager;
    public DataManager? dataManager;
    public AttackManager? attackManager;
    public TrainArmyManager? trainArmyManager;
    public LaboratoryManager? laboratoryManager;
    public PotionManager? potionManager;
    public MiningManager? miningManager;
    public GridDummy? gridDummy;
    public InitialDataLoader? initialDataLoader;
    public ElementCalculater calculaterManager;
    public StructureStorageManager? structureStorageManager;
    public StructureStorageManagerEnemy? structureStorageManagerEnemy;
    public ConstructionManager? constructionManager;
    public QuestMapManager? questMapManager;
    public PostManager? postManager;
    public BattleLogManager? battleLogManager;
    public IAPManager? iAPManager;
    public NPCManager? npcManager;
    public HeroNPCManager? heroNPCManager;

    /// <summary>The flag on the village ground's edge: the player's pantheon at home, the opponent's in an attack.</summary>
    public Village.PantheonFlagManager? pantheonFlagManager;
    public AchievementManager? achievementManager;
    public UserInfoUI? userInfoUI;

    // --- panels ---
    public UI_Panel_Clan? uiPanelClan;
    public UI_Panel_ClanHouse? uiPanelClanHouse;
    public UI_Panel_ClanWar? uiPanelClanWar;
    public UI_Panel_ClanWarAftermath? uiPanelClanWarAftermath;
    public UI_Panel_ClanWarMap? uiPanelClanWarMap;
    public UI_Panel_WorldMap? uiPanelWorldMap;
    public UI_Panel_Attack? uiPanelAttack;
    public UI_Panel_Chat? uiPanelChat;

    // --- producers of every own map, filled while the village is spawned ---
    public List<UserStructures> userMiningGold = new();
    public List<UserStructures> userMiningMana = new();
    public List<UserStructures> userMiningDarkMana = new();

    // --- data stores shared with the loading scene ---
    public UserStatsStore? userStatsDataStore;
    public StructureListStore? structureListStore;
    public ArmyListStore? armyListStore;
    public ShopListStore? shopListStore;
    public TrainArmyListStore? trainArmyListStore;
    public TrainArmyListStore? trainPotionListStore;
    public UserArmyStore? userArmyStore;
    public UserArmyStore? userPotionStore;
    public ClanStore? clanStore;
    public UserArmyStore? userArmyClan;
    public UserPotionStore? userPotionClan;
    public UserStructureStore? userStructureListStore;
    public UserStructureStore? enemyStructureListStore;
    public CastleRequirementStore? castleRequirementStore;
    public UnlockStructureStore? unlockStructureStore;
    public ComparedUnlockStore? comparedStructureUnlockQuantity;
    public QuestMapData? questStore;
    public CastleRequirementMaster? castelRequirementsMasterSO;
    public UnlockDataStructureMaster? unlockStructureListMasterSO;
    public MapCostStore? mapCostStore;
    public AttackAndDefenseLogStore? logAttackSO;
    public AttackAndDefenseLogStore? logDefenseSO;
    public IAPShopData? iapShopData;
    public MaxEXPSO? maxEXPSO;
    public PantheonDataSO? pantheonDataSO;
    public UserHeroStore? userHeroSO;
    public HeroListStore? heroListSO;
    public LeaderboardSO? leaderboardSO;
    public NewsEventSO? newsEventSO;
    public FriendListSO? friendListSO;
    public ObstacleListSO? obsList;
    public UserObstacle? userObsList;
    public ArmyListStore? potionList;

    // --- developer data, the pending overlay load and the range circles ---
    public string? evoStructure;
    public string? evoArmy;
    public string? UserStructureJSON;

    /// <summary>The pending additive load of the transition overlay during a map switch.</summary>
    public IAsyncOp? aoTranslation;

    public EffectMaterial? _matRadiusTower;
    public EffectMaterial? matRadiusHeal;

    // --- tutorial and interface state ---

    /// <summary>Tutorial step: 0..10 part one, 11 the pause between the parts, 12..34 part two, anything else finished.</summary>
    public int currentTutorial;

    /// <summary>The name and biodata form was opened from inside the game rather than by the tutorial.</summary>
    public bool isIngame;

    public SceneObject? tutorialObject;
    public SceneObject? arrowSpeedUpTutorial;
    public List<SceneObject> changedGrass;
    public Sprite? destroyRuin;
    public GameState gameState = GameState.isWorldMap;
    public SceneObject? uiDarkManaShop;
    public MapState mapState;

    /// <summary>The unread badge of the announcements button.</summary>
    public SceneObject? notifInbox;

    public UiButton? plusButton;
    public SceneObject? doneParticleEffect;

    /// <summary>Hero id of the player's pantheon.</summary>
    public int indexUserHero;

    public bool isMainMap;
    public bool isAchievement;
    public bool isBackToBaseTutorial;

    public GameManager()
    {
        calculaterManager = new ElementCalculater();
        changedGrass = new List<SceneObject>();
    }

    /// <summary>The one context; a new one is made when none exists.</summary>
    public static GameManager GameManagerInstance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                // set at once: inside a scene being built the creation step runs only when the build ends
                _instance = new SceneObject("GameManager").AddComponent<GameManager>();
            }

            return _instance!;
        }
    }

    /// <summary>True during either part of the tutorial: steps up to 10 and 12 to 34.</summary>
    public bool isTutorial => currentTutorial <= 10 || (currentTutorial >= 12 && currentTutorial <= 34);

    protected override void OnDestroyed()
    {
        ListenToClanRequests(false);
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Adds to or takes from the crystal count, which the stats keep as decimal text; callers check affordability first.</summary>
    public void ConvertCrystal(int itemPrice, bool isPlus)
    {
        var stats = _instance?.userStatsDataStore?.userStatsData;
        if (stats == null)
        {
            return;
        }

        // a count that cannot be read is left as it is rather than overwritten
        if (!int.TryParse(stats.crystal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var crystals))
        {
            Log.Warning($"The crystal count '{stats.crystal}' is not a whole number; it is left unchanged.");
            return;
        }

        var changed = isPlus ? (long)crystals + itemPrice : (long)crystals - itemPrice;
        stats.crystal = ((int)Math.Clamp(changed, int.MinValue, int.MaxValue)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The hero who belongs to a pantheon; -1 for an unknown pantheon.</summary>
    public int ConvertIdPantheonToHeroId(int idPantheon) => PantheonHeroes.HeroOf(idPantheon);
}
