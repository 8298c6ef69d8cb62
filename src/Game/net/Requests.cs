namespace Game.Net;

/// <summary>One structure as the structure report sends it (always inside a list).</summary>
public class CallBackPostAPIUserStructureData
{
    public int iduser_buildings;
    public int idmap;
    public int idbuildings;
    public int structure_level;

    /// <summary>The two grid numbers joined by a comma.</summary>
    public string? structure_grid;

    public int max_structure_level;
    public int internal_coin_store_capacity;
    public int internal_mana_store_capacity;
    public int internal_dark_mana_store_capacity;
    public int internal_unit_capacity;
    public int internal_unit_hit_capacity;
}

/// <summary>A new currency total: the total as decimal text and its currency.</summary>
public class CallBackPostAPIPostCollect
{
    public string? nominal;
    public int idcost_currency;
}

/// <summary>Collects the stock rows; only the list itself is written, as a bare array.</summary>
public class PostUserArmy
{
    public List<PostUserArmyList>? data;
}

public class PostUserArmyList
{
    public int iduser_character;
    public int idcharacter;
    public int qty;
    public int army_qty_in_progress;
    public float army_in_progress_counter;
    public float total_time_to_train;
}

/// <summary>A new obstacle reported to the server.</summary>
public class PostUserObstacleData
{
    public int idbuildings;
    public int idIndexSO;
    public string? idmap;
    public string? posisi_grid;
    public string? ObstacleReward;
}
