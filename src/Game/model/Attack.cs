namespace Game.Model;

/// <summary>One attack: an entry of the attack or defense log, and the body of the attack report.</summary>
public class AttackAndDefenseLog
{
    /// <summary>0 in the attack log, 1 in the defense log.</summary>
    public int attack_or_defense;

    public int iduser_pvp;
    public int iduser;
    public string? username;
    public int user_level;

    /// <summary>1 when the attack was won.</summary>
    public int status;

    public int jumlah_menang;
    public int jumlah_kalah;
    public int coin_looted;
    public int mana_looted;
    public int dark_mana_looted;
    public int stars_collected;
    public int destroyed_percentage;
    public float selisih_logout;
    public float selisih_pvp;
    public DataLog? data_log;

    /// <summary>The server's offer this attack answered (2013, 3019); 0 for none.</summary>
    public int attack_offer_id;
}

/// <summary>The details of one attack.</summary>
public class DataLog
{
    public List<int>? list_map_sequence;
    public List<ListReplay>? list_replay;
    public List<UserStructureInMap>? userStructureBuilding;
    public List<int>? listUserArmyLevel;
    public List<int>? listUserHeroLevel;
    public UserStatsData? userStatsDataEnemyBefore;
    public string? date;

    /// <summary>The attack's battle seed as used: each map's battle draws from a seed derived from it.</summary>
    public int battle_seed;
}

/// <summary>One map of an attack.</summary>
public class ListReplay
{
    public int map_id;
    public int destroyed_percentage;
    public int status;
    public int coin_looted;
    public int mana_looted;
    public int dark_mana_looted;
    public int stars_collected;
    public List<ListSpawnedArmy>? list_spawned_army;
    public UserStatsData? userStatsDataSelfBefore;

    /// <summary>The potions thrown, beside the units and heroes deployed.</summary>
    public List<ListPotionThrow>? list_potion_throw;

    /// <summary>The battle second the map's battle ended at, by its clock, its destruction, its units or a surrender.</summary>
    public float battle_end_time;
}

/// <summary>One potion thrown: its catalogue number, its level and where and when it fell.</summary>
public class ListPotionThrow
{
    public float time_stamp;
    public int potion_id;
    public int potion_level;
    public SpawnPosition? spawn_position;
}

/// <summary>One deployment of a unit or hero.</summary>
public class ListSpawnedArmy
{
    public float time_stamp;
    public int army_id;
    public int army_level;
    public bool isArmyNotHero;
    public SpawnPosition? spawn_position;
}

public class SpawnPosition
{
    public float x;
    public float y;
    public float z;
}

public class AttackAndDefenseLogList
{
    public List<AttackAndDefenseLog>? attackAndDefenseLogList;
}

/// <summary>The attack log or the defense log, newest first.</summary>
public class AttackAndDefenseLogStore
{
    public AttackAndDefenseLogList? attackAndDefenseLogList;
}

/// <summary>The battle log answer.</summary>
public class AttackAndDefenseLogListTemp
{
    public List<AttackAndDefenseLog>? data;
}

/// <summary>The opponent search answer; only entry 0 is attacked.</summary>
public class PVPData
{
    public List<PVPDataList>? data;
}

/// <summary>The revenge answer: the one attacker asked for.</summary>
public class PVPDataRevenge
{
    public PVPDataList? data;
}

/// <summary>One opponent; -1 as the id marks a quest level.</summary>
public class PVPDataList
{
    public int iduser_pvp;
    public UserStatsData? userDataEnemy;
    public List<UserStructureInMap>? userStructurEnemy;

    /// <summary>The server's offer of this opponent, to name in the attack's report; 0 for none.</summary>
    public int attack_offer_id;

    /// <summary>The seed the attack's battles draw from, 0 to 2^31 - 1; -1 when the server gave none.</summary>
    public int battle_seed = -1;
}

/// <summary>The answer of the attack report: the player's standing after it.</summary>
public class PVPClass
{
    public PVPClassData? data;
}

public class PVPClassData
{
    public int iduser;
    public int trophy;
    public string? trophy_rank;
    public string? trophy_tier;
}
