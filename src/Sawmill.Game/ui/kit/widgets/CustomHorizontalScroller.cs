/*
 * Turns pointer drags into a velocity and moves a wrapping position with it once per frame. The
 * pointer handlers only record the drag, scale the velocity and raise events; Step, called from
 * LateUpdate, does the moving. While the pointer is down, Step follows the drag; after release the
 * velocity decays, and once it is slow an active magnet pulls the value to its position. A press
 * switches the magnet off, and SetMagnetPosition or a short flick switches it on again.
 */
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui.Widgets;

/// <summary>
/// An inertial horizontal scroller over a wrapping value in 0..1, with a magnet that settles on a position and a
/// flick that steps to the next card. Its object needs an image to receive the pointer.
/// </summary>
public sealed class CustomHorizontalScroller : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float ReferenceHeight = 1920f;

    private float _startClickTime;
    private Vector2 _startClickPos;
    /// <summary>
    /// Movement since the last step. Step clears it after use, so a finger held still gives zero
    /// velocity.
    /// </summary>
    private float _dragDelta;
    private bool _dragging;
    private bool _magnet;
    private float _magnetPosition;

    /// <summary>
    /// Compared with the squared distance between press and release, so 100 allows a movement of 10
    /// units.
    /// </summary>
    public float ClickThreshold { get; set; } = 100f;
    public float ClickTime { get; set; } = 0.3f;
    public float SmallScrollTime { get; set; } = 0.5f;
    public float SideClickVelocity { get; set; } = 1f;
    public float Sensitivity { get; set; } = 1f;
    public float Inertia { get; set; } = 0.5f;
    public float HighVelocityThreshold { get; set; } = 1f;
    public float NextCardVelocityThreshold { get; set; } = 0.5f;
    public float DragForce { get; set; } = 1f;
    public bool UseMagnet { get; set; } = true;
    public float MagnetPower { get; set; } = 0.1f;
    public float DecelerationRate { get; set; } = 1f;
    public float MinDistanceToDrag { get; set; }
    public float MinVelocityToDrag { get; set; }

    public float NormalizedValue { get; set; }

    public float Velocity { get; set; }

    public bool Dragging => _dragging;

    public bool MagnetOn => _magnet;

    public float MagnetPosition => _magnetPosition;

    /// <summary>
    /// The empty default handler lets the event be raised without a null check.
    /// </summary>
    public event Action<Vector3> Click = static _ => { };

    public event Action<int> ScrollToNext = static _ => { };

    public bool HighVelocity => MathF.Abs(Velocity) >= HighVelocityThreshold && !_dragging;

    /// <summary>The last drag movement in reference pixels.</summary>
    public float DragDelta => _dragDelta * ReferenceHeight / (Screen.Dpi * Screen.Width);

    public void SetMagnetPosition(float position)
    {
        _magnetPosition = Math.Clamp(position, 0f, 1f);
        _magnet = true;
    }

    public void OnPointerDown(PointerEventData data)
    {
        _startClickTime = Time.TimeSinceStart;
        _startClickPos = data.Position;
        _magnet = false;
        _dragging = true;
        _dragDelta = 0f;
    }

    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        var delta = data.Delta;
        _dragDelta = delta.X > delta.Y ? delta.Length() : delta.X;
    }

    public void OnPointerUp(PointerEventData data)
    {
        _dragging = false;
        if (Time.TimeSinceStart - _startClickTime <= ClickTime && Vector2.DistanceSquared(data.Position, _startClickPos) <= ClickThreshold)
            Click(new Vector3(data.Position, 0f));
    }

    public void OnEndDrag(PointerEventData data)
    {
        _dragDelta = 0f;
        Velocity *= DragForce;
        // A slow drag ended soon after the press counts as a flick: at the defaults, velocity -0.4
        // after 0.3 seconds steps by -1. Zero velocity steps forward.
        if (MathF.Abs(Velocity) < HighVelocityThreshold && Time.TimeSinceStart - _startClickTime < SmallScrollTime)
        {
            // Raised before the magnet goes on, so a listener can choose the target with
            // SetMagnetPosition; otherwise the previous position is used.
            ScrollToNext(Velocity >= 0f ? 1 : -1);
            _magnet = true;
        }
        _dragging = false;
    }

    /// <summary>The pull of the magnet towards its position, at most <see cref="MagnetPower"/>; 0 without it.</summary>
    public float CalculateMagneticOffset()
    {
        if (!_magnet) return 0f;
        // The shorter way round: from 0.8 to 0.05 the difference -0.75 wraps to 0.25, which a
        // power of 0.1 then caps at 0.1.
        var d = Wrap(_magnetPosition - NormalizedValue);
        return MathF.Abs(d) <= MagnetPower ? d : MathF.CopySign(MagnetPower, d);
    }

    protected override void LateUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame of the scroller's motion.</summary>
    public void Step(float dt)
    {
        if (_dragging)
        {
            // The minus sign makes the value fall when the recorded drag is positive.
            Velocity = _dragDelta * -ReferenceHeight / (Screen.Dpi * Screen.Width);
            NormalizedValue += Velocity * dt * Sensitivity;
            _dragDelta = 0f;
        }
        else
        {
            var pull = 0f;
            var inertia = Inertia;
            if (MathF.Abs(Velocity) < HighVelocityThreshold && _magnet)
            {
                // An eighth of the inertia brakes eight times harder near the target. With inertia
                // 0.5 and a step of 0.02 seconds, the loss per step rises from 4 to 32 percent of
                // the velocity.
                inertia = Inertia * 0.125f;
                pull = Wrap(_magnetPosition - NormalizedValue) * DecelerationRate;
            }
            // The pull is added to the velocity. The test avoids dividing by zero; at zero inertia
            // the velocity stays unchanged, without braking or pull.
            if (inertia > 0f) Velocity -= Velocity * dt / inertia - pull;
            NormalizedValue += dt * Velocity;
        }
        // Removing the floor wraps both ways: 1.25 becomes 0.25 and -0.1 becomes 0.9.
        NormalizedValue = Math.Clamp(NormalizedValue - MathF.Floor(NormalizedValue), 0f, 1f);
    }

    // Into the nearest half turn.
    private static float Wrap(float d) => MathF.Abs(d) >= 0.5f ? d - MathF.Sign(d) : d;
}
