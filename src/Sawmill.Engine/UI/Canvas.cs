using System.Numerics;

namespace Sawmill.Engine.UI;

/// <summary>
/// A drawing surface for the UI below it. A root canvas (one with no canvas above it) covers the window and is
/// scaled so that its width is <see cref="ReferenceWidth"/> units: the scale factor is window width / 1080, and its
/// height follows the window's aspect. A nested canvas draws inline with its parent unless it overrides sorting,
/// in which case it is drawn in its own slot by <see cref="SortingOrder"/>. Disabling a canvas hides its subtree
/// from drawing and from the pointer while the objects stay active. A root canvas's own placement (position, scale,
/// size) is driven by the window: keep it at the scene root and do not move it.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;

    /// <summary>Nested canvases only: draw in its own slot by <see cref="SortingOrder"/> rather than inline.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Higher draws later (on top). Ties are broken by hierarchy order.</summary>
    public int SortingOrder { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => FindCanvasAbove(Transform.Parent);

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => UiSystem.Get(Runtime).ScaleFactor;

    /// <summary>Sorting order this canvas draws with: its own when it is a sorting root, else its parent's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            var c = this;
            while (!c.OverrideSorting && c.ParentCanvas is { } p) c = p;
            return c.SortingOrder;
        }
    }

    protected internal override void Awake()
    {
        if (Transform is not RectTransform rt)
        {
            Runtime.ReportException(new InvalidOperationException($"Canvas on '{Name}' needs a RectTransform; it is disabled."), "UI setup");
            Enabled = false;
            return;
        }
        if (rt.Canvas == null) rt.Canvas = this;
    }

    protected internal override void OnEnable()
    {
        if (Transform is not UI.RectTransform) return;
        var ui = UiSystem.Get(Runtime);
        ui.RegisterCanvas(this);
        if (IsRootCanvas) ApplyScreen(ui.ScreenWidth, ui.ScreenHeight, ui.ScaleFactor);
    }

    protected internal override void OnDisable() => UiSystem.Get(Runtime).UnregisterCanvas(this);

    protected internal override void OnDestroy()
    {
        if (Transform is RectTransform rt && rt.Canvas == this) rt.Canvas = null;
    }

    /// <summary>Places a root canvas over the window: centred, Y flipped so that canvas space is Y-up.</summary>
    internal void ApplyScreen(int width, int height, float scale)
    {
        var rt = RectTransform;
        // The transform's setters always mark the subtree changed, so write only what differs.
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        var flip = new Vector3(scale, -scale, 1f);
        if (rt.LocalScale != flip) rt.LocalScale = flip;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(width / scale, height / scale);
        rt.AnchoredPosition = new Vector2(width * 0.5f, height * 0.5f);
    }

    internal static Canvas? FindCanvasAbove(Transform? start)
    {
        for (var t = start; t != null; t = t.Parent)
            if (t is RectTransform { Canvas: { IsAlive: true } c }) return c;
        return null;
    }
}
