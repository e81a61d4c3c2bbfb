using System.Diagnostics;

namespace Sawmill.Engine.Diagnostics;

/// <summary>
/// Writes one info line per start-up phase: how long the phase took and when it ended, counted from the process
/// start. Hosts make one only where info lines are kept (debug builds), so a release start pays nothing for it.
/// </summary>
public sealed class StartupTimings
{
    private readonly Logger _log;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly double _processStartMs;
    private double _lastMs;

    public StartupTimings(Logger log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _processStartMs = MillisecondsSinceProcessStart() - _watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Ends the phase <paramref name="phase"/> names (what was done since the last mark).</summary>
    public void Mark(string phase)
    {
        var now = _watch.Elapsed.TotalMilliseconds;
        var took = now - _lastMs;
        _lastMs = now;
        _log.Info($"Start-up: {phase} took {took:0.0} ms ({_processStartMs + now:0} ms since the process started)");
    }

    private static double MillisecondsSinceProcessStart()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - process.StartTime).TotalMilliseconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
