using Engine;

namespace Game.Combat;

/// <summary>A structure in battle: its health bar; the rest is in the combat folder.</summary>
public sealed partial class NewStructureCheck : BattleComponent
{
    public SceneObject? barHealthParent;
    public SceneObject? barHealthOrigin;
}
