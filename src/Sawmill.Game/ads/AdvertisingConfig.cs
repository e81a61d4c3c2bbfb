/*
 * Holds advertising switches as plain fields whose initial values are the in-code defaults.
 * BSAdvertisingShowBanner reads them through RemoteConfig, after IsLoadConfig has turned true.
 */
using Sawmill.Game.Sdk.RemoteConfig;

namespace Kelvane.Drovanel.Configs;

/// <summary>Remote switches of the game's advertising; each field is the remote key of its name.</summary>
public sealed class AdvertisingConfig : AbstractRemoteData<AdvertisingConfig>
{
    public bool IsEndLevelInterstitialAvailable = true;
    public bool IsEndBonusLevelInterstitialAvailable = true;
    public bool IsEntryBuilderInterstitialAvailable = true;
    public bool IsOutBuilderInterstitialAvailable = true;
    public bool IsAddTimberInterstitialAvailable = true;
    public bool IsMergeTimberInterstitialAvailable = true;
    public bool IsUpgradeSawInterstitialAvailable = true;
    public bool IsUpgradeIncomeInterstitialAvailable = true;
    public bool IsInactiveTimeInterstitialAvailable = true;
    public bool IsDropInterstitialCooldown = true;
    public bool IsBonusRewardEndLevel = true;
    /// <summary>
    /// Has no "Is" prefix, unlike its neighbours; the name is the remote key, so renaming it
    /// changes the key.
    /// </summary>
    public bool BonusRewardEndBonusLevel = true;
    public bool IsBonusX2Reward = true;
    public bool IsOfflineIncomeReward = true;
    public bool IsAddMergeButtonsReward = true;
    /// <summary>
    /// Read once, when the start level is reached; if false then, no banner is requested until the
    /// system is enabled again.
    /// </summary>
    public bool IsBannerAvailable = true;
    /// <summary>
    /// Without an initialiser this and the next switch start false.
    /// </summary>
    public bool IsBonusSoftReward;
    public bool IsBonusBoostReward;
    public bool IsGiftTimerReward = true;
    public bool IsDailyReward = true;

    public override AdvertisingConfig GetInstance => this;
}
