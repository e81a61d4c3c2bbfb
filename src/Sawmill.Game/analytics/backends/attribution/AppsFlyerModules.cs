/*
 * Supplies the attribution backend's modules, the adapters they hand out, and the cross-promotion
 * click handler. A module first receives its listener, backend and dispatcher services through
 * setters; its TryGet methods then build adapters from what has been stored. Level and ad-view
 * milestones leave as events through the backend given to the adapter, while ad revenue and
 * cross-promotion go straight to the current environment's attribution client and are skipped when
 * there is none. The click processor stands apart from the modules and resolves the listener from
 * the service locator itself.
 */
using System.Globalization;
using System.Net;
using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Analytics.AppsFlyer;

/// <summary>An attribution module: set up with the backend and asked for adapters as each install hook runs.</summary>
public interface IAppsFlyerModule
{
    void Install();

    void Init();

    void Start();

    void SetDebug(bool isDebug);

    void SetAppsFlyerListener(IAppsFlyerListener listener);

    /// <summary>
    /// The main module's mediation and level adapters also need this object to implement
    /// IAnalytics; one that does not leaves them without an adapter.
    /// </summary>
    void SetAnalytics(IAppsFlyerAnalytics analytics);

    void SetAnalyticsMediationAdsService(IAnalyticsMediationAdsService service);

    /// <summary>
    /// A false result comes with a null adapter and means that nothing is offered for this ad type,
    /// or that what the adapter needs has not been set yet.
    /// </summary>
    bool TryGetMediationAdsAnalytics(AdType adType, out IAnalyticsMediationAds? adapter);

    void SetAnalyticsCrossPromoService(IAnalyticsCrossPromoAdsService service);

    bool TryGetCrossPromoAnalytics(AdType adType, out IAnalyticsCrossPromoAds? adapter);

    void SetAnalyticsGameService(IAnalyticsGameService service);

    bool TryGetGameAnalytics(out IAnalyticsGame? adapter);

    void SetAnalyticsUserService(IAnalyticsUserService service);

    /// <summary>
    /// False does not mean that nothing happened: MainAppsFlyerModule registers its conversion
    /// source during this call and still returns false, so the call matters even to a caller that
    /// expects no adapter.
    /// </summary>
    bool TryGetUserAnalytics(out IAnalyticsUser? adapter);
}

/// <summary>Base of the modules: keeps what it is given and offers no adapter.</summary>
public abstract class AbstractAppsFlyerModule : IAppsFlyerModule
{
    /// <summary>
    /// Null until the matching setter has run, as are the properties below, so subclasses must test
    /// them before use. A setter replaces the stored value but does not touch adapters already
    /// built from the earlier one.
    /// </summary>
    protected IAppsFlyerListener? AppsFlyerListener { get; private set; }

    protected IAppsFlyerAnalytics? Analytics { get; private set; }

    protected IAnalyticsMediationAdsService? AnalyticsMediationAdsService { get; private set; }

    protected IAnalyticsCrossPromoAdsService? AnalyticsCrossPromoAdsService { get; private set; }

    protected IAnalyticsGameService? AnalyticsGameService { get; private set; }

    protected IAnalyticsUserService? AnalyticsUserService { get; private set; }

    /// <summary>
    /// The lifecycle stages are empty rather than abstract, so a module overrides just those it
    /// needs; MainAppsFlyerModule overrides none of them.
    /// </summary>
    public virtual void Install()
    {
    }

    public virtual void Init()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void SetDebug(bool isDebug)
    {
    }

    public void SetAppsFlyerListener(IAppsFlyerListener listener) => AppsFlyerListener = listener;

    public void SetAnalytics(IAppsFlyerAnalytics analytics) => Analytics = analytics;

    public void SetAnalyticsMediationAdsService(IAnalyticsMediationAdsService service) => AnalyticsMediationAdsService = service;

    public void SetAnalyticsCrossPromoService(IAnalyticsCrossPromoAdsService service) => AnalyticsCrossPromoAdsService = service;

    public void SetAnalyticsGameService(IAnalyticsGameService service) => AnalyticsGameService = service;

    /// <summary>
    /// Offering nothing is the default for the TryGet methods, so a new module overrides just the
    /// kinds of adapter it really has.
    /// </summary>
    public virtual bool TryGetMediationAdsAnalytics(AdType adType, out IAnalyticsMediationAds? adapter)
    {
        adapter = null;
        return false;
    }

    public virtual bool TryGetCrossPromoAnalytics(AdType adType, out IAnalyticsCrossPromoAds? adapter)
    {
        adapter = null;
        return false;
    }

    public void SetAnalyticsUserService(IAnalyticsUserService service) => AnalyticsUserService = service;

    public virtual bool TryGetGameAnalytics(out IAnalyticsGame? adapter)
    {
        adapter = null;
        return false;
    }

    public virtual bool TryGetUserAnalytics(out IAnalyticsUser? adapter)
    {
        adapter = null;
        return false;
    }
}

/// <summary>The module every install has first: the level milestones, the ad adapters and the conversion source.</summary>
public sealed class MainAppsFlyerModule : AbstractAppsFlyerModule
{
    /// <summary>
    /// Doubles as the mark that registration has been done, which keeps a repeated
    /// TryGetUserAnalytics from registering a second source.
    /// </summary>
    private AppsFlyerConversionSource? _conversionSource;
    /// <summary>
    /// Kept so that the supported ad types get the same object and the overrides are read once.
    /// </summary>
    private AppsFlyerAnalyticsMediationAds? _analyticsMediationAds;
    private AppsFlyerAnalyticsCrossPromoAds? _analyticsCrossPromoAds;

    /// <summary>One shared adapter for rewarded videos, interstitials and banners.</summary>
    public override bool TryGetMediationAdsAnalytics(AdType adType, out IAnalyticsMediationAds? adapter)
    {
        adapter = null;
        // AdType.InGameAds is turned away here, although TryGetCrossPromoAnalytics accepts it; the
        // two methods support different sets of types.
        if (adType is not (AdType.RewardedVideo or AdType.Interstitial or AdType.Banner)) return false;
        // While the service or the backend is missing the field stays null and the method returns
        // false, so a later call, made after the setters, can still succeed. Once built, the
        // adapter keeps the service and backend it was given.
        if (_analyticsMediationAds == null && AnalyticsMediationAdsService != null && Analytics is IAnalytics backend)
        {
            _analyticsMediationAds = new AppsFlyerAnalyticsMediationAds(AnalyticsMediationAdsService, backend);
        }
        adapter = _analyticsMediationAds;
        return adapter != null;
    }

    /// <summary>One shared adapter for the cross-promotion banner and in-game ads.</summary>
    public override bool TryGetCrossPromoAnalytics(AdType adType, out IAnalyticsCrossPromoAds? adapter)
    {
        adapter = null;
        if (adType is not (AdType.Banner or AdType.InGameAds)) return false;
        // This adapter takes no service or backend, so for the two accepted types the call
        // succeeds even before any setter has run.
        adapter = _analyticsCrossPromoAds ??= new AppsFlyerAnalyticsCrossPromoAds();
        return true;
    }

    public override bool TryGetGameAnalytics(out IAnalyticsGame? adapter)
    {
        // Unlike the ad adapters, the level adapter is not cached: each successful call returns a
        // new one, so a caller should ask once and keep the result.
        adapter = AnalyticsGameService != null && Analytics is IAnalytics backend ? new AppsFlyerAnalyticsGame(AnalyticsGameService, backend) : null;
        return adapter != null;
    }

    /// <summary>Registers the conversion source with the user dispatcher; the module has no user adapter.</summary>
    public override bool TryGetUserAnalytics(out IAnalyticsUser? adapter)
    {
        adapter = null;
        // Without a user service nothing is created, which leaves the registration open for a
        // later call.
        if (AnalyticsUserService != null && _conversionSource == null)
        {
            _conversionSource = new AppsFlyerConversionSource();
            AnalyticsUserService.RegisterConversionSource(_conversionSource);
        }
        return false;
    }
}

/// <summary>The attribution backend's level adapters: completions only, as "af_level_achieved", never a start or a failure.</summary>
public abstract class AbstractAppsFlyerAnalyticsGame(IAnalyticsGameService service, IAnalytics analytics, AnalyticsOverridableModule module)
    : AbstractAnalyticsGame(service, analytics, module)
{
    /// <summary>
    /// Level failures are switched off here, and level starts are dropped by the empty
    /// NotifyLevelStart below, which leaves completions as what gets reported.
    /// </summary>
    protected override bool IsSendFailedLevelEventsEnabled => false;

    protected override string LevelStartEventName => "";

    protected override string LevelCompleteEventName => AppsFlyerConstants.EventNames.LevelAchieved;

    protected override string LevelFailEventName => "";

    /// <summary>
    /// Deliberately does not call the base method, so a level start goes no further than this
    /// adapter.
    /// </summary>
    public override void NotifyLevelStart(int level, string levelId, IDictionary<string, object?>? data)
    {
    }
}

/// <summary>Level completions every fifth level up to the twentieth, as "af_level_achieved" and the level.</summary>
public sealed class AppsFlyerAnalyticsGame(IAnalyticsGameService service, IAnalytics analytics)
    : AbstractAppsFlyerAnalyticsGame(service, analytics, AnalyticsOverridableModule.AppsFlyer)
{
    protected override int NotifyEveryNEvent => 5;

    protected override int MaxNotifyLevel => AppsFlyerConstants.MaxNotifyLevel;

    /// <summary>
    /// The level becomes part of the event name: level 10 puts "10" after the base name.
    /// AppsFlyerAnalyticsGameNew instead keeps one name and carries the level as a parameter.
    /// </summary>
    protected override string GetLevelCompleteEventName(int level, bool completed) => LevelCompleteEventName + level.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Every completed level as "af_level_achieved" with "af_level". The level is added to a copy of the caller's
/// data: the dispatcher hands every adapter the same dictionary, and the backends after this one must not see it.
/// </summary>
public sealed class AppsFlyerAnalyticsGameNew(IAnalyticsGameService service, IAnalytics analytics)
    : AbstractAppsFlyerAnalyticsGame(service, analytics, AnalyticsOverridableModule.None)
{
    protected override bool IgnoreLastNotifiedLevelCompleteValue => true;

    protected override int NotifyEveryNEvent => 1;

    /// <summary>
    /// With a step of 1 and this ceiling, no level is too high to be reported, in contrast to the
    /// capped milestones of AppsFlyerAnalyticsGame.
    /// </summary>
    protected override int MaxNotifyLevel => int.MaxValue;

    public override void NotifyLevelCompleted(int level, string levelId, bool completed, IDictionary<string, object?>? data)
    {
        // Null data becomes an empty dictionary, so the level is still sent when the caller has
        // nothing to add.
        var copy = data == null ? new Dictionary<string, object?>(StringComparer.Ordinal) : new Dictionary<string, object?>(data, StringComparer.Ordinal);
        // The indexer overwrites a level entry the caller may have supplied, where Add would throw
        // on the duplicate key.
        copy[AppsFlyerConstants.Parameters.Level] = level;
        base.NotifyLevelCompleted(level, levelId, completed, copy);
    }
}

/// <summary>
/// Fully watched rewarded videos and interstitials at their milestones, and every paid impression as the SDK's ad
/// revenue (no event, so no filter applies).
/// </summary>
public sealed class AppsFlyerAnalyticsMediationAds : AbstractAnalyticsMediationAds
{
    /// <summary>
    /// These numbers go to the attribution client unchanged through LogAdRevenue, so they must
    /// agree with the numbering it expects.
    /// </summary>
    public const int IronSourceNetwork = 2;
    public const int AppLovinNetwork = 3;
    public const int CustomNetwork = 13;

    /// <summary>
    /// Null means that no override entry exists, whereas an entry with an empty list gives an empty
    /// set; IsShouldNotify receives the difference. Both sets are filled in the constructor, so
    /// later configuration changes do not reach an existing adapter.
    /// </summary>
    private readonly IReadOnlySet<int>? _rewardedEventsOverride;
    private readonly IReadOnlySet<int>? _interstitialEventsOverride;

    public AppsFlyerAnalyticsMediationAds(IAnalyticsMediationAdsService service, IAnalytics analytics)
        : base(service, analytics)
    {
        var overrides = GetConstantsOverride(AnalyticsOverridableModule.AppsFlyer);
        if (overrides == null) return;
        _rewardedEventsOverride = overrides.RewardedEventsOverride.ToHashSet();
        _interstitialEventsOverride = overrides.InterstitialEventsOverride.ToHashSet();
    }

    public override void SendAdFullyWatched(IMediationAdActionParams p)
    {
        // The parameters just select the ad type; the number in the event name is the service's
        // own count of full views, read at this moment.
        switch (p.AdType)
        {
            case AdType.RewardedVideo:
                SendMilestone(AppsFlyerConstants.EventNames.RewardedWatched, AnalyticsMediationAdsService.GetFullViewsCount(AdType.RewardedVideo),
                    AppsFlyerConstants.MaxRewardedVideosCount, _rewardedEventsOverride);
                break;
            case AdType.Interstitial:
                SendMilestone(AppsFlyerConstants.EventNames.InterWatched, AnalyticsMediationAdsService.GetFullViewsCount(AdType.Interstitial),
                    AppsFlyerConstants.MaxInterstitialsCount, _interstitialEventsOverride);
                break;
            // Banners end up here if reported as fully watched, because this adapter is also
            // handed out for them; they have no milestone, so a warning is all that results.
            default:
                Quorvent.Logger.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0}: Not supported AdType ({1})", nameof(AppsFlyerAnalyticsMediationAds), p.AdType));
                break;
        }
    }

    public override void SendAdImpressionReceived(IMediationAdActionParams p)
    {
        var network = MediationNetworkOf(p.MediationName);
        // An unknown mediation is logged as an error but its revenue is still sent under
        // CustomNetwork. "Editor" maps to the same number without the error. Since names are
        // matched by case, "ironSource" counts as unknown.
        if (network == CustomNetwork && p.MediationName != "Editor") Quorvent.Logger.LogError("Not supported mediation: " + p.MediationName + ".");
        Quorvent.Logger.LogEvent(AppsFlyerConstants.ServiceName, string.Format(CultureInfo.InvariantCulture,
            "Revenue: Format: {0}, Mediation: {1}, AdNetwork: {2}, Revenue: {3}", p.AdType, p.MediationName, p.AdNetworkName, p.Revenue), (string?)null);
        // The currency is fixed and no conversion takes place, so Revenue must already be in US
        // dollars. Without a client the call is skipped, though the log line above has been
        // written.
        QuorventCore.Current.Environment.AttributionClient?.LogAdRevenue(p.AdNetworkName, network, "USD", p.Revenue);
    }

    /// <summary>The SDK's mediation network of a mediation name: exact and case-sensitive, the custom one otherwise.</summary>
    public static int MediationNetworkOf(string? mediationName) => mediationName switch
    {
        "IronSource" => IronSourceNetwork,
        "AppLovin" => AppLovinNetwork,
        _ => CustomNetwork,
    };

    private void SendMilestone(string eventName, int count, int max, IReadOnlySet<int>? overrideCounts)
    {
        // The count is part of the name and the event has no parameters: a count of 5 that passes
        // IsShouldNotify sends the prefix followed by "5".
        if (IsShouldNotify(count, max, overrideCounts)) Analytics.SendEvent(eventName + count.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Cross-promotion impressions, recorded by the SDK for the promoted app and campaign.</summary>
public sealed class AppsFlyerAnalyticsCrossPromoAds : AbstractAnalyticsCrossPromoAds
{
    public override void SendAdImpressionReceived(CrossPromoAdActionParams p)
    {
        // The promoted app and the campaign are left out of these values because the client takes
        // them as arguments of their own.
        var values = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [AppsFlyerConstants.Parameters.AdType] = p.AdTypeName,
            [AppsFlyerConstants.Parameters.AdName] = p.CreativeName,
            [AppsFlyerConstants.Parameters.AdId] = p.CreativeId,
            [AppsFlyerConstants.Parameters.AdSource] = AppsFlyerCrossPromoClickProcessor.ProductName,
        };
        QuorventCore.Current.Environment.AttributionClient?.RecordCrossPromoteImpression(p.PlatformAppId, p.CampaignName, values);
        // The log has no separate arguments for app and campaign, so they are put into a second
        // dictionary together with the values sent to the client.
        var logged = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [AppsFlyerConstants.Parameters.PromotedApp] = p.PlatformAppId,
            [AppsFlyerConstants.Parameters.AdCampaign] = p.CampaignName,
        };
        foreach (var (key, value) in values) logged[key] = value;
        Quorvent.Logger.LogEvent(AppsFlyerConstants.ServiceName, AppsFlyerConstants.EventNames.CrossPromotionImpression, logged);
    }
}

/// <summary>
/// Attributes a cross-promotion click and opens the promoted app's store page. Offline, the attributed link also
/// opens in the browser, on the link host of the settings: https only, the app's store id as the path and the
/// click's values form-encoded in order; without a host nothing opens.
/// </summary>
public sealed class AppsFlyerCrossPromoClickProcessor : ICrossPromoClickProcessor
{
    /// <summary>
    /// Stays set once resolved, even after the listener is destroyed; SceneComponent then returns
    /// null, and clicks are attributed without a callback receiver.
    /// </summary>
    private IAppsFlyerListener? _appsFlyerListener;

    public void OnClick(CrossPromoAdActionParams click)
    {
        // One map serves the client, the offline link and the log, so the three report the same
        // values.
        var map = ClickValues(click);
        var listener = Listener();
        QuorventCore.Current.Environment.AttributionClient?.AttributeAndOpenStore(click.PlatformAppId, click.CampaignName, map, listener?.SceneComponent);

        // This is an addition to the call above, which runs whether or not the network can be
        // reached.
        if (!QuorventCore.Current.Environment.IsInternetReachable())
        {
            // Missing settings and a missing host both become an empty host, for which OfflineLink
            // returns null and just an info line is written.
            var host = Quorvent.ServiceLocator.Resolve<AppsFlyerSettings>()?.LinkHost ?? "";
            var url = OfflineLink(host, click.PlatformAppId, map);
            if (url == null) Quorvent.Logger.LogInfo("CrossPromo: no attribution link host is set; the offline store link is not opened");
            else QuorventCore.Current.Environment.UrlOpener.Open(url, QuorventCore.Current.Environment.Log);
        }
        Quorvent.Logger.LogEvent(AppsFlyerConstants.ServiceName, AppsFlyerConstants.EventNames.CrossPromotion, map);
    }

    /// <summary>The click's values in their order: ad set, ad, ad id, campaign, site.</summary>
    public static Dictionary<string, string> ClickValues(CrossPromoAdActionParams click) => new(StringComparer.Ordinal)
    {
        [AppsFlyerConstants.Parameters.AdType] = click.AdTypeName,
        [AppsFlyerConstants.Parameters.AdName] = click.CreativeName,
        [AppsFlyerConstants.Parameters.AdId] = click.CreativeId,
        [AppsFlyerConstants.Parameters.AdCampaign] = click.CampaignName,
        [AppsFlyerConstants.Parameters.AdSource] = ProductName,
    };

    /// <summary>"https://host/appId?k=v&amp;…", or none when the host is empty or not a plain host name.</summary>
    public static string? OfflineLink(string host, string appId, IReadOnlyDictionary<string, string> values)
    {
        host = host.Trim();
        // Whatever is not a bare host name yields no link, for example a value that already
        // contains a scheme or a slash, since the scheme and path are added below.
        if (host.Length == 0 || Uri.CheckHostName(host) is UriHostNameType.Unknown) return null;
        // Query and path are escaped differently: a space in a value becomes "+", while a space in
        // the app id becomes "%20". A null value leaves its key with a bare "=".
        var query = string.Join("&", values.Select(p => WebUtility.UrlEncode(p.Key) + "=" + WebUtility.UrlEncode(p.Value)));
        return "https://" + host + "/" + Uri.EscapeDataString(appId) + (query.Length > 0 ? "?" + query : "");
    }

    internal static string ProductName => QuorventCore.Current.Runtime?.Platform.App.ProductName ?? "";

    private IAppsFlyerListener? Listener()
    {
        // Just a found listener is cached, so when none is bound yet the next click looks again.
        if (_appsFlyerListener != null) return _appsFlyerListener;
        _appsFlyerListener = Quorvent.ServiceLocator.Resolve<IAppsFlyerListener>();
        // Reached once per found listener thanks to the cache above; subscribing on each click
        // would log the same link several times.
        if (_appsFlyerListener != null) _appsFlyerListener.CrossPromoLinkGenerated += link => Quorvent.Logger.LogInfo("CrossPromo link: " + link);
        return _appsFlyerListener;
    }
}
