/*
 * Systems and entity or component handlers whose engine callbacks leave evidence behind. One-off
 * events such as enabling, registering and unregistering go to the shared TestTrace as text, while
 * frame hooks only raise counters, so a trace stays short however many frames run. The two
 * abstract bases carry this recording, and most sealed types add just a name, attributes or a
 * special set-up. The component handlers also record the state of the engine's lists at the moment
 * of the callback.
 */
using Ostrel.Core;
using R3;
using Sawmill.Engine;

namespace Sawmill.Game.Tests.Foundation;

/// <summary>Traces its initialisation and counts its frame hooks.</summary>
public abstract class TracedSystem : BaseSystem
{
    public int Updates { get; private set; }
    public int FixedUpdates { get; private set; }
    public int LateUpdates { get; private set; }

    protected override Task OnSystemEnable()
    {
        TestTrace.Write(GetType().Name + " enable");
        return Task.CompletedTask;
    }

    protected override void OnSystemUpdate() => Updates++;
    protected override void OnSystemFixedUpdate() => FixedUpdates++;
    protected override void OnSystemLateUpdate() => LateUpdates++;
}

public sealed class SysA : TracedSystem;

public sealed class SysB : TracedSystem;

public sealed class SysC : TracedSystem;

public sealed class SysD : TracedSystem;

/// <summary>
/// Tag1 and Tag2 stand in both attributes, so five declared tags amount to three distinct ones.
/// </summary>
[SystemTags("Tag1", "Tag2")]
[SystemTags("Tag2", "Tag3", "Tag1")]
public sealed class TaggedSystem : TracedSystem;

/// <summary>
/// SysA is named in both attributes, so the four entries amount to three distinct systems.
/// </summary>
[RequireAnotherSystems(typeof(SysA), typeof(SysB))]
[RequireAnotherSystems(typeof(SysA), typeof(SysC))]
public sealed class DependentSystem : TracedSystem;

public sealed class FailingSystem : TracedSystem
{
    /// <summary>
    /// Returns a faulted task instead of throwing, so the failure appears when the task is
    /// observed. The base override is not called, so no "enable" line is written.
    /// </summary>
    protected override Task OnSystemEnable() => Task.FromException(new InvalidOperationException("set-up failed"));
}

public sealed class ProhibitedSystem : BaseSystem
{
    public new void Start() { }

    public new void FixedUpdate() { }
}

/// <summary>Traces the entities it starts and stops handling, by object name.</summary>
public abstract class TracedEntitySystem : OnEntitySystem
{
    /// <summary>
    /// One counter serves the three hooks below: a frame with one fixed step, one update and one
    /// late update adds 3.
    /// </summary>
    public int FrameHooks { get; private set; }

    protected override void OnEntityRegistered(Entity entity) => TestTrace.Write($"{GetType().Name} +{entity.SceneObject.Name}");

    protected override void OnEntityUnregistered(Entity entity) => TestTrace.Write($"{GetType().Name} -{entity.SceneObject.Name}");

    protected override void OnSystemUpdate() => FrameHooks++;
    protected override void OnSystemFixedUpdate() => FrameHooks++;
    protected override void OnSystemLateUpdate() => FrameHooks++;
}

/// <summary>Handles every entity.</summary>
public sealed class FastEntitySystem : TracedEntitySystem;

/// <summary>Handles every entity, after a set-up of two seconds.</summary>
[SystemTags("slow")]
public sealed class SlowEntitySystem : TracedEntitySystem
{
    protected override async Task OnSystemEnable() => await Frames.Delay(2f);
}

[OnEntitiesWithComponents(typeof(CFirst))]
[OnEntitiesWithComponents(typeof(CSecond))]
[OnEntitiesWithoutComponents(typeof(CThird))]
public sealed class FilteredEntitySystem : TracedEntitySystem;

public sealed class FirstComponentSystem : OnComponentSystem<CFirst>
{
    protected override void OnComponentRegistered(CFirst component)
    {
        var name = component.SceneObject.Name;
        // The listed= part records whether the component is in AffectedComponents while the
        // callback runs; the unregister callback does the same, which exposes when the list
        // changes.
        TestTrace.Write($"+{name} listed={AffectedComponents.Contains(component)}");
        // The name is read beforehand, so the disposal callback needs nothing from the component
        // at that later time.
        Disposable.Create(() => TestTrace.Write($"group of {name} disposed")).AddToEntityDisposable(this, component.Entity!);
    }

    protected override void OnComponentUnregistered(CFirst component) =>
        TestTrace.Write($"-{component.SceneObject.Name} listed={AffectedComponents.Contains(component)}");

    /// <summary>
    /// Reads both counts inside the hook, which shows whether the lists are already emptied at that
    /// point.
    /// </summary>
    protected override void OnSystemDisable() =>
        TestTrace.Write($"disable components={AffectedComponents.Count} entities={AffectedEntities.Count}");
}

public sealed class CityBaseSystem : OnComponentSystem<CTestCityBase>
{
    protected override void OnComponentRegistered(CTestCityBase component) => TestTrace.Write("city base registered");
}

/// <summary>Listens to each signal for the component's lifetime, the way game systems subscribe.</summary>
public sealed class SignalSystem : OnComponentSystem<CSignal>
{
    protected override void OnComponentRegistered(CSignal component)
    {
        TestTrace.Write("signal +" + component.SceneObject.Name);
        component.Ping.Subscribe(_ => TestTrace.Write("ping " + component.SceneObject.Name)).AddTo(component.LifetimeDisposables);
    }

    /// <summary>
    /// Optional hook run after the "signal -" line, letting a test act in the middle of
    /// unregistration; null means nothing extra happens.
    /// </summary>
    public Action<CSignal>? Unregistered { get; set; }

    protected override void OnComponentUnregistered(CSignal component)
    {
        TestTrace.Write("signal -" + component.SceneObject.Name);
        Unregistered?.Invoke(component);
    }
}

public sealed class SecondComponentSystem : OnComponentSystem<CSecond>
{
    protected override void OnComponentRegistered(CSecond component) => TestTrace.Write("second +" + component.SceneObject.Name);

    protected override void OnComponentUnregistered(CSecond component) => TestTrace.Write("second -" + component.SceneObject.Name);
}
