namespace Sawmill.Services.Overlays;

/// <summary>The full-screen overlays of the stand-ins, which hear the back key before the game's screens.</summary>
public enum OverlayKind
{
    WebPage,
    ConsentForm,
}

/// <summary>An overlay that may use a press of the back key.</summary>
public interface IBackKeyHandler
{
    /// <summary>True when the press was used and nothing under the overlay hears of it.</summary>
    bool TakeBackKey();
}

/// <summary>How an overlay joins the game's order of back-key takers while it is up.</summary>
public interface IBackKeyRoute
{
    /// <summary>False when the game has nowhere to route the key; the overlay then reads it itself.</summary>
    bool Add(OverlayKind kind, IBackKeyHandler handler);

    void Remove(IBackKeyHandler handler);
}
