namespace Sawmill.Game.Sdk.Watchdog;

/// <summary>The not-responding watchdog, bound in the service locator under this interface only.</summary>
public interface IAnrChecker
{
    /// <summary>A possible not-responding state; raised on the main thread once it answers again.</summary>
    event Action<IAnrCheckerData>? OnPossibleAnrDetected;

    /// <summary>The main thread answered after a possible not-responding state.</summary>
    event Action<IAnrCheckerData>? OnFalseAnrDetected;

    void StartChecking();

    void StopChecking();

    /// <summary>Whether the previous run ended in a stall that never ended, with its report.</summary>
    bool WasAnrInPreviousSession(out IAnrCheckerData? data);

    void SetStackTraceMaxLinesNumber(int lines);

    void SetLogAllThreads(bool logAll);

    AnrCheckerAnalyticsVerbosityLevel GetEventSettings();

    /// <summary>Stalls the main thread past the check time-out, for testing the whole road.</summary>
    void GenerateTestAnr();

    void SetEventSettings(AnrCheckerAnalyticsVerbosityLevel level);

    /// <summary>Handles <paramref name="text"/> as a possible report and then as a false alarm, in that order.</summary>
    void GenerateFalsePositiveEvents(string text);
}

/// <summary>The platform part of the watchdog: the plugin and its two report events, raised on the main thread.</summary>
public interface IAnrCheckerPlatform
{
    event Action<string>? PossibleAnrDetected;

    event Action<string>? FalseAnrDetected;

    void Start();

    void Stop();

    void GenerateTestAnr();

    /// <summary>The previous run's report text; null when the plugin has none to give.</summary>
    string? GetCachedStackTrace();

    void SetStackTraceMaxLinesNumber(int lines);

    void SetLogAllThreads(bool logAll);
}
