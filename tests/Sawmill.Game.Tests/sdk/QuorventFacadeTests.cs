/*
 * Tests the start-up of the static Quorvent facade: the order of its events, the frame in which it
 * completes, and what a repeated or late call does. A test builds an SdkHost, registers modules
 * and handlers, calls Quorvent.Initialize and then steps frames by hand, since completion needs a
 * stepped frame. The facade's state starts afresh with each runtime, so the host has to exist
 * before the facade is touched. Order is checked through a journal that handlers, modules and
 * callbacks share.
 */
using Sawmill.Engine;
using Sawmill.Game.Sdk;

namespace Sawmill.Game.Tests.Sdk;

public class QuorventFacadeTests
{
    /// <summary>
    /// Modules reach the SDK through an installer, which must be added before Initialize; one added
    /// afterwards is never installed.
    /// </summary>
    private static void AddModules(params IModuleInitializer[] modules) =>
        Quorvent.ServiceLocator.AddInstaller(new TestModulesInstaller(modules));

    [Fact]
    public void Callbacks_run_once_in_registration_order_after_the_progress_reaches_one()
    {
        using var host = new SdkHost();
        var journal = new List<string>();
        Quorvent.InitializationProgress += p => journal.Add($"progress {p:0.###}");
        Quorvent.OnInitializationStarted += () => journal.Add("started");
        Quorvent.InvokeAfterInitialize(() => journal.Add($"first, initialized {Quorvent.IsInitialized}"));
        Quorvent.InvokeAfterInitialize(() => journal.Add("second"));
        // A null callback is accepted and leaves no trace: the journal still ends with "second".
        Quorvent.InvokeAfterInitialize(null);
        var modules = new List<string>();
        AddModules(
            new TestModule(ModuleType.PrivacyPolicy, modules), new TestModule(ModuleType.Analytics, modules),
            new TestModule(ModuleType.RemoteConfig, modules), new TestModule(ModuleType.Advertising, modules));

        Quorvent.Initialize();
        host.Step(3);

        // Progress starts at 0.1 and shares the other 0.9 among the modules: with four, each adds
        // 0.225, giving 0.325, 0.55, 0.775 and 1. Two more reports of 1 follow before the
        // callbacks, which already see IsInitialized as true.
        Assert.Equal(
            ["started", "progress 0.1", "progress 0.325", "progress 0.55", "progress 0.775", "progress 1", "progress 1",
             "progress 1", "first, initialized True", "second"],
            journal);
    }

    [Fact]
    public void Completion_comes_at_the_end_of_the_frame_in_which_the_last_module_finished()
    {
        using var host = new SdkHost();
        var journal = new List<string>();
        new SceneObject("probe").AddComponent<Probe>().Journal = journal;
        AddModules(new TestModule(ModuleType.Analytics, journal, framesToWait: 2));
        Quorvent.InvokeAfterInitialize(() => journal.Add($"continuation@{Time.FrameCount}"));

        Quorvent.Initialize();
        host.Step(4);

        var end = journal.IndexOf("end Analytics@2");
        var continuation = journal.IndexOf("continuation@2");
        Assert.True(end >= 0 && continuation > end, string.Join(", ", journal));
        // The neighbours pin the moment: the callback falls after the late entry of frame 2 and
        // before the update entry of frame 3.
        Assert.Equal("late@2", journal[continuation - 1]);
        Assert.Equal("update@3", journal[continuation + 1]);
    }

    [Fact]
    public void With_no_module_the_sdk_completes_at_the_end_of_the_first_frame()
    {
        using var host = new SdkHost();
        var progress = new List<float>();
        Quorvent.InitializationProgress += progress.Add;
        var completedAt = -1L;
        Quorvent.InvokeAfterInitialize(() => completedAt = Time.FrameCount);

        Quorvent.Initialize();
        // Even with no module to wait for, Initialize returns before completion; the single step
        // below supplies the frame end it needs.
        Assert.False(Quorvent.IsInitialized);
        host.Step();

        Assert.Equal(1, completedAt);
        Assert.Equal([0.1f, 1f, 1f], progress);
    }

    [Fact]
    public void After_initialisation_a_callback_runs_inside_the_call_and_a_second_start_only_warns()
    {
        using var host = new SdkHost();
        Quorvent.Initialize();
        host.Step();

        var ran = false;
        // No step comes between this call and the check, so the callback can only have run inside
        // InvokeAfterInitialize.
        Quorvent.InvokeAfterInitialize(() => ran = true);
        Assert.True(ran);

        Quorvent.Initialize();
        Assert.Single(host.SdkLines("Quorvent:W: Quorvent already initialized"));
    }

    [Fact]
    public void A_second_start_while_the_first_runs_waits_for_it_and_the_callbacks_run_once()
    {
        using var host = new SdkHost();
        AddModules(new TestModule(ModuleType.Analytics, new List<string>(), framesToWait: 3));
        var calls = 0;
        Quorvent.InvokeAfterInitialize(() => calls++);
        Quorvent.Initialize();
        // The second start runs as a routine on the facade's own runner so that the test can see
        // it end: it warns, waits while the module uses up its three frames, and finishes without
        // running the callback again.
        var waiter = Quorvent.Instance.SceneObject.GetComponent<RoutineRunner>()!.Run(Quorvent.InitializeEnumerator());
        host.Step(6);

        Assert.Equal(1, calls);
        Assert.False(waiter.IsRunning);
        Assert.Single(host.SdkLines("Quorvent:W: Quorvent initialization has already begun"));
    }

    [Fact]
    public void Module_handlers_are_taken_when_the_sequence_starts()
    {
        using var host = new SdkHost();
        var early = new List<ModuleType>();
        var late = new List<ModuleType>();
        Quorvent.ModuleInitialized += early.Add;
        AddModules(new TestModule(ModuleType.Analytics, new List<string>(), framesToWait: 1), new TestModule(ModuleType.Advertising, new List<string>()));

        Quorvent.Initialize();
        // Added after Initialize but before a frame is stepped, this handler still misses both
        // modules, because the sequence has already taken its handlers.
        Quorvent.ModuleInitialized += late.Add;
        host.Step(3);

        Assert.Equal([ModuleType.Analytics, ModuleType.Advertising], early);
        Assert.Empty(late);
    }

    [Fact]
    public void The_locator_exists_without_the_facade_object_and_the_object_without_a_start()
    {
        using var host = new SdkHost();
        var started = false;
        Quorvent.OnInitializationStarted += () => started = true;

        Assert.NotNull(Quorvent.ServiceLocator.Resolve<ILogger>());
        Assert.NotNull(Quorvent.ServiceLocator.Resolve<Settings>());
        // This check must come before Instance is read, as reading Instance creates the scene
        // object that carries the RoutineRunner.
        Assert.Null(host.Runtime.FindFirst<RoutineRunner>());

        var instance = Quorvent.Instance;
        Assert.Equal("Quorvent", instance.SceneObject.Name);
        Assert.True(instance.SceneObject.IsPersistent);
        Assert.Same(instance, Quorvent.ServiceLocator.Resolve<Quorvent>());
        Assert.NotNull(Quorvent.ServiceLocator.Resolve<IRoutineRunner>());
        Assert.NotNull(Quorvent.ServiceLocator.Resolve<IScreenOrientationService>());
        Assert.NotNull(Quorvent.ServiceLocator.Resolve<MainThreadDispatcher>());
        Assert.False(started);
        Assert.False(Quorvent.IsInitialized);
    }

    /// <summary>
    /// Both of its methods write to the journal, so an empty journal proves that it was neither
    /// installed nor run.
    /// </summary>
    private sealed class LateModuleInstaller(List<string> journal) : AbstractModuleInstaller
    {
        public override ModuleType Module => ModuleType.Advertising;

        public override System.Collections.IEnumerator Initialize()
        {
            journal.Add("late module ran");
            IsInitialized = true;
            yield break;
        }

        protected override void InstallModule() => journal.Add("late module installed");
    }

    [Fact]
    public void A_module_installer_added_after_start_never_installs_and_the_start_binds_the_data_services()
    {
        using var host = new SdkHost();
        Quorvent.Initialize();
        var journal = new List<string>();
        Quorvent.ServiceLocator.AddInstaller(new LateModuleInstaller(journal));
        host.Step(2);

        Assert.True(Quorvent.IsInitialized);
        Assert.Empty(journal);
        Assert.IsType<PreferenceStoreDataSaver>(Quorvent.ServiceLocator.Resolve<IDataSaver>());
        var migration = Quorvent.ServiceLocator.Resolve<IDataServiceMigration>()!;
        Assert.False(migration.ShouldMigrateData("1"));
        Assert.IsType<NativeWebPresenter>(Quorvent.WebPresenter);
    }

    [Fact]
    public void Each_runtime_starts_the_sdk_afresh()
    {
        for (var run = 0; run < 3; run++)
        {
            // Disposed at the end of each pass, before the next host is built, so the false
            // IsInitialized below shows that the finished start of the previous pass was not
            // carried over.
            using var host = new SdkHost();
            Assert.False(Quorvent.IsInitialized);
            var ran = 0;
            Quorvent.InvokeAfterInitialize(() => ran++);
            Quorvent.Initialize();
            host.Step();
            Assert.Equal(1, ran);
        }
    }
}
