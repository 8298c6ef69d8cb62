using System.Globalization;
using System.Text.Json;
using DevServer.Api;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 3002 currency total: record data <c>{"nominal":"N","idcost_currency":C}</c>, the caller's new
/// total of one currency (1 coin, 2 mana, 3 dark mana, 4 crystals), kept as the client reports it.
/// Refused with 300201 for an unknown currency or a total that is not a whole number from 0 up to
/// <see cref="Purses.MaxAmount"/>, the most the client can count.
/// </summary>
[RequestCode("3002")]
internal sealed class CurrencyTotalHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        if (request.Data is not { ValueKind: JsonValueKind.Object } data
            || !data.TryGetProperty("nominal", out var nominal) || nominal.ValueKind != JsonValueKind.String
            || !data.TryGetProperty("idcost_currency", out var currencyValue) || currencyValue.ValueKind != JsonValueKind.Number
            || !currencyValue.TryGetInt32(out var currency))
        {
            throw new RequestRefusedException(refused, "a currency total needs nominal and idcost_currency");
        }

        if (currency is < Purses.Coin or > Purses.Crystal)
        {
            throw new RequestRefusedException(refused, "unknown currency");
        }

        var text = nominal.GetString();
        if (text is null || text.Length > 19 || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var amount))
        {
            throw new RequestRefusedException(refused, "a total is a whole number from 0 up");
        }

        // the client never sends more than it can count; a larger total is no report of its purse
        if (amount > Purses.MaxAmount)
        {
            throw new RequestRefusedException(refused, $"a total is at most {Purses.MaxAmount}");
        }

        var accountId = request.AccountId;
        await database.RunAsync(c =>
        {
            Purses.Set(c, accountId, currency, amount);
            return true;
        }, cancel);
        return ApiAnswer.Ok(null);
    }
}
