using System.Text.Json;
using DevServer.Api;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 3010 mines collected, record data <c>{"idcost_currency":C}</c>: the caller collected the mines
/// of coin (1), mana (2) or dark mana (3); the new total follows as 3002. Refused with 301001 for
/// any other currency.
/// </summary>
[RequestCode("3010")]
internal sealed class MineCollectHandler : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        if (request.Data is not { ValueKind: JsonValueKind.Object } data
            || !data.TryGetProperty("idcost_currency", out var value) || value.ValueKind != JsonValueKind.Number
            || !value.TryGetInt32(out var currency)
            || currency is < Purses.Coin or > Purses.DarkMana)
        {
            throw new RequestRefusedException(request.RefusalStatus, "only coin, mana and dark mana are mined");
        }

        return Task.FromResult(ApiAnswer.Ok(null));
    }
}
