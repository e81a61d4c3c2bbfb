using System.Numerics;

namespace Sawmill.Engine.Tweening;

/// <summary>
/// Tweens of a transform. Each targets the transform, so a destroyed object kills them quietly and
/// <see cref="Tweens.Kill"/> finds them. Start values are read when the tween becomes active.
/// </summary>
public static class TransformTweens
{
    // ----- move -----

    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, static t => t.Position, static (t, v) => t.Position = v, end, duration);

    public static Tween TweenMoveX(this Transform transform, float end, float duration) =>
        Scalar(transform, static t => t.Position.X, static (t, v) => t.Position = t.Position with { X = v }, end, duration);

    public static Tween TweenMoveY(this Transform transform, float end, float duration) =>
        Scalar(transform, static t => t.Position.Y, static (t, v) => t.Position = t.Position with { Y = v }, end, duration);

    public static Tween TweenMoveZ(this Transform transform, float end, float duration) =>
        Scalar(transform, static t => t.Position.Z, static (t, v) => t.Position = t.Position with { Z = v }, end, duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, end, duration);

    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) =>
        Scalar(transform, static t => t.LocalPosition.X, static (t, v) => t.LocalPosition = t.LocalPosition with { X = v }, end, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) =>
        Scalar(transform, static t => t.LocalPosition.Y, static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration) =>
        Scalar(transform, static t => t.LocalPosition.Z, static (t, v) => t.LocalPosition = t.LocalPosition with { Z = v }, end, duration);

    /// <summary>Moves by an offset in world space from where the transform is at activation.</summary>
    public static Tween TweenMoveBy(this Transform transform, Vector3 offset, float duration) =>
        transform.TweenMove(offset, duration).SetRelative();

    public static Tween TweenLocalMoveBy(this Transform transform, Vector3 offset, float duration) =>
        transform.TweenLocalMove(offset, duration).SetRelative();

    // ----- jump -----

    /// <summary>Moves to <paramref name="end"/> in world space hopping <paramref name="jumps"/> times up to <paramref name="height"/> over the line (+Y).</summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float height, int jumps, float duration) =>
        Jump(transform, Accessor<Vector3>.OnTarget(transform, static t => t.Position, static (t, v) => t.Position = v), end, height, jumps, duration);

    /// <summary>As <see cref="TweenJump"/> in the parent's space (hops along the parent's +Y).</summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 end, float height, int jumps, float duration) =>
        Jump(transform, Accessor<Vector3>.OnTarget(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v), end, height, jumps, duration);

    // ----- scale -----

    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, end, duration);

    public static Tween TweenScale(this Transform transform, float uniformEnd, float duration) =>
        transform.TweenScale(new Vector3(uniformEnd), duration);

    // ----- punch -----

    /// <summary>Knocks the local scale by <paramref name="amplitude"/> and springs back to exactly the start scale.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 amplitude, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(Runner(transform), Accessor<Vector3>.OnTarget(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v),
            amplitude, duration, vibrato, elasticity, transform);

    /// <summary>Knocks the local position by <paramref name="amplitude"/> and springs back to exactly the start position.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 amplitude, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(Runner(transform), Accessor<Vector3>.OnTarget(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v),
            amplitude, duration, vibrato, elasticity, transform);

    // ----- rotate -----

    /// <summary>Rotates to a world rotation the shorter way round.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion end, float duration) =>
        Rotation(transform, static t => t.Rotation, static (t, v) => t.Rotation = v, end, duration);

    /// <summary>Rotates to world Euler angles (degrees) the shorter way round.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenRotate(MathUtil.FromEulerDegrees(eulerDegrees), duration);

    public static Tween TweenLocalRotate(this Transform transform, Quaternion end, float duration) =>
        Rotation(transform, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, end, duration);

    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenLocalRotate(MathUtil.FromEulerDegrees(eulerDegrees), duration);

    /// <summary>Turns the local rotation further by Euler degrees; more than 180 turns that far (720 is two turns).</summary>
    public static Tween TweenRotateBy(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        var t = Spin(transform, duration);
        t.ByEuler = true;
        t.Euler = eulerDegrees;
        return new Tween(t);
    }

    /// <summary>Turns by <paramref name="degrees"/> about an axis of the transform's own (local) frame.</summary>
    public static Tween TweenRotateAround(this Transform transform, Vector3 localAxis, float degrees, float duration)
    {
        var t = Spin(transform, duration);
        if (localAxis.LengthSquared() > 1e-12f && float.IsFinite(localAxis.LengthSquared()))
            t.Axis = Vector3.Normalize(localAxis);
        else
            t.Runner.ReportMisuse($"a rotation axis must have a length, not {localAxis}; turning about Y");
        t.Degrees = degrees;
        return new Tween(t);
    }

    // ----- shake -----

    /// <summary>
    /// Shakes the local rotation by up to <paramref name="strength"/> Euler degrees per axis, changing direction
    /// <paramref name="vibrato"/> times, and ends exactly at the start rotation. <paramref name="randomness"/> (0..1)
    /// blends strict back-and-forth swings with random offsets; <paramref name="fadeOut"/> shrinks them towards the end.
    /// <paramref name="random"/> gives numbers in 0..1 (default: the runner's seeded source). Linear unless an ease is set.
    /// </summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 0.5f, bool fadeOut = true, Func<float>? random = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runner = Runner(transform);
        var t = runner.Rent<ShakeRotationTweener>();
        t.Transform = transform;
        t.Target = transform;
        t.Duration = runner.CheckTime(duration, "a duration");
        t.Strength = strength;
        t.Vibrato = Tween.CheckCount(runner, vibrato, 0, "vibrato");
        t.Randomness = Tween.CheckFraction(runner, randomness, "randomness");
        t.FadeOut = fadeOut;
        t.Random = random ?? runner.RandomSource;
        return new Tween(t);
    }

    // ----- helpers -----

    private static TweenRunner Runner(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenRunner.For(transform.Runtime);
    }

    private static Tween Scalar(Transform transform, Func<Transform, float> get, Action<Transform, float> set, float end, float duration) =>
        Tween.Value<float, FloatMath>(Runner(transform), Accessor<float>.OnTarget(transform, get, set), end, duration, transform);

    private static Tween Vector(Transform transform, Func<Transform, Vector3> get, Action<Transform, Vector3> set, Vector3 end, float duration) =>
        Tween.Value<Vector3, Vector3Math>(Runner(transform), Accessor<Vector3>.OnTarget(transform, get, set), end, duration, transform);

    private static Tween Rotation(Transform transform, Func<Transform, Quaternion> get, Action<Transform, Quaternion> set, Quaternion end, float duration) =>
        Tween.Value<Quaternion, QuaternionMath>(Runner(transform), Accessor<Quaternion>.OnTarget(transform, get, set), end, duration, transform);

    private static Tween Jump(Transform transform, Accessor<Vector3> access, Vector3 end, float height, int jumps, float duration)
    {
        var runner = Runner(transform);
        var t = runner.Rent<JumpTweener>();
        t.Access = access;
        t.EndValue = end;
        t.Height = height;
        t.Jumps = Tween.CheckCount(runner, jumps, 1, "the number of jumps");
        t.Duration = runner.CheckTime(duration, "a duration");
        t.Target = transform;
        return new Tween(t);
    }

    private static SpinTweener Spin(Transform transform, float duration)
    {
        var runner = Runner(transform);
        var t = runner.Rent<SpinTweener>();
        t.Transform = transform;
        t.Target = transform;
        t.Duration = runner.CheckTime(duration, "a duration");
        return t;
    }
}
