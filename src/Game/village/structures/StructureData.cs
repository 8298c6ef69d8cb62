using Engine;
using Game.Village.Figures;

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

    /// <summary>The builder figure working on this structure, if any.</summary>
    public BuilderDobbit? builderDobbit;
}
