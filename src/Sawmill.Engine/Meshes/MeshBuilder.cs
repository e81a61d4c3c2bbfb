using System.Numerics;
using System.Runtime.InteropServices;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// Primitive meshes, centred on the origin, outward-facing with counter-clockwise front faces (right-handed,
/// Y up), one sub-mesh each. Invalid sizes throw <see cref="ArgumentException"/>: they are mistakes in content
/// code, and a template factory reports them at start-up.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box with 24 vertices: four per face, flat normals, each face's UVs spanning 0..1.</summary>
    public static Mesh Box(Vector3 size)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var half = size * 0.5f;
        var mesh = new MeshAssembler();

        // Each face as (normal, right, up) with right x up = normal, so the corners below run counter-clockwise.
        AddBoxFace(mesh, half, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        AddBoxFace(mesh, half, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        AddBoxFace(mesh, half, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        AddBoxFace(mesh, half, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        AddBoxFace(mesh, half, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        AddBoxFace(mesh, half, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return mesh.ToMesh("Box");
    }

    /// <summary>A single quad in the X–Z plane facing +Y (table tops, ground); UVs span 0..1.</summary>
    public static Mesh Quad(Vector2 size)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        var mesh = new MeshAssembler();
        AddFace(mesh, Vector3.Zero, Vector3.UnitY, Vector3.UnitX * (size.X * 0.5f), -Vector3.UnitZ * (size.Y * 0.5f));
        return mesh.ToMesh("Quad");
    }

    /// <summary>
    /// A capped cylinder along X. Side normals are smooth, cap normals flat. Side UVs run 0..1 along the
    /// length (U) and around (V, with a seam of doubled vertices); cap UVs map the disc into 0..1.
    /// </summary>
    public static Mesh CylinderX(float radius, float length, int segments)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(length, nameof(length));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var outline = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            outline[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        var mesh = new MeshAssembler();
        var halfLength = length * 0.5f;
        var firstColumn = -1;
        for (var i = 0; i <= segments; i++)
        {
            var around = outline[i % segments];
            var normal = new Vector3(0f, around.X, around.Y);
            var ring = normal * radius;
            var v = (float)i / segments;
            var back = mesh.AddVertex(ring - (Vector3.UnitX * halfLength), normal, new Vector2(0f, v));
            mesh.AddVertex(ring + (Vector3.UnitX * halfLength), normal, new Vector2(1f, v));
            if (firstColumn < 0)
            {
                firstColumn = back;
            }
            else
            {
                // Columns are (back, front) pairs; the angle grows counter-clockwise seen from +X.
                var previous = back - 2;
                mesh.AddQuad(previous, back, back + 1, previous + 1);
            }
        }

        AddDiscCap(mesh, outline, radius, halfLength, front: true);
        AddDiscCap(mesh, outline, radius, halfLength, front: false);
        return mesh.ToMesh("CylinderX");
    }

    /// <summary>
    /// Extrudes an outline in the Y–Z plane (Vector2.X is Y, Vector2.Y is Z) along X, centred on X = 0.
    /// Either winding is accepted and concave outlines are fine (no holes, no self-intersections); the ends are
    /// ear-clipped. Sides are flat-shaded with UVs 0..1 along the length (U) and the perimeter (V); the end
    /// UVs map the outline's box into 0..1.
    /// </summary>
    public static Mesh PrismX(ReadOnlySpan<Vector2> outline, float length)
    {
        RequirePositive(length, nameof(length));
        var points = CounterClockwiseOutline(outline);
        var mesh = new MeshAssembler();
        var halfLength = length * 0.5f;
        var perimeter = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            perimeter += Vector2.Distance(points[i], points[(i + 1) % points.Length]);
        }

        var travelled = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var from = points[i];
            var to = points[(i + 1) % points.Length];
            var edge = to - from;

            // The outline runs counter-clockwise seen from +X, so the outside lies to the right of each edge.
            var normal = Vector3.Normalize(new Vector3(0f, edge.Y, -edge.X));
            var v0 = travelled / perimeter;
            travelled += edge.Length();
            var v1 = travelled / perimeter;
            var backFrom = mesh.AddVertex(new Vector3(-halfLength, from.X, from.Y), normal, new Vector2(0f, v0));
            var frontFrom = mesh.AddVertex(new Vector3(halfLength, from.X, from.Y), normal, new Vector2(1f, v0));
            var frontTo = mesh.AddVertex(new Vector3(halfLength, to.X, to.Y), normal, new Vector2(1f, v1));
            var backTo = mesh.AddVertex(new Vector3(-halfLength, to.X, to.Y), normal, new Vector2(0f, v1));
            mesh.AddQuad(backFrom, backTo, frontTo, frontFrom);
        }

        var triangles = Triangulator.Triangulate(points);
        AddPolygonCap(mesh, points, triangles, halfLength, front: true);
        AddPolygonCap(mesh, points, triangles, halfLength, front: false);
        return mesh.ToMesh("PrismX");
    }

    /// <summary>
    /// A UV sphere: <paramref name="segments"/> around Y, <paramref name="rings"/> from pole to pole, smooth
    /// normals, one triangle per quad at the poles.
    /// </summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        RequirePositive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var mesh = new MeshAssembler();
        for (var ring = 0; ring <= rings; ring++)
        {
            var polar = MathF.PI * ring / rings;
            for (var segment = 0; segment <= segments; segment++)
            {
                var azimuth = MathF.Tau * segment / segments;
                var normal = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                mesh.AddVertex(normal * radius, normal, new Vector2((float)segment / segments, 1f - ((float)ring / rings)));
            }
        }

        var stride = segments + 1;
        for (var ring = 0; ring < rings; ring++)
        {
            for (var segment = 0; segment < segments; segment++)
            {
                var upper = (ring * stride) + segment;
                var lower = upper + stride;

                // Going down a ring and then east turns counter-clockwise seen from outside.
                if (ring > 0)
                {
                    mesh.AddTriangle(upper, upper + 1, lower + 1);
                }

                if (ring < rings - 1)
                {
                    mesh.AddTriangle(upper, lower + 1, lower);
                }
            }
        }

        return mesh.ToMesh("Sphere");
    }

    private static void AddBoxFace(MeshAssembler mesh, Vector3 half, Vector3 normal, Vector3 right, Vector3 up)
    {
        var center = normal * Vector3.Dot(Vector3.Abs(normal), half);
        AddFace(mesh, center, normal, right * Vector3.Dot(Vector3.Abs(right), half), up * Vector3.Dot(Vector3.Abs(up), half));
    }

    /// <summary>A rectangle around <paramref name="center"/> spanned by half-axes with right x up along the normal.</summary>
    private static void AddFace(MeshAssembler mesh, Vector3 center, Vector3 normal, Vector3 right, Vector3 up)
    {
        var a = mesh.AddVertex(center - right - up, normal, new Vector2(0f, 0f));
        var b = mesh.AddVertex(center + right - up, normal, new Vector2(1f, 0f));
        var c = mesh.AddVertex(center + right + up, normal, new Vector2(1f, 1f));
        var d = mesh.AddVertex(center - right + up, normal, new Vector2(0f, 1f));
        mesh.AddQuad(a, b, c, d);
    }

    private static void AddDiscCap(MeshAssembler mesh, Vector2[] outline, float radius, float halfLength, bool front)
    {
        var x = front ? halfLength : -halfLength;
        var normal = front ? Vector3.UnitX : -Vector3.UnitX;
        var center = mesh.AddVertex(new Vector3(x, 0f, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = -1;
        foreach (var around in outline)
        {
            var u = front ? 0.5f + (0.5f * around.X) : 0.5f - (0.5f * around.X);
            var index = mesh.AddVertex(new Vector3(x, around.X * radius, around.Y * radius), normal, new Vector2(u, 0.5f + (0.5f * around.Y)));
            first = first < 0 ? index : first;
        }

        for (var i = 0; i < outline.Length; i++)
        {
            var a = first + i;
            var b = first + ((i + 1) % outline.Length);
            if (front)
            {
                mesh.AddTriangle(center, a, b);
            }
            else
            {
                mesh.AddTriangle(center, b, a);
            }
        }
    }

    private static void AddPolygonCap(MeshAssembler mesh, Vector2[] points, int[] triangles, float halfLength, bool front)
    {
        var x = front ? halfLength : -halfLength;
        var normal = front ? Vector3.UnitX : -Vector3.UnitX;
        var min = points[0];
        var max = points[0];
        foreach (var point in points)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        var size = Vector2.Max(max - min, new Vector2(float.Epsilon));
        var first = -1;
        foreach (var point in points)
        {
            var u = (point.X - min.X) / size.X;
            var uv = new Vector2(front ? u : 1f - u, (point.Y - min.Y) / size.Y);
            var index = mesh.AddVertex(new Vector3(x, point.X, point.Y), normal, uv);
            first = first < 0 ? index : first;
        }

        // Triangulator output winds counter-clockwise in Y–Z, which faces +X.
        for (var i = 0; i < triangles.Length; i += 3)
        {
            if (front)
            {
                mesh.AddTriangle(first + triangles[i], first + triangles[i + 1], first + triangles[i + 2]);
            }
            else
            {
                mesh.AddTriangle(first + triangles[i], first + triangles[i + 2], first + triangles[i + 1]);
            }
        }
    }

    /// <summary>The outline without repeated points, turned counter-clockwise if it came clockwise.</summary>
    private static Vector2[] CounterClockwiseOutline(ReadOnlySpan<Vector2> outline)
    {
        var points = new List<Vector2>(outline.Length);
        foreach (var point in outline)
        {
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
            {
                throw new ArgumentException($"Outline point {point} is not finite.", nameof(outline));
            }

            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], point) > 0f)
            {
                points.Add(point);
            }
        }

        while (points.Count > 1 && points[^1] == points[0])
        {
            points.RemoveAt(points.Count - 1);
        }

        var area = MeshMath.SignedArea(CollectionsMarshal.AsSpan(points));
        if (points.Count < 3 || area == 0f)
        {
            throw new ArgumentException("An outline needs at least three distinct points enclosing an area.", nameof(outline));
        }

        if (area < 0f)
        {
            points.Reverse();
        }

        return [.. points];
    }

    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "Must be a finite number above zero.");
        }
    }
}
