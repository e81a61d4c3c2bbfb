/*
 * Starts a group of services and gathers their answers into one overall status. The Initialize
 * routine lists all services as waiting, then subscribes to each and starts it. Answers come back
 * through the private OnServiceInitialized handler, which takes the service off the waiting list
 * and reports when the list is empty. The subscription stays after that, so later answers still
 * update AvailableServices.
 */
using System.Collections;

namespace Sawmill.Game.Sdk;

public enum InitializationStatus
{
    None = 0,
    Success = 1,
    Failed = 2,
    Warning = 3,
}

/// <summary>A service that can be started and answers once with a status.</summary>
public interface IInitializable
{
    event Action<IInitializable>? OnServiceInitializationStart;

    event Action<IInitializable, InitializationStatus>? OnServiceInitialized;

    int Priority { get; }

    void Initialize(bool isTrackingEnabled);
}

/// <summary>Base of startable services: subclasses start their outside service and report its answer.</summary>
public abstract class AbstractInitializable : IInitializable
{
    public event Action<IInitializable>? OnServiceInitializationStart;

    public event Action<IInitializable, InitializationStatus>? OnServiceInitialized;

    public virtual int Priority => 0;

    /// <summary>
    /// Only raises the start event. An override has to call this base to keep that event, and must
    /// later call InvokeOnServiceInitialized, or the group goes on waiting.
    /// </summary>
    public virtual void Initialize(bool isTrackingEnabled) => OnServiceInitializationStart?.Invoke(this);

    protected virtual void InvokeOnServiceInitialized(InitializationStatus status) => OnServiceInitialized?.Invoke(this, status);
}

/// <summary>
/// Starts a group of services in descending priority, one frame apart, and reports once every one has answered.
/// A service that never answers keeps it waiting.
/// </summary>
public class ServicesInitializer
{
    private readonly List<IInitializable> _initializingServices = new();
    private readonly List<IInitializable> _availableServices = new();
    /// <summary>
    /// Once set it stays set, so a service that fails and then succeeds still makes the overall
    /// status Failed.
    /// </summary>
    private bool _isAnyServiceInitializationFailed;

    public event Action<InitializationStatus>? OnInitialized;

    /// <summary>A service answered <see cref="InitializationStatus.Success"/>.</summary>
    public event Action<IInitializable>? ServiceAvailable;

    /// <summary>A service that was available answered <see cref="InitializationStatus.Failed"/> later.</summary>
    public event Action<IInitializable>? ServiceUnavailable;

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<IInitializable> AvailableServices => _availableServices;

    /// <summary>The services started and not yet answered.</summary>
    protected IReadOnlyList<IInitializable> InitializingServices => _initializingServices;

    protected virtual ILogger? Logger => Quorvent.Logger;

    public IEnumerator Initialize(IInitializable[] services, bool isTrackingEnabled)
    {
        if (services.Length == 0)
        {
            BeforeInitializationCallback(InitializationStatus.None);
            IsInitialized = true;
            OnInitialized?.Invoke(InitializationStatus.None);
            yield break;
        }

        // All services are listed before any starts; otherwise one that answers inside its own
        // Initialize would empty the list and complete the group early.
        foreach (var service in services)
        {
            if (!_initializingServices.Contains(service)) _initializingServices.Add(service);
        }

        // Equal priorities are ordered by type name, so the start order does not hang on the
        // array's order.
        var ordered = services
            .OrderByDescending(s => s.Priority)
            .ThenBy(s => s.GetType().Name, StringComparer.Ordinal)
            .ToList();
        for (var i = 0; i < ordered.Count; i++)
        {
            if (i > 0) yield return null;
            var service = ordered[i];
            // Subscribed before the start, since the answer may come during the call below.
            service.OnServiceInitialized += OnServiceInitialized;
            service.Initialize(isTrackingEnabled);
        }
    }

    protected virtual void BeforeInitializationCallback(InitializationStatus status)
    {
    }

    protected virtual void AfterInitializationCallback(InitializationStatus status)
    {
    }

    private void OnServiceInitialized(IInitializable service, InitializationStatus status)
    {
        if (status == InitializationStatus.Success)
        {
            if (!_availableServices.Contains(service))
            {
                _availableServices.Add(service);
                ServiceAvailable?.Invoke(service);
            }
        }
        else if (status == InitializationStatus.Failed)
        {
            _isAnyServiceInitializationFailed = true;
            Logger?.LogError($"Service {service.GetType().Name} initialized with status {status}");
            // Remove is true only for a service that had succeeded before, so a first-time failure
            // is logged without raising ServiceUnavailable.
            if (_availableServices.Remove(service)) ServiceUnavailable?.Invoke(service);
        }

        _initializingServices.Remove(service);
        // The IsInitialized check keeps the overall report to one; later answers only change
        // availability.
        if (_initializingServices.Count > 0 || IsInitialized) return;

        // One failure among three services gives Failed. A Warning does not count as failure, so
        // Success plus Warning gives Success, though the warned service is not added to
        // AvailableServices.
        var overall = _isAnyServiceInitializationFailed ? InitializationStatus.Failed : InitializationStatus.Success;
        BeforeInitializationCallback(overall);
        IsInitialized = true;
        OnInitialized?.Invoke(overall);
        AfterInitializationCallback(overall);
    }
}
