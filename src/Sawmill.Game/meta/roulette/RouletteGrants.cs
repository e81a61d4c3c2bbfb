using Kelvane.Drovanel.AppManagers;
using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Drovanel.Utils.Helpers;
using Kelvane.Modules.Utilities.Logger;

namespace Kelvane.Drovanel.Roulette;

/// <summary>What each roulette sector grants.</summary>
public static class RouletteGrants
{
    /// <summary>The multiplier times the Add upgrade's price, formed in single precision, halves to even.</summary>
    public static long Money(float multiplier, long addPrice) => (long)MathF.Round(multiplier * (float)addPrice, MidpointRounding.ToEven);

    /// <summary>Whole units of a city's currency: the multiplier truncated toward zero.</summary>
    public static int Currency(float multiplier) => (int)multiplier;

    /// <summary>
    /// Grants the sector: money, a city's currency, the roulette's truck skin (owned, not worn) or the next log
    /// level. A log level past the last one that has logs is refused with a warning, so the table never waits on
    /// logs that cannot be made.
    /// </summary>
    public static void Grant(MData data, MConfig config, MWorld world, RouletteRewardType type, CityType city, float multiplier)
    {
        switch (type)
        {
            case RouletteRewardType.SoftCurrency or RouletteRewardType.DoubleSoftCurrency or RouletteRewardType.TripleSoftCurrency:
                var level = data.ButtonBuy.Data.TryGetValue(ShopType.Add, out var add) ? add.Value : 1;
                var price = config.GameConfig is { } tables ? ReadGameDataConfig.GetCostFormula(tables.Add, level) : 0L;
                data.MoneyData.Money.Value += Money(multiplier, price);
                break;
            case RouletteRewardType.SpecialSkin:
                data.ShopSkinData.Buy(SkinType.Truck, SkinElementType.RouletteSpecial);
                break;
            case RouletteRewardType.BonusLevelCurrency:
                data.BonusLevelData.AddCurrency(city, Currency(multiplier));
                break;
            case RouletteRewardType.TimberLevelUp:
                var top = config.SliceObject?.Timbers.Count ?? 0;
                if (data.TimberSpawnLevel.Value >= top)
                {
                    KvxLog.LogWarning($"[RouletteGrants]: logs already spawn at level {data.TimberSpawnLevel.Value}, the last there is; no log level is granted");
                    return;
                }
                world.Table?.UnlockNewSpawnLevelTimber.Execute(false);
                break;
        }
    }
}
