using System.Globalization;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3026 obstacle removal started, field data {<c>iduser_obstacle</c>}: one of the caller's standing
/// obstacles is being cleared from now and is cleared when its kind's removal time has passed. The
/// kind's price is taken and the crystals found in it credited when the removal begins
/// (<see cref="Purses.ChargeObstacleRemoval"/>). Refused with 302601 for an id that is not one of the
/// caller's obstacles or one already cleared, 302602 for a purse short of the price.
/// </summary>
[RequestCode("3026")]
internal sealed class ObstacleRemovalHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        if (!long.TryParse(request.RequiredField("iduser_obstacle", 19), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            throw new RequestRefusedException(refused, "iduser_obstacle must be a row id");
        }

        var accountId = request.AccountId;
        var started = await database.InVillageAsync(accountId, master, time, (c, now) =>
        {
            VillageChanges.FinishDueRemovals(c, accountId, master, now);

            // the money of the removal
            if (!Purses.ChargeObstacleRemoval(c, accountId, master, now, id))
            {
                throw new RequestRefusedException(refused + 1, "the purse does not hold the removal's price");
            }

            return VillageChanges.StartRemoval(c, accountId, id, now);
        }, cancel);
        return started ? ApiAnswer.Ok(null) : throw new RequestRefusedException(refused, "the obstacle is not one of the caller's standing obstacles");
    }
}
