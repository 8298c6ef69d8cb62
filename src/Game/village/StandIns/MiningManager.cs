using Engine;

namespace Game.Village.Structures;

/// <summary>STAND-IN: the mining clock; will count the mining seconds on every fixed step and commit a resource's mines.</summary>
public sealed partial class MiningManager : Component
{
}
