using Engine;

namespace Game.Village.Editor;

/// <summary>STAND-IN: a builder figure; will walk to the structure it builds and work there.</summary>
public sealed partial class BuilderDobbit : Component
{
    /// <summary>The structure this builder works on; none while idle.</summary>
    public Transform? targetBaseConstruction;
}
