using System.Numerics;

namespace Sawmill.Engine.Meshes;

/// <summary>
/// A triangle mesh in a right-handed, Y-up space. Front faces wind counter-clockwise seen from outside, so
/// <c>Cross(b - a, c - a)</c> of a triangle points out of the surface.
/// </summary>
/// <remarks>
/// Every vertex has a position, a normal and a UV; colours are optional. Triangles are grouped into sub-meshes,
/// one material each. <see cref="Version"/> changes whenever anything a renderer reads changes, so a GPU cache
/// can tell when to upload again; <see cref="Disposed"/> tells it to free its copy.
/// <para>
/// Threading: a mesh is not safe to modify from several threads. Any number of threads may read it at once
/// while no thread modifies it; the slicer reads its input that way on a worker thread, so the owner must not
/// modify or dispose a mesh while a slice of it is running.
/// </para>
/// </remarks>
public sealed partial class Mesh : IDisposable
{
    private Vector3[] _positions;
    private Vector3[] _normals;
    private Vector2[] _uvs;
    private VertexColor[]? _colors;
    private int[][] _subMeshes;
    private string _name;

    public Mesh(string name = "")
        : this(name, [], [], [], null, [[]])
    {
    }

    /// <summary>Takes ownership of the arrays without copying; callers guarantee consistent lengths.</summary>
    internal Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, VertexColor[]? colors, int[][] subMeshes)
    {
        _name = name;
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _colors = colors;
        _subMeshes = subMeshes;
        Bounds = Bounds.FromPoints(positions);
    }

    public event Action<Mesh>? Disposed;

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Grows by one on every change to vertices, indices, normals, bounds or blend shapes.</summary>
    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    public int VertexCount => _positions.Length;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    public bool HasColors => _colors is not null;

    /// <summary>One colour per vertex, or empty when the mesh has none.</summary>
    public ReadOnlySpan<VertexColor> Colors => _colors;

    /// <summary>Local box around the base positions (see <see cref="RecalculateBounds"/> for blend shapes).</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>At least one; new sub-meshes start empty, removed ones drop their triangles.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ThrowIfDisposed();
            if (value == _subMeshes.Length)
            {
                return;
            }

            var resized = new int[value][];
            for (var i = 0; i < value; i++)
            {
                resized[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            }

            _subMeshes = resized;
            Version++;
        }
    }

    public int TriangleCount
    {
        get
        {
            var indices = 0;
            foreach (var subMesh in _subMeshes)
            {
                indices += subMesh.Length;
            }

            return indices / 3;
        }
    }

    internal Vector3[] PositionArray => _positions;

    internal Vector3[] NormalArray => _normals;

    internal Vector2[] UvArray => _uvs;

    internal VertexColor[]? ColorArray => _colors;

    /// <summary>Triangle list of one sub-mesh: three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, _subMeshes.Length);
        return _subMeshes[subMesh];
    }

    /// <summary>
    /// Replaces all vertex data. Normals, UVs and colours may each be empty (zero normals and UVs, no colours)
    /// or have one entry per position. A different vertex count empties every sub-mesh and removes the blend
    /// shapes, whose data no longer fits.
    /// </summary>
    public void SetVertices(
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<Vector3> normals = default,
        ReadOnlySpan<Vector2> uvs = default,
        ReadOnlySpan<VertexColor> colors = default)
    {
        ThrowIfDisposed();
        RequireVertexAttribute(normals.Length, positions.Length, nameof(normals));
        RequireVertexAttribute(uvs.Length, positions.Length, nameof(uvs));
        RequireVertexAttribute(colors.Length, positions.Length, nameof(colors));

        if (positions.Length != _positions.Length)
        {
            for (var i = 0; i < _subMeshes.Length; i++)
            {
                _subMeshes[i] = [];
            }

            _blendShapes?.Clear();
        }

        _positions = positions.ToArray();
        _normals = normals.IsEmpty ? new Vector3[positions.Length] : normals.ToArray();
        _uvs = uvs.IsEmpty ? new Vector2[positions.Length] : uvs.ToArray();
        _colors = colors.IsEmpty ? null : colors.ToArray();
        Bounds = Bounds.FromPoints(_positions);
        Version++;
    }

    /// <summary>Replaces the triangles of one sub-mesh; every index must name an existing vertex.</summary>
    public void SetIndices(int subMesh, ReadOnlySpan<int> indices)
    {
        ThrowIfDisposed();
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, _subMeshes.Length);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"A triangle list needs a multiple of three indices, got {indices.Length}.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)_positions.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), index, $"Index outside the {_positions.Length} vertices of mesh '{_name}'.");
            }
        }

        _subMeshes[subMesh] = indices.ToArray();
        Version++;
    }

    /// <summary>
    /// Smooth, area-weighted normals over shared vertices. Vertices that are split (hard edges, UV seams) stay
    /// split, so flat-shaded faces stay flat; a vertex no triangle uses keeps its normal.
    /// </summary>
    public void RecalculateNormals()
    {
        ThrowIfDisposed();
        var sums = new Vector3[_positions.Length];
        foreach (var indices in _subMeshes)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        }

        for (var i = 0; i < sums.Length; i++)
        {
            if (sums[i].LengthSquared() > 0f)
            {
                _normals[i] = Vector3.Normalize(sums[i]);
            }
        }

        Version++;
    }

    /// <summary>Fits <see cref="Bounds"/> to the current shape, blend shapes at their weights included.</summary>
    public void RecalculateBounds()
    {
        ThrowIfDisposed();
        if (_blendShapes is not { Count: > 0 })
        {
            Bounds = Bounds.FromPoints(_positions);
        }
        else
        {
            var deformed = new Vector3[_positions.Length];
            GetDeformedPositions(deformed);
            Bounds = Bounds.FromPoints(deformed);
        }

        Version++;
    }

    /// <summary>Marks the mesh dead and tells listeners (a GPU cache) once; later calls do nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        var listeners = Disposed;
        Disposed = null;
        listeners?.Invoke(this);
    }

    public override string ToString() => $"Mesh '{_name}' ({VertexCount} vertices, {TriangleCount} triangles)";

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    private static void RequireVertexAttribute(int length, int vertexCount, string name)
    {
        if (length != 0 && length != vertexCount)
        {
            throw new ArgumentException($"Expected {vertexCount} entries (one per position) or none, got {length}.", name);
        }
    }
}
