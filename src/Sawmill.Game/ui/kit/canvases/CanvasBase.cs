using System.Numerics;
using Kelvane.Modules.Utilities.Logger;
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

/// <summary>A persistent canvas with its scaler, scaled by the screen width against 1080 pixels.</summary>
public abstract class CanvasBase : Component
{
    public const float ReferenceWidth = 1080f;

    private CanvasScaler? _canvasScaler;
    private RectTransform? _canvasTransform;

    public Canvas? CanvasObject { get; private set; }

    public RectTransform CanvasRectTransform => _canvasTransform ??= (RectTransform)Transform;

    public Rect CanvasRect => CanvasRectTransform.Rect;

    protected CanvasScaler? Scaler => _canvasScaler ??= GetComponent<CanvasScaler>();

    /// <summary>Nothing reads it; the static and dynamic canvases keep a constant pixel size.</summary>
    public virtual UiScaleMode GetUiScaleMode() => UiScaleMode.ConstantPixelSize;

    protected override void Awake()
    {
        _canvasTransform = Transform as RectTransform;
        _canvasScaler = GetComponent<CanvasScaler>();
        CanvasObject = GetComponent<Canvas>();
        if (_canvasScaler == null)
        {
            KvxLog.LogError("No CanvasScaler found");
            return;
        }
        SceneObject.MarkPersistent();
    }

    protected override void Start()
    {
        if (_canvasScaler is { UiScaleMode: UiScaleMode.ConstantPixelSize } scaler)
            scaler.ScaleFactor = Screen.Width / ReferenceWidth;
    }
}
