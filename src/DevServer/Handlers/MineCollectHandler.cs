using System.Text.Json;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3010 mines collected, record data <c>{"idcost_currency":C}</c>: the caller collected the mines
/// of coin (1), mana (2) or dark mana (3); the new total came before it as 3002. The purse's ledger
/// takes what the mines made since the last collection, each up to its capacity, as far as the
/// storages hold it (<see cref="Purses.CollectMines"/>). Refused with 301001 for any other currency.
/// The currency's mining clock starts again, so the next stats count from now.
/// </summary>
[RequestCode("3010")]
internal sealed class MineCollectHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        if (request.Data is not { ValueKind: JsonValueKind.Object } data
            || !data.TryGetProperty("idcost_currency", out var value) || value.ValueKind != JsonValueKind.Number
            || !value.TryGetInt32(out var currency)
            || currency is < Purses.Coin or > Purses.DarkMana)
        {
            throw new RequestRefusedException(request.RefusalStatus, "only coin, mana and dark mana are mined");
        }

        var accountId = request.AccountId;
        await database.InVillageAsync(accountId, master, time, (c, now) =>
        {
            VillageChanges.FinishDueConstructions(c, accountId, master, now);
            Purses.CollectMines(c, accountId, master, now, currency);
            return true;
        }, cancel);
        return ApiAnswer.Ok(null);
    }
}
