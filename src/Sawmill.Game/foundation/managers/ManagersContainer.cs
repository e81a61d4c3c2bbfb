using System.Diagnostics;
using Ostrel.Utilities;
using R3;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Architecture;

/// <summary>
/// The catalogue of managers (by runtime type, in creation order) and the registry of those whose initialisation
/// finished (by the type argument of their <see cref="Manager{T}"/>).
/// </summary>
public sealed class ManagersContainer : Singleton<ManagersContainer>
{
    /// <summary>The resolve time-out, in seconds.</summary>
    public const float DEFAULT_TIMEOUT = 30f;

    private readonly Dictionary<Type, Manager> _registeredManagers = new();
    private readonly ReactiveProperty<Manager?> _newRegisteredManager = new(null);
    private readonly List<Type> _catalogedManagersTypes = new();

    public void AddManagerToCatalog(Type managerType)
    {
        if (_catalogedManagersTypes.Contains(managerType))
        {
            FrameworkLog.Error($"[ManagersContainer]: Couldn't add {managerType} manager to catalog " +
                               "Another instance of this manager is already added.");
            return;
        }
        _catalogedManagersTypes.Add(managerType);
    }

    public void RemoveManagerFromCatalog(Type managerType) => _catalogedManagersTypes.Remove(managerType);

    public void RegisterManager<T>(T manager) where T : Manager
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (_registeredManagers.ContainsKey(typeof(T)))
        {
            FrameworkLog.Error("[ManagersContainer]: Couldn't register manager " + $"{typeof(T)} -> {manager.Name}! " +
                               "Another instance of this manager is already registered.");
            return;
        }
        _registeredManagers.Add(typeof(T), manager);
        // Forced: the same instance registering again must still wake its waiters.
        _newRegisteredManager.OnNext(manager);
    }

    /// <summary>Removes the registration of <typeparamref name="T"/>, whichever instance holds it.</summary>
    public void UnregisterManager<T>(T manager) where T : Manager
    {
        ArgumentNullException.ThrowIfNull(manager);
        _registeredManagers.Remove(typeof(T));
    }

    public T? Resolve<T>() where T : Manager =>
        _registeredManagers.TryGetValue(typeof(T), out var manager) ? manager as T : null;

    /// <summary>
    /// The registered manager, at once when it is there; otherwise the first to register within the time-out and
    /// still registered when the wait hears of it; null after the time-out.
    /// </summary>
    public async Task<T?> ResolveAsync<T>(float timeOut) where T : Manager => await ResolveAsync(typeof(T), timeOut) as T;

    /// <summary>Waits for every catalogued manager in turn, each wait bounded by the default time-out.</summary>
    public async Task AllManagersRegistrationAwaiter()
    {
        foreach (var type in _catalogedManagersTypes.ToArray()) await ResolveAsync(type, DEFAULT_TIMEOUT);
    }

    private bool IsRegistered(Manager manager)
    {
        foreach (var registered in _registeredManagers.Values)
        {
            if (ReferenceEquals(registered, manager)) return true;
        }
        return false;
    }

    private async Task<Manager?> ResolveAsync(Type managerType, float timeOut)
    {
        var stackTrace = new StackTrace(1, fNeedFileInfo: true).ToString();
        if (_registeredManagers.TryGetValue(managerType, out var registered)) return registered;

        // The time-out runs on the frame loop's real-time clock: no thread-pool timer, a paused game still times out,
        // and a stalled window, whose frame deltas are clamped, does not stretch it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeOut), Runtime.RealTime);
        try
        {
            // The stream replays the last registration; that manager may have left the registry since.
            return await FrameworkTasks.FirstAsync(_newRegisteredManager,
                m => m != null && m.GetType() == managerType && IsRegistered(m), timeout.Token);
        }
        catch (OperationCanceledException)
        {
            FrameworkLog.Error($"[ManagersContainer]: Awaiting for {managerType} Manager timed out!");
            FrameworkLog.Error("StackTrace: " + stackTrace);
            return null;
        }
    }
}
