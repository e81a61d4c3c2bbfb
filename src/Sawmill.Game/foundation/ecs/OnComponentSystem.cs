namespace Ostrel.Core;

/// <summary>
/// A system over the entities carrying an enabled component whose class is exactly <typeparamref name="T"/>;
/// it hands over that component.
/// </summary>
public abstract class OnComponentSystem<T> : OnEntitySystem where T : EntityComponent
{
    private readonly HashSet<T> _affectedComponents = new();
    // The component each entity was handed over with: a replaced component leaves under its own instance.
    private readonly Dictionary<Entity, T> _componentsByEntity = new();

    public SetView<T> AffectedComponents => new(_affectedComponents);

    /// <summary>The component of a newly handled entity; it joins <see cref="AffectedComponents"/> afterwards.</summary>
    protected virtual void OnComponentRegistered(T component) { }

    /// <summary>The component of an entity no longer handled, after it left <see cref="AffectedComponents"/>.</summary>
    protected virtual void OnComponentUnregistered(T component) { }

    protected override List<Type>? AdditionalRequiredComponents() => [typeof(T)];

    protected override void OnEntityRegistered(Entity entity)
    {
        var component = entity.EComponent<T>()!;
        _componentsByEntity[entity] = component;
        OnComponentRegistered(component);
        _affectedComponents.Add(component);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        if (!_componentsByEntity.Remove(entity, out var component)) component = entity.EComponent<T>()!;
        _affectedComponents.Remove(component);
        OnComponentUnregistered(component);
    }

    private protected override void SystemEnabled()
    {
        _affectedComponents.Clear();
        _componentsByEntity.Clear();
        base.SystemEnabled();
    }

    private protected override void SystemDisabled()
    {
        // Emptied first, so OnSystemDisable sees no components while the entities are still listed.
        _affectedComponents.Clear();
        _componentsByEntity.Clear();
        base.SystemDisabled();
    }
}
