using Kelvane.Drovanel.Utils.Enums;

namespace Kelvane.Drovanel.Utils.Const;

public static class TableConst
{
    /// <summary>Pause after each restored or bonus log, seconds of game time.</summary>
    public const float DelayUntilNextSpawn = 0.25f;

    /// <summary>Delay before a log taken off the table stops colliding, seconds of unscaled time.</summary>
    public const float DelayUntilChangeLayer = 0.1f;

    public const float MergeJumpPower = 1f;
    public const int MergeJumpCount = 1;
    public const float MergeJumpDuration = 0.5f;
    public const float MergeTurnDegrees = 180f;
    public const float MergeTurnDuration = 0.25f;
}

/// <summary>How many bonus logs each city lays out, and how many levels below the saw they are.</summary>
public static class BonusLevelConst
{
    /// <summary>A bonus level follows every this many levels.</summary>
    public const int IntervalLevel = 5;

    /// <summary>The lowest player level that can be a bonus level.</summary>
    public const int FirstBonusLevel = 10;

    /// <summary>The Add cost is paid this many times over by a bonus level.</summary>
    public const int RewardMultiplier = 3;

    /// <summary>Seconds of sawing in a bonus level.</summary>
    public const float TimeToLeftBonus = 20f;

    public const int GoldTimberCount = 8;
    public const int GoldDifference = 1;
    public const int FruitTimberCount = 7;
    public const int FruitDifference = 3;
    public const int SushiTimberCount = 7;
    public const int SushiDifference = 3;
    public const int GemTimberCount = 9;
    public const int GemDifference = 1;
    public const int PencilTimberCount = 8;
    public const int PencilDifference = 1;
    public const int MinecraftTimberCount = 9;
    public const int MinecraftDifference = 2;
    public const int MarshmallowTimberCount = 7;
    public const int MarshmallowDifference = 3;
    public const int CandyTimberCount = 7;
    public const int CandyDifference = 3;

    /// <summary>The count and level difference of a city's bonus logs; none for a value outside the eight cities.</summary>
    public static (int Count, int Difference)? For(CityType cityType) => cityType switch
    {
        CityType.Gold => (GoldTimberCount, GoldDifference),
        CityType.Fruit => (FruitTimberCount, FruitDifference),
        CityType.Sushi => (SushiTimberCount, SushiDifference),
        CityType.Gem => (GemTimberCount, GemDifference),
        CityType.Pencil => (PencilTimberCount, PencilDifference),
        CityType.Minecraft => (MinecraftTimberCount, MinecraftDifference),
        CityType.Marshmallow => (MarshmallowTimberCount, MarshmallowDifference),
        CityType.Candy => (CandyTimberCount, CandyDifference),
        _ => null,
    };
}
