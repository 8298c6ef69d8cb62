using System.Globalization;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3007 village map bought, field data {<c>idmap</c>: the map index + 1}: the map becomes the
/// caller's for its crystal price (the client sends no crystal total after it) and starts with one
/// builder hut, which the client takes from the next 2006. Refused with 300701 for a map that is
/// owned already, is not for sale, needs its partner map (maps 1 to 4 need map index + 4), or costs
/// more crystals than the caller has.
/// </summary>
[RequestCode("3007")]
internal sealed class MapPurchaseHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        if (!int.TryParse(request.RequiredField("idmap", 2), NumberStyles.None, CultureInfo.InvariantCulture, out var idMap))
        {
            throw new RequestRefusedException(refused, "idmap must be a map index + 1");
        }

        var accountId = request.AccountId;
        var bought = await database.InVillageAsync(accountId, master, time, (c, _) => VillageChanges.BuyMap(c, accountId, master, idMap - 1), cancel);
        return bought ? ApiAnswer.Ok(null) : throw new RequestRefusedException(refused, "the map cannot be bought");
    }
}
