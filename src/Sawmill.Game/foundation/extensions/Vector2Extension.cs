using System.Numerics;
using Sawmill.Engine;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>New vectors from old ones; the argument never changes.</summary>
public static class Vector2Extension
{
    public static Vector2 SetX(this Vector2 v, float x) => v with { X = x };
    public static Vector2 SetY(this Vector2 v, float y) => v with { Y = y };
    public static Vector2 AddX(this Vector2 v, float x) => v with { X = v.X + x };
    public static Vector2 AddY(this Vector2 v, float y) => v with { Y = v.Y + y };

    /// <summary>Every component within <paramref name="sigma"/> (inclusive).</summary>
    public static bool ApproxEq(this Vector2 a, Vector2 b, float sigma) =>
        MathF.Abs(a.X - b.X) <= sigma && MathF.Abs(a.Y - b.Y) <= sigma;

    /// <summary>A draw in [range.X, range.Y].</summary>
    public static float RandomInRange(this Vector2 range) => Rng.Range(range.X, range.Y);
}
