using System.Numerics;
using System.Runtime.InteropServices;

namespace Sawmill.Engine.UI;

/// <summary>
/// A colour over the whole window except an opening. The pointer is stopped everywhere but inside the opening,
/// so what shows through can still be pressed. Rebuilt each frame, since the opening usually moves.
/// </summary>
public abstract class ScreenOverlay : Graphic
{
    private readonly List<Vector2> _outline = new(72);
    private Vector2 _center;
    private float _scale;

    protected ScreenOverlay() => Color = new Color(0f, 0f, 0f, 0.7f);

    /// <summary>Width of the soft edge of the opening, in canvas units.</summary>
    public float Softness { get; set; } = 3f;

    internal override bool CanCull => false;

    /// <summary>Fills <paramref name="outline"/> with the opening around the origin (window pixels) and gives its centre and scale.</summary>
    private protected abstract void BuildOutline(List<Vector2> outline, UiSystem ui, out Vector2 center, out float scale);

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        Refresh();
        return !OverlayGeometry.InsideOpening(CollectionsMarshal.AsSpan(_outline), _center, _scale, screenPoint);
    }

    private protected override bool Covers(Vector2 screenPoint) => true;

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        var ui = RectTransform.Ui;
        OverlayGeometry.Build(mesh, CollectionsMarshal.AsSpan(_outline), _center, _scale,
            new Rect(0f, 0f, ui.ScreenWidth, ui.ScreenHeight), Color, Softness * ui.ScaleFactor);
    }

    internal override void Draw(UiDrawList list, float alpha, bool hasClip, Rect clip)
    {
        Refresh();
        SetVerticesDirty();
        var mesh = Mesh;
        var tint = StateTint;
        list.AddMesh(this, null, mesh, Matrix3x2.Identity, tint with { A = tint.A * alpha }, hasClip, clip);
    }

    private void Refresh()
    {
        _outline.Clear();
        BuildOutline(_outline, RectTransform.Ui, out _center, out _scale);
    }
}

public enum HoleShape : byte { Circle, RoundedRect }

/// <summary>
/// The tutorial's darkening: the whole window dimmed except a hole over a rect, by default this node's own rect
/// (move and scale the node to move the hole) or the <see cref="Target"/>'s.
/// </summary>
public sealed class HoleMask : ScreenOverlay
{
    public RectTransform? Target { get; set; }

    public HoleShape Shape { get; set; } = HoleShape.Circle;

    /// <summary>Extra room around the rect, in canvas units.</summary>
    public float Padding { get; set; }

    /// <summary>Rounded-rect holes: corner radius in canvas units.</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>Multiplies the hole about its centre (for pulsing or closing it).</summary>
    public float HoleScale { get; set; } = 1f;

    private protected override void BuildOutline(List<Vector2> outline, UiSystem ui, out Vector2 center, out float scale)
    {
        var rect = (Alive(Target) ? Target! : RectTransform).ScreenRect;
        center = rect.Center;
        scale = HoleScale;
        var pad = Padding * ui.ScaleFactor;
        float hw = rect.Width * 0.5f + pad, hh = rect.Height * 0.5f + pad;
        if (Shape == HoleShape.Circle)
        {
            var r = MathF.Max(hw, hh);
            OverlayGeometry.Ellipse(outline, r, r);
        }
        else
        {
            OverlayGeometry.RoundedRect(outline, hw, hh, CornerRadius * ui.ScaleFactor);
        }
    }
}

public enum IrisShape : byte { Circle, Star }

/// <summary>
/// A full-window transition: dark except an opening. <see cref="OpeningScale"/> 1 puts the opening's outer edge at
/// the window corners from the centre; 0 closes it. Tween it (and <see cref="Rotation"/>) for the transition.
/// </summary>
public sealed class IrisOverlay : ScreenOverlay
{
    public IrisOverlay() => Color = Color.Black;

    public IrisShape Shape { get; set; } = IrisShape.Circle;

    public float OpeningScale { get; set; } = 1f;

    /// <summary>Degrees, counter-clockwise on screen.</summary>
    public float Rotation { get; set; }

    /// <summary>Centre of the opening in window pixels; null is the window's centre.</summary>
    public Vector2? Center { get; set; }

    public int StarPoints { get; set; } = 5;

    /// <summary>Inner radius of the star as a fraction of its tips' radius.</summary>
    public float StarInnerRatio { get; set; } = 0.5f;

    private protected override void BuildOutline(List<Vector2> outline, UiSystem ui, out Vector2 center, out float scale)
    {
        center = Center ?? new Vector2(ui.ScreenWidth * 0.5f, ui.ScreenHeight * 0.5f);
        scale = OpeningScale;
        var radius = 0.5f * MathF.Sqrt((float)ui.ScreenWidth * ui.ScreenWidth + (float)ui.ScreenHeight * ui.ScreenHeight);
        // Window Y points down: a counter-clockwise turn on screen is a negative angle here. The first tip points up.
        var turn = -(Rotation * MathUtil.Deg2Rad) - MathF.PI / 2f;
        if (Shape == IrisShape.Star)
        {
            OverlayGeometry.Star(outline, StarPoints, radius, radius * Math.Clamp(StarInnerRatio, 0.05f, 1f), turn);
        }
        else
        {
            OverlayGeometry.Ellipse(outline, radius, radius);
        }
    }
}
