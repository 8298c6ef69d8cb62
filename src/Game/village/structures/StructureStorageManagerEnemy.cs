using Engine;

namespace Game.Village.Structures;

/// <summary>The storages of an opponent's or visited friend's village.</summary>
public sealed partial class StructureStorageManagerEnemy : Component
{
    public List<Game.Model.UserStructures> userGoldStorage = new();
    public List<Game.Model.UserStructures> userManaStorage = new();
    public List<Game.Model.UserStructures> userDarkManaStorage = new();
}
