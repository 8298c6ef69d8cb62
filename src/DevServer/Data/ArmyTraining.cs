using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>
/// Whether the ready units of a stock report were trained: each type trains one unit after another
/// in its own queue, so the units that became ready since the type's last report are at most what
/// its training time covers, from the seconds already spent on its front unit through the time
/// passed (with the clock's slack). What lies beyond was bought with crystals (the training
/// speed-up), or is the tutorial's gift in its first part. The mana of the units is not checked here.
/// </summary>
internal static class ArmyTraining
{
    /// <summary>The units the tutorial's first battle gives beyond any training.</summary>
    public const int TutorialGift = 5;

    /// <summary>
    /// The types of the report whose ready units are more than their training explains, none when
    /// every one is explained. <paramref name="trainSecondsOf"/> gives a type's seconds for one unit.
    /// </summary>
    public static List<int> Unexplained(
        SqliteConnection connection, long accountId, IReadOnlyList<ArmyRow> own, IReadOnlyList<ArmyReport> reports,
        DateTimeOffset now, Func<int, int> trainSecondsOf)
    {
        ArgumentNullException.ThrowIfNull(trainSecondsOf);
        var gift = Tutorials.Get(connection, accountId) <= Tutorials.SecondTutorialStart ? TutorialGift : 0;
        var skipped = new List<(int Type, double Seconds)>();
        foreach (var report in reports)
        {
            var row = own.FirstOrDefault(r => r.IdCharacter == report.IdCharacter);
            var gained = report.Qty - (row?.Qty ?? 0);
            var seconds = trainSecondsOf(report.IdCharacter);
            if (gained <= gift || seconds <= 0)
            {
                continue;
            }

            // a type never reported before had no queue to train from
            var covered = row == null ? 0 : row.ProgressCounter + Math.Max(0, now.ToUnixTimeSeconds() - row.Updated) + VillageChecks.ClockSlack.TotalSeconds;
            var needed = (double)(gained - gift) * seconds - covered;
            if (needed > 0)
            {
                skipped.Add((report.IdCharacter, needed));
            }
        }

        if (skipped.Count == 0 || SpeedUpPaid(connection, accountId, skipped.Sum(s => SpeedUpPrice((int)Math.Ceiling(s.Seconds)))))
        {
            return [];
        }

        return skipped.Select(s => s.Type).ToList();
    }

    /// <summary>
    /// The money part of a training speed-up: whether the player's crystals have fallen by at least
    /// <paramref name="crystals"/> since the last accepted stock report. The client takes the price
    /// and reports the crystals (3002) before the stock.
    /// </summary>
    public static bool SpeedUpPaid(SqliteConnection connection, long accountId, long crystals)
    {
        var now = Purses.Get(connection, accountId, Purses.Crystal) ?? 0;
        var before = connection.Command("SELECT crystals FROM army_crystals WHERE account_id = $a", ("$a", accountId)).ExecuteScalar() is long c ? c : now;
        return before - now >= crystals;
    }

    /// <summary>Keeps the crystals the player holds at an accepted stock report, from which the next speed-up pays.</summary>
    public static void RememberCrystals(SqliteConnection connection, long accountId) =>
        connection.Command(
                "INSERT INTO army_crystals (account_id, crystals) VALUES ($a, $c) ON CONFLICT (account_id) DO UPDATE SET crystals = $c",
                ("$a", accountId), ("$c", Purses.Get(connection, accountId, Purses.Crystal) ?? 0))
            .ExecuteNonQuery();

    /// <summary>
    /// The client's crystal price of a time left: a line through (1 s, 0), (60 s, 1), (1 h, 50),
    /// (1 day, 500) and (1 week, 2000), going on beyond a week, rounded up, at least 1.
    /// </summary>
    public static int SpeedUpPrice(int seconds)
    {
        (double S, double C)[] points = [(1, 0), (60, 1), (3600, 50), (86400, 500), (604800, 2000)];
        var segment = seconds < 60 ? 0 : seconds < 3600 ? 1 : seconds < 86400 ? 2 : 3;
        var (s0, c0) = points[segment];
        var (s1, c1) = points[segment + 1];
        var price = (int)Math.Ceiling(c0 + ((seconds - s0) * (c1 - c0) / (s1 - s0)));
        return price < 2 ? 1 : price;
    }
}
