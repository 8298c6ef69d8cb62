using Engine;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>The player's storages by currency, read by the capacity computation.</summary>
public sealed partial class StructureStorageManager : Component
{
    public List<UserStructures> userGoldStorage = new();
    public List<UserStructures> userManaStorage = new();
    public List<UserStructures> userDarkManaStorage = new();
}
