/*
 * Turns a tween's linear progress t into eased progress. Evaluate picks one closed-form formula
 * per Ease value; the polynomial shapes lean on Pow, while the three bounce shapes all derive from
 * OutBounce by mirroring and halving. No state is kept between calls, and t is not clamped on
 * entry, so many shapes extrapolate outside 0..1.
 */
namespace Sawmill.Engine.Tweening;

/// <summary>Shapes of a tween's progress over its duration (Penner's easing equations).</summary>
public enum Ease : byte
{
    /// <summary>
    /// Linear has value 0, so a default Ease is linear. Values follow position: inserting a name
    /// renumbers those after it.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Evaluates an <see cref="Ease"/>: 0 maps to 0 and 1 to 1; Back and Elastic overshoot in between.</summary>
public static class Eases
{
    /// <summary>Back's default overshoot: about 10% past the end.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float ElasticStep = 2f * MathF.PI / 3f;     // period 0.3
    /// <summary>
    /// The period is counted in a half's own time, 2t; in t itself a full wave takes 4.5 / 20 =
    /// 0.225.
    /// </summary>
    private const float ElasticInOutStep = 2f * MathF.PI / 4.5f; // period 0.45

    /// <summary>
    /// Only the Back shapes read overshoot.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The second half mirrors the first, and they meet at 0.5: t = 0.75 gives 1 - 0.5² / 2
            // = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            // The leading factor is 2^(n-1), so the halves join: 8 * 0.5⁴ = 0.5.
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            // The power is still 2^-10, about 0.001, at t = 0, so the start needs pinning; at 1 it
            // is exactly 1.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // Max stops Sqrt returning NaN once t leaves -1..1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow(-2f * t + 2f, 2))) + 1f) / 2f;
            // Below zero until t = overshoot / (overshoot + 1), about 0.63 by default; overshoot 0
            // gives InCubic.
            case Ease.InBack: return (overshoot + 1f) * t * t * t - overshoot * t * t;
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
            }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, so a larger factor (2.59 by default) keeps
                // the dip near 10%.
                var s = overshoot * 1.525f;
                return t < 0.5f
                    ? 4f * t * t * ((s + 1f) * 2f * t - s) / 2f
                    : (Pow(2f * t - 2f, 2) * ((s + 1f) * (2f * t - 2f) + s) + 2f) / 2f;
            }
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                // At t = 1 the phase is -0.75 * 2π/3 = -π/2, so the wave arrives at 1.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticStep);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticStep) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutStep)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutStep) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // An undefined Ease value runs as linear.
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first parabola reaches 1 at t = 1/d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            // Recentres t on this arc's lowest point. Its edges lie 0.5/d away, where 0.25 + 0.75
            // = 1, so neighbouring arcs join without a jump; the later arcs work alike.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Needs n of at least 1; 0 would return v, not 1.
    /// </summary>
    private static float Pow(float v, int n)
    {
        var r = v;
        for (var i = 1; i < n; i++) r *= v;
        return r;
    }
}
