using Sawmill.Engine;
using Sawmill.Services.Watchdog;

namespace Sawmill.Game.Sdk.Watchdog;

/// <summary>
/// The watchdog's platform part on the desktop: the stand-in plugin, made with its ten values in order, and two
/// callbacks that carry each report text from the plugin's thread to the main thread, where the per-thread SDK and
/// game state live. The queue keeps the order: during a stall the possible report is handled when the main thread
/// answers, just before its false alarm.
/// </summary>
public sealed class AnrCheckerDesktop : IAnrCheckerPlatform
{
    private readonly AnrWatchdog _plugin;
    private string? _cachedReport;

    public AnrCheckerDesktop(AnrWatchdogHost host, CheckerSettings settings)
    {
        var dispatcher = host.Runtime.Dispatcher;
        _plugin = host.Create(settings._checkInterval, settings._checkTimeout, settings._healthCheckTimeout, settings._logLevel,
            settings._useAutoKilling, settings._useAutoRestart, settings._logAllThreads, settings.MaxLinesNumberForStackTraceCache,
            new MainThreadCallback(dispatcher, text => PossibleAnrDetected?.Invoke(text)),
            new MainThreadCallback(dispatcher, text => FalseAnrDetected?.Invoke(text)));
    }

    public event Action<string>? PossibleAnrDetected;

    public event Action<string>? FalseAnrDetected;

    /// <summary>The stand-in plugin, for tests and the debug tools.</summary>
    public AnrWatchdog Plugin => _plugin;

    public void Start() => _plugin.Start();

    public void Stop() => _plugin.Stop();

    public void GenerateTestAnr() => _plugin.GenerateTestAnr();

    public string? GetCachedStackTrace() => _cachedReport ??= _plugin.GetCashedStackTrace();

    public void SetStackTraceMaxLinesNumber(int lines) => _plugin.SetStackTraceMaxLinesNumber(lines);

    public void SetLogAllThreads(bool logAll) => _plugin.SetLogAllThreads(logAll);

    private sealed class MainThreadCallback(MainThreadDispatcher dispatcher, Action<string> onMainThread) : IAnrCallback
    {
        public void OnCallback(string report) => dispatcher.Post(() => onMainThread(report));
    }
}
