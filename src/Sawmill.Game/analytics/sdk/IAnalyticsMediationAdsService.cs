using Sawmill.Game.Sdk.Advertising;

namespace Sawmill.Game.Analytics.Sdk;

/// <summary>Where the advertising manager reports every step of a mediated ad's life; absent until analytics binds it.</summary>
public interface IAnalyticsMediationAdsService
{
    void SendAdRequested(IMediationAdActionParams p);
    void SendAdLoaded(IMediationAdActionParams p);
    void SendAdLoadFailed(IMediationAdActionParams p);
    void SendAdTryShow(IMediationAdActionParams p);
    void SendAdShow(IMediationAdActionParams p);
    void SendAdShowFailed(IMediationAdActionParams p);
    void SendAdNeeded(IMediationAdActionParams p);
    void SendAdFullyWatched(IMediationAdActionParams p);
    void SendAdClosed(IMediationAdActionParams p);
    void SendAdClicked(IMediationAdActionParams p);
    void SendAdImpressionReceived(IMediationAdActionParams p);
}
