using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.Advertising;

/// <summary>
/// Keeps a row at the HUD's bottom edge clear of the banner: while a strip is on screen the row stands above it by
/// the strip's height, in whatever scale the HUD is drawn at, and goes back down when the strip goes. The row's
/// widgets slide inside it, so their own positions are left alone.
/// </summary>
public sealed class CUIBannerLift : Component
{
    private RectTransform? _row;
    private Vector2 _restingPosition;
    private float _lift;

    /// <summary>How far the row stands above its resting place now, in its parent's units.</summary>
    public float Lift => _lift;

    protected override void Awake()
    {
        _row = Transform as RectTransform;
        if (_row != null) _restingPosition = _row.AnchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (_row?.Parent is not RectTransform parent) return;
        var covered = BannerStrips.CoveredPixels(Runtime);
        var lift = 0f;
        if (covered > 0f)
        {
            // Window pixels per unit of the parent, which the HUD's fit may scale below the canvas.
            var pixelsPerUnit = MathF.Abs(parent.LocalToScreen(Vector2.UnitY).Y - parent.LocalToScreen(Vector2.Zero).Y);
            if (pixelsPerUnit > 0f) lift = covered / pixelsPerUnit;
        }
        if (MathF.Abs(lift - _lift) < 0.01f) return;
        _lift = lift;
        _row.AnchoredPosition = _restingPosition + new Vector2(0f, lift);
    }
}
