using Engine;

namespace Game.Army;

/// <summary>The player's armies in the main scene; the army screens come with the army production.</summary>
public sealed partial class ArmyManager : Component
{

}
