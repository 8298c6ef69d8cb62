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
    private readonly Action<SqliteConnection>? _configure;

    // An in-memory database lives only while some connection to it is open.
    private SqliteConnection? _keepAlive;
    private bool _disposed;

    private Database(string connectionString, SqliteConnection? keepAlive, Action<SqliteConnection>? configure)
    {
        _connectionString = connectionString;
        _keepAlive = keepAlive;
        _configure = configure;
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
            return Migrated(new Database(builder.ToString(), keepAlive, options.ConfigureConnection), null);
        }

        var path = options.DatabasePath;
        builder.Mode = SqliteOpenMode.ReadWrite;
        try
        {
            OwnerOnlyFiles.CreateFolderOf(path);
            if (!File.Exists(path))
            {
                CreateNew(path, builder, options.ConfigureConnection);
            }
            else
            {
                // the file holds every player's keys and guest e-mails; SQLite gives its journals the file's mode
                OwnerOnlyFiles.Ensure(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DevServerStartException($"The database {path} could not be made: {ex.Message}", ex);
        }

        builder.DataSource = path;
        return Migrated(new Database(builder.ToString(), null, options.ConfigureConnection), path);
    }

    /// <summary>
    /// A new file is built whole beside its place and moved in only once its schema is written, so a
    /// start that fails (a full disk) leaves no empty or half-made database where the next start looks.
    /// </summary>
    private static void CreateNew(string path, SqliteConnectionStringBuilder builder, Action<SqliteConnection>? configure)
    {
        var fresh = path + ".new";
        File.Delete(fresh);
        File.Delete(fresh + "-journal");
        try
        {
            OwnerOnlyFiles.Open(fresh, FileMode.CreateNew).Dispose();
            var made = new SqliteConnectionStringBuilder(builder.ToString()) { DataSource = fresh, Pooling = false };
            Migrated(new Database(made.ToString(), null, configure), path).Dispose();
            File.Move(fresh, path, overwrite: false);
        }
        finally
        {
            File.Delete(fresh);
            File.Delete(fresh + "-journal");
        }
    }

    /// <summary>The database checked and brought to the latest schema in one transaction, or a start failure that changed nothing.</summary>
    private static Database Migrated(Database database, string? path)
    {
        try
        {
            database.Run(connection =>
            {
                Check(connection, path);
                var version = Schema.Migrate(connection);
                AuthoredClans.Ensure(connection);
                return version;
            });
            return database;
        }
        catch (SqliteException ex)
        {
            database.Dispose();
            var where = path ?? "in memory";
            throw new DevServerStartException(
                IsDamage(ex.SqliteErrorCode)
                    ? $"The database {where} is damaged ({ex.Message.TrimEnd('.')}); it was left as it is. Restore a copy, or move it aside to start with an empty one."
                    : $"The database {where} could not be opened or updated ({ex.Message.TrimEnd('.')}); it was left as it was.",
                ex);
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    /// <summary>A damaged file is refused before anything is written to it.</summary>
    private static void Check(SqliteConnection connection, string? path)
    {
        using var reader = connection.Command("PRAGMA quick_check").ExecuteReader();
        var problems = new List<string>();
        while (reader.Read() && problems.Count < 3)
        {
            if (reader.GetString(0) is var line && line != "ok")
            {
                problems.Add(line);
            }
        }

        if (problems.Count > 0)
        {
            throw new DevServerStartException(
                $"The database {path ?? "in memory"} is damaged ({string.Join("; ", problems)}); it was left as it is. Restore a copy, or move it aside to start with an empty one.");
        }
    }

    /// <summary>Codes of a file that is not a sound database.</summary>
    private static bool IsDamage(int code) => (code & 0xFF) is SqliteCodes.Corrupt or SqliteCodes.NotADatabase;

    /// <summary>
    /// Whether a failure is the machine's, not the request's: the disk is full or read-only, the file
    /// cannot be read or written, or another process holds it. Such a write is rolled back whole.
    /// </summary>
    public static bool IsStorageFault(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: var code }
        && (code & 0xFF) is SqliteCodes.Full or SqliteCodes.ReadOnly or SqliteCodes.IoError or SqliteCodes.CantOpen
            or SqliteCodes.Busy or SqliteCodes.Locked or SqliteCodes.Permission or SqliteCodes.Corrupt or SqliteCodes.NotADatabase;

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
        _configure?.Invoke(connection);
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

/// <summary>SQLite's primary result codes that the server tells apart.</summary>
internal static class SqliteCodes
{
    public const int Permission = 3;
    public const int Busy = 5;
    public const int Locked = 6;
    public const int ReadOnly = 8;
    public const int IoError = 10;
    public const int Corrupt = 11;
    public const int Full = 13;
    public const int CantOpen = 14;
    public const int NotADatabase = 26;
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
