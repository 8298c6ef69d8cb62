namespace Game.Village.Editor;

public static partial class ControllerManager
{
    /// <summary>
    /// Set by the village camera while this press pans or pinches it, cleared when a gesture starts,
    /// rests or ends; a release while it is set neither selects nor unselects.
    /// </summary>
    public static bool isCameraMove;
}
