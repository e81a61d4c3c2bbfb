/*
 * Supplies the per-type arithmetic that ValueTweener calls through its TMath parameter. Offset
 * turns a relative end into an absolute one, Distance lets a speed be turned into a duration, and
 * Lerp gives the value to show. The members are static and the structs hold no state, so no
 * instance is needed.
 */
using System.Numerics;

namespace Sawmill.Engine.Tweening;

/// <summary>Interpolation of one value type. Lerp is unclamped (eases overshoot) and exact at 0 and 1.</summary>
internal interface ITweenMath<T>
{
    static abstract T Lerp(T from, T to, float t);

    /// <summary>End of a relative tween.</summary>
    static abstract T Offset(T start, T by);

    static abstract float Distance(T from, T to);
}

internal struct FloatMath : ITweenMath<float>
{
    /// <summary>
    /// Without the t == 1 case rounding could miss the end: from 1e8 to 1, the difference rounds to
    /// -1e8 and the sum is 0.
    /// </summary>
    public static float Lerp(float from, float to, float t) => t == 1f ? to : from + (to - from) * t;
    public static float Offset(float start, float by) => start + by;
    public static float Distance(float from, float to) => MathF.Abs(to - from);
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => t == 1f ? to : from + (to - from) * t;
    public static Vector2 Offset(Vector2 start, Vector2 by) => start + by;
    public static float Distance(Vector2 from, Vector2 to) => Vector2.Distance(from, to);
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => t == 1f ? to : from + (to - from) * t;
    public static Vector3 Offset(Vector3 start, Vector3 by) => start + by;
    public static float Distance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);
}

/// <summary>Rotations take the shorter way; a relative end is the start turned further by the offset.</summary>
internal struct QuaternionMath : ITweenMath<Quaternion>
{
    /// <summary>
    /// Slerp may negate an end to go the shorter way, so both ends are returned as given.
    /// </summary>
    public static Quaternion Lerp(Quaternion from, Quaternion to, float t) =>
        t == 1f ? to : t == 0f ? from : Quaternion.Slerp(from, to, t);

    /// <summary>
    /// The offset turns about the start's own axes.
    /// </summary>
    public static Quaternion Offset(Quaternion start, Quaternion by) => Quaternion.Normalize(start * by);

    /// <summary>Degrees between the two rotations.</summary>
    public static float Distance(Quaternion from, Quaternion to)
    {
        // Abs treats q and -q as one rotation; Min stops rounding above 1 from making Acos return
        // NaN, which Tweener.Activate reads as no distance.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(from), Quaternion.Normalize(to))));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color from, Color to, float t) => t == 1f ? to : Color.LerpUnclamped(from, to, t);
    public static Color Offset(Color start, Color by) => start + by;
    public static float Distance(Color from, Color to) => Vector4.Distance(from.ToVector4(), to.ToVector4());
}
