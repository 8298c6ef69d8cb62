using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 2006 user structures, echo data without fields: <c>UserStructureBuilding</c> with nine
/// <c>UserStructureInMap</c> in map order, each in the order its rows were appended; constructions
/// whose time has passed are finished first, and a wall still resting on another structure goes
/// back (the player starts again, so no row of theirs is on its way). A new player's starting
/// village is made here.
/// </summary>
[RequestCode("2006")]
internal sealed class UserStructureHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var rows = await database.InVillageAsync(accountId, master, time, (c, now) =>
        {
            VillageChanges.FinishDueConstructions(c, accountId, master, now);
            VillageChecks.SettleWallRows(c, accountId, master, now, TimeSpan.Zero);
            return Villages.Structures(c, accountId);
        }, cancel);
        return ApiAnswer.Ok(VillageAnswers.Structures(accountId, rows));
    }
}
