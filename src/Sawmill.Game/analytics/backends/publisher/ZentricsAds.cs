using Sawmill.Game.Analytics.Sdk;
using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Analytics.Zentrics;

// The publisher's service takes the counter family's ad events less the steps silenced below, which send nothing
// and leave the counters alone: its interstitial and rewarded "num" never advances and its "retry" never resets
// on a close.

/// <summary>The mediation's start success and error; not its start.</summary>
public sealed class ZentricsAdMediations(IAnalytics analytics) : AbstractAnalyticsAdMediations(analytics)
{
    public override void SendMediationInit(string mediationName, string version)
    {
    }
}

/// <summary>Banner requests, load errors and impressions.</summary>
public sealed class ZentricsMediationBannerAds(IAnalyticsGameService game, IAnalytics analytics) : AbstractAnalyticsMediationBannerAdsWithCounters(game, analytics)
{
    public override void SendAdLoaded(IMediationAdActionParams p) { }
    public override void SendAdShow(IMediationAdActionParams p) { }
    public override void SendAdClosed(IMediationAdActionParams p) { }
    public override void SendAdClicked(IMediationAdActionParams p) { }
}

/// <summary>Interstitials without their show, close and click.</summary>
public sealed class ZentricsMediationInterAds(IAnalyticsGameService game, IAnalytics analytics) : AbstractAnalyticsMediationInterAdsWithCounters(game, analytics)
{
    public override void SendAdShow(IMediationAdActionParams p) { }
    public override void SendAdClosed(IMediationAdActionParams p) { }
    public override void SendAdClicked(IMediationAdActionParams p) { }
}

/// <summary>Rewarded videos without their show, full view, close, click and "needed".</summary>
public sealed class ZentricsMediationRewardedAds(IAnalyticsGameService game, IAnalytics analytics) : AbstractAnalyticsMediationRewardedAdsWithCounters(game, analytics)
{
    public override void SendAdShow(IMediationAdActionParams p) { }
    public override void SendAdFullyWatched(IMediationAdActionParams p) { }
    public override void SendAdClosed(IMediationAdActionParams p) { }
    public override void SendAdClicked(IMediationAdActionParams p) { }
    public override void SendAdNeeded(IMediationAdActionParams p) { }
}

/// <summary>The cross-promotion banner's play errors only.</summary>
public sealed class ZentricsCrossPromoBannerAds(IAnalytics analytics) : AbstractAnalyticsCrossPromoBannerAdsWithCounters(analytics)
{
    public override void SendAdClicked(CrossPromoAdActionParams p) { }
    public override void SendAdShow(CrossPromoAdActionParams p) { }
    public override void SendAdClosed(CrossPromoAdActionParams p) { }
    public override void SendAdVisibilityChanged(CrossPromoAdActionParams p, bool isVisible) { }
}

/// <summary>Every event of the cross-promotion in-game ad.</summary>
public sealed class ZentricsCrossPromoInGameAds(IAnalytics analytics) : AbstractAnalyticsCrossPromoInGameAdsWithCounters(analytics);
