using Sawmill.Engine;
using Sawmill.Engine.Rendering;
using Sawmill.Engine.UI;

namespace Kelvane.Drovanel.UI;

/// <summary>
/// Widens a camera's view in short windows. The HUD is laid out in its <see cref="HudFrame"/> there, so its top and
/// bottom rows take a larger share of the window than in portrait and would cover the ends of a view framed for
/// portrait; the view shrinks by the ratio of the free bands between the rows.
/// </summary>
public sealed class WideWindowFieldOfView : ScreenFollower
{
    /// <summary>The canvas height of the portrait window the view is framed for.</summary>
    public const float PortraitHeight = 1920f;

    public float PortraitFieldOfView { get; set; } = 50f;

    /// <summary>Canvas units the HUD's top and bottom rows take together.</summary>
    public float RowsHeight { get; set; }

    /// <summary>The frame the HUD over this view is laid out in.</summary>
    public HudFrame Frame { get; set; } = HudFrame.Stacked;


    protected override void OnScreenChanged()
    {
        if (Ui == null || GetComponent<Camera>() is not { } camera) return;
        camera.FieldOfView = FieldOfViewFor(Ui);
    }

    public float FieldOfViewFor(UiSystem ui)
    {
        // The HUD's frame: the canvas height, or the taller frame HudFit scales down into a short canvas.
        var frame = ui.ScreenHeight / ui.ScaleFactor / Frame.ScaleFor(ui);
        var shrink = (1f - RowsHeight / frame) / (1f - RowsHeight / PortraitHeight);
        if (!(shrink < 1f) || shrink <= 0f) return PortraitFieldOfView;
        var half = MathF.Tan(PortraitFieldOfView * MathF.PI / 360f) / shrink;
        return MathF.Atan(half) * 360f / MathF.PI;
    }
}
