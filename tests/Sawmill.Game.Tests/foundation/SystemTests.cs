/*
 * Describes the life of a system from creation through initialisation to disabling, and how entity
 * and component systems take in and let go of entities. A test sets the creation order, starts the
 * systems and then steps the host, because initialisation and most entity changes happen inside a
 * step. The sample systems write to the shared TestTrace, whose order of events is what many
 * assertions compare. TestTrace.Reset drops the events of the set-up phase, so that a later
 * assertion sees only what followed.
 */
using Ostrel.Core;
using Sawmill.Engine;

namespace Sawmill.Game.Tests.Foundation;

public sealed class SystemTests
{
    /// <summary>
    /// Messages name systems by full type name, so this prefix must match the namespace of the
    /// sample systems.
    /// </summary>
    private const string Ns = "Sawmill.Game.Tests.Foundation.";

    /// <summary>
    /// The order must be set before initialisation begins, since that call creates the listed
    /// systems at once. The returned task completes only while the host is stepped, so a test must
    /// step and not block on it.
    /// </summary>
    private static Task StartSystems(params Type[] creationOrder)
    {
        SystemsContainer.Instance!.CreationOrder = creationOrder;
        return Systems.AllSystemsInitialization();
    }

    /// <summary>
    /// The null-forgiving return means that a system which was not created surfaces as a null
    /// reference in the calling test.
    /// </summary>
    private static T Find<T>() where T : class => GameRuntime.Current.FindFirst<T>()!;

    [Fact]
    public void Start_up_creates_in_order_initialises_a_frame_later_and_completes_one_step_after_that()
    {
        using var host = new FrameworkHost();
        FrameworkHost.Spawn<SysD>("placed"); // catalogued before start-up, initialised with the others

        var init = StartSystems(typeof(SysA), typeof(SysB), typeof(SysC));
        var container = SystemsContainer.Instance!;

        // Creation and cataloguing are finished when the call returns, on the container's own
        // object, but nothing has been enabled yet.
        Assert.True(container.CheckIfSystemCataloged(typeof(SysC)));
        Assert.Same(container.SceneObject, Find<SysA>().SceneObject);
        Assert.Empty(TestTrace.Events);

        host.Step();
        Assert.Equal(["SysD enable", "SysA enable", "SysB enable", "SysC enable"], TestTrace.Events);
        Assert.True(Find<SysC>().Initialized.CurrentValue);
        // The systems are ready after the first step, while the overall task needs one more.
        Assert.False(init.IsCompleted);

        host.Step();
        Assert.True(init.IsCompletedSuccessfully);
    }

    [Fact]
    public void Start_up_meeting_a_catalogued_class_reports_it_skips_it_and_goes_on()
    {
        using var host = new FrameworkHost();
        var placed = FrameworkHost.Spawn<SysB>("placed");

        var init = StartSystems(typeof(SysA), typeof(SysB), typeof(SysC));
        host.Step();
        host.Step();

        Assert.True(init.IsCompletedSuccessfully);
        // The listed SysB meets the placed one: it is reported, no second object is made, and SysC
        // after it still starts.
        Assert.Equal([$"System {Ns}SysB is already registered."], host.Errors);
        Assert.Single(host.Runtime.FindAll<SysB>());
        Assert.True(placed.Initialized.CurrentValue);
        Assert.True(Find<SysA>().Initialized.CurrentValue);
        Assert.True(Find<SysC>().Initialized.CurrentValue);
        // SysB comes first because it was catalogued when placed, before start-up created the
        // other two.
        Assert.Equal(["SysB enable", "SysA enable", "SysC enable"], TestTrace.Events);
    }

    [Fact]
    public void A_second_system_of_a_class_stays_out_of_the_catalogue_and_never_runs()
    {
        using var host = new FrameworkHost();
        var first = FrameworkHost.Spawn<SysA>("first");
        var second = FrameworkHost.Spawn<SysA>("second");

        StartSystems();
        host.Step();
        host.Step();
        // Removing the rejected duplicate must not take the catalogue entry of the first instance
        // with it, which the last assertion checks.
        SceneObject.Destroy(second);
        host.Step();

        Assert.Equal([$"[SystemsContainer]: Couldn't add system to catalog {Ns}SysA -> second! Another instance of this system is already added."],
            host.Errors);
        Assert.True(first.Initialized.CurrentValue);
        Assert.False(second.Initialized.CurrentValue);
        Assert.Equal(0, second.Updates + second.FixedUpdates + second.LateUpdates);
        Assert.True(SystemsContainer.Instance!.CheckIfSystemCataloged(typeof(SysA)));
    }

    [Fact]
    public void Frame_hooks_run_only_once_initialised()
    {
        using var host = new FrameworkHost();
        StartSystems(typeof(SysA));
        var system = Find<SysA>();
        host.Step(); // initialised in this frame's update step: after Update, before LateUpdate

        Assert.Equal((0, 0, 1), (system.Updates, system.FixedUpdates, system.LateUpdates));
        host.Step();
        // This is the first full frame for the system: one Update, five FixedUpdates within the
        // one step, and a second LateUpdate.
        Assert.Equal((1, 5, 2), (system.Updates, system.FixedUpdates, system.LateUpdates));
    }

    [Fact]
    public void A_waiting_system_picks_up_earlier_entities_and_hears_of_changes_after_systems_that_finished_first()
    {
        using var host = new FrameworkHost();
        // The slow system is created first but finishes its set-up last, so the order of events
        // below follows completion and not creation.
        StartSystems(typeof(SlowEntitySystem), typeof(FastEntitySystem));
        var slow = Find<SlowEntitySystem>();
        host.Step();
        FrameworkHost.Spawn<CFirst>("early");
        // 1.5 seconds is still within the slow system's set-up; the further half second below
        // carries it past the end.
        host.StepFor(1.5);

        Assert.Equal(["FastEntitySystem +early"], TestTrace.Events);
        Assert.False(slow.Initialized.CurrentValue);
        Assert.Equal(0, slow.FrameHooks);

        host.StepFor(0.5);
        Assert.True(slow.Initialized.CurrentValue);
        // The entity appeared during the set-up, and the slow system is told of it once it is
        // ready, so nothing spawned meanwhile is lost.
        Assert.Equal(["FastEntitySystem +early", "SlowEntitySystem +early"], TestTrace.Events);

        TestTrace.Reset();
        FrameworkHost.Spawn<CFirst>("late");
        host.Step();
        Assert.Equal(["FastEntitySystem +late", "SlowEntitySystem +late"], TestTrace.Events);
        Assert.True(slow.FrameHooks > 0);
    }

    /// <summary>
    /// The filtered system needs CFirst and CSecond and refuses CThird. CFirst,CSecond,CFourth is
    /// accepted because an unrelated class does no harm, while adding CThird instead shuts the
    /// entity out although both required classes are there.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("CFirst", false)]
    [InlineData("CFirst,CSecond", true)]
    [InlineData("CFirst,CSecond,CFourth", true)]
    [InlineData("CFirst,CSecond,CThird", false)]
    [InlineData("CSecond,CThird", false)]
    public void Entity_systems_handle_entities_with_every_required_and_no_excluded_class(string components, bool filteredHandles)
    {
        using var host = new FrameworkHost();
        StartSystems(typeof(FilteredEntitySystem), typeof(FastEntitySystem));
        host.Step();
        host.Step();

        // RemoveEmptyEntries turns the empty string into no types at all; otherwise ComponentType
        // would be called with an empty name and throw.
        var types = components.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(ComponentType).ToArray();
        var entity = FrameworkHost.SpawnEntity("entity", types);
        host.Step();

        Assert.Equal(filteredHandles, Find<FilteredEntitySystem>().AffectedEntities.Contains(entity));
        Assert.Contains(entity, Find<FastEntitySystem>().AffectedEntities); // no requirements: every entity
    }

    [Fact]
    public void Disabling_an_excluded_component_brings_the_entity_in_at_its_next_end_of_frame()
    {
        using var host = new FrameworkHost();
        StartSystems(typeof(FilteredEntitySystem));
        host.Step();
        var entity = FrameworkHost.SpawnEntity("entity", typeof(CFirst), typeof(CSecond), typeof(CThird));
        host.Step();

        entity.DisableComponent<CThird>();
        // Disabling a component does not refilter the entity on the spot; the change is seen in
        // the following step.
        Assert.Empty(TestTrace.Events);
        host.Step();

        Assert.Equal(["FilteredEntitySystem +entity"], TestTrace.Events);
    }

    [Fact]
    public void An_entity_leaving_a_component_system_loses_its_group_first_and_then_its_component()
    {
        using var host = new FrameworkHost();
        StartSystems(typeof(FirstComponentSystem));
        host.Step();
        var leaving = FrameworkHost.SpawnEntity("leaving", typeof(CFirst));
        var disabled = FrameworkHost.SpawnEntity("disabled", typeof(CFirst));
        var unsuited = FrameworkHost.SpawnEntity("unsuited", typeof(CSecond));
        host.Step();
        Assert.Equal(["+leaving listed=False", "+disabled listed=False"], TestTrace.Events);
        TestTrace.Reset();

        leaving.DisableComponent<CFirst>();
        // A disabled component is handled in the next step, unlike the disabled entity further
        // down, which leaves at once.
        Assert.Empty(TestTrace.Events);
        host.Step();
        // The group of subscriptions goes before the removal is announced, so a removal handler
        // cannot count on them being alive.
        Assert.Equal(["group of leaving disposed", "-leaving listed=False"], TestTrace.Events);

        TestTrace.Reset();
        disabled.Enabled = false; // the whole entity: at once, judged on its last set
        // This entity never had a CFirst, so its departure must add nothing to the trace.
        unsuited.Enabled = false;
        Assert.Equal(["group of disabled disposed", "-disabled listed=False"], TestTrace.Events);
        Assert.Empty(Find<FirstComponentSystem>().AffectedComponents);
    }

    [Fact]
    public void A_component_system_sees_only_components_of_exactly_its_class()
    {
        using var host = new FrameworkHost();
        StartSystems(typeof(CityBaseSystem));
        host.Step();
        FrameworkHost.Spawn<CTestCity>("city");
        host.Step();
        host.Step();

        // The match is on the exact class, so CTestCity does not count for CityBaseSystem, even
        // after a second step.
        Assert.Empty(TestTrace.Events);
        Assert.Empty(Find<CityBaseSystem>().AffectedEntities);
    }

    [Fact]
    public void Disabling_a_system_ends_its_bookkeeping_and_enabling_it_does_not_initialise_it_again()
    {
        using var host = new FrameworkHost();
        StartSystems(typeof(FirstComponentSystem));
        host.Step();
        FrameworkHost.SpawnEntity("entity", typeof(CFirst));
        host.Step();
        var system = Find<FirstComponentSystem>();
        TestTrace.Reset();

        system.Enabled = false;
        // By its trace, the disable hook runs when the components are already gone but the entity
        // is still held; the entity's group is disposed after that. Code in that hook can still
        // reach the entities but not the components.
        Assert.Equal(["disable components=0 entities=1", "group of entity disposed"], TestTrace.Events);
        Assert.Empty(system.AffectedEntities);
        Assert.Empty(system.LifetimeDisposables);

        TestTrace.Reset();
        system.Enabled = true;
        FrameworkHost.SpawnEntity("later", typeof(CFirst));
        host.Step();
        // Initialized stays true across the off and on, yet the system takes in no entities any
        // more: the one spawned after re-enabling is ignored.
        Assert.True(system.Initialized.CurrentValue);
        Assert.Empty(TestTrace.Events);
        Assert.Empty(system.AffectedEntities);
    }

    [Fact]
    public void Disabling_a_system_during_its_set_up_cancels_its_initialisation()
    {
        using var host = new FrameworkHost();
        StartSystems(typeof(SlowEntitySystem));
        host.Step();
        var system = Find<SlowEntitySystem>();

        system.Enabled = false;
        // Enabling it again straight away does not revive the set-up, and three seconds are more
        // than it would have needed.
        system.Enabled = true;
        host.StepFor(3);

        // IsAssignableFrom also accepts derived types such as TaskCanceledException.
        Assert.IsAssignableFrom<OperationCanceledException>(Assert.Single(host.Unhandled));
        Assert.False(system.Initialized.CurrentValue);
        Assert.Equal(0, system.FrameHooks);
    }

    [Fact]
    public void A_failing_set_up_is_reported_and_leaves_only_that_system_uninitialised()
    {
        using var host = new FrameworkHost();
        // The failing system is listed first, so SysA becoming ready shows that the exception does
        // not stop the ones after it.
        StartSystems(typeof(FailingSystem), typeof(SysA));
        host.Step();
        host.Step();

        Assert.Equal("set-up failed", Assert.Single(host.Unhandled).Message);
        Assert.False(Find<FailingSystem>().Initialized.CurrentValue);
        Assert.Equal(0, Find<FailingSystem>().Updates);
        Assert.True(Find<SysA>().Initialized.CurrentValue);
    }

    [Fact]
    public void Missing_or_disabled_required_systems_are_reported_once_each()
    {
        using var host = new FrameworkHost();
        // SysA is there but disabled, SysB is absent and SysC is present and enabled, so exactly
        // the first two are reported. The dependent system is initialised regardless: the report
        // is no barrier.
        FrameworkHost.Spawn<SysA>("a").Enabled = false;
        FrameworkHost.Spawn<SysC>("c");

        StartSystems(typeof(DependentSystem));
        host.Step();

        Assert.Equal([
            $"Missing required system! EntitySystem = {Ns}DependentSystem; requiredSystem = {Ns}SysA",
            $"Missing required system! EntitySystem = {Ns}DependentSystem; requiredSystem = {Ns}SysB",
        ], host.Errors);
        Assert.True(Find<DependentSystem>().Initialized.CurrentValue);
    }

    [Fact]
    public void Declaring_an_engine_callback_is_reported_at_every_construction()
    {
        using var host = new FrameworkHost();

        // No step follows, so the reports must come from construction alone.
        FrameworkHost.Spawn<ProhibitedSystem>("one");

        Assert.Equal([
            $"Prohibited method declared! System = {Ns}ProhibitedSystem; methodName = Start",
            $"Prohibited method declared! System = {Ns}ProhibitedSystem; methodName = FixedUpdate",
        ], host.Errors);
    }

    [Fact]
    public void Awaiting_a_class_completes_once_it_is_initialised_and_reports_an_uncatalogued_one()
    {
        using var host = new FrameworkHost();
        StartSystems(typeof(SlowEntitySystem));
        var slow = Systems.SystemInitialization<SlowEntitySystem>();
        // SysA was never catalogued. Awaiting it ends after one tick with an error in the log and
        // not with a failed task, so a caller cannot tell from the task that the system is absent.
        var missing = Systems.SystemInitialization<SysA>();

        Assert.False(missing.IsCompleted);
        host.Step();
        Assert.True(missing.IsCompletedSuccessfully);
        Assert.Equal([$"System {Ns}SysA is not cataloged."], host.Errors);

        // The set-up ends between these two calls, after 1.9 and before about 2.1 seconds of game
        // time; a change to its length has to be carried over here.
        host.StepFor(1.9);
        Assert.False(slow.IsCompleted);
        host.StepFor(0.2);
        Assert.True(slow.IsCompletedSuccessfully);
    }

    /// <summary>
    /// A tag no system carries is no error, unlike an uncatalogued class: the task ends after one
    /// tick and the log stays empty. Tagged systems that start quickly finish in that same step,
    /// while the slow one holds its task back for its whole set-up.
    /// </summary>
    [Fact]
    public void Awaiting_a_tag_waits_for_its_systems_and_an_unused_tag_for_one_tick()
    {
        using var host = new FrameworkHost();
        StartSystems(typeof(SlowEntitySystem), typeof(TaggedSystem));
        var slow = Systems.SystemsWithTagInitialization("slow");
        var tagged = Systems.SystemsWithTagInitialization("Tag3");
        var unused = Systems.SystemsWithTagInitialization("nobody");

        Assert.False(unused.IsCompleted);
        host.Step();
        Assert.True(unused.IsCompletedSuccessfully);
        Assert.True(tagged.IsCompletedSuccessfully);
        Assert.False(slow.IsCompleted);
        host.StepFor(2);
        Assert.True(slow.IsCompletedSuccessfully);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Tags_join_once_and_switch_their_systems()
    {
        using var host = new FrameworkHost();
        var tagged = FrameworkHost.Spawn<TaggedSystem>("tagged");
        var other = FrameworkHost.Spawn<SysA>("other");

        Systems.DisableSystemsWithTag("Tag2");
        // Three distinct tags are expected, without repeats.
        Assert.Equal(["Tag1", "Tag2", "Tag3"], tagged.Tags.Order());
        Assert.False(tagged.Enabled);
        Assert.True(other.Enabled);
        Assert.False(SystemsContainer.Instance!.CheckIfSystemEnabled(typeof(TaggedSystem)));

        // Any one of its tags can switch a system, so it comes back through Tag1 after being
        // disabled through Tag2.
        Systems.EnableSystemsWithTag("Tag1");
        Assert.True(tagged.Enabled);
        Systems.DisableAllRegisteredSystems();
        Assert.False(other.Enabled || tagged.Enabled);
        Systems.EnableAllRegisteredSystems();
        Assert.True(other.Enabled && tagged.Enabled);
    }

    /// <summary>
    /// The order is first limited to the range from -50 to 50 and then raised by 200. So 10 reads
    /// back as 210, 80 becomes 50 and reads back as 250, and -70 becomes -50 and reads back as 150.
    /// </summary>
    [Theory]
    [InlineData(10, 210)]
    [InlineData(50, 250)]
    [InlineData(80, 250)]
    [InlineData(-50, 150)]
    [InlineData(-70, 150)]
    public void Execution_order_reads_back_clamped_and_shifted(int order, int expected) =>
        Assert.Equal(expected, new SystemExecutionOrderAttribute(order).ExecutionOrder);

    [Fact]
    public void A_subscription_tied_to_an_unhandled_entity_is_neither_kept_nor_disposed()
    {
        using var host = new FrameworkHost();
        StartSystems(typeof(FirstComponentSystem));
        host.Step();
        var handled = FrameworkHost.SpawnEntity("handled", typeof(CFirst));
        var unhandled = FrameworkHost.SpawnEntity("unhandled", typeof(CSecond));
        host.Step();
        var system = Find<FirstComponentSystem>();
        var tied = new TrackedDisposable();
        var untied = new TrackedDisposable();

        Assert.Same(tied, tied.AddToEntityDisposable(system, handled));
        // The call returns the subscription itself in both cases, so its result does not tell
        // whether it was tied. For an entity the system does not handle, the caller still has to
        // dispose it.
        Assert.Same(untied, untied.AddToEntityDisposable(system, unhandled));
        system.Enabled = false;

        Assert.True(tied.Disposed);
        Assert.False(untied.Disposed);
    }

    /// <summary>
    /// Arguments after the one under test are null as well, so the reported name shows which check
    /// runs first: disposable, then system, then entity.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "disposable")]
    [InlineData(false, true, true, "system")]
    [InlineData(false, false, true, "entity")]
    public void Tying_a_subscription_checks_its_arguments_in_order(bool noDisposable, bool noSystem, bool noEntity, string expected)
    {
        using var host = new FrameworkHost();
        var system = FrameworkHost.Spawn<FastEntitySystem>("system");
        var entity = FrameworkHost.SpawnEntity("entity");
        var disposable = noDisposable ? null : new TrackedDisposable();

        var error = Assert.Throws<ArgumentNullException>(() =>
            disposable!.AddToEntityDisposable(noSystem ? null! : system, noEntity ? null! : entity));

        Assert.Equal(expected, error.ParamName);
    }

    /// <summary>
    /// An unknown name throws, so a typing error in the test data fails the test instead of quietly
    /// dropping a component.
    /// </summary>
    private static Type ComponentType(string name) => name switch
    {
        "CFirst" => typeof(CFirst),
        "CSecond" => typeof(CSecond),
        "CThird" => typeof(CThird),
        "CFourth" => typeof(CFourth),
        _ => throw new ArgumentException(name, nameof(name)),
    };

    /// <summary>
    /// Records that Dispose ran, but not how often, so a double disposal would go unseen.
    /// </summary>
    private sealed class TrackedDisposable : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
