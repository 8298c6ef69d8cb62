using System.Numerics;

namespace Engine;

/// <summary>
/// Works the UI the way a player does, by feeding pointer input and stepping frames, so tests of
/// game screens go through the same hit testing.
/// </summary>
public static class UiTestInput
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Presses at a screen point, steps a frame, releases there and steps again.</summary>
    public static void ClickAt(EngineRuntime rt, Vector2 screenPos)
    {
        rt.Input.PointerDown(screenPos);
        Frame(rt);
        rt.Input.PointerUp(screenPos);
        Frame(rt);
    }

    /// <summary>Presses and releases at a screen point within one frame, as a quick click does, and steps that frame.</summary>
    public static void QuickClickAt(EngineRuntime rt, Vector2 screenPos)
    {
        rt.Input.Click(screenPos);
        Frame(rt);
    }

    // one frame as the window's loop runs it: a frame driver (a battle's fixed step) may bank a host
    // frame's time and step at the next, so host frames go on until the runtime has stepped once
    private static void Frame(EngineRuntime rt)
    {
        var before = rt.Time.FrameCount;
        for (var i = 0; i < 8 && rt.Time.FrameCount == before; i++)
        {
            rt.RunFrame(FrameSeconds);
        }
    }

    /// <summary>A quick click on the middle of an object's rect.</summary>
    public static void QuickClick(EngineRuntime rt, SceneObject obj) => QuickClickAt(rt, rt.Ui.ScreenCenterOf(obj));

    /// <summary>Clicks the centre of an object's rect (whatever is drawn on top there gets the click).</summary>
    public static void Click(EngineRuntime rt, SceneObject obj) => ClickAt(rt, rt.Ui.ScreenCenterOf(obj));

    public static void Click(Component widget) => Click(widget.Runtime, widget.Owner);

    /// <summary>
    /// Presses a widget as a player would: one quick click on its middle through the input path.
    /// A widget in a scroll list is first dragged into the list's visible part, as a player scrolls
    /// to it. Throws, saying why, when a player could not press it there: hidden, switched off, off
    /// the screen or under another control.
    /// </summary>
    public static void Press(UiInteractable widget)
    {
        var rt = widget.Runtime;
        ScrollIntoView(widget);
        var point = PressPoint(widget);
        QuickClickAt(rt, point);
    }

    /// <summary>
    /// Drags the scroll views around a widget, nearest first, until the widget's middle lies in the
    /// part of each that shows on the screen; a widget already there is left alone.
    /// </summary>
    public static void ScrollIntoView(UiInteractable widget)
    {
        if (widget.IsDestroyed || !widget.Owner.ActiveInHierarchy)
        {
            return;
        }

        var rt = widget.Runtime;
        for (var scroll = widget.Owner.Parent?.GetComponentInParent<UiScrollView>(); scroll != null; scroll = scroll.Owner.Parent?.GetComponentInParent<UiScrollView>())
        {
            if (!scroll.IsInteractive)
            {
                continue;
            }

            // a few drags at most: each moves the content by up to most of the visible part
            for (var drag = 0; drag < 20; drag++)
            {
                rt.Ui.RebuildLayouts();
                var shown = ShownPart(rt, scroll);
                var target = widget.Rect.GetScreenRect();
                var need = Shift(shown, target, scroll);
                if (need == Vector2.Zero)
                {
                    break;
                }

                var room = shown.Size * 0.4f;
                var step = Vector2.Clamp(need, -room, room);
                var from = shown.Center - (step * 0.5f);
                var to = shown.Center + (step * 0.5f);
                if (rt.Ui.HitTest(from)?.Owner.GetComponentInParent<UiScrollView>() != scroll)
                {
                    throw new InvalidOperationException($"'{widget.Owner.Name}' lies outside the shown part of '{scroll.Owner.Name}', which is covered where a player would drag it.");
                }

                var before = target.Center;
                Drag(rt, from, to);
                if (Vector2.Distance(before, widget.Rect.GetScreenRect().Center) < 0.5f)
                {
                    break; // the list is at its end: PressPoint says what is wrong
                }
            }
        }
    }

    // the part of a scroll view's viewport on the screen
    private static UiBounds ShownPart(EngineRuntime rt, UiScrollView scroll) =>
        scroll.Viewport.GetScreenRect().Intersect(new UiBounds(0, 0, rt.Screen.Width, rt.Screen.Height));

    // how far the pointer must drag the content for the target's middle to come inside the shown
    // part with a margin; zero when it is inside already
    private static Vector2 Shift(UiBounds shown, UiBounds target, UiScrollView scroll)
    {
        static float Along(float min, float max, float half, float centre)
        {
            var margin = MathF.Min(half, (max - min) * 0.5f);
            return centre < min + margin ? min + margin - centre
                : centre > max - margin ? max - margin - centre
                : 0f;
        }

        var c = target.Center;
        var x = scroll.Horizontal ? Along(shown.X, shown.XMax, target.Width * 0.5f, c.X) : 0f;
        var y = scroll.Vertical ? Along(shown.Y, shown.YMax, target.Height * 0.5f, c.Y) : 0f;
        var need = new Vector2(x, y);

        // a drag shorter than the threshold scrolls nothing; the middle is close enough then
        return need.Length() < 1f ? Vector2.Zero : need;
    }

    /// <summary>Presses the widget on an active canvas whose object has this name, as <see cref="Press(UiInteractable)"/> does.</summary>
    public static void Press(EngineRuntime rt, string objectName)
    {
        var widget = rt.Ui.FindWidget<UiInteractable>(objectName)
            ?? throw new InvalidOperationException($"No UI widget named '{objectName}' on an active canvas.");
        Press(widget);
    }

    /// <summary>Whether a player could press the widget now; the reason when not.</summary>
    public static bool CanPress(UiInteractable widget, out string why)
    {
        try
        {
            PressPoint(widget);
            why = "";
            return true;
        }
        catch (InvalidOperationException e)
        {
            why = e.Message;
            return false;
        }
    }

    private static Vector2 PressPoint(UiInteractable widget)
    {
        var name = widget.Owner.Name;
        if (widget.IsDestroyed || !widget.Owner.ActiveInHierarchy || !widget.Enabled)
        {
            throw new InvalidOperationException($"'{name}' is not shown, so a player cannot press it.");
        }

        if (!widget.Interactable)
        {
            throw new InvalidOperationException($"'{name}' is switched off, so a press does nothing.");
        }

        var rt = widget.Runtime;
        rt.Ui.RebuildLayouts();
        var point = rt.Ui.ScreenCenterOf(widget.Owner);
        if (point.X < 0 || point.Y < 0 || point.X >= rt.Screen.Width || point.Y >= rt.Screen.Height)
        {
            throw new InvalidOperationException($"'{name}' has its middle at {point}, off the {rt.Screen.Width} x {rt.Screen.Height} screen.");
        }

        var over = rt.Ui.InteractableAt(point);
        if (over != widget)
        {
            var what = over?.Owner.Name ?? rt.Ui.HitTest(point)?.Owner.Name;
            throw new InvalidOperationException(what == null
                ? $"'{name}' does not take presses at its middle {point} (nothing there catches the pointer)."
                : $"'{name}' is covered at its middle {point} by '{what}'.");
        }

        return point;
    }

    /// <summary>Clicks the widget on an active canvas whose object has this name; throws when there is none.</summary>
    public static void ClickWidget(EngineRuntime rt, string objectName)
    {
        var widget = rt.Ui.FindWidget<UiInteractable>(objectName)
            ?? throw new InvalidOperationException($"No UI widget named '{objectName}' on an active canvas.");
        Click(rt, widget.Owner);
    }

    /// <summary>Presses at one point, moves to another over some frames, and releases there.</summary>
    public static void Drag(EngineRuntime rt, Vector2 from, Vector2 to, int moveFrames = 5)
    {
        rt.Input.PointerDown(from);
        rt.Step(FrameSeconds);
        for (var i = 1; i <= moveFrames; i++)
        {
            rt.Input.SetPointer(Vector2.Lerp(from, to, (float)i / moveFrames));
            rt.Step(FrameSeconds);
        }

        rt.Input.PointerUp(to);
        rt.Step(FrameSeconds);
    }

    /// <summary>Types characters in one frame.</summary>
    public static void Type(EngineRuntime rt, string text)
    {
        rt.Input.Type(text);
        rt.Step(FrameSeconds);
    }

    /// <summary>Taps a key in one frame.</summary>
    public static void Tap(EngineRuntime rt, Key key)
    {
        rt.Input.TapKey(key);
        rt.Step(FrameSeconds);
    }
}
