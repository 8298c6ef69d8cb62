using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 1014 obstacle spawn check, echo data without fields: <c>{"status": true}</c> when new obstacles
/// may appear, which opens a growth window for them (<see cref="VillageChecks.OpenObstacleWindow"/>);
/// false within the last window, or while a map has no room for what a window adds.
/// </summary>
[RequestCode("1014")]
internal sealed class ObstacleSpawnCheckHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var open = await database.InVillageAsync(accountId, master, time, (c, now) => VillageChecks.OpenObstacleWindow(c, accountId, master, now), cancel);
        return ApiAnswer.Ok(new JsonObject { ["status"] = open });
    }
}
