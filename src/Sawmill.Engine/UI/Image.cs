namespace Sawmill.Engine.UI;

/// <summary>
/// A sprite or a plain colour over the node's rect: whole (Simple), nine-sliced by the sprite's borders (Sliced), or
/// partly filled (Filled: horizontal, vertical or radial). Its preferred layout size is the sprite's native size.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private FillOrigin _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private float _borderScale = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set => SetField(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => SetField(ref _fillMethod, value);
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => SetField(ref _fillOrigin, value);
    }

    /// <summary>0..1; only used by <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => SetField(ref _fillAmount, MathUtil.Clamp01(float.IsNaN(value) ? 0f : value));
    }

    /// <summary>Radial fills only: sweep clockwise as seen on screen.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => SetField(ref _fillClockwise, value);
    }

    /// <summary>Sliced only: false leaves the middle empty (a frame).</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => SetField(ref _fillCenter, value);
    }

    /// <summary>Sliced only: multiplies the border size, so one panel sprite serves several corner radii.</summary>
    public float BorderScale
    {
        get => _borderScale;
        set => SetField(ref _borderScale, value > 0f ? value : 1f);
    }

    /// <summary>Sizes the rect to the sprite's native size (no sprite: unchanged).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        var size = _sprite.NativeSize;
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    protected override Sprite? MeshSprite => _sprite;

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        switch (_type)
        {
            case ImageType.Sliced when _sprite is { Border.IsZero: false }:
                ImageGeometry.Sliced(mesh, rect, _sprite, _borderScale, _fillCenter, Color);
                break;
            case ImageType.Filled:
                ImageGeometry.Filled(mesh, rect, _fillMethod, _fillOrigin, _fillAmount, _fillClockwise, Color);
                break;
            default:
                ImageGeometry.Simple(mesh, rect, Color);
                break;
        }
    }

    // ----- layout -----

    public float MinWidth => _type == ImageType.Sliced && _sprite != null ? (_sprite.Border.Left + _sprite.Border.Right) * _borderScale / _sprite.PixelsPerUnit : 0f;
    public float MinHeight => _type == ImageType.Sliced && _sprite != null ? (_sprite.Border.Bottom + _sprite.Border.Top) * _borderScale / _sprite.PixelsPerUnit : 0f;
    public float PreferredWidth => _sprite?.NativeSize.X ?? 0f;
    public float PreferredHeight => _sprite?.NativeSize.Y ?? 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }
}
