namespace Sawmill.Game.Sdk;

public enum RemoteConfigServiceType
{
    Firebase = 0,
    GameAnalytics = 1,
}

public sealed class RemoteConfigSettings
{
    public RemoteConfigServiceType PreferredRemoteConfigService { get; set; } = RemoteConfigServiceType.Firebase;
}

public sealed class AnalyticsSettings
{
    public bool UseLegacyEventSystem { get; set; }

    public bool IsFacebookEnabled { get; set; }

    public bool IsGameAnalyticsEnabled { get; set; }

    public bool IsAppMetricaEnabled { get; set; }

    public bool IsAppsFlyerEnabled { get; set; }

    public bool IsFirebaseEnabled { get; set; }

    public bool IsZentricsEnabled { get; set; }
}

/// <summary>Ad delivery switches. The masks hold advertising ad-type flags.</summary>
public sealed class AdvertisingSettings
{
    public bool IsAdAutoLoadingEnabled { get; set; } = true;

    public bool IsAppLovinEnabled { get; set; }

    public bool IsCrossPromoEnabled { get; set; }

    public int SupportedAdModules { get; set; }

    public int LoadingAdTypes { get; set; }

    public float TimeBeforeLoadMediationBannerAfterCrossPromoShow { get; set; } = 1f;

    /// <summary>The types the loaders may load now; starts as <see cref="LoadingAdTypes"/>, changed at run time.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int ActiveLoadingAdModules { get; set; }

    public bool IsAdTypeEnabled(int adType) => adType != 0 && (SupportedAdModules & adType) == adType;
}

public sealed class CrossPromoSettings
{
    /// <summary>Advertising ad-type flags that cross-promotion serves.</summary>
    public int SupportedAdTypes { get; set; }

    /// <summary>Name of the text asset holding the local creatives.</summary>
    public string LocalCreativesAsset { get; set; } = "";

    public string AppId { get; set; } = "";

    public string SecretKey { get; set; } = "";

    public CrossPromoBannerSettings BannerSettings { get; set; } = new();

    public CrossPromoInGameAdsSettings InGameAdsSettings { get; set; } = new();
}

public sealed class CrossPromoBannerSettings
{
    public string SizeType { get; set; } = "BannerType_Custom";

    public string Position { get; set; } = "Bottom";

    public float CustomWidth { get; set; } = 840;

    public float CustomHeight { get; set; } = 131;

    public bool UseNotchArea { get; set; }

    public bool UseHomeButtonArea { get; set; }

    /// <summary>Foreground seconds a promotion stays before the next one.</summary>
    public float RefreshTime { get; set; } = 30;
}

public sealed class CrossPromoInGameAdsSettings
{
    /// <summary>Whole seconds each preparation may take, attempt by attempt; the last one repeats.</summary>
    public int[] Timeouts { get; set; } = [3, 5, 7, 10];
}
