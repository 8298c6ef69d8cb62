using Engine;

namespace Game.Village.Structures;

/// <summary>Holds the live structures of the main scene for the managers that look them up.</summary>
public sealed partial class StructureManager : Component
{

}
