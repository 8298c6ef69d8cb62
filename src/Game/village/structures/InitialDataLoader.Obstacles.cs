using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;

namespace Game.Village.Structures;

// The confirm of an obstacle's removal, from its menu button and again from the crystal offer.
public sealed partial class InitialDataLoader
{
    /// <summary>
    /// Clears the selected obstacle when the purse holds its price and a builder is free; a short
    /// price first offers crystals for what is missing, a busy builder the finish of the cheapest
    /// running work. Nothing is taken until the removal starts.
    /// </summary>
    public void RemoveObstacle()
    {
        var gm = GameManager._instance;
        var editor = gm?.controllerManager;
        var stats = gm?.userStatsDataStore?.userStatsData;
        if (gm == null || editor?.selectedStructure?.GetComponent<ObstacleData>() is not { userObsDetailData: { } record } obstacle || stats == null)
        {
            Log.Info("An obstacle's removal was asked with no obstacle selected.");
            return;
        }

        var kinds = gm.obsList?.obstacleList?.obstacleDataDetail;
        if (kinds == null || record.idObsList < 0 || record.idObsList >= kinds.Count)
        {
            Log.Warning($"The obstacle of type {record.idObstacle} has no removal price; it stays.");
            return;
        }

        var kind = kinds[record.idObsList];
        editor.priceItemBuy = kind.cost;
        var currency = kind.typeRemoveCostObstacle == TypeRemoveCostObstacle.Mana ? TypePurchase.Mana : TypePurchase.Coin;
        var missing = kind.cost - (currency == TypePurchase.Coin ? stats.coin : stats.mana);
        if (missing > 0)
        {
            editor.totalCrystalSpeedup = gm.calculaterManager.ConvertCrystalToStats(currency, missing);
        }

        var free = stats.occupiedBuilderHut;
        var hud = gm.uiManager;
        hud?.CloseAllPanelsMainGame();
        hud?.ActiveButtonSelector(false);
        if (missing > 0)
        {
            hud?.OfferingPlayerToUseCrystal(OfferingPlayerUI.BuyStateCondition.isResourceNotEnough, null, currency.ToString());
        }
        else if (free >= 1)
        {
            obstacle.RemoveThisObstacle();
        }
        else if (editor.FindCheapestSpeedUp() is { } cheapest)
        {
            hud?.OfferingPlayerToUseCrystal(OfferingPlayerUI.BuyStateCondition.isBuilderBusy, cheapest.Owner.GetComponent<StructureData>(), string.Empty);
        }
        else
        {
            // no builder is free and no construction runs to finish: nothing to offer, but the player hears why
            OfferingPlayerUI.ShowBuildersBusyNotice();
        }
    }
}
