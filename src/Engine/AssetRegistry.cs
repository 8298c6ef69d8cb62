namespace Engine;

/// <summary>
/// Assets by path: object templates, images and data stores registered in code.
/// The same path always gives the same instance; a missing path gives null and a warning, unless
/// its absence was declared (then one debug line for the declaration).
/// </summary>
public sealed class AssetRegistry
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _instances = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, string Why)> _absent = new();

    internal AssetRegistry(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Registers a template built on first use; the builder's objects go to the template holder.</summary>
    public void RegisterTemplate(string path, Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Register(path, () =>
        {
            var scenes = _runtime.Scenes;
            var before = scenes.BuildingTemplate;
            scenes.BuildingTemplate = true;
            try
            {
                var root = new SceneObject(_runtime, LastSegment(path));
                build(root);
                return root;
            }
            finally
            {
                scenes.BuildingTemplate = before;
            }
        });
    }

    /// <summary>Registers any asset (an image, a data store) made on first use.</summary>
    public void Register(string path, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _factories[path] = factory;
        _instances.Remove(path);
    }

    public void RegisterInstance(string path, object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _factories[path] = () => instance;
        _instances[path] = instance;
    }

    public bool Contains(string path) => _factories.ContainsKey(path);

    /// <summary>
    /// Declares that the assets under a path prefix are deliberately not made: loading one gives
    /// null and, once for the declaration, a debug line saying why, instead of a warning.
    /// </summary>
    public void DeclareAbsent(string prefix, string why)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        if (!_absent.Exists(a => a.Prefix == prefix))
        {
            _absent.Add((prefix, why));
        }
    }

    /// <summary>The reason given for a path's absence, or null when none was declared.</summary>
    public string? AbsenceOf(string path)
    {
        foreach (var (prefix, why) in _absent)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
            {
                return why;
            }
        }

        return null;
    }

    public IEnumerable<string> Paths => _factories.Keys;

    /// <summary>The asset at a path, or null (logged once per path) when none is registered or it is another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (path == null)
        {
            return null;
        }

        if (!_instances.TryGetValue(path, out var instance))
        {
            if (!_factories.TryGetValue(path, out var factory))
            {
                NotRegistered(path);
                return null;
            }

            try
            {
                instance = factory();
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"Asset '{path}' could not be made: {ex}");
                return null;
            }

            _instances[path] = instance;
        }

        if (instance is T typed)
        {
            return typed;
        }

        WarnOnce(path + "|" + typeof(T).Name, $"Asset '{path}' is a {instance.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>A data store: made by its factory on first use, or with its parameterless constructor when none is registered.</summary>
    public T Store<T>(string path) where T : class, new()
    {
        if (!_factories.ContainsKey(path))
        {
            RegisterInstance(path, new T());
        }

        return Load<T>(path) ?? throw new InvalidOperationException($"Asset '{path}' is not a {typeof(T).Name}.");
    }

    private void NotRegistered(string path)
    {
        foreach (var (prefix, why) in _absent)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal))
            {
                if (_warned.Add("absent|" + prefix))
                {
                    _runtime.Log.Debug($"Assets under '{prefix}' are not made ({why}); '{path}' and the others give none.");
                }

                return;
            }
        }

        WarnOnce(path, $"Asset '{path}' is not registered.");
    }

    private void WarnOnce(string key, string text)
    {
        if (_warned.Add(key))
        {
            _runtime.Log.Warning(text);
        }
    }

    private static string LastSegment(string path)
    {
        var i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }
}
