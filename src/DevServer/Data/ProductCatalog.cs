namespace DevServer.Data;

internal sealed record Product(string ProductId, int Crystals);

/// <summary>
/// The store products the server accepts purchase reports for, by store product id: the crystal
/// packs of the master shop data (data/master/shop.json), the same list the purchase shop shows.
/// </summary>
internal sealed class ProductCatalog
{
    private readonly Dictionary<string, Product> _products;

    private ProductCatalog(Dictionary<string, Product> products)
    {
        _products = products;
    }

    public IReadOnlyCollection<Product> Products => _products.Values;

    public bool TryGet(string productId, out Product product) => _products.TryGetValue(productId, out product!);

    /// <summary>Products with distinct ids, as the master data rules have checked them.</summary>
    public static ProductCatalog From(IEnumerable<Product> products) =>
        new(products.ToDictionary(p => p.ProductId, StringComparer.Ordinal));
}
