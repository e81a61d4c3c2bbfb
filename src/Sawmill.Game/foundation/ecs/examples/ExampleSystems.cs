/*
 * Shows two ways of writing a system: one bound to a single component class, and two that pick
 * entities by the components they have or lack. The two entity systems subscribe to the same
 * command but never share an entity through their filters, because CExampleComponent3 is required
 * by the first and excluded by the second. Each subscription is tied to the entity's stay in its
 * system.
 */
using Ostrel.Core;
using Ostrel.Examples.Components;
using R3;
using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Ostrel.Examples.Systems;

public sealed class CSExampleOnComponentSystem : OnComponentSystem<CExampleComponent1>
{
    public bool LogUpdateMessages { get; set; }

    protected override void OnComponentRegistered(CExampleComponent1 component)
    {
        var timer = Observable.Timer(TimeSpan.FromSeconds(5))
            .Subscribe(_ => FrameworkLog.Info($"[CSExampleOnComponentSystem]: {component.SceneObject.Name} was registered 5 second ago"));
        // The timer belongs to both the component and the system, so whichever disposes its list
        // first cancels a message still pending.
        component.LifetimeDisposables.Add(timer);
        LifetimeDisposables.Add(timer);
    }

    protected override void OnSystemUpdate()
    {
        if (!LogUpdateMessages) return;
        foreach (var component in AffectedComponents)
            FrameworkLog.Info($"[CSExampleOnComponentSystem]: {component.SceneObject.Name} update");
    }
}

/// <summary>Counts up the executions of an entity's command.</summary>
[OnEntitiesWithComponents(typeof(CExampleComponent1), typeof(CExampleComponent2), typeof(CExampleComponent3))]
public sealed class ESExampleOnEntitySystem1 : OnEntitySystem
{
    private const string Prefix = "[ESExampleOnEntitySystem1]: ";

    protected override async Task OnSystemEnable()
    {
        await base.OnSystemEnable();
        FrameworkLog.Info(Prefix + "system initialization finished");
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        FrameworkLog.Info(Prefix + entity.SceneObject.Name + " was registered");
        // The null-forgiving reads here rely on the class attribute, which demands both
        // components. The counter is fetched once and captured, so each execution changes that
        // same component.
        var counter = entity.EComponent<CExampleComponent2>()!;
        entity.EComponent<CExampleComponent1>()!.ExampleRC
            .Subscribe(_ => counter.ExampleIntProperty++)
            .AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityUnregistered(Entity entity) =>
        FrameworkLog.Info(Prefix + entity.SceneObject.Name + " was unregistered");
}

/// <summary>Counts down the executions of an entity's command, for entities without the third component.</summary>
[OnEntitiesWithComponents(typeof(CExampleComponent1), typeof(CExampleComponent2))]
[OnEntitiesWithoutComponents(typeof(CExampleComponent3))]
[SystemExecutionOrder(10)]
[SystemTags("Tag1", "Tag2")]
[RequireAnotherSystems(typeof(ESExampleOnEntitySystem1))]
public sealed class ESExampleOnEntitySystem2 : OnEntitySystem
{
    private const string Prefix = "[ESExampleOnEntitySystem2]: ";

    /// <summary>
    /// The returned task completes only after the delay, unlike a synchronous start.
    /// </summary>
    protected override async Task OnSystemEnable()
    {
        FrameworkLog.Info(Prefix + "system initialization started");
        await Frames.Delay(2f);
        FrameworkLog.Info(Prefix + "system initialization finished");
    }

    /// <summary>
    /// Mirrors the first system with the opposite sign: from 0, two executions leave the counter at
    /// -2, where an entity with the third component would reach 2.
    /// </summary>
    protected override void OnEntityRegistered(Entity entity)
    {
        FrameworkLog.Info(Prefix + entity.SceneObject.Name + " was registered");
        var counter = entity.EComponent<CExampleComponent2>()!;
        entity.EComponent<CExampleComponent1>()!.ExampleRC
            .Subscribe(_ => counter.ExampleIntProperty--)
            .AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityUnregistered(Entity entity) =>
        FrameworkLog.Info(Prefix + entity.SceneObject.Name + " was unregistered");
}
