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
}
