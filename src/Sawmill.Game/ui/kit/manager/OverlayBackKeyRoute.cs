using Kelvane.Modules.Architecture;
using Sawmill.Engine;
using Sawmill.Services.Overlays;

namespace Kelvane.Gui;

/// <summary>
/// Puts the stand-ins' full-screen overlays (the web page, the consent form) into the screen manager's order of
/// back-key takers while they are up. The manager is found even before it has registered, since the consent form
/// opens during start-up; without one the overlay reads the key itself.
/// </summary>
public sealed class OverlayBackKeyRoute(GameRuntime runtime) : IBackKeyRoute
{
    private readonly Dictionary<IBackKeyHandler, Taker> _routed = new(ReferenceEqualityComparer.Instance);

    public bool Add(OverlayKind kind, IBackKeyHandler handler)
    {
        var gui = Managers.Resolve<MGui>() ?? runtime.FindFirst<MGui>();
        if (gui == null) return false;
        Remove(handler);
        var taker = new Taker(handler, gui);
        _routed.Add(handler, taker);
        gui.BackKeyTakers.Add(kind == OverlayKind.WebPage ? BackKeyOrder.WebPage : BackKeyOrder.ConsentForm, taker);
        return true;
    }

    public void Remove(IBackKeyHandler handler)
    {
        if (_routed.Remove(handler, out var taker)) taker.Gui.BackKeyTakers.Remove(taker);
    }

    /// <summary>The canvas order of an overlay of this kind.</summary>
    public static int CanvasOrder(OverlayKind kind) => kind == OverlayKind.WebPage ? OverlayOrders.WebPage : OverlayOrders.ConsentForm;

    private sealed class Taker(IBackKeyHandler handler, MGui gui) : IBackKeyTaker
    {
        public MGui Gui => gui;

        public bool TakeBackKey() => handler.TakeBackKey();
    }
}
