using Sawmill.Engine;

namespace Ostrel.Core;

/// <summary>
/// Groups the entity components of one object. Its own enabling and disabling are published at once; changes of
/// its components are collected and published once, at its next late update, as a rebuilt set of enabled classes.
/// </summary>
public sealed class Entity : Component
{
    // Keyed by exact runtime class, in catalogue order; entries are replaced, never removed.
    private readonly Dictionary<Type, EntityComponent> _allComponents = new();
    private readonly HashSet<Type> _enabledComponents = new();
    private EntitiesContainer? _entitiesContainer;

    /// <summary>Set by a component that started, was enabled or was disabled; cleared by the next rebuild.</summary>
    public bool NeedToUpdateRegistration { get; set; }

    /// <summary>The exact classes of the components enabled at the last rebuild (the live set).</summary>
    public IReadOnlySet<Type> EnabledComponents => _enabledComponents;

    /// <summary>The catalogued component whose runtime class is exactly <typeparamref name="T"/>, or null.</summary>
    public T? EComponent<T>() where T : EntityComponent =>
        _allComponents.TryGetValue(typeof(T), out var component) ? (T)component : null;

    /// <summary>The live catalogued <typeparamref name="T"/>, or a new one added to the object and catalogued.</summary>
    public T AddEComponent<T>() where T : EntityComponent, new()
    {
        var existing = EComponent<T>();
        if (Alive(existing)) return existing!;
        var added = SceneObject.AddComponent<T>();
        _allComponents[added.GetType()] = added;
        return added;
    }

    public void EnableComponent<T>() where T : EntityComponent, new() => AddEComponent<T>().Enable();

    public void DisableComponent<T>() where T : EntityComponent => EComponent<T>()?.Disable();

    protected override void Awake()
    {
        foreach (var component in SceneObject.Components)
        {
            if (component is EntityComponent entityComponent && !component.IsDestroyed)
                _allComponents.TryAdd(component.GetType(), entityComponent);
        }
        _entitiesContainer = EntitiesContainer.Instance;
    }

    protected override void OnEnable() => _entitiesContainer?.RegisterEntity(this);

    // The enabled set stays as it is: a re-enabled entity registers with its last composition.
    protected override void OnDisable() => _entitiesContainer?.UnregisterEntity(this);

    protected override void LateUpdate()
    {
        if (!NeedToUpdateRegistration) return;
        NeedToUpdateRegistration = false;
        UpdateRegistration();
    }

    private void UpdateRegistration()
    {
        if (!SceneObject.ActiveSelf) return;
        _enabledComponents.Clear();
        foreach (var (type, component) in _allComponents)
        {
            if (Alive(component) && component.Enabled) _enabledComponents.Add(type);
        }
        _entitiesContainer?.UpdateEntityRegistration(this);
    }
}
