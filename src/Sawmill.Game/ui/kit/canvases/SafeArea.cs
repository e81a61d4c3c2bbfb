using System.Numerics;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.UI;

namespace Kelvane.Gui;

internal static class SafeAreaAnchors
{
    /// <summary>Anchors that fit a node to <paramref name="safe"/> (pixels, origin bottom-left) on a W × H screen.</summary>
    public static (Vector2 Min, Vector2 Max) For(Rect safe, float width, float height) =>
        (new Vector2(safe.X / width, safe.Y / height), new Vector2((safe.X + safe.Width) / width, (safe.Y + safe.Height) / height));

    public static void Apply(RectTransform panel, Rect safe)
    {
        if (Screen.Width <= 0 || Screen.Height <= 0) return;
        var (min, max) = For(safe, Screen.Width, Screen.Height);
        panel.AnchorMin = min;
        panel.AnchorMax = max;
    }
}

/// <summary>Fits its panel to the device's safe area once, at the end of the first frame.</summary>
public sealed class SafeArea : Component
{
    private RectTransform? _panel;

    public Rect SafeAreaRect { get; private set; }

    protected override void Awake()
    {
        _panel = Transform as RectTransform;
        if (_panel != null) return;
        EngineLog.Error("Cannot apply safe area - no RectTransform found on " + Name);
        SceneObject.Destroy(SceneObject);
    }

    protected override void Start()
    {
        if (_panel != null) FitAtEndOfFrame(_panel).Forget();
    }

    private async Task FitAtEndOfFrame(RectTransform panel)
    {
        await Frames.EndOfFrame();
        if (!Alive(panel)) return;
        SafeAreaRect = Screen.SafeArea;
        SafeAreaAnchors.Apply(panel, SafeAreaRect);
    }
}
