namespace Kelvane.Drovanel.Utils.Const;

public static class AutoClickConst
{
    /// <summary>Steps of a full gauge at Upgrade level 1.</summary>
    public const int MIN_CLICK = 20;

    /// <summary>Steps of a full gauge at the last row of the Upgrade table.</summary>
    public const int MAX_CLICK = 75;

    /// <summary>Acceleration threshold; a full gauge works again once it cools below it.</summary>
    public const float MIN_PERCENT = 0.3f;

    /// <summary>The saw glows and shows its overheat effects above it.</summary>
    public const float MAX_PERCENT = 0.5f;

    public const float EASY_OVERHEAT = 0.55f;
    public const float NORMAL_OVERHEAT = 0.8f;

    /// <summary>Fill rate while rising, per second.</summary>
    public const float SPEED_UP = 0.35f;

    /// <summary>Fill rate while falling, per second.</summary>
    public const float SPEED_DOWN = 0.15f;

    /// <summary>Seconds before a full gauge starts to cool.</summary>
    public const float OVERHEAT_DELAY = 2f;

    /// <summary>Seconds between two registered taps while holding.</summary>
    public const float HOLD_DELAY = 0.1f;

    /// <summary>Scale of the gauge root at a full gauge.</summary>
    public const float MAX_SCALE_PROGRESS = 1.25f;

    /// <summary>Seconds before a not-full gauge starts to fall after a rise.</summary>
    public const float FALL_DELAY = 0.15f;
}
