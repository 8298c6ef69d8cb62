using Engine;

namespace Game.Village.Editor;

// STAND-IN members until the editor's selection exists; the structures' tint and bounce read them.
public static partial class ControllerManager
{
    /// <summary>The move arrows around the selection; they bounce with it.</summary>
    public static SceneObject? arrowMove { get => ThisRun.arrowMove; set => ThisRun.arrowMove = value; }
}
