using System.Collections;
using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

/// <summary>Waits for SDK routines, on the frame loop's clocks.</summary>
public static class RoutineUtility
{
    /// <summary>
    /// Ends after <paramref name="time"/> seconds in the foreground. A frame that ends in the background counts
    /// nothing; <paramref name="onTick"/> gets the length of each counted frame.
    /// </summary>
    public static IEnumerator WaitWithoutBackgroundTime(float time, Action<float>? onTick = null) =>
        WaitWithoutBackgroundTime(time, null, onTick);

    /// <summary>Ends after <paramref name="time"/> seconds in the foreground, or earlier, once <paramref name="until"/> holds.</summary>
    public static IEnumerator WaitWithoutBackgroundTime(float time, Func<bool> until) => WaitWithoutBackgroundTime(time, until, null);

    private static IEnumerator WaitWithoutBackgroundTime(float time, Func<bool>? until, Action<float>? onTick)
    {
        var dispatcher = Quorvent.ServiceLocator.Resolve<IEngineEventsDispatcher>();
        var passed = 0f;
        while (passed < time && until?.Invoke() != true)
        {
            if (IsInBackground(dispatcher))
            {
                yield return null;
                continue;
            }

            var timestamp = AppState.RealtimeSinceStartupWithoutBackground;
            yield return null;
            if (IsInBackground(dispatcher))
            {
                yield return null;
                continue;
            }

            var delta = (float)(AppState.RealtimeSinceStartupWithoutBackground - timestamp);
            passed += delta;
            onTick?.Invoke(delta);
        }
    }

    public static IEnumerator CallMethodWithDelay(float delay, Action? method)
    {
        yield return new WaitRealtime(delay);
        method?.Invoke();
    }

    public static Routine StartRoutineWithDelay(Component behaviour, float delay, Action? method) =>
        behaviour.StartRoutine(CallMethodWithDelay(delay, method));

    /// <summary>Makes a pending real-time wait end at its next check.</summary>
    public static void Skip(WaitForSecondsRealtime waiter)
    {
        waiter.WaitTime = -1f;
        waiter.Reset();
    }

    /// <summary>
    /// Yields a frame at a time until <paramref name="condition"/> holds or <paramref name="timeout"/> real seconds
    /// have passed since its first step, then calls <paramref name="onCompleted"/> either way.
    /// </summary>
    public static IEnumerator WaitWhile(float timeout, Func<bool> condition, Action? onCompleted = null)
    {
        var start = Time.RealtimeSinceStartup;
        while (!condition() && Time.RealtimeSinceStartup - start < timeout) yield return null;
        onCompleted?.Invoke();
    }

    private static bool IsInBackground(IEngineEventsDispatcher? dispatcher) =>
        dispatcher != null && (!dispatcher.IsFocused || dispatcher.IsPaused);
}

/// <summary>A wait of real seconds that can be cut short (<see cref="RoutineUtility.Skip"/>); yield it from a routine.</summary>
public sealed class WaitForSecondsRealtime : IEnumerator
{
    private double _endTime = -1;

    public WaitForSecondsRealtime(float seconds) => WaitTime = seconds;

    public float WaitTime { get; set; }

    public object? Current => null;

    public bool MoveNext()
    {
        var now = Time.RealtimeSinceStartup;
        if (_endTime < 0) _endTime = now + WaitTime;
        if (now < _endTime) return true;
        _endTime = -1;
        return false;
    }

    /// <summary>Starts the wait again from now at its next check.</summary>
    public void Reset() => _endTime = -1;
}
