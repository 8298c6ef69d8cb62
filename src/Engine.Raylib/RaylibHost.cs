using Raylib_cs;

namespace Engine.RaylibBackend;

public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Game";

    /// <summary>Saved as PNG when the app quits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Asked after each frame's step for a path to save that frame at as PNG (null: none).</summary>
    public Func<string?>? ScreenshotRequest { get; init; }

    /// <summary>Quit after this many frames; frames are then stepped at exactly 1/60 s, so pictures repeat.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Smooth edges by multisampling (costly on a software renderer).</summary>
    public bool Antialias { get; init; }

    /// <summary>Frames a second to wait for; 0 runs as fast as the machine can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Told the milliseconds of each frame's own work: stepping, drawing and presenting.</summary>
    public Action<double>? FrameTimed { get; init; }

    /// <summary>Told after each frame what the scene drew (benchmarks).</summary>
    public Action<RenderStats>? FrameDrawn { get; init; }

    /// <summary>Keeps what the scene sent (benchmarks); written to its folder when the loop ends.</summary>
    public QuadRecording? Recording { get; init; }

    /// <summary>
    /// Fewer frames a second once the player has done nothing for a few seconds, fewer still without
    /// the focus; any input brings the full rate back. Only with a <see cref="TargetFps"/> and no <see cref="MaxFrames"/>.
    /// </summary>
    public bool Rest { get; init; } = true;
}

/// <summary>Opens the window and runs the engine loop once per displayed frame.</summary>
public static class RaylibHost
{
    private const float FixedFrame = 1f / 60f;

    private const long CollectAfterReleased = 16L << 20;

    /// <summary>Runs until the window closes, the game quits or the frame budget ends; returns the exit code.</summary>
    public static int Run(EngineRuntime runtime, WindowOptions options, Action? onFirstFrame = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(options.Antialias ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            runtime.Log.Error("The window could not be opened (is a display available?).");
            return 1;
        }

        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        ButtonPresses.TryInstall(runtime.Log);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));

        // released in the finally below, before the window (and its graphics context) goes
        var audio = RaylibAudioDevice.TryOpen(runtime.Log);
        runtime.Audio.Device = audio;
        WarmUpMipmaps();
        var textures = new TextureCache();
        var atlas = new SpriteAtlas(textures);
        var fonts = new FontProvider(runtime.Log);
        var scene = new SceneRenderer(runtime, textures, atlas, options.Recording);
        var ui = new UiRenderer(runtime, textures, fonts);
        var wasMinimized = false;
        var shown = false;
        long frames = 0;
        var rest = options.Rest && options.TargetFps > 0 && options.MaxFrames == null ? new FrameRest(options.TargetFps) : null;
        var fps = options.TargetFps;
        var (lastWidth, lastHeight) = (0, 0);

        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose() || runtime.QuitRequested)
                {
                    break;
                }

                // a window not yet shown reads as minimised; only a shown window can go away
                var minimized = Raylib.IsWindowMinimized();
                if (!minimized)
                {
                    shown = true;
                }

                if (shown && minimized != wasMinimized)
                {
                    if (minimized)
                    {
                        runtime.GoToBackground();
                    }
                    else
                    {
                        runtime.ReturnFromBackground();
                    }

                    wasMinimized = minimized;
                }

                runtime.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
                runtime.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
                var input = !minimized && InputMapper.Read(runtime.Input, 1f, 1f);
                if (rest != null)
                {
                    // a window made larger or smaller is the player at it too; a battle runs at its own pace
                    var resized = (runtime.Screen.Width, runtime.Screen.Height) != (lastWidth, lastHeight);
                    (lastWidth, lastHeight) = (runtime.Screen.Width, runtime.Screen.Height);
                    var next = rest.Next(input || resized, !minimized && Raylib.IsWindowFocused(), runtime.FrameDriver != null, Raylib.GetTime());
                    if (next != fps)
                    {
                        fps = next;
                        Raylib.SetTargetFPS(fps);
                    }
                }

                var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
                var dt = options.MaxFrames != null || frames == 0 ? FixedFrame : Raylib.GetFrameTime();
                runtime.RunFrame(dt);
                if (frames == 0)
                {
                    onFirstFrame?.Invoke();
                }

                var capture = options.ScreenshotRequest?.Invoke();
                if (capture != null)
                {
                    textures.DrawEveryPicture();
                }

                DrawFrame(scene, ui, capture);
                if (capture != null)
                {
                    runtime.Log.Info($"Screenshot saved to {capture}.");
                }

                if (textures.ReleasedBytes >= CollectAfterReleased)
                {
                    // the pictures of a new scene went to the graphics side: their copies go now, not at some later frame's collection
                    textures.ReleasedBytes = 0;
                    GC.Collect();
                }

                options.FrameTimed?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
                options.FrameDrawn?.Invoke(scene.Stats);
                frames++;
                if (options.MaxFrames is { } max && frames >= max)
                {
                    break;
                }
            }

            if (options.ScreenshotPath != null)
            {
                // the last picture, drawn once more and read back before it is shown
                textures.DrawEveryPicture();
                DrawFrame(scene, ui, options.ScreenshotPath);
                runtime.Log.Info($"Screenshot saved to {options.ScreenshotPath} ({scene.DrawnObjects} objects, {ui.DrawnWidgets} widgets drawn).");
            }

            if (options.Recording is { } recording)
            {
                foreach (var texture in atlas.Textures.Concat(textures.Textures))
                {
                    recording.Texture(texture);
                }

                recording.Save();
            }

            runtime.Quit();
        }
        finally
        {
            runtime.Audio.Device = null;
            ui.Dispose();
            scene.Dispose();
            fonts.Dispose();
            atlas.Dispose();
            textures.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }

        return 0;
    }

    // the graphics side's first mipmaps of a page cost a software renderer far more than later ones
    // (it prepares how it makes them): that is paid here, before the first frame, not in the frame
    // that first packs the village's pictures
    private static void WarmUpMipmaps()
    {
        var image = Raylib.GenImageColor(64, 64, new Raylib_cs.Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.UnloadTexture(texture);
    }

    private static void DrawFrame(SceneRenderer scene, UiRenderer ui, string? capture)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(scene.Background.ToRaylib());
        scene.Draw();
        ui.Draw();
        if (capture != null)
        {
            var dir = Path.GetDirectoryName(capture);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            Rlgl.DrawRenderBatchActive(); // what is still batched must reach the frame before it is read
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, capture);
            Raylib.UnloadImage(image);
        }

        Raylib.EndDrawing();
    }
}
