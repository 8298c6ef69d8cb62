using System.Text.Json.Serialization;
using Engine;

namespace Game.Model;

/// <summary>The building that trains or brews a type; 0 and 3 pay mana, 1 and 4 dark mana.</summary>
public enum ArmyMasterCamp
{
    training_camp = 0,
    dark_training_camp = 1,
    total = 2,
    potion_lab = 3,
    dark_potion_lab = 4,
    temple = 5,
}

/// <summary>How a unit attacks; the server sends it as a name.</summary>
public enum ArmyAttackTypeEnum
{
    Mele = 0,
    Range = 1,
    Support = 2,
}

/// <summary>How a unit moves; the server sends it as a name.</summary>
public enum ArmyMovementTypeEnum
{
    Normal = 0,
    Fly = 1,
    Jump = 2,
}

/// <summary>One army type, potion or hero of the master data.</summary>
public class ArmyDetail
{
    public string? armyName;
    public int armyId;

    /// <summary>Catalogue order from 1; the entry sits at no_urut - 1.</summary>
    public int no_urut;

    public string? description;
    public int max_upgrade;
    public int population_cost;
    public int time_to_build;
    public int attack_speed;
    public int attack_range;
    public int movement_speed;
    public ArmyAttackTypeEnum master_attack;
    public ArmyMovementTypeEnum master_ability;
    public ArmyMasterCamp master_camp;

    /// <summary>0 for camps 0 and 3, 1 for camps 1 and 4; set by the loader.</summary>
    public int isThisNormalOrDark;

    public List<PriorityList>? priorityList;
    public PriorityTarget? prioritylist;

    /// <summary>Level L is row L - 1.</summary>
    public List<InfoArmyData>? infoarmydata;

    [JsonIgnore]
    public SceneObject? armySceneObject;

    [JsonIgnore]
    public SceneObject? projectileOrArmyGo;

    /// <summary>One animation controller per distinct animation level; loaded assets.</summary>
    [JsonIgnore]
    public List<object?>? listAnimator;
}

/// <summary>One level of an army type or potion.</summary>
public class InfoArmyData
{
    public int id_unit;
    public int level;
    public int radius;
    public int coin_train;
    public int coin_research;
    public int mana_train;
    public int dark_mana_train;
    public int mana_research;
    public int dark_mana_research;
    public int research_time;
    public int crystal_cost;
    public int population_cost;
    public int time_to_build;
    public int hit_points;
    public int xp_award;
    public int max_upgrades;
    public int upgrade_ratio;
    public int attack_type;

    /// <summary>Negative for a healer.</summary>
    public int damage;

    public int heal;
    public int training_camp_level;
    public int dark_training_camp_level;
    public int potion_lab_level;
    public int dark_potion_lab_level;
    public int lab_requirement;
    public int attack_speed;
    public int movement_speed;
    public int durasi;
    public bool isuseprojectile;
    public bool isthisprojectile;
    /// <summary>
    /// The type a summoner of this level calls up: that type's <c>armyId</c>. The loader takes the
    /// template by it and the battle the catalogue entry with that <c>armyId</c>.
    /// </summary>
    public int armyasprojectileid;
    public int animator_level;
}

/// <summary>A unit catalogue, ascending by catalogue order.</summary>
public class ArmyListStore
{
    public List<ArmyDetail>? armyList;
}

/// <summary>The stats of an older-generation unit.</summary>
public class ArmyHierarchyDetail
{
    public int life;
    public int damage;
    public int range;
    public int attackSpeed;
    public int level;
    public int indexTroops;
    public int heal;
}

public enum TypePrioritas
{
    Building = 0,
    Character = 1,
}

public enum MasterTarget
{
    Defense = 0,
    Resource = 1,
}

/// <summary>The target priorities a unit's target choice reads.</summary>
public class PriorityTarget
{
    public List<ListPriorityTarget>? listPriorityTarget;
}

/// <summary>One preferred target kind.</summary>
public class ListPriorityTarget
{
    /// <summary>The preferred structure type id.</summary>
    public int id_target_prioritas;

    public string? target_prioritas;
    public TypePrioritas type_prioritas;
    public MasterTarget master_target;
}

public class PriorityList
{
    public List<FavoriteTarget>? favoriteList;
}

public class FavoriteTarget
{
    /// <summary>0 a structure type, 1 a unit type.</summary>
    public int idType;

    public int idScriptable;
}
