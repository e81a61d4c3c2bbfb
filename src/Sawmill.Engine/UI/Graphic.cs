using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>
/// A component on the same node as a graphic that rewrites the vertices after they are generated (a gradient, for
/// example). Call <see cref="Graphic.SetVerticesDirty"/> when the effect's own settings change.
/// </summary>
public interface IVertexModifier
{
    void ModifyVertices(Graphic graphic, Span<UiVertex> vertices);
}

/// <summary>
/// Something drawn in a canvas: it owns a local-space mesh rebuilt only when marked dirty. One graphic per node; the
/// node needs a <see cref="UI.RectTransform"/>.
/// </summary>
public abstract class Graphic : Component
{
    private readonly UiMesh _mesh = new();
    private Color _color = Color.White;
    private bool _verticesDirty = true;

    /// <summary>Baked into the vertices (vertex modifiers see it).</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Multiplier applied when drawing, on top of <see cref="Color"/>; buttons use it for their pressed and disabled looks.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (an invisible one too).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The mesh in local space with vertex colours, rebuilt first when dirty.</summary>
    public UiMesh Mesh
    {
        get
        {
            if (_verticesDirty) RebuildMesh();
            return _mesh;
        }
    }

    /// <summary>Asks for the vertices to be generated again before the next use.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>Asks for the layout around this node to be rebuilt (its preferred size changed).</summary>
    public void SetLayoutDirty()
    {
        if (IsAlive && Transform is RectTransform rt) rt.Ui.Layout.MarkForRebuild(rt);
    }

    /// <summary>Whether a window-pixel point inside the rect really hits; overlays with holes say no inside the hole.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    protected abstract void OnPopulateMesh(UiMesh mesh, Rect rect);

    /// <summary>Texture of the mesh; null draws plain colour.</summary>
    protected virtual Sprite? MeshSprite => null;

    internal virtual void Draw(UiDrawList list, float alpha, bool hasClip, Rect clip)
    {
        var mesh = Mesh;
        if (mesh.IndexCount == 0) return;
        var tint = StateTint;
        list.AddMesh(this, MeshSprite, mesh, RectTransform.WorldMatrix2D, tint with { A = tint.A * alpha }, hasClip, clip);
    }

    /// <summary>False for overlays that cover the window whatever their rect.</summary>
    internal virtual bool CanCull => true;

    internal bool HitTest(Vector2 screenPoint) => Covers(screenPoint) && IsRaycastLocationValid(screenPoint);

    /// <summary>Whether the point falls on the graphic's area before <see cref="IsRaycastLocationValid"/>: its rect, or the window for overlays.</summary>
    private protected virtual bool Covers(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    internal virtual void OnRectChanged() => SetVerticesDirty();

    private void RebuildMesh()
    {
        _verticesDirty = false;
        _mesh.Clear();
        OnPopulateMesh(_mesh, RectTransform.Rect);
        var vertices = _mesh.Vertices;
        var comps = SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IVertexModifier modifier && comps[i].IsActiveAndEnabled)
                modifier.ModifyVertices(this, vertices);
    }

    protected internal override void Awake()
    {
        if (Transform is not RectTransform rt)
        {
            Runtime.ReportException(new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform; it is disabled."), "UI setup");
            Enabled = false;
            return;
        }
        if (rt.Graphic != null && rt.Graphic != this)
        {
            Runtime.ReportException(new InvalidOperationException($"'{Name}' already has a {rt.Graphic.GetType().Name}; its {GetType().Name} is not drawn."), "UI setup");
            return;
        }
        rt.Graphic = this;
    }

    protected internal override void OnEnable()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected internal override void OnDisable() => SetLayoutDirty();

    protected internal override void OnDestroy()
    {
        if (Transform is RectTransform rt && rt.Graphic == this) rt.Graphic = null;
    }
}
