namespace Sawmill.Engine.Tweening;

/// <summary>
/// Handle to a tween or sequence. Settings chain (<c>.SetEase(...).SetDelay(...)</c>) and are read when the tween
/// first becomes active, on the next update pass after its creation. Once the tween is killed (including the
/// auto-kill after completing) the handle goes stale: every call on it does nothing and the queries report an
/// inactive tween, even after the pooled object behind it is reused. <c>default(Tween)</c> is such a handle.
/// </summary>
public readonly partial struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    internal TweenCore? Core => _core != null && _core.Version == _version && _core.State == TweenState.Alive ? _core : null;

    // ----- state -----

    /// <summary>Not killed yet (a completed tween with auto-kill off stays active).</summary>
    public bool IsActive => Core != null;

    /// <summary>Active, not paused and not completed.</summary>
    public bool IsPlaying => Core is { } c && c.IsPlaying;

    public bool IsComplete => Core is { Complete: true };

    /// <summary>Seconds of one loop (for a speed-based tween, known once it has started).</summary>
    public float Duration
    {
        get
        {
            if (Core is not { } c) return 0f;
            c.Prepare();
            return c.Duration;
        }
    }

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public double TotalDuration
    {
        get
        {
            if (Core is not { } c) return 0;
            c.Prepare();
            return c.FullDuration;
        }
    }

    /// <summary>Seconds played, delay included.</summary>
    public double Elapsed => Core?.Time ?? 0;

    public object? Target => Core?.Target;
    public object? Id => Core?.Id;

    // ----- settings -----

    public Tween SetDelay(float seconds)
    {
        if (Core is { } c) c.Delay = c.Runner.CheckTime(seconds, "a delay");
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: until killed). A yoyo loop plays backward every second time.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Core is not { } c) return this;
        if (loops == 0 || loops < -1)
        {
            c.Runner.ReportMisuse($"loops must be -1 (endless) or at least 1, not {loops}; playing once");
            loops = 1;
        }
        c.Loops = loops;
        c.LoopType = type;
        return this;
    }

    /// <summary>Overshoot is Back's: how far past the end it swings (the default is about 10%).</summary>
    public Tween SetEase(Ease ease, float overshoot = Eases.DefaultOvershoot)
    {
        if (AsTweener("an ease") is { } t)
        {
            t.Ease = ease;
            t.Overshoot = overshoot;
            t.Curve = null;
        }
        return this;
    }

    public Tween SetEase(EaseCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (AsTweener("an ease") is { } t) t.Curve = curve;
        return this;
    }

    /// <summary>The end value is an offset from the start value captured at activation.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (AsTweener("relative") is { } t) t.Relative = relative;
        return this;
    }

    /// <summary>The duration given at creation is a speed in units (degrees for rotations) per second.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (AsTweener("speed-based") is { } t) t.SpeedBased = speedBased;
        return this;
    }

    /// <summary>Unscaled tweens ignore the time scale (they run while the game is paused at time scale 0).</summary>
    public Tween SetUpdate(bool unscaledTime) => SetUpdate(Core?.Phase ?? TweenPhase.Update, unscaledTime);

    public Tween SetUpdate(TweenPhase phase, bool unscaledTime = false)
    {
        if (Core is { } c)
        {
            c.Phase = phase;
            c.Unscaled = unscaledTime;
        }
        return this;
    }

    /// <summary>What the tween animates: a destroyed component or object kills it, and <see cref="Tweens.Kill"/> finds it.</summary>
    public Tween SetTarget(object? target)
    {
        if (Core is { } c) c.Target = target;
        return this;
    }

    public Tween SetId(object? id)
    {
        if (Core is { } c) c.Id = id;
        return this;
    }

    /// <summary>With auto-kill off a completed tween stays paused at its end and can be restarted.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Core is { } c) c.AutoKill = autoKill;
        return this;
    }

    // ----- callbacks (one of each; setting again replaces) -----

    /// <summary>Once, when the tween first becomes active (after its delay), right after the start values are read.</summary>
    public Tween OnStart(Action? action)
    {
        if (Core is { } c) c.OnStartAction = action;
        return this;
    }

    /// <summary>Every frame the tween advances, after the values are set.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Core is { } c) c.OnUpdateAction = action;
        return this;
    }

    /// <summary>At the end of each loop.</summary>
    public Tween OnStepComplete(Action? action)
    {
        if (Core is { } c) c.OnStepCompleteAction = action;
        return this;
    }

    /// <summary>When the last loop ends, or <see cref="Complete"/> / <c>Kill(complete: true)</c> jumps there.</summary>
    public Tween OnComplete(Action? action)
    {
        if (Core is { } c) c.OnCompleteAction = action;
        return this;
    }

    /// <summary>When the tween is killed: explicitly, after completing, with its sequence, or its target destroyed.</summary>
    public Tween OnKill(Action? action)
    {
        if (Core is { } c) c.OnKillAction = action;
        return this;
    }

    // ----- control -----

    public void Play()
    {
        if (TopLevel("Play") is { } c) c.Paused = false;
    }

    public void Pause()
    {
        if (TopLevel("Pause") is { } c) c.Paused = true;
    }

    /// <summary>
    /// Stops the tween. Without completing, values stay where they are; with <paramref name="complete"/> they jump
    /// to the end first and OnComplete fires. OnKill fires either way. A tween inside a sequence is dropped from it.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Core is not { } c) return;
        if (complete && c.Parent == null) c.CompleteNow();
        c.Kill();
    }

    /// <summary>Puts the start values back (a punch or shake returns to rest at once), then kills.</summary>
    public void KillAndReset()
    {
        if (Core is not { } c) return;
        if (c.Parent == null) c.Rewind();
        c.Kill();
    }

    /// <summary>Jumps to the end and fires OnComplete; then the tween is killed unless auto-kill is off.</summary>
    public void Complete() => TopLevel("Complete")?.CompleteNow();

    /// <summary>Back to the start (delay included) showing the start values, and plays.</summary>
    public void Restart() => TopLevel("Restart")?.Restart();

    /// <summary>Jumps to a time (delay included) without firing the callbacks in between; at the end it completes.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (TopLevel("Goto") is not { } c) return;
        c.Ticked = true;
        c.MoveTo(float.IsFinite(time) ? time : 0, fire: false);
        if (!c.IsAlive) return;
        c.Paused = !andPlay;
        if (c.Complete) c.FinishComplete(fire: true);
    }

    /// <summary>Completes when the tween completes or is killed; never throws. Allocates nothing.</summary>
    public ValueTask AwaitCompletion() => Core?.AwaitEnd() ?? default;

    private Tweener? AsTweener(string setting)
    {
        if (Core is not { } c) return null;
        if (c is Tweener t) return t;
        c.Runner.ReportMisuse($"{setting} applies to value tweens, not to {c.GetType().Name}");
        return null;
    }

    private TweenCore? TopLevel(string action)
    {
        if (Core is not { } c) return null;
        if (c.Parent == null) return c;
        c.Runner.ReportMisuse($"{action} on a tween inside a sequence does nothing; control the sequence");
        return null;
    }

    public bool Equals(Tween other) => _core == other._core && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
