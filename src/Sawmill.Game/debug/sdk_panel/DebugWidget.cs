using System.Globalization;
using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Sdk.Debugging;

/// <summary>
/// The on-screen button of the panel: dragged, it follows the pointer and its place is stored when let go; tapped
/// without a drag, it opens the panel (making it the first time). F2 opens it too.
/// </summary>
public sealed class DebugWidget : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private bool _dragged;

    public Vector2 DefaultPosition { get; set; }

    public bool WasDragged => _dragged;

    protected override void OnEnable()
    {
        Transform.SetAsFirstSibling();
        var prefs = Runtime.Prefs;
        var rect = (RectTransform)Transform;
        rect.AnchoredPosition = prefs.HasKey(DebugSettings.WidgetPositionX) && prefs.HasKey(DebugSettings.WidgetPositionY)
            ? new Vector2(prefs.GetFloat(DebugSettings.WidgetPositionX, 0f), prefs.GetFloat(DebugSettings.WidgetPositionY, 0f))
            : DefaultPosition;
    }

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.F2)) Open();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData data) => _dragged = false;

    void IDragHandler.OnDrag(PointerEventData data)
    {
        _dragged = true;
        Draggable.MoveTo((RectTransform)Transform, data.Position);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData data)
    {
        if (!_dragged)
        {
            Open();
            return;
        }
        var position = ((RectTransform)Transform).AnchoredPosition;
        Runtime.Prefs.SetFloat(DebugSettings.WidgetPositionX, position.X);
        Runtime.Prefs.SetFloat(DebugSettings.WidgetPositionY, position.Y);
    }

    private static void Open() => QVSDKDebug.Instance.SetDebugActive(true);
}

/// <summary>Moves any element to the pointer while it is dragged, storing nothing.</summary>
public sealed class Draggable : Component, IDragHandler
{
    void IDragHandler.OnDrag(PointerEventData data) => MoveTo((RectTransform)Transform, data.Position);

    /// <summary>Puts the element's pivot under a screen point, by the offset between them.</summary>
    public static void MoveTo(RectTransform rect, Vector2 screenPoint)
    {
        var now = rect.LocalToScreen(Vector2.Zero);
        var scale = rect.LocalToScreen(Vector2.UnitX) - now;
        var unit = MathF.Abs(scale.X) > 1e-6f ? scale.X : 1f;
        var delta = (screenPoint - now) / unit;
        // Screen space runs down, canvas space up.
        rect.AnchoredPosition += new Vector2(delta.X, -delta.Y);
    }
}

/// <summary>Shows the frame rate averaged over the last frames.</summary>
public sealed class FpsCounter : Component
{
    private readonly FpsAverage _average = new();

    public Label? Text { get; set; }

    public float Shown { get; private set; }

    protected override void Update()
    {
        if (!_average.Push(Runtime.Time.UnscaledDeltaTime)) return;
        Shown = _average.Value;
        if (Text != null) Text.Text = string.Format(CultureInfo.InvariantCulture, "{0:##}", Shown);
    }
}
