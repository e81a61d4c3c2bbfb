using System.Numerics;

namespace Sawmill.Engine.Meshes;

/// <summary>Collects vertices and single-sub-mesh triangles for the builders, then hands the arrays to a mesh.</summary>
internal sealed class MeshAssembler
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle given counter-clockwise seen from outside.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad a-b-c-d given counter-clockwise seen from outside.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Mesh ToMesh(string name) =>
        new(name, [.. _positions], [.. _normals], [.. _uvs], null, [[.. _indices]]);
}
