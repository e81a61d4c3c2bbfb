using Ostrel.Utilities;
using R3;

namespace Ostrel.Core;

/// <summary>
/// The registry of enabled entities. Each stream fires only on a real change and calls its subscribers
/// synchronously in subscription order; the entity systems are its subscribers.
/// </summary>
public sealed class EntitiesContainer : Singleton<EntitiesContainer>
{
    private readonly HashSet<Entity> _registeredEntities = new();

    /// <summary>The registered entities (live); in entry order while none has left.</summary>
    public IReadOnlySet<Entity> RegisteredEntities => _registeredEntities;

    public ReactiveCommand<Entity> EntityRegistered { get; } = new();

    public ReactiveCommand<Entity> EntityRegistrationUpdated { get; } = new();

    public ReactiveCommand<Entity> EntityUnregistered { get; } = new();

    public void RegisterEntity(Entity entity)
    {
        if (_registeredEntities.Add(entity)) EntityRegistered.Execute(entity);
    }

    public void UnregisterEntity(Entity entity)
    {
        if (_registeredEntities.Remove(entity)) EntityUnregistered.Execute(entity);
    }

    public void UpdateEntityRegistration(Entity entity)
    {
        if (_registeredEntities.Contains(entity)) EntityRegistrationUpdated.Execute(entity);
    }

    /// <summary>A new list of the registered entities, in the registry's order, whose enabled set holds the class.</summary>
    public List<Entity> GetAllEntitiesWithComponent(Type componentType)
    {
        var result = new List<Entity>();
        foreach (var entity in _registeredEntities)
        {
            if (entity.EnabledComponents.Contains(componentType)) result.Add(entity);
        }
        return result;
    }
}
