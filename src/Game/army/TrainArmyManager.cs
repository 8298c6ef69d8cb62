using Engine;

namespace Game.Army;

/// <summary>The training and brewing queues and their panel; the queues come with the army production.</summary>
public sealed partial class TrainArmyManager : Component
{

}
