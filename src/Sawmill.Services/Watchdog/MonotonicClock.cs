using System.Diagnostics;

namespace Sawmill.Services.Watchdog;

/// <summary>Milliseconds that only ever go forward, whatever the wall clock does.</summary>
public interface IMonotonicClock
{
    long NowMilliseconds { get; }
}

public sealed class StopwatchClock : IMonotonicClock
{
    public static readonly StopwatchClock Instance = new();

    public long NowMilliseconds => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;
}
