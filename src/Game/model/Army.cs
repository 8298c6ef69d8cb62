using System.Text.Json.Serialization;
using Engine;

namespace Game.Model;

/// <summary>The kind names of one type as the unit answers send them.</summary>
public class ArmyMovementAndAttackType
{
    public string? master_attack;
    public string? master_ability;
    public string? master_camp;
}

/// <summary>A second reading of the army or hero answer for the kind names.</summary>
public class ArmyDetailTemp
{
    public List<ArmyMovementAndAttackType>? data;
}

/// <summary>A second reading of the potion answer for the kind names.</summary>
public class PotionDetailTemp
{
    public List<ArmyMovementAndAttackType>? data;
}

/// <summary>The player's stock and training queue of one army type or potion.</summary>
public class UserArmy
{
    public int iduser_character;
    public int idcharacter;
    public int no_urut;
    public string? character_name;
    public int level;
    public int qty;
    public int army_qty_in_progress;
    public float army_in_progress_counter;
    public float total_time_to_train;
    public int max_level;
    public bool isArmyAvailableInShop;
    public bool isArmyResearchable;
    public float time_diff;
    public bool isThisProjectile;
}

public class UserArmyList
{
    public List<UserArmy>? userArmyList;
}

/// <summary>The player's units of one catalogue; row i is the type with no_urut i + 1.</summary>
public class UserArmyStore
{
    public List<UserArmy>? userArmyList;
}

/// <summary>Potions held for the player by the clan.</summary>
public class UserPotionStore
{
    public List<UserArmy>? userPotionList;
}

/// <summary>The training catalogue: tab 0 normal types, tab 1 dark types.</summary>
public class TrainArmyListStore
{
    public List<TrainArmyShop>? listTrainArmyShopType;
}

public class TrainArmyShop
{
    public List<TrainArmyContent>? listTrainArmyContent;
}

/// <summary>One entry of the training catalogue with its pictures.</summary>
public class TrainArmyContent
{
    public int id_character;
    public int no_urut;
    public int idShop;
    public string? name;
    public int level;

    [JsonIgnore]
    public Sprite? spriteArmyInShop;

    [JsonIgnore]
    public Sprite? spriteNameInShop;

    [JsonIgnore]
    public Sprite? spritePreviewInShop;

    [JsonIgnore]
    public Sprite? spritePreviewInLab;

    [JsonIgnore]
    public Sprite? spriteLabAvatar;
}

/// <summary>The tiles of one catalogue tab.</summary>
public class ListSceneObject
{
    [JsonIgnore]
    public List<SceneObject>? listSceneObject;
}

/// <summary>One troop line of a battle log card.</summary>
public class ListArmy
{
    public int idArmy;
    public int idShop;
    public int armyLevel;
    public int armyQty;
}
