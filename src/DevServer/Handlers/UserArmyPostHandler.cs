using System.Text.Json;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3006 army and potion stock, record data: a bare array of <c>PostUserArmyList</c>. Rows with
/// <c>iduser_character</c> 0 are created (or update the caller's row of that type), others update
/// the caller's row; an empty array is accepted. Each stored row keeps the time of its report, from
/// which the army load (2007) gives the seconds since. Refused with 300601 for a malformed list,
/// 300602 for an unknown type or a type twice, 300603 for a row id that is not the caller's, 300604
/// for ready and queued units that take more housing than the village's camps hold, or ready units
/// that their training time and a paid speed-up do not explain (<see cref="ArmyTraining"/>), 300605
/// for new units the purse cannot pay for (<see cref="Purses.ChargeUnits"/>, which also gives back
/// what a cancel returns).
/// </summary>
[RequestCode("3006")]
internal sealed class UserArmyPostHandler : IRequestHandler
{
    /// <summary>The figures a report may hold; more is no stock the game can have.</summary>
    private const int MaxCount = 100_000;
    private const double MaxSeconds = 30 * 24 * 3600;

    private readonly Database _database;
    private readonly TimeProvider _time;
    private readonly MasterData _master;
    private readonly Dictionary<int, int> _population = [];
    private readonly Dictionary<int, int> _trainSeconds = [];
    private readonly int _maxRows;

    public UserArmyPostHandler(Database database, MasterData master, TimeProvider time)
    {
        _database = database;
        _time = time;
        _master = master;

        // armies first, as the client looks a type up
        foreach (var kind in master.Armies.Concat(master.Potions))
        {
            _population.TryAdd(kind.ArmyId, kind.PopulationCost);
            _trainSeconds.TryAdd(kind.ArmyId, kind.TimeToBuild);
        }

        _maxRows = _population.Count;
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
            if (!_population.ContainsKey(report.IdCharacter) || reports.Any(r => r.IdCharacter == report.IdCharacter))
            {
                throw new RequestRefusedException(refused + 1, "an army row names an unknown type or a type twice");
            }

            reports.Add(report);
        }

        var accountId = request.AccountId;
        var saved = await _database.RunAsync(
            c =>
            {
                // the housing is the village's, which a first request makes
                Villages.Ensure(c, accountId, _master, _time.GetUtcNow());
                var now = _time.GetUtcNow();
                var capacity = Villages.ArmyCapacity(_master, Villages.Structures(c, accountId));
                var before = Armies.List(c, accountId);
                var saved = Armies.Save(
                    c, accountId, reports, now, capacity, type => _population.GetValueOrDefault(type), type => _trainSeconds.GetValueOrDefault(type));

                // the money of the units
                if (saved == ArmySave.Saved && !Purses.ChargeUnits(c, accountId, _master, now, before, reports))
                {
                    throw new RequestRefusedException(refused + 4, "the purse does not hold the price of the new units");
                }

                return saved;
            },
            cancel);
        return saved switch
        {
            ArmySave.NotYours => throw new RequestRefusedException(refused + 2, "an army row id is not one of the caller's"),
            ArmySave.OverHousing => throw new RequestRefusedException(refused + 3, "the army takes more housing than the village's camps hold"),
            ArmySave.NotTrained => throw new RequestRefusedException(refused + 3, "more units are ready than their training time and a paid speed-up explain"),
            _ => ApiAnswer.Ok(null),
        };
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
