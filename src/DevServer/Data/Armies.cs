using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>The stock and training queue of one army or potion type of a player.</summary>
internal sealed record ArmyRow(
    long Id, int IdCharacter, int Level, int Qty, int InProgress, double ProgressCounter, double TotalTime, long Updated);

/// <summary>What the client reports of one type (3006); <see cref="Id"/> 0 asks for a new row.</summary>
internal readonly record struct ArmyReport(long Id, int IdCharacter, int Qty, int InProgress, double ProgressCounter, double TotalTime);

/// <summary>What became of a stock report.</summary>
internal enum ArmySave
{
    Saved,

    /// <summary>A row id is not one of the caller's; nothing is stored.</summary>
    NotYours,

    /// <summary>The stock would take more housing than the village holds; nothing is stored.</summary>
    OverHousing,

    /// <summary>More units are ready than their training time and a paid speed-up explain; nothing is stored.</summary>
    NotTrained,
}

/// <summary>Each player's army and potion stock, one row per type.</summary>
internal static class Armies
{
    /// <summary>
    /// The housing the caller's stock takes once the reports are applied: ready and queued units of
    /// every type, a reported type by its report, the others as stored.
    /// </summary>
    public static long HousingAfter(IReadOnlyList<ArmyRow> own, IReadOnlyList<ArmyReport> reports, Func<int, int> populationOf)
    {
        ArgumentNullException.ThrowIfNull(populationOf);
        long taken = 0;
        foreach (var report in reports)
        {
            taken += (long)(report.Qty + report.InProgress) * populationOf(report.IdCharacter);
        }

        foreach (var row in own.Where(r => reports.All(p => p.IdCharacter != r.IdCharacter)))
        {
            taken += (long)(row.Qty + row.InProgress) * populationOf(row.IdCharacter);
        }

        return taken;
    }

    public static List<ArmyRow> List(SqliteConnection connection, long accountId)
    {
        var rows = new List<ArmyRow>();
        using var reader = connection.Command(
                """
                SELECT id, idcharacter, level, qty, in_progress, progress_counter, total_time, updated
                FROM player_armies WHERE account_id = $a ORDER BY id
                """,
                ("$a", accountId))
            .ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new ArmyRow(
                reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4),
                reader.GetDouble(5), reader.GetDouble(6), reader.GetInt64(7)));
        }

        return rows;
    }

    /// <summary>
    /// Creates or updates the caller's rows and stamps them with the time, from which the next load
    /// counts the seconds since. A report with an id must name a row of the caller; one without an id
    /// updates the caller's row of that type when there is one, so a repeated first report never makes
    /// two rows of a type. The stock as it then stands must fit in <paramref name="capacity"/>, each
    /// unit taking the housing <paramref name="populationOf"/> gives its type, and its ready units must
    /// have been trained (<see cref="ArmyTraining"/>). Nothing is stored on a refusal.
    /// </summary>
    public static ArmySave Save(
        SqliteConnection connection, long accountId, IReadOnlyList<ArmyReport> reports, DateTimeOffset now, int capacity,
        Func<int, int> populationOf, Func<int, int> trainSecondsOf)
    {
        var own = List(connection, accountId);
        var byId = own.ToDictionary(r => r.Id);
        if (reports.Any(r => r.Id != 0 && (!byId.TryGetValue(r.Id, out var row) || row.IdCharacter != r.IdCharacter)))
        {
            return ArmySave.NotYours;
        }

        if (HousingAfter(own, reports, populationOf) > capacity)
        {
            return ArmySave.OverHousing;
        }

        if (ArmyTraining.Unexplained(connection, accountId, own, reports, now, trainSecondsOf).Count > 0)
        {
            return ArmySave.NotTrained;
        }

        var stamp = now.ToUnixTimeSeconds();
        foreach (var report in reports)
        {
            connection.Command(
                    """
                    INSERT INTO player_armies (account_id, idcharacter, level, qty, in_progress, progress_counter, total_time, updated)
                    VALUES ($a, $c, 1, $q, $p, $pc, $t, $u)
                    ON CONFLICT (account_id, idcharacter) DO UPDATE SET
                        qty = $q, in_progress = $p, progress_counter = $pc, total_time = $t, updated = $u
                    """,
                    ("$a", accountId), ("$c", report.IdCharacter), ("$q", report.Qty), ("$p", report.InProgress),
                    ("$pc", report.ProgressCounter), ("$t", report.TotalTime), ("$u", stamp))
                .ExecuteNonQuery();
        }

        ArmyTraining.RememberCrystals(connection, accountId);
        return ArmySave.Saved;
    }
}
