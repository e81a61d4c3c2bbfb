using System.Numerics;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// An axis-aligned box. Stored as its corners so that <see cref="Contains"/> is exact at the faces of a box
/// built from points.
/// </summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 extents)
    {
        var half = Vector3.Abs(extents);
        Min = center - half;
        Max = center + half;
    }

    private Bounds(Vector3 min, Vector3 max, bool _)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    public Vector3 Size => Max - Min;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) =>
        new(Vector3.Min(min, max), Vector3.Max(min, max), true);

    /// <summary>The smallest box holding every point; an empty span gives a zero box at the origin.</summary>
    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            return default;
        }

        var min = points[0];
        var max = min;
        foreach (var point in points[1..])
        {
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
        }

        return new Bounds(min, max, true);
    }

    /// <summary>True when the point lies inside or on the surface of the box.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z &&
        point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;

    /// <summary>Returns this box grown to hold the point.</summary>
    public Bounds Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point), true);

    /// <summary>Returns this box grown to hold the other box.</summary>
    public Bounds Encapsulate(Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max), true);

    public bool Equals(Bounds other) => Min == other.Min && Max == other.Max;

    public override bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public override string ToString() => $"Bounds(min {Min}, max {Max})";

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);
}
