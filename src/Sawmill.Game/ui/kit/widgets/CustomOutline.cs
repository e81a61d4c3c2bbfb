using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui.Widgets;

/// <summary>
/// Draws its source image with a thick outline: eight copies of the image's triangles in <see cref="EffectColor"/>
/// around it, then the image itself on top, optionally with glinting vertices. Put it on a node with the same
/// rectangle as the source and leave the source's own graphic disabled, since this one draws it.
/// </summary>
public sealed class CustomOutline : Graphic
{
    private float _size = 3f;
    private int _glintVertex;
    private int _glintWidth;

    public Image? Source { get; set; }

    /// <summary>Outline thickness, 0 to 15 units.</summary>
    public float Size
    {
        get => _size;
        set => _size = Math.Clamp(value, 0f, 15f);
    }

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    public bool GlintEffect { get; set; }

    /// <summary>0 to 5: which vertex of every quad glints.</summary>
    public int GlintVertex
    {
        get => _glintVertex;
        set => _glintVertex = Math.Clamp(value, 0, 5);
    }

    /// <summary>0 to 3: how many neighbouring vertices glint with it.</summary>
    public int GlintWidth
    {
        get => _glintWidth;
        set => _glintWidth = Math.Clamp(value, 0, 3);
    }

    public Color GlintColor { get; set; } = Color.White;

    // The eight copies for an outline of size 1, in drawing order.
    private static readonly Vector2[] UnitOffsets =
    [
        new(1f, 1f), new(1f, -1f), new(-1f, 1f), new(-1f, -1f),
        new(0f, 1.5f), new(1.5f, 0f), new(-1.5f, 0f), new(0f, -1.5f),
    ];

    /// <summary>Whether the vertex at <paramref name="index"/> of the triangle stream glints.</summary>
    public static bool IsGlint(int index, int glintVertex, int glintWidth)
    {
        for (var k = -glintWidth; k <= glintWidth; k++)
            if (index % 6 == Math.Max(0, (glintVertex + k) % 6)) return true;
        return false;
    }

    protected override Sprite? MeshSprite => Source?.Sprite;

    protected override void LateUpdate() => SetVerticesDirty();

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        if (!Alive(Source)) return;
        var source = Source!.Mesh;
        var vertices = source.Vertices;
        var indices = source.Indices;
        foreach (var unit in UnitOffsets)
        {
            var offset = unit * _size;
            var shadow = EffectColor;
            for (var i = 0; i < indices.Length; i++)
            {
                var v = vertices[indices[i]];
                AddStreamVertex(mesh, i, v.Position + offset, v.Uv, shadow with { A = shadow.A * v.Color.A });
            }
        }
        for (var i = 0; i < indices.Length; i++)
        {
            var v = vertices[indices[i]];
            AddStreamVertex(mesh, i, v.Position, v.Uv, GlintEffect && IsGlint(i, _glintVertex, _glintWidth) ? GlintColor : v.Color);
        }
    }

    // The copies are a plain triangle stream: every third vertex closes a triangle.
    private static void AddStreamVertex(UiMesh mesh, int streamIndex, Vector2 position, Vector2 uv, Color color)
    {
        var added = mesh.AddVertex(position, uv, color);
        if (streamIndex % 3 == 2) mesh.AddTriangle(added - 2, added - 1, added);
    }
}
