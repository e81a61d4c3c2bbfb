using System.Numerics;
using R3;
using Sawmill.Engine;
using Sawmill.Engine.Diagnostics;
using Sawmill.Engine.Platform;
using Sawmill.Engine.UI;
using Sawmill.Services.Overlays;

namespace Sawmill.Services.WebView;

/// <summary>
/// The desktop's web view. It draws no page: loading hands the address to the system's browser through the URL
/// opener and the view says where the page went, or shows why it could not go (status -1: the address was refused,
/// -2: the browser could not be started) and raises the page-load failure. The toolbar is the platform's: back and
/// forward (never enabled, since nothing is navigated here), the address, and the close button, which asks the
/// should-close question, as does the back key.
/// </summary>
public sealed class LocalWebView : Component, IPlatformWebView, IBackKeyHandler
{
    public const int RefusedStatus = -1;
    public const int LaunchFailedStatus = -2;
    public const string OpenedPrefix = "Opened in your browser: ";

    private static readonly Color PageColor = Color.FromHex(0xF1F3F4);
    private static readonly Color Ink = Color.FromHex(0x202124);
    private static readonly Color Disabled = Color.FromHex(0xBDBDBD);
    private static readonly Color Separator = Color.FromHex(0xDADCE0);

    private UrlOpener _opener = null!;
    private Logger _log = null!;
    private BackKeyHook? _backKey;
    private RectTransform _root = null!;
    private RectTransform _frameNode = null!;
    private RectTransform _toolbar = null!;
    private Image _toolbarImage = null!;
    private RectTransform _line = null!;
    private bool _showToolbar;
    private bool _closed;

    public event Func<IPlatformWebView, bool>? ShouldClose;

    public event Action<IPlatformWebView, int, string>? PageLoadFailed;

    public Rect Frame { get; set; }

    public Label Address { get; private set; } = null!;

    public Label Body { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    public Button ForwardButton { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    public Label CloseLabel { get; private set; } = null!;

    public bool IsZoomEnabled { get; private set; }

    public bool ShowsNavigationButtons { get; private set; }

    /// <summary>True from <see cref="Show"/> until the view closes.</summary>
    public bool IsShown => !_closed && _root.SceneObject.ActiveSelf;

    /// <summary>The address last loaded.</summary>
    public string Url { get; private set; } = string.Empty;

    internal static LocalWebView Create(SceneObject host, UrlOpener opener, Logger log, int canvasOrder, IBackKeyRoute? backKeys)
    {
        var view = host.AddComponent<LocalWebView>();
        view._opener = opener;
        view._log = log;
        view._backKey = new BackKeyHook(backKeys, OverlayKind.WebPage, view);
        view.Build(canvasOrder);
        // The window sets the interface's size after the frame in which the presenter moved the frame, so the
        // frame is placed again at the new scale.
        UiSystem.Get(host.Runtime).ScreenChanged += view.UpdateFrame;
        return view;
    }

    public void SetShowToolbar(bool show)
    {
        _showToolbar = show;
        UpdateFrame();
    }

    public void SetShowToolbarNavigationButtons(bool show)
    {
        ShowsNavigationButtons = show;
        BackButton.SceneObject.SetActive(show);
        ForwardButton.SceneObject.SetActive(show);
        UpdateFrame();
    }

    public void SetToolbarCloseButtonText(string text) => CloseLabel.Text = text;

    public void SetToolbarBackgroundColor(Color color) => _toolbarImage.Color = color;

    public void SetToolbarTitleColor(Color color) => Address.Color = color;

    public void SetZoomEnabled(bool enabled) => IsZoomEnabled = enabled;

    public void UpdateFrame()
    {
        if (_closed) return;
        var scale = UiSystem.Get(Runtime).ScaleFactor;
        var frame = Frame;
        var (width, height) = (frame.Width / scale, frame.Height / scale);
        OverlayNodes.Place(_frameNode, frame.X / scale, frame.Y / scale, width, height);

        // A toolbar of a comfortable height for a finger, whatever the window's shape.
        var bar = _showToolbar ? Math.Clamp(height * 0.07f, 64f, 140f) : 0f;
        _toolbar.SceneObject.SetActive(_showToolbar);
        OverlayNodes.Place(_toolbar, 0f, 0f, width, bar);
        OverlayNodes.Place(_line, 0f, bar - 2f, width, 2f);
        var pad = bar * 0.2f;
        var button = bar - 2f * pad;
        var font = bar * 0.36f;
        var x = pad;
        if (ShowsNavigationButtons)
        {
            PlaceButton(BackButton, x, pad, button);
            PlaceButton(ForwardButton, x + button + pad, pad, button);
            x += 2f * (button + pad);
        }
        var closeWidth = Math.Min(width * 0.3f, bar * 2.4f);
        OverlayNodes.Place((RectTransform)CloseButton.Transform, width - closeWidth - pad, pad, closeWidth, button);
        OverlayNodes.SetSize(CloseLabel, font);
        OverlayNodes.Place((RectTransform)Address.Transform, x + pad, pad, width - closeWidth - x - 3f * pad, button);
        OverlayNodes.SetSize(Address, font);

        var margin = Math.Max(24f, width * 0.05f);
        OverlayNodes.Place((RectTransform)Body.Transform, margin, bar + margin, width - 2f * margin, height - bar - 2f * margin);
        OverlayNodes.SetSize(Body, Math.Clamp(height * 0.03f, 20f, 40f));
    }

    public void Load(string url)
    {
        if (_closed) return;
        Url = url ?? string.Empty;
        Address.Text = Url;
        var result = _opener.Open(Url, _log);
        if (result.IsOpened)
        {
            Body.Text = OpenedPrefix + Url;
            return;
        }
        var status = result.Outcome == UrlOpenOutcome.Refused ? RefusedStatus : LaunchFailedStatus;
        Body.Text = $"The page could not be opened (status {status}): {result.Reason}.";
        PageLoadFailed?.Invoke(this, status, result.Reason);
    }

    public void Show(bool fade, WebViewEdge edge, float duration)
    {
        if (_closed) return;
        _root.SceneObject.SetActive(true);
        _backKey?.Attach();
        UpdateFrame();
    }

    /// <summary>The close button or the back key: the view closes when the question is answered yes.</summary>
    public bool TakeBackKey()
    {
        RequestClose();
        return true;
    }

    public void RequestClose()
    {
        if (_closed || !_root.SceneObject.ActiveSelf) return;
        var close = ShouldClose?.Invoke(this) ?? true;
        if (!close) return;
        _closed = true;
        _backKey?.Detach();
        SceneObject.Destroy(_root.SceneObject);
        SceneObject.Destroy(this);
    }

    protected override void Update() => _backKey?.Poll();

    protected override void OnDestroy()
    {
        UiSystem.Get(Runtime).ScreenChanged -= UpdateFrame;
        _backKey?.Detach();
        if (!_closed && _root != null) SceneObject.Destroy(_root.SceneObject);
        _closed = true;
    }

    private void Build(int canvasOrder)
    {
        _root = OverlayNodes.Canvas("WebView", canvasOrder);
        _root.SceneObject.SetActive(false);
        _frameNode = OverlayNodes.Node("Frame", _root);
        OverlayNodes.Fill(_frameNode, PageColor);
        Body = OverlayNodes.Text(OverlayNodes.Node("Page", _frameNode), string.Empty, 36f, Ink, TextAnchor.UpperLeft);

        _toolbar = OverlayNodes.Node("Toolbar", _frameNode);
        _toolbarImage = OverlayNodes.Fill(_toolbar, Color.White);
        _line = OverlayNodes.Node("Line", _toolbar);
        OverlayNodes.Fill(_line, Separator).RaycastTarget = false;
        BackButton = NavigationButton("Back", pointsBack: true);
        ForwardButton = NavigationButton("Forward", pointsBack: false);
        Address = OverlayNodes.Text(OverlayNodes.Node("Address", _toolbar), string.Empty, 36f, Ink, TextAnchor.MiddleLeft);
        // One line, smaller for a long address.
        Address.HorizontalWrap = HorizontalWrapMode.Overflow;
        var closeNode = OverlayNodes.Node("Close", _toolbar);
        var closeFace = OverlayNodes.Fill(closeNode, Color.White);
        CloseButton = closeNode.SceneObject.AddComponent<Button>();
        CloseButton.TargetGraphic = closeFace;
        CloseLabel = OverlayNodes.Text(OverlayNodes.Stretched("Caption", closeNode), "Close", 36f, Ink, TextAnchor.MiddleRight);
        CloseButton.OnClick.Subscribe(this, static (_, v) => v.RequestClose());
    }

    private Button NavigationButton(string name, bool pointsBack)
    {
        var node = OverlayNodes.Node(name, _toolbar);
        // A clear face: the toolbar shows through, and only the grey arrow says the button is there.
        var face = OverlayNodes.Fill(node, new Color(1f, 1f, 1f, 0f));
        var button = node.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var arrow = OverlayNodes.Stretched("Arrow", node);
        arrow.Pivot = new Vector2(0.5f);
        if (pointsBack) arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var image = OverlayNodes.Fill(arrow, Disabled);
        image.Sprite = UiSystem.Get(node.Runtime).Sprites.Get("arrow");
        image.RaycastTarget = false;
        // Nothing is ever navigated inside this view.
        button.Interactable = false;
        return button;
    }

    private static void PlaceButton(Button button, float x, float y, float size) =>
        OverlayNodes.Place((RectTransform)button.Transform, x, y, size, size);
}

/// <summary>Makes the desktop's web views, drawn on a canvas of their own above the game and its other overlays.</summary>
public sealed class LocalWebViewFactory(UrlOpener opener, Logger log, int canvasOrder = LocalWebViewFactory.DefaultCanvasOrder,
    IBackKeyRoute? backKeys = null) : IWebViewFactory
{
    public const int DefaultCanvasOrder = 900;

    public IPlatformWebView Create(SceneObject host) => LocalWebView.Create(host, opener, log, canvasOrder, backKeys);
}
