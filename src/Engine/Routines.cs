using System.Collections;

namespace Engine;

/// <summary>Waits a routine can yield. Yielding null waits for the next frame.</summary>
public static class Wait
{
    public static readonly EndOfFrameWait EndOfFrame = new();

    public static SecondsWait Seconds(float seconds) => new(seconds, unscaled: false);

    public static SecondsWait UnscaledSeconds(float seconds) => new(seconds, unscaled: true);

    public static ConditionWait Until(Func<bool> condition) => new(condition, until: true);

    public static ConditionWait While(Func<bool> condition) => new(condition, until: false);
}

public sealed class EndOfFrameWait
{
    internal EndOfFrameWait()
    {
    }
}

public sealed class SecondsWait
{
    public SecondsWait(float seconds, bool unscaled)
    {
        Seconds = seconds;
        Unscaled = unscaled;
    }

    public float Seconds { get; }

    public bool Unscaled { get; }
}

public sealed class ConditionWait
{
    public ConditionWait(Func<bool> condition, bool until)
    {
        Condition = condition;
        Until = until;
    }

    public Func<bool> Condition { get; }

    public bool Until { get; }

    internal bool Satisfied => Condition() == Until;
}

/// <summary>A running resumable routine (a C# iterator) owned by a component.</summary>
public sealed class Routine : IAsyncOp
{
    // the routine's own enumerator, and the nested ones it yielded (made when the first is), so a
    // routine that nests nothing is one object beside its enumerator
    private IEnumerator? _body;
    private Stack<IEnumerator>? _nested;
    private object? _wait;
    private double _wakeAt;
    private bool _wakeUnscaled;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; private set; }

    // the body of a routine started from a reusable one: it goes back to its owner once this one is
    // removed, and this routine to the scheduler's spares (no handle of it was given out)
    internal ReusableRoutine? Reusable;

    // a spare holds on to no component: the objects of a battle that is over can go
    internal void Release()
    {
        Stop();
        Reusable = null;
        Owner = null!;
    }

    internal void Reuse(Component owner, ReusableRoutine body)
    {
        Owner = owner;
        _body = body;
        Reusable = body;
        IsFinished = false;
        _nested?.Clear();
        _wait = null;
        _wakeAt = 0;
        _wakeUnscaled = false;
    }

    public bool IsFinished { get; private set; }

    public bool IsDone => IsFinished;

    public float Progress => IsFinished ? 1f : 0f;

    internal long StartedAtFrame;

    public void Stop()
    {
        IsFinished = true;
        _body = null;
        _nested?.Clear();
        _wait = null;
    }

    internal bool WaitsForEndOfFrame => _wait is EndOfFrameWait;

    internal bool WaitsOnCondition => _wait is ConditionWait || (_wait is IAsyncOp && _wait is not Routine);

    /// <summary>True when the current wait lets the routine go on this pass.</summary>
    internal bool Ready(GameTime time, bool endOfFramePass)
    {
        switch (_wait)
        {
            case null:
                return !endOfFramePass;
            case EndOfFrameWait:
                return endOfFramePass;
            case SecondsWait:
                return !endOfFramePass && (_wakeUnscaled ? time.UnscaledTime : time.Time) >= _wakeAt;
            case ConditionWait c:
                return !endOfFramePass && c.Satisfied;
            case IAsyncOp op:
                return !endOfFramePass && op.IsDone;
            default:
                return !endOfFramePass;
        }
    }

    /// <summary>Runs the routine until its next wait; false when it has ended.</summary>
    internal bool Advance(EngineRuntime runtime)
    {
        while (!IsFinished && _body != null)
        {
            var top = _nested is { Count: > 0 } ? _nested.Peek() : _body;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                runtime.ReportException($"routine on {Owner}", ex);
                Stop();
                return false;
            }

            if (IsFinished)
            {
                return false;
            }

            if (!moved)
            {
                _wait = null;
                if (_nested is { Count: > 0 })
                {
                    _nested.Pop();
                }
                else
                {
                    _body = null;
                    IsFinished = true;
                    return false;
                }

                // the outer routine goes on at once, as if the inner one had returned
                continue;
            }

            var current = top.Current;
            switch (current)
            {
                case IEnumerator nested:
                    (_nested ??= new Stack<IEnumerator>()).Push(nested);
                    continue;
                case SecondsWait s:
                    _wait = s;
                    _wakeUnscaled = s.Unscaled;
                    _wakeAt = (s.Unscaled ? runtime.Time.UnscaledTime : runtime.Time.Time) + s.Seconds;
                    return true;
                case ConditionWait c when c.Satisfied:
                    // a condition already met does not hold the routine for a frame
                    continue;
                case IAsyncOp op when op.IsDone && current is not Routine:
                    continue;
                case Routine other when other.IsFinished:
                    continue;
                default:
                    _wait = current;
                    return true;
            }
        }

        IsFinished = true;
        return false;
    }
}

/// <summary>
/// A routine's body written as its own steps rather than as an iterator, so that one object serves start
/// after start and its routine makes no garbage. Started with <see cref="Component.StartReusableRoutine"/>,
/// it runs from its first step; once its routine has ended or was stopped, <see cref="OnEnded"/> hands
/// it back to whoever keeps it. Given to <see cref="Component.StartRoutine"/> instead it runs once, as an iterator would.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    /// <summary>The step the body goes on with at its next MoveNext: 0 at a start.</summary>
    protected int Step;

    public object? Current { get; protected set; }

    /// <summary>Whether a routine runs this body now; it cannot be started again before it ends.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Runs the body to its next wait (set in Current); false once it has ended.</summary>
    public abstract bool MoveNext();

    void IEnumerator.Reset() => throw new NotSupportedException("A reusable routine starts again from the scheduler.");

    /// <summary>Its routine ended or was stopped: the body may be kept for its next start.</summary>
    protected virtual void OnEnded()
    {
    }

    internal void Begin()
    {
        Step = 0;
        Current = null;
        IsRunning = true;
    }

    internal void End()
    {
        IsRunning = false;
        Current = null;
        OnEnded();
    }
}

/// <summary>Keeps the running routines and resumes them once per frame in start order.</summary>
public sealed class RoutineScheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _running = new();
    internal RoutineScheduler(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    // routines of reusable bodies that have been removed, to run the next such body
    private readonly Stack<Routine> _spare = new();

    public int Count => _running.Count;

    /// <summary>Makes more routines for reusable bodies ahead, so that starting that many more at once makes no garbage.</summary>
    public void Reserve(int routines)
    {
        for (var i = 0; i < routines; i++)
        {
            _spare.Push(new Routine(null!, null!));
        }
    }

    internal void StartReusable(Component owner, ReusableRoutine body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.IsRunning)
        {
            throw new InvalidOperationException($"{body.GetType().Name} is running already; a reusable routine runs once at a time.");
        }

        Routine routine;
        if (_spare.Count > 0)
        {
            routine = _spare.Pop();
        }
        else
        {
            routine = new Routine(owner, body);
        }

        body.Begin();
        routine.Reuse(owner, body);
        routine.StartedAtFrame = _runtime.Time.FrameCount;
        Run(owner, routine);
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body) { StartedAtFrame = _runtime.Time.FrameCount };
        Run(owner, routine);
        return routine;
    }

    private void Run(Component owner, Routine routine)
    {
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"Routine not started: {owner} is inactive or destroyed.");
            routine.Stop();
            Recycle(routine);
            return;
        }

        owner.RoutineList ??= new List<Routine>();
        owner.RoutineList.Add(routine);
        if (routine.Advance(_runtime))
        {
            _running.Add(routine);
        }
        else
        {
            owner.RoutineList.Remove(routine);
            Recycle(routine);
        }
    }

    // a routine of a reusable body, once out of every list, goes to the spares and its body back to its keeper
    private void Recycle(Routine routine)
    {
        if (routine.Reusable is not { } body)
        {
            return;
        }

        routine.Release();
        _spare.Push(routine);
        body.End();
    }

    /// <summary>Passes over the routines that wait on a condition, after the first, within one frame at most.</summary>
    private const int MaxConditionPasses = 16;

    internal void Resume(bool endOfFrame, bool paused = false)
    {
        var frame = _runtime.Time.FrameCount;
        var count = _running.Count;
        var advanced = false;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];

            // a routine started this frame already ran to its first wait; it goes on next frame; a
            // held component's routines wait out a paused frame
            if (r.IsFinished || (!endOfFrame && r.StartedAtFrame == frame) || (paused && r.Owner.HoldsWhilePaused))
            {
                continue;
            }

            if (r.Ready(_runtime.Time, endOfFrame))
            {
                r.Advance(_runtime);
                advanced = true;
            }
        }

        // what one routine did may meet the condition an earlier one waits on (an answer stored, a
        // flag set): that one goes on in this frame, not a frame later; waits for a frame or for
        // time are not shortened
        for (var pass = 0; advanced && !endOfFrame && pass < MaxConditionPasses; pass++)
        {
            advanced = false;
            for (var i = 0; i < count; i++)
            {
                var r = _running[i];
                if (!r.IsFinished && r.StartedAtFrame != frame && r.WaitsOnCondition && !(paused && r.Owner.HoldsWhilePaused) && r.Ready(_runtime.Time, endOfFramePass: false))
                {
                    r.Advance(_runtime);
                    advanced = true;
                }
            }
        }
    }

    internal void RemoveFinished()
    {
        var any = false;
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].IsFinished)
            {
                any = true;
                break;
            }
        }

        if (!any)
        {
            return;
        }

        // kept in start order; the finished leave their owner's list, and reusable ones go to the spares
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsFinished)
            {
                _running[kept++] = r;
                continue;
            }

            r.Owner.RoutineList?.Remove(r);
            Recycle(r);
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }
}
