namespace Game.Model;

/// <summary>One row of the experience table.</summary>
public class MaxEXPData
{
    public int level;
    public int max_experience;
}

/// <summary>The experience table; the row at position n belongs to level n + 1.</summary>
public class MaxEXPSO
{
    public List<MaxEXPData>? maxEXPDatas;
}

/// <summary>One village map with its server id and price.</summary>
public class MapCost
{
    public int idmap;
    public int idmap_type;
    public string? idmap_type_name;

    /// <summary>The village map index as decimal text.</summary>
    public string? title;

    public string? description;

    /// <summary>0 marks a free map.</summary>
    public int crystal_cost;
}

/// <summary>The map prices; the position is the village map index.</summary>
public class MapCostStore
{
    public List<MapCost> mapCostList = new();
}

/// <summary>One owned map in the player's stats.</summary>
public class MapAvailable
{
    public int idmap;

    /// <summary>The village map index 0 to 8.</summary>
    public int title;
}
