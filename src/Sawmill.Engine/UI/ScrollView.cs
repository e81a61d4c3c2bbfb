using System.Numerics;

namespace Sawmill.Engine.UI;

public enum ScrollMovement : byte
{
    /// <summary>The content can be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

public enum ScrollAxis : byte
{
    Vertical,
    Horizontal,
}

/// <summary>
/// Scrolling of a content rect along one axis inside a viewport (by default this node; give it a
/// <see cref="RectMask"/>). Dragging anywhere over it scrolls, a released drag keeps its speed and slows down
/// (inertia), and with elastic movement an over-pull springs back. The wheel scrolls it too, stopping at the ends. The content should be a direct child of the
/// viewport, anchored at its top when scrolling vertically and at its left when scrolling sideways; content shorter
/// than the view rests there.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _dragStartPointer;
    private float _dragStartContent;
    private float _velocity;
    private float _springVelocity;
    private float _lastContent;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    public ScrollAxis Axis { get; set; } = ScrollAxis.Vertical;

    /// <summary>Seconds an over-pull takes to spring back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Canvas units one notch of the wheel moves the content.</summary>
    public float ScrollSensitivity { get; set; } = 90f;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Scroll speed in canvas units per second along the axis (positive: content moving up, or right).</summary>
    public float Velocity => _velocity;

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Axis != ScrollAxis.Vertical || !TryGetBounds(out var view, out var content)) return 1f;
            var range = content.Height - view.Height;
            if (range <= 0f) return 1f;
            // How far the content's top has scrolled above the view's top, out of the whole range.
            return MathUtil.Clamp01(1f - (content.YMax - view.YMax) / range);
        }
        set
        {
            if (Axis != ScrollAxis.Vertical || !TryGetBounds(out var view, out var content) || Content == null) return;
            var range = MathF.Max(0f, content.Height - view.Height);
            var targetTop = view.YMax + (1f - MathUtil.Clamp01(value)) * range;
            MoveContent(targetTop - content.YMax);
            _velocity = 0f;
        }
    }

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (Axis != ScrollAxis.Horizontal || !TryGetBounds(out var view, out var content)) return 0f;
            var range = content.Width - view.Width;
            if (range <= 0f) return 0f;
            // How far the content's left edge has scrolled past the view's, out of the whole range.
            return MathUtil.Clamp01((view.XMin - content.XMin) / range);
        }
        set
        {
            if (Axis != ScrollAxis.Horizontal || !TryGetBounds(out var view, out var content) || Content == null) return;
            var range = MathF.Max(0f, content.Width - view.Width);
            var targetLeft = view.XMin - MathUtil.Clamp01(value) * range;
            MoveContent(targetLeft - content.XMin);
            _velocity = 0f;
        }
    }

    /// <summary>Stops coasting and springing.</summary>
    public void StopMovement()
    {
        _velocity = 0f;
        _springVelocity = 0f;
    }

    /// <summary>Back to the top (or the left end), at rest. Lays the content out first so a freshly filled list is measured.</summary>
    public void ResetPosition()
    {
        if (Content != null) LayoutRebuilder.ForceRebuildImmediate(Content);
        StopMovement();
        if (Axis == ScrollAxis.Horizontal) HorizontalNormalizedPosition = 0f;
        else VerticalNormalizedPosition = 1f;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (Content == null || !ViewportRect.ScreenToLocal(data.Position, out var local)) return;
        StopMovement();
        _dragging = true;
        _dragStartPointer = local;
        _dragStartContent = Along(Content.AnchoredPosition);
        _lastContent = _dragStartContent;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content == null || !ViewportRect.ScreenToLocal(data.Position, out var local)) return;
        var target = _dragStartContent + (Along(local) - Along(_dragStartPointer));
        var pos = Content.AnchoredPosition;
        Content.AnchoredPosition = WithAlong(pos, target);
        var overshoot = Overshoot();
        if (overshoot != 0f)
        {
            // Pulled past an end: clamp, or give way less and less the further it goes.
            var viewSize = Along(ViewportRect.Rect.Size);
            var allowed = Movement == ScrollMovement.Clamped ? 0f : RubberBand(overshoot, viewSize);
            Content.AnchoredPosition = WithAlong(pos, target - overshoot + allowed);
        }
    }

    public void OnEndDrag(PointerEventData data) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (Content == null || _dragging) return;
        StopMovement();
        // Turning the wheel up shows what lies above (or to the left): the content moves down (or right).
        var step = data.ScrollDelta * ScrollSensitivity;
        MoveContent(Axis == ScrollAxis.Horizontal ? step : -step);
        MoveContent(-Overshoot());
        _lastContent = Along(Content.AnchoredPosition);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Runtime.Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var at = Along(Content.AnchoredPosition);
        if (_dragging)
        {
            var frameVelocity = (at - _lastContent) / dt;
            _velocity = MathUtil.Lerp(_velocity, frameVelocity, MathUtil.Clamp01(dt * 10f));
            _lastContent = at;
            return;
        }

        var overshoot = Overshoot();
        if (overshoot == 0f) _springVelocity = 0f;
        if (overshoot != 0f && Movement == ScrollMovement.Elastic)
        {
            var next = SmoothDamp(overshoot, ref _springVelocity, MathF.Max(0.01f, Elasticity), dt);
            if (MathF.Abs(next) < 0.1f) next = 0f;
            MoveContent(next - overshoot);
            _velocity = 0f;
        }
        else if (overshoot != 0f)
        {
            MoveContent(-overshoot);
            _velocity = 0f;
        }
        else if (Inertia && _velocity != 0f)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(_velocity) < 1f) _velocity = 0f;
            MoveContent(_velocity * dt);
            if (Movement == ScrollMovement.Clamped) MoveContent(-Overshoot());
        }
        _lastContent = Along(Content.AnchoredPosition);
    }

    private RectTransform ViewportRect => Viewport ?? (RectTransform)Transform;

    private float Along(Vector2 v) => Axis == ScrollAxis.Horizontal ? v.X : v.Y;

    private Vector2 WithAlong(Vector2 v, float along) => Axis == ScrollAxis.Horizontal ? new Vector2(along, v.Y) : new Vector2(v.X, along);

    private void MoveContent(float delta)
    {
        if (Content == null || delta == 0f) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = WithAlong(p, Along(p) + delta);
    }

    /// <summary>How far the content sits past where it may rest along the axis: positive when pulled too far up (or right).</summary>
    private float Overshoot()
    {
        if (!TryGetBounds(out var view, out var content)) return 0f;
        if (Axis == ScrollAxis.Horizontal)
        {
            // Content narrower than the view rests with its left edge at the view's.
            if (content.Width <= view.Width) return Settled(content.XMin - view.XMin);
            if (content.XMin > view.XMin) return content.XMin - view.XMin;
            if (content.XMax < view.XMax) return content.XMax - view.XMax;
            return 0f;
        }
        // Content shorter than the view rests with its top at the view's top.
        if (content.Height <= view.Height) return Settled(content.YMax - view.YMax);
        if (content.YMax < view.YMax) return content.YMax - view.YMax;
        if (content.YMin > view.YMin) return content.YMin - view.YMin;
        return 0f;
    }

    /// <summary>The view's rect and the content's, both in the viewport's space.</summary>
    private bool TryGetBounds(out Rect view, out Rect content)
    {
        view = ViewportRect.Rect;
        content = default;
        if (Content == null) return false;
        content = Content.RectInParent;
        return true;
    }

    private static float Settled(float offset) => MathF.Abs(offset) > 0.001f ? offset : 0f;

    private static float RubberBand(float overshoot, float viewSize) =>
        (1f - 1f / (MathF.Abs(overshoot) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overshoot);

    private static float SmoothDamp(float current, ref float velocity, float smoothTime, float dt)
    {
        // Critically damped spring towards zero.
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var temp = (velocity + omega * current) * dt;
        velocity = (velocity - omega * temp) * exp;
        return (current + temp) * exp;
    }
}
