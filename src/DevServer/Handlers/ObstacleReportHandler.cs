using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3025 new obstacle, record data <c>PostUserObstacleData</c> {<c>idbuildings</c>, <c>idIndexSO</c>,
/// <c>idmap</c> (server map id as text), <c>posisi_grid</c> "x,z", <c>ObstacleReward</c> (text)}:
/// an obstacle that appeared on one of the caller's maps. Answers it as <c>CallbackUserObstacle</c>
/// with its new <c>iduser_obstacle</c>, every value text. Refused with 302501 for a malformed
/// record, a kind that is no obstacle, a map the caller does not own, a cell off the grid, a
/// footprint on a structure or a standing obstacle, a reward the kind cannot give, or more than the
/// map's growth window allows (the count and pace of the master data, opened by 1014).
/// </summary>
[RequestCode("3025")]
internal sealed class ObstacleReportHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        if (request.Data is not { ValueKind: JsonValueKind.Object } data
            || !data.TryGetProperty("idbuildings", out var kindValue) || kindValue.ValueKind != JsonValueKind.Number || !kindValue.TryGetInt32(out var kind)
            || Text(data, "idmap") is not { } idMapText || !int.TryParse(idMapText, NumberStyles.None, CultureInfo.InvariantCulture, out var idMap)
            || Text(data, "posisi_grid") is not { } gridText || StructureReportHandler.Cell(gridText) is not { } cell
            || Text(data, "ObstacleReward") is not { } rewardText || !int.TryParse(rewardText, NumberStyles.None, CultureInfo.InvariantCulture, out var reward))
        {
            throw new RequestRefusedException(refused, "an obstacle needs idbuildings, idmap, posisi_grid and ObstacleReward");
        }

        var accountId = request.AccountId;
        var id = await database.InVillageAsync(accountId, master, time, (c, _) => VillageChanges.AddObstacle(c, accountId, master, idMap, kind, cell.X, cell.Z, reward), cancel);
        if (id is not { } rowId)
        {
            throw new RequestRefusedException(refused, "the obstacle names a kind, map, cell or reward the village cannot have");
        }

        return ApiAnswer.Ok(new JsonObject
        {
            ["iduser_obstacle"] = Invariant(rowId),
            ["idbuildings"] = Invariant(kind),
            ["posisi_grid"] = Invariant(cell.X) + "," + Invariant(cell.Z),
            ["idmap"] = Invariant(idMap),
            ["idIndexSO"] = "0",
            ["progress"] = "0",
            ["ObstacleReward"] = Invariant(reward),
        });
    }

    private static string? Text(JsonElement data, string name) =>
        data.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static string Invariant(long value) => value.ToString(CultureInfo.InvariantCulture);
}
