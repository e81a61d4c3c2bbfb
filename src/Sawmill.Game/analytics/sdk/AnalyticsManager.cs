/*
 * Starts the analytics backends and gives access to the dispatchers and to the backends that are
 * up. ResolveDependencies must run first: it fetches the dispatchers and subscribes to the
 * availability events that fill the backend table. Initialize then takes the backends from the
 * settings, connects them to the observer, runs the start sequence of the base class and waits a
 * limited time for the answers. Backends still silent after that are told to give up, which lets
 * the start come to an end.
 */
using System.Collections;
using Sawmill.Engine;
using Sawmill.Game.Sdk;

namespace Sawmill.Game.Analytics.Sdk;

public interface IAnalyticsManagerSettings
{
    bool IsTrackingEnabled { get; }

    bool UseLegacyEventSystem { get; }

    /// <summary>Where backends put their scene objects.</summary>
    SceneObject ParentObject { get; }

    /// <summary>Every bound backend.</summary>
    IReadOnlyList<IAnalytics> Services { get; }
}

/// <summary>
/// Plain values captured when the module starts; later changes of tracking consent are not
/// reflected in this object.
/// </summary>
public sealed class AnalyticsManagerSettings(bool isTrackingEnabled, bool useLegacyEventSystem, SceneObject parentObject, IReadOnlyList<IAnalytics> services)
    : IAnalyticsManagerSettings
{
    public bool IsTrackingEnabled { get; } = isTrackingEnabled;

    public bool UseLegacyEventSystem { get; } = useLegacyEventSystem;

    public SceneObject ParentObject { get; } = parentObject;

    public IReadOnlyList<IAnalytics> Services { get; } = services;
}

public interface IAnalyticsManager
{
    bool IsInitialized { get; }

    IAnalyticsMediationAdsService? AnalyticsMediationAdsService { get; }

    IAnalyticsGameService? AnalyticsGameService { get; }

    IAnalyticsUserService? AnalyticsUserService { get; }

    IAnalyticsCrossPromoAdsService? AnalyticsCrossPromoAdsService { get; }

    IApplicationHealthAnalyticsService? ApplicationHealthAnalyticsService { get; }

    IDeepLinkAnalyticsService? DeepLinkAnalyticsService { get; }

    IRemoteConfigAnalyticsService? RemoteConfigAnalyticsService { get; }

    IEnumerator Initialize();

    /// <summary>The started backend of exactly this type; none (and an error) when it did not start.</summary>
    T? GetService<T>() where T : class, IAnalytics;
}

/// <summary>
/// Starts the backends in descending priority, ties by type name, one frame apart, and sends the start-of-application
/// event once every one has answered. A backend that has not answered after
/// <see cref="BackendAnswerTimeoutSeconds"/> of foreground time counts as failed, so one silent SDK cannot hold the
/// game's start for good.
/// </summary>
public sealed class AnalyticsManager : ServicesInitializer, IAnalyticsManager, IResolvable
{
    public const float BackendAnswerTimeoutSeconds = 10f;

    /// <summary>
    /// Keyed by the runtime class of the backend, so a lookup by base class or interface finds
    /// nothing.
    /// </summary>
    private readonly Dictionary<Type, IAnalytics> _availableAnalyticServices = new();
    private IServiceLocator _serviceLocator = null!;
    private IAnalyticsManagerSettings? _analyticsManagerSettings;

    public IAnalyticsMediationAdsService? AnalyticsMediationAdsService { get; private set; }

    public IAnalyticsGameService? AnalyticsGameService { get; private set; }

    public IAnalyticsUserService? AnalyticsUserService { get; private set; }

    public IAnalyticsCrossPromoAdsService? AnalyticsCrossPromoAdsService { get; private set; }

    public IApplicationHealthAnalyticsService? ApplicationHealthAnalyticsService { get; private set; }

    public IDeepLinkAnalyticsService? DeepLinkAnalyticsService { get; private set; }

    public IRemoteConfigAnalyticsService? RemoteConfigAnalyticsService { get; private set; }

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        // May still be null here, because the settings are bound only when the module starts;
        // Initialize asks again in that case.
        _analyticsManagerSettings = serviceLocator.Resolve<IAnalyticsManagerSettings>();
        AnalyticsMediationAdsService = serviceLocator.Resolve<IAnalyticsMediationAdsService>();
        AnalyticsGameService = serviceLocator.Resolve<IAnalyticsGameService>();
        RemoteConfigAnalyticsService = serviceLocator.Resolve<IRemoteConfigAnalyticsService>();
        AnalyticsUserService = serviceLocator.Resolve<IAnalyticsUserService>();
        AnalyticsCrossPromoAdsService = serviceLocator.Resolve<IAnalyticsCrossPromoAdsService>();
        ApplicationHealthAnalyticsService = serviceLocator.Resolve<IApplicationHealthAnalyticsService>();
        DeepLinkAnalyticsService = serviceLocator.Resolve<IDeepLinkAnalyticsService>();
        // Subscribed before Initialize runs, so that a backend answering at once is not missed.
        // The cast holds because the start sequence is given only services that came from a list
        // of IAnalytics.
        ServiceAvailable += service => _availableAnalyticServices[service.GetType()] = (IAnalytics)service;
        ServiceUnavailable += service => _availableAnalyticServices.Remove(service.GetType());
    }

    public IEnumerator Initialize()
    {
        var settings = _analyticsManagerSettings ??= _serviceLocator.Resolve<IAnalyticsManagerSettings>();
        // Backends that cannot be initialized are left out of the start, and with it out of the
        // table behind GetService. Missing settings give an empty list.
        var backends = (settings?.Services ?? []).OfType<IInitializable>().ToArray();
        var observer = _serviceLocator.Resolve<IInitObserver>();
        // Observers are attached before the start below, so that they also see a backend that
        // answers immediately.
        foreach (var backend in backends)
        {
            observer?.SubscribeToInitializer(backend, ModuleType.Analytics, ((IAnalytics)backend).ServiceName);
        }

        // Without settings, tracking counts as not allowed.
        yield return Initialize(backends, settings?.IsTrackingEnabled ?? false);
        // Ends as soon as all have answered; the full time passes only when one stays silent.
        yield return RoutineUtility.WaitWithoutBackgroundTime(BackendAnswerTimeoutSeconds, () => IsInitialized);
        if (IsInitialized) yield break;

        // Walks a copy, so that a service leaving InitializingServices while it gives up does not
        // break the loop. Services not derived from AbstractAnalyticsService have no GiveUp and
        // are passed over.
        foreach (var silent in InitializingServices.ToList())
        {
            (silent as AbstractAnalyticsService)?.GiveUp(BackendAnswerTimeoutSeconds);
        }
    }

    public T? GetService<T>() where T : class, IAnalytics
    {
        // The key is the exact runtime type, so the cast to T cannot fail for an entry found here.
        if (_availableAnalyticServices.TryGetValue(typeof(T), out var service)) return (T)service;
        Logger?.LogError(string.Format("Service with type {0} is empty", typeof(T)));
        return null;
    }

    protected override void BeforeInitializationCallback(InitializationStatus status)
    {
        // The base step runs first; the user info follows whatever the status, and is skipped only
        // without a user service.
        base.BeforeInitializationCallback(status);
        AnalyticsUserService?.SendUserInfo();
    }
}
