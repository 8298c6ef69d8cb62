using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 2007 user army, field data without fields: a list of <c>UserArmy</c>, one per army or potion
/// type the caller has a row of (none before the first 3006). <c>time_diff</c> is the seconds since
/// the row was last reported, for the client's replay of training done meanwhile.
/// </summary>
[RequestCode("2007")]
internal sealed class UserArmyHandler : IRequestHandler
{
    private readonly Database _database;
    private readonly TimeProvider _time;
    private readonly Dictionary<int, UnitKind> _kinds = [];

    public UserArmyHandler(Database database, MasterData master, TimeProvider time)
    {
        _database = database;
        _time = time;
        // Armies first: the client looks a type up in the army catalogue before the potions.
        foreach (var kind in master.Armies.Concat(master.Potions))
        {
            _kinds.TryAdd(kind.ArmyId, kind);
        }
    }

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var rows = await _database.RunAsync(c => Armies.List(c, accountId), cancel);
        var now = _time.GetUtcNow().ToUnixTimeSeconds();
        var list = new JsonArray();
        foreach (var row in rows)
        {
            _kinds.TryGetValue(row.IdCharacter, out var kind);
            list.Add(new JsonObject
            {
                ["iduser_character"] = row.Id,
                ["idcharacter"] = row.IdCharacter,
                ["no_urut"] = kind?.Order ?? 0,
                ["character_name"] = kind?.NameEn ?? "",
                ["level"] = row.Level,
                ["qty"] = row.Qty,
                ["army_qty_in_progress"] = row.InProgress,
                ["army_in_progress_counter"] = row.ProgressCounter,
                ["total_time_to_train"] = row.TotalTime,
                ["max_level"] = kind?.Levels.Count ?? row.Level,
                ["isArmyAvailableInShop"] = kind is { IsSummon: false },
                ["isArmyResearchable"] = kind is { Levels.Count: > 1 },
                ["time_diff"] = Math.Max(0, now - row.Updated),
                ["isThisProjectile"] = kind?.IsSummon ?? false,
            });
        }

        return ApiAnswer.Ok(list);
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
