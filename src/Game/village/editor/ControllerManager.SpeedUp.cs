/*
 * Finishes running constructions at once in exchange for crystals. The search prices the
 * unfinished buildings of the map at indexMap and leaves the lowest price in totalCrystalSpeedup.
 * The button handler charges whatever that field holds but acts on the current selection, not on
 * the transform the search returned, so price and selection must match before it runs. It checks
 * the balance, completes the building, and only then charges, posts and logs.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Platform;
using Game.Village.Structures;

namespace Game.Village.Editor;

// Finishing a running construction for crystals.
public sealed partial class ControllerManager
{
    /// <summary>
    /// The running construction of the shown map cheapest to finish now, its price kept in
    /// <see cref="totalCrystalSpeedup"/>; a tie keeps the earlier. None (and a price of 0) when nothing runs.
    /// </summary>
    public Transform? FindCheapestSpeedUp()
    {
        // The list is a shared field and still holds the winner of the previous search.
        objUnderConstruction.Clear();
        var gm = GameManager._instance;
        var loader = gm?.initialDataLoader;
        // An indexMap outside the array gives no parent, which ends the same way as a map with
        // nothing running.
        var parent = loader != null && gm!.indexMap >= 0 && gm.indexMap < loader.parentBuildings.Length ? loader.parentBuildings[gm.indexMap] : null;
        if (parent != null)
        {
            foreach (var child in parent.Owner.Children)
            {
                if (child.GetComponent<StructureData>() is { isOwnBuilding: true } data && data.ConstructionBar != null
                    && child.GetComponent<StructureComponent>()?.userStructure is { } record && record.progress != 100f)
                {
                    objUnderConstruction.Add(child.Transform);
                }
            }
        }

        if (objUnderConstruction.Count == 0)
        {
            totalCrystalSpeedup = 0;
            return null;
        }

        var price = SetSpeedupPrice(objUnderConstruction[0]);
        // Index 0 holds the best so far and each pass removes the loser, so the loop ends with one
        // entry. Prices 30, 20, 20: the first 20 displaces 30, the second is not lower and is
        // dropped.
        while (objUnderConstruction.Count > 1)
        {
            var second = SetSpeedupPrice(objUnderConstruction[1]);
            if (second < price)
            {
                objUnderConstruction.RemoveAt(0);
                price = second;
            }
            else
            {
                objUnderConstruction.RemoveAt(1);
            }
        }

        totalCrystalSpeedup = price;
        return objUnderConstruction[0];
    }

    /// <summary>The building menu's speed-up: finishes the selected construction for <see cref="totalCrystalSpeedup"/> crystals, once.</summary>
    public void SpeedUpButton()
    {
        var gm = GameManager._instance;
        var stats = gm?.userStatsDataStore?.userStatsData;
        if (gm == null || stats == null || selectedData is not { } data || data.ConstructionBar == null
            || selectedStructureComponent?.userStructure is not { } record)
        {
            return;
        }

        // A balance that does not parse counts as 0, so any positive price is refused.
        var crystals = int.TryParse(stats.crystal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
        // A balance equal to the price is enough.
        if (crystals - totalCrystalSpeedup < 0)
        {
            if (SuperMessageManager.instance is { IsDestroyed: false } notices)
            {
                notices.DisplayMassage(Net.APIGlobalCall.LanguageText("gs_pu_006"), notices.notifLogo);
            }

            gm.uiManager?.InstantBuy(4);
            return;
        }

        // Copied first, so the charge stays the checked price even if the field changes during
        // completion.
        var price = totalCrystalSpeedup;
        // A false result leaves before anything is charged or posted.
        if (!data.DoneConstruction())
        {
            return;
        }

        gm.ConvertCrystal(price, false);
        if (gm.uiManager is { IsDestroyed: false } hud && hud.Owner.ActiveInHierarchy)
        {
            hud.StartRoutine(hud.GradualSubstractResources(TypePurchase.Crystal));
        }

        Log.Info("iduser_buildings " + record.iduser_buildings.ToString(CultureInfo.InvariantCulture));
        if (gm.postManager is { } post)
        {
            post.StartRoutine(post.PostUpgradeSpeedUpBuilding(record.iduser_buildings));
            post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Crystal));
        }

        if (!gm.isTutorial)
        {
            gm.uiManager?.ActiveButtonSelector(true);
        }

        // Building ids count from 1, so id 1 reads entry 0; an id outside the list leaves the
        // event label without a kind.
        var kind = gm.structureListStore?.structureList is { } master && record.idbuildings >= 1 && record.idbuildings <= master.Count
            ? master[record.idbuildings - 1].listInfoStructureData?.structuretype.ToString()
            : string.Empty;
        PlatformServices.Analytics.LogEvent("buy_shop", "speed_up", (record.structure_level == 1 ? "build_" : "upgrade_") + kind);
    }
}
