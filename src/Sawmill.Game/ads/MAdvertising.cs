using Kelvane.Modules.Architecture;
using Sawmill.Game.Sdk.Advertising;

namespace Kelvane.Drovanel.AppManagers;

/// <summary>
/// The game's advertising manager, through which the game asks for ads by placement name. It keeps no state and
/// forwards to the SDK's facade; outcomes reach the game through the facade's events, and a caller that must see a
/// refused show (a button) passes a result callback.
/// </summary>
public sealed class MAdvertising : Manager<MAdvertising>
{
    public bool IsInterstitialAvailable(string placement) => QuorventAdvertising.IsAdAvailable(AdType.Interstitial, placement);

    public bool IsRewardedVideoAvailable(string placement) => QuorventAdvertising.IsAdAvailable(AdType.RewardedVideo, placement);

    public bool IsBannerAvailable(string placement) => QuorventAdvertising.IsAdAvailable(AdType.Banner, placement);

    public void ShowRewardVideo(string placement, Action<AdActionResultType>? onResult = null) =>
        QuorventAdvertising.ShowRewardVideo(placement, onResult);

    public void ShowInterstitialVideo(string placement, Action<AdActionResultType>? onResult = null) =>
        QuorventAdvertising.ShowInterstitialVideo(placement, onResult);

    public void DisplayBanner(string placement) => QuorventAdvertising.DisplayBanner(placement);

    public void HideBanner() => QuorventAdvertising.HideBanner();
}
