using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Engine.RaylibBackend;
using DevServer;
using Game;
using Game.Net;
using Game.Startup;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppSettings settings;
        try
        {
            settings = AppSettings.Parse(args);
        }
        catch (SettingsException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        if (settings.ShowHelp)
        {
            Console.WriteLine(AppSettings.HelpText());
            return 0;
        }

        var steps = new List<ScriptStep>(ScriptSteps.FromPresses(settings.Presses));
        try
        {
            if (settings.ScriptFile != null)
            {
                steps.AddRange(ScriptSteps.Parse(File.ReadAllText(settings.ScriptFile)));
            }
        }
        catch (Exception ex) when (ex is SettingsException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{settings.ScriptFile}: {ex.Message}");
            return 2;
        }

        var runtime = CreateRuntime(settings, out var logWriter);
        DevServerHost? server = null;

        // a termination or an interrupt ends the game as closing its window does: the loop stops,
        // the quit callbacks send the logout and the preferences are written
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            runtime.Log.Info($"{context.Signal} received; quitting.");
            runtime.RequestQuit();
        }

        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        try
        {
            GameSettings.Current = GameSettings.Load();
            if (settings.Server != null)
            {
                GameSettings.Current.UseServer(settings.Server);
            }
            else
            {
                try
                {
                    server = StartDevServer(runtime);
                }
                catch (DevServerStartException ex)
                {
                    // a damaged database or a full disk: said plainly, the file left as it was
                    Console.Error.WriteLine($"The development server could not start: {ex.Message}");
                    return 1;
                }

                GameSettings.Current.UseServer(server.ApiAddress);
            }

            GameBootstrap.Register(runtime);
            WarmUpCode(server != null);
            DemoScene.Register(runtime);
            VillageShowcase.Register(runtime);
            runtime.Scenes.LoadNow(settings.FirstScene);
            // a script's pictures go beside the one taken on quitting
            var player = steps.Count > 0
                ? ScriptedPresses.Start(runtime, steps, Path.GetDirectoryName(settings.ScreenshotPath) ?? Directory.GetCurrentDirectory())
                : null;
            int code;
            if (settings.Headless)
            {
                RunHeadless(runtime, settings);
                runtime.Quit();
                code = 0;
            }
            else
            {
                code = RaylibHost.Run(runtime, new WindowOptions
                {
                    Width = settings.WindowWidth,
                    Height = settings.WindowHeight,
                    Title = GameInfo.Title,
                    MaxFrames = settings.Frames,
                    ScreenshotPath = settings.ScreenshotPath,
                    Antialias = settings.Msaa,
                    ScreenshotRequest = player != null ? player.TakeScreenshotRequest : null,

                    // a scripted session plays at the full rate: its player never touches the device
                    Rest = !settings.NoRest && player == null,
                });
            }

            // the logout sent on quitting gets a moment to leave
            HttpClientPoster.WaitForPending(TimeSpan.FromSeconds(2));
            return code != 0 ? code : runtime.Log.ErrorCount == 0 ? 0 : 1;
        }
        finally
        {
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            logWriter?.Dispose();
        }
    }

    /// <summary>
    /// The game's code compiled on a background thread while the splash and the loading scene run,
    /// so the frame that builds the village is not spent compiling it (and the in-process server's
    /// first answers are not either).
    /// </summary>
    public static CodeWarmUp WarmUpCode(bool withServer) =>
        CodeWarmUp.Start([typeof(GameBootstrap).Assembly, typeof(EngineRuntime).Assembly, typeof(RaylibHost).Assembly, .. withServer ? new[] { typeof(DevServerHost).Assembly } : []]);

    /// <summary>The built-in development server, on a free loopback port, keeping its state beside the game's.</summary>
    private static DevServerHost StartDevServer(EngineRuntime runtime)
    {
        var host = DevServerHost.StartAsync(new DevServerOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(runtime.DataDirectory, "devserver"),
            Signature = GameSettings.Current.Signature,
            IdTokenSecret = GameSettings.Current.GamesServicesDevSecret,
            StoreReceiptSecret = GameSettings.Current.StoreReceiptSecret,
        }).GetAwaiter().GetResult();
        runtime.Log.Info($"Development server at {host.ApiAddress}.");
        return host;
    }

    internal static EngineRuntime CreateRuntime(AppSettings settings, out StreamWriter? logWriter)
    {
        var runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = settings.DataDir,
            AppName = GameInfo.AppName,
            Seed = (ulong)Environment.TickCount64,
        });
        runtime.Screen.Width = settings.WindowWidth;
        runtime.Screen.Height = settings.WindowHeight;
        runtime.Log.AddSink(entry =>
        {
            if (entry.Level == LogLevel.Debug)
            {
                return; // the log file has them
            }

            if (entry.Level != LogLevel.Info)
            {
                Console.Error.WriteLine($"[{entry.Level.ToString().ToLowerInvariant()}] {entry.Text}");
            }
            else
            {
                Console.WriteLine(entry.Text);
            }
        });

        logWriter = null;
        if (settings.LogFile != null)
        {
            logWriter = DevLog.CreateFile(settings.LogFile);
            runtime.Log.AddSink(DevLog.TextWriterSink(logWriter));
            runtime.Log.ForcedOn = true;
        }

        return runtime;
    }

    /// <summary>Steps the loop without a window: as fast as possible with --frames, else at 60 frames a second.</summary>
    private static void RunHeadless(EngineRuntime runtime, AppSettings settings)
    {
        const float frame = 1f / 60f;
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (!runtime.QuitRequested && (settings.Frames == null || frames < settings.Frames))
        {
            runtime.Step(frame);
            frames++;
            if (settings.Frames == null)
            {
                var due = TimeSpan.FromSeconds(frames * frame) - clock.Elapsed;
                if (due > TimeSpan.Zero)
                {
                    runtime.Dispatcher.WaitForWork(due);
                }
            }
        }

        runtime.Log.Info($"Stopped after {frames} frames.");
    }
}
