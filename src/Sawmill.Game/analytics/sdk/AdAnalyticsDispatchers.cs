using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Analytics.Sdk;

// The two ad dispatchers are bound with the module so that backend installers can reach them; their steps arrive
// with the advertising events.

/// <summary>The dispatcher of cross-promotion ad events.</summary>
public interface IAnalyticsCrossPromoAdsService;

/// <summary>Takes every step of a mediated ad; until the backends' ad adapters exist the steps go nowhere.</summary>
public sealed class AnalyticsMediationAdsService : IAnalyticsMediationAdsService
{
    public void SendAdRequested(IMediationAdActionParams p) { }
    public void SendAdLoaded(IMediationAdActionParams p) { }
    public void SendAdLoadFailed(IMediationAdActionParams p) { }
    public void SendAdTryShow(IMediationAdActionParams p) { }
    public void SendAdShow(IMediationAdActionParams p) { }
    public void SendAdShowFailed(IMediationAdActionParams p) { }
    public void SendAdNeeded(IMediationAdActionParams p) { }
    public void SendAdFullyWatched(IMediationAdActionParams p) { }
    public void SendAdClosed(IMediationAdActionParams p) { }
    public void SendAdClicked(IMediationAdActionParams p) { }
    public void SendAdImpressionReceived(IMediationAdActionParams p) { }
}

public sealed class AnalyticsCrossPromoAdsService : IAnalyticsCrossPromoAdsService;
