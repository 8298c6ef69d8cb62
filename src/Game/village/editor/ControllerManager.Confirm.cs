/*
 * Checks a pending purchase, starts it and moves its price between purse and server.
 * ConstructionOKButton runs Confirm, which sends a wall row to ConfirmWallRow and handles a single
 * structure itself. Both paths pay through PenguranganResourceSetelahMembeli, which reads the
 * shared fields currencyCostItem and priceItemBuy, so these must hold the tested price when it is
 * called. Walls are paid for as one row but reported one by one, and GiveBack returns the share of
 * a refused wall. A server row id of 0 marks a record the server has not numbered yet.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Village.Structures;

namespace Game.Village.Editor;

// The confirm of a purchase: a builder and the price first, then the construction, the new record and the payment.
public sealed partial class ControllerManager
{
    /// <summary>Confirms the pending purchase: a new structure, an upgrade or the selected wall row.</summary>
    public void ConstructionOKButton()
    {
        // The finally block also runs after the early returns in Confirm and after an exception,
        // so selecting is prohibited and the tutorial advanced whether or not anything was bought.
        try
        {
            Confirm();
        }
        finally
        {
            prohibitedToSelect = true;
            GameManager._instance?.BuildResourceTutorial();
        }
    }

    private void Confirm()
    {
        // The order matters: builder, price, wall row, ground, master row and state are tested
        // before anything is started. A return from any of these tests leaves the purse and the
        // records unchanged.
        var gm = GameManager._instance;
        var stats = gm?.userStatsDataStore?.userStatsData;
        var hud = gm?.uiManager;
        if (gm == null || stats == null)
        {
            return;
        }

        // Despite its name, occupiedBuilderHut is used as the number of free builders: below 1
        // refuses the purchase, and each started construction takes 1 off.
        if (stats.occupiedBuilderHut < 1)
        {
            hud?.CloseAllPanelsMainGame();
            hud?.ActiveButtonSelector(false);
            var cheapest = FindCheapestSpeedUp();
            if (cheapest?.Owner.GetComponent<StructureData>() is { } busy)
            {
                hud?.OfferingPlayerToUseCrystal(OfferingPlayerUI.BuyStateCondition.isBuilderBusy, busy, string.Empty);
            }
            else
            {
                // every builder clears obstacles: there is no construction to finish for them
                OfferingPlayerUI.ShowBuildersBusyNotice();
            }

            return;
        }

        // closing the panels lays the menu out again, which would set its own price; the tested one is paid
        var (currency, price) = (currencyCostItem, priceItemBuy);
        // Snapshot of the purse that Affordable and Short compare with the price; it must be taken
        // before they run. Crystals are not part of it and are read from the stats directly.
        jumCoin = stats.coin;
        jumMana = stats.mana;
        jumDarkMana = stats.dark_mana;
        if (!Affordable(stats, hud))
        {
            return;
        }

        // A wall row has its own confirmation and payment, so it leaves before the checks on a
        // single selected structure.
        if (selectedWalls.Count > 0)
        {
            ConfirmWallRow(hud);
            return;
        }

        if (selectedData is not { } data || selectedStructureComponent?.userStructure is not { } record)
        {
            return;
        }

        if (data.grassCollider is { isNotAllowed: true })
        {
            Notice("gs_pu_012");
            return;
        }

        // Level and id are read before the save below, because a new structure gets a fresh record
        // there and the notification still needs the level from which the build started.
        var level = record.structure_level;
        var id = record.idbuildings;
        var row = gm.structureListStore?.structureList.LevelRow(id, level);
        // Only a structure in standby may start, so confirming one in another state ends here
        // without a second payment.
        if (row == null || data.setState != StructureData.State.standby)
        {
            return;
        }

        hud?.CloseAllPanelsMainGame();
        hud?.ActiveButtonSelector(false);
        data.SetColorToWhiteSuddenly();
        // Without a construction bar there is nothing to carry the build time, so the method ends
        // before any record is saved or price taken.
        var bar = data.BeginConstruction();
        if (bar == null)
        {
            return;
        }

        // The running colour routine is stopped first; otherwise two of them would work on the
        // same structure.
        if (data.animationColorRoutine != null)
        {
            data.StopRoutine(data.animationColorRoutine);
        }

        data.animationColorRoutine = data.StartRoutine(data.SetColorAnim());
        // Either sign is enough for an upgrade: the local ownership flag or a server row id. The
        // flag covers a structure placed a moment ago whose id is still 0, so confirming it again
        // does not add a second record.
        if (data.isOwnBuilding || record.iduser_buildings != 0)
        {
            SaveUserModifyStructureData();
        }
        else
        {
            SaveUserNewStructureData();
            data.isOwnBuilding = true;
            var counters = gm.userStatsDataStore?.structureCounters;
            // Building ids start at 1 and the list at 0, so id 5 is found at index 4. The range
            // checks skip the count for an unknown id or map instead of throwing.
            if (counters != null && id >= 1 && id <= counters.Count && counters[id - 1].totalStructureEveryMap is { } perMap
                && gm.indexMap >= 0 && gm.indexMap < perMap.Count)
            {
                perMap[gm.indexMap] += 1;
            }

            gm.mapCreator?.SetAttackArea(ShownParent(gm));
        }

        (currencyCostItem, priceItemBuy) = (currency, price);
        // Payment comes after the record is saved, so for a new structure the request that adds it
        // (3001) is started before the one with the new total (3002).
        PenguranganResourceSetelahMembeli();
        // The row belongs to the level before this build, so its time_to_build is the time of the
        // step now starting.
        bar.buildTime = row.time_to_build;
        SetUnactiveArrowMove();
        stats.occupiedBuilderHut -= 1;

        // Requirement entries of this building id that still hold 0 in idStructureGO get the index
        // of the last child under the first parent, 11 when there are 12 children. Entries already
        // filled keep their value.
        var needed = gm.castleRequirementStore?.castelRequirementLists?.structureNeeded;
        var parents = gm.initialDataLoader?.parentBuildings;
        if (needed != null && parents is { Length: > 0 } && parents[0] != null)
        {
            foreach (var entry in needed.Where(e => e.idbuildings == id && e.idStructureGO == 0))
            {
                entry.idStructureGO = parents[0]!.Owner.ChildCount - 1;
            }
        }

        var kind = gm.structureListStore?.structureList is { } master && id >= 1 && id <= master.Count
            ? master[id - 1].listInfoStructureData?.structuretype.ToString() ?? string.Empty
            : string.Empty;
        PlatformServices.Analytics.LogEvent("buy_shop", kind, record.structureName ?? string.Empty);
        // Saving a new structure swaps the component's record, so the current one is preferred and
        // the earlier one serves as fallback.
        RequestNotification(selectedStructureComponent?.userStructure ?? record, level, row.time_to_build);
    }

    /// <summary>Builds shorter than this end before a notification would be worth it.</summary>
    public const int NotifiedBuildSeconds = 30;

    // a long build asks the server to tell the player when it is done
    private static void RequestNotification(UserStructure record, int level, int seconds)
    {
        // The limit itself is included: 30 seconds is announced, 29 is not.
        if (seconds < NotifiedBuildSeconds || GameManager._instance?.postManager is not { } post)
        {
            return;
        }

        // The text names the level being built towards: a structure_level of 0 is announced as
        // Level 1.
        var body = record.structureName + " Level " + (level + 1).ToString(CultureInfo.InvariantCulture) + " " + APIGlobalCall.LanguageText("fb_002");
        post.StartRoutine(post.PostRequestNotificationMiddle(APIGlobalCall.LanguageText("fb_001"), body, seconds));
    }

    // the price's currency against the purse snapshot; a refusal shows why and, where crystals can help, the offer
    private bool Affordable(UserStatsData stats, UIManager? hud)
    {
        // The guarded cases catch a shortage in each currency; what passes them reaches the shared
        // case that returns true. An exact match is enough: a price of 500 with 500 in the purse
        // is accepted.
        switch (currencyCostItem)
        {
            case TypePurchase.Coin when jumCoin < priceItemBuy:
                return Short(stats.maxCoin, jumCoin, "gs_pu_027", "gs_pu_002", hud, false);
            case TypePurchase.Mana when jumMana < priceItemBuy:
                return Short(stats.maxMana, jumMana, "gs_pu_011", "gs_pu_001", hud, false);
            case TypePurchase.DarkMana when jumDarkMana < priceItemBuy:
                return Short(stats.maxDarkMana, jumDarkMana, "gs_pu_028", "gs_pu_004", hud, true);
            // A shortage of crystals cannot be covered by offering crystals, so this case opens
            // the instant purchase instead of going through Short.
            case TypePurchase.Crystal when Crystals(stats) < priceItemBuy:
                Notice("gs_pu_006");
                hud?.CloseAllPanelsMainGame();
                hud?.ActiveButtonSelector(false);
                hud?.InstantBuy(4);
                return false;
            case TypePurchase.Coin or TypePurchase.Mana or TypePurchase.DarkMana or TypePurchase.Crystal:
                return true;
            default:
                // a price the purse has no counter for cannot be paid
                Log.Warning($"A price in {currencyCostItem} cannot be paid; the purchase is refused.");
                return false;
        }
    }

    /// <summary>
    /// Returns false on both paths, so Affordable can hand the result straight on. It separates a
    /// price the storages could never hold from one that is merely not saved up yet.
    /// </summary>
    private bool Short(int max, int have, string aboveMax, string shortKey, UIManager? hud, bool closeAboveMax)
    {
        // With room for 800 and a price of 1000, no amount of saving helps, so the player gets the
        // notice without a crystal offer. A maximum equal to the price goes on to the offer.
        if (max < priceItemBuy)
        {
            if (closeAboveMax)
            {
                hud?.CloseAllPanelsMainGame();
            }

            Notice(aboveMax);
            return false;
        }

        Notice(shortKey);
        hud?.CloseAllPanelsMainGame();
        hud?.ActiveButtonSelector(false);
        // Only the missing part is converted: a price of 1000 with 700 in the purse prices 300 in
        // crystals. The result is stored before the offer is opened; without a calculater it is 0.
        totalCrystalSpeedup = GameManager._instance?.calculaterManager?.ConvertCrystalToStats(currencyCostItem, priceItemBuy - have) ?? 0;
        hud?.OfferingPlayerToUseCrystal(OfferingPlayerUI.BuyStateCondition.isResourceNotEnough, null, currencyCostItem.ToString());
        return false;
    }

    private void ConfirmWallRow(UIManager? hud)
    {
        // A row takes two confirmations. The first finds no wall offer open and shows it; the
        // second, arriving while that offer is active, starts the upgrade. Confirm runs its
        // builder and price checks again each time, so a purse that shrank in between is noticed.
        var offer = hud?.PanelAt(PanelSlot.CrystalOffer);
        if (groupWallsisNotAllowed)
        {
            Notice("gs_pu_007");
        }
        else if (offer is { ActiveSelf: true } && offer.GetComponent<OfferingPlayerUI>() is { stateCondition: OfferingPlayerUI.BuyStateCondition.isBuyGrupWalls })
        {
            UpgradeWallRow();
        }
        else if (availableWalltoUpdate.Count == 0)
        {
            Notice("gs_pu_013");
        }
        else
        {
            hud?.ActiveButtonSelector(false);
            hud?.OfferingPlayerToUseCrystal(OfferingPlayerUI.BuyStateCondition.isBuyGrupWalls, null, currencyCostItem.ToString());
        }
    }

    // each wall goes up one level at once; the row's price leaves the purse now, as a construction's
    // does, and what the server refuses of it comes back
    private void UpgradeWallRow()
    {
        var gm = GameManager._instance;
        var stats = gm?.userStatsDataStore?.userStatsData;
        var master = gm?.structureListStore?.structureList;
        var currency = currencyCostItem;
        // The loop walks a copy, so entries may leave availableWalltoUpdate during the upgrade
        // without breaking the enumeration.
        var walls = new List<SceneObject>(availableWalltoUpdate);
        // Entries left from an earlier row would otherwise be reported with this row's currency.
        _wallsAwaitingId.Clear();
        // Takes the price of the whole row once. The shares computed in the loop are not charged
        // again; they only tell how much to return for a refused wall.
        PenguranganResourceSetelahMembeli();
        foreach (var w in walls)
        {
            if (w.GetComponent<StructureComponent>()?.userStructure is not { } record || w.GetComponent<StructureData>() is not { } wall)
            {
                continue;
            }

            // Read before DoneConstruction, while the record still has the level whose cost was
            // paid; afterwards the share could come from the next level's row.
            var share = UIManager.CostIn(master.LevelRow(record.idbuildings, record.structure_level), currency);
            record.progress = 0f;
            if (stats != null)
            {
                stats.occupiedBuilderHut -= 1;
            }

            // The upgrade request needs the server's row id. A wall without one waits in the list
            // with its share, and WaitBuyAllWalls reports it later; the others are reported at
            // once.
            if (record.iduser_buildings == 0)
            {
                _wallsAwaitingId.Add((record, share));
            }
            else
            {
                ReportWallUpgrade(record.iduser_buildings, currency, share);
            }

            wall.DoneConstruction();
        }

        StartRoutine(WaitBuyAllWalls());
    }

    // walls of the confirmed row whose start could not be reported yet for want of a server row id, with their share of the price
    private readonly List<(UserStructure Record, int Share)> _wallsAwaitingId = new();

    /// <summary>Reports the walls placed a moment ago once their ids have come, then waits for the server's answer on every wall.</summary>
    public IEnumerator WaitBuyAllWalls()
    {
        // Kept in a local because the routine spans many frames, during which another selection
        // may change the pending currency.
        var currency = currencyCostItem;
        // Runs until other code has emptied availableWalltoUpdate. Each pass handles at most one
        // waiting wall, and only the first in the list, so a wall whose id came early still waits
        // for those ahead of it.
        while (availableWalltoUpdate.Count > 0)
        {
            if (_wallsAwaitingId.Count > 0 && _wallsAwaitingId[0].Record.iduser_buildings != 0)
            {
                var (record, share) = _wallsAwaitingId[0];
                _wallsAwaitingId.RemoveAt(0);
                ReportWallUpgrade(record.iduser_buildings, currency, share);
            }

            yield return null;
        }

        // A missing request manager also satisfies this condition, so the wait cannot hang on it
        // and the panels still close.
        yield return Wait.Until(() => GameManager._instance?.postManager is not { isDone: false });
        GameManager._instance?.uiManager?.CloseAllPanelsMainGame();
    }

    // one wall's start (3004); a wall the server refuses gives its share back before the game stops
    private static void ReportWallUpgrade(int iduserBuilding, TypePurchase currency, int share)
    {
        if (GameManager._instance?.postManager is not { } post)
        {
            return;
        }

        // The callback keeps the currency and share of this very wall, so a late refusal returns
        // the right amount even if the pending price has changed since.
        post.StartRoutine(post.PostUpgradeBuiliding(iduserBuilding, accepted =>
        {
            if (!accepted)
            {
                GiveBack(currency, share);
            }
        }));
    }

    /// <summary>Puts a price the server did not take back into the purse, and lets the counter show it.</summary>
    public static void GiveBack(TypePurchase currency, int amount)
    {
        // Counterpart of PenguranganResourceSetelahMembeli for a given amount, independent of the
        // pending price. It changes the purse and its display but starts no request. An amount of
        // 0 or less is ignored, so a wall without a known cost returns nothing.
        var gm = GameManager._instance;
        if (gm?.userStatsDataStore?.userStatsData is not { } stats || amount <= 0)
        {
            return;
        }

        var storages = gm.structureStorageManager;
        switch (currency)
        {
            case TypePurchase.Coin:
                stats.coin += amount;
                storages?.SetUserAttribute(MiningScript.MiningType.gold);
                break;
            case TypePurchase.Mana:
                stats.mana += amount;
                storages?.SetUserAttribute(MiningScript.MiningType.mana);
                break;
            case TypePurchase.DarkMana:
                stats.dark_mana += amount;
                storages?.SetUserAttribute(MiningScript.MiningType.darkMana);
                break;
            case TypePurchase.Crystal:
                // Crystals are held as text in the stats, so they go through ConvertCrystal, with
                // true to add and false to take away.
                gm.ConvertCrystal(amount, true);
                break;
            default:
                return;
        }

        // Only the counter's animation depends on the HUD. When it is destroyed or hidden the
        // purse has still changed.
        if (gm.uiManager is { IsDestroyed: false } hud && hud.Owner.ActiveInHierarchy)
        {
            hud.StartRoutine(hud.GradualSubstractResources(currency));
        }
    }

    /// <summary>Takes the pending price from the purse and reports the new total (3002).</summary>
    public void PenguranganResourceSetelahMembeli()
    {
        // Does not test whether the purse can pay; Affordable must have accepted the same currency
        // and price before.
        var gm = GameManager._instance;
        var stats = gm?.userStatsDataStore?.userStatsData;
        if (gm == null || stats == null)
        {
            return;
        }

        var storages = gm.structureStorageManager;
        switch (currencyCostItem)
        {
            case TypePurchase.Coin:
                stats.coin -= priceItemBuy;
                storages?.SetUserAttribute(MiningScript.MiningType.gold);
                break;
            case TypePurchase.Mana:
                stats.mana -= priceItemBuy;
                storages?.SetUserAttribute(MiningScript.MiningType.mana);
                break;
            case TypePurchase.DarkMana:
                stats.dark_mana -= priceItemBuy;
                storages?.SetUserAttribute(MiningScript.MiningType.darkMana);
                break;
            case TypePurchase.Crystal:
                gm.ConvertCrystal(priceItemBuy, false);
                break;
            default:
                // Returning here skips both the counter animation and the request, so no total is
                // reported for a price that was not taken.
                Log.Warning($"A price in {currencyCostItem} cannot be paid; nothing was taken.");
                return;
        }

        if (gm.uiManager is { IsDestroyed: false } hud && hud.Owner.ActiveInHierarchy)
        {
            hud.StartRoutine(hud.GradualSubstractResources(currencyCostItem));
        }

        // Started after the subtraction, so the purse already holds the reduced total when it is
        // reported.
        if (gm.postManager is { } post)
        {
            post.StartRoutine(post.PostUserSpecificStats(currencyCostItem));
        }
    }

    /// <summary>Stores the record of the new structure being confirmed and reports it (3001).</summary>
    public void SaveUserNewStructureData()
    {
        // All preconditions are tested together: a valid shown map with a list, a selected record
        // and its data. If one is missing, neither the list nor the counters change.
        var gm = GameManager._instance;
        var maps = gm?.userStructureListStore?.userStructureBuilding;
        if (gm == null || maps == null || gm.indexMap < 0 || gm.indexMap >= maps.Count || maps[gm.indexMap]?.userStructureMap is not { } list
            || selectedStructureComponent?.userStructure is not { } selected || selectedData is not { } data)
        {
            return;
        }

        var id = selected.idbuildings;
        // The global id is the index the record will get in the map's list, so it must be read
        // before the Add: with 14 records the new one is number 14. The specific id likewise takes
        // the type's counter before it is raised, starting at 0.
        var idUser = list.Count;
        var counters = gm.userStatsDataStore?.structureCounters;
        var counter = counters != null && id >= 1 && id <= counters.Count ? counters[id - 1] : null;
        var master = gm.structureListStore?.structureList;
        var name = master != null && id >= 1 && id <= master.Count ? master[id - 1].structureName : selected.structureName;
        var record = new UserStructure
        {
            structureName = name,
            userStuctureGlobalId = idUser,
            userStuctureSpecificId = counter?.counter ?? 0,
            posisi_grid = [data.indexPos[0], data.indexPos[1]],
            structure_level = selected.structure_level,
            internal_unit_hit_points = master.LevelRow(id, selected.structure_level)?.hit_points ?? 0,
            idbuildings = id,
            idmap = gm.mapCostStore?.mapCostList is { } costs && gm.indexMap < costs.Count ? costs[gm.indexMap].idmap : selected.idmap,
            progress = selected.progress,
        };
        // Raised only after the record took the old value, so the next structure of this type gets
        // a different specific id.
        if (counter != null)
        {
            counter.counter += 1;
            counter.structureName = name;
            counter.structureID = id - 1;
            (counter.structureDataLevelAndMap ??= new List<StructureLevelNMap>()).Add(new StructureLevelNMap(gm.indexMap, idUser, 0));
        }

        list.Add(record);
        // List and component now share one object, so a later change to the structure's record,
        // such as its server id, is seen through both.
        selectedStructureComponent.userStructure = record;
        if (gm.postManager is { } post)
        {
            post.StartRoutine(post.PostAddBuildingInMiddleGame(gm.indexMap, idUser, true));
        }
    }

    /// <summary>
    /// Missing or unreadable text counts as 0 crystals, which refuses any price above 0 instead of
    /// throwing.
    /// </summary>
    private static int Crystals(UserStatsData stats) =>
        int.TryParse(stats.crystal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;

    /// <summary>
    /// Gives the parent of the shown map's structures, or null when the parents are not loaded or
    /// the map index is out of range.
    /// </summary>
    private static Transform? ShownParent(GameManager gm)
    {
        var parents = gm.initialDataLoader?.parentBuildings;
        return parents != null && gm.indexMap >= 0 && gm.indexMap < parents.Length ? parents[gm.indexMap] : null;
    }

    /// <summary>
    /// Without a live message manager the notice is dropped silently; the refusal itself does not
    /// depend on it.
    /// </summary>
    private static void Notice(string key)
    {
        if (SuperMessageManager.instance is { IsDestroyed: false } notices)
        {
            notices.DisplayMassage(APIGlobalCall.LanguageText(key), notices.notifLogo);
        }
    }
}
