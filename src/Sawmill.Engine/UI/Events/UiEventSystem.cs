using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>
/// Turns the pointer (the mouse as touch 0) into UI events. It runs in the runtime's FrameStart phase, after input
/// is read, so every handler runs on the main thread inside the frame, before Update.
///
/// The press goes to the topmost raycast target (draw order reversed, in enabled canvases, with no group above it
/// that stops raycasts). Each event then goes to the nearest object, from that target up, with an enabled handler
/// for it. Pointer-up goes to the handler that took the press wherever the pointer is released; a click needs the
/// release over the same click handler and no drag. Moving past the drag threshold starts a drag on the nearest drag
/// handler, which takes over: the press handler gets its pointer-up then and no click follows.
/// </summary>
public sealed class UiEventSystem
{
    /// <summary>Drag threshold in canvas units; the pixel threshold scales with the window.</summary>
    public const float DragThresholdUnits = 10f;

    private enum Kind : byte { Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

    private readonly UiSystem _ui;
    private readonly PointerEventData _data = new();
    private Component? _upHandler, _clickHandler, _dragHandler;
    private Vector2 _lastPosition;
    private bool _pressed, _dragging, _eligibleForClick;

    internal UiEventSystem(UiSystem ui) => _ui = ui;

    /// <summary>When false no events are sent; a press in progress is released.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Distance in window pixels the pointer must move while pressed before a drag starts.</summary>
    public float DragThreshold => DragThresholdUnits * _ui.ScaleFactor;

    /// <summary>Whether a UI raycast target is under the pointer now (the game ignores world touches there).</summary>
    public bool IsPointerOverUi => _ui.Raycast(_ui.Runtime.Input.PointerPosition) != null;

    /// <summary>True from a press that started over a UI raycast target until its release.</summary>
    public bool PressStartedOverUi { get; private set; }

    public bool IsDragging => _dragging;

    internal void Process(InputState input)
    {
        if (!Enabled)
        {
            if (_pressed) Release(input.PointerPosition, cancelled: true);
            return;
        }
        var position = input.PointerPosition;
        if (input.ScrollDelta != 0f) Scroll(position, input.ScrollDelta);
        if (input.PointerPressedThisFrame)
        {
            if (_pressed) Release(position, cancelled: true);
            Press(position);
        }
        else if (_pressed && input.PointerHeld)
        {
            Move(position);
        }
        else if (_pressed && !input.PointerHeld)
        {
            Release(position, cancelled: false);
        }
    }

    private void Press(Vector2 position)
    {
        var hit = _ui.Raycast(position);
        _data.Position = position;
        _data.PressPosition = position;
        _data.Delta = Vector2.Zero;
        _data.Hit = hit;
        _data.PressHit = hit;
        _data.IsDragging = false;
        _pressed = true;
        _dragging = false;
        _eligibleForClick = true;
        _lastPosition = position;
        PressStartedOverUi = hit != null;

        _upHandler = Find<IPointerUpHandler>(hit);
        _clickHandler = Find<IPointerClickHandler>(hit);
        _dragHandler = Find<IDragHandler>(hit);
        Send(Find<IPointerDownHandler>(hit), Kind.Down);
    }

    private void Scroll(Vector2 position, float delta)
    {
        var hit = _ui.Raycast(position);
        _data.Position = position;
        _data.Hit = hit;
        _data.ScrollDelta = delta;
        Send(Find<IScrollHandler>(hit), Kind.Scroll);
        _data.ScrollDelta = 0f;
    }

    private void Move(Vector2 position)
    {
        var delta = position - _lastPosition;
        _lastPosition = position;
        if (!_dragging && (_dragHandler == null || Vector2.Distance(position, _data.PressPosition) < DragThreshold)) return;

        _data.Position = position;
        _data.Delta = delta;
        _data.Hit = _ui.Raycast(position);
        if (!_dragging)
        {
            _dragging = true;
            _eligibleForClick = false;
            _data.IsDragging = true;
            if (_upHandler != _dragHandler)
            {
                Send(_upHandler, Kind.Up);
                _upHandler = null;
            }
            Send(_dragHandler, Kind.BeginDrag);
        }
        if (delta != Vector2.Zero) Send(_dragHandler, Kind.Drag);
    }

    private void Release(Vector2 position, bool cancelled)
    {
        _data.Delta = position - _lastPosition;
        _data.Position = position;
        _data.Hit = cancelled ? null : _ui.Raycast(position);
        _pressed = false;

        Send(_upHandler, Kind.Up);
        if (!cancelled && _eligibleForClick && _clickHandler != null && Find<IPointerClickHandler>(_data.Hit) == _clickHandler)
            Send(_clickHandler, Kind.Click);
        if (_dragging) Send(_dragHandler, Kind.EndDrag);

        _dragging = false;
        _data.IsDragging = false;
        _upHandler = _clickHandler = _dragHandler = null;
        PressStartedOverUi = false;
    }

    /// <summary>The nearest enabled component implementing <typeparamref name="T"/>, from the hit's object up.</summary>
    private static Component? Find<T>(Graphic? hit) where T : class
    {
        if (hit == null || !hit.IsAlive) return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return comps[i];
        }
        return null;
    }

    private void Send(Component? target, Kind kind)
    {
        if (target == null || !target.IsAlive || !target.IsActiveAndEnabled) return;
        try
        {
            switch (kind)
            {
                case Kind.Down: (target as IPointerDownHandler)?.OnPointerDown(_data); break;
                case Kind.Up: (target as IPointerUpHandler)?.OnPointerUp(_data); break;
                case Kind.Click: (target as IPointerClickHandler)?.OnPointerClick(_data); break;
                case Kind.BeginDrag: (target as IBeginDragHandler)?.OnBeginDrag(_data); break;
                case Kind.Drag: (target as IDragHandler)?.OnDrag(_data); break;
                case Kind.EndDrag: (target as IEndDragHandler)?.OnEndDrag(_data); break;
                case Kind.Scroll: (target as IScrollHandler)?.OnScroll(_data); break;
            }
        }
        catch (Exception ex)
        {
            _ui.Runtime.ReportException(ex, $"UI {kind} handler of {target}");
        }
    }
}
