/*
 * Connects the attribution SDK to the game's analytics. Configure adds the installer, whose
 * Install collects the modules, hands them to the service and has it pre-initialise the client and
 * listener at once. The service's Initialize later starts the client and the modules. The
 * installer's other overrides ask the same modules for ad, game, user and cross-promotion adapters
 * and register those they get. Installer and service share one module list, and its order is the
 * order in which modules are called.
 */
using System.Globalization;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Analytics;

namespace Sawmill.Game.Analytics.AppsFlyer;

public static class AppsFlyerConstants
{
    public const string ServiceName = "AppsFlyer";
    public const int MaxNotifyLevel = 20;
    public const int MaxInterstitialsCount = 15;
    public const int MaxRewardedVideosCount = 10;

    public static class EventNames
    {
        public const string CrossPromotionImpression = "af_cross_promotion_impression";
        public const string CrossPromotion = "af_cross_promotion";
        public const string RewardedWatched = "af_ad_reward";
        public const string InterWatched = "af_ad_interstitial";
        public const string LevelAchieved = "af_level_achieved";
    }

    public static class Parameters
    {
        public const string AdType = "af_adset";
        public const string AdName = "af_ad";
        public const string AdId = "af_ad_id";
        public const string AdCampaign = "af_campaign";
        public const string AdSource = "af_siteid";
        public const string PromotedApp = "af_appid";
        public const string Level = "af_level";
    }
}

/// <summary>The attribution backend as the identifier hand-over sees it.</summary>
public interface IAppsFlyerAnalytics
{
    /// <summary>The attribution id of this install; none while the SDK does not know it yet.</summary>
    string? GetUserId();
}

/// <summary>
/// The attribution backend: the SDK is initialised while the installers run (its listener made, its consent source
/// chosen) and started with the other backends; it always answers <see cref="InitializationStatus.Success"/>. Sends
/// level milestones, fully watched ads, ad revenue and cross-promotion impressions, reports deep links and answers
/// the attribution id.
/// </summary>
public sealed class AppsFlyerAnalyticsService : AbstractAnalyticsService, IAppsFlyerAnalytics
{
    /// <summary>
    /// Null until ResolveDependencies runs; until then Locator falls back to the global one.
    /// </summary>
    private IServiceLocator? _serviceLocator;
    private AppsFlyerSettings? _appsFlyerSettings;
    private LoggingSettings? _loggingSettings;
    private IAppsFlyerListener? _appsFlyerListener;
    /// <summary>
    /// Replaced as a whole by SetModules, which has to come before PreInitialize, or the modules
    /// miss their debug flag, listener and Init call.
    /// </summary>
    private List<IAppsFlyerModule> _appsFlyerModules = new();
    private AnalyticsServicesEvents? _analyticsServicesEvents;
    private IDeepLinkAnalyticsService? _deepLinkAnalyticsService;

    public override IEventFilter? EventFilter => AnalyticsFilter.AppsFlyerAnalyticsFilter;

    public override string ServiceName => AppsFlyerConstants.ServiceName;

    /// <summary>
    /// Read from the current environment at each use and null on a platform without the SDK, hence
    /// the null-conditional calls on it.
    /// </summary>
    internal AttributionClient? Client => QuorventCore.Current.Environment.AttributionClient;

    internal IReadOnlyList<IAppsFlyerModule> Modules => _appsFlyerModules;

    internal IAppsFlyerListener? Listener => _appsFlyerListener;

    private IServiceLocator Locator => _serviceLocator ?? Quorvent.ServiceLocator;

    /// <summary>
    /// Resolved at first use and then kept. A null result is not kept, so a service bound later is
    /// still found.
    /// </summary>
    private AnalyticsServicesEvents? ServicesEvents => _analyticsServicesEvents ??= Locator.Resolve<AnalyticsServicesEvents>();

    private IDeepLinkAnalyticsService? DeepLinkAnalyticsService => _deepLinkAnalyticsService ??= Locator.Resolve<IDeepLinkAnalyticsService>();

    public override void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _appsFlyerSettings = serviceLocator.Resolve<AppsFlyerSettings>();
        _loggingSettings = serviceLocator.Resolve<LoggingSettings>();
    }

    public void SetModules(List<IAppsFlyerModule> modules) => _appsFlyerModules = modules;

    /// <summary>
    /// The order matters: debug flag, listener, client, then the modules, which get the listener
    /// before their Init. Missing settings do not stop it; debug is then off and the key and app id
    /// are passed as empty texts.
    /// </summary>
    public void PreInitialize()
    {
        Logger.LogInfo("PreInitialize AppsFlyer");
        var client = Client;
        var debug = _loggingSettings?.IsExternalSdkInfoLogEnabled ?? false;
        // Set ahead of Initialize so the flag already holds while the client initialises.
        client?.SetDebug(debug);
        foreach (var module in _appsFlyerModules) module.SetDebug(debug);

        var factory = Locator.Resolve<IAppsFlyerListenerFactory>();
        if (factory == null)
        {
            Logger.LogError("AppsFlyerListenerFactory must be non-null. Default factory will be used.");
            factory = new AppsFlyerListenerFactory();
        }
        var listener = factory.CreateListener();
        if (listener != null)
        {
            _appsFlyerListener = listener;
            Locator.Bind<IAppsFlyerListener>().FromInstance(listener);
            // Subscribed before the client is initialised, so a deep link reported during
            // initialisation still reaches the handler.
            listener.DeepLinkReceived += OnDeepLinkReceived;
        }
        else
        {
            Logger.LogError("AppsFlyerListener must be non-null. Not valid factory was provided: " + factory.GetType().FullName);
        }

        // Without a listener the SDK starts with no receiver of its callbacks, and the steps that hand it on are skipped.
        client?.Initialize(_appsFlyerSettings?.DevKey.CurrentPlatformValue ?? "", _appsFlyerSettings?.AppId.CurrentPlatformValue ?? "", listener?.SceneComponent);
        if (listener != null)
        {
            // Connects the static events to the listener before any module's Init, so a module can
            // rely on them there.
            AppsFlyerEvents.SetAppsFlyerListener(listener);
            foreach (var module in _appsFlyerModules)
            {
                module.SetAppsFlyerListener(listener);
                module.Init();
            }
        }
        else
        {
            foreach (var module in _appsFlyerModules) module.Init();
        }
        // Raised after the client and the modules have been initialised, even when there is no
        // client or listener. Its handlers are dropped once called, so game code has to subscribe
        // before this point.
        AppsFlyerEvents.InvokeInitCalled();

        // A bound consent manager makes the client collect the TCF data itself; without one,
        // explicit consent data is set instead. Either is in place before Initialize starts the
        // client.
        if (Locator.Resolve<IConsentManager>() != null) client?.EnableTcfDataCollection(true);
        else client?.SetConsentData(subjectToGdpr: false, null, null, null);
    }

    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        Logger.LogInfo("Initialize AppsFlyer (StartSdk)");
        // Moves the listener's scene object under the analytics manager's parent; when either is
        // missing the object stays where it is.
        if (_appsFlyerListener?.SceneObject is { } listenerObject && Locator.Resolve<IAnalyticsManagerSettings>()?.ParentObject is { } parent)
        {
            listenerObject.Transform.SetParent(parent.Transform, false);
        }
        Client?.Start();
        // Modules start after the client, in list order, and before SdkStartCalled is raised, so
        // its handlers find everything started.
        foreach (var module in _appsFlyerModules) module.Start();
        AppsFlyerEvents.InvokeStartCalled();
        InvokeOnServiceInitialized(InitializationStatus.Success);
        // Comes after the start because the attribution id may be unknown until the SDK runs;
        // GetUserId returns null until then.
        ServicesEvents?.StartAppsFlyerIdCheck();
    }

    public string? GetUserId() => Client?.GetAttributionId();

    /// <summary>Absent values become empty texts; the rest their invariant text, in the properties' order.</summary>
    public static Dictionary<string, string> ToTextMap(IDictionary<string, object?>? properties)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (properties == null) return map;
        // A value of 1.5 becomes "1.5" in every locale, true becomes "True", and null becomes an
        // empty text, so the key is still sent.
        foreach (var (key, value) in properties) map[key] = CombinedDeepLinkData.TextOf(value) ?? "";
        return map;
    }

    protected override void SendEventToService(string eventName, IDictionary<string, object?>? properties, bool force)
    {
        // One map serves both the client and the log, so the log shows the texts as sent. The
        // event is logged even where there is no client.
        var map = ToTextMap(properties);
        Client?.SendEvent(eventName, map);
        Logger.LogEvent(ServiceName, eventName, map);
    }

    private void OnDeepLinkReceived(AttributionDeepLink? result)
    {
        // Passes over a null result, a result without values and an empty set of values, so a "not
        // found" answer that carries no values is not reported.
        if (result?.DeepLink is not { Count: > 0 } deepLink) return;
        DeepLinkAnalyticsService?.SendDeepLinkReceived(ServiceName, deepLink);
    }

    /// <summary>
    /// Keeps the decimal point in every locale: 0.25 gives "0.25", not "0,25".
    /// </summary>
    internal static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Binds the attribution backend where the platform has its SDK, pre-initialises it at once, and once it has
/// started registers its modules' adapters.
/// </summary>
public sealed class AppsFlyerInstaller : AbstractAnalyticsInstaller<AppsFlyerSettings, AppsFlyerAnalyticsService>
{
    /// <summary>
    /// Stays empty when Install leaves early, so the loops in the overrides below then do nothing.
    /// </summary>
    private List<IAppsFlyerModule> _appsFlyerModules = new();

    // The settings themselves are bound with the SDK's settings.
    public AppsFlyerInstaller() => Quorvent.ServiceLocator.Bind<IAppsFlyerListenerFactory>().FromInstance(new AppsFlyerListenerFactory());

    public override bool IsEnabled => QuorventCore.Current.Environment.AttributionClient != null;

    protected override void Install()
    {
        base.Install();
        // Without settings or the SDK's client, the modules are not collected and the service is
        // not pre-initialised.
        if (AnalyticsSettings == null || ServiceSettings == null || !IsEnabled) return;
        var service = Service;
        if (service == null) return;

        _appsFlyerModules = ServiceLocator.ResolveMany<IAppsFlyerModule>().ToList();
        // First in the list, so the main module is installed, initialised and started ahead of the
        // resolved ones.
        _appsFlyerModules.Insert(0, new MainAppsFlyerModule());
        foreach (var module in _appsFlyerModules)
        {
            // The module gets the service before its Install, so it can use it there.
            module.SetAnalytics(service);
            module.Install();
        }
        // Must precede PreInitialize, which loops over the service's list.
        service.SetModules(_appsFlyerModules);
        service.PreInitialize();
    }

    protected override void InstallAnalyticsMediationAds(IAnalyticsMediationAdsService service)
    {
        base.InstallAnalyticsMediationAds(service);
        foreach (var module in _appsFlyerModules)
        {
            // Handed over before the adapters are asked for, so a module has the service at hand
            // when it makes one. The same order is kept in the overrides below.
            module.SetAnalyticsMediationAdsService(service);
            foreach (var adType in (AdType[])[AdType.Banner, AdType.Interstitial, AdType.RewardedVideo])
            {
                // A module may serve some ad types and not others; a refusal or a null adapter is
                // passed over.
                if (module.TryGetMediationAdsAnalytics(adType, out var adapter) && adapter != null) InstallAnalyticsMediationAds(adapter, adType);
            }
        }
    }

    protected override void InstallAnalyticsGame(IAnalyticsGameService service)
    {
        base.InstallAnalyticsGame(service);
        foreach (var module in _appsFlyerModules)
        {
            module.SetAnalyticsGameService(service);
            if (module.TryGetGameAnalytics(out var adapter) && adapter != null) service.AddAnalyticsGame(adapter);
        }
        // Added after the modules' adapters and independent of them: it needs only the backend.
        if (Service is { } backend) service.AddAnalyticsGame(new AppsFlyerAnalyticsGameNew(service, backend));
    }

    protected override void InstallAnalyticsUser(IAnalyticsUserService service)
    {
        base.InstallAnalyticsUser(service);
        foreach (var module in _appsFlyerModules)
        {
            module.SetAnalyticsUserService(service);
            if (module.TryGetUserAnalytics(out var adapter) && adapter != null) service.AddAnalyticsUser(adapter);
        }
    }

    protected override void InstallAnalyticsCrossPromoAds(IAnalyticsCrossPromoAdsService service)
    {
        base.InstallAnalyticsCrossPromoAds(service);
        ServiceLocator.Bind<ICrossPromoClickProcessor>().AsSingleton<AppsFlyerCrossPromoClickProcessor>(true);
        foreach (var module in _appsFlyerModules)
        {
            module.SetAnalyticsCrossPromoService(service);
            // Registered directly: the cross-promotion settings decide what is shown, not what is counted.
            foreach (var adType in (AdType[])[AdType.Banner, AdType.InGameAds])
            {
                if (module.TryGetCrossPromoAnalytics(adType, out var adapter) && adapter != null) service.AddAnalyticsCrossPromoAds(adapter, adType);
            }
        }
    }
}

/// <summary>Registration hook of the attribution backend, run after the first scene has loaded.</summary>
public static class AppsFlyerAnalyticsConfiguration
{
    /// <summary>
    /// Creating the installer already binds the default listener factory, so the binding exists
    /// before Install runs.
    /// </summary>
    public static void Configure() => Quorvent.ServiceLocator.AddInstaller(new AppsFlyerInstaller());
}
