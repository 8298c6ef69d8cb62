using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 2007 user army, field data without fields: a list of <c>UserArmy</c>, one per army or potion
/// type the caller has a row of (none before the first 3006). <c>time_diff</c> is the seconds since
/// the row was last reported, for the client's replay of training done meanwhile (0 when the
/// server's clock reads earlier than the report). A type is available when the highest of its
/// camp's buildings is at the level its own level needs, and researchable below its top level
/// when the highest laboratory is at the level its level asks for.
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
        var (rows, structures) = await _database.RunAsync(
            c =>
            {
                Research.FinishDue(c, accountId, _time.GetUtcNow());
                return (Armies.List(c, accountId), Villages.Structures(c, accountId));
            },
            cancel);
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
                ["isArmyAvailableInShop"] = kind is { IsSummon: false } && IsAvailable(kind, row.Level, structures),
                ["isArmyResearchable"] = kind != null && IsResearchable(kind, row.Level, structures),
                ["time_diff"] = Math.Max(0, now - row.Updated),
                ["isThisProjectile"] = kind?.IsSummon ?? false,
            });
        }

        return ApiAnswer.Ok(list);
    }

    private static UnitLevel? LevelOf(UnitKind kind, int level) =>
        kind.Levels.Count == 0 ? null : kind.Levels[Math.Clamp(level - 1, 0, kind.Levels.Count - 1)];

    // the camp's highest building against what the type's level needs
    private static bool IsAvailable(UnitKind kind, int level, IReadOnlyList<StructureRow> structures)
    {
        if (LevelOf(kind, level) is not { } row)
        {
            return false;
        }

        return kind.Camp switch
        {
            "training_camp" => row.TrainingCampLevel <= Villages.HighestLevel(structures, FixedKinds.TrainingCamp),
            "dark_training_camp" => row.DarkTrainingCampLevel <= Villages.HighestLevel(structures, FixedKinds.DarkTrainingCamp),
            "potion_lab" => row.PotionLabLevel <= Villages.HighestLevel(structures, FixedKinds.PotionLab),
            "dark_potion_lab" => row.DarkPotionLabLevel <= Villages.HighestLevel(structures, FixedKinds.DarkPotionLab),
            _ => false,
        };
    }

    private static bool IsResearchable(UnitKind kind, int level, IReadOnlyList<StructureRow> structures) =>
        level < kind.Levels.Count && LevelOf(kind, level) is { } row && row.LabRequirement <= Villages.HighestLevel(structures, FixedKinds.Lab);

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
