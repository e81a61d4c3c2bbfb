/*
 * Finds the canvas and its scaler in Awake, makes the object persistent, and in Start writes the
 * width-based factor into the scaler. A subclass that overrides Awake has to call the base
 * version, or CanvasObject stays null.
 */
using System.Numerics;
using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui;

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
        // Without a scaler the object is not marked persistent, though CanvasObject is already
        // set.
        if (_canvasScaler == null)
        {
            KvxLog.LogError("No CanvasScaler found");
            return;
        }
        SceneObject.MarkPersistent();
    }

    protected override void Start()
    {
        // Computed once, so a later resize does not change it; a width of 1440 gives 1.33, and
        // other modes keep their factor.
        if (_canvasScaler is { UiScaleMode: UiScaleMode.ConstantPixelSize } scaler)
            scaler.ScaleFactor = Screen.Width / ReferenceWidth;
    }
}
