namespace Engine;

/// <summary>
/// Something that plays over time: a value tween, a punch or a sequence. Made through
/// <see cref="TweenManager"/> or the transform shortcuts, it starts playing on the next update.
/// </summary>
public abstract class Tween
{
    private double _time;
    private bool _killed;
    private bool _paused;
    private Action? _onComplete;
    private Action? _onUpdate;

    private protected Tween(TweenManager manager, float duration)
    {
        Manager = manager;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    internal TweenManager Manager { get; }

    /// <summary>The sequence that drives this tween, if any; such a tween is no longer updated on its own.</summary>
    internal Sequence? Parent { get; set; }

    internal bool HasBegun { get; private set; }

    internal bool IsKilled => _killed;

    /// <summary>Seconds of one play, without the delay.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; private set; }

    /// <summary>Number of plays; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>The curve of value tweens; sequences and punches keep their own shape.</summary>
    public EaseType Easing { get; private set; } = EaseType.OutQuad;

    public float Overshoot { get; private set; } = Ease.DefaultOvershoot;

    /// <summary>True when it runs on real time, so it plays while the game is paused (time scale 0).</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>What the tween animates; killing by target matches it, and a destroyed one stops the tween.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => (float)_time;

    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    /// <summary>False once killed or complete; a part of a sequence is active while its sequence is.</summary>
    public bool IsActive => !_killed && !IsComplete && (Parent == null || Parent.IsActive);

    public bool IsPlaying => IsActive && !_paused;

    public bool IsComplete { get; private set; }

    public bool IsInSequence => Parent != null;

    public void Pause()
    {
        ThrowIfNested();
        _paused = true;
    }

    public void Play()
    {
        ThrowIfNested();
        _paused = false;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (for an endless
    /// one: the end of the play under way) and runs its on-complete callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            if (Parent != null)
            {
                throw new InvalidOperationException("A tween inside a sequence completes with its sequence.");
            }

            try
            {
                if (Loops >= 0)
                {
                    SetTime(TotalDuration);
                }
                else
                {
                    SetTime(_time, forceFinal: true);
                }
            }
            finally
            {
                _killed = true;
            }

            return;
        }

        _killed = true;
    }

    internal void Stop() => _killed = true;

    internal void Advance(float delta)
    {
        if (delta > 0f || !HasBegun)
        {
            SetTime(_time + Math.Max(0f, delta));
        }
    }

    /// <summary>Moves to a time since the start (delay included); a sequence moves its parts this way, back or forth.</summary>
    internal void SetTime(double time, bool forceFinal = false)
    {
        if (_killed)
        {
            return;
        }

        if (IsGone(Target))
        {
            _killed = true;
            return;
        }

        var finite = Loops >= 0;
        double total = finite ? TotalDuration : double.PositiveInfinity;
        time = Math.Clamp(time, 0d, total);
        if (HasBegun && time == _time && !forceFinal)
        {
            return;
        }

        var wasAtEnd = HasBegun && finite && _time >= total;
        _time = time;
        if (!HasBegun)
        {
            if (time < Delay && !forceFinal)
            {
                Waiting();
                return;
            }

            HasBegun = true;
            Begin();
        }

        var final = forceFinal || (finite && time >= total);
        Render(time - Delay, final);
        if (_killed)
        {
            return;
        }

        _onUpdate?.Invoke();
        if (_killed || !final || wasAtEnd)
        {
            return;
        }

        if (Parent == null)
        {
            IsComplete = true;
        }

        _onComplete?.Invoke();
    }

    /// <summary>Called while the tween waits out its delay, before it begins.</summary>
    private protected virtual void Waiting()
    {
    }

    /// <summary>Called once when the delay is over, before the first render.</summary>
    private protected abstract void Begin();

    /// <summary>Shows the tween at a time since the delay ended; final means it is at its very end.</summary>
    private protected abstract void Render(double active, bool final);

    /// <summary>Splits a time since the delay ended into the play under way and the seconds into it.</summary>
    private protected void Fold(double active, bool final, out int loop, out float local)
    {
        var d = Duration;
        if (final || d <= 0f)
        {
            // the very end; for an endless tween the end of the current play
            loop = Loops >= 0 ? Loops - 1 : (d > 0f ? (int)Math.Min(int.MaxValue, Math.Floor(Math.Max(0d, active) / d)) : 0);
            local = d;
            return;
        }

        active = Math.Max(0d, active);
        var k = Math.Floor(active / d);
        if (Loops >= 0 && k >= Loops)
        {
            loop = Loops - 1;
            local = d;
            return;
        }

        loop = (int)Math.Min(int.MaxValue, k);
        local = (float)Math.Min(d, active - (k * d));
    }

    /// <summary>Progress through the current play, 0 to 1, run backwards on the return plays of a yoyo.</summary>
    private protected float Progress(double active, bool final)
    {
        Fold(active, final, out var loop, out var local);
        var t = Duration > 0f ? local / Duration : 1f;
        return LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - t : t;
    }

    /// <summary>Lets a tween in a sequence show its from-value as soon as the sequence starts.</summary>
    internal void Prime()
    {
        if (!HasBegun && !_killed)
        {
            Waiting();
        }
    }

    private static bool IsGone(object? target) => target switch
    {
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        Transform t => t.Owner.IsDestroyed,
        _ => false,
    };

    internal static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget == null)
        {
            return false;
        }

        if (ReferenceEquals(tweenTarget, target))
        {
            return true;
        }

        // killing an object's tweens includes those of its transform and components
        return target is SceneObject o && tweenTarget switch
        {
            Transform t => t.Owner == o,
            Component c => c.Owner == o,
            _ => false,
        };
    }

    private void ThrowIfNested()
    {
        if (Parent != null)
        {
            throw new InvalidOperationException("A tween inside a sequence is controlled through its sequence.");
        }
    }

    private void ThrowIfTimingLocked()
    {
        if (HasBegun || Parent != null)
        {
            throw new InvalidOperationException("A tween's timing cannot change once it has begun or joined a sequence.");
        }
    }

    internal void SetEaseCore(EaseType ease, float overshoot)
    {
        Easing = ease;
        Overshoot = overshoot;
    }

    internal void SetDelayCore(float seconds)
    {
        ThrowIfTimingLocked();
        Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
    }

    internal void SetLoopsCore(int count, LoopType type)
    {
        if (count == 0 || count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are a count of plays, or -1 for endless.");
        }

        ThrowIfTimingLocked();
        Loops = count;
        LoopType = type;
    }

    internal void SetOnComplete(Action? callback) => _onComplete = callback;

    internal void SetOnUpdate(Action? callback) => _onUpdate = callback;

    internal void SetUnscaledCore(bool unscaled) => IsUnscaled = unscaled;

    internal void SetTargetCore(object? target) => Target = target;
}

/// <summary>Fluent settings for any tween; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, EaseType ease, float overshoot = Ease.DefaultOvershoot)
        where T : Tween
    {
        tween.SetEaseCore(ease, overshoot);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <param name="count">Number of plays; -1 plays forever.</param>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart)
        where T : Tween
    {
        tween.SetLoopsCore(count, type);
        return tween;
    }

    /// <summary>Runs when the tween reaches its end (also on a completing kill); replaces an earlier callback.</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetOnComplete(callback);
        return tween;
    }

    /// <summary>Runs after every update that moved the tween; replaces an earlier callback.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.SetOnUpdate(callback);
        return tween;
    }

    /// <summary>Plays on real time, so it goes on while the game's time scale is 0.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.SetUnscaledCore(unscaled);
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }
}
