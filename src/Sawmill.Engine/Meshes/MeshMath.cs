using System.Numerics;

namespace Sawmill.Engine.Meshes;

/// <summary>Measurements over meshes and outlines, for tests and debugging views.</summary>
public static class MeshMath
{
    /// <summary>Shoelace area of a closed outline: positive when it winds counter-clockwise.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        double twiceArea = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            twiceArea += ((double)a.X * b.Y) - ((double)b.X * a.Y);
        }

        return (float)(twiceArea * 0.5);
    }

    /// <summary>Volume enclosed by all sub-meshes; positive for a closed mesh whose faces point outward.</summary>
    public static double SignedVolume(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var positions = mesh.Positions;

        // Measured about the box centre to keep the float products small.
        var origin = mesh.Bounds.Center;
        double sixTimesVolume = 0;
        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
        {
            var indices = mesh.GetIndices(subMesh);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = positions[indices[i]] - origin;
                var b = positions[indices[i + 1]] - origin;
                var c = positions[indices[i + 2]] - origin;
                sixTimesVolume += Vector3.Dot(a, Vector3.Cross(b, c));
            }
        }

        return sixTimesVolume / 6.0;
    }

    /// <summary>
    /// True when, after welding positions closer than <paramref name="tolerance"/>, every edge is used exactly
    /// once in each direction: a watertight, consistently wound surface. Triangles that weld down to a line
    /// or a point are ignored; a mesh without triangles is not closed.
    /// </summary>
    public static bool IsClosed(Mesh mesh, float tolerance = 1e-5f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var welded = WeldPositions(mesh.Positions, tolerance);
        var edges = new Dictionary<(int From, int To), int>();
        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
        {
            var indices = mesh.GetIndices(subMesh);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = welded[indices[i]], b = welded[indices[i + 1]], c = welded[indices[i + 2]];
                if (a == b || b == c || c == a)
                {
                    continue;
                }

                Count(edges, a, b);
                Count(edges, b, c);
                Count(edges, c, a);
            }
        }

        foreach (var ((from, to), uses) in edges)
        {
            if (uses != 1 || !edges.TryGetValue((to, from), out var reverse) || reverse != 1)
            {
                return false;
            }
        }

        return edges.Count > 0;
    }

    private static void Count(Dictionary<(int, int), int> edges, int from, int to) =>
        edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;

    /// <summary>Maps each vertex to the id of an earlier vertex within tolerance (a grid of tolerance-sized cells), else its own.</summary>
    private static int[] WeldPositions(ReadOnlySpan<Vector3> positions, float tolerance)
    {
        var ids = new int[positions.Length];
        if (!(tolerance > 0f))
        {
            var exact = new Dictionary<Vector3, int>();
            for (var i = 0; i < positions.Length; i++)
            {
                ids[i] = exact.TryAdd(positions[i], i) ? i : exact[positions[i]];
            }

            return ids;
        }

        var cells = new Dictionary<(long, long, long), int>();
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var cell = (Cell(p.X, tolerance), Cell(p.Y, tolerance), Cell(p.Z, tolerance));
            ids[i] = FindNear(positions, cells, cell, p, tolerance) is { } near ? ids[near] : i;
            cells.TryAdd(cell, i);
        }

        return ids;
    }

    private static int? FindNear(ReadOnlySpan<Vector3> positions, Dictionary<(long, long, long), int> cells, (long X, long Y, long Z) cell, Vector3 point, float tolerance)
    {
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (cells.TryGetValue((cell.X + dx, cell.Y + dy, cell.Z + dz), out var other) &&
                        Vector3.Distance(positions[other], point) <= tolerance)
                    {
                        return other;
                    }
                }
            }
        }

        return null;
    }

    private static long Cell(float value, float cellSize) => (long)Math.Floor(value / (double)cellSize);
}
