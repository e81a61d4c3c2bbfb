/*
 * Fits a list of layout rectangles inside the screen insets, converting pixels to canvas units.
 * Awake gathers the rectangles and looks up the screen utility and the orientation service,
 * subscribing to the binding of whichever is missing. Enabling, disabling, an orientation change
 * or a late screen utility then leads to ApplyInsets, which chooses the insets and leaves the
 * arithmetic to the static Apply.
 */
using System.Numerics;
using Sawmill.Engine;

namespace Sawmill.Game.Sdk;

public enum InsetsType
{
    /// <summary>The safe-area insets.</summary>
    All = 0,
    /// <summary>
    /// ScreenUtility reports these insets as zero, so the rectangles keep their full stretched
    /// size.
    /// </summary>
    SystemBars = 1,
}

/// <summary>Shrinks stretched layout rectangles to inside the screen insets, again after every orientation change.</summary>
public sealed class CanvasSafeAreaApplier : Component
{
    /// <summary>
    /// Non-null copy taken once in Awake; rectangles added to SafeAreaTransforms later are not
    /// fitted.
    /// </summary>
    private readonly List<ILayoutRect> _safeAreaTransforms = new();
    private ICanvasScale? _canvas;
    private ScreenUtility? _screenUtility;
    private IScreenOrientationService? _orientationService;

    public InsetsType InsetsType { get; set; }

    /// <summary>The rectangles to fit; set by the view's template before the component wakes.</summary>
    public List<ILayoutRect?> SafeAreaTransforms { get; } = new();

    protected override void Awake()
    {
        _canvas = GetComponent<ICanvasScale>();
        foreach (var rect in SafeAreaTransforms)
        {
            if (rect != null) _safeAreaTransforms.Add(rect);
        }

        var locator = Quorvent.ServiceLocator;
        _screenUtility = locator.Resolve<ScreenUtility>();
        if (_screenUtility == null) locator.SubscribeToBind<ScreenUtility>(OnScreenUtilityBound);
        _orientationService = locator.Resolve<IScreenOrientationService>();
        if (_orientationService == null) locator.SubscribeToBind<IScreenOrientationService>(OnOrientationServiceBound);
    }

    protected override void OnEnable()
    {
        ApplyInsets();
        if (_orientationService != null) _orientationService.OnOrientationChanged += OnOrientationChanged;
    }

    protected override void OnDisable()
    {
        ApplyInsets();
        if (_orientationService != null) _orientationService.OnOrientationChanged -= OnOrientationChanged;
    }

    private void OnOrientationChanged(ScreenOrientation orientation) => ApplyInsets();

    private void OnScreenUtilityBound(IBindInfo<ScreenUtility> binding)
    {
        _screenUtility = binding.Resolve();
        if (IsActiveAndEnabled) ApplyInsets();
    }

    private void OnOrientationServiceBound(IBindInfo<IScreenOrientationService> binding)
    {
        _orientationService = binding.Resolve();
        // OnEnable found no service to subscribe to, so an enabled component catches up here; a
        // disabled one subscribes at its next OnEnable.
        if (IsActiveAndEnabled && _orientationService != null) _orientationService.OnOrientationChanged += OnOrientationChanged;
    }

    private void ApplyInsets()
    {
        if (_screenUtility == null || _canvas == null) return;
        var insets = InsetsType == InsetsType.SystemBars ? _screenUtility.GetSystemBarsInsets() : _screenUtility.GetScreenInsets();
        Apply(insets, _canvas.ScaleFactor, _safeAreaTransforms);
    }

    internal static void Apply(Insets insets, float scaleFactor, IReadOnlyList<ILayoutRect> rects)
    {
        // A zero or negative scale counts as 1, which keeps the divisions below finite.
        var s = scaleFactor > 0 ? scaleFactor : 1f;
        // Left 100, right 0, top 0, bottom 40 at scale 2 give a size delta of (-50, -20) and a
        // position of (25, 10): the rectangle shrinks by the sum of opposite insets and shifts by
        // half their difference.
        var sizeDelta = new Vector2(-(insets.Left + insets.Right) / s, -(insets.Top + insets.Bottom) / s);
        var position = new Vector2((insets.Left - insets.Right) * 0.5f / s, (insets.Bottom - insets.Top) * 0.5f / s);
        foreach (var rect in rects)
        {
            rect.SizeDelta = sizeDelta;
            rect.AnchoredPosition = position;
        }
    }
}
