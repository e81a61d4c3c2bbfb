/*
 * Groups the keys, identifiers and switches of each outside service into plain data classes that
 * hold no service logic. Values that differ by phone platform sit in a
 * PlatformSpecificStringSetting, whose CurrentPlatformValue picks the one to use. Those objects
 * are created with their owner, so a caller can read through them even when nothing was
 * configured.
 */
namespace Sawmill.Game.Sdk;

// Settings of the outside services. Every key and identifier is configuration, shipped empty and never logged.

public sealed class FacebookSettings
{
    public PlatformSpecificStringSetting AppId { get; set; } = new();

    public PlatformSpecificStringSetting ClientToken { get; set; } = new();
}

public sealed class GameAnalyticsSettings
{
    public PlatformSpecificStringSetting GameKey { get; set; } = new();

    public PlatformSpecificStringSetting SecretKey { get; set; } = new();

    public int WebGlAnalyticsTypesMask { get; set; }
}

public sealed class AppMetricaSettings
{
    public PlatformSpecificStringSetting ApiKey { get; set; } = new();
}

/// <summary>Which parts of the cloud backend SDK are active.</summary>
public sealed class FirebaseSettings
{
    public bool IsAnalyticsActive { get; set; } = true;

    public bool IsCrashlyticsActive { get; set; }

    public bool IsRemoteConfigActive { get; set; } = true;
}

public sealed class AppsFlyerSettings
{
    public PlatformSpecificStringSetting DevKey { get; set; } = new();

    public PlatformSpecificStringSetting AppId { get; set; } = new();

    /// <summary>The host of attributed store links opened in the browser when offline; none opens nothing.</summary>
    public string LinkHost { get; set; } = "";
}

public sealed class ZentricsSettings
{
    public const string DefaultServerName = "EU1";

    public PlatformSpecificStringSetting ApiKey { get; set; } = new();

    /// <summary>
    /// Both platforms start with the default server. System.Text.Json by default replaces the whole
    /// object when the settings text has a ServerName, so a platform left out there gets the
    /// default of PlatformSpecificStringSetting, not DefaultServerName.
    /// </summary>
    public PlatformSpecificStringSetting ServerName { get; set; } = new() { Android = DefaultServerName, Ios = DefaultServerName };

    /// <summary>
    /// CurrentPlatformValue returns the Android text, so a key entered only under Ios does not show
    /// up here.
    /// </summary>
    public string PlatformApiKey => ApiKey.CurrentPlatformValue;

    public string PlatformServerName => ServerName.CurrentPlatformValue;
}

public sealed class IronSourceSettings
{
    public PlatformSpecificStringSetting AppKey { get; set; } = new();
}

public sealed class AppLovinSettings
{
    /// <summary>
    /// One key serves both platforms, unlike the ad unit identifiers below, which are held per
    /// platform.
    /// </summary>
    public string SdkKey { get; set; } = "";

    public PlatformSpecificStringSetting InterstitialAdUnitId { get; set; } = new();

    public PlatformSpecificStringSetting RewardedAdUnitId { get; set; } = new();

    public PlatformSpecificStringSetting BannerAdUnitId { get; set; } = new();

    public bool IsInterstitialBackToBackDisabled { get; set; }

    public bool IsRewardedBackToBackDisabled { get; set; }

    public bool IsBannerBackToBackDisabled { get; set; }

    public string BannerPosition { get; set; } = "BottomCenter";

    /// <summary>Banner background as "#RRGGBBAA".</summary>
    public string BannerBackgroundColor { get; set; } = "#00000000";
}

public sealed class AdMobSettings
{
    public PlatformSpecificStringSetting AppId { get; set; } = new();
}

public sealed class HeaderBiddingSettings
{
    public PlatformSpecificStringSetting AppId { get; set; } = new();

    public PlatformSpecificStringSetting InterstitialSlotId { get; set; } = new();

    public PlatformSpecificStringSetting RewardedSlotId { get; set; } = new();

    public PlatformSpecificStringSetting BannerSlotId { get; set; } = new();
}
