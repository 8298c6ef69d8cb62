using Engine;

namespace Game.Village.Structures;

/// <summary>The shop: building tabs, treasure, shields, crystal packs and village maps.</summary>
public sealed partial class ShopManager : Component
{
    /// <summary>Position in the purchase shop list of the crystal pack whose purchase is being completed.</summary>
    public int indexIAPurchase;
}
