using System.Numerics;

namespace Kelvane.Modules.Utilities.Extensions;

/// <summary>New vectors, headings and rotations about Z from old vectors; the argument never changes.</summary>
public static class Vector3Extension
{
    private const float NormalizeEpsilon = 0.00001f;
    private const float DegreesPerRadian = 180f / MathF.PI;

    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };
    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };
    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };
    public static Vector3 AddX(this Vector3 v, float x) => v with { X = v.X + x };
    public static Vector3 AddY(this Vector3 v, float y) => v with { Y = v.Y + y };
    public static Vector3 AddZ(this Vector3 v, float z) => v with { Z = v.Z + z };

    /// <summary>Every component within <paramref name="sigma"/> (inclusive).</summary>
    public static bool ApproxEq(this Vector3 a, Vector3 b, float sigma = 0.001f) =>
        MathF.Abs(a.X - b.X) <= sigma && MathF.Abs(a.Y - b.Y) <= sigma && MathF.Abs(a.Z - b.Z) <= sigma;

    public static Vector2 GetXZ(this Vector3 v) => new(v.X, v.Z);
    public static Vector3 Get0YZ(this Vector3 v) => v with { X = 0f };
    public static Vector3 GetX0Z(this Vector3 v) => v with { Y = 0f };
    public static Vector3 GetXY0(this Vector3 v) => v with { Z = 0f };

    /// <summary>(cos, sin, 0) of an angle in whole degrees.</summary>
    public static Vector3 GetVectorFromAngle(int angle)
    {
        var radians = angle / DegreesPerRadian;
        return new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f);
    }

    /// <summary>The heading in the XZ plane, atan2(x, z) in degrees, in [0, 360): (1, 0, 0) is 90.</summary>
    public static float GetAngleFromVectorFloat(this Vector3 dir)
    {
        var n = Normalized(dir);
        var angle = MathF.Atan2(n.X, n.Z) * DegreesPerRadian;
        return angle < 0f ? angle + 360f : angle;
    }

    /// <summary>atan2(y, x) in whole degrees from 0 to 360, halves to even: (0, −1, 0) is 270.</summary>
    public static int GetAngleFromVector(this Vector3 dir)
    {
        var angle = Angle(dir);
        return (int)MathF.Round(angle < 0f ? angle + 360f : angle);
    }

    /// <summary>atan2(y, x) in whole degrees from −180 to 180: (0, −1, 0) is −90.</summary>
    public static int GetAngleFromVector180(this Vector3 dir) => (int)MathF.Round(Angle(dir));

    /// <summary><paramref name="vec"/> turned about the Z axis by <paramref name="angle"/> degrees (X towards Y).</summary>
    public static Vector3 ApplyRotationToVector(this Vector3 vec, float angle)
    {
        var radians = angle / DegreesPerRadian;
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector3(vec.X * cos - vec.Y * sin, vec.X * sin + vec.Y * cos, vec.Z);
    }

    public static Vector3 ApplyRotationToVector(this Vector3 vec, Vector3 vecRotation) =>
        vec.ApplyRotationToVector(vecRotation.GetAngleFromVectorFloat());

    /// <summary>Each component clamped into [−e, e], e the matching component of <paramref name="extends"/>.</summary>
    public static Vector3 Clamp(this Vector3 vector3, Vector3 extends) => new(
        Math.Clamp(vector3.X, -extends.X, extends.X),
        Math.Clamp(vector3.Y, -extends.Y, extends.Y),
        Math.Clamp(vector3.Z, -extends.Z, extends.Z));

    private static float Angle(Vector3 dir)
    {
        var n = Normalized(dir);
        return MathF.Atan2(n.Y, n.X) * DegreesPerRadian;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }
}
