using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// The frame, in canvas units, a screen's content is laid out for at the least. The canvas is always 1080 units wide,
/// so a landscape window leaves it only about 600 units tall; content is then scaled down into a frame of at least
/// <see cref="MinHeight"/>, widened to the window's shape. That would shrink it below its size in a portrait window,
/// so a frame with a <see cref="MinPixelsPerUnit"/> is made shorter instead, as far as the layout lets it: down to
/// <see cref="WideMinHeight"/>, and only while the frame stays <see cref="WideWidth"/> wide, where the layout's side
/// columns stand beside its centre column rather than above and below it.
/// </summary>
public readonly record struct HudFrame(float MinHeight, float WideMinHeight = 0f, float WideWidth = 0f, float MinPixelsPerUnit = 0f)
{
    public const float DefaultMinHeight = 1400f;

    /// <summary>Content whose rows stack at every width: dialogs, and what floats over the 3D views.</summary>
    public static HudFrame Stacked => new(DefaultMinHeight);

    /// <summary>The frame's height in a window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public float HeightFor(float width, float height)
    {
        if (MinPixelsPerUnit <= 0f || WideMinHeight <= 0f || WideMinHeight >= MinHeight || width <= 0f) return MinHeight;
        var keepsPixels = height / MinPixelsPerUnit;
        // The frame has the window's shape, so this is the height at which it is WideWidth wide.
        var keepsColumns = WideWidth * height / width;
        return MathF.Min(MinHeight, MathF.Max(keepsPixels, MathF.Max(WideMinHeight, keepsColumns)));
    }

    /// <summary>The scale content gets in this window: 1 in portrait, less where the canvas is shorter than the frame.</summary>
    public float ScaleFor(UiSystem ui) => ScaleFor(ui.ScreenWidth, ui.ScreenHeight);

    public float ScaleFor(float width, float height)
    {
        var canvasHeight = width > 0f ? height * Canvas.ReferenceWidth / width : 0f;
        return canvasHeight > 0f ? MathF.Min(1f, canvasHeight / HeightFor(width, height)) : 1f;
    }
}

/// <summary>Scales its node into the <see cref="Frame"/> of short windows; portrait windows are untouched.</summary>
public sealed class HudFit : ScreenFollower
{
    public const float DefaultMinHeight = HudFrame.DefaultMinHeight;

    public HudFrame Frame { get; set; } = HudFrame.Stacked;

    public float Scale { get; private set; } = 1f;

    /// <summary>After the node took the window's new size; widgets placed against its edges follow from here.</summary>
    public event Action? Changed;


    /// <summary>The scale of content in the stacked frame.</summary>
    public static float ScaleFor(UiSystem ui) => HudFrame.Stacked.ScaleFor(ui);

    protected override void OnScreenChanged()
    {
        if (Ui == null || Transform is not RectTransform rect) return;
        Scale = Frame.ScaleFor(Ui);
        // Stretched over the parent at 1 / scale of its size, centred, so that scaled it covers the parent exactly.
        var grow = 1f / Scale - 1f;
        rect.AnchorMin = new Vector2(-grow / 2f);
        rect.AnchorMax = new Vector2(1f + grow / 2f);
        rect.Pivot = new Vector2(0.5f);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        rect.LocalScale = new Vector3(Scale, Scale, 1f);
        Changed?.Invoke();
    }
}
