using R3;
using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Ostrel.Core;

/// <summary>
/// Base of every data component. The engine callbacks are sealed here: a component reacts through the three
/// hooks, and its entity learns of every start, enable and disable so it can republish its composition.
/// </summary>
public abstract class EntityComponent : Component
{
    private Entity? _parentEntity;

    protected EntityComponent()
    {
        LifetimeDisposables = new CompositeDisposable();
        foreach (var name in ProhibitedMethodCheck.ComponentsAndSystems.DeclaredBy(GetType()))
            FrameworkLog.Error($"[EntityComponent]: Prohibited method declared! EntityComponent = {GetType().FullName}; methodName = {name}");
    }

    /// <summary>Subscriptions made for this component; emptied (and kept usable) every time it is disabled.</summary>
    public CompositeDisposable LifetimeDisposables { get; }

    /// <summary>The entity of this component's object; null until the component has started.</summary>
    public Entity? Entity => _parentEntity;

    public void Enable()
    {
        if (!Enabled) Enabled = true;
    }

    public void Disable()
    {
        if (Enabled) Enabled = false;
    }

    /// <summary>When the component is created.</summary>
    protected virtual void OnComponentCreation() { }

    /// <summary>Every time the component is enabled, before its entity is flagged.</summary>
    protected virtual void OnComponentEnable() { }

    /// <summary>Every time the component is disabled, after its subscriptions ended and its entity was flagged.</summary>
    protected virtual void OnComponentDisable() { }

    protected sealed override void Awake() => OnComponentCreation();

    protected sealed override void OnEnable()
    {
        OnComponentEnable();
        // On the first enable there is no parent yet: the start flags the entity instead.
        if (_parentEntity != null) _parentEntity.NeedToUpdateRegistration = true;
    }

    protected sealed override void Start()
    {
        // A new entity is created and enabled inside AddComponent, cataloguing this component with the others.
        var entity = GetComponent<Entity>() ?? SceneObject.AddComponent<Entity>();
        _parentEntity = entity;
        entity.NeedToUpdateRegistration = true;
    }

    protected sealed override void OnDisable()
    {
        LifetimeDisposables.Clear();
        if (_parentEntity != null)
        {
            _parentEntity.NeedToUpdateRegistration = true;
            _parentEntity.OnComponentSubscriptionsEnded(GetType());
        }
        OnComponentDisable();
    }

    // Sealed so that no component takes these callbacks over; components have no per-frame work of their own.
    [InertCallback]
    protected sealed override void Update() { }

    [InertCallback]
    protected sealed override void FixedUpdate() { }

    [InertCallback]
    protected sealed override void LateUpdate() { }

    protected sealed override void OnDestroy() { }
}

/// <summary>
/// Base of every component class. <typeparamref name="T"/> is the component class itself, or the abstract base
/// shared by several component classes; it only selects what <see cref="GetAllEntities"/> asks for.
/// </summary>
public abstract class EntityComponent<T> : EntityComponent where T : EntityComponent
{
    /// <summary>The registered entities whose enabled set holds exactly the class <typeparamref name="T"/>.</summary>
    public static List<Entity> GetAllEntities() =>
        EntitiesContainer.Instance?.GetAllEntitiesWithComponent(typeof(T)) ?? new List<Entity>();
}
