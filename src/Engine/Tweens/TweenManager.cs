using System.Numerics;

namespace Engine;

/// <summary>
/// Makes tweens and plays them once a frame, after routines. Tweens run on scaled time unless
/// set to unscaled; a tween made during the update starts with the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly EngineRuntime _runtime;
    private readonly List<Tween> _tweens = new();
    private int _updating;

    internal TweenManager(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Tweens playing or paused, sequences counted once with their parts.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsActive && _tweens[i].Parent == null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(this, getter, setter, end, duration, Lerps.Float));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(this, getter, setter, end, duration, Lerps.Vector));

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color>(this, getter, setter, end, duration, Lerps.Colour));

    /// <summary>Fades only the alpha of a colour; its other channels stay whatever they are meanwhile.</summary>
    public ValueTween<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration);
    }

    /// <param name="strength">The farthest it goes from the start value.</param>
    /// <param name="vibrato">Full swings over the duration.</param>
    /// <param name="elasticity">0 never swings past the start value, 1 swings back as far as out.</param>
    public PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(this, getter, setter, strength, duration, vibrato, elasticity));

    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>
    /// Kills the tweens of a target (for a scene object also those of its transform and
    /// components); returns how many. Parts inside sequences go with their sequence.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null && Tween.Matches(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public void KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null)
            {
                t.Kill(complete);
            }
        }
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null && Tween.Matches(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    private T Add<T>(T tween)
        where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _updating++;
        try
        {
            // tweens added by callbacks from here on wait for the next frame
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsPlaying || t.Parent != null)
                {
                    continue;
                }

                try
                {
                    t.Advance(t.IsUnscaled ? unscaledDelta : scaledDelta);
                }
                catch (Exception ex)
                {
                    // a failing setter or callback would fail again every frame
                    t.Stop();
                    _runtime.ReportException($"tween of {t.Target?.ToString() ?? "no target"}", ex);
                }
            }
        }
        finally
        {
            _updating--;
        }

        if (_updating == 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null)
            {
                _tweens[kept++] = t;
            }
        }

        if (kept < _tweens.Count)
        {
            _tweens.RemoveRange(kept, _tweens.Count - kept);
        }
    }
}
