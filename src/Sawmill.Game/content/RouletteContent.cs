using Kelvane.Drovanel.Roulette;
using Kelvane.Drovanel.Utils.Enums;

namespace Kelvane.Drovanel.Content;

/// <summary>The roulette's wheel: six sectors, what each pays and which cities' currency it may pay.</summary>
public static class RouletteContent
{
    public static RouletteScreenConfig Build() => new()
    {
        RewardMultiplier = new Dictionary<RouletteRewardType, float>
        {
            [RouletteRewardType.SoftCurrency] = 2.5f,
            [RouletteRewardType.DoubleSoftCurrency] = 5f,
            [RouletteRewardType.TripleSoftCurrency] = 7.5f,
            [RouletteRewardType.BonusLevelCurrency] = 25f,
        },
        BonusLevelCurrencyType = CityTypes.All,
        StageWithSkin =
        [
            RouletteRewardType.SoftCurrency, RouletteRewardType.BonusLevelCurrency, RouletteRewardType.DoubleSoftCurrency,
            RouletteRewardType.SpecialSkin, RouletteRewardType.TripleSoftCurrency, RouletteRewardType.TimberLevelUp,
        ],
        // Once the star truck is owned its sector pays coins instead.
        StageWithoutSkin =
        [
            RouletteRewardType.SoftCurrency, RouletteRewardType.BonusLevelCurrency, RouletteRewardType.DoubleSoftCurrency,
            RouletteRewardType.SoftCurrency, RouletteRewardType.TripleSoftCurrency, RouletteRewardType.TimberLevelUp,
        ],
        Prefabs = RouletteTemplates.SectorTemplates,
    };
}
