using System.Text.Json;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3004 construction started, record data <c>{"iduser_buildings":N}</c>: the next level of one of
/// the caller's structures is under construction from now. A construction still running here has
/// ended on the client (it offers upgrades only on finished structures) and ends first. The level's
/// master price is taken here (<see cref="Purses.ChargeConstruction"/>). Refused with 300401 for a
/// malformed record or a row of another player, 300402 for a purse short of the price, 300403 for a
/// structure at its top level; nothing changes then.
/// </summary>
[RequestCode("3004")]
internal sealed class ConstructionStartHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var id = RowId(request) ?? throw new RequestRefusedException(refused, "data must be {\"iduser_buildings\":N}");
        var accountId = request.AccountId;
        var outcome = await database.RunAsync(c =>
        {
            var now = time.GetUtcNow();
            Villages.Ensure(c, accountId, master, now);
            VillageChanges.FinishDueConstructions(c, accountId, master, now);
            var started = VillageChanges.StartConstruction(c, accountId, master, id, now);

            // the money of the construction
            if (started == ChangeOutcome.Saved && !Purses.ChargeConstruction(c, accountId, master, now, id))
            {
                throw new RequestRefusedException(refused + 1, "the purse does not hold the price of the next level");
            }

            return started;
        }, cancel);
        return outcome switch
        {
            ChangeOutcome.NotCallers => throw new RequestRefusedException(refused, "the structure is not one of the caller's"),
            ChangeOutcome.NotAccepted => throw new RequestRefusedException(refused + 2, "the structure is at its top level"),
            _ => ApiAnswer.Ok(null),
        };
    }

    /// <summary>The row id of a record <c>{"iduser_buildings":N}</c>; null when there is none.</summary>
    public static long? RowId(ApiRequest request) =>
        request.Data is { ValueKind: JsonValueKind.Object } data
        && data.TryGetProperty("iduser_buildings", out var value) && value.ValueKind == JsonValueKind.Number
        && value.TryGetInt64(out var id)
            ? id
            : null;
}
