/*
 * Runs Program.CreateRuntime twice on one log path, first with the file missing and then with it
 * present under a wider mode, and reads the resulting permissions from the file system. Dispose
 * removes the test's folder tree afterwards.
 */
using App;

namespace App.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "app-log-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // On Windows the test returns before it makes the folder, and deleting a missing one
        // throws.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void The_developer_log_file_and_the_folders_made_for_it_are_the_owners_alone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var path = Path.Combine(_dir, "logs", "game.log");
        var settings = AppSettings.Parse(new[] { "--headless", "--data-dir", Path.Combine(_dir, "data"), "--log", path }, _ => null);
        Program.CreateRuntime(settings, out var writer).Log.Info("a line");
        // Disposing the writer flushes the line and frees the file before it is read.
        writer!.Dispose();

        Assert.Equal("a line" + Environment.NewLine, File.ReadAllText(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));

        // a log left readable by others is closed when the next run writes it anew
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        // The file now has mode 0644, readable by group and others.
        Program.CreateRuntime(settings, out writer);
        writer!.Dispose();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // Length 0 shows that the second run emptied the file and did not append to it.
        Assert.Equal(0, new FileInfo(path).Length);
    }
}
