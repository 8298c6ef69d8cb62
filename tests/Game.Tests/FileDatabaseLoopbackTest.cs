using Microsoft.Data.Sqlite;

namespace Game.Tests;

/// <summary>
/// A loopback game whose development server keeps its database in a file of a folder of its own, so
/// that a test can put the player where play would take long to reach, or read what the server
/// kept, with plain SQL. The server and the folder go when the test ends.
/// </summary>
public abstract class FileDatabaseLoopbackTest : LoopbackGameTest
{
    private readonly string _serverFolder;

    /// <param name="folderPrefix">The start of the server folder's name under the temporary folder.</param>
    protected FileDatabaseLoopbackTest(string folderPrefix)
        : this(new DirectoryInfo(Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"))))
    {
    }

    // the folder is named before the base is made, whose server options name it
    private FileDatabaseLoopbackTest(DirectoryInfo serverFolder)
        : base(configure: o =>
        {
            o.InMemoryDatabase = false;
            o.DataDirectory = serverFolder.FullName;
        })
    {
        _serverFolder = serverFolder.FullName;
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_serverFolder))
        {
            Directory.Delete(_serverFolder, recursive: true);
        }
    }

    /// <summary>Runs statements on the server's database; the rows they changed.</summary>
    protected int ServerExecute(string sql) => OnServerDatabase(sql, c => c.ExecuteNonQuery());

    /// <summary>The first column of the query's first row, null without one.</summary>
    protected object? ServerScalar(string query) => OnServerDatabase(query, c => c.ExecuteScalar());

    /// <summary>The query's one figure; 0 without a row or for NULL.</summary>
    protected double ServerNumber(string query) =>
        ServerScalar(query) is { } v and not DBNull ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : 0;

    private T OnServerDatabase<T>(string sql, Func<SqliteCommand, T> work)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_serverFolder, "devserver.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return work(command);
    }
}
