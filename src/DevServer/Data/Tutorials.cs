using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>
/// The tutorial checkpoint of each player: 0 to 10 the first tutorial, 11 between the two, 12 to
/// 34 the second, 35 and above done. A new account is at 0.
/// </summary>
internal static class Tutorials
{
    public const int FirstTutorialStart = 0;
    public const int FirstTutorialLast = 10;
    public const int SecondTutorialStart = 11;
    public const int SecondTutorialLast = 34;

    /// <summary>The checkpoint the tutorial's battle steps back to: its attack button saves the step before it.</summary>
    public const int BattleStep = 3;

    /// <summary>The end of the second tutorial; every checkpoint from here on is done.</summary>
    public const int Done = SecondTutorialLast + 1;

    /// <summary>
    /// Whether a save (1005) of <paramref name="next"/> in tutorial <paramref name="type"/> ("1" or
    /// "2") follows the tutorial's order from the stored checkpoint: the same step again, or forward
    /// inside the part the type names (several steps at once, since saves that wait for the request
    /// lock all send the checkpoint of the moment they leave). The first part runs 0 to 11, its end;
    /// the second 12 to its end 35 and opens from 11 only once <paramref name="partTwoOpen"/> (the
    /// quest level that starts it has a star). The one step back is the battle's, to
    /// <see cref="BattleStep"/> from the step after it. A done tutorial stays done.
    /// </summary>
    public static bool FollowsOrder(int stored, int next, string type, bool partTwoOpen)
    {
        var (first, last) = type == "1" ? (FirstTutorialStart, SecondTutorialStart) : (SecondTutorialStart + 1, Done);
        if (next < first || next > last)
        {
            return false;
        }

        if (next == stored || (stored == BattleStep + 1 && next == BattleStep))
        {
            return true;
        }

        if (next < stored)
        {
            return false;
        }

        return type == "1" ? stored <= SecondTutorialStart : stored >= SecondTutorialStart && stored < Done && (stored > SecondTutorialStart || partTwoOpen);
    }

    public static int Get(SqliteConnection connection, long accountId) =>
        connection.Command("SELECT checkpoint FROM tutorial_progress WHERE account_id = $a", ("$a", accountId))
            .ExecuteScalar() is long v ? (int)v : FirstTutorialStart;

    public static void Set(SqliteConnection connection, long accountId, int checkpoint) =>
        connection.Command(
                "INSERT INTO tutorial_progress (account_id, checkpoint) VALUES ($a, $c) ON CONFLICT (account_id) DO UPDATE SET checkpoint = $c",
                ("$a", accountId), ("$c", checkpoint))
            .ExecuteNonQuery();
}
