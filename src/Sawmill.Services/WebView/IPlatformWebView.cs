using Sawmill.Engine;

namespace Sawmill.Services.WebView;

/// <summary>Where a web view slides in from when it is shown.</summary>
public enum WebViewEdge
{
    None,
    Top,
    Left,
    Bottom,
    Right,
}

/// <summary>The platform's in-app web view: a page under a toolbar with back, forward and close buttons.</summary>
public interface IPlatformWebView
{
    /// <summary>Asked when the player closes the page; true lets the view close.</summary>
    event Func<IPlatformWebView, bool>? ShouldClose;

    /// <summary>A page that could not be loaded: the view, a status code and a message.</summary>
    event Action<IPlatformWebView, int, string>? PageLoadFailed;

    /// <summary>Where the view sits, in window pixels from the top-left corner.</summary>
    Rect Frame { get; set; }

    void SetShowToolbar(bool show);

    void SetShowToolbarNavigationButtons(bool show);

    void SetToolbarCloseButtonText(string text);

    void SetToolbarBackgroundColor(Color color);

    void SetToolbarTitleColor(Color color);

    void SetZoomEnabled(bool enabled);

    /// <summary>Moves the view to <see cref="Frame"/>.</summary>
    void UpdateFrame();

    void Load(string url);

    void Show(bool fade, WebViewEdge edge, float duration);
}

/// <summary>Makes web views; each lives on the object it is made on.</summary>
public interface IWebViewFactory
{
    IPlatformWebView Create(SceneObject host);
}
