using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Interfaces;
using R3;

namespace Kelvane.Drovanel.Services;

/// <summary>The prize roulette's service: its availability, the command that opens it and the grants it makes.</summary>
public sealed class RouletteService : IRouletteService
{
    private static readonly Dictionary<RouletteRewardType, string> RewardEventNames = new()
    {
        [RouletteRewardType.SoftCurrency] = "soft_currency",
        [RouletteRewardType.DoubleSoftCurrency] = "double_soft_currency",
        [RouletteRewardType.TripleSoftCurrency] = "triple_soft_currency",
        [RouletteRewardType.SpecialSkin] = "special_skin",
        [RouletteRewardType.BonusLevelCurrency] = "bonus_level_currency",
        [RouletteRewardType.TimberLevelUp] = "timber_level_up",
    };

    public ReactiveCommand<RouletteRewardType> ReceivedReward { get; } = new();

    public ReactiveProperty<bool> IsAvailable { get; } = new(false);

    public ReactiveCommand ShowScreen { get; } = new();

    /// <summary>The event name of a granted reward; empty for a value outside the table.</summary>
    public string GetRewardEventName(RouletteRewardType type) => RewardEventNames.GetValueOrDefault(type, string.Empty);
}
