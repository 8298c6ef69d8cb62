namespace Game.Model;

/// <summary>The structures of one village map.</summary>
public class UserStructureInMap
{
    public List<UserStructure>? userStructureMap;
}

/// <summary>A player's structures; entry i is village map index i.</summary>
public class UserStructureStore
{
    public List<UserStructureInMap>? userStructureBuilding;
}

/// <summary>The data of the structure answers (village load, new structure, bought map).</summary>
public class UserStructureBuilding
{
    public List<UserStructureInMap>? userStructureBuilding;
}

/// <summary>The structures as written to and read from the developer save file.</summary>
public class UserStructureList
{
    public List<UserStructureInMap>? userStructures;
}

public class UserstructureListTemp
{
    public List<UserStructureInMap>? userStructureMap;
}

/// <summary>An entry of the mine and storage lists; shares the record with the map list.</summary>
public class UserStructures
{
    public int indexMap;
    public UserStructure? structureInfo;
}

/// <summary>The player's stats and the per-type structure counters.</summary>
public class UserStatsStore
{
    public UserStatsData? userStatsData;

    /// <summary>One per master table entry, index = type id - 1.</summary>
    public List<StructureCounter>? structureCounters;
}

/// <summary>Numbers the instances of one structure type and counts them per map.</summary>
public class StructureCounter
{
    public string? structureName;
    public int structureID;
    public int counter;
    public List<int>? totalStructureEveryMap;
    public List<StructureLevelNMap>? structureDataLevelAndMap;
}

/// <summary>One instance of a structure type: its map, its position in that map's list and its level.</summary>
public class StructureLevelNMap
{
    public int idMap;
    public int idUser;
    public int level;

    public StructureLevelNMap()
    {
    }

    public StructureLevelNMap(int _idMap, int _idUser, int _level)
    {
        idMap = _idMap;
        idUser = _idUser;
        level = _level;
    }
}

/// <summary>The player's profile and purse as the stats answer sends it.</summary>
public class UserStatsData
{
    public string? username;
    public int iduser;
    public int townhallLevel;
    public int levelplayer;
    public int idpantheon;
    public int experience;
    public int max_experience;
    public int remainingCloakTime;
    public int purchasedCloakTime;

    /// <summary>The free builders of the shown map, despite the name.</summary>
    public int occupiedBuilderHut;

    public int maxBuiderHut;
    public int currentArmyPopulation;
    public int posisi_tutorial;
    public int maxArmyCount;
    public int maxDarkArmyCount;
    public int coin;
    public int maxCoin;
    public int mana;
    public int maxMana;
    public int dark_mana;
    public int maxDarkMana;
    public int trophy;
    public int thropy_bonus;
    public int progressMiningCoinInSecond;
    public int progressMiningManaInSecond;
    public int progressMiningDarkManaInSecond;

    /// <summary>Crystals as decimal text; never held as a number between operations.</summary>
    public string? crystal;

    public string? crystalPoints;
    public string? trophy_rank;
    public string? trophy_tier;
    public string? token_firebase;
    public List<MapAvailable>? mapAvailable;
    public float remainingFloatCoin;
    public float remainingFloatMana;
    public float remainingFloatDarkMana;

    /// <summary>Owned maps by index; rebuilt from <see cref="mapAvailable"/> at every load.</summary>
    public bool[] mapPlayer = new bool[9];

    public int trainingCampQty;
    public int trainingCampLvl;
    public int barrackQty;
    public int barrackLvl;
    public int laboratoryLvl;
    public int idArmyCurrentResearch;
    public double researchingCurrentTime;
    public List<QuestInsideDataInUserStats>? questInsideData;

    /// <summary>The player's public friend address, the content of the own QR code; it signs no one in.</summary>
    public string? friend_code;
}

/// <summary>The data of the shield purchase answer: the shield's length in seconds as text.</summary>
public class UserShield
{
    public string? remainingCloakTime;
}
