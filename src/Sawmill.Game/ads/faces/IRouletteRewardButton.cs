using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>
/// The roulette's spin button, as the roulette dialog sees it: the dialog spins on a click while free spins are
/// left and on <see cref="ShowFullRewardVideo"/>, and keeps the button off while the wheel turns.
/// </summary>
public interface IRouletteRewardButton
{
    /// <summary>Every click on the button, unthrottled; the dialog decides whether a click is a free spin.</summary>
    Observable<Unit> OnClick { get; }

    /// <summary>A video of this button was watched to the end: one spin is earned.</summary>
    ReactiveCommand ShowFullRewardVideo { get; }

    /// <summary>Whether the button takes touches; the button's own availability poll sets it too.</summary>
    bool Interactable { get; set; }
}
