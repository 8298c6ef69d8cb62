namespace Game.Model;

/// <summary>One placed structure of a player; the fields marked local are set by the client.</summary>
public class UserStructure
{
    /// <summary>Local: the type's name from the master table.</summary>
    public string? structureName;

    /// <summary>Local: the record's index in its map's list.</summary>
    public int userStuctureGlobalId;

    /// <summary>Local: the record's index in its type's counter entries.</summary>
    public int userStuctureSpecificId;

    /// <summary>The server's row id; 0 until the server has answered for a new structure.</summary>
    public int iduser_buildings;

    public int idmap;
    public int iduser;
    public int idbuildings;
    public int structure_level;

    /// <summary>Grid cell [x, z].</summary>
    public int[] posisi_grid = new int[2];

    public int internal_coin_store_capacity;
    public int internal_mana_store_capacity;
    public int internal_dark_mana_store_capacity;
    public int internal_unit_capacity;
    public int internal_unit_hit_points;

    /// <summary>Construction progress in percent; exactly 100 means not under construction.</summary>
    public float progress;

    /// <summary>Local: a mine's collect bubble is showing.</summary>
    public bool isReadyToCollect;
}
