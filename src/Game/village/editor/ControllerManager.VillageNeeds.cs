using Engine;
using Game.Village.Structures;

namespace Game.Village.Editor;

// STAND-IN members until the editor's selection exists; the structures' tint and bounce read them.
public static partial class ControllerManager
{
    /// <summary>The selected structure's component; none while nothing is selected.</summary>
    public static StructureData? selectedData;

    /// <summary>The walls of a selected row; empty when a single structure is selected.</summary>
    public static List<SceneObject> selectedWalls = new();

    /// <summary>The move arrows around the selection; they bounce with it.</summary>
    public static SceneObject? arrowMove;
}
