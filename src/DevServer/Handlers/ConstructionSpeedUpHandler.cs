using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3009 construction finished with crystals, record data <c>{"iduser_buildings":N}</c>: the running
/// construction of one of the caller's structures ends now, for the crystals of the time it had left
/// (<see cref="Purses.ChargeSpeedUp"/>; the client's crystal total follows as 3002). A structure
/// whose construction has already ended is accepted as it is and costs nothing. Refused with 300901
/// for a malformed record, a row of another player, or crystals short of the price.
/// </summary>
[RequestCode("3009")]
internal sealed class ConstructionSpeedUpHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var id = ConstructionStartHandler.RowId(request) ?? throw new RequestRefusedException(refused, "data must be {\"iduser_buildings\":N}");
        var accountId = request.AccountId;
        var finished = await database.RunAsync(c =>
        {
            var now = time.GetUtcNow();
            Villages.Ensure(c, accountId, master, now);
            VillageChanges.FinishDueConstructions(c, accountId, master, now);

            // the money of the speed-up
            if (!Purses.ChargeSpeedUp(c, accountId, master, now, id))
            {
                throw new RequestRefusedException(refused, "the crystals do not cover the time left");
            }

            return VillageChanges.FinishNow(c, accountId, master, id);
        }, cancel);
        return finished ? ApiAnswer.Ok(null) : throw new RequestRefusedException(refused, "the structure is not one of the caller's");
    }
}
