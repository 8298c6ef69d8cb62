namespace DevServer.Tests;

/// <summary>
/// A test whose servers keep their database in a file of a folder of its own, so that it can stop a
/// server, read or change the file, and start another on it. The folder goes when the test ends.
/// </summary>
public abstract class FileDatabaseTest : IDisposable
{
    protected readonly string _folder = Path.Combine(Path.GetTempPath(), "devserver-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>The database file the servers of <see cref="FileDatabase"/> keep.</summary>
    protected string DatabaseFile => Path.Combine(_folder, "devserver.db");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>The server's options for a database in the test's folder.</summary>
    protected void FileDatabase(DevServerOptions options)
    {
        options.InMemoryDatabase = false;
        options.DataDirectory = _folder;
    }
}
