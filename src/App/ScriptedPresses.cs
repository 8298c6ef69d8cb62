using System.Numerics;
using Brimvasse;
using Engine;
using Game.Core;

namespace App;

/// <summary>
/// A scripted player: works through the steps of a play script (<see cref="ScriptSteps"/>) in turn,
/// clicking what the game shows by name, so a run under a virtual screen plays a session as a player
/// would. Each click is a press and release within one frame at the button's middle or where the
/// structure shows, and a click that lands elsewhere is logged as a warning. A waiting step that
/// outlasts its time-out, or a shown text saying something is not available, is logged as an error
/// and ends the run (the app then exits non-zero).
/// </summary>
public sealed class ScriptedPresses : Component
{
    private const float FirstTimeout = 30f;
    private const float NoticeCheckSeconds = 0.5f;

    private readonly Queue<ScriptStep> _steps = new();
    private string _shotFolder = string.Empty;
    private float _timeout = FirstTimeout;
    private float _waited;
    private float _shown;
    private float _sinceNoticeCheck;
    private int _settleFrames;
    private UiButton? _clicked;
    private UiInputField? _typingInto;
    private string _toType = string.Empty;
    private string? _pendingShot;
    private readonly HashSet<string> _noticesSeen = new(StringComparer.Ordinal);
    private readonly List<UiText> _texts = new();

    /// <summary>True once every step ran.</summary>
    public bool Finished => _steps.Count == 0 && _typingInto == null;

    public static ScriptedPresses Start(EngineRuntime runtime, IEnumerable<string> names) =>
        Start(runtime, ScriptSteps.FromPresses(names), string.Empty);

    public static ScriptedPresses Start(EngineRuntime runtime, IEnumerable<ScriptStep> steps, string shotFolder)
    {
        var host = new SceneObject(runtime, "ScriptedPresses");
        host.SurviveSceneChanges();
        var player = host.AddComponent<ScriptedPresses>();
        player._shotFolder = shotFolder;
        foreach (var step in steps)
        {
            player._steps.Enqueue(step);
        }

        return player;
    }

    /// <summary>The path of a picture a step asked for, once; the window saves it after drawing the frame.</summary>
    public string? TakeScreenshotRequest()
    {
        var path = _pendingShot;
        _pendingShot = null;
        return path;
    }

    protected override void OnUpdate()
    {
        // the click posted last frame was worked by the UI before this update
        if (_clicked != null)
        {
            var landed = Runtime.Ui.ClickedThisFrame;
            // a button that acts on its press may switch itself off before the release: the press reached it
            if (landed != _clicked && !(landed == null && !_clicked.IsInteractive))
            {
                Log.Warning($"The click on '{_clicked.Owner.Name}' did not reach it{(landed != null ? $" but '{landed.Owner.Name}'" : string.Empty)}.");
            }

            _clicked = null;
        }

        var dt = Time.UnscaledDeltaTime;
        CheckNotices(dt);
        if (_typingInto != null)
        {
            // the field took the focus from last frame's click: the text goes in as typed keys
            var input = Runtime.Input;
            var text = _toType;
            Runtime.Dispatcher.Post(() => input.Type(text));
            _typingInto = null;
            _settleFrames = 30;
            return;
        }

        if (_steps.Count == 0)
        {
            return;
        }

        // a few frames between clicks, so what the last one opened can show itself
        if (_settleFrames > 0)
        {
            _settleFrames--;
            return;
        }

        var step = _steps.Peek();
        _waited += dt;
        if (Try(step, dt))
        {
            _steps.Dequeue();
            _waited = 0;
            _shown = 0;
            return;
        }

        if (step.Action != ScriptAction.Wait && _waited > _timeout + step.Seconds)
        {
            Fail($"The script's step {step} (line {step.Line}) timed out after {_timeout:F0} s.");
        }
    }

    /// <summary>Works a step; true once it is done.</summary>
    private bool Try(ScriptStep step, float dt)
    {
        switch (step.Action)
        {
            case ScriptAction.Press:
            case ScriptAction.PressText:
                return Press(step, dt);
            case ScriptAction.Type:
                return TypeInto(step);
            case ScriptAction.Tap:
            case ScriptAction.Collect:
                return TapInWorld(step);
            case ScriptAction.Drag:
                return DragInWorld(step);
            case ScriptAction.Click:
                ClickAt(step.Point, $"the point ({step.Target})");
                return true;
            case ScriptAction.Key:
                if (!Enum.TryParse<Key>(step.Target, ignoreCase: true, out var key))
                {
                    Fail($"The script's line {step.Line} names no key: '{step.Target}'.");
                    return true;
                }

                Log.Info($"Pressing the key {key}.");
                var input = Runtime.Input;
                Runtime.Dispatcher.Post(() => input.TapKey(key));
                _settleFrames = 30;
                return true;
            case ScriptAction.WaitFor:
                return Shown(step.Target) != null;
            case ScriptAction.WaitGone:
                return Shown(step.Target) == null;
            case ScriptAction.WaitText:
                if (ShownTextIn(step.Target) is { } found)
                {
                    Log.Info($"Seen the text '{step.Target}' in '{found.Owner.Name}'.");
                    return true;
                }

                return false;
            case ScriptAction.Wait:
                return _waited >= step.Seconds;
            case ScriptAction.Screenshot:
                _pendingShot = Path.IsPathRooted(step.Target) || _shotFolder.Length == 0 ? Path.GetFullPath(step.Target) : Path.Combine(_shotFolder, step.Target);
                return true;
            case ScriptAction.Timeout:
                _timeout = step.Seconds;
                return true;
            case ScriptAction.List:
                var names = Runtime.Scenes.FindAll<UiInteractable>().Where(w => w.IsInteractive).Select(w => w.Owner.Name);
                Log.Info($"Buttons shown: {string.Join(", ", names)}.");
                return true;
            case ScriptAction.ReplayAttack:
                ReplayAttack();
                return true;
            case ScriptAction.Quit:
                Log.Info("The script quits the game.");
                Runtime.RequestQuit();
                return true;
            default:
                return true;
        }
    }

    // the newest attack as the server keeps it, each of its map battles replayed on a runtime of its own
    private void ReplayAttack()
    {
        var gm = GameManager._instance;
        var entry = gm?.logAttackSO?.attackAndDefenseLogList?.attackAndDefenseLogList?.FirstOrDefault(e => e is { attack_or_defense: 0 });
        if (gm == null || entry?.data_log?.list_replay is not { Count: > 0 } replays)
        {
            Fail("The battle log holds no attack to replay.");
            return;
        }

        var master = Game.Attack.ReplayMaster.Of(gm);
        for (var i = 0; i < replays.Count; i++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "battle-replay", Guid.NewGuid().ToString("N"));
            var headless = new EngineRuntime(new EngineOptions { DataDirectory = folder, Clock = new ManualClock(DateTime.UtcNow) });
            try
            {
                var result = Game.Attack.BattleReplay.Run(headless, entry, i, master);
                Log.Info($"Replayed battle of map {replays[i].map_id}: {result}.");
            }
            finally
            {
                Runtime.MakeCurrent();
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private bool Press(ScriptStep step, float dt)
    {
        // a button is pressed once it has been shown for a while, after its screen's entrance
        var button = step.Action == ScriptAction.Press ? NamedButton(step.Target) : ButtonShowing(step.Target);
        if (button is not { IsInteractive: true })
        {
            _shown = 0;
            return false;
        }

        _shown += dt;
        if (_shown < step.Seconds)
        {
            return false;
        }

        ClickAt(Runtime.Ui.ScreenCenterOf(button.Owner), $"'{step.Target}'");
        _clicked = button;
        return true;
    }

    private bool TypeInto(ScriptStep step)
    {
        var field = Runtime.Ui.FindWidget<UiInputField>(step.Target);
        if (field is not { IsInteractive: true })
        {
            return false;
        }

        ClickAt(Runtime.Ui.ScreenCenterOf(field.Owner), $"'{step.Target}'");
        _typingInto = field;
        _toType = step.Text;
        return true;
    }

    // the frames a scripted drag moves over, and the ones it holds still at its end
    private const int DragMoveFrames = 24;
    private const int DragHoldFrames = 6;

    // the drag under way: where it went down, where it goes, and the frames it has run
    private (Vector2 From, Vector2 To, int Frame)? _drag;

    /// <summary>
    /// A drag: pressed where the structure shows (as a tap would), moved in even steps a frame each,
    /// held still a moment and let go. The device's pointer is left out meanwhile; true once let go.
    /// </summary>
    private bool DragInWorld(ScriptStep step)
    {
        var input = Runtime.Input;
        if (_drag is not { } drag)
        {
            if (StructurePoint(step) is not { } from)
            {
                return false;
            }

            var to = from + step.Point;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Dragging the structure '{step.Target}' from ({from.X:F0}, {from.Y:F0}) to ({to.X:F0}, {to.Y:F0})."));
            _drag = (from, to, 0);
            Runtime.Dispatcher.Post(() =>
            {
                input.PointerScripted = true;
                input.PointerDown(from);
            });
            return false;
        }

        var frame = drag.Frame + 1;
        _drag = drag with { Frame = frame };
        if (frame <= DragMoveFrames)
        {
            var at = Vector2.Lerp(drag.From, drag.To, frame / (float)DragMoveFrames);
            Runtime.Dispatcher.Post(() => input.SetPointer(at));
            return false;
        }

        if (frame <= DragMoveFrames + DragHoldFrames)
        {
            return false;
        }

        Runtime.Dispatcher.Post(() =>
        {
            input.PointerUp(drag.To);
            input.PointerScripted = false;
        });
        _drag = null;
        _settleFrames = 30;
        return true;
    }

    /// <summary>A structure is tapped on the ground in front of its foot, where the editor's probe leads back to it.</summary>
    private bool TapInWorld(ScriptStep step)
    {
        if (StructurePoint(step) is not { } at)
        {
            return false;
        }

        ClickAt(at, $"the {(step.Action == ScriptAction.Collect ? "bubble of " : string.Empty)}structure '{step.Target}'");
        return true;
    }

    // where a structure (or a mine's bubble) shows on the screen; none while it does not
    private Vector2? StructurePoint(ScriptStep step)
    {
        var target = Shown(step.Target);
        var camera = Camera.MainOf(Runtime);
        if (target == null || camera == null)
        {
            return null;
        }

        Vector3 world;
        if (step.Action == ScriptAction.Collect)
        {
            // the bubble is the first child of the mine's picture
            if (target.ChildCount == 0 || target.GetChild(0).ChildCount == 0 || !target.GetChild(0).GetChild(0).ActiveInHierarchy)
            {
                return null;
            }

            world = target.GetChild(0).GetChild(0).Transform.Position;
        }
        else
        {
            var context = GameManager._instance;
            var ground = context?.controllerManager?.terrain?.Transform.Position.Y ?? 0f;
            var turn = context?.Owner.Transform.EulerAngles.Y ?? 0f;
            var shift = new PointerCalculate().PointerChekGameManagerRotation(0f, 0f, turn);
            var foot = target.Transform.Position;
            world = new Vector3(foot.X - shift.X, ground, foot.Z - shift.Y);
        }

        var p = camera.WorldToScreenPoint(world);
        var at = new Vector2(p.X, p.Y);
        return at.X < 0 || at.Y < 0 || at.X >= Runtime.Screen.Width || at.Y >= Runtime.Screen.Height ? null : at;
    }

    private void ClickAt(Vector2 at, string what)
    {
        // pressed and released within one frame, as a quick click lands; the work posted now is fed in
        // before the next frame's input is read
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Pressing {what} at ({at.X:F0}, {at.Y:F0})."));
        var input = Runtime.Input;
        Runtime.Dispatcher.Post(() => input.Click(at));
        _settleFrames = 30;
    }

    /// <summary>A button by name, or "NAME in PARENT" for one of several of a name: the one under the shown PARENT.</summary>
    private UiButton? NamedButton(string target)
    {
        var within = target.IndexOf(" in ", StringComparison.Ordinal);
        if (within < 0)
        {
            return Runtime.Ui.FindWidget<UiButton>(target);
        }

        var name = target[..within].Trim();
        return Shown(target[(within + 4)..].Trim())?.GetComponentsInChildren<UiButton>(false).FirstOrDefault(b => b.Owner.Name == name && b.IsInteractive);
    }

    /// <summary>The innermost pressable button with a shown text of those words.</summary>
    private UiButton? ButtonShowing(string words)
    {
        var text = ShownText(words, pressable: true);
        for (var o = text?.Owner; o != null; o = o.Parent)
        {
            if (o.GetComponent<UiButton>() is { IsInteractive: true } button)
            {
                return button;
            }
        }

        return null;
    }

    private SceneObject? Shown(string name) => SceneObject.Find(name);

    // "WORDS in NAME": the words in a text of the shown object NAME or under it; otherwise in any shown text
    private UiText? ShownTextIn(string target)
    {
        var within = target.LastIndexOf(" in ", StringComparison.Ordinal);
        if (within > 0 && Shown(target[(within + 4)..].Trim()) is { } scope)
        {
            var words = target[..within].Trim();
            return scope.GetComponentsInChildren<UiText>(false)
                .FirstOrDefault(t => t.IsActiveAndEnabled && t.Text.Contains(words, StringComparison.OrdinalIgnoreCase));
        }

        return ShownText(target);
    }

    private UiText? ShownText(string words, bool pressable = false)
    {
        foreach (var text in Runtime.Scenes.FindAll<UiText>())
        {
            if (text.IsActiveAndEnabled && text.Text.Contains(words, StringComparison.OrdinalIgnoreCase)
                && (!pressable || text.Owner.GetComponentInParent<UiButton>() is { IsInteractive: true }))
            {
                return text;
            }
        }

        return null;
    }

    // a shown notice that something is not there yet fails a scripted session
    private void CheckNotices(float dt)
    {
        _sinceNoticeCheck += dt;
        if (_sinceNoticeCheck < NoticeCheckSeconds)
        {
            return;
        }

        _sinceNoticeCheck = 0;
        foreach (var text in Runtime.Scenes.FindAll(_texts))
        {
            if (text.IsActiveAndEnabled && text.Text.Contains("not available", StringComparison.OrdinalIgnoreCase) && _noticesSeen.Add(text.Text))
            {
                Log.Error($"A shown text says something is not available: '{text.Text}' ({text.Owner.Name}).");
            }
        }

        _texts.Clear();
    }

    private void Fail(string message)
    {
        Log.Error(message);
        _steps.Clear();
        Runtime.RequestQuit();
    }
}
