namespace Engine;

/// <summary>
/// A node of a scene: a name, an active flag, tag and layer, ordered children, a transform and components.
/// </summary>
public sealed class SceneObject
{
    public const string CloneSuffix = "(Clone)";
    public const string DefaultTag = "Untagged";

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();

    // the component GetComponent last found and the kind it was asked for: a unit's frame asks its
    // objects for the same kinds over and over, and each component looked over is a wait on memory
    private Component? _lastFound;
    private Type? _lastAsked;
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene? _scene;

    /// <summary>Creates an object in the scene being built, or else the active scene.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
        : this(EngineRuntime.Current, name, parent)
    {
    }

    public SceneObject(EngineRuntime runtime, string name, SceneObject? parent = null)
    {
        Runtime = runtime;
        Name = name;
        Id = runtime.NextOrder();
        Transform = new Transform(this);
        runtime.SceneGraphChanged();
        if (parent != null)
        {
            _scene = parent._scene;
            _parent = parent;
            Transform.SetParent(parent.Transform);
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            _scene = runtime.Scenes.SceneForNewObjects;
            _scene.RootList.Add(this);
            _activeInHierarchy = !_scene.IsTemplateHolder;
        }
    }

    private int _layer;

    public EngineRuntime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
            {
                return;
            }

            var old = _layer;
            _layer = value;

            // the physics index keeps its colliders by layer
            foreach (var c in _components)
            {
                if (c is Collider collider)
                {
                    collider.LayerChanged(old);
                }
            }
        }
    }

    public long Id { get; }

    public Transform Transform { get; }

    public Scene? Scene => _scene;

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as the list itself, for the engine's own walks (no enumerator to box).</summary>
    internal List<Component> ComponentList => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while marked for destruction at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        // walks the path by spans, so a lookup made every frame allocates nothing
        var current = this;
        var rest = nameOrPath.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (!child.IsDestroyed && part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search of all descendants by name, inactive ones included.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name && !child.IsDestroyed)
            {
                return child;
            }

            var found = child.FindDescendant(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public int SiblingIndex
    {
        get => _parent != null ? _parent._children.IndexOf(this) : _scene?.RootList.IndexOf(this) ?? -1;
        set
        {
            var list = _parent != null ? _parent._children : _scene?.RootList;
            if (list == null)
            {
                return;
            }

            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Runtime.SceneGraphChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Moves this object under another parent (null: a root of its scene).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent || IsDestroyed)
        {
            return;
        }

        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot become its own descendant.");
            }
        }

        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;

        if (_parent != null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            _scene?.RootList.Remove(this);
        }

        _parent = parent;
        Transform.SetParent(parent?.Transform);
        Runtime.SceneGraphChanged();
        if (parent != null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent._scene);
        }
        else
        {
            var scene = _scene ?? Runtime.Scenes.SceneForNewObjects;
            scene.RootList.Add(this);
            SetSceneRecursive(scene);
        }

        Transform.ForceDirty();
        if (keepWorldPosition)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var parentScale = parent?.Transform.LossyScale ?? Vector3One;
            Transform.LocalScale = new System.Numerics.Vector3(
                Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }

        RefreshActive();
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Keeps this root object (and its children) alive across single scene loads.</summary>
    public void SurviveSceneChanges()
    {
        var root = this;
        while (root._parent != null)
        {
            root = root._parent;
        }

        var persistent = Runtime.Scenes.PersistentScene;
        if (root._scene == persistent)
        {
            return;
        }

        root._scene?.RootList.Remove(root);
        persistent.RootList.Add(root);
        Runtime.SceneGraphChanged();
        root.SetSceneRecursive(persistent);
        root.RefreshActive();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    internal void DetachFromSceneLists()
    {
        Runtime.SceneGraphChanged();
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
            Transform.SetParent(null);
        }
        else
        {
            _scene?.RootList.Remove(this);
        }
    }

    internal void RefreshActive()
    {
        var parentActive = _parent != null ? _parent._activeInHierarchy : _scene is { IsTemplateHolder: false };
        var now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInHierarchy)
        {
            // children may still differ after a re-parent
            RefreshChildren();
            return;
        }

        _activeInHierarchy = now;
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i].UpdateSlot >= 0)
            {
                Runtime.UpdateLiveChanged(_components[i]);
            }
        }

        Runtime.SceneGraphChanged();
        if (now)
        {
            Runtime.OnObjectActivated(this);
        }
        else
        {
            Runtime.OnObjectDeactivated(this);
        }

        RefreshChildren();
    }

    private void RefreshChildren()
    {
        var count = _children.Count;
        if (count == 0)
        {
            return;
        }

        // callbacks may re-parent or destroy children: walk a copy, a pooled one, so that switching
        // an object on and off makes no garbage
        var copy = System.Buffers.ArrayPool<SceneObject>.Shared.Rent(count);
        _children.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                copy[i].RefreshActive();
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<SceneObject>.Shared.Return(copy);
        }
    }

    // --- components ---

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type} is not a component.", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        c.Owner = this;
        c.Order = Runtime.NextOrder();
        c.Mask = CallbackTable.For(c.GetType());
        _components.Add(c);
        Runtime.SceneGraphChanged();
        Runtime.OnComponentAdded(c);
    }

    internal void AttachCopied(Component c)
    {
        c.Owner = this;
        c.Order = Runtime.NextOrder();
        c.Mask = CallbackTable.For(c.GetType());
        c.Created = false;
        c.Started = false;
        c.EnabledCalled = false;
        c.UpdatesStopped = false;
        c.UpdateSlot = -1;
        c.IsDestroyed = false;
        c.RoutineList = null;
        _components.Add(c);
        Runtime.SceneGraphChanged();
    }

    internal void RemoveComponentFromList(Component c)
    {
        // a component taken off is destroyed, so the lookup would pass it over; let it go as well
        if (c == _lastFound)
        {
            _lastFound = null;
        }

        _components.Remove(c);
        Runtime.SceneGraphChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        // the answer stays the first of its kind until it is destroyed or taken off: components only
        // join at the end, and a destroyed one never comes back
        if (_lastFound is T last && _lastAsked == typeof(T) && !_lastFound.IsDestroyed)
        {
            return last;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                _lastFound = c;
                _lastAsked = typeof(T);
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>This object's component, or else the first in its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !(_scene?.IsTemplateHolder ?? false))
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !(_scene?.IsTemplateHolder ?? false))
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>This object's component, or else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    // --- life ---

    /// <summary>Destroys this object and its children at the end of the frame (or after a delay in scaled seconds).</summary>
    public void Destroy(float delaySeconds = 0) => Runtime.DestroyDeferred(this, delaySeconds);

    /// <summary>Finds an active object by name (or "a/b" path) in every loaded scene.</summary>
    public static SceneObject? Find(string nameOrPath) => EngineRuntime.Current.Scenes.FindObject(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => EngineRuntime.Current.Scenes.FindObjectWithTag(tag);

    /// <summary>Copies a template or object (with children and components) into the active scene.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null) =>
        ObjectCopier.Copy(original, parent, keepWorld: false);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
    {
        var copy = ObjectCopier.Copy(original, parent, keepWorld: false, (position, rotation));
        return copy;
    }

    public static T Instantiate<T>(T original, SceneObject? parent = null) where T : Component
    {
        var copy = Instantiate(original.Owner, parent);
        var index = original.Owner.Components.ToList().IndexOf(original);
        return (T)copy.Components[index];
    }

    public override string ToString() => Name;
}
