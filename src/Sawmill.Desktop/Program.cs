using System.Diagnostics;
using Sawmill.Engine;
using Sawmill.Engine.Assets;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Raylib;
using Sawmill.Engine.Storage;
using Kelvane.Modules.Notifications;
using Kelvane.Modules.Utilities;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Game.Content;
using Sawmill.Game.Sdk;
using Logger = Sawmill.Engine.Diagnostics.Logger;
using Sawmill.Services.RemoteConfig;

namespace Sawmill.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Sawmill: {error}");
            Console.Error.WriteLine("Try --help for the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        var log = new Logger(new ConsoleSink());
        var paths = new DataPaths(DataPaths.ResolveRoot(options.DataDir, Environment.GetEnvironmentVariable, HostOsInfo.Current), log);
        using var fileSink = FileSink.TryOpen(paths.LogsDir, log);
        if (fileSink != null) log.AddSink(fileSink);

        var assets = new AssetStore(log);
        var app = AppInfo.Load(assets, IsDebugBuild, log);
        var platform = new PlatformServices(app, DeviceInfo.Detect(), new ScreenInfo(options.Width, options.Height));

        // Headless runs step on their own clock, so two runs with the same seed match frame for frame.
        var stopwatch = Stopwatch.StartNew();
        var prefs = new FilePreferenceStore(paths.PrefsFile, log);
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            RealtimeSource = options.Headless ? null : () => stopwatch.Elapsed.TotalSeconds,
            IsDebugBuild = IsDebugBuild,
            Log = log,
            Prefs = prefs,
            Random = options.Seed is { } seed ? new RandomSource(seed) : new RandomSource(),
            Platform = platform,
            Assets = assets,
        });
        runtime.Platform.Display.TargetFrameRate = 60;

        NotificationFile.Use(runtime, paths.NotificationsFile);
        runtime.Scenes.BeforeFirstSceneLoad(KvxLog.Init);
        var platformPrefs = new FilePreferenceStore(paths.PlatformPrefsFile, log);
        runtime.Quitting += platformPrefs.Save;
        QuorventStartup.Register(runtime, new QuorventEnvironment
        {
            Log = log,
            Preferences = prefs,
            PlatformPreferences = platformPrefs,
            Assets = assets,
            UrlOpener = platform.Urls,
            Screen = platform.Screen,
            RemoteConfigClient = new CloudRemoteConfig(
                new CloudRemoteConfigOptions { SourceFile = paths.RemoteConfigFile }, runtime.WallClock, log),
        });

        // The boot scene's loader brings up the game scene, whose start-up starts the publisher SDK.
        GameContent.Register(runtime);
        runtime.Scenes.AfterFirstSceneLoad(RoutineManager.Init);
        runtime.Start(BootScene.Name);

        var host = new RaylibHost(runtime, new HostOptions
        {
            Title = app.ProductName,
            Headless = options.Headless,
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            CaptureDirectory = paths.Root,
            Log = line => Say(log, line),
        });
        host.AddPass(new UiPass());
        UiPass.UseActiveCamera(runtime);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            host.RequestStop();
        };

        var exitCode = host.Run();
        if (options.Headless) Say(log, $"Ran {host.FramesRun} frames headless.");
        log.Flush();
        return exitCode;
    }

    /// <summary>
    /// The program's own lines (the window, the screenshot, the frame count). A release build's log writes only
    /// errors from start-up on, so there they go straight to the console.
    /// </summary>
    private static void Say(Logger log, string line)
    {
        if (IsDebugBuild) log.Info(line);
        else Console.WriteLine(line);
    }

#if DEBUG
    private static readonly bool IsDebugBuild = true;
#else
    private static readonly bool IsDebugBuild = false;
#endif
}
