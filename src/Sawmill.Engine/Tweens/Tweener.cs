namespace Sawmill.Engine.Tweening;

/// <summary>A tween of values (not a sequence): eased progress, relative ends, speed-based duration.</summary>
internal abstract class Tweener : TweenCore
{
    internal Ease Ease;
    internal float Overshoot = Eases.DefaultOvershoot;
    internal EaseCurve? Curve;
    internal bool Relative;

    /// <summary>The duration field holds a speed (units per second) until the start values give the distance.</summary>
    internal bool SpeedBased;

    /// <summary>Ease a new tween of this kind starts with.</summary>
    protected virtual Ease DefaultEase => Runner.DefaultEase;

    internal override void OnRented() => Ease = DefaultEase;

    protected abstract void CaptureStart();

    /// <summary>Shows the value at <paramref name="eased"/> progress; <paramref name="linear"/> is the uneased one.</summary>
    protected abstract void Apply(float eased, float linear);

    /// <summary>Distance from start to end for speed-based tweens; NaN where a kind has none.</summary>
    protected virtual float Distance() => float.NaN;

    protected sealed override void Activate()
    {
        CaptureStart();
        if (!SpeedBased) return;
        var distance = Distance();
        if (float.IsNaN(distance)) return;
        Duration = Duration > 0f ? distance / Duration : 0f;
    }

    protected sealed override void ApplyLoop(double position, bool reversed, bool fire)
    {
        var t = Duration > 0f ? (float)(position / Duration) : 1f;
        if (reversed) t = 1f - t;
        var eased = Curve != null ? Curve.Evaluate(t) : Eases.Evaluate(Ease, t, Overshoot);
        Apply(eased, t);
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Overshoot = Eases.DefaultOvershoot;
        Curve = null;
        Relative = false;
        SpeedBased = false;
    }
}
