using System.Numerics;

namespace Kelvane.Drovanel.Utils.Extensions;

public static class VectorExtension
{
    public static Vector3 AddX(this Vector3 vector, float add) => vector with { X = vector.X + add };

    public static Vector3 AddY(this Vector3 vector, float add) => vector with { Y = vector.Y + add };

    public static Vector3 AddZ(this Vector3 vector, float add) => vector with { Z = vector.Z + add };

    /// <summary>The vector in the table plane, for distances that ignore height.</summary>
    public static Vector3 ZeroY(this Vector3 vector) => vector with { Y = 0f };
}
