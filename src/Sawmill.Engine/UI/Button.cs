using R3;

namespace Sawmill.Engine.UI;

/// <summary>
/// A pressable node. Presses and releases are reported whether or not it is interactable; clicks only when it is
/// (its own flag and every canvas group above). The target graphic shows the state through its state tint.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly Subject<Unit> _click = new();
    private readonly Subject<PointerEventData> _down = new();
    private readonly Subject<PointerEventData> _up = new();
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            UpdateTint();
        }
    }

    /// <summary>The graphic tinted by state; defaults to the graphic on the button's own node.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledTint { get; set; } = new(0.65f, 0.65f, 0.65f, 0.8f);

    public bool IsPressed { get; private set; }

    public Observable<Unit> OnClick => _click;
    public Observable<PointerEventData> OnPointerDown => _down;
    public Observable<PointerEventData> OnPointerUp => _up;

    public bool IsInteractable() => _interactable && CanvasGroup.ResolveInteractable(Transform);

    /// <summary>Shows the current state again (after a canvas group above changed its interactable flag).</summary>
    public void UpdateTint()
    {
        if (!Alive(TargetGraphic)) return;
        TargetGraphic!.StateTint = !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData data)
    {
        IsPressed = true;
        UpdateTint();
        _down.OnNext(data);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData data)
    {
        IsPressed = false;
        UpdateTint();
        _up.OnNext(data);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) _click.OnNext(Unit.Default);
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => UpdateTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        UpdateTint();
    }

    protected internal override void OnDestroy()
    {
        _click.Dispose();
        _down.Dispose();
        _up.Dispose();
    }
}
