using System.Text.Json.Serialization;
using Engine;

namespace Game.Model;

/// <summary>Category of a structure type; the member names are also asset folder names.</summary>
public enum StructureType
{
    Resource = 1,
    Defense = 3,
    Decoration = 6,
    Army = 7,
    Obstacle = 8,
}

/// <summary>How a defense deals its damage.</summary>
public enum DamageType
{
    None = 0,
    Single = 5,
    Splash = 6,
    Push = 7,
}

/// <summary>What a defense can aim at.</summary>
public enum TargetType
{
    Ground = 5,
    Air = 6,
    Both = 7,
}

/// <summary>The structure master: entry i is the type whose id is i + 1.</summary>
public class StructureListStore
{
    public List<StructureDetail>? structureList;
}

/// <summary>One structure type with the local assets added at load.</summary>
public class StructureDetail
{
    public string? structureName;
    public ListInfoStructureData? listInfoStructureData;

    [JsonIgnore]
    public SceneObject? structureObject;

    /// <summary>One sprite per level row; a missing asset leaves its slot empty.</summary>
    [JsonIgnore]
    public Sprite?[]? structureSprites;
}

/// <summary>One structure type as the structure master answer sends it.</summary>
public class ListInfoStructureData
{
    public int structureId;
    public string? structureName;

    /// <summary>Not sent: the entry's position in the sorted master list.</summary>
    public int indexID;

    public StructureType structuretype;
    public int max_upgrade;

    /// <summary>Side of the square footprint in cells.</summary>
    public int grass;

    public string? description;

    /// <summary>Row i describes level i + 1.</summary>
    public List<InfoStructureData>? infoStructureData;
}

/// <summary>One level of one structure type.</summary>
public class InfoStructureData
{
    public int level;
    public int coin;
    public int mana;
    public int dark_mana;
    public int crystal;
    public int hit_points;
    public int xp_award;
    public int crystall_award;
    public int time_to_build;
    public int coin_production_rate;
    public int mana_production_rate;
    public int dark_mana_production_rate;
    public int coin_capacity;
    public int mana_capacity;
    public int dark_mana_capacity;
    public int army_capacity;
    public float damage;
    public float attack_speed;
    public float damage_on_death;
    public float push_strength;
    public float damage_radius;
    public float attack_range;
    public DamageType damage_id;
    public TargetType target_id;
}

/// <summary>Lookups in the structure master list, where a type id counts from 1 and a row index from 0.</summary>
public static class StructureMaster
{
    /// <summary>The level rows of a type id; none for an id outside the master.</summary>
    public static List<InfoStructureData>? Levels(this IReadOnlyList<StructureDetail>? master, int idbuildings) =>
        master != null && idbuildings >= 1 && idbuildings <= master.Count ? master[idbuildings - 1]?.listInfoStructureData?.infoStructureData : null;

    /// <summary>The level row at <paramref name="rowIndex"/> of a type id (level - 1 is its own level, level the next); none outside the master.</summary>
    public static InfoStructureData? LevelRow(this IReadOnlyList<StructureDetail>? master, int idbuildings, int rowIndex) =>
        master.Levels(idbuildings) is { } rows && rowIndex >= 0 && rowIndex < rows.Count ? rows[rowIndex] : null;
}
