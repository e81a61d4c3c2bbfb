using Kelvane.Drovanel;
using Kelvane.Drovanel.AppCore;
using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.UI;
using Kelvane.Gui;
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Game.Content;
using Sawmill.Engine.UI;
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Advertising;
using Sawmill.Game.Sdk.Advertising.CrossPromo;
using Sawmill.Services.Ads;

namespace Sawmill.Fixtures;

/// <summary>
/// The whole game with the simulated ad network, booted on a fresh store past the tutorial: the banner strip under
/// the game screen, or an interstitial or rewarded video over it, or the studio's in-game video on a panel over it,
/// or the offer of doubled income slid in at the right edge. The player closes nothing, so the picture holds the
/// interstitial with its close button out, the rewarded video in the middle of its countdown and the in-game video
/// part-way through its clip.
/// </summary>
internal sealed class AdsFixture(AdsFixture.View view) : IFixture
{
    public enum View
    {
        Banner,
        Interstitial,
        Rewarded,
        InGame,
        /// <summary>The double-income offer slid in beside the HUD, over the banner's game screen.</summary>
        Offer,
    }

    private const double SettleSeconds = 2.5;

    private GameRuntime? _runtime;
    private double _readyAt = -1;
    private double _askedAt = -1;
    private InGameAdsViewController? _inGame;

    public int MinimumFrames => 60;

    public AdNetworkOptions? AdNetwork { get; } = PlayerNetwork();

    /// <summary>A network that fills every ad within moments and leaves closing to the player, who closes nothing.</summary>
    public static AdNetworkOptions PlayerNetwork() => new()
    {
        InitLatencySeconds = 0.2f,
        LoadLatencyMinSeconds = 0.2f,
        LoadLatencyMaxSeconds = 0.4f,
        InterstitialFillRate = 1,
        RewardedFillRate = 1,
        BannerFillRate = 1,
        InterstitialCloseAfterSeconds = 2,
        Viewer = AdViewerPolicy.Player,
    };

    public string? Unfinished
    {
        get
        {
            if (_askedAt < 0 || _runtime == null) return "the game never came up with an ad ready";
            var held = _runtime.Time.RealtimeSinceStartup - _askedAt;
            return view switch
            {
                View.Banner when held < 1 => "the banner was not up long enough",
                View.Interstitial when held < 3 => "the interstitial's close button was not out yet",
                View.Rewarded when held < 4 => "the rewarded video had not run long enough",
                View.InGame when _inGame?.Status != InGameAdsViewStatus.Playing => "the in-game video was not playing",
                View.InGame when _inGame.Player.Played < 0.35 => "the in-game video had not played long enough",
                View.Offer when held < 1.5 => "the offer had not slid in yet",
                _ => null,
            };
        }
    }

    public void Build(GameRuntime runtime) { }

    public string Register(GameRuntime runtime, string name)
    {
        _runtime = runtime;
        // The shipped settings serve only the studio's banner; nothing in the game asks for the in-game video.
        if (view == View.InGame) Quorvent.Settings.CrossPromoSettings.SupportedAdTypes |= (int)AdType.InGameAds;
        return GameBoot.Register(runtime, Direct);
    }

    private void Direct()
    {
        if (_askedAt >= 0 || _runtime == null || !GameBoot.IsGameScreenUp) return;
        var now = _runtime.Time.RealtimeSinceStartup;
        if (_readyAt < 0) _readyAt = now;
        if (now - _readyAt < SettleSeconds) return;
        var ads = M.Advertising;
        if (ads == null) return;
        switch (view)
        {
            case View.Banner:
                ads.DisplayBanner(AdPlacements.GameScreenBottom);
                break;
            case View.Interstitial when ads.IsInterstitialAvailable(AdPlacements.EndLevel):
                ads.DisplayBanner(AdPlacements.GameScreenBottom);
                ads.ShowInterstitialVideo(AdPlacements.EndLevel);
                break;
            case View.Rewarded when ads.IsRewardedVideoAvailable(AdPlacements.EndLevelReward):
                ads.ShowRewardVideo(AdPlacements.EndLevelReward);
                break;
            case View.InGame:
                // Asked before its video is ready, the view plays it as soon as it is.
                InGamePanel().TryPlay();
                break;
            case View.Offer when ads.IsRewardedVideoAvailable(AdPlacements.BonusX2Reward):
                if (M.World?.UIMediator?.AdvertisingBonusLevelsButtonsFacade.BonusLevelButtonsTypeObjects is not { } windows
                    || !windows.TryGetValue(Kelvane.Drovanel.Utils.Enums.BonusRewardLevelType.First, out var offer)) return;
                ads.DisplayBanner(AdPlacements.GameScreenBottom);
                // As the cheat does: the offer opens at once, whatever the cool-down.
                offer.OnShowRewardBonusLevel.Execute(R3.Unit.Default);
                break;
            default:
                return;
        }
        _askedAt = now;
    }

    // A panel over the game screen such as a shop would give the video: a dimmed backdrop and a card of video size.
    private InGameAdsViewController InGamePanel()
    {
        var root = RectTransform.CreateNode("InGamePanel");
        root.SceneObject.AddComponent<Canvas>().SortingOrder = OverlayOrders.CheatMenu - 1;
        var dim = RectTransform.CreateNode("Dim", root);
        dim.StretchToParent();
        dim.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var card = RectTransform.CreateNode("Card", root);
        card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(0.5f);
        card.SizeDelta = new Vector2(960f, 840f);
        return _inGame = InGameAdsViewController.Create(card, "fixture");
    }
}
