using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3009 construction finished with crystals, record data <c>{"iduser_buildings":N}</c>: the running
/// construction of one of the caller's structures ends now, for the crystals of the time it had left
/// (<see cref="Purses.ChargeSpeedUp"/>; the client's crystal total follows as 3002). One that the
/// server's clock ended a moment ago is accepted as it stands and costs nothing. Refused with 300901
/// for a malformed record, a row of another player, a structure with no construction to finish
/// (<see cref="VillageChanges.FinishNow"/>), or crystals short of the price.
/// </summary>
[RequestCode("3009")]
internal sealed class ConstructionSpeedUpHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var id = ConstructionStartHandler.RowId(request) ?? throw new RequestRefusedException(refused, "data must be {\"iduser_buildings\":N}");
        var accountId = request.AccountId;
        var outcome = await database.InVillageAsync(accountId, master, time, (c, now) =>
        {
            VillageChanges.FinishDueConstructions(c, accountId, master, now);

            // the money of the speed-up
            if (!Purses.ChargeSpeedUp(c, accountId, master, now, id))
            {
                throw new RequestRefusedException(refused, "the crystals do not cover the time left");
            }

            return VillageChanges.FinishNow(c, accountId, master, id, now);
        }, cancel);
        return outcome switch
        {
            ChangeOutcome.NotCallers => throw new RequestRefusedException(refused, "the structure is not one of the caller's"),
            ChangeOutcome.NothingRunning => throw new RequestRefusedException(refused, "the structure has no construction to finish"),
            _ => ApiAnswer.Ok(null),
        };
    }
}
