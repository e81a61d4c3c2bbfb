using System.Numerics;

namespace Sawmill.Engine.Tweening;

/// <summary>
/// Factories. Each tween starts on the next update pass of its runtime, never inside the creating call, so a
/// sequence can still adopt it in the same frame. Target forms take static lambdas and the target itself:
/// <c>Tween.To(image, static i => i.Fill, static (i, v) => i.Fill = v, 1f, 0.3f)</c> allocates no closure and is
/// killed quietly when the target is destroyed.
/// </summary>
public readonly partial struct Tween
{
    public static Sequence Sequence() => new(TweenRunner.Current.Rent<SequenceCore>());

    /// <summary>A tween with nothing to do: completes (and fires OnComplete) on its first update.</summary>
    public static Tween Empty() => new(TweenRunner.Current.Rent<CallTween>());

    // ----- getter/setter -----

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value<float, FloatMath>(TweenRunner.Current, Plain(getter, setter), endValue, duration, null);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value<Vector2, Vector2Math>(TweenRunner.Current, Plain(getter, setter), endValue, duration, null);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value<Vector3, Vector3Math>(TweenRunner.Current, Plain(getter, setter), endValue, duration, null);

    /// <summary>Rotates the shorter way round.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Value<Quaternion, QuaternionMath>(TweenRunner.Current, Plain(getter, setter), endValue, duration, null);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value<Color, ColorMath>(TweenRunner.Current, Plain(getter, setter), endValue, duration, null);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float endValue, float duration)
        where TTarget : class =>
        Value<float, FloatMath>(RunnerFor(target), OnTarget(target, getter, setter), endValue, duration, target);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 endValue, float duration)
        where TTarget : class =>
        Value<Vector2, Vector2Math>(RunnerFor(target), OnTarget(target, getter, setter), endValue, duration, target);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 endValue, float duration)
        where TTarget : class =>
        Value<Vector3, Vector3Math>(RunnerFor(target), OnTarget(target, getter, setter), endValue, duration, target);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Quaternion endValue, float duration)
        where TTarget : class =>
        Value<Quaternion, QuaternionMath>(RunnerFor(target), OnTarget(target, getter, setter), endValue, duration, target);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color endValue, float duration)
        where TTarget : class =>
        Value<Color, ColorMath>(RunnerFor(target), OnTarget(target, getter, setter), endValue, duration, target);

    /// <summary>A float from one value to another, handed to <paramref name="onValue"/> every frame.</summary>
    public static Tween Virtual(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var runner = TweenRunner.Current;
        var t = runner.Rent<ValueTweener<float, FloatMath>>();
        t.Access = Accessor<float>.Plain(null, onValue);
        t.HasFixedStart = true;
        t.FixedStart = from;
        t.EndValue = to;
        t.Duration = runner.CheckTime(duration, "a duration");
        return new Tween(t);
    }

    // ----- calls -----

    public static Tween DelayedCall(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var runner = TweenRunner.Current;
        var t = runner.Rent<CallTween>();
        t.Duration = runner.CheckTime(seconds, "a delay");
        t.DoneAction = action;
        return new Tween(t);
    }

    /// <summary>
    /// Calls <paramref name="onStep"/> (with the step index from 0) every <paramref name="interval"/> seconds,
    /// <paramref name="repeat"/> times or, with -1, until killed; then <paramref name="onDone"/>.
    /// </summary>
    public static Tween DelayedCall(float interval, Action<int> onStep, int repeat, Action? onDone = null)
    {
        ArgumentNullException.ThrowIfNull(onStep);
        var runner = TweenRunner.Current;
        var t = runner.Rent<CallTween>();
        t.Duration = runner.CheckTime(interval, "an interval");
        t.StepAction = onStep;
        t.DoneAction = onDone;
        if (t.Duration <= 0f && repeat < 0)
        {
            runner.ReportMisuse("an endless repeat needs an interval above 0; calling once");
            repeat = 1;
        }
        return new Tween(t).SetLoops(repeat);
    }

    // ----- punch -----

    /// <summary>
    /// Knocks a value towards start + <paramref name="amplitude"/> and lets it swing back, <paramref name="vibrato"/>
    /// extra half-swings decaying to exactly the start value. <paramref name="elasticity"/> (0..1) scales the swings
    /// past the start. Linear unless an ease is set.
    /// </summary>
    public static Tween Punch<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter,
        Vector3 amplitude, float duration, int vibrato = 10, float elasticity = 1f) where TTarget : class =>
        Punch(RunnerFor(target), OnTarget(target, getter, setter), amplitude, duration, vibrato, elasticity, target);

    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 amplitude, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenRunner.Current, Plain(getter, setter), amplitude, duration, vibrato, elasticity, null);

    internal static Tween Punch(TweenRunner runner, Accessor<Vector3> access, Vector3 amplitude, float duration,
        int vibrato, float elasticity, object? target)
    {
        var t = runner.Rent<PunchTweener>();
        t.Access = access;
        t.Amplitude = amplitude;
        t.Duration = runner.CheckTime(duration, "a duration");
        t.Vibrato = CheckCount(runner, vibrato, 0, "vibrato");
        t.Elasticity = CheckFraction(runner, elasticity, "elasticity");
        t.Target = target;
        return new Tween(t);
    }

    // ----- helpers for factories here and in the extension classes -----

    internal static Tween Value<T, TMath>(TweenRunner runner, Accessor<T> access, T endValue, float duration, object? target)
        where TMath : struct, ITweenMath<T>
    {
        var t = runner.Rent<ValueTweener<T, TMath>>();
        t.Access = access;
        t.EndValue = endValue;
        t.Duration = runner.CheckTime(duration, "a duration");
        t.Target = target;
        return new Tween(t);
    }

    /// <summary>The runner of the target's runtime when it lives in one, else the calling thread's.</summary>
    internal static TweenRunner RunnerFor(object target) => target switch
    {
        Component { Owner: { } owner } => TweenRunner.For(owner.Runtime),
        SceneObject o => TweenRunner.For(o.Runtime),
        _ => TweenRunner.Current,
    };

    internal static int CheckCount(TweenRunner runner, int value, int min, string what)
    {
        if (value >= min) return value;
        runner.ReportMisuse($"{what} must be at least {min}, not {value}");
        return min;
    }

    internal static float CheckFraction(TweenRunner runner, float value, string what)
    {
        if (value is >= 0f and <= 1f) return value;
        runner.ReportMisuse($"{what} must be between 0 and 1, not {value}");
        return float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    private static Accessor<T> Plain<T>(Func<T> getter, Action<T> setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Accessor<T>.Plain(getter, setter);
    }

    private static Accessor<T> OnTarget<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Accessor<T>.OnTarget(target, getter, setter);
    }
}
