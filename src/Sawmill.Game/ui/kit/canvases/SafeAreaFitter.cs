using Sawmill.Engine;
using Sawmill.Engine.UI;

namespace Kelvane.Gui;

/// <summary>Which devices a <see cref="SafeAreaFitter"/> works on.</summary>
public enum TargetPlatforms
{
    All = 0,
    Android = 1,
    IOS = 2,
}

/// <summary>Fits its node to the device's safe area every frame, optionally on one axis only.</summary>
public sealed class SafeAreaFitter : Component
{
    private RectTransform? _rectTransform;
    private Rect _lastSafeArea;

    public TargetPlatforms Platforms { get; set; } = TargetPlatforms.All;

    public bool FitHorizontaly { get; set; } = true;

    public bool FitVerticaly { get; set; } = true;

    /// <summary>The desktop plays the phone's part: the fitter works for <c>All</c> and <c>Android</c>.</summary>
    public static bool Applies(TargetPlatforms platforms) => platforms is TargetPlatforms.All or TargetPlatforms.Android;

    protected override void Update() => TryUpdateSafeArea();

    public void TryUpdateSafeArea()
    {
        _rectTransform ??= Transform as RectTransform;
        if (_rectTransform == null || !Applies(Platforms)) return;

        var safe = Screen.SafeArea;
        if (!FitHorizontaly) safe = new Rect(0f, safe.Y, Screen.Width, safe.Height);
        if (!FitVerticaly) safe = new Rect(safe.X, 0f, safe.Width, Screen.Height);
        if (safe == _lastSafeArea && _rectTransform.Rect == safe) return;
        _lastSafeArea = safe;
        SafeAreaAnchors.Apply(_rectTransform, safe);
    }
}
