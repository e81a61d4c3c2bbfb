/*
 * Connects R3 and TimeProvider users to the frame loop. LoopFrameProvider and LoopTimeProvider
 * keep lists of frame work and timers, and nothing in them advances until their Run is called.
 * Both report a callback's exception to the runtime and carry on with the rest of the list. The
 * two CurrentRuntime providers hold no state and look up the calling thread's runtime on each
 * call.
 */
using R3;

namespace Sawmill.Engine;

/// <summary>An R3 frame provider whose work items run in one phase of the frame loop.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly GameRuntime _runtime;
    private readonly string _phase;
    private IFrameRunnerWorkItem?[] _items = new IFrameRunnerWorkItem?[16];
    private int _count;

    internal LoopFrameProvider(GameRuntime runtime, string phase)
    {
        _runtime = runtime;
        _phase = phase;
    }

    public int Count => _count;

    public override long GetFrameCount() => _runtime.Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = callback;
    }

    internal void Run()
    {
        var frame = _runtime.Time.FrameCount;
        var n = _count;
        var write = 0;
        // Kept items slide down over finished ones. Only the first n run, so work registered by a
        // callback waits for the next Run; _items is read afresh each time because Register may
        // replace the array.
        for (var i = 0; i < n; i++)
        {
            var item = _items[i]!;
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception ex)
            {
                // Work that throws is dropped, so it cannot fail again every frame.
                _runtime.ReportException(ex, $"{_phase} frame work");
                keep = false;
            }
            if (keep) _items[write++] = item;
        }
        // Closes the gap before the newly registered items. With n = 3, one item finished and one
        // added, _count is 4 and write is 2: slot 3 moves to slot 2, newCount is 3, and slot 3 is
        // cleared so it holds no reference.
        var added = _count - n;
        if (added > 0) Array.Copy(_items, n, _items, write, added);
        var newCount = write + added;
        Array.Clear(_items, newCount, _count - newCount);
        _count = newCount;
    }
}

/// <summary>
/// A time provider on one of the loop's clocks. Timers fire in the update phase on the main thread, so R3's timed
/// operators (Timer, Interval, ThrottleFirst, Delay) never use the thread pool. Wall-clock "now" comes from the
/// runtime's wall clock (fake in tests).
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private readonly GameRuntime _runtime;
    private readonly DelayType _type;
    private readonly List<LoopTimer> _timers = new();

    internal LoopTimeProvider(GameRuntime runtime, DelayType type)
    {
        _runtime = runtime;
        _type = type;
    }

    public override long TimestampFrequency => 1_000_000;

    /// <summary>
    /// Seconds become whole microseconds, with the fraction cut off: 1.5 s gives 1,500,000.
    /// </summary>
    public override long GetTimestamp() => (long)(Now * TimestampFrequency);

    public override DateTimeOffset GetUtcNow() => _runtime.WallClock.GetUtcNow();

    public override TimeZoneInfo LocalTimeZone => _runtime.WallClock.LocalTimeZone;

    internal double Now => _type switch
    {
        DelayType.Unscaled => _runtime.Time.UnscaledTime,
        DelayType.Realtime => _runtime.Time.RealtimeSinceStartup,
        _ => _runtime.Time.Time,
    };

    /// <summary>
    /// Stopped or disposed timers still count here until the next Run removes them.
    /// </summary>
    public int ActiveTimers => _timers.Count;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new LoopTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    internal void Schedule(LoopTimer t)
    {
        // A timer changed while still listed must not be added twice, or one pass could fire it
        // twice.
        if (!_timers.Contains(t)) _timers.Add(t);
    }

    internal void Unschedule(LoopTimer t) => _timers.Remove(t);

    internal void Run()
    {
        if (_timers.Count == 0) return;
        var now = Now;
        // Timers may be created or changed by callbacks; walk a stable count.
        for (var i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (!t.Due(now)) continue;
            // Fire updates the schedule before the callback, so a periodic timer that throws stays
            // active.
            try { t.Fire(now); }
            catch (Exception ex) { _runtime.ReportException(ex, "timer callback"); }
        }
        // Removal waits until the walk is over, so indexes do not shift under the loop.
        _timers.RemoveAll(static t => !t.Scheduled);
    }

    internal sealed class LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private double _dueAt;
        private double _period;
        public bool Scheduled { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                Scheduled = false;
                return true;
            }
            // A negative due time counts as zero. The due moment is in seconds on the owner's
            // clock, so on scaled time it is not reached while the game is paused.
            _dueAt = owner.Now + Math.Max(0, dueTime.TotalSeconds);
            // A period of 0 marks a one-shot timer; infinite, zero and negative periods all end up
            // there.
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            Scheduled = true;
            owner.Schedule(this);
            return true;
        }

        public bool Due(double now) => Scheduled && now >= _dueAt;

        public void Fire(double now)
        {
            // Due at 1.0 with period 0.5, a pass at 1.1 sets the next due time to 1.5 and keeps
            // the rhythm. A late pass at 3.0 sets it to 3.0, so missed ticks are not replayed one
            // by one, but the next pass fires again. This comes before the callback so that a
            // Change or Dispose made there has the last word.
            if (_period > 0) _dueAt = Math.Max(_dueAt + _period, now);
            else Scheduled = false;
            callback(state);
        }

        /// <summary>
        /// Only clears the flag, which lets a callback dispose timers while Run walks the list.
        /// </summary>
        public void Dispose() => Scheduled = false;

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>R3's process-wide defaults forwarded to the runtime of the calling thread.</summary>
internal sealed class CurrentRuntimeFrameProvider : FrameProvider
{
    public static readonly CurrentRuntimeFrameProvider Instance = new();

    /// <summary>
    /// Without a runtime the count is 0, whereas Register throws, since no loop would run the work.
    /// </summary>
    public override long GetFrameCount() => GameRuntime.CurrentOrNull?.Time.FrameCount ?? 0;

    public override void Register(IFrameRunnerWorkItem callback) =>
        (GameRuntime.CurrentOrNull ?? throw new InvalidOperationException("Frame work needs a running engine on this thread."))
        .UpdateFrameProvider.Register(callback);
}

internal sealed class CurrentRuntimeTimeProvider : TimeProvider
{
    public static readonly CurrentRuntimeTimeProvider Instance = new();

    /// <summary>
    /// Falls back to the system clock when this thread has no runtime. A timer stays with the
    /// provider that was the target when it was created.
    /// </summary>
    private static TimeProvider Target => (TimeProvider?)GameRuntime.CurrentOrNull?.ScaledTime ?? System;

    public override long TimestampFrequency => Target.TimestampFrequency;
    public override long GetTimestamp() => Target.GetTimestamp();
    public override DateTimeOffset GetUtcNow() => Target.GetUtcNow();
    public override TimeZoneInfo LocalTimeZone => Target.LocalTimeZone;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        Target.CreateTimer(callback, state, dueTime, period);
}
