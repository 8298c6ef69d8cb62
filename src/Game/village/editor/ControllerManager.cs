namespace Game.Village.Editor;

/// <summary>The editor's selection of structures on the map.</summary>
public static partial class ControllerManager
{
    /// <summary>While set the editor selects nothing; the editor clears it.</summary>
    public static bool prohibitedToSelect;
}
