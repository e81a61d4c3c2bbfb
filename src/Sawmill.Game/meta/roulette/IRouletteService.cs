using Kelvane.Drovanel.Utils.Enums;
using R3;

namespace Kelvane.Drovanel.Utils.Interfaces;

public interface IRouletteService
{
    /// <summary>Executed after every grant with the granted type.</summary>
    ReactiveCommand<RouletteRewardType> ReceivedReward { get; }

    /// <summary>Turns true once the roulette is unlocked.</summary>
    ReactiveProperty<bool> IsAvailable { get; }

    /// <summary>Opens the roulette dialog.</summary>
    ReactiveCommand ShowScreen { get; }

    string GetRewardEventName(RouletteRewardType type);
}
