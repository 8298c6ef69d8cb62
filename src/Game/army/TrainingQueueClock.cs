using System.Collections;
using Engine;
using Game.Core;

namespace Game.Army;

/// <summary>
/// What the army and potion queues share about time away: they halt while the app is away, write each
/// queue's seconds left on the way out, and are caught up once by the time away after the return.
/// </summary>
public abstract class TrainingQueueClock : Component
{
    /// <summary>A catch-up after time away is running.</summary>
    public bool _routineRun;

    public bool isPaused;

    /// <summary>Writes each queued type's seconds left, at every trip to the background.</summary>
    protected abstract void WriteRemaining(GameManager? context);

    /// <summary>Catches every queue up by the time away and redraws the tiles.</summary>
    protected abstract void CatchUpQueues(GameManager context);

    protected override void OnAwayChanged(bool away)
    {
        if (away)
        {
            isPaused = true;
            WriteRemaining(GameManager._instance is { IsDestroyed: false } c ? c : null);
            return;
        }

        isPaused = false;
        if (!_routineRun)
        {
            StartRoutine(CatchUpAfterAway());
        }
    }

    // waits a frame end, so that the scene context holds the new time away
    private IEnumerator CatchUpAfterAway()
    {
        _routineRun = true;
        yield return Wait.EndOfFrame;
        if (GameManager._instance is { IsDestroyed: false } context)
        {
            CatchUpQueues(context);
        }

        _routineRun = false;
    }
}
