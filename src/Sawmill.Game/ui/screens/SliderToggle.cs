using System.Numerics;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// An on-off switch: a click flips it, the handle can be dragged along the track and snaps to the side it is
/// released on (the middle counts as off).
/// </summary>
public sealed class SliderToggle : Component, IPointerClickHandler
{
    private readonly CompositeDisposable _disposable = new();
    private Tween _slide;

    public RectTransform Container { get; set; } = null!;

    /// <summary>Margin between the handle and either end of the track.</summary>
    public float BorderOffset { get; set; }

    public Handle Handle { get; set; } = null!;

    public Image ContainerImage { get; set; } = null!;

    public Image HandleImage { get; set; } = null!;

    public Sprite? ActiveSprite { get; set; }

    public Sprite? InactiveSprite { get; set; }

    public Color InactiveColor { get; set; }

    public Color ActiveColor { get; set; }

    public Ease Ease { get; set; } = Ease.Linear;

    public float Duration { get; set; } = 0.5f;

    /// <summary>How far the handle moves from the centre of the track.</summary>
    public float MaxHandleOffset { get; private set; }

    public ReactiveProperty<bool> IsOptionActive { get; } = new(false);

    protected override void OnEnable()
    {
        MaxHandleOffset = Container.Rect.Width / 2f - Handle.RectTransform.Rect.Width / 2f - BorderOffset;
        Handle.Dragged.Subscribe(this, static (delta, t) => t.OnHandleDragged(delta)).AddTo(_disposable);
        Handle.Released.Subscribe(this, static (_, t) => t.OnToggleRelease()).AddTo(_disposable);
    }

    protected override void OnDisable() => _disposable.Clear();

    public void OnPointerClick(PointerEventData data) => Toggle();

    public void Toggle() => SetOptionActive(!IsOptionActive.Value);

    public void SetOptionActive(bool isActive)
    {
        IsOptionActive.Value = isActive;
        UpdateVisuals(isActive);
        _slide.Kill();
        _slide = Handle.Transform.TweenLocalMoveX(isActive ? MaxHandleOffset : -MaxHandleOffset, Duration).SetEase(Ease);
    }

    /// <summary>Follows a drag, given in the track's own units; the state waits for the release.</summary>
    public void OnHandleDragged(Vector2 movementDelta)
    {
        _slide.Kill();
        var position = Handle.Transform.LocalPosition;
        var x = Math.Clamp(position.X + movementDelta.X, -MaxHandleOffset, MaxHandleOffset);
        Handle.Transform.LocalPosition = position with { X = x };
        UpdateVisuals(x > 0f);
    }

    public void OnToggleRelease() => SetOptionActive(Handle.Transform.LocalPosition.X > 0f);

    private void UpdateVisuals(bool isActive)
    {
        ContainerImage.Color = isActive ? ActiveColor : InactiveColor;
        var sprite = isActive ? ActiveSprite : InactiveSprite;
        if (sprite != null) HandleImage.Sprite = sprite;
    }
}

/// <summary>The draggable knob of a <see cref="SliderToggle"/>; it reports drags in its parent's units.</summary>
public sealed class Handle : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ReactiveCommand Released { get; } = new();

    public ReactiveCommand<Vector2> Dragged { get; } = new();

    public RectTransform RectTransform => (RectTransform)Transform;

    public void OnBeginDrag(PointerEventData data) { }

    // The pointer moves in window pixels; the handle in canvas units, whatever the window's width.
    public void OnDrag(PointerEventData data)
    {
        var parent = Transform.Parent ?? Transform;
        Dragged.Execute(CanvasPoints.PixelDeltaToLocal(parent, data.Position, data.Delta));
    }

    public void OnEndDrag(PointerEventData data) => Released.Execute(Unit.Default);
}
