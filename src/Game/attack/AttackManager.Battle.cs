using Engine;

namespace Game.Attack;

/// <summary>STAND-IN: the attack flow; will start and end battles on the enemy's maps.</summary>
public sealed partial class AttackManager : Component
{
    /// <summary>The enemy village map being attacked.</summary>
    public int indexMapTerserang;

    public AttackUI? attackUI;
}

/// <summary>STAND-IN: the battle HUD; will show the army, the clock and the loot.</summary>
public sealed partial class AttackUI : Component
{
    /// <summary>A structure's health bar; its second child scales with the hit points left.</summary>
    public SceneObject? barHealthTemplate;
}

/// <summary>STAND-IN: a structure's loot and health bars in battle; will read their maxima from the structure's level row.</summary>
public sealed partial class BarBattleComponent : Component
{
}
