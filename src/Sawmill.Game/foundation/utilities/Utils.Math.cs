using System.Numerics;

namespace Kelvane.Modules.Utilities;

public static partial class Utils
{
    /// <summary>Plane distances, projections and range remapping.</summary>
    public static class Math
    {
        /// <summary>The squared distance in the XZ plane (y ignored).</summary>
        public static float PlaneDistSquared(Vector3 a, Vector3 b)
        {
            var dx = b.X - a.X;
            var dz = a.Z - b.Z;
            return dx * dx + dz * dz;
        }

        /// <summary>The squared distance in the XY plane (z ignored).</summary>
        public static float PlaneDistSquared2D(Vector3 a, Vector3 b)
        {
            var dx = b.X - a.X;
            var dy = a.Y - b.Y;
            return dx * dx + dy * dy;
        }

        public static bool IsPlaneDistCloser(Vector3 a, Vector3 b, float dist) => PlaneDistSquared(a, b) < dist * dist;

        /// <summary>Not closer: two points exactly <paramref name="dist"/> apart count as farther.</summary>
        public static bool IsPlaneDistFarther(Vector3 a, Vector3 b, float dist) => !IsPlaneDistCloser(a, b, dist);

        /// <summary>The foot of the perpendicular from <paramref name="point"/> onto the line through a and b; a when they coincide.</summary>
        public static Vector2 GetProjection(Vector2 point, Vector2 a, Vector2 b)
        {
            if (a == b) return a;
            var ab = b - a;
            return a + ab * (Vector2.Dot(point - a, ab) / ab.LengthSquared());
        }

        /// <summary>
        /// Maps <paramref name="val"/> linearly from [from1, to1] onto [from2, to2] and clamps the result into the
        /// output range, whichever way round it is given. An empty input range maps everything onto from2.
        /// </summary>
        public static float Remap(float val, float from1, float to1, float from2, float to2)
        {
            var t = to1 == from1 ? 0f : (val - from1) / (to1 - from1);
            var r = t * (to2 - from2) + from2;
            return System.Math.Clamp(r, MathF.Min(from2, to2), MathF.Max(from2, to2));
        }

        public static Vector3 Remap(Vector3 val, Vector3 from1, Vector3 to1, Vector3 from2, Vector3 to2) => new(
            Remap(val.X, from1.X, to1.X, from2.X, to2.X),
            Remap(val.Y, from1.Y, to1.Y, from2.Y, to2.Y),
            Remap(val.Z, from1.Z, to1.Z, from2.Z, to2.Z));

        /// <summary>The normalised interpolation from <paramref name="outMin"/> to <paramref name="outMax"/> at v's clamped place in [inMin, inMax].</summary>
        public static Quaternion Remap(float inMin, float inMax, Quaternion outMin, Quaternion outMax, float v)
        {
            var t = inMin == inMax ? 0f : System.Math.Clamp((v - inMin) / (inMax - inMin), 0f, 1f);
            return Quaternion.Lerp(outMin, outMax, t);
        }
    }
}
