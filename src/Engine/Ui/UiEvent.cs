namespace Engine;

/// <summary>
/// Listeners of a widget event. A copied widget gets its own list holding the same listeners,
/// so adding to or removing from a copy never changes the template.
/// </summary>
public sealed class UiEvent : IDeepCopy
{
    private List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes one registration of the listener (the latest added).</summary>
    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // a listener may add or remove listeners; this call still sees the list it started with
        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }

    public object DeepCopy() => new UiEvent { _listeners = new List<Action>(_listeners) };
}

/// <summary>An event with a value, such as a toggle's new state or a slider's new value.</summary>
public sealed class UiEvent<T> : IDeepCopy
{
    private List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            listener(value);
        }
    }

    public object DeepCopy() => new UiEvent<T> { _listeners = new List<Action<T>>(_listeners) };
}
