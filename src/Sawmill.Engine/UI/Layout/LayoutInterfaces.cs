namespace Sawmill.Engine.UI;

/// <summary>
/// Sizes a node offers to a layout group. Negative values mean "no opinion": the highest-priority element on the
/// node with a value wins. Sizes are computed horizontally first, then vertically (text height depends on width).
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Sets rects during a layout rebuild: its own (a fitter) or its children's (a group).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Overrides the sizes the other elements on its node report, or keeps the node out of layouts.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private bool _ignoreLayout;
    private float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f;
    private float _flexibleWidth = -1f, _flexibleHeight = -1f;

    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int LayoutPriority => 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected internal override void OnEnable() => MarkDirty();
    protected internal override void OnDisable() => MarkDirty();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (IsAlive && Transform is RectTransform rt) rt.Ui.Layout.MarkForRebuild(rt);
    }
}

/// <summary>Reads the layout sizes of a node from its enabled layout elements.</summary>
public static class LayoutUtility
{
    private enum Property : byte { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    public static float GetMinSize(RectTransform rt, RectAxis axis) =>
        Get(rt, axis == RectAxis.Horizontal ? Property.MinWidth : Property.MinHeight, 0f);

    /// <summary>At least the min size.</summary>
    public static float GetPreferredSize(RectTransform rt, RectAxis axis) => axis == RectAxis.Horizontal
        ? MathF.Max(Get(rt, Property.MinWidth, 0f), Get(rt, Property.PreferredWidth, 0f))
        : MathF.Max(Get(rt, Property.MinHeight, 0f), Get(rt, Property.PreferredHeight, 0f));

    public static float GetFlexibleSize(RectTransform rt, RectAxis axis) =>
        Get(rt, axis == RectAxis.Horizontal ? Property.FlexibleWidth : Property.FlexibleHeight, 0f);

    /// <summary>True when a layout element on the node asks to be left out of layouts.</summary>
    public static bool IsIgnored(RectTransform rt)
    {
        var comps = rt.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true }) return true;
        return false;
    }

    private static float Get(RectTransform rt, Property property, float fallback)
    {
        var value = fallback;
        var priority = int.MinValue;
        var comps = rt.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement element || !comps[i].IsActiveAndEnabled) continue;
            var v = property switch
            {
                Property.MinWidth => element.MinWidth,
                Property.PreferredWidth => element.PreferredWidth,
                Property.FlexibleWidth => element.FlexibleWidth,
                Property.MinHeight => element.MinHeight,
                Property.PreferredHeight => element.PreferredHeight,
                _ => element.FlexibleHeight,
            };
            if (v < 0f) continue;
            if (element.LayoutPriority > priority)
            {
                priority = element.LayoutPriority;
                value = v;
            }
            else if (element.LayoutPriority == priority && v > value)
            {
                value = v;
            }
        }
        return value;
    }
}
