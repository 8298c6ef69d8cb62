using Game.Model;
using Game.Village.Structures;

namespace Game.Core;

// Members of the scene context that the village requests and the resource arithmetic read.
public sealed partial class GameManager
{
    /// <summary>The player's structures, one entry per village map.</summary>
    public UserStructureStore? userStructureListStore;

    /// <summary>The structure master; entry type id - 1.</summary>
    public StructureListStore? structureListStore;

    /// <summary>The player's obstacles per village map; may be absent.</summary>
    public UserObstacle? userObsList;

    /// <summary>The resource arithmetic, made together with the context.</summary>
    public ElementCalculater calculaterManager = new();

    /// <summary>The mines of every map, one list per resource; they share the records of the store.</summary>
    public List<UserStructures> userMiningGold = new();

    public List<UserStructures> userMiningMana = new();

    public List<UserStructures> userMiningDarkMana = new();
}
