using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3011 shield bought, echo data {<c>idshop</c>: a shield offer of data/master/shop.json}: the offer's
/// hours are added to the caller's shield for its crystal price, both from the shop data (the
/// client sends its crystal total after it). Answers <c>{"remainingCloakTime": "seconds"}</c>, the
/// whole shield left. Refused with 301101 without an idshop, 301102 for an id that is no shield
/// offer, 301103 when the caller's crystals fall short of the price.
/// </summary>
[RequestCode("3011")]
internal sealed class ShieldHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public const int Malformed = 301101;
    public const int UnknownShield = 301102;
    public const int TooFewCrystals = 301103;

    private const int IdShopLength = 32;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var idShop = request.Field("idshop", IdShopLength) ?? throw new RequestRefusedException(Malformed, "idshop is missing");
        var offer = master.Shop.Shields.Offers.FirstOrDefault(o => o.IdShop == idShop)
            ?? throw new RequestRefusedException(UnknownShield, "idshop is not a shield of the shop");

        var accountId = request.AccountId;
        var total = await database.InVillageAsync(accountId, master, time, (c, now) => Shields.Buy(c, accountId, offer.Hours * 3600L, offer.CrystalPrice, now), cancel);
        return total is { } seconds
            ? ApiAnswer.Ok(new JsonObject { ["remainingCloakTime"] = seconds.ToString(CultureInfo.InvariantCulture) })
            : throw new RequestRefusedException(TooFewCrystals, "the shield costs more crystals than the caller has");
    }
}
