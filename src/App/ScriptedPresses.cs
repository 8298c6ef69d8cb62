using Engine;

namespace App;

/// <summary>
/// Clicks named buttons in turn, each as soon as it is shown and can be pressed, so a run under a
/// virtual screen can walk through the first screens to the picture it should take. Each click is a
/// press and release within one frame at the button's middle, and a click that lands elsewhere is
/// logged as a warning.
/// </summary>
public sealed class ScriptedPresses : Component
{
    private readonly Queue<(string Name, int Frames)> _names = new();
    private int _settleFrames;
    private int _shownFrames;
    private UiButton? _clicked;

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
        // the click posted last frame was worked by the UI before this update
        if (_clicked != null)
        {
            var landed = Runtime.Ui.ClickedThisFrame;
            if (landed != _clicked)
            {
                Log.Warning($"The click on '{_clicked.Owner.Name}' did not reach it{(landed != null ? $" but '{landed.Owner.Name}'" : string.Empty)}.");
            }

            _clicked = null;
        }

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

        // pressed and released within one frame at the button's middle, as a quick click lands; the
        // work posted now is fed in before the next frame's input is read
        var at = Runtime.Ui.ScreenCenterOf(button.Owner);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Pressing '{name}' at ({at.X:F0}, {at.Y:F0})."));
        var input = Runtime.Input;
        Runtime.Dispatcher.Post(() => input.Click(at));
        _clicked = button;
        _shownFrames = 0;
        _settleFrames = 30;
    }
}
