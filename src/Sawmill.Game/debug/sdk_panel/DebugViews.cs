using System.Numerics;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Sawmill.Game.Sdk.Debugging;

/// <summary>One tab of the built tree: its label, the panel that shows its button, its sub-tabs.</summary>
public sealed class Tab(string label, DebugTabPanel? panel)
{
    public string Label { get; } = label;

    public DebugTabPanel? Panel { get; } = panel;

    public List<Tab> SubTabs { get; } = new();
}

/// <summary>
/// The panel's root view: the tab rows, the content and the close button. It hangs from the top of the screen, at
/// most <see cref="MaxHeight"/> tall, so a short window keeps all of it in sight and the content scrolls instead. A
/// window shorter than <see cref="FullSizeHeight"/> shows it smaller, down to <see cref="MinScale"/>, so that such a
/// window still holds several rows.
/// </summary>
public sealed class DebugCoreView : Component
{
    public RectTransform TabsParent { get; set; } = null!;

    public RectTransform ContentParent { get; set; } = null!;

    public Button CloseButton { get; set; } = null!;

    public float MaxHeight { get; set; } = 1400f;

    public float FullSizeHeight { get; set; } = 1000f;

    public float MinScale { get; set; } = 0.6f;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (Transform.Parent is not RectTransform parent) return;
        var rect = (RectTransform)Transform;
        var room = parent.Rect.Height;
        var scale = Math.Clamp(room / FullSizeHeight, MinScale, 1f);
        if (rect.LocalScale.X != scale) rect.LocalScale = new Vector3(scale, scale, 1f);
        // Scaled down, the view is narrower than the screen, so it takes the screen's width in its own units.
        var size = new Vector2(parent.Rect.Width / scale - parent.Rect.Width, MathF.Min(MaxHeight, room / scale));
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }
}

/// <summary>A tab button, marked active or inactive by its background.</summary>
public sealed class TabView : Component
{
    private IDisposable? _click;

    public Button Button { get; set; } = null!;

    public Label Label { get; set; } = null!;

    public Image Background { get; set; } = null!;

    public Color Active { get; set; }

    public Color Inactive { get; set; }

    public Tab? Tab { get; private set; }

    public bool IsActive { get; private set; }

    public event Action<Tab>? Clicked;

    public void Init(Tab tab)
    {
        Tab = tab;
        Label.Text = tab.Label;
        _click = Button.OnClick.Subscribe(this, static (_, v) => v.Clicked?.Invoke(v.Tab!));
    }

    public void SetActive(bool active)
    {
        IsActive = active;
        Background.Color = active ? Active : Inactive;
    }

    protected override void OnDestroy() => _click?.Dispose();
}

/// <summary>The row of tab buttons of one tab that has sub-tabs.</summary>
public sealed class DebugTabPanel : Component
{
    public const float ButtonWidth = 200f;

    private readonly List<TabView> _tabs = new();

    public Tab? Parent { get; set; }

    public string TabTemplate { get; set; } = "";

    public IReadOnlyList<TabView> Tabs => _tabs;

    public event Action<Tab>? TabClicked;

    public TabView AddTab(Tab tab)
    {
        var obj = Runtime.Templates.Instantiate(TabTemplate, Transform) ?? throw new InvalidOperationException($"No template {TabTemplate}.");
        obj.Name = tab.Label;
        var view = obj.GetComponent<TabView>()!;
        var rect = (RectTransform)obj.Transform;
        rect.AnchoredPosition = new Vector2(_tabs.Count * (ButtonWidth + 8f), 0f);
        view.Init(tab);
        view.Clicked += OnClicked;
        _tabs.Add(view);
        return view;
    }

    /// <summary>Marks the button of <paramref name="label"/> active and the others inactive; null marks none.</summary>
    public void Mark(string? label)
    {
        foreach (var view in _tabs) view.SetActive(view.Tab!.Label == label);
    }

    private void OnClicked(Tab tab)
    {
        Mark(tab.Label);
        TabClicked?.Invoke(tab);
    }
}

/// <summary>The sections of one leaf tab, in a list that scrolls (wheel and drag) when it is taller than the view.</summary>
public sealed class TabContent : Component
{
    public Dictionary<string, ContentSection> ContentSections { get; } = new(StringComparer.Ordinal);

    /// <summary>Where the sections go: the scrolled rect, as tall as they are.</summary>
    public RectTransform ContentParent { get; set; } = null!;

    public ScrollView? Scroll { get; set; }

    /// <summary>Stacks the sections and their widgets from the top; the list takes their height.</summary>
    public void Relayout()
    {
        var y = 0f;
        foreach (var section in ContentSections.Values)
        {
            ((RectTransform)section.Transform).AnchoredPosition = new Vector2(0f, -y);
            y += section.Relayout();
        }
        ContentParent.SizeDelta = ContentParent.SizeDelta with { Y = y };
    }
}

/// <summary>A named, foldable group of widgets.</summary>
public sealed class ContentSection : Component
{
    public const float HeaderHeight = 70f;
    public const float RowHeight = 66f;
    public const float FoldedHeight = 100f;

    private IDisposable? _fold;

    public Label Label { get; set; } = null!;

    public RectTransform Container { get; set; } = null!;

    public Button FoldButton { get; set; } = null!;

    public Label Sign { get; set; } = null!;

    public bool IsFolded { get; private set; }

    public event Action? Folded;

    public void Init(string label)
    {
        Label.Text = label;
        Sign.Text = "-";
        _fold = FoldButton.OnClick.Subscribe(this, static (_, s) => s.ToggleFold());
    }

    public void ToggleFold()
    {
        IsFolded = !IsFolded;
        Sign.Text = IsFolded ? "+" : "-";
        Container.SceneObject.SetActive(!IsFolded);
        Folded?.Invoke();
    }

    /// <summary>Places the widgets in rows and takes their height, or only the folded height; the section's height.</summary>
    public float Relayout()
    {
        var height = FoldedHeight;
        if (!IsFolded)
        {
            var y = 0f;
            for (var i = 0; i < Container.ChildCount; i++)
            {
                var child = (RectTransform)Container.GetChild(i);
                if (!child.SceneObject.ActiveSelf) continue;
                child.AnchoredPosition = new Vector2(0f, -y);
                y += RowHeight + (child.SceneObject.GetComponent<DebugInfo>()?.ExtraHeight ?? 0f);
            }
            Container.SizeDelta = Container.SizeDelta with { Y = y };
            height = HeaderHeight + y + 12f;
        }
        var rect = (RectTransform)Transform;
        rect.SizeDelta = rect.SizeDelta with { Y = height };
        return height;
    }

    protected override void OnDestroy() => _fold?.Dispose();
}
