using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>Runs the development server on its own, outside the game.</summary>
internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = CommandLine.Parse(args, Environment.GetEnvironmentVariable, out var help, out var error);
        if (help)
        {
            Console.WriteLine(CommandLine.Help);
            return 0;
        }

        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        options.ConfigureLogging = logging => logging.AddSimpleConsole(console => console.SingleLine = true);

        // Ctrl+C and a service manager's stop (SIGTERM) both end the server; the host keeps none
        // of its own, and a started host listens until it is stopped
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }

        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        DevServerHost host;
        try
        {
            host = await DevServerHost.StartAsync(options, stop.Token);
        }
        catch (Exception ex)
        {
            // a damaged database, a full disk, a port in use: said plainly, without a stack trace
            Console.Error.WriteLine($"The development server could not start: {ex.Message}");
            return 1;
        }

        await using (host)
        {
            Console.WriteLine($"Development server at {host.ApiAddress}; Ctrl+C or SIGTERM stops it.");
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
        }

        return 0;
    }
}
