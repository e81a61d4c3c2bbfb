/*
 * Sends analytics events to the cloud SDK's client and provides the level and ad adapters that
 * feed it. FirebaseInstaller is enabled where the environment has a client; it binds the service
 * and registers the adapters with their dispatchers. ResolveDependencies must run before
 * Initialize, which reads the stored consent and starts an asynchronous dependency check, whose
 * outcome arrives through InvokeOnServiceInitialized. Adapters send through the service they were
 * built with, and SendEventToService turns the properties into typed parameters. The
 * dependencies-ready event is static, so its handlers are shared by all service instances.
 */
using System.Globalization;
using Sawmill.Engine;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Sdk.Consent;
using Sawmill.Services.Analytics;

namespace Sawmill.Game.Analytics.Cloud;

/// <summary>
/// The cloud analytics backend: checks the cloud SDK's dependencies, sets its log level and passes the pipeline's
/// events on with typed parameters. Before starting it reads from the stored consent string whether storing and
/// accessing information on the device (purpose 1) was allowed; that only decides how loudly a failed instance-id
/// request is logged.
/// </summary>
public sealed class FirebaseAnalyticsService : AbstractAnalyticsService, IFirebaseAnalytics
{
    public const string Name = "Firebase";
    public const string GdprAppliesKey = "IABTCF_gdprApplies";
    public const string TcStringKey = "IABTCF_TCString";

    private static readonly object s_readyLock = new();
    private static Action? s_onDependenciesReady;

    private ICloudAnalyticsClient? _client;
    private LoggingSettings? _loggingSettings;
    private IServiceLocator? _serviceLocator;
    /// <summary>
    /// Starts as allowed, so an instance-id request that fails before Initialize has read the
    /// consent is logged as an error.
    /// </summary>
    private bool _isStoreAndAccessDeviceInfoAllowed = true;

    /// <summary>Raised once, on the main thread, when the SDK's dependencies are there, just before the start succeeds.</summary>
    public static event Action? OnFirebaseDependenciesReady
    {
        // There is no replay: a handler added after the event was raised is not called for that
        // start. Handlers stay in the static field until removed, which also keeps their targets
        // alive.
        add
        {
            lock (s_readyLock) s_onDependenciesReady += value;
        }
        remove
        {
            lock (s_readyLock) s_onDependenciesReady -= value;
        }
    }

    public override IEventFilter? EventFilter => AnalyticsFilter.FirebaseAnalyticsFilter;

    public override string ServiceName => Name;

    public bool IsStoreAndAccessDeviceInfoAllowed => _isStoreAndAccessDeviceInfoAllowed;

    /// <summary>
    /// A missing environment leaves the client null just as a platform without one does, and
    /// Initialize then reports failure.
    /// </summary>
    public override void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _client = serviceLocator.Resolve<QuorventEnvironment>()?.CloudAnalyticsClient;
        _loggingSettings = serviceLocator.Resolve<LoggingSettings>();
    }

    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        Logger.LogInfo("Initialize Firebase");
        // Read before Start so that the flag reflects the stored consent by the time the SDK is
        // running. The answer does not stop the start.
        _isStoreAndAccessDeviceInfoAllowed = GetIsStoreAndAccessDeviceInfoAllowed();
        if (_client == null)
        {
            Logger.LogError("Firebase has no client on this platform");
            // The failure is reported as a status, not thrown, so both ways of ending the start
            // reach listeners through the same call.
            InvokeOnServiceInitialized(InitializationStatus.Failed);
            return;
        }
        // Not awaited: Initialize returns while the dependency check may still be running, so its
        // return does not mean that the service is ready.
        Start(_client).Forget("starting Firebase");
    }

    /// <summary>
    /// Whether the stored consent lets the SDK store and read information on the device. Outside the GDPR, without
    /// a string or without purpose consents: yes. A string that cannot be decoded counts as no, so a corrupt or
    /// hostile text never reads as consent.
    /// </summary>
    public bool GetIsStoreAndAccessDeviceInfoAllowed()
    {
        // The fallback to the global locator lets this public method work before
        // ResolveDependencies has been called.
        var locator = _serviceLocator ?? Quorvent.ServiceLocator;
        var app = locator.Resolve<AppUtility>();
        if (app == null) return true;
        if (app.GetCachedIntValue(GdprAppliesKey) == 0) return true;
        var text = app.GetCachedStringValue(TcStringKey);
        if (string.IsNullOrEmpty(text)) return true;
        try
        {
            var purposes = new TcfEuV2(text).GetPurposeConsents();
            if (purposes == null) return true;
            // The list counts from zero, so index 0 holds purpose 1. An empty list means no,
            // unlike the null list above, which means yes.
            return purposes.Count > 0 && purposes[0];
        }
        catch (Exception e)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Failed to parse tcf string: {0}", e.Message));
            Logger.LogError(e.ToString());
            // Returning instead of rethrowing lets Initialize carry on with the start after an
            // unreadable string.
            return false;
        }
    }

    /// <summary>
    /// The callback runs on success alone. Without a client, or when the request fails, there is
    /// just a log entry, so callers must not depend on being called back.
    /// </summary>
    public void GetAnalyticsInstanceIdAsync(Action<string>? callback)
    {
        if (_client == null)
        {
            Logger.LogWarning("Failed to get analytics instance id. Firebase has no client on this platform");
            return;
        }
        AskInstanceId(_client, callback).Forget("asking the Firebase instance id");
    }

    protected override void SendEventToService(string eventName, IDictionary<string, object?>? properties, bool force)
    {
        if (_client == null) return;
        // Null and empty properties take the overload without parameters, so ToParameters is not
        // handed a null dictionary.
        if (properties == null || properties.Count == 0) _client.LogEvent(eventName);
        else _client.LogEvent(eventName, ToParameters(properties));
        // The same dictionary is logged when it can be read as read-only, and a copy otherwise;
        // null stays null.
        Logger.LogEvent(ServiceName, eventName, properties as IReadOnlyDictionary<string, object?> ?? properties?.ToDictionary());
    }

    /// <summary>The SDK's parameter kinds: 32-bit integers widen, nothing is text, anything else is its invariant text.</summary>
    public static CloudParameter[] ToParameters(IDictionary<string, object?> properties)
    {
        // The array is sized from Count and filled by one pass, so the dictionary must not be
        // changed by another thread meanwhile.
        var parameters = new CloudParameter[properties.Count];
        var i = 0;
        foreach (var (key, value) in properties)
        {
            // Types outside the listed ones lose their numeric kind: a float 1.5 is sent as the
            // text "1.5" and true as "True". Pass a double or an integer for values that are to be
            // summed. The invariant culture keeps the decimal point independent of the device's
            // language.
            parameters[i++] = value switch
            {
                null => CloudParameter.Text(key, ""),
                long l => CloudParameter.Long(key, l),
                double d => CloudParameter.Double(key, d),
                int n => CloudParameter.Long(key, n),
                _ => CloudParameter.Text(key, Convert.ToString(value, CultureInfo.InvariantCulture)),
            };
        }
        return parameters;
    }

    private async Task Start(ICloudAnalyticsClient client)
    {
        var status = await client.CheckAndFixDependenciesAsync();
        // Any status other than Available ends the start before an instance is created, and the
        // ready event is not raised.
        if (status != CloudDependencyStatus.Available)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            InvokeOnServiceInitialized(InitializationStatus.Failed);
            return;
        }

        // Comes before the log level and the ready event, so handlers of that event can count on
        // the default instance having been created.
        client.CreateDefaultInstance();
        // The resolved settings win; the global ones are used when the locator had none.
        switch (_loggingSettings?.CurrentLogLevel ?? Quorvent.Settings.LoggingSettings.CurrentLogLevel)
        {
            case LogLevel.Error:
                client.SetLogLevel(CloudLogLevel.Error);
                break;
            case LogLevel.Warning:
                client.SetLogLevel(CloudLogLevel.Warning);
                break;
            // Info is mapped to the SDK's Debug level, not to a level of the same name.
            case LogLevel.Info:
                client.SetLogLevel(CloudLogLevel.Debug);
                break;
            // An unmatched level is logged but does not fail the start; the SDK keeps the log
            // level it had.
            default:
                Logger.LogError("Unsupported LogLevel");
                break;
        }
        Action? ready;
        // The delegate is copied under the lock and called outside it, so no handler runs while
        // the lock is held. Delegates are immutable, so handlers added or removed during the call
        // do not affect this round.
        lock (s_readyLock) ready = s_onDependenciesReady;
        // Handlers must not throw, because an exception here would skip the success report on the
        // next line.
        ready?.Invoke();
        InvokeOnServiceInitialized(InitializationStatus.Success);
    }

    private async Task AskInstanceId(ICloudAnalyticsClient client, Action<string>? callback)
    {
        string id;
        try
        {
            id = await client.GetAnalyticsInstanceIdAsync();
        }
        catch (Exception e)
        {
            var message = "Failed to get analytics instance id. " + "Store and access info allowed: " + _isStoreAndAccessDeviceInfoAllowed;
            // With consent a failure is unexpected, so it is an error with the exception's
            // details, except for a cancellation, whose details are left out. Without consent a
            // failure is to be expected and gets just a warning.
            if (_isStoreAndAccessDeviceInfoAllowed)
            {
                Logger.LogError(message);
                if (e is not OperationCanceledException) Logger.LogError(e.ToString());
            }
            else
            {
                Logger.LogWarning(message);
            }
            return;
        }
        // Kept outside the try block so that an exception thrown by the callback is not logged as
        // a failed request.
        callback?.Invoke(id);
    }
}

/// <summary>
/// The optional asset "FirebaseRevenueFilterSettings": networks whose impressions are kept out of the standard
/// revenue event. None is shipped.
/// </summary>
public sealed class FirebaseRevenueFilterSettings
{
    /// <summary>
    /// Taken from the class name, so renaming the class also changes the asset that Load looks for.
    /// </summary>
    public const string AssetName = nameof(FirebaseRevenueFilterSettings);

    public static readonly IReadOnlyList<string> DefaultNetworksToFilter = ["AdMob", "Google Ad Manager"];

    public bool RevenueFilterEnabledAndroid { get; set; }

    public bool RevenueFilterEnabledIos { get; set; }

    /// <summary>
    /// The spread copies the defaults into a new list, so editing one settings object leaves the
    /// shared list unchanged.
    /// </summary>
    public List<string> NetworksToFilter { get; set; } = [.. DefaultNetworksToFilter];

    /// <summary>The desktop plays the Android build's part.</summary>
    public bool RevenueFilterEnabled => RevenueFilterEnabledAndroid;

    /// <summary>
    /// Returns null when the asset does not exist, which the ad adapter treats as no filtering.
    /// </summary>
    public static FirebaseRevenueFilterSettings? Load()
    {
        var core = QuorventCore.Current;
        return core.AssetExists(AssetName) ? core.Asset<FirebaseRevenueFilterSettings>(AssetName) : null;
    }
}

/// <summary>
/// The cloud backend's ad adapter: milestones of fully watched rewarded videos and interstitials, and the revenue
/// of every impression, once as the custom event and once as the standard one unless the network is filtered.
/// </summary>
public sealed class FirebaseAnalyticsMediationAds : AbstractAnalyticsMediationAds
{
    public const int MaxRewardedCount = 10;
    public const int MaxInterstitialCount = 15;
    public const string RewardedEventPrefix = "af_ad_reward";
    public const string InterstitialEventPrefix = "af_ad_interstitial";
    public const string CustomImpressionEvent = "custom_ad_impression";
    public const string ImpressionEvent = "ad_impression";

    /// <summary>
    /// Stays empty unless the settings asset exists and its filter is enabled; both revenue events
    /// are then sent for whichever network served the ad.
    /// </summary>
    private readonly List<string> _networksToIgnore = new();
    private readonly HashSet<int>? _rewardedEventsOverride;
    private readonly HashSet<int>? _interstitialEventsOverride;

    public FirebaseAnalyticsMediationAds(IAnalyticsMediationAdsService analyticsMediationAdsService, IAnalytics analytics)
        : base(analyticsMediationAdsService, analytics)
    {
        // Without an override entry both sets remain null, which differs from an entry whose lists
        // are empty.
        if (GetConstantsOverride(AnalyticsOverridableModule.Firebase) is { } entry)
        {
            _rewardedEventsOverride = [.. entry.RewardedEventsOverride];
            _interstitialEventsOverride = [.. entry.InterstitialEventsOverride];
        }
        if (FirebaseRevenueFilterSettings.Load() is { RevenueFilterEnabled: true } filter)
        {
            foreach (var network in filter.NetworksToFilter)
            {
                // This check is case-sensitive, so "AdMob" and "admob" would both be kept. That
                // changes no result, since the later match ignores case.
                if (!_networksToIgnore.Contains(network)) _networksToIgnore.Add(network);
            }
        }
    }

    public IReadOnlyList<string> NetworksToIgnore => _networksToIgnore;

    public override void SendAdFullyWatched(IMediationAdActionParams p)
    {
        switch (p.AdType)
        {
            case AdType.RewardedVideo:
                SendMilestone(RewardedEventPrefix, AnalyticsMediationAdsService.GetFullViewsCount(AdType.RewardedVideo), MaxRewardedCount, _rewardedEventsOverride);
                break;
            case AdType.Interstitial:
                SendMilestone(InterstitialEventPrefix, AnalyticsMediationAdsService.GetFullViewsCount(AdType.Interstitial), MaxInterstitialCount, _interstitialEventsOverride);
                break;
            // The installer registers this adapter for banners too, so a fully watched banner
            // would land here; banners matter to it for their impressions.
            default:
                Quorvent.Logger.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0}: Not supported AdType ({1})", nameof(FirebaseAnalyticsMediationAds), p.AdType));
                break;
        }
    }

    public override void SendAdImpressionReceived(IMediationAdActionParams p)
    {
        // Both events below are given this same dictionary, so code that receives it must not
        // modify it.
        var properties = new Dictionary<string, object?>
        {
            ["ad_platform"] = p.MediationName,
            ["ad_source"] = p.AdNetworkName,
            ["ad_unit_name"] = p.AdTypeName,
            ["ad_format"] = p.AdFormatName,
            ["placement"] = p.Placement,
            ["currency"] = "USD",
            ["value"] = p.Revenue,
        };
        Analytics.SendEvent(CustomImpressionEvent, properties);
        // The filter affects the standard event alone; the custom event above has already been
        // sent with the revenue of a filtered network.
        if (!IsIgnoredNetwork(p.AdNetworkName)) Analytics.SendEvent(ImpressionEvent, properties);
    }

    private bool IsIgnoredNetwork(string? network)
    {
        // An impression without a network name cannot be matched against the filter, so its
        // standard event is sent.
        if (string.IsNullOrEmpty(network)) return false;
        foreach (var ignored in _networksToIgnore)
        {
            // Matches part of a name, whatever its case: "AdMob" in the list also covers
            // "admob_bidding". An empty entry would match any non-empty name, so the list must not
            // contain one.
            if (CultureInfo.InvariantCulture.CompareInfo.IndexOf(network, ignored, CompareOptions.IgnoreCase) >= 0) return true;
        }
        return false;
    }

    private void SendMilestone(string prefix, int count, int max, IReadOnlySet<int>? overrideCounts)
    {
        // A count of 3 that passes the check is sent as "af_ad_reward3" for a rewarded video. The
        // number is in the name, and no parameters are added.
        if (IsShouldNotify(count, max, overrideCounts)) Analytics.SendEvent(prefix + count.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The cloud backend's level adapter: every fifth completed level up to 20, as "af_level_achieved" and the level.</summary>
public sealed class FirebaseAnalyticsGame(IAnalyticsGameService analyticsGameService, IAnalytics analytics)
    : AbstractAnalyticsGame(analyticsGameService, analytics, AnalyticsOverridableModule.Firebase)
{
    public const string LevelAchievedEvent = "af_level_achieved";

    protected override bool IsSendFailedLevelEventsEnabled => false;
    protected override string LevelStartEventName => "";
    protected override string LevelCompleteEventName => LevelAchievedEvent;
    protected override string LevelFailEventName => "";
    protected override int NotifyEveryNEvent => 5;
    protected override int MaxNotifyLevel => 20;

    /// <summary>
    /// Does not call the base method, so a level start produces no event from this adapter.
    /// </summary>
    public override void NotifyLevelStart(int level, string levelId, IDictionary<string, object?>? data)
    {
    }

    /// <summary>
    /// Level 15 gives "af_level_achieved15", so each milestone is an event name of its own.
    /// </summary>
    protected override string GetLevelCompleteEventName(int level, bool completed) =>
        LevelAchievedEvent + level.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Binds the cloud backend where the platform has its client. Its one ad adapter hears banners, interstitials and
/// rewarded videos whatever the advertising settings enable.
/// </summary>
public sealed class FirebaseInstaller : AbstractAnalyticsInstaller<FirebaseSettings, FirebaseAnalyticsService>
{
    /// <summary>
    /// A missing environment counts as disabled, the same as an environment without a client.
    /// </summary>
    public override bool IsEnabled => ServiceLocator.Resolve<QuorventEnvironment>()?.CloudAnalyticsClient != null;

    protected override void Install()
    {
        base.Install();
        // Runs after the base method because it reads Service. Binding the existing object lets
        // code that resolves IFirebaseAnalytics reach the same instance that sends the events.
        if (Service is { } service) ServiceLocator.Bind<IFirebaseAnalytics>().FromInstance(service);
    }

    protected override void InstallAnalyticsMediationAds(IAnalyticsMediationAdsService service)
    {
        base.InstallAnalyticsMediationAds(service);
        // One adapter serves the three ad types, so overrides and filter are loaded once. The "!"
        // checks nothing at run time: Service must have been set before this hook runs.
        var adapter = new FirebaseAnalyticsMediationAds(service, Service!);
        service.AddAnalyticsAds(adapter, AdType.Banner);
        service.AddAnalyticsAds(adapter, AdType.Interstitial);
        service.AddAnalyticsAds(adapter, AdType.RewardedVideo);
    }

    protected override void InstallAnalyticsGame(IAnalyticsGameService service)
    {
        base.InstallAnalyticsGame(service);
        service.AddAnalyticsGame(new FirebaseAnalyticsGame(service, Service!));
    }
}

/// <summary>Registration hook of the cloud backend, run after the first scene has loaded.</summary>
public static class FirebaseAnalyticsConfiguration
{
    /// <summary>
    /// Each call adds another installer, so it should run once.
    /// </summary>
    public static void Configure() => Quorvent.ServiceLocator.AddInstaller(new FirebaseInstaller());
}
