namespace Game.Model;

/// <summary>The quest store: one entry per quest level in the server's order.</summary>
public class QuestMapData
{
    public List<QuestInsideData>? questInsideData;
}

/// <summary>One quest level: its loot and stars, and its enemy village of nine maps.</summary>
public class QuestInsideData
{
    public RewardMapData? rewardData;
    public List<UserStructureInMap>? userStructures;
}

/// <summary>One quest level as the quest answer sends it, with the player's stars added.</summary>
public class RewardMapData
{
    public int idquest;
    public int level;
    public int coin_reward;
    public int mana_reward;
    public int dark_mana_reward;
    public int crystal_reward;
    public int id_battle_map_order;

    /// <summary>Not sent: the best stars, copied from the player's stats.</summary>
    public int currentStar;
}

/// <summary>The player's stars on one quest level, as the stats send them.</summary>
public class QuestInsideDataInUserStats
{
    public int idquest;
    public int current_start;
}

/// <summary>One enemy structure of a quest level.</summary>
public class QuestStructureData
{
    public int idquest;
    public int idbuildings;
    public string? building_type;
    public string? building_name;
    public int building_level;

    /// <summary>Grid cell [x, z].</summary>
    public int[]? grid_position;

    /// <summary>Village map 0 to 8.</summary>
    public int map;
}

/// <summary>The body of the quest reward report.</summary>
public class QuestDataRewardPost
{
    public List<QuestPostDataStar>? QuestInsideData;
}

public class QuestPostDataStar
{
    public RewardPos? rewardData;
}

/// <summary>The result of one quest battle; mana comes before coin on the wire.</summary>
public class RewardPos
{
    public int idquest;
    public int sisa_mana_reward;
    public int sisa_coin_reward;
    public int sisa_dark_mana_reward;
    public int sisa_crystal_reward;
    public int currentStar;
}
