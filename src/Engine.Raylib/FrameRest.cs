namespace Engine.RaylibBackend;

/// <summary>
/// The frame rate a window asks for: its own while the player is at it, fewer frames once nothing
/// came in for <see cref="RestAfter"/> seconds, fewer still without the focus. Any input, the focus
/// coming back or work that must run at its own pace (a battle) brings the full rate back at once.
/// </summary>
internal sealed class FrameRest(int activeFps, int restingFps = FrameRest.RestingFps, int awayFps = FrameRest.AwayFps, double restAfter = FrameRest.RestAfter)
{
    public const int RestingFps = 15;

    public const int AwayFps = 5;

    public const double RestAfter = 3;

    private double _lastActive = double.NaN;
    private bool _wasFocused = true;

    /// <summary>The frames a second for the next frame, told what this frame saw at <paramref name="now"/> seconds.</summary>
    public int Next(bool input, bool focused, bool busy, double now)
    {
        if (input || busy || (focused && !_wasFocused) || double.IsNaN(_lastActive))
        {
            _lastActive = now;
        }

        _wasFocused = focused;
        if (now - _lastActive < restAfter)
        {
            return activeFps;
        }

        return Math.Min(activeFps, focused ? restingFps : awayFps);
    }
}
