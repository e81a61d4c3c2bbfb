using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// Keeps a screen's content usable in short windows. The canvas is always 1080 units wide, so a landscape window
/// leaves it only about 600 units tall; below <see cref="MinHeight"/> the content is scaled down uniformly and
/// widened to span the canvas again, so that the top and bottom rows never overlap. Portrait windows are untouched.
/// </summary>
public sealed class HudFit : Component
{
    private UiSystem? _ui;

    /// <summary>The canvas height, in units, the content is laid out for at the least.</summary>
    public const float DefaultMinHeight = 1400f;

    public float MinHeight { get; set; } = DefaultMinHeight;

    public float Scale { get; private set; } = 1f;

    protected override void OnEnable()
    {
        _ui = UiSystem.Get(Runtime);
        _ui.ScreenChanged += Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_ui != null) _ui.ScreenChanged -= Apply;
    }

    /// <summary>The scale a window's content gets: 1 in portrait, less where the canvas is shorter than <paramref name="minHeight"/>.</summary>
    public static float ScaleFor(UiSystem ui, float minHeight = DefaultMinHeight)
    {
        var canvasHeight = ui.ScreenHeight / ui.ScaleFactor;
        return canvasHeight > 0f ? MathF.Min(1f, canvasHeight / minHeight) : 1f;
    }

    private void Apply()
    {
        if (_ui == null || Transform is not RectTransform rect) return;
        Scale = ScaleFor(_ui, MinHeight);
        // Stretched over the parent at 1 / scale of its size, centred, so that scaled it covers the parent exactly.
        var grow = 1f / Scale - 1f;
        rect.AnchorMin = new Vector2(-grow / 2f);
        rect.AnchorMax = new Vector2(1f + grow / 2f);
        rect.Pivot = new Vector2(0.5f);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        rect.LocalScale = new Vector3(Scale, Scale, 1f);
    }
}
