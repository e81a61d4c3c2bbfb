namespace Sawmill.Game.Sdk;

/// <summary>Events of the page the web presenter shows inside the game.</summary>
public interface IWebView
{
    /// <summary>Raised right after a page has been opened.</summary>
    event Action? OnShowed;

    /// <summary>Raised when the player has closed the page.</summary>
    event Action? OnClosed;
}
