using System.Numerics;
using Engine;

namespace Game.Village.Editor;

/// <summary>References for a grid trial; no behaviour of its own.</summary>
public sealed class TesPosisiGrid : Component
{
    public GridDummy? grid;

    public SceneObject? go;

    public Vector2 gridPos;
}
