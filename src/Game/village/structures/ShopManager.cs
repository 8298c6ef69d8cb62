using Engine;
using Engine.Imaging;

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

    /// <summary>The four purchase icons in <see cref="iconPurchase"/> order; none for a picture not registered.</summary>
    public static Sprite?[] PurchaseIcons(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        IconKind[] kinds = [IconKind.Gem, IconKind.Mana, IconKind.Gold, IconKind.DarkMana];
        var icons = new Sprite?[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            var path = ImageFactory.IconPath(kinds[i]);
            icons[i] = assets.Contains(path) ? assets.Load<Sprite>(path) : null;
        }

        return icons;
    }

    /// <summary>Called once when the scene context is created; the shop prepares its cards each time it opens.</summary>
    public void InitialData()
    {
    }
}
