/*
 * Feeds broken product lists straight to the catalog's parser, with no server running, and expects
 * each to be refused with an InvalidOperationException that carries a message.
 */
using System.Text;
using DevServer.Data;

namespace DevServer.Tests;

public sealed class ProductCatalogTests
{
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"productId":"a","crystals":1}""")]
    [InlineData("""[{"productId":"a","crystals":1},{"productId":"a","crystals":2}]""")]
    [InlineData("""[{"productId":"","crystals":1}]""")]
    [InlineData("""[{"crystals":5}]""")]
    [InlineData("""[{"productId":"a","crystals":0}]""")]
    [InlineData("""[{"productId":"a","crystals":"80"}]""")]
    [InlineData("[null]")]
    public void ABrokenProductListStopsTheStartWithAReason(string json)
    {
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(json));

        // Throws wants this very type, so a JSON exception let through by the parser would fail
        // the row.
        var ex = Assert.Throws<InvalidOperationException>(() => ProductCatalog.Parse(stream));
        Assert.NotEmpty(ex.Message);
    }
}
