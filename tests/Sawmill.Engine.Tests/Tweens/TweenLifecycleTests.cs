/*
 * Follows tweens from creation to the end of their handles: when the start value is read, when a
 * sequence may take a tween over, and what pausing, restarting, pooling, destroyed targets and
 * errors do to them. A tween is only registered when it is created, and later host.Step calls
 * start it, move it and end it. The tests rely on that gap to change settings or values before the
 * first update. Mistakes in use do not throw at the caller; the engine reports them to the host,
 * which collects them in host.Errors.
 */
using Sawmill.Engine.Tweening;

namespace Sawmill.Engine.Tests.Tweening;

public class TweenLifecycleTests
{
    [Fact]
    public void Start_value_is_read_when_the_tween_becomes_active_after_its_delay()
    {
        using var host = new TweenHost();
        var t = host.NewTransform();
        t.TweenLocalMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        t.LocalPosition = new(2f, 0f, 0f); // after creation, before the first update
        host.Step(3);
        Assert.Equal(2f, t.LocalPosition.X); // still in the delay: untouched

        t.LocalPosition = new(4f, 0f, 0f);
        host.Step(7); // 0.5 s after the delay
        // The start is read when the delay ends, so x runs from 4 to 10 and is at 7 half way.
        // Reading it at the first update would give 6, and at creation 5.
        Assert.Equal(7f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void A_tween_never_runs_inside_the_call_that_creates_it()
    {
        using var host = new TweenHost();
        // Even a zero duration has to wait for the next step, which leaves the caller time to
        // attach callbacks.
        var (instant, value) = host.Linear(0f, 5f, 0f);
        var started = false;
        instant.OnStart(() => started = true);

        Assert.Equal(0f, value.Value);
        Assert.False(started);
        host.Step();
        Assert.Equal(5f, value.Value);
        Assert.True(started);
    }

    [Fact]
    public void Tween_created_in_a_tween_callback_starts_on_the_next_pass()
    {
        using var host = new TweenHost();
        TweenHost.Box? later = null;
        host.Linear(0, 1, 0.1f).Tween.OnComplete(() => later = host.Linear(0, 1, 1f).Value);

        host.Step();
        // The callback ran during this step's update, so the new tween must sit out the rest of
        // that pass. Otherwise it would already show 0.1.
        Assert.Equal(0f, later!.Value);
        host.Step();
        Assert.Equal(0.1f, later.Value, 4);
    }

    [Fact]
    public void A_sequence_adopts_a_tween_in_the_frame_it_was_created()
    {
        using var host = new TweenHost();
        var (tween, value) = host.Linear(0f, 10f, 1f);
        Tween.Sequence().AppendInterval(1f).Append(tween);

        host.Step(5);
        // On its own the tween would be at 5 after 0.5 s. Inside the sequence it waits for the 1 s
        // interval, then reaches 5 at 1.5 s.
        Assert.Equal(0f, value.Value); // not running on its own
        host.Step(10);
        Assert.Equal(5f, value.Value, 4);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_tween_that_already_ran_is_not_adopted_and_the_mistake_is_logged()
    {
        using var host = new TweenHost();
        var (tween, value) = host.Linear(0f, 1f, 1f);
        host.Step();

        // One frame has already moved the tween, so Append must leave the sequence as it was. The
        // duration stays 5 instead of 6, and the tween keeps running by itself to 0.3 after three
        // frames.
        var seq = Tween.Sequence().AppendInterval(5f).Append(tween);
        host.Step(2);

        Assert.Contains(host.Errors, e => e.Contains("already runs on its own"));
        Assert.Equal(0.3f, value.Value, 4);
        Assert.Equal(5f, seq.Duration);
    }

    [Fact]
    public void A_started_sequence_refuses_new_items()
    {
        using var host = new TweenHost();
        var seq = Tween.Sequence().AppendInterval(1f);
        host.Step();

        // The refused call is logged and the sequence goes on with its old length.
        seq.AppendInterval(1f);

        Assert.Contains(host.Errors, e => e.Contains("cannot change once it has started"));
        Assert.Equal(1f, seq.Duration);
    }

    [Fact]
    public void Empty_tweens_and_sequences_complete_on_their_first_update()
    {
        using var host = new TweenHost();
        var empty = Tween.Empty().OnComplete(host.Mark("empty"));
        var sequence = Tween.Sequence().OnComplete(host.Mark("sequence"));
        Assert.Empty(host.Events);

        host.Step();

        host.AssertTimeline(("empty", 0.1), ("sequence", 0.1));
        Assert.False(empty.IsActive);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Under_time_scale_zero_only_unscaled_tweens_move()
    {
        using var host = new TweenHost();
        host.Runtime.Time.TimeScale = 0f;
        var (scaled, a) = host.Linear(0f, 1f, 0.5f);
        var (unscaled, b) = host.Linear(0f, 1f, 0.5f);
        // SetUpdate moves this tween to the unscaled clock, which still advances 0.1 s per frame
        // while the scaled clock stands still.
        unscaled.SetUpdate(unscaledTime: true);

        var empty = Tween.Empty();
        host.Step(2);
        // A stopped tween that kept writing its current value would overwrite this with 0.
        a.Value = 0.3f; // a paused game may still set what the stopped tween animates
        host.Step(8);

        Assert.Equal(0.3f, a.Value);
        Assert.True(scaled.IsActive);
        Assert.False(empty.IsActive); // completes even with no time passing
        Assert.Equal(1f, b.Value);
        Assert.False(unscaled.IsActive);
    }

    [Fact]
    public void Tweens_on_destroyed_targets_are_killed_quietly()
    {
        using var host = new TweenHost();
        var obj = new SceneObject("crate");
        var probe = obj.AddComponent<ValueProbe>();
        var fired = new List<string>();
        var onTransform = obj.Transform.TweenScale(2f, 1f).OnKill(() => fired.Add("transform kill")).OnComplete(() => fired.Add("complete"));
        // Passing probe as the target lets the engine tie the tween to that component's life. The
        // getter and setter receive the target as an argument, so the static lambdas capture
        // nothing.
        var onComponent = Tween.To(probe, static p => p.Value, static (p, v) => p.Value = v, 1f, 1f).OnKill(() => fired.Add("component kill"));
        var (child, childValue) = host.Linear(0f, 1f, 1f);
        var seq = Tween.Sequence().Join(obj.Transform.TweenLocalMoveX(3f, 1f)).Join(child);
        host.Step(2);

        SceneObject.Destroy(obj); // at the end of this frame
        host.Step(3);

        Assert.Empty(host.Errors);
        // "complete" must be missing: a destroyed target kills its tweens without finishing them.
        // The sequence only loses the child that moved the crate.
        Assert.Equal(["transform kill", "component kill"], fired);
        Assert.False(onTransform.IsActive);
        Assert.False(onComponent.IsActive);
        Assert.True(seq.IsActive); // the other child plays on
        Assert.Equal(0.5f, childValue.Value, 4);
    }

    [Fact]
    public void Awaiting_completion_returns_when_the_tween_completes_or_is_killed()
    {
        using var host = new TweenHost();
        var (finishing, _) = host.Linear(0, 1, 1f);
        var (killed, _) = host.Linear(0, 1, 1f);
        var resumed = new List<string>();

        // Logs the time and the handle's state at the moment the awaiting code resumes, which
        // shows whether the tween is already inactive by then.
        async Task Wait(Tween tween, string label)
        {
            await tween.AwaitCompletion();
            resumed.Add($"{label} at {host.Runtime.Time.Time:0.0}, active: {tween.IsActive}");
        }

        var finishingTask = Wait(finishing, "finishing");
        var killedTask = Wait(killed, "killed");
        host.Step(5);
        Assert.Empty(resumed);

        killed.Kill();
        // No step lies between the kill and this check, so the awaiting code must resume inside
        // Kill itself.
        Assert.Equal(["killed at 0.5, active: False"], resumed);
        host.Step(5);

        Assert.Equal(["killed at 0.5, active: False", "finishing at 1.0, active: False"], resumed);
        Assert.True(finishingTask.IsCompletedSuccessfully);
        Assert.True(killedTask.IsCompletedSuccessfully);
        // Awaiting a finished tween or an empty handle must be complete at once, or the caller
        // would wait for an event that is not coming.
        Assert.True(finishing.AwaitCompletion().IsCompleted);
        Assert.True(default(Tween).AwaitCompletion().IsCompleted);
    }

    [Fact]
    public void Late_update_tweens_apply_after_the_components_late_update()
    {
        using var host = new TweenHost();
        var probe = new SceneObject("probe").AddComponent<ValueProbe>();
        var early = new TweenHost.Box();
        var late = new TweenHost.Box();
        Tween.To(() => early.Value, v => early.Value = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => late.Value, v => late.Value = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(TweenPhase.LateUpdate);
        // The probe calls this from its LateUpdate, which samples both values between the two
        // tween phases.
        probe.Read = () => (early.Value, late.Value);

        host.Step(2);

        // In frame 2's LateUpdate the update tween already shows 0.2, the late one still frame 1's 0.1.
        Assert.Equal(0.2f, probe.Seen.Early, 4);
        Assert.Equal(0.1f, probe.Seen.Late, 4);
        // Once the frame is over, the late tween has caught up.
        Assert.Equal(0.2f, late.Value, 4);
    }

    [Fact]
    public void Pause_play_goto_and_restart()
    {
        using var host = new TweenHost();
        var (tween, value) = host.Linear(0f, 10f, 1f);
        var starts = 0;
        tween.OnStart(() => starts++);
        host.Step(2);

        tween.Pause();
        host.Step(3);
        Assert.Equal(2f, value.Value, 4);
        Assert.False(tween.IsPlaying);

        tween.Play();
        host.Step(2);
        // Time spent paused is not made up: two frames before and two after give 4, not 7.
        Assert.Equal(4f, value.Value, 4);

        tween.Goto(0.75f);
        // Goto applies the value during the call, without waiting for a step.
        Assert.Equal(7.5f, value.Value, 4);
        host.Step();
        Assert.Equal(7.5f, value.Value, 4); // Goto pauses unless asked to play

        // Restart writes the start value at once and also resumes the tween that Goto had paused.
        tween.Restart();
        Assert.Equal(0f, value.Value);
        host.Step(3);
        Assert.Equal(3f, value.Value, 4);
        Assert.Equal(1, starts); // start values are read once
    }

    [Fact]
    public void Without_auto_kill_a_completed_tween_stays_at_its_end_and_can_restart()
    {
        using var host = new TweenHost();
        var (tween, value) = host.Linear(0f, 1f, 0.5f);
        // Keeps the handle usable after completion. With the default setting the tween would be
        // killed at its end and Restart would have nothing to act on.
        tween.SetAutoKill(false);
        var completions = 0;
        tween.OnComplete(() => completions++);
        host.Step(8);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);

        tween.Restart();
        host.Step(2);
        // Two frames of a 0.5 s tween give 0.4, and five more carry it past its end for the second
        // completion.
        Assert.Equal(0.4f, value.Value, 4);
        host.Step(5);

        Assert.Equal(2, completions);
        Assert.Equal(1f, value.Value);
    }

    [Fact]
    public void A_stale_handle_does_not_control_the_tween_that_reuses_its_object()
    {
        using var host = new TweenHost();
        var (first, _) = host.Linear(0f, 1f, 0.1f);
        host.Step(2); // completed, killed and back in the pool
        Assert.False(first.IsActive);

        var (second, value) = host.Linear(0f, 1f, 1f);
        // Each of these calls would leave a visible mark on the second tween: Kill would make it
        // inactive, Pause or the delay would hold its value back, and Complete would jump it to 1.
        // Reaching 0.5 after five frames shows that none got through.
        first.Kill();
        first.Pause();
        first.SetDelay(3f);
        first.Complete();
        host.Step(5);

        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);
        Assert.Equal(0.5f, value.Value, 4);
        Assert.True(first.AwaitCompletion().IsCompleted);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_kills_only_its_tween()
    {
        using var host = new TweenHost();
        var (good, value) = host.Linear(0f, 1f, 1f);
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);

        host.Step(2);

        // A single entry after two frames shows that the tween was killed at its first failure and
        // not tried again.
        Assert.Single(host.Errors, e => e.Contains("setter broke"));
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.Equal(0.2f, value.Value, 4);
    }

    [Fact]
    public void Bad_settings_are_logged_and_replaced_by_safe_ones()
    {
        using var host = new TweenHost();
        var (tween, value) = host.Linear(0f, 1f, float.NaN);
        tween.SetLoops(0).SetDelay(-2f);

        host.Step();

        // One error each for the NaN duration, the zero loop count and the negative delay. The
        // replacements let the tween finish on its first step, so the NaN does not reach the value
        // and the delay does not hold it back.
        Assert.Equal(3, host.Errors.Count);
        Assert.Equal(1f, value.Value);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Serves two tests: one animates Value to have a tween that targets a component, the other
    /// sets Read to sample values during LateUpdate.
    /// </summary>
    private sealed class ValueProbe : Component
    {
        public float Value;
        public Func<(float Early, float Late)>? Read;
        public (float Early, float Late) Seen;

        protected internal override void LateUpdate()
        {
            // Read stays null in the test that only animates Value. Seen keeps the sample from the
            // latest frame.
            if (Read != null) Seen = Read();
        }
    }
}
