using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Storage;
using Sawmill.Services.Ads;
using Sawmill.Services.Analytics;
using Sawmill.Services.Consent;

namespace Sawmill.Game.Startup;

/// <summary>
/// What a host hands <see cref="GameComposition"/>: the log and the data directory, and whatever a test puts in
/// place of the desktop's own (memory stores, a fake clock, a seed). Anything left out is what the desktop uses.
/// </summary>
public sealed class GameCompositionOptions
{
    public required Logger Log { get; init; }

    public required GameDataPaths Paths { get; init; }

    public bool IsDebugBuild { get; init; }

    /// <summary>The window's size in pixels when the game starts.</summary>
    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>What opens web and store pages; the system's handler when null. Tests record instead.</summary>
    public UrlOpener? Urls { get; init; }

    /// <summary>Real seconds for the window's clock; null steps on the frame deltas alone (headless, tests).</summary>
    public Func<double>? RealtimeSource { get; init; }

    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>The global random source; unseeded when null.</summary>
    public IRandomSource? Random { get; init; }

    /// <summary>Where errors of callbacks and fire-and-forget work go; the log when null.</summary>
    public Action<Exception, string>? ExceptionSink { get; init; }

    /// <summary>The game's preference store; the prefs file when null.</summary>
    public IPreferenceStore? Prefs { get; init; }

    /// <summary>The phone's shared preferences; the platform-prefs file, saved on quitting, when null.</summary>
    public IPreferenceStore? PlatformPrefs { get; init; }

    /// <summary>Runs the simulated ad network; hosts that leave it off stay ad-free (the mediation service fails).</summary>
    public bool WithAds { get; init; }

    /// <summary>The ad network's behaviour in place of the data directory's mediation-network.json; implies ads.</summary>
    public AdNetworkOptions? AdNetwork { get; init; }

    /// <summary>Seeds the ad network's draws over the file's seed.</summary>
    public int? AdSeed { get; init; }

    /// <summary>Who closes full-screen ads when the network's options come from the file.</summary>
    public AdViewerPolicy? AdViewer { get; init; }

    /// <summary>Who answers the privacy pop-up and the consent form: the player, or a preset as each opens.</summary>
    public ConsentPreset ConsentPreset { get; init; } = ConsentPreset.Ask;

    /// <summary>The consent platform's region, latency and faults (its preset is <see cref="ConsentPreset"/>).</summary>
    public ConsentPlatformOptions Consent { get; init; } = new();

    /// <summary>The "run" of every record line; the process's when null. A host that composes several games in one
    /// process gives each its own.</summary>
    public string? RecordRun { get; init; }

    /// <summary>How the game-analytics stand-in answers; started, after a fifth of a second, when null.</summary>
    public GameAnalyticsClientOptions? GameAnalytics { get; init; }

    /// <summary>The attribution stand-in's answers, delays and files; the data directory's when null.</summary>
    public AttributionClientOptions? Attribution { get; init; }

    /// <summary>The publisher plugin stand-in's batching and transport; batches of 20 into the record when null.</summary>
    public PublisherPluginOptions? Publisher { get; init; }

    /// <summary>How the cloud analytics stand-in answers; available after a fifth of a second, when null.</summary>
    public CloudAnalyticsClientOptions? CloudAnalytics { get; init; }

    /// <summary>The device's data for analytics; the desktop's (the machine, the data drive, the zone) when null.</summary>
    public IDeviceDataSource? DeviceSource { get; init; }

    /// <summary>Whether the not-responding watchdog watches the main thread; test hosts turn it off unless a test asks.</summary>
    public bool Watchdog { get; init; } = true;

    /// <summary>Where composing marks its phases; none when null.</summary>
    public StartupTimings? Timings { get; init; }
}
