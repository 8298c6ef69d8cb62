using DevServer.Data;
using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Handlers;

/// <summary>The frame of a request on the caller's own village.</summary>
internal static class VillageRun
{
    /// <summary>
    /// Runs <paramref name="work"/> in one transaction at one instant, read under the database's gate,
    /// on the caller's village, which is made first when the account has none yet.
    /// </summary>
    public static Task<T> InVillageAsync<T>(
        this Database database, long accountId, MasterData master, TimeProvider time, Func<SqliteConnection, DateTimeOffset, T> work, CancellationToken cancel) =>
        database.RunAsync(c =>
        {
            var now = time.GetUtcNow();
            Villages.Ensure(c, accountId, master, now);
            return work(c, now);
        }, cancel);
}
