using System.Numerics;
using System.Runtime.InteropServices;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// Scratch state for one cut at a time, pooled so that slicing on worker threads stops allocating once the
/// buffers have grown to the largest mesh seen.
/// </summary>
internal sealed class SliceWorkspace
{
    private const int MaxPooled = 8;

    /// <summary>Distances below this share of the mesh's scale count as on the plane.</summary>
    private const float RelativeSnap = 1e-5f;

    private static readonly Stack<SliceWorkspace> _pool = new();

    private readonly HalfBuilder _negative = new();
    private readonly HalfBuilder _positive = new();
    private readonly CapWelder _welder = new();
    private readonly Dictionary<long, (int Negative, int Positive)> _edgePoints = [];
    private readonly List<int> _loopPoints = [];
    private readonly List<int> _loopStarts = [];
    private readonly List<Vector2> _loopPlanar = [];
    private readonly List<int> _capTriangles = [];
    private float[] _distances = [];
    private sbyte[] _sides = [];
    private int[] _capPointOfVertex = [];
    private Mesh? _mesh;
    private Plane _plane;

    public static SliceWorkspace Rent()
    {
        lock (_pool)
        {
            if (_pool.Count > 0)
            {
                return _pool.Pop();
            }
        }

        return new SliceWorkspace();
    }

    public static void Return(SliceWorkspace workspace)
    {
        workspace._mesh = null;
        lock (_pool)
        {
            if (_pool.Count < MaxPooled)
            {
                _pool.Push(workspace);
            }
        }
    }

    /// <summary>Cuts by a plane with a unit normal.</summary>
    public SliceResult Slice(Mesh mesh, Plane plane, int capSubMesh)
    {
        if (!Classify(mesh.Positions, plane))
        {
            return SliceResult.NotSliced;
        }

        _mesh = mesh;
        _plane = plane;
        var subMeshCount = capSubMesh < 0 ? mesh.SubMeshCount + 1 : mesh.SubMeshCount;
        var capIndex = capSubMesh < 0 ? mesh.SubMeshCount : capSubMesh;
        _negative.Begin(mesh.VertexCount, subMeshCount, capIndex, mesh.HasColors);
        _positive.Begin(mesh.VertexCount, subMeshCount, capIndex, mesh.HasColors);
        _edgePoints.Clear();
        _capPointOfVertex.AsSpan(0, mesh.VertexCount).Fill(-1);

        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
        {
            var indices = mesh.GetIndices(subMesh);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                AddTriangle(subMesh, indices[i], indices[i + 1], indices[i + 2]);
            }
        }

        // Vertices on both sides but no triangle across: nothing to cut (stray vertices, or touching only).
        if (_negative.SurfaceIndexCount == 0 || _positive.SurfaceIndexCount == 0)
        {
            return SliceResult.NotSliced;
        }

        AddCap(_negative, plane.Normal, flip: false);
        AddCap(_positive, -plane.Normal, flip: true);
        return new SliceResult(_negative.ToMesh(mesh.Name), _positive.ToMesh(mesh.Name));
    }

    /// <summary>Measures every vertex against the plane; false when the mesh does not reach both sides.</summary>
    private bool Classify(ReadOnlySpan<Vector3> positions, Plane plane)
    {
        if (_distances.Length < positions.Length)
        {
            var size = Math.Max(positions.Length, _distances.Length * 2);
            _distances = new float[size];
            _sides = new sbyte[size];
            _capPointOfVertex = new int[size];
        }

        var scale = 0f;
        for (var i = 0; i < positions.Length; i++)
        {
            var distance = Plane.DotCoordinate(plane, positions[i]);
            if (!float.IsFinite(distance))
            {
                return false;
            }

            _distances[i] = distance;
            var p = Vector3.Abs(positions[i]);
            scale = MathF.Max(scale, MathF.Max(p.X, MathF.Max(p.Y, p.Z)));
        }

        var snap = RelativeSnap * MathF.Max(scale, 1e-3f);
        _welder.Begin(plane.Normal, snap);
        bool anyNegative = false, anyPositive = false;
        for (var i = 0; i < positions.Length; i++)
        {
            var distance = _distances[i];
            var side = distance < -snap ? (sbyte)-1 : distance > snap ? (sbyte)1 : (sbyte)0;
            _sides[i] = side;
            anyNegative |= side < 0;
            anyPositive |= side > 0;
        }

        return anyNegative && anyPositive;
    }

    private void AddTriangle(int subMesh, int a, int b, int c)
    {
        int sideA = _sides[a], sideB = _sides[b], sideC = _sides[c];
        if (sideA <= 0 && sideB <= 0 && sideC <= 0)
        {
            if ((sideA | sideB | sideC) == 0)
            {
                AddWhole(InPlaneOwner(a, b, c), subMesh, a, b, c);
            }
            else
            {
                AddWhole(_negative, subMesh, a, b, c);
            }
        }
        else if (sideA >= 0 && sideB >= 0 && sideC >= 0)
        {
            AddWhole(_positive, subMesh, a, b, c);
        }
        else if (sideA == 0)
        {
            SplitThroughVertex(subMesh, a, b, c);
        }
        else if (sideB == 0)
        {
            SplitThroughVertex(subMesh, b, c, a);
        }
        else if (sideC == 0)
        {
            SplitThroughVertex(subMesh, c, a, b);
        }
        else if (sideB == sideC)
        {
            SplitOffCorner(subMesh, a, b, c);
        }
        else if (sideC == sideA)
        {
            SplitOffCorner(subMesh, b, c, a);
        }
        else
        {
            SplitOffCorner(subMesh, c, a, b);
        }
    }

    /// <summary>
    /// A face lying in the plane bounds the solid behind it, so it belongs to the half its normal points away
    /// from: facing along the plane normal puts it on the negative half.
    /// </summary>
    private HalfBuilder InPlaneOwner(int a, int b, int c)
    {
        var positions = _mesh!.Positions;
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        return Vector3.Dot(face, _plane.Normal) >= 0f ? _negative : _positive;
    }

    private void AddWhole(HalfBuilder half, int subMesh, int a, int b, int c) =>
        half.AddTriangle(subMesh, SourceVertex(half, a), SourceVertex(half, b), SourceVertex(half, c));

    /// <summary>Vertex <paramref name="onPlane"/> is on the plane and the other two on opposite sides.</summary>
    private void SplitThroughVertex(int subMesh, int onPlane, int b, int c)
    {
        var (negative, positive) = EdgePoint(b, c);
        var (halfB, pointB) = _sides[b] < 0 ? (_negative, negative) : (_positive, positive);
        var (halfC, pointC) = _sides[c] < 0 ? (_negative, negative) : (_positive, positive);
        halfB.AddTriangle(subMesh, SourceVertex(halfB, onPlane), SourceVertex(halfB, b), pointB);
        halfC.AddTriangle(subMesh, SourceVertex(halfC, onPlane), pointC, SourceVertex(halfC, c));
    }

    /// <summary>Vertex <paramref name="corner"/> is alone on its side: a triangle there, a quad on the other.</summary>
    private void SplitOffCorner(int subMesh, int corner, int b, int c)
    {
        var edgeB = EdgePoint(corner, b);
        var edgeC = EdgePoint(c, corner);
        var cornerNegative = _sides[corner] < 0;
        var (lone, rest) = cornerNegative ? (_negative, _positive) : (_positive, _negative);
        lone.AddTriangle(
            subMesh,
            SourceVertex(lone, corner),
            cornerNegative ? edgeB.Negative : edgeB.Positive,
            cornerNegative ? edgeC.Negative : edgeC.Positive);

        var quadB = cornerNegative ? edgeB.Positive : edgeB.Negative;
        var quadC = cornerNegative ? edgeC.Positive : edgeC.Negative;
        var restB = SourceVertex(rest, b);
        var restC = SourceVertex(rest, c);

        // Split the quad along its shorter diagonal to keep the triangles fat.
        if (Vector3.DistanceSquared(rest.Position(quadB), rest.Position(restC)) <=
            Vector3.DistanceSquared(rest.Position(restB), rest.Position(quadC)))
        {
            rest.AddTriangle(subMesh, quadB, restB, restC);
            rest.AddTriangle(subMesh, quadB, restC, quadC);
        }
        else
        {
            rest.AddTriangle(subMesh, quadB, restB, quadC);
            rest.AddTriangle(subMesh, restB, restC, quadC);
        }
    }

    /// <summary>The half's copy of a source vertex; one on the plane is moved exactly onto it.</summary>
    private int SourceVertex(HalfBuilder half, int source)
    {
        var existing = half.FromSource(source);
        if (existing >= 0)
        {
            return existing;
        }

        var mesh = _mesh!;
        var position = mesh.PositionArray[source];
        var capPoint = -1;
        if (_sides[source] == 0)
        {
            position -= _plane.Normal * _distances[source];
            capPoint = _capPointOfVertex[source];
            if (capPoint < 0)
            {
                capPoint = _capPointOfVertex[source] = _welder.Add(position);
            }
        }

        var color = mesh.ColorArray is { } colors ? colors[source] : default;
        return half.AddSourceVertex(source, new SliceVertex(position, mesh.NormalArray[source], mesh.UvArray[source], color, capPoint));
    }

    /// <summary>
    /// The point where the plane crosses the edge between two vertices on opposite sides, added to both halves
    /// once per source edge. Always interpolated from the negative end, so triangles sharing the edge under
    /// any vertex order get bit-identical points.
    /// </summary>
    private (int Negative, int Positive) EdgePoint(int a, int b)
    {
        var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_edgePoints, key, out var exists);
        if (exists)
        {
            return entry;
        }

        var (from, to) = _sides[a] < 0 ? (a, b) : (b, a);
        var t = _distances[from] / (_distances[from] - _distances[to]);
        var mesh = _mesh!;
        var position = Vector3.Lerp(mesh.PositionArray[from], mesh.PositionArray[to], t);
        position -= _plane.Normal * Plane.DotCoordinate(_plane, position);
        var normal = Vector3.Lerp(mesh.NormalArray[from], mesh.NormalArray[to], t);
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : mesh.NormalArray[from];
        var uv = Vector2.Lerp(mesh.UvArray[from], mesh.UvArray[to], t);
        var color = mesh.ColorArray is { } colors ? VertexColor.Lerp(colors[from], colors[to], t) : default;
        var vertex = new SliceVertex(position, normal, uv, color, _welder.Add(position));
        entry = (_negative.AddVertex(vertex), _positive.AddVertex(vertex));
        return entry;
    }

    /// <summary>Walks the half's opening into loops and fills each with ear-clipped triangles facing <paramref name="capNormal"/>.</summary>
    private void AddCap(HalfBuilder half, Vector3 capNormal, bool flip)
    {
        half.CutEdges.ExtractLoops(_welder.Count, _loopPoints, _loopStarts);
        half.BeginCap(_welder.Count);
        for (var loop = 0; loop < _loopStarts.Count; loop++)
        {
            var start = _loopStarts[loop];
            var end = loop + 1 < _loopStarts.Count ? _loopStarts[loop + 1] : _loopPoints.Count;
            var ids = CollectionsMarshal.AsSpan(_loopPoints)[start..end];
            _loopPlanar.Clear();
            foreach (var id in ids)
            {
                _loopPlanar.Add(_welder.Planar(id));
            }

            CollectionsMarshal.SetCount(_capTriangles, Triangulator.GetMaxIndexCount(ids.Length));
            var triangles = CollectionsMarshal.AsSpan(_capTriangles);
            var count = Triangulator.Triangulate(CollectionsMarshal.AsSpan(_loopPlanar), triangles);
            for (var i = 0; i < count; i += 3)
            {
                var a = CapVertex(half, ids[triangles[i]], capNormal);
                var b = CapVertex(half, ids[triangles[i + 1]], capNormal);
                var c = CapVertex(half, ids[triangles[i + 2]], capNormal);

                // Ear clipping winds counter-clockwise in the plane's axes, which faces along the plane normal.
                if (flip)
                {
                    half.AddCapTriangle(a, c, b);
                }
                else
                {
                    half.AddCapTriangle(a, b, c);
                }
            }
        }
    }

    private int CapVertex(HalfBuilder half, int capPoint, Vector3 normal) =>
        half.CapVertex(capPoint, _welder.Position(capPoint), normal, _welder.Planar(capPoint));
}
