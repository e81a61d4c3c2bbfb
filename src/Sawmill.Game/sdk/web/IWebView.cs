namespace Sawmill.Game.Sdk;

/// <summary>A web page shown inside the game: announced when it opens and when it closes.</summary>
public interface IWebView
{
    event Action? OnShowed;

    event Action? OnClosed;
}
