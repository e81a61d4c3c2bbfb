using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Components.UI;

/// <summary>
/// The reward pop-ups' video slot while the game shows no rewarded videos: it keeps what its host sets, never shows
/// its button and never grants, so Get is the only claim, as with the video's remote switch off.
/// </summary>
public sealed class CPopUpVideoPlaceholder : Component, IPopUpRewardButton
{
    public string Placement { get; set; } = string.Empty;

    public AdvertisingButtonType AdvertisingButtonType { get; set; } = AdvertisingButtonType.None;

    public long Reward { get; private set; }

    public ReactiveProperty<bool> IsShowButton { get; } = new(false);

    public ReactiveCommand OnShowFullRewardVideo { get; } = new();

    public CUIRewardMultiplier RewardMultiplier { get; set; } = null!;

    /// <summary>The button's face, kept hidden.</summary>
    public SceneObject Button { get; set; } = null!;

    public void SetReward(long reward) => Reward = reward;
}

/// <summary>The offline-income window's video slot while the game shows no rewarded videos: hidden, never granting.</summary>
public sealed class COfflineIncomeVideoPlaceholder : Component, IOfflineIncomeRewardButton
{
    public string Placement { get; set; } = string.Empty;

    public long Reward { get; set; }

    public ReactiveCommand OnShowFullRewardVideo { get; } = new();

    public void Hide() { }
}
