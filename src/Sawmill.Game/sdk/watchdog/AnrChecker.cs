using System.Text.Json;

namespace Sawmill.Game.Sdk.Watchdog;

/// <summary>
/// The watchdog: turns the platform's report texts into records and raises its two events. One per runtime; a second
/// one in the same runtime is an error and does nothing.
/// </summary>
public sealed class AnrChecker : IAnrChecker
{
    private const string Prefix = "[Anr Checker] ";

    private readonly QuorventCore _core;
    private readonly IAnrCheckerPlatform? _platform;
    private AnrCheckerAnalyticsVerbosityLevel _verbosity;

    /// <param name="platform">The platform part; when null, the environment's watchdog stand-in is used, if it has one.</param>
    public AnrChecker(CheckerSettings settings, IAnrCheckerPlatform? platform = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _core = QuorventCore.Current;
        var presence = _core.State<Presence>();
        if (presence.Exists)
        {
            _core.Logger.LogError(Prefix + "One Anr Checker is already active. Please delete your existing initialization");
            return;
        }
        presence.Exists = true;
        _verbosity = settings._analyticsVerbosityLevel;
        _platform = platform ?? (_core.Environment.AnrWatchdog is { } host ? new AnrCheckerDesktop(host, settings) : null);
        if (_platform == null) return;
        _platform.PossibleAnrDetected += OnPossible;
        _platform.FalseAnrDetected += OnFalse;
    }

    public event Action<IAnrCheckerData>? OnPossibleAnrDetected;

    public event Action<IAnrCheckerData>? OnFalseAnrDetected;

    /// <summary>False for a second watchdog and where the platform has none: every operation then does nothing.</summary>
    public bool HasPlatform => _platform != null;

    internal IAnrCheckerPlatform? Platform => _platform;

    public void StartChecking() => _platform?.Start();

    public void StopChecking() => _platform?.Stop();

    public bool WasAnrInPreviousSession(out IAnrCheckerData? data)
    {
        data = null;
        var text = _platform?.GetCachedStackTrace();
        if (string.IsNullOrEmpty(text)) return false;
        data = TryParse(text);
        return data != null;
    }

    public void SetStackTraceMaxLinesNumber(int lines) => _platform?.SetStackTraceMaxLinesNumber(lines);

    public void SetLogAllThreads(bool logAll) => _platform?.SetLogAllThreads(logAll);

    public AnrCheckerAnalyticsVerbosityLevel GetEventSettings() => _verbosity;

    public void GenerateTestAnr() => _platform?.GenerateTestAnr();

    public void SetEventSettings(AnrCheckerAnalyticsVerbosityLevel level) => _verbosity = level;

    public void GenerateFalsePositiveEvents(string text)
    {
        OnPossible(text);
        OnFalse(text);
    }

    private void OnPossible(string text)
    {
        _core.Logger.LogInfo(Prefix + "PossibleAnrDetected. StackTrace: " + text);
        if (TryParse(text) is { } data) OnPossibleAnrDetected?.Invoke(data);
    }

    private void OnFalse(string text)
    {
        _core.Logger.LogInfo(Prefix + "FalseAnrDetected. StackTrace: " + text);
        if (TryParse(text) is { } data) OnFalseAnrDetected?.Invoke(data);
    }

    private AnrCheckerData? TryParse(string text)
    {
        try
        {
            return AnrCheckerData.Parse(text);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            _core.Logger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error parsing received ANR: {0}", ex.Message));
            return null;
        }
    }

    /// <summary>Whether this runtime already has a watchdog.</summary>
    internal sealed class Presence
    {
        public bool Exists;
    }
}
