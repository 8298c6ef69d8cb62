using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 2029 user obstacles, echo data without fields: a list of <c>CallbackUserObstacle</c>, every
/// value text, <c>posisi_grid</c> "x,z" and <c>idmap</c> the server map id; <c>progress</c> is 100 for
/// a cleared obstacle and 1 to 99 while its removal (3026) runs. A standing obstacle found under a
/// structure goes first: none may stand on one.
/// </summary>
[RequestCode("2029")]
internal sealed class UserObstacleHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var rows = await database.InVillageAsync(accountId, master, time, (c, now) =>
        {
            VillageChanges.FinishDueRemovals(c, accountId, master, now);
            VillageChecks.ClearObstaclesUnderStructures(c, accountId, master);
            return Villages.Obstacles(c, accountId);
        }, cancel);
        return ApiAnswer.Ok(VillageAnswers.Obstacles(rows));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
