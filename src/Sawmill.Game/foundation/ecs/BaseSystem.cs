using System.Reflection;
using R3;
using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Ostrel.Core;

/// <summary>
/// Base of every system. The engine callbacks are sealed: a system sets itself up in <see cref="OnSystemEnable"/>,
/// tears down in <see cref="OnSystemDisable"/>, and its frame hooks run only once it is initialised.
/// </summary>
public abstract class BaseSystem : Component
{
    private readonly List<string> _tags = new();
    private readonly ReactiveProperty<bool> _initialized = new(false);
    private CancellationTokenSource? _initializationCT;

    protected BaseSystem()
    {
        LifetimeDisposables = new CompositeDisposable();
        Tags = _tags.AsReadOnly();
        foreach (var name in ProhibitedMethodCheck.ComponentsAndSystems.DeclaredBy(GetType()))
            FrameworkLog.Error($"Prohibited method declared! System = {GetType().FullName}; methodName = {name}");
    }

    /// <summary>Subscriptions owned by the system; emptied when it is disabled.</summary>
    public CompositeDisposable LifetimeDisposables { get; }

    public IReadOnlyList<string> Tags { get; }

    /// <summary>True once an initialisation completed; disabling does not set it back.</summary>
    public ReadOnlyReactiveProperty<bool> Initialized => _initialized;

    /// <summary>The system's own asynchronous set-up, run by its initialisation.</summary>
    protected virtual Task OnSystemEnable() => Task.CompletedTask;

    protected virtual void OnSystemDisable() { }

    protected virtual void OnSystemUpdate() { }

    protected virtual void OnSystemFixedUpdate() { }

    protected virtual void OnSystemLateUpdate() { }

    /// <summary>Initialises the system; started by the container's start-up and not awaited there.</summary>
    internal async Task Init()
    {
        var source = new CancellationTokenSource();
        _initializationCT = source;
        await Initialization(source.Token);
        ReportMissingRequiredSystems();
    }

    private protected virtual async Task Initialization(CancellationToken token)
    {
        SetInitialized(false);
        await OnSystemEnable();
        token.ThrowIfCancellationRequested();
        SetInitialized(true);
    }

    private protected void SetInitialized(bool value) => _initialized.Value = value;

    // ----- what the sealed engine callbacks do; entity systems extend these -----

    private protected virtual void SystemCreated()
    {
        _tags.AddRange(SystemTagsAttribute.Of(GetType()));
        SystemsContainer.Instance?.AddSystemToCatalog(this, GetType());
    }

    private protected virtual void SystemEnabled() { }

    private protected virtual void SystemDisabled()
    {
        if (_initializationCT != null)
        {
            _initializationCT.Cancel();
            _initializationCT.Dispose();
            _initializationCT = null;
        }
        LifetimeDisposables.Clear();
        OnSystemDisable();
    }

    protected sealed override void Awake() => SystemCreated();

    protected sealed override void Start() { }

    protected sealed override void OnEnable() => SystemEnabled();

    protected sealed override void OnDisable() => SystemDisabled();

    protected sealed override void OnDestroy()
    {
        // A duplicate that never entered the catalogue must not take the original's entry with it.
        var container = SystemsContainer.Instance;
        if (container != null && container.CatalogedSystem(GetType()) == this) container.RemoveSystemFromCatalog(GetType());
    }

    protected sealed override void Update()
    {
        if (_initialized.CurrentValue) OnSystemUpdate();
    }

    protected sealed override void FixedUpdate()
    {
        if (_initialized.CurrentValue) OnSystemFixedUpdate();
    }

    protected sealed override void LateUpdate()
    {
        if (_initialized.CurrentValue) OnSystemLateUpdate();
    }

    private void ReportMissingRequiredSystems()
    {
        var required = GetType()
            .GetCustomAttributes<RequireAnotherSystemsAttribute>(inherit: true)
            .SelectMany(static a => a.RequiredSystems)
            .Distinct();
        var container = SystemsContainer.Instance;
        foreach (var type in required)
        {
            if (container?.CheckIfSystemEnabled(type) != true)
                FrameworkLog.Error($"Missing required system! EntitySystem = {GetType().FullName}; requiredSystem = {type.FullName}");
        }
    }
}
