namespace Sawmill.Engine;

/// <summary>
/// An object of a scene: a name, an active flag, a layer, a transform and components in the order they were added.
/// Destruction is deferred to the end of the frame; a destroyed object counts as none (see <see cref="Alive"/>).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private string _name;
    private Scene? _scene; // set on roots only

    internal bool ActiveInHierarchyCached;
    internal bool DestroyPending;

    public SceneObject(string name = "Object") : this(name, null, null) { }

    public SceneObject(string name, Transform? parent) : this(name, parent, null) { }

    private SceneObject(string name, Transform? parent, Transform? transform, GameRuntime? runtime = null)
    {
        Runtime = runtime ?? parent?.Runtime ?? GameRuntime.Current;
        _name = name;
        InstanceId = Runtime.NextInstanceId();
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.Flags |= ComponentFlags.Awoken;

        if (parent != null)
        {
            Transform.SetParentOnCreate(parent);
            ActiveInHierarchyCached = parent.SceneObject.ActiveInHierarchy;
        }
        else
        {
            Runtime.Scenes.ActiveScene.AddRoot(this);
            ActiveInHierarchyCached = true;
        }
    }

    /// <summary>Creates an object whose transform is of a derived kind (for example a UI rect transform).</summary>
    public static SceneObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new() =>
        new(name, parent, new TTransform());

    public GameRuntime Runtime { get; }
    public int InstanceId { get; }
    public Transform Transform { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Layer index; see <see cref="Layers"/> for names.</summary>
    public int Layer { get; set; }

    public string LayerName
    {
        get => Layers.LayerToName(Layer);
        set => Layer = Layers.NameToLayer(value);
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    public bool IsDestroyed { get; internal set; }
    public bool IsAlive => !IsDestroyed;

    /// <summary>The engine's test for a live object: null and destroyed objects both count as none.</summary>
    public static bool Alive(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public Scene? Scene => Transform.Root.SceneObject._scene;

    /// <summary>True when the object (through its root) lives in the scene that survives scene loads.</summary>
    public bool IsPersistent => Scene?.IsPersistent == true;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Runtime.Lifecycle.OnHierarchyActiveChanged(this);
    }

    /// <summary>Keeps this object (moved to the root) across scene loads.</summary>
    public void MarkPersistent()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        if (_scene is { IsPersistent: true }) return;
        _scene?.RemoveRoot(this);
        Runtime.Scenes.PersistentScene.AddRoot(this);
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type} cannot be added as a component.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ----- destruction and cloning -----

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (!Alive(obj)) return;
        obj!.Runtime.Lifecycle.ScheduleDestroy(obj);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (!Component.Alive(component)) return;
        if (component is Transform) throw new InvalidOperationException("A transform is destroyed with its object.");
        component!.Runtime.Lifecycle.ScheduleDestroy(component);
    }

    /// <summary>Destroys now, inside this call. Prefer <see cref="Destroy(SceneObject?)"/> during a frame.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (!Alive(obj)) return;
        obj!.Runtime.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Clones an object tree with its components (see <see cref="ObjectCloner"/> for what is copied).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(original, parent, worldPositionStays);

    internal void SetSceneRoot(Scene? scene) => _scene = scene;

    internal void OnParentChanged()
    {
        if (Transform.Parent != null) _scene = null;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
