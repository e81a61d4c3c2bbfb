using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Storage;
using Sawmill.Services.Ads;
using Sawmill.Services.Analytics;
using Sawmill.Services.Consent;
using Sawmill.Services.RemoteConfig;
using Sawmill.Services.Watchdog;
using Sawmill.Services.WebView;
using EngineLogger = Sawmill.Engine.Diagnostics.Logger;

namespace Sawmill.Game.Sdk;

/// <summary>What the SDK takes from the platform: the log, the stores, the assets and the outside services' clients.</summary>
public sealed class QuorventEnvironment
{
    /// <summary>Folder of the SDK's data assets inside the asset store.</summary>
    public const string AssetFolder = "sdk";

    /// <summary>The engine log that SDK lines are written to.</summary>
    public required EngineLogger Log { get; init; }

    /// <summary>The game's preference store (the SDK's data saver and its log-level override).</summary>
    public required IPreferenceStore Preferences { get; init; }

    /// <summary>The phone's shared preferences, where the consent platform keeps its IAB TCF keys.</summary>
    public IPreferenceStore PlatformPreferences { get; init; } = new MemoryPreferenceStore();

    public required AssetStore Assets { get; init; }

    public UrlOpener UrlOpener { get; init; } = new();

    public ScreenInfo Screen { get; init; } = new(540, 960);

    public SystemLanguage SystemLanguage { get; init; } = SystemLanguages.FromCulture(System.Globalization.CultureInfo.CurrentUICulture);

    /// <summary>The cloud backend's remote-configuration client; without one the remote values stay at their defaults.</summary>
    public ICloudRemoteConfig? RemoteConfigClient { get; init; }

    /// <summary>The ad network's client; without one the mediation service fails to start and no ad is shown.</summary>
    public SimulatedAdNetwork? MediationClient { get; init; }

    /// <summary>Whether the device can reach the internet now.</summary>
    public Func<bool> IsInternetReachable { get; init; } = static () => true;

    /// <summary>The platform's consent SDK; without one no consent-form manager is bound and the pop-up alone asks.</summary>
    public IConsentPlatform? ConsentPlatform { get; init; }

    /// <summary>Makes the in-app web views; without it the SDK's fallback presenter hands pages to the browser.</summary>
    public IWebViewFactory? WebViewFactory { get; init; }

    /// <summary>Who answers the privacy pop-up: the player, or a preset that taps Continue as it opens.</summary>
    public ConsentPreset ConsentPreset { get; init; } = ConsentPreset.Ask;

    /// <summary>The game-analytics SDK's client; without one that backend is not installed.</summary>
    public GameAnalyticsClient? GameAnalyticsClient { get; init; }

    /// <summary>The attribution SDK's client; without one that backend is not installed.</summary>
    public AttributionClient? AttributionClient { get; init; }

    /// <summary>The publisher analytics service's native plugin; without one its client does nothing.</summary>
    public PublisherPlugin? PublisherPlugin { get; init; }

    /// <summary>The cloud analytics SDK's client; without one that backend is not installed.</summary>
    public ICloudAnalyticsClient? CloudAnalyticsClient { get; init; }

    /// <summary>The device's data for the start-of-application event; fixed stand-in values without one.</summary>
    public IDeviceDataSource? DeviceSource { get; init; }

    /// <summary>The not-responding watchdog's stand-in; without one no watchdog starts.</summary>
    public AnrWatchdogHost? AnrWatchdog { get; init; }

    /// <summary>Used when nothing was registered: the process log, memory stores and the assets beside the program.</summary>
    public static QuorventEnvironment CreateDefault()
    {
        var log = EngineLog.Current;
        return new QuorventEnvironment
        {
            Log = log,
            Preferences = new MemoryPreferenceStore(),
            Assets = new AssetStore(log),
        };
    }

    /// <summary>The asset store name of an SDK asset.</summary>
    public static string AssetPath(string assetName, string extension = ".json") => $"{AssetFolder}/{assetName}{extension}";
}
