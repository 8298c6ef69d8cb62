using Engine;
using Game.Village.Structures;

namespace Game.Village.Editor;

// What the village requests and the crediting of a collection read of the editor. The wall
// purchase stands in until the editor's own is built; it does nothing.
public static partial class ControllerManager
{
    /// <summary>Component of the selection.</summary>
    public static StructureData? selectedData { get => ThisRun.selectedData; set => ThisRun.selectedData = value; }

    /// <summary>Component of the selection; its record is the selection's structure record.</summary>
    public static StructureComponent? selectedStructureComponent { get => ThisRun.selectedStructureComponent; set => ThisRun.selectedStructureComponent = value; }

    /// <summary>Walls of a row upgrade whose request is still outstanding.</summary>
    public static List<SceneObject> availableWalltoUpdate { get => ThisRun.availableWalltoUpdate; set => ThisRun.availableWalltoUpdate = value; }

    /// <summary>What a collection gathered before it is credited.</summary>
    public static float totalMining { get => ThisRun.totalMining; set => ThisRun.totalMining = value; }

    /// <summary>Offers the next wall of the row being bought.</summary>
    public static void BuyNewWall()
    {
    }
}
