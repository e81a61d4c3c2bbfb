using System.Collections;

namespace Sawmill.Engine;

/// <summary>Wait for seconds of scaled time inside a routine.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for seconds of real time inside a routine, whatever the time scale.</summary>
public sealed class WaitRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until a condition holds, tested once per frame from the next frame on.</summary>
public sealed class WaitUntilTrue(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A resumable routine owned by a component: <c>yield return null</c> waits one frame; yielding a
/// <see cref="WaitSeconds"/>, <see cref="WaitRealtime"/>, <see cref="WaitUntilTrue"/> or another routine waits for it;
/// yielding an <see cref="IEnumerator"/> runs it nested. Stopped when the owner's object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private object? _wait;
    private double _waitUntil;
    private long _notBeforeFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal GameRuntime? Runtime { get; set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        _wait = null;
        Owner.ForgetRoutine(this);
    }

    /// <summary>Runs steps until the routine waits or ends. Returns false when it ended.</summary>
    internal bool Step(GameRuntime rt)
    {
        if (!IsRunning) return false;
        if (!Ready(rt)) return true;
        _wait = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                rt.ReportException(ex, $"routine of {Owner}");
                Stop();
                return false;
            }
            if (!IsRunning) return false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                _stack.Push(nested); // nested routines start at once
                continue;
            }
            SetWait(y, rt);
            return true;
        }
        Stop();
        return false;
    }

    private void SetWait(object? y, GameRuntime rt)
    {
        _wait = y;
        _notBeforeFrame = rt.Time.FrameCount + 1;
        _waitUntil = y switch
        {
            WaitSeconds s => rt.Time.Time + s.Seconds,
            WaitRealtime r => rt.Time.RealtimeSinceStartup + r.Seconds,
            _ => 0,
        };
    }

    private bool Ready(GameRuntime rt)
    {
        var clock = rt.Time;
        if (clock.FrameCount < _notBeforeFrame) return false;
        return _wait switch
        {
            null => true,
            WaitSeconds => clock.Time >= _waitUntil,
            WaitRealtime => clock.RealtimeSinceStartup >= _waitUntil,
            WaitUntilTrue u => SafeTest(u.Condition, rt),
            Routine other => !other.IsRunning,
            Task t => t.IsCompleted,
            _ => true,
        };
    }

    private bool SafeTest(Func<bool> condition, GameRuntime rt)
    {
        try { return condition(); }
        catch (Exception ex)
        {
            rt.ReportException(ex, $"routine condition of {Owner}");
            return true;
        }
    }
}

/// <summary>Steps every running routine once per frame in the update phase.</summary>
internal sealed class RoutineRunner
{
    private readonly GameRuntime _runtime;
    private readonly List<Routine> _running = new();

    public RoutineRunner(GameRuntime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    public void Start(Routine routine)
    {
        routine.Runtime = _runtime;
        // The first step runs inside the start call.
        if (routine.Step(_runtime)) _running.Add(routine);
    }

    public void RunUpdatePhase()
    {
        var n = _running.Count;
        var write = 0;
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.Step(_runtime)) _running[write++] = r;
        }
        // Routines started during the pass stay, in order.
        for (var i = n; i < _running.Count; i++) _running[write++] = _running[i];
        _running.RemoveRange(write, _running.Count - write);
    }
}
