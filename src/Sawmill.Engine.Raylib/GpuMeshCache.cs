using System.Collections.Concurrent;
using System.Numerics;
using Sawmill.Engine.Meshes;
using EngineMesh = Sawmill.Engine.Meshes.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Sawmill.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, one Raylib mesh per sub-mesh holding just the vertices that sub-mesh uses (Raylib
/// draws 16-bit indices; a sub-mesh over 65535 vertices is drawn unindexed). A mesh is uploaded on first draw and
/// again when its version moves, in place when the layout is unchanged; its copy is freed when the mesh is disposed
/// or has not been drawn for a while. Blend shapes are applied on upload.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const long UnusedFramesBeforeFree = 300;
    private const int MaxIndexedVertices = ushort.MaxValue;

    private sealed class Entry(EngineMesh mesh)
    {
        public readonly EngineMesh Mesh = mesh;
        public RlMesh[] Parts = [];
        public int Version = -1;
        public long LastUsedFrame;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly ConcurrentQueue<EngineMesh> _disposed = new();
    private readonly List<EngineMesh> _stale = new();
    private readonly Action<EngineMesh> _onDisposed;

    // Scratch space reused across uploads: deformed positions, vertex remap and its stamps, used-vertex order.
    private Vector3[] _positions = [];
    private int[] _remap = [];
    private int[] _remapStamp = [];
    private int[] _order = [];
    private int _stamp;

    public GpuMeshCache() => _onDisposed = _disposed.Enqueue;

    public int Count => _entries.Count;

    /// <summary>The uploaded parts of a mesh, index by sub-mesh; a part with no vertices draws nothing.</summary>
    public ReadOnlySpan<RlMesh> Get(EngineMesh mesh, long frame)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry(mesh);
            _entries.Add(mesh, entry);
            mesh.Disposed += _onDisposed;
        }
        if (entry.Version != mesh.Version) Upload(entry);
        entry.LastUsedFrame = frame;
        return entry.Parts;
    }

    /// <summary>Frees the copies of disposed meshes (disposal may happen on any thread) and of long-unused ones.</summary>
    public void Collect(long frame, bool sweepUnused)
    {
        while (_disposed.TryDequeue(out var mesh)) Free(mesh);
        if (!sweepUnused) return;
        foreach (var (mesh, entry) in _entries)
            if (frame - entry.LastUsedFrame > UnusedFramesBeforeFree) _stale.Add(mesh);
        foreach (var mesh in _stale) Free(mesh);
        _stale.Clear();
    }

    private void Free(EngineMesh mesh)
    {
        if (!_entries.Remove(mesh, out var entry)) return;
        mesh.Disposed -= _onDisposed;
        foreach (var part in entry.Parts) Unload(part);
    }

    private void Upload(Entry entry)
    {
        var mesh = entry.Mesh;
        if (entry.Parts.Length != mesh.SubMeshCount)
        {
            foreach (var part in entry.Parts) Unload(part);
            entry.Parts = new RlMesh[mesh.SubMeshCount];
        }

        var positions = DeformedPositions(mesh);
        for (var s = 0; s < entry.Parts.Length; s++)
            UploadPart(ref entry.Parts[s], mesh, positions, mesh.GetIndices(s));
        entry.Version = mesh.Version;
    }

    private ReadOnlySpan<Vector3> DeformedPositions(EngineMesh mesh)
    {
        if (mesh.BlendShapeCount == 0) return mesh.Positions;
        if (_positions.Length < mesh.VertexCount) _positions = new Vector3[mesh.VertexCount];
        mesh.GetDeformedPositions(_positions);
        return _positions.AsSpan(0, mesh.VertexCount);
    }

    private unsafe void UploadPart(ref RlMesh part, EngineMesh mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        var used = CollectUsedVertices(mesh.VertexCount, indices);
        var indexed = used <= MaxIndexedVertices;
        var vertexCount = indexed ? used : indices.Length;
        var triangleCount = indices.Length / 3;

        var sameLayout = part.VertexCount == vertexCount && part.TriangleCount == triangleCount
                         && (part.Indices != null) == indexed && part.VaoId != 0;
        if (!sameLayout)
        {
            Unload(part);
            part = default;
            if (vertexCount == 0) return;
            part = new RlMesh(vertexCount, triangleCount);
            part.AllocVertices();
            part.AllocNormals();
            part.AllocTexCoords();
            part.AllocColors();
            if (indexed) part.AllocIndices();
        }
        if (vertexCount == 0) return;

        // Vertex i of the part comes from engine vertex source[i].
        ReadOnlySpan<int> source = indexed ? _order.AsSpan(0, used) : indices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var pv = (Vector3*)part.Vertices;
        var pn = (Vector3*)part.Normals;
        var pt = (Vector2*)part.TexCoords;
        var pc = (VertexColor*)part.Colors;
        for (var i = 0; i < vertexCount; i++)
        {
            var v = source[i];
            pv[i] = positions[v];
            pn[i] = normals[v];
            pt[i] = uvs[v];
            pc[i] = colors.IsEmpty ? VertexColor.White : colors[v];
        }
        if (indexed)
        {
            for (var i = 0; i < indices.Length; i++) part.Indices[i] = (ushort)_remap[indices[i]];
        }

        if (!sameLayout)
        {
            Rl.UploadMesh(ref part, false);
            return;
        }
        Rl.UpdateMeshBuffer(part, 0, pv, vertexCount * sizeof(Vector3), 0);
        Rl.UpdateMeshBuffer(part, 1, pt, vertexCount * sizeof(Vector2), 0);
        Rl.UpdateMeshBuffer(part, 2, pn, vertexCount * sizeof(Vector3), 0);
        Rl.UpdateMeshBuffer(part, 3, pc, vertexCount * sizeof(VertexColor), 0);
        if (indexed) Rl.UpdateMeshBuffer(part, 6, part.Indices, indices.Length * sizeof(ushort), 0);
    }

    /// <summary>Numbers the vertices the triangles use, in first-use order; returns how many there are.</summary>
    private int CollectUsedVertices(int vertexCount, ReadOnlySpan<int> indices)
    {
        if (_remap.Length < vertexCount)
        {
            _remap = new int[vertexCount];
            _remapStamp = new int[vertexCount];
            _order = new int[vertexCount];
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_remapStamp);
            _stamp = 1;
        }

        var used = 0;
        foreach (var v in indices)
        {
            if (_remapStamp[v] == _stamp) continue;
            _remapStamp[v] = _stamp;
            _remap[v] = used;
            _order[used++] = v;
        }
        return used;
    }

    private static void Unload(RlMesh part)
    {
        if (part.VertexCount > 0) Rl.UnloadMesh(part);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Mesh.Disposed -= _onDisposed;
            foreach (var part in entry.Parts) Unload(part);
        }
        _entries.Clear();
    }
}
