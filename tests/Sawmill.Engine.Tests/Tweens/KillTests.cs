/*
 * Covers the ways a tween or sequence is ended early: killed, completed at once, reset to its
 * start, or removed in bulk by target or id. Each test creates a TweenHost, sets up tweens, and
 * moves time on with host.Step, which advances 0.1 s per frame unless told otherwise. It then ends
 * something part way and checks the animated values, and where it matters the callbacks and
 * IsActive. Frames stepped after the kill show that the ended tween no longer writes.
 */
using System.Numerics;
using Sawmill.Engine.Tweening;

namespace Sawmill.Engine.Tests.Tweening;

public class KillTests
{
    [Theory]
    [InlineData(false, 5f, "kill")]
    [InlineData(true, 10f, "complete,kill")]
    public void Kill_leaves_the_value_or_jumps_to_the_end(bool complete, float expectedX, string expectedCallbacks)
    {
        using var host = new TweenHost();
        var t = host.NewTransform();
        var fired = new List<string>();
        var tween = t.TweenLocalMoveX(10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => fired.Add("complete"))
            .OnKill(() => fired.Add("kill"));
        host.Step(5);
        Assert.Equal(5f, t.LocalPosition.X, 4);

        // Half way, a plain kill leaves x at 5 and fires only OnKill. With complete set, x jumps
        // to 10 and OnComplete fires before OnKill. The ten frames that follow would carry a tween
        // that was still alive on to 10.
        tween.Kill(complete);
        host.Step(10);

        Assert.Equal(expectedX, t.LocalPosition.X, 4);
        Assert.Equal(expectedCallbacks, string.Join(",", fired));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completing_before_the_first_update_reads_the_start_then_shows_the_end()
    {
        using var host = new TweenHost();
        var (tween, value) = host.Linear(2f, 8f, 1f);
        var completed = 0;
        tween.OnComplete(() => completed++);

        // No frame has run, so Complete itself has to start the tween, apply the end value and
        // fire OnComplete, all within this call.
        tween.Complete();

        Assert.Equal(8f, value.Value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Punch_returns_exactly_to_the_start_when_it_completes()
    {
        using var host = new TweenHost();
        var t = host.NewTransform();
        t.LocalScale = new Vector3(1.3f, 0.7f, 2.1f);
        var start = t.LocalScale;
        t.TweenPunchScale(new Vector3(0.5f), 0.5f, vibrato: 7, elasticity: 0.6f);

        host.Step(1);
        Assert.NotEqual(start, t.LocalScale);
        // The first frame took 0.1 s and these ten take about 0.17 s, so the 0.5 s punch is still
        // swinging. The next thirty frames add another 0.5 s and carry it past its end.
        host.Step(10, 1 / 60f);
        Assert.NotEqual(start, t.LocalScale);
        host.Step(30, 1 / 60f);

        // Compared without a tolerance: any rounding left over from the swings would fail here.
        Assert.Equal(start, t.LocalScale);
    }

    [Fact]
    public void Punch_killed_midway_stays_put_unless_reset()
    {
        using var host = new TweenHost();
        var a = host.NewTransform("a");
        var b = host.NewTransform("b");
        var start = new Vector3(2f, 3f, 4f);
        a.LocalPosition = b.LocalPosition = start;
        var punchA = a.TweenPunchPosition(new Vector3(1f, 0f, 0f), 1f);
        var punchB = b.TweenPunchPosition(new Vector3(1f, 0f, 0f), 1f);
        host.Step(1, 1 / 60f);

        // Both transforms were displaced equally by the one frame above. Kill leaves that offset
        // in place, while KillAndReset writes the start position back.
        punchA.Kill();
        punchB.KillAndReset();
        host.Step(3);

        Assert.NotEqual(start, a.LocalPosition);
        Assert.Equal(start, b.LocalPosition);
    }

    [Fact]
    public void Kill_and_reset_of_a_sequence_restores_the_first_start_of_chained_tweens()
    {
        using var host = new TweenHost();
        var t = host.NewTransform();
        t.LocalPosition = new Vector3(1f, 0f, 0f);
        var seq = Tween.Sequence()
            .Append(t.TweenLocalMoveX(5f, 1f))
            .Append(t.TweenLocalMoveX(10f, 1f)); // starts from 5
        // At 1.5 s the first move is done and the second is half way. Undoing only the running
        // tween would leave x at 5; the expected 1 requires going back to the start read by the
        // first.
        host.Step(15);

        seq.KillAndReset();

        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_without_completing_them()
    {
        using var host = new TweenHost();
        var fired = new List<string>();
        var (first, firstValue) = host.Linear(0, 1, 1f);
        var (second, _) = host.Linear(0, 1, 1f);
        first.OnComplete(() => fired.Add("first complete")).OnKill(() => fired.Add("first kill"));
        second.OnKill(() => fired.Add("second kill"));
        var seq = Tween.Sequence().Append(first).Append(second).OnKill(() => fired.Add("seq kill"));
        host.Step(5);

        seq.Kill();
        host.Step(10);

        // At 0.5 s the second child has not begun, yet its OnKill still fires. Children come in
        // the order they were added, then the sequence itself, and "first complete" must be
        // missing.
        Assert.Equal(["first kill", "second kill", "seq kill"], fired);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.Equal(0.5f, firstValue.Value, 4);
    }

    [Fact]
    public void Sequence_killed_with_complete_shows_every_child_end()
    {
        using var host = new TweenHost();
        var (first, a) = host.Linear(0, 1, 1f);
        var (second, b) = host.Linear(0, 4, 1f);
        var completed = 0;
        var seq = Tween.Sequence().Append(first).Append(second).OnComplete(() => completed++);
        host.Step(3);

        // At 0.3 s the second child is not due until 1.0. Completing has to pass through it as
        // well, so that b shows 4 and not its initial 0.
        seq.Kill(complete: true);

        Assert.Equal((1f, 4f), (a.Value, b.Value));
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Killing_a_child_drops_it_from_the_sequence_which_plays_on()
    {
        using var host = new TweenHost();
        var (first, a) = host.Linear(0, 1, 1f);
        var (second, b) = host.Linear(0, 1, 1f);
        var seq = Tween.Sequence().Join(first).Join(second);
        host.Step(2);

        first.Kill();
        host.Step(3);

        // The killed child keeps the 0.2 it had after two frames, and its sibling reaches 0.5
        // after five.
        Assert.Equal((0.2f, 0.5f), (a.Value, b.Value), new Tolerant());
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void Kill_by_target_and_by_id_reach_into_sequences()
    {
        using var host = new TweenHost();
        var button = host.NewTransform("button");
        var other = host.NewTransform("other");
        var onButton = button.TweenScale(2f, 1f);
        var nested = button.TweenLocalMoveX(3f, 1f);
        var onOther = other.TweenScale(2f, 1f).SetId("hud");
        // The empty tween gives the sequence an item that outlives nested, so the sequence is
        // still active after the kill by target.
        var seq = Tween.Sequence().Append(nested).Append(Tween.Empty());

        Assert.True(Tweens.IsTweening(button));
        // The count covers the standalone scale tween and the move nested in the sequence.
        Assert.Equal(2, Tweens.Kill(button));
        Assert.False(Tweens.IsTweening(button));
        Assert.Equal(1, Tweens.KillById("hud"));

        Assert.False(onButton.IsActive);
        Assert.False(nested.IsActive);
        Assert.False(onOther.IsActive);
        Assert.True(seq.IsActive);
        // Only the sequence is counted; its remaining child is not counted separately.
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Tuple equality would compare the floats exactly, so this comparer allows each item to differ
    /// by less than 1e-4.
    /// </summary>
    private sealed class Tolerant : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f;

        /// <summary>
        /// Values equal within a tolerance must share a hash code, and a constant is a simple way
        /// to guarantee that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
