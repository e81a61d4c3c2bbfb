using System.Numerics;

namespace Sawmill.Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the plane through <paramref name="point"/>; false when parallel or behind.</summary>
    public bool IntersectPlane(Vector3 point, Vector3 normal, out float distance)
    {
        var denom = Vector3.Dot(normal, Direction);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-6f) return false;
        distance = Vector3.Dot(point - Origin, normal) / denom;
        return distance >= 0f;
    }
}
