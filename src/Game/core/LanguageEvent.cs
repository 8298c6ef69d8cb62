using Engine;

namespace Game.Core;

/// <summary>
/// One of the language manager's events. A handler is its owner and its operation: handlers run
/// in the order they were subscribed, the same pair may be subscribed more than once, and
/// unsubscribing removes the latest registration of that pair.
/// </summary>
public sealed class LanguageEvent
{
    private readonly List<(object Owner, LanguageManager.OnFinishedLanguageOne Action)> _handlers = new();

    public int Count => _handlers.Count;

    public bool HasSubscribers => _handlers.Count > 0;

    public void Subscribe(object owner, LanguageManager.OnFinishedLanguageOne action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        _handlers.Add((owner, action));
    }

    /// <summary>Removes the latest handler with this owner and operation; false when there is none.</summary>
    public bool Unsubscribe(object owner, LanguageManager.OnFinishedLanguageOne action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        for (var i = _handlers.Count - 1; i >= 0; i--)
        {
            var (o, a) = _handlers[i];
            if (ReferenceEquals(o, owner) && Same(a, action))
            {
                _handlers.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    public bool IsSubscribed(object owner, LanguageManager.OnFinishedLanguageOne action) =>
        _handlers.Exists(h => ReferenceEquals(h.Owner, owner) && Same(h.Action, action));

    /// <summary>
    /// Runs every handler subscribed when the call starts. A handler that fails is logged and the
    /// others still run; a handler whose owning component has been destroyed is dropped unrun.
    /// </summary>
    public void Raise()
    {
        foreach (var (owner, action) in _handlers.ToArray())
        {
            if (owner is Component { IsDestroyed: true })
            {
                Unsubscribe(owner, action);
                continue;
            }

            try
            {
                action();
            }
            catch (Exception ex)
            {
                if (EngineRuntime.HasCurrent)
                {
                    EngineRuntime.Current.Log.Error($"A language handler of {owner} failed: {ex}");
                }
            }
        }
    }

    public void Clear() => _handlers.Clear();

    // the same operation: the same method on the same target (a fresh delegate of a method group matches)
    private static bool Same(Delegate a, Delegate b) => a.Method == b.Method && ReferenceEquals(a.Target, b.Target);
}
