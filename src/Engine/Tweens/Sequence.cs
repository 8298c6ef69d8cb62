namespace Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as a single tween.
/// Built before it begins; after that it is fixed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastStart;
    private float[] _marks = [];
    private bool _rendered;
    private int _loop;
    private float _local;
    private float _cursor;
    private bool _cursorInclusive;

    internal Sequence(TweenManager manager)
        : base(manager, 0f)
    {
    }

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween, moveLast: true);

    /// <summary>Adds a tween that starts with the latest appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween, moveLast: false);

    /// <summary>Adds a tween at a time on the timeline, in seconds from its start.</summary>
    public Sequence Insert(float at, Tween tween) => Place(CheckTime(at), tween, moveLast: true);

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfFixed();
        Duration += CheckTime(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfFixed();
        at = CheckTime(at);
        Add(new Entry { Start = at, End = at, Callback = callback });
        Duration = Math.Max(Duration, at);
        return this;
    }

    private Sequence Place(float at, Tween tween, bool moveLast)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfFixed();
        if (tween.Parent != null || tween.HasBegun || !tween.IsActive)
        {
            throw new InvalidOperationException("Only a fresh tween that is in no other sequence can be added.");
        }

        if (tween.Loops < 0)
        {
            throw new InvalidOperationException("A tween that loops forever cannot be part of a sequence.");
        }

        for (Tween? p = this; p != null; p = p.Parent)
        {
            if (p == tween)
            {
                throw new InvalidOperationException("A sequence cannot contain itself.");
            }
        }

        tween.Parent = this;
        var length = tween.TotalDuration;
        Add(new Entry { Start = at, End = at + length, Length = length, Tween = tween });
        if (moveLast)
        {
            _lastStart = at;
        }

        Duration = Math.Max(Duration, at + length);
        return this;
    }

    private void Add(Entry entry)
    {
        // keep entries in start order; same start keeps the order they were added in
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start)
        {
            i--;
        }

        _entries.Insert(i, entry);
    }

    private static float CheckTime(float seconds) => float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

    private void ThrowIfFixed()
    {
        if (HasBegun || Parent != null)
        {
            throw new InvalidOperationException("A sequence cannot change once it has begun or joined another sequence.");
        }
    }

    private protected override void Waiting() => PrimeChildren();

    private protected override void Begin()
    {
        PrimeChildren();

        // every start and end on the timeline, so a long step still visits them in time order
        var marks = new List<float>(_entries.Count * 2);
        for (var i = 0; i < _entries.Count; i++)
        {
            marks.Add(_entries[i].Start);
            marks.Add(_entries[i].End);
        }

        marks.Sort();
        var unique = new List<float>(marks.Count);
        for (var i = 0; i < marks.Count; i++)
        {
            if (unique.Count == 0 || unique[^1] != marks[i])
            {
                unique.Add(marks[i]);
            }
        }

        _marks = unique.ToArray();
    }

    private void PrimeChildren()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween?.Prime();
        }
    }

    private protected override void Render(double active, bool final)
    {
        if (Duration <= 0f)
        {
            // nothing but things at time 0: one pass, whatever the loops
            if (!_rendered)
            {
                _rendered = true;
                Sweep(0f, 0f, inclusive: true);
            }

            return;
        }

        Fold(active, final, out var loop, out var local);
        var inclusive = false;
        if (!_rendered)
        {
            _rendered = true;
            _loop = 0;
            _local = 0f;
            inclusive = true;
        }

        var forward = loop > _loop || (loop == _loop && local >= _local);

        // a restart begins its play at the start again, so things at 0 fire each play;
        // a yoyo turns round on the spot, where they have just fired
        var freshPlayInclusive = LoopType == LoopType.Restart;
        while (!IsKilled)
        {
            if (_loop == loop)
            {
                PlayPart(_loop, _local, local, inclusive);
                _local = local;
                return;
            }

            if (forward)
            {
                PlayPart(_loop, _local, Duration, inclusive);
                _loop++;
                _local = 0f;
            }
            else
            {
                PlayPart(_loop, _local, 0f, inclusive);
                _loop--;
                _local = Duration;
            }

            inclusive = freshPlayInclusive;
        }
    }

    private void PlayPart(int loop, float fromLocal, float toLocal, bool inclusive)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            Sweep(Duration - fromLocal, Duration - toLocal, inclusive);
        }
        else
        {
            Sweep(fromLocal, toLocal, inclusive);
        }
    }

    /// <summary>Moves along the timeline, stopping at every mark on the way.</summary>
    private void Sweep(float from, float to, bool inclusive)
    {
        _cursor = from;
        _cursorInclusive = inclusive;
        var marks = _marks;
        if (to >= from)
        {
            for (var i = 0; i < marks.Length && !IsKilled; i++)
            {
                var m = marks[i];
                if (m >= to)
                {
                    break;
                }

                if (m > from)
                {
                    MoveTo(m, forward: true);
                }
            }
        }
        else
        {
            for (var i = marks.Length - 1; i >= 0 && !IsKilled; i--)
            {
                var m = marks[i];
                if (m <= to)
                {
                    break;
                }

                if (m < from)
                {
                    MoveTo(m, forward: false);
                }
            }
        }

        if (!IsKilled)
        {
            MoveTo(to, forward: to >= from);
        }
    }

    private void MoveTo(float p, bool forward)
    {
        var count = _entries.Count;
        for (var n = 0; n < count && !IsKilled; n++)
        {
            var e = _entries[forward ? n : count - 1 - n];
            if (e.Callback != null)
            {
                var hit = forward
                    ? e.Start > _cursor && e.Start <= p
                    : e.Start < _cursor && e.Start >= p;
                if (hit || (_cursorInclusive && e.Start == _cursor))
                {
                    e.Callback();
                }

                continue;
            }

            var tween = e.Tween!;
            if (!tween.IsActive || (p < e.Start && !tween.HasBegun))
            {
                continue;
            }

            // at or past its end a part gets its exact length, so it lands on its end value
            tween.SetTime(p >= e.End ? e.Length : p - e.Start);
        }

        _cursor = p;
        _cursorInclusive = false;
    }

    private struct Entry
    {
        public float Start;
        public float End;
        public float Length;
        public Tween? Tween;
        public Action? Callback;
    }
}
