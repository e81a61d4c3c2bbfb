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
    // Classes whose component ended its subscriptions (was disabled) since the systems last took this entity in.
    private readonly HashSet<Type> _endedSubscriptions = new();
    private readonly HashSet<Type> _rejoinedComponents = new();
    private EntitiesContainer? _entitiesContainer;

    /// <summary>Set by a component that started, was enabled or was disabled; cleared by the next rebuild.</summary>
    public bool NeedToUpdateRegistration { get; set; }

    /// <summary>The exact classes of the components enabled at the last rebuild (the live set).</summary>
    public IReadOnlySet<Type> EnabledComponents => _enabledComponents;

    /// <summary>
    /// While <see cref="EntitiesContainer.EntityRegistrationUpdated"/> is published: the enabled classes whose
    /// component was disabled and enabled again since the previous rebuild. Its subscriptions ended, so the systems
    /// requiring such a class take the entity out and in again to subscribe anew. Empty at any other time.
    /// </summary>
    public IReadOnlySet<Type> RejoinedComponents => _rejoinedComponents;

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

    protected override void OnEnable()
    {
        // Registering hands the entity to every suiting system afresh: earlier ended subscriptions are made again there.
        _endedSubscriptions.Clear();
        _entitiesContainer?.RegisterEntity(this);
    }

    // The enabled set stays as it is: a re-enabled entity registers with its last composition.
    protected override void OnDisable() => _entitiesContainer?.UnregisterEntity(this);

    protected override void LateUpdate()
    {
        if (!NeedToUpdateRegistration) return;
        NeedToUpdateRegistration = false;
        UpdateRegistration();
    }

    internal void OnComponentSubscriptionsEnded(Type componentType) => _endedSubscriptions.Add(componentType);

    private void UpdateRegistration()
    {
        if (!SceneObject.ActiveSelf) return;
        _enabledComponents.Clear();
        foreach (var (type, component) in _allComponents)
        {
            if (Alive(component) && component.Enabled) _enabledComponents.Add(type);
        }
        foreach (var type in _endedSubscriptions)
        {
            if (_enabledComponents.Contains(type)) _rejoinedComponents.Add(type);
        }
        _endedSubscriptions.Clear();
        try
        {
            _entitiesContainer?.UpdateEntityRegistration(this);
        }
        finally
        {
            _rejoinedComponents.Clear();
        }
    }
}
