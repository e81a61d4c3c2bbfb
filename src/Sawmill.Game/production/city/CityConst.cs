namespace Kelvane.Drovanel.Utils.Const;

public static class CityConst
{
    /// <summary>The player level at which the first city map opens.</summary>
    public const int UnlockMapLevel = 9;

    /// <summary>Seconds between build ticks.</summary>
    public const float DelayToNextBuild = 0.1f;

    public const float DelayToUnlockNewCity = 1.5f;

    /// <summary>Height of the building effect above a building.</summary>
    public const float BuildFxOffset = 2.0f;

    public const float ButtonBounceDelay = 7.0f;

    public const float ActivateMarkPercent = 0.3f;
}
