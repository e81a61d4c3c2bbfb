using Sawmill.Engine;
using Sawmill.Engine.UI;
using static Kelvane.Modules.Utilities.Utils.UIGradientUtils;

namespace Kelvane.Modules.Utilities;

/// <summary>
/// Tints every vertex of the graphic on its object with a two-colour linear gradient across the graphic's rect:
/// <see cref="Color1"/> at the far end of the direction <see cref="Angle"/> points to, <see cref="Color2"/> at the
/// near end. At angle 0 colour 1 is on top; vertices outside the rect take the nearer edge's colour. Unless
/// <see cref="IgnoreRatio"/>, the angle is measured on the rect as if it were square. Colours are read at every
/// rebuild of the graphic's vertices.
/// </summary>
public sealed class UIGradient : Component, IVertexModifier
{
    private Color _color1 = Color.White;
    private Color _color2 = Color.White;
    private float _angle;
    private bool _ignoreRatio = true;

    public Color Color1
    {
        get => _color1;
        set => Change(ref _color1, value);
    }

    public Color Color2
    {
        get => _color2;
        set => Change(ref _color2, value);
    }

    /// <summary>Degrees; the editor offers −180 to 180.</summary>
    public float Angle
    {
        get => _angle;
        set => Change(ref _angle, value);
    }

    public bool IgnoreRatio
    {
        get => _ignoreRatio;
        set => Change(ref _ignoreRatio, value);
    }

    /// <summary>Multiplies each vertex colour by the gradient's colour at the vertex, in 8-bit channels. Nothing while disabled.</summary>
    public void ModifyMesh(Graphic graphic, Span<UiVertex> vertices)
    {
        if (!IsActiveAndEnabled) return;
        var rect = graphic.RectTransform.Rect;
        var dir = RotationDir(_angle);
        if (!_ignoreRatio) dir = CompensateAspectRatio(rect, dir);
        var matrix = LocalPositionMatrix(rect, dir);
        for (var i = 0; i < vertices.Length; i++)
        {
            var vertex = vertices[i];
            var t = Math.Clamp((matrix * vertex.Position).Y, 0f, 1f);
            var gradient = _color2 + (_color1 - _color2) * t;
            var (r, g, b, a) = vertex.Color.ToBytes();
            var tinted = Color.FromBytes(r, g, b, a) * gradient;
            var (tr, tg, tb, ta) = tinted.ToBytes();
            vertex.Color = Color.FromBytes(tr, tg, tb, ta);
            vertices[i] = vertex;
        }
    }

    void IVertexModifier.ModifyVertices(Graphic graphic, Span<UiVertex> vertices) => ModifyMesh(graphic, vertices);

    // Switching the effect on or off changes the vertices as much as a new colour does.
    protected override void OnEnable() => MarkGraphicDirty();

    protected override void OnDisable() => MarkGraphicDirty();

    // A change shows at the graphic's next rebuild; asking for one makes it show without a SetDirty beside it.
    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkGraphicDirty();
    }

    private void MarkGraphicDirty()
    {
        if (IsAlive) GetComponent<Graphic>()?.SetVerticesDirty();
    }
}
