namespace Engine;

/// <summary>
/// Assets by path: object templates, images and data stores registered in code.
/// The same path always gives the same instance; a missing path gives null and a warning.
/// </summary>
public sealed class AssetRegistry
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _instances = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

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
                WarnOnce(path, $"Asset '{path}' is not registered.");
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
