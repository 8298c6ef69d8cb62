using Engine;

namespace Game.Village.Editor;

/// <summary>STAND-IN: the placement probe on a structure's ground holder; will test whether its footprint's cells are free.</summary>
public sealed partial class GrassCollider : Component
{
    /// <summary>The last probe found the spot taken.</summary>
    public bool isNotAllowed;

    /// <summary>Will cast one ray per footprint cell and tint the ground tile by the answer.</summary>
    public void CheckColliderGrass()
    {
    }
}
