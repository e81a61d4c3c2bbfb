using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui;

public enum UiScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
    ConstantPhysicalSize = 2,
}

/// <summary>
/// How a canvas wants to be scaled. The engine scales every root canvas by the window width over 1080 itself; the
/// scaler records that factor, for the parts that read it, when its canvas starts.
/// </summary>
public sealed class CanvasScaler : Component
{
    public UiScaleMode UiScaleMode { get; set; } = UiScaleMode.ConstantPixelSize;

    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(Canvas.ReferenceWidth, 1920f);
}
