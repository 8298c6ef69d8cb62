using System.Text.Json;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3004 construction started, record data <c>{"iduser_buildings":N}</c>: the next level of one of
/// the caller's structures is under construction from now (a wall's at once), for the master price
/// of that level (<see cref="Purses.ChargeLevel"/>). Refused with 300401 for a malformed record or
/// a row of another player, 300402 for a purse short of the price, 300403 for a structure at its top
/// level, one whose construction still runs on the server's clock, a level the castle does not
/// allow yet, or a map whose builders are all busy (<see cref="VillageChanges.StartConstruction"/>);
/// nothing changes then.
/// </summary>
[RequestCode("3004")]
internal sealed class ConstructionStartHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var id = RowId(request) ?? throw new RequestRefusedException(refused, "data must be {\"iduser_buildings\":N}");
        var accountId = request.AccountId;
        var outcome = await database.InVillageAsync(accountId, master, time, (c, now) =>
        {
            VillageChanges.FinishDueConstructions(c, accountId, master, now + VillageChecks.ClockSlack);
            VillageChecks.SettleWallRows(c, accountId, master, now, VillageChecks.RowSettle);
            var before = Villages.Structures(c, accountId).FirstOrDefault(r => r.Id == id);
            var started = VillageChanges.StartConstruction(c, accountId, master, id, now);

            // the money of the construction: the level it builds to
            if (started == ChangeOutcome.Saved && before != null && !Purses.ChargeLevel(c, accountId, master, now, before.Kind, before.Level + 1))
            {
                throw new RequestRefusedException(refused + 1, "the purse does not hold the price of the next level");
            }

            return started;
        }, cancel);
        return outcome switch
        {
            ChangeOutcome.NotCallers => throw new RequestRefusedException(refused, "the structure is not one of the caller's"),
            ChangeOutcome.NotAccepted => throw new RequestRefusedException(refused + 2, "the structure is at its top level"),
            ChangeOutcome.StillBuilding => throw new RequestRefusedException(refused + 2, "the structure's construction still runs"),
            ChangeOutcome.CastleCap => throw new RequestRefusedException(refused + 2, "the castle's level does not allow the next level"),
            ChangeOutcome.NoBuilder => throw new RequestRefusedException(refused + 2, "every builder of the map is busy"),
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
