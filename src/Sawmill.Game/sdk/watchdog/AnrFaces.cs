namespace Sawmill.Game.Sdk.Watchdog;

/// <summary>Which of the watchdog's findings analytics reports.</summary>
public enum AnrCheckerAnalyticsVerbosityLevel
{
    None = 0,
    Minimal = 1,
    All = 2,
}

/// <summary>One finding of the watchdog.</summary>
public sealed record AnrData(string Title, string Device, string StackTrace);

/// <summary>The application-not-responding watchdog, as far as analytics uses it. Its events may come off the main thread.</summary>
public interface IAnrChecker
{
    event Action<AnrData>? OnPossibleAnr;

    event Action<AnrData>? OnFalseAnr;

    AnrCheckerAnalyticsVerbosityLevel AnalyticsVerbosityLevel { get; }

    /// <summary>The stall that ended the previous run, if it ended in one.</summary>
    AnrData? PreviousSessionAnr { get; }
}
