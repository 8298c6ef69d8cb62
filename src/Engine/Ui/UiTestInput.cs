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
        rt.Step(FrameSeconds);
        rt.Input.PointerUp(screenPos);
        rt.Step(FrameSeconds);
    }

    /// <summary>Presses and releases at a screen point within one frame, as a quick click does, and steps that frame.</summary>
    public static void QuickClickAt(EngineRuntime rt, Vector2 screenPos)
    {
        rt.Input.Click(screenPos);
        rt.Step(FrameSeconds);
    }

    /// <summary>A quick click on the middle of an object's rect.</summary>
    public static void QuickClick(EngineRuntime rt, SceneObject obj) => QuickClickAt(rt, rt.Ui.ScreenCenterOf(obj));

    /// <summary>Clicks the centre of an object's rect (whatever is drawn on top there gets the click).</summary>
    public static void Click(EngineRuntime rt, SceneObject obj) => ClickAt(rt, rt.Ui.ScreenCenterOf(obj));

    public static void Click(Component widget) => Click(widget.Runtime, widget.Owner);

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
