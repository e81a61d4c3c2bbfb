using System.Numerics;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// Accumulates one half of a cut: its vertices, its triangles per sub-mesh, and the edges its triangles have on
/// the cut plane. Reused across cuts; only <see cref="ToMesh"/> allocates.
/// </summary>
internal sealed class HalfBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<VertexColor> _colors = [];
    private readonly List<int> _capPoints = [];
    private readonly List<List<int>> _subMeshes = [];
    private int[] _fromSource = [];
    private int[] _fromCapPoint = [];
    private int _subMeshCount;
    private int _capSubMesh;
    private bool _hasColors;

    public CutEdgeSet CutEdges { get; } = new();

    /// <summary>Triangles outside the cap sub-mesh, in indices.</summary>
    public int SurfaceIndexCount { get; private set; }

    public void Begin(int sourceVertexCount, int subMeshCount, int capSubMesh, bool hasColors)
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _capPoints.Clear();
        CutEdges.Clear();
        SurfaceIndexCount = 0;
        _subMeshCount = subMeshCount;
        _capSubMesh = capSubMesh;
        _hasColors = hasColors;
        while (_subMeshes.Count < subMeshCount)
        {
            _subMeshes.Add([]);
        }

        for (var i = 0; i < subMeshCount; i++)
        {
            _subMeshes[i].Clear();
        }

        _fromSource = Fit(_fromSource, sourceVertexCount);
        _fromSource.AsSpan(0, sourceVertexCount).Fill(-1);
    }

    /// <summary>This half's copy of a source vertex, or -1 if it has none yet.</summary>
    public int FromSource(int sourceVertex) => _fromSource[sourceVertex];

    public int AddSourceVertex(int sourceVertex, in SliceVertex vertex)
    {
        var index = AddVertex(vertex);
        _fromSource[sourceVertex] = index;
        return index;
    }

    /// <summary>Adds a vertex; <see cref="SliceVertex.CapPoint"/> is -1 unless it lies on the cut plane.</summary>
    public int AddVertex(in SliceVertex vertex)
    {
        _positions.Add(vertex.Position);
        _normals.Add(vertex.Normal);
        _uvs.Add(vertex.Uv);
        if (_hasColors)
        {
            _colors.Add(vertex.Color);
        }

        _capPoints.Add(vertex.CapPoint);
        return _positions.Count - 1;
    }

    public Vector3 Position(int vertex) => _positions[vertex];

    /// <summary>Adds a surface triangle and records its edges that lie on the cut plane.</summary>
    public void AddTriangle(int subMesh, int a, int b, int c)
    {
        var indices = _subMeshes[subMesh];
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
        SurfaceIndexCount += 3;
        int capA = _capPoints[a], capB = _capPoints[b], capC = _capPoints[c];
        if (capA >= 0 && capB >= 0)
        {
            CutEdges.Add(capA, capB);
        }

        if (capB >= 0 && capC >= 0)
        {
            CutEdges.Add(capB, capC);
        }

        if (capC >= 0 && capA >= 0)
        {
            CutEdges.Add(capC, capA);
        }
    }

    public void BeginCap(int capPointCount)
    {
        _fromCapPoint = Fit(_fromCapPoint, capPointCount);
        _fromCapPoint.AsSpan(0, capPointCount).Fill(-1);
    }

    /// <summary>This half's cap vertex for a welded cap point, made on first use.</summary>
    public int CapVertex(int capPoint, Vector3 position, Vector3 normal, Vector2 uv)
    {
        ref var index = ref _fromCapPoint[capPoint];
        if (index < 0)
        {
            index = AddVertex(new SliceVertex(position, normal, uv, VertexColor.White, -1));
        }

        return index;
    }

    public void AddCapTriangle(int a, int b, int c)
    {
        var indices = _subMeshes[_capSubMesh];
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public Mesh ToMesh(string name)
    {
        var subMeshes = new int[_subMeshCount][];
        for (var i = 0; i < _subMeshCount; i++)
        {
            subMeshes[i] = [.. _subMeshes[i]];
        }

        return new Mesh(
            name,
            [.. _positions],
            [.. _normals],
            [.. _uvs],
            _hasColors ? [.. _colors] : null,
            subMeshes);
    }

    private static int[] Fit(int[] buffer, int length) =>
        buffer.Length >= length ? buffer : new int[Math.Max(length, buffer.Length * 2)];
}

/// <summary>One vertex on its way into a half.</summary>
internal readonly record struct SliceVertex(Vector3 Position, Vector3 Normal, Vector2 Uv, VertexColor Color, int CapPoint);
