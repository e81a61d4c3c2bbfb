/*
 * Checks how entities catalogue their components and how the registry publishes this through its
 * registered, updated and unregistered streams. Going active or inactive, or switching the entity
 * itself, is published directly, while component changes are gathered and published by one rebuild
 * at the frame's late update, so most tests call host.Step before they assert. The stream test
 * runs small text scripts through ScriptedEntity and compares its log as one string. The hook test
 * instead reads TestTrace, to which CHooked writes.
 */
using Ostrel.Core;
using R3;
using Sawmill.Engine;

namespace Sawmill.Game.Tests.Foundation;

public sealed class EntityTests
{
    // Tokens: "step" starts a frame, "update" is that frame's update phase, then the streams with the enabled set
    // their subscribers saw. An event before "step" was published at once; one after "update" at the late update.
    [Theory]
    // a new entity registers empty at its components' start; they arrive together at its first late update
    [InlineData("activate; step; step", "step registered[] update updated[CFirst,CSecond] step update")]
    // nothing changed, nothing rebuilt
    [InlineData("settle; step", "step update")]
    [InlineData("settle; deactivate; step", "unregistered[CFirst,CSecond] step update")]
    [InlineData("settle; deactivate; step; activate; step",
        "unregistered[CFirst,CSecond] step update registered[CFirst,CSecond] step update updated[CFirst,CSecond]")]
    [InlineData("settle; disable CFirst; step", "step update updated[CSecond]")]
    [InlineData("settle; disable CFirst; step; enable CFirst; step", "step update updated[CSecond] step update updated[CFirst,CSecond]")]
    [InlineData("settle; in update: disable CFirst; step", "step update updated[CSecond]")]
    // several changes before one late update: one rebuild
    [InlineData("settle; disable CFirst; enable CFirst; step", "step update updated[CFirst,CSecond]")]
    [InlineData("settle; disable CFirst; disable CSecond; step", "step update updated[]")]
    [InlineData("settle; add CThird; step", "step update updated[CFirst,CSecond,CThird]")]
    // a plain engine add is outside the catalogue: its start flags the entity, the rebuild ignores it
    [InlineData("settle; plain add CThird; step", "step update updated[CFirst,CSecond]")]
    // only the entity itself: both streams at once, no rebuild
    [InlineData("settle; disable entity; enable entity; step", "unregistered[CFirst,CSecond] registered[CFirst,CSecond] step update")]
    // changes on an inactive object publish nothing until it is active again
    [InlineData("settle; deactivate; disable CFirst; step; activate; step",
        "unregistered[CFirst,CSecond] step update registered[CFirst,CSecond] step update updated[CSecond]")]
    public void Changes_reach_the_streams_at_their_moment(string script, string expected)
    {
        // The host must exist before ScriptedEntity, whose constructor spawns into it and
        // subscribes to the registry.
        using var host = new FrameworkHost();
        var world = new ScriptedEntity(host);

        // Only semicolons separate actions, so "in update: disable CFirst" stays one action.
        foreach (var action in script.Split(';', StringSplitOptions.TrimEntries)) world.Run(action);

        // The whole log is compared, so a doubled rebuild or an event on the wrong side of
        // "update" fails the row.
        Assert.Equal(expected, string.Join(" ", world.Log));
    }

    [Fact]
    public void Hooks_run_around_the_entity_flag_and_the_emptied_disposables()
    {
        using var host = new FrameworkHost();
        var component = FrameworkHost.Spawn<CHooked>("hooked");
        // The entity is attached during this step, which is why the first enable hook sees none.
        // The disable hook needs one, so the step must come before Disable.
        host.Step();
        var ended = false;
        component.LifetimeDisposables.Add(Disposable.Create(() => ended = true));

        component.Disable();
        // Added while disabled, after the list was emptied, to show that Enable leaves it in
        // place: one entry remains at the end.
        component.LifetimeDisposables.Add(Disposable.Empty);
        // The rebuild lowers the flag that Disable raised. Without this step the enable hook would
        // find it still raised and could not show that it runs before Enable raises it.
        host.Step();
        component.Enable();

        Assert.True(ended);
        Assert.Single(component.LifetimeDisposables);
        // On disabling, the flag is raised and the disposables are emptied before the hook; on
        // enabling, the hook comes first and the flag, checked below, after it.
        Assert.Equal(["create", "enable entity=none", "disable flagged=True disposables=0", "enable flagged=False"], TestTrace.Events);
        Assert.True(component.Entity!.NeedToUpdateRegistration);
    }

    [Fact]
    public void A_component_without_entity_adds_one_that_catalogues_every_component_of_the_object()
    {
        using var host = new FrameworkHost();
        // Built by hand without an entity, so one has to come from the components' own start.
        var obj = new SceneObject("thing");
        var first = obj.AddComponent<CFirst>();
        var second = obj.AddComponent<CSecond>();

        Assert.Null(first.Entity);
        host.Step();

        var entity = obj.GetComponent<Entity>()!;
        Assert.Same(entity, first.Entity);
        Assert.Same(entity, second.Entity);
        Assert.Same(first, entity.EComponent<CFirst>());
        Assert.Same(second, entity.EComponent<CSecond>());
        // Two components started on this object, yet they share one entity.
        Assert.Single(obj.GetComponents<Entity>());
    }

    [Fact]
    public void Components_are_found_only_under_their_exact_class()
    {
        using var host = new FrameworkHost();
        var city = FrameworkHost.Spawn<CTestCity>("city");
        host.Step();
        var entity = city.Entity!;

        // The catalogue is keyed by the exact class, so asking for the base finds nothing even
        // though the derived component is there.
        Assert.Null(entity.EComponent<CTestCityBase>());
        Assert.Same(city, entity.EComponent<CTestCity>());
        Assert.Null(entity.EComponent<CTestCityMap>());
        Assert.Empty(EntityComponent<CTestCityBase>.GetAllEntities());
        Assert.Empty(CTestCity.GetAllEntities()); // inherited: it asks for the shared base
        Assert.Equal([entity], EntitiesContainer.Instance!.GetAllEntitiesWithComponent(typeof(CTestCity)));
    }

    [Fact]
    public void Entities_with_an_enabled_component_are_listed_in_registry_order()
    {
        using var host = new FrameworkHost();
        var first = FrameworkHost.SpawnEntity("first", typeof(CFirst));
        var disabled = FrameworkHost.SpawnEntity("disabled", typeof(CFirst), typeof(CSecond));
        var other = FrameworkHost.SpawnEntity("other", typeof(CSecond));
        var last = FrameworkHost.SpawnEntity("last", typeof(CFirst));
        // Disabled before the first step, so the first rebuild already leaves this class out for
        // that entity. Its CSecond stays enabled, and the entity is still listed under that class.
        disabled.DisableComponent<CFirst>();
        host.Step();

        Assert.Equal([first, last], CFirst.GetAllEntities());
        Assert.Equal([disabled, other], EntitiesContainer.Instance!.GetAllEntitiesWithComponent(typeof(CSecond)));
        Assert.Empty(CThird.GetAllEntities());
        // The full registry holds all four in the order they were spawned, whatever components
        // they have enabled.
        Assert.Equal([first, disabled, other, last], EntitiesContainer.Instance.RegisteredEntities);
    }

    [Fact]
    public void AddEComponent_keeps_a_live_component_and_replaces_a_destroyed_one()
    {
        using var host = new FrameworkHost();
        var entity = FrameworkHost.SpawnEntity("entity", typeof(CFirst));
        var original = entity.EComponent<CFirst>()!;

        Assert.Same(original, entity.AddEComponent<CFirst>());

        SceneObject.Destroy(original);
        // Destruction takes effect at the end of the frame, so the step is needed before the
        // component counts as gone and AddEComponent makes a new one.
        host.Step();
        var replacement = entity.AddEComponent<CFirst>();
        host.Step();

        Assert.NotSame(original, replacement);
        Assert.Same(replacement, entity.EComponent<CFirst>());
        // The class is listed once, so the replacement took the old entry's place.
        Assert.Equal([typeof(CFirst)], entity.EnabledComponents);
    }

    [Fact]
    public void EnableComponent_adds_when_absent_and_DisableComponent_ignores_absent()
    {
        using var host = new FrameworkHost();
        var entity = FrameworkHost.SpawnEntity("entity", typeof(CFirst));
        host.Step();

        // The class is absent, so nothing happens; the null check below shows that disabling does
        // not add it.
        entity.DisableComponent<CThird>();
        entity.DisableComponent<CFirst>();
        // CSecond is absent too, but enabling creates it, which leaves it as the only enabled
        // class once CFirst is off.
        entity.EnableComponent<CSecond>();
        host.Step();

        Assert.Null(entity.EComponent<CThird>());
        Assert.Equal([typeof(CSecond)], entity.EnabledComponents);
    }

    [Fact]
    public void Declaring_an_engine_callback_is_reported_at_every_construction()
    {
        using var host = new FrameworkHost();

        // No step follows: the report comes from construction, not from the callbacks being run.
        FrameworkHost.Spawn<CProhibited>("one");
        FrameworkHost.Spawn<CProhibited>("two");

        const string prefix = "[EntityComponent]: Prohibited method declared! EntityComponent = Sawmill.Game.Tests.Foundation.CProhibited; methodName = ";
        // Two objects with two declared callbacks give four errors, so the report is not limited
        // to once per class.
        Assert.Equal([prefix + "Update", prefix + "OnDestroy", prefix + "Update", prefix + "OnDestroy"], host.Errors);
    }

    /// <summary>One entity object with CFirst and CSecond, driven by a small script; records the streams.</summary>
    private sealed class ScriptedEntity
    {
        private readonly FrameworkHost _host;
        private readonly SceneObject _object;
        /// <summary>
        /// Runs once, inside the next update phase, and is then cleared so that later frames do not
        /// repeat it.
        /// </summary>
        private Action? _duringUpdate;

        public ScriptedEntity(FrameworkHost host)
        {
            _host = host;
            FrameworkHost.Spawn<UpdateMarker>("marker").OnUpdate = () =>
            {
                Log.Add("update");
                _duringUpdate?.Invoke();
                _duringUpdate = null;
            };
            var registry = EntitiesContainer.Instance!;
            // Subscribed before the entity object is created, so its first registration cannot be
            // missed. Formatting inside the handler records the enabled set as it was at that
            // moment.
            registry.EntityRegistered.Subscribe(e => Log.Add("registered" + Format(e)));
            registry.EntityRegistrationUpdated.Subscribe(e => Log.Add("updated" + Format(e)));
            registry.EntityUnregistered.Subscribe(e => Log.Add("unregistered" + Format(e)));

            _object = new SceneObject("entity");
            // Switched off before the components are added, so nothing starts until a script says
            // "settle" or "activate".
            _object.SetActive(false);
            _object.AddComponent<CFirst>();
            _object.AddComponent<CSecond>();
        }

        public List<string> Log { get; } = new();

        /// <summary>
        /// Null until the object has been active for a step, so scripts that use the entity begin
        /// with "settle".
        /// </summary>
        private Entity Entity => _object.GetComponent<Entity>()!;

        public void Run(string action)
        {
            switch (action)
            {
                // Brings the entity past its registration and first rebuild, then drops those
                // events so the expected text starts from a stable state.
                case "settle":
                    _object.SetActive(true);
                    _host.Step();
                    Log.Clear();
                    break;
                case "step":
                    // Written before the frame runs, so an event logged ahead of this token came
                    // directly from the preceding action.
                    Log.Add("step");
                    _host.Step();
                    break;
                case "activate": _object.SetActive(true); break;
                case "deactivate": _object.SetActive(false); break;
                case "disable CFirst": _object.GetComponent<CFirst>()!.Disable(); break;
                case "enable CFirst": _object.GetComponent<CFirst>()!.Enable(); break;
                case "disable CSecond": _object.GetComponent<CSecond>()!.Disable(); break;
                // Only stored here; it runs in the next frame's update phase, after "update" is
                // logged and before the late update that rebuilds.
                case "in update: disable CFirst": _duringUpdate = () => _object.GetComponent<CFirst>()!.Disable(); break;
                case "add CThird": Entity.AddEComponent<CThird>(); break;
                case "plain add CThird": _object.AddComponent<CThird>(); break;
                case "disable entity": Entity.Enabled = false; break;
                case "enable entity": Entity.Enabled = true; break;
                // A misspelt action stops the test instead of being skipped.
                default: throw new ArgumentException($"Unknown action '{action}'.", nameof(action));
            }
        }

        /// <summary>
        /// Sorted by ordinal name so the text does not depend on the order of the enabled set; an
        /// empty set gives "[]".
        /// </summary>
        private static string Format(Entity entity) =>
            "[" + string.Join(",", entity.EnabledComponents.Select(t => t.Name).Order(StringComparer.Ordinal)) + "]";
    }
}

/// <summary>
/// Writes what each hook can see at the moment it runs, which turns the order of the surrounding
/// steps into comparable text.
/// </summary>
public sealed class CHooked : EntityComponent<CHooked>
{
    protected override void OnComponentCreation() => TestTrace.Write("create");

    protected override void OnComponentEnable() =>
        TestTrace.Write(Entity == null ? "enable entity=none" : $"enable flagged={Entity.NeedToUpdateRegistration}");

    /// <summary>
    /// Relies on an attached entity, so disabling this component before its first step would throw
    /// here.
    /// </summary>
    protected override void OnComponentDisable() =>
        TestTrace.Write($"disable flagged={Entity!.NeedToUpdateRegistration} disposables={LifetimeDisposables.Count}");
}

/// <summary>
/// Declares two engine callbacks with empty bodies, because their mere presence is what gets
/// reported. The expected messages contain this class's full name and list Update before OnDestroy.
/// </summary>
public sealed class CProhibited : EntityComponent<CProhibited>
{
    public new void Update() { }

    public new void OnDestroy() { }
}
