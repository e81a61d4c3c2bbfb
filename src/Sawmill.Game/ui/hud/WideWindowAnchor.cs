using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// Moves a widget of the bottom edge to another anchor in wide windows. The 3D views are framed by the window's
/// height, so in a wide window they stand in the middle third and a bottom-centred widget would cover them, while
/// the sides are empty.
/// </summary>
public sealed class WideWindowAnchor : ScreenFollower
{
    /// <summary>Width over height from which a window counts as wide.</summary>
    public const float WideAspect = 1.2f;

    private Vector2 _anchor;
    private Vector2 _position;
    private bool _captured;

    public static bool IsWide(float width, float height) => width >= height * WideAspect;

    /// <summary>The anchor used in wide windows.</summary>
    public Vector2 WideAnchor { get; set; } = new(1f, 0f);

    /// <summary>The position from <see cref="WideAnchor"/> in wide windows, in canvas units.</summary>
    public Vector2 WidePosition { get; set; }

    protected override void OnEnable()
    {
        if (Transform is not RectTransform rect) return;
        if (!_captured)
        {
            _anchor = rect.AnchorMin;
            _position = rect.AnchoredPosition;
            _captured = true;
        }
        base.OnEnable();
    }

    protected override void OnScreenChanged()
    {
        if (Ui == null || Transform is not RectTransform rect) return;
        var wide = IsWide(Ui.ScreenWidth, Ui.ScreenHeight);
        var anchor = wide ? WideAnchor : _anchor;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = wide ? WidePosition : _position;
    }
}
