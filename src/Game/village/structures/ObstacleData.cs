using Engine;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>An obstacle on the grid: a stored one takes its cell from its record, a new one finds its own.</summary>
public sealed partial class ObstacleData : Component
{
    public bool isPlaced;
    public UserObstacleDetailData? userObsDetailData;
}
