namespace Game.Village.Structures;

// The map purchase state that the bought-map report reads.
public sealed partial class ShopManager
{
    /// <summary>The village map offered in the buy panel, the latest one bought.</summary>
    public int indexMapToBuy;

    /// <summary>Zero-based indexes of bought maps the server has not accepted yet; made on first use.</summary>
    public List<int>? boughtMapClassTemp;
}
