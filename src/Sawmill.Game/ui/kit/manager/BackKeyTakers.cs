namespace Kelvane.Gui;

/// <summary>
/// Who is asked first for the back key. The full-screen overlays stand above every screen, each on its own canvas
/// (<see cref="OverlayOrders"/>), and the one drawn highest takes the key first; the screen stack comes last.
/// </summary>
public enum BackKeyOrder
{
    SimulatedAd = 0,
    WebPage = 1,
    ConsentForm = 2,
    CheatMenu = 3,
    /// <summary>The screen manager's stack: the top dialog closes, a modal one keeps the key.</summary>
    Screens = 4,
}

/// <summary>The canvas orders of the full-screen overlays: above the dialogs (static canvas + 2, 4, …) and the fade.</summary>
public static class OverlayOrders
{
    public const int SimulatedAd = 1000;
    public const int WebPage = 900;
    public const int ConsentForm = 800;
    public const int CheatMenu = 700;
}

/// <summary>Something that may consume a press of the back key.</summary>
public interface IBackKeyTaker
{
    /// <summary>True when the press was used and nobody after this taker hears of it.</summary>
    bool TakeBackKey();
}

/// <summary>
/// The takers of the back key, asked in <see cref="BackKeyOrder"/> until one consumes the press. An overlay adds
/// itself while it is up and removes itself when it goes; among takers of one order the latest added is asked first.
/// </summary>
public sealed class BackKeyTakers
{
    private readonly List<(BackKeyOrder Order, IBackKeyTaker Taker)> _takers = new();
    // A taker may come or go while the press is handed round; the walk reads a copy made only after a change.
    private (BackKeyOrder Order, IBackKeyTaker Taker)[] _walk = [];
    private bool _changed;

    public int Count => _takers.Count;

    public void Add(BackKeyOrder order, IBackKeyTaker taker)
    {
        Remove(taker);
        var at = 0;
        while (at < _takers.Count && _takers[at].Order < order) at++;
        _takers.Insert(at, (order, taker));
        _changed = true;
    }

    public void Remove(IBackKeyTaker taker)
    {
        for (var i = 0; i < _takers.Count; i++)
        {
            if (!ReferenceEquals(_takers[i].Taker, taker)) continue;
            _takers.RemoveAt(i);
            _changed = true;
            return;
        }
    }

    /// <summary>Hands one press round; true when a taker consumed it.</summary>
    public bool Press()
    {
        if (_changed)
        {
            _walk = _takers.ToArray();
            _changed = false;
        }
        foreach (var (_, taker) in _walk)
            if (taker.TakeBackKey()) return true;
        return false;
    }
}
