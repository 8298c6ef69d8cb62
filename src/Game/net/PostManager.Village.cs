using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;

namespace Game.Net;

/// <summary>
/// The village reports: a structure placed or moved (3001), a construction started (3004) or
/// finished with crystals (3009), and bought maps (3007, then the reload 2006). The client has
/// already changed its records; a refusal stops the game on the problem screen, whose reload
/// takes the server's state again, so nothing here is rolled back.
/// </summary>
public partial class PostManager
{
    /// <summary>
    /// Reports row <paramref name="indexUserBuildingScriptable"/> of map <paramref name="indexMap"/> (request 3001):
    /// a new structure (<paramref name="IsAddStructure"/>) waits for its server row id; a move only posts.
    /// Either waits for the lock like every request, so its answer never frees a lock another request holds.
    /// </summary>
    public IEnumerator PostAddBuildingInMiddleGame(int indexMap, int indexUserBuildingScriptable, bool IsAddStructure)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var rows = CopySpecificUserStructureToPost(indexMap, indexUserBuildingScriptable);
        if (rows.Count == 0)
        {
            Log.Error($"Structure {indexUserBuildingScriptable} of map {indexMap} is not in the store; nothing was reported.");
            ReleaseOwnLock(ticket);
            yield break;
        }

        Body("3001", GameJson.ToJson(rows));
        if (!IsAddStructure)
        {
            Send(new Answer<CallBackAPIDataGlobal>(), a =>
            {
                if (a.status == 200)
                {
                    ReleaseOwnLock(ticket);
                }
                else
                {
                    StopOnStructureRefusal(a.status);
                }
            });
            yield break;
        }

        isAskingBuildingID = true;
        var answer = new Answer<CallBackAPIUserStructure>();
        Send(answer);
        yield return Wait.Until(() => answer.status != 0);
        if (answer.status != 200)
        {
            StopOnStructureRefusal(answer.status);
            yield break;
        }

        var row = StoredRow(indexMap, indexUserBuildingScriptable);
        var served = RowAt(answer.record.data?.userStructureBuilding, indexMap, indexUserBuildingScriptable);

        // an answer without the row, or with row id 0, would leave the structure without an id for good
        if (row == null || served == null || served.iduser_buildings == 0)
        {
            StopGame("gs_pu_100");
            yield break;
        }

        row.iduser_buildings = served.iduser_buildings;
        if (GameManager._instance is { } context)
        {
            var editor = context.controllerManager;
            if (editor?.selectedStructureComponent?.userStructure?.idbuildings == StructureKinds.Wall)
            {
                editor.BuyNewWall();
            }
            else if (editor is { isReselect: true })
            {
                // an answer that comes after the player has ended the selection opens no menu
                editor.ChooseSelectorButton(editor.selectedData);
                context.uiManager?.ActiveButtonSelector(true);
            }
        }

        ReleaseOwnLock(ticket);
        isAskingBuildingID = false;
    }

    /// <summary>The one-element list request 3001 sends for a stored row; empty when the row is not in the store.</summary>
    public List<CallBackPostAPIUserStructureData> CopySpecificUserStructureToPost(int indexMap, int indexUserScriptable)
    {
        var row = StoredRow(indexMap, indexUserScriptable);
        if (row == null)
        {
            return new List<CallBackPostAPIUserStructureData>();
        }

        var levels = GameManager._instance?.structureListStore?.structureList.Levels(row.idbuildings);
        var grid = row.posisi_grid ?? new int[2];
        return new List<CallBackPostAPIUserStructureData>
        {
            new()
            {
                iduser_buildings = row.iduser_buildings,
                idmap = row.idmap,
                idbuildings = row.idbuildings,
                structure_level = row.structure_level,
                structure_grid = Cell(grid),
                max_structure_level = levels?.Count ?? 0,
                internal_coin_store_capacity = row.internal_coin_store_capacity,
                internal_mana_store_capacity = row.internal_mana_store_capacity,
                internal_dark_mana_store_capacity = row.internal_dark_mana_store_capacity,
                internal_unit_capacity = row.internal_unit_capacity,
                internal_unit_hit_capacity = row.internal_unit_hit_points,
            },
        };
    }

    /// <summary>
    /// Reports that a construction started on server row <paramref name="iduserBuilding"/> (request 3004); released on
    /// success only. <paramref name="answered"/> hears whether the server took it, before a refusal stops the game.
    /// </summary>
    public IEnumerator PostUpgradeBuiliding(int iduserBuilding, Action<bool>? answered = null)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3004", GameJson.ToJson(new UpgradeBuildingDataPos { iduser_buildings = iduserBuilding }));
        var answer = new Answer<CallBackAPIDataGlobal>();
        Send(answer);
        yield return Wait.Until(() => answer.status != 0);

        var refusal = answer.status switch
        {
            300401 => "gs_pu_067",
            300402 => "gs_pu_069",
            300403 => "gs_pu_068",
            _ => null,
        };
        answered?.Invoke(refusal == null);
        if (refusal != null)
        {
            StopGame(refusal);
            yield break;
        }

        if (GameManager._instance is { } context)
        {
            var editor = context.controllerManager;
            if (editor == null || editor.selectedWalls.Count == 0)
            {
                if (editor is { isReselect: true })
                {
                    editor.ChooseSelectorButton(editor.selectedData);
                    context.uiManager?.ActiveButtonSelector(true);
                }
            }
            else if (editor.availableWalltoUpdate.Count > 0)
            {
                editor.availableWalltoUpdate.RemoveAt(0);
            }
        }

        ReleaseOwnLock(ticket);
    }

    /// <summary>Reports a construction finished with crystals (request 3009); every answer but 300901 releases the lock.</summary>
    public IEnumerator PostUpgradeSpeedUpBuilding(int iduserBuilding)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3009", GameJson.ToJson(new UpgradeBuildingDataPos { iduser_buildings = iduserBuilding }));
        Send(new Answer<CallBackAPIDataGlobal>(), a =>
        {
            if (a.status == 300901)
            {
                StopGame("gs_pu_080");
                return;
            }

            ReleaseOwnLock(ticket);
        });
    }

    /// <summary>
    /// Reports every map in <c>ShopManager.boughtMapClassTemp</c> (request 3007 each, one after the other), then reloads
    /// the structures (2006) for the first structure of the latest map. A refused map stays listed and keeps the lock.
    /// </summary>
    public IEnumerator PostBoughtMapEnumerator()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var pending = GameManager._instance?.shopManager?.boughtMapClassTemp;
        if (pending == null || pending.Count == 0)
        {
            ReleaseOwnLock(ticket);
            yield break;
        }

        // the count is read on every pass, so a map bought meanwhile goes with this run
        var p = 0;
        while (p < pending.Count)
        {
            Body("3007", null, ("idmap", (pending[p] + 1).ToString(CultureInfo.InvariantCulture)));
            var answer = new Answer<CallBackAPIDataGlobal>();
            var completed = false;
            Send(answer, _ => completed = true);
            yield return Wait.Until(() => completed);
            if (answer.status == 300701)
            {
                StopGame("gs_pu_075");
                p++;
            }
            else
            {
                pending.RemoveAt(p);
            }
        }

        if (pending.Count > 0)
        {
            yield break;
        }

        Body("2006");
        Send(new Answer<CallBackAPIUserStructure>(), a =>
        {
            if (AddBoughtMapStructure(a.record.data))
            {
                ReleaseOwnLock(ticket);
            }
        });
    }

    // Row 0 of the bought map joins the store and is numbered like a loaded structure.
    private bool AddBoughtMapStructure(UserStructureBuilding? served)
    {
        var context = GameManager._instance;
        var m = context?.shopManager?.indexMapToBuy ?? -1;
        var row = RowAt(served?.userStructureBuilding, m, 0);
        if (context == null || row == null)
        {
            // without its first structure the map cannot be built on; the reload takes the server's village
            StopGame("gs_pu_075");
            return false;
        }

        var store = context.userStructureListStore ??= new UserStructureStore();
        var maps = store.userStructureBuilding ??= new List<UserStructureInMap>();
        while (maps.Count <= m)
        {
            maps.Add(new UserStructureInMap());
        }

        var rows = maps[m].userStructureMap ??= new List<UserStructure>();
        rows.Add(row);
        var position = rows.Count - 1;
        row.userStuctureGlobalId = position;

        var type = row.idbuildings - 1;
        var master = context.structureListStore?.structureList;
        if (master != null && type >= 0 && type < master.Count)
        {
            row.structureName = master[type]?.structureName;
        }

        var counters = context.userStatsDataStore?.structureCounters;
        if (counters == null || type < 0 || type >= counters.Count)
        {
            Log.Error($"Structure type {row.idbuildings} of the bought map has no counter; it was added unnumbered.");
            return true;
        }

        var counter = counters[type];
        counter.counter++;
        row.userStuctureSpecificId = counter.counter - 1;
        var perMap = counter.totalStructureEveryMap ??= new List<int>();
        while (perMap.Count <= m)
        {
            perMap.Add(0);
        }

        perMap[m]++;
        (counter.structureDataLevelAndMap ??= new List<StructureLevelNMap>()).Add(new StructureLevelNMap(m, position, row.structure_level));
        return true;
    }

    // 300101 and 300102, the refusals a 3001 answer may carry, stop the game
    private static void StopOnStructureRefusal(int status) => StopGame(status == 300102 ? "gs_pu_068" : "gs_pu_067");

    private static UserStructure? StoredRow(int indexMap, int index) =>
        RowAt(GameManager._instance?.userStructureListStore?.userStructureBuilding, indexMap, index);

    private static UserStructure? RowAt(List<UserStructureInMap>? maps, int indexMap, int index)
    {
        if (maps == null || indexMap < 0 || indexMap >= maps.Count)
        {
            return null;
        }

        var rows = maps[indexMap]?.userStructureMap;
        return rows != null && index >= 0 && index < rows.Count ? rows[index] : null;
    }

    private static string Cell(int[] xz) =>
        string.Join(",", xz.Take(2).Select(v => v.ToString(CultureInfo.InvariantCulture)));

    private static void StopGame(string textKey) => APIGlobalCall.Instance._InternetProblemDebug(Text(textKey));
}
