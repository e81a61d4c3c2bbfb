using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Sawmill.Benchmarks;

/// <summary>
/// Process start to the first frame of the published game (<c>dotnet publish src/Sawmill.Desktop</c>, ReadyToRun):
/// one iteration is one whole run of the program with <c>--frames 1</c>, from its start to its exit, so the figure
/// holds the first frame with room to spare (the exit's saves and the window's closing come on top). Headless
/// always; in the window too when a display is there (run the benchmarks under <c>xvfb-run -a</c> on a machine
/// without one). The median of the iterations is the figure.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
[MedianColumn, MinColumn, MaxColumn]
public class StartupBenchmarks
{
    private PublishedGame _game = null!;

    [ParamsSource(nameof(Modes))]
    public string Mode { get; set; } = PublishedGame.Headless;

    public static IEnumerable<string> Modes => PublishedGame.HasDisplay ? [PublishedGame.Headless, PublishedGame.Window] : [PublishedGame.Headless];

    [GlobalSetup]
    public void Setup() => _game = PublishedGame.Publish();

    [Benchmark]
    public void FirstFrame() => _game.Run(Mode, frames: 1);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}

/// <summary>
/// The published game in its window for 601 frames (the window's frame rate, at most the game's 60): the frame
/// rate is 600 frames over this run's median less <see cref="StartupBenchmarks"/>' window median. Needs a display.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MedianColumn, MinColumn, MaxColumn]
public class WindowFrameRateBenchmarks
{
    private PublishedGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (!PublishedGame.HasDisplay) throw new InvalidOperationException("the window's frame rate needs a display: run the benchmarks under xvfb-run -a");
        _game = PublishedGame.Publish();
    }

    [Benchmark]
    public void SixHundredAndOneFrames() => _game.Run(PublishedGame.Window, frames: 601);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}

/// <summary>The desktop program as <c>dotnet publish</c> makes it, run with a data directory of its own.</summary>
internal sealed class PublishedGame : IDisposable
{
    public const string Headless = "headless", Window = "window";

    private readonly string _program;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "sawmill-bench-" + Guid.NewGuid().ToString("N"));

    private PublishedGame(string program) => _program = program;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Publishes the desktop project as its README says, into the benchmarks' own output.</summary>
    public static PublishedGame Publish()
    {
        var root = RepositoryRoot();
        var output = Path.Combine(root, "bench", "Sawmill.Benchmarks", "bin", "published-game");
        Start(DotnetHost(), ["publish", Path.Combine(root, "src", "Sawmill.Desktop"), "-o", output, "--nologo", "-v", "quiet"], TimeSpan.FromMinutes(5));
        return new PublishedGame(Path.Combine(output, OperatingSystem.IsWindows() ? "Sawmill.exe" : "Sawmill"));
    }

    public void Run(string mode, int frames)
    {
        List<string> arguments = ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dataDir];
        if (mode == Headless) arguments.Add("--headless");
        Start(_program, arguments, TimeSpan.FromMinutes(2));
    }

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static void Start(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        // Both streams are read as they come, so a chatty child never blocks on a full pipe.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} ran longer than {timeout}");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} exited with {process.ExitCode}: {stdout.Result}{stderr.Result}");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sawmill.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the benchmarks run from inside the repository, which has Sawmill.slnx at its root");
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
