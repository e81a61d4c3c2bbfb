using R3;
using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Architecture;

/// <summary>The common base the registry holds; every manager derives from <see cref="Manager{T}"/>.</summary>
public abstract class Manager : Component
{
}

/// <summary>
/// Base of every manager, <typeparamref name="T"/> being the manager class itself. A manager is catalogued when
/// created and becomes resolvable once its <see cref="ManagerInitialization"/> completes after each enable.
/// </summary>
public abstract class Manager<T> : Manager where T : Manager<T>
{
    private bool _skipRegistrationOnEnable;

    protected Manager()
    {
        LifetimeDisposables = new CompositeDisposable();
        foreach (var name in ProhibitedMethodCheck.Managers.DeclaredBy(typeof(T)))
            FrameworkLog.Error($"[Manager]: Prohibited method declared! Manager = {typeof(T)}; methodName = {name}");
    }

    /// <summary>Every subscription the manager makes; emptied when it is disabled or aborts its registration.</summary>
    protected CompositeDisposable LifetimeDisposables { get; }

    private T Self => (T)this;

    /// <summary>The manager's own set-up after each enable; it registers when this completes.</summary>
    protected virtual Task ManagerInitialization() => Task.CompletedTask;

    protected virtual void OnManagerDisable() { }

    /// <summary>Gives up registering (missing configuration): every wait for this manager runs into its time-out.</summary>
    protected void AbortRegistration()
    {
        _skipRegistrationOnEnable = true;
        LifetimeDisposables.Clear();
        ManagersContainer.Instance?.UnregisterManager(Self);
    }

    /// <summary>Registers now, without waiting for the initialisation, which then will not register again.</summary>
    protected void ForceRegistration()
    {
        _skipRegistrationOnEnable = true;
        var container = ManagersContainer.Instance;
        if (container == null) return;
        if (container.Resolve<T>() != null) FrameworkLog.Info($"[Manager]: Manager {typeof(T)} is already registered.");
        else container.RegisterManager(Self);
    }

    protected sealed override void Awake() => ManagersContainer.Instance?.AddManagerToCatalog(GetType());

    protected sealed override void Start() { }

    protected sealed override void OnEnable()
    {
        _skipRegistrationOnEnable = false;
        // Disabling empties LifetimeDisposables, which drops a registration still waiting for its initialisation.
        var pending = new PendingRegistration();
        LifetimeDisposables.Add(pending);
        FrameworkTasks.RunUnawaited(RegisterAfterInitialization(pending), Runtime, $"initialisation of manager {typeof(T)}");
    }

    protected sealed override void OnDisable()
    {
        ManagersContainer.Instance?.UnregisterManager(Self);
        LifetimeDisposables.Clear();
        OnManagerDisable();
    }

    protected sealed override void OnDestroy() => ManagersContainer.Instance?.RemoveManagerFromCatalog(GetType());

    private async Task RegisterAfterInitialization(PendingRegistration pending)
    {
        // An initialisation that completes synchronously registers within the enable call.
        await ManagerInitialization();
        if (pending.IsDisposed || _skipRegistrationOnEnable) return;
        ManagersContainer.Instance?.RegisterManager(Self);
    }

    private sealed class PendingRegistration : IDisposable
    {
        public bool IsDisposed { get; private set; }

        public void Dispose() => IsDisposed = true;
    }
}
