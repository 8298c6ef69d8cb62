using System.Numerics;

namespace Engine;

/// <summary>
/// Moves a value from where it is when the tween begins (or a given from-value) to an end value,
/// through a getter and a setter.
/// </summary>
public sealed class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from;
    private bool _hasFrom;
    private bool _fromShown;

    internal ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(manager, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = end;
    }

    /// <summary>The value the tween starts from; known once it has begun (or set by <see cref="From"/>).</summary>
    public T StartValue { get; private set; }

    public T EndValue { get; }

    /// <summary>Starts from this value instead of the current one; it is shown at once, even during the delay.</summary>
    public ValueTween<T> From(T value)
    {
        if (HasBegun)
        {
            throw new InvalidOperationException("The from-value of a tween cannot change once it has begun.");
        }

        _from = value;
        _hasFrom = true;
        StartValue = value;
        return this;
    }

    private protected override void Waiting()
    {
        if (_hasFrom && !_fromShown)
        {
            _fromShown = true;
            _setter(_from);
        }
    }

    private protected override void Begin()
    {
        StartValue = _hasFrom ? _from : _getter();
    }

    private protected override void Render(double active, bool final)
    {
        var t = Ease.Evaluate(Easing, Progress(active, final), Overshoot);

        // set the ends as given, free of rounding
        _setter(t == 1f ? EndValue : t == 0f ? StartValue : _lerp(StartValue, EndValue, t));
    }
}

/// <summary>
/// Shakes a vector around its value at the start and settles back on exactly that value.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;

    internal PunchTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, float elasticity)
        : base(manager, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        Strength = strength;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    /// <summary>The farthest the punch goes from the start value, on its first swing.</summary>
    public Vector3 Strength { get; }

    /// <summary>Full swings over the punch.</summary>
    public int Vibrato { get; }

    /// <summary>How far the return swings go past the start: 0 not at all, 1 as far as the outward ones.</summary>
    public float Elasticity { get; }

    public Vector3 StartValue { get; private set; }

    private protected override void Begin()
    {
        StartValue = _getter();
    }

    private protected override void Render(double active, bool final)
    {
        // the punch has its own shape: a sine that fades out linearly; the ease is not used
        var t = Progress(active, final);
        if (t >= 1f || t <= 0f)
        {
            _setter(StartValue);
            return;
        }

        var swing = MathF.Sin(2f * MathF.PI * Vibrato * t);
        if (swing < 0f)
        {
            swing *= Elasticity;
        }

        _setter(StartValue + (Strength * (swing * (1f - t))));
    }
}

internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Vector3, Vector3, float, Vector3> Vector = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Color, Color, float, Color> Colour = static (a, b, t) => Color.LerpUnclamped(a, b, t);
}
