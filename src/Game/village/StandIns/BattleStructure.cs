using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>A structure in battle: its health bar; the rest is in the combat folder.</summary>
public sealed partial class NewStructureCheck : Component
{
    public SceneObject? barHealthParent;
    public SceneObject? barHealthOrigin;
}

/// <summary>STAND-IN: keeps walking units out of a structure's box; the battle's path finding will read it.</summary>
public sealed partial class NavigationObstacle : Component
{
    public bool carving;
    public Vector3 size = Vector3.One;
}
