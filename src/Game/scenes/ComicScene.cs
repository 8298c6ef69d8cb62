/*
 * Plays a four-panel intro through a FrameVideoPlayer and then leaves for the next scene by way of
 * a transition overlay. Register puts the panel sprites and the Build function into the runtime,
 * and Build makes the canvas, the player and this component and joins them. OnStart runs
 * PlayVideo, which prepares and plays the clip and ends in SkipComic, the same method the Skip
 * button calls. Since both may ask to leave, the skip routines share the overlay's load through
 * ao, and isHandedOver lets one of them start the next scene. The panels are painted in code by
 * DrawPanel.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Model;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>The intro comic: how the village was founded; then on to the pantheon choice or the main scene.</summary>
public sealed class ComicSceneScript : Component
{
    public const string SceneName = "04_ComicScene";

    /// <summary>
    /// Caption i belongs to panel i, and the length also sets how many panels are registered and
    /// played. DrawPanel has four sky colours, so a fifth caption would need a fifth sky there or
    /// the index runs out of range.
    /// </summary>
    public static readonly string[] Captions =
    {
        "Far from the old kingdom, a band of settlers set out on the road.",
        "At the edge of the wild forest they cleared a patch of land.",
        "Stone by stone, the first hall rose beside the river.",
        "A village was born. Now it needs a leader.",
    };

    private UserStatsStore? _userStats;

    /// <summary>
    /// Fetched from the asset store on first use and then kept; a store assigned beforehand is used
    /// instead.
    /// </summary>
    public UserStatsStore userStats
    {
        get => _userStats ??= Runtime.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore);
        set => _userStats = value;
    }

    /// <summary>
    /// May be null: PlayVideo then goes straight to SkipComic.
    /// </summary>
    public FrameVideoPlayer? videoPlayer;
    public Routine? playVideoRoutine;

    /// <summary>Not used.</summary>
    public bool isAlreadySkipped;

    /// <summary>
    /// The overlay load in progress, shared by overlapping skip routines; back to null once one of
    /// them hands over.
    /// </summary>
    public AsyncOp? ao;

    /// <summary>Set by the skip routine once it has handed over to the overlay.</summary>
    public bool isHandedOver { get; private set; }

    protected override void OnStart()
    {
        // the comic keeps playing while the window is in the background; nothing to switch here
        playVideoRoutine = StartRoutine(PlayVideo());
    }

    private IEnumerator PlayVideo()
    {
        if (videoPlayer != null)
        {
            // With dropping off, one slow update advances the clip by at most one picture, so no
            // panel or caption is passed over.
            videoPlayer.skipOnDrop = false;
            videoPlayer.Prepare();
            yield return Wait.Until(() => videoPlayer.isPrepared);
            var waited = 0f;
            // An empty clip is prepared but keeps a count of 0, so the wait is bounded. It uses
            // unscaled time, which runs on even when the game's time scale is 0.
            while (videoPlayer.frameCount == 0 && waited < SplashSceneScript.FrameCountPatience)
            {
                waited += Time.UnscaledDeltaTime;
                yield return null;
            }

            var end = (long)videoPlayer.frameCount;
            if (end > 0)
            {
                videoPlayer.Play();
                // The frame index goes one past the last picture: with four panels it reaches 4
                // only after panel 3 has had its full time.
                yield return Wait.Until(() => videoPlayer.frame >= end);
            }

            videoPlayer.Stop();
        }

        SkipComic();
    }

    /// <summary>Leaves the comic; also the skip control's action.</summary>
    public void SkipComic() => StartRoutine(SkipComicRoutine());

    private IEnumerator SkipComicRoutine()
    {
        // a second skip waits for the overlay the first one asked for
        ao ??= Runtime.Scenes.Load(TransitionSceneScript.SceneName, LoadMode.Additive);
        // The local copy is needed because another skip routine sets ao to null when it hands
        // over; reading ao inside the wait could then hit null.
        var pending = ao;
        yield return Wait.Until(() => pending.IsDone);
        // Two routines may wake from the same load. The first passes and sets the flag, the second
        // stops here, so the next scene is not requested twice.
        if (isHandedOver)
        {
            yield break;
        }

        isHandedOver = true;
        ao = null;
        // Missing user data counts as pantheon 0 and leads to the pantheon choice, as does any id
        // of 0 or less; an id of 3 leads to the main scene.
        var next = (userStats.userStatsData?.idpantheon ?? 0) <= 0 ? PantheonScene.SceneName : MainScene.SceneName;
        TransitionSceneScript.Instance?.LoadThisScene(next, SceneName, true);
    }

    // --- the scene ---

    public static string PanelPath(int i) => string.Create(CultureInfo.InvariantCulture, $"Generated/Comic/Panel/{i}");

    public static void Register(EngineRuntime runtime)
    {
        for (var i = 0; i < Captions.Length; i++)
        {
            var path = PanelPath(i);
            // The loop has a single i that every lambda would share, and by the time they run it
            // would be 4, outside the sky colours. The copy gives each panel its own index.
            var n = i;
            // A picture already registered under the path is kept, and the drawn panel only fills
            // the gap.
            if (!runtime.Assets.Contains(path))
            {
                runtime.Assets.Register(path, () => new Sprite(path, 480, 270, () => DrawPanel(n)));
            }
        }

        runtime.Scenes.Register(SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        var assets = EngineRuntime.Current.Assets;
        var canvas = Ui.CreateCanvas("ComicCanvas");
        Ui.CreateImage(canvas.Owner, "Backdrop", null, new Color(0.1f, 0.07f, 0.06f)).RaycastTarget = false;

        var frame = Ui.CreateImage(canvas.Owner, "PanelFrame", assets.Load<Sprite>(ImageFactory.PanelPath));
        frame.Rect.Place(UiAnchor.MiddleCenter, new Vector2(0, 60), new Vector2(1500, 860));
        var screen = Ui.CreateImage(frame.Owner, "VideoScreen");
        screen.Rect.StretchToParent(40, 40, 40, 40);
        screen.RaycastTarget = false;

        var caption = Ui.CreateText(canvas.Owner, "Caption", Captions[0], 44, new Color(1f, 0.95f, 0.8f));
        caption.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 50), new Vector2(1500, 90));
        caption.Bold = true;

        var holder = new SceneObject("ComicSceneScript");
        var player = holder.AddComponent<FrameVideoPlayer>();
        player.targetImage = screen;
        // 0.4 frames a second gives each panel 2.5 seconds, so four panels take 10.
        player.frameRate = 0.4f;
        // Runs when the player prepares, not here. The sprites must be registered by then, which
        // Register does before it registers the scene.
        player.clip = () => Enumerable.Range(0, Captions.Length).Select(i => assets.Load<Sprite>(PanelPath(i))!).ToArray();
        // The player also reports the end as frame 4; clamping it to 3 keeps the last caption in
        // place instead of reading past the array.
        player.FrameShown += f => caption.Text = Captions[(int)Math.Clamp(f, 0, Captions.Length - 1)];
        var comic = holder.AddComponent<ComicSceneScript>();
        // Must be set before PlayVideo checks it, or the comic is skipped without a panel shown.
        comic.videoPlayer = player;

        var skip = Ui.CreateButton(canvas.Owner, "ButtonSkip", "Skip", comic.SkipComic, new Vector2(220, 90), assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Yellow)));
        skip.Rect.Place(UiAnchor.UpperRight, new Vector2(-40, -30), new Vector2(220, 90));
    }

    private static readonly Color Ink = new(0.16f, 0.1f, 0.08f);

    /// <summary>One comic panel of the village's founding.</summary>
    internal static ImageData DrawPanel(int i)
    {
        var p = new Painter(480, 270);
        // One sky per panel, indexed by i, so i must be 0 to 3 even though the switch below has a
        // default.
        var skies = new[] { new Color(0.98f, 0.78f, 0.5f), new Color(0.55f, 0.75f, 0.95f), new Color(0.6f, 0.82f, 0.98f), new Color(0.99f, 0.7f, 0.45f) };
        p.Fill(Shape.Rect(0, 0, 480, 270), Brush.Vertical(0, 190, skies[i], new Color(1f, 0.95f, 0.85f)));
        p.Fill(Shape.Ellipse(240, 280, 360, 110), new Color(0.4f, 0.66f, 0.3f));
        switch (i)
        {
            case 0:
                // the road and a cart with its travellers
                p.Fill(Shape.Polygon(new Vector2(200, 270), new Vector2(280, 270), new Vector2(250, 190), new Vector2(232, 190)), new Color(0.8f, 0.68f, 0.45f));
                p.FillOutlined(Shape.RoundedRect(270, 175, 90, 45, 6), new Color(0.6f, 0.38f, 0.2f), Ink, 3);
                // The wheels come after the cart's body because they overlap it: their tops are at
                // y 211, the body's lower edge at 220.
                p.FillOutlined(Shape.Circle(285, 225, 14), new Color(0.45f, 0.3f, 0.15f), Ink, 3);
                p.FillOutlined(Shape.Circle(345, 225, 14), new Color(0.45f, 0.3f, 0.15f), Ink, 3);
                Person(p, 160, 200, new Color(0.25f, 0.45f, 0.8f));
                Person(p, 200, 208, new Color(0.8f, 0.3f, 0.3f));
                break;
            case 1:
                // the forest's edge, a campfire and an axe at work
                for (var x = 20; x < 480; x += 55)
                {
                    // The remainder staggers the trees without randomness, so the panel looks the
                    // same on each drawing: x 20 gives 140 % 25 = 15 and y 165, x 75 gives 0 and y
                    // 150.
                    Tree(p, x, 150 + ((x * 7) % 25));
                }

                p.Fill(Shape.Ellipse(240, 225, 110, 28), new Color(0.55f, 0.45f, 0.28f));
                p.Fill(Shape.Polygon(new Vector2(225, 225), new Vector2(240, 190), new Vector2(255, 225)), new Color(1f, 0.55f, 0.15f));
                p.Fill(Shape.Polygon(new Vector2(233, 225), new Vector2(240, 205), new Vector2(247, 225)), new Color(1f, 0.9f, 0.35f));
                Person(p, 300, 210, new Color(0.3f, 0.6f, 0.35f));
                break;
            case 2:
                // the first hall goes up
                p.FillOutlined(Shape.Rect(170, 150, 140, 80), new Color(0.72f, 0.7f, 0.66f), Ink, 3);
                // The roof's base at y 152 overlaps the wall's top at 150 and hides the wall's
                // upper outline; it also juts out 15 on each side.
                p.FillOutlined(Shape.Polygon(new Vector2(155, 152), new Vector2(240, 95), new Vector2(325, 152)), new Color(0.75f, 0.25f, 0.18f), Ink, 3);
                p.FillOutlined(Shape.RoundedRect(225, 185, 30, 45, 8), new Color(0.45f, 0.28f, 0.15f), Ink, 3);
                p.DrawLine(new Vector2(340, 230), new Vector2(340, 120), 5, new Color(0.5f, 0.35f, 0.2f));
                p.DrawLine(new Vector2(340, 125), new Vector2(300, 125), 4, new Color(0.5f, 0.35f, 0.2f));
                Person(p, 120, 210, new Color(0.8f, 0.6f, 0.2f));
                Person(p, 380, 212, new Color(0.25f, 0.45f, 0.8f));
                break;
            default:
                // the village at dusk with its banner
                foreach (var (x, y) in new[] { (90f, 200f), (150f, 215f), (330f, 212f), (395f, 198f) })
                {
                    // x is the hut's middle and y its base, with y growing downwards: the hut at
                    // (90, 200) has walls from 68 to 112 and a roof peak at y 145.
                    p.FillOutlined(Shape.Rect(x - 22, y - 30, 44, 30), new Color(0.8f, 0.62f, 0.4f), Ink, 2);
                    p.FillOutlined(Shape.Polygon(new Vector2(x - 30, y - 30), new Vector2(x, y - 55), new Vector2(x + 30, y - 30)), new Color(0.7f, 0.22f, 0.16f), Ink, 2);
                }

                p.FillOutlined(Shape.Rect(200, 120, 80, 100), new Color(0.7f, 0.7f, 0.72f), Ink, 3);
                p.FillOutlined(Shape.Rect(192, 105, 96, 20), new Color(0.6f, 0.6f, 0.63f), Ink, 3);
                p.DrawLine(new Vector2(240, 105), new Vector2(240, 50), 4, Ink);
                p.FillOutlined(Shape.Polygon(new Vector2(242, 52), new Vector2(285, 62), new Vector2(242, 74)), new Color(0.95f, 0.8f, 0.2f), Ink, 2);
                break;
        }

        // Drawn last so the border covers what reaches the picture's edge, such as the tree at x
        // 20, whose crown of radius 26 starts at -6.
        p.Outline(Shape.Rect(0, 0, 480, 270), 6, Ink);
        return p.Image;
    }

    /// <summary>
    /// x is the figure's middle and y is near its feet: the body runs from y - 30 to y + 2, and the
    /// head of radius 10 rests on its top.
    /// </summary>
    private static void Person(Painter p, float x, float y, Color cloth)
    {
        p.FillOutlined(Shape.RoundedRect(x - 10, y - 30, 20, 32, 8), cloth, Ink, 2);
        p.FillOutlined(Shape.Circle(x, y - 40, 10), new Color(0.96f, 0.8f, 0.62f), Ink, 2);
    }

    private static void Tree(Painter p, float x, float y)
    {
        p.Fill(Shape.Rect(x - 5, y, 10, 40), new Color(0.45f, 0.3f, 0.15f));
        p.FillOutlined(Shape.Circle(x, y - 10, 26), new Color(0.22f, 0.5f, 0.22f), Ink, 2);
    }
}
