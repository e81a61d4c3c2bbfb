using Sawmill.Engine;

namespace Kelvane.Drovanel.Utils.Data;

/// <summary>The wall clock of the running game (a fake one in tests) as the device's local time.</summary>
public static class GameClock
{
    /// <summary>A local date, so that it is stored as its UTC instant with the local flag.</summary>
    public static DateTime LocalNow => GameRuntime.Current.WallClock.GetUtcNow().LocalDateTime;
}
