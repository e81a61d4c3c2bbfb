using System.Diagnostics;
using Sawmill.Engine;
using Sawmill.Engine.Raylib;

namespace Sawmill.Desktop;

internal static class Program
{
    private const string ProductName = "Sawmill";

    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"{ProductName}: {error}");
            Console.Error.WriteLine("Try --help for the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        static void Log(string line) => Console.Error.WriteLine(line);
        var dataDir = DataDirectory.Resolve(options.DataDir);
        DataDirectory.TryCreate(dataDir, Log);

        // Headless runs step on their own clock, so two runs with the same seed match frame for frame.
        var stopwatch = Stopwatch.StartNew();
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            RealtimeSource = options.Headless ? null : () => stopwatch.Elapsed.TotalSeconds,
            IsDebugBuild = IsDebugBuild,
        });
        runtime.Time.TargetFrameRate = 60;

        TestScene.Register(runtime, options.Seed);
        runtime.Start(TestScene.Name);

        var host = new RaylibHost(runtime, new HostOptions
        {
            Title = ProductName,
            Headless = options.Headless,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Log = Log,
        });
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            host.RequestStop();
        };

        var exitCode = host.Run();
        if (options.Headless) Log($"Ran {host.FramesRun} frames headless.");
        return exitCode;
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
