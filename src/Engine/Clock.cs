namespace Engine;

/// <summary>The device's local date and time; injectable so tests can set it.</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IDeviceClock
{
    public DateTime Now => DateTime.Now;
}

public sealed class ManualClock : IDeviceClock
{
    public ManualClock(DateTime start)
    {
        Now = start;
    }

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
