using Engine;
using Game.Core;

namespace Game.Village.Editor;

// STAND-IN members of moving, wall rows and new placement, until those are built: the arrows are
// not shown, no row is ever selected, and a dropped structure goes back to the cell its record
// holds, so nothing is moved on screen that is not saved.
public sealed partial class ControllerManager
{
    /// <summary>Will show the move arrows around the selection.</summary>
    public void SetActiveArrowMove()
    {
    }

    /// <summary>Will hide the move arrows and give them back their template places.</summary>
    public void SetUnactiveArrowMove()
    {
        arrowMove?.SetActive(false);
    }

    /// <summary>Will set <see cref="isHasNeighbor"/> when the selected wall touches another wall.</summary>
    public void CheckNeighborWall()
    {
        isHasNeighbor = false;
    }

    /// <summary>Will save the selection's cell; until then the structure returns to the cell its record holds.</summary>
    public void SaveUserModifyStructureData()
    {
        if (selectedData == null || selectedStructureComponent?.userStructure?.posisi_grid is not { Length: 2 } saved)
        {
            return;
        }

        selectedData.indexPos[0] = selectedData.previousPos[0] = saved[0];
        selectedData.indexPos[1] = selectedData.previousPos[1] = saved[1];
        selectedData.DetectGrid();
    }

    /// <summary>Will remove an unpaid new structure; until then it only ends the selection.</summary>
    public void CancelBuild()
    {
        var structure = selectedStructure;
        isReselect = false;
        selectedStructure = null;
        triggerCamButtom?.SetActive(false);
        GameManager._instance?.uiManager?.ActiveButtonSelector(false);
        structure?.GetComponent<Structures.StructureData>()?.SetColorToWhiteSuddenly();
    }

    /// <summary>Will end the selection of a row of walls and save the row.</summary>
    public void UnselectGrupWalls()
    {
        selectedWalls.Clear();
        selectedGroupWall = null;
    }

    // will start dragging the selected row by the grabbed wall
    private void StartGrupWallsDrag(SceneObject wall)
    {
    }

    // will drop the dragged row
    private void DropGrupWalls()
    {
        grupWallState = Structures.StructureData.State.standby;
    }

    // will move the dragged row to the probe's cell
    private void MoveGrupWalls()
    {
    }
}
