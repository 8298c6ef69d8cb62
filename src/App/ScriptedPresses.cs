using Engine;

namespace App;

/// <summary>
/// Presses named buttons in turn, each as soon as it is shown and can be pressed, so a run under a
/// virtual screen can walk through the first screens to the picture it should take.
/// </summary>
public sealed class ScriptedPresses : Component
{
    private readonly Queue<(string Name, int Frames)> _names = new();
    private int _settleFrames;
    private int _shownFrames;

    public static void Start(EngineRuntime runtime, IEnumerable<string> names)
    {
        var host = new SceneObject(runtime, "ScriptedPresses");
        host.SurviveSceneChanges();
        var presses = host.AddComponent<ScriptedPresses>();
        // "NAME" waits a second after the button shows, "NAME:SECONDS" that many seconds
        foreach (var entry in names)
        {
            var colon = entry.LastIndexOf(':');
            var given = 1f;
            var timed = colon > 0 && float.TryParse(entry[(colon + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out given) && given >= 0;
            var seconds = timed ? given : 1f;
            var name = timed ? entry[..colon] : entry;
            presses._names.Enqueue((name, Math.Max(1, (int)(seconds * 60))));
        }
    }

    protected override void OnUpdate()
    {
        if (_names.Count == 0)
        {
            return;
        }

        // a few frames between presses, so what the last one opened can show itself
        if (_settleFrames > 0)
        {
            _settleFrames--;
            return;
        }

        // a button is pressed once it has been shown for a while, after its screen's entrance
        var (name, wait) = _names.Peek();
        var button = Runtime.Ui.FindWidget<UiButton>(name);
        if (button is not { IsInteractive: true })
        {
            _shownFrames = 0;
            return;
        }

        if (++_shownFrames < wait)
        {
            return;
        }

        _names.Dequeue();
        Log.Info($"Pressing '{name}'.");
        // as a tap delivers it: the press, its release, then the click
        button.OnPointerDown.Invoke();
        button.OnPointerUp.Invoke();
        button.OnClick.Invoke();
        _shownFrames = 0;
        _settleFrames = 30;
    }
}
