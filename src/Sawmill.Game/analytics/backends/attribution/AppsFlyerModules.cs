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

    void SetAnalytics(IAppsFlyerAnalytics analytics);

    void SetAnalyticsGameService(IAnalyticsGameService service);

    bool TryGetGameAnalytics(out IAnalyticsGame? adapter);

    void SetAnalyticsUserService(IAnalyticsUserService service);

    bool TryGetUserAnalytics(out IAnalyticsUser? adapter);
}

/// <summary>Base of the modules: keeps what it is given and offers no adapter.</summary>
public abstract class AbstractAppsFlyerModule : IAppsFlyerModule
{
    protected IAppsFlyerListener? AppsFlyerListener { get; private set; }

    protected IAppsFlyerAnalytics? Analytics { get; private set; }

    protected IAnalyticsGameService? AnalyticsGameService { get; private set; }

    protected IAnalyticsUserService? AnalyticsUserService { get; private set; }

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

    public void SetAnalyticsGameService(IAnalyticsGameService service) => AnalyticsGameService = service;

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

/// <summary>The module every install has first: the level milestones and the conversion source.</summary>
public sealed class MainAppsFlyerModule : AbstractAppsFlyerModule
{
    private AppsFlyerConversionSource? _conversionSource;

    public override bool TryGetGameAnalytics(out IAnalyticsGame? adapter)
    {
        adapter = AnalyticsGameService != null && Analytics is IAnalytics backend ? new AppsFlyerAnalyticsGame(AnalyticsGameService, backend) : null;
        return adapter != null;
    }

    /// <summary>Registers the conversion source with the user dispatcher; the module has no user adapter.</summary>
    public override bool TryGetUserAnalytics(out IAnalyticsUser? adapter)
    {
        adapter = null;
        if (AnalyticsUserService != null && _conversionSource == null)
        {
            _conversionSource = new AppsFlyerConversionSource();
            AnalyticsUserService.RegisterConversionSource(_conversionSource);
        }
        return false;
    }
}

/// <summary>Level completions every fifth level up to the twentieth, as "af_level_achieved" and the level.</summary>
public sealed class AppsFlyerAnalyticsGame(IAnalyticsGameService service, IAnalytics analytics)
    : AbstractAnalyticsGame(service, analytics, AnalyticsOverridableModule.AppsFlyer)
{
    protected override bool IsSendFailedLevelEventsEnabled => false;

    protected override string LevelStartEventName => "";

    protected override string LevelCompleteEventName => AppsFlyerConstants.EventNames.LevelAchieved;

    protected override string LevelFailEventName => "";

    protected override int NotifyEveryNEvent => 5;

    protected override int MaxNotifyLevel => AppsFlyerConstants.MaxNotifyLevel;

    public override void NotifyLevelStart(int level, string levelId, IDictionary<string, object?>? data)
    {
    }

    protected override string GetLevelCompleteEventName(int level, bool completed) => LevelCompleteEventName + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// Every completed level as "af_level_achieved" with "af_level". The level is added to a copy of the caller's
/// data: the dispatcher hands every adapter the same dictionary, and the backends after this one must not see it.
/// </summary>
public sealed class AppsFlyerAnalyticsGameNew(IAnalyticsGameService service, IAnalytics analytics)
    : AbstractAnalyticsGame(service, analytics, AnalyticsOverridableModule.None)
{
    protected override bool IgnoreLastNotifiedLevelCompleteValue => true;

    protected override bool IsSendFailedLevelEventsEnabled => false;

    protected override string LevelStartEventName => "";

    protected override string LevelCompleteEventName => AppsFlyerConstants.EventNames.LevelAchieved;

    protected override string LevelFailEventName => "";

    protected override int NotifyEveryNEvent => 1;

    protected override int MaxNotifyLevel => int.MaxValue;

    public override void NotifyLevelStart(int level, string levelId, IDictionary<string, object?>? data)
    {
    }

    public override void NotifyLevelCompleted(int level, string levelId, bool completed, IDictionary<string, object?>? data)
    {
        var copy = data == null ? new Dictionary<string, object?>(StringComparer.Ordinal) : new Dictionary<string, object?>(data, StringComparer.Ordinal);
        copy[AppsFlyerConstants.Parameters.Level] = level;
        base.NotifyLevelCompleted(level, levelId, completed, copy);
    }
}

/// <summary>
/// Attributes a cross-promotion click and opens the promoted app's store page. Offline, the attributed link also
/// opens in the browser, on the link host of the settings: https only, the app's store id as the path and the
/// click's values form-encoded in order; without a host nothing opens.
/// </summary>
public sealed class AppsFlyerCrossPromoClickProcessor : ICrossPromoClickProcessor
{
    private IAppsFlyerListener? _appsFlyerListener;

    public void OnClick(CrossPromoAdActionParams click)
    {
        var map = ClickValues(click);
        var listener = Listener();
        QuorventCore.Current.Environment.AttributionClient?.AttributeAndOpenStore(click.PlatformAppId, click.CampaignName, map, listener?.SceneComponent);

        if (!QuorventCore.Current.Environment.IsInternetReachable())
        {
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
        if (host.Length == 0 || Uri.CheckHostName(host) is UriHostNameType.Unknown) return null;
        var query = string.Join("&", values.Select(p => WebUtility.UrlEncode(p.Key) + "=" + WebUtility.UrlEncode(p.Value)));
        return "https://" + host + "/" + Uri.EscapeDataString(appId) + (query.Length > 0 ? "?" + query : "");
    }

    internal static string ProductName => QuorventCore.Current.Runtime?.Platform.App.ProductName ?? "";

    private IAppsFlyerListener? Listener()
    {
        if (_appsFlyerListener != null) return _appsFlyerListener;
        _appsFlyerListener = Quorvent.ServiceLocator.Resolve<IAppsFlyerListener>();
        if (_appsFlyerListener != null) _appsFlyerListener.CrossPromoLinkGenerated += link => Quorvent.Logger.LogInfo("CrossPromo link: " + link);
        return _appsFlyerListener;
    }
}
