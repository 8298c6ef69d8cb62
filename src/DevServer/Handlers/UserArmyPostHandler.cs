using System.Text.Json;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3006 army and potion stock, record data: a bare array of <c>PostUserArmyList</c>. Rows with
/// <c>iduser_character</c> 0 are created (or update the caller's row of that type), others update
/// the caller's row; an empty array is accepted. Refused with 300601 for a malformed list,
/// 300602 for an unknown type or a type twice, 300603 for a row id that is not the caller's.
/// </summary>
[RequestCode("3006")]
internal sealed class UserArmyPostHandler : IRequestHandler
{
    /// <summary>The figures a report may hold; more is no stock the game can have.</summary>
    private const int MaxCount = 100_000;
    private const double MaxSeconds = 30 * 24 * 3600;

    private readonly Database _database;
    private readonly TimeProvider _time;
    private readonly HashSet<int> _types;
    private readonly int _maxRows;

    public UserArmyPostHandler(Database database, MasterData master, TimeProvider time)
    {
        _database = database;
        _time = time;
        _types = [.. master.Armies.Concat(master.Potions).Select(k => k.ArmyId)];
        _maxRows = _types.Count;
    }

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        if (request.Data is not { ValueKind: JsonValueKind.Array } data || data.GetArrayLength() > _maxRows)
        {
            throw new RequestRefusedException(refused, $"data must be a list of at most {_maxRows} army rows");
        }

        var reports = new List<ArmyReport>();
        foreach (var item in data.EnumerateArray())
        {
            var report = Read(item) ?? throw new RequestRefusedException(refused, "an army row has a missing or wrong field");
            if (!_types.Contains(report.IdCharacter) || reports.Any(r => r.IdCharacter == report.IdCharacter))
            {
                throw new RequestRefusedException(refused + 1, "an army row names an unknown type or a type twice");
            }

            reports.Add(report);
        }

        var accountId = request.AccountId;
        var saved = await _database.RunAsync(c => Armies.Save(c, accountId, reports, _time.GetUtcNow()), cancel);
        if (!saved)
        {
            throw new RequestRefusedException(refused + 2, "an army row id is not one of the caller's");
        }

        return ApiAnswer.Ok(null);
    }

    private static ArmyReport? Read(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object
            || !Count(item, "iduser_character", int.MaxValue, out var id)
            || !Count(item, "idcharacter", int.MaxValue, out var type)
            || !Count(item, "qty", MaxCount, out var qty)
            || !Count(item, "army_qty_in_progress", MaxCount, out var queued)
            || !Seconds(item, "army_in_progress_counter", out var counter)
            || !Seconds(item, "total_time_to_train", out var total))
        {
            return null;
        }

        return new ArmyReport(id, type, qty, queued, counter, total);
    }

    private static bool Count(JsonElement item, string name, int max, out int value)
    {
        value = 0;
        return item.TryGetProperty(name, out var field) && field.ValueKind == JsonValueKind.Number
            && field.TryGetInt32(out value) && value >= 0 && value <= max;
    }

    private static bool Seconds(JsonElement item, string name, out double value)
    {
        value = 0;
        return item.TryGetProperty(name, out var field) && field.ValueKind == JsonValueKind.Number
            && field.TryGetDouble(out value) && double.IsFinite(value) && value >= 0 && value <= MaxSeconds;
    }
}
