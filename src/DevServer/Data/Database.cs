using Microsoft.Data.Sqlite;
using VillageGame.Files;

namespace DevServer.Data;

/// <summary>
/// The server's SQLite database. Work runs one unit at a time, each in its own transaction:
/// a development server sees one player, and serial access keeps every multi-step change whole.
/// </summary>
internal sealed class Database : IDisposable
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _gate = new(1, 1);

    // An in-memory database lives only while some connection to it is open.
    private SqliteConnection? _keepAlive;
    private bool _disposed;

    private Database(string connectionString, SqliteConnection? keepAlive)
    {
        _connectionString = connectionString;
        _keepAlive = keepAlive;
    }

    public static Database Open(DevServerOptions options)
    {
        var builder = new SqliteConnectionStringBuilder { ForeignKeys = true, DefaultTimeout = 30 };
        SqliteConnection? keepAlive = null;
        if (options.InMemoryDatabase)
        {
            builder.DataSource = $"devserver-{Guid.NewGuid():N}";
            builder.Mode = SqliteOpenMode.Memory;
            builder.Cache = SqliteCacheMode.Shared;
            keepAlive = new SqliteConnection(builder.ToString());
            keepAlive.Open();
        }
        else
        {
            // the file holds every player's keys and guest e-mails; SQLite gives its journals the file's mode
            var path = options.DatabasePath;
            OwnerOnlyFiles.CreateFolderOf(path);
            OwnerOnlyFiles.Ensure(path);
            builder.DataSource = path;
            builder.Mode = SqliteOpenMode.ReadWriteCreate;
        }

        var database = new Database(builder.ToString(), keepAlive);
        try
        {
            database.Run(Schema.Migrate);
            return database;
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    public async Task<T> RunAsync<T>(Func<SqliteConnection, T> work, CancellationToken cancel = default)
    {
        await _gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            return RunUnlocked(work);
        }
        finally
        {
            _gate.Release();
        }
    }

    public T Run<T>(Func<SqliteConnection, T> work)
    {
        _gate.Wait();
        try
        {
            return RunUnlocked(work);
        }
        finally
        {
            _gate.Release();
        }
    }

    private T RunUnlocked<T>(Func<SqliteConnection, T> work)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var transaction = connection.BeginTransaction();
        var result = work(connection);
        transaction.Commit();
        return result;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _keepAlive?.Dispose();
        _keepAlive = null;

        // Pooled connections would keep the file (or the in-memory database) open after the host is gone.
        using var pooled = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(pooled);
    }
}

internal static class SqliteExtensions
{
    /// <summary>A command on the connection's open transaction with named parameters ($name).</summary>
    public static SqliteCommand Command(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }
}
