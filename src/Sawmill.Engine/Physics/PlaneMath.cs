using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sawmill.Engine.Physics;

/// <summary>
/// The mapping between the world and the 2D simulation plane. Bodies live in the world's Y–Z plane:
/// world (y, z) is body (x, y), and a body's angle is the world rotation about +X (right-handed: +Y turns toward +Z),
/// which is the same sign as the 2D counter-clockwise angle. World X and any rotation off the X axis stay with the
/// transform and are never touched by the simulation.
/// </summary>
public static class PlaneMath
{
    public static AVector2 ToPlane(Vector3 v) => new(v.Y, v.Z);

    public static Vector3 FromPlane(AVector2 p, float x = 0f) => new(x, p.X, p.Y);

    /// <summary>The angle (radians, -π..π) of the rotation's twist about world +X.</summary>
    public static float AngleAboutX(Quaternion q) => WrapPi(2f * MathF.Atan2(q.X, q.W));

    /// <summary>
    /// Replaces the twist about world X with <paramref name="angle"/>, keeping the rest: the result is
    /// Rx(angle) * rest where rest has no twist about X, so <see cref="AngleAboutX"/> of it gives the angle back.
    /// </summary>
    public static Quaternion WithAngleAboutX(Quaternion q, float angle)
    {
        var twist = AngleAboutX(q);
        var rest = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -twist) * q;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle) * rest);
    }

    public static float WrapPi(float a)
    {
        if (a > -MathF.PI && a <= MathF.PI) return a;
        a = MathF.IEEERemainder(a, 2f * MathF.PI);
        return a <= -MathF.PI ? a + 2f * MathF.PI : a;
    }

    /// <summary>Rotates a plane vector counter-clockwise by an angle in radians.</summary>
    internal static AVector2 Rotate(AVector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new AVector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    internal static float Dot(AVector2 a, AVector2 b) => a.X * b.X + a.Y * b.Y;
}
