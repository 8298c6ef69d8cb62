using System.Collections;
using Engine;
using Game.Core;

namespace Game.Army;

/// <summary>
/// What the army, potion and research queues share about time away: they halt while the app is away,
/// write what they must on the way out, and are caught up once by the time away after the return.
/// </summary>
public abstract class QueueClock : Component
{
    /// <summary>A catch-up after time away is running.</summary>
    public bool _routineRun;

    public bool isPaused;

    /// <summary>What the queues write at every trip to the background; nothing unless a queue says.</summary>
    protected virtual void WriteRemaining(GameManager? context)
    {
    }

    /// <summary>Catches the queues up by the time away and shows the result.</summary>
    protected abstract void CatchUpQueues(GameManager context);

    protected override void OnAwayChanged(bool away)
    {
        if (away)
        {
            isPaused = true;
            WriteRemaining(GameManager._instance is { IsDestroyed: false } c ? c : null);
            return;
        }

        CheckAfterMinimizeOrPause();
    }

    /// <summary>Starts the catch-up after time away, once however many resume callbacks of one return arrive.</summary>
    public void CheckAfterMinimizeOrPause()
    {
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
