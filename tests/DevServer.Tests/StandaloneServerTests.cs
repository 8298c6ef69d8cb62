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

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public async Task A_stop_signal_ends_the_server_within_a_second(string signal)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var server = Start();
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
        var ended = server.WaitForExit(TimeSpan.FromSeconds(5));
        var took = clock.Elapsed;
        if (!ended)
        {
            server.Kill();
        }

        Assert.True(ended && took < TimeSpan.FromSeconds(1), $"the server was still running {took.TotalMilliseconds:0} ms after signal {signal}: {await errors}");
        await output;
        Assert.Equal(0, server.ExitCode);
    }

    private Process Start()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "DevServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data-dir", _dir })
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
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
