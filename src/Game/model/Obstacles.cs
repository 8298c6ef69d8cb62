using System.Text.Json.Serialization;
using Engine;

namespace Game.Model;

/// <summary>The currency an obstacle's removal costs.</summary>
public enum TypeRemoveCostObstacle
{
    Coin = 0,
    Mana = 1,
}

/// <summary>One obstacle kind, built from its structure type at load.</summary>
public class ObstacleDetailData
{
    public int id;
    public int minRandomReward;
    public int maxRandomReward;
    public int grassDimension;
    public int cost;
    public string? name;
    public TypeRemoveCostObstacle typeRemoveCostObstacle;

    [JsonIgnore]
    public SceneObject? ObstacleGO;
}

/// <summary>The obstacle kinds; a kind's position is its structure type id minus the first kind's id.</summary>
public class ObstacleList
{
    public List<ObstacleDetailData>? obstacleDataDetail;
}

/// <summary>The obstacle master store.</summary>
public class ObstacleListSO
{
    /// <summary>The server allows new obstacles to appear.</summary>
    public bool isObstacleCanBespawned;

    public ObstacleList? obstacleList;
}

/// <summary>One obstacle of the player.</summary>
public class UserObstacleDetailData
{
    /// <summary>The server's id as decimal text; empty until the server has answered for a new obstacle.</summary>
    public string? iduser_obstacle;

    public int idObstacle;
    public int idObsList;
    public int indexUserObstacleList;
    public int idObstacleUnique;
    public string? name;
    public string? obstacleReward;
    public int xpReward;
    public float removeProgress;
    public int indexMapObs;
    public int idmap;

    [JsonIgnore]
    public SceneObject? obstacleWillRemoveSceneobject;

    /// <summary>Grid cell [x, z].</summary>
    public int[] indexPos = new int[2];
}

/// <summary>The obstacles of one map.</summary>
public class UserObstacleList
{
    public List<UserObstacleDetailData>? userObstacleList;
}

/// <summary>The player's obstacles, indexed by map index.</summary>
public class UserObstacle
{
    public List<UserObstacleList> userObstacleMap = new();
}

public class UserObstacleMaster
{
    public List<UserObstacleList>? userObstacleMap;
}

/// <summary>An obstacle removal running on a map that is not shown.</summary>
public class UserObstacleRemoveProgress
{
    public int indexSO;
    public int idMapObs;
    public int idObstacleUnique;
    public int xpReward;
    public string? obstacleReward;
    public float removeProgress;

    [JsonIgnore]
    public SceneObject? obstacleSceneObjectWillRemove;
}
