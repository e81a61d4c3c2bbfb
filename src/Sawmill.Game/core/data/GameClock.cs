using Sawmill.Engine;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>The wall clock of the running game (a fake one in tests) as local time in the clock's own time zone.</summary>
public static class GameClock
{
    /// <summary>
    /// The clock's local date and time, of unspecified kind: a local-kind date would always be converted through the
    /// machine's zone, so one in the clock's zone is stored as the wall time it shows.
    /// </summary>
    public static DateTime LocalNow => GameRuntime.Current.WallClock.GetLocalNow().DateTime;
}
