using System.Numerics;

namespace Sawmill.Engine.UI;

public enum HorizontalWrapMode : byte { Wrap, Overflow }

public enum VerticalWrapMode : byte { Overflow, Truncate }

/// <summary>
/// Text in the node's rect: font size in canvas units per em, alignment, wrapping, optional shrink-to-fit. The
/// layout comes from the font file's own metrics, so it is the same headless and in the window; the text scales and
/// turns with its node. Not a raycast target unless asked.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    // Scratch for measuring, not state of any runtime: one per thread is enough and needs no lookup.
    [ThreadStatic] private static TextLayout? t_measure;

    private readonly TextLayout _layout = new();
    private string _text = string.Empty;
    private UiFont? _font;
    private float _fontSize = 36f;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private HorizontalWrapMode _horizontalWrap;
    private VerticalWrapMode _verticalWrap;
    private float _lineSpacing = 1f;
    private bool _autoSize;
    private float _minFontSize = 12f;
    private float _maxFontSize = 72f;

    private bool _layoutDirty = true;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _preferredHeightWidth = float.NaN;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => SetShaping(ref _text, value ?? string.Empty);
    }

    public UiFont Font
    {
        get => _font ?? UiFont.Default;
        set => SetShaping(ref _font, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => SetShaping(ref _fontSize, value > 0f ? value : 1f);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => SetPlacement(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalWrap
    {
        get => _horizontalWrap;
        set => SetShaping(ref _horizontalWrap, value);
    }

    public VerticalWrapMode VerticalWrap
    {
        get => _verticalWrap;
        set => SetPlacement(ref _verticalWrap, value);
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetShaping(ref _lineSpacing, value);
    }

    /// <summary>Shrinks (or grows) the font between the min and max sizes to the largest that fits the rect.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set => SetPlacement(ref _autoSize, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => SetPlacement(ref _minFontSize, MathF.Max(1f, value));
    }

    public float MaxFontSize
    {
        get => _maxFontSize;
        set => SetPlacement(ref _maxFontSize, MathF.Max(1f, value));
    }

    /// <summary>Lines and glyphs placed in the current rect, laid out again first when something changed.</summary>
    public TextLayout Layout
    {
        get
        {
            if (_layoutDirty) RebuildLayout();
            return _layout;
        }
    }

    /// <summary>Width of the widest line at <see cref="FontSize"/> without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_preferredWidth < 0f)
            {
                var m = t_measure ??= new TextLayout();
                m.Build(_text, Font, _fontSize, float.PositiveInfinity, _lineSpacing);
                _preferredWidth = m.Width;
            }
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text at <see cref="FontSize"/>, wrapped at the current width when wrapping is on.</summary>
    public float PreferredHeight
    {
        get
        {
            var width = WrapWidth(RectTransform.Rect.Width);
            if (_preferredHeight < 0f || !width.Equals(_preferredHeightWidth))
            {
                var m = t_measure ??= new TextLayout();
                m.Build(_text, Font, _fontSize, width, _lineSpacing);
                _preferredHeight = m.Height;
                _preferredHeightWidth = width;
            }
            return _preferredHeight;
        }
    }

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect) { }

    internal override void Draw(UiDrawList list, float alpha, bool hasClip, Rect clip)
    {
        var layout = Layout;
        if (layout.Glyphs.IsEmpty) return;
        var rect = RectTransform.Rect;
        // Layout space is Y-down from the rect's top-left; local space is Y-up.
        var toLocal = new Matrix3x2(1f, 0f, 0f, -1f, rect.XMin, rect.YMax);
        var color = Color * StateTint;
        list.AddText(this, toLocal * RectTransform.WorldMatrix2D, color with { A = color.A * alpha }, hasClip, clip);
    }

    internal override void OnRectChanged()
    {
        base.OnRectChanged();
        _layoutDirty = true;
    }

    private float WrapWidth(float rectWidth) =>
        _horizontalWrap == HorizontalWrapMode.Wrap ? MathF.Max(0f, rectWidth) : float.PositiveInfinity;

    private void RebuildLayout()
    {
        _layoutDirty = false;
        var rect = RectTransform.Rect;
        var font = Font;
        var wrap = WrapWidth(rect.Width);
        var size = _fontSize;
        if (_autoSize) size = FitSize(font, rect, wrap);
        _layout.Build(_text, font, size, wrap, _lineSpacing);
        _layout.Align(rect.Width, rect.Height, _alignment, _verticalWrap == VerticalWrapMode.Truncate);
    }

    /// <summary>Largest size in [min, max] (to a tenth of a unit) whose lines fit the rect; the min when none does.</summary>
    private float FitSize(UiFont font, Rect rect, float wrap)
    {
        float lo = MathF.Min(_minFontSize, _maxFontSize), hi = _maxFontSize;
        if (Fits(font, hi, rect, wrap)) return hi;
        while (hi - lo > 0.1f)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(font, mid, rect, wrap)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private bool Fits(UiFont font, float size, Rect rect, float wrap)
    {
        _layout.Build(_text, font, size, wrap, _lineSpacing);
        return _layout.Width <= rect.Width + 0.01f && _layout.Height <= rect.Height + 0.01f;
    }

    /// <summary>A change of what the text measures: layout, preferred size and the layout around it.</summary>
    private void SetShaping<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _layoutDirty = true;
        _preferredWidth = -1f;
        _preferredHeight = -1f;
        SetLayoutDirty();
    }

    private void SetPlacement<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _layoutDirty = true;
    }
}
