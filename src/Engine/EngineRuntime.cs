using System.Collections;

namespace Engine;

public sealed class EngineOptions
{
    /// <summary>Where preferences, caches and logs go; null means the user's data folder.</summary>
    public string? DataDirectory { get; set; }

    public IDeviceClock Clock { get; set; } = new SystemClock();

    public ulong Seed { get; set; } = 12345;

    /// <summary>Tests set this so a failing callback fails the test instead of being logged.</summary>
    public bool ThrowOnCallbackException { get; set; }

    /// <summary>Application name, used for the default data folder; a game sets its own.</summary>
    public string AppName { get; set; } = "engine";
}

/// <summary>
/// The engine: the frame loop and everything a scene needs. The runtime a piece of code works
/// with is <see cref="Current"/>, kept per flow of execution, so runtimes side by side in one
/// process (parallel tests) never see each other; the game's static names keep their values in
/// <see cref="RunState{T}"/>.
/// </summary>
public sealed class EngineRuntime
{
    // Flows with async continuations and work started from this flow, unlike a thread static.
    private static readonly AsyncLocal<EngineRuntime?> CurrentInFlow = new();
    private static int _runStateSlots;

    private object?[] _runState = new object?[16];

    private readonly List<Component> _updaters = new();

    // by place in the update list: whether the component may take its update (enabled, its object
    // active, neither destroyed nor stopped), so that the loop passes over the rest without reading them
    private bool[] _updaterLive = new bool[256];
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _appListeners = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _deferredCreation = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(object Target, double At)> _delayedDestroy = new();
    private int _deferDepth;
    private long _order;
    private bool _listsDirty;
    private double _fixedAccumulator;
    private bool _throwOnException;
    private Action<Exception>? _reportPostedWork;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _throwOnException = options.ThrowOnCallbackException;
        Clock = options.Clock;
        Random = new SeededRandom(options.Seed);
        DataDirectory = options.DataDirectory ?? DataFolders.DefaultFor(options.AppName);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Prefs = new Preferences(Path.Combine(DataDirectory, "preferences.json"), Log);
        Assets = new AssetRegistry(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavGrid(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        MakeCurrent();
    }

    /// <summary>
    /// The runtime the game's static code works with: the latest one created, made current or
    /// stepped in this flow of execution.
    /// </summary>
    public static EngineRuntime Current => CurrentInFlow.Value ?? throw new InvalidOperationException("No engine runtime has been created.");

    public static bool HasCurrent => CurrentInFlow.Value != null;

    public void MakeCurrent()
    {
        if (!ReferenceEquals(CurrentInFlow.Value, this))
        {
            CurrentInFlow.Value = this;
        }
    }

    /// <summary>
    /// The one <typeparamref name="T"/> of this runtime, made on first use: state that lives for one
    /// game run behind a static name, without being shared with another runtime.
    /// </summary>
    public T RunState<T>()
        where T : class, new()
    {
        var slot = RunStateSlot<T>.Index;
        if (slot >= _runState.Length)
        {
            Array.Resize(ref _runState, Math.Max(slot + 1, _runState.Length * 2));
        }

        return (T)(_runState[slot] ??= new T());
    }

    private static class RunStateSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _runStateSlots) - 1;
    }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public DevLog Log { get; } = new();

    public MainThreadDispatcher Dispatcher { get; } = new();

    public IDeviceClock Clock { get; set; }

    public SeededRandom Random { get; }

    public string DataDirectory { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public Preferences Prefs { get; }

    public AssetRegistry Assets { get; }

    public TweenManager Tweens { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The walkable grid that navigation agents and obstacles use; empty until built.</summary>
    public NavGrid Navigation { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    /// <summary>True while the app is in the background: nothing runs and game time stands still.</summary>
    public bool IsAway { get; private set; }

    // asked for from a signal handler's thread too
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    public bool HasQuit { get; private set; }

    internal long NextOrder() => ++_order;

    // --- the frame ---

    /// <summary>Runs one frame of the given length in seconds.</summary>
    /// <summary>
    /// Counts the changes to what the scene graph holds and in which order: objects made, moved,
    /// activated, deactivated or destroyed, components added, removed, enabled or disabled, scenes
    /// loaded or unloaded. What walks the whole graph every frame walks it again only when this moved.
    /// </summary>
    public long SceneGraphVersion { get; private set; }

    internal void SceneGraphChanged() => SceneGraphVersion++;

    /// <summary>
    /// While set, runs the host's frames in place of <see cref="Step"/>: it is given each frame's real
    /// seconds and steps the runtime as it needs (a lockstep of fixed-length frames, say).
    /// </summary>
    public Action<float>? FrameDriver { get; set; }

    /// <summary>One frame of the host: through <see cref="FrameDriver"/> when one is set, else one <see cref="Step"/>.</summary>
    public void RunFrame(float realSeconds)
    {
        if (FrameDriver is { } driver && !HasQuit && !IsAway)
        {
            driver(realSeconds);
        }
        else
        {
            Step(realSeconds);
        }
    }

    public void Step(float frameSeconds)
    {
        if (HasQuit || IsAway)
        {
            return;
        }

        MakeCurrent();
        var t = Time;
        t.FrameCount++;
        Dispatcher.Drain(_reportPostedWork ??= ex => ReportException("posted work", ex));
        Input.BeginFrame();

        if (frameSeconds < 0)
        {
            frameSeconds = 0;
        }

        var clamped = Math.Min(frameSeconds, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = frameSeconds;
        t.UnscaledTime += frameSeconds;
        var scaled = clamped * t.TimeScale;
        var paused = t.TimeScale <= 0f;
        t.DeltaTime = scaled;
        t.Time += scaled;

        Scenes.ProcessPending();
        RunPendingStarts();

        // fixed steps from the accumulator, in scaled time
        _fixedAccumulator += scaled;
        var fixedDelta = t.FixedDeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= fixedDelta - 1e-9 && steps < t.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedDelta;
            steps++;
            t.InFixedStep = true;
            t.DeltaTime = fixedDelta;
            t.FixedTime += fixedDelta;
            for (var i = 0; i < _fixedUpdaters.Count; i++)
            {
                var c = _fixedUpdaters[i];
                if (c.Started && c.IsActiveAndEnabled)
                {
                    try
                    {
                        c.InvokeFixedUpdate();
                    }
                    catch (Exception ex)
                    {
                        ReportException(c.ToString(), ex);
                    }
                }
            }

            Physics.FixedStep();
            t.InFixedStep = false;
        }

        if (steps == t.MaxFixedStepsPerFrame && _fixedAccumulator >= fixedDelta)
        {
            // too far behind: drop the backlog rather than spiral
            _fixedAccumulator %= fixedDelta;
        }

        t.InFixedStep = false;
        t.DeltaTime = scaled;
        LastFixedSteps = steps;

        Ui.ProcessInput();
        RunPendingStarts(afterInput: true);

        for (var i = 0; i < _updaters.Count; i++)
        {
            // the flag follows every change at once, so the component's owner need not be read
            if (!_updaterLive[i])
            {
                continue;
            }

            // the memory of a component a few places on is asked for now: a battle's units lie far
            // apart, and each update would otherwise begin by waiting for its component
            if (i + Ahead < _updaters.Count)
            {
                Memory.Prefetch(_updaters[i + Ahead]);
            }

            var c = _updaters[i];
            if (c.Started && !(paused && c.HoldsWhilePaused))
            {
                try
                {
                    c.InvokeUpdate();
                }
                catch (Exception ex)
                {
                    ReportException(c.ToString(), ex);
                }
            }
        }

        Routines.Resume(endOfFrame: false, paused);
        Tweens.Update(scaled, frameSeconds);

        for (var i = 0; i < _lateUpdaters.Count; i++)
        {
            var c = _lateUpdaters[i];
            if (c.Started && c.IsActiveAndEnabled && !(paused && c.HoldsWhilePaused))
            {
                try
                {
                    c.InvokeLateUpdate();
                }
                catch (Exception ex)
                {
                    ReportException(c.ToString(), ex);
                }
            }
        }

        Routines.Resume(endOfFrame: true, paused);
        EndOfFrame?.Invoke();
        Audio.Update();
        ProcessDestroys();
        Routines.RemoveFinished();
        CompactLists();
        Prefs.FlushIfDirty();
        Input.EndFrame();
    }

    /// <summary>Fixed steps run in the latest frame.</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>Raised once when the app quits, before the components' quit callbacks.</summary>
    public event Action? Quitting;

    /// <summary>Raised at the end of every frame, before deferred destruction.</summary>
    public event Action? EndOfFrame;

    private const int Ahead = 4;

    /// <summary>Steps frames of equal length; handy in tests.</summary>
    public void StepFrames(int count, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Steps until a condition holds or the frame budget runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(frameSeconds);
        }

        return condition();
    }

    // --- background, focus and quit ---

    /// <summary>The app went to the background (a phone's home button, a minimised window).</summary>
    public void GoToBackground()
    {
        if (IsAway || HasQuit)
        {
            return;
        }

        IsAway = true;
        Broadcast(c => c.InvokeAppPause(true));
        Broadcast(c => c.InvokeAppFocus(false));
        Prefs.Flush();
    }

    /// <summary>The app is back in front.</summary>
    public void ReturnFromBackground()
    {
        if (!IsAway || HasQuit)
        {
            return;
        }

        IsAway = false;
        Broadcast(c => c.InvokeAppPause(false));
        Broadcast(c => c.InvokeAppFocus(true));
    }

    /// <summary>Asks the loop to end after this frame; safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Delivers the quit callbacks and saves preferences; the runtime does nothing after it.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        try
        {
            Quitting?.Invoke();
        }
        catch (Exception ex)
        {
            ReportException("the quitting notification", ex);
        }

        Broadcast(c => c.InvokeAppQuit());
        Prefs.Flush();
        HasQuit = true;
    }

    private void Broadcast(Action<Component> call)
    {
        var snapshot = _appListeners.ToArray();
        foreach (var c in snapshot)
        {
            if (c.Created && c.IsActiveAndEnabled)
            {
                try
                {
                    call(c);
                }
                catch (Exception ex)
                {
                    ReportException(c.ToString(), ex);
                }
            }
        }
    }

    // --- component life ---

    internal void BeginDeferredCreation() => _deferDepth++;

    internal void EndDeferredCreation()
    {
        if (--_deferDepth > 0)
        {
            return;
        }

        _deferDepth = 0;
        while (_deferredCreation.Count > 0)
        {
            var batch = _deferredCreation.ToArray();
            _deferredCreation.Clear();
            Array.Sort(batch, static (a, b) => a.Order.CompareTo(b.Order));
            foreach (var c in batch)
            {
                if (!c.Created && !c.IsDestroyed && c.Owner.ActiveInHierarchy)
                {
                    Awaken(c);
                }
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.Owner.ActiveInHierarchy)
        {
            return; // woken when the object first becomes active
        }

        if (_deferDepth > 0)
        {
            _deferredCreation.Add(c);
        }
        else
        {
            Awaken(c);
        }
    }

    private void Awaken(Component c)
    {
        c.Created = true;
        if ((c.Mask & CallbackMask.Update) != 0)
        {
            c.UpdateSlot = _updaters.Count;
            _updaters.Add(c);
            // the flags grow with the list itself, in the same frames
            if (_updaterLive.Length < _updaters.Capacity)
            {
                Array.Resize(ref _updaterLive, _updaters.Capacity);
            }

            UpdateLiveChanged(c);
        }

        if ((c.Mask & CallbackMask.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }

        if ((c.Mask & CallbackMask.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }

        if ((c.Mask & CallbackMask.App) != 0)
        {
            _appListeners.Add(c);
        }

        try
        {
            c.InvokeCreate();
        }
        catch (Exception ex)
        {
            ReportException(c.ToString(), ex);
        }

        if (c.Enabled && !c.IsDestroyed && c.Owner.ActiveInHierarchy)
        {
            CallEnable(c);
        }
    }

    internal void CallEnable(Component c)
    {
        c.EnabledCalled = true;
        if (!c.Started)
        {
            _pendingStart.Add(c);
        }

        try
        {
            c.InvokeEnabled();
        }
        catch (Exception ex)
        {
            ReportException(c.ToString(), ex);
        }
    }

    internal void CallDisable(Component c)
    {
        try
        {
            c.InvokeDisabled();
        }
        catch (Exception ex)
        {
            ReportException(c.ToString(), ex);
        }
    }

    internal void OnObjectActivated(SceneObject o) => SwitchComponents(o, active: true);

    internal void OnObjectDeactivated(SceneObject o) => SwitchComponents(o, active: false);

    private void SwitchComponents(SceneObject o, bool active)
    {
        var count = o.ComponentList.Count;
        if (count == 0)
        {
            return;
        }

        // callbacks may add or remove components: walk a pooled copy, so switching makes no garbage
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        o.ComponentList.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (active)
                {
                    Activated(copy[i]);
                }
                else
                {
                    Deactivated(copy[i]);
                }
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }

    private void Activated(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Created)
        {
            if (_deferDepth > 0)
            {
                _deferredCreation.Add(c);
            }
            else
            {
                Awaken(c);
            }
        }
        else if (c.Enabled)
        {
            CallEnable(c);
        }
    }

    private void Deactivated(Component c)
    {
        if (c.IsDestroyed || !c.Created)
        {
            return;
        }

        c.StopAllRoutines();
        if (c.Enabled)
        {
            CallDisable(c);
        }
    }

    // after the input, what the input made starts at once, but for components that start with a frame of their own
    private void RunPendingStarts(bool afterInput = false)
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // the batch goes into a kept list, so starting components makes no garbage; a start that
        // starts others from within (a scene loaded in a start) takes a copy of its own
        var batch = _startsRunning ? new List<Component>(_pendingStart) : _startBatch;
        if (!_startsRunning)
        {
            batch.AddRange(_pendingStart);
        }

        _pendingStart.Clear();
        var outer = !_startsRunning;
        _startsRunning = true;
        try
        {
            RunStarts(batch, afterInput);
        }
        finally
        {
            if (outer)
            {
                _startsRunning = false;
                _startBatch.Clear();
            }
        }
    }

    private readonly List<Component> _startBatch = new();
    private bool _startsRunning;

    private void RunStarts(List<Component> batch, bool afterInput)
    {
        batch.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var c in batch)
        {
            if (c.Started || c.IsDestroyed)
            {
                continue;
            }

            if (afterInput && c.StartsWithNextFrame)
            {
                _pendingStart.Add(c);
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                continue; // started when next enabled
            }

            c.Started = true;
            if ((c.Mask & CallbackMask.Start) != 0)
            {
                try
                {
                    c.InvokeStart();
                }
                catch (Exception ex)
                {
                    ReportException(c.ToString(), ex);
                }
            }
        }
    }

    // --- destruction ---

    internal void DestroyDeferred(object target, float delay)
    {
        if (delay > 0)
        {
            _delayedDestroy.Add((target, Time.Time + delay));
            return;
        }

        if (target is SceneObject o)
        {
            if (o.IsDestroyed || o.IsDestroyPending)
            {
                return;
            }

            o.IsDestroyPending = true;
        }

        _destroyQueue.Add(target);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].At <= Time.Time)
                {
                    DestroyDeferred(_delayedDestroy[i].Target, 0);
                    _delayedDestroy.RemoveAt(i);
                }
            }
        }

        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                switch (target)
                {
                    case SceneObject o:
                        DestroyNow(o);
                        break;
                    case Component c:
                        DestroyComponentNow(c);
                        break;
                }
            }
        }
    }

    /// <summary>Destroys an object tree at once (scene unload and end of frame).</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        o.DetachFromSceneLists();
        DestroyTree(o);
    }

    private void DestroyTree(SceneObject o)
    {
        var wasActive = o.ActiveInHierarchy;
        o.IsDestroyed = true;
        SceneGraphChanged();
        foreach (var c in o.Components.ToArray())
        {
            FinishComponent(c, wasActive);
        }

        foreach (var child in o.Children.ToArray())
        {
            DestroyTree(child);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        FinishComponent(c, c.Owner.ActiveInHierarchy);
        c.Owner.RemoveComponentFromList(c);
    }

    private void FinishComponent(Component c, bool ownerActive)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.StopAllRoutines();
        if (c.Created)
        {
            if (ownerActive && c.Enabled)
            {
                CallDisable(c);
            }

            try
            {
                c.InvokeDestroyed();
            }
            catch (Exception ex)
            {
                ReportException(c.ToString(), ex);
            }
        }

        c.IsDestroyed = true;
        if (c.UpdateSlot >= 0)
        {
            UpdateLiveChanged(c);
        }

        _listsDirty = true;
        SceneGraphChanged();
    }

    /// <summary>A component stopped its updates: it leaves the update list at the end of the frame.</summary>
    internal void UpdatesStopped(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            UpdateLiveChanged(c);
        }

        _listsDirty = true;
    }

    /// <summary>Something that decides whether a listed component takes its update changed.</summary>
    internal void UpdateLiveChanged(Component c) =>
        _updaterLive[c.UpdateSlot] = !c.UpdatesStopped && c.IsActiveAndEnabled;

    private void CompactLists()
    {
        if (!_listsDirty)
        {
            return;
        }

        _listsDirty = false;
        var kept = 0;
        for (var i = 0; i < _updaters.Count; i++)
        {
            var c = _updaters[i];
            if (c.IsDestroyed || c.UpdatesStopped)
            {
                c.UpdateSlot = -1;
                continue;
            }

            _updaters[kept] = c;
            _updaterLive[kept] = _updaterLive[i];
            c.UpdateSlot = kept++;
        }

        _updaters.RemoveRange(kept, _updaters.Count - kept);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _appListeners.RemoveAll(static c => c.IsDestroyed);
    }

    internal void ReportException(string where, Exception ex)
    {
        Log.Error($"Exception in {where}: {ex}");
        if (_throwOnException)
        {
            throw new CallbackException(where, ex);
        }
    }

    /// <summary>Starts a routine on a hidden persistent host, for code that has no component of its own.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (_routineHost == null || _routineHost.IsDestroyed)
        {
            var holder = new SceneObject(this, "RoutineHost");
            holder.SurviveSceneChanges();
            _routineHost = holder.AddComponent<RoutineHost>();
        }

        return _routineHost.StartRoutine(body);
    }

    private RoutineHost? _routineHost;

    private sealed class RoutineHost : Component
    {
    }
}

public sealed class CallbackException : Exception
{
    public CallbackException(string where, Exception inner)
        : base($"Exception in {where}: {inner.Message}", inner)
    {
    }
}

public static class DataFolders
{
    /// <summary>The user's data folder for the app (XDG_DATA_HOME on Linux).</summary>
    public static string DefaultFor(string appName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, appName);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
        }

        return Path.Combine(home, ".local", "share", appName);
    }
}
