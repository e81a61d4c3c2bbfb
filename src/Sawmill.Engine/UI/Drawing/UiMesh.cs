using System.Numerics;
using System.Runtime.InteropServices;

namespace Sawmill.Engine.UI;

/// <summary>A vertex of UI geometry. <see cref="Uv"/> is in texture space: (0, 0) is the sprite's top-left pixel.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UiVertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;
}

/// <summary>Indexed triangles in grow-only buffers, reused from build to build so rebuilding allocates nothing.</summary>
public sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[16];
    private int[] _indices = new int[32];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public Span<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = new UiVertex(position, uv, color);
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + 3));
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    /// <summary>Two triangles over the corners given in order around the quad.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
