using System.Globalization;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Sdk.Debugging;

/// <summary>A widget of the panel whose enabled state follows its activity check when a refresh asks.</summary>
public abstract class DebugObjectWithStateUpdate : Component
{
    /// <summary>Whether a refresh applies the activity check; false unless given.</summary>
    public Func<bool> IsUpdateNeeded { get; set; } = static () => false;

    public Func<bool>? ActivityCheck { get; set; }

    public Label? Title { get; set; }

    /// <summary>The widget's subscriptions, gone with it.</summary>
    protected CompositeDisposable Bindings { get; } = new();

    public virtual void UpdateActivity(bool isActive)
    {
    }

    /// <summary>The refresh of the routines: only a live widget that wants it and has a check.</summary>
    public void Refresh()
    {
        if (SceneObject.ActiveInHierarchy && IsUpdateNeeded() && ActivityCheck is { } check) UpdateActivity(check());
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => Bindings.Dispose();
}

public sealed class DebugButton : DebugObjectWithStateUpdate
{
    private IDisposable? _click;

    public Button Button { get; set; } = null!;

    public void Init(string label, Action onClick)
    {
        if (Title != null) Title.Text = label;
        _click?.Dispose();
        _click = Button.OnClick.Subscribe(onClick, static (_, a) => a());
    }

    public void ClearClicks() => _click?.Dispose();

    public override void UpdateActivity(bool isActive) => Button.Interactable = isActive;

    protected override void OnDestroy()
    {
        _click?.Dispose();
        base.OnDestroy();
    }
}

/// <summary>A value dragged along a track between the setup's ends, whole numbers only in whole-number mode.</summary>
public sealed class DebugSlider : DebugObjectWithStateUpdate
{
    private Action<float>? _onChange;

    public Label ValueText { get; set; } = null!;

    /// <summary>The track that takes the press and the drag.</summary>
    public SliderTrack Track { get; set; } = null!;

    /// <summary>The filled part of the track, from its left end to the value.</summary>
    public RectTransform? Fill { get; set; }

    public RectTransform? Handle { get; set; }

    public bool Interactable { get; private set; } = true;

    public float Value { get; private set; }

    public SliderSetup Setup { get; private set; }

    /// <summary>Where the value stands between the ends, 0 to 1.</summary>
    public float NormalizedValue => Setup.Max > Setup.Min ? (Value - Setup.Min) / (Setup.Max - Setup.Min) : 0f;

    public void Init(string label, SliderSetup setup, Action<float> onChange)
    {
        if (Title != null) Title.Text = label;
        Setup = setup;
        _onChange = onChange;
        SetValue(setup.Initial, setup.IsApplyValueFromStart);
        Track.Moved = MoveTo;
    }

    /// <summary>Moves the value within the range, whole in whole-number mode; listeners hear of it when told and it changed.</summary>
    public void SetValue(float value, bool notify = true)
    {
        value = Math.Clamp(value, Setup.Min, Math.Max(Setup.Min, Setup.Max));
        if (Setup.IsIntValue) value = MathF.Round(value);
        var changed = value != Value;
        Value = value;
        ValueText.Text = string.Format(CultureInfo.InvariantCulture, "{0:F1}", value);
        Place();
        if (notify && changed) _onChange?.Invoke(value);
    }

    public override void UpdateActivity(bool isActive)
    {
        Interactable = isActive;
        SceneObject.SetActive(isActive);
    }

    // The pointer's place along the track, as a value.
    private void MoveTo(float fraction)
    {
        if (Interactable) SetValue(Setup.Min + MathUtil.Clamp01(fraction) * (Setup.Max - Setup.Min));
    }

    private void Place()
    {
        var t = NormalizedValue;
        if (Fill != null) Fill.AnchorMax = Fill.AnchorMax with { X = t };
        if (Handle != null) Handle.AnchorMin = Handle.AnchorMax = Handle.AnchorMin with { X = t };
    }
}

/// <summary>
/// A slider's track: a press or a drag on it reports where along it the pointer is, 0 at its left end and 1 at its
/// right. It takes the drag, so a list it sits in does not scroll meanwhile.
/// </summary>
public sealed class SliderTrack : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    public Action<float>? Moved { get; set; }

    void IPointerDownHandler.OnPointerDown(PointerEventData data) => Report(data);

    void IBeginDragHandler.OnBeginDrag(PointerEventData data) => Report(data);

    void IDragHandler.OnDrag(PointerEventData data) => Report(data);

    private void Report(PointerEventData data)
    {
        var rect = (RectTransform)Transform;
        if (Moved == null || !rect.ScreenToLocal(data.Position, out var local)) return;
        var area = rect.Rect;
        if (area.Width > 0f) Moved((local.X - area.XMin) / area.Width);
    }
}

public sealed class DebugInfo : DebugObjectWithStateUpdate
{
    private Func<string>? _info;

    private float _rowHeight = -1f;

    public Label Text { get; set; } = null!;

    /// <summary>How much taller than one row the text makes this line.</summary>
    public float ExtraHeight { get; private set; }

    public void Init(string label, Func<string> info)
    {
        if (Title != null) Title.Text = label;
        _info = info;
        ActivityCheck = static () => true;
        Show(info());
    }

    public override void UpdateActivity(bool isActive)
    {
        if (_info != null) Show(_info());
    }

    // A text of several lines makes its row taller, from the top, and the tab lays its rows out again.
    private void Show(string text)
    {
        if (text == Text.Text && _rowHeight >= 0f) return;
        Text.Text = text;
        var row = (RectTransform)Transform;
        if (_rowHeight < 0f) _rowHeight = row.SizeDelta.Y;
        var extra = MathF.Max(0f, Text.PreferredHeight + 12f - _rowHeight);
        if (extra == ExtraHeight) return;
        ExtraHeight = extra;
        row.SizeDelta = new System.Numerics.Vector2(row.SizeDelta.X, _rowHeight + extra);
        Text.Alignment = extra > 0f ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        if (Title != null) Title.Alignment = Text.Alignment;
        GetComponentInParent<TabContent>()?.Relayout();
    }
}

public class DebugStatus : DebugObjectWithStateUpdate
{
    public static readonly Color OnColor = new(0f, 1f, 0f, 1f);
    public static readonly Color OffColor = new(1f, 0f, 0f, 1f);

    public Label ValueText { get; set; } = null!;

    public Image Light { get; set; } = null!;

    public bool State { get; protected set; }

    public void Init(string label, bool initial)
    {
        if (Title != null) Title.Text = label;
        State = initial;
        Redraw();
    }

    public override void UpdateActivity(bool isActive)
    {
        State = isActive;
        Redraw();
    }

    protected void Redraw()
    {
        ValueText.Text = State ? "Active" : "Inactive";
        Light.Color = State ? OnColor : OffColor;
    }
}

public sealed class DebugToggle : DebugStatus
{
    private Action<bool>? _onChange;

    public Button Button { get; set; } = null!;

    public void Init(string label, bool initial, Action<bool> onChange)
    {
        Init(label, initial);
        _onChange = onChange;
        Button.OnClick.Subscribe(this, static (_, t) => t.Flip()).AddTo(Bindings);
    }

    public void Flip()
    {
        State = !State;
        Redraw();
        _onChange?.Invoke(State);
    }
}

/// <summary>A choice among options; a click moves to the next one.</summary>
public sealed class DebugDropdown : DebugObjectWithStateUpdate
{
    private IReadOnlyList<string> _options = [];
    private Action<int>? _onSelected;

    public Label ValueText { get; set; } = null!;

    public Button Button { get; set; } = null!;

    public int Index { get; private set; }

    public void Init(string label, IReadOnlyList<string> options, int initial, Action<int> onSelected)
    {
        if (Title != null) Title.Text = label;
        _options = options;
        _onSelected = onSelected;
        Index = options.Count == 0 ? 0 : Math.Clamp(initial, 0, options.Count - 1);
        ValueText.Text = options.Count == 0 ? "" : options[Index];
        Button.OnClick.Subscribe(this, static (_, d) => d.Select((d.Index + 1) % Math.Max(1, d._options.Count))).AddTo(Bindings);
    }

    public void Select(int index)
    {
        if (_options.Count == 0) return;
        Index = Math.Clamp(index, 0, _options.Count - 1);
        ValueText.Text = _options[Index];
        _onSelected?.Invoke(Index);
    }
}

public sealed class DebugInputField : DebugObjectWithStateUpdate
{
    public TextField Field { get; set; } = null!;

    public void Init(string label, string initial, Action<string> onChanged)
    {
        if (Title != null) Title.Text = label;
        Field.Text = initial;
        Field.Submitted.Subscribe(onChanged, static (text, a) => a(text)).AddTo(Bindings);
    }
}
