using Engine;

namespace Game.Social;

/// <summary>The achievements; their list and rewards come with the progression.</summary>
public sealed partial class AchievementManager : Component
{

}
