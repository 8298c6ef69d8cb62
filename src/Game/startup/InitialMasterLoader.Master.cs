using System.Collections;
using System.Globalization;
using Game.Model;
using Game.Net;

namespace Game.Startup;

/// <summary>
/// The loading scene's loader. This file holds the master data requests (structures, units,
/// shops, castle rules, map prices, experience, quests, pantheons), their conversions and the
/// stores they fill. Each request routine posts once and returns; its completion fills the
/// stores and, on the outcome its code allows, finishes the step for the load sequence.
/// </summary>
public sealed partial class InitialMasterLoader : Engine.Component
{
    private StructureListStore? _structureListStore;
    private ObstacleListSO? _obstacleListMaster;
    private ShopListStore? _shopListStore;
    private IAPShopData? _shopListSO;
    private CastleRequirementMaster? _castleRequirementMasterStore;
    private UnlockDataStructureMaster? _unlockDataStructure;
    private MapCostStore? _mapCostStore;
    private MaxEXPSO? _maxEXPSO;
    private ArmyListStore? _armyList;
    private ArmyListStore? _potionList;
    private HeroListStore? _heroListSO;
    private PantheonDataSO? _pantheonDataSO;
    private QuestMapData? _questDataStore;

    /// <summary>Position of the quest level whose structures are being loaded.</summary>
    public int indexQuest;

    // The stores are the shared instances at their asset paths unless a scene sets its own.

    public StructureListStore structureListStore { get => Shared(ref _structureListStore, StorePaths.StructureListStore); set => _structureListStore = value; }

    public ObstacleListSO obstacleListMaster { get => Shared(ref _obstacleListMaster, StorePaths.ObstacleList); set => _obstacleListMaster = value; }

    public ShopListStore shopListStore { get => Shared(ref _shopListStore, StorePaths.ShopListStore); set => _shopListStore = value; }

    public IAPShopData shopListSO { get => Shared(ref _shopListSO, StorePaths.IAPShopData); set => _shopListSO = value; }

    public CastleRequirementMaster castleRequirementMasterStore { get => Shared(ref _castleRequirementMasterStore, StorePaths.CastleRequirementMaster); set => _castleRequirementMasterStore = value; }

    public UnlockDataStructureMaster unlockDataStructure { get => Shared(ref _unlockDataStructure, StorePaths.UnlockDataStructureMaster); set => _unlockDataStructure = value; }

    public MapCostStore mapCostStore { get => Shared(ref _mapCostStore, StorePaths.MapCostStore); set => _mapCostStore = value; }

    public MaxEXPSO maxEXPSO { get => Shared(ref _maxEXPSO, StorePaths.MaxEXPSO); set => _maxEXPSO = value; }

    public ArmyListStore armyList { get => Shared(ref _armyList, StorePaths.ArmyListStore); set => _armyList = value; }

    public ArmyListStore potionList { get => Shared(ref _potionList, StorePaths.PotionListStore); set => _potionList = value; }

    public HeroListStore heroListSO { get => Shared(ref _heroListSO, StorePaths.HeroListStore); set => _heroListSO = value; }

    public PantheonDataSO pantheonDataSO { get => Shared(ref _pantheonDataSO, StorePaths.PantheonDataSO); set => _pantheonDataSO = value; }

    public QuestMapData questDataStore { get => Shared(ref _questDataStore, StorePaths.QuestMapData); set => _questDataStore = value; }

    // Read only here: the user-data load fills it, at the same path.
    private UserStatsStore SharedUserStats => Runtime.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore);

    /// <summary>The fixed asset folder of structure type ids 1 to 34; the empty text for any other id.</summary>
    public static string ConvertIDToCurrentName(int idStructure) => StructureKinds.Of(idStructure)?.Name ?? string.Empty;

    // --- the request family ---

    /// <summary>Structure master (2002).</summary>
    public IEnumerator LoadAllMasterBuilding()
    {
        PostMaster("2002", text =>
        {
            var answer = Read<CallBackAPIDataMasterStructure>(text, "2002");
            if (!IsSuccess("2002", answer?.status))
            {
                return;
            }

            SaveDataMasterStructureToEvoSO(answer!.data ?? new List<ListInfoStructureData>());
            FinishStep();
        });
        yield break;
    }

    /// <summary>Army master (2001).</summary>
    public IEnumerator LoadAllMasterArmy()
    {
        PostMaster("2001", text =>
        {
            if (!IsSuccess("2001", Read<CallBackAPIDataGlobal>(text, "2001")?.status))
            {
                return;
            }

            SaveDataMasterArmyToEvoSO(Read<CallBackAPIDataMasterArmy>(text, "2001")?.data ?? new List<ArmyDetail>(),
                Read<ArmyDetailTemp>(text, "2001")?.data ?? new List<ArmyMovementAndAttackType>());
            FinishStep();
        });
        yield break;
    }

    /// <summary>Potion master (2025): every answer empties the potion list; only a success fills it again.</summary>
    public IEnumerator LoadAllMasterPotion()
    {
        PostMaster("2025", text =>
        {
            var status = Read<CallBackAPIDataGlobal>(text, "2025")?.status;
            potionList.armyList = new List<ArmyDetail>();
            if (status == 200)
            {
                SaveDataMasterPotionToEvoSO(Read<CallBackPotionData>(text, "2025")?.data ?? new List<ArmyDetail>(),
                    Read<PotionDetailTemp>(text, "2025")?.data ?? new List<ArmyMovementAndAttackType>());
            }
            else
            {
                Log.Warning($"Request 2025 answered status {Describe(status)}; the potion list stays empty.");
            }

            FinishStep();
        });
        yield break;
    }

    /// <summary>Hero master (2022).</summary>
    public IEnumerator LoadAllMasterHeroes()
    {
        PostMaster("2022", text =>
        {
            if (!IsSuccess("2022", Read<CallBackAPIDataGlobal>(text, "2022")?.status))
            {
                return;
            }

            SaveDataMasterHeroesToEvoSO(Read<CallBackAPIDataMasterArmy>(text, "2022")?.data ?? new List<ArmyDetail>(),
                Read<ArmyDetailTemp>(text, "2022")?.data ?? new List<ArmyMovementAndAttackType>());
            FinishStep();
        });
        yield break;
    }

    /// <summary>Building shop (2005).</summary>
    public IEnumerator LoadListShop()
    {
        PostMaster("2005", text =>
        {
            var answer = Read<CallBackAPIDataMasterShop>(text, "2005");
            if (!IsSuccess("2005", answer?.status))
            {
                return;
            }

            SaveDataMasterShopToSOShop(answer!.data ?? new ShopDataClass());
            FinishStep();
        });
        yield break;
    }

    /// <summary>Purchase shop (2015), stored cheapest first.</summary>
    public IEnumerator LoadIAPShop()
    {
        PostMaster("2015", text =>
        {
            var answer = Read<CallBackDataShopIAP>(text, "2015");
            if (!IsSuccess("2015", answer?.status))
            {
                return;
            }

            var offers = WithoutMissing(answer!.data, "2015");
            SortStable(offers, o => o.harga);
            shopListSO.ListDataShopIAP = offers;
            FinishStep();
        });
        yield break;
    }

    /// <summary>Castle upgrade requirements (2011).</summary>
    public IEnumerator LoadCastleRequirement()
    {
        PostMaster("2011", text =>
        {
            var answer = Read<CallBackAPIDataMasterCastleRequirement>(text, "2011");
            if (!IsSuccess("2011", answer?.status))
            {
                return;
            }

            SaveDataMasterRequirementToSORequirement(answer!.data ?? new List<CastelRequirement>());
            FinishStep();
        });
        yield break;
    }

    /// <summary>Unlocks by castle level (2012); used whatever the status.</summary>
    public IEnumerator LoadUnlockStructureMaster()
    {
        PostMaster("2012", text =>
        {
            var answer = Read<CallBackAPIUnlockStructureMaster>(text, "2012");
            if (answer?.status != 200)
            {
                Log.Warning($"Request 2012 answered status {Describe(answer?.status)}; its unlocks are used as sent.");
            }

            // an answer without any list keeps the unlocks already held (built in, or an earlier run's)
            if (answer?.data != null)
            {
                SaveDataMasterUnlockStructureToSOUnlock(answer.data);
            }

            FinishStep();
        });
        yield break;
    }

    /// <summary>Map prices (1006).</summary>
    public IEnumerator LoadMapCost()
    {
        PostMaster("1006", text =>
        {
            if (!IsSuccess("1006", Read<CallBackAPIDataGlobal>(text, "1006")?.status))
            {
                return;
            }

            SaveDataMapCost(Read<CallBackAPIMapCost>(text, "1006")?.data ?? new List<MapCost>());
            FinishStep();
        });
        yield break;
    }

    /// <summary>Experience table (2017), kept in the answer's order.</summary>
    public IEnumerator MaxEXPData()
    {
        PostMaster("2017", text =>
        {
            var answer = Read<CallBackEXPDATA>(text, "2017");
            if (!IsSuccess("2017", answer?.status))
            {
                return;
            }

            maxEXPSO.maxEXPDatas = WithoutMissing(answer!.data, "2017");
            FinishStep();
        });
        yield break;
    }

    /// <summary>Quest levels (2003); used whatever the status.</summary>
    public IEnumerator LoadListQuestMap()
    {
        PostMaster("2003", text =>
        {
            var answer = Read<CallBackAPIQuestReward>(text, "2003");
            if (answer?.status != 200)
            {
                Log.Warning($"Request 2003 answered status {Describe(answer?.status)}; its quest levels are used as sent.");
            }

            SaveDataMasterQuestReward(answer?.data ?? new List<RewardMapData>());
            FinishStep();
        });
        yield break;
    }

    /// <summary>Starts the enemy structure loads of all quest levels, from the first.</summary>
    public void LoadAllMasterQuestStructureData()
    {
        indexQuest = 0;
        isLoadingFinished = false;
        StartRoutine(LoadQuestStructurePerIndex());
    }

    /// <summary>Enemy structures of quest level <see cref="indexQuest"/> (2004); after the last level the step finishes.</summary>
    public IEnumerator LoadQuestStructurePerIndex()
    {
        var levels = questDataStore.questInsideData;
        if (levels == null || indexQuest >= levels.Count)
        {
            FinishStep();
            yield break;
        }

        var index = indexQuest;
        var idquest = levels[index].rewardData?.idquest ?? 0;
        PostMaster("2004", text =>
        {
            var answer = Read<CallBackApiQuestStructure>(text, "2004");
            if (answer?.status != 200)
            {
                Log.Warning($"Request 2004 for quest {idquest} answered status {Describe(answer?.status)}; its structures are used as sent.");
            }

            SaveQuestStructureToSO(index, answer?.data ?? new List<QuestStructureData>());
            indexQuest++;
            StartRoutine(LoadQuestStructurePerIndex());
        }, ("idquest", idquest.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Pantheons (2010); the step finishes on any answer, before the pantheons are stored.</summary>
    public IEnumerator GetDataPantheon()
    {
        PostMaster("2010", text =>
        {
            var answer = Read<PantheonDataList>(text, "2010") ?? new PantheonDataList();
            answer.data = WithoutMissing(answer.data, "2010");

            // ordinal, so the device's language cannot change which entry is pantheon 1
            SortByText(answer.data, p => p.idpantheon);
            FinishStep();
            SaveDataPantheonTOSO(answer);
        });
        yield break;
    }

    // --- the frame ---

    /// <summary>Fills the shared body in the code's shape and posts it with the standard wait.</summary>
    private void PostMaster(string code, Action<string> completion, params (string Key, string Value)[] fields)
    {
        RequestBody.Fill(code, null, fields);
        RequestBody.PostFilled(completion);
    }

    private void FinishStep()
    {
        isLoadingFinished = true;
        UpdateBarLoadingBlue();
    }

    private bool IsSuccess(string code, int? status)
    {
        if (status == 200)
        {
            return true;
        }

        Refused(code, status);
        return false;
    }

    /// <summary>Text key of the problem screen raised when the server refuses a load step.</summary>
    public const string RefusedStepTextKey = "gs_pu_059";

    /// <summary>A refused step cannot go on: the problem screen tells the player and offers the reload.</summary>
    private void Refused(string code, int? status, string textKey = RefusedStepTextKey) =>
        CannotGoOn($"Request {code} answered status {Describe(status)}", textKey);

    /// <summary>
    /// Every step of the start-up chain and the load sequence that cannot go on ends here: on the
    /// connection-problem screen, whose reload starts the game again from the loading scene.
    /// </summary>
    private void CannotGoOn(string why, string textKey = RefusedStepTextKey)
    {
        Log.Warning($"{why}; showing the problem screen.");
        APIGlobalCall.Instance._InternetProblemDebug(APIGlobalCall.LanguageText(textKey));
    }

    private static string Describe(int? status) => status?.ToString(CultureInfo.InvariantCulture) ?? "(unreadable)";

    private T? Read<T>(string text, string code)
        where T : class
    {
        if (GameJson.TryFromJson<T>(text, out var record))
        {
            return record;
        }

        Log.Warning($"The answer of request {code} could not be read as {typeof(T).Name}.");
        return null;
    }

    private T Shared<T>(ref T? field, string path)
        where T : class, new() => field ??= Runtime.Assets.Store<T>(path);

    /// <summary>A new list of the entries that could be read; an element of the wrong kind reads as null.</summary>
    private List<T> WithoutMissing<T>(List<T>? list, string code)
        where T : class
    {
        var result = new List<T>(list?.Count ?? 0);
        if (list == null)
        {
            return result;
        }

        foreach (var item in list)
        {
            if (item != null)
            {
                result.Add(item);
            }
        }

        if (result.Count < list.Count)
        {
            Log.Warning($"Request {code}: {list.Count - result.Count} unreadable entries were left out.");
        }

        return result;
    }

    /// <summary>Sorts in place, keeping equal keys in the answer's order.</summary>
    internal static void SortStable<T, TKey>(List<T> list, Func<T, TKey> key, IComparer<TKey>? comparer = null)
    {
        var sorted = list.OrderBy(key, comparer ?? Comparer<TKey>.Default).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    /// <summary>Sorts in place by a text compared character by character, whatever the device's language.</summary>
    internal static void SortByText<T>(List<T> list, Func<T, string?> key) => SortStable(list, key, StringComparer.Ordinal);
}
