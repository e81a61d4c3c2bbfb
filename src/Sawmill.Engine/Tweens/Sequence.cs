/*
 * Wraps a Tween whose core is a SequenceCore and turns chained calls into edits of that core.
 * Building calls go through Edit, which reports a dead handle and adds nothing; the core then
 * decides whether it may still change. Settings and control go straight to the inner Tween. The
 * struct holds only that handle, so its copies, the value returned for chaining and the converted
 * Tween act on the same timeline.
 */
namespace Sawmill.Engine.Tweening;

/// <summary>
/// Handle to a sequence: a timeline of tweens, intervals and callbacks, built in the frame it is created. Tweens
/// added to it stop running on their own and play on its timeline; killing it kills them. Converts to
/// <see cref="Tween"/> for nesting and for everything tweens share.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    public Tween AsTween => _tween;

    /// <summary>
    /// Looked up again on each use, because the sequence can end between two calls on the same
    /// handle.
    /// </summary>
    private SequenceCore? Core => _tween.Core as SequenceCore;

    // ----- building -----

    /// <summary>Starts the tween at the current end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        // For an inactive sequence everything after ?. is skipped, so the tween is not taken over.
        // A dead tween arrives as a null core, which AddTween reports.
        Edit()?.AddTween(Placement.Append, 0f, tween.Core);
        return this;
    }

    /// <summary>Starts the tween together with the tween added just before it.</summary>
    public Sequence Join(Tween tween)
    {
        // Intervals and callbacks in between do not count: after Append(A), AppendInterval(1),
        // Join(B), B starts together with A.
        Edit()?.AddTween(Placement.Join, 0f, tween.Core);
        return this;
    }

    /// <summary>Starts the tween at a time of the sequence, whatever else plays then.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        // The core comes first because its runner checks the time. An insert that outlasts the
        // sequence moves the end: in a 2 s sequence, a 1 s tween inserted at 1.5 makes the next
        // Append start at 2.5.
        if (Edit() is { } s) s.AddTween(Placement.Insert, s.Runner.CheckTime(atTime, "an insert time"), tween.Core);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // Moves the end on, so an interval added last is a closing pause that counts towards the
        // duration.
        if (Edit() is { } s) s.AddInterval(s.Runner.CheckTime(seconds, "an interval"));
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        // Checked before Edit, so a null callback throws even when the sequence is inactive.
        ArgumentNullException.ThrowIfNull(callback);
        Edit()?.AddCallback(Placement.AppendCallback, 0f, callback);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The next Append is affected only by a time past the end: in a 2 s sequence, a callback
        // at 1 leaves the end at 2, one at 3 moves it to 3.
        if (Edit() is { } s) s.AddCallback(Placement.InsertCallback, s.Runner.CheckTime(atTime, "a callback time"), callback);
        return this;
    }

    /// <summary>
    /// Gets the core for one building call, or reports and returns null. Without a current runtime
    /// the report is dropped, and still nothing is added. A core returned here may yet refuse the
    /// edit, as SequenceCore does once it has started.
    /// </summary>
    private SequenceCore? Edit()
    {
        if (Core is { } s) return s;
        GameRuntime.CurrentOrNull?.ReportException(
            new InvalidOperationException("Tweens: the sequence is no longer active; nothing was added."), "tweens");
        return null;
    }

    // ----- state, settings and control: as for tweens -----

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    public bool IsComplete => _tween.IsComplete;
    public float Duration => _tween.Duration;
    public double TotalDuration => _tween.TotalDuration;
    public double Elapsed => _tween.Elapsed;
    public object? Target => _tween.Target;
    public object? Id => _tween.Id;

    public Sequence SetDelay(float seconds)
    {
        _tween.SetDelay(seconds);
        return this;
    }

    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        // A negative count works only for an outermost sequence; inside another one the layout
        // reports it and sets it to 1.
        _tween.SetLoops(loops, type);
        return this;
    }

    public Sequence SetUpdate(bool unscaledTime)
    {
        _tween.SetUpdate(unscaledTime);
        return this;
    }

    public Sequence SetUpdate(TweenPhase phase, bool unscaledTime = false)
    {
        _tween.SetUpdate(phase, unscaledTime);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        _tween.SetTarget(target);
        return this;
    }

    public Sequence SetId(object? id)
    {
        _tween.SetId(id);
        return this;
    }

    public Sequence SetAutoKill(bool autoKill)
    {
        _tween.SetAutoKill(autoKill);
        return this;
    }

    public Sequence OnStart(Action? action)
    {
        _tween.OnStart(action);
        return this;
    }

    public Sequence OnUpdate(Action? action)
    {
        _tween.OnUpdate(action);
        return this;
    }

    public Sequence OnStepComplete(Action? action)
    {
        _tween.OnStepComplete(action);
        return this;
    }

    public Sequence OnComplete(Action? action)
    {
        _tween.OnComplete(action);
        return this;
    }

    public Sequence OnKill(Action? action)
    {
        _tween.OnKill(action);
        return this;
    }

    public void Play() => _tween.Play();
    public void Pause() => _tween.Pause();
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void KillAndReset() => _tween.KillAndReset();
    public void Complete() => _tween.Complete();
    public void Restart() => _tween.Restart();
    public void Goto(float time, bool andPlay = false) => _tween.Goto(time, andPlay);
    public ValueTask AwaitCompletion() => _tween.AwaitCompletion();

    public bool Equals(Sequence other) => _tween.Equals(other._tween);
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);
    public override int GetHashCode() => _tween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
