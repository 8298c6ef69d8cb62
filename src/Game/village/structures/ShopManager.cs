using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Village;

namespace Game.Village.Structures;

/// <summary>The shop: building tabs, treasure, shields, crystal packs and village maps.</summary>
public sealed partial class ShopManager : Component
{
    /// <summary>The last hit of the placement ray.</summary>
    public RaycastHit hit;

    /// <summary>The layers the placement ray may hit.</summary>
    public LayerMask shopLayer = LayerMask.FromLayer(VillageLayers.Terrain);

    /// <summary>The container of the cards; every card is a child of it.</summary>
    public SceneObject? contentParent;

    /// <summary>The card template, carrying a <see cref="ShopBlock"/>, a button and an image.</summary>
    public SceneObject? shopBlockTemplate;

    /// <summary>Card backgrounds by slot: 0 default, 1 tab 0, 4 tab 1, 2 tab 2, 3 tab 3, 5 shields, 7 to 9 the storage fills, 10 crystal packs.</summary>
    public Sprite?[] cardShopBG = [];

    /// <summary>The purchase icons: 0 crystal, 1 mana, 2 coin, 3 dark mana.</summary>
    public Sprite?[] iconPurchase = [];

    /// <summary>The number of entries of the list being spawned.</summary>
    public int lenghtContent;

    /// <summary>The marker of each tab 0 to 5; the marker's parent pulses when its tab is chosen.</summary>
    public SceneObject?[] shopArrowTab = [];

    /// <summary>Position in the purchase shop list of the crystal pack whose purchase is being completed.</summary>
    public int indexIAPurchase;

    /// <summary>Picture names of the storage-fill cards.</summary>
    public List<string> coinAndManaList = new();

    /// <summary>Titles of the storage-fill cards.</summary>
    public List<string> coinAndManaList2 = new();

    protected override void OnCreate()
    {
        if (iconPurchase.Length < 4)
        {
            iconPurchase = PurchaseIcons(Runtime.Assets);
        }

        if (cardShopBG.Length < CardBackgroundSlots)
        {
            cardShopBG = CardBackgrounds(Runtime.Assets);
        }

        // the first opening always animates the markers
        indexShopBuilding = -1;
    }

    /// <summary>Side of the purchase icons' pictures in pixels; the menu shows them at a fifth, the collect button at two fifths.</summary>
    public const int PurchaseIconSize = 320;

    /// <summary>Where the purchase icon of a kind (gem, mana, gold, dark mana) is registered.</summary>
    public static string PurchaseIconPath(GameIcon kind) => "Shop/IconPurchase/" + kind;

    /// <summary>The four purchase icons in <see cref="iconPurchase"/> order, drawn on first use.</summary>
    public static Sprite?[] PurchaseIcons(AssetRegistry assets)
    {
        GameIcon[] kinds = [GameIcon.Gem, GameIcon.Mana, GameIcon.Gold, GameIcon.DarkMana];
        var icons = new Sprite?[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            icons[i] = PurchaseIcon(assets, kinds[i]);
        }

        return icons;
    }

    /// <summary>One purchase icon, registered and drawn on first use, whoever asks for it first.</summary>
    public static Sprite? PurchaseIcon(AssetRegistry assets, GameIcon kind)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var path = PurchaseIconPath(kind);
        if (!assets.Contains(path))
        {
            assets.Register(path, () => new Sprite(path, PurchaseIconSize, PurchaseIconSize, () => new GameArt().Icon(kind, PurchaseIconSize)));
        }

        return assets.Load<Sprite>(path);
    }

    /// <summary>Called once when the scene context is created; the shop prepares its cards each time it opens.</summary>
    public void InitialData()
    {
    }
}
