using System.Diagnostics;

namespace Engine;

/// <summary>The device's local date and time; injectable so tests can set it.</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
}

/// <summary>
/// A clock that only runs forward, whatever the device's date and time zone do: time spans
/// (such as the time spent away) are measured on it.
/// </summary>
public interface IMonotonicClock
{
    /// <summary>Time since the clock was made; never decreases.</summary>
    TimeSpan Elapsed { get; }
}

public sealed class SystemClock : IDeviceClock, IMonotonicClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public DateTime Now => DateTime.Now;

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(_start);
}

public sealed class ManualClock : IDeviceClock, IMonotonicClock
{
    public ManualClock(DateTime start)
    {
        Now = start;
    }

    /// <summary>The device's date; setting it (even backwards) leaves the monotonic time alone.</summary>
    public DateTime Now { get; set; }

    public TimeSpan Elapsed { get; private set; }

    /// <summary>Moves both clocks on; a negative span moves only the date, as a changed device clock would.</summary>
    public void Advance(TimeSpan by)
    {
        Now += by;
        if (by > TimeSpan.Zero)
        {
            Elapsed += by;
        }
    }
}

public static class ClockExtensions
{
    /// <summary>The runtime's forward-only time: its clock's when it has one, else its unscaled frame time.</summary>
    public static TimeSpan MonotonicElapsed(this EngineRuntime runtime) =>
        runtime.Clock is IMonotonicClock m ? m.Elapsed : TimeSpan.FromSeconds(runtime.Time.UnscaledTime);
}
