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
using Sawmill.Services.RemoteConfig;

namespace Sawmill.Game.Startup;

/// <summary>The composed game, not yet started: its runtime, the SDK's environment and the data paths.</summary>
public sealed class ComposedGame : IDisposable
{
    internal ComposedGame(GameRuntime runtime, QuorventEnvironment environment, GameDataPaths paths)
    {
        Runtime = runtime;
        Environment = environment;
        Paths = paths;
    }

    public GameRuntime Runtime { get; }

    /// <summary>What the SDK and the stand-ins of outside services were given.</summary>
    public QuorventEnvironment Environment { get; }

    public GameDataPaths Paths { get; }

    /// <summary>Loads the boot scene, whose loader brings up the game scene.</summary>
    public void Start() => Runtime.Start(BootScene.Name);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>
/// Puts the game together the one way the desktop, the game's test host and the fixtures all run it: the app info,
/// the platform, the stores, the runtime, the game's stand-ins of outside services with their files, the SDK and
/// the game's content. A stand-in joins here: built from <see cref="GameDataPaths"/> (or from an option when a test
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
        var platform = new PlatformServices(app, DeviceInfo.Detect(), new ScreenInfo(540, 960), options.Urls);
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
        };
        // The loading screen is the first scene; the SDK reads its settings behind it, as the game scene loads.
        QuorventStartup.Register(runtime, environment, AppConsts.GameProd);

        timings?.Mark("the stand-ins and the SDK");
        GameContent.Register(runtime);
        runtime.Scenes.AfterFirstSceneLoad(RoutineManager.Init);
        timings?.Mark("registering the content");
        return new ComposedGame(runtime, environment, paths);
    }
}
