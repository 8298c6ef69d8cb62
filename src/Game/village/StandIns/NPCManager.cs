using Engine;

namespace Game.Village.Editor;

/// <summary>STAND-IN: will place a builder figure at every builder hut of the maps shown, and at a friend's huts on a visit.</summary>
public sealed partial class NPCManager : Component
{
    /// <summary>The builder hut's type id.</summary>
    public const int BuilderHutTypeId = 15;

    /// <summary>The type id of the structure a builder figure stands at.</summary>
    public int idBuildingWorkshop = BuilderHutTypeId;

    /// <summary>Will create builders at the builder huts of every own map shown so far that has none yet.</summary>
    public void InstantiateInAllWorkshop()
    {
    }

    /// <summary>Will create builders at the builder huts of the visited map under the battle parent.</summary>
    public void InstantiateInAllWorkshopVisit(Transform? parent, int indexMap)
    {
    }

    /// <summary>Will send the nearest idle builder figure to a construction that starts.</summary>
    public void AssignExistingBuilderDobbit(BaseContruction baseConstruction)
    {
    }

    /// <summary>Will place a builder figure at a builder hut that has just been built.</summary>
    public void InstantiateBuilderAfterConstruction(Structures.StructureComponent workshopParentSc)
    {
    }
}
