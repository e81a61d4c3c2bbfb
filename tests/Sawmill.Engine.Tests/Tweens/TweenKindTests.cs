/*
 * Exercises the kinds of tween the engine offers: moves, jumps, rotations, shakes, speed-based
 * moves, delayed calls, virtual floats and generic value tweens. The tests create tweens on
 * transforms or local variables under a TweenHost, step to a chosen moment and compare the value
 * with one worked out by hand. Most use a linear ease so that elapsed time maps directly to
 * progress. Rotations are compared by their effect on the axes, and exact equality is kept for
 * places where a tween must land precisely on its end.
 */
using System.Numerics;
using Sawmill.Engine.Tweening;

namespace Sawmill.Engine.Tests.Tweening;

public class TweenKindTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same orientation: both rotations turn the three axes alike (q and -q are one rotation).</summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // One axis would not be enough, since a rotation about that axis leaves it unmoved.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            AssertClose(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual));
    }

    private static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    [Fact]
    public void World_moves_per_axis_combine_and_respect_the_parent()
    {
        using var host = new TweenHost();
        var parent = host.NewTransform("parent");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 7f);

        // Both tweens write to the same position, so each must touch only its own axis. If the X
        // tween wrote back a whole stored position, it would undo the Y move.
        child.TweenMoveX(12f, 1f);
        child.TweenMoveY(3f, 0.5f);
        host.Step(10);

        AssertClose(new Vector3(12f, 3f, 7f), child.Position);
        // World x 12 under a parent at 10 is local x 2; z keeps its 7.
        AssertClose(new Vector3(2f, 3f, 7f), child.LocalPosition);
    }

    [Fact]
    public void Relative_moves_add_to_where_the_transform_is_when_they_start()
    {
        using var host = new TweenHost();
        var t = host.NewTransform();
        t.TweenLocalMoveBy(new Vector3(2f, 0f, 0f), 0.5f);
        t.TweenScale(new Vector3(1f, 1f, 0f), 0.5f).SetRelative();
        // Set after the tweens are created but before the first step, so the move starts from (1,
        // 1, 1) and ends at (3, 1, 1). A start read at creation would end at (2, 0, 0).
        t.LocalPosition = Vector3.One;

        host.Step(5);

        Assert.Equal(new Vector3(3f, 1f, 1f), t.LocalPosition);
        // SetRelative makes the end value an offset: scale (1, 1, 1) plus (1, 1, 0).
        Assert.Equal(new Vector3(2f, 2f, 1f), t.LocalScale);
    }

    [Fact]
    public void Jump_hops_to_its_height_and_lands_exactly_on_the_end()
    {
        using var host = new TweenHost();
        var t = host.NewTransform();
        var end = new Vector3(4.1f, 0.3f, -1.7f);
        t.TweenJump(end, height: 2f, jumps: 2, duration: 1f).SetEase(Ease.Linear);

        // Two jumps in 1 s make hops of 0.5 s. At 0.25 s a quarter of the straight path is covered
        // and the full height of 2 is added on top; at 0.5 s the added height is back to zero.
        host.Step(1, 0.25f); // top of the first hop
        AssertClose(new Vector3(end.X / 4f, end.Y / 4f + 2f, end.Z / 4f), t.Position);
        host.Step(1, 0.25f); // between hops
        AssertClose(end / 2f, t.Position);
        host.Step(2, 0.25f);

        Assert.Equal(end, t.Position);
    }

    [Fact]
    public void Rotation_to_a_target_takes_the_shorter_way()
    {
        using var host = new TweenHost();
        var t = host.NewTransform();
        t.TweenLocalRotate(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);

        host.Step(5);
        // Turning to 270 degrees the short way is a turn of -90, so half way is -45 and not 135.
        // At the end, -90 and 270 are the same orientation.
        AssertSameRotation(AboutY(-45f), t.LocalRotation);
        host.Step(5);
        AssertSameRotation(AboutY(270f), t.LocalRotation);
    }

    [Theory]
    [InlineData(1, 180f)]
    [InlineData(2, 360f)]
    [InlineData(3, 540f)]
    public void Relative_rotation_turns_past_half_a_circle(int quarterSeconds, float expectedDegrees)
    {
        using var host = new TweenHost();
        var t = host.NewTransform();
        t.TweenRotateBy(new Vector3(0f, 720f, 0f), 1f).SetEase(Ease.Linear);

        // 720 degrees in 1 s is 180 per quarter second. The comparison sees only orientation, so
        // 360 looks like no turn at all; the 180 and 540 rows are the ones that show the object
        // moving. Blending between start and end orientations would fail them, because 720 degrees
        // ends where it began.
        host.Step(quarterSeconds, 0.25f);

        AssertSameRotation(AboutY(expectedDegrees), t.LocalRotation);
    }

    [Fact]
    public void Rotation_about_a_local_axis_uses_the_objects_own_frame()
    {
        using var host = new TweenHost();
        var t = host.NewTransform();
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        t.LocalRotation = start;
        t.TweenRotateAround(Vector3.UnitZ, 360f, 1f).SetEase(Ease.Linear);

        host.Step(5);
        // Multiplying on the right of start applies the turn in the object's own frame. With the
        // factors swapped it would turn about the parent's Z axis.
        AssertSameRotation(start * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI), t.LocalRotation);
        host.Step(5);
        AssertSameRotation(start, t.LocalRotation);
    }

    [Fact]
    public void Rotation_shake_is_repeatable_bounded_and_ends_at_the_start()
    {
        using var host = new TweenHost();
        var strength = new Vector3(0f, 0f, 20f);

        // Runs one whole shake on a new transform and returns the swing seen in each frame. The
        // seeded generator is handed to the tween, so the same seed must give the same list.
        List<float> Shake(int seed, out Quaternion start, out Quaternion end)
        {
            var t = host.NewTransform();
            t.LocalRotation = AboutY(30f);
            start = t.LocalRotation;
            var random = new Random(seed);
            t.TweenShakeRotation(1f, strength, vibrato: 8, randomness: 1f, random: () => (float)random.NextDouble());
            var angles = new List<float>();
            for (var i = 0; i < 60; i++)
            {
                host.Step(1, 1 / 60f);
                // Removing the 30 degree start leaves only the shake's own turn. As the strength
                // is about Z alone, the Y part of the turned X axis is the sine of that angle.
                angles.Add(Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(AboutY(30f)) * t.LocalRotation).Y);
            }
            end = t.LocalRotation;
            return angles;
        }

        var first = Shake(7, out var start, out var end);
        var again = Shake(7, out _, out _);
        var other = Shake(8, out _, out _);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // Guards against a shake that passes the bound below simply by hardly moving.
        Assert.Contains(first, a => MathF.Abs(a) > 0.05f);
        // The limit is the sine of the 20 degree strength, about 0.342, plus a small float
        // allowance.
        Assert.All(first, a => Assert.True(MathF.Abs(a) <= MathF.Sin(20f * MathUtil.Deg2Rad) + 1e-4f));
        Assert.Equal(start, end);
    }

    [Fact]
    public void Speed_based_duration_is_distance_over_speed()
    {
        using var host = new TweenHost();
        var t = host.NewTransform();
        var tween = t.TweenLocalMoveX(10f, 5f).SetSpeedBased().SetEase(Ease.Linear).OnComplete(host.Mark("arrived"));

        host.Step();
        // With SetSpeedBased the second argument is a speed: 10 units at 5 per second take 2 s.
        // The distance depends on the start value, so the duration is checked after the first
        // step.
        Assert.Equal(2f, tween.Duration);
        host.Step(24);

        host.AssertTimeline(("arrived", 2.0));
        Assert.Equal(10f, t.LocalPosition.X);
    }

    [Fact]
    public void Delayed_calls_fire_once_or_repeatedly_or_until_killed()
    {
        using var host = new TweenHost();
        Tween.DelayedCall(0.3f, host.Mark("once"));
        Tween.DelayedCall(0.2f, i => host.Mark($"step {i}")(), repeat: 3, onDone: host.Mark("done"));
        var endless = Tween.DelayedCall(0.4f, i => host.Mark($"tick {i}")(), repeat: -1);

        host.Step(12);
        endless.Kill();
        host.Step(10);

        // Indices count from 0 and repeat: 3 means three calls in total, with onDone right after
        // the last. The endless call is killed after its tick at 1.2, and the ten further frames
        // must log nothing. Events sharing a frame follow the order the calls were created in.
        host.AssertTimeline(
            ("step 0", 0.2), ("once", 0.3), ("step 1", 0.4), ("tick 0", 0.4),
            ("step 2", 0.6), ("done", 0.6), ("tick 1", 0.8), ("tick 2", 1.2));
    }

    [Fact]
    public void Virtual_float_hands_out_values_from_its_own_start()
    {
        using var host = new TweenHost();
        var seen = new List<float>();
        Tween.Virtual(10f, 20f, 0.4f, seen.Add).SetEase(Ease.Linear);

        host.Step(5);

        // The setter receives 2.5 more on each of four frames. The start value 10 is not handed
        // out, and the fifth frame adds nothing because the tween has ended.
        Assert.Equal([12.5f, 15f, 17.5f, 20f], seen);
    }

    [Fact]
    public void Generic_tweens_interpolate_each_value_type()
    {
        using var host = new TweenHost();
        var v2 = Vector2.Zero;
        var color = Color.Black;
        var rotation = Quaternion.Identity;
        Tween.To(() => v2, v => v2 = v, new Vector2(2f, -4f), 1f).SetEase(Ease.Linear);
        Tween.To(() => color, c => color = c, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Tween.To(() => rotation, q => rotation = q, AboutY(90f), 1f).SetEase(Ease.Linear);

        host.Step(5);

        Assert.Equal(new Vector2(1f, -2f), v2);
        // Alpha is blended like the other channels: black starts opaque, so half way to 0 it is
        // 0.5.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), color);
        AssertSameRotation(AboutY(45f), rotation);
    }

    [Fact]
    public void Yoyo_loops_of_a_tween_go_there_and_back()
    {
        using var host = new TweenHost();
        var (tween, value) = host.Linear(0f, 1f, 1f);
        tween.SetLoops(2, LoopType.Yoyo);

        host.Step(13);
        // At 1.3 s the tween is 0.3 s into its way back.
        Assert.Equal(0.7f, value.Value, 4);
        host.Step(7);
        Assert.Equal(0f, value.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Ease_comes_from_the_runtime_default_or_a_curve()
    {
        using var host = new TweenHost();
        var byDefault = host.Linear(0f, 1f, 1f);
        // This passes the default's current value, so the change on the next line must not affect
        // this tween.
        byDefault.Tween.SetEase(Tweens.DefaultEase); // OutQuad unless changed
        Tweens.DefaultEase = Ease.InQuad;
        var quad = new TweenHost.Box();
        Tween.To(() => quad.Value, v => quad.Value = v, 1f, 1f);
        var curved = host.Linear(0f, 1f, 1f);
        curved.Tween.SetEase(EaseCurve.Linear(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(1f, 1f)));

        host.Step(1, 0.25f);

        // At a quarter of the way OutQuad gives 1 - 0.75^2 = 0.4375 and InQuad gives 0.25^2 =
        // 0.0625. The curve climbs to 1 by 0.5, so it is half way up.
        Assert.Equal(0.4375f, byDefault.Value.Value, 5);
        Assert.Equal(0.0625f, quad.Value, 5);
        Assert.Equal(0.5f, curved.Value.Value, 5);
    }
}
