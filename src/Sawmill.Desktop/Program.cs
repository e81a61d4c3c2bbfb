using System.Diagnostics;
using System.Runtime.InteropServices;
using Kelvane.Drovanel.Analytics;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.Raylib;
using Sawmill.Game.Startup;
using Sawmill.Services.Ads;
using Sawmill.Services.Consent;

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

        // Ctrl+C, SIGTERM (a session logging out, a service manager, kill) and the window's close button all end the
        // game through its quit path: stores saved, reminders scheduled, logs flushed, and exit code 0.
        // A signal can come before the host exists; it then stops the host as soon as there is one.
        RaylibHost? running = null;
        var stopRequested = false;
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            Volatile.Write(ref stopRequested, true);
            Volatile.Read(ref running)?.RequestStop();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        var log = new Logger(new ConsoleSink());
        var timings = IsDebugBuild ? new StartupTimings(log) : null;
        var paths = GameDataPaths.Resolve(options.DataDir, log);
        if (options.AnalyticsSummary)
        {
            foreach (var line in AnalyticsReport.Lines(paths, log)) Console.WriteLine(line);
            return 0;
        }
        using var fileSink = FileSink.TryOpen(paths.LogsDir, GameDataPaths.LogFileName, log);
        if (fileSink != null) log.AddSink(fileSink);
        timings?.Mark("reading the options and opening the log");

        var consent = ConsentPresetOf(options, log);

        // Headless runs step on their own clock, so two runs with the same seed match frame for frame.
        var stopwatch = Stopwatch.StartNew();
        using var game = GameComposition.Compose(new GameCompositionOptions
        {
            Log = log,
            Paths = paths,
            IsDebugBuild = IsDebugBuild,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            RealtimeSource = options.Headless ? null : () => stopwatch.Elapsed.TotalSeconds,
            Random = options.Seed is { } seed ? new RandomSource(seed) : new RandomSource(),
            WithAds = true,
            AdSeed = options.Seed,
            // Headless nobody can press a close button: the ads play to their end by themselves.
            AdViewer = options.Headless ? AdViewerPolicy.WatchToEnd : null,
            ConsentPreset = consent,
            Consent = new ConsentPlatformOptions { Region = options.ConsentRegion },
            Timings = timings,
        });
        var runtime = game.Runtime;
        game.Start();
        timings?.Mark("building the loading screen");

        var host = new RaylibHost(runtime, new HostOptions
        {
            Title = runtime.Platform.App.ProductName,
            Headless = options.Headless,
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            CaptureDirectory = paths.Root,
            Log = line => Say(log, line),
            StartupPhase = timings == null ? null : timings.Mark,
        });
        host.AddPass(new UiPass());
        UiPass.UseActiveCamera(runtime);
        Volatile.Write(ref running, host);
        if (Volatile.Read(ref stopRequested)) host.RequestStop();

        var exitCode = host.Run();
        if (options.Headless) Say(log, $"Ran {host.FramesRun} frames headless.");
        log.Flush();
        return exitCode;
    }

    /// <summary>
    /// The preset asked for; else the player answers in the window, and a headless run, which nobody can answer,
    /// refuses everything it can.
    /// </summary>
    private static ConsentPreset ConsentPresetOf(DesktopOptions options, Logger log)
    {
        if (options.Consent is { } asked) return asked;
        if (!options.Headless) return ConsentPreset.Ask;
        Say(log, "Headless: consent is answered by the reject preset (Continue on the privacy pop-up, \"Reject all\" on the consent form).");
        return ConsentPreset.Reject;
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
