using System.Numerics;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.UI;
using Sawmill.Services.Consent;

namespace Sawmill.Game.Sdk.Consent;

/// <summary>
/// The privacy pop-up: the texts that fit the consent state, the two document links and Continue, in a portrait
/// or a landscape layout chosen again on every change of the window. The canvas is always 1080 units wide, so its
/// width in units cannot tell the shapes apart: the landscape layout is taken when the safe area is at least as
/// wide as it is tall and at least <see cref="LandscapeStartWidth"/> pixels (at the screen's scale) wide.
/// </summary>
public sealed class PrivacyPolicyController : Component
{
    private readonly CompositeDisposable _buttonHandlers = new();
    private IScreenOrientationService? _screenOrientationService;
    private IPrivacyPolicyService? _privacyPolicyService;
    private ScreenUtility? _screenUtility;
    private PrivacyPolicyTexts? _privacyPolicyTexts;
    private PrivacyWindowView? _currentActiveWindow;

    /// <summary>The rectangle over the safe area, which both layouts fill.</summary>
    public RectTransform SafeAreaRect { get; set; } = null!;

    public int LandscapeStartWidth { get; set; } = 481;

    public PrivacyWindowView PortraitWindow { get; set; } = null!;

    public PrivacyWindowView LandscapeWindow { get; set; } = null!;

    /// <summary>The icon when the settings name no picture of the game's own.</summary>
    public Sprite? DefaultIcon { get; set; }

    public PrivacyWindowView? CurrentWindow => _currentActiveWindow;

    /// <summary>Which layout a safe area of this many pixels takes.</summary>
    public static bool IsLandscape(float safeWidth, float safeHeight, float screenScale, int landscapeStartWidth) =>
        safeWidth >= safeHeight && safeWidth / (screenScale > 0f ? screenScale : 1f) >= landscapeStartWidth;

    protected override void Awake()
    {
        var locator = Quorvent.ServiceLocator;
        _privacyPolicyService = locator.Resolve<IPrivacyPolicyService>();
        _privacyPolicyTexts = locator.Resolve<PrivacyPolicyTexts>() ?? PrivacyPolicyDefaults.Create();
        _screenOrientationService = locator.Resolve<IScreenOrientationService>();
        _screenUtility = locator.Resolve<ScreenUtility>();
        if (_screenOrientationService != null)
        {
            _screenOrientationService.OnOrientationChanged += OnOrientationChanged;
            _screenOrientationService.OnScreenSizeChanged += OnScreenSizeChanged;
        }
        // The window the canvas follows, which tests and the desktop size directly.
        UiSystem.Get(Runtime).ScreenChanged += Layout;

        var description = DescriptionFor(_privacyPolicyService, _privacyPolicyTexts);
        var icon = IconFromSettings() ?? DefaultIcon;
        foreach (var window in new[] { PortraitWindow, LandscapeWindow })
        {
            window.SetTexts(_privacyPolicyTexts, description);
            window.SetIcon(icon);
            window.SetShown(false);
        }
        Layout();
        // A preset taps Continue as the pop-up opens, so the start-up waits no frame for it.
        if (QuorventCore.Current.Environment.ConsentPreset != ConsentPreset.Ask) OnAcceptClicked();
    }

    protected override void OnDestroy()
    {
        if (_screenOrientationService != null)
        {
            _screenOrientationService.OnOrientationChanged -= OnOrientationChanged;
            _screenOrientationService.OnScreenSizeChanged -= OnScreenSizeChanged;
        }
        UiSystem.Get(Runtime).ScreenChanged -= Layout;
        _buttonHandlers.Dispose();
    }

    /// <summary>The safe area, the layout for its shape, and the panel's size in it.</summary>
    public void Layout()
    {
        var ui = UiSystem.Get(Runtime);
        float width = ui.ScreenWidth, height = ui.ScreenHeight;
        var insets = _screenUtility?.GetScreenInsets() ?? Insets.Zero;
        SafeAreaRect.AnchorMin = new Vector2(Math.Abs(insets.Left / width), Math.Abs(insets.Bottom / height));
        SafeAreaRect.AnchorMax = new Vector2(1f - Math.Abs(insets.Right / width), 1f - Math.Abs(insets.Top / height));
        SafeAreaRect.SizeDelta = Vector2.Zero;
        SafeAreaRect.AnchoredPosition = Vector2.Zero;

        var safe = new Vector2(width - insets.Left - insets.Right, height - insets.Top - insets.Bottom);
        var scale = _screenUtility?.GetScreenScale() ?? 1f;
        var chosen = IsLandscape(safe.X, safe.Y, scale, LandscapeStartWidth) ? LandscapeWindow : PortraitWindow;
        if (chosen != _currentActiveWindow)
        {
            _buttonHandlers.Clear();
            _currentActiveWindow?.SetShown(false);
            _currentActiveWindow = chosen;
            chosen.SetShown(true);
            chosen.AcceptButton.OnClick.Subscribe(this, static (_, c) => c.OnAcceptClicked()).AddTo(_buttonHandlers);
            chosen.PrivacyLinkButton.OnClick.Subscribe(this, static (_, c) => c._privacyPolicyService?.OpenPrivacyPolicyLink()).AddTo(_buttonHandlers);
            chosen.TermsLinkButton.OnClick.Subscribe(this, static (_, c) => c._privacyPolicyService?.OpenTermsOfUseLink()).AddTo(_buttonHandlers);
        }
        chosen.UpdateSize(safe / ui.ScaleFactor);
    }

    /// <summary>Continue: the terms and the policy are accepted, and the coming consent form with them while one is due.</summary>
    public void OnAcceptClicked()
    {
        if (_privacyPolicyService == null) return;
        _privacyPolicyService.AcceptPrivacyPolicy();
        if (_privacyPolicyService.IsTcfGdprNeeded) _privacyPolicyService.AcceptTcfPrivacyPolicy();
    }

    private void OnOrientationChanged(ScreenOrientation orientation) => Layout();

    private void OnScreenSizeChanged(Vector2 size) => Layout();

    private static string DescriptionFor(IPrivacyPolicyService? service, PrivacyPolicyTexts texts)
    {
        if (service == null || !service.IsTcfGdprNeeded) return texts.DefaultDescription;
        return service.IsGdprAccepted ? texts.DefaultToTcfDescription : texts.TcfDescription;
    }

    private Sprite? IconFromSettings()
    {
        var name = Quorvent.Settings.AppIconTexture;
        return string.IsNullOrEmpty(name) ? null : UiSystem.Get(Runtime).Sprites.Get(name);
    }
}
