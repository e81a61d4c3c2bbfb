/*
 * Passes ad events from the game to the analytics backends through two dispatchers, one for
 * mediated ads and one for cross-promotion ads. Backends first register adapters under an ad type;
 * a later Send call looks up the set for the type in its parameters and calls the same step on
 * each adapter there. Mediation starts and custom adapter requests carry no ad type and go to
 * separate sets in the mediated dispatcher. That dispatcher also raises a stored view counter
 * before it passes on a fully watched ad, so registration order and the data store both shape what
 * adapters see.
 */
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>
/// The dispatcher of mediated ads: keeps the per-install counts of fully watched ads and hands each step to the
/// adapters registered for its ad type, in the order they were added. A step of a type without adapters is dropped.
/// </summary>
public sealed class AnalyticsMediationAdsService : IAnalyticsMediationAdsService, IResolvable
{
    /// <summary>
    /// The two keys name the counters in the data store. Renaming one leaves the counts of existing
    /// installs behind under the old name.
    /// </summary>
    public const string RewardedVideoCountKey = "Quorvent.RewardedVideoCount";
    public const string InterstitialVideoCountKey = "Quorvent.InterstitialVideoCount";

    private readonly Dictionary<AdType, AdapterSet<IAnalyticsMediationAds>> _analyticsAds = new();
    private readonly AdapterSet<IAnalyticsAdMediations> _mediations = new();
    /// <summary>
    /// Holds those members of _mediations that also take custom adapter requests, sorted out once
    /// at registration so that no type test is needed per event.
    /// </summary>
    private readonly AdapterSet<IAnalyticsAdMediationsWithCustomAdapters> _customAdapters = new();
    /// <summary>
    /// Set by ResolveDependencies or, when that found nothing, by the DataSaver property; read it
    /// through the property.
    /// </summary>
    private IDataSaver? _dataSaver;

    public void ResolveDependencies(IServiceLocator serviceLocator) => _dataSaver = serviceLocator.Resolve<IDataSaver>();

    public void AddAnalyticsAdMediations(IAnalyticsAdMediations adapter)
    {
        // A dispatcher is itself an adapter by type, so one registered here could send each step
        // back to itself without end. It is turned away silently.
        if (adapter is IAnalyticsMediationAdsService) return;
        _mediations.Add(adapter);
        if (adapter is IAnalyticsAdMediationsWithCustomAdapters custom) _customAdapters.Add(custom);
    }

    public void AddAnalyticsAds(IAnalyticsMediationAds adapter, AdType adType)
    {
        if (adapter is IAnalyticsMediationAdsService) return;
        // The set is made with the first adapter of a type, so a missing entry means that nobody
        // listens to that type.
        if (!_analyticsAds.TryGetValue(adType, out var set)) _analyticsAds[adType] = set = new AdapterSet<IAnalyticsMediationAds>();
        set.Add(adapter);
    }

    public int GetFullViewsCount(AdType adType)
    {
        // Zero has three sources: nothing watched yet, no data store, or a type without a counter.
        // Only the last one logs an error.
        if (CountKeyOf(adType) is { } key) return DataSaver?.GetInt(key) ?? 0;
        Quorvent.Logger.LogError("Counting full AdType(" + adType + ") views not implemented");
        return 0;
    }

    /// <summary>
    /// The static lambdas of these steps capture nothing; the parameters travel as arguments, so a
    /// step needs no new delegate per call.
    /// </summary>
    public void SendAdRequested(IMediationAdActionParams p) => Dispatch(p, static (a, x) => a.SendAdRequested(x));
    public void SendAdLoaded(IMediationAdActionParams p) => Dispatch(p, static (a, x) => a.SendAdLoaded(x));
    public void SendAdLoadFailed(IMediationAdActionParams p) => Dispatch(p, static (a, x) => a.SendAdLoadFailed(x));
    public void SendAdTryShow(IMediationAdActionParams p) => Dispatch(p, static (a, x) => a.SendAdTryShow(x));
    public void SendAdShow(IMediationAdActionParams p) => Dispatch(p, static (a, x) => a.SendAdShow(x));
    public void SendAdShowFailed(IMediationAdActionParams p) => Dispatch(p, static (a, x) => a.SendAdShowFailed(x));
    public void SendAdNeeded(IMediationAdActionParams p) => Dispatch(p, static (a, x) => a.SendAdNeeded(x));
    public void SendAdClosed(IMediationAdActionParams p) => Dispatch(p, static (a, x) => a.SendAdClosed(x));
    public void SendAdClicked(IMediationAdActionParams p) => Dispatch(p, static (a, x) => a.SendAdClicked(x));
    public void SendAdImpressionReceived(IMediationAdActionParams p) => Dispatch(p, static (a, x) => a.SendAdImpressionReceived(x));

    /// <summary>Counted before the adapters run, so that each reads the count with this ad in it.</summary>
    public void SendAdFullyWatched(IMediationAdActionParams p)
    {
        // With 4 stored, 5 is written first, and an adapter that asks GetFullViewsCount during the
        // dispatch gets 5. The count rises even when the type has no adapters, and a type without
        // a key or a missing store skips only the counting, not the dispatch.
        if (CountKeyOf(p.AdType) is { } key && DataSaver is { } saver) saver.SetInt(key, saver.GetInt(key) + 1);
        Dispatch(p, static (a, x) => a.SendAdFullyWatched(x));
    }

    public void SendMediationInit(string mediationName, string version) =>
        _mediations.ForEach(a => a.SendMediationInit(mediationName, version));

    public void SendMediationInitSuccess(string mediationName, string version) =>
        _mediations.ForEach(a => a.SendMediationInitSuccess(mediationName, version));

    public void SendMediationInitFail(string mediationName, string version) =>
        _mediations.ForEach(a => a.SendMediationInitFail(mediationName, version));

    /// <summary>
    /// The custom adapter steps reach only adapters that implement the wider interface; the others
    /// in _mediations do not hear them.
    /// </summary>
    public void SendCustomAdapterAdRequestStart(ICustomAdapterRequestAdData data) =>
        _customAdapters.ForEach(a => a.SendCustomAdapterAdRequestStart(data));

    public void SendCustomAdapterAdRequestSuccess(ICustomAdapterRequestAdData data) =>
        _customAdapters.ForEach(a => a.SendCustomAdapterAdRequestSuccess(data));

    public void SendCustomAdapterAdRequestFail(ICustomAdapterRequestAdData data) =>
        _customAdapters.ForEach(a => a.SendCustomAdapterAdRequestFail(data));

    public void SendCustomAdapterAdRequestTimeout(ICustomAdapterRequestAdData data) =>
        _customAdapters.ForEach(a => a.SendCustomAdapterAdRequestTimeout(data));

    /// <summary>
    /// A failed lookup is not kept, so the next access asks the locator again; a found store stays
    /// for the life of this object.
    /// </summary>
    private IDataSaver? DataSaver => _dataSaver ??= Quorvent.ServiceLocator.Resolve<IDataSaver>();

    /// <summary>
    /// Null marks a type whose views are not counted. Reading and raising the count both go through
    /// this switch, so a type added here is handled by both.
    /// </summary>
    private static string? CountKeyOf(AdType adType) => adType switch
    {
        AdType.RewardedVideo => RewardedVideoCountKey,
        AdType.Interstitial => InterstitialVideoCountKey,
        _ => null,
    };

    /// <summary>
    /// Shared path of the ad steps: the type in the parameters picks the adapters, and send names
    /// the step to call on each.
    /// </summary>
    private void Dispatch(IMediationAdActionParams p, Action<IAnalyticsMediationAds, IMediationAdActionParams> send)
    {
        if (!_analyticsAds.TryGetValue(p.AdType, out var set)) return;
        // Buttons ask for availability every frame, and each ask reports "needed" here.
        set.ForEach((send, p), static (a, s) => s.send(a, s.p));
    }
}

/// <summary>The dispatcher of cross-promotion ads: each step goes to the adapters registered for its ad type.</summary>
public sealed class AnalyticsCrossPromoAdsService : IAnalyticsCrossPromoAdsService
{
    /// <summary>
    /// Filled by AddAnalyticsCrossPromoAds and read by Dispatch; the same adapter may be registered
    /// under several types.
    /// </summary>
    private readonly Dictionary<AdType, AdapterSet<IAnalyticsCrossPromoAds>> _analyticsAds = new();

    // Kept for the backends that register here; the cross-promotion has no mediation start to report.
    private readonly AdapterSet<IAnalyticsAdMediations> _mediations = new();

    public void AddAnalyticsCrossPromoAds(IAnalyticsCrossPromoAds adapter, AdType adType)
    {
        // Keeps a cross-promotion dispatcher out of its own sets, where a step would call itself
        // again.
        if (adapter is IAnalyticsCrossPromoAdsService) return;
        if (!_analyticsAds.TryGetValue(adType, out var set)) _analyticsAds[adType] = set = new AdapterSet<IAnalyticsCrossPromoAds>();
        set.Add(adapter);
    }

    public void AddAnalyticsAdMediations(IAnalyticsAdMediations adapter)
    {
        if (adapter is IAnalyticsCrossPromoAdsService) return;
        _mediations.Add(adapter);
    }

    /// <summary>
    /// Unlike the mediated steps, these lambdas capture their parameters, so each call creates a
    /// delegate even if no adapter is registered for the type.
    /// </summary>
    public void SendAdVisibilityChanged(CrossPromoAdActionParams p, bool isVisible) => Dispatch(p, a => a.SendAdVisibilityChanged(p, isVisible));
    public void SendAdClicked(CrossPromoAdActionParams p) => Dispatch(p, a => a.SendAdClicked(p));
    public void SendAdShow(CrossPromoAdActionParams p) => Dispatch(p, a => a.SendAdShow(p));
    public void SendAdImpressionReceived(CrossPromoAdActionParams p) => Dispatch(p, a => a.SendAdImpressionReceived(p));
    public void SendAdClosed(CrossPromoAdActionParams p) => Dispatch(p, a => a.SendAdClosed(p));
    public void SendAdPlayError(CrossPromoAdActionParams p) => Dispatch(p, a => a.SendAdPlayError(p));
    public void SendAdLoadingTimeout(CrossPromoAdActionParams p) => Dispatch(p, a => a.SendAdLoadingTimeout(p));

    public void SendMediationInit(string mediationName, string version)
    {
    }

    public void SendMediationInitSuccess(string mediationName, string version)
    {
    }

    public void SendMediationInitFail(string mediationName, string version)
    {
    }

    /// <summary>
    /// The parameters serve here only to pick the set; the adapters get them through the captured
    /// lambda.
    /// </summary>
    private void Dispatch(CrossPromoAdActionParams p, Action<IAnalyticsCrossPromoAds> send)
    {
        if (_analyticsAds.TryGetValue(p.AdType, out var set)) set.ForEach(send);
    }
}
