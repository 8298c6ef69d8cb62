using System.Text.Json.Serialization;
using Engine;
using Game.Net;

namespace Game.Model;

/// <summary>The currency of a price and of an animated counter.</summary>
public enum TypePurchase
{
    Coin = 1,
    Mana = 2,
    DarkMana = 3,
    Crystal = 4,
    Dollar = 5,
}

/// <summary>The kind of a non-building shop.</summary>
public enum TypeShop
{
    Treasure = 1,
    Shield = 2,
}

/// <summary>The shop master as the shop answer sends it.</summary>
public class ShopDataClass
{
    /// <summary>The building shops; entry i is tab i.</summary>
    public List<TypeShopData1>? shopdata1;

    /// <summary>Entry 0 the treasure packages, entry 1 the shields.</summary>
    public List<TypeShopData2>? shopdata2;
}

/// <summary>One building shop tab.</summary>
public class TypeShopData1
{
    public string? shopname;
    public StructureType shopid;
    public List<DetailShopData1>? detailShopDatas;
}

/// <summary>One structure offer of a building tab.</summary>
public class DetailShopData1
{
    public string? buildingsname;
    public int idbuildings;
    public int buildingurutan;
    public TypePurchase id_cost;
    public int costvalue;
}

/// <summary>One non-building shop.</summary>
public class TypeShopData2
{
    public string? shopname;
    public TypeShop idshop_type;
    public List<DetailShopData2>? detailShopDatas;
}

/// <summary>One treasure package or one shield.</summary>
public class DetailShopData2
{
    public string? idshop;

    /// <summary>For a shield, the protection time in whole hours.</summary>
    public string? shopsname;

    public TypePurchase id_cost;
    public int costprice;

    /// <summary>For a treasure package, the percentage of a storage's maximum each entry adds.</summary>
    public int costqty;

    public DataPackage[]? datapackage;

    [JsonIgnore]
    public Sprite? shopSprite;
}

/// <summary>The shop master store.</summary>
public class ShopListStore
{
    public ShopDataClass? shopDataClass;
}

/// <summary>The in-app crystal packs, ascending by price.</summary>
public class IAPShopData
{
    public List<DataShopIAP>? ListDataShopIAP;
}
