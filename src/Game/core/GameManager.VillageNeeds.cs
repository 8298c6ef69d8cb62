using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Attack;
using Game.Model;
using Game.Social;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Core;

// STAND-IN members of the scene context that the village needs, until the context has them.
public sealed partial class GameManager
{
    public enum GameState
    {
        isWorldMap = 0,
        isPVP = 1,
        isQuest = 2,
        isVisitFriend = 3,
        isReplay = 4,
    }

    public GameState gameState;

    /// <summary>The own village map shown, 0 to 8.</summary>
    public int indexMap;

    /// <summary>The friend's map shown during a visit; none before the first visit.</summary>
    public int? indexMapVisit;

    public MapCreator? mapCreator;
    public InitialDataLoader? initialDataLoader;
    public StructureManager? structureManager;
    public StructureStorageManager? structureStorageManager;
    public ElementCalculater calculaterManager = new();
    public MiningManager? miningManager;
    public ConstructionManager? constructionManager;
    public NPCManager? npcManager;
    public HeroNPCManager? heroNPCManager;
    public AttackManager? attackManager;
    public UI_Panel_Clan? uiPanelClan;
    public UI_Panel_ClanHouse? uiPanelClanHouse;

    public StructureListStore? structureListStore;

    /// <summary>The player's structures per map.</summary>
    public UserStructureStore? userStructureListStore;

    /// <summary>An opponent's or a visited friend's structures per map.</summary>
    public UserStructureStore? enemyStructureListStore;

    public CastleRequirementStore? castleRequirementStore;
    public UnlockStructureStore? unlockStructureStore;
    public ComparedUnlockStore? comparedStructureUnlockQuantity;
    public CastleRequirementMaster? castelRequirementsMasterSO;
    public UnlockDataStructureMaster? unlockStructureListMasterSO;

    /// <summary>The player's obstacles per map; may be absent.</summary>
    public UserObstacle? userObsList;

    /// <summary>Every gold, mana and dark-mana producer of every own map.</summary>
    public List<UserStructures> userMiningGold = new();

    public List<UserStructures> userMiningMana = new();
    public List<UserStructures> userMiningDarkMana = new();

    /// <summary>
    /// Prepares a producing structure for a level row: a hidden collect bubble over its look, then
    /// a mining component for the first resource the row produces (coin, mana, dark mana).
    /// A row that produces nothing gets no mining component.
    /// </summary>
    public void SetMainingBuilding(InfoStructureData infoStructure, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(infoStructure);
        ArgumentNullException.ThrowIfNull(obj);
        SceneObject? bubble = null;
        if (obj.ChildCount > 0 && obj.GetChild(0) is { ChildCount: 0 } look)
        {
            // the look's scale is its picture's size: the bubble floats just over the picture
            bubble = new SceneObject(obj.Runtime, "Bubble", look);
            bubble.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
            bubble.Transform.LocalRotation = Quaternion.Identity;
            bubble.Transform.LocalScale = new Vector3(0.3f);
            var renderer = bubble.AddComponent<SpriteRenderer>();
            renderer.Size = Vector2.One;
            renderer.SortingOrder = (look.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0) + 1;
            bubble.SetActive(false);
        }

        (MiningScript.MiningType Type, int Capacity, int Rate, IconKind Icon)? production =
            infoStructure.coin_production_rate > 0 ? (MiningScript.MiningType.gold, infoStructure.coin_capacity, infoStructure.coin_production_rate, IconKind.Gold)
            : infoStructure.mana_production_rate > 0 ? (MiningScript.MiningType.mana, infoStructure.mana_capacity, infoStructure.mana_production_rate, IconKind.Mana)
            : infoStructure.dark_mana_production_rate > 0 ? (MiningScript.MiningType.darkMana, infoStructure.dark_mana_capacity, infoStructure.dark_mana_production_rate, IconKind.DarkMana)
            : null;
        if (production is not { } p)
        {
            return;
        }

        var mine = obj.GetComponent<MiningScript>() ?? obj.AddComponent<MiningScript>();
        mine.setMiningType = p.Type;
        mine.maxValue = p.Capacity;
        mine.miningPerSecond = p.Rate / 3600f;
        if (bubble?.GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.Sprite = obj.Runtime.Assets.Load<Sprite>(ImageFactory.IconPath(p.Icon));
        }
    }
}
