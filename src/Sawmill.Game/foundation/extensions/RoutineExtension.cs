using System.Collections;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Game.Foundation;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>Routines on the shared <see cref="RoutineManager"/>, for code without a behaviour of its own.</summary>
public static class RoutineExtension
{
    public const string NoManagerError = "RoutineManager is not initialised: no routine can run on it yet";

    // Cached at the first call that finds the manager; a call before RoutineManager.Init caches nothing.
    private static readonly RuntimeLocal<IRoutineManager> _routineManager = new();

    /// <summary>Starts <paramref name="routine"/> on the routine manager; null, with an error, before the manager exists.</summary>
    [Obsolete("The routine outlives any object it works on; an object may be destroyed while its routine runs. Start it on that object instead.")]
    public static Routine? Run(this IEnumerator routine) => Manager()?.Run(routine);

    /// <summary>Stops a routine that <see cref="Run"/> started.</summary>
    public static void Stop(Routine routine) => Manager()?.Stop(routine);

    private static IRoutineManager? Manager()
    {
        if (_routineManager.Current is { } cached) return cached;
        var manager = RoutineManager.Instance;
        if (manager == null)
        {
            KvxLog.LogError(NoManagerError);
            return null;
        }
        _routineManager.Set(GameRuntime.Current, manager);
        return manager;
    }
}
