using Engine;

namespace Game.Village.Structures;

/// <summary>A placed structure on the grid.</summary>
public sealed partial class StructureData : Component
{
    public enum State
    {
        standby = 0,
        underConstruction = 1,
        moving = 2,
    }

    /// <summary>False for a new structure not bought yet.</summary>
    public bool isOwnBuilding;

    public State setState;
}
