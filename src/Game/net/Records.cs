using Game.Model;

namespace Game.Net;

/// <summary>One row of the sign-in answer; the first row carries the API key.</summary>
public class DataCallBack
{
    public int iduser;
    public string? apikey;
    public string? email;
}

public class TutorialData
{
    /// <summary>The stored tutorial checkpoint.</summary>
    public int posisi;
}

public class CheckAPKVersion
{
    public string? application_version;
}

public class DataCekProfile
{
    /// <summary>1 when birth date and gender are filled in.</summary>
    public int status;

    /// <summary>Birth date.</summary>
    public string? bod;

    public int gender;
}

public class CallbackStatusCekSpawObstacle
{
    /// <summary>New obstacles may appear.</summary>
    public bool status;
}

public class MaintenanceData
{
    public int status_maintenance;
    public string? status_maintenance_text;
    public string? time;
}

/// <summary>One obstacle as the server keeps it; every field travels as text.</summary>
public class CallbackUserObstacle
{
    public string? iduser_obstacle;
    public string? idbuildings;

    /// <summary>The two grid numbers x and z joined by a comma.</summary>
    public string? posisi_grid;

    public string? idmap;
    public string? idIndexSO;
    public string? progress;
    public string? ObstacleReward;
}

public class PostReward
{
    public int jumlah_crystal;
}

public enum TypeBuyProductIAP
{
    NonPackage = 0,
    Package = 1,
}

/// <summary>One in-app crystal pack.</summary>
public class DataShopIAP
{
    public int id_product;

    /// <summary>The store's product id.</summary>
    public string? sku;

    public string? nama;
    public string? description;
    public int harga;
    public int discount;
    public TypePurchase idcost_currency;
    public string? cost_currency_name;

    /// <summary>Crystals granted.</summary>
    public int value_curency;

    public TypeBuyProductIAP type;
    public string? typename;
}

/// <summary>What one entry of a treasure package fills.</summary>
public enum DescriptionItem
{
    BuyGold = 1,
    BuyMana = 2,
    BuyDarkMana = 3,
    BuyCrystal = 4,
    BuyTimeProtection = 5,
}

public class DataPackage
{
    public DescriptionItem idcurency;
    public string? curencyName;
}

/// <summary>One inbox entry; every field travels as text.</summary>
public class InboxData
{
    public string? iduser_inbox;
    public string? nama_pengirim;
    public string? divisi_pengirim;
    public string? title;
    public string? message;

    /// <summary>Read state: a text that contains "0" counts as unread.</summary>
    public string? status;

    public string? created_at;
}
