using System.Numerics;

namespace Sawmill.Engine.Tweening;

/// <summary>A key of an <see cref="EaseCurve"/>: the value at a time and the slopes on either side of it.</summary>
public readonly record struct EaseKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A hand-shaped ease: keys joined by cubic Hermite segments. Keys normally span time 0..1; before the first
/// key and after the last the curve holds their values. A curve without keys is the identity.
/// </summary>
public sealed class EaseCurve
{
    private readonly EaseKey[] _keys;

    /// <summary>Keys in any order; keys with a non-finite time, value or tangent are dropped.</summary>
    public EaseCurve(params EaseKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = keys.Where(IsFinite).OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<EaseKey> Keys => _keys;

    /// <summary>Straight segments through the points (x: time, y: value).</summary>
    public static EaseCurve Linear(params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var sorted = points.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Y)).OrderBy(p => p.X).ToArray();
        var keys = new EaseKey[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            var inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            var outSlope = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new EaseKey(sorted[i].X, sorted[i].Y, inSlope, outSlope);
        }
        return new EaseCurve(keys);
    }

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0) return t;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;

        // Last key at or before t.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var s = (t - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
               + (s3 - 2f * s2 + s) * span * a.OutTangent
               + (-2f * s3 + 3f * s2) * b.Value
               + (s3 - s2) * span * b.InTangent;
    }

    private static float Slope(Vector2 a, Vector2 b) => b.X > a.X ? (b.Y - a.Y) / (b.X - a.X) : 0f;

    private static bool IsFinite(EaseKey k) =>
        float.IsFinite(k.Time) && float.IsFinite(k.Value) && float.IsFinite(k.InTangent) && float.IsFinite(k.OutTangent);
}
