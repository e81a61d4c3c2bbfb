/*
 * Computes the size a row or column needs and then places its children, and lets a node shrink or
 * grow to its reported layout size. A LayoutGroup works in passes: the calculate calls fill a list
 * of children and a table of totals, and the set calls read both to position each child. The
 * horizontal calculation must come first because it alone collects the children, and each axis
 * must be calculated before it is set. The two concrete groups differ just in their main axis.
 * ContentSizeFitter keeps no totals and asks LayoutUtility for the size of its own node. Property
 * changes on either kind request a rebuild instead of moving anything at once.
 */
namespace Sawmill.Engine.UI;

/// <summary>Inner padding of a layout group in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Arranges the active children of its node in a row or a column. With "control size" on an axis the children
/// get sizes between their min and preferred (and share any extra space by flexibility); otherwise they keep their
/// own size and are only placed. "Force expand" makes every child flexible on that axis. Both are on by default.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    /// <summary>
    /// Refilled by CalculateLayoutInputHorizontal and reused by the other three passes, so a child
    /// added in between is not placed until the next calculation.
    /// </summary>
    private readonly List<RectTransform> _children = new();
    private Padding _padding;
    private float _spacing;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _controlWidth = true, _controlHeight = true, _expandWidth = true, _expandHeight = true;
    /// <summary>
    /// Indexed by axis * 3: slots 0 to 2 are horizontal and 3 to 5 vertical, both with padding
    /// included in min and preferred but not in flexible.
    /// </summary>
    private readonly float[] _totals = new float[6]; // min, preferred, flexible for each axis

    internal int ChildSignature;

    public Padding Padding { get => _padding; set => Set(ref _padding, value); }
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }
    public TextAnchor ChildAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }
    public bool ChildControlWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }
    public bool ChildControlHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }
    public bool ChildForceExpandWidth { get => _expandWidth; set => Set(ref _expandWidth, value); }
    public bool ChildForceExpandHeight { get => _expandHeight; set => Set(ref _expandHeight, value); }

    /// <summary>The axis the children are stacked along.</summary>
    protected abstract RectAxis MainAxis { get; }

    public RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => _totals[0];
    public float PreferredWidth => _totals[1];
    public float FlexibleWidth => _totals[2];
    public float MinHeight => _totals[3];
    public float PreferredHeight => _totals[4];
    public float FlexibleHeight => _totals[5];
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
        CollectChildren();
        CalculateAxis(RectAxis.Horizontal);
    }

    public void CalculateLayoutInputVertical() => CalculateAxis(RectAxis.Vertical);

    public void SetLayoutHorizontal() => SetAxis(RectAxis.Horizontal);
    public void SetLayoutVertical() => SetAxis(RectAxis.Vertical);

    protected internal override void OnEnable()
    {
        if (Transform is not RectTransform rt) return;
        rt.Ui.Layout.Register(this);
        rt.Ui.Layout.MarkForRebuild(rt);
    }

    /// <summary>
    /// The rebuild is requested after unregistering too, so that the layout around the node is
    /// worked out again without this group.
    /// </summary>
    protected internal override void OnDisable()
    {
        if (Transform is not RectTransform rt) return;
        rt.Ui.Layout.Unregister(this);
        rt.Ui.Layout.MarkForRebuild(rt);
    }

    /// <summary>A hash of which children take part, so that activating or moving one is noticed without a hook.</summary>
    internal int ComputeChildSignature()
    {
        // Multiplying by 31 makes the hash depend on order: ids 1 and 2 give 16370, swapped they
        // give 16400.
        var hash = 17;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // ActiveSelf keeps the hash unchanged when a parent is hidden or shown;
            // CollectChildren tests ActiveInHierarchy instead.
            if (child is not UI.RectTransform || !child.SceneObject.ActiveSelf) continue;
            hash = hash * 31 + child.SceneObject.InstanceId;
        }
        return hash;
    }

    private void CollectChildren()
    {
        _children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i) is RectTransform rt && rt.SceneObject.ActiveInHierarchy && !LayoutUtility.IsIgnored(rt))
                _children.Add(rt);
    }

    /// <summary>
    /// Sizes add up along the main axis, while across it the largest child decides. Three children
    /// preferring 50 with spacing 10 and padding 5 on both sides give 150 + 20 + 10 = 180 along,
    /// and 50 + 10 = 60 across.
    /// </summary>
    private void CalculateAxis(RectAxis axis)
    {
        var along = axis == MainAxis;
        var padding = axis == RectAxis.Horizontal ? _padding.Horizontal : _padding.Vertical;
        float min = 0, preferred = 0, flexible = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            ChildSizes(_children[i], axis, out var cMin, out var cPref, out var cFlex);
            if (along)
            {
                min += cMin;
                preferred += cPref;
                flexible += cFlex;
            }
            else
            {
                min = MathF.Max(min, cMin);
                preferred = MathF.Max(preferred, cPref);
                flexible = MathF.Max(flexible, cFlex);
            }
        }
        if (along && _children.Count > 1)
        {
            min += _spacing * (_children.Count - 1);
            preferred += _spacing * (_children.Count - 1);
        }
        var k = (int)axis * 3;
        _totals[k] = min + padding;
        // Keeps the preferred total from falling below the minimum, which SetAxis relies on when
        // it divides by their difference.
        _totals[k + 1] = MathF.Max(min, preferred) + padding;
        _totals[k + 2] = flexible;
    }

    private void SetAxis(RectAxis axis)
    {
        var size = axis == RectAxis.Horizontal ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var control = axis == RectAxis.Horizontal ? _controlWidth : _controlHeight;
        // The anchor value is read as a cell of a three-column grid, column for horizontal and row
        // for vertical: 5 gives 1 horizontally and 0.5 vertically.
        var alignment = AlignmentOnAxis(axis);
        var k = (int)axis * 3;

        if (axis == MainAxis)
        {
            float totalMin = _totals[k], totalPreferred = _totals[k + 1], totalFlexible = _totals[k + 2];
            var pos = axis == RectAxis.Horizontal ? _padding.Left : _padding.Top;
            var flexShare = 0f;
            var surplus = size - totalPreferred;
            // Extra space goes to flexible children in proportion: 100 spare over flexibilities 1
            // and 3 is 25 per unit, so they grow by 25 and 75. With no flexible child the whole
            // block is shifted by the alignment; padding is taken off first because StartOffset
            // adds it again.
            if (surplus > 0f)
            {
                if (totalFlexible > 0f) flexShare = surplus / totalFlexible;
                else pos = StartOffset(axis, totalPreferred - PaddingOn(axis), size);
            }
            // Places children between min and preferred when space is short: totals of 100 and 200
            // in a size of 150 give 0.5. Below the minimum it stays 0 and the children overflow.
            // Equal totals would divide by zero, hence the fixed 1.
            var t = totalMin == totalPreferred ? 1f : MathUtil.Clamp01((size - totalMin) / (totalPreferred - totalMin));
            for (var i = 0; i < _children.Count; i++)
            {
                var child = _children[i];
                ChildSizes(child, axis, out var cMin, out var cPref, out var cFlex);
                var childSize = MathUtil.Lerp(cMin, cPref, t) + cFlex * flexShare;
                Place(child, axis, pos, childSize, control, alignment);
                pos += childSize + _spacing;
            }
        }
        else
        {
            var inner = size - PaddingOn(axis);
            for (var i = 0; i < _children.Count; i++)
            {
                var child = _children[i];
                ChildSizes(child, axis, out var cMin, out var cPref, out var cFlex);
                // With size 100 and padding 10 in total, a flexible child gets 90, a rigid one
                // preferring 40 gets 40, and one with a minimum of 120 gets 120 and overflows.
                // Math.Clamp throws if its lower bound exceeds the upper, so the flexible limit is
                // raised to at least cMin.
                var space = Math.Clamp(inner, cMin, cFlex > 0f ? MathF.Max(cMin, size) : cPref);
                Place(child, axis, StartOffset(axis, space, size), space, control, alignment);
            }
        }
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the left or top edge: sized when controlled, else aligned inside its cell.</summary>
    private static void Place(RectTransform child, RectAxis axis, float pos, float cellSize, bool control, float alignment)
    {
        var edge = axis == RectAxis.Horizontal ? RectEdge.Left : RectEdge.Top;
        if (control)
        {
            child.SetInsetAndSizeFromParentEdge(edge, pos, cellSize);
            return;
        }
        // An uncontrolled child keeps its size and moves inside its cell: 60 wide in a cell of
        // 100, centred, starts 20 further in.
        var own = axis == RectAxis.Horizontal ? child.Rect.Width : child.Rect.Height;
        child.SetInsetAndSizeFromParentEdge(edge, pos + (cellSize - own) * alignment, own);
    }

    private void ChildSizes(RectTransform child, RectAxis axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == RectAxis.Horizontal ? _controlWidth : _controlHeight;
        var expand = axis == RectAxis.Horizontal ? _expandWidth : _expandHeight;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // Min equals preferred here, so a shortage of space cannot shrink an uncontrolled
            // child's cell.
            min = preferred = axis == RectAxis.Horizontal ? child.Rect.Width : child.Rect.Height;
            flexible = 0f;
        }
        // Applied after both branches, so an uncontrolled child can still get a larger cell to be
        // aligned in. A flexibility already above 1 is kept.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    /// <summary>Where content of <paramref name="required"/> size starts in the padded rect, by the child alignment.</summary>
    private float StartOffset(RectAxis axis, float required, float size)
    {
        // Size 200 with padding 10 on each side and 100 required leaves 80: centred content starts
        // at 10 + 40 = 50. A negative surplus moves the start back, so centred content overflows
        // both ways.
        var surplus = size - (required + PaddingOn(axis));
        var start = axis == RectAxis.Horizontal ? _padding.Left : _padding.Top;
        return start + surplus * AlignmentOnAxis(axis);
    }

    private float PaddingOn(RectAxis axis) => axis == RectAxis.Horizontal ? _padding.Horizontal : _padding.Vertical;

    /// <summary>0 at the left or top, 1 at the right or bottom.</summary>
    private float AlignmentOnAxis(RectAxis axis) => axis == RectAxis.Horizontal
        ? (int)_childAlignment % 3 * 0.5f
        : (int)_childAlignment / 3 * 0.5f;

    private void Set<T>(ref T field, T value)
    {
        // Assigning the same value returns early, so it costs no rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (IsAlive && Transform is RectTransform rt) rt.Ui.Layout.MarkForRebuild(rt);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Widths are summed with spacing, and the height follows the tallest child.
    /// </summary>
    protected override RectAxis MainAxis => RectAxis.Horizontal;
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override RectAxis MainAxis => RectAxis.Vertical;
}

/// <summary>
/// Unconstrained is the zero value, so a new fitter leaves its node alone on both axes until a mode
/// is set.
/// </summary>
public enum FitMode : byte { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own node to the layout size its elements report (a list's content to its group, a tag to its text).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    private FitMode _horizontalFit, _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set => Set(ref _horizontalFit, value); }
    public FitMode VerticalFit { get => _verticalFit; set => Set(ref _verticalFit, value); }

    public void SetLayoutHorizontal() => Fit(RectAxis.Horizontal, _horizontalFit);
    public void SetLayoutVertical() => Fit(RectAxis.Vertical, _verticalFit);

    protected internal override void OnEnable() => MarkDirty();
    protected internal override void OnDisable() => MarkDirty();

    private void Fit(RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        // Reads the sizes reported for this same node, so a group beside the fitter must have
        // calculated this axis beforehand.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (IsAlive && Transform is RectTransform rt) rt.Ui.Layout.MarkForRebuild(rt);
    }
}
