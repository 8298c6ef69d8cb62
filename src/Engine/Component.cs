using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the callbacks you need; the loop calls only
/// the ones a type overrides, in creation order.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal List<Routine>? RoutineList;

    private SceneObject _owner = null!;

    // the owner's transform and runtime never change: kept here, so that a component's frame reads
    // them without a visit to its owner
    private Transform _transform = null!;
    private EngineRuntime _runtime = null!;

    public SceneObject Owner
    {
        get => _owner;
        internal set
        {
            _owner = value;
            _transform = value.Transform;
            _runtime = value.Runtime;
        }
    }

    public Transform Transform => _transform;

    public EngineRuntime Runtime => _runtime;

    public string Name => Owner.Name;

    /// <summary>Creation order across the runtime; callbacks run in this order.</summary>
    public long Order { get; internal set; }

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool UpdatesStopped;
    internal CallbackMask Mask;

    /// <summary>The component's place in the loop's update list, or -1 while it has none.</summary>
    internal int UpdateSlot = -1;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Disabling stops the per-frame callbacks but not the object's routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (UpdateSlot >= 0)
            {
                _runtime.UpdateLiveChanged(this);
            }

            if (Created && Owner.ActiveInHierarchy && !IsDestroyed)
            {
                if (value)
                {
                    Runtime.CallEnable(this);
                }
                else
                {
                    Runtime.CallDisable(this);
                }
            }

            // a component not yet on an object has no graph to tell
            Owner?.Runtime.SceneGraphChanged();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>
    /// Whether the loop holds this component's frame callbacks and routines in frames whose time
    /// scale is 0, as it does for a simulation that must not move while the game is paused; the
    /// interface and everything else go on.
    /// </summary>
    protected internal virtual bool HoldsWhilePaused => false;

    /// <summary>
    /// Whether a component made while a frame's input is handled starts with the next frame rather
    /// than later in the same one: a simulation whose every frame has one fixed length takes its first
    /// step in a frame of its own.
    /// </summary>
    protected internal virtual bool StartsWithNextFrame => false;

    protected GameTime Time => Runtime.Time;

    /// <summary>
    /// Ends this component's OnUpdate calls for good, for one whose per-frame work is done: the loop
    /// no longer visits it from the next frame on. Its other callbacks and routines go on.
    /// </summary>
    protected void StopUpdates()
    {
        if (!UpdatesStopped)
        {
            UpdatesStopped = true;
            Runtime.UpdatesStopped(this);
        }
    }

    protected InputState Input => Runtime.Input;

    protected DevLog Log => Runtime.Log;

    /// <summary>Once, when the object is first active (after a whole scene or copy is built).</summary>
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    /// <summary>Once, before the first frame or fixed step this component takes part in.</summary>
    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    /// <summary>After every update and routine of the frame.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnFixedUpdate()
    {
    }

    /// <summary>The app was paused (true) or resumed; unless overridden, the app going away or back.</summary>
    protected virtual void OnAppPause(bool paused) => OnAwayChanged(paused);

    /// <summary>The app lost (false) or got its focus; unless overridden, the app going away or back.</summary>
    protected virtual void OnAppFocus(bool focused) => OnAwayChanged(!focused);

    /// <summary>
    /// The app went away (true) or came back, told once by the pause and once by the focus of one
    /// change, for components that treat the two alike.
    /// </summary>
    protected virtual void OnAwayChanged(bool away)
    {
    }

    protected virtual void OnAppQuit()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Called on the copy after a template or object was copied, before its creation step.</summary>
    protected virtual void OnCopied(Component source)
    {
    }

    // The loop calls the protected callbacks through these, so overrides in any assembly stay protected.
    internal void InvokeCreate() => OnCreate();

    internal void InvokeEnabled() => OnEnabled();

    internal void InvokeDisabled() => OnDisabled();

    internal void InvokeStart() => OnStart();

    internal void InvokeUpdate() => OnUpdate();

    internal void InvokeLateUpdate() => OnLateUpdate();

    internal void InvokeFixedUpdate() => OnFixedUpdate();

    internal void InvokeAppPause(bool paused) => OnAppPause(paused);

    internal void InvokeAppFocus(bool focused) => OnAppFocus(focused);

    internal void InvokeAppQuit() => OnAppQuit();

    internal void InvokeDestroyed() => OnDestroyed();

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    internal void InvokeCopied(Component source) => OnCopied(source);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();

    /// <summary>Starts a routine on this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>
    /// Starts a reusable body as a routine on this component, at once up to its first wait, as StartRoutine
    /// would; no handle is given, since the routine object serves another body once this one has ended.
    /// </summary>
    public void StartReusableRoutine(ReusableRoutine body) => Runtime.Routines.StartReusable(this, body);

    public void StopRoutine(Routine? routine)
    {
        routine?.Stop();
    }

    public void StopAllRoutines()
    {
        if (RoutineList == null)
        {
            return;
        }

        for (var i = 0; i < RoutineList.Count; i++)
        {
            RoutineList[i].Stop();
        }

        RoutineList.Clear();
    }

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Runtime.DestroyDeferred(this, 0);

    public override string ToString() => $"{Owner?.Name} ({GetType().Name})";

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    App = 8,
    Start = 16,
}

internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Masks = new();

    public static CallbackMask For(Type type) => Masks.GetOrAdd(type, Compute);

    private static CallbackMask Compute(Type type)
    {
        var mask = CallbackMask.None;
        if (Overrides(type, "OnUpdate"))
        {
            mask |= CallbackMask.Update;
        }

        if (Overrides(type, "OnLateUpdate"))
        {
            mask |= CallbackMask.LateUpdate;
        }

        if (Overrides(type, "OnFixedUpdate"))
        {
            mask |= CallbackMask.FixedUpdate;
        }

        if (Overrides(type, "OnAppPause") || Overrides(type, "OnAppFocus") || Overrides(type, "OnAwayChanged") || Overrides(type, "OnAppQuit"))
        {
            mask |= CallbackMask.App;
        }

        if (Overrides(type, "OnStart"))
        {
            mask |= CallbackMask.Start;
        }

        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
