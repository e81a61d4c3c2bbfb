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

public sealed class DebugSlider : DebugObjectWithStateUpdate
{
    private Action<float>? _onChange;

    public Label ValueText { get; set; } = null!;

    public Button Less { get; set; } = null!;

    public Button More { get; set; } = null!;

    public float Value { get; private set; }

    public SliderSetup Setup { get; private set; }

    public void Init(string label, SliderSetup setup, Action<float> onChange)
    {
        if (Title != null) Title.Text = label;
        Setup = setup;
        _onChange = onChange;
        SetValue(setup.Initial, setup.IsApplyValueFromStart);
        Less.OnClick.Subscribe(this, static (_, s) => s.Step(-1)).AddTo(Bindings);
        More.OnClick.Subscribe(this, static (_, s) => s.Step(1)).AddTo(Bindings);
    }

    /// <summary>Moves the value within the range, whole in whole-number mode; listeners hear of it when told.</summary>
    public void SetValue(float value, bool notify = true)
    {
        value = Math.Clamp(value, Setup.Min, Math.Max(Setup.Min, Setup.Max));
        if (Setup.IsIntValue) value = MathF.Round(value);
        Value = value;
        ValueText.Text = string.Format(CultureInfo.InvariantCulture, "{0:F1}", value);
        if (notify) _onChange?.Invoke(value);
    }

    public override void UpdateActivity(bool isActive)
    {
        Less.Interactable = More.Interactable = isActive;
        SceneObject.SetActive(isActive);
    }

    private void Step(int direction) =>
        SetValue(Value + direction * (Setup.IsIntValue ? 1f : (Setup.Max - Setup.Min) / 10f));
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
