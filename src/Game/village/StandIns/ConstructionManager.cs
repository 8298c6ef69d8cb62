using Engine;
using Game.Model;

namespace Game.Village.Editor;

/// <summary>STAND-IN: will advance the constructions and obstacle removals of the maps not shown, every frame.</summary>
public sealed partial class ConstructionManager : Component
{
    /// <summary>The constructions running on the maps not shown.</summary>
    public List<ConstructionData> constructionDataAllStructures = new();

    /// <summary>The obstacle removals running on the maps not shown.</summary>
    public List<UserObstacleRemoveProgress> userObstacleRemoveProgressList = new();
}

/// <summary>One construction running on a map that is not shown.</summary>
public class ConstructionData
{
    /// <summary>Seconds the level being built takes.</summary>
    public int timeToBuild;

    /// <summary>The record's position in its map's list.</summary>
    public int globalUserStructureID;

    public int idMapStructure;
    public int idStructure;
    public int specificId;

    /// <summary>Seconds already built.</summary>
    public float timePassed;
}
