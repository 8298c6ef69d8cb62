using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3012 research start, field data {<c>iduser_character</c>}: the caller's type goes under research to
/// its next level, paid here once from the purse in the camp's currency (the client's 3002 that
/// follows reports the same total). Refused with 301201 for a malformed record or a row of another
/// player, 301203 for a type at its top level, 301204 for a laboratory too low, 301205 for a purse
/// short of the price, 301206 while another research runs.
/// </summary>
[RequestCode("3012")]
internal sealed class ResearchStartHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    private readonly Dictionary<int, UnitKind> _kinds = ResearchRows.Kinds(master);

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var rowId = ResearchRows.RowId(request);
        var accountId = request.AccountId;
        var outcome = await database.InVillageAsync(accountId, master, time, (c, now) =>
        {
            VillageChanges.FinishDueConstructions(c, accountId, master, now);
            Research.FinishDue(c, accountId, now);
            var row = Armies.List(c, accountId).FirstOrDefault(r => r.Id == rowId);
            if (row == null || !_kinds.TryGetValue(row.IdCharacter, out var kind) || kind.Levels.Count == 0)
            {
                return ResearchOutcome.NotYours;
            }

            if (Research.AnyRunning(c, accountId))
            {
                return ResearchOutcome.Busy;
            }

            if (row.Level >= kind.Levels.Count)
            {
                return ResearchOutcome.TopLevel;
            }

            var current = kind.Levels[Math.Clamp(row.Level - 1, 0, kind.Levels.Count - 1)];
            if (current.LabRequirement > Villages.HighestLevel(Villages.Structures(c, accountId), FixedKinds.Lab))
            {
                return ResearchOutcome.LabTooLow;
            }

            var next = kind.Levels[Math.Max(0, row.Level)];
            var dark = kind.Camp is "dark_training_camp" or "dark_potion_lab";
            var currency = dark ? Purses.DarkMana : Purses.Mana;
            var price = dark ? next.DarkManaResearch : next.ManaResearch;

            // the money of the research
            if (!Purses.Charge(c, accountId, currency, price))
            {
                return ResearchOutcome.TooPoor;
            }

            Research.Start(c, row.Id, now.ToUnixTimeSeconds() + next.ResearchTime);
            return ResearchOutcome.Done;
        }, cancel);
        return outcome switch
        {
            ResearchOutcome.NotYours => throw new RequestRefusedException(refused, "the type is not one of the caller's"),
            ResearchOutcome.TopLevel => throw new RequestRefusedException(refused + 2, "the type is at its top level"),
            ResearchOutcome.LabTooLow => throw new RequestRefusedException(refused + 3, "the laboratory is too low for this research"),
            ResearchOutcome.TooPoor => throw new RequestRefusedException(refused + 4, "the purse is short of the research's price"),
            ResearchOutcome.Busy => throw new RequestRefusedException(refused + 5, "another research is running"),
            _ => ApiAnswer.Ok(null),
        };
    }
}

/// <summary>
/// 3015 research finished with crystals, field data {<c>iduser_character</c>}: the caller's running
/// research of that type ends now, the crystals for the time it had left taken here once (less the
/// slack of a start that reached the server after the client's, <see cref="Purses.SpeedUpSlackSeconds"/>). Refused with
/// 301501 for a malformed record, 301502 for a type that is not the caller's or not under research,
/// 301503 for too few crystals.
/// </summary>
[RequestCode("3015")]
internal sealed class ResearchSpeedUpHandler(Database database, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var rowId = ResearchRows.RowId(request);
        var accountId = request.AccountId;
        var outcome = await database.RunAsync(c =>
        {
            var now = time.GetUtcNow();
            Research.FinishDue(c, accountId, now);
            if (Research.EndOf(c, accountId, rowId) is not { } end)
            {
                return ResearchOutcome.NotYours;
            }

            // the money of the speed-up: never more than the client, whose research began a little earlier, asked
            var price = Research.CrystalPrice(end - now.ToUnixTimeSeconds() - Purses.SpeedUpSlackSeconds);
            if (!Purses.Charge(c, accountId, Purses.Crystal, price))
            {
                return ResearchOutcome.TooPoor;
            }

            Research.FinishNow(c, rowId);
            return ResearchOutcome.Done;
        }, cancel);
        return outcome switch
        {
            ResearchOutcome.NotYours => throw new RequestRefusedException(refused + 1, "the type is not under research"),
            ResearchOutcome.TooPoor => throw new RequestRefusedException(refused + 2, "too few crystals"),
            _ => ApiAnswer.Ok(null),
        };
    }
}

internal static class ResearchRows
{
    // armies first, as the client looks a type up
    public static Dictionary<int, UnitKind> Kinds(MasterData master)
    {
        var kinds = new Dictionary<int, UnitKind>();
        foreach (var kind in master.Armies.Concat(master.Potions))
        {
            kinds.TryAdd(kind.ArmyId, kind);
        }

        return kinds;
    }

    public static long RowId(ApiRequest request) => request.IdField("iduser_character", 19, "iduser_character must be a row id");
}
