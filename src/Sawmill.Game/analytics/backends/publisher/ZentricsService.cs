/*
 * Makes the publisher analytics client a backend of the analytics pipeline.
 * ZentricsConfiguration.Configure registers ZentricsInstaller, which is enabled only with a plugin
 * present and whose hooks attach one adapter per kind of event: game, user, ads, health, deep
 * links and remote configuration. The adapters shape names and properties and send through
 * ZentricsService, whose SendEventToService passes each event to the client and flushes when
 * forced. The service also reports the identifiers of other backends, using stored hashes to tell
 * a first report from a change.
 */
using System.Globalization;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Sdk.Consent;

namespace Sawmill.Game.Analytics.Zentrics;

/// <summary>
/// Event names come first, then parameter names, and last the two keys under which identifier
/// hashes are stored.
/// </summary>
public static class ZentricsConstants
{
    public const string ServiceName = "Zentrics";
    public const string GameStartLevel = "game_start_level";
    public const string GameContinueLevel = "game_continue_level";
    public const string GameCompleteLevel = "game_complete_level";
    public const string GameFailLevel = "game_fail_level";
    public const string SdkInit = "qv_sdk_init";
    public const string CmpChoice = "cmp_choice";
    public const string AppsFlyerId = "sdk_appsflyer_id";
    public const string AppsFlyerIdChanged = "sdk_appsflyer_id_changed";
    public const string AppsFlyerDeepLinkReceived = "appsflyer_deeplink_received";
    public const string FirebaseAppInstanceId = "sdk_fbs_app_instance_id";
    public const string FirebaseAppInstanceIdChanged = "sdk_fbs_app_instance_id_changed";

    public const string Message = "message";
    public const string LevelNumber = "level_number";
    public const string LevelId = "level_id";
    public const string Num = "num";
    public const string Time = "time";
    public const string AddtlConsents = "addtl_consents";
    public const string TcfString = "tcf_string";
    public const string TimeSinceStartup = "time_since_startup";
    public const string SdkInitTime = "sdk_init_time";
    public const string SdkInitTimeNoUser = "sdk_init_time_no_user";
    public const string ModulesInfo = "modules_info";
    public const string InitTime = "init_time";
    public const string InitTimeNoUser = "init_time_no_user";
    public const string AppsFlyerDeviceId = "appsflyer_device_id";
    public const string AppInstanceId = "app_instance_id";

    /// <summary>
    /// Keys of stored hashes, not event parameters. Renaming one hides the hash already saved, so
    /// the next identifier would be sent as a first report instead of being skipped or sent as
    /// changed.
    /// </summary>
    public const string AppsFlyerUserIdKey = "appsFlyerUserId";
    public const string FirebaseUserIdKey = "firebaseUserId";
}

/// <summary>What other parts of the SDK call on the publisher analytics service.</summary>
public interface IZentrics
{
    /// <summary>
    /// Null or empty is ignored: nothing is sent, and the stored hash stays.
    /// </summary>
    void SetAppsFlyerId(string? id);

    void SetFirebaseId(string? id);

    void ForceSendEvents();

    void SetAbProperties(string abbreviation, IReadOnlyDictionary<string, string> properties);

    void RemoveAbProperties();

    void SetMinTimeBetweenSessionsMillis(long millis);
}

/// <summary>
/// The publisher analytics backend: starts its client on the settings' server with their key and reports the
/// identifiers of the other backends once each, and again when one changes. Started first (priority 10).
/// </summary>
public sealed class ZentricsService : AbstractAnalyticsService, IZentrics
{
    private ZentricsSettings? _settings;
    private LoggingSettings? _loggingSettings;
    private ZentricsClient? _client;

    public override IEventFilter? EventFilter => AnalyticsFilter.ZentricsFilter;

    public override string ServiceName => ZentricsConstants.ServiceName;

    public override int Priority => 10;

    /// <summary>
    /// Fetched on first use, so the setters of IZentrics also work before Initialize has run. The
    /// client is then kept for the life of the service.
    /// </summary>
    private ZentricsClient Client => _client ??= ZentricsClient.Instance;

    /// <summary>
    /// Either setting may be missing; Initialize then uses the default server, an empty key and a
    /// silent log.
    /// </summary>
    public override void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _settings = serviceLocator.Resolve<ZentricsSettings>();
        _loggingSettings = serviceLocator.Resolve<LoggingSettings>();
    }

    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        Logger.LogInfo("Initialize Zentrics");
        var client = Client;
        // Server, log switch and COPPA flag are set before Init, so the plugin has them when it
        // starts. The server line is still logged by the debug-build default, since EnableLog
        // comes after it. A null or empty server name selects the default.
        client.SetServer(_settings?.PlatformServerName is { Length: > 0 } server ? server : ZentricsSettings.DefaultServerName);
        client.EnableLog(_loggingSettings?.IsExternalSdkInfoLogEnabled ?? false);
        client.SetPrivacyRestrictionCoppa(false);
        client.Init(_settings?.PlatformApiKey ?? "");
        // Client.Init returns no result, so success is reported as soon as the call comes back.
        InvokeOnServiceInitialized(InitializationStatus.Success);
    }

    public void SetAppsFlyerId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        // The client gets the identifier on each call; only the event below is limited to new or
        // changed values.
        Client.SetAppsFlyerId(id);
        SendIdIfNeeded(id, ZentricsConstants.AppsFlyerUserIdKey, ZentricsConstants.AppsFlyerId, ZentricsConstants.AppsFlyerIdChanged, ZentricsConstants.AppsFlyerDeviceId);
    }

    public void SetFirebaseId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        // Unlike the AppsFlyer identifier, this one is only reported as an event; the client has
        // no setter for it.
        SendIdIfNeeded(id, ZentricsConstants.FirebaseUserIdKey, ZentricsConstants.FirebaseAppInstanceId, ZentricsConstants.FirebaseAppInstanceIdChanged, ZentricsConstants.AppInstanceId);
    }

    public void ForceSendEvents()
    {
        Logger.LogInfo(ServiceName + ": Force Send Events");
        Client.ForceSendEvents();
    }

    public void SetAbProperties(string abbreviation, IReadOnlyDictionary<string, string> properties) => Client.SetAbProperties(abbreviation, properties);

    public void RemoveAbProperties() => Client.RemoveAbProperties();

    public void SetMinTimeBetweenSessionsMillis(long millis) => Client.SetMinTimeBetweenSessionsMillis(millis);

    /// <summary>
    /// The event is handed over before the flush, so a forced event is itself part of what
    /// ForceSendEvents pushes out. The log call gets null properties when the dictionary does not
    /// also implement the read-only interface; Dictionary does.
    /// </summary>
    protected override void SendEventToService(string eventName, IDictionary<string, object?>? properties, bool force)
    {
        Client.SendEvent(eventName, properties);
        Logger.LogEvent(ServiceName, eventName, properties as IReadOnlyDictionary<string, object?>);
        if (force) ForceSendEvents();
    }

    // An identifier goes once, and again under the "changed" name when it differs from the one stored last.
    private void SendIdIfNeeded(string id, string saveKey, string eventName, string updateEventName, string parameterName)
    {
        // Example with the AppsFlyer key: the first id "a1" finds no hash and goes as
        // "sdk_appsflyer_id"; "a1" again matches and sends nothing; "b2" then goes as
        // "sdk_appsflyer_id_changed". Only hashes are compared, so the previous identifier itself
        // is not needed.
        var stored = SaveUtility.HashExists(saveKey);
        if (stored && SaveUtility.GetHash(saveKey) == SaveUtility.StableHash(id)) return;
        SendEvent(stored ? updateEventName : eventName, new Dictionary<string, object?>(StringComparer.Ordinal) { [parameterName] = id }, force: true);
        // Saved after sending, so if SendEvent throws, the old state stays and the next call tries
        // again.
        SaveUtility.SaveHash(saveKey, id);
    }
}

/// <summary>
/// Binds the publisher analytics backend where the platform has the service's plugin, and registers its adapters
/// once it has started.
/// </summary>
public sealed class ZentricsInstaller : AbstractAnalyticsInstaller<ZentricsSettings, ZentricsService>
{
    public override bool IsEnabled => QuorventCore.Current.Environment.PublisherPlugin != null;

    /// <summary>
    /// Shared by the mediation and cross-promotion hooks: whichever runs first creates it, and both
    /// services get the same adapter.
    /// </summary>
    private ZentricsAdMediations? _adMediations;

    protected override void InstallAnalyticsMediationAds(IAnalyticsMediationAdsService service)
    {
        // The game service is needed because the ad adapters below take it in their constructors.
        // Without it, or without the backend, nothing is added here, not even the mediation
        // adapter.
        if (Service is not { } backend || AnalyticsManager?.AnalyticsGameService is not { } game) return;
        service.AddAnalyticsAdMediations(_adMediations ??= new ZentricsAdMediations(backend));
        InstallAnalyticsMediationAds(new ZentricsMediationBannerAds(game, backend), AdType.Banner);
        InstallAnalyticsMediationAds(new ZentricsMediationInterAds(game, backend), AdType.Interstitial);
        InstallAnalyticsMediationAds(new ZentricsMediationRewardedAds(game, backend), AdType.RewardedVideo);
    }

    protected override void InstallAnalyticsCrossPromoAds(IAnalyticsCrossPromoAdsService service)
    {
        // The cross-promotion adapters need no game service, so this hook works where the one
        // above returns early.
        if (Service is not { } backend) return;
        service.AddAnalyticsAdMediations(_adMediations ??= new ZentricsAdMediations(backend));
        InstallAnalyticsCrossPromoAds(new ZentricsCrossPromoBannerAds(backend), AdType.Banner);
        InstallAnalyticsCrossPromoAds(new ZentricsCrossPromoInGameAds(backend), AdType.InGameAds);
    }

    protected override void InstallAnalyticsGame(IAnalyticsGameService service)
    {
        if (Service is { } backend) service.AddAnalyticsGame(new ZentricsGame(service, backend));
    }

    protected override void InstallAnalyticsUser(IAnalyticsUserService service)
    {
        // Two adapters hang on this one hook: user events and conversions.
        if (Service is not { } backend) return;
        service.AddAnalyticsUser(new ZentricsUser(backend));
        service.AddAnalyticsConversion(new ZentricsConversion(backend));
    }

    protected override void InstallApplicationHealthAnalytics(IApplicationHealthAnalyticsService service)
    {
        if (Service is { } backend) service.AddApplicationHealthAnalytics(new ZentricsApplicationHealth(backend));
    }

    protected override void InstallDeepLinkAnalytics(IDeepLinkAnalyticsService service)
    {
        if (Service is { } backend) service.AddDeepLinkAnalytics(new ZentricsDeepLinkAnalytics(backend));
    }

    protected override void InstallRemotesAnalytics(IRemoteConfigAnalyticsService service)
    {
        // AddRemoteConfigAnalytics is called on the concrete dispatcher, so another implementation
        // of the interface gets no adapter, and no error is raised.
        if (Service is { } backend && service is RemoteConfigAnalyticsService dispatcher) dispatcher.AddRemoteConfigAnalytics(new ZentricsRemotes(backend));
    }
}

/// <summary>Registration hook of the publisher analytics backend, run after the first scene has loaded.</summary>
public static class ZentricsConfiguration
{
    public static void Configure() => Quorvent.ServiceLocator.AddInstaller(new ZentricsInstaller());
}

/// <summary>
/// Every level, failures too, never held back by the last completed level; each event carries "level_number" and
/// "level_id" (the number when the id is blank) before the caller's data.
/// </summary>
public sealed class ZentricsGame(IAnalyticsGameService service, IAnalytics analytics)
    : AbstractAnalyticsGame(service, analytics, AnalyticsOverridableModule.Zentrics)
{
    protected override bool IgnoreLastNotifiedLevelCompleteValue => true;

    protected override bool IsSendFailedLevelEventsEnabled => true;

    protected override string LevelStartEventName => ZentricsConstants.GameStartLevel;

    protected override string LevelCompleteEventName => ZentricsConstants.GameCompleteLevel;

    protected override string LevelFailEventName => ZentricsConstants.GameFailLevel;

    /// <summary>
    /// Together with MaxNotifyLevel below, this leaves no level out: a step of 1 and an upper bound
    /// no int can exceed.
    /// </summary>
    protected override int NotifyEveryNEvent => 1;

    protected override int MaxNotifyLevel => int.MaxValue;

    /// <summary>
    /// Only the data is changed on the way: the base gets the caller's entries merged behind the
    /// level's number and id, and the caller's dictionary is left untouched.
    /// </summary>
    public override void NotifyLevelStart(int level, string levelId, IDictionary<string, object?>? data) =>
        base.NotifyLevelStart(level, levelId, LevelProperties(level, levelId, data));

    public override void NotifyLevelCompleted(int level, string levelId, bool completed, IDictionary<string, object?>? data) =>
        base.NotifyLevelCompleted(level, levelId, completed, LevelProperties(level, levelId, data));

    public override void NotifyLevelContinue(int level, string levelId, IDictionary<string, object?>? data)
    {
        // The continue event is sent from here, with the level properties. The base call after it
        // gets the caller's data as it came, without them.
        Analytics.SendEvent(ZentricsConstants.GameContinueLevel, LevelProperties(level, levelId, data));
        base.NotifyLevelContinue(level, levelId, data);
    }

    public override void SendScreenShow(string screenName, int? levelNumber, IDictionary<string, object?>? data)
    {
        WarnWithoutLevel(nameof(SendScreenShow), screenName, levelNumber);
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal) { [CommonEventsConstants.ScreenParameter] = screenName };
        // The screen name is already in place, so an entry of the same key in the data is refused
        // and logged. The level number is set after the merge and therefore wins: with levelNumber
        // 7, a caller's own value under that key becomes 7. With a null levelNumber the caller's
        // value stays.
        Merge(properties, data);
        if (levelNumber != null) properties[CommonEventsConstants.LevelNumberParameter] = levelNumber.Value;
        Analytics.SendEvent(CommonEventsConstants.ScreenShowEvent, properties);
    }

    public override void SendScreenAction(string screenName, string screenActionName, int? levelNumber, IDictionary<string, object?>? data)
    {
        WarnWithoutLevel(nameof(SendScreenAction), screenName, levelNumber);
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [CommonEventsConstants.ScreenParameter] = screenName,
            [CommonEventsConstants.ActionParameter] = screenActionName,
        };
        // Same precedence as in SendScreenShow: screen and action cannot be replaced by the data,
        // while a level number given as argument replaces the data's.
        Merge(properties, data);
        if (levelNumber != null) properties[CommonEventsConstants.LevelNumberParameter] = levelNumber.Value;
        Analytics.SendEvent(CommonEventsConstants.ScreenActionEvent, properties);
    }

    /// <summary>
    /// Builds a new dictionary on each call. Level 12 with a blank id gives "level_number" 12 as a
    /// number and "level_id" "12" as text; with the id "forest" the second is "forest".
    /// </summary>
    private static Dictionary<string, object?> LevelProperties(int level, string levelId, IDictionary<string, object?>? data)
    {
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [ZentricsConstants.LevelNumber] = level,
            [ZentricsConstants.LevelId] = string.IsNullOrWhiteSpace(levelId) ? level.ToString(CultureInfo.InvariantCulture) : levelId,
        };
        Merge(properties, data);
        return properties;
    }

    /// <summary>
    /// Adds the caller's entries without overwriting. Keys are compared exactly, so "Level_Id" does
    /// not clash with "level_id" and both are kept.
    /// </summary>
    private static void Merge(Dictionary<string, object?> properties, IDictionary<string, object?>? data)
    {
        if (data == null) return;
        foreach (var (key, value) in data)
        {
            // On a clash the value already there stays, the key is logged as an error, and the
            // remaining entries are still added.
            if (!properties.TryAdd(key, value)) Quorvent.Logger.LogError("ZentricsGame already contain key " + key);
        }
    }

    /// <summary>
    /// Only warns; the event is sent all the same. The three screen names are matched exactly, in
    /// lower case.
    /// </summary>
    private static void WarnWithoutLevel(string operation, string screenName, int? levelNumber)
    {
        if (levelNumber == null && screenName is "game" or "win" or "lose")
            Quorvent.Logger.LogWarning(operation + ": Please pass level argument for " + screenName + " screen!");
    }
}

/// <summary>The start event as the base sends it, the SDK's start-up timings and the consent choice; no foreground event.</summary>
public sealed class ZentricsUser(IAnalytics analytics) : AbstractUserAnalytics(analytics)
{
    /// <summary>
    /// Left empty without calling the base, so coming to the foreground sends nothing to this
    /// backend.
    /// </summary>
    public override void SendAppForeground()
    {
    }

    public override void SendQuorventSdkInited(IQuorventInitInfo info)
    {
        base.SendQuorventSdkInited(info);
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [ZentricsConstants.TimeSinceStartup] = info.TimeSinceStartup,
            [ZentricsConstants.SdkInitTime] = info.InitTime,
        };
        // Sum of the user-dependent times of the modules. With a total of 5 and modules that
        // waited 2 and 0.5 for the user, "sdk_init_time_no_user" is 2.5.
        var userTime = 0f;
        var modules = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var module in info.ModuleInfos.Values)
        {
            var units = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var record in module.Records) units[record.Name] = record.Time;
            // Written after the records, so a record that happens to be named "init_time" is
            // replaced by the module's own total.
            units[ZentricsConstants.InitTime] = module.InitTime;
            var moduleUserTime = module.UserDependentTime;
            // A module that took 3, of which 2 depended on the user, gets "init_time_no_user" 1.
            // Without user time the key is left out, so its absence means the same as "init_time".
            if (moduleUserTime > 0) units[ZentricsConstants.InitTimeNoUser] = module.InitTime - moduleUserTime;
            userTime += moduleUserTime;
            modules[module.Name] = units;
        }
        // Left out when no module depended on the user; "sdk_init_time" then holds for both.
        if (userTime > 0) properties[ZentricsConstants.SdkInitTimeNoUser] = info.InitTime - userTime;
        if (modules.Count > 0) properties[ZentricsConstants.ModulesInfo] = modules;
        Analytics.SendEvent(ZentricsConstants.SdkInit, properties, force: true);
    }

    public override void SendCmpClosed(ICmpInfo info)
    {
        base.SendCmpClosed(info);
        // Sent after the base's own handling and forced, so the choice is flushed at once. The
        // time goes as text with two decimals and a point in whatever culture the device uses: 3.5
        // becomes "3.50".
        Analytics.SendEvent(ZentricsConstants.CmpChoice, new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [ZentricsConstants.Num] = info.Num,
            [ZentricsConstants.TcfString] = info.TcfString,
            [ZentricsConstants.AddtlConsents] = info.AdditionalConsents,
            [ZentricsConstants.Time] = info.Time.ToString("0.00", CultureInfo.InvariantCulture),
        }, force: true);
    }
}

/// <summary>
/// Adds nothing to the base; it only ties it to the backend passed in by InstallAnalyticsUser.
/// </summary>
public sealed class ZentricsConversion(IAnalytics analytics) : AbstractAnalyticsConversion(analytics);

/// <summary>
/// Likewise the base's behaviour alone, sent to the backend that InstallApplicationHealthAnalytics
/// passes in.
/// </summary>
public sealed class ZentricsApplicationHealth(IAnalytics analytics) : AbstractApplicationHealthAnalytics(analytics);

/// <summary>Deep links of the attribution service (by name, in any case) as "appsflyer_deeplink_received".</summary>
public sealed class ZentricsDeepLinkAnalytics(IAnalytics analytics) : AbstractDeepLinkAnalytics
{
    public override void SendDeepLinkReceived(string serviceName, IReadOnlyDictionary<string, object?> deepLink)
    {
        // The base sees the links of whichever service sent them; the name check applies only to
        // the event below.
        base.SendDeepLinkReceived(serviceName, deepLink);
        if (!string.Equals(serviceName, "appsflyer", StringComparison.OrdinalIgnoreCase)) return;
        // Copied because SendEvent takes a mutable dictionary and the link arrives as a read-only
        // one; the copy also keeps later additions out of the caller's data. The link must not be
        // null, or the copy throws.
        analytics.SendEvent(ZentricsConstants.AppsFlyerDeepLinkReceived, new Dictionary<string, object?>(deepLink, StringComparer.Ordinal));
    }
}

/// <summary>The remote-configuration events of the base, and the A/B groups handed to the client.</summary>
public sealed class ZentricsRemotes(IAnalytics analytics) : AbstractRemoteConfigAnalytics(analytics)
{
    public override void SetAbProperties(string remoteServiceAbbreviation, IReadOnlyDictionary<string, string> properties)
    {
        base.SetAbProperties(remoteServiceAbbreviation, properties);
        // A/B groups are not events, so they go through IZentrics instead of SendEvent.
        // ZentricsInstaller passes in ZentricsService, which implements it; with another
        // IAnalytics only the base call above takes effect.
        if (Analytics is IZentrics zentrics) zentrics.SetAbProperties(remoteServiceAbbreviation, properties);
    }
}
