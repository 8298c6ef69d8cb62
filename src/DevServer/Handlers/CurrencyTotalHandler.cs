using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3002 currency total: record data <c>{"nominal":"N","idcost_currency":C}</c>, the caller's new
/// total of one currency (1 coin, 2 mana, 3 dark mana, 4 crystals), kept when the server can explain
/// the change since its own figure (<see cref="Purses.Report"/>). Refused with 300201 for an unknown
/// currency or a total that is not a whole number from 0 up to <see cref="Purses.MaxAmount"/>, the
/// most the client can count; with 300202 for a rise of coin, mana or dark mana nothing explains, and
/// 300203 for crystals above the server's figure. A refusal answers the server's own figure in the
/// request's record, <c>{"nominal":"N","idcost_currency":C}</c>; the client does not read the answer.
/// </summary>
[RequestCode("3002")]
internal sealed class CurrencyTotalHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public const int Unexplained = 300202;
    public const int CrystalsRose = 300203;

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
        var (outcome, figure) = await database.InVillageAsync(accountId, master, time, (c, now) =>
        {
            VillageChanges.FinishDueConstructions(c, accountId, master, now);
            var outcome = Purses.Report(c, accountId, master, now, currency, amount);
            return (outcome, Purses.Get(c, accountId, currency) ?? 0);
        }, cancel);
        var own = new JsonObject { ["nominal"] = figure.ToString(CultureInfo.InvariantCulture), ["idcost_currency"] = currency };
        return outcome switch
        {
            TotalOutcome.Unexplained => ApiAnswer.Refusal(Unexplained, $"a total of {amount} in currency {currency} is more than the server can explain; it holds {figure}", own),
            TotalOutcome.CrystalsRose => ApiAnswer.Refusal(CrystalsRose, $"crystals only rise through the server; a total of {amount} is above its {figure}", own),
            _ => ApiAnswer.Ok(own),
        };
    }
}
