/*
 * Loads, unloads and searches named scenes. Load and Unload only queue a request and hand back an
 * AsyncOp; ProcessPending later runs the queued unloads, then the queued loads, while LoadNow goes
 * straight to DoLoad. DoLoad runs the builder registered under the name, with new objects directed
 * into the scene being built, then adds the scene to the loaded list, lets the deferred creation
 * steps run, raises SceneLoaded and completes the op. Searches walk the loaded scenes in load
 * order and the persistent scene last, so templates are not found.
 */
namespace Engine;

/// <summary>Something a routine can wait for: a scene load, a web request, a service call.</summary>
public interface IAsyncOp
{
    bool IsDone { get; }

    float Progress { get; }
}

/// <summary>
/// Completes once at most: later calls to Complete return early, so handlers are not run twice.
/// </summary>
public sealed class AsyncOp : IAsyncOp
{
    private Action? _completed;

    public bool IsDone { get; private set; }

    public float Progress { get; set; }

    public event Action Completed
    {
        add
        {
            // A handler added after completion runs at once, inside the add, so a late subscriber
            // does not wait for a signal that has already gone by.
            if (IsDone)
            {
                value();
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    public void Complete()
    {
        if (IsDone)
        {
            return;
        }

        Progress = 1f;
        IsDone = true;
        // IsDone is set and the handlers are detached before they run, so a handler that
        // subscribes another to this op has it called at once instead of stored.
        var c = _completed;
        _completed = null;
        c?.Invoke();
    }
}

public enum LoadMode
{
    Single,
    Additive,
}

public sealed class Scene
{
    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    internal bool IsTemplateHolder { get; init; }

    internal bool IsPersistent { get; init; }

    internal List<SceneObject> RootList { get; } = new();

    public IReadOnlyList<SceneObject> Roots => RootList;

    public override string ToString() => Name;
}

/// <summary>Scenes by name: a registry of builders, single and additive loads, unloads.</summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Ordinal keys: names that differ only in case are different scenes.
    /// </summary>
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<(string Name, LoadMode Mode, AsyncOp Op)> _pendingLoads = new();
    private readonly List<(Scene Scene, AsyncOp Op)> _pendingUnloads = new();
    /// <summary>
    /// Set only while a builder runs in DoLoad, so that objects the builder creates land in its
    /// scene and not in the active one.
    /// </summary>
    private Scene? _building;
    private int _nextHandle = 1;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        // The persistent and template scenes stay out of _loaded, so a single load does not unload
        // them and a lookup by name does not find them. Their handles are 0 and -1; "Untitled"
        // takes 1, and the next scene made gets 2.
        PersistentScene = new Scene("Persistent", 0) { IsPersistent = true, IsLoaded = true };
        TemplateScene = new Scene("Templates", -1) { IsTemplateHolder = true, IsLoaded = true };
        ActiveScene = new Scene("Untitled", _nextHandle++) { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    /// <summary>The scene that takes objects created at run time.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects marked to survive scene changes live here.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Holds object templates; nothing in it runs.</summary>
    internal Scene TemplateScene { get; }

    internal bool BuildingTemplate { get; set; }

    /// <summary>
    /// A template under construction wins even inside a scene's builder; then comes the scene being
    /// built, then the active one.
    /// </summary>
    internal Scene SceneForNewObjects => BuildingTemplate ? TemplateScene : _building ?? ActiveScene;

    /// <summary>Loaded scenes in load order, the persistent one not included.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    public event Action<Scene, LoadMode>? SceneLoaded;

    /// <summary>
    /// Raised once the roots are destroyed and IsLoaded is false, also for each scene that a single
    /// load replaces.
    /// </summary>
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // Registering a name again replaces its builder; scenes already loaded keep what the old
        // one made.
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// The same name can be loaded additively more than once; the earliest loaded copy is returned.
    /// </summary>
    public Scene? GetSceneByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public bool IsLoaded(string name) => GetSceneByName(name) != null;

    /// <summary>Loads a scene at the start of the next frame. An unknown name is logged and never completes.</summary>
    public AsyncOp Load(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new AsyncOp();
        if (!_builders.ContainsKey(name))
        {
            _runtime.Log.Error($"Scene '{name}' is not registered.");
            return op;
        }

        _pendingLoads.Add((name, mode, op));
        return op;
    }

    public AsyncOp Unload(string name)
    {
        // The scene is looked up now, not when the queue runs, so a load still pending under this
        // name is not found.
        var scene = GetSceneByName(name);
        var op = new AsyncOp();
        if (scene == null)
        {
            _runtime.Log.Warning($"Scene '{name}' is not loaded; nothing to unload.");
            // Completed although nothing happened, so a routine waiting on the op goes on.
            op.Complete();
            return op;
        }

        _pendingUnloads.Add((scene, op));
        return op;
    }

    /// <summary>Loads the active scene again, alone.</summary>
    public AsyncOp Reload() => Load(ActiveScene.Name, LoadMode.Single);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent || scene.IsTemplateHolder)
        {
            return false;
        }

        ActiveScene = scene;
        return true;
    }

    /// <summary>Loads a scene at once, outside the frame (for the first scene and for tests).</summary>
    public Scene LoadNow(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new AsyncOp();
        return DoLoad(name, mode, op);
    }

    internal void ProcessPending()
    {
        // Unloads go first, so unloading and additively loading the same name in one frame leaves
        // the new copy. Taking from the front until the list is empty also picks up unloads that
        // handlers queue meanwhile; one queued during the load loop below waits for the next call.
        while (_pendingUnloads.Count > 0)
        {
            var (scene, op) = _pendingUnloads[0];
            _pendingUnloads.RemoveAt(0);
            UnloadNow(scene);
            op.Complete();
        }

        while (_pendingLoads.Count > 0)
        {
            var (name, mode, op) = _pendingLoads[0];
            _pendingLoads.RemoveAt(0);
            DoLoad(name, mode, op);
        }
    }

    private Scene DoLoad(string name, LoadMode mode, AsyncOp op)
    {
        if (mode == LoadMode.Single)
        {
            // Loops over a copy, since UnloadNow removes from _loaded. With replacing set,
            // ActiveScene stays on the old scene until the new one takes over below.
            foreach (var scene in _loaded.ToArray())
            {
                UnloadNow(scene, replacing: true);
            }
        }

        var next = new Scene(name, _nextHandle++);
        op.Progress = 0.9f;
        _runtime.BeginDeferredCreation();
        // Remembered so that a LoadNow called inside a builder hands creation back to the outer
        // scene afterwards.
        var previousBuilding = _building;
        _building = next;
        try
        {
            _builders[name](next);
        }
        catch (Exception ex)
        {
            // A failed builder is reported, not rethrown: the scene still counts as loaded, with
            // whatever was built before the exception.
            _runtime.ReportException($"building scene '{name}'", ex);
        }
        finally
        {
            // The order matters: the scene is listed, and active if it is to be, before
            // EndDeferredCreation, so creation steps can already find it and its objects. Since
            // _building is restored first, objects those steps create go to the active scene (or
            // an outer build), which after an additive load may not be this one.
            _building = previousBuilding;
            next.IsLoaded = true;
            _loaded.Add(next);
            _runtime.SceneGraphChanged();
            // A count of 1 means the list was empty before, so even an additive load becomes
            // active then.
            if (mode == LoadMode.Single || _loaded.Count == 1)
            {
                ActiveScene = next;
            }

            // creation steps of the whole scene run now, before any first-frame step
            _runtime.EndDeferredCreation();
        }

        SceneLoaded?.Invoke(next, mode);
        op.Complete();
        return next;
    }

    private void UnloadNow(Scene scene, bool replacing = false)
    {
        // A scene queued for unloading twice is gone the second time: no second event is raised,
        // and the caller still completes its op.
        if (!_loaded.Remove(scene))
        {
            return;
        }

        foreach (var root in scene.RootList.ToArray())
        {
            _runtime.DestroyNow(root);
        }

        scene.RootList.Clear();
        scene.IsLoaded = false;
        _runtime.SceneGraphChanged();
        if (ActiveScene == scene && !replacing)
        {
            // The latest loaded scene left takes over: with A, B and C loaded and C active,
            // unloading C makes B active. With none left, an empty "Untitled" is made and listed,
            // so there is still a scene to hold new objects.
            ActiveScene = _loaded.Count > 0 ? _loaded[^1] : new Scene("Untitled", _nextHandle++) { IsLoaded = true };
            if (_loaded.Count == 0)
            {
                _loaded.Add(ActiveScene);
            }
        }

        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>
    /// Runs lazily over the live list, so loading or unloading a scene in the middle of a walk
    /// makes the enumeration throw.
    /// </summary>
    internal IEnumerable<Scene> SearchOrder()
    {
        foreach (var s in _loaded)
        {
            yield return s;
        }

        yield return PersistentScene;
    }

    internal SceneObject? FindObject(string nameOrPath)
    {
        // A plain name matches at any depth. A path must start at a root: "Canvas/Menu/Start"
        // needs an active root "Canvas", which is then asked for "Menu/Start".
        var slash = nameOrPath.IndexOf('/');
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.RootList)
            {
                var found = slash < 0
                    ? FindActive(root, first)
                    : (root.Name == first && root.ActiveInHierarchy ? root.FindChild(nameOrPath[(slash + 1)..]) : null);
                // Needed for the path case, where the child found may be inactive; the search then
                // goes on to the next root, which may bear the same name.
                if (found is { ActiveInHierarchy: true, IsDestroyed: false })
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first, a parent before its children. An inactive or destroyed object ends the search
    /// of its whole branch.
    /// </summary>
    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        foreach (var child in o.Children)
        {
            var found = FindActive(child, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal SceneObject? FindObjectWithTag(string tag)
    {
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.RootList)
            {
                var found = FindTag(root, tag);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return null;
        }

        if (o.Tag == tag)
        {
            return o;
        }

        foreach (var child in o.Children)
        {
            var found = FindTag(child, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live component of a type in loaded scenes, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SearchOrder())
        {
            foreach (var root in scene.RootList)
            {
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }

        // The walk yields hierarchy order, so sorting by Order is what gives creation order. T may
        // be an interface, hence the cast through object; each match must be a Component.
        list.Sort((a, b) => ((Component)(object)a).Order.CompareTo(((Component)(object)b).Order));
        return list;
    }

    /// <summary>Like <see cref="FindAll{T}(bool)"/>, into a list the caller keeps, so a check made again and again makes no garbage.</summary>
    public List<T> FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // The caller's earlier results are dropped, and the same list is returned, so a result
        // holds only until the next call with it.
        into.Clear();
        // One step past the end stands for the persistent scene: with two loaded, i = 2 picks it.
        // This keeps SearchOrder's order without allocating its iterator.
        for (var i = 0; i <= _loaded.Count; i++)
        {
            var scene = i < _loaded.Count ? _loaded[i] : PersistentScene;
            foreach (var root in scene.RootList)
            {
                root.CollectInChildren(into, includeInactive);
            }
        }

        into.Sort(static (a, b) => ((Component)(object)a).Order.CompareTo(((Component)(object)b).Order));
        return into;
    }

    /// <summary>
    /// Collects and sorts every match to return the one with the lowest Order, or null if there is
    /// none, so it costs as much as FindAll.
    /// </summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class => FindAll<T>(includeInactive).FirstOrDefault();
}
