using System.Numerics;

namespace Sawmill.Engine.UI;

public enum UiDrawKind : byte
{
    /// <summary>Indexed triangles from <see cref="UiDrawList.Vertices"/>, textured with the sprite (none: plain colour).</summary>
    Mesh,
    /// <summary>The glyphs of a label's layout, placed by <see cref="UiDrawCommand.TextTransform"/>.</summary>
    Text,
}

/// <summary>One step of a frame's UI drawing, in draw order.</summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    /// <summary>The graphic that produced the step.</summary>
    public Graphic Source { get; init; }

    public Sprite? Sprite { get; init; }
    public int IndexStart { get; init; }
    public int IndexCount { get; init; }

    /// <summary>Text only: the label whose layout to draw.</summary>
    public Label? Label { get; init; }

    /// <summary>Text only: maps layout space (origin at the rect's top-left, Y down, canvas units) to window pixels.</summary>
    public Matrix3x2 TextTransform { get; init; }

    /// <summary>Text only: colour of the glyphs with the state tint and group alpha applied.</summary>
    public Color TextColor { get; init; }

    /// <summary>When set, drawing is limited to <see cref="Clip"/> (window pixels).</summary>
    public bool HasClip { get; init; }

    public Rect Clip { get; init; }
}

/// <summary>
/// Everything the UI draws in one frame, flattened: window-pixel vertices with final colours (tint, state tint and
/// group alpha applied), indices, and the commands in draw order. Rebuilt each frame into reused buffers.
/// </summary>
public sealed class UiDrawList
{
    private UiVertex[] _vertices = new UiVertex[1024];
    private int[] _indices = new int[2048];
    private UiDrawCommand[] _commands = new UiDrawCommand[128];
    private int _vertexCount, _indexCount, _commandCount;

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);
    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, _commandCount);

    internal void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        Array.Clear(_commands, 0, _commandCount); // drop references to graphics of the last frame
        _commandCount = 0;
    }

    /// <summary>Appends a local-space mesh moved to the window by <paramref name="toScreen"/>, colours multiplied by <paramref name="tint"/>.</summary>
    internal void AddMesh(Graphic source, Sprite? sprite, UiMesh mesh, in Matrix3x2 toScreen, Color tint, bool hasClip, Rect clip)
    {
        if (mesh.IndexCount == 0) return;
        var baseVertex = _vertexCount;
        EnsureVertices(mesh.VertexCount);
        var src = mesh.Vertices;
        for (var i = 0; i < src.Length; i++)
        {
            ref readonly var v = ref src[i];
            _vertices[_vertexCount++] = new UiVertex(Vector2.Transform(v.Position, toScreen), v.Uv, v.Color * tint);
        }
        var indexStart = _indexCount;
        EnsureIndices(mesh.IndexCount);
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i++) _indices[_indexCount++] = baseVertex + idx[i];
        AddCommand(new UiDrawCommand
        {
            Kind = UiDrawKind.Mesh, Source = source, Sprite = sprite,
            IndexStart = indexStart, IndexCount = idx.Length, HasClip = hasClip, Clip = clip,
        });
    }

    internal void AddText(Label label, in Matrix3x2 textToScreen, Color color, bool hasClip, Rect clip) =>
        AddCommand(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Source = label, Label = label,
            TextTransform = textToScreen, TextColor = color, HasClip = hasClip, Clip = clip,
        });

    private void AddCommand(in UiDrawCommand command)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_commandCount++] = command;
    }

    private void EnsureVertices(int extra)
    {
        if (_vertexCount + extra > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + extra));
    }

    private void EnsureIndices(int extra)
    {
        if (_indexCount + extra > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + extra));
    }
}
