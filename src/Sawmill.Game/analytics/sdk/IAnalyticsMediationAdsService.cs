using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>
/// Where the advertising manager reports every step of a mediated ad's life, and where backends register their
/// ad adapters; absent until analytics binds it. The registration, the count and the mediation-level steps have
/// empty defaults, so a stand-in that only listens to the steps needs nothing more.
/// </summary>
public interface IAnalyticsMediationAdsService : IAnalyticsMediationAds, IAnalyticsAdMediationsWithCustomAdapters
{
    void AddAnalyticsAdMediations(IAnalyticsAdMediations adapter) { }

    void AddAnalyticsAds(IAnalyticsMediationAds adapter, AdType adType) { }

    /// <summary>Rewarded videos or interstitials fully watched since install, this one included.</summary>
    int GetFullViewsCount(AdType adType) => 0;

    void IAnalyticsAdMediations.SendMediationInit(string mediationName, string version) { }
    void IAnalyticsAdMediations.SendMediationInitSuccess(string mediationName, string version) { }
    void IAnalyticsAdMediations.SendMediationInitFail(string mediationName, string version) { }
    void IAnalyticsAdMediationsWithCustomAdapters.SendCustomAdapterAdRequestStart(ICustomAdapterRequestAdData data) { }
    void IAnalyticsAdMediationsWithCustomAdapters.SendCustomAdapterAdRequestSuccess(ICustomAdapterRequestAdData data) { }
    void IAnalyticsAdMediationsWithCustomAdapters.SendCustomAdapterAdRequestFail(ICustomAdapterRequestAdData data) { }
    void IAnalyticsAdMediationsWithCustomAdapters.SendCustomAdapterAdRequestTimeout(ICustomAdapterRequestAdData data) { }
}

/// <summary>Where the advertising manager reports cross-promotion ads, and backends register their adapters for them.</summary>
public interface IAnalyticsCrossPromoAdsService : IAnalyticsCrossPromoAds, IAnalyticsAdMediations
{
    void AddAnalyticsCrossPromoAds(IAnalyticsCrossPromoAds adapter, AdType adType);

    void AddAnalyticsAdMediations(IAnalyticsAdMediations adapter);
}
