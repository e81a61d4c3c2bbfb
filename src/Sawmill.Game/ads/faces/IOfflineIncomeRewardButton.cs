using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>The video button of the offline-income window, as the window sees it.</summary>
public interface IOfflineIncomeRewardButton
{
    string Placement { get; set; }

    /// <summary>What a watched video pays, shown on the button.</summary>
    long Reward { get; set; }

    /// <summary>A video of this button was watched to the end.</summary>
    ReactiveCommand OnShowFullRewardVideo { get; }

    /// <summary>The window is going away: the button stops taking touches.</summary>
    void Hide();
}
