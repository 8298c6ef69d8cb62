using Engine;

namespace Game.Attack;

/// <summary>The attack flow of the main scene; searches and battles come with the attacks.</summary>
public sealed partial class AttackManager : Component
{
    /// <summary>The opponent's or visited friend's stats.</summary>
    public Game.Model.UserStatsStore? enemyStatsDataStore;

    /// <summary>The battle HUD root, also shown during a visit.</summary>
    public SceneObject? battleUI;
}
