namespace Sawmill.Engine;

/// <summary>
/// Named factories that build object trees in code, standing in for authored templates. Instantiating builds the
/// tree with lifecycle calls deferred, so every component's Awake sees the whole tree in place.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, Func<Transform?, SceneObject>> _factories = new(StringComparer.Ordinal);

    internal TemplateRegistry(GameRuntime runtime) => _runtime = runtime;

    public IEnumerable<string> Names => _factories.Keys;

    /// <summary>Registers a factory that creates the template's root under the given parent (null: scene root).</summary>
    public void Register(string name, Func<Transform?, SceneObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _factories[name] = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public bool Contains(string name) => _factories.ContainsKey(name);

    /// <summary>Builds a new instance, or returns null when no template has that name.</summary>
    public SceneObject? Instantiate(string name, Transform? parent = null)
    {
        if (!_factories.TryGetValue(name, out var factory)) return null;
        using (_runtime.Lifecycle.Defer())
        {
            var root = factory(parent);
            root.Name = name;
            return root;
        }
    }
}
