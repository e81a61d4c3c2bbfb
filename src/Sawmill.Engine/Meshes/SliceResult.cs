using System.Diagnostics.CodeAnalysis;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// The two closed halves of a cut, or neither when the plane missed or only touched the mesh. A value type,
/// so a miss allocates nothing.
/// </summary>
public readonly struct SliceResult
{
    internal SliceResult(Mesh negative, Mesh positive)
    {
        Negative = negative;
        Positive = positive;
    }

    public static SliceResult NotSliced => default;

    [MemberNotNullWhen(true, nameof(Negative), nameof(Positive))]
    public bool IsSliced => Negative is not null && Positive is not null;

    /// <summary>The half where <c>Plane.DotCoordinate</c> is negative.</summary>
    public Mesh? Negative { get; }

    /// <summary>The half where <c>Plane.DotCoordinate</c> is positive.</summary>
    public Mesh? Positive { get; }
}
