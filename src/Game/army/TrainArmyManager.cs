using Engine;
using Game.Core;
using Game.Model;

namespace Game.Army;

/// <summary>
/// The training controller: the army and potion catalogues and the panel's tiles, the queue of every
/// type (queue, cancel, hold to repeat, one fixed step of the army queues), the housing figures, the
/// crystal speed-up and the catch-up after time away. The panel points it at armies or potions; queueing
/// and cancelling act on the kind shown, and the potion queues are stepped by <see cref="PotionManager"/>.
/// </summary>
public sealed partial class TrainArmyManager : QueueClock
{
    /// <summary>Army tiles of the panel, one list per catalogue tab.</summary>
    public List<ListSceneObject> listTrainArmyContent = new();

    /// <summary>Potion tiles of the panel, one list per catalogue tab.</summary>
    public List<ListSceneObject> listTrainPotionContent = new();

    /// <summary>Master list of the kind shown.</summary>
    public ArmyListStore? armyOrPotionListSO;

    /// <summary>Stock of the kind shown.</summary>
    public UserArmyStore? userArmyOrPotionSO;

    /// <summary>Catalogue of the kind shown.</summary>
    public TrainArmyListStore? userTrainArmyOrTrainPotionSO;

    public TrainArmyUI? trainArmyUI;

    public LaboratoryManager? laboratoryManager;

    /// <summary>Housing space of the ready army units (potions not counted); a battle needs some.</summary>
    public int currentOnlyArmyCount;

    /// <summary>The selected type: its position in the shown kind's lists (catalogue order - 1); -1 for none.</summary>
    public int selectedContentInt = -1;

    /// <summary>The ready count remembered by the speed-up.</summary>
    public int qtyCounter;

    public int totalOnTrainingArmy;

    public ArmyDetail? armyDetail_BuatInfo;

    public InfoArmyData? infoArmyData_BuatInfo;

    /// <summary>The selected tile: its type's position, its tab and its position in the tab.</summary>
    public int no_urut_temp = -1;

    public int idShopPanelTemp = -1;

    public int idIndexShopTemp = -1;

    /// <summary>Housing space of every queued unit and potion.</summary>
    public int currentArmyInTraining;

    /// <summary>Crystal price of finishing the selected queue.</summary>
    public int priceToSpeedUpArmy;

    /// <summary>The catalogue tab shown: 0 normal, 1 dark.</summary>
    public int indexPanelGlobal;

    public Routine? trainArmyHoldRoutine;

    public float timerTrainArmyInitial;

    public float timerTrainArmy;

    /// <summary>A repeat has acted during this press.</summary>
    public bool isAlreadyDipanjer;

    /// <summary>Repeats made during this press.</summary>
    public int counterHowLongFloat;

    /// <summary>The repeat interval now, in seconds.</summary>
    public float howLongFloat;

    public float howLongFloatStarting0;
    public float howLongFloatStarting1;
    public float howLongFloatStarting2;
    public float howLongFloatStarting3;

    public bool isPlay;

    /// <summary>The looping wobble of the panel's in-training icon.</summary>
    public Sequence? sequenceAnimation;

    // the price paid for each unit queued in this run, latest last, per stock row: a cancel gives back
    // what was paid, also when a research has raised the level (and its price) since
    private readonly Dictionary<UserArmy, List<int>> _paid = new(ReferenceEqualityComparer.Instance);

    // units were queued or cancelled since the panel's last save
    private bool _unsaved;

    private static GameManager? Context => GameManager._instance is { IsDestroyed: false } c ? c : null;

    private static UserStatsData? Stats => Context?.userStatsDataStore?.userStatsData;

    /// <summary>Armies are shown (0) or potions (1).</summary>
    private bool ShowsArmies => (trainArmyUI?.isThisArmyOrPotion ?? 0) == 0;

    protected override void OnCreate()
    {
        howLongFloatStarting0 = 0.4f;
        howLongFloatStarting1 = 0.3f;
        howLongFloatStarting2 = 0.2f;
        howLongFloatStarting3 = 0.1f;
        howLongFloat = howLongFloatStarting0;
    }

    protected override void OnStart()
    {
        InstantiateTrainArmyStore();
        InstantiateTrainPotionSO();
        isPlay = true;
        SortArmy();

        // the panel opens on the armies, which the tutorial's training step expects
        ShowKind(0);
    }

    protected override void OnFixedUpdate() => UpdateQuantityArmy();

    protected override void OnUpdate()
    {
        // the price of the selected queue, while the panel is open
        if (Context?.uiManager?.PanelAt(PanelSlot.ArmyTraining) is not { ActiveInHierarchy: true })
        {
            return;
        }

        if (SelectedRow() is not { army_qty_in_progress: > 0 })
        {
            SetText(trainArmyUI?.speedUpValueText, "0");
            return;
        }

        priceToSpeedUpArmy = SpeedUpPrice(SelectedRow(), SelectedType());
        SetText(trainArmyUI?.speedUpValueText, Plain(priceToSpeedUpArmy));
    }

    /// <summary>The healer marking: an army type whose level-1 damage is below zero supports, whatever the server sent.</summary>
    public void SortArmy()
    {
        foreach (var type in Context?.armyListStore?.armyList ?? new List<ArmyDetail>())
        {
            if (type?.infoarmydata is { Count: > 0 } rows && rows[0] is { damage: < 0 })
            {
                type.master_attack = ArmyAttackTypeEnum.Support;
            }
        }
    }

    /// <summary>Starts the stock post (request 3006) as a routine on this component.</summary>
    public void PostUserArmyAndPotionVoid()
    {
        if (Context?.postManager is { } post)
        {
            StartRoutine(post.PostUserArmyAndPotion());
        }
    }

    /// <summary>
    /// The panel's save as it closes, when units were queued or cancelled since the last one: the mana
    /// and dark-mana totals (request 3002), then the stock (3006). The purse goes first, so the server
    /// never holds units without the price taken for them.
    /// </summary>
    public void PostPurseAndArmy()
    {
        if (!_unsaved || Context?.postManager is not { } post)
        {
            return;
        }

        _unsaved = false;
        StartRoutine(post.PostUserSpecificStats(TypePurchase.Mana));
        StartRoutine(post.PostUserSpecificStats(TypePurchase.DarkMana));
        PostUserArmyAndPotionVoid();
    }

    // ---- shared reads ----

    /// <summary>The level row a stock row trains at: row level - 1, row 0 for a level below 1, the last row past the end.</summary>
    public static InfoArmyData? LevelRowOf(ArmyDetail? type, UserArmy? row)
    {
        if (type?.infoarmydata is not { Count: > 0 } rows)
        {
            return null;
        }

        var index = Math.Clamp((row?.level ?? 1) - 1, 0, rows.Count - 1);
        return rows[index];
    }

    /// <summary>The training price of one unit in the currency of its camp; null for a camp no rule trains.</summary>
    public static (int Price, TypePurchase Currency)? TrainPrice(ArmyDetail? type, InfoArmyData? level)
    {
        if (type == null || level == null)
        {
            return null;
        }

        return type.master_camp switch
        {
            ArmyMasterCamp.training_camp or ArmyMasterCamp.potion_lab => (level.mana_train, TypePurchase.Mana),
            ArmyMasterCamp.dark_training_camp or ArmyMasterCamp.dark_potion_lab => (level.dark_mana_train, TypePurchase.DarkMana),
            _ => null,
        };
    }

    /// <summary>The type and stock row at a position of a kind's lists; null outside them.</summary>
    internal static (ArmyDetail Type, UserArmy Row)? PairAt(ArmyListStore? master, UserArmyStore? stock, int index)
    {
        var types = master?.armyList;
        var rows = stock?.userArmyList;
        if (types == null || rows == null || index < 0 || index >= types.Count || index >= rows.Count || types[index] == null || rows[index] == null)
        {
            return null;
        }

        return (types[index], rows[index]);
    }

    internal ArmyDetail? SelectedType() => PairAt(armyOrPotionListSO, userArmyOrPotionSO, selectedContentInt)?.Type;

    internal UserArmy? SelectedRow() => PairAt(armyOrPotionListSO, userArmyOrPotionSO, selectedContentInt)?.Row;

    /// <summary>The tile lists of the kind shown.</summary>
    internal List<ListSceneObject> ShownTiles => ShowsArmies ? listTrainArmyContent : listTrainPotionContent;

    internal static SceneObject? TileAt(List<ListSceneObject> tiles, int tab, int position) =>
        tab >= 0 && tab < tiles.Count && tiles[tab].listSceneObject is { } list && position >= 0 && position < list.Count && list[position] is { IsDestroyed: false } tile
            ? tile
            : null;

    // the counts the tiles redraw every step are written from here, without making a string each time
    private static readonly string[] SmallNumbers = Enumerable.Range(0, 1000).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    internal static string Plain(int value) =>
        value >= 0 && value < SmallNumbers.Length ? SmallNumbers[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    private static void Notice(string key, Func<SuperMessageManager, Sprite?> logo)
    {
        if (SuperMessageManager.instance is { IsDestroyed: false } notices)
        {
            notices.DisplayMassage(Net.APIGlobalCall.LanguageText(key), logo(notices));
        }
    }

    private static void StartCounters(params TypePurchase[] currencies)
    {
        if (Context?.uiManager is { IsDestroyed: false } hud && hud.Owner.ActiveInHierarchy)
        {
            foreach (var currency in currencies)
            {
                hud.StartRoutine(hud.GradualSubstractResources(currency));
            }
        }
    }

    private static void Tutorial(bool isArmy, int value) => Context?.TutorialTrainArmy(isArmy, value);
}
