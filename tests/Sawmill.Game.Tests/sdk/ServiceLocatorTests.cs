/*
 * Pins down how ServiceLocator binds, resolves and installs services. A binding starts with Bind,
 * becomes usable once it is given a strategy, and is then read through Resolve, ResolveInterface
 * or ResolveMany; installers are queued with AddInstaller and run by ProcessInstallers, except for
 * instant ones. Refused calls are checked through the messages they leave in a captured log, not
 * through exceptions. The test runner builds a new instance of the class for each test case, so
 * each starts with an empty locator and log.
 */
using Sawmill.Engine.Diagnostics;
using EngineLevel = Sawmill.Engine.Diagnostics.LogLevel;
using Sawmill.Game.Sdk;

namespace Sawmill.Game.Tests.Sdk;

public class ServiceLocatorTests
{
    public interface IService
    {
        int Id { get; }
    }

    public sealed class Service : IService
    {
        public int Id => 1;
    }

    public sealed class OtherService : IService
    {
        public int Id => -1;
    }

    private readonly ServiceLocator _locator;
    private readonly CaptureSink _log;

    public ServiceLocatorTests()
    {
        // The sink belongs to the logger handed to the locator, so the tests can look up exactly
        // what this locator reported.
        var (logger, sink) = SdkHost.CaptureLogger();
        _locator = new ServiceLocator(logger);
        _log = sink;
    }

    /// <summary>
    /// Records how many objects were built and which locator was passed to ResolveDependencies,
    /// which lets a test tell when construction and injection happened.
    /// </summary>
    public sealed class Tracked : IService, IResolvable
    {
        /// <summary>
        /// One counter per thread, so objects built by tests on other threads do not disturb the
        /// count. It outlives a test case, so a test must reset it before use.
        /// </summary>
        [ThreadStatic] public static int Created;

        public Tracked() => Created++;

        public int Id => 0;

        public IServiceLocator? ResolvedWith { get; private set; }

        public void ResolveDependencies(IServiceLocator serviceLocator) => ResolvedWith = serviceLocator;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void An_eager_singleton_exists_with_its_dependencies_before_bind_returns_a_lazy_one_at_first_resolve(bool lazy, int createdByBind)
    {
        Tracked.Created = 0;
        _locator.Bind<IService>().AsSingleton<Tracked>(lazy);
        // Read before any Resolve: the eager case has already built its object (1), the lazy one
        // has not (0).
        Assert.Equal(createdByBind, Tracked.Created);

        var resolved = (Tracked)_locator.Resolve<IService>()!;
        Assert.Same(_locator, resolved.ResolvedWith);
        // A second Resolve must hand back the same object, and the count of 1 below shows that
        // nothing further was built on the way, in either mode.
        Assert.Same(resolved, _locator.Resolve<IService>());
        Assert.Equal(1, Tracked.Created);
    }

    /// <summary>
    /// Each row holds a label, the strategy to apply and whether two resolves share one object. The
    /// cast to object in the last row selects the untyped overload of FromInstance.
    /// </summary>
    public static TheoryData<string, Func<IBindInfo<IService>, IBindInfo<IService>>, bool> Strategies => new()
    {
        { "singleton", b => b.AsSingleton<Service>(true), true },
        { "transient", b => b.AsTransient<Service>(), false },
        { "method", b => b.FromMethod(() => new Service()), false },
        { "instance", b => b.FromInstance(new Service()), true },
        { "untyped instance", b => b.FromInstance((object)new Service()), true },
    };

    [Theory]
    [MemberData(nameof(Strategies))]
    public void Strategies_give_the_same_or_a_new_object_per_resolve(string name, Func<IBindInfo<IService>, IBindInfo<IService>> strategy, bool same)
    {
        // The label only names the row in test reports; the discard marks it as used.
        _ = name;
        strategy(_locator.Bind<IService>());
        var a = _locator.Resolve<IService>();
        var b = _locator.Resolve<IService>();
        Assert.NotNull(a);
        Assert.Equal(same, ReferenceEquals(a, b));
    }

    [Fact]
    public void Untyped_instance_of_the_wrong_type_is_a_programming_error()
    {
        // The cast hides the string from the compiler, so the mismatch shows up at run time, when
        // FromInstance is called and not at a later Resolve.
        Assert.Throws<InvalidCastException>(() => _locator.Bind<IService>().FromInstance((object)"text"));
    }

    [Fact]
    public void Bind_subscription_fires_once_when_the_binding_gets_its_strategy()
    {
        var calls = new List<IService?>();
        _locator.SubscribeToBind<IService>(binding => calls.Add(binding.Resolve()));
        var binding = _locator.Bind<IService>();
        // Bind alone does not notify: without a strategy there would be nothing for the callback
        // to resolve.
        Assert.Empty(calls);

        binding.FromInstance(new OtherService());
        // A second strategy on the same binding must not notify again, so the list keeps the
        // single OtherService from the first.
        binding.AsTransient<Service>();

        var only = Assert.Single(calls);
        Assert.IsType<OtherService>(only);
    }

    [Fact]
    public void A_second_bind_subscription_replaces_the_first_with_an_error_and_a_null_one_is_refused()
    {
        var fired = new List<string>();
        _locator.SubscribeToBind<IService>(_ => fired.Add("first"));
        _locator.SubscribeToBind<IService>(_ => fired.Add("second"));
        // The null callback is refused with a warning and leaves the second subscription in place,
        // which is why "second" still fires below.
        _locator.SubscribeToBind<IService>(null!);
        _locator.Bind<IService>().FromInstance(new OtherService());

        Assert.Equal(["second"], fired);
        Assert.True(_log.Contains("Quorvent:E: Subscriber for type bind already added - overriding: IService", EngineLevel.Error));
        Assert.True(_log.Contains("Quorvent:W: Callback cannot be null.", EngineLevel.Warning));
    }

    [Fact]
    public void Binding_a_bound_type_again_warns_keeps_the_first_binding_and_lets_chained_calls_through()
    {
        var first = new OtherService();
        _locator.Bind<IService>().FromInstance(first);

        // The refused Bind returns an object that accepts further strategy calls without effect,
        // so chained code does not crash; its Resolve gives null, and the first binding stays.
        var again = _locator.Bind<IService>().AsSingleton<Service>(true).FromInstance(new Service());
        _locator.Bind<IService>();

        Assert.Null(again.Resolve());
        Assert.Same(first, _locator.Resolve<IService>());
        // Two warnings, one for each repeated Bind; the strategy calls chained to the refused one
        // add none.
        Assert.Equal(2, _log.Find("Quorvent:W: IService is already binded! Skipped.").Count);
    }

    [Fact]
    public void ResolveMany_walks_every_assignable_binding_in_binding_order_each_time()
    {
        var byInterface = new OtherService();
        var byClass = new Service();
        _locator.Bind<IService>().FromInstance(byInterface);
        _locator.Bind<string>().FromInstance("not a service");
        _locator.Bind<Service>().FromInstance(byClass);

        // Evaluated lazily: the sequence is walked anew on each enumeration, so the later ToList
        // sees the replaced Service binding without another ResolveMany call.
        var many = _locator.ResolveMany<IService>();
        Assert.Equal([byInterface, byClass], many.ToList());
        Assert.Same(byInterface, _locator.ResolveInterface<IService>());

        var late = new Service();
        // Unbinding first is required, since binding a bound type again would be skipped and the
        // old object kept.
        _locator.UnBind<Service>();
        _locator.Bind<Service>().FromInstance(late);
        Assert.Equal([byInterface, late], many.ToList());
    }

    [Fact]
    public void Resolving_an_unbound_type_gives_null_quietly()
    {
        Assert.Null(_locator.Resolve<IService>());
        Assert.Null(_locator.ResolveInterface<IService>());
        Assert.False(_locator.UnBind<IService>());
        // A missing binding is a normal answer here, so neither the lookups nor the failed UnBind
        // may log anything.
        Assert.Empty(_log.Entries);
    }

    private sealed class InstantInstaller(List<string> journal) : AbstractServiceInstaller
    {
        public override InstallerPriority Priority => InstallerPriority.Instant;

        protected override void Install() => journal.Add("instant");
    }

    private sealed class LateInstaller(List<string> journal) : AbstractServiceInstaller
    {
        public override InstallerPriority Priority => InstallerPriority.Module;

        protected override void Install() => journal.Add("late");
    }

    /// <summary>
    /// Writes to the journal before throwing, so a test can see that it was tried and that the
    /// installers after it still ran.
    /// </summary>
    private sealed class BrokenInstaller(List<string> journal) : AbstractServiceInstaller
    {
        public override InstallerPriority Priority => InstallerPriority.Module;

        protected override void Install()
        {
            journal.Add("broken");
            throw new InvalidOperationException("a bad record list");
        }
    }

    private sealed class DebugInstaller(List<string> journal) : AbstractServiceInstaller
    {
        public override InstallerPriority Priority => InstallerPriority.Debug;

        protected override void Install() => journal.Add("debug");
    }

    private sealed class ServiceA(List<string> journal) : AbstractServiceInstaller
    {
        public override InstallerPriority Priority => InstallerPriority.Service;

        protected override void Install() => journal.Add("service A");
    }

    private sealed class ServiceB(List<string> journal) : AbstractServiceInstaller
    {
        public override InstallerPriority Priority => InstallerPriority.Service;

        protected override void Install() => journal.Add("service B");
    }

    [Fact]
    public void Installers_install_in_ascending_priority_keeping_the_order_of_adding_within_a_priority()
    {
        var journal = new List<string>();
        _locator.AddInstaller(new DebugInstaller(journal));
        _locator.AddInstaller(new ServiceB(journal));
        _locator.AddInstaller(new InstantInstaller(journal));
        // The instant installer runs inside AddInstaller, ahead of the two added before it, which
        // wait for ProcessInstallers.
        Assert.Equal(["instant"], journal);

        _locator.AddInstaller(new ServiceA(journal));
        _locator.AddInstaller(new BrokenInstaller(journal));
        _locator.ProcessInstallers();

        // Module comes before Service and Service before Debug. B precedes A because it was added
        // first, so the sort must be stable.
        Assert.Equal(["instant", "broken", "service B", "service A", "debug"], journal);
        Assert.True(_log.Contains("Installer BrokenInstaller failed and stays uninstalled", EngineLevel.Error));
    }

    [Fact]
    public void After_the_installer_pass_only_instant_installers_still_install()
    {
        var journal = new List<string>();
        // The pass runs on an empty queue, yet it still closes the queue: the module-priority
        // installer added next does not run on being added.
        _locator.ProcessInstallers();
        _locator.AddInstaller(new LateInstaller(journal));
        _locator.AddInstaller(new InstantInstaller(journal));
        Assert.Equal(["instant"], journal);
    }

    [Fact]
    public void Null_and_duplicate_installers_are_refused()
    {
        var journal = new List<string>();
        _locator.AddInstaller(null!);
        _locator.AddInstaller(new InstantInstaller(journal));
        // A different object of the same class counts as a duplicate, so installers are not told
        // apart by reference.
        _locator.AddInstaller(new InstantInstaller(journal));

        Assert.Equal(["instant"], journal);
        Assert.True(_log.Contains("Quorvent:E: Installer cannot be null."));
        Assert.True(_log.Contains("Quorvent:W: Installer already added: InstantInstaller"));
    }
}
