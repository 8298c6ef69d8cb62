using System.Collections;
using System.Numerics;
using Engine;
using Engine.Imaging;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>The short intro before the village: a comic strip slides by, then the overlay leads to the main scene.</summary>
public sealed class TutorialSceneScript : Component
{
    public const string SceneName = "06_TutorialScene";

    /// <summary>The comic strip; an interface rect, moved by its anchored place.</summary>
    public UiRect? comicTempTransf;

    /// <summary>How far the strip moves left per fixed step's second.</summary>
    public float speed = 60f;

    /// <summary>Seconds before the overlay is asked for.</summary>
    public float waitTime = 6f;

    public AsyncOp? ao;

    protected override void OnStart() => StartRoutine(LeaveAfterWait());

    protected override void OnUpdate()
    {
        // the fixed step, not the frame's time: the strip moves the same on a slow frame
        if (comicTempTransf != null)
        {
            comicTempTransf.AnchoredPosition -= new Vector2(speed * Time.FixedDeltaTime, 0);
        }
    }

    private IEnumerator LeaveAfterWait()
    {
        yield return Wait.Seconds(waitTime);
        ao = Runtime.Scenes.Load(TransitionSceneScript.SceneName, LoadMode.Additive);
        var pending = ao;
        yield return Wait.Until(() => pending.IsDone);
        if (TransitionSceneScript.Instance is { } overlay)
        {
            overlay.StartRoutine(overlay.LoadSceneAfterFinished(MainScene.SceneName, SceneName));
        }
    }

    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        var assets = EngineRuntime.Current.Assets;
        var canvas = Ui.CreateCanvas("TutorialCanvas");
        Ui.CreateImage(canvas.Owner, "Backdrop", null, new Color(0.1f, 0.07f, 0.06f)).RaycastTarget = false;

        // the comic's panels side by side, entering from the right
        var count = ComicSceneScript.Captions.Length;
        var strip = Ui.CreateRect(canvas.Owner, "ComicStrip", new Vector2(count * 760, 460));
        strip.Place(UiAnchor.MiddleLeft, new Vector2(1400, 0), new Vector2(count * 760, 460));
        for (var i = 0; i < count; i++)
        {
            var path = ComicSceneScript.PanelPath(i);
            var panel = Ui.CreateImage(strip.Owner, "Panel" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), assets.Contains(path) ? assets.Load<Sprite>(path) : null);
            panel.Rect.Place(UiAnchor.MiddleLeft, new Vector2(i * 760, 0), new Vector2(720, 405));
            panel.RaycastTarget = false;
        }

        var script = new SceneObject("TutorialSceneScript").AddComponent<TutorialSceneScript>();
        script.comicTempTransf = strip;
    }
}
