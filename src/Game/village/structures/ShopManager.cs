using Engine;
using Engine.Imaging;
using Game.Art;

namespace Game.Village.Structures;

/// <summary>The shop: building tabs, treasure, shields, crystal packs and village maps.</summary>
public sealed partial class ShopManager : Component
{
    /// <summary>Position in the purchase shop list of the crystal pack whose purchase is being completed.</summary>
    public int indexIAPurchase;

    /// <summary>The purchase icons: 0 crystal, 1 mana, 2 coin, 3 dark mana.</summary>
    public Sprite?[] iconPurchase = [];

    protected override void OnCreate()
    {
        if (iconPurchase.Length < 4)
        {
            iconPurchase = PurchaseIcons(Runtime.Assets);
        }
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
