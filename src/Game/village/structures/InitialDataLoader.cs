using Engine;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>The village loader: spawns a map's structures from a store under that map's parent.</summary>
public sealed partial class InitialDataLoader : Component
{
    public const int MapCount = 9;

    /// <summary>Set once the shown map's structures have been spawned; never cleared.</summary>
    public bool isSpawnUserStructureData;

    /// <summary>One parent per own village map; hiding one hides that map's structures.</summary>
    public Transform?[] parentBuildings = new Transform?[MapCount];

    /// <summary>The parent of an opponent's or a visited friend's structures.</summary>
    public Transform? parentBuildingBattle;
}
