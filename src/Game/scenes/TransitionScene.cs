using System.Collections;
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Core;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The overlay of every scene change after the splash: a curtain closes over the screen, the scenes
/// are swapped behind it, and it opens again. The clips are tweens of the two curtain halves.
/// </summary>
public sealed class TransitionSceneScript : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public TransitionSceneScript? Instance;
        public int isFunctionComplete;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public const string SceneName = "TransitionScene";
    public const string ClipTutup = "TransitionTutup";
    public const string ClipRolling = "TransitionRolling";
    public const string ClipBuka = "TransitionBuka";

    /// <summary>Seconds of the closing and of the opening clip.</summary>
    public const float CurtainSeconds = 0.5f;

    public static TransitionSceneScript? Instance { get => ThisRun.Instance; set => ThisRun.Instance = value; }

    /// <summary>Not used.</summary>
    public static int isFunctionComplete { get => ThisRun.isFunctionComplete; set => ThisRun.isFunctionComplete = value; }

    public bool isAnimationTutupFinished;
    public bool isAnimationBukaFinished;
    public bool animDone;
    public AsyncOp? aoUnload;
    public AsyncOp? aoLoad;
    public SceneObject? panelLoading;
    public UiImage? barLoading;
    public UiCanvas? thisCanvas;

    /// <summary>The two curtain halves and the emblem shown while closed.</summary>
    public UiRect? curtainLeft;
    public UiRect? curtainRight;
    public UiRect? rollingEmblem;

    /// <summary>Every clip played, in order, for whoever watches the overlay.</summary>
    public List<string> playedClips { get; } = new();

    private Tween? _clip;

    /// <summary>How closed the curtain is: 0 open, 1 covering the screen.</summary>
    public float Closed { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
    }

    /// <summary>With <paramref name="isGlobalTransition"/> swaps the scenes; without, only closes and opens.</summary>
    public void LoadThisScene(string sceneNext, string sceneNow, bool isGlobalTransition)
    {
        StartRoutine(isGlobalTransition ? LoadSceneAfterFinished(sceneNext, sceneNow) : CloseAndOpen());
    }

    public IEnumerator LoadSceneAfterFinished(string sceneNext, string sceneNow)
    {
        isAnimationTutupFinished = false;
        isAnimationBukaFinished = false;
        PlayAnimationController(ClipTutup);
        yield return Wait.Until(() => isAnimationTutupFinished);

        aoUnload = Runtime.Scenes.Unload(sceneNow);
        PlayAnimationController(ClipRolling);
        yield return Wait.Until(() => aoUnload.IsDone);

        aoLoad = Runtime.Scenes.Load(sceneNext, LoadMode.Additive);
        yield return Wait.Until(() => aoLoad.IsDone);
        var loaded = Runtime.Scenes.GetSceneByName(sceneNext);
        if (loaded != null)
        {
            // objects the new scene makes at run time belong to it, not to the overlay
            Runtime.Scenes.SetActiveScene(loaded);
        }

        StopRolling();
        PlayAnimationController(ClipBuka);
        yield return Wait.Until(() => isAnimationBukaFinished);

        Runtime.Scenes.Unload(SceneName);
    }

    /// <summary>Only closes and opens; the attack flow swaps what it needs in between.</summary>
    public IEnumerator CloseAndOpen()
    {
        isAnimationTutupFinished = false;
        isAnimationBukaFinished = false;
        PlayAnimationController(ClipTutup);
        yield return Wait.Until(() => isAnimationTutupFinished);
        PlayAnimationController(ClipBuka);
        yield return Wait.Until(() => isAnimationBukaFinished);
        Runtime.Scenes.Unload(SceneName);
        GameManager._instance?.ShowHandTutorial();
    }

    /// <summary>The main scene's sequence: the caller swaps the village while <see cref="animDone"/> is set.</summary>
    public IEnumerator TranslationAnimationControllerWithFlag()
    {
        isAnimationTutupFinished = false;
        isAnimationBukaFinished = false;
        animDone = false;
        PlayAnimationController(ClipTutup);
        yield return Wait.Until(() => isAnimationTutupFinished);

        animDone = true;
        PlayAnimationController(ClipRolling);
        while (GameManager._instance?.postManager is { isDone: false })
        {
            yield return null;
        }

        StopRolling();
        PlayAnimationController(ClipBuka);
        yield return Wait.Until(() => isAnimationBukaFinished);
        Runtime.Scenes.Unload(SceneName);

        // an own-map switch is over once its curtain is gone
        GameManager.isTransitionLoaded = false;

        // the searches can be asked for again
        var battleHud = GameManager._instance?.attackManager?.attackUI;
        foreach (var control in new[] { battleHud?.findMatchAttackUIGo, battleHud?.findNextGo })
        {
            if (control?.GetComponent<UiButton>() is { Interactable: false } button)
            {
                button.Interactable = true;
            }
        }
    }

    /// <summary>The clips' closing event: 1 is the open curtain, anything else the closed one.</summary>
    public void FinishAnimationController(int openValue)
    {
        if (openValue == 1)
        {
            isAnimationBukaFinished = true;
        }
        else
        {
            isAnimationTutupFinished = true;
        }
    }

    public void PlayAnimationController(string animationName)
    {
        playedClips.Add(animationName);
        var tweens = Runtime.Tweens;
        switch (animationName)
        {
            case ClipTutup:
                _clip?.Kill();
                SetEmblem(false);
                _clip = tweens.To(() => Closed, SetClosed, 1f, CurtainSeconds).SetEase(EaseType.OutBounce)
                    .SetTarget(this).OnComplete(() => FinishAnimationController(0));
                break;
            case ClipBuka:
                _clip?.Kill();
                SetEmblem(false);
                _clip = tweens.To(() => Closed, SetClosed, 0f, CurtainSeconds).SetEase(EaseType.InQuad)
                    .SetTarget(this).OnComplete(() => FinishAnimationController(1));
                break;
            case ClipRolling:
                SetClosed(1f);
                SetEmblem(true);
                if (rollingEmblem != null)
                {
                    rollingEmblem.Transform.LocalScale = Vector3.One;
                    tweens.To(() => rollingEmblem.Transform.LocalScale, v => rollingEmblem.Transform.LocalScale = v, new Vector3(1.15f), 0.35f)
                        .SetLoops(-1, LoopType.Yoyo).SetEase(EaseType.InOutSine).SetTarget(rollingEmblem);
                }

                break;
            default:
                Log.Warning($"The overlay has no clip '{animationName}'.");
                break;
        }
    }

    protected override void OnDestroyed()
    {
        Runtime.Tweens.Kill(this);
        if (rollingEmblem != null)
        {
            Runtime.Tweens.Kill(rollingEmblem);
        }
    }

    private void StopRolling()
    {
        if (rollingEmblem != null)
        {
            Runtime.Tweens.Kill(rollingEmblem);
        }

        SetEmblem(false);
    }

    private void SetEmblem(bool on) => rollingEmblem?.Owner.SetActive(on);

    private void SetClosed(float value)
    {
        Closed = value;

        // each half is half the screen wide plus an overlap; open, it sits just outside its edge
        var travel = (1f - value) * (HalfWidth + 40f);
        if (curtainLeft != null)
        {
            curtainLeft.AnchoredPosition = new Vector2(-travel, 0);
        }

        if (curtainRight != null)
        {
            curtainRight.AnchoredPosition = new Vector2(travel, 0);
        }
    }

    private const float HalfWidth = 1000f;

    // --- the scene ---

    public const string CurtainPath = "Generated/Ui/Curtain";

    public static void Register(EngineRuntime runtime)
    {
        if (!runtime.Assets.Contains(CurtainPath))
        {
            runtime.Assets.Register(CurtainPath, () => new Sprite(CurtainPath, 256, 512, DrawCurtain));
        }

        runtime.Scenes.Register(SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        var assets = EngineRuntime.Current.Assets;
        var canvas = Ui.CreateCanvas("TransitionCanvas", sortOrder: 500);
        var curtain = assets.Load<Sprite>(CurtainPath);

        var left = Ui.CreateImage(canvas.Owner, "CurtainLeft", curtain);
        left.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 1));
        left.Rect.Pivot = new Vector2(1, 0.5f);
        left.Rect.SizeDelta = new Vector2(60, 0);
        var right = Ui.CreateImage(canvas.Owner, "CurtainRight", curtain);
        right.Rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 1));
        right.Rect.Pivot = new Vector2(0, 0.5f);
        right.Rect.SizeDelta = new Vector2(60, 0);

        var emblem = Ui.CreateImage(canvas.Owner, "RollingEmblem", assets.Load<Sprite>(GameArt.StructurePath(StructureKind.Castle, 1)), size: new Vector2(260, 260));
        emblem.Rect.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(260, 260));
        emblem.RaycastTarget = false;

        var script = new SceneObject("TransitionSceneScript").AddComponent<TransitionSceneScript>();
        script.thisCanvas = canvas;
        script.curtainLeft = left.Rect;
        script.curtainRight = right.Rect;
        script.rollingEmblem = emblem.Rect;
        script.SetClosed(0f);
        script.SetEmblem(false);
    }

    /// <summary>Deep red cloth with folds and a gold fringe along the bottom.</summary>
    private static ImageData DrawCurtain()
    {
        var p = new Painter(256, 512);
        p.Fill(Shape.Rect(0, 0, 256, 512), Brush.Vertical(0, 512, new Color(0.62f, 0.08f, 0.12f), new Color(0.42f, 0.04f, 0.08f)));
        for (var i = 0; i < 6; i++)
        {
            var x = 20 + (i * 43);
            p.Fill(Shape.Rect(x, 0, 14, 512), new Color(0.3f, 0.02f, 0.05f, 0.45f));
            p.Fill(Shape.Rect(x + 16, 0, 8, 512), new Color(1f, 0.45f, 0.45f, 0.18f));
        }

        p.Fill(Shape.Rect(0, 0, 256, 26), Brush.Vertical(0, 26, new Color(1f, 0.85f, 0.35f), new Color(0.75f, 0.52f, 0.12f)));
        p.Fill(Shape.Rect(0, 478, 256, 34), Brush.Vertical(478, 512, new Color(1f, 0.85f, 0.35f), new Color(0.7f, 0.48f, 0.1f)));
        for (var x = 4; x < 256; x += 16)
        {
            p.Fill(Shape.Circle(x + 4, 505, 5), new Color(0.95f, 0.75f, 0.25f));
        }

        return p.Image;
    }
}

/// <summary>Bound to a control: goes to the main scene alone, whatever name it is given.</summary>
public sealed class LoadSceneSupport : Component
{
    public void LoadThisScene(string sceneName)
    {
        _ = sceneName;
        Runtime.Scenes.Load(MainScene.SceneName, LoadMode.Single);
    }
}

/// <summary>Bound to a control: reloads the active scene alone.</summary>
#pragma warning disable CS8981 // the control's component keeps its name
public sealed class restart : Component
{
    public void _restart() => Runtime.Scenes.Reload();
}
#pragma warning restore CS8981
