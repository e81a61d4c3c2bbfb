namespace Sawmill.Engine;

/// <summary>
/// The waits behind <see cref="Frames"/>: next frame, yield, delays on scaled or unscaled time, wait-until and end of
/// frame. All of them resume inside a loop phase on the main thread; none uses a thread-pool timer.
/// </summary>
internal sealed class FrameScheduler
{
    private enum Kind : byte { Frame, ScaledTime, UnscaledTime, RealTime, Until, While }

    private struct Wait
    {
        public Kind Kind;
        public FramePromise Promise;
        public long NotBeforeFrame;
        public double Until;
        public Func<bool>? Predicate;
        public CancellationToken Token;
    }

    private readonly GameRuntime _runtime;
    private Wait[] _update = new Wait[32];
    private int _updateCount;
    private Wait[] _endOfFrame = new Wait[8];
    private int _endCount;
    private long _updatePhaseFrame = -1; // frame whose update continuations have started
    private long _endPhaseFrame = -1;

    public FrameScheduler(GameRuntime runtime) => _runtime = runtime;

    public int PendingCount => _updateCount + _endCount;

    private long Frame => _runtime.Time.FrameCount;

    public ValueTask NextFrame(CancellationToken token) => Add(Kind.Frame, Frame + 1, 0, null, token);

    public ValueTask Yield(CancellationToken token) =>
        Add(Kind.Frame, _updatePhaseFrame >= Frame ? Frame + 1 : Frame, 0, null, token);

    public ValueTask DelayFrames(int frames, CancellationToken token) =>
        Add(Kind.Frame, Frame + Math.Max(1, frames), 0, null, token);

    public ValueTask Delay(double seconds, DelayType type, CancellationToken token)
    {
        var clock = _runtime.Time;
        var (kind, now) = type switch
        {
            DelayType.Unscaled => (Kind.UnscaledTime, clock.UnscaledTime),
            DelayType.Realtime => (Kind.RealTime, clock.RealtimeSinceStartup),
            _ => (Kind.ScaledTime, clock.Time),
        };
        // Measured from the current clock reading; the earliest resume is the next update phase.
        var earliest = _updatePhaseFrame >= Frame ? Frame + 1 : Frame;
        return Add(kind, earliest, now + Math.Max(0, seconds), null, token);
    }

    public ValueTask WaitUntil(Func<bool> predicate, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return Add(Kind.Until, Frame + 1, 0, predicate, token);
    }

    public ValueTask WaitWhile(Func<bool> predicate, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return Add(Kind.While, Frame + 1, 0, predicate, token);
    }

    public ValueTask EndOfFrame(CancellationToken token)
    {
        if (token.IsCancellationRequested) return ValueTask.FromCanceled(token);
        var p = FramePromise.Rent();
        if (_endCount == _endOfFrame.Length) Array.Resize(ref _endOfFrame, _endCount * 2);
        _endOfFrame[_endCount++] = new Wait
        {
            Kind = Kind.Frame,
            Promise = p,
            NotBeforeFrame = _endPhaseFrame >= Frame ? Frame + 1 : Frame,
            Token = token,
        };
        return p.Task;
    }

    private ValueTask Add(Kind kind, long notBefore, double until, Func<bool>? predicate, CancellationToken token)
    {
        if (token.IsCancellationRequested) return ValueTask.FromCanceled(token);
        var p = FramePromise.Rent();
        if (_updateCount == _update.Length) Array.Resize(ref _update, _updateCount * 2);
        _update[_updateCount++] = new Wait
        {
            Kind = kind,
            Promise = p,
            NotBeforeFrame = notBefore,
            Until = until,
            Predicate = predicate,
            Token = token,
        };
        return p.Task;
    }

    /// <summary>Update-phase pass. Waits added while it runs are looked at from the next frame on.</summary>
    public void RunUpdatePhase()
    {
        _updatePhaseFrame = Frame;
        Run(ref _update, ref _updateCount);
    }

    public void RunEndOfFramePhase()
    {
        _endPhaseFrame = Frame;
        Run(ref _endOfFrame, ref _endCount);
    }

    private void Run(ref Wait[] items, ref int count)
    {
        var n = count;
        var write = 0;
        var clock = _runtime.Time;
        for (var i = 0; i < n; i++)
        {
            var w = items[i];
            bool done;
            Exception? error = null;
            var cancelled = w.Token.IsCancellationRequested;
            if (cancelled || w.NotBeforeFrame > clock.FrameCount)
            {
                done = cancelled;
            }
            else
            {
                done = w.Kind switch
                {
                    Kind.Frame => true,
                    Kind.ScaledTime => clock.Time >= w.Until,
                    Kind.UnscaledTime => clock.UnscaledTime >= w.Until,
                    Kind.RealTime => clock.RealtimeSinceStartup >= w.Until,
                    Kind.Until => Test(w.Predicate!, expected: true, out error),
                    Kind.While => Test(w.Predicate!, expected: false, out error),
                    _ => true,
                };
            }

            if (!done)
            {
                items[write++] = w;
                continue;
            }
            // Completing runs the awaiting code inline; it may add waits, which land after n.
            if (cancelled) w.Promise.SetCanceled(w.Token);
            else if (error != null) w.Promise.SetException(error);
            else w.Promise.SetResult();
        }

        // Keep the waits added during the pass.
        var added = count - n;
        if (added > 0) Array.Copy(items, n, items, write, added);
        var newCount = write + added;
        Array.Clear(items, newCount, count - newCount);
        count = newCount;
    }

    private static bool Test(Func<bool> predicate, bool expected, out Exception? error)
    {
        error = null;
        try
        {
            return predicate() == expected;
        }
        catch (Exception ex)
        {
            // A throwing condition ends the wait with that error rather than spinning forever.
            error = ex;
            return true;
        }
    }
}

public enum DelayType : byte
{
    /// <summary>Scaled game time: stops while the time scale is 0.</summary>
    Scaled,
    /// <summary>Frame time ignoring the time scale.</summary>
    Unscaled,
    /// <summary>Real time since start-up.</summary>
    Realtime,
}
