using Sawmill.Game.Sdk.RemoteConfig;

namespace Kelvane.Drovanel.Configs;

/// <summary>The remote smart delay between interstitials; each field is the remote key of its name.</summary>
public sealed class InterstitialCooldownConfig : AbstractRemoteData<InterstitialCooldownConfig>
{
    public bool IsSmartInterstitialsDelayEnabled;

    /// <summary>Seconds added per step of levels passed today.</summary>
    public int SmartTimeDifferenceBetweenInterstitials = 5;

    /// <summary>Levels per step.</summary>
    public int StepLevelChangeSmartDelay = 5;

    public int MaxLimitCooldownSmartInterstitials = 120;

    public int MinLimitCooldownSmartInterstitials = 20;

    public override InterstitialCooldownConfig GetInstance => this;
}
