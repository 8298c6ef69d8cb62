/*
 * Starts the Node chat server as a child process for the tests and shuts it down again. The
 * constructor installs missing packages, launches the server and blocks until it prints the port
 * it listens on, so Port and Address are usable as soon as the object exists. The static Missing
 * is worked out once, and ChatServerFactAttribute reads it to skip tests where the server cannot
 * run.
 */
using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// The socket.io chat server of tests/ChatServer run with Node on a free loopback port, one per
/// test class. Its packages are installed with npm ci when they are missing.
/// </summary>
public sealed class ChatServer : IDisposable
{
    /// <summary>
    /// Shared by all instances, because test classes may run in parallel: the second one waits here
    /// and then finds the packages already present.
    /// </summary>
    private static readonly object InstallLock = new();
    private readonly Process _node;

    public ChatServer()
    {
        var folder = Folder ?? throw new InvalidOperationException("tests/ChatServer was not found above " + AppContext.BaseDirectory);
        lock (InstallLock)
        {
            if (!Directory.Exists(Path.Combine(folder, "node_modules", "socket.io")))
            {
                Run("npm", "ci --no-audit --no-fund", folder, TimeSpan.FromMinutes(4));
            }
        }

        var start = new ProcessStartInfo("node")
        {
            WorkingDirectory = folder,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 asks the system for a free port, so servers running side by side do not collide.
        foreach (var arg in new[] { "server.js", "0", "--exit-with-stdin" })
        {
            start.ArgumentList.Add(arg);
        }

        _node = Process.Start(start) ?? throw new InvalidOperationException("node did not start");
        // The error output is read in the background from the start, so a full pipe cannot block
        // the server and the text is at hand if the start fails.
        var errors = _node.StandardError.ReadToEndAsync();
        var first = _node.StandardOutput.ReadLineAsync();
        if (!first.Wait(TimeSpan.FromSeconds(30)) || first.Result is not { } line || !line.StartsWith("listening ", StringComparison.Ordinal))
        {
            // The process is stopped before its errors are collected, since reading to the end
            // completes when the error stream closes.
            Stop();
            throw new InvalidOperationException("the chat server did not start: " + (errors.Wait(TimeSpan.FromSeconds(2)) ? errors.Result : string.Empty));
        }

        // A first line of "listening 50123" gives port 50123.
        Port = int.Parse(line["listening ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    public int Port { get; }

    public string Address => $"http://127.0.0.1:{Port}";

    /// <summary>The reason the chat tests cannot run here, or null when they can.</summary>
    public static string? Missing { get; } = FindMissing();

    private static string? Folder { get; } = FindFolder();

    public void Dispose() => Stop();

    private void Stop()
    {
        try
        {
            // the server ends when its input closes; the kill is for one that does not
            _node.StandardInput.Close();
            if (!_node.WaitForExit(5000))
            {
                _node.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }

        _node.Dispose();
    }

    private static string? FindFolder()
    {
        // Climbs from the test binaries to the root of the drive. Looking for server.js, and not
        // just the folder, keeps an empty directory from counting as a match.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var folder = Path.Combine(dir.FullName, "tests", "ChatServer");
            if (File.Exists(Path.Combine(folder, "server.js")))
            {
                return folder;
            }
        }

        return null;
    }

    private static string? FindMissing()
    {
        if (FindFolder() == null)
        {
            return "tests/ChatServer is not in this checkout";
        }

        try
        {
            Run("node", "--version", AppContext.BaseDirectory, TimeSpan.FromSeconds(30));
            return null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "Node is not installed, so the socket.io chat server cannot run (install node and npm)";
        }
    }

    private static void Run(string program, string arguments, string folder, TimeSpan timeout)
    {
        using var p = Process.Start(new ProcessStartInfo(program, arguments)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException(program + " did not start");
        // Both outputs are drained while waiting; a child that filled either pipe would otherwise
        // stall until the timeout. On a timeout the whole tree is killed, because npm starts
        // processes of its own.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} {arguments} took longer than {timeout}");
        }

        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {arguments} failed ({p.ExitCode}): {output.Result}{errors.Result}");
        }
    }
}

/// <summary>A test that needs the chat server; skipped, saying why, where Node is missing.</summary>
public sealed class ChatServerFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped with that text instead of running it.
    /// </summary>
    public ChatServerFactAttribute()
    {
        if (ChatServer.Missing is { } why)
        {
            Skip = why;
        }
    }
}
