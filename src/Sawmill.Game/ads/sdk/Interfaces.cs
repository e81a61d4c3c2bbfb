/*
 * Defines the contracts between the advertising facade, the ad sources beneath it and the
 * controllers of single ad formats. IAdvertisingManager offers the game one set of events and show
 * calls; IAdsManager is one source under it, and its events carry that source as first argument so
 * that a listener can tell which one spoke. A source hands out controllers for its formats.
 * Initialize is a coroutine that has to be run to its end, and shows report their result through
 * callbacks, not return values.
 */
using System.Collections;

namespace Sawmill.Game.Sdk.Advertising;

/// <summary>The advertising manager behind the facade: the one place that decides which source shows what, and when.</summary>
public interface IAdvertisingManager
{
    event Action<IAdActionParams>? OnAdRequest;
    event Action<IAdActionParams>? OnAdRespond;
    event Action<IAdActionParams>? OnAdTryShow;
    event Action<IAdActionParams>? OnAdOpened;
    event Action<IAdActionParams>? OnAdClosed;
    event Action<IAdActionParams>? OnAdClicked;
    event Action<IAdActionParams>? OnAdsFullyWatch;

    IMediationAdsManager? MediationAdsManager { get; }

    ICrossPromoAdsManager? CrossPromoAdsManager { get; }

    bool IsInitialized { get; }

    bool IsFullScreenAdShowing { get; }

    bool IsBannerShowing { get; }

    IEnumerator Initialize();

    bool IsAdTypeAvailable(AdType adType, string placement);

    string GetPlacementForAdType(AdType adType);

    void TryShowAdByModule(AdType adType, string placement, Action<AdActionResultType>? callback);

    void TryHideAdByModule(AdType adType, Action<AdActionResultType>? callback);

    /// <summary>
    /// Locks are named by reason: AdvertisingMediator uses one for the web page and another for the
    /// consent form, and gives UnlockAd the same reason it gave here.
    /// </summary>
    void LockAd(AdType adType, string reason);

    void UnlockAd(AdType adType, string reason);
}

/// <summary>An ad source: the mediation or the cross-promotion.</summary>
public interface IAdsManager
{
    event Action<IAdsManager, IAdActionParams>? OnAdRequest;
    event Action<IAdsManager, IAdActionParams>? OnAdRespond;
    event Action<IAdsManager, IAdActionParams>? OnAdTryShow;
    event Action<IAdsManager, IAdActionParams>? OnAdOpened;
    event Action<IAdsManager, IAdActionParams>? OnAdClosed;
    event Action<IAdsManager, IAdActionParams>? OnAdClicked;
    /// <summary>
    /// The mediation raises this from its availability check, so it can come without a show
    /// following.
    /// </summary>
    event Action<IAdsManager, IAdActionParams>? OnAdNeeded;
    event Action<IAdsManager, IAdActionParams>? OnAdFullyWatch;
    event Action<IAdsManager, IAdActionParams>? OnImpression;

    bool IsInitialized { get; }

    IEnumerator Initialize();

    IBannerController? BannerController { get; }

    bool IsAdTypeEnabled(AdType adType);

    string GetPlacementForAdType(AdType adType);

    bool IsAdTypeAvailable(AdType adType, string placement);

    /// <summary>
    /// MediationAdsManager runs preShow only after its connection and availability checks pass,
    /// just before the controller's show; for a banner it stores the placement and calls neither
    /// delegate.
    /// </summary>
    void TryShowAdByModule(AdType adType, string placement, Action? preShow, Action<AdActionResultType>? callback);

    void TryHideAdByModule(AdType adType, Action<AdActionResultType>? callback);
}

public interface IMediationAdsManager : IAdsManager
{
    IInterstitialController InterstitialController { get; }

    IRewardedVideoController RewardedVideoController { get; }

    void ValidateIntegration();
}

public interface ICrossPromoAdsManager : IAdsManager
{
    bool WasBannerShown { get; set; }

    /// <summary>A source got its promotions (at start and whenever the data comes again).</summary>
    event Action<IAdsManager, IAdActionParams>? OnAdDataRefreshed;

    /// <summary>An in-game video was not ready within the time its attempt had.</summary>
    event Action<IAdsManager, IAdActionParams>? OnAdLoadingTimeout;
}

public interface IBannerController
{
    bool IsBannerShowing { get; }

    string AdvertisingPlacement { get; set; }

    bool IsBannerAvailable();

    void ShowBanner(string placement, Action<AdActionResultType>? callback);

    /// <summary>
    /// MediationBannerController answers only when it takes down a showing banner; with none
    /// showing, the callback is not called.
    /// </summary>
    void HideBanner(Action<AdActionResultType>? callback);
}

public interface IInterstitialController
{
    bool IsShowing { get; }

    bool IsInterstitialAvailable(string placement);

    void ShowInterstitial(string placement, Action<AdActionResultType>? callback);
}

public interface IRewardedVideoController
{
    bool IsShowing { get; }

    bool IsRewardedVideoAvailable(string placement);

    void ShowRewardedVideo(string placement, Action<AdActionResultType>? callback);
}
