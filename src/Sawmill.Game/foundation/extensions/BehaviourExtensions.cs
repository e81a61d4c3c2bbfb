using System.Collections;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>Timers that run as frame routines of a behaviour, so they stop with it.</summary>
public static class BehaviourExtensions
{
    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds, again after each further delay when
    /// <paramref name="repeatable"/>, on real time when <paramref name="ignoreTimeScale"/> (the time scale does not
    /// hold it) and on scaled game time otherwise. Periods start right after the action and never make up for a late
    /// one; a real-time period waits at least one frame. Null, and nothing started, for no behaviour.
    /// </summary>
    public static Routine? StartBehaviourTimer(this Component? behaviour, float delay, bool repeatable, bool ignoreTimeScale, Action action)
    {
        if (!Component.Alive(behaviour)) return null;
        return behaviour!.StartRoutine(Timer(behaviour.Runtime, delay, repeatable, ignoreTimeScale, action));
    }

    public static Routine? StartBehaviourTimer(this Component? behaviour, float delay, bool repeatable, Action action) =>
        behaviour.StartBehaviourTimer(delay, repeatable, ignoreTimeScale: false, action);

    public static Routine? StartBehaviourTimer(this Component? behaviour, float delay, Action action) =>
        behaviour.StartBehaviourTimer(delay, repeatable: false, ignoreTimeScale: false, action);

    /// <summary>Stops the timer when its behaviour still exists, and clears the handle either way.</summary>
    public static void StopBehaviourTimer(this Component? behaviour, ref Routine? handle)
    {
        if (handle == null) return;
        if (Component.Alive(behaviour)) behaviour!.StopRoutine(handle);
        handle = null;
    }

    public static RectTransform? RectTransform(this Component behaviour) => behaviour.Transform as RectTransform;

    private static IEnumerator Timer(GameRuntime runtime, float delay, bool repeatable, bool ignoreTimeScale, Action action)
    {
        var clock = runtime.Time;
        do
        {
            if (ignoreTimeScale)
            {
                var start = clock.RealtimeSinceStartup;
                // At least one frame per period, so a repeating timer without a delay cannot spin inside one frame.
                do yield return null;
                while (clock.RealtimeSinceStartup < start + delay);
            }
            else
            {
                yield return new WaitSeconds(delay);
            }
            action();
        }
        while (repeatable);
    }
}
