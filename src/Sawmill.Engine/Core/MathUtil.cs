/*
 * Converts angles, interpolates floats, and turns Euler angles into quaternions and back.
 * ToEulerDegrees solves for the product that FromEulerDegrees builds, so the order of axes must
 * change in both or neither.
 */
using System.Numerics;

namespace Sawmill.Engine;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float DegToRad(float degrees) => degrees * Deg2Rad;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>
    /// Not clamped: from 0 to 10, a t of 1.5 gives 15.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Equal ends give 0 instead of dividing by zero. Descending ranges work: from 10 to 0, 2.5
    /// gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>Rotation applied as Z, then X, then Y (degrees), the usual editor convention.</summary>
    public static Quaternion FromEulerDegrees(Vector3 euler)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Inverse of FromEulerDegrees (Y * X * Z).
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Near X = ±90 degrees, Y and Z turn about the same axis, so Y takes the whole turn. This
        // also keeps rounding past 1 away from Asin, which would return NaN.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps its sign: -450 leaves -90, which becomes 270.
        deg %= 360f;
        return deg < 0f ? deg + 360f : deg;
    }
}
