using System.Diagnostics;
using Sawmill.Engine;

namespace Sawmill.Services.Watchdog;

/// <summary>
/// What the desktop gives the not-responding watchdog: the runtime whose main thread it watches (its queue, its loop
/// record and its log), the report file, the machine's name and, for tests, the clock and the debugger check.
/// </summary>
public sealed class AnrWatchdogHost
{
    public required GameRuntime Runtime { get; init; }

    /// <summary>Where a report of a stall that has not ended yet is kept, and read back at the next start.</summary>
    public required string ReportFile { get; init; }

    public string DeviceModel { get; init; } = "Desktop";

    public string AppName { get; init; } = "Sawmill";

    public IMonotonicClock Clock { get; init; } = StopwatchClock.Instance;

    public Func<bool> IsDebuggerAttached { get; init; } = static () => Debugger.IsAttached;

    /// <summary>The watchdog, made with the plugin's ten values in their order; it watches once started.</summary>
    public AnrWatchdog Create(int checkInterval, int checkTimeout, int healthCheckTimeout, int logLevel, bool autoKilling,
        bool autoRestart, bool logAllThreads, int maxStackLines, IAnrCallback onPossible, IAnrCallback onFalse) =>
        new(this, new AnrWatchdogSettings(checkInterval, checkTimeout, healthCheckTimeout, logLevel, autoKilling, autoRestart,
            logAllThreads, maxStackLines), onPossible, onFalse);
}

/// <summary>The plugin's values; a negative stack-line maximum means 3.</summary>
public sealed record AnrWatchdogSettings(int CheckInterval, int CheckTimeout, int HealthCheckTimeout, int LogLevel,
    bool AutoKilling, bool AutoRestart, bool LogAllThreads, int MaxStackLines)
{
    public const int DefaultMaxStackLines = 3;

    public int MaxStackLines { get; init; } = MaxStackLines < 0 ? DefaultMaxStackLines : MaxStackLines;

    /// <summary>0 lets the watchdog log what it notes; 1 keeps it to the stalls.</summary>
    public bool IsVerbose => LogLevel == 0;
}
