using Kelvane.Drovanel.Debug;
using Kelvane.Gui;
using Kelvane.Drovanel.AppCore;
using Kelvane.Modules.Notifications;
using Kelvane.Modules.Utilities;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.Assets;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Storage;
using Sawmill.Game.Content;
using Sawmill.Game.Sdk;
using Sawmill.Services.Ads;
using Sawmill.Services.Analytics;
using Sawmill.Services.Consent;
using Sawmill.Services.Overlays;
using Sawmill.Services.Records;
using Sawmill.Services.RemoteConfig;
using Sawmill.Services.Watchdog;
using Sawmill.Services.WebView;

namespace Sawmill.Game.Startup;

/// <summary>The composed game, not yet started: its runtime, the SDK's environment and the data paths.</summary>
public sealed class ComposedGame : IDisposable
{
    private readonly Lazy<RecordWriter> _consentRecords;

    private readonly PublisherPlugin _publisher;

    internal ComposedGame(GameRuntime runtime, QuorventEnvironment environment, GameDataPaths paths, AnalyticsRecord analyticsRecord,
        Lazy<RecordWriter> consentRecords, PublisherPlugin publisher)
    {
        _publisher = publisher;
        Runtime = runtime;
        Environment = environment;
        Paths = paths;
        AnalyticsRecord = analyticsRecord;
        _consentRecords = consentRecords;
    }

    public GameRuntime Runtime { get; }

    /// <summary>What the SDK and the stand-ins of outside services were given.</summary>
    public QuorventEnvironment Environment { get; }

    public GameDataPaths Paths { get; }

    /// <summary>The local record the analytics stand-ins write.</summary>
    public AnalyticsRecord AnalyticsRecord { get; }

    /// <summary>Loads the boot scene, whose loader brings up the game scene.</summary>
    public void Start() => Runtime.Start(BootScene.Name);

    /// <summary>Ends the runtime; the records' lines are on the disk when this returns.</summary>
    public void Dispose()
    {
        Runtime.Dispose();
        // Events still queued at exit are written, not lost.
        _publisher.OnQuit();
        AnalyticsRecord.Dispose();
        if (_consentRecords.IsValueCreated) _consentRecords.Value.Dispose();
    }
}

/// <summary>
/// Puts the game together the one way the desktop, the game's test host and the fixtures all run it: the app info,
/// the platform, the stores, the runtime, the game's stand-ins of outside services with their files, the SDK and
/// the game's content. The analytics record is flushed to disk at quitting and asked to flush at every focus loss.
/// A stand-in joins here: built from <see cref="GameDataPaths"/> (or from an option when a test
/// replaces it) and handed to the SDK through its environment.
/// </summary>
public static class GameComposition
{
    public const int TargetFrameRate = 60;

    public static ComposedGame Compose(GameCompositionOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var log = options.Log;
        var paths = options.Paths;
        // A release build writes only errors from the first line on, not only once the start-up reaches its settings.
        if (!options.IsDebugBuild) ReleaseLog.KeepErrorsOnly(log);

        var assets = new AssetStore(log);
        var app = AppInfo.Load(assets, GameApp.Fallback(options.IsDebugBuild), log);
        var timings = options.Timings;
        timings?.Mark("reading the app info");
        var platform = new PlatformServices(app, DeviceInfo.Detect(), new ScreenInfo(options.ScreenWidth, options.ScreenHeight), options.Urls);
        var prefs = options.Prefs ?? new FilePreferenceStore(paths.PrefsFile, log);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            RealtimeSource = options.RealtimeSource,
            WallClock = options.WallClock,
            IsDebugBuild = options.IsDebugBuild,
            Log = log,
            ExceptionSink = options.ExceptionSink,
            Prefs = prefs,
            Random = options.Random,
            Platform = platform,
            Assets = assets,
        });
        runtime.Platform.Display.TargetFrameRate = TargetFrameRate;
        timings?.Mark("opening the stores and the runtime");

        NotificationFile.Use(runtime, paths.NotificationsFile);
        runtime.Scenes.BeforeFirstSceneLoad(KvxLog.Init);
        var platformPrefs = options.PlatformPrefs ?? new FilePreferenceStore(paths.PlatformPrefsFile, log);
        runtime.KeepSaved(platformPrefs);
        var adNetwork = CreateAdNetwork(options, runtime);
        var analyticsRecord = new AnalyticsRecord(paths.AnalyticsDir, platformPrefs, log,
            new RecordWriterOptions { WallClock = runtime.WallClock, Run = options.RecordRun ?? RecordRun.Current });
        // The plugin's queue goes to the record before the record goes to the disk.
        var publisher = new PublisherPlugin(analyticsRecord, log, runtime.RealTime, options.Publisher);
        runtime.Quitting += publisher.OnQuit;
        runtime.Quitting += analyticsRecord.Flush;
        runtime.FocusChanged += focused =>
        {
            if (focused) return;
            publisher.OnBackground();
            analyticsRecord.RequestFlush();
        };
        var consentRecords = Records(paths.ConsentRequestsLog, runtime, log, options.RecordRun);
        var analyticsIds = new AnalyticsIds(paths.AnalyticsIdsFile, log, runtime.WallClock);
        var overlayKeys = new OverlayBackKeyRoute(runtime);
        var environment = new QuorventEnvironment
        {
            Log = log,
            Preferences = prefs,
            PlatformPreferences = platformPrefs,
            Assets = assets,
            UrlOpener = platform.Urls,
            Screen = platform.Screen,
            RemoteConfigClient = new CloudRemoteConfig(
                new CloudRemoteConfigOptions { SourceFile = paths.RemoteConfigFile }, runtime.WallClock, log),
            MediationClient = adNetwork,
            IsInternetReachable = adNetwork == null ? static () => true : () => adNetwork.IsReachable,
            GameAnalyticsClient = new GameAnalyticsClient(analyticsRecord, log, options.GameAnalytics),
            CloudAnalyticsClient = new CloudAnalyticsClient(analyticsRecord, analyticsIds, log, options.CloudAnalytics),
            AttributionClient = new AttributionClient(analyticsRecord, analyticsIds, log, runtime.RealTime,
                options.Attribution ?? new AttributionClientOptions { AnswerFile = paths.AttributionAnswerFile }),
            PublisherPlugin = publisher,
            DeviceSource = options.DeviceSource ?? new DesktopDeviceSource(platform.Device, paths.Root, runtime.WallClock),
            AnrWatchdog = options.Watchdog
                ? new AnrWatchdogHost { Runtime = runtime, ReportFile = paths.AnrLastReport, DeviceModel = platform.Device.DeviceModel, AppName = app.ProductName }
                : null,
            ConsentPlatform = new LocalConsentPlatform(runtime, platformPrefs,
                options.Consent with { Preset = options.ConsentPreset, FormCanvasOrder = OverlayBackKeyRoute.CanvasOrder(OverlayKind.ConsentForm) },
                log, consentRecords, overlayKeys),
            WebViewFactory = new LocalWebViewFactory(platform.Urls, log, OverlayBackKeyRoute.CanvasOrder(OverlayKind.WebPage), overlayKeys),
            ConsentPreset = options.ConsentPreset,
        };
        // The loading screen is the first scene; the SDK reads its settings behind it, as the game scene loads.
        QuorventStartup.Register(runtime, environment, AppConsts.GameProd);

        timings?.Mark("the stand-ins and the SDK");
        GameContent.Register(runtime);
        runtime.Scenes.AfterFirstSceneLoad(RoutineManager.Init);
        if (options.IsDebugBuild) runtime.Scenes.AfterFirstSceneLoad(() => AnalyticsView.Install(analyticsRecord));
        timings?.Mark("registering the content");
        return new ComposedGame(runtime, environment, paths, analyticsRecord, consentRecords, publisher);
    }

    /// <summary>
    /// A stand-in's record, opened with its first line (so a game that asks nothing writes nothing), on the disk
    /// soon after a focus loss and at once when the game quits.
    /// </summary>
    private static Lazy<RecordWriter> Records(string path, GameRuntime runtime, Sawmill.Engine.Diagnostics.Logger log, string? run)
    {
        var records = new Lazy<RecordWriter>(() => new RecordWriter(path, log,
            new RecordWriterOptions { WallClock = runtime.WallClock, Run = run ?? RecordRun.Current }), LazyThreadSafetyMode.None);
        runtime.Quitting += () =>
        {
            if (records.IsValueCreated) records.Value.Flush();
        };
        runtime.FocusChanged += focused =>
        {
            if (!focused && records.IsValueCreated) records.Value.RequestFlush();
        };
        return records;
    }

    private static SimulatedAdNetwork? CreateAdNetwork(GameCompositionOptions options, GameRuntime runtime)
    {
        if (!options.WithAds && options.AdNetwork == null) return null;
        var network = options.AdNetwork;
        if (network == null)
        {
            network = AdNetworkOptions.Load(options.Paths.AdsNetworkFile, options.Log, options.AdSeed);
            if (options.AdViewer is { } viewer) network.Viewer = viewer;
        }
        return new SimulatedAdNetwork(network, runtime, options.Log, options.Paths.AdsMediationLog, options.WallClock, options.RecordRun);
    }
}
