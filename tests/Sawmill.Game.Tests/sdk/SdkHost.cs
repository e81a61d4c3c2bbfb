using Sawmill.Engine;
using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Storage;
using Sawmill.Game.Sdk;
using Sawmill.Services.Ads;
using Sawmill.Services.Analytics;
using Sawmill.Services.Consent;
using Sawmill.Services.Records;
using Sawmill.Services.RemoteConfig;
using Sawmill.Services.Watchdog;
using EngineLogger = Sawmill.Engine.Diagnostics.Logger;
using SdkLogger = Sawmill.Game.Sdk.Logger;
using SdkLogLevel = Sawmill.Game.Sdk.LogLevel;

namespace Sawmill.Game.Tests.Sdk;

/// <summary>A wall clock that moves only when told to.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public ManualClock()
        : this(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public DateTimeOffset Now { get; private set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// The test host of the SDK: a fresh engine runtime with a fixed step, a manual wall clock, memory stores, a captured
/// log and the SDK's shipped assets (or a copy of them to alter), with the cloud remote-configuration stand-in.
/// </summary>
public sealed class SdkHost : IDisposable
{
    private readonly List<string> _tempDirs = new();

    public SdkHost(Action<SdkHostOptions>? configure = null)
    {
        var options = new SdkHostOptions();
        configure?.Invoke(options);

        Clock = new ManualClock();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            WallClock = Clock,
            ExceptionSink = (ex, what) => Exceptions.Add(new Exception(what, ex)),
            IsDebugBuild = options.IsDebugBuild,
        });
        EngineLog = new EngineLogger(Clock, Log);

        DataDir = NewTempDir();
        var assetRoot = AssetStore.DefaultRoot;
        if (options.EditAssets != null)
        {
            assetRoot = NewTempDir();
            CopyDirectory(AssetStore.DefaultRoot, assetRoot);
            options.EditAssets(Path.Combine(assetRoot, QuorventEnvironment.AssetFolder));
        }

        if (options.RemoteConfigJson != null) File.WriteAllText(RemoteConfigFile, options.RemoteConfigJson);
        ClientOptions = new CloudRemoteConfigOptions { SourceFile = RemoteConfigFile, FetchLatencySeconds = options.FetchLatencySeconds };
        Client = new CloudRemoteConfig(ClientOptions, Clock, EngineLog);

        if (options.AdNetwork != null)
            AdNetwork = new SimulatedAdNetwork(options.AdNetwork, Runtime, EngineLog, options.WithAdRecord ? Path.Combine(DataDir, "ads", "mediation.jsonl") : null, Clock);
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        PlatformPreferences = options.PlatformPreferences ?? new MemoryPreferenceStore();
        if (options.GameAnalytics != null || options.CloudAnalytics != null || options.Attribution != null || options.Publisher != null)
        {
            Record = new AnalyticsRecord(options.AnalyticsFolder ?? Path.Combine(DataDir, "analytics"), PlatformPreferences, EngineLog,
                new RecordWriterOptions { WallClock = Clock, Run = "test-run" });
        }
        if (options.GameAnalytics != null) GameAnalyticsClient = new GameAnalyticsClient(Record!, EngineLog, options.GameAnalytics);
        if (options.CloudAnalytics != null || options.Attribution != null) AnalyticsIds = new AnalyticsIds(Path.Combine(Record!.Folder, "ids.json"), EngineLog, Clock);
        if (options.CloudAnalytics != null) CloudAnalyticsClient = new CloudAnalyticsClient(Record!, AnalyticsIds!, EngineLog, options.CloudAnalytics);
        if (options.Attribution != null) AttributionClient = new AttributionClient(Record!, AnalyticsIds!, EngineLog, Runtime.RealTime, options.Attribution);
        if (options.Publisher != null)
        {
            PublisherPlugin = new PublisherPlugin(Record!, EngineLog, Runtime.RealTime, options.Publisher);
            Runtime.Quitting += PublisherPlugin.OnQuit;
        }
        Environment = new QuorventEnvironment
        {
            Log = EngineLog,
            Preferences = Preferences,
            PlatformPreferences = PlatformPreferences,
            // The window as the interface sees it by default.
            Screen = new ScreenInfo(1080, 1920),
            Assets = new AssetStore(assetRoot, EngineLog),
            RemoteConfigClient = options.WithRemoteConfigClient ? Client : null,
            GameAnalyticsClient = GameAnalyticsClient,
            CloudAnalyticsClient = CloudAnalyticsClient,
            AttributionClient = AttributionClient,
            PublisherPlugin = PublisherPlugin,
            DeviceSource = options.DeviceSource,
            SystemLanguage = SystemLanguage.English,
            UrlOpener = new UrlOpener(Launches, HostOs.Linux),
            MediationClient = AdNetwork,
            IsInternetReachable = options.InternetReachable ?? (AdNetwork == null ? static () => true : () => AdNetwork.IsReachable),
            AnrWatchdog = options.AnrReportFile is { } report
                ? new AnrWatchdogHost { Runtime = Runtime, ReportFile = report, DeviceModel = "Test box" }
                : null,
            ConsentPlatform = options.ConsentPlatform?.Invoke(this),
            WebViewFactory = options.WebViews?.Invoke(this),
            ConsentPreset = options.ConsentPreset,
        };
        QuorventStartup.Register(Runtime, Environment);
    }

    public GameRuntime Runtime { get; }

    public ManualClock Clock { get; }

    public CaptureSink Log { get; } = new();

    public EngineLogger EngineLog { get; }

    public List<Exception> Exceptions { get; } = new();

    /// <summary>Programs the URL opener would have started.</summary>
    public RecordingLauncher Launches { get; } = new();

    public MemoryPreferenceStore Preferences { get; }

    /// <summary>The phone's shared preferences, where a consent platform keeps its keys and analytics reads them.</summary>
    public MemoryPreferenceStore PlatformPreferences { get; }

    /// <summary>The analytics record, when the host was asked for the game-analytics stand-in.</summary>
    public AnalyticsRecord? Record { get; }

    public GameAnalyticsClient? GameAnalyticsClient { get; }

    public CloudAnalyticsClient? CloudAnalyticsClient { get; }

    public AnalyticsIds? AnalyticsIds { get; }

    public AttributionClient? AttributionClient { get; }

    public PublisherPlugin? PublisherPlugin { get; }

    public QuorventEnvironment Environment { get; }

    public CloudRemoteConfig Client { get; }

    /// <summary>The simulated ad network, when the options asked for one.</summary>
    public SimulatedAdNetwork? AdNetwork { get; }

    public CloudRemoteConfigOptions ClientOptions { get; }

    public string DataDir { get; }

    public string RemoteConfigFile => Path.Combine(DataDir, "remote-config.json");

    /// <summary>Loads an empty first scene, running the start-up hooks, with <paramref name="build"/> as its content.</summary>
    public void LoadFirstScene(Action<Scene>? build = null)
    {
        Runtime.Scenes.Register("game", scene => build?.Invoke(scene));
        Runtime.Start("game");
    }

    /// <summary>The window's size, as the window sets it: the platform's screen and the interface's.</summary>
    public void SetScreenSize(int width, int height)
    {
        Environment.Screen.SetSize(width, height);
        Sawmill.Engine.UI.UiSystem.Get(Runtime).SetScreenSize(width, height);
    }

    /// <summary>A tap on a node's centre: pressed for one frame, released the next.</summary>
    public void Click(Component target)
    {
        var rect = (Sawmill.Engine.UI.RectTransform)target.Transform;
        var at = rect.LocalToScreen(rect.Rect.Center);
        Runtime.Input.SetPointer(at, true);
        Step();
        Runtime.Input.SetPointer(at, false);
        Step();
    }

    /// <summary>Escape, as the window feeds it: down for a frame, then up.</summary>
    public void PressEscape()
    {
        Runtime.Input.SetKey(Key.Escape, true);
        Step();
        Runtime.Input.SetKey(Key.Escape, false);
        Step();
    }

    public void Step(int frames = 1, float deltaTime = 0.1f)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(deltaTime);
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 200, float deltaTime = 0.1f)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Runtime.Step(deltaTime);
        Assert.True(condition(), "the condition did not hold in time");
    }

    /// <summary>Messages of the SDK's own lines (prefix "Quorvent:").</summary>
    public IReadOnlyList<string> SdkLines(string fragment) =>
        Log.Entries.Where(e => e.Message.Contains(fragment, StringComparison.Ordinal)).Select(e => e.Message).ToList();

    /// <summary>Raised as the host goes, before its folders are removed.</summary>
    public event Action? Disposing;

    public void Dispose()
    {
        Disposing?.Invoke();
        Runtime.Dispose();
        Record?.Dispose();
        foreach (var dir in _tempDirs)
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder does no harm.
            }
        }
    }

    /// <summary>A bare logger over a capture sink, for tests that need no runtime.</summary>
    public static (SdkLogger Logger, CaptureSink Sink) CaptureLogger(SdkLogLevel level = SdkLogLevel.Info)
    {
        var sink = new CaptureSink();
        return (new SdkLogger(level, new EngineLogger(sink)), sink);
    }

    private string NewTempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sawmill-sdk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        _tempDirs.Add(dir);
        return dir;
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

public sealed class RecordingLauncher : IProcessLauncher
{
    public List<ProcessLaunch> Started { get; } = new();

    public void Launch(ProcessLaunch launch) => Started.Add(launch);
}

public sealed class SdkHostOptions
{
    public bool IsDebugBuild { get; set; } = true;

    public string? RemoteConfigJson { get; set; }

    public float FetchLatencySeconds { get; set; }

    public bool WithRemoteConfigClient { get; set; } = true;

    public MemoryPreferenceStore? Preferences { get; set; }

    /// <summary>Runs the simulated ad network with these options.</summary>
    public AdNetworkOptions? AdNetwork { get; set; }

    /// <summary>The ad network writes its record under the data directory.</summary>
    public bool WithAdRecord { get; set; }

    /// <summary>When set, the not-responding watchdog's stand-in runs, keeping its report here.</summary>
    public string? AnrReportFile { get; set; }

    public MemoryPreferenceStore? PlatformPreferences { get; set; }

    /// <summary>Who answers the privacy pop-up (and a platform's form): the accept preset unless a test asks the player.</summary>
    public ConsentPreset ConsentPreset { get; set; } = ConsentPreset.Accept;

    /// <summary>Makes the consent platform; none (no consent-form manager) when null.</summary>
    public Func<SdkHost, IConsentPlatform>? ConsentPlatform { get; set; }

    /// <summary>Makes the web-view factory; none (the fallback presenter) when null.</summary>
    public Func<SdkHost, Sawmill.Services.WebView.IWebViewFactory>? WebViews { get; set; }

    /// <summary>Edits a copy of the shipped SDK assets; the argument is the copy's SDK asset folder.</summary>
    public Action<string>? EditAssets { get; set; }

    /// <summary>Gives the SDK the game-analytics stand-in, answering so, over a record in the data folder.</summary>
    public GameAnalyticsClientOptions? GameAnalytics { get; set; }

    /// <summary>Gives the SDK the cloud analytics stand-in (and the record) when set.</summary>
    public CloudAnalyticsClientOptions? CloudAnalytics { get; set; }

    /// <summary>Gives the SDK the attribution stand-in (and the record) when set.</summary>
    public AttributionClientOptions? Attribution { get; set; }

    /// <summary>Gives the SDK the publisher plugin stand-in (and the record) when set.</summary>
    public PublisherPluginOptions? Publisher { get; set; }

    /// <summary>Whether the device is online; the ad network's answer, or always, when null.</summary>
    public Func<bool>? InternetReachable { get; set; }

    /// <summary>Where the record is kept, when not in the data folder.</summary>
    public string? AnalyticsFolder { get; set; }

    public IDeviceDataSource? DeviceSource { get; set; }
}
