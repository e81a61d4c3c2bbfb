using System.Numerics;
using Sawmill.Engine;
using Sawmill.Services.WebView;

namespace Sawmill.Game.Sdk;

/// <summary>
/// Shows a web page inside the application, in the platform's web view over the whole window less the system bars,
/// under a white toolbar with back, forward and "CLOSE". One page at a time: a second one is refused while the first
/// is open. The address is remembered only once a page really opens, so the open page's messages always name it.
/// </summary>
public sealed class InAppWebPresenter : Component, IWebPresenter, IWebView
{
    public const string CloseButtonText = "CLOSE";
    public const float ShowDuration = 0.4f;

    private IPlatformWebView? _presenter;
    private IScreenOrientationService? _screenOrientationService;
    private ScreenUtility? _screenUtility;
    private bool _isWebViewActive;
    private string _url = string.Empty;

    public event Action? OnShowed;

    public event Action? OnClosed;

    /// <summary>Makes the view; set by the installer.</summary>
    public IWebViewFactory? Factory { get; set; }

    public bool IsWebViewActive => _isWebViewActive;

    /// <summary>The address being shown; empty while no page is open.</summary>
    public string Url => _url;

    /// <summary>The view now open, if any.</summary>
    public IPlatformWebView? View => _presenter;

    public void Show(string url)
    {
        if (_isWebViewActive)
        {
            Quorvent.Logger.LogInfo("Can't open url '" + url + "', cause web view already displayed!");
            return;
        }
        if (Factory == null) return;

        _url = url;
        var view = Factory.Create(SceneObject);
        _presenter = view;
        view.ShouldClose += OnViewClosed;
        view.PageLoadFailed += OnPageLoadFailed;
        view.SetShowToolbar(true);
        view.SetShowToolbarNavigationButtons(true);
        view.SetToolbarCloseButtonText(CloseButtonText);
        view.SetToolbarBackgroundColor(new Color(1f, 1f, 1f, 1f));
        view.SetToolbarTitleColor(new Color(0f, 0f, 0f, 1f));
        view.SetZoomEnabled(true);
        var size = _screenOrientationService?.ScreenSize ?? ScreenSize();
        view.Frame = GetWebViewFrame(size.X, size.Y);
        view.Load(url);
        view.Show(false, WebViewEdge.None, ShowDuration);
        _isWebViewActive = true;
        OnShowed?.Invoke();
    }

    /// <summary>The window less the system bars, in pixels from the top-left corner.</summary>
    public Rect GetWebViewFrame(float width, float height) =>
        GetWebViewFrame(width, height, _screenUtility?.GetSystemBarsInsets() ?? Insets.Zero);

    public static Rect GetWebViewFrame(float width, float height, Insets bars) =>
        new(bars.Left, bars.Top, width - bars.Left - bars.Right, height - bars.Top - bars.Bottom);

    protected override void Start()
    {
        var locator = Quorvent.ServiceLocator;
        _screenUtility = locator.Resolve<ScreenUtility>();
        _screenOrientationService = locator.Resolve<IScreenOrientationService>();
        if (_screenOrientationService != null) _screenOrientationService.OnScreenSizeChanged += OnScreenSizeChanged;
    }

    protected override void OnDestroy()
    {
        if (_screenOrientationService != null) _screenOrientationService.OnScreenSizeChanged -= OnScreenSizeChanged;
    }

    private void OnScreenSizeChanged(Vector2 size)
    {
        if (_presenter == null) return;
        _presenter.Frame = GetWebViewFrame(size.X, size.Y);
        _presenter.UpdateFrame();
    }

    private void OnPageLoadFailed(IPlatformWebView view, int status, string message) =>
        Quorvent.Logger.LogInfo($"URL '{_url}' load failed with status '{status}', error: '{message}'");

    private bool OnViewClosed(IPlatformWebView view)
    {
        view.ShouldClose -= OnViewClosed;
        view.PageLoadFailed -= OnPageLoadFailed;
        _presenter = null;
        _isWebViewActive = false;
        _url = string.Empty;
        OnClosed?.Invoke();
        return true;
    }

    private static Vector2 ScreenSize()
    {
        var screen = QuorventCore.Current.Environment.Screen;
        return new Vector2(screen.Width, screen.Height);
    }
}

/// <summary>Puts the in-app presenter on the SDK's persistent object and binds it; installs as soon as it is added.</summary>
public sealed class WebPresenterInstaller(IWebViewFactory factory) : AbstractServiceInstaller
{
    public override InstallerPriority Priority => InstallerPriority.Instant;

    protected override void Install()
    {
        var presenter = Quorvent.Instance.SceneObject.AddComponent<InAppWebPresenter>();
        presenter.Factory = factory;
        ServiceLocator.Bind<IWebPresenter>()?.FromInstance(presenter);
        ServiceLocator.Bind<IWebView>()?.FromInstance(presenter);
    }
}

/// <summary>Registration hook of the in-app presenter, run after the first scene has loaded.</summary>
public static class WebPresenterConfiguration
{
    /// <summary>Adds the installer where the platform makes web views and the settings ask for the in-app presenter.</summary>
    public static void Configure()
    {
        var core = QuorventCore.Current;
        if (core.Environment.WebViewFactory is not { } factory || !core.Settings.CoreSettings.UseInAppWebPresenter) return;
        Quorvent.ServiceLocator.AddInstaller(new WebPresenterInstaller(factory));
    }
}
