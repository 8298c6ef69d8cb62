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

    public static int Get(SqliteConnection connection, long accountId) =>
        connection.Command("SELECT checkpoint FROM tutorial_progress WHERE account_id = $a", ("$a", accountId))
            .ExecuteScalar() is long v ? (int)v : FirstTutorialStart;

    public static void Set(SqliteConnection connection, long accountId, int checkpoint) =>
        connection.Command(
                "INSERT INTO tutorial_progress (account_id, checkpoint) VALUES ($a, $c) ON CONFLICT (account_id) DO UPDATE SET checkpoint = $c",
                ("$a", accountId), ("$c", checkpoint))
            .ExecuteNonQuery();
}
