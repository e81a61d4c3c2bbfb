using Kelvane.Drovanel.Components.UI;
using Kelvane.Drovanel.Utils.Enums;
using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>
/// The video button of a reward pop-up, as its host sees it: the host names the placement, sets the base reward,
/// asks for the button with <see cref="IsShowButton"/> and grants when <see cref="OnShowFullRewardVideo"/> fires.
/// </summary>
public interface IPopUpRewardButton
{
    string Placement { get; set; }

    AdvertisingButtonType AdvertisingButtonType { get; set; }

    /// <summary>The base reward; a watched video pays it times the bar's multiplier.</summary>
    long Reward { get; }

    void SetReward(long reward);

    /// <summary>The host wants the button on screen (set with forced notification).</summary>
    ReactiveProperty<bool> IsShowButton { get; }

    /// <summary>A video of this button was watched to the end.</summary>
    ReactiveCommand OnShowFullRewardVideo { get; }

    /// <summary>The bar whose zone multiplies the reward.</summary>
    CUIRewardMultiplier RewardMultiplier { get; }
}
