using Kelvane.Drovanel.Utils.Enums;
using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>The bonus-level state and commands.</summary>
public interface IBonusLevel
{
    /// <summary>A bonus level is running.</summary>
    bool IsStartBonus { get; }

    /// <summary>The city of the coming or running bonus level.</summary>
    CityType CityType { get; set; }

    /// <summary>The player has left the bonus pop-up.</summary>
    ReactiveCommand Next { get; }

    ReactiveCommand ActivateBonusLevel { get; }

    /// <summary>The bonus level has ended.</summary>
    ReactiveCommand FinishBonusLevel { get; }
}
