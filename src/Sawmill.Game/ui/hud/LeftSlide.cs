using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// A widget of a centred row that slides out to the left: in view at local X <see cref="ShownX"/>, out at
/// <see cref="Slide"/> or further. The fixed slide clears the left edge of a portrait frame, whose edge is 540 units
/// from the centre; a wide frame's edge lies further out, so there the widget goes until its right side is
/// <see cref="Margin"/> beyond the frame's edge, and a widget that is out moves along when the window widens.
/// Nothing between the widget's parent and the fitted frame may scale or turn.
/// </summary>
public sealed class LeftSlide : Component
{
    private HudFit? _fit;
    private Tween _tween;

    public float ShownX { get; set; }

    /// <summary>The local X of the slide out, in canvas units, where that is far enough.</summary>
    public float Slide { get; set; } = -1000f;

    public float Margin { get; set; } = 20f;

    /// <summary>Sliding or slid out.</summary>
    public bool IsOut { get; private set; }

    /// <summary>Where the widget goes out of this window.</summary>
    public float HiddenX
    {
        get
        {
            if (Fit() is not { } fit || Transform is not RectTransform rect || fit.Transform is not RectTransform frame) return Slide;
            // The widget's right side at local X 0, in the frame's units.
            Span<Vector2> corners = stackalloc Vector2[4];
            rect.GetWorldCorners(corners);
            var toFrame = frame.WorldToLocalMatrix;
            var right = float.MinValue;
            foreach (var corner in corners) right = MathF.Max(right, Vector3.Transform(new Vector3(corner, 0f), toFrame).X);
            var rightAtZero = right - rect.LocalPosition.X;
            return MathF.Min(Slide, frame.Rect.XMin - Margin - rightAtZero);
        }
    }

    public Tween SlideIn(float duration, Ease ease)
    {
        IsOut = false;
        return _tween = Transform.TweenLocalMoveX(ShownX, duration).SetEase(ease);
    }

    public Tween SlideOut(float duration, Ease ease)
    {
        IsOut = true;
        return _tween = Transform.TweenLocalMoveX(HiddenX, duration).SetEase(ease);
    }

    protected override void OnEnable()
    {
        if (Fit() is { } fit) fit.Changed += Follow;
    }

    protected override void OnDisable()
    {
        if (_fit != null) _fit.Changed -= Follow;
    }

    // A widget on its way out or out keeps clear of the new edge; one coming in lands where it lands in any frame.
    private void Follow()
    {
        if (!IsOut) return;
        _tween.Kill();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(HiddenX, p.Y, p.Z);
    }

    private HudFit? Fit()
    {
        if (_fit != null && Alive(_fit)) return _fit;
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<HudFit>() is { } fit) return _fit = fit;
        return null;
    }
}
