using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;
using VillageGame.Store;

namespace DevServer.Handlers;

/// <summary>
/// 4001 purchase report of a bought crystal pack, record data
/// <c>{"type":"google","detail":{"orderId","packageName","productId","purchaseTime","purchaseState","purchaseToken"}}</c>.
/// Credits the pack's crystals to the caller's purse once, for a receipt the test store signed
/// (<see cref="StoreReceipts"/>, keyed with <see cref="DevServerOptions.StoreReceiptSecret"/>); the
/// client adds the same crystals when it reads 200 and reports its total. A report the caller sent before, the same
/// receipt again (a client that never read the answer sends it again at its next start), is answered
/// 200 as before and credits nothing more. Statuses, checked in this order:
/// <list type="table">
/// <item><term>400101</term><description>data or detail missing or not an object, type not "google", orderId, packageName,
/// productId or purchaseTime missing, not text, empty or too long, orderId with characters other than letters, digits
/// and ".-_:", purchaseState not a whole number</description></item>
/// <item><term>400102</term><description>productId not among the crystal packs of data/master/shop.json</description></item>
/// <item><term>400104</term><description>purchaseState other than 0 (purchased): pending or cancelled purchases are not credited</description></item>
/// <item><term>400105</term><description>purchaseToken missing, not text, or not 16 to 4096 letters, digits and ".-_:"</description></item>
/// <item><term>400104</term><description>the token is not the store's signature of this purchase: a made-up or changed receipt</description></item>
/// <item><term>400103</term><description>the order id, or the purchase token, was recorded before for another purchase or account; nothing is credited</description></item>
/// <item><term>200</term><description>credited (or credited before, for the same caller); data names the product and its crystals</description></item>
/// </list>
/// The token is kept only as its SHA-256 and never appears in an answer, a refusal reason or the log.
/// </summary>
[RequestCode("4001")]
internal sealed class PurchaseReportHandler(Database database, ProductCatalog products, MasterData master, DevServerOptions options, TimeProvider time) : IRequestHandler
{
    public const int Malformed = 400101;
    public const int UnknownProduct = 400102;
    public const int Repeated = 400103;
    public const int NotPurchased = 400104;
    public const int BadToken = 400105;

    private const int MinTokenLength = 16;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        if (request.Data is not { ValueKind: JsonValueKind.Object } data)
        {
            throw new RequestRefusedException(Malformed, "data must be the purchase record");
        }

        if (!data.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString() != "google")
        {
            throw new RequestRefusedException(Malformed, "type must be \"google\"");
        }

        if (!data.TryGetProperty("detail", out var detail) || detail.ValueKind != JsonValueKind.Object)
        {
            throw new RequestRefusedException(Malformed, "detail must be an object");
        }

        var orderId = Text(detail, "orderId", Limits.OrderId);
        if (!orderId.All(IsTokenChar))
        {
            throw new RequestRefusedException(Malformed, "detail.orderId has characters an order id does not have");
        }

        _ = Text(detail, "packageName", Limits.PackageName);
        var productId = Text(detail, "productId", Limits.ProductId);
        var purchaseTime = Text(detail, "purchaseTime", Limits.PurchaseTime);
        if (!detail.TryGetProperty("purchaseState", out var stateElement) || stateElement.ValueKind != JsonValueKind.Number
            || !stateElement.TryGetInt32(out var state))
        {
            throw new RequestRefusedException(Malformed, "detail.purchaseState must be a whole number");
        }

        if (!products.TryGet(productId, out var product))
        {
            throw new RequestRefusedException(UnknownProduct, "detail.productId is not a product of this store");
        }

        if (state != 0)
        {
            throw new RequestRefusedException(NotPurchased, "detail.purchaseState is not purchased (0)");
        }

        if (!detail.TryGetProperty("purchaseToken", out var tokenElement) || tokenElement.ValueKind != JsonValueKind.String
            || tokenElement.GetString() is not { Length: >= MinTokenLength and <= Limits.PurchaseToken } token
            || !token.All(IsTokenChar))
        {
            throw new RequestRefusedException(BadToken, "detail.purchaseToken is empty or not a purchase token");
        }

        var packageName = detail.GetProperty("packageName").GetString()!;
        if (!StoreReceipts.Verify(token, orderId, packageName, productId, purchaseTime, state, options.StoreReceiptSecret))
        {
            throw new RequestRefusedException(NotPurchased, "detail.purchaseToken is not the store's receipt of this purchase");
        }

        var purchase = new Purchase(orderId, SHA256.HashData(Encoding.UTF8.GetBytes(token)), request.AccountId,
            product.ProductId, product.Crystals, purchaseTime);
        var now = time.GetUtcNow();
        var credited = await database.RunAsync(c =>
        {
            Villages.Ensure(c, purchase.AccountId, master, now);
            if (Purchases.TryRecord(c, purchase, now))
            {
                // the money of the purchase: the client adds the pack when it reads 200 and reports its total;
                // one that never read the answer sends the report again and adds it then
                Purses.Credit(c, purchase.AccountId, master, now, Purses.Crystal, purchase.Crystals);
                return true;
            }

            return Purchases.IsRecorded(c, purchase);
        }, cancel);
        if (!credited)
        {
            throw new RequestRefusedException(Repeated, "this purchase was reported before");
        }

        return ApiAnswer.Ok(new JsonObject { ["productId"] = product.ProductId, ["crystals"] = product.Crystals });
    }

    private static string Text(JsonElement detail, string name, int maxLength)
    {
        if (!detail.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String
            || value.GetString() is not { Length: > 0 } text || text.Length > maxLength)
        {
            throw new RequestRefusedException(Malformed, $"detail.{name} must be text of 1 to {maxLength} characters");
        }

        return text;
    }

    private static bool IsTokenChar(char ch) => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' or '_' or ':';
}
