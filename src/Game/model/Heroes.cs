using System.Text.Json.Serialization;
using Engine;

namespace Game.Model;

/// <summary>One hero of the hero master list.</summary>
public class HeroDetail
{
    public ArmyDetail? herodetail;

    [JsonIgnore]
    public Sprite? uISprite;
}

/// <summary>The hero master list, indexed by hero id - 1.</summary>
public class HeroListStore
{
    public List<HeroDetail>? heroList;
}

/// <summary>The player's heroes.</summary>
public class UserHero
{
    /// <summary>As sent: the player's pantheon; once the scene context rebuilt it: the hero id.</summary>
    public int idpantheon;

    public List<UserHeroesCharacterData>? character;
}

/// <summary>One hero as the player holds it.</summary>
public class UserHeroesCharacterData
{
    public int idpantheon_hero;
    public int idcharacter;
    public string? charactername;
    public string? characterdescription;

    /// <summary>1 for the player's own hero, else 0.</summary>
    public int qty;

    public List<int>? listHeroRelic;
}

public class UserHeroStore
{
    public UserHero? userHeroList;
}

/// <summary>One pantheon as the server sends it.</summary>
public class PantheonData
{
    public string? idpantheon;
    public string? title;
    public string? description;
}

/// <summary>The pantheon master answer.</summary>
public class PantheonDataList
{
    public List<PantheonData>? data;
}

/// <summary>One pantheon with its pictures.</summary>
public class PantheonDataComplete
{
    public PantheonData? pantheonData;

    [JsonIgnore]
    public Sprite? pantheonCharacterSprite;

    [JsonIgnore]
    public Sprite? pantheonLogoSprite;

    [JsonIgnore]
    public Sprite? flagSprite;
}

/// <summary>The pantheons, indexed by pantheon id - 1.</summary>
public class PantheonDataSO
{
    public List<PantheonDataComplete>? pantheonDataList;
}

public class RelicDetail
{
    public int idScriptable;
    public string? relicName;
    public string? relicNameDescription;
    public string? longDescription;

    [JsonIgnore]
    public Sprite? iconSprite;

    public int damage_per_attack;
    public int damage_per_second;
    public int attack_speed;
    public int movement_speed;
    public int attack_range;
    public int heal;
}

public class RelicListStore
{
    public List<RelicDetail>? relicList;
}

public class RelicData
{
    public string? name;
    public string? description;
    public int hitpoint;
    public int attackSpeed;
    public int movementSpeed;
    public int cost;
}

public class EvoRelicData
{
    public List<EvoRelicData>? listEvoRelicData;
}

public class ResearchableArmy
{
    public int armyId;
    public int maxArmyLevel;
    public bool isArmyResearchable;
}

public class ResearchableArmyList
{
    public List<ResearchableArmy>? researchableArmy;
}

public class ProgressResearchArmyData
{
    public ProgressResearchArmyData2? data;
}

public class ProgressResearchArmyData2
{
    public int progressResearch;
    public int idArmy;
    public int deltaResearchTime;
}

public class HeroesMasterList
{
}

/// <summary>The structure master list in the shape of one text asset.</summary>
public class EvoStructureData
{
    public List<ListInfoStructureData>? listInfoStructureData;
}
