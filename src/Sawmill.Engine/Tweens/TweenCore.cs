using System.Threading.Tasks.Sources;

namespace Sawmill.Engine.Tweening;

/// <summary>
/// What tweens and sequences share: the timeline (a delay, then loops of one duration), play state, callbacks and
/// the completion await. Objects are pooled by their runner; a <see cref="Tween"/> handle remembers the version it
/// was made for, so a handle to a recycled object controls nothing.
/// </summary>
internal abstract class TweenCore : IValueTaskSource
{
    /// <summary>A playhead this close to a mark has reached it (timelines are summed from float frame deltas).</summary>
    internal const double EndTolerance = 1e-6;

    internal TweenRunner Runner = null!;
    internal int Version;
    internal TweenState State = TweenState.Pooled;
    internal SequenceCore? Parent;

    /// <summary>Advanced by the runner at least once: too late for a sequence to adopt it.</summary>
    internal bool Ticked;

    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool Unscaled;
    internal TweenPhase Phase;
    internal bool AutoKill = true;
    internal bool Paused;
    internal object? Target;
    internal object? Id;

    internal Action? OnStartAction;
    internal Action? OnUpdateAction;
    internal Action? OnStepCompleteAction;
    internal Action? OnCompleteAction;
    internal Action? OnKillAction;

    internal bool Started;
    internal bool Complete;
    private double _time;    // playhead on the own timeline, delay included
    private int _loop;       // loop the playhead is in
    private double _loopPos; // seconds into that loop

    private bool _released;
    private Action<object?>? _continuation;
    private object? _continuationState;
    private List<(Action<object?> Continuation, object? State)>? _moreContinuations;

    internal bool IsAlive => State == TweenState.Alive;

    internal double Time => _time;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal bool TargetAlive => Target switch
    {
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    /// <summary>Playing unless it or the sequence holding it is paused, or it has completed.</summary>
    internal bool IsPlaying
    {
        get
        {
            if (Complete) return false;
            var root = this;
            while (root.Parent != null) root = root.Parent;
            return !root.Paused && !root.Complete;
        }
    }

    // ----- what each kind provides -----

    /// <summary>Called when rented from the pool, before the factory sets it up.</summary>
    internal virtual void OnRented() { }

    /// <summary>Makes <see cref="Duration"/> final before it is read (a sequence lays out its children).</summary>
    internal virtual void Prepare() { }

    /// <summary>First activation, after the delay: start values are captured here.</summary>
    protected virtual void Activate() { }

    /// <summary>Shows the state <paramref name="position"/> seconds into a loop; reversed for backward yoyo loops.</summary>
    protected abstract void ApplyLoop(double position, bool reversed, bool fire);

    protected virtual void BeginLoop(int loop) { }

    protected virtual void OnRewound() { }

    protected virtual void OnStepCompleted(int loop) { }

    protected virtual void OnCompleting() { }

    protected virtual void OnKilled() { }

    internal virtual void RecycleChildren(TweenRunner runner) { }

    // ----- timeline -----

    /// <summary>One frame of the runner.</summary>
    internal void Tick(float deltaTime)
    {
        Ticked = true;
        if (deltaTime <= 0f && Started) return; // time stands still: leave the values to whoever else sets them
        MoveTo(_time + deltaTime, fire: true);
        if (IsAlive && Complete) FinishComplete(fire: true);
    }

    /// <summary>
    /// Moves the playhead to <paramref name="time"/> on the own timeline (clamped to it). Going forward passes every
    /// loop end on the way; going backward jumps. With <paramref name="fire"/> false no callback runs.
    /// </summary>
    internal void MoveTo(double time, bool fire)
    {
        if (!(time > 0)) time = 0; // NaN too
        var inDelay = time < Delay - EndTolerance;
        if (!Started)
        {
            if (inDelay)
            {
                _time = time;
                return;
            }
            Prepare();
            Started = true;
            Activate();
            if (fire) Invoke(OnStartAction, "tween OnStart");
            if (!IsAlive) return;
        }

        var full = FullDuration; // after Activate: a speed-based tween knows its duration now
        if (time > full) time = full;
        if (inDelay)
        {
            if (_time >= Delay - EndTolerance) RewindToStart(); // back into the delay
        }
        else if (time >= _time) MoveForward(time, fire);
        else MoveBackward(time, fire);
        if (!IsAlive) return;
        _time = time;
        if (fire) Invoke(OnUpdateAction, "tween OnUpdate");
    }

    private void MoveForward(double time, bool fire)
    {
        if (Complete) return;
        var endless = Loops < 0;
        while (true)
        {
            var pos = time - (Delay + (double)_loop * Duration);
            if (pos >= Duration - EndTolerance) pos = Duration;
            if (pos < _loopPos) pos = _loopPos;
            ApplyLoop(pos, IsReversed(_loop), fire);
            if (!IsAlive) return;
            _loopPos = pos;
            if (pos < Duration) return;

            if (fire)
            {
                OnStepCompleted(_loop);
                Invoke(OnStepCompleteAction, "tween OnStepComplete");
                if (!IsAlive) return;
            }
            if (!endless && _loop + 1 >= Loops)
            {
                Complete = true;
                return;
            }
            _loop++;
            _loopPos = 0;
            BeginLoop(_loop);
            if (!IsAlive || (endless && Duration <= 0f)) return; // an endless zero-length loop steps once per move
        }
    }

    private void MoveBackward(double time, bool fire)
    {
        int loop;
        double pos;
        if (Duration <= 0f)
        {
            loop = 0;
            pos = 0;
        }
        else
        {
            var local = Math.Max(0, time - Delay);
            loop = (int)Math.Min(Math.Floor(local / Duration), int.MaxValue - 1);
            if (Loops >= 0 && loop >= Loops) loop = Loops - 1;
            pos = Math.Clamp(local - (double)loop * Duration, 0, Duration);
        }
        Complete = false;
        ApplyLoop(pos, IsReversed(loop), fire && loop == _loop);
        _loop = loop;
        _loopPos = pos;
    }

    private void RewindToStart()
    {
        if (Started) ApplyLoop(0, reversed: false, fire: false);
        _loop = 0;
        _loopPos = 0;
        Complete = false;
    }

    private bool IsReversed(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Back to time 0 showing the start values, ready to play again; start values are kept.</summary>
    internal void Rewind()
    {
        RewindToStart();
        _time = 0;
        OnRewound();
    }

    /// <summary>Jumps to the end without callbacks; endless loops end their current loop.</summary>
    internal void ForceEnd()
    {
        if (Loops >= 0)
        {
            MoveTo(double.PositiveInfinity, fire: false);
            return;
        }
        if (!Started) MoveTo(Delay, fire: false);
        if (!IsAlive) return;
        ApplyLoop(Duration, IsReversed(_loop), fire: false);
        _loopPos = Duration;
        Complete = true;
    }

    /// <summary>Completion reached: OnComplete, then the kill (top-level, auto-kill) or the awaiters.</summary>
    internal void FinishComplete(bool fire)
    {
        if (fire)
        {
            OnCompleting();
            Invoke(OnCompleteAction, "tween OnComplete");
        }
        if (!IsAlive) return;
        if (Parent == null && AutoKill) Kill();
        else ReleaseAwaiters();
    }

    /// <summary>Complete(): the end values, OnComplete, then the kill unless auto-kill is off.</summary>
    internal void CompleteNow()
    {
        if (!IsAlive || Complete) return;
        ForceEnd();
        if (IsAlive) FinishComplete(fire: true);
    }

    internal void Restart()
    {
        Rewind();
        _released = false;
        Paused = false;
    }

    internal void Kill()
    {
        if (State != TweenState.Alive) return;
        State = TweenState.Killed;
        OnKilled();
        Invoke(OnKillAction, "tween OnKill");
        ReleaseAwaiters();
    }

    protected void Invoke(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Runner.Runtime.ReportException(ex, what); }
    }

    // ----- pooling -----

    /// <summary>Clears everything a new use must not see.</summary>
    internal virtual void ResetForPool()
    {
        Parent = null;
        Ticked = false;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        Phase = TweenPhase.Update;
        AutoKill = true;
        Paused = false;
        Target = null;
        Id = null;
        OnStartAction = OnUpdateAction = OnStepCompleteAction = OnCompleteAction = OnKillAction = null;
        Started = false;
        Complete = false;
        _time = 0;
        _loop = 0;
        _loopPos = 0;
        _released = false;
        _continuation = null;
        _continuationState = null;
        _moreContinuations?.Clear();
    }

    // ----- completion await: token is the version, so a stale await reads as finished -----

    internal ValueTask AwaitEnd() => _released ? default : new ValueTask(this, (short)Version);

    private void ReleaseAwaiters()
    {
        if (_released) return;
        _released = true;
        var first = _continuation;
        var state = _continuationState;
        _continuation = null;
        _continuationState = null;
        if (first != null) Resume(first, state);
        if (_moreContinuations is not { Count: > 0 } more) return;
        for (var i = 0; i < more.Count; i++) Resume(more[i].Continuation, more[i].State);
        more.Clear();
    }

    private void Resume(Action<object?> continuation, object? state)
    {
        try { continuation(state); }
        catch (Exception ex) { Runner.Runtime.ReportException(ex, "tween await continuation"); }
    }

    ValueTaskSourceStatus IValueTaskSource.GetStatus(short token) =>
        token == (short)Version && !_released ? ValueTaskSourceStatus.Pending : ValueTaskSourceStatus.Succeeded;

    void IValueTaskSource.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        if (token != (short)Version || _released)
        {
            continuation(state);
            return;
        }
        if (_continuation == null)
        {
            _continuation = continuation;
            _continuationState = state;
        }
        else
        {
            (_moreContinuations ??= new List<(Action<object?>, object?)>()).Add((continuation, state));
        }
    }

    void IValueTaskSource.GetResult(short token) { }

    public override string ToString() => Target == null ? GetType().Name : $"{GetType().Name} on {Target}";
}
