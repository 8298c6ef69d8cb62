using Engine;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>Carries the structure record of every structure and obstacle object.</summary>
public sealed partial class StructureComponent : Component
{
    public UserStructure? userStructure;
}
