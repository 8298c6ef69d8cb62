using System.Diagnostics;
using System.Text.RegularExpressions;

namespace DevServer.Tests;

/// <summary>The development server run on its own, as its executable, and stopped by a signal.</summary>
public sealed partial class StandaloneServerTests : IDisposable
{
    private const string SigInt = "INT";
    private const string SigTerm = "TERM";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "devserver-standalone", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>Long enough for a loaded machine, far shorter than a stop that waits for good.</summary>
    private static readonly TimeSpan StopBound = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public async Task A_stop_signal_ends_the_server_cleanly(string signal)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // a signal this process ignores stays ignored in the server unless it is set back to its default
        var restore = IsIgnoredHere(signal);
        if (restore && !CanRestore(signal))
        {
            (signal, restore) = (SigTerm, false);
        }

        using var server = Start(restore ? signal : null);
        var address = await ListeningAddressAsync(server);

        // the server's log goes on after its first line: left unread, a full pipe would hold its stop
        var output = server.StandardOutput.ReadToEndAsync();
        var errors = server.StandardError.ReadToEndAsync();
        using (var client = new HttpClient())
        {
            using var content = new StringContent("{}");
            Assert.True((await client.PostAsync(address, content)).IsSuccessStatusCode);
        }

        using var kill = Process.Start("kill", ["-s", signal, server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var clock = Stopwatch.StartNew();
        await kill.WaitForExitAsync();
        Assert.Equal(0, kill.ExitCode);
        var ended = server.WaitForExit(StopBound);
        var took = clock.Elapsed;
        if (!ended)
        {
            server.Kill();
        }

        Assert.True(ended, $"the server was still running {took.TotalMilliseconds:0} ms after signal {signal}: {await errors}");
        await output;

        // 0, not the status of a process the signal ended: the server's own stop ran
        Assert.Equal(0, server.ExitCode);
    }

    [Fact]
    public async Task A_start_over_a_damaged_database_ends_with_a_clear_message_and_a_failure_exit()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "devserver.db");
        var damaged = "SQLite format 3\0 but nothing after it is a database"u8.ToArray();
        await File.WriteAllBytesAsync(file, damaged);

        using var server = Start(null);
        var errors = server.StandardError.ReadToEndAsync();
        var output = server.StandardOutput.ReadToEndAsync();
        var ended = server.WaitForExit(StopBound);
        if (!ended)
        {
            server.Kill();
        }

        Assert.True(ended, "the server went on over a damaged database");
        Assert.Equal(1, server.ExitCode);
        var said = await errors + await output;
        Assert.Contains("damaged", said, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", said, StringComparison.Ordinal);
        Assert.Equal(damaged, await File.ReadAllBytesAsync(file));
    }

    /// <summary>
    /// Starts the server; <paramref name="restoredSignal"/>, ignored by whoever started the tests (a
    /// background job of a script ignores INT), is set back to its default for the server.
    /// </summary>
    private Process Start(string? restoredSignal)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "DevServer.dll");
        var args = new List<string> { dll, "--urls", "http://127.0.0.1:0", "--data-dir", _dir };
        var program = "dotnet";
        if (restoredSignal != null)
        {
            args.InsertRange(0, [$"--default-signal={restoredSignal}", "dotnet"]);
            program = "/usr/bin/env";
        }

        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
    }

    /// <summary>Whether this process ignores the signal (its children then inherit that), as Linux tells.</summary>
    private static bool IsIgnoredHere(string signal)
    {
        const string status = "/proc/self/status";
        var number = signal == SigInt ? 2 : 15;
        var line = File.Exists(status) ? File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        return line != null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << (number - 1))) != 0;
    }

    private static bool CanRestore(string signal)
    {
        if (!File.Exists("/usr/bin/env"))
        {
            return false;
        }

        using var probe = Process.Start(new ProcessStartInfo("/usr/bin/env", [$"--default-signal={signal}", "true"])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        probe.WaitForExit();
        return probe.ExitCode == 0;
    }

    private static async Task<Uri> ListeningAddressAsync(Process server)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await server.StandardOutput.ReadLineAsync(cancel.Token) is { } line)
        {
            if (AddressLine().Match(line) is { Success: true } match)
            {
                return new Uri(match.Groups[1].Value);
            }
        }

        throw new InvalidOperationException($"The server ended without listening: {await server.StandardError.ReadToEndAsync()}");
    }

    [GeneratedRegex(@"^Development server at (http://\S+);")]
    private static partial Regex AddressLine();
}
