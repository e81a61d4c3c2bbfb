using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>
/// Fits its node to the window's safe area. Put it on a full-screen child of a root canvas; the screens that must
/// avoid notches go inside it.
/// </summary>
public sealed class SafeAreaFitter : Component
{
    private UiSystem? _ui;

    protected internal override void OnEnable()
    {
        _ui = UiSystem.Get(Runtime);
        _ui.ScreenChanged += Apply;
        Apply();
    }

    protected internal override void OnDisable()
    {
        if (_ui != null) _ui.ScreenChanged -= Apply;
    }

    private void Apply()
    {
        if (_ui == null || Transform is not RectTransform rt) return;
        float w = _ui.ScreenWidth, h = _ui.ScreenHeight;
        var insets = _ui.SafeAreaInsets;
        // Canvas space is Y-up, so the bottom inset sets the lower anchor.
        rt.AnchorMin = new Vector2(insets.Left / w, insets.Bottom / h);
        rt.AnchorMax = new Vector2(1f - insets.Right / w, 1f - insets.Top / h);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}
