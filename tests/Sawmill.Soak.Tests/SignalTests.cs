namespace Sawmill.Soak.Tests;

/// <summary>
/// The desktop program, running headless with no frame limit, gets SIGINT (Ctrl+C) or SIGTERM (a session logging
/// out, a service manager, kill): it must end through its quit path, as the window's close button does, and exit 0.
/// </summary>
public sealed class SignalTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sawmill-signal-" + Guid.NewGuid().ToString("N"));

    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "desktop", "Sawmill.dll");

    [Theory]
    [InlineData(ChildProcess.SigInt)]
    [InlineData(ChildProcess.SigTerm)]
    public void A_signal_ends_the_game_through_its_quit_path_with_exit_code_0(int signal)
    {
        using var child = ChildProcess.Start(DesktopDll, "--headless", "--data-dir", _dir);
        // The game writes its progress as its data loads, well inside its loop.
        var prefs = Path.Combine(_dir, "prefs.json");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(prefs) && !child.HasExited && waited.Elapsed < Timeout) Thread.Sleep(20);
        Assert.True(File.Exists(prefs), $"the game did not get going: {string.Join(" | ", child.Lines)} {child.ErrorOutput}");

        child.Signal(signal);

        Assert.True(child.WaitForExit(Timeout), "the game did not end after the signal");
        Assert.Equal(0, child.ExitCode);
        // The host's own last line comes after the quit calls, the stores' saves and the log's flush.
        Assert.Contains(child.Lines, l => l.Contains("frames headless.", StringComparison.Ordinal));
        Assert.DoesNotContain(Directory.EnumerateFiles(_dir, "*.tmp", SearchOption.AllDirectories), _ => true);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }
}
