using Engine;
using Game.Core;
using Game.Model;

namespace Game.Army;

/// <summary>The laboratory: its HUD button, its panel and the one research that runs at a time.</summary>
public sealed partial class LaboratoryManager : QueueClock
{
    /// <summary>The HUD button that opens the laboratory.</summary>
    public UiButton? bt_research;

    public UiButton? bt_close;

    /// <summary>The inner panel that grows in when the laboratory opens.</summary>
    public SceneObject? panel;

    public UiImage? bg;

    public SceneObject? empgo_laboratory;

    public TrainArmyUI? trainArmyUI;

    /// <summary>Catalogue index of the item last clicked; −1 after a research ends.</summary>
    public int no_urut_clicked_minOne = -1;

    /// <summary>0 armies shown, 1 potions shown.</summary>
    public int item_isThisArmyOrPotion;

    public Routine? postResearchWaitResponseRoutine;

    public ArmyListStore? item_armyOrPotListSO;
    public UserArmyStore? item_userArmyOrPotSO;
    public TrainArmyListStore? item_trainArmyOrPotSO;

    public int research_no_urut_minOne = -1;
    public int research_trainList_i;
    public int research_trainList_j;
    public int research_isThisArmyOrPot;
    public UserArmyStore? research_userArmyOrPotSO;
    public ArmyListStore? research_armyOrPotSO;
    public TrainArmyListStore? research_trainArmyOrPotSO;

    public List<SceneObject>? listLabContent_Army_Go;
    public List<SceneObject>? listLabContent_Potion_Go;

    public float Timing;
    public bool isPlay;

    private static GameManager? Context => GameManager._instance is { IsDestroyed: false } c ? c : null;

    private static UserStatsData? Stats => Context?.userStatsDataStore?.userStatsData;

    protected override void OnStart()
    {
        var context = Context;
        trainArmyUI ??= context?.trainArmyManager?.trainArmyUI;
        item_armyOrPotListSO ??= context?.armyListStore;
        item_userArmyOrPotSO ??= context?.userArmyStore;
        item_trainArmyOrPotSO ??= context?.trainArmyListStore;
        UpdateResearchAvailibility(context?.armyListStore, context?.userArmyStore);
        UpdateResearchAvailibility(context?.potionList, context?.userPotionStore);
        UpdateMaxArmyAndPotCount();
        ConvertIdResearchToOthers(Stats?.idArmyCurrentResearch ?? 0);
    }

    protected override void OnUpdate() => UpdateSpeedUpResearchCost();

    protected override void OnFixedUpdate() => UpdateResearchArmy();

    // the research's time left loses the time away; a research whose time has run out is finished
    protected override void CatchUpQueues(GameManager context)
    {
        if (context.userStatsDataStore?.userStatsData is { idArmyCurrentResearch: > 0 } stats)
        {
            if (stats.researchingCurrentTime >= 0)
            {
                stats.researchingCurrentTime -= Math.Max(0, GameManager.SelisihOnMinimize);
            }

            ShowTimeLeft(stats);
            if (stats.researchingCurrentTime <= 0)
            {
                FinishResearch();
            }
        }
    }
}
