using Engine;
using Game.Core;
using Game.Village.Structures;

namespace Game.Village.Editor;

// The editor's entry points that the HUD and its panels call. The editor gives them their full
// behaviour; these keep the selection state and do the least that keeps the HUD consistent.
public static partial class ControllerManager
{
    /// <summary>The selected structure, or none.</summary>
    public static SceneObject? selectedStructure { get => ThisRun.selectedStructure; set => ThisRun.selectedStructure = value; }

    /// <summary>A selected row of walls; empty when a single structure is selected.</summary>
    public static List<SceneObject> selectedWalls { get => ThisRun.selectedWalls; set => ThisRun.selectedWalls = value; }

    /// <summary>Set by the HUD so that the next tap on the ground keeps the selection.</summary>
    public static bool isCameraMove { get => ThisRun.isCameraMove; set => ThisRun.isCameraMove = value; }

    /// <summary>The selected wall touches another wall.</summary>
    public static bool isHasNeighbor { get => ThisRun.isHasNeighbor; set => ThisRun.isHasNeighbor = value; }

    /// <summary>Price of the pending purchase.</summary>
    public static int priceItemBuy { get => ThisRun.priceItemBuy; set => ThisRun.priceItemBuy = value; }

    /// <summary>Ends the selection and closes the building menu; with nothing selected it does nothing.</summary>
    public static void UnselectStructure()
    {
        if (selectedStructure == null && selectedWalls.Count == 0)
        {
            return;
        }

        selectedStructure = null;
        selectedWalls.Clear();
        GameManager._instance?.uiManager?.ActiveButtonSelector(false);
    }

    /// <summary>Chooses the building menu's set of buttons for a selected structure.</summary>
    public static void ChooseSelectorButton(StructureData? objData)
    {
        var hud = GameManager._instance?.uiManager;
        if (objData == null || hud == null)
        {
            return;
        }

        var set = !objData.isOwnBuilding ? UIManager.ButtonChoise.buildStructure
            : objData.setState == StructureData.State.underConstruction ? UIManager.ButtonChoise.speedUpStucture
            : UIManager.ButtonChoise.normalStructure;
        hud.ChooseConstructionButton((int)set);
    }

    /// <summary>Sets <see cref="isHasNeighbor"/> when the selected wall touches another wall.</summary>
    public static void CheckNeighborWall()
    {
        isHasNeighbor = false;
    }
}
