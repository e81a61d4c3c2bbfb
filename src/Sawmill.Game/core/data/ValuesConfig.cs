using Sawmill.Game.Sdk.RemoteConfig;

namespace Kelvane.Drovanel.Configs;

/// <summary>Remote thresholds and times of the game; each field is the remote key of its name.</summary>
public sealed class ValuesConfig : AbstractRemoteData<ValuesConfig>
{
    /// <summary>Seconds between interstitials.</summary>
    public int DelayBetweenInterstitials = 45;

    public int MinLevelForShowInterstitial = 4;

    /// <summary>Seconds of the cool-down of ad-paid bonus offers.</summary>
    public int BonusRewardActivate = 180;

    public int MinLevelForRewardButtons = 7;

    /// <summary>Seconds between rewarded buy buttons.</summary>
    public int DelayRewardButtonsUpgrade = 80;

    public int BannerStart = 3;

    /// <summary>Seconds an ad-paid bonus offer stays on screen.</summary>
    public int BonusOfferTime = 20;

    public int LevelAfterWhichShowRateUS = 3;

    public override ValuesConfig GetInstance => this;
}
