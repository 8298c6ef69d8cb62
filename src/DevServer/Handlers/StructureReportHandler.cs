using System.Globalization;
using System.Text.Json;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3001 structures placed or moved, record data: a list of <c>CallBackPostAPIUserStructureData</c>.
/// A row with <c>iduser_buildings</c> 0 is a new structure, appended to its map's list as the
/// client appended it; any other row must be one of the caller's and may change its cell, what it
/// holds, and its level by the one step of a construction that has ended (a level one below ours is
/// a client that has not seen the end yet and changes nothing). Answers the whole
/// village (<c>UserStructureBuilding</c>), where the new row stands at the client's position with
/// its id. A standing obstacle under a placed or moved structure goes. Refused with 300101 for a
/// malformed list, a row of another player, a new structure whose footprint overlaps a structure or
/// the grid's edge, a new one on a map whose builders are all busy, or a move that rests on another
/// structure (a wall may rest on walls while its row moves), 300102 for a map, kind, cell, footprint
/// off the grid, level, amount or count the village cannot have, or a new structure the purse cannot
/// pay for (its first level's price, taken here); nothing is saved then.
/// </summary>
[RequestCode("3001")]
internal sealed class StructureReportHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    /// <summary>A wall row moves as one report per wall; more rows than this are no change the editor makes.</summary>
    private const int MaxRows = 100;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        if (request.Data is not { ValueKind: JsonValueKind.Array } data || data.GetArrayLength() is 0 or > MaxRows)
        {
            throw new RequestRefusedException(refused, $"data must be a list of 1 to {MaxRows} structure rows");
        }

        var reports = new List<StructureReport>();
        foreach (var item in data.EnumerateArray())
        {
            reports.Add(Read(item) ?? throw new RequestRefusedException(refused, "a structure row has a missing or wrong field"));
        }

        var accountId = request.AccountId;
        var rows = await database.InVillageAsync(accountId, master, time, (c, now) =>
        {
            VillageChanges.FinishDueConstructions(c, accountId, master, now + VillageChecks.ClockSlack);
            VillageChecks.SettleWallRows(c, accountId, master, now, VillageChecks.RowSettle);
            switch (VillageChanges.Report(c, accountId, master, reports, now))
            {
                case ChangeOutcome.NotCallers:
                    throw new RequestRefusedException(refused, "a structure row is not one of the caller's");
                case ChangeOutcome.NotAccepted:
                    throw new RequestRefusedException(refused + 1, "a structure row names a map, kind, cell, level or amount the village cannot have");
                case ChangeOutcome.Overlaps:
                    throw new RequestRefusedException(refused, "a structure's footprint overlaps another structure or the grid's edge");
                case ChangeOutcome.NoBuilder:
                    throw new RequestRefusedException(refused, "every builder of the map is busy");
            }

            // the money of the placements: each new structure pays its first level
            foreach (var report in reports.Where(r => r.Id == 0))
            {
                if (!Purses.ChargeLevel(c, accountId, master, now, report.Kind, 1))
                {
                    throw new RequestRefusedException(refused + 1, "the purse does not hold a new structure's price");
                }
            }

            return Villages.Structures(c, accountId);
        }, cancel);
        return ApiAnswer.Ok(VillageAnswers.Structures(accountId, rows));
    }

    private static StructureReport? Read(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object
            || !Number(item, "iduser_buildings", out var id)
            || !Number(item, "idmap", out var idMap)
            || !Number(item, "idbuildings", out var kind)
            || !Number(item, "structure_level", out var level)
            || !item.TryGetProperty("structure_grid", out var grid) || grid.ValueKind != JsonValueKind.String
            || Cell(grid.GetString()!) is not { } cell
            || !Number(item, "internal_coin_store_capacity", out var coin)
            || !Number(item, "internal_mana_store_capacity", out var mana)
            || !Number(item, "internal_dark_mana_store_capacity", out var darkMana)
            || !Number(item, "internal_unit_capacity", out var units)
            || !Number(item, "internal_unit_hit_capacity", out var hitPoints)
            || id < 0)
        {
            return null;
        }

        return new StructureReport(id, idMap, kind, level, cell.X, cell.Z, coin, mana, darkMana, units, hitPoints);
    }

    private static bool Number(JsonElement item, string name, out int value)
    {
        value = 0;
        return item.TryGetProperty(name, out var field) && field.ValueKind == JsonValueKind.Number && field.TryGetInt32(out value);
    }

    /// <summary>"x,z" as the client joins a cell; null for anything else.</summary>
    public static (int X, int Z)? Cell(string text)
    {
        var parts = text.Split(',');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var z)
            ? (x, z)
            : null;
    }
}
