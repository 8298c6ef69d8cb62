using Engine;

namespace Game.Village.Structures;

/// <summary>The shop: building tabs, treasure, shields, crystal packs and village maps.</summary>
public sealed partial class ShopManager : Component
{
    /// <summary>Position in the purchase shop list of the crystal pack whose purchase is being completed.</summary>
    public int indexIAPurchase;

    /// <summary>Called once when the scene context is created; the shop prepares its cards each time it opens.</summary>
    public void InitialData()
    {
    }
}
