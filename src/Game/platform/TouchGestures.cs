using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Platform;

/// <summary>One finger on the screen as the gesture layer tracks it; positions in pixels, origin top left.</summary>
public sealed class GestureFinger
{
    internal GestureFinger(int index, Vector2 position, bool startedOverGui)
    {
        Index = index;
        StartScreenPosition = position;
        ScreenPosition = position;
        LastScreenPosition = position;
        StartedOverGui = startedOverGui;
    }

    /// <summary>The finger id of the touch.</summary>
    public int Index { get; }

    public Vector2 StartScreenPosition { get; }

    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where the finger was in the previous frame (where it went down, in its first frame).</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    /// <summary>The finger went down on a raycast-target UI graphic.</summary>
    public bool StartedOverGui { get; }

    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;
}

/// <summary>Which fingers a gesture reads.</summary>
public sealed class GestureFilter
{
    /// <summary>Leave out fingers that went down over the UI, so a press on a button moves nothing.</summary>
    public bool IgnoreStartedOverGui { get; set; } = true;

    /// <summary>This frame's fingers that pass the filter.</summary>
    public List<GestureFinger> GetFingers(EngineRuntime runtime)
    {
        var list = new List<GestureFinger>();
        foreach (var finger in TouchGestures.For(runtime).Fingers)
        {
            if (!(IgnoreStartedOverGui && finger.StartedOverGui))
            {
                list.Add(finger);
            }
        }

        return list;
    }
}

/// <summary>
/// Our touch-gesture layer: the fingers of the engine's touch list (on the desktop the left button is
/// the one finger), and for a list of fingers its twist, pinch scale and screen movement this frame.
/// The mouse wheel stands in for a pinch when a caller asks with a wheel sensitivity above 0.
/// </summary>
public sealed class TouchGestures
{
    private static readonly ConditionalWeakTable<EngineRuntime, TouchGestures> PerRuntime = new();

    private readonly EngineRuntime _runtime;
    private readonly List<GestureFinger> _fingers = new();
    private long _frame = -1;

    private TouchGestures(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public static TouchGestures For(EngineRuntime runtime) => PerRuntime.GetValue(runtime, static r => new TouchGestures(r));

    /// <summary>The fingers that are down this frame, in touch order; a finger lifted this frame is gone.</summary>
    public IReadOnlyList<GestureFinger> Fingers
    {
        get
        {
            Refresh();
            return _fingers;
        }
    }

    /// <summary>Degrees the fingers turned about their centre since the last frame; counter-clockwise on screen is positive.</summary>
    public static float GetTwistDegrees(IReadOnlyList<GestureFinger> fingers)
    {
        if (fingers.Count < 2)
        {
            return 0;
        }

        var (now, before) = Centres(fingers);
        var sum = 0f;
        var counted = 0;
        foreach (var f in fingers)
        {
            var a = f.LastScreenPosition - before;
            var b = f.ScreenPosition - now;
            if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f)
            {
                continue;
            }

            // screen y grows downwards, so the sign is flipped to count counter-clockwise as seen
            var cross = (a.X * b.Y) - (a.Y * b.X);
            sum += -MathF.Atan2(cross, Vector2.Dot(a, b));
            counted++;
        }

        return counted == 0 ? 0 : sum / counted * (180f / MathF.PI);
    }

    /// <summary>
    /// How much the fingers spread since the last frame (2 = twice as far apart, 1 = unchanged), times
    /// (1 + wheelSensitivity) per wheel step away from the user.
    /// </summary>
    public float GetPinchScale(IReadOnlyList<GestureFinger> fingers, float wheelSensitivity = 0)
    {
        var scale = 1f;
        if (fingers.Count >= 2)
        {
            var (now, before) = Centres(fingers);
            float spreadNow = 0, spreadBefore = 0;
            foreach (var f in fingers)
            {
                spreadNow += Vector2.Distance(f.ScreenPosition, now);
                spreadBefore += Vector2.Distance(f.LastScreenPosition, before);
            }

            if (spreadBefore > 1e-4f && spreadNow > 1e-4f)
            {
                scale = spreadNow / spreadBefore;
            }
        }

        var wheel = _runtime.Input.WheelDelta;
        if (wheelSensitivity > 0 && wheel != 0)
        {
            scale *= MathF.Pow(1f + wheelSensitivity, wheel);
        }

        return scale;
    }

    /// <summary>The fingers' average movement this frame, in pixels.</summary>
    public static Vector2 GetScreenDelta(IReadOnlyList<GestureFinger> fingers)
    {
        if (fingers.Count == 0)
        {
            return Vector2.Zero;
        }

        var sum = Vector2.Zero;
        foreach (var f in fingers)
        {
            sum += f.ScreenDelta;
        }

        return sum / fingers.Count;
    }

    private static (Vector2 Now, Vector2 Before) Centres(IReadOnlyList<GestureFinger> fingers)
    {
        Vector2 now = Vector2.Zero, before = Vector2.Zero;
        foreach (var f in fingers)
        {
            now += f.ScreenPosition;
            before += f.LastScreenPosition;
        }

        return (now / fingers.Count, before / fingers.Count);
    }

    // once a frame, from the engine's touch list; a new finger remembers whether it began on the UI
    private void Refresh()
    {
        var frame = _runtime.Time.FrameCount;
        if (frame == _frame)
        {
            return;
        }

        _frame = frame;
        var input = _runtime.Input;
        var kept = new List<GestureFinger>(input.TouchCount);
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }

            var finger = touch.Phase == TouchPhase.Began ? null : _fingers.Find(f => f.Index == touch.FingerId);
            if (finger == null)
            {
                finger = new GestureFinger(touch.FingerId, touch.Position, _runtime.Ui.HitTest(touch.Position) != null);
            }
            else
            {
                // the touch's own delta, so a frame in which nobody asked loses no movement
                finger.LastScreenPosition = touch.Position - touch.DeltaPosition;
                finger.ScreenPosition = touch.Position;
            }

            kept.Add(finger);
        }

        _fingers.Clear();
        _fingers.AddRange(kept);
    }
}
