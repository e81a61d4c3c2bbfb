using Kelvane.Drovanel.Utils.Enums;
using Kelvane.Modules.Utilities.Logger;

namespace Kelvane.Drovanel.Roulette;

/// <summary>The wheel's sectors, what they pay and how the wheel turns.</summary>
public sealed class RouletteScreenConfig
{
    /// <summary>Money sectors: the multiple of the Add upgrade's price; the currency sector: units of a city's currency.</summary>
    public IReadOnlyDictionary<RouletteRewardType, float> RewardMultiplier { get; init; } = new Dictionary<RouletteRewardType, float>();

    /// <summary>Seconds in which the wheel slows from <see cref="MaxSpeed"/> to <see cref="MinSpeed"/>.</summary>
    public float MaxTime { get; init; } = 4f;

    /// <summary>Degrees per frame at the end of the run.</summary>
    public float MinSpeed { get; init; } = 2f;

    /// <summary>Degrees per frame at the start of the run.</summary>
    public float MaxSpeed { get; init; } = 30f;

    public float SizeIcon { get; init; } = 180f;

    /// <summary>Distance of a sector's icon from the hub.</summary>
    public float DistanceIcon { get; init; } = 300f;

    /// <summary>Bound of the random offset of the stop from the sector's middle, degrees.</summary>
    public float OffsetAngle { get; init; } = 20f;

    /// <summary>Cities whose currency a currency sector may pay.</summary>
    public IReadOnlyList<CityType> BonusLevelCurrencyType { get; init; } = [];

    /// <summary>The wheel while the roulette's truck is not owned, first sector at the top, clockwise.</summary>
    public IReadOnlyList<RouletteRewardType> StageWithSkin { get; init; } = [];

    /// <summary>The wheel once the roulette's truck is owned.</summary>
    public IReadOnlyList<RouletteRewardType> StageWithoutSkin { get; init; } = [];

    /// <summary>The template name of each sector type.</summary>
    public IReadOnlyDictionary<RouletteRewardType, string> Prefabs { get; init; } = new Dictionary<RouletteRewardType, string>();

    /// <summary>The sector template of a type; none, logged, when the type has no template.</summary>
    public string? GetPrefab(RouletteRewardType type)
    {
        if (Prefabs.TryGetValue(type, out var name)) return name;
        KvxLog.LogError($"prefab {type} not found", DebugColor.Red);
        return null;
    }

    /// <summary>The multiplier of a type; 0, logged, when the type has none.</summary>
    public float GetRewardMultiplier(RouletteRewardType type)
    {
        if (RewardMultiplier.TryGetValue(type, out var multiplier)) return multiplier;
        KvxLog.LogError($"reward {type} not found", DebugColor.Red);
        return 0f;
    }
}
