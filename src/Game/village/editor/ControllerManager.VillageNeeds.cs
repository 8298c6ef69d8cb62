using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Village.Editor;

// Moving a structure: the move arrows around the selection and the saving of a moved structure or wall.
public sealed partial class ControllerManager
{
    /// <summary>How far below the selection the arrows lie.</summary>
    public const float ArrowDrop = 4f;

    /// <summary>How far beyond half the footprint an arrow stands, per unit of its template offset.</summary>
    public const float ArrowMargin = 9f;

    private float CellSize => GameManager._instance?.mapCreator is { dividerX: > 0 } grid ? grid.dividerX : StructureData.DefaultCell;

    /// <summary>Shows the move arrows around the selection, pushed out by its footprint.</summary>
    public void SetActiveArrowMove()
    {
        if (arrowMove == null || selectedStructure == null)
        {
            return;
        }

        arrowMove.Transform.Position = selectedStructure.Transform.Position - new Vector3(0, ArrowDrop, 0);
        arrowMove.SetParent(selectedStructure);
        originalPosArrow = new Vector3[arrowMove.ChildCount];
        var f = ((selectedData?.dimension ?? 1) * CellSize * 0.5f) + ArrowMargin;
        for (var i = 0; i < arrowMove.ChildCount; i++)
        {
            var arrow = arrowMove.GetChild(i).Transform;
            originalPosArrow[i] = arrow.LocalPosition;
            arrow.LocalPosition *= f;
        }

        arrowMove.SetActive(true);
    }

    /// <summary>Hides the move arrows, takes them off the selection and gives them back their template places.</summary>
    public void SetUnactiveArrowMove()
    {
        if (arrowMove == null)
        {
            return;
        }

        arrowMove.SetActive(false);
        arrowMove.SetParent(Owner);
        for (var i = 0; i < arrowMove.ChildCount && i < originalPosArrow.Length; i++)
        {
            arrowMove.GetChild(i).Transform.LocalPosition = originalPosArrow[i];
        }
    }

    /// <summary>Saves the selection's cell (3001) and, for an upgrade just started, its start (3004).</summary>
    public void SaveUserModifyStructureData()
    {
        if (selectedData != null && selectedStructureComponent?.userStructure is { } record)
        {
            SaveCell(record.userStuctureGlobalId, selectedData, record.iduser_buildings, record);
        }
    }

    /// <summary>The same for the wall at <paramref name="index"/> of <paramref name="obj"/>.</summary>
    public void SaveGrupModifyBuildingData(int index, List<SceneObject> obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (index < 0 || index >= obj.Count || obj[index].GetComponent<StructureData>() is not { } wall ||
            obj[index].GetComponent<StructureComponent>()?.userStructure is not { } record)
        {
            return;
        }

        // a wall's tests read its stored entry
        var k = record.userStuctureGlobalId;
        SaveCell(k, wall, record.iduser_buildings, ShownRow(k));
    }

    // the steps shared by a structure and a wall; `tested` is the record whose row id and progress decide
    private void SaveCell(int k, StructureData data, int serverId, UserStructure? tested)
    {
        var context = GameManager._instance;
        var post = context?.postManager;
        var stored = ShownRow(k);
        var row = tested;
        if (context == null || row == null || row.iduser_buildings == 0)
        {
            return;
        }

        if (row.progress == 0f && post != null)
        {
            post.StartRoutine(post.PostUpgradeBuiliding(serverId));
        }

        if (stored == null || (stored.posisi_grid is { Length: 2 } cell && cell[0] == data.indexPos[0] && cell[1] == data.indexPos[1]))
        {
            return;
        }

        stored.posisi_grid = [data.indexPos[0], data.indexPos[1]];
        if (post != null)
        {
            post.StartRoutine(post.PostAddBuildingInMiddleGame(context.indexMap, k, false));
        }

        var parents = context.initialDataLoader?.parentBuildings;
        context.mapCreator?.SetAttackArea(parents != null && context.indexMap >= 0 && context.indexMap < parents.Length ? parents[context.indexMap] : null);
    }

    // entry k of the shown map's list in the player's store
    private static UserStructure? ShownRow(int k)
    {
        var context = GameManager._instance;
        var maps = context?.userStructureListStore?.userStructureBuilding;
        var map = context?.indexMap ?? 0;
        var rows = maps != null && map >= 0 && map < maps.Count ? maps[map]?.userStructureMap : null;
        return rows != null && k >= 0 && k < rows.Count ? rows[k] : null;
    }
}
