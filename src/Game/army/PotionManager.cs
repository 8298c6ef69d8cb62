using System.Collections;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Army;

/// <summary>
/// The potion brewer, the training controller's twin for potions: it steps every potion queue each
/// fixed step, whatever the panel shows, redraws the potion tiles and catches the queues up after
/// time away. Queueing, cancelling and the speed-up itself are the training controller's.
/// </summary>
public sealed partial class PotionManager : QueueClock
{
    public TrainArmyUI? trainArmyUI;

    public TrainArmyManager? trainArmyManager;

    public bool isPlay;

    private static GameManager? Context => GameManager._instance is { IsDestroyed: false } c ? c : null;

    /// <summary>Potions are shown in the panel.</summary>
    private bool ShowsPotions => (trainArmyUI?.isThisArmyOrPotion ?? 0) == 1;

    protected override void OnCreate() => TakeReferences();

    protected override void OnStart() => TakeReferences();

    protected override void OnFixedUpdate() => UpdateQuantityPotion();

    // the scene context may hand the controller over after this component was made
    private void TakeReferences()
    {
        trainArmyManager ??= Context?.trainArmyManager;
        trainArmyUI ??= trainArmyManager?.trainArmyUI;
    }

    /// <summary>One fixed step of every potion queue.</summary>
    public void UpdateQuantityPotion()
    {
        var context = Context;
        var tabs = context?.trainPotionListStore?.listTrainArmyShopType;
        var manager = trainArmyManager;
        if (context == null || tabs == null || manager == null)
        {
            return;
        }

        var shown = ShowsPotions;
        for (var t = 0; t < tabs.Count; t++)
        {
            var entries = tabs[t]?.listTrainArmyContent;
            for (var i = 0; entries != null && i < entries.Count; i++)
            {
                var r = entries[i].no_urut - 1;
                if (TrainArmyManager.PairAt(context.potionList, context.userPotionStore, r) is not var (type, row))
                {
                    continue;
                }

                var tile = TrainArmyManager.TileAt(manager.listTrainPotionContent, t, i);
                if (TrainArmyManager.StepQueue(type, row, tile, shown, Time.FixedDeltaTime, context.gameState == GameManager.GameState.isWorldMap))
                {
                    // the capacity stays; only the figures change
                    manager.UpdateOverallArmyAndPotionPlusUI();
                    if (shown && TrainArmyManager.SpeedUpPopUpIsOpen)
                    {
                        CrystalSpeedUpUpdatePot();
                    }
                }
                else if (row.army_qty_in_progress > 0)
                {
                    if (shown)
                    {
                        UpdateSpeedUpPopUpCrystalPot();
                    }
                }
                else if (shown && r == manager.selectedContentInt)
                {
                    TrainArmyManager.CloseSpeedUpPopUp();
                    context.TutorialTrainArmy(false, 0);
                }

                UpdateUIQuantityPotion(t, i);
            }
        }
    }

    /// <summary>Redraws every potion tile's counts, then the housing figures.</summary>
    public void UpdateQuantityPotionVoid()
    {
        TakeReferences();
        var manager = trainArmyManager;
        if (manager == null)
        {
            return;
        }

        for (var t = 0; t < manager.listTrainPotionContent.Count; t++)
        {
            var count = manager.listTrainPotionContent[t].listSceneObject?.Count ?? 0;
            for (var i = 0; i < count; i++)
            {
                UpdateUIQuantityPotion(t, i);
            }
        }

        manager.UpdateOverallArmyAndPotionPlusUI();
    }

    /// <summary>Redraws one potion tile's counts, while the panel shows potions.</summary>
    public void UpdateUIQuantityPotion(int idShop, int idContent)
    {
        var context = Context;
        var manager = trainArmyManager;
        if (!ShowsPotions || context == null || manager == null)
        {
            return;
        }

        TrainArmyManager.DrawCounts(context.trainPotionListStore, context.userPotionStore, TrainArmyManager.TileAt(manager.listTrainPotionContent, idShop, idContent), idShop, idContent);
        if (manager.selectedContentInt >= 0 && TrainArmyManager.PairAt(context.potionList, context.userPotionStore, manager.selectedContentInt)?.Row is { army_qty_in_progress: <= 0 })
        {
            manager.SetQueueButtonsGrey(true, includeAdd: false);
        }
    }

    /// <summary>Prices the selected potion queue into the pop-up's price text.</summary>
    public void UpdateSpeedUpPopUpCrystalPot()
    {
        var context = Context;
        var manager = trainArmyManager;
        if (context == null || manager == null || TrainArmyManager.PairAt(context.potionList, context.userPotionStore, manager.selectedContentInt) is not var (type, row))
        {
            return;
        }

        manager.priceToSpeedUpArmy = TrainArmyManager.SpeedUpPrice(row, type);
        TrainArmyManager.SetText(context.attackManager?.attackUI?.crystalPriceSpeedUpTx, TrainArmyManager.Plain(manager.priceToSpeedUpArmy));
    }

    /// <summary>Opens and prices the speed-up pop-up for the selected potion; an empty queue shows 0.</summary>
    public void CrystalSpeedUpUpdatePot()
    {
        var context = Context;
        var manager = trainArmyManager;
        if (context == null || manager == null || TrainArmyManager.PairAt(context.potionList, context.userPotionStore, manager.selectedContentInt) is not var (_, row))
        {
            return;
        }

        if (row.army_qty_in_progress <= 0)
        {
            TrainArmyManager.SetText(context.attackManager?.attackUI?.crystalPriceSpeedUpTx, "0");
            return;
        }

        TrainArmyManager.SpeedUpPopUp_go?.SetActive(true);
        UpdateSpeedUpPopUpCrystalPot();
    }

    // ---- away and back ----

    protected override void WriteRemaining(GameManager? context) =>
        TrainArmyManager.RefreshRemaining(context?.potionList, context?.userPotionStore);

    protected override void CatchUpQueues(GameManager context)
    {
        TrainArmyManager.CatchUpCatalogue(context.trainPotionListStore, context.potionList, context.userPotionStore, GameManager.SelisihOnMinimize);
        UpdateQuantityPotionVoid();
    }
}
