using Engine;

namespace Game.Army;

/// <summary>The player's potions in the main scene; the brewing screens come with the army production.</summary>
public sealed partial class PotionManager : Component
{

}
