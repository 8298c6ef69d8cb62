using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Hands work from other threads (HTTP answers, service callbacks) to the loop's thread;
/// it runs at the start of the next frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
        _signal.Release();
    }

    public int Pending => _queue.Count;

    /// <summary>Blocks the caller until work is posted or the timeout passes (tests and idle loops).</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!_queue.IsEmpty)
        {
            return true;
        }

        return _signal.Wait(timeout);
    }

    internal void Drain(Action<Exception> onError)
    {
        // Only what was queued before this frame started runs now; later posts wait a frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }

        while (_signal.CurrentCount > _queue.Count && _signal.Wait(0))
        {
        }
    }
}
