/*
 * Wires analytics into the service locator and the start sequence of the SDK. Configure binds the
 * device data and adds the module installer, which binds the dispatchers and the manager and later
 * starts the backends. Each backend has its own installer derived from AbstractAnalyticsInstaller,
 * which binds the service and waits for its successful start before it connects adapters to the
 * dispatchers. The order matters: backends must be bound before the module's Initialize collects
 * them, and the manager settings before the manager starts.
 */
using System.Collections;
using Sawmill.Engine;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Sdk.Tracking;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>
/// The analytics module: binds the dispatchers, the manager and the health handler at installation, and in the
/// module sequence starts every bound backend through the manager.
/// </summary>
public sealed class AnalyticsModuleInstaller : AbstractModuleInstaller
{
    public const string ParentObjectName = "AnalyticsManager";

    /// <summary>
    /// Bound in the constructor, so the settings can be resolved as soon as the installer exists,
    /// before any Install method runs.
    /// </summary>
    public AnalyticsModuleInstaller() => Quorvent.ServiceLocator.Bind<AnalyticsSettings>().FromInstance(Quorvent.Settings.AnalyticsSettings);

    public override ModuleType Module => ModuleType.Analytics;

    public override IEnumerator Initialize()
    {
        // Consent is read once at this point and handed on as a fixed value, so the consent step
        // has to come earlier; without a tracking service it counts as refused.
        var tracking = ServiceLocator.Resolve<IAttService>();
        var facade = ServiceLocator.Resolve<Quorvent>() ?? Quorvent.Instance;
        var parent = new SceneObject(ParentObjectName);
        // False keeps the object's local position, rotation and scale instead of adjusting them to
        // hold its place in the world.
        parent.Transform.SetParent(facade.SceneObject.Transform, false);

        var settings = new AnalyticsManagerSettings(
            tracking?.IsTrackingEnabled ?? false,
            ServiceLocator.Resolve<AnalyticsSettings>()?.UseLegacyEventSystem ?? false,
            parent,
            ServiceLocator.ResolveMany<IAnalytics>().ToList());
        // Has to precede the manager's start, which takes its backends and the tracking flag from
        // this binding.
        ServiceLocator.Bind<IAnalyticsManagerSettings>().FromInstance(settings);

        var manager = ServiceLocator.Resolve<IAnalyticsManager>();
        // Returns only after each backend has answered or the manager's waiting time has passed.
        // Without a manager the module still counts as initialized.
        if (manager != null) yield return manager.Initialize();
        yield return null;
        IsInitialized = true;
    }

    /// <summary>
    /// Both calls rely on work done in Initialize, and each is skipped when its service cannot be
    /// resolved.
    /// </summary>
    public override void PostInitialize()
    {
        ServiceLocator.Resolve<ApplicationHealthAnalyticsEventHandler>()?.ReportPreviousSessionAnr();
        ServiceLocator.Resolve<AnalyticsServicesEvents>()?.SendFirebaseId();
    }

    /// <summary>
    /// Most of these interfaces are the dispatchers that AnalyticsManager resolves and exposes. A
    /// dispatcher left out here is null there, and backends then skip its adapters without an
    /// error.
    /// </summary>
    protected override void InstallModule()
    {
        var locator = ServiceLocator;
        locator.Bind<IAnalyticsUserService>().AsSingleton<AnalyticsUserService>(true);
        locator.Bind<IAnalyticsGameService>().AsSingleton<AnalyticsGameService>(true);
        locator.Bind<IApplicationHealthAnalyticsService>().AsSingleton<ApplicationHealthAnalyticsService>(true);
        locator.Bind<IAnalyticsManager>().AsSingleton<AnalyticsManager>(true);
        locator.Bind<IAnalyticsMediationAdsService>().AsSingleton<AnalyticsMediationAdsService>(true);
        locator.Bind<IAnalyticsCrossPromoAdsService>().AsSingleton<AnalyticsCrossPromoAdsService>(true);
        locator.Bind<IDeepLinkAnalyticsService>().AsSingleton<DeepLinkAnalyticsService>(true);
        locator.Bind<AnalyticsServicesEvents>().AsSingleton<AnalyticsServicesEvents>(true);
        locator.Bind<ApplicationHealthAnalyticsEventHandler>().AsSingleton<ApplicationHealthAnalyticsEventHandler>(true);
        locator.Bind<IRemoteConfigAnalyticsService>().AsSingleton<RemoteConfigAnalyticsService>(true);
    }
}

/// <summary>Registration hook of the module, run before the first scene loads.</summary>
public static class AnalyticsModuleConfiguration
{
    public static void Configure()
    {
        // Needs the current core to exist already, since the device data is created from it.
        var locator = Quorvent.ServiceLocator;
        // Made now, not on first use, so that the device data can be asked for early.
        locator.Bind<IUserAnalyticsInfo>().FromInstance(UserAnalyticsInfo.Create(QuorventCore.Current));
        locator.AddInstaller(new AnalyticsModuleInstaller());
    }
}

/// <summary>
/// Base of a backend's installer: binds the backend when its settings exist and it is enabled, and once the backend
/// has started, registers its adapters with every dispatcher the manager holds, in a fixed order.
/// </summary>
public abstract class AbstractAnalyticsInstaller<TSettings, TService> : AbstractServiceInstaller
    where TSettings : class
    where TService : AbstractAnalyticsService, new()
{
    /// <summary>
    /// The four fields cache lookups made by the properties below. A null result is not kept, so a
    /// service bound later is still found.
    /// </summary>
    private AnalyticsSettings? _analyticsSettings;
    private AdvertisingSettings? _advertisingSettings;
    private CrossPromoSettings? _crossPromoSettings;
    private IAnalyticsManager? _analyticsManager;

    public override InstallerPriority Priority => InstallerPriority.AnalyticsService;

    /// <summary>
    /// Read once, in Install; a backend disabled then is not bound, and a later change has no
    /// effect.
    /// </summary>
    public virtual bool IsEnabled => true;

    protected AnalyticsSettings? AnalyticsSettings => _analyticsSettings ??= ServiceLocator.Resolve<AnalyticsSettings>();

    protected AdvertisingSettings? AdvertisingSettings => _advertisingSettings ??= ServiceLocator.Resolve<AdvertisingSettings>();

    protected CrossPromoSettings? CrossPromoSettings => _crossPromoSettings ??= ServiceLocator.Resolve<CrossPromoSettings>();

    protected IAnalyticsManager? AnalyticsManager => _analyticsManager ??= ServiceLocator.Resolve<IAnalyticsManager>();

    /// <summary>
    /// Looked up on each access, unlike the cached settings above.
    /// </summary>
    protected TSettings? ServiceSettings => ServiceLocator.Resolve<TSettings>();

    protected TService? Service => ServiceLocator.Resolve<TService>();

    /// <summary>
    /// The hooks from here on are empty by default; a backend overrides those it supports. This one
    /// is called with the dispatcher, and an override registers its adapters through the overload
    /// below, which takes the ad type and checks the settings.
    /// </summary>
    protected virtual void InstallAnalyticsMediationAds(IAnalyticsMediationAdsService service)
    {
    }

    protected virtual void InstallAnalyticsGame(IAnalyticsGameService service)
    {
    }

    protected virtual void InstallAnalyticsUser(IAnalyticsUserService service)
    {
    }

    protected virtual void InstallAnalyticsCrossPromoAds(IAnalyticsCrossPromoAdsService service)
    {
    }

    protected virtual void InstallApplicationHealthAnalytics(IApplicationHealthAnalyticsService service)
    {
    }

    protected virtual void InstallDeepLinkAnalytics(IDeepLinkAnalyticsService service)
    {
    }

    protected virtual void InstallRemotesAnalytics(IRemoteConfigAnalyticsService service)
    {
    }

    /// <summary>Registers an ad adapter for <paramref name="adType"/> only when the advertising settings enable that type.</summary>
    protected void InstallAnalyticsMediationAds(IAnalyticsMediationAds adapter, AdType adType)
    {
        // Checked per type, so a backend can offer adapters for all types and only the enabled
        // ones are added. Missing settings count as disabled.
        if (AdvertisingSettings == null || !AdvertisingSettings.IsAdTypeEnabled((int)adType)) return;
        AnalyticsManager?.AnalyticsMediationAdsService?.AddAnalyticsAds(adapter, adType);
    }

    /// <summary>Registers a cross-promotion adapter only when both the advertising and the cross-promotion settings enable the type.</summary>
    protected void InstallAnalyticsCrossPromoAds(IAnalyticsCrossPromoAds adapter, AdType adType)
    {
        if (AdvertisingSettings == null || !AdvertisingSettings.IsAdTypeEnabled((int)adType)) return;
        // The supported types are a bit mask, and all bits of adType must be in it, not just some.
        if (CrossPromoSettings == null || (CrossPromoSettings.SupportedAdTypes & (int)adType) != (int)adType) return;
        AnalyticsManager?.AnalyticsCrossPromoAdsService?.AddAnalyticsCrossPromoAds(adapter, adType);
    }

    protected override void Install()
    {
        // A backend without settings is skipped silently. Nothing is bound for it, so it is not
        // among the services the module collects.
        if (AnalyticsSettings == null || ServiceSettings == null || !IsEnabled) return;
        ServiceLocator.Bind<TService>().AsSingleton<TService>(true);
        var service = Service;
        // Subscribed at installation, well before the manager starts the backends, so the answer
        // is not missed.
        if (service != null) service.OnServiceInitialized += OnServiceInitialized;
    }

    private void OnServiceInitialized(IInitializable service, InitializationStatus status)
    {
        // A failed start registers no adapters, so the dispatchers never call that backend. The
        // handler stays subscribed, and a later success would still register them.
        if (status != InitializationStatus.Success) return;
        // Removed on the first success, so that a repeated one does not register the adapters
        // twice.
        service.OnServiceInitialized -= OnServiceInitialized;

        var manager = AnalyticsManager;
        if (manager == null) return;
        // The only hook that also needs the advertising settings; for cross-promotion the same
        // check is made per type in the registering helper.
        if (AdvertisingSettings != null && manager.AnalyticsMediationAdsService is { } ads) InstallAnalyticsMediationAds(ads);
        if (manager.AnalyticsGameService is { } game) InstallAnalyticsGame(game);
        if (manager.AnalyticsUserService is { } user) InstallAnalyticsUser(user);
        if (manager.AnalyticsCrossPromoAdsService is { } crossPromo) InstallAnalyticsCrossPromoAds(crossPromo);
        if (manager.ApplicationHealthAnalyticsService is { } health) InstallApplicationHealthAnalytics(health);
        if (manager.DeepLinkAnalyticsService is { } deepLink) InstallDeepLinkAnalytics(deepLink);
        if (manager.RemoteConfigAnalyticsService is { } remotes) InstallRemotesAnalytics(remotes);
    }
}
