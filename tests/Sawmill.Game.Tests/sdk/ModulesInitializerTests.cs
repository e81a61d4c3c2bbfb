/*
 * Tests the two start-up sequences: modules, which run one after another in type order, and
 * services, which start a frame apart and answer later. Both are routines, so a test starts them
 * on a component of a scene object and steps the host to let frames pass. Test modules and
 * services write to a shared journal, with the frame number after the @, which makes order and
 * timing comparable as plain lists. The final test drives the observer that turns those starts and
 * answers into durations.
 */
using Sawmill.Engine;
using Sawmill.Game.Sdk;

namespace Sawmill.Game.Tests.Sdk;

public class ModulesInitializerTests
{
    /// <summary>
    /// Both lists are subscribed before the routine can start, so they hold the events from the
    /// first one on. A host must already be open, because the dependencies come from the static
    /// service locator.
    /// </summary>
    private static (ModulesInitializer Initializer, List<float> Progress, List<ModuleType> Done) NewInitializer(SdkHost host)
    {
        var initializer = new ModulesInitializer();
        initializer.ResolveDependencies(Quorvent.ServiceLocator);
        var progress = new List<float>();
        var done = new List<ModuleType>();
        initializer.ModuleInitializationProgress += progress.Add;
        initializer.OnModuleInitialized += done.Add;
        return (initializer, progress, done);
    }

    private static Probe Runner() => new SceneObject("runner").AddComponent<Probe>();

    [Fact]
    public void Modules_run_one_after_another_in_module_order_reporting_a_quarter_each_then_one()
    {
        using var host = new SdkHost();
        var (initializer, progress, done) = NewInitializer(host);
        var journal = new List<string>();
        // Added out of order; they run in ascending module type.
        foreach (var type in new[] { ModuleType.Advertising, ModuleType.PrivacyPolicy, ModuleType.RemoteConfig, ModuleType.Analytics })
        {
            Assert.True(initializer.AddInitializer(new TestModule(type, journal, framesToWait: 1)));
        }

        var routine = Runner().StartRoutine(initializer.InitializeAllModules());
        // Each module here waits a frame, so the routine needs several steps to finish.
        host.StepUntil(() => !routine.IsRunning);

        // Four modules are worth a quarter each, so the last one already brings the value to 1.
        // The second 1 is the closing report of the whole sequence.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f], progress);
        Assert.Equal([ModuleType.PrivacyPolicy, ModuleType.Analytics, ModuleType.RemoteConfig, ModuleType.Advertising], done);
        // A module starts in the same frame in which the one before it ended, so the hand-over
        // costs no frame. Post-initialisation waits until the last module has ended and then runs
        // in the same type order.
        Assert.Equal(
            ["start PrivacyPolicy@0", "end PrivacyPolicy@1", "start Analytics@1", "end Analytics@2", "start RemoteConfig@2",
             "end RemoteConfig@3", "start Advertising@3", "end Advertising@4",
             "post PrivacyPolicy", "post Analytics", "post RemoteConfig", "post Advertising"],
            journal);
        Assert.True(initializer.IsModuleInitialized(ModuleType.Analytics));
    }

    [Fact]
    public void With_no_module_the_routine_completes_at_once_reporting_one()
    {
        using var host = new SdkHost();
        var (initializer, progress, done) = NewInitializer(host);

        var routine = Runner().StartRoutine(initializer.InitializeAllModules());

        // No step was taken: the routine ran to its end inside StartRoutine, and an empty list
        // still gives the closing 1 that a progress display can wait for.
        Assert.False(routine.IsRunning);
        Assert.Equal([1f], progress);
        Assert.Empty(done);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_module_already_initialised_is_skipped_without_log_timing_or_progress_but_still_post_initialised()
    {
        using var host = new SdkHost();
        var (initializer, progress, done) = NewInitializer(host);
        var journal = new List<string>();
        var ready = new TestModule(ModuleType.PrivacyPolicy, journal) { IsInitialized = true };
        initializer.AddInitializer(ready);
        initializer.AddInitializer(new TestModule(ModuleType.Analytics, journal));

        // These modules wait for no frame, so everything is finished when this call returns.
        Runner().StartRoutine(initializer.InitializeAllModules());

        // The skipped module still counts in the total of two but reports nothing. Analytics
        // therefore brings the value to a half, and the closing report jumps to 1.
        Assert.Equal([0.5f, 1f], progress);
        Assert.Equal([ModuleType.Analytics], done);
        Assert.True(ready.PostInitialized);
        Assert.Empty(host.SdkLines("PrivacyPolicy Module Initialization"));
        Assert.Single(host.SdkLines("Analytics Module Initialization"));
    }

    [Fact]
    public void Duplicate_null_and_late_initializers_are_refused_with_their_errors()
    {
        using var host = new SdkHost();
        var (initializer, _, _) = NewInitializer(host);
        var journal = new List<string>();
        var first = new TestModule(ModuleType.Analytics, journal);
        var second = new TestModule(ModuleType.Analytics, journal);

        Assert.True(initializer.AddInitializer(first));
        // A refusal is a false result and an error line, not an exception. The first initializer
        // for a type keeps its place, which is why the second one is still uninitialised at the
        // end.
        Assert.False(initializer.AddInitializer(second));
        Assert.False(initializer.AddInitializer(null!));
        Runner().StartRoutine(initializer.InitializeAllModules());
        // The run closes the list: a type that was free until now is refused as well.
        Assert.False(initializer.AddInitializer(new TestModule(ModuleType.Advertising, journal)));

        Assert.False(second.IsInitialized);
        Assert.Single(host.SdkLines("Quorvent:E: Analytics initializer already added!"));
        Assert.Single(host.SdkLines("Quorvent:E: Initializer cannot be null."));
        Assert.Single(host.SdkLines("Quorvent:E: Cannot add module initializer, when modules already initialized."));
        Assert.False(initializer.IsModuleInitialized(ModuleType.Advertising));
    }

    /// <summary>
    /// Yields once before throwing, so the failure comes when the routine is resumed in a later
    /// frame and not when it is started. It never counts itself as initialised.
    /// </summary>
    private sealed class ThrowingModule : IModuleInitializer
    {
        public bool IsInitialized => false;

        public ModuleType Module => ModuleType.Analytics;

        public System.Collections.IEnumerator Initialize()
        {
            yield return null;
            throw new InvalidOperationException("backend exploded");
        }

        public void PostInitialize()
        {
        }
    }

    [Fact]
    public void A_module_whose_routine_throws_is_reported_and_the_sequence_goes_on()
    {
        using var host = new SdkHost();
        var (initializer, progress, done) = NewInitializer(host);
        var journal = new List<string>();
        initializer.AddInitializer(new ThrowingModule());
        initializer.AddInitializer(new TestModule(ModuleType.Advertising, journal));

        var routine = Runner().StartRoutine(initializer.InitializeAllModules());
        host.StepUntil(() => !routine.IsRunning);

        // A failed module still raises the initialised event, so this event means that the
        // module's turn is over, not that it succeeded.
        Assert.Equal([ModuleType.Analytics, ModuleType.Advertising], done);
        Assert.Equal(1f, progress[^1]);
        Assert.Single(host.SdkLines("Analytics module initialization failed: System.InvalidOperationException: backend exploded"));
        // The exception ends in the SDK's log line and does not travel on to the engine's routine
        // runner.
        Assert.Empty(host.Exceptions);
    }
}

public class ServicesInitializerTests
{
    /// <summary>
    /// Starting merely records the frame. The service then stays pending until the test calls
    /// Answer, which lets a test choose the order and the outcome of the replies.
    /// </summary>
    private sealed class ServiceBeta(List<string> journal, int priority = 0) : AbstractInitializable
    {
        public override int Priority => priority;

        public override void Initialize(bool isTrackingEnabled)
        {
            base.Initialize(isTrackingEnabled);
            journal.Add($"{GetType().Name}@{Time.FrameCount}");
        }

        public void Answer(InitializationStatus status) => InvokeOnServiceInitialized(status);
    }

    private sealed class ServiceAlpha(List<string> journal) : AbstractInitializable
    {
        public override void Initialize(bool isTrackingEnabled)
        {
            base.Initialize(isTrackingEnabled);
            journal.Add($"{GetType().Name}@{Time.FrameCount}");
        }

        public void Answer(InitializationStatus status) => InvokeOnServiceInitialized(status);
    }

    /// <summary>
    /// Records the two overridable callbacks, so their order and the status they receive can be
    /// checked next to the public event.
    /// </summary>
    private sealed class Recording : ServicesInitializer
    {
        public List<string> Calls { get; } = new();

        protected override void BeforeInitializationCallback(InitializationStatus status) => Calls.Add($"before {status}");

        protected override void AfterInitializationCallback(InitializationStatus status) => Calls.Add($"after {status}");
    }

    [Fact]
    public void Services_start_by_descending_priority_then_type_name_one_frame_apart()
    {
        using var host = new SdkHost();
        var journal = new List<string>();
        var initializer = new Recording();
        var alpha = new ServiceAlpha(journal);
        var beta = new ServiceBeta(journal);
        var first = new ServiceBeta(journal, priority: 10);
        // Passed in an order that matches neither rule. Priority 10 puts one ServiceBeta first,
        // and the remaining two are ordered by type name, Alpha before Beta, which gives frames 0,
        // 1 and 2.
        new SceneObject("runner").AddComponent<Probe>().StartRoutine(initializer.Initialize([beta, alpha, first], false));
        host.Step(3);

        Assert.Equal(["ServiceBeta@0", "ServiceAlpha@1", "ServiceBeta@2"], journal);
    }

    [Fact]
    public void The_group_reports_once_every_service_answered_failed_when_any_failed()
    {
        using var host = new SdkHost();
        var journal = new List<string>();
        var initializer = new Recording();
        var alpha = new ServiceAlpha(journal);
        var beta = new ServiceBeta(journal);
        var statuses = new List<InitializationStatus>();
        initializer.OnInitialized += statuses.Add;
        new SceneObject("runner").AddComponent<Probe>().StartRoutine(initializer.Initialize([alpha, beta], false));
        // Two frames are enough for both services to have started, so the answers below come from
        // running services.
        host.Step(2);

        alpha.Answer(InitializationStatus.Success);
        // One answer out of two leaves the group open.
        Assert.False(initializer.IsInitialized);
        beta.Answer(InitializationStatus.Failed);

        Assert.True(initializer.IsInitialized);
        // A single failure makes the status of the whole group Failed, and it is reported once.
        // The service that succeeded remains available all the same.
        Assert.Equal([InitializationStatus.Failed], statuses);
        Assert.Equal(["before Failed", "after Failed"], initializer.Calls);
        Assert.Equal([alpha], initializer.AvailableServices);
        Assert.Single(host.SdkLines("Quorvent:E: Service ServiceBeta initialized with status Failed"));
    }

    [Fact]
    public void An_empty_group_reports_none_at_once()
    {
        using var host = new SdkHost();
        var initializer = new Recording();
        var statuses = new List<InitializationStatus>();
        initializer.OnInitialized += statuses.Add;
        new SceneObject("runner").AddComponent<Probe>().StartRoutine(initializer.Initialize([], false));

        Assert.True(initializer.IsInitialized);
        Assert.Equal([InitializationStatus.None], statuses);
        // With nothing to start, the group completes without a step and the "after" callback is
        // not called.
        Assert.Equal(["before None"], initializer.Calls);
    }

    [Fact]
    public void The_init_observer_times_a_tracked_service_from_its_start_to_its_answer()
    {
        using var host = new SdkHost();
        var journal = new List<string>();
        var observer = new InitObserver(() => host.Runtime.Time.RealtimeSinceStartup, Quorvent.Logger);
        observer.InitStarted();
        var alpha = new ServiceAlpha(journal);
        // Has to come before the service starts, because the observer takes the start time from
        // the service's own start.
        observer.SubscribeToInitializer(alpha, ModuleType.Analytics, "Alpha");
        IQuorventInitInfo? info = null;
        observer.OnInitDataReady += i => info = i;

        host.Step(2);
        alpha.Initialize(false);
        host.Step(5);
        alpha.Answer(InitializationStatus.Success);
        // The 0 is the time the module began, so its duration runs from there to the present
        // reading of the clock.
        observer.SetModuleInitTime(ModuleType.Analytics, 0);
        observer.InitCompleted();

        var module = info!.ModuleInfos[ModuleType.Analytics];
        Assert.Equal("AnalyticsModule", module.Name);
        var record = Assert.Single(module.Records);
        Assert.Equal("Alpha", record.Name);
        // A step lasts 0.1 seconds. The service started after two steps and answered five steps
        // later, which gives 0.5, while the module and the whole start span all seven steps, 0.7.
        // The comparison is to three decimals because the clock adds up fractions.
        Assert.Equal(0.5f, record.Time, 3);
        Assert.Equal(0.7f, module.InitTime, 3);
        Assert.Equal(0.7f, info.InitTime, 3);
    }
}
