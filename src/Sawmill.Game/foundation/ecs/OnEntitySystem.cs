using System.Reflection;
using R3;

namespace Ostrel.Core;

/// <summary>
/// A system over the entities whose enabled set holds every required class and no excluded one. It follows the
/// registry's streams from the end of its initialisation on and keeps one disposable group per handled entity.
/// </summary>
public abstract class OnEntitySystem : BaseSystem
{
    private readonly HashSet<Entity> _affectedEntities = new();
    private readonly HashSet<Type> _requiredComponents = new();
    private readonly HashSet<Type> _excludedComponents = new();
    private readonly Dictionary<Entity, CompositeDisposable> _entitiesDisposables = new();
    private EntitiesContainer? _entitiesContainer;

    public SetView<Entity> AffectedEntities => new(_affectedEntities);

    /// <summary>
    /// Ties <paramref name="disposable"/> to the entity's stay in this system. When the system does not handle the
    /// entity, nothing is stored and the caller keeps the subscription.
    /// </summary>
    public void AddToEntityDisposable(Entity entity, IDisposable disposable)
    {
        if (_entitiesDisposables.TryGetValue(entity, out var group)) group.Add(disposable);
    }

    /// <summary>An entity started to suit the system.</summary>
    protected virtual void OnEntityRegistered(Entity entity) { }

    /// <summary>An entity stopped suiting the system or left the registry.</summary>
    protected virtual void OnEntityUnregistered(Entity entity) { }

    protected virtual List<Type>? AdditionalRequiredComponents() => null;

    protected virtual List<Type>? AdditionalExcludedComponents() => null;

    private protected override void SystemCreated()
    {
        base.SystemCreated();
        var type = GetType();
        foreach (var attribute in type.GetCustomAttributes<OnEntitiesWithComponentsAttribute>(inherit: true))
            _requiredComponents.UnionWith(attribute.RequiredComponents);
        if (AdditionalRequiredComponents() is { } required) _requiredComponents.UnionWith(required);
        foreach (var attribute in type.GetCustomAttributes<OnEntitiesWithoutComponentsAttribute>(inherit: true))
            _excludedComponents.UnionWith(attribute.ExcludedComponents);
        if (AdditionalExcludedComponents() is { } excluded) _excludedComponents.UnionWith(excluded);
        _entitiesContainer = EntitiesContainer.Instance;
    }

    private protected override void SystemEnabled()
    {
        base.SystemEnabled();
        _affectedEntities.Clear();
    }

    private protected override async Task Initialization(CancellationToken token)
    {
        SetInitialized(false);
        await OnSystemEnable();
        token.ThrowIfCancellationRequested();

        _affectedEntities.Clear();
        if (_entitiesContainer is { } registry)
        {
            foreach (var entity in registry.RegisteredEntities)
            {
                if (Suits(entity)) _affectedEntities.Add(entity);
            }
            foreach (var entity in _affectedEntities.ToArray())
            {
                _entitiesDisposables[entity] = new CompositeDisposable();
                OnEntityRegistered(entity);
            }

            // Subscribing last puts this system after every system that finished initialising earlier.
            LifetimeDisposables.Add(registry.EntityRegistered.Where(Suits).Subscribe(entity =>
            {
                if (!_affectedEntities.Contains(entity)) AddEntity(entity);
            }));
            LifetimeDisposables.Add(registry.EntityUnregistered.Where(Suits).Subscribe(RemoveEntity));
            LifetimeDisposables.Add(registry.EntityRegistrationUpdated.Subscribe(OnRegistrationUpdated));
        }
        SetInitialized(true);
    }

    private protected override void SystemDisabled()
    {
        base.SystemDisabled();
        foreach (var group in _entitiesDisposables.Values) group.Dispose();
        _entitiesDisposables.Clear();
        _affectedEntities.Clear();
    }

    private bool Suits(Entity entity)
    {
        var enabled = entity.EnabledComponents;
        foreach (var type in _requiredComponents)
        {
            if (!enabled.Contains(type)) return false;
        }
        foreach (var type in _excludedComponents)
        {
            if (enabled.Contains(type)) return false;
        }
        return true;
    }

    private void OnRegistrationUpdated(Entity entity)
    {
        var suits = Suits(entity);
        var affected = _affectedEntities.Contains(entity);
        if (suits && !affected) AddEntity(entity);
        else if (!suits && affected) RemoveEntity(entity);
        else if (affected && RequiresAnyOf(entity.RejoinedComponents))
        {
            // A required component ended its subscriptions and is back: leave and re-join to make them again.
            RemoveEntity(entity);
            AddEntity(entity);
        }
    }

    private bool RequiresAnyOf(IReadOnlySet<Type> componentTypes)
    {
        if (componentTypes.Count == 0) return false;
        foreach (var type in _requiredComponents)
        {
            if (componentTypes.Contains(type)) return true;
        }
        return false;
    }

    private void AddEntity(Entity entity)
    {
        _entitiesDisposables[entity] = new CompositeDisposable();
        OnEntityRegistered(entity);
        _affectedEntities.Add(entity);
    }

    private void RemoveEntity(Entity entity)
    {
        _affectedEntities.Remove(entity);
        if (_entitiesDisposables.Remove(entity, out var group)) group.Dispose();
        OnEntityUnregistered(entity);
    }
}
