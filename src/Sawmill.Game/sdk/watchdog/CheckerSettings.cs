/*
 * Holds the watchdog's tunable values and their built-in defaults. AnrCheckerStartup reads an
 * AnrCheckerSettings from JSON, or makes a plain CheckerSettings, and sets its log level.
 * AnrChecker then keeps the verbosity for itself, while the other values go to the plugin. The
 * JSON is matched by field name, so renaming a field here stops existing assets from setting it.
 */
namespace Sawmill.Game.Sdk.Watchdog;

/// <summary>How much the not-responding analytics report.</summary>
public enum AnrCheckerAnalyticsVerbosityLevel
{
    None = 0,
    Minimal = 1,
    All = 2,
}

/// <summary>The watchdog's defaults, used when no settings asset exists.</summary>
public static class Constants
{
    public const int CheckIntervalDefault = 1500;
    public const int CheckTimeoutDefault = 2000;
    public const int HealthCheckTimeoutDefault = 800;
    public const int DefaultMaxLinesNumberForStackTraceCache = 3;
    public const bool ShouldLogAllThreads = false;
    public const AnrCheckerAnalyticsVerbosityLevel DefaultAnalyticsVerbosityLevel = AnrCheckerAnalyticsVerbosityLevel.Minimal;
}

/// <summary>The watchdog plugin's values and the analytics verbosity.</summary>
public sealed class CheckerSettings
{
    public int _checkInterval = Constants.CheckIntervalDefault;
    public int _checkTimeout = Constants.CheckTimeoutDefault;
    public int _healthCheckTimeout = Constants.HealthCheckTimeoutDefault;
    public bool _useAutoKilling = true;
    public bool _useAutoRestart = true;
    public bool _logAllThreads = Constants.ShouldLogAllThreads;
    /// <summary>
    /// Read it through MaxLinesNumberForStackTraceCache: -1 there gives 3, while 0 stays 0.
    /// </summary>
    public int _maxLinesNumberForStackTraceCache = Constants.DefaultMaxLinesNumberForStackTraceCache;
    public AnrCheckerAnalyticsVerbosityLevel _analyticsVerbosityLevel = Constants.DefaultAnalyticsVerbosityLevel;
    public int _logLevel;

    /// <summary>
    /// The JSON reader uses this constructor, so members an asset omits keep their initial values.
    /// </summary>
    public CheckerSettings()
    {
    }

    /// <summary>
    /// Leaves _logLevel at 0, the same value EnableLogging(true) sets.
    /// </summary>
    public CheckerSettings(int checkInterval, int checkTimeout, int healthCheckTimeout, bool useAutoKilling, bool useAutoRestart,
        bool logAllThreads, int maxLinesNumberForStackTraceCache, AnrCheckerAnalyticsVerbosityLevel analyticsVerbosityLevel)
    {
        _checkInterval = checkInterval;
        _checkTimeout = checkTimeout;
        _healthCheckTimeout = healthCheckTimeout;
        _useAutoKilling = useAutoKilling;
        _useAutoRestart = useAutoRestart;
        _logAllThreads = logAllThreads;
        _maxLinesNumberForStackTraceCache = maxLinesNumberForStackTraceCache;
        _analyticsVerbosityLevel = analyticsVerbosityLevel;
    }

    /// <summary>A negative maximum means the default.</summary>
    public int MaxLinesNumberForStackTraceCache =>
        _maxLinesNumberForStackTraceCache < 0 ? Constants.DefaultMaxLinesNumberForStackTraceCache : _maxLinesNumberForStackTraceCache;

    /// <summary>
    /// Overwrites any level read from the asset, since AnrCheckerStartup calls it on every start it
    /// carries through.
    /// </summary>
    public void EnableLogging(bool enable) => _logLevel = enable ? 0 : 1;

    /// <summary>
    /// Affects only checkers built afterwards, because AnrChecker copies the level in its
    /// constructor; use its SetEventSettings on a running one.
    /// </summary>
    public void SetAnalyticsVerbosityLevel(AnrCheckerAnalyticsVerbosityLevel level) => _analyticsVerbosityLevel = level;
}

/// <summary>The optional settings asset; none ships, so the defaults above apply.</summary>
public sealed class AnrCheckerSettings
{
    public const string AssetName = "AnrCheckerSettings";

    /// <summary>
    /// Starts as true, so an asset that leaves it out still runs the watchdog.
    /// </summary>
    public bool _isEnabled = true;
    public CheckerSettings _checkerSettings = new();
}
