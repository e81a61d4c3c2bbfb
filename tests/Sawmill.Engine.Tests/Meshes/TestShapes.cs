/*
 * Builds the named box, cylinder and prism meshes that tests measure, and works out the volume
 * each should have from plain geometry instead of from the mesh. Names, Create and Volume share
 * one set of strings, so a new shape needs an entry in all three; an unknown name throws. Outlines
 * are 2D rings without a repeated closing point, extruded along X.
 */
using System.Numerics;
using Sawmill.Engine.Meshes;

namespace Sawmill.Engine.Tests.Meshes;

/// <summary>Log-sized shapes shared by the mesh tests, with their exact volumes.</summary>
internal static class TestShapes
{
    public const float CylinderRadius = 0.5f;
    public const float CylinderLength = 2f;
    public const float PrismLength = 1.6f;
    public static readonly Vector3 BoxSize = new(1f, 1.5f, 2f);

    /// <summary>Five-pointed star with a tip straight up (+Z) and an inner corner straight down.</summary>
    public static Vector2[] Star { get; } = CreateStar(5, 0.5f, 0.2f);

    /// <summary>
    /// A unit square less a 0.6 by 0.6 corner, so its area is 0.64 and the prism's volume 1.024.
    /// The same array is returned on each read, so a caller that reorders points must copy it
    /// first.
    /// </summary>
    public static Vector2[] LShape { get; } =
    [
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, -0.1f), new(-0.1f, -0.1f), new(-0.1f, 0.5f), new(-0.5f, 0.5f),
    ];

    /// <summary>A U opening towards +Z whose inner floor lies at Z = -0.1.</summary>
    public static Vector2[] UShape { get; } =
    [
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0.25f, 0.5f),
        new(0.25f, -0.1f), new(-0.25f, -0.1f), new(-0.25f, 0.5f), new(-0.5f, 0.5f),
    ];

    public static TheoryData<string> Names => ["box", "cylinder3", "cylinder8", "cylinder24", "star", "l-prism", "u-prism"];

    public static Mesh Create(string name) => name switch
    {
        "box" => MeshBuilder.Box(BoxSize),
        "cylinder3" => MeshBuilder.CylinderX(CylinderRadius, CylinderLength, 3),
        "cylinder8" => MeshBuilder.CylinderX(CylinderRadius, CylinderLength, 8),
        "cylinder24" => MeshBuilder.CylinderX(CylinderRadius, CylinderLength, 24),
        "star" => MeshBuilder.PrismX(Star, PrismLength),
        "l-prism" => MeshBuilder.PrismX(LShape, PrismLength),
        "u-prism" => MeshBuilder.PrismX(UShape, PrismLength),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "unknown test shape"),
    };

    /// <summary>
    /// Cylinders are measured as the many-sided prisms they are built as, not as round ones, so the
    /// match can be tight even with 3 segments.
    /// </summary>
    public static double Volume(string name) => name switch
    {
        "box" => BoxSize.X * BoxSize.Y * BoxSize.Z,
        "cylinder3" => CylinderVolume(3),
        "cylinder8" => CylinderVolume(8),
        "cylinder24" => CylinderVolume(24),
        "star" => ShoelaceArea(Star) * PrismLength,
        "l-prism" => ShoelaceArea(LShape) * PrismLength,
        "u-prism" => ShoelaceArea(UShape) * PrismLength,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "unknown test shape"),
    };

    /// <summary>Area of a polygon worked out independently of the code under test.</summary>
    public static double ShoelaceArea(IReadOnlyList<Vector2> polygon)
    {
        // Summing in double keeps float rounding out of the reference value.
        double sum = 0;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            // The modulo joins the last point back to the first.
            var b = polygon[(i + 1) % polygon.Count];
            sum += ((double)a.X * b.Y) - ((double)b.X * a.Y);
        }

        // The sign depends on the winding, so dropping it gives the same area for either order.
        // Fewer than three points give 0.
        return Math.Abs(sum) / 2;
    }

    public static Vector2[] CreateStar(int tips, float outer, float inner)
    {
        var points = new Vector2[tips * 2];
        for (var i = 0; i < points.Length; i++)
        {
            // Starts straight up and turns counter-clockwise by half a tip spacing. With 5 tips
            // the step is 36 degrees, so point 5 lies straight down and, being odd, is an inner
            // corner.
            var angle = (Math.PI / 2) + (Math.PI * i / tips);
            var radius = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle)));
        }

        return points;
    }

    /// <summary>
    /// The last argument is the offset of the triangle's first index, so the second triangle is 3,
    /// not 1. The result is not normalized: its length is twice the area, and zero for a flat
    /// triangle.
    /// </summary>
    public static Vector3 FaceNormal(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, int triangle)
    {
        var a = positions[indices[triangle]];
        var b = positions[indices[triangle + 1]];
        var c = positions[indices[triangle + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    /// <summary>
    /// Adds up one isosceles triangle of area r² sin(2π/n) / 2 per segment, times the length. Eight
    /// segments give about 1.414, against 1.571 for a round cylinder.
    /// </summary>
    private static double CylinderVolume(int segments) =>
        0.5 * segments * CylinderRadius * CylinderRadius * Math.Sin(2 * Math.PI / segments) * CylinderLength;
}
