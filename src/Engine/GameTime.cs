namespace Engine;

/// <summary>The loop's clocks. Scaled time stops at time scale 0; unscaled time does not.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDelta = 0.02f;

    /// <summary>Scaled seconds of the current frame (inside a fixed step: the fixed delta).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDelta;

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    /// <summary>Scaled time at the current fixed step.</summary>
    public double FixedTime { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    private float _timeScale = 1f;

    public long FrameCount { get; internal set; }

    /// <summary>Longest frame the loop accepts; a longer frame (a hitch) is counted as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Cap on fixed steps per frame, so a slow frame cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    public bool InFixedStep { get; internal set; }
}
