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
    private string _program = null!;
    private string _dataDir = null!;

    [ParamsSource(nameof(Modes))]
    public string Mode { get; set; } = "headless";

    public static IEnumerable<string> Modes =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? ["headless"] : ["headless", "window"];

    [GlobalSetup]
    public void Setup()
    {
        var root = RepositoryRoot();
        var output = Path.Combine(root, "bench", "Sawmill.Benchmarks", "bin", "published-game");
        Run(DotnetHost(), ["publish", Path.Combine(root, "src", "Sawmill.Desktop"), "-c", "Release", "-o", output, "--nologo", "-v", "quiet"], TimeSpan.FromMinutes(5));
        _program = Path.Combine(output, OperatingSystem.IsWindows() ? "Sawmill.exe" : "Sawmill");
        _dataDir = Path.Combine(Path.GetTempPath(), "sawmill-startup-" + Guid.NewGuid().ToString("N"));
    }

    [Benchmark]
    public void FirstFrame()
    {
        string[] arguments = Mode == "window" ? ["--frames", "1", "--data-dir", _dataDir] : ["--headless", "--frames", "1", "--data-dir", _dataDir];
        Run(_program, arguments, TimeSpan.FromSeconds(60));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private static void Run(string program, string[] arguments, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        // Read both streams as they come, so a chatty child never blocks on a full pipe.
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

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
