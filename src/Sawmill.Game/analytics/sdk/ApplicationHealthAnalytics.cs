/*
 * Reports stalls of the application, found by a watchdog, as analytics events.
 * ApplicationHealthAnalyticsEventHandler subscribes to the watchdog, turns a finding into a
 * parameter map and calls ApplicationHealthAnalyticsService, which filters by verbosity and passes
 * the map to the registered adapters; their base class sends it as an event. Findings of the
 * current run arrive through the watchdog's events, while the one from the previous run is fetched
 * by a separate call, ReportPreviousSessionAnr, which has to come after ResolveDependencies.
 */
using Sawmill.Game.Sdk;
using Sawmill.Game.Sdk.Watchdog;

namespace Sawmill.Game.Analytics.Sdk;

public static class ApplicationHealthEvents
{
    public const string AnrDetected = "anr_detected";
    public const string AnrFalsePositiveDetected = "anr_false_positive_detected";
    public const string AnrPreviousSessionError = "anr_previous_session_error";
    public const string TitleParameter = "title";
    public const string DeviceParameter = "device";
    public const string StackTraceParameter = "stack_trace";

    /// <summary>
    /// The three kinds of finding share this shape and differ only in the event name. Each finding
    /// gets a new map, which the adapters then share.
    /// </summary>
    public static Dictionary<string, object?> ParametersOf(AnrData data) => new(StringComparer.Ordinal)
    {
        [TitleParameter] = data.Title,
        [DeviceParameter] = data.Device,
        [StackTraceParameter] = data.StackTrace,
    };
}

public interface IApplicationHealthAnalytics
{
    void LogAnrDetected(IDictionary<string, object?> parameters);

    void LogAnrFalsePositive(IDictionary<string, object?> parameters);

    void LogAnrPreviousSession(IDictionary<string, object?> parameters);
}

/// <summary>
/// Extends the adapter interface, so a caller reports to the dispatcher exactly as it would to a
/// single backend.
/// </summary>
public interface IApplicationHealthAnalyticsService : IApplicationHealthAnalytics
{
    /// <summary>
    /// Limits the two findings of the current run only; the previous session's stall ignores it.
    /// </summary>
    AnrCheckerAnalyticsVerbosityLevel AnalyticsSendingVerbosityLevel { get; set; }

    void AddApplicationHealthAnalytics(IApplicationHealthAnalytics analytics);
}

/// <summary>The health dispatcher: stalls of this run only at verbosity All; a stall that ended the last run always.</summary>
public sealed class ApplicationHealthAnalyticsService : IApplicationHealthAnalyticsService
{
    private readonly AdapterSet<IApplicationHealthAnalytics> _adapters = new();

    /// <summary>
    /// Holds the enum's zero value until the event handler copies the watchdog's level here.
    /// </summary>
    public AnrCheckerAnalyticsVerbosityLevel AnalyticsSendingVerbosityLevel { get; set; }

    public void AddApplicationHealthAnalytics(IApplicationHealthAnalytics analytics) => _adapters.Add(analytics);

    public void LogAnrDetected(IDictionary<string, object?> parameters)
    {
        // The level is compared at each finding, so a change takes effect from the next one on;
        // whatever was held back is not sent later.
        if (AnalyticsSendingVerbosityLevel == AnrCheckerAnalyticsVerbosityLevel.All) _adapters.ForEach(a => a.LogAnrDetected(parameters));
    }

    public void LogAnrFalsePositive(IDictionary<string, object?> parameters)
    {
        if (AnalyticsSendingVerbosityLevel == AnrCheckerAnalyticsVerbosityLevel.All) _adapters.ForEach(a => a.LogAnrFalsePositive(parameters));
    }

    /// <summary>
    /// Has no verbosity check, so it reaches the adapters at any level.
    /// </summary>
    public void LogAnrPreviousSession(IDictionary<string, object?> parameters) => _adapters.ForEach(a => a.LogAnrPreviousSession(parameters));
}

/// <summary>Base of the health adapters: each finding as its event, not forced.</summary>
public abstract class AbstractApplicationHealthAnalytics(IAnalytics analytics) : IApplicationHealthAnalytics
{
    protected IAnalytics Analytics { get; } = analytics;

    public virtual void LogAnrDetected(IDictionary<string, object?> parameters) => Analytics.SendEvent(ApplicationHealthEvents.AnrDetected, parameters);

    public virtual void LogAnrFalsePositive(IDictionary<string, object?> parameters) =>
        Analytics.SendEvent(ApplicationHealthEvents.AnrFalsePositiveDetected, parameters);

    public virtual void LogAnrPreviousSession(IDictionary<string, object?> parameters) =>
        Analytics.SendEvent(ApplicationHealthEvents.AnrPreviousSessionError, parameters);
}

/// <summary>Passes the watchdog's findings to the health dispatcher; without a watchdog it does nothing.</summary>
public sealed class ApplicationHealthAnalyticsEventHandler : IResolvable
{
    private IAnrChecker? _anrChecker;
    private IApplicationHealthAnalyticsService? _health;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _anrChecker = serviceLocator.Resolve<IAnrChecker>();
        // Without a watchdog both fields stay unused, and ReportPreviousSessionAnr does nothing
        // either.
        if (_anrChecker == null) return;
        _health = serviceLocator.Resolve<IApplicationHealthAnalyticsService>();
        // Copied before the subscriptions, so the first finding already meets the right filter. It
        // is copied once: a later change of the watchdog's level is not followed.
        if (_health != null) _health.AnalyticsSendingVerbosityLevel = _anrChecker.AnalyticsVerbosityLevel;
        // When no health dispatcher is bound, the null check skips the whole call, including the
        // building of the map.
        _anrChecker.OnPossibleAnr += data => _health?.LogAnrDetected(ApplicationHealthEvents.ParametersOf(data));
        _anrChecker.OnFalseAnr += data => _health?.LogAnrFalsePositive(ApplicationHealthEvents.ParametersOf(data));
    }

    /// <summary>After the module's start: the stall that ended the previous run, if there was one.</summary>
    public void ReportPreviousSessionAnr()
    {
        // Nothing is remembered between calls, so each call reports the same stall again; call it
        // once per launch.
        if (_anrChecker?.PreviousSessionAnr is { } previous) _health?.LogAnrPreviousSession(ApplicationHealthEvents.ParametersOf(previous));
    }
}
