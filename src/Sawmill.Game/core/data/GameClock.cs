using Sawmill.Engine;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>The wall clock of the running game (a fake one in tests) as local time in the clock's own time zone.</summary>
public static class GameClock
{
    /// <summary>
    /// A local date in the clock's zone. Stored dates are packed and unpacked in that same zone (never through the
    /// machine's), so it is kept as its UTC instant with the local flag.
    /// </summary>
    public static DateTime LocalNow => DateTime.SpecifyKind(GameRuntime.Current.WallClock.GetLocalNow().DateTime, DateTimeKind.Local);
}
