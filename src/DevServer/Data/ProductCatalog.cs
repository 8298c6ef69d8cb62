using System.Text.Json;

namespace DevServer.Data;

internal sealed record Product(string ProductId, int Crystals);

/// <summary>
/// The store products the server accepts purchase reports for, by store product id, read once at
/// start from data/products.json (built into the assembly).
/// </summary>
internal sealed class ProductCatalog
{
    private const string ResourceName = "DevServer.data.products.json";

    private readonly Dictionary<string, Product> _products;

    private ProductCatalog(Dictionary<string, Product> products)
    {
        _products = products;
    }

    public IReadOnlyCollection<Product> Products => _products.Values;

    public bool TryGet(string productId, out Product product) => _products.TryGetValue(productId, out product!);

    public static ProductCatalog Load()
    {
        using var stream = typeof(ProductCatalog).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The product list {ResourceName} is not built into the server.");
        return Parse(stream);
    }

    /// <summary>Reads a list of {"productId", "crystals"}; a broken list stops the start.</summary>
    public static ProductCatalog Parse(Stream json)
    {
        Entry[]? entries;
        try
        {
            entries = JsonSerializer.Deserialize<Entry[]>(json, new JsonSerializerOptions
            {
                PropertyNameCaseInsensitive = true,
                ReadCommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException ex)
        {
            throw new InvalidOperationException($"The product list is not valid JSON: {ex.Message}", ex);
        }

        var products = new Dictionary<string, Product>(StringComparer.Ordinal);
        foreach (var entry in entries ?? [])
        {
            if (entry?.ProductId is not { Length: > 0 and <= Limits.ProductId } id || entry.Crystals <= 0)
            {
                throw new InvalidOperationException("Every product needs a product id of 1 to 128 characters and a positive crystal count.");
            }

            if (!products.TryAdd(id, new Product(id, entry.Crystals)))
            {
                throw new InvalidOperationException($"Product {id} is listed twice.");
            }
        }

        return new ProductCatalog(products);
    }

    private sealed class Entry
    {
        public string? ProductId { get; set; }

        public int Crystals { get; set; }
    }
}
