/*
 * Turns the steps of ads and of the mediation's start into named events with a parameter
 * dictionary, and hands them to one backend's IAnalytics. The counter base does the work for
 * mediated ads: a step builds a fresh dictionary, adds the sequence number and other entries, and
 * sends it. The interstitial and rewarded classes supply names and a hold time, while the banner
 * class also replaces the counting. Number, Retry and the table of held "needed" reports belong to
 * one adapter instance, and an event carries what they hold at that moment, so steps must arrive
 * in the ad's real order. The simple base and the mediation-level base count nothing.
 */
using System.Globalization;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>
/// Base of a backend's simple ad adapter: every step does nothing until overridden. Offers the milestone rule that
/// the attribution and cloud backends share for fully watched ads.
/// </summary>
public abstract class AbstractAnalyticsMediationAds : IAnalyticsMediationAds
{
    public const int NotifyEveryNAds = 5;

    protected AbstractAnalyticsMediationAds(IAnalyticsMediationAdsService analyticsMediationAdsService, IAnalytics analytics)
    {
        AnalyticsMediationAdsService = analyticsMediationAdsService;
        Analytics = analytics;
    }

    /// <summary>
    /// The empty steps below use neither this nor Analytics; both are kept for the overrides of a
    /// backend.
    /// </summary>
    protected IAnalyticsMediationAdsService AnalyticsMediationAdsService { get; }

    protected IAnalytics Analytics { get; }

    /// <summary>
    /// The bodies are empty, so an override need not call its base. A step added to the interface
    /// needs an empty body here too, or each simple adapter has to implement it itself.
    /// </summary>
    public virtual void SendAdRequested(IMediationAdActionParams p) { }
    public virtual void SendAdLoaded(IMediationAdActionParams p) { }
    public virtual void SendAdLoadFailed(IMediationAdActionParams p) { }
    public virtual void SendAdTryShow(IMediationAdActionParams p) { }
    public virtual void SendAdShow(IMediationAdActionParams p) { }
    public virtual void SendAdShowFailed(IMediationAdActionParams p) { }
    public virtual void SendAdNeeded(IMediationAdActionParams p) { }
    public virtual void SendAdFullyWatched(IMediationAdActionParams p) { }
    public virtual void SendAdClosed(IMediationAdActionParams p) { }
    public virtual void SendAdClicked(IMediationAdActionParams p) { }
    public virtual void SendAdImpressionReceived(IMediationAdActionParams p) { }

    /// <summary>With an override: exactly the counts it lists. Without: every fifth count up to <paramref name="max"/>.</summary>
    public static bool IsShouldNotify(int count, int max, IReadOnlySet<int>? overrideCounts)
    {
        // An empty set still counts as an override: nothing passes then, and max is not looked at.
        if (overrideCounts != null) return overrideCounts.Contains(count);
        // With max 12 the counts 5 and 10 pass, 7 fails the remainder and 15 fails the limit. The
        // limit itself is included, so max 10 still lets 10 through. A count of 0 passes as well,
        // unless max is negative.
        return count % NotifyEveryNAds == 0 && count <= max;
    }

    /// <summary>The override entry of <paramref name="module"/> when the build's override asset has one for it.</summary>
    public static AnalyticsEventsOverrideData? GetConstantsOverride(AnalyticsOverridableModule module)
    {
        var overrides = AnalyticsEventsOverrideSettings.Load();
        // A missing asset and an asset without this module look the same to the caller: both give
        // null. The entry is read only after the module was found to be overridden.
        if (overrides == null || !overrides.IsModuleOverridden(module)) return null;
        return overrides.GetOverrideSettings(module);
    }
}

/// <summary>One "needed" report that was sent, kept to hold back its repeats.</summary>
public readonly record struct AdNeededEventLog(double TimeStamp, string Mediation, string Placement, bool IsAdCached);

/// <summary>
/// Base of the counter family: turns the steps of one kind of mediated ad into its events, with a sequence number
/// ("num", from 1) and a count of failed loads since the last success ("retry", from 0), both per launch. A
/// repeated "needed" report is held back for a while; every level event ends that.
/// </summary>
public abstract class AbstractAnalyticsMediationAdsWithCounters : IAnalyticsMediationAds
{
    public const float AdNeededEventDelaySeconds = 60f;

    /// <summary>
    /// Holds the last report that was sent for each pair of mediation and placement, so one
    /// placement never holds back another. No lock guards it or the counters, so the ad steps and
    /// the level event have to come on one thread.
    /// </summary>
    private readonly Dictionary<(string Mediation, string Placement), AdNeededEventLog> _lastAdNeededLogByMediation = new();

    protected AbstractAnalyticsMediationAdsWithCounters(IAnalyticsGameService analyticsGameService, IAnalytics analytics)
    {
        Analytics = analytics;
        // The handler is never detached here, so the service keeps this adapter reachable, and a
        // clear can come between any two steps.
        analyticsGameService.OnAnyEventSent += ResetAdNeededLogs;
    }

    protected IAnalytics Analytics { get; }

    /// <summary>Failed loads since the last success.</summary>
    public int Retry { get; protected set; }

    /// <summary>Sequence number of the current ad.</summary>
    public int Number { get; protected set; } = 1;

    /// <summary>
    /// These keys are virtual, so a backend can rename an entry without rebuilding an event. They
    /// must stay distinct within one event: two keys with the same text would leave only the value
    /// written last.
    /// </summary>
    protected virtual string MediationParameter => "med";
    protected virtual string RetryParameter => "retry";
    protected virtual string NumberParameter => "num";
    protected virtual string ErrorCodeParameter => "errcode";
    protected virtual string ErrorTextParameter => "errtext";
    protected virtual string AdInCacheParameter => "ad_in_cache";
    protected virtual string PlacementParameter => "placement";
    protected virtual string RevenueParameter => "revenue";
    protected virtual string CreativeIdParameter => "creative_id";
    protected virtual string AdNetworkParameter => "ad_network";
    protected virtual string VolumeMusicValueParameter => "volume_music_value";
    protected virtual string VolumeMusicMutedParameter => "volume_music_muted";

    protected abstract string RequestedEventName { get; }
    protected abstract string LoadedEventName { get; }
    protected abstract string LoadFailedEventName { get; }
    protected abstract string ImpressionEventName { get; }
    protected abstract string ClickedEventName { get; }
    protected abstract string NeededEventName { get; }
    protected abstract string TryShowEventName { get; }
    protected abstract string ShowEventName { get; }
    protected abstract string ShowFailedEventName { get; }
    protected abstract string ClosedEventName { get; }

    /// <summary>None: a fully watched ad of this kind sends nothing.</summary>
    protected virtual string? FullyWatchedEventName => null;

    /// <summary>How long a repeated "needed" report is held back, in seconds.</summary>
    protected virtual float AdNeededDelaySeconds => AdNeededEventDelaySeconds;

    /// <summary>Monotonic seconds: a wall clock set back or forward must not shorten or lengthen the hold.</summary>
    protected virtual double MonotonicNow => QuorventCore.Current.RealtimeSinceStartup;

    public virtual void SendAdRequested(IMediationAdActionParams p)
    {
        // The three flags ask for impression data, mediation and ad network, in that order. A
        // request and a failed load ask for the mediation alone, so they carry no ad_network
        // entry.
        var parameters = CreateParameters(p, false, true, false);
        parameters[NumberParameter] = Number;
        parameters[RetryParameter] = Retry;
        Send(RequestedEventName, parameters);
    }

    public virtual void SendAdLoaded(IMediationAdActionParams p)
    {
        var parameters = CreateParameters(p, false, true, true);
        parameters[NumberParameter] = Number;
        // A successful load reports the failures before it but does not clear them; for this base
        // that happens at the close. After two failed loads this event says retry 2.
        parameters[RetryParameter] = Retry;
        parameters[RevenueParameter] = p.Revenue;
        parameters[CreativeIdParameter] = p.CreativeId;
        Send(LoadedEventName, parameters);
    }

    public virtual void SendAdLoadFailed(IMediationAdActionParams p)
    {
        var parameters = CreateParameters(p, false, true, false);
        parameters[NumberParameter] = Number;
        parameters[RetryParameter] = Retry;
        parameters[ErrorCodeParameter] = p.ErrorCode;
        parameters[ErrorTextParameter] = p.ErrorMessage;
        Send(LoadFailedEventName, parameters);
        // Counted after the send, so an event tells how many failures came before it: the first
        // failed load reports retry 0, the second 1, and the request after them 2.
        Retry++;
    }

    public virtual void SendAdNeeded(IMediationAdActionParams p)
    {
        // Time and cache state are read once, so the check, the event and the stored record agree.
        // Any result type other than NotAvailable counts as cached.
        var record = new AdNeededEventLog(MonotonicNow, p.MediationName, p.Placement, p.ActionResultType != AdActionResultType.NotAvailable);
        var key = (record.Mediation, record.Placement);
        // A report is held back only when it is recent and its cache state has not changed. With a
        // hold of 60 s and a report sent at 0 s, a repeat at exactly 60 s is still held and one at
        // 61 s goes out. If the ad was cached at 0 s and is not at 10 s, the second report goes
        // out at once and becomes the one that later reports are compared with.
        if (_lastAdNeededLogByMediation.TryGetValue(key, out var last)
            && string.Equals(last.Mediation, record.Mediation, StringComparison.Ordinal)
            && string.Equals(last.Placement, record.Placement, StringComparison.Ordinal)
            && record.TimeStamp - last.TimeStamp <= AdNeededDelaySeconds
            && last.IsAdCached == record.IsAdCached)
        {
            // The old record stays as it is, so the hold runs from the last report sent, not from
            // the last attempt. Reports at 0, 50 and 61 s send the first and the third; renewing
            // the time here would let frequent repeats stay silent for good.
            return;
        }

        var parameters = CreateParameters(p, false, true, false);
        parameters[NumberParameter] = Number;
        parameters[AdInCacheParameter] = record.IsAdCached ? 1 : 0;
        parameters[PlacementParameter] = p.Placement;
        Send(NeededEventName, parameters);
        // Stored after the send: should the send itself lead to a clear of the table, this record
        // still survives it, and a send that throws leaves no record to hold back the next try.
        _lastAdNeededLogByMediation[key] = record;
    }

    public virtual void SendAdTryShow(IMediationAdActionParams p)
    {
        var parameters = CreateParameters(p, false, true, true);
        parameters[NumberParameter] = Number;
        parameters[PlacementParameter] = p.Placement;
        parameters[CreativeIdParameter] = p.CreativeId;
        // Sent as text with two decimals and a point whatever the device's culture, so a volume of
        // 0.5 is "0.50" and never "0,50".
        parameters[VolumeMusicValueParameter] = Math.Round(SoundUtility.Volume, 2).ToString("0.00", CultureInfo.InvariantCulture);
        parameters[VolumeMusicMutedParameter] = SoundUtility.IsMuted;
        Send(TryShowEventName, parameters);
    }

    public virtual void SendAdShow(IMediationAdActionParams p) => Send(ShowEventName, ShownParameters(p));

    /// <summary>
    /// Neither counter moves on a failed show. If ad 3 fails to show, the next request still
    /// reports num 3.
    /// </summary>
    public virtual void SendAdShowFailed(IMediationAdActionParams p)
    {
        var parameters = CreateParameters(p, false, true, true);
        parameters[NumberParameter] = Number;
        parameters[PlacementParameter] = p.Placement;
        parameters[ErrorCodeParameter] = p.ErrorCode;
        parameters[ErrorTextParameter] = p.ErrorMessage;
        parameters[CreativeIdParameter] = p.CreativeId;
        Send(ShowFailedEventName, parameters);
    }

    public virtual void SendAdFullyWatched(IMediationAdActionParams p)
    {
        // Without a name the step ends here and no parameters are built. The number stays, so this
        // event shares it with the show, provided it comes before the close.
        if (FullyWatchedEventName is { } name) Send(name, ShownParameters(p));
    }

    public virtual void SendAdClosed(IMediationAdActionParams p)
    {
        Send(ClosedEventName, ShownParameters(p));
        // Both counters change only after the close was sent, so it carries the same number as the
        // show. Closing ad 3 reports num 3, and the next request reports num 4 with retry 0. A
        // step of the old ad that arrives later would already carry 4.
        Retry = 0;
        Number++;
    }

    /// <summary>
    /// The only ad step in this base that is sent forced; a backend filter can still drop it.
    /// </summary>
    public virtual void SendAdClicked(IMediationAdActionParams p) => Send(ClickedEventName, ShownParameters(p), true);

    public virtual void SendAdImpressionReceived(IMediationAdActionParams p)
    {
        var parameters = CreateParameters(p, true, true, false);
        // Written after the impression entries, so number and creative id replace entries of the
        // same name that came with the impression data.
        parameters[NumberParameter] = Number;
        parameters[CreativeIdParameter] = p.CreativeId;
        Send(ImpressionEventName, parameters);
    }

    /// <summary>
    /// A fresh set: the mediation when asked, then either every impression entry (and nothing more) or the network
    /// when asked.
    /// </summary>
    protected Dictionary<string, object?> CreateParameters(IMediationAdActionParams p, bool includeImpressionData, bool includeMediation, bool includeAdNetwork)
    {
        // A new dictionary for each event, because the callers add to it and then hand it on. A
        // shared one would let a later event change the entries of an earlier one.
        var parameters = new Dictionary<string, object?>();
        if (includeMediation) parameters[MediationParameter] = p.MediationName;
        if (includeImpressionData)
        {
            // Written over the mediation entry, so an impression entry with the same key wins.
            foreach (var (key, value) in p.GetImpressionParameters()) parameters[key] = value;
            return parameters;
        }
        if (includeAdNetwork) parameters[AdNetworkParameter] = p.AdNetworkName;
        return parameters;
    }

    /// <summary>
    /// Returns nothing about the outcome: the backend may drop the event, yet the counters and the
    /// "needed" hold move on as if it had gone out. Numbers seen at a backend can therefore have
    /// gaps.
    /// </summary>
    protected void Send(string eventName, IDictionary<string, object?>? parameters, bool force = false) =>
        Analytics.SendEvent(eventName, parameters, force);

    /// <summary>
    /// Shared by show, fully watched, close and click, so an entry added here reaches all of them,
    /// the banner's click included. The banner's show and close build their own set.
    /// </summary>
    private Dictionary<string, object?> ShownParameters(IMediationAdActionParams p)
    {
        var parameters = CreateParameters(p, false, true, true);
        parameters[NumberParameter] = Number;
        parameters[PlacementParameter] = p.Placement;
        parameters[CreativeIdParameter] = p.CreativeId;
        return parameters;
    }

    /// <summary>
    /// Forgets all placements of this adapter at once. A report sent at 0 s and followed by a clear
    /// at 10 s may be repeated at 12 s.
    /// </summary>
    private void ResetAdNeededLogs() => _lastAdNeededLogByMediation.Clear();
}

/// <summary>Interstitials; a repeated "needed" report is held back for 15 s, and a fully watched one sends nothing.</summary>
public abstract class AbstractAnalyticsMediationInterAdsWithCounters(IAnalyticsGameService analyticsGameService, IAnalytics analytics)
    : AbstractAnalyticsMediationAdsWithCounters(analyticsGameService, analytics)
{
    public const float InterNeededDelaySeconds = 15f;

    /// <summary>
    /// Shortens only the interval; the rules for cache state and for clearing stay those of the
    /// base.
    /// </summary>
    protected override float AdNeededDelaySeconds => InterNeededDelaySeconds;
    protected override string RequestedEventName => "ad_inter_request";
    protected override string LoadedEventName => "ad_inter_response";
    protected override string LoadFailedEventName => "ad_inter_response_error";
    protected override string ImpressionEventName => "ad_inter_ilrd";
    protected override string ClickedEventName => "ad_inter_click";
    protected override string NeededEventName => "ad_inter_needed";
    protected override string TryShowEventName => "ad_inter_try_show";
    protected override string ShowEventName => "ad_inter_show";
    protected override string ShowFailedEventName => "ad_inter_show_error";
    protected override string ClosedEventName => "ad_inter_close";
}

/// <summary>Rewarded videos; a repeated "needed" report is held back for 60 s.</summary>
public abstract class AbstractAnalyticsMediationRewardedAdsWithCounters(IAnalyticsGameService analyticsGameService, IAnalytics analytics)
    : AbstractAnalyticsMediationAdsWithCounters(analyticsGameService, analytics)
{
    protected override string RequestedEventName => "ad_reward_request";
    protected override string LoadedEventName => "ad_reward_response";
    protected override string LoadFailedEventName => "ad_reward_response_error";
    protected override string ImpressionEventName => "ad_reward_ilrd";
    protected override string ClickedEventName => "ad_reward_click";
    protected override string NeededEventName => "ad_reward_needed";
    protected override string TryShowEventName => "ad_reward_try_show";
    protected override string ShowEventName => "ad_reward_show";
    protected override string ShowFailedEventName => "ad_reward_show_error";
    protected override string ClosedEventName => "ad_reward_close";
    /// <summary>
    /// Having a name is what turns the step on; the base then sends it with the same entries as the
    /// show.
    /// </summary>
    protected override string? FullyWatchedEventName => "ad_reward_full";
}

/// <summary>
/// Banners: a successful load starts the next number and clears the retries, showing and hiding are one
/// visibility event, and the needed, try-show, show-failed and fully-watched steps send nothing.
/// </summary>
public abstract class AbstractAnalyticsMediationBannerAdsWithCounters(IAnalyticsGameService analyticsGameService, IAnalytics analytics)
    : AbstractAnalyticsMediationAdsWithCounters(analyticsGameService, analytics)
{
    protected virtual string VisibleParameter => "visible";

    protected override string RequestedEventName => "ad_banner_request";
    protected override string LoadedEventName => "ad_banner_response";
    protected override string LoadFailedEventName => "ad_banner_response_error";
    protected override string ImpressionEventName => "ad_banner_ilrd";
    protected override string ClickedEventName => "ad_banner_click";
    /// <summary>
    /// The base demands this name, but only its "needed" step reads it, and banners override that
    /// step with an empty body. The same holds for the try-show and show-failed names.
    /// </summary>
    protected override string NeededEventName => "";
    protected override string TryShowEventName => "";
    protected override string ShowEventName => "ad_banner_visible";
    protected override string ShowFailedEventName => "";
    protected override string ClosedEventName => "ad_banner_visible";

    /// <summary>
    /// Carries neither number nor retry. A failed banner load uses the base's step and does carry
    /// both.
    /// </summary>
    public override void SendAdRequested(IMediationAdActionParams p) => Send(RequestedEventName, CreateParameters(p, false, true, false));

    public override void SendAdLoaded(IMediationAdActionParams p)
    {
        var parameters = CreateParameters(p, false, true, true);
        parameters[NumberParameter] = Number;
        parameters[RetryParameter] = Retry;
        parameters[CreativeIdParameter] = p.CreativeId;
        Send(LoadedEventName, parameters);
        // For banners the load ends a round, not the close. After one failed load the first
        // success reports num 1 and retry 1, and the counters then stand at 2 and 0. They change
        // after the send, or the load would report the next round's values.
        Retry = 0;
        Number++;
    }

    public override void SendAdShow(IMediationAdActionParams p) => SendVisibility(ShowEventName, p, "on");

    /// <summary>
    /// Does not call the base, which would move the number a second time for the same banner.
    /// </summary>
    public override void SendAdClosed(IMediationAdActionParams p) => SendVisibility(ClosedEventName, p, "off");

    /// <summary>The banner's number moved on at its load, so its impression belongs to the one before.</summary>
    public override void SendAdImpressionReceived(IMediationAdActionParams p)
    {
        var parameters = CreateParameters(p, true, true, false);
        // After the first load the number stands at 2, so its impression reports 1. An impression
        // that comes before any load would report 0.
        parameters[NumberParameter] = Number - 1;
        parameters[CreativeIdParameter] = p.CreativeId;
        Send(ImpressionEventName, parameters);
    }

    /// <summary>
    /// These empty overrides are what keeps the four steps silent; without them the base's versions
    /// would run.
    /// </summary>
    public override void SendAdNeeded(IMediationAdActionParams p) { }
    public override void SendAdTryShow(IMediationAdActionParams p) { }
    public override void SendAdShowFailed(IMediationAdActionParams p) { }
    public override void SendAdFullyWatched(IMediationAdActionParams p) { }

    /// <summary>
    /// Show and close share one event name by default, so the "on" or "off" entry tells them apart.
    /// Only the placement goes with it: no mediation, number or creative.
    /// </summary>
    private void SendVisibility(string eventName, IMediationAdActionParams p, string visible) =>
        Send(eventName, new Dictionary<string, object?> { [VisibleParameter] = visible, [PlacementParameter] = p.Placement });
}

/// <summary>
/// Base of a backend's mediation-level adapter: the mediation SDK's start (forced) and the requests made through
/// its custom adapters.
/// </summary>
public abstract class AbstractAnalyticsAdMediations : IAnalyticsAdMediationsWithCustomAdapters
{
    public const string MediationInitEvent = "med_sdk_init";
    public const string MediationInitSuccessEvent = "med_sdk_init_success";
    public const string MediationInitErrorEvent = "med_sdk_init_error";
    /// <summary>
    /// The placeholder takes the short name of the ad type: an interstitial gives
    /// "custom_ad_inter_request", a mix of types "custom_ad_unknown_request".
    /// </summary>
    public const string CustomAdRequestTemplate = "custom_ad_{0}_request";
    public const string CustomAdResponseTemplate = "custom_ad_{0}_response";
    public const string CustomAdResponseErrorTemplate = "custom_ad_{0}_response_error";
    public const string CustomAdResponseTimeoutTemplate = "custom_ad_{0}_response_timeout";

    protected AbstractAnalyticsAdMediations(IAnalytics analytics) => Analytics = analytics;

    protected IAnalytics Analytics { get; }

    protected virtual string MediationParameter => "med";
    protected virtual string AdapterParameter => "adapter";
    protected virtual string TimeParameter => "time";
    protected virtual string ErrorCodeParameter => "errcode";
    protected virtual string ErrorTextParameter => "errtext";
    protected virtual string VersionParameter => "ver";

    public virtual void SendMediationInit(string mediationName, string version) => SendInit(MediationInitEvent, mediationName, version);

    public virtual void SendMediationInitSuccess(string mediationName, string version) => SendInit(MediationInitSuccessEvent, mediationName, version);

    public virtual void SendMediationInitFail(string mediationName, string version) => SendInit(MediationInitErrorEvent, mediationName, version);

    public virtual void SendCustomAdapterAdRequestStart(ICustomAdapterRequestAdData data) =>
        SendCustom(CustomAdRequestTemplate, data, Request(data));

    public virtual void SendCustomAdapterAdRequestSuccess(ICustomAdapterRequestAdData data)
    {
        var parameters = Request(data);
        parameters[TimeParameter] = TimeText(data.Time);
        SendCustom(CustomAdResponseTemplate, data, parameters);
    }

    public virtual void SendCustomAdapterAdRequestFail(ICustomAdapterRequestAdData data)
    {
        var parameters = Request(data);
        parameters[ErrorCodeParameter] = data.ErrorCode;
        // The key is set even when there is no message. It then holds null and still keeps out an
        // adapter entry of the same name.
        parameters[ErrorTextParameter] = data.ErrorMessage;
        parameters[TimeParameter] = TimeText(data.Time);
        SendCustom(CustomAdResponseErrorTemplate, data, parameters);
    }

    public virtual void SendCustomAdapterAdRequestTimeout(ICustomAdapterRequestAdData data)
    {
        var parameters = Request(data);
        parameters[TimeParameter] = TimeText(data.Time);
        SendCustom(CustomAdResponseTimeoutTemplate, data, parameters);
    }

    /// <summary>The short name of an ad type in the custom-adapter events; a mix of types is "unknown".</summary>
    public static string ShortNameOf(AdType adType) => adType switch
    {
        AdType.RewardedVideo => "reward",
        AdType.Interstitial => "inter",
        AdType.Banner => "banner",
        AdType.InGameAds => "ingameads",
        _ => "unknown",
    };

    /// <summary>
    /// One shape for all three outcomes of the start, so only the event name tells them apart.
    /// </summary>
    private void SendInit(string eventName, string mediationName, string version) =>
        Analytics.SendEvent(eventName, new Dictionary<string, object?> { [MediationParameter] = mediationName, [VersionParameter] = version }, true);

    /// <summary>
    /// Built anew for each call, since the callers add their own entries to it.
    /// </summary>
    private Dictionary<string, object?> Request(ICustomAdapterRequestAdData data) =>
        new() { [MediationParameter] = data.Mediation, [AdapterParameter] = data.Adapter };

    // The adapter's own entries come last and never replace a fixed one.
    private void SendCustom(string template, ICustomAdapterRequestAdData data, Dictionary<string, object?> parameters)
    {
        if (data.Data != null)
        {
            // A fixed entry is one already present for this event. An adapter's own "time" is
            // therefore ignored on a response but goes through on a request start, which sets
            // none.
            foreach (var (key, value) in data.Data) parameters.TryAdd(key, value);
        }
        // Sent without force, unlike the events of the mediation's start.
        Analytics.SendEvent(string.Format(CultureInfo.InvariantCulture, template, ShortNameOf(data.AdType)), parameters);
    }

    /// <summary>
    /// Always three decimals and a point, whatever the culture: 1.5 s becomes "1.500" and 0 becomes
    /// "0.000".
    /// </summary>
    private static string TimeText(float seconds) => Math.Round((double)seconds, 3).ToString("0.000", CultureInfo.InvariantCulture);
}
