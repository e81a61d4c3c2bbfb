using Kelvane.Drovanel.Utils.Enums;
using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>The state of the ad-paid bonuses.</summary>
public interface IRewardBonusLevel
{
    /// <summary>A timed bonus (doubled income or the saw's boost) runs.</summary>
    bool IsActive { get; }

    /// <summary>The bonus granted last; written before <see cref="Activate"/> fires.</summary>
    BonusRewardLevelType BonusRewardLevelType { get; set; }

    ReactiveCommand Activate { get; }

    ReactiveCommand Deactivate { get; }

    /// <summary>The production view is shown again after the map.</summary>
    ReactiveCommand Show { get; }

    /// <summary>The map is being shown.</summary>
    ReactiveCommand Hide { get; }
}
