using Engine;

namespace Game.Village;

/// <summary>The layers and tags the village's ray casts and the editor rely on.</summary>
public static class VillageLayers
{
    /// <summary>The ground object; the cell under a point is found by a ray against it.</summary>
    public const int Terrain = 8;

    /// <summary>The layer of the wall rows' neighbour rays.</summary>
    public const int Building = 9;

    /// <summary>Placed structures.</summary>
    public const int Placed = 11;

    /// <summary>The camera's screen-edge zones.</summary>
    public const int EdgeZones = 14;

    /// <summary>A structure or wall row being dragged.</summary>
    public const int Dragged = 15;

    /// <summary>A battle's no-deploy zones around structures.</summary>
    public const int NoDeploy = 16;

    public const string TerrainTag = "Terrain";
    public const string BuildingTag = "Building";
    public const string ObstacleTag = "Obstacle";
    public const string GrassTag = "Grass";
    public const string TriggerButtonTag = "TriggerButton";
    public const string ProhibitAttackTag = "ProhibitAttack";

    /// <summary>Names the village layers; naming them again is harmless.</summary>
    public static void Register()
    {
        Layers.Register(Terrain, "Terrain");
        Layers.Register(Building, "Building");
    }
}
