using System.Globalization;
using System.Numerics;
using Sawmill.Engine;

namespace Kelvane.Modules.Utilities;

/// <summary>A pair of 32-bit integers (grid coordinates, sizes). Arithmetic wraps around in 32 bits.</summary>
public struct Int2 : IEquatable<Int2>
{
    public int x;
    public int y;

    public Int2(int _x, int _y)
    {
        x = _x;
        y = _y;
    }

    public static Int2 zero => new(0, 0);
    public static Int2 right => new(1, 0);
    public static Int2 up => new(0, 1);
    public static Int2 one => new(1, 1);

    /// <summary>(draw from [0, x), draw from [0, y)), in that order.</summary>
    public readonly Int2 GetRandom()
    {
        var rx = Rng.Range(0, x);
        var ry = Rng.Range(0, y);
        return new Int2(rx, ry);
    }

    /// <summary>Absolute values; int.MinValue wraps to itself as the rest of the arithmetic does.</summary>
    public readonly Int2 Abs() => new(WrappingAbs(x), WrappingAbs(y));

    public readonly bool CheckIfInBounds(Int2 bounds) => x >= 0 && x < bounds.x && y >= 0 && y < bounds.y;

    public readonly bool CheckIfInBounds<T>(T[,] bounds) =>
        x >= 0 && x < bounds.GetLength(0) && y >= 0 && y < bounds.GetLength(1);

    public readonly int GetAmount() => unchecked(x * y);

    public static Int2 operator -(Int2 a) => new(unchecked(-a.x), unchecked(-a.y));
    public static Int2 operator +(Int2 a, Int2 b) => new(unchecked(a.x + b.x), unchecked(a.y + b.y));
    public static Int2 operator -(Int2 a, Int2 b) => new(unchecked(a.x - b.x), unchecked(a.y - b.y));
    public static Int2 operator *(Int2 a, Int2 b) => new(unchecked(a.x * b.x), unchecked(a.y * b.y));
    public static Int2 operator *(Int2 a, int k) => new(unchecked(a.x * k), unchecked(a.y * k));
    public static Vector2 operator *(Int2 a, Vector2 v) => new(a.x * v.X, a.y * v.Y);

    /// <summary>Per component, truncating toward zero; a divisor of 0 gives 0 in that component.</summary>
    public static Int2 operator /(Int2 a, Int2 b) => new(Divide(a.x, b.x), Divide(a.y, b.y));

    public static bool operator ==(Int2 a, Int2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Int2 a, Int2 b) => !(a == b);

    public static implicit operator Vector2(Int2 v) => new(v.x, v.y);
    public static implicit operator Vector3(Int2 v) => new(v.x, v.y, 0f);

    /// <summary>Rich text for the engine log.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(<color=red><b>{0}</b></color>:<color=#00db03><b>{1}</b></color>)", x, y);

    public readonly string ToStringRaw() => string.Format(CultureInfo.InvariantCulture, "({0}:{1})", x, y);

    public readonly bool Equals(Int2 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Int2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    // int.MinValue / -1 overflows in the platform's division; wrapping gives int.MinValue.
    private static int Divide(int a, int b) => b switch
    {
        0 => 0,
        -1 => unchecked(-a),
        _ => a / b,
    };

    private static int WrappingAbs(int v) => v < 0 ? unchecked(-v) : v;
}
