/*
 * Plays sequences frame by frame and compares what happened with a hand-written timeline.
 * host.Mark makes callbacks that append a label and the current frame time to host.Events, and
 * host.AssertTimeline requires the same labels in the same order, with times within 1e-4. Order
 * therefore matters even among events that share a frame. A callback placed at time 0 is logged at
 * 0.1, because the first step has already moved the clock when the sequence updates. Animated
 * values are checked part way to show where the playhead stands.
 */
using Sawmill.Engine.Tweening;

namespace Sawmill.Engine.Tests.Tweening;

/// <summary>When callbacks fire on a sequence's timeline, stepped at a fixed 0.1 s (events carry frame times).</summary>
public class SequenceTimelineTests
{
    [Fact]
    public void Append_join_insert_intervals_and_callbacks_fire_on_the_expected_frames()
    {
        using var host = new TweenHost();
        var a = host.Linear(0, 1, 1.0f).Tween.OnStart(host.Mark("A start")).OnComplete(host.Mark("A done"));
        var b = host.Linear(0, 1, 0.5f).Tween.OnStart(host.Mark("B start")).OnComplete(host.Mark("B done"));
        var c = host.Linear(0, 1, 0.3f).Tween.OnStart(host.Mark("C start")).OnComplete(host.Mark("C done"));
        var d = host.Linear(0, 1, 0.2f).Tween.OnStart(host.Mark("D start")).OnComplete(host.Mark("D done"));

        var seq = Tween.Sequence()
            .AppendCallback(host.Mark("begin"))
            .Append(a)                         // 0 .. 1
            .Join(b)                           // 0 .. 0.5
            .AppendInterval(0.5f)              // to 1.5
            .AppendCallback(host.Mark("after interval"))
            .Append(c)                         // 1.5 .. 1.8
            .Insert(0.2f, d)                   // 0.2 .. 0.4, does not move the end
            .InsertCallback(0.7f, host.Mark("at 0.7"))
            .OnStart(host.Mark("seq start"))
            .OnComplete(host.Mark("seq done"));
        // The layout is known before any frame runs: 1.0 for a, 0.5 for the interval and 0.3 for
        // c. The joined b and the inserted d end earlier and add nothing.
        Assert.Equal(1.8f, seq.Duration, 5);

        host.Step(25);

        // Within one frame, events follow their place on the timeline: at 1.5 the callback
        // precedes C's start because it was appended first, and at 1.8 the child finishes before
        // its sequence. The steps run on to 2.5 s, so a late or repeated callback would show up as
        // an extra label.
        host.AssertTimeline(
            ("seq start", 0.1), ("begin", 0.1), ("A start", 0.1), ("B start", 0.1),
            ("D start", 0.2), ("D done", 0.4), ("B done", 0.5), ("at 0.7", 0.7), ("A done", 1.0),
            ("after interval", 1.5), ("C start", 1.5), ("C done", 1.8), ("seq done", 1.8));
        Assert.False(seq.IsActive);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Restart_loops_replay_callbacks_and_children_from_the_start()
    {
        using var host = new TweenHost();
        var (child, value) = host.Linear(0, 1, 1f);
        Tween.Sequence()
            .AppendCallback(host.Mark("at 0"))
            .Append(child.OnComplete(host.Mark("child done")))
            .AppendCallback(host.Mark("at end"))
            .SetLoops(2)
            .OnStepComplete(host.Mark("step"))
            .OnComplete(host.Mark("done"));

        host.Step(15);
        Assert.Equal(0.5f, value.Value, 4); // second loop, half way
        host.Step(10);

        // The frame that reaches 1.0 ends the first loop and also begins the second, so "at 0" is
        // logged again at 1.0 and not at 1.1. OnStepComplete fires for both loops, the last one
        // included, and comes before OnComplete.
        host.AssertTimeline(
            ("at 0", 0.1), ("child done", 1.0), ("at end", 1.0), ("step", 1.0),
            ("at 0", 1.0), ("child done", 2.0), ("at end", 2.0), ("step", 2.0), ("done", 2.0));
        Assert.Equal(1f, value.Value);
    }

    [Fact]
    public void Yoyo_loops_play_back_firing_each_callback_as_it_is_crossed()
    {
        using var host = new TweenHost();
        var (child, value) = host.Linear(0, 1, 1f);
        var seq = Tween.Sequence()
            .AppendCallback(host.Mark("at 0"))
            .Append(child)
            .AppendCallback(host.Mark("at end"))
            .InsertCallback(0.5f, host.Mark("at 0.5"))
            .SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(host.Mark("step"))
            .OnComplete(host.Mark("done"));

        // At 1.3 s the playhead is 0.3 s into the backward loop, so the value is 1 - 0.3.
        // Seventeen more frames reach 3.0, and the third loop runs forward, which is why the value
        // ends at 1.
        host.Step(13);
        Assert.Equal(0.7f, value.Value, 4); // going back
        host.Step(17);

        // The turning points fire once: "at end" is not fired again when the playhead turns at 1.0, nor "at 0" at 2.0.
        host.AssertTimeline(
            ("at 0", 0.1), ("at 0.5", 0.5), ("at end", 1.0), ("step", 1.0),
            ("at 0.5", 1.5), ("at 0", 2.0), ("step", 2.0),
            ("at 0.5", 2.5), ("at end", 3.0), ("step", 3.0), ("done", 3.0));
        Assert.Equal(1f, value.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Nested_sequences_and_delays_add_up()
    {
        using var host = new TweenHost();
        var inner = Tween.Sequence()
            .AppendCallback(host.Mark("inner 0"))
            .AppendInterval(0.3f)
            .AppendCallback(host.Mark("inner 0.3"))
            .SetDelay(0.1f);
        Tween.Sequence()
            .AppendInterval(0.2f)
            .Append(inner)                     // 0.2 .. 0.6 with its delay
            .AppendCallback(host.Mark("outer end"))
            .SetDelay(0.3f)
            .OnComplete(host.Mark("done"));

        host.Step(12);

        // The outer delay, the interval and the inner delay add up to 0.3 + 0.2 + 0.1 = 0.6 for
        // "inner 0". The inner sequence takes up 0.4 s with its delay, so the outer end falls at
        // 0.3 + 0.2 + 0.4 = 0.9.
        host.AssertTimeline(("inner 0", 0.6), ("inner 0.3", 0.9), ("outer end", 0.9), ("done", 0.9));
    }

    [Fact]
    public void Restart_loop_rewinds_chained_tweens_of_one_value_back_to_the_first_start()
    {
        using var host = new TweenHost();
        var t = host.NewTransform();
        Tween.Sequence()
            .Append(t.TweenLocalMoveX(5f, 1f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear)) // reads 5 when it starts
            .SetLoops(2);

        // At 1.5 s the second move is half way from 5 to 10.
        host.Step(15);
        Assert.Equal(7.5f, t.LocalPosition.X, 4);
        host.Step(10); // 2.5 s: the second loop, first tween half way
        // Half way through the first move again, from 0 to 5. Had the rewind left x at 10 or 5,
        // the value here would not be 2.5.
        Assert.Equal(2.5f, t.LocalPosition.X, 4);
        host.Step(15);
        Assert.Equal(10f, t.LocalPosition.X);
    }

    [Fact]
    public void Looped_child_tween_plays_all_its_loops_inside_the_sequence()
    {
        using var host = new TweenHost();
        var (child, value) = host.Linear(0, 1, 0.5f);
        Tween.Sequence().Append(child).AppendCallback(host.Mark("after child"));
        child.SetLoops(2, LoopType.Yoyo).OnStepComplete(host.Mark("child step")); // set after adding: the layout still sees it

        host.Step(3);
        // 0.3 s into a 0.5 s loop gives 0.6.
        Assert.Equal(0.6f, value.Value, 4);
        host.Step(10);

        // The child takes up both loops, 1.0 s in all, so the callback behind it waits until 1.0
        // and not 0.5. The second loop runs back, which leaves the value at 0.
        host.AssertTimeline(("child step", 0.5), ("child step", 1.0), ("after child", 1.0));
        Assert.Equal(0f, value.Value, 4);
    }

    [Fact]
    public void Restarting_midway_rewinds_the_children_and_replays_the_callbacks()
    {
        using var host = new TweenHost();
        var (child, value) = host.Linear(0f, 1f, 0.5f);
        var seq = Tween.Sequence()
            .AppendCallback(host.Mark("at 0"))
            .AppendInterval(0.2f)
            .Append(child)
            .OnComplete(host.Mark("done"));
        host.Step(5);
        // At 0.5 s the child has played 0.3 of its 0.5 s, after the 0.2 s interval.
        Assert.Equal(0.6f, value.Value, 4);

        seq.Restart();
        // Restart rewinds the children during the call, before another frame runs.
        Assert.Equal(0f, value.Value);
        host.Step(8);

        // "at 0" fires on the first frame after the restart, at 0.6. The sequence lasts 0.7 s, so
        // counting from 0.5 it is done at 1.2. "done" appears once because the first run was cut
        // short.
        host.AssertTimeline(("at 0", 0.1), ("at 0", 0.6), ("done", 1.2));
        Assert.Equal(1f, value.Value);
    }
}
