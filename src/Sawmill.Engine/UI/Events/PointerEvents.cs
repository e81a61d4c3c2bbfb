using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>
/// The pointer as handlers see it. One instance per event system, reused for every event: read it inside the
/// handler, do not keep it. Positions are window pixels, origin top-left (as <see cref="InputState"/>).
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The raycast target under the pointer for this event (null over nothing).</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The raycast target the press started on.</summary>
    public Graphic? PressHit { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The wheel's turn this frame, in notches; positive scrolls up.</summary>
    public float ScrollDelta { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

/// <summary>Sent to the handler that took the press, wherever the pointer is released (or when a drag takes over).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>Sent when the press is released over the same handler with no drag started.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

/// <summary>Sent to the nearest handler above the raycast target under the pointer when the wheel turns.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}
