using Sawmill.Game.Sdk.RemoteConfig;

namespace Kelvane.Drovanel.Configs;

/// <summary>Remote weights and thresholds of the prize roulette; each field is the remote key of its name.</summary>
public sealed class RouletteFirebaseConfig : AbstractRemoteData<RouletteFirebaseConfig>
{
    public int WeightSoftCurrency = 100;
    public int WeightDoubleSoftCurrency = 75;
    public int WeightTripleSoftCurrency = 50;
    public int WeightBonusLevelCurrency = 50;
    public int WeightSpecialSkin = 5;
    public int WeightTimberLevelUp = 10;

    /// <summary>Spins before the special skin can be drawn.</summary>
    public int NumberSpinBeforeDropSkin = 15;

    /// <summary>The player level from which the roulette is available.</summary>
    public int ActivateLevelRoulette = 17;

    public override RouletteFirebaseConfig GetInstance => this;

    /// <summary>The weight of a sector type; a negative remote weight is logged and counts as nothing.</summary>
    public int GetWeight(Kelvane.Drovanel.Utils.Enums.RouletteRewardType type)
    {
        var weight = type switch
        {
            Kelvane.Drovanel.Utils.Enums.RouletteRewardType.SoftCurrency => WeightSoftCurrency,
            Kelvane.Drovanel.Utils.Enums.RouletteRewardType.DoubleSoftCurrency => WeightDoubleSoftCurrency,
            Kelvane.Drovanel.Utils.Enums.RouletteRewardType.TripleSoftCurrency => WeightTripleSoftCurrency,
            Kelvane.Drovanel.Utils.Enums.RouletteRewardType.BonusLevelCurrency => WeightBonusLevelCurrency,
            Kelvane.Drovanel.Utils.Enums.RouletteRewardType.SpecialSkin => WeightSpecialSkin,
            Kelvane.Drovanel.Utils.Enums.RouletteRewardType.TimberLevelUp => WeightTimberLevelUp,
            _ => 0,
        };
        if (weight >= 0) return weight;
        Kelvane.Modules.Utilities.Logger.KvxLog.LogError($"[RouletteFirebaseConfig]: the weight of {type} is {weight}; it counts as 0");
        return 0;
    }
}
