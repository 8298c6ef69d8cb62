/*
 * Plays a short generated sunrise as an intro clip, then replaces the scene with the loading
 * scene. Register must run before the scene is loaded, since it registers both the frame sprites
 * and the scene builder. Build then lays out the screen image and title, hands the player a
 * delegate that loads those frames, and attaches the script to the player's object. From OnStart a
 * coroutine prepares and plays the clip, waits for its end and loads the next scene. DrawSunrise
 * paints a frame from its progress value alone.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Startup;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>The first scene: plays the intro clip, then goes to the loading scene alone.</summary>
public sealed class SplashSceneScript : Component
{
    public const string SceneName = "01_SplashScene";
    /// <summary>
    /// Sets the number of frames registered and loaded, and the pace of the sunrise and the title.
    /// It must stay above 4, because FrameTotal - 1 and FrameTotal - 4 are used as divisors.
    /// </summary>
    public const int FrameTotal = 20;

    /// <summary>Seconds to wait for a frame count before going on without the clip.</summary>
    public const float FrameCountPatience = 2f;

    public FrameVideoPlayer? videoPlayer;
    public Routine? playVideoRoutine;

    protected override void OnStart()
    {
        playVideoRoutine = StartRoutine(PlayVideo());
    }

    /// <summary>
    /// Without a player, or when no frame count arrives in time, playback is skipped but the
    /// loading scene is still loaded.
    /// </summary>
    private IEnumerator PlayVideo()
    {
        if (videoPlayer != null)
        {
            videoPlayer.Prepare();
            yield return Wait.Until(() => videoPlayer.isPrepared);

            var waited = 0f;
            while (videoPlayer.frameCount == 0 && waited < FrameCountPatience)
            {
                // Unscaled time keeps this timeout running even if the game's time scale is zero.
                waited += Time.UnscaledDeltaTime;
                yield return null;
            }

            var endFrame = (long)videoPlayer.frameCount;
            if (endFrame > 0)
            {
                videoPlayer.Play();
                yield return Wait.Until(() => videoPlayer.frame >= endFrame);
            }

            videoPlayer.Stop();
        }

        Runtime.Scenes.Load(LoadingScene.Name, LoadMode.Single);
    }

    // --- the scene ---

    public static string FramePath(int i) => string.Create(CultureInfo.InvariantCulture, $"Generated/Splash/Frame/{i:00}");

    public static void Register(EngineRuntime runtime)
    {
        for (var i = 0; i < FrameTotal; i++)
        {
            var path = FramePath(i);
            // Progress runs from 0 at frame 0 to exactly 1 at frame 19. Both path and t are
            // declared inside the loop, so each sprite's delegate captures its own values.
            var t = i / (float)(FrameTotal - 1);
            if (!runtime.Assets.Contains(path))
            {
                runtime.Assets.Register(path, () => new Sprite(path, 480, 270, () => DrawSunrise(t)));
            }
        }

        runtime.Scenes.Register(SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        var assets = EngineRuntime.Current.Assets;
        var canvas = Ui.CreateCanvas("SplashCanvas");
        var screen = Ui.CreateImage(canvas.Owner, "VideoScreen", null, Color.White);
        screen.Rect.StretchToParent();
        screen.RaycastTarget = false;

        // the title grows with the clip; the pictures carry the sunrise
        var title = Ui.CreateText(canvas.Owner, "Title", GameInfo.Title, 120, new Color(1f, 0.92f, 0.5f));
        title.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 140), new Vector2(1600, 200));
        title.Bold = true;
        var shadow = Ui.CreateText(canvas.Owner, "TitleShadow", GameInfo.Title, 120, new Color(0.25f, 0.1f, 0.05f, 0.8f));
        shadow.Rect.Place(UiAnchor.MiddleCenter, new Vector2(6, 134), new Vector2(1600, 200));
        shadow.Bold = true;
        // The shadow is created after the title, so it takes the title's sibling index to be drawn
        // beneath it.
        shadow.Owner.SiblingIndex = title.Owner.SiblingIndex;

        var holder = new SceneObject("SplashSceneScript");
        var player = holder.AddComponent<FrameVideoPlayer>();
        player.targetImage = screen;
        player.frameRate = 10f;
        // Loads the frames in index order under the same FramePath keys that Register uses.
        player.clip = () => Enumerable.Range(0, FrameTotal).Select(i => assets.Load<Sprite>(FramePath(i))!).ToArray();
        player.FrameShown += f =>
        {
            // Scale is 0.3 at frame 0, 0.65 at frame 8 and 1 from frame 16 on, so the title holds
            // full size for the last frames.
            var grow = 0.3f + (0.7f * MathF.Min(1f, f / (float)(FrameTotal - 4)));
            title.Transform.LocalScale = new Vector3(grow);
            shadow.Transform.LocalScale = new Vector3(grow);
        };
        // Matches the scale of frame 0, so the title doesn't jump when the first frame is shown.
        title.Transform.LocalScale = new Vector3(0.3f);
        shadow.Transform.LocalScale = new Vector3(0.3f);
        holder.AddComponent<SplashSceneScript>().videoPlayer = player;
    }

    /// <summary>One frame of the sunrise over the village's hills; <paramref name="t"/> runs 0 to 1.</summary>
    internal static ImageData DrawSunrise(float t)
    {
        var p = new Painter(480, 270);
        var top = Color.Lerp(new Color(0.1f, 0.08f, 0.25f), new Color(0.35f, 0.6f, 0.92f), t);
        var low = Color.Lerp(new Color(0.55f, 0.22f, 0.3f), new Color(1f, 0.78f, 0.5f), t);
        p.Fill(Shape.Rect(0, 0, 480, 270), Brush.Vertical(0, 200, top, low));

        // Image y grows downward: the sun climbs from y 230 to y 80, and the hills painted later
        // cover its lower part at the start.
        var sunY = 230 - (150 * t);
        p.Fill(Shape.Circle(240, sunY, 70 + (20 * t)), Brush.Radial(new Vector2(240, sunY), 90, new Color(1f, 0.85f, 0.4f, 0.5f), new Color(1f, 0.7f, 0.3f, 0f)));
        p.Fill(Shape.Circle(240, sunY, 34), Brush.Radial(new Vector2(240, sunY), 34, new Color(1f, 0.98f, 0.75f), new Color(1f, 0.75f, 0.25f)));
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays stand 30 degrees apart and turn 0.8 radians over the clip, while their
            // length grows from 10 to 26 pixels.
            var a = (i * MathF.PI / 6f) + (t * 0.8f);
            var from = new Vector2(240 + (MathF.Cos(a) * 44), sunY + (MathF.Sin(a) * 44));
            var to = new Vector2(240 + (MathF.Cos(a) * (54 + (16 * t))), sunY + (MathF.Sin(a) * (54 + (16 * t))));
            p.DrawLine(from, to, 4, new Color(1f, 0.9f, 0.5f, 0.4f + (0.5f * t)));
        }

        var hillFar = Color.Lerp(new Color(0.12f, 0.18f, 0.2f), new Color(0.38f, 0.62f, 0.35f), t);
        var hillNear = Color.Lerp(new Color(0.08f, 0.14f, 0.12f), new Color(0.3f, 0.55f, 0.25f), t);
        p.Fill(Shape.Ellipse(110, 250, 220, 80), hillFar);
        p.Fill(Shape.Ellipse(400, 255, 220, 85), hillFar);
        p.Fill(Shape.Rect(0, 232, 480, 38), hillNear);

        // the village's roofs on the ridge
        var hut = Color.Lerp(new Color(0.1f, 0.08f, 0.08f), new Color(0.62f, 0.38f, 0.22f), t);
        var roof = Color.Lerp(new Color(0.12f, 0.06f, 0.06f), new Color(0.78f, 0.2f, 0.15f), t);
        foreach (var (x, s) in new[] { (70f, 1f), (110f, 0.8f), (370f, 1.1f), (415f, 0.75f) })
        {
            // Walls stand on y 214 and scale by s. For x 70 and s 1 they span x 58 to 82 and y 196
            // to 214, with the roof's tip at y 180.
            p.Fill(Shape.Rect(x - (12 * s), 214 - (18 * s), 24 * s, 18 * s), hut);
            p.Fill(Shape.Polygon(new Vector2(x - (17 * s), 214 - (18 * s)), new Vector2(x, 214 - (34 * s)), new Vector2(x + (17 * s), 214 - (18 * s))), roof);
        }

        return p.Image;
    }
}
